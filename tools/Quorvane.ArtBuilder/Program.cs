/*
 * Runs one command and turns its outcome into the exit code: 0 for success, 1 for problems found
 * by check or an InvalidDataException raised by a command, 2 for wrong usage. A build takes each
 * atlas through Render, Pack and Compose, writes the picture and index, and then has KeyMap enter
 * the declared keys in the scene. Check reads that index back and compares its hashes with the
 * sources. AtlasDefinitions does the YAML reading for these paths and for the contact sheet.
 */
using System.Text;
using System.Text.RegularExpressions;
using Quorvane.ArtBuilder;
using SkiaSharp;
using YamlDotNet.RepresentationModel;

// Builds the game's pictures and sounds from their sources in content/art/:
//   build              rasterise every atlas of content/art/atlases.yaml, write its picture and
//                      sprite index, and set the asset keys the sources declare in the game scene
//   check              compare the built atlases with their sources; change nothing
//   contact OUT.png    a contact sheet of every sprite of every atlas, with its name
//   sounds             synthesise the sound effects and music (content/art/sounds.yaml)
// --content DIR picks another content folder (default: the repository's).
string? content = null;
var rest = new List<string>();
// The option may stand before or after the command, and the last one wins if it is repeated.
// Without a value after it, "--content" lands in rest like any other word.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else rest.Add(args[i]);
}
content ??= FindContent();
string command = rest.Count > 0 ? rest[0] : "build";
try
{
    switch (command)
    {
        case "build":
            foreach (var definition in AtlasDefinitions.Read(content)) Build(content, definition);
            SoundBuilder.BuildAll(content);
            return 0;
        case "check":
            // Check is a lazy iterator; ToList runs it here, so the problems are collected before
            // the first is printed and their count is known for the summary and exit code.
            var problems = AtlasDefinitions.Read(content).SelectMany(s => Check(content, s)).ToList();
            problems.AddRange(SoundBuilder.Check(content));
            foreach (var p in problems) Console.Error.WriteLine(p);
            Console.WriteLine(problems.Count == 0 ? "atlases and sounds match their sources" : $"{problems.Count} problem(s)");
            return problems.Count == 0 ? 0 : 1;
        case "contact":
            if (rest.Count < 2) { Console.Error.WriteLine("usage: contact OUT.png"); return 2; }
            ContactSheet.Write(content, AtlasDefinitions.Read(content), rest[1]);
            return 0;
        case "sounds":
            SoundBuilder.BuildAll(content);
            return 0;
        default:
            Console.Error.WriteLine($"unknown command \"{command}\" (build, check, contact OUT.png, sounds)");
            return 2;
    }
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}

// The order matters: Pack sets X and Y on the sprites, which Compose and WriteIndex then read.
// WriteIndex also takes the sizes from the bitmaps, so these are disposed last.
static void Build(string content, AtlasDefinition definition)
{
    var sprites = Render(content, definition);
    var (w, h) = AtlasBuilder.Pack(sprites, definition.MaxSize, definition.Name);
    using var page = AtlasBuilder.Compose(sprites, w, h);
    string outPng = Path.Combine(content, definition.Output + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(outPng)!);
    WriteIfChanged(outPng, AtlasBuilder.EncodePng(page));
    WriteIfChanged(Path.Combine(content, definition.Output + ".sheet.yaml"), Encoding.UTF8.GetBytes(AtlasBuilder.WriteIndex(definition, sprites)));
    // A shadow shares its Source with the plain sprite, so comparing names tells them apart:
    // "fish" takes Keys, "fish_shadow" takes ShadowKeys.
    var keys = sprites.SelectMany(s => (s.Name == s.Source.Name ? s.Source.Keys : s.Source.ShadowKeys).Select(k => (k, definition.Output + "/" + s.Name))).ToList();
    if (keys.Count > 0) KeyMap.Set(Path.Combine(content, "scenes", "Game.yaml"), keys);
    Console.WriteLine($"{definition.Output}: {sprites.Count} sprites, {w}×{h}");
    foreach (var s in sprites) s.Bitmap.Dispose();
}

