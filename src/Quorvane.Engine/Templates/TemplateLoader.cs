using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Templates;

/// <summary>
/// Reads template and scene files. An object is a mapping:
/// <code>
/// name: Panel                 # the object's name (any text: spaces, brackets, Chinese)
/// active: true                # active-self, default true
/// layer: UI                   # a layer name, default "Default"
/// position: [0, 1.5, 0]       # local position; rotation: [x, y, z] degrees; scale: [x, y, z]
/// components:                 # in order; a transform kind (RectTransform) may be listed to replace the plain one
///   - type: SpriteRenderer    # the class's short or full name
///     sprite: sprites/fish    # members by name: numbers, text, enums, [x, y] vectors, "#RRGGBBAA" colours,
///     color: "#FFFFFFFF"      # asset paths for asset members, {ref: path} for objects of the same file,
///                             # lists, maps and nested settings objects
/// children:                   # objects below, in sibling order
///   - name: E_Icon
///   - template: templates/ui/ES_Button   # a nested template (with optional name, active, placement,
///     name: ES_Buy                       # components and children added to its root, and
///     set: {"E_Text:Label.Text": Buy}    # member overrides "path:Component.Member")
/// </code>
/// References: <c>{ref: "A/B"}</c> is the object at that path below the template's root
/// (<c>{ref: "."}</c> is the root); in a scene file the path starts with a root object's name.
/// The member's type decides what is handed over: the scene object, its transform or a component.
/// A scene file has <c>objects:</c>, a list of root objects.
/// </summary>
public static class TemplateLoader
{
    private static Dictionary<string, Type>? componentTypes;
    // the component classes listed ahead on a worker: the main thread takes a copy of its own,
    // the workers that prepare templates only read it
    private static Task<Dictionary<string, Type>>? componentTypesAhead;
    // looked up by the main thread and by the workers that prepare templates
    private static readonly ConcurrentDictionary<(Type, string), Member?> memberCache = new();
    private static bool useGeneratedMembers = true;

    /// <summary>
    /// Whether members are looked up and set through the tables the build writes for the
    /// game's classes (see <see cref="GeneratedMembers"/>), with reflection for a class that
    /// has none; off, everything goes through reflection (tests compare the two).
    /// </summary>
    internal static bool UseGeneratedMembers
    {
        get => useGeneratedMembers;
        set
        {
            useGeneratedMembers = value;
            memberCache.Clear();
        }
    }

    /// <summary>A member a template may set: a place in a generated table, or a reflected field or property.</summary>
    private sealed class Member
    {
        public required Type Type;
        public GeneratedLevel? Level;
        public int Index;
        public MemberInfo? Info;
    }

    /// <summary>Registers the template asset type and the scene reader (the engine calls it at start).</summary>
    public static void Install()
    {
        // a template the start parses ahead on a worker is taken from there
        AssetStore.Register(f => Prefetch.TryTake<Template>(TemplateKey(f.FullPath), out var early) ? early : Parse(File.ReadAllText(f.FullPath), f.Path),
            ".yaml", ".prefab.yaml");
        SceneManager.SceneReader = ReadScene;
        DataAsset.Register();
    }

    /// <summary>A new object of a class with its members read from a mapping (data assets, tools).</summary>
    public static object? ReadObject(Type type, YamlMappingNode node, string file)
    {
        var build = new Build(file);
        return build.ReadStandalone(type, node);
    }

