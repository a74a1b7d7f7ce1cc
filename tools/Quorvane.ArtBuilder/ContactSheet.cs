/*
 * Draws the sprites of the built atlases into one PNG for checking by eye. Write first gathers an
 * entry per sprite from each atlas's picture and index, then sizes the sheet from their count and
 * fills a grid cell for each. It reads built files and not the SVG sources, so the atlases have to
 * be built beforehand. Entries refer to their decoded page without copying pixels, which is why
 * the pages are disposed after the last drawing.
 */
using SkiaSharp;

namespace Quorvane.ArtBuilder;

/// <summary>Every built sprite on one page, on a checkerboard, with its atlas path and size.</summary>
public static class ContactSheet
{
    /// <summary>
    /// A cell is a square for the picture with a strip of Label pixels below it, which holds three
    /// text lines with baselines at 11, 23 and 34.
    /// </summary>
    const int Cell = 180, Label = 34, Columns = 10;

    public static void Write(string content, List<AtlasDefinition> definitions, string output)
    {
        var entries = new List<(string atlas, string name, SKBitmap page, int[] rect)>();
        var pages = new List<SKBitmap>();
        foreach (var definition in definitions)
        {
            string png = Path.Combine(content, definition.Output + ".png");
            if (!File.Exists(png)) throw new InvalidDataException($"{definition.Output}.png: missing (run the art builder)");
            var page = SKBitmap.Decode(png);
            pages.Add(page);
            foreach (var (name, (rect, _)) in AtlasDefinitions.ReadIndex(Path.Combine(content, definition.Output + ".sheet.yaml")).OrderBy(x => x.Key, StringComparer.Ordinal))
                entries.Add((definition.Output, name, page, rect));
        }
        // Rounds up, so 23 entries give (23 + 9) / 10 = 3 rows. With no entries this is 0, and
        // Math.Max below still gives the bitmap one row of height.
        int rows = (entries.Count + Columns - 1) / Columns;
        using var sheet = new SKBitmap(Columns * Cell, Math.Max(1, rows) * (Cell + Label));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0xE8, 0xE4, 0xDC));
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 12);
        using var ink = new SKPaint { Color = new SKColor(0x3B, 0x2A, 0x1A), IsAntialias = true };
        using var checkA = new SKPaint { Color = new SKColor(0x9A, 0xA8, 0xB5) };
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        for (int i = 0; i < entries.Count; i++)
        {
            var (atlas, name, page, r) = entries[i];
            int cx = (i % Columns) * Cell, cy = (i / Columns) * (Cell + Label);
            // The squares cover 172 pixels, inset by 4. The last one starts at 168 and is cut to 4
            // pixels so it stays inside that area.
            for (int y = 0; y < Cell - 8; y += 12)
                for (int x = 0; x < Cell - 8; x += 12)
                    if (((x + y) / 12) % 2 == 0) canvas.DrawRect(cx + 4 + x, cy + 4 + y, Math.Min(12, Cell - 8 - x), Math.Min(12, Cell - 8 - y), checkA);
            // Shrinks to fit 168 pixels but does not enlarge: 336×100 gets k = 0.5 and becomes
            // 168×50, while 40×40 keeps its size.
            float k = Math.Min(1f, (Cell - 12f) / Math.Max(r[2], r[3]));
            float w = r[2] * k, h = r[3] * k;
            using var img = SKImage.FromBitmap(page);
            canvas.DrawImage(img, new SKRect(r[0], r[1], r[0] + r[2], r[1] + r[3]),
                new SKRect(cx + (Cell - w) / 2, cy + (Cell - h) / 2, cx + (Cell + w) / 2, cy + (Cell + h) / 2), sampling, paint);
            canvas.DrawText(atlas + "/", cx + 4, cy + Cell + 11, SKTextAlign.Left, font, ink);
            canvas.DrawText(name, cx + 4, cy + Cell + 23, SKTextAlign.Left, font, ink);
            canvas.DrawText($"{r[2]}×{r[3]}", cx + 4, cy + Cell + 34, SKTextAlign.Left, font, ink);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        File.WriteAllBytes(output, AtlasBuilder.EncodePng(sheet));
        foreach (var p in pages) p.Dispose();
        Console.WriteLine($"{output}: {entries.Count} sprites");
    }
}
