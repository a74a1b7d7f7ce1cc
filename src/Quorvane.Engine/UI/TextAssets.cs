using Quorvane.Engine.Templates;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.UI;

/// <summary>
/// A font for interface text: a list of faces, the first one found is the main face and the
/// others fill in glyphs it lacks. Written as a ".font.yaml" file:
/// <code>
/// faces:
///   - file: fonts/Extra.otf                                    # inside the content folder
///   - system: /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
///     family: Noto Sans CJK SC                                 # a face of a collection
///   - system: /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
/// </code>
/// Faces are read when first needed; a font none of whose faces exists logs one error and draws nothing.
/// </summary>
public sealed class Font : Asset
{
    public sealed class FaceSource
    {
        public string? Path;
        public string? Family;
        public int Index;
        internal FontFace? Loaded;
        internal bool Tried;

        public bool Exists => File.Exists(Path);

        internal FontFace? Get()
        {
            if (Tried) return Loaded;
            Tried = true;
            if (!File.Exists(Path)) return null;
            try { Loaded = FontFace.Load(Path, Family, Index); }
            catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException)
            {
                Log.Error($"font face {Path} cannot be read: {e.Message}");
            }
            return Loaded;
        }
    }

    private bool reported;

    public List<FaceSource> Faces { get; } = new();

    public Font(string? name = null) => Name = name;

    /// <summary>A font of one face (tests, tools).</summary>
    public static Font FromFace(FontFace face, string? name = null)
    {
        var f = new Font(name);
        f.Faces.Add(new FaceSource { Path = face.Source, Loaded = face, Tried = true });
        return f;
    }

    /// <summary>The faces that can be read, main face first.</summary>
    public IEnumerable<FontFace> LoadedFaces
    {
        get
        {
            bool any = false;
            foreach (var s in Faces)
            {
                var face = s.Get();
                if (face == null) continue;
                any = true;
                yield return face;
            }
            if (!any && !reported)
            {
                reported = true;
                Log.Error($"font {Name}: none of its faces is installed ({string.Join(", ", Faces.Select(f => f.Path))}); on Debian install fonts-noto-cjk");
            }
        }
    }

    /// <summary>The first face that can be read (asked for at every draw: no enumerator is made).</summary>
    public FontFace? MainFace
    {
        get
        {
            foreach (var s in Faces)
                if (s.Get() is { } face) return face;
            foreach (var _ in LoadedFaces) { } // none: reported once
            return null;
        }
    }

    internal static Font Read(AssetStore.AssetFile file)
    {
        var map = TextAssetYaml.Read(file.FullPath);
        var font = new Font(file.Name);
        if (map.Children.TryGetValue("faces", out var faces) && faces is YamlSequenceNode list)
            foreach (var n in list.Children.OfType<YamlMappingNode>())
            {
                string? Str(string k) => n.Children.TryGetValue(k, out var v) ? YamlText.Of(v) : null;
                string? path = Str("file") is { } rel ? AssetStore.FullPath(rel) : Str("system");
                if (path == null) throw new InvalidDataException($"{file.Path}: a face needs \"file\" or \"system\"");
                font.Faces.Add(new FaceSource { Path = path, Family = Str("family"), Index = int.TryParse(Str("index"), out int i) ? i : 0 });
            }
        if (font.Faces.Count == 0) throw new InvalidDataException($"{file.Path}: a font lists its \"faces\"");
        return font;
    }
}

/// <summary>
/// The sprites that rich text shows for its sprite tags, by tag name. Written as a
/// ".textsprites.yaml" file: <c>sprites:</c> tag name → sprite path (or "sheet path#sprite name").
/// </summary>
public sealed class TextSpriteAsset : Asset
{
    public Dictionary<string, Sprite> Sprites { get; } = new();

    public Sprite? Get(string? name) => name != null && Sprites.TryGetValue(name, out var s) ? s : null;

    internal static TextSpriteAsset Read(AssetStore.AssetFile file)
    {
        var map = TextAssetYaml.Read(file.FullPath);
        var asset = new TextSpriteAsset();
        if (map.Children.TryGetValue("sprites", out var sprites) && sprites is YamlMappingNode sm)
            foreach (var (k, v) in sm.Children)
            {
                string name = YamlText.Of(k), path = YamlText.Of(v);
                Sprite? sprite;
                int hash = path.IndexOf('#');
                if (hash >= 0) sprite = AssetStore.Load<SpriteSheet>(path[..hash])?.Get(path[(hash + 1)..]);
                else sprite = AssetStore.Load<Sprite>(path);
                if (sprite == null) Log.Error($"{file.Path}: sprite \"{path}\" for <sprite name={name}> not found");
                else asset.Sprites[name] = sprite;
            }
        return asset;
    }
}

/// <summary>
/// The text renderer's settings: the default font, the default sprite asset for sprite tags
/// and the default size. The game installs one at start-up (<see cref="Install"/>); until then
/// the one at <see cref="DefaultPath"/> is used, if the content has it.
/// Written as a ".textsettings.yaml" file with <c>font</c>, <c>spriteAsset</c> and <c>fontSize</c>.
/// </summary>
public sealed class TextSettings : Asset
{
    public const string DefaultPath = "ui/TextSettings";
    private static TextSettings? active;
    private static bool triedDefault;

    public Font? Font { get; set; }
    public TextSpriteAsset? SpriteAsset { get; set; }
    public float FontSize { get; set; } = 36;

    /// <summary>The settings in force.</summary>
    public static TextSettings Active
    {
        get
        {
            if (active != null) return active;
            if (!triedDefault)
            {
                triedDefault = true;
                try
                {
                    if (AssetStore.Exists<TextSettings>(DefaultPath)) active = AssetStore.Load<TextSettings>(DefaultPath);
                }
                catch (DirectoryNotFoundException) { }
            }
            return active ??= new TextSettings();
        }
    }

    /// <summary>Makes these settings the renderer's (null: back to the content default).</summary>
    public static void Install(TextSettings? settings)
    {
        active = settings;
        triedDefault = settings != null;
        RichText.InvalidateAll();
    }

    internal static TextSettings Read(AssetStore.AssetFile file)
    {
        var map = TextAssetYaml.Read(file.FullPath);
        string? Str(string k) => map.Children.TryGetValue(k, out var v) ? YamlText.Of(v) : null;
        var s = new TextSettings();
        if (Str("font") is { } f) s.Font = AssetStore.Load<Font>(f);
        if (Str("spriteAsset") is { } sp) s.SpriteAsset = AssetStore.Load<TextSpriteAsset>(sp);
        if (Str("fontSize") is { } fs) s.FontSize = float.Parse(fs, System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }
}

internal static class TextAssetYaml
{
    public static YamlMappingNode Read(string file)
    {
        return YamlText.ReadDocument(file) as YamlMappingNode ?? new YamlMappingNode();
    }

    /// <summary>Registers the font, sprite-sheet and settings readers (the asset store calls it once at start).</summary>
    internal static void RegisterLoaders()
    {
        AssetStore.Register(Font.Read, ".font.yaml");
        AssetStore.Register(TextSpriteAsset.Read, ".textsprites.yaml");
        AssetStore.Register(TextSettings.Read, ".textsettings.yaml");
        // Settings read from another content folder hold that folder's fonts and sprites.
        AssetStore.RootChanged += () => TextSettings.Install(null);
    }
}
