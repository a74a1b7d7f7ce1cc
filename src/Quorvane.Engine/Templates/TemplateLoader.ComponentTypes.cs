using System.Reflection;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Templates;

public static partial class TemplateLoader
{
    private static Dictionary<string, Type>? componentTypes;
    // the component classes listed ahead on a worker: the main thread takes a copy of its own,
    // the workers that prepare templates only read it
    private static Task<Dictionary<string, Type>>? componentTypesAhead;

    /// <summary>
    /// The component class of a short or full name; null when unknown. Classes are looked up in
    /// the loaded assemblies and in every assembly they reference (so a scene can name a game
    /// class before any game code has run); an unknown name rescans once, in case an assembly
    /// was loaded since.
    /// </summary>
    public static Type? FindComponentType(string name)
    {
        componentTypes ??= Prefetch.TryTake<Dictionary<string, Type>>(ComponentTypesKey, out var early) ? early : ScanComponentTypes();
        if (componentTypes.TryGetValue(name, out var found)) return found;
        componentTypes = ScanComponentTypes();
        if (componentTypes.TryGetValue(name, out found)) return found;
        var late = Type.GetType(name);
        if (late != null && typeof(Component).IsAssignableFrom(late)) return componentTypes[name] = late;
        return null;
    }

    private const string ComponentTypesKey = "component types";

    // the list started at the program's start (see ListComponentTypesAhead), until a start takes it
    private static Task<Dictionary<string, Type>>? earlyScan;

    /// <summary>
    /// Starts listing the component classes on a worker at once, before the engine starts (the
    /// program does it first thing); the start's read-ahead then takes this list instead of
    /// making its own. Only the classes loaded or referenced by then are listed: the program's.
    /// </summary>
    public static void ListComponentTypesAhead()
    {
        if (componentTypes == null && earlyScan == null) earlyScan = Task.Run(ScanComponentTypes);
    }

    /// <summary>Starts looking up the component classes on a worker (a window's start does it while it opens).</summary>
    public static void PrefetchComponentTypes()
    {
        if (componentTypes != null)
        {
            // already listed (an earlier start in this process): the workers read a copy
            componentTypesAhead = Task.FromResult(new Dictionary<string, Type>(componentTypes));
            return;
        }
        var scan = Interlocked.Exchange(ref earlyScan, null) ?? Task.Run(ScanComponentTypes);
        componentTypesAhead = scan;
        Prefetch.Start(ComponentTypesKey, () => new Dictionary<string, Type>(scan.GetAwaiter().GetResult()));
    }

    private static Dictionary<string, Type> ScanComponentTypes()
    {
        var types = new Dictionary<string, Type>();
        var ambiguous = new HashSet<string>();
        foreach (var asm in AssembliesWithReferences())
        {
            // the build's list when it wrote one: listing every class of an assembly loads them all
            Type[]? all = GeneratedMembers.ComponentClassesOf(asm);
            if (all == null)
            {
                try { all = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { all = e.Types.OfType<Type>().ToArray(); }
            }
            foreach (var t in all)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                types[t.FullName!] = t;
                if (types.TryGetValue(t.Name, out var other) && other != t) ambiguous.Add(t.Name);
                else types[t.Name] = t;
            }
        }
        foreach (var n in ambiguous) types.Remove(n);
        return types;
    }

    /// <summary>The loaded assemblies that can hold components, and the ones they reference.</summary>
    private static List<Assembly> AssembliesWithReferences()
    {
        var engine = typeof(Component).Assembly;
        var seen = new Dictionary<string, Assembly>();
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        while (queue.Count > 0)
        {
            var asm = queue.Dequeue();
            if (!seen.TryAdd(asm.FullName!, asm)) continue;
            if (IsPlatformAssembly(asm.GetName().Name)) continue;
            foreach (var r in asm.GetReferencedAssemblies())
            {
                if (seen.ContainsKey(r.FullName) || IsPlatformAssembly(r.Name)) continue;
                try { queue.Enqueue(Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return seen.Values.Where(a => References(a, engine)).ToList();
    }

    private static bool References(Assembly asm, Assembly engine) =>
        asm == engine || asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name);

    private static bool IsPlatformAssembly(string? name) =>
        name == null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name is "netstandard" or "mscorlib";

    /// <summary>Forgets the component-type cache (after loading another assembly).</summary>
    public static void RefreshTypes()
    {
        componentTypes = null;
        componentTypesAhead = null;
        earlyScan = null;
        Prefetch.TryTake<Dictionary<string, Type>>(ComponentTypesKey, out _);
    }
}
