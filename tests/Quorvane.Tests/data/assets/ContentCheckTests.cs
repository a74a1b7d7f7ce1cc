/*
 * Cross-checks the content folder, the design tables and the source code, partly by reading them
 * as text and partly by loading assets through AssetStore. Files lists what to scan, ContentPath
 * brings paths to one form, and LoadProblem turns a failed load into a message. Most tests gather
 * their problems in a list and assert once at the end, so a single run shows them together. Only
 * the checks of key names and node names go through KnownGaps; the others accept no gap. The tests
 * read the repository around AssetStore.Root, so the built output alone is not enough to run them.
 */
using System.Text.RegularExpressions;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Media.Animation;
using Quorvane.Engine.Media.Audio;
using Quorvane.Engine.Media.Skeletal;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;

namespace Quorvane.Tests
{
    /// <summary>
    /// The content check: every asset key the key map, the code and the tables name resolves to
    /// an asset that loads; every path a template names exists; every node name the code binds
    /// ("E_", "ES_", "EG_") is in some template; every file of the content folder is used; the
    /// built atlases match their SVG sources. Each failure names the key, file or node.
    /// </summary>
    [Collection("GameStatics")]
    public class ContentCheckTests
    {
        // Starting the game once registers every asset loader (templates, skeletons, sounds).
        public ContentCheckTests() { using var game = HeadlessGame.Start(); }

        /// <summary>
        /// The parent of the content folder is taken as the repository root, so src, tools and
        /// tests must lie beside that folder.
        /// </summary>
        private static string Repo => Path.GetDirectoryName(AssetStore.Root)!;

        // Gaps known when this check was written, one per line ("key-map: KEY", "node: NAME"):
        // keys the tables or the code name for assets not built yet, and nodes of widgets not
        // built yet. A gap that is not listed fails the check; fix a gap, then drop its line.
        private static readonly HashSet<string> KnownGaps = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content-gaps.txt"))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToHashSet();

        // Table columns that name a node below a template rather than an asset key.
        private static readonly Dictionary<(string table, string column), string> NodePathColumns = new()
        {
            [("tbcashiercounter", "PrefabPath")] = "world/Cashier",
        };

        /// <summary>
        /// Builds the template and looks the path up in the live object; null means the node is
        /// there. The finally block destroys the object on either outcome, so nothing is left over
        /// for later tests.
        /// </summary>
        private static string NodeProblem(string template, string path)
        {
            var obj = TemplateLoader.Instantiate(AssetStore.LoadOrThrow<Template>(template));
            try { return obj.Transform.Find(path) == null ? $"no node \"{path}\" in {template}" : null; }
            finally { Quorvane.Engine.Core.EngineObject.Destroy(obj); }
        }

        /// <summary>
        /// Only the gap text is matched against the list; the place is there for the message. One
        /// listed gap therefore covers every place that names the same key or node.
        /// </summary>
        private static void AssertNoNewGaps(string title, IEnumerable<(string gap, string where)> found)
        {
            var fresh = found.Where(f => !KnownGaps.Contains(f.gap)).Select(f => $"{f.where}  [{f.gap}]").Distinct().ToList();
            Assert.True(fresh.Count == 0, title + ":\n" + string.Join("\n", fresh));
        }

