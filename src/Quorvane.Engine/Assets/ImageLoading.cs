using Quorvane.Engine.Templates;
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Rendering;
using StbImageSharp;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Assets;

/// <summary>
/// Reads pictures and sprites. A ".png" file is a texture and, as a sprite, the whole picture;
/// a ".sprite.yaml" file beside it may set <c>pivot</c>, <c>pixelsPerUnit</c>, <c>border</c>
/// and <c>filter: point</c>. A ".sheet.yaml" file names a picture (<c>texture:</c>) and the
/// sprites cut from it (<c>sprites:</c> name: {rect: [x, y, w, h], pivot: [x, y], border: [l, b, r, t]}).
/// </summary>
public static class ImageLoading
{
    internal static void Register()
    {
        AssetStore.Register(f =>
        {
            var texture = DecodePng(f.ReadAllBytes(), f.Name);
            // A picture from a file never changes: the window keeps only the graphics card's copy.
            string file = f.FullPath;
            texture.KeepPixelsOnCard(() => DecodePng(File.ReadAllBytes(file), f.Name).Rgba);
            return texture;
        }, ".png", ".jpg");
        AssetStore.Register(LoadSprite, ".png", ".jpg");
        AssetStore.Register(LoadSheet, ".sheet.yaml");
    }

    public static Texture DecodePng(byte[] bytes, string? name = null)
    {
        ImageResult img;
        try { img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new InvalidDataException($"picture {name} cannot be read: {e.Message}"); }
        return new Texture(img.Width, img.Height, img.Data, name);
    }

    private static Sprite LoadSprite(AssetStore.AssetFile f)
    {
        var texture = AssetStore.LoadOrThrow<Texture>(f.Path);
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = 100f;
        Vector4 border = default;
        string meta = Path.ChangeExtension(f.FullPath, null) + ".sprite.yaml";
        if (File.Exists(meta))
        {
            var map = ReadYamlMap(meta);
            if (map.TryGetValue("pivot", out var p)) pivot = Vec2(p);
            if (map.TryGetValue("pixelsPerUnit", out var u)) ppu = Float(u);
            if (map.TryGetValue("border", out var b)) border = Vec4(b);
            if (map.TryGetValue("filter", out var fl)) texture.PointFilter = YamlText.Of(fl) == "point";
        }
        return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), pivot, ppu, border, f.Name);
    }

    private static SpriteSheet LoadSheet(AssetStore.AssetFile f)
    {
        var map = ReadYamlMap(f.FullPath);
        if (!map.TryGetValue("texture", out var texNode)) throw new InvalidDataException($"{f.Path}: missing \"texture\"");
        var texture = AssetStore.LoadOrThrow<Texture>(YamlText.Of(texNode));
        float ppu = map.TryGetValue("pixelsPerUnit", out var u) ? Float(u) : 100f;
        var sheet = new SpriteSheet(texture);
        if (map.TryGetValue("sprites", out var list) && list is YamlMappingNode sprites)
            foreach (var (k, v) in sprites.Children)
            {
                var s = (YamlMappingNode)v;
                var r = Vec4(s["rect"]);
                var pivot = s.Children.TryGetValue("pivot", out var p) ? Vec2(p) : new Vector2(0.5f, 0.5f);
                var border = s.Children.TryGetValue("border", out var b) ? Vec4(b) : default;
                sheet.Add(new Sprite(texture, new RectF(r.X, r.Y, r.Z, r.W), pivot, ppu, border, YamlText.Of(k)));
            }
        sheet.Name = Path.GetFileName(f.Path).Replace(".sheet.yaml", "");
        return sheet;
    }

    private static Dictionary<string, YamlNode> ReadYamlMap(string file)
    {
        var stream = new YamlStream();
        using (var reader = new StreamReader(file)) stream.Load(reader);
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode m) return new();
        return m.Children.ToDictionary(kv => YamlText.Of(kv.Key), kv => kv.Value);
    }

    private static float Float(YamlNode n) => float.Parse(YamlText.Of(n), CultureInfo.InvariantCulture);

    private static Vector2 Vec2(YamlNode n)
    {
        var s = (YamlSequenceNode)n;
        return new Vector2(Float(s[0]), Float(s[1]));
    }

    private static Vector4 Vec4(YamlNode n)
    {
        var s = (YamlSequenceNode)n;
        return new Vector4(Float(s[0]), Float(s[1]), Float(s[2]), Float(s[3]));
    }
}