// The caller owns the returned bitmaps. A silhouette is made from the bitmap already scaled, so it
// has the same pixel size as its sprite.
static List<PlacedSprite> Render(string content, AtlasDefinition definition)
{
    var list = new List<PlacedSprite>();
    foreach (var src in AtlasDefinitions.Sources(content, definition))
    {
        var bmp = AtlasBuilder.Rasterise(src, definition.Scale);
        list.Add(new PlacedSprite { Source = src, Name = src.Name, Bitmap = bmp });
        if (src.Shadow) list.Add(new PlacedSprite { Source = src, Name = src.Name + "_shadow", Bitmap = AtlasBuilder.Silhouette(bmp) });
    }
    return list;
}

// Rasterises nothing: it compares the hash of each SVG's bytes with the one stored in the index.
static IEnumerable<string> Check(string content, AtlasDefinition definition)
{
    string index = Path.Combine(content, definition.Output + ".sheet.yaml");
    if (!File.Exists(index)) { yield return $"{definition.Output}.sheet.yaml: missing (run the art builder)"; yield break; }
    var built = AtlasDefinitions.ReadIndex(index);
    foreach (var src in AtlasDefinitions.Sources(content, definition))
    {
        if (!built.TryGetValue(src.Name, out var entry)) yield return $"{src.ContentPath}: no sprite \"{src.Name}\" in {definition.Output} (run the art builder)";
        else if (entry.hash != src.Hash) yield return $"{src.ContentPath}: changed since {definition.Output} was built (run the art builder)";
        // Names with a source are struck off, so what remains after the loop has none. A shadow
        // entry remains too if its source does not ask for a shadow. Removing an absent name does
        // nothing.
        built.Remove(src.Name);
        if (src.Shadow) built.Remove(src.Name + "_shadow");
    }
    foreach (var name in built.Keys) yield return $"{definition.Output}: sprite \"{name}\" has no source any more (run the art builder)";
}

// Equal bytes leave the file untouched, including its modification time.
static void WriteIfChanged(string path, byte[] bytes)
{
    if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
    File.WriteAllBytes(path, bytes);
}

// Walks up from the working folder to the drive root. The marker is content/content.yaml, so a
// folder merely named "content" does not match.
static string FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "content", "content.yaml"))) return Path.Combine(dir.FullName, "content");
    throw new InvalidDataException("no content folder found above the working folder (use --content DIR)");
}

namespace Quorvane.ArtBuilder
{
    public static class AtlasDefinitions
    {
        /// <summary>The atlases of content/art/atlases.yaml, in file order.</summary>
        public static List<AtlasDefinition> Read(string content)
        {
            string file = Path.Combine(content, "art", "atlases.yaml");
            var root = LoadYaml(file);
            var list = new List<AtlasDefinition>();
            foreach (var (k, v) in root.Children)
            {
                var m = (YamlMappingNode)v;
                var definition = new AtlasDefinition { Name = ((YamlScalarNode)k).Value ?? throw new InvalidDataException("an atlas has no name") };
                // Gives null for an absent key, so the optional settings below keep the defaults
                // of AtlasDefinition.
                string? Get(string key) => m.Children.TryGetValue(key, out var n) ? ((YamlScalarNode)n).Value : null;
                definition.Output = Get("output") ?? throw new InvalidDataException($"{file}: atlas {definition.Name} needs an output");
                if (Get("scale") is { } s) definition.Scale = float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
                if (Get("pixelsPerUnit") is { } p) definition.PixelsPerUnit = float.Parse(p, System.Globalization.CultureInfo.InvariantCulture);
                if (Get("maxSize") is { } x) definition.MaxSize = int.Parse(x, System.Globalization.CultureInfo.InvariantCulture);
                list.Add(definition);
            }
            return list;
        }

        /// <summary>Every SVG below the atlas's folder, by name.</summary>
        public static List<SpriteSource> Sources(string content, AtlasDefinition definition)
        {
            string dir = Path.Combine(content, "art", definition.Name);
            if (!Directory.Exists(dir)) throw new InvalidDataException($"art/{definition.Name}: the atlas's source folder is missing");
            // The name is the relative path with forward slashes and without its 4-character
            // extension: "birds\owl.svg" becomes "birds/owl". Sorting is needed because GetFiles
            // promises no order.
            return Directory.GetFiles(dir, "*.svg", SearchOption.AllDirectories)
                .Select(f => (f, name: Path.GetRelativePath(dir, f).Replace('\\', '/')[..^4]))
                .OrderBy(x => x.name, StringComparer.Ordinal)
                .Select(x => SpriteSource.Read(x.f, x.name, "art/" + definition.Name + "/" + x.name + ".svg"))
                .ToList();
        }

