/*
 * Compares two ways of binding a saved class's members: accessors generated at build time, found
 * through GeneratedMembers, and plain reflection. Both builds one SavedType of each sort for a
 * type by switching a static flag. One test compares names and member types for the saved classes
 * in the assembly of SaveTypes; the other writes, reads and sets members of AccessorProbe, which
 * lives in the test assembly and so is outside that scan.
 */
using System.Reflection;
using Quorvane.Engine.Templates;

namespace Quorvane.Tests.data.save;

// a saved class with each kind of member the codec binds: inherited, private, a private setter, a list
[SaveType("Id", "count", "hidden", "Label", "items", "kind")]
public sealed class AccessorProbe : Node
{
    public int count;
    private string hidden = "";
    public string Label { get; private set; } = "";
    public List<int> items = new();
    public Kind kind;

    public string Hidden => hidden;

    /// <summary>
    /// Sets the two members an object initializer cannot reach. The texts differ by the "!", so
    /// mixing up hidden and Label would show after reading back.
    /// </summary>
    public void Fill(string text)
    {
        hidden = text;
        Label = text + "!";
    }
}

public class GeneratedSaveAccessorTests
{
    private static (SavedType generated, SavedType reflected) Both(Type type)
    {
        var attribute = type.GetCustomAttribute<SaveTypeAttribute>(false)!;
        var generated = new SavedType(type, attribute);
        // The flag is static and shared by whatever builds a SavedType, so the finally sets it to
        // true again even if the constructor throws.
        SavedType.UseGeneratedAccessors = false;
        try { return (generated, new SavedType(type, attribute)); }
        finally { SavedType.UseGeneratedAccessors = true; }
    }

    [Fact]
    public void Every_saved_class_of_the_game_gets_accessors_bound_as_reflection_binds_them()
    {
        var without = new List<string>();
        foreach (var type in typeof(SaveTypes).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.GetCustomAttribute<SaveTypeAttribute>(false) is not { } attribute) continue;
            var table = GeneratedMembers.SavedOf(type);
            // Gathers the names instead of failing at once, so a failure of the last assert lists
            // the classes that lack a table.
            if (table == null) { without.Add(type.Name); continue; }
            Assert.Equal(attribute.Members, table.Names);
            var (generated, reflected) = Both(type);
            Assert.Equal(reflected.members.Select(m => m.Type), generated.members.Select(m => m.Type));
        }
        Assert.Empty(without);
    }

    [Fact]
    public void Generated_accessors_write_and_read_the_image_reflection_does()
    {
        var (generated, reflected) = Both(typeof(AccessorProbe));
        // Without a generated table for the probe, the comparison below would say nothing about
        // generated accessors.
        Assert.NotNull(GeneratedMembers.SavedOf(typeof(AccessorProbe)));
        generated.ResolveCodecs();
        reflected.ResolveCodecs();
        var probe = new AccessorProbe { Id = 42, count = 7, items = { 1, 2 }, kind = Kind.Sea };
        probe.Fill("secret");

        byte[] Write(SavedType saved)
        {
            var writer = new SaveWriter();
            saved.WriteObject(writer, probe);
            return writer.ToArray();
        }
        byte[] image = Write(generated);
        Assert.Equal(Write(reflected), image);

        var back = (AccessorProbe)generated.ReadObject(new SaveReader(image));
        Assert.Equal((42L, 7, "secret", "secret!", Kind.Sea), (back.Id, back.count, back.Hidden, back.Label, back.kind));
        Assert.Equal(new[] { 1, 2 }, back.items);

        // a value of another type meets reflection's conversion or its error
        var count = generated.members[1];
        count.Set(back, (short)3);
        Assert.Equal(3, back.count);
        Assert.Throws<ArgumentException>(() => count.Set(back, 4L));
        Assert.Throws<ArgumentException>(() => reflected.members[1].Set(back, 4L));
    }
}
