using YamlDotNet.RepresentationModel;

namespace Quorvane.TableBuilder;

/// <summary>
/// Checks the design data against the content it names: every world's template (found through
/// the asset key map of the game scene) holds the nodes its views bind, a line node for each of
/// its lines and a spot node for each of its producers, an appearance for every reset count a
/// spot can reach, and, in the first world, a customer route to and from every spot; and every
/// asset a table row names for the game to load is a key of the map.
/// </summary>
public static class Content
{
    public const string SceneFile = "scenes/Game.yaml";

    /// <summary>A node of a template with nested templates expanded (names and children only).</summary>
    public sealed class Node
    {
        public string? Name;
        public readonly List<Node> Children = new();

        public Node? Find(string path)
        {
            Node? n = this;
            foreach (var part in path.Split('/'))
            {
                n = n.Children.FirstOrDefault(c => c.Name == part);
                if (n == null) return null;
            }
            return n;
        }
    }

    /// <summary>Runs the checks with content files read through <paramref name="read"/> (a path below content/, or null when missing).</summary>
    public static void Check(DesignSet set, Func<string, string?> read)
    {
        if (set.Errors.Count > 0) return;
        var keys = KeyMap(set, read);
        if (keys == null) return;
        Assets(set, keys);
        var cache = new Dictionary<string, Node>();
        var lines = set.Tables["tbproductionline"].Rows;
        var producers = set.Tables["tbproducer"].Rows;
        int firstWorld = Rules.I(set.Tables["tbcommonconfig"].Rows[0], "FirstWorldId");
        foreach (var w in set.Tables["worldconfig_tbworld"].Rows)
        {
            int wid = Rules.I(w, "Id");
            string key = (string)w.Value["PrefabPath"];
            void Error(string message) => set.Errors.Add(new BuildError(set.Tables["worldconfig_tbworld"].SourceFile, w.Row, w.LineOf("PrefabPath"), "PrefabPath", message));
            if (!keys.TryGetValue(key, out var path))
            {
                Error($"\"{key}\" is not in the asset key map of {SceneFile}");
                continue;
            }
            Node? root;
            try { root = Load(path, read, cache, new HashSet<string>()); }
            catch (FormatException e) { Error(e.Message); continue; }
            if (root == null) { Error($"\"{key}\" maps to {path}, which has no template file"); continue; }
            string where = $"the template {path}.yaml of world {wid}";
            foreach (var node in new[] { "人群", "人群/路线", "收银", "手动钓鱼", "环境", "3DCanvas", "3DCanvas/ES_UnlockFirstChild", "生产线" })
                if (root.Find(node) == null) Error($"{where} has no node \"{node}\"");
            foreach (var line in lines.Where(l => Rules.I(l, "WorldId") == wid))
            {
                int lid = Rules.I(line, "Id");
                Node? ln = root.Find($"生产线/ShengChanXian{lid}");
                if (ln == null) { Error($"{where} has no node \"生产线/ShengChanXian{lid}\" for line {lid}"); continue; }
                foreach (var node in new[] { "未解锁", "已解锁/生产者", "可用等待中", "3DCanvas/ES_ProductionLineUnlockInfo", "3DCanvas/ES_ProductionLineAvailableInfo" })
                    if (ln.Find(node) == null) Error($"{where}: line {lid} has no node \"{node}\"");
                foreach (var p in producers.Where(p => Rules.I(p, "ProductionLineId") == lid))
                {
                    int pid = Rules.I(p, "Id");
                    Node? pn = ln.Find($"已解锁/生产者/ShengChanZhe{pid}");
                    if (pn == null) { Error($"{where}: line {lid} has no spot \"ShengChanZhe{pid}\" for producer {pid}"); continue; }
                    foreach (var node in new[] { "未解锁", "已解锁/操作员位置", "已解锁/离开位置", "已解锁/飞鱼点", "已解锁/升级外观", "可用等待中",
                                                 "3DCanvas/已解锁/升级信息位置", "3DCanvas/已解锁/打开升级界面按钮", "3DCanvas/ES_ProducerUnlockInfo" })
                        if (pn.Find(node) == null) Error($"{where}: spot {pid} has no node \"{node}\"");
                    // one appearance per reset count (the view keeps the old look at 4 resets)
                    int looks = pn.Find("已解锁/升级外观")?.Children.Count ?? 0;
                    for (int r = 0; r <= Rules.I(p, "MaxReset"); r++)
                        if (r != 4 && r >= looks)
                        {
                            Error($"{where}: spot {pid} has {looks} looks under \"已解锁/升级外观\", none for its reset count {r}");
                            break;
                        }
                    if (wid == firstWorld) Routes(root.Find("人群/路线"), p, pid, where, Error);
                }
            }
        }
    }

