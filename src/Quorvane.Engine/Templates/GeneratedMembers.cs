using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvane.Engine.Templates;

/// <summary>
/// The members of one class that template files may set, as the build wrote them (see the
/// member table generator): names and types in the order reflection lists them, and plain
/// code that sets or reads the member at a place in the table.
/// </summary>
public sealed class GeneratedLevel
{
    private readonly string[] names;
    private readonly Type[] types;
    private readonly Action<object, int, object?> set;
    private readonly Func<object, int, object?> get;

    public GeneratedLevel(Type type, string[] names, Type[] types, Action<object, int, object?> set, Func<object, int, object?> get)
    {
        Type = type;
        this.names = names;
        this.types = types;
        this.set = set;
        this.get = get;
    }

    /// <summary>The class whose own members these are (not those it inherits).</summary>
    public Type Type { get; }

    public IReadOnlyList<string> Names => names;

    public Type MemberType(int index) => types[index];

    /// <summary>The place of the first member of the name, in any case, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Sets the member as reflection would: a value of another type goes through reflection's conversion or its error.</summary>
    public void Set(object target, int index, object? value) => set(target, index, value);

    public object? Get(object target, int index) => get(target, index);
}

/// <summary>An assembly's member tables (the generated class the assembly names with <see cref="GeneratedMembersAttribute"/>).</summary>
public abstract class GeneratedMemberSource
{
    /// <summary>The table of a class of the assembly, or null when it has none.</summary>
    public abstract GeneratedLevel? Find(Type type);

    /// <summary>The table of a saved class of the assembly (the members its save declaration names, in that order), or null.</summary>
    public virtual GeneratedLevel? FindSaved(Type type) => null;

    /// <summary>Every component class of the assembly a template can name, or null when the build could not list them all.</summary>
    public virtual Type[]? ComponentClasses() => null;
}

/// <summary>Names an assembly's generated member tables.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class GeneratedMembersAttribute : Attribute
{
    public GeneratedMembersAttribute(Type source) => Source = source;

    public Type Source { get; }
}

/// <summary>Finds the generated member tables of classes, one assembly's source at a time.</summary>
public static class GeneratedMembers
{
    private static readonly ConcurrentDictionary<Assembly, GeneratedMemberSource?> sources = new();
    private static readonly ConcurrentDictionary<Type, GeneratedLevel?> levels = new();
    private static readonly ConcurrentDictionary<Type, GeneratedLevel?> savedLevels = new();

    /// <summary>The table of the class's own members, or null when the build wrote none for it.</summary>
    public static GeneratedLevel? LevelOf(Type type)
    {
        if (levels.TryGetValue(type, out var known)) return known;
        var source = sources.GetOrAdd(type.Assembly, SourceOf);
        return levels.GetOrAdd(type, source?.Find(type));
    }

    /// <summary>The table of the members a saved class's declaration names, or null when the build wrote none for it.</summary>
    public static GeneratedLevel? SavedOf(Type type)
    {
        if (savedLevels.TryGetValue(type, out var known)) return known;
        var source = sources.GetOrAdd(type.Assembly, SourceOf);
        return savedLevels.GetOrAdd(type, source?.FindSaved(type));
    }

    private static GeneratedMemberSource? SourceOf(Assembly assembly)
    {
        if (assembly.IsDynamic) return null;
        var attribute = assembly.GetCustomAttribute<GeneratedMembersAttribute>();
        return attribute == null ? null : (GeneratedMemberSource?)Activator.CreateInstance(attribute.Source);
    }

    /// <summary>The component classes the build listed for the assembly, or null when it listed none.</summary>
    public static Type[]? ComponentClassesOf(Assembly assembly) => sources.GetOrAdd(assembly, SourceOf)?.ComponentClasses();

    /// <summary>Sets a member through reflection (a value that needs converting, or reflection's error for one that cannot be).</summary>
    public static void SetOther(object target, Type declaring, string name, object? value)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        if (declaring.GetField(name, flags) is { } f) f.SetValue(target, value);
        else declaring.GetProperty(name, flags)!.SetValue(target, value);
    }

    /// <summary>A member with no getter of its own.</summary>
    public static object? GetOther(object target, Type declaring, int index) =>
        throw new InvalidOperationException($"{declaring.Name}'s member {index} cannot be read");
}
