using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvane.Engine.Core;

/// <summary>Names the generated class that lists an assembly's types in declaration order.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class DeclaredTypesAttribute : Attribute
{
    public DeclaredTypesAttribute(Type source) => Source = source;

    public Type Source { get; }
}

/// <summary>
/// The full names of the types an assembly's source declares, in declaration order, as the
/// build listed them (file by file in a fixed order, each file's types as written; see the
/// declaration order generator). Where types are registered in order, this is the order: it
/// follows where a type is written, never its name.
/// </summary>
public static class DeclaredTypes
{
    private sealed record Listing(string[] Names, Dictionary<string, string> Files);

    private static readonly ConcurrentDictionary<Assembly, Listing?> lists = new();

    /// <summary>The assembly's declared types in order, or null when the build listed none for it.</summary>
    public static IReadOnlyList<string>? Of(Assembly assembly) => lists.GetOrAdd(assembly, Read)?.Names;

    /// <summary>
    /// The source file (its path below the project, '/'-separated) a type of a listed assembly is
    /// written in, the first one for a partial type; null for a type the build did not list.
    /// </summary>
    public static string? FileOf(Type type) =>
        type.FullName != null && lists.GetOrAdd(type.Assembly, Read) is { } l && l.Files.TryGetValue(type.FullName, out var f) ? f : null;

    private static Listing? Read(Assembly assembly)
    {
        if (assembly.IsDynamic) return null;
        var source = assembly.GetCustomAttribute<DeclaredTypesAttribute>()?.Source;
        if (source?.GetMethod("Names", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.Invoke(null, null) is not string[] names) return null;
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (source.GetMethod("Files", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.Invoke(null, null) is string[] paths && paths.Length == names.Length)
            for (int i = 0; i < names.Length; i++) files[names[i]] = paths[i];
        return new Listing(names, files);
    }

    /// <summary>
    /// The types of the assemblies by full name in declaration order (a later assembly's type of
    /// a name already there takes its place); then the types the build did not list (those the
    /// compiler makes, and every type of an assembly with no list), by full name.
    /// </summary>
    public static List<KeyValuePair<string, Type>> InOrder(params Assembly[] assemblies)
    {
        var byName = new Dictionary<string, Type>();
        var order = new List<string>();
        var unlisted = new List<string>();
        foreach (var assembly in assemblies)
        {
            var declared = Of(assembly);
            var here = new Dictionary<string, Type>();
            foreach (var type in assembly.GetTypes())
                if (type.FullName != null) here[type.FullName] = type;
            if (declared != null)
                foreach (string name in declared)
                    if (here.Remove(name, out var t)) Put(name, t, order);
            var rest = here.Keys.ToList();
            rest.Sort(StringComparer.Ordinal);
            foreach (string name in rest) Put(name, here[name], unlisted);
        }
        var list = new List<KeyValuePair<string, Type>>(byName.Count);
        foreach (string name in order) list.Add(new(name, byName[name]));
        foreach (string name in unlisted) list.Add(new(name, byName[name]));
        return list;

        void Put(string name, Type type, List<string> into)
        {
            if (!byName.ContainsKey(name)) into.Add(name);
            byName[name] = type;
        }
    }

    /// <summary>The types declared directly inside a class, in declaration order.</summary>
    public static List<Type> NestedIn(Type outer)
    {
        string prefix = outer.FullName + "+";
        return InOrder(outer.Assembly)
            .Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal) && kv.Key.IndexOf('+', prefix.Length) < 0)
            .Select(kv => kv.Value).ToList();
    }
}