        /// <summary>
        /// Searches all subfolders but leaves out bin and obj, so generated sources count neither
        /// as code that names an asset nor as a use of one. Each pattern is searched on its own, so
        /// a file that matched two of them would come back twice.
        /// </summary>
        private static IEnumerable<string> Files(string dir, params string[] patterns) =>
            patterns.SelectMany(p => Directory.EnumerateFiles(dir, p, SearchOption.AllDirectories))
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));

        /// <summary>
        /// Gives the form that templates and the key map use, relative to the content folder and
        /// with forward slashes, so the prefix tests on "art/" or "design/" work on every platform.
        /// </summary>
        private static string ContentPath(string full) => Path.GetRelativePath(AssetStore.Root, full).Replace('\\', '/');

        /// <summary>
        /// Copies the map out, because the game that owns it is disposed when the method returns.
        /// The check for an empty map matters: with no entries, the test that loads every key would
        /// pass without loading anything.
        /// </summary>
        private static Dictionary<string, string> KeyMap()
        {
            using var game = HeadlessGame.Start();
            var map = new Dictionary<string, string>(Global.Instance.resourcesReferenceContainer.childDict);
            Assert.NotEmpty(map);
            return map;
        }

        /// <summary>Loads whatever asset a content path names, by the kind of file it finds; null when nothing is there.</summary>
        private static string LoadProblem(string path)
        {
            // Any exception becomes the returned text, so one broken asset does not keep the rest
            // from being checked.
            try
            {
                // An atlas sprite has no file of its own, so the atlas is asked before the disk. A
                // text asset or template at the same path goes ahead of the sprite and is handled
                // below.
                if (AssetStore.FindAtlas(path) != null && !AssetStore.Exists<TextAsset>(path) && !AssetStore.Exists<Template>(path))
                    return AssetStore.LoadOrThrow<Sprite>(path) == null ? "no sprite" : null;
                string full = AssetStore.FullPath(path);
                string dir = Path.GetDirectoryName(full)!;
                // Paths usually carry no extension, so "world/Cashier" takes the first file in
                // "world" whose name starts with "Cashier."; the dot keeps "CashierDesk.yaml" from
                // matching. A missing folder gives null here, where listing it would throw.
                string file = File.Exists(full) ? full : Directory.Exists(dir)
                    ? Directory.EnumerateFiles(dir).FirstOrDefault(f => Path.GetFileName(f).StartsWith(Path.GetFileName(full) + ".", StringComparison.Ordinal))
                    : null;
                if (file == null) return "no such file or atlas sprite";
                string name = Path.GetFileName(file);
                // The compound suffixes come before plain ".yaml", because "x.skel.yaml" ends in
                // both. Templates are instantiated as well as loaded, which also brings out errors
                // in building their nodes, and are then destroyed. What no branch claims,
                // including the yaml kinds shut out of the template branch, is loaded as text
                // under the found file's full name.
                if (name.EndsWith(".sheet.yaml", StringComparison.Ordinal)) AssetStore.LoadOrThrow<SpriteSheet>(path);
                else if (name.EndsWith(".skel.yaml", StringComparison.Ordinal)) AssetStore.LoadOrThrow<SkeletonData>(path);
                else if (name.EndsWith(".timeline.yaml", StringComparison.Ordinal)) AssetStore.LoadOrThrow<TimelineAsset>(path);
                else if (name.EndsWith(".png", StringComparison.Ordinal)) AssetStore.LoadOrThrow<Sprite>(path);
                else if (name.EndsWith(".wav", StringComparison.Ordinal) || name.EndsWith(".ogg", StringComparison.Ordinal)) AssetStore.LoadOrThrow<AudioClip>(path);
                else if (name.EndsWith(".yaml", StringComparison.Ordinal) && !name.Contains(".asset.") && !name.Contains(".textsettings.") && !name.Contains(".textsprites."))
                    Quorvane.Engine.Core.EngineObject.Destroy(TemplateLoader.Instantiate(AssetStore.LoadOrThrow<Template>(path)));
                else AssetStore.LoadOrThrow<TextAsset>(ContentPath(file));
                return null;
            }
            catch (Exception e) { return e.Message; }
        }

        /// <summary>
        /// Tests the check itself: a LoadProblem that returned null for missing assets would make
        /// the other tests pass while finding nothing.
        /// </summary>
        [Theory]
        [InlineData("ui/sprites/no_such_sprite", "no_such_sprite")] // a sprite gone from its atlas
        [InlineData("world/No_Such_Template", "no such file or atlas sprite")] // a template file gone
        public void A_removed_asset_is_named_by_the_check(string path, string message) =>
            Assert.Contains(message, LoadProblem(path), StringComparison.Ordinal);

        [Fact]
        public void Every_key_of_the_key_map_loads()
        {
            var problems = KeyMap().Select(kv => (kv, p: LoadProblem(kv.Value))).Where(x => x.p != null)
                .Select(x => $"key \"{x.kv.Key}\" -> {x.kv.Value}: {x.p}").ToList();
            Assert.True(problems.Count == 0, "asset keys that do not load:\n" + string.Join("\n", problems));
        }

        /// <summary>
        /// Looks for asset keys in three places: cells of the design tables, string literals in the
        /// code, and the shared keys in ResourcesPathWrap. Each finding is stored with a "key-map:
        /// " or "node-path: " prefix, which a line in the gap list must repeat exactly to cover it.
        /// </summary>
        [Fact]
        public void Every_key_the_tables_and_the_code_name_is_in_the_key_map()
        {
            var keys = KeyMap().Keys.ToHashSet();
            var missing = new List<(string, string)>();
            // Tables: every value of a column that holds asset keys, in the tables the code looks
            // up (a table that is loaded and never looked up names nothing the game loads).
            var keyColumn = new Regex("(Path|Prefab|Sprite|Icon|Image|BGM|Sound|Particle)", RegexOptions.IgnoreCase);
            // Turns each identifier such as TbCashierCounter into "tbcashiercounter", the form the
            // table names take below. Files under data/config are left out, so a table named only
            // there does not count as looked up.
            var readTables = Files(Path.Combine(Repo, "src", "Quorvane"), "*.cs")
                .Where(f => !f.Contains(Path.Combine("data", "config"), StringComparison.Ordinal))
                .SelectMany(f => Regex.Matches(File.ReadAllText(f), @"\bTb([A-Z]\w*)").Select(m => "tb" + m.Groups[1].Value.ToLowerInvariant()))
                .ToHashSet();
            foreach (var csv in Files(Path.Combine(AssetStore.Root, "design"), "*.csv"))
            {
                // "worldconfig_tbcashiercounter.csv" becomes "tbcashiercounter", to match the
                // names gathered from the code and the keys of NodePathColumns.
                string table = Path.GetFileNameWithoutExtension(csv).Replace("worldconfig_", "", StringComparison.Ordinal);
                if (!readTables.Contains(table)) continue;
                // The first line left after dropping comments and blanks is the header. Row
                // numbers in the messages count the lines that remain, starting at 1 for the first
                // data row, so they can differ from the line numbers in the file.
                var lines = File.ReadAllLines(csv).Where(l => !l.StartsWith('#') && l.Length > 0).ToList();
                if (lines.Count < 2) continue;
                var header = lines[0].Split(',');
                var columns = Enumerable.Range(0, header.Length).Where(i => keyColumn.IsMatch(header[i])).ToList();
                for (int row = 1; row < lines.Count; row++)
                {
                    var cells = lines[row].Split(',');
                    foreach (int c in columns)
                    {
                        // A row may have fewer cells than the header; the absent ones are treated
                        // as empty.
                        if (c >= cells.Length) continue;
                        string v = cells[c].Trim().Trim('"');
                        // Empty cells and plain numbers are not keys, though the column name fits:
                        // a cell with "0" or "1.5" is passed over. The invariant culture keeps
                        // that decision the same on every machine.
                        if (v.Length == 0 || double.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _)) continue;
                        // These cells name a node inside a template, so they are looked up there
                        // and must not reach the key map test below.
                        if (NodePathColumns.TryGetValue((table, header[c]), out string holder))
                        {
                            if (NodeProblem(holder, v) is { } p) missing.Add(("node-path: " + v, $"{ContentPath(csv)} row {row} column {header[c]}: {p}"));
                            continue;
                        }
                        // A cell can list several keys, each with an optional part before "=".
                        // "a=UI_X;UI_Y" is split into "a=UI_X" and "UI_Y", which give the keys
                        // UI_X and UI_Y.
                        foreach (string key in v.Split(';', '|').Select(x => x.Contains('=') ? x.Split('=', 2)[1] : x))
                            if (key.Length > 0 && !keys.Contains(key)) missing.Add(("key-map: " + key, $"{ContentPath(csv)} row {row} column {header[c]}: \"{key}\""));
                    }
                }
            }
            // Code: string literals shaped like the game's asset keys.
            var literal = new Regex("\"((?:UI_|Prefabs/|Sprites/|Audio/|Particles/|TY_|ZP_)[A-Za-z0-9_/]+)\"");
            // The pattern must cover the literal from quote to quote, so text with a space or an
            // interpolation hole is not taken for a key.
            foreach (var cs in Files(Path.Combine(Repo, "src", "Quorvane"), "*.cs"))
                foreach (Match m in literal.Matches(File.ReadAllText(cs)))
                {
                    string v = m.Groups[1].Value;
                    if (v.EndsWith('_') || v.EndsWith('/')) continue; // a prefix the code completes
                    if (!keys.Contains(v)) missing.Add(("key-map: " + v, $"{Path.GetRelativePath(Repo, cs)}: \"{v}\""));
                }
            // Code: the shared keys of the presentation that some code uses.
            string wrap = Path.Combine(Repo, "src", "Quorvane", "presentation", "services", "ResourcesPathWrap.cs");
            // The declaring file is left out of the joined code, so only mentions elsewhere make a
            // shared key count as used.
            string code = string.Concat(Files(Path.Combine(Repo, "src", "Quorvane"), "*.cs").Where(f => f != wrap).Select(File.ReadAllText));
            // Reads only properties that return a constant text; group 1 is the property's name
            // and group 2 the key it stands for.
            foreach (Match m in Regex.Matches(File.ReadAllText(wrap), @"public static string (\w+) => ""([^""]+)"";"))
                if (code.Contains("ResourcesPathWrap." + m.Groups[1].Value, StringComparison.Ordinal) && !keys.Contains(m.Groups[2].Value))
                    missing.Add(("key-map: " + m.Groups[2].Value, $"{Path.GetRelativePath(Repo, wrap)}: {m.Groups[1].Value} \"{m.Groups[2].Value}\""));
            AssertNoNewGaps("asset keys that the key map lacks", missing);
        }

        [Fact]
        public void Every_path_a_template_names_exists()
        {
            // Finds members such as "sprite: ui/sprites/ok" and yields the kind and the path. The
            // path must contain a slash, so a bare name is not checked, and the kind must follow a
            // space, comma, brace or the line's start, so a longer word that merely ends in
            // "sprite" is not matched.
            var member = new Regex(@"(?:^|[\s{,])(sprite|template|clip|skeletonData|atlas|texture):\s*""?([A-Za-z0-9_./\u4e00-\u9fff-]+/[^""\s,}]+)""?");
            var problems = new List<string>();
            foreach (var yaml in Files(AssetStore.Root, "*.yaml"))
            {
                string rel = ContentPath(yaml);
                // The art folder holds the sources of the atlases, which have their own test.
                if (rel.StartsWith("art/", StringComparison.Ordinal)) continue;
                int n = 0;
                foreach (var line in File.ReadLines(yaml))
                {
                    // Counted before comment lines are skipped, so the number in the message is
                    // the real line in the file.
                    n++;
                    if (line.TrimStart().StartsWith('#')) continue;
                    foreach (Match m in member.Matches(line))
                    {
                        string kind = m.Groups[1].Value, path = m.Groups[2].Value;
                        // Each kind is looked up as its own asset type, so a path that exists only
                        // as another type still fails. A texture falls to the last arm and must
                        // name an existing file, extension included.
                        bool ok = kind switch
                        {
                            "sprite" => AssetStore.Exists<Sprite>(path),
                            "template" => AssetStore.Exists<Template>(path),
                            "clip" => AssetStore.Exists<AudioClip>(path),
                            "skeletonData" => AssetStore.Exists<SkeletonData>(path),
                            "atlas" => AssetStore.Exists<SpriteSheet>(path),
                            _ => File.Exists(AssetStore.FullPath(path)),
                        };
                        if (!ok) problems.Add($"{rel}:{n}: {kind} \"{path}\" does not exist");
                    }
                }
            }
            // what content.yaml has the window read ahead at start
            foreach (var p in Quorvane.Engine.Hosting.Engine.Settings.Preload)
                if (!AssetPath.IsSafe(p) || !File.Exists(AssetStore.FullPath(p))) problems.Add($"content.yaml: preload \"{p}\" does not exist");
            // The rich-text sprites and the skeletons' parts load with their files.
            foreach (var skel in Files(AssetStore.Root, "*.skel.yaml"))
            {
                // Asset paths leave out the suffix, so "x/fish.skel.yaml" is loaded as "x/fish".
                string p = LoadProblem(ContentPath(skel)[..^".skel.yaml".Length]);
                if (p != null) problems.Add($"{ContentPath(skel)}: {p}");
            }
            Assert.True(problems.Count == 0, "paths that name nothing:\n" + string.Join("\n", problems));
        }

        /// <summary>
        /// Compares names only: a node counts as present when any template has it, even if that is
        /// not the template the code binds against.
        /// </summary>
        [Fact]
        public void Every_node_name_the_code_binds_is_in_a_template()
        {
            var names = new HashSet<string>();
            // Takes the name that closes a line, with or without quotes, and allows one comma or
            // closing brace after it. A name followed by further members on the same line is not
            // picked up.
            var nameLine = new Regex(@"name:\s*""?([^""\n]+?)""?\s*[,}]?\s*$");
            foreach (var yaml in Files(AssetStore.Root, "*.yaml"))
                foreach (var line in File.ReadLines(yaml))
                    if (nameLine.Match(line) is { Success: true } m) names.Add(m.Groups[1].Value.Trim());
            // Matches whole literals only, so the text between the quotes must be the node name
            // and nothing more.
            var bound = new Regex("\"((?:E|ES|EG)_[A-Za-z0-9_]+)\"");
            var missing = new List<(string, string)>();
            // ResourcesPathWrap holds asset keys (widget templates), checked against the key map
            foreach (var cs in Files(Path.Combine(Repo, "src", "Quorvane"), "*.cs").Where(f => !f.EndsWith("ResourcesPathWrap.cs", StringComparison.Ordinal)))
                foreach (Match m in bound.Matches(File.ReadAllText(cs)))
                {
                    string v = m.Groups[1].Value;
                    // A literal that ends in an underscore is only the start of a name, so it
                    // cannot be compared with the full names.
                    if (v.EndsWith('_') || names.Contains(v)) continue;
                    missing.Add(("node: " + v, $"{Path.GetRelativePath(Repo, cs)}: node \"{v}\""));
                }
            AssertNoNewGaps("nodes the code binds that no template has", missing);
        }

        /// <summary>
        /// A file counts as used when its path, with or without its extension, appears anywhere in
        /// the joined text. That is a plain text search, so a mention in a code comment is enough.
        /// </summary>
        [Fact]
        public void Every_file_of_the_content_folder_is_used()
        {
            // What can name a file: the content's own texts, the code, the tools and the tests.
            var corpus = new System.Text.StringBuilder();
            // The newline after each file keeps the end of one and the start of the next from
            // joining into a path that neither contains.
            foreach (var f in Files(AssetStore.Root, "*.yaml", "*.csv", "*.json"))
                if (!ContentPath(f).StartsWith("art/", StringComparison.Ordinal)) corpus.Append(File.ReadAllText(f)).Append('\n');
            foreach (var dir in new[] { "src", "tools", "tests" })
                foreach (var f in Files(Path.Combine(Repo, dir), "*.cs")) corpus.Append(File.ReadAllText(f)).Append('\n');
            string text = corpus.ToString();
            var unused = new List<string>();
            foreach (var full in Files(AssetStore.Root, "*"))
            {
                string rel = ContentPath(full);
                string name = Path.GetFileName(rel);
                if (name.EndsWith(".md", StringComparison.Ordinal) || rel == "content.yaml") continue;
                if (rel.StartsWith("art/", StringComparison.Ordinal)) continue; // sources: the atlas check below covers them
                if (rel.StartsWith("Configs/", StringComparison.Ordinal) || rel.StartsWith("design/", StringComparison.Ordinal)) continue; // tables: the table builder's check covers them
                string stem = rel;
                // Compound suffixes stand before ".yaml" and the loop stops at the first cut, so
                // "ui/x.sheet.yaml" becomes "ui/x" and not "ui/x.sheet".
                foreach (var ext in new[] { ".sheet.yaml", ".skel.yaml", ".timeline.yaml", ".textsettings.yaml", ".textsprites.yaml", ".asset.yaml", ".font.yaml", ".yaml", ".png", ".wav", ".ogg", ".bytes" })
                    if (stem.EndsWith(ext, StringComparison.Ordinal)) { stem = stem[..^ext.Length]; break; }
                if (rel.StartsWith("scenes/", StringComparison.Ordinal)) continue; // scenes start by name (--scene NAME)
                bool used = text.Contains(stem) || text.Contains(rel);
                if (!used) unused.Add(rel);
            }
            Assert.True(unused.Count == 0, "content files that nothing names:\n" + string.Join("\n", unused));
        }

        /// <summary>
        /// Compares art/atlases.yaml, the SVG files and each built index with one another. It finds
        /// atlases never built or built at another scale, sources that are new or changed, and
        /// sprites whose source is gone.
        /// </summary>
        [Fact]
        public void Built_atlases_match_their_sources()
        {
            var problems = new List<string>();
            string art = Path.Combine(AssetStore.Root, "art");
            var atlases = File.ReadAllLines(Path.Combine(art, "atlases.yaml"));
            var atlasRows = new List<(string name, string output, string scale)>();
            string current = null, output = null, scale = "1";
            // An atlas is stored only when the next unindented line is reached, so the added
            // "end:" line closes the last one. Without it, the last atlas would go unchecked.
            foreach (var line in atlases.Append("end:"))
            {
                if (line.StartsWith('#') || line.Trim().Length == 0) continue;
                if (!line.StartsWith(' '))
                {
                    if (current != null) atlasRows.Add((current, output, scale));
                    // Output and scale are set back for each atlas, so one that gives no scale
                    // gets "1" and does not inherit the value of the atlas before it.
                    current = line.TrimEnd(':'); output = null; scale = "1";
                }
                else if (line.Trim().StartsWith("output:", StringComparison.Ordinal)) output = line.Split(':', 2)[1].Trim();
                else if (line.Trim().StartsWith("scale:", StringComparison.Ordinal)) scale = line.Split(':', 2)[1].Trim();
            }
            foreach (var (name, outPath, sc) in atlasRows)
            {
                string index = AssetStore.FullPath(outPath + ".sheet.yaml");
                // With no index there is nothing to compare, so the remaining checks for this
                // atlas are skipped.
                if (!File.Exists(index)) { problems.Add($"{outPath}.sheet.yaml: missing; run the art builder"); continue; }
                string indexText = File.ReadAllText(index);
                // The line breaks on both sides make this a whole-line match, so an expected scale
                // of 1 does not accept "scale: 10".
                if (!indexText.Contains($"\nscale: {sc}\n")) problems.Add($"{outPath}: built at another scale than art/atlases.yaml says ({sc}); run the art builder");
                // Reads index lines indented by two spaces, such as "  fish: {..., source:
                // art/a/fish.svg, hash: 00ff}", into a map from sprite name to source and hash.
                // The source and hash must be the last two members of the line.
                var entries = Regex.Matches(indexText, @"^  ""?([^"":]+)""?: \{.*source: ([^,]+), hash: ([0-9a-f]+)\}", RegexOptions.Multiline)
                    .ToDictionary(m => m.Groups[1].Value, m => (source: m.Groups[2].Value, hash: m.Groups[3].Value));
                var sources = Files(Path.Combine(art, name), "*.svg").ToList();
                foreach (var svg in sources)
                {
                    // The path below the atlas folder, without ".svg", is the sprite's name:
                    // art/NAME/icons/star.svg is looked up as "icons/star".
                    string sprite = Path.GetRelativePath(Path.Combine(art, name), svg).Replace('\\', '/')[..^4];
                    // The index keeps the first 16 hexadecimal digits of the SHA-256 in lower
                    // case, so the fresh hash is cut and lowered the same way before the two are
                    // compared.
                    string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(svg)))[..16].ToLowerInvariant();
                    if (!entries.TryGetValue(sprite, out var e)) problems.Add($"art/{name}/{sprite}.svg: no sprite \"{sprite}\" in {outPath}; run the art builder");
                    else if (e.hash != hash) problems.Add($"art/{name}/{sprite}.svg: changed since {outPath} was built; run the art builder");
                }
                // The reverse direction: sprites still in the index whose source file is gone. The
                // source path is relative to the content folder, not to the atlas's own.
                foreach (var (sprite, e) in entries)
                    if (!File.Exists(Path.Combine(AssetStore.Root, e.source)))
                        problems.Add($"{outPath}: sprite \"{sprite}\" has no source any more ({e.source}); run the art builder");
                // Loading one sprite shows that the built atlas opens and not just that its index
                // text agrees. This needs at least one entry in the index, since First throws on
                // an empty map.
                if (LoadProblem(outPath + "/" + entries.Keys.First()) is { } p) problems.Add($"{outPath}: {p}");
            }
            Assert.True(problems.Count == 0, "atlases out of date:\n" + string.Join("\n", problems));
        }
    }
}
