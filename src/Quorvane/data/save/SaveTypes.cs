using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvane;

/// <summary>
/// Registry of saved classes. A class enters it by carrying <see cref="SaveTypeAttribute"/>;
/// the tag table is gathered from every loaded assembly of the game (and those that
/// reference it, such as tests) the first time a tag is looked up, and again when an
/// unknown tag is met after more assemblies were loaded.
/// </summary>
public static class SaveTypes
{
    private static readonly object gate = new();
    private static readonly ConcurrentDictionary<Type, SavedType> byType = new();
    private static readonly ConcurrentDictionary<Type, ValueCodec> codecs = new();
    private static readonly Dictionary<Type, SavedType> building = new();
    private static readonly Dictionary<int, Type> tagTypes = new();
    private static readonly ConcurrentDictionary<int, SavedType> byTag = new();
    private static readonly HashSet<Assembly> scanned = new();
    private static readonly Assembly gameAssembly = typeof(SaveTypes).Assembly;

    /// <summary>The saved class of <paramref name="type"/>; fails when it carries no <see cref="SaveTypeAttribute"/> or its declaration is wrong.</summary>
    public static SavedType Get(Type type)
    {
        if (byType.TryGetValue(type, out var saved)) return saved;
        return Build(type) ?? throw new InvalidOperationException($"{type.FullName} is not a saved class (it has no SaveType attribute)");
    }

    public static bool TryGet(Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SavedType? saved)
    {
        if (byType.TryGetValue(type, out saved)) return true;
        saved = Build(type);
        return saved != null;
    }

    /// <summary>The union tag of an exact class, or <see cref="SaveTypeAttribute.NoTag"/> when it has none or is not saved.</summary>
    public static int TagOf(Type type) => TryGet(type, out var saved) ? saved.Tag : SaveTypeAttribute.NoTag;

    /// <summary>Whether an entity of this exact class can be written where an entity is declared.</summary>
    public static bool HasUnionTag(Type type) => TagOf(type) >= 0;

    /// <summary>The saved class under a union tag, or null.</summary>
    public static SavedType? ByTag(int tag)
    {
        if (byTag.TryGetValue(tag, out var known)) return known;
        lock (gate)
        {
            // assemblies loaded since the last look may declare it
            ScanLoadedAssemblies();
            if (!tagTypes.TryGetValue(tag, out var type)) return null;
            var saved = Get(type);
            byTag[tag] = saved;
            return saved;
        }
    }

    private static SavedType? Build(Type type)
    {
        var attribute = type.GetCustomAttribute<SaveTypeAttribute>(false);
        if (attribute == null) return null;
        lock (gate)
        {
            if (byType.TryGetValue(type, out var done)) return done;
            if (building.TryGetValue(type, out var pending)) return pending;
            Scan(type.Assembly);
            var saved = new SavedType(type, attribute);
            building[type] = saved;
            try
            {
                saved.ResolveCodecs();
            }
            finally
            {
                building.Remove(type);
            }
            byType[type] = saved;
            return saved;
        }
    }

    private static void ScanLoadedAssemblies()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies()) Scan(assembly);
    }

    private static void Scan(Assembly assembly)
    {
        if (!scanned.Add(assembly)) return;
        if (assembly != gameAssembly && !assembly.GetReferencedAssemblies().Any(a => a.Name == gameAssembly.GetName().Name)) return;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
        foreach (var type in types)
        {
            var attribute = type.GetCustomAttribute<SaveTypeAttribute>(false);
            if (attribute == null) continue;
            if (assembly == gameAssembly) CheckAgainstTable(type, attribute.Tag);
            if (attribute.Tag < 0) continue;
            if (attribute.Tag > ushort.MaxValue)
                throw new InvalidOperationException($"saved class {type.FullName} declares tag {attribute.Tag}; tags run from 0 to {ushort.MaxValue}");
            if (tagTypes.TryGetValue(attribute.Tag, out var other) && other != type)
                throw new InvalidOperationException($"save tag {attribute.Tag} is declared by both {other.FullName} and {type.FullName}");
            tagTypes[attribute.Tag] = type;
        }
    }

    private static void CheckAgainstTable(Type type, int tag)
    {
        if (SaveTagTable.Tags.TryGetValue(type.Name, out int expected) && expected != tag)
            throw new InvalidOperationException($"saved class {type.FullName} declares tag {tag}, but the save format gives it tag {expected}");
        if (tag >= 0 && SaveTagTable.Tags.FirstOrDefault(p => p.Value == tag) is { Key: not null } owner && owner.Key != type.Name)
            throw new InvalidOperationException($"saved class {type.FullName} declares tag {tag}, which the save format gives to {owner.Key}");
    }

    /// <summary>
    /// Builds the saved classes of the game's module ahead of the first read (a window's start
    /// does it on a worker while it opens); a class declared wrongly is left for the read to report.
    /// </summary>
    public static void Warm()
    {
        foreach (var type in gameAssembly.GetTypes())
        {
            if (type.IsAbstract || !type.IsDefined(typeof(SaveTypeAttribute), false)) continue;
            try { TryGet(type, out _); }
            catch (InvalidOperationException) { }
        }
    }

    /// <summary>The codec of a member declared with <paramref name="declared"/>.</summary>
    internal static ValueCodec CodecFor(Type declared)
    {
        if (codecs.TryGetValue(declared, out var codec)) return codec;
        codec = ValueCodec.Create(declared);
        return codecs.GetOrAdd(declared, codec);
    }
}