    /// <summary>Parses a template from text (tests and tools).</summary>
    public static Template Parse(string yaml, string file = "<text>")
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(yaml)); }
        catch (YamlDotNet.Core.YamlException e) { throw new TemplateException(file, null, $"line {e.Start.Line}: {e.Message}"); }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new TemplateException(file, null, "a template is a mapping with a name, components and children");
        return new Template(root, file);
    }

    /// <summary>
    /// Starts parsing template and scene files (content paths with their extension; scenes are
    /// the ones under "scenes/") on worker threads; loading them takes the result. A path with
    /// no file is passed over; a damaged file fails where it is loaded, as it would unparsed.
    /// </summary>
    public static void PrefetchFiles(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            if (!AssetPath.IsSafe(p)) continue;
            string path = AssetPath.Normalize(p);
            string full = AssetStore.FullPath(path);
            if (!File.Exists(full)) continue;
            if (path.StartsWith("scenes/", StringComparison.Ordinal))
                Prefetch.Start(SceneKey(full), () =>
                {
                    var stream = ParseScene(File.ReadAllText(full));
                    var scene = new ParsedScene(stream, new PreparedValues());
                    scene.Prepared.Begin(SceneObjects(stream));
                    return scene;
                });
            else
                Prefetch.Start(TemplateKey(full), () =>
                {
                    var template = Parse(File.ReadAllText(full), path);
                    template.Prepared.Begin(new[] { template.Root });
                    return template;
                });
        }
    }

    private static string TemplateKey(string fullPath) => "template:" + fullPath;
    private static string SceneKey(string fullPath) => "scene:" + fullPath;

    /// <summary>A scene file parsed ahead, with the values a worker works out of it meanwhile.</summary>
    private sealed record ParsedScene(YamlStream Stream, PreparedValues Prepared);

    private static IEnumerable<YamlMappingNode> SceneObjects(YamlStream stream) =>
        stream.Documents.Count > 0 && stream.Documents[0].RootNode is YamlMappingNode m &&
        m.Children.TryGetValue("objects", out var objs) && objs is YamlSequenceNode list
            ? list.Children.OfType<YamlMappingNode>()
            : Enumerable.Empty<YamlMappingNode>();

    private static YamlStream ParseScene(string text)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(text));
        return stream;
    }

    public static SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var build = new Build(template.File, template.Prepared);
        var obj = build.CreateObject(template.Root, parent, null);
        build.Finish(new[] { obj }, scene: false);
        return obj;
    }

    private static void ReadScene(string name, Scene scene)
    {
        string path = "scenes/" + name;
        var text = AssetStore.LoadOrThrow<TextAsset>(path.EndsWith(".yaml", StringComparison.Ordinal) ? path : path + ".yaml");
        bool ahead = Prefetch.TryTake<ParsedScene>(SceneKey(AssetStore.FullPath(text.Path ?? path)), out var early);
        var stream = ahead ? early!.Stream : ParseScene(text.Text);
        var build = new Build(text.Path ?? path, ahead ? early!.Prepared : null);
        var roots = new List<SceneObject>();
        if (stream.Documents.Count > 0 && stream.Documents[0].RootNode is YamlMappingNode m &&
            m.Children.TryGetValue("objects", out var objs))
        {
            foreach (var o in ((YamlSequenceNode)objs).Children)
                roots.Add(build.CreateObject((YamlMappingNode)o, null, null));
        }
        build.Finish(roots, scene: true);
    }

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

    /// <summary>Starts looking up the component classes on a worker (a window's start does it while it opens).</summary>
    public static void PrefetchComponentTypes()
    {
        if (componentTypes != null)
        {
            // already listed (an earlier start in this process): the workers read a copy
            componentTypesAhead = Task.FromResult(new Dictionary<string, Type>(componentTypes));
            return;
        }
        var scan = Task.Run(ScanComponentTypes);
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
        Prefetch.TryTake<Dictionary<string, Type>>(ComponentTypesKey, out _);
    }

    private sealed class PendingRef
    {
        public required Type Wanted;
        public required string Path;
        public required YamlNode Node;
        public required SceneObject Root;
        public required string File;
        public required Action<object> Assign;
    }

    private sealed class Build
    {
        private readonly string file;
        private readonly List<SceneObject> created = new();
        private readonly List<PendingRef> refs = new();
        private readonly List<(SceneObject root, string file, YamlMappingNode set)> overrides = new();
        private SceneObject? currentRoot;
        private string currentFile;
        private readonly List<SceneObject> sceneRoots = new();
        private bool sceneMode;
        // the files of the nested templates being built, outermost first (a template that
        // includes itself would otherwise recurse until the process dies)
        private readonly List<string> nesting = new();

        // the values worked out ahead for the file being built (see PreparedValues)
        private PreparedValues? prepared;

        public Build(string file, PreparedValues? prepared = null)
        {
            this.file = file;
            currentFile = file;
            this.prepared = prepared;
        }

        public object? ReadStandalone(Type type, YamlMappingNode node)
        {
            var v = ConvertValue(type, node, null, _ => throw new TemplateException(currentFile, node, "references are not allowed here"));
            if (refs.Count > 0) throw new TemplateException(currentFile, refs[0].Node, "references are not allowed here");
            return v;
        }

        public SceneObject CreateObject(YamlMappingNode node, Transform? parent, SceneObject? fileRoot)
        {
            if (node.Children.TryGetValue("template", out var tplNode))
                return CreateNested(node, tplNode, parent);

            string name = Scalar(node, "name") ?? "Object";
            var components = node.Children.TryGetValue("components", out var c) ? c as YamlSequenceNode : null;
            Transform? transform = null;
            YamlMappingNode? transformNode = null;
            if (components != null)
                foreach (var cn in components.Children)
                {
                    var cm = (YamlMappingNode)cn;
                    var type = ResolveType(cm);
                    if (typeof(Transform).IsAssignableFrom(type))
                    {
                        transform = (Transform)Activator.CreateInstance(type)!;
                        transformNode = cm;
                    }
                }
            transform ??= new Transform();
            var obj = new SceneObject(name, transform);
            obj.SuspendAwake = true;
            created.Add(obj);
            if (parent != null) obj.Transform.SetParent(parent, false);
            var root = fileRoot ?? obj;
            if (fileRoot == null && currentRoot == null) currentRoot = obj;
            if (sceneMode && parent == null && fileRoot == null) sceneRoots.Add(obj);

            ApplyObjectSettings(obj, node);
            if (transformNode != null) ApplyMembers(obj.Transform, transformNode, root);
            if (components != null)
                foreach (var cn in components.Children)
                {
                    var cm = (YamlMappingNode)cn;
                    var type = ResolveType(cm);
                    if (typeof(Transform).IsAssignableFrom(type)) continue;
                    var comp = obj.AddComponent(type);
                    ApplyMembers(comp, cm, root);
                }
            if (node.Children.TryGetValue("children", out var ch))
                foreach (var child in ((YamlSequenceNode)ch).Children)
                    CreateObject((YamlMappingNode)child, obj.Transform, root);
            return obj;
        }

        private static bool SameFile(string a, string b) =>
            a != null && b != null && string.Equals(Path.ChangeExtension(a, null), Path.ChangeExtension(b, null), StringComparison.Ordinal);

        private SceneObject CreateNested(YamlMappingNode node, YamlNode tplNode, Transform? parent)
        {
            string path = YamlText.Of(tplNode);
            Template tpl;
            try { tpl = AssetStore.LoadOrThrow<Template>(path); }
            catch (Exception e) when (e is FileNotFoundException or ArgumentException)
            {
                throw new TemplateException(currentFile, tplNode, $"nested template: {e.Message}");
            }
            if (SameFile(tpl.File, file) || nesting.Exists(f => SameFile(f, tpl.File)))
                throw new TemplateException(currentFile, tplNode, $"nested template \"{path}\" includes itself");
            var savedRoot = currentRoot;
            var savedFile = currentFile;
            var savedPrepared = prepared;
            currentRoot = null;
            currentFile = tpl.File;
            prepared = tpl.Prepared;
            bool savedScene = sceneMode;
            sceneMode = false;
            nesting.Add(tpl.File);
            SceneObject obj;
            try { obj = CreateObject(tpl.Root, parent, null); }
            finally { nesting.RemoveAt(nesting.Count - 1); }
            sceneMode = savedScene;
            currentRoot = savedRoot;
            currentFile = savedFile;
            prepared = savedPrepared;
            if (sceneMode && parent == null) sceneRoots.Add(obj);
            var root = savedRoot ?? obj;
            if (Scalar(node, "name") is { } rename) obj.Name = rename;
            ApplyObjectSettings(obj, node);
            if (node.Children.TryGetValue("components", out var c))
                foreach (var cn in ((YamlSequenceNode)c).Children)
                {
                    var cm = (YamlMappingNode)cn;
                    var comp = obj.AddComponent(ResolveType(cm));
                    ApplyMembers(comp, cm, root);
                }
            if (node.Children.TryGetValue("children", out var ch))
                foreach (var child in ((YamlSequenceNode)ch).Children)
                    CreateObject((YamlMappingNode)child, obj.Transform, root);
            if (node.Children.TryGetValue("set", out var set))
                overrides.Add((obj, currentFile, (YamlMappingNode)set));
            return obj;
        }

        private void ApplyObjectSettings(SceneObject obj, YamlMappingNode node)
        {
            foreach (var (k, v) in node.Children)
            {
                string key = YamlText.Of(k);
                switch (key)
                {
                    case "active": obj.SetActive(Convert<bool>(v)); break;
                    case "layer":
                        string layer = YamlText.Of(v);
                        if (Layers.NameToLayer(layer) < 0) throw new TemplateException(currentFile, v, $"unknown layer \"{layer}\"");
                        obj.LayerName = layer;
                        break;
                    case "position": obj.Transform.LocalPosition = Convert<Vector3>(v); break;
                    case "rotation": obj.Transform.LocalEulerAngles = Convert<Vector3>(v); break;
                    case "scale": obj.Transform.LocalScale = Convert<Vector3>(v); break;
                    case "name": case "components": case "children": case "template": case "set": break;
                    default: throw new TemplateException(currentFile, k, $"unknown object key \"{key}\"");
                }
            }
        }

        private Type ResolveType(YamlMappingNode cm)
        {
            string typeName = Scalar(cm, "type") ?? throw new TemplateException(currentFile, cm, "a component needs a \"type\"");
            return FindComponentType(typeName) ?? throw new TemplateException(currentFile, cm, $"unknown component type \"{typeName}\"");
        }

        private void ApplyMembers(object target, YamlMappingNode node, SceneObject root)
        {
            foreach (var (k, v) in node.Children)
            {
                string key = YamlText.Of(k);
                if (key == "type") continue;
                SetMember(target, key, v, root, k);
            }
        }

        private void SetMember(object target, string key, YamlNode value, SceneObject root, YamlNode keyNode)
        {
            var member = FindMember(target.GetType(), key)
                ?? throw new TemplateException(currentFile, keyNode, $"{target.GetType().Name} has no settable member \"{key}\"");
            var type = MemberType(member);
            object? v = ConvertValue(type, value, root, x => SetValue(member, target, x));
            if (v is not Deferred) SetValue(member, target, v);
        }

        private sealed class Deferred { public static readonly Deferred Value = new(); }

        private object? ConvertValue(Type type, YamlNode node, SceneObject? root, Action<object> assignLater)
        {
            if (node is YamlMappingNode rm && rm.Children.Count == 1 && rm.Children.ContainsKey("ref") &&
                (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(object)))
            {
                refs.Add(new PendingRef { Wanted = type, Path = YamlText.Of(rm["ref"]), Node = node, Root = root ?? throw new TemplateException(currentFile, node, "references are not allowed here"), File = currentFile, Assign = assignLater });
                return Deferred.Value;
            }
            if (node is YamlScalarNode sn && sn.Value is "~" or "null" && sn.Style == YamlDotNet.Core.ScalarStyle.Plain && !type.IsValueType)
                return null;
            if (typeof(Asset).IsAssignableFrom(type) && node is YamlScalarNode)
            {
                string path = YamlText.Of(node);
                if (string.IsNullOrEmpty(path)) return null;
                try { return AssetStore.LoadOrThrow(type, path); }
                catch (Exception e)
                {
                    Log.Error($"{currentFile}:{node.Start.Line}: asset \"{path}\" for a {type.Name}: {e.Message}");
                    return null;
                }
            }
            if (type.IsArray && node is YamlSequenceNode arr)
            {
                var et = type.GetElementType()!;
                var a = Array.CreateInstance(et, arr.Children.Count);
                for (int i = 0; i < arr.Children.Count; i++)
                {
                    int idx = i;
                    var x = ConvertValue(et, arr.Children[i], root, o => a.SetValue(o, idx));
                    if (x is not Deferred) a.SetValue(x, i);
                }
                return a;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && node is YamlSequenceNode seq)
            {
                var et = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in seq.Children)
                {
                    int idx = list.Count;
                    list.Add(et.IsValueType ? Activator.CreateInstance(et) : null);
                    var x = ConvertValue(et, item, root, o => list[idx] = o);
                    if (x is not Deferred) list[idx] = x;
                }
                return list;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && node is YamlMappingNode dm)
            {
                var kt = type.GetGenericArguments()[0];
                var vt = type.GetGenericArguments()[1];
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                foreach (var (k, v) in dm.Children)
                {
                    var key = ConvertValue(kt, k, root, _ => { }) ?? throw new TemplateException(currentFile, k, "a map key cannot be empty");
                    var x = ConvertValue(vt, v, root, o => dict[key] = o);
                    dict[key] = x is Deferred ? null : x;
                }
                return dict;
            }
            if (node is YamlScalarNode || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) ||
                type == typeof(Quaternion) || type == typeof(Color) || type == typeof(RectF))
                return ConvertSimple(type, node);
            if (node is YamlMappingNode om && (type.IsClass || (type.IsValueType && !type.IsPrimitive)))
            {
                var inst = Activator.CreateInstance(type)!;
                foreach (var (k, v) in om.Children)
                {
                    string key = YamlText.Of(k);
                    var member = FindMember(type, key) ?? throw new TemplateException(currentFile, k, $"{type.Name} has no settable member \"{key}\"");
                    var mt = MemberType(member);
                    if (type.IsValueType)
                    {
                        var x = ConvertValue(mt, v, root, _ => throw new TemplateException(currentFile, v, "references inside value types are not supported"));
                        SetValue(member, inst, x);
                    }
                    else
                    {
                        var target = inst;
                        var x = ConvertValue(mt, v, root, o => SetValue(member, target, o));
                        if (x is not Deferred) SetValue(member, inst, x);
                    }
                }
                return inst;
            }
            throw new TemplateException(currentFile, node, $"cannot read a {type.Name} from this value");
        }

        private object? ConvertSimple(Type type, YamlNode node)
        {
            if (prepared != null && prepared.TryGet(node, type, out var ready)) return ready;
            try { return TemplateLoader.ConvertSimple(type, node); }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidCastException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                throw new TemplateException(currentFile, node, $"cannot read a {type.Name}: {e.Message}");
            }
        }

        private T Convert<T>(YamlNode node) => (T)ConvertSimple(typeof(T), node)!;

        public void Finish(IReadOnlyList<SceneObject> roots, bool scene)
        {
            foreach (var (root, f, set) in overrides)
            {
                foreach (var (k, v) in set.Children)
                {
                    string key = YamlText.Of(k);
                    int colon = key.LastIndexOf(':');
                    int dot = key.LastIndexOf('.');
                    if (colon < 0 || dot < colon) throw new TemplateException(f, k, $"an override is \"path:Component.Member\", not \"{key}\"");
                    string path = key[..colon], compName = key[(colon + 1)..dot], member = key[(dot + 1)..];
                    var t = path is "" or "." ? root.Transform : root.Transform.Find(path)
                        ?? throw new TemplateException(f, k, $"override path \"{path}\" not found below \"{root.Name}\"");
                    var ctype = FindComponentType(compName) ?? throw new TemplateException(f, k, $"unknown component type \"{compName}\"");
                    var comp = t.SceneObject.GetComponent(ctype) ?? throw new TemplateException(f, k, $"\"{path}\" has no {compName}");
                    currentFile = f;
                    SetMember(comp, member, v, root, k);
                }
            }
            foreach (var r in refs)
            {
                SceneObject? found;
                if (r.Path is "." or "")
                    found = r.Root;
                else if (scene && r.Root.Transform.Parent == null && !r.Path.StartsWith("./", StringComparison.Ordinal))
                {
                    var parts = r.Path.TrimStart('/').Split('/', 2);
                    var top = roots.FirstOrDefault(x => x.Name == parts[0]);
                    found = top == null ? null : parts.Length == 1 ? top : top.Transform.Find(parts[1])?.SceneObject;
                    found ??= r.Root.Transform.Find(r.Path)?.SceneObject;
                }
                else
                    found = r.Root.Transform.Find(r.Path.StartsWith("./", StringComparison.Ordinal) ? r.Path[2..] : r.Path)?.SceneObject;
                if (found == null) throw new TemplateException(r.File, r.Node, $"reference \"{r.Path}\" not found");
                object value;
                if (r.Wanted == typeof(SceneObject) || r.Wanted == typeof(object) || r.Wanted == typeof(EngineObject)) value = found;
                else if (typeof(Transform).IsAssignableFrom(r.Wanted))
                    value = r.Wanted.IsInstanceOfType(found.Transform) ? found.Transform : throw new TemplateException(r.File, r.Node, $"\"{r.Path}\" has no {r.Wanted.Name}");
                else value = found.GetComponent(r.Wanted) ?? throw new TemplateException(r.File, r.Node, $"\"{r.Path}\" has no {r.Wanted.Name}");
                r.Assign(value);
            }
            foreach (var o in created) o.SuspendAwake = false;
            // Wake the trees top-down (awake then enable for every active object).
            foreach (var r in roots) r.RefreshActivationRecursive();
        }
    }

    internal static object? ConvertSimple(Type type, YamlNode node)
    {
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(Vector2)) { var f = Floats(node, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(node, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(node, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { var f = Floats(node, 3); return MathUtil.FromEuler(f[0], f[1], f[2]); }
        if (type == typeof(RectF)) { var f = Floats(node, 4); return new RectF(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Color))
        {
            if (node is YamlScalarNode cs) return Color.Parse(cs.Value ?? "");
            var f = Floats(node, 0);
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        string s = YamlText.Of(node) ?? "";
        var u = Nullable.GetUnderlyingType(type);
        if (u != null) return s is "" or "~" or "null" ? null : ConvertSimple(u, node);
        if (type == typeof(string) || type == typeof(object)) return s;
        if (type == typeof(bool)) return s switch { "true" or "True" or "yes" or "on" => true, "false" or "False" or "no" or "off" => false, _ => throw new FormatException($"\"{s}\" is not true or false") };
        if (type.IsEnum) return Enum.Parse(type, s, ignoreCase: false);
        if (type == typeof(int)) return int.Parse(s, NumberStyles.Integer, inv);
        if (type == typeof(long)) return long.Parse(s, NumberStyles.Integer, inv);
        if (type == typeof(float)) return float.Parse(s, NumberStyles.Float, inv);
        if (type == typeof(double)) return double.Parse(s, NumberStyles.Float, inv);
        if (type == typeof(short)) return short.Parse(s, NumberStyles.Integer, inv);
        if (type == typeof(byte)) return byte.Parse(s, NumberStyles.Integer, inv);
        if (type == typeof(uint)) return uint.Parse(s, NumberStyles.Integer, inv);
        if (type == typeof(ulong)) return ulong.Parse(s, NumberStyles.Integer, inv);
        throw new FormatException($"no text form for {type.Name}");
    }

    private static float[] Floats(YamlNode node, int count)
    {
        if (node is not YamlSequenceNode seq) throw new FormatException("expected a list of numbers like [1, 2]");
        if (count > 0 && seq.Children.Count != count) throw new FormatException($"expected {count} numbers, found {seq.Children.Count}");
        return seq.Children.Select(n => float.Parse(YamlText.Of(n)!, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
    }

    private static string? Scalar(YamlMappingNode node, string key) =>
        node != null && node.Children.TryGetValue(key, out var v) && v is YamlScalarNode s ? s.Value : null;

    // The member of the name (in any case) on the class or the nearest class it derives from:
    // an instance field that is not read-only or a property with a setter, public or marked
    // [Serialized], not marked [NotSerialized]. A class's own members are taken from its
    // generated table when the build wrote one, else read through reflection.
    private static Member? FindMember(Type type, string name)
    {
        if (memberCache.TryGetValue((type, name), out var cached)) return cached;
        Member? found = null;
        for (var t = type; t != null && t != typeof(object) && found == null; t = t.BaseType)
        {
            var level = useGeneratedMembers ? GeneratedMembers.LevelOf(t) : null;
            if (level != null)
            {
                int index = level.IndexOf(name);
                if (index >= 0) found = new Member { Type = level.MemberType(index), Level = level, Index = index };
                continue;
            }
            var info = ReflectedMember(t, name);
            if (info != null) found = new Member { Type = info is FieldInfo f ? f.FieldType : ((PropertyInfo)info).PropertyType, Info = info };
        }
        memberCache.TryAdd((type, name), found);
        return found;
    }

    private static MemberInfo? ReflectedMember(Type declaring, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var m in declaring.GetMembers(flags))
        {
            if (!string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (m.GetCustomAttribute<NotSerializedAttribute>() != null) continue;
            bool marked = m.GetCustomAttribute<SerializedAttribute>() != null;
            if (m is FieldInfo f && !f.IsInitOnly && (f.IsPublic || marked)) return m;
            if (m is PropertyInfo p && p.CanWrite && p.GetIndexParameters().Length == 0 &&
                ((p.SetMethod!.IsPublic) || marked)) return m;
        }
        return null;
    }

    private static Type MemberType(Member m) => m.Type;

    private static void SetValue(Member m, object target, object? value)
    {
        if (m.Level != null) m.Level.Set(target, m.Index, value);
        else if (m.Info is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m.Info!).SetValue(target, value);
    }

    /// <summary>
    /// The plain values of a template or scene file (numbers, texts, enums, vectors, colours:
    /// values nothing can change once made), converted on a worker for the member types they
    /// are set to, while the window opens; the component classes and members are looked up on
    /// the way. Building the file takes a value from here when it meets the same node for the
    /// same type, and converts it itself otherwise (the worker not done yet, or a value it could
    /// not convert: the error is then met where the file is built).
    /// </summary>
    internal sealed class PreparedValues
    {
        // published whole once the worker is done
        private volatile Dictionary<YamlNode, (Type Type, object? Value)>? values;

        /// <summary>The worker is done (tests).</summary>
        internal bool Ready => values != null;

        public bool TryGet(YamlNode node, Type type, out object? value)
        {
            var ready = values;
            if (ready != null && ready.TryGetValue(node, out var entry) && entry.Type == type)
            {
                value = entry.Value;
                return true;
            }
            value = null;
            return false;
        }

        /// <summary>Starts the work once the component classes are listed (nothing when no listing was started ahead).</summary>
        public void Begin(IEnumerable<YamlMappingNode> objects)
        {
            var types = componentTypesAhead;
            if (types == null) return;
            var roots = objects.ToList();
            types.ContinueWith(t =>
            {
                if (!t.IsCompletedSuccessfully) return;
                try
                {
                    var pass = new PreparePass(t.Result);
                    foreach (var o in roots) pass.Object(o, 0);
                    values = pass.Values;
                }
                catch (Exception e)
                {
                    // only a head start lost: the build converts everything itself
                    Log.Debug($"preparing a file's values ahead failed: {e.Message}");
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    // Walks a file as the build does; anything it cannot read is left for the build to meet.
    private sealed class PreparePass
    {
        private const int MaxDepth = 64;
        private readonly Dictionary<string, Type> types;
        public readonly Dictionary<YamlNode, (Type Type, object? Value)> Values = new(ReferenceEqualityComparer.Instance);

        public PreparePass(Dictionary<string, Type> types) => this.types = types;

        public void Object(YamlMappingNode node, int depth)
        {
            if (depth > MaxDepth) return;
            foreach (var (k, v) in node.Children)
            {
                switch ((k as YamlScalarNode)?.Value)
                {
                    case "active": Simple(typeof(bool), v); break;
                    case "position": case "rotation": case "scale": Simple(typeof(Vector3), v); break;
                    case "components":
                        if (v is YamlSequenceNode components)
                            foreach (var c in components.Children)
                                if (c is YamlMappingNode cm) Component(cm);
                        break;
                    case "children":
                        if (v is YamlSequenceNode children)
                            foreach (var c in children.Children)
                                if (c is YamlMappingNode child) Object(child, depth + 1);
                        break;
                }
            }
        }

        private void Component(YamlMappingNode node)
        {
            if (Scalar(node, "type") is not { } name || !types.TryGetValue(name, out var type)) return;
            Members(type, node, 0);
        }

        private void Members(Type type, YamlMappingNode node, int depth)
        {
            foreach (var (k, v) in node.Children)
            {
                if (k is not YamlScalarNode { Value: { } key } || key == "type") continue;
                Member? member;
                try { member = FindMember(type, key); }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException or AmbiguousMatchException) { continue; }
                if (member != null) Value(member.Type, v, depth + 1);
            }
        }

        // the branches of the build's value reading, down to its plain values
        private void Value(Type type, YamlNode node, int depth)
        {
            if (depth > MaxDepth) return;
            if (node is YamlMappingNode rm && rm.Children.Count == 1 && rm.Children.ContainsKey("ref") &&
                (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(object))) return;
            if (typeof(Asset).IsAssignableFrom(type) && node is YamlScalarNode) return;
            if (type.IsArray && node is YamlSequenceNode arr)
            {
                var et = type.GetElementType()!;
                foreach (var x in arr.Children) Value(et, x, depth + 1);
                return;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && node is YamlSequenceNode seq)
            {
                var et = type.GetGenericArguments()[0];
                foreach (var x in seq.Children) Value(et, x, depth + 1);
                return;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && node is YamlMappingNode dm)
            {
                var kt = type.GetGenericArguments()[0];
                var vt = type.GetGenericArguments()[1];
                foreach (var (k, v) in dm.Children)
                {
                    Value(kt, k, depth + 1);
                    Value(vt, v, depth + 1);
                }
                return;
            }
            if (node is YamlScalarNode || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) ||
                type == typeof(Quaternion) || type == typeof(Color) || type == typeof(RectF))
            {
                Simple(type, node);
                return;
            }
            if (node is YamlMappingNode om && (type.IsClass || (type.IsValueType && !type.IsPrimitive))) Members(type, om, depth);
        }

        private void Simple(Type type, YamlNode node)
        {
            try { Values[node] = (type, ConvertSimple(type, node)); }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidCastException or IndexOutOfRangeException or ArgumentOutOfRangeException or NullReferenceException)
            {
                // left for the build, which reports it where the file is built
            }
        }
    }
}
