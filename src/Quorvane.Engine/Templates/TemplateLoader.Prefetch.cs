using System.Numerics;
using System.Reflection;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Templates;

public static partial class TemplateLoader
{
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
