using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Text;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Raylib_cs;

namespace Quorvane.Engine.UI;

/// <summary>
/// One outline font face (TrueType or OpenType), with its vertical metrics. A face read from a
/// file is mapped, not read: only the parts the rasteriser touches (the tables it looks up and
/// the outlines of the glyphs drawn) come into memory, which for a large Chinese face is a small
/// part of its file. A face inside a collection (".ttc") is made standalone in the private
/// mapping, by writing its table directory over the collection's header (its tables stay where
/// they are), because the rasteriser reads only standalone faces; a collection laid out so that
/// this cannot be done is copied out into memory instead. Glyphs are rasterised on demand, per
/// pixel size, into pages that every size of the face shares (see <see cref="GlyphPages"/>).
/// </summary>
public sealed unsafe class FontFace
{
    private readonly Dictionary<int, GlyphAtlas> atlases = new();

    // The face's bytes: an? array, or a private mapping of the file (then array is null).
    private readonly byte[]? array;
    private readonly MemoryMappedFile? mappedFile;
    private readonly MemoryMappedViewAccessor? view;
    private readonly byte* mapped;

    private FontFace(string source, byte[] data)
    {
        Source = source;
        array = data;
        Length = data.Length;
        ReadMetrics();
    }

    private FontFace(string source, MemoryMappedFile file, MemoryMappedViewAccessor view, byte* pointer, int length)
    {
        Source = source;
        mappedFile = file;
        this.view = view;
        mapped = pointer;
        Length = length;
        ReadMetrics();
    }

