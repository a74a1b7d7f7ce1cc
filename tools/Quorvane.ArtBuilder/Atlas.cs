using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace Quorvane.ArtBuilder;

/// <summary>One atlas as content/art/atlases.yaml describes it.</summary>
public sealed class AtlasDefinition
{
    public string Name = null!;            // folder below content/art
    public string Output = null!;          // content path of the built atlas, without extension
    public float Scale = 1;        // raster pixels per SVG pixel
    public float PixelsPerUnit = 100;
    public int MaxSize = 2048;
}

/// <summary>One SVG source and what its root element says about the sprite.</summary>
public sealed class SpriteSource
{
    public string Name = null!;            // path below the atlas folder, without ".svg"
    public string File = null!;            // full path
    public string ContentPath = null!;     // path below content/
    public float Width, Height;    // SVG pixels
    public float PivotX = 0.5f, PivotY = 0.5f;
    public float[]? Border;         // left, bottom, right, top in SVG pixels
    public bool Shadow;            // also emit "<name>_shadow", a flat silhouette
    public string[] Keys = Array.Empty<string>();
    public string[] ShadowKeys = Array.Empty<string>();
    public string Hash = null!;

    public static SpriteSource Read(string file, string name, string contentPath)
    {
        var s = new SpriteSource { File = file, Name = name, ContentPath = contentPath };
        var bytes = System.IO.File.ReadAllBytes(file);
        s.Hash = Convert.ToHexString(SHA256.HashData(bytes))[..16].ToLowerInvariant();
        using var reader = XmlReader.Create(new MemoryStream(bytes), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        reader.MoveToContent();
        if (reader.LocalName != "svg") throw new InvalidDataException($"{contentPath}: the root element is not <svg>");
        s.Width = Dimension(reader.GetAttribute("width"), contentPath, "width");
        s.Height = Dimension(reader.GetAttribute("height"), contentPath, "height");
        if (reader.GetAttribute("data-pivot") is { } pv)
        {
            var p = Numbers(pv, 2, contentPath, "data-pivot");
            (s.PivotX, s.PivotY) = (p[0], p[1]);
        }
        if (reader.GetAttribute("data-border") is { } bd) s.Border = Numbers(bd, 4, contentPath, "data-border");
        s.Shadow = reader.GetAttribute("data-shadow") == "true";
        if (reader.GetAttribute("data-keys") is { } keys)
            s.Keys = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (reader.GetAttribute("data-shadow-keys") is { } shadowKeys)
            s.ShadowKeys = shadowKeys.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return s;
    }

    private static float Dimension(string? v, string file, string what)
    {
        if (v == null) throw new InvalidDataException($"{file}: the <svg> element needs a {what} in pixels");
        v = v.Trim();
        if (v.EndsWith("px", StringComparison.Ordinal)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || f <= 0)
            throw new InvalidDataException($"{file}: {what} \"{v}\" is not a positive number of pixels");
        return f;
    }

    private static float[] Numbers(string v, int count, string file, string what)
    {
        var parts = v.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count) throw new InvalidDataException($"{file}: {what} needs {count} numbers, has \"{v}\"");
        return parts.Select(x => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            ? f : throw new InvalidDataException($"{file}: {what} \"{v}\" is not a list of numbers")).ToArray();
    }
}

/// <summary>A rasterised sprite placed in an atlas.</summary>
public sealed class PlacedSprite
{
    public SpriteSource Source = null!;
    public string Name = null!;
    public SKBitmap Bitmap = null!;
    public int X, Y;
}

public static class AtlasBuilder
{
    public const int Padding = 2;
    /// <summary>The silhouette colour of shadow variants (locked catalogue entries).</summary>
    public static readonly SKColor ShadowColor = new(0x3B, 0x2A, 0x1A);

