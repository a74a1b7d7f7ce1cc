/*
 * Turns marked-up text into textured quads and draws them, once per glyph or inline sprite. Draw
 * calls EnsureLayout, which compares the inputs with the key of the layout it holds and runs
 * Layout only when they differ. Layout takes the parser's runs, makes a flat list of items with
 * ResolveGlyphs, breaks it into lines and places quads relative to the block's top-left, y down;
 * Draw then adds alignment and flips y. The quads, line widths, sizes, line count and key describe
 * one layout and must change together. Property setters only store the value and mark the layout
 * dirty, so the work waits until a size is read or the label is drawn.
 */
using System.Numerics;
using System.Text;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

/// <summary>
/// A text label with rich text and inline sprites (see <see cref="RichTextParser"/>), drawn from
/// glyph atlases of its font. The text is replaced whole through <see cref="Text"/>. Latin and
/// Chinese mix freely: glyphs missing from the main face come from the font's other faces.
/// </summary>
public sealed class RichText : Graphic, ILayoutElement
{
    /// <summary>
    /// Part of every layout key, so raising it makes the stored keys of all labels stale at once
    /// without keeping a list of labels.
    /// </summary>
    private static int globalVersion;
    private string text = "";
    /// <summary>
    /// Zero or less means not set; FontSize then reads the text settings each time.
    /// </summary>
    private float fontSize = -1;
    private List<PlacedQuad> quads = new();
    /// <summary>
    /// Every input the layout depends on. A new input must be added here, or changing it would
    /// leave old quads on screen. The default value has a null text, which the Text setter rules
    /// out, so a default key never matches.
    /// </summary>
    private (string? text, float size, float width, int px, int version, bool wrap, Font? font, TextSpriteAsset? sprites, bool rich, float spacing) key;
    /// <summary>
    /// unwrappedSize is written only by a layout with unlimited width; layoutSize is written by
    /// every layout.
    /// </summary>
    private Vector2 layoutSize, unwrappedSize;

    // The layout before the current one, kept for a text drawn at two pixel sizes in one frame
    // (a world-space label seen by two cameras): each draw finds its layout made.
    private sealed class SavedLayout
    {
        /// <summary>
        /// These lists trade places with the label's own, so nothing is copied and Layout may clear
        /// whichever pair it holds.
        /// </summary>
        public List<PlacedQuad> Quads = new();
        public List<float> LineWidths = new();
        public (string?, float, float, int, int, bool, Font?, TextSpriteAsset?, bool, float) Key;
        public Vector2 Size, Unwrapped;
        public int Lines;
    }

    private SavedLayout? previous;

    // Swaps the current layout with the saved one.
    private void SwapLayouts()
    {
        // A new SavedLayout has an empty key, so it cannot be taken for a finished layout.
        previous ??= new SavedLayout();
        var p = previous;
        (quads, p.Quads) = (p.Quads, quads);
        (lineWidths, p.LineWidths) = (p.LineWidths, lineWidths);
        (key, p.Key) = (p.Key, key);
        (layoutSize, p.Size) = (p.Size, layoutSize);
        (unwrappedSize, p.Unwrapped) = (p.Unwrapped, unwrappedSize);
        int lines = LineCount;
        LineCount = p.Lines;
        p.Lines = lines;
    }
    /// <summary>
    /// Scale of the latest draw, negative before the first one. Size queries made between draws use
    /// it, so they measure at the same glyph resolution.
    /// </summary>
    private float lastPixelsPerUnit = -1;

    private struct PlacedQuad
    {
        public Texture Texture;
        public RectF Source;
        public float X0, Y0, X1, Y1; // from the text block's top-left, y down
        /// <summary>
        /// Null when no colour tag applied, which makes Draw use the label's colour.
        /// </summary>
        public Color? Color;
        public bool IsSprite;
        /// <summary>
        /// Index into lineWidths; Draw needs it to align each line by its own width.
        /// </summary>
        public int Line;
    }

