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
    private static readonly ConcurrentDictionary<Assembly, string[]?> lists = new();

    /// <summary>The assembly's declared types in order, or null when the build listed none for it.</summary>
    public static IReadOnlyList<string>? Of(Assembly assembly) => lists.GetOrAdd(assembly, Read);

    private static string[]? Read(Assembly assembly)
    {
        if (assembly.IsDynamic) return null;
        var source = assembly.GetCustomAttribute<DeclaredTypesAttribute>()?.Source;
        return source?.GetMethod("Names", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.Invoke(null, null) as string[];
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
