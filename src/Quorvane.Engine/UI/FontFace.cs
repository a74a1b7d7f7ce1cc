using System.Buffers.Binary;
using System.Text;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Raylib_cs;

namespace Quorvane.Engine.UI;

/// <summary>
/// One outline font face (TrueType or OpenType) held in memory, with its vertical metrics.
/// A face inside a collection (".ttc") is copied out into a standalone face first, because the
/// rasteriser reads only standalone faces. Glyphs are rasterised on demand into atlases per pixel size.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, GlyphAtlas> atlases = new();

    private FontFace(string source, byte[] data)
    {
        Source = source;
        Data = data;
        ReadMetrics();
    }

    public string Source { get; }
    internal byte[] Data { get; }
    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; } = 800;
    public int Descender { get; private set; } = -200;
    public int LineGap { get; private set; }
    public string FamilyName { get; private set; }

    /// <summary>Em size to the rasteriser's pixel height (which spans ascender to descender).</summary>
    internal float HeightPerEm => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>Loads a face from a font file; for a collection, the face of the family (or index) given.</summary>
    public static FontFace Load(string file, string family = null, int faceIndex = 0)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length >= 12 && Encoding.ASCII.GetString(bytes, 0, 4) == "ttcf")
            bytes = ExtractFace(bytes, family, faceIndex, file);
        return new FontFace(file + (family != null ? "#" + family : ""), bytes);
    }

    public static FontFace FromBytes(byte[] data, string source = "<memory>") => new(source, data);

    /// <summary>The glyph atlas for a rasteriser pixel height.</summary>
    internal GlyphAtlas Atlas(int pixelHeight)
    {
        if (!atlases.TryGetValue(pixelHeight, out var a))
            atlases[pixelHeight] = a = new GlyphAtlas(this, pixelHeight);
        return a;
    }

    internal IEnumerable<GlyphAtlas> Atlases => atlases.Values;

    private static ushort U16(byte[] b, int o) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(o));
    private static short S16(byte[] b, int o) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(o));
    private static uint U32(byte[] b, int o) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(o));

    private static byte[] ExtractFace(byte[] ttc, string family, int faceIndex, string file)
    {
        int count = (int)U32(ttc, 8);
        int chosen = -1;
        if (family != null)
            for (int i = 0; i < count && chosen < 0; i++)
                if (FamilyOf(ttc, (int)U32(ttc, 12 + 4 * i)) == family) chosen = i;
        if (chosen < 0)
        {
            if (family != null) Log.Warning($"font {file}: no face named \"{family}\"; using face {faceIndex}");
            chosen = Math.Clamp(faceIndex, 0, count - 1);
        }
        int dir = (int)U32(ttc, 12 + 4 * chosen);
        int numTables = U16(ttc, dir + 4);
        int headerSize = 12 + 16 * numTables;
        var tables = new List<(int rec, int offset, int length)>();
        int total = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int rec = dir + 12 + 16 * i;
            int off = (int)U32(ttc, rec + 8), len = (int)U32(ttc, rec + 12);
            tables.Add((rec, off, len));
            total += (len + 3) & ~3;
        }
        var output = new byte[total];
        Array.Copy(ttc, dir, output, 0, 12);
        int pos = headerSize;
        for (int i = 0; i < tables.Count; i++)
        {
            var (rec, off, len) = tables[i];
            int outRec = 12 + 16 * i;
            Array.Copy(ttc, rec, output, outRec, 8); // tag and checksum
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(outRec + 8), (uint)pos);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(outRec + 12), (uint)len);
            Array.Copy(ttc, off, output, pos, len);
            pos += (len + 3) & ~3;
        }
        return output;
    }

    private static int FindTable(byte[] b, int dir, string tag)
    {
        int n = U16(b, dir + 4);
        for (int i = 0; i < n; i++)
        {
            int rec = dir + 12 + 16 * i;
            if (b[rec] == tag[0] && b[rec + 1] == tag[1] && b[rec + 2] == tag[2] && b[rec + 3] == tag[3]) return (int)U32(b, rec + 8);
        }
        return -1;
    }

    private static string FamilyOf(byte[] b, int dir)
    {
        int name = FindTable(b, dir, "name");
        if (name < 0) return null;
        int count = U16(b, name + 2), strings = name + U16(b, name + 4);
        string fallback = null;
        for (int i = 0; i < count; i++)
        {
            int r = name + 6 + 12 * i;
            int platform = U16(b, r), language = U16(b, r + 4), id = U16(b, r + 6), len = U16(b, r + 8), off = U16(b, r + 10);
            if (id != 1 || platform != 3) continue;
            string s = Encoding.BigEndianUnicode.GetString(b, strings + off, len);
            if (language == 0x409) return s;
            fallback ??= s;
        }
        return fallback;
    }

    private void ReadMetrics()
    {
        try
        {
            var b = Data;
            int head = FindTable(b, 0, "head"), hhea = FindTable(b, 0, "hhea");
            if (head >= 0) UnitsPerEm = Math.Max(16, (int)U16(b, head + 18));
            if (hhea >= 0)
            {
                Ascender = S16(b, hhea + 4);
                Descender = S16(b, hhea + 6);
                LineGap = S16(b, hhea + 8);
            }
            FamilyName = FamilyOf(b, 0);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Error($"font {Source}: damaged tables ({e.Message})");
        }
    }
}