    /// <summary>The text, with rich-text tags; replaced whole.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            LayoutRebuilder.MarkDirty(this);
        }
    }

    /// <summary>Canvas units per em; the text settings' size when not set.</summary>
    public float FontSize
    {
        get => fontSize > 0 ? fontSize : TextSettings.Active.FontSize;
        set { fontSize = value; LayoutRebuilder.MarkDirty(this); }
    }

    private Font? font;
    private TextSpriteAsset? spriteAsset;
    private bool wordWrap = true, richTextEnabled = true;
    private float lineSpacing;

    // Each of these can change the text's size: the layout pass hears of it.
    public Font? Font { get => font; set { font = value; LayoutRebuilder.MarkDirty(this); } }
    public TextSpriteAsset? SpriteAsset { get => spriteAsset; set { spriteAsset = value; LayoutRebuilder.MarkDirty(this); } }
    /// <summary>
    /// Not part of the layout key: Draw applies it to finished quads, so changing it needs no new
    /// layout.
    /// </summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool WordWrap { get => wordWrap; set { wordWrap = value; LayoutRebuilder.MarkDirty(this); } }
    public bool RichTextEnabled { get => richTextEnabled; set { richTextEnabled = value; LayoutRebuilder.MarkDirty(this); } }
    /// <summary>Extra space between lines in canvas units.</summary>
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; LayoutRebuilder.MarkDirty(this); } }

    /// <summary>Width of an outline around the glyphs in canvas units (0: none); light text on art reads with one.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Colour of the outline (ink by default); its alpha is multiplied by the text's.</summary>
    public Color OutlineColor { get; set; } = new(0x3B / 255f, 0x2A / 255f, 0x1A / 255f, 1f);

    // Directions of the outline copies: eight around the glyph, a ring thick enough up to about 4 units.
    private static readonly Vector2[] outlineOffsets =
        Enumerable.Range(0, 12).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 6), MathF.Sin(i * MathF.PI / 6))).ToArray();

    /// <summary>
    /// Labels start with raycasts off; one that should take pointer hits itself must turn
    /// RaycastTarget on after construction.
    /// </summary>
    public RichText() => RaycastTarget = false;

    /// <summary>The size of the laid-out text block (canvas units) at the last layout.</summary>
    public Vector2 TextSize { get { EnsureLayout(CurrentPixelsPerUnit()); return layoutSize; } }

    /// <summary>Lines of the last layout.</summary>
    public int LineCount { get; private set; }

    /// <summary>
    /// Only marks things stale. Each label rebuilds at its next EnsureLayout, when the changed
    /// version makes its key differ.
    /// </summary>
    internal static void InvalidateAll()
    {
        globalVersion++;
        LayoutRebuilder.MarkDirty();
    }

    private Font? EffectiveFont => Font ?? TextSettings.Active.Font;
    private TextSpriteAsset? EffectiveSprites => SpriteAsset ?? TextSettings.Active.SpriteAsset;

    /// <summary>
    /// Prefers the scale last drawn with, then the root canvas's scale factor, then 1 for a label
    /// without a canvas.
    /// </summary>
    private float CurrentPixelsPerUnit()
    {
        if (lastPixelsPerUnit > 0) return lastPixelsPerUnit;
        return Canvas?.RootCanvas.ScaleFactor ?? 1f;
    }

    protected internal override void Draw(in UIDrawContext ctx)
    {
        var rt = RectTransform;
        if (rt == null || text.Length == 0) return;
        var color = EffectiveColor(ctx);
        // A fully transparent label returns before lastPixelsPerUnit is updated, so it costs no
        // layout and keeps the scale of its last visible draw.
        if (color.A <= 0) return;
        lastPixelsPerUnit = PixelsPerUnit(ctx);
        EnsureLayout(lastPixelsPerUnit);
        var r = rt.Rect;
        // The enum is read as rows of three: the remainder picks the column and the quotient the
        // row. Value 5 gives ax 1 (right) and ay 0.5 (middle).
        int a = (int)Alignment;
        float ax = (a % 3) * 0.5f, ay = (a / 3) * 0.5f;
        // Y of the block's top edge in the rectangle, where y runs up. With a height of 100, a
        // block of 40 and ay 0.5, the top sits 30 below YMax.
        float top = r.YMax - (r.Height - layoutSize.Y) * ay;
        var m = Transform.WorldMatrix;
        if (OutlineWidth > 0)
        {
            var oc = OutlineColor with { A = OutlineColor.A * color.A };
            // All outlines go down before any glyph, so the outline of one letter cannot cover its
            // neighbour. Each glyph costs twelve more quads here, one for each offset.
            foreach (var q in quads)
            {
                if (q.IsSprite) continue;
                float lineShift = (r.Width - LineWidth(q.Line)) * ax;
                float x0 = r.X + lineShift + q.X0, x1 = r.X + lineShift + q.X1;
                // The quad's Y0 is its upper edge counted downwards, so it becomes the larger y in
                // the rectangle.
                float y1 = top - q.Y0, y0 = top - q.Y1;
                foreach (var d in outlineOffsets)
                {
                    float dx = d.X * OutlineWidth, dy = d.Y * OutlineWidth;
                    DrawLocalQuad(ctx, m, q.Texture, q.Source, x0 + dx, y0 + dy, x1 + dx, y1 + dy, oc);
                }
            }
        }
        foreach (var q in quads)
        {
            float lineShift = (r.Width - LineWidth(q.Line)) * ax;
            float x0 = r.X + lineShift + q.X0, x1 = r.X + lineShift + q.X1;
            float y1 = top - q.Y0, y0 = top - q.Y1;
            // A sprite keeps its own colours and takes only the label's alpha. A run colour
            // replaces the label's colour but is still tinted.
            var c = q.IsSprite ? new Color(1, 1, 1, color.A) : q.Color is { } rc ? rc * TintColor with { A = rc.A * color.A } : color;
            DrawLocalQuad(ctx, m, q.Texture, q.Source, x0, y0, x1, y1, c);
        }
    }

    private List<float> lineWidths = new();
    private float LineWidth(int line) => line < lineWidths.Count ? lineWidths[line] : 0;

    private void EnsureLayout(float ppu)
    {
        var rt = RectTransform;
        // Without a rectangle the width is 0, and a wrapping label then puts one item on a line or
        // splits at every chance.
        float width = rt?.Size.X ?? 0;
        var font = EffectiveFont;
        int px = PixelHeight(font?.MainFace, FontSize, ppu);
        // The width counts only when wrapping, so resizing a label that does not wrap keeps its
        // layout. The scale enters only through the rounded pixel height, so tiny zoom steps that
        // round to the same height reuse the quads.
        var k = (text, FontSize, WordWrap ? width : 0, px, globalVersion, WordWrap, font, EffectiveSprites, RichTextEnabled, LineSpacing);
        if (k == key) return;
        // Must be read before any swap, since SwapLayouts replaces key. A layout of other text or
        // another font is not worth saving and is overwritten in place.
        bool keep = key.text != null && key.text == k.text && key.font == k.font;
        // Two cameras at 20 and 40 pixels settle here: after each size has been laid out once, the
        // draws only swap the two layouts back and forth.
        if (previous != null && previous.Key == k) { SwapLayouts(); return; }
        // The same text at another size (another camera, a new zoom): keep this layout too.
        if (keep) SwapLayouts();
        // After a swap the key belongs to the older layout, whose lists Layout is about to clear
        // and refill.
        key = k;
        Layout(font, ppu, WordWrap ? width : float.PositiveInfinity);
    }

    /// <summary>
    /// Pixel height of the glyph atlas for a text size, rounded and kept within 4 to 256. Size 20
    /// at scale 1.5 with 1.2 height per em gives 36. Text outside the range still gets its right
    /// size, because ResolveGlyphs scales the quads.
    /// </summary>
    private static int PixelHeight(FontFace? face, float size, float ppu) =>
        Math.Clamp((int)MathF.Round(size * ppu * (face?.HeightPerEm ?? 1.2f)), 4, 256);

    /// <summary>
    /// One unit of line breaking: a character, an inline sprite or a forced break. Advance and Size
    /// are in canvas units.
    /// </summary>
    private struct Item
    {
        /// <summary>
        /// Stays 0 for sprites and forced breaks, which IsCjk rejects.
        /// </summary>
        public int Codepoint;
        public bool Break;      // a forced line break
        public bool Space;
        public bool BreakAfter; // a line may end after this item
        public float Advance, Size;
        public Glyph? Glyph;
        public FontFace Face;
        public float Scale;     // canvas units per glyph pixel
        public Sprite Sprite;
        public Color? Color;
    }

    private readonly List<Item> items = new();

    /// <summary>Layouts made by this label (statistics and tests).</summary>
    internal int Layouts { get; private set; }

    /// <summary>
    /// Rebuilds quads, line widths and sizes from scratch but leaves key alone: the caller must set
    /// it to match, or clear it. An infinite maxWidth turns wrapping off.
    /// </summary>
    private void Layout(Font? font, float ppu, float maxWidth)
    {
        Layouts++;
        quads.Clear();
        lineWidths.Clear();
        items.Clear();
        // The first loaded face is the main one and sets the line metrics. With no face, text runs
        // yield no items, while sprites and line breaks are still laid out.
        var faces = font?.LoadedFaces.ToList() ?? new List<FontFace>();
        var main = faces.FirstOrDefault();
        var runs = RichTextParser.Parse(text, RichTextEnabled);
        var sprites = EffectiveSprites;
        float baseSize = FontSize;
        var cps = new List<int>();
        foreach (var run in runs)
        {
            float size = run.Size ?? baseSize;
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    items.Add(new Item { Break = true, Size = size });
                    break;
                case TextRunKind.Sprite:
                {
                    var sp = sprites?.Get(run.SpriteName);
                    // A sprite that cannot be found takes no room in the line; the warning comes
                    // again with each new layout.
                    if (sp == null)
                    {
                        Logging.Log.Warning($"rich text \"{Name}\": no sprite \"{run.SpriteName}\" in the text sprite asset");
                        break;
                    }
                    // Scales the sprite to the text size in height and keeps its proportions: 64
                    // by 32 at size 20 becomes 40 wide. The lower bound of 1 avoids dividing by
                    // zero.
                    float w = size * sp.Rect.Width / Math.Max(1, sp.Rect.Height);
                    items.Add(new Item { Sprite = sp, Advance = w, Size = size, BreakAfter = true });
                    break;
                }
                default:
                {
                    cps.Clear();
                    for (int i = 0; i < run.Text.Length; i++)
                    {
                        // Joins a surrogate pair into one code point, and the i++ inside the call
                        // skips its second half. A lone surrogate goes on as its own code unit.
                        int cp = char.IsSurrogatePair(run.Text, i) ? char.ConvertToUtf32(run.Text, i++) : run.Text[i];
                        cps.Add(cp);
                    }
                    if (main != null) ResolveGlyphs(faces, cps, size, ppu, run.Color);
                    break;
                }
            }
        }

        // Break into lines.
        float asc = main != null ? main.Ascender / (float)main.UnitsPerEm : 0.88f;
        // Line height per em. The descender is subtracted because it lies below the baseline as a
        // negative number: 900, -200 and a gap of 100 at 1000 units per em give 1.2.
        float lineK = main != null ? (main.Ascender - main.Descender + main.LineGap) / (float)main.UnitsPerEm : 1.2f;
        // Half-open ranges of item indices. Forced breaks and the spaces skipped at a wrap fall
        // between ranges.
        var lines = new List<(int start, int end)>();
        // lastBreak is the last item the line may end after, or -1 when there is none yet.
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Break)
            {
                lines.Add((lineStart, i));
                lineStart = i + 1; lastBreak = -1; x = 0;
                continue;
            }
            // The i > lineStart test guarantees at least one item per line, however narrow the
            // width. Spaces may hang over the edge, since trailing spaces do not count in the
            // line's width.
            if (x + it.Advance > maxWidth + 0.01f && i > lineStart && !it.Space)
            {
                // Goes back to the last allowed break, or cuts the word before this item. For "ab
                // cd" with advances of 10 and a width of 40, d overflows, the line ends after the
                // space, and c moves down with d.
                int end = lastBreak >= lineStart ? lastBreak + 1 : i;
                lines.Add((lineStart, end));
                lineStart = end;
                while (lineStart < items.Count && items[lineStart].Space) lineStart++;
                lastBreak = -1;
                x = 0;
                // Items moved to the new line were already passed by the loop, so their advances
                // are added again here.
                for (int j = lineStart; j < i; j++) x += items[j].Advance;
                if (lineStart > i) { i = lineStart - 1; continue; }
            }
            x += it.Advance;
            if (it.BreakAfter) lastBreak = i;
            // A line may also end before a CJK character, so Latin text followed directly by
            // Chinese can split between them.
            if (i + 1 < items.Count && IsCjk(items[i + 1].Codepoint)) lastBreak = i;
        }
        // Added even when empty, so a text ending in a line break gets a blank last line.
        lines.Add((lineStart, items.Count));

        float y = 0, maxW = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            var (s, e) = lines[li];
            // The largest item sets the line's size; a blank line uses the label's. The hasItem
            // flag lets a line with only small text be lower than the label's size, not just
            // higher.
            float lineSize = baseSize;
            bool hasItem = false;
            for (int j = s; j < e; j++)
                if (!items[j].Break) { lineSize = hasItem ? Math.Max(lineSize, items[j].Size) : items[j].Size; hasItem = true; }
            float lineAscent = lineSize * asc;
            // pen counts every advance, visible stops at the last item that is not a space.
            // Trailing spaces therefore do not push centred or right-aligned lines aside.
            float pen = 0, visible = 0;
            for (int j = s; j < e; j++)
            {
                var it = items[j];
                if (it.Break) continue;
                float baseline = y + lineAscent;
                if (it.Sprite != null)
                {
                    // Hangs the sprite slightly below the baseline so it looks centred on the
                    // text: at size 20 it reaches 16.4 above and 3.6 below.
                    quads.Add(new PlacedQuad
                    {
                        Texture = it.Sprite.Texture, Source = it.Sprite.Rect, IsSprite = true, Line = li,
                        X0 = pen, X1 = pen + it.Advance, Y0 = baseline - it.Size * 0.82f, Y1 = baseline + it.Size * 0.18f,
                    });
                }
                else if (it.Glyph?.Page != null && !it.Space)
                {
                    var g = it.Glyph;
                    float itemAsc = it.Size * asc;
                    // OffsetY counts down from the item's own ascent, so mixed sizes share a
                    // baseline. With asc 0.8, size 20 in a line of size 40 starts 16 below the
                    // line's top.
                    float gx = pen + g.OffsetX * it.Scale, gy = baseline - itemAsc + g.OffsetY * it.Scale;
                    quads.Add(new PlacedQuad
                    {
                        Texture = g.Page, Source = g.Source, Color = it.Color, Line = li,
                        X0 = gx, X1 = gx + g.Source.Width * it.Scale, Y0 = gy, Y1 = gy + g.Source.Height * it.Scale,
                    });
                }
                pen += it.Advance;
                if (!it.Space) visible = pen;
            }
            lineWidths.Add(visible);
            maxW = Math.Max(maxW, visible);
            // Spacing goes between lines only: two lines of 24 with a spacing of 4 make 52.
            y += lineSize * lineK + (li + 1 < lines.Count ? LineSpacing : 0);
        }
        LineCount = lines.Count;
        layoutSize = new Vector2(maxW, items.Count == 0 ? 0 : y);
        if (float.IsPositiveInfinity(maxWidth)) unwrappedSize = layoutSize;
    }

    /// <summary>
    /// Appends one item per code point. Needs at least one face, which Layout checks through main.
    /// </summary>
    private void ResolveGlyphs(List<FontFace> faces, List<int> cps, float size, float ppu, Color? color)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cps);
        var atlas0 = faces[0].Atlas(PixelHeight(faces[0], size, ppu));
        // Asks the main atlas for the whole run in one call; the other faces are asked per
        // character, only when the main one lacks it.
        atlas0.Ensure(span);
        foreach (int cp in cps)
        {
            var face = faces[0];
            var atlas = atlas0;
            var g = atlas.Get(cp);
            // Stops at the first face that has the glyph. If none does, the main face's answer
            // stays, whether null or not present. Whitespace skips the search, and capping at
            // 0xFFFF keeps higher code points from being cut down to some unrelated char.
            for (int f = 1; f < faces.Count && (g == null || !g.Present) && !char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)); f++)
            {
                var fa = faces[f].Atlas(PixelHeight(faces[f], size, ppu));
                fa.Ensure(new[] { cp });
                var fg = fa.Get(cp);
                if (fg != null && fg.Present) { g = fg; face = faces[f]; atlas = fa; }
            }
            // Glyph pixels per em, taken from the atlas actually used. Size 20 at scale 2 with
            // 1.25 height per em uses a 50-pixel atlas, so 40 pixels per em and a scale of 0.5.
            float emPx = atlas.PixelHeight / face.HeightPerEm;
            float scale = size / emPx;
            // Other whitespace, such as the no-break space, is left out, so a line does not break
            // there.
            bool space = cp == ' ' || cp == '\t' || cp == 0x3000;
            // A character with no glyph at all still takes half an em; a tab is a fixed two ems,
            // not a tab stop.
            float advance = g != null ? g.AdvanceX * scale : size * 0.5f;
            if (cp == '\t') advance = size * 2;
            items.Add(new Item
            {
                Codepoint = cp, Glyph = g, Face = face, Scale = scale, Advance = advance, Size = size, Color = color,
                Space = space, BreakAfter = space || cp == '-' || IsCjk(cp),
            });
        }
    }

    /// <summary>
    /// Characters that allow a break on either side. Hangul syllables lie outside these ranges, so
    /// Korean text wraps at its spaces.
    /// </summary>
    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    // ---- layout element: the text's own size ----
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;

    /// <summary>
    /// Each read runs a full layout without a width limit, over the quads the label holds.
    /// </summary>
    public float PreferredWidth
    {
        get
        {
            var font = EffectiveFont;
            float ppu = CurrentPixelsPerUnit();
            var saved = key;
            key = default;
            Layout(font, ppu, float.PositiveInfinity);
            // The quads are now unwrapped, so the key is cleared to make the next EnsureLayout
            // replace them. The empty key also keeps this measuring layout from being reused
            // later.
            key = default;
            float w = unwrappedSize.X;
            _ = saved;
            return w;
        }
    }

    /// <summary>
    /// Depends on the rectangle's current width when wrapping, so the width must be settled before
    /// this is read.
    /// </summary>
    public float PreferredHeight => TextSize.Y;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>The text as plain characters (tags removed).</summary>
    public string PlainText
    {
        get
        {
            var sb = new StringBuilder();
            // Break runs carry "\n" as their text, so breaks written as a newline or as a tag both
            // survive.
            foreach (var r in RichTextParser.Parse(text, RichTextEnabled))
                if (r.Kind != TextRunKind.Sprite) sb.Append(r.Text);
            return sb.ToString();
        }
    }
}
