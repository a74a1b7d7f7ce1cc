using Quorvane.Engine.Templates;
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Core;
using Raylib_cs;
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
            // a picture the start decodes ahead on a worker is taken from there
            var texture = Prefetch.TryTake<Texture>(PrefetchKey(f.FullPath), out var early) ? early : DecodePng(f.ReadAllBytes(), f.Name);
            // A picture from a file never changes: the window keeps only the graphics card's copy.
            string file = f.FullPath;
            texture.KeepPixelsOnCard(() => DecodePng(File.ReadAllBytes(file), f.Name).Rgba);
            // nothing draws in a headless run: the pixels are read again only if something asks for them
            if (Application.IsHeadless) texture.DropPixels();
            return texture;
        }, ".png", ".jpg");
        AssetStore.Register(LoadSprite, ".png", ".jpg");
        AssetStore.Register(LoadSheet, ".sheet.yaml");
    }

    /// <summary>
    /// Decodes PNG files with the graphics library's own (native) decoder, which gives the same
    /// pixels two to four times faster. The window host turns it on once the library's log is
    /// quiet; a picture it cannot read goes to the managed decoder, which tells what is wrong.
    /// </summary>
    public static bool NativeDecoding { get; set; }

    /// <summary>
    /// Starts decoding pictures (content paths with their extension) on worker threads; the
    /// loader takes them when they are first asked for. A path with no file is passed over.
    /// </summary>
    public static void PrefetchPictures(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            if (!AssetPath.IsSafe(p)) continue;
            string full = AssetStore.FullPath(p);
            if (!File.Exists(full)) continue;
            string name = Path.GetFileNameWithoutExtension(full);
            Prefetch.Start(PrefetchKey(full), () =>
            {
                var texture = DecodePng(File.ReadAllBytes(full), name);
                // and sent to the graphics card on a worker too, where the window gives one
                UploadAhead.Queue(texture);
                return texture;
            });
        }
    }

    private static string PrefetchKey(string fullPath) => "picture:" + fullPath;

    /// <summary>Starts reading sprite sheets (".sheet.yaml" content paths) on worker threads; their pictures load as usual.</summary>
    public static void PrefetchSheets(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            if (!AssetPath.IsSafe(p)) continue;
            string full = AssetStore.FullPath(p);
            if (File.Exists(full)) Prefetch.Start(SheetKey(full), () => ReadYamlMap(full));
        }
    }

    private static string SheetKey(string fullPath) => "sheet:" + fullPath;

    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static Texture DecodePng(byte[] bytes, string? name = null)
    {
        if (NativeDecoding && bytes.AsSpan().StartsWith(PngSignature) && DecodeNative(bytes, name) is { } fast) return fast;
        ImageResult img;
        try { img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new InvalidDataException($"picture {name} cannot be read: {e.Message}"); }
        return new Texture(img.Width, img.Height, img.Data, name);
    }

    // RGBA and RGB pictures; anything else (grey, palette kept as such) is left to the managed
    // decoder. RGBA stays in the decoder's memory (see the texture's native pixels).
    private static unsafe Texture? DecodeNative(byte[] bytes, string? name)
    {
        Image img;
        try { img = Raylib.LoadImageFromMemory(".png", bytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            NativeDecoding = false;
            return null;
        }
        bool kept = false;
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
            if (img.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                var texture = new Texture(img.Width, img.Height, new NativePixels((IntPtr)img.Data, FreeNative), name);
                kept = true;
                return texture;
            }
            if (img.Format != PixelFormat.UncompressedR8G8B8) return null;
            int n = img.Width * img.Height;
            var rgba = GC.AllocateUninitializedArray<byte>(n * 4);
            var src = new ReadOnlySpan<byte>(img.Data, n * 3);
            for (int i = 0, j = 0; i < n; i++, j += 3)
            {
                rgba[i * 4] = src[j]; rgba[i * 4 + 1] = src[j + 1]; rgba[i * 4 + 2] = src[j + 2]; rgba[i * 4 + 3] = 255;
            }
            return new Texture(img.Width, img.Height, rgba, name);
        }
        finally
        {
            if (img.Data != null && !kept) Raylib.UnloadImage(img);
        }
    }

    private static unsafe void FreeNative(IntPtr pixels) => Raylib.MemFree((void*)pixels);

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
        var map = Prefetch.TryTake<Dictionary<string, YamlNode>>(SheetKey(f.FullPath), out var early) ? early : ReadYamlMap(f.FullPath);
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
