using Quorvane.Engine.Templates;

namespace Quorvane.Tests.framework;

public class GeneratedComponentClassTests
{
    // The build's list of an assembly's component classes is what listing all its classes finds:
    // templates look classes up in it instead of loading every class of the assembly.
    [Theory]
    [InlineData("Quorvane")]
    [InlineData("Quorvane.Engine")]
    public void The_listed_component_classes_are_the_ones_reflection_finds(string assemblyName)
    {
        var assembly = assemblyName == "Quorvane" ? typeof(Root).Assembly : typeof(Quorvane.Engine.Core.Component).Assembly;
        var listed = GeneratedMembers.ComponentClassesOf(assembly);
        Assert.NotNull(listed);
        var found = assembly.GetTypes()
            .Where(t => typeof(Quorvane.Engine.Core.Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .Select(t => t.FullName).Order(StringComparer.Ordinal);
        Assert.Equal(found, listed!.Select(t => t.FullName).Order(StringComparer.Ordinal));
    }
}