        /// <summary>Sprite name → (rect, hash) of a built index.</summary>
        public static Dictionary<string, (int[] rect, string? hash)> ReadIndex(string file)
        {
            var root = LoadYaml(file);
            var result = new Dictionary<string, (int[], string?)>();
            if (!root.Children.TryGetValue("sprites", out var sprites)) return result;
            foreach (var (k, v) in ((YamlMappingNode)sprites).Children)
            {
                var m = (YamlMappingNode)v;
                var rect = ((YamlSequenceNode)m["rect"]).Children.Select(n => int.Parse(((YamlScalarNode)n).Value ?? "", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                // An entry without a hash gives null, which differs from any source hash, so Check
                // reports that sprite as changed.
                string? hash = m.Children.TryGetValue("hash", out var h) ? ((YamlScalarNode)h).Value : null;
                result[((YamlScalarNode)k).Value ?? throw new InvalidDataException("a sprite has no name")] = (rect, hash);
            }
            return result;
        }

        /// <summary>
        /// Takes the root of the first document. An empty file or another kind of root raises
        /// InvalidDataException, as a missing file does.
        /// </summary>
        public static YamlMappingNode LoadYaml(string file)
        {
            if (!File.Exists(file)) throw new InvalidDataException($"{file}: missing");
            var stream = new YamlStream();
            using (var r = new StreamReader(file)) stream.Load(r);
            return stream.Documents.Count > 0 && stream.Documents[0].RootNode is YamlMappingNode m
                ? m : throw new InvalidDataException($"{file}: not a mapping");
        }
    }

    /// <summary>Sets "key: path" lines in the asset key map of the game scene, keeping every other line.</summary>
    public static class KeyMap
    {
        /// <summary>
        /// Edits the scene as text lines instead of saving it through a YAML parser, so comments
        /// and layout outside the changed entries survive.
        /// </summary>
        public static void Set(string scene, List<(string key, string path)> pairs)
        {
            var lines = File.ReadAllLines(scene).ToList();
            int entries = lines.FindIndex(l => l.Trim() == "entries:");
            if (entries < 0) throw new InvalidDataException($"{scene}: no asset key map (\"entries:\")");
            // Entries sit two spaces deeper than their heading: "  entries:" gives an indent of
            // four.
            string indent = new string(' ', lines[entries].Length - lines[entries].TrimStart().Length + 2);
            // The end is exclusive. The block stops at the first line that is blank, less indented
            // or more deeply indented than an entry.
            int end = entries + 1;
            while (end < lines.Count && lines[end].StartsWith(indent, StringComparison.Ordinal) && lines[end].Length > indent.Length && lines[end][indent.Length] != ' ') end++;
            bool changed = false;
            foreach (var (key, path) in pairs)
            {
                // Other keys are quoted, such as "owl-2" for its hyphen or "2owl" for its leading
                // digit.
                string written = Regex.IsMatch(key, "^[A-Za-z_][A-Za-z0-9_/]*$") ? key : "\"" + key + "\"";
                string line = indent + written + ": " + path;
                int at = -1;
                for (int i = entries + 1; i < end; i++)
                {
                    string t = lines[i].TrimStart();
                    // Including the colon keeps "owl" from matching "owl_big:". Both spellings are
                    // tried, since an existing line may be quoted or bare.
                    if (t.StartsWith(key + ":", StringComparison.Ordinal) || t.StartsWith("\"" + key + "\":", StringComparison.Ordinal)) { at = i; break; }
                }
                // New lines go at the end of the block, and end moves with them, so later pairs
                // search them too. If a key occurs twice in pairs, the later path replaces the
                // earlier.
                if (at >= 0) { if (lines[at] != line) { lines[at] = line; changed = true; } }
                else { lines.Insert(end++, line); changed = true; }
            }
            // ReadAllLines dropped the line endings, so a changed scene is written with "\n"
            // throughout and one at the end.
            if (changed) File.WriteAllText(scene, string.Join("\n", lines) + "\n");
        }
    }
}
