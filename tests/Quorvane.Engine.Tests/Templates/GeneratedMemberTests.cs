/*
 * Checks that member tables generated at build time set component members just as the reflection
 * path of the template loader does. MemberKinds gathers the kinds of member the loader has to tell
 * apart, and each case in Cases puts one key and value into a small YAML template. Outcome
 * instantiates that template with the tables switched on or off and turns the result, log lines or
 * error into text, which the test compares. A second test reads the tables directly, to pin their
 * contents and conversion rules.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;

namespace Quorvane.Engine.Tests.Templates;

/// <summary>
/// Gives MemberKinds a base level of its own, so that a look-up has to go on to the base type for
/// names the derived type cannot set.
/// </summary>
public class MemberKindsBase : Behaviour
{
    public int inherited;
    public virtual int Virtual { get; set; }
}

public enum Mood { Calm, Angry }

public struct GridPoint
{
    public int X;
    public int Y;
}

#pragma warning disable CA1708 // a field and a property whose names differ only in case: the look-up's order decides
/// <summary>
/// Each member stands for one rule. Writable public members and those marked [Serialized] can be
/// set by a template; a private setter without the mark, a readonly field and a [NotSerialized]
/// field cannot.
/// </summary>
public sealed class MemberKinds : MemberKindsBase
{
    public int number;
    [Serialized] private float hidden = 0;
    public string Title { get; set; } = "";
    public int PrivateSet { get; private set; }
    [Serialized] public int MarkedPrivateSet { get; private set; }
    public Mood mood;
    public List<int> values = new();
    public Linker.Settings options = new();
    public Sprite? sprite;
    public Transform? target;
    public readonly int fixedValue = 7;
    [NotSerialized] public int skipped;
    /// <summary>
    /// It starts at 1 and not null, so that the case "~" visibly changes it.
    /// </summary>
    public int? maybe = 1;
    public Vector2 offset;
    public GridPoint point;
    /// <summary>
    /// The two differ in type as well as case: the text "x" fits the string property and not this
    /// int, which shows which of them was chosen.
    /// </summary>
    public int label;
    public string? Label { get; set; }
    /// <summary>
    /// Overrides just the getter, so this level has nothing to set and the value goes through the
    /// base setter. The added 100 shows up on reading alone.
    /// </summary>
    public override int Virtual { get => base.Virtual + 100; }
    public float Hidden => hidden;
}
#pragma warning restore CA1708

public class GeneratedMemberTests : EngineTestBase
{
    public static TheoryData<string, string> Cases => new()
    {
        { "number", "5" },
        { "Number", "6" },                          // names are matched in any case
        { "hidden", "2.5" },                        // a private field marked [Serialized]
        { "inherited", "3" },
        { "title", "Hi there" },
        { "markedPrivateSet", "4" },
        { "mood", "Angry" },
        { "values", "[1, 2, 3]" },
        { "options", "{speed: 2, tint: \"#00FF00FF\", weights: {a: 1}}" },
        { "sprite", "sprites/placeholder/fish" },   // an asset
        { "sprite", "sprites/no/such/picture" },    // a missing asset is logged and left empty
        { "target", "{ref: .}" },
        { "maybe", "9" },
        { "maybe", "~" },
        { "offset", "[1, 2]" },
        { "point", "{x: 1, y: 2}" },                // a value type's members
        { "label", "x" },                           // the property comes before the field
        { "virtual", "6" },                         // set through the base class's setter
        { "nosuch", "1" },
        { "number", "abc" },
        { "number", "[1, 2]" },
        { "mood", "Sleepy" },
        { "privateSet", "1" },
        { "fixedValue", "1" },
        { "skipped", "1" },
        { "point", "{z: 1}" },
    };

    /// <summary>
    /// Neither run is compared with a fixed text; the two only have to agree. Cases that fail are
    /// therefore as useful as those that work, since the error type and message must match too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Generated_tables_set_members_as_reflection_does(string key, string value)
    {
        string yaml = $"name: Kinds\ncomponents:\n  - type: MemberKinds\n    {key}: {value}\n";
        string generated = Outcome(yaml, generatedTables: true);
        string reflected = Outcome(yaml, generatedTables: false);
        Assert.Equal(reflected, generated);
    }

    [Fact]
    public void The_build_writes_tables_by_the_loaders_rules()
    {
        var level = GeneratedMembers.LevelOf(typeof(MemberKinds));
        Assert.NotNull(level);
        // Settable properties come first and fields after them, each in declaration order.
        // Inherited members belong to the base type's own level, and PrivateSet, Virtual, Hidden,
        // fixedValue and skipped are left out because this level cannot set them.
        Assert.Equal(
            new[] { "Title", "MarkedPrivateSet", "Label", "number", "hidden", "mood", "values", "options", "sprite", "target", "maybe", "offset", "point", "label" },
            level.Names);
        Assert.Equal(typeof(int?), level.MemberType(level.IndexOf("maybe")));
        Assert.NotNull(GeneratedMembers.LevelOf(typeof(MemberKindsBase)));
        Assert.NotNull(GeneratedMembers.LevelOf(typeof(Linker.Settings)));
        Assert.NotNull(GeneratedMembers.LevelOf(typeof(GridPoint)));
        Assert.NotNull(GeneratedMembers.LevelOf(typeof(SpriteRenderer))); // the engine's own components
        Assert.Null(GeneratedMembers.LevelOf(typeof(List<int>)));

        var kinds = TemplateLoader.Parse("name: K\ncomponents:\n  - type: MemberKinds\n    hidden: 1.5\n    point: {x: 4}\n").Instantiate().GetComponent<MemberKinds>().Found();
        Assert.Equal(1.5f, level.Get(kinds, level.IndexOf("hidden")));
        Assert.Equal(4, Assert.IsType<GridPoint>(level.Get(kinds, level.IndexOf("point"))).X);
        // a value of another type meets reflection's conversion rules
        level.Set(kinds, level.IndexOf("number"), (short)8);
        Assert.Equal(8, kinds.number);
        // A short widens to int, as the 8 above did, but a long does not narrow, even for a small
        // value such as 9.
        Assert.Throws<ArgumentException>(() => level.Set(kinds, level.IndexOf("number"), 9L));
    }

    // What instantiating gives: the component's members described, or the error's message.
    private string Outcome(string yaml, bool generatedTables)
    {
        // This switch is static, so the finally block turns it back on for later tests even when
        // instantiating throws.
        TemplateLoader.UseGeneratedMembers = generatedTables;
        // Emptied so that the outcome holds this run's messages alone; otherwise the second run
        // would repeat the first one's and the texts would differ.
        Logged.Clear();
        try
        {
            var kinds = TemplateLoader.Parse(yaml, "kinds.yaml").Instantiate().GetComponent<MemberKinds>();
            return Describe(kinds, 0) + string.Concat(Logged.Select(l => "\n" + l.Text));
        }
        catch (Exception e)
        {
            return e.GetType().Name + ": " + e.Message;
        }
        finally { TemplateLoader.UseGeneratedMembers = true; }
    }

    /// <summary>
    /// Turns a value into text that is equal for equal results, walking into fields where no
    /// simpler form exists. The order of cases matters: strings and dictionaries are enumerable
    /// too, so they are matched before the general sequence. Scene objects and components are given
    /// by name, which keeps the walk out of the scene graph.
    /// </summary>
    private static string Describe(object? value, int depth)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case IFormattable f: return f.ToString(null, CultureInfo.InvariantCulture);
            case SceneObject o: return "SceneObject " + o.Name;
            case Component c: return c.GetType().Name + " of " + c.SceneObject.Name;
            case IDictionary d: return "{" + string.Join(", ", d.Keys.Cast<object>().Select(k => Describe(k, depth) + ": " + Describe(d[k], depth + 1))) + "}";
            case IEnumerable e: return "[" + string.Join(", ", e.Cast<object>().Select(x => Describe(x, depth + 1))) + "]";
        }
        if (value is Asset a) return a.GetType().Name + " " + a.Path;
        // Bounds the recursion: the component is at depth 0, its field values are at 1, and from
        // depth 3 a value without a simpler form is shown by type name alone.
        if (depth > 2) return value.GetType().Name;
        var parts = new List<string>();
        // Reflection on a derived type does not return the private fields of its bases, so each
        // level is read separately. Private fields include the backing fields of auto-properties.
        // Stopping at Behaviour leaves out the engine's own state.
        for (var t = value.GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                parts.Add(f.Name + "=" + Describe(f.GetValue(value), depth + 1));
        return value.GetType().Name + "(" + string.Join(", ", parts) + ")";
    }
}