/// <summary>A rasterised glyph: where it lies in an atlas page and how it sits on the line (pixels).</summary>
public sealed class Glyph
{
    public int Codepoint;
    public Texture Page;
    public RectF Source;
    public int OffsetX, OffsetY, AdvanceX;
    /// <summary>False when the face has no outline for the code point.</summary>
    public bool Present;
}

/// <summary>
/// Glyphs of one face at one pixel height, packed into 1024x1024 pages (white with coverage as
/// alpha). Only the code points actually drawn are rasterised, in batches; pages are plain
/// textures that the window host uploads again when they grow.
/// </summary>
public sealed class GlyphAtlas
{
    public const int PageSize = 1024;
    private readonly FontFace face;
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly List<Texture> pages = new();
    private int penX, penY, rowHeight;

    internal GlyphAtlas(FontFace face, int pixelHeight)
    {
        this.face = face;
        PixelHeight = pixelHeight;
    }

    public int PixelHeight { get; }
    public IReadOnlyList<Texture> Pages => pages;
    public int GlyphCount => glyphs.Count;

    public Glyph Get(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : null;

    /// <summary>Rasterises the code points not yet in the atlas.</summary>
    public unsafe void Ensure(ReadOnlySpan<int> codepoints)
    {
        List<int> missing = null;
        foreach (int cp in codepoints)
            if (!glyphs.ContainsKey(cp) && (missing == null || !missing.Contains(cp))) (missing ??= new()).Add(cp);
        if (missing == null) return;
        var cps = missing.ToArray();
        GlyphInfo* infos;
        fixed (byte* data = face.Data)
        fixed (int* cp = cps)
            infos = Raylib.LoadFontData(data, face.Data.Length, PixelHeight, cp, cps.Length, FontType.Default);
        if (infos == null)
        {
            foreach (int c in cps) glyphs[c] = new Glyph { Codepoint = c };
            return;
        }
        var touched = new HashSet<Texture>();
        for (int i = 0; i < cps.Length; i++)
        {
            var info = infos[i];
            var g = new Glyph { Codepoint = cps[i], OffsetX = info.OffsetX, OffsetY = info.OffsetY, AdvanceX = info.AdvanceX };
            var img = info.Image;
            g.Present = info.AdvanceX > 0 || (img.Width > 0 && img.Height > 0 && img.Data != null);
            if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale)
            {
                var (page, x, y) = Place(img.Width, img.Height);
                var dst = page.Rgba;
                byte* src = (byte*)img.Data;
                for (int row = 0; row < img.Height; row++)
                    for (int col = 0; col < img.Width; col++)
                        dst[((y + row) * PageSize + x + col) * 4 + 3] = src[row * img.Width + col];
                g.Page = page;
                g.Source = new RectF(x, y, img.Width, img.Height);
                touched.Add(page);
            }
            glyphs[cps[i]] = g;
        }
        Raylib.UnloadFontData(infos, cps.Length);
        foreach (var p in touched) p.MarkChanged();
    }

    private (Texture page, int x, int y) Place(int w, int h)
    {
        const int pad = 1;
        if (pages.Count == 0 || penX + w + pad > PageSize && penY + rowHeight + h + 2 * pad > PageSize)
            NewPage();
        if (penX + w + pad > PageSize)
        {
            penX = pad;
            penY += rowHeight + pad;
            rowHeight = 0;
        }
        if (penY + h + pad > PageSize) NewPage();
        var result = (pages[^1], penX, penY);
        penX += w + pad;
        rowHeight = Math.Max(rowHeight, h);
        return result;
    }

    private void NewPage()
    {
        var data = new byte[PageSize * PageSize * 4];
        for (int i = 0; i < data.Length; i += 4) { data[i] = 255; data[i + 1] = 255; data[i + 2] = 255; }
        pages.Add(new Texture(PageSize, PageSize, data, $"glyphs-{PixelHeight}-{pages.Count}"));
        penX = 1; penY = 1; rowHeight = 0;
    }
}