    ~FontFace()
    {
        if (view == null) return;
        // A finalizer must not throw (that ends the process): the mapping goes with the process then.
        try
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
            mappedFile?.Dispose();
        }
        catch (Exception) { }
    }

    public string Source { get; }
    internal int Length { get; }
    /// <summary>True when the face is a mapping of its file rather than a copy in memory.</summary>
    public bool IsMapped => view != null;
    internal ReadOnlySpan<byte> Data => array != null ? array : new ReadOnlySpan<byte>(mapped, Length);
    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; } = 800;
    public int Descender { get; private set; } = -200;
    public int LineGap { get; private set; }
    public string? FamilyName { get; private set; }

    /// <summary>Em size to the rasteriser's pixel height (which spans ascender to descender).</summary>
    internal float HeightPerEm => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>Runs the rasteriser on the face's bytes (pinned for the call when they are an array).</summary>
    internal T WithBytes<T>(Func<IntPtr, int, T> use)
    {
        if (array == null) return use((IntPtr)mapped, Length);
        fixed (byte* p = array) return use((IntPtr)p, Length);
    }

    /// <summary>Loads a face from a font file; for a collection, the face of the family (or index) given.</summary>
    public static FontFace Load(string file, string? family = null, int faceIndex = 0)
    {
        string source = file + (family != null ? "#" + family : "");
        var mappedFace = TryMap(file, source, family, faceIndex);
        if (mappedFace != null) return mappedFace;
        var bytes = File.ReadAllBytes(file);
        if (IsCollection(bytes))
            bytes = ExtractFace(bytes, family, faceIndex, file);
        return new FontFace(source, bytes);
    }

    /// <summary>The face copied out of a collection's bytes into a standalone face.</summary>
    internal static FontFace Extracted(string file, string? family = null, int faceIndex = 0)
    {
        var bytes = File.ReadAllBytes(file);
        if (IsCollection(bytes)) bytes = ExtractFace(bytes, family, faceIndex, file);
        return new FontFace(file + (family != null ? "#" + family : ""), bytes);
    }

    private static bool IsCollection(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && b[0] == (byte)'t' && b[1] == (byte)'t' && b[2] == (byte)'c' && b[3] == (byte)'f';

    // A private (copy-on-write) mapping of the file; for a collection, the chosen face's directory
    // is written at the start (only that page becomes private). Null when it cannot be done.
    private static FontFace? TryMap(string file, string source, string? family, int faceIndex)
    {
        MemoryMappedFile? mmf = null;
        MemoryMappedViewAccessor? acc = null;
        bool acquired = false;
        try
        {
            long length = new FileInfo(file).Length;
            if (length < 12 || length > int.MaxValue) return null;
            mmf = MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
            acc = mmf.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite);
            byte* p = null;
            acc.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            acquired = true;
            p += acc.PointerOffset;
            var bytes = new Span<byte>(p, (int)length);
            if (IsCollection(bytes))
            {
                int dir = ChooseFace(bytes, family, faceIndex, file);
                int numTables = U16(bytes, dir + 4);
                int headerSize = 12 + 16 * numTables;
                if (dir + headerSize > bytes.Length) return Drop();
                for (int i = 0; i < numTables; i++)
                {
                    int rec = dir + 12 + 16 * i;
                    long off = U32(bytes, rec + 8), len = U32(bytes, rec + 12);
                    // A table in the bytes the directory will cover, or past the end: copy instead.
                    if (off < headerSize || off + len > bytes.Length) return Drop();
                }
                var directory = bytes.Slice(dir, headerSize).ToArray();
                directory.CopyTo(bytes);
            }
            return new FontFace(source, mmf, acc, p, (int)length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Drop();
        }

        FontFace? Drop()
        {
            if (acquired) acc!.SafeMemoryMappedViewHandle.ReleasePointer();
            acc?.Dispose();
            mmf?.Dispose();
            return null;
        }
    }

    public static FontFace FromBytes(byte[] data, string source = "<memory>") => new(source, data);

    /// <summary>The glyphs of a rasteriser pixel height (placed in the face's shared pages).</summary>
    internal GlyphAtlas Atlas(int pixelHeight)
    {
        if (!atlases.TryGetValue(pixelHeight, out var a))
            atlases[pixelHeight] = a = new GlyphAtlas(this, pixelHeight);
        return a;
    }

    internal IEnumerable<GlyphAtlas> Atlases => atlases.Values;

    private GlyphPages? pages;

    /// <summary>The pages every pixel size of this face draws from.</summary>
    public GlyphPages Pages => pages ??= new GlyphPages(this);

    /// <summary>The pages were emptied: every size starts again (labels lay out again and ask anew).</summary>
    internal void ForgetGlyphs() => atlases.Clear();

    private static ushort U16(ReadOnlySpan<byte> b, int o) => BinaryPrimitives.ReadUInt16BigEndian(b[o..]);
    private static short S16(ReadOnlySpan<byte> b, int o) => BinaryPrimitives.ReadInt16BigEndian(b[o..]);
    private static uint U32(ReadOnlySpan<byte> b, int o) => BinaryPrimitives.ReadUInt32BigEndian(b[o..]);

    // The offset of the table directory of the collection's face of the family (or index).
    private static int ChooseFace(ReadOnlySpan<byte> ttc, string? family, int faceIndex, string file)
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
        return (int)U32(ttc, 12 + 4 * chosen);
    }

    private static byte[] ExtractFace(byte[] ttc, string? family, int faceIndex, string file)
    {
        int dir = ChooseFace(ttc, family, faceIndex, file);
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

    private static int FindTable(ReadOnlySpan<byte> b, int dir, string tag)
    {
        int n = U16(b, dir + 4);
        for (int i = 0; i < n; i++)
        {
            int rec = dir + 12 + 16 * i;
            if (b[rec] == tag[0] && b[rec + 1] == tag[1] && b[rec + 2] == tag[2] && b[rec + 3] == tag[3]) return (int)U32(b, rec + 8);
        }
        return -1;
    }

    private static string? FamilyOf(ReadOnlySpan<byte> b, int dir)
    {
        int name = FindTable(b, dir, "name");
        if (name < 0) return null;
        int count = U16(b, name + 2), strings = name + U16(b, name + 4);
        string? fallback = null;
        for (int i = 0; i < count; i++)
        {
            int r = name + 6 + 12 * i;
            int platform = U16(b, r), language = U16(b, r + 4), id = U16(b, r + 6), len = U16(b, r + 8), off = U16(b, r + 10);
            if (id != 1 || platform != 3) continue;
            string s = Encoding.BigEndianUnicode.GetString(b.Slice(strings + off, len));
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
    public Texture? Page;
    public RectF Source;
    public int OffsetX, OffsetY, AdvanceX;
    /// <summary>False when the face has no outline for the code point.</summary>
    public bool Present;
}

/// <summary>
/// The glyph pages of one face, shared by all its pixel sizes: 1024x1024 alpha masks (white,
/// with coverage as alpha), filled row by row. At most <see cref="MaxPages"/> pages are kept: when
/// they are full the face forgets every glyph and the pages are filled again with the glyphs
/// still drawn (after a change of window size the old sizes are simply no longer asked for).
/// Only the rows a new glyph touched are uploaded again.
/// </summary>
public sealed class GlyphPages
{
    public const int PageSize = 1024;
    /// <summary>Pages kept before the face starts again (a frame that needs more gets more, once).</summary>
    public static int MaxPages { get; set; } = 2;

    private readonly FontFace face;
    private readonly List<Texture> pages = new();
    private int current, penX, penY, rowHeight;
    private long lastReset = long.MinValue;

    internal GlyphPages(FontFace face) => this.face = face;

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Times the pages were emptied to make room.</summary>
    public int Resets { get; private set; }

    /// <summary>Finds room for a glyph box (with a one-pixel margin).</summary>
    internal (Texture page, int x, int y) Place(int w, int h)
    {
        const int pad = 1;
        if (pages.Count == 0) NextPage();
        if (penX + w + pad > PageSize)
        {
            penX = pad;
            penY += rowHeight + pad;
            rowHeight = 0;
        }
        if (penY + h + pad > PageSize) NextPage();
        var result = (pages[current], penX, penY);
        penX += w + pad;
        rowHeight = Math.Max(rowHeight, h);
        return result;
    }

    private void NextPage()
    {
        if (current + 1 < pages.Count) { current++; Start(); return; }
        long frame = Core.Time.FrameCount;
        // Full: empty the pages and start again, unless that already happened just now (a
        // frame that needs more than the pages hold would empty them again and again).
        if (pages.Count >= MaxPages && frame - lastReset > 60)
        {
            lastReset = frame;
            Resets++;
            foreach (var p in pages)
            {
                Array.Clear(p.Alpha);
                p.MarkChanged();
            }
            current = 0;
            Start();
            face.ForgetGlyphs();
            RichText.InvalidateAll();
            return;
        }
        pages.Add(Texture.AlphaMask(PageSize, PageSize, $"glyphs-{face.FamilyName}-{pages.Count}"));
        current = pages.Count - 1;
        Start();
    }

    private void Start()
    {
        penX = 1; penY = 1; rowHeight = 0;
    }
}

/// <summary>
/// Glyphs of one face at one pixel height, placed in the face's shared pages. Only the code
/// points actually drawn are rasterised, in batches.
/// </summary>
public sealed class GlyphAtlas
{
    private readonly FontFace face;
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly List<int> missing = new();

    internal GlyphAtlas(FontFace face, int pixelHeight)
    {
        this.face = face;
        PixelHeight = pixelHeight;
    }

    public int PixelHeight { get; }
    public IReadOnlyList<Texture>? Pages => face.Pages.Pages;
    public int GlyphCount => glyphs.Count;

    public Glyph? Get(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : null;

    /// <summary>Rasterises the code points not yet in the atlas.</summary>
    public unsafe void Ensure(ReadOnlySpan<int> codepoints)
    {
        missing.Clear();
        foreach (int cp in codepoints)
            if (!glyphs.ContainsKey(cp) && !missing.Contains(cp)) missing.Add(cp);
        if (missing.Count == 0) return;
        var cps = missing.ToArray();
        int height = PixelHeight;
        var infos = (GlyphInfo*)face.WithBytes((data, length) =>
        {
            fixed (int* cp = cps)
                return (IntPtr)Raylib.LoadFontData((byte*)data, length, height, cp, cps.Length, FontType.Default);
        });
        if (infos == null)
        {
            foreach (int c in cps) glyphs[c] = new Glyph { Codepoint = c };
            return;
        }
        var pages = face.Pages;
        for (int i = 0; i < cps.Length; i++)
        {
            var info = infos[i];
            var g = new Glyph { Codepoint = cps[i], OffsetX = info.OffsetX, OffsetY = info.OffsetY, AdvanceX = info.AdvanceX };
            var img = info.Image;
            g.Present = info.AdvanceX > 0 || (img.Width > 0 && img.Height > 0 && img.Data != null);
            if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale)
            {
                int resets = pages.Resets;
                var (page, x, y) = pages.Place(img.Width, img.Height);
                // Room was made by emptying the pages: this atlas is forgotten, so are its glyphs.
                if (pages.Resets != resets) glyphs.Clear();
                var dst = page.Alpha;
                byte* src = (byte*)img.Data;
                for (int row = 0; row < img.Height; row++)
                    new ReadOnlySpan<byte>(src + row * img.Width, img.Width).CopyTo(dst.AsSpan((y + row) * GlyphPages.PageSize + x));
                g.Page = page;
                g.Source = new RectF(x, y, img.Width, img.Height);
                page.MarkChanged(x, y, img.Width, img.Height);
            }
            glyphs[cps[i]] = g;
        }
        Raylib.UnloadFontData(infos, cps.Length);
    }
}