    /// <summary>Rasterises one SVG at a scale; sizes are rounded up to whole pixels.</summary>
    public static SKBitmap Rasterise(SpriteSource s, float scale)
    {
        var svg = new SKSvg();
        using (var stream = System.IO.File.OpenRead(s.File))
            if (svg.Load(stream) == null) throw new InvalidDataException($"{s.ContentPath}: the SVG cannot be read");
        int w = (int)MathF.Ceiling(s.Width * scale), h = (int)MathF.Ceiling(s.Height * scale);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.DrawPicture(svg.Picture);
        }
        return bmp;
    }

    public static SKBitmap Silhouette(SKBitmap src)
    {
        var dst = new SKBitmap(new SKImageInfo(src.Width, src.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                byte a = src.GetPixel(x, y).Alpha;
                dst.SetPixel(x, y, ShadowColor.WithAlpha((byte)(a * 0.85f)));
            }
        return dst;
    }

    /// <summary>Shelf packing, tallest first, ties by name: the same sources always give the same atlas.</summary>
    public static (int width, int height) Pack(List<PlacedSprite> sprites, int maxSize, string atlas)
    {
        var order = sprites.OrderByDescending(s => s.Bitmap.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        int widest = order.Count == 0 ? 1 : order.Max(s => s.Bitmap.Width) + 2 * Padding;
        long area = order.Sum(s => (long)(s.Bitmap.Width + 2 * Padding) * (s.Bitmap.Height + 2 * Padding));
        int width = 256;
        while (width < widest || (long)width * width * 2 < area) width *= 2;
        if (width > maxSize) throw new InvalidDataException($"atlas {atlas}: its sprites need more than {maxSize}×{maxSize} pixels");
        while (true)
        {
            int x = Padding, y = Padding, shelf = 0;
            foreach (var s in order)
            {
                if (x + s.Bitmap.Width + Padding > width) { x = Padding; y += shelf + 2 * Padding; shelf = 0; }
                s.X = x; s.Y = y;
                x += s.Bitmap.Width + 2 * Padding;
                shelf = Math.Max(shelf, s.Bitmap.Height);
            }
            int height = y + shelf + Padding;
            int h = 64;
            while (h < height) h *= 2;
            if (h <= maxSize && h <= 2 * width) return (width, h);
            if (width * 2 > maxSize) throw new InvalidDataException($"atlas {atlas}: its sprites need more than {maxSize}×{maxSize} pixels");
            width *= 2;
        }
    }

    public static SKBitmap Compose(List<PlacedSprite> sprites, int width, int height)
    {
        var page = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        page.Erase(SKColors.Transparent);
        foreach (var s in sprites)
            for (int y = 0; y < s.Bitmap.Height; y++)
                for (int x = 0; x < s.Bitmap.Width; x++)
                    page.SetPixel(s.X + x, s.Y + y, s.Bitmap.GetPixel(x, y));
        return page;
    }

    public static byte[] EncodePng(SKBitmap bmp)
    {
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The sprite index read by the game's asset store (a ".sheet.yaml").</summary>
    public static string WriteIndex(AtlasDefinition definition, List<PlacedSprite> sprites)
    {
        var sb = new StringBuilder();
        sb.Append("# Built by tools/Quorvane.ArtBuilder from content/art/").Append(definition.Name).Append("; do not edit.\n");
        sb.Append("# A sprite is reached as \"").Append(definition.Output).Append("/NAME\". rect: [x, y, w, h] in pixels from the top-left;\n");
        sb.Append("# pivot: fraction from the bottom-left; border: nine-slice [left, bottom, right, top] in pixels.\n");
        sb.Append("texture: ").Append(definition.Output).Append(".png\n");
        sb.Append("pixelsPerUnit: ").Append(F(definition.PixelsPerUnit)).Append('\n');
        sb.Append("scale: ").Append(F(definition.Scale)).Append('\n');
        sb.Append("sprites:\n");
        foreach (var s in sprites.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            sb.Append("  ").Append(Quote(s.Name)).Append(": {rect: [")
              .Append(s.X).Append(", ").Append(s.Y).Append(", ").Append(s.Bitmap.Width).Append(", ").Append(s.Bitmap.Height).Append(']');
            if (s.Source.PivotX != 0.5f || s.Source.PivotY != 0.5f)
                sb.Append(", pivot: [").Append(F(s.Source.PivotX)).Append(", ").Append(F(s.Source.PivotY)).Append(']');
            if (s.Source.Border != null && s.Name == s.Source.Name)
                sb.Append(", border: [").Append(string.Join(", ", s.Source.Border.Select(b => F(MathF.Round(b * definition.Scale))))).Append(']');
            sb.Append(", source: ").Append(s.Source.ContentPath).Append(", hash: ").Append(s.Source.Hash).Append("}\n");
        }
        return sb.ToString();
    }

    private static string Quote(string name) =>
        name.All(c => char.IsLetterOrDigit(c) || c is '_' or '/' or '-') && !char.IsDigit(name[0]) ? name : "\"" + name + "\"";

    public static string F(float f) => f.ToString("0.####", CultureInfo.InvariantCulture);
}
