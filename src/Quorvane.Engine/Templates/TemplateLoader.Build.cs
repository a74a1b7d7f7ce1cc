/*
 * Turns parsed YAML object nodes into a live tree of scene objects in two phases. CreateObject
 * recurses through the nodes, creating objects and components and setting plain values, and hands
 * nodes with a "template" key to CreateNested, which builds the other file through CreateObject
 * again. What needs the finished tree is only recorded on the way: references in refs, "set"
 * blocks in overrides. Finish must run afterwards, because it applies those records and lets the
 * objects awake. Errors carry the file and node that caused them, so the current file is tracked
 * as nesting changes.
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Templates;

public static partial class TemplateLoader
{
    /// <summary>
    /// A reference met while reading values. It waits here because its target may stand further
    /// down the file and not exist yet.
    /// </summary>
    private sealed class PendingRef
    {
        public required Type Wanted;
        public required string Path;
        public required YamlNode Node;
        /// <summary>
        /// Where the path starts: "." means this object, and other paths are searched below it.
        /// </summary>
        public required SceneObject Root;
        /// <summary>
        /// Kept per reference, since currentFile has moved on by the time Finish can report a
        /// missing target.
        /// </summary>
        public required string File;
        public required Action<object> Assign;
    }

    private sealed partial class Build
    {
        /// <summary>
        /// The outermost file, fixed for the whole build, while currentFile follows the nested
        /// template being read.
        /// </summary>
        private readonly string file;
        /// <summary>
        /// Objects of nested templates are included, so Finish can release every suspended object
        /// in one pass.
        /// </summary>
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

        /// <summary>
        /// Reads a value that belongs to no tree. Nothing here would ever resolve a pending
        /// reference, so one left in refs is an error rather than a member silently left unset.
        /// </summary>
        public object? ReadStandalone(Type type, YamlMappingNode node)
        {
            var v = ConvertValue(type, node, null, _ => throw new TemplateException(currentFile, node, "references are not allowed here"));
            if (refs.Count > 0) throw new TemplateException(currentFile, refs[0].Node, "references are not allowed here");
            return v;
        }

        /// <summary>
        /// A null fileRoot means the node is the top of its file, and the new object becomes the
        /// root its references start from. Children receive that root unchanged.
        /// </summary>
        public SceneObject CreateObject(YamlMappingNode node, Transform? parent, SceneObject? fileRoot)
        {
            if (node.Children.TryGetValue("template", out var tplNode))
                return CreateNested(node, tplNode, parent);

            string name = Scalar(node, "name") ?? "Object";
            var components = node.Children.TryGetValue("components", out var c) ? c as YamlSequenceNode : null;
            Transform? transform = null;
            YamlMappingNode? transformNode = null;
            // The transform is found in a first pass, wherever it stands in the list, because the
            // SceneObject constructor needs it. If several are listed the last one is used, and
            // the second pass skips them all.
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
            // Set before any component is added, so that none awakes with its settings or
            // references still missing; Finish clears it.
            obj.SuspendAwake = true;
            created.Add(obj);
            if (parent != null) obj.Transform.SetParent(parent, false);
            var root = fileRoot ?? obj;
            if (fileRoot == null && currentRoot == null) currentRoot = obj;
            if (sceneMode && parent == null && fileRoot == null) sceneRoots.Add(obj);

            // Runs before the transform's own members, so with both "position" here and
            // LocalPosition in a listed transform, the latter stands.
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

        /// <summary>
        /// Compares without the extension and by exact case: "ui/menu.yaml" equals "ui/menu" but
        /// not "UI/menu". A null on either side is no match.
        /// </summary>
        private static bool SameFile(string a, string b) =>
            a != null && b != null && string.Equals(Path.ChangeExtension(a, null), Path.ChangeExtension(b, null), StringComparison.Ordinal);

        private SceneObject CreateNested(YamlMappingNode node, YamlNode tplNode, Transform? parent)
        {
            string path = YamlText.Of(tplNode);
            Template tpl;
            // Only a missing file or a bad path is reported at the "template" line; other
            // failures, such as errors inside the nested file, pass through as they are.
            try { tpl = AssetStore.LoadOrThrow<Template>(path); }
            catch (Exception e) when (e is FileNotFoundException or ArgumentException)
            {
                throw new TemplateException(currentFile, tplNode, $"nested template: {e.Message}");
            }
            // Checks the outermost file and the chain now open. With A including B and B including
            // A, the second A matches file. Using B twice side by side is allowed, because each
            // entry is removed when its build ends.
            if (SameFile(tpl.File, file) || nesting.Exists(f => SameFile(f, tpl.File)))
                throw new TemplateException(currentFile, tplNode, $"nested template \"{path}\" includes itself");
            var savedRoot = currentRoot;
            var savedFile = currentFile;
            var savedPrepared = prepared;
            // The nested file is read with its own root, file name and prepared values; the outer
            // ones are put back afterwards.
            currentRoot = null;
            currentFile = tpl.File;
            prepared = tpl.Prepared;
            bool savedScene = sceneMode;
            // Off during the nested build so CreateObject does not list the template's top object
            // as a scene root; it is added once below, after the flag is restored.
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
            // The including node's settings come after the template's own, so a "position" here
            // replaces the one authored in the template.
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
            // Inner templates have added their entries by now, so an outer file's override runs
            // later and wins when both set the same plain value.
            if (node.Children.TryGetValue("set", out var set))
                overrides.Add((obj, currentFile, (YamlMappingNode)set));
            return obj;
        }

        /// <summary>
        /// Keys apply in file order. One that is not listed throws, so a misspelt key is reported
        /// instead of ignored.
        /// </summary>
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
                // Already used by ResolveType to choose the class. The test is case-sensitive,
                // while members are found in any case, so a member called Type can still be set by
                // writing "Type".
                if (key == "type") continue;
                SetMember(target, key, v, root, k);
            }
        }

        /// <summary>
        /// Shared by the component settings and the overrides in Finish, so both accept the same
        /// values, references included.
        /// </summary>
        private void SetMember(object target, string key, YamlNode value, SceneObject root, YamlNode keyNode)
        {
            var member = FindMember(target.GetType(), key)
                ?? throw new TemplateException(currentFile, keyNode, $"{target.GetType().Name} has no settable member \"{key}\"");
            var type = MemberType(member);
            object? v = ConvertValue(type, value, root, x => SetValue(member, target, x));
            // A Deferred result only marks a reference that was queued; the callback passed above
            // writes the real object once Finish has found it.
            if (v is not Deferred) SetValue(member, target, v);
        }

        /// <summary>
        /// The order matters: overrides first, since they can queue further references, then
        /// references, then waking, so components awake with everything set.
        /// </summary>
        public void Finish(IReadOnlyList<SceneObject> roots, bool scene)
        {
            foreach (var (root, f, set) in overrides)
            {
                foreach (var (k, v) in set.Children)
                {
                    string key = YamlText.Of(k);
                    int colon = key.LastIndexOf(':');
                    int dot = key.LastIndexOf('.');
                    // For "Arm/Hand:Light.Color" the colon is at 8 and the last dot at 14, giving
                    // "Arm/Hand", "Light" and "Color". Taking the last dot lets the component be a
                    // full name with its namespace. A dot only before the colon is rejected.
                    if (colon < 0 || dot < colon) throw new TemplateException(f, k, $"an override is \"path:Component.Member\", not \"{key}\"");
                    string path = key[..colon], compName = key[(colon + 1)..dot], member = key[(dot + 1)..];
                    var t = path is "" or "." ? root.Transform : root.Transform.Find(path)
                        ?? throw new TemplateException(f, k, $"override path \"{path}\" not found below \"{root.Name}\"");
                    var ctype = FindComponentType(compName) ?? throw new TemplateException(f, k, $"unknown component type \"{compName}\"");
                    var comp = t.SceneObject.GetComponent(ctype) ?? throw new TemplateException(f, k, $"\"{path}\" has no {compName}");
                    // Errors while converting the value must name the file that wrote the
                    // override.
                    currentFile = f;
                    SetMember(comp, member, v, root, k);
                }
            }
            foreach (var r in refs)
            {
                SceneObject? found;
                // In a scene, a reference from a parentless root first looks among the scene's top
                // objects: "/Player/Hand" finds "Player", then "Hand" below it. If that fails, it
                // searches below its own root. A leading "./" skips the scene lookup. With
                // duplicate top names, the first in roots is taken.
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
                // A member typed as object or EngineObject gets the scene object itself, not one
                // of its components.
                if (r.Wanted == typeof(SceneObject) || r.Wanted == typeof(object) || r.Wanted == typeof(EngineObject)) value = found;
                else if (typeof(Transform).IsAssignableFrom(r.Wanted))
                    value = r.Wanted.IsInstanceOfType(found.Transform) ? found.Transform : throw new TemplateException(r.File, r.Node, $"\"{r.Path}\" has no {r.Wanted.Name}");
                else value = found.GetComponent(r.Wanted) ?? throw new TemplateException(r.File, r.Node, $"\"{r.Path}\" has no {r.Wanted.Name}");
                r.Assign(value);
            }
            // Cleared on all objects before the first tree wakes, so no object is still suspended
            // when its turn comes.
            foreach (var o in created) o.SuspendAwake = false;
            // Wake the trees top-down (awake then enable for every active object).
            foreach (var r in roots) r.RefreshActivationRecursive();
        }
    }
}
