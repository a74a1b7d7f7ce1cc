using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Quorvane.Generators;

namespace Quorvane.Generators.Tests;

/// <summary>
/// The member tables follow the classes they describe into every file, and an edit that changes
/// no table leaves the generated text as it was (the compiler runs the generator at every change).
/// </summary>
public class MemberTableGeneratorTests
{
    private const string Spot = """
        namespace Game;
        public class Spot : Quorvane.Engine.Core.Component
        {
            public int level;
            public Settings settings = new();
        }
        """;

    private const string Settings = """
        namespace Game;
        public class Settings { public float speed; }
        """;

    private const string Helper = """
        namespace Game;
        public static class Helper { public static int Twice(int x) => x * 2; }
        """;

    private static CSharpCompilation Compile(params SyntaxTree[] trees) => CSharpCompilation.Create("Game", trees,
        Basic.Select(p => MetadataReference.CreateFromFile(p)).Append(MetadataReference.CreateFromFile(typeof(Quorvane.Engine.Core.Component).Assembly.Location)),
        new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));

    private static readonly string[] Basic = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);

    private static SyntaxTree Tree(string text, string path) => CSharpSyntaxTree.ParseText(text, path: path);

    private static (GeneratorDriver driver, string text, IncrementalStepRunReason reason) Run(GeneratorDriver driver, Compilation compilation)
    {
        driver = driver.RunGenerators(compilation);
        var result = driver.GetRunResult().Results.Single();
        Assert.Null(result.Exception);
        var step = Assert.Single(result.TrackedSteps[MemberTableGenerator.TablesStep]);
        return (driver, Assert.Single(result.GeneratedSources).SourceText.ToString(), Assert.Single(step.Outputs).Reason);
    }

    [Fact]
    public void An_edit_inside_a_method_changes_no_table_and_a_member_added_in_another_file_is_in_the_next_tables()
    {
        SyntaxTree spot = Tree(Spot, "Spot.cs"), settings = Tree(Settings, "Settings.cs"), helper = Tree(Helper, "Helper.cs");
        var compilation = Compile(spot, settings, helper);
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new[] { new MemberTableGenerator().AsSourceGenerator() },
            driverOptions: new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: true));
        var (d, first, _) = Run(driver, compilation);
        Assert.Contains("\"level\", \"settings\"", first);
        Assert.Contains("\"speed\"", first);

        // a method body changes: the same text, and nothing new for the compiler to take in
        compilation = compilation.ReplaceSyntaxTree(helper, Tree(Helper.Replace("x * 2", "x + x"), "Helper.cs"));
        var (d2, same, reason) = Run(d, compilation);
        Assert.Equal(first, same);
        Assert.NotEqual(IncrementalStepRunReason.Modified, reason);

        // the settings class, reached through the spot's member from another file, gains a member
        compilation = compilation.ReplaceSyntaxTree(settings, Tree(Settings.Replace("public float speed;", "public float speed; public int depth;"), "Settings.cs"));
        var (_, changed, changedReason) = Run(d2, compilation);
        Assert.Equal(IncrementalStepRunReason.Modified, changedReason);
        Assert.Contains("\"speed\", \"depth\"", changed);
    }
}