    /// <summary>Asset keys the game loads from table rows: the table file and its fields.</summary>
    public static readonly (string Table, string[] Fields)[] AssetFields =
    {
        ("tbitem", new[] { "PrefabPath", "SpritePath", "SpriteShadowPath" }),   // a caught fish on the floor and in the windows
        ("tbresearchitem", new[] { "IconPath" }),
        ("worldconfig_tbworld", new[] { "ESIcon", "UIBigImage" }),
        ("tbsidebarinformation", new[] { "SpritePath" }),
        ("tbprop", new[] { "Icon" }),
    };

    // a key the map lacks only fails when the game comes to load it, in the middle of play
    private static void Assets(DesignSet set, Dictionary<string, string> keys)
    {
        foreach (var (table, fields) in AssetFields)
        {
            if (!set.Tables.TryGetValue(table, out var data)) continue;
            foreach (var row in data.Rows)
            foreach (var field in fields)
                if (row.Value[field] is string key && key.Length > 0 && !keys.ContainsKey(key))
                    set.Errors.Add(new BuildError(data.SourceFile, row.Row, row.LineOf(field), field, $"\"{key}\" is not in the asset key map of {SceneFile}"));
        }
    }

    // customers walk from start 0 to the spot's route key (its floor) and from there out under end 11
    public const int ExitRouteEnd = 11;

    private static void Routes(Node? routes, RowData p, int pid, string where, Action<string> error)
    {
        if (routes == null) return;
        int key = Rules.I(p, "Floor");
        Node? Route(int start, int end) =>
            start < routes.Children.Count && end < routes.Children[start].Children.Count ? routes.Children[start].Children[end] : null;
        if (Route(0, key) is not { Children.Count: > 0 })
            error($"{where}: no customer route to spot {pid} (start 0, end {key})");
        if (Route(key, ExitRouteEnd) is not { Children.Count: > 0 })
            error($"{where}: no customer route out of spot {pid} (start {key}, end {ExitRouteEnd})");
    }

    /// <summary>The asset key map: key -> path below content/, from the game scene's key map component.</summary>
    private static Dictionary<string, string>? KeyMap(DesignSet set, Func<string, string?> read)
    {
        string? text = read(SceneFile);
        if (text == null)
        {
            set.Errors.Add(new BuildError(SceneFile, 0, 0, null, "the game scene is missing: the world templates cannot be checked"));
            return null;
        }
        var stream = new YamlStream();
        stream.Load(new StringReader(text));
        var map = new Dictionary<string, string>();
        foreach (var node in All(stream.Documents[0].RootNode))
            if (node is YamlMappingNode m && Scalar(m, "type") == "ResourcesReferenceContainer"
                && m.Children.TryGetValue("childDict", out var dict) && dict is YamlMappingNode d
                && d.Children.TryGetValue("entries", out var entries) && entries is YamlMappingNode e)
                foreach (var (k, v) in e.Children)
                    map[((YamlScalarNode)k).Value ?? ""] = ((YamlScalarNode)v).Value ?? "";
        return map;
    }

    private static IEnumerable<YamlNode> All(YamlNode node)
    {
        yield return node;
        IEnumerable<YamlNode> kids = node switch
        {
            YamlMappingNode m => m.Children.Values,
            YamlSequenceNode s => s.Children,
            _ => Array.Empty<YamlNode>(),
        };
        foreach (var k in kids)
            foreach (var n in All(k)) yield return n;
    }

    private static string? Scalar(YamlMappingNode m, string key) =>
        m.Children.TryGetValue(key, out var v) && v is YamlScalarNode s ? s.Value : null;

    /// <summary>Reads a template (path without ".yaml") with its nested templates; null when the file is missing.</summary>
    public static Node? Load(string path, Func<string, string?> read, Dictionary<string, Node> cache, HashSet<string> open)
    {
        if (cache.TryGetValue(path, out var done)) return done;
        string? text = read(path + ".yaml");
        if (text == null) return null;
        if (!open.Add(path)) throw new FormatException($"the template {path}.yaml nests itself");
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlDotNet.Core.YamlException e) { throw new FormatException($"{path}.yaml: line {e.Start.Line}: {e.Message}"); }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new FormatException($"{path}.yaml is not a template (a mapping with a name and children)");
        var node = Read(root, path, read, cache, open);
        open.Remove(path);
        return cache[path] = node;
    }

    private static Node Read(YamlMappingNode m, string file, Func<string, string?> read, Dictionary<string, Node> cache, HashSet<string> open)
    {
        var node = new Node { Name = Scalar(m, "name") };
        string? nested = Scalar(m, "template");
        if (nested != null)
        {
            var inner = Load(nested, read, cache, open) ?? throw new FormatException($"{file}.yaml nests \"{nested}\", which has no template file");
            node.Name ??= inner.Name;
            node.Children.AddRange(inner.Children);
        }
        if (m.Children.TryGetValue("children", out var kids) && kids is YamlSequenceNode seq)
            foreach (var k in seq.Children.OfType<YamlMappingNode>())
                node.Children.Add(Read(k, file, read, cache, open));
        return node;
    }
}
