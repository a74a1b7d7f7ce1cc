/*
 * Covers rich text from markup to drawn quads: parsing into runs, glyph rasterising, line
 * wrapping, label layout per camera, and then a sample window and a filled bar drawn without a
 * display. The parser and font tests call their classes directly, while the others build a
 * UITestScene, step its host and inspect the quads recorded in Host.Graphics. Glyph quads are told
 * from sprite quads by texture name, as glyph pages have names that start with "glyphs-".
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

[Collection("Engine")]
public class TextTests
{
    /// <summary>
    /// The tag must take exactly the characters up to '&gt;': the expected text is cut from the
    /// input, so the spaces around "1.5K" have to survive in the second run.
    /// </summary>
    [Theory]
    [InlineData("<sprite name=T_钱> 1.5K ", "T_钱")]
    [InlineData("<sprite name=\"T_钻石\"> 12 ", "T_钻石")]
    public void SpriteTagsInBothFormsBecomeSpriteRuns(string text, string sprite)
    {
        var runs = RichTextParser.Parse(text);
        Assert.Equal(2, runs.Count);
        Assert.Equal(TextRunKind.Sprite, runs[0].Kind);
        Assert.Equal(sprite, runs[0].SpriteName);
        Assert.Equal(TextRunKind.Text, runs[1].Kind);
        Assert.Equal(text[(text.IndexOf('>') + 1)..], runs[1].Text);
    }

    [Fact]
    public void StylesNestAndUnknownTagsStayAsText()
    {
        var runs = RichTextParser.Parse("Lv <color=#FF0000>3<size=20>x</size></color> <foo> a<br>b");
        // The unknown <foo> is joined with the text around it into one run, while <br> splits the
        // text and gets a run of its own that holds a newline.
        Assert.Equal(new[] { "Lv ", "3", "x", " <foo> a", "\n", "b" }, runs.Select(r => r.Text));
        Assert.Equal(Color.Red, runs[1].Color);
        Assert.Equal(20f, runs[2].Size);
        // The inner size tag adds to the colour around it and does not replace it. Once both tags
        // are closed, the next run has no colour of its own, hence the null.
        Assert.Equal(Color.Red, runs[2].Color);
        Assert.Null(runs[3].Color);
        Assert.Equal(TextRunKind.LineBreak, runs[4].Kind);
        // A '<' that no '>' follows opens no tag and is kept as it stands.
        Assert.Equal("a<b", RichTextParser.Parse("a<b")[0].Text);
    }

    [Fact]
    public void ChineseAndLatinRasteriseInOneLabelWithoutAWindow()
    {
        using var s = new UITestScene();
        var settings = TextSettings.Active;
        Assert.NotNull(settings.Font);
        var face = settings.Font.MainFace;
        Assert.NotNull(face);
        Assert.Equal("Noto Sans CJK SC", face.FamilyName);
        var canvas = s.ScreenCanvas();
        var label = UITestScene.Rect("E_Title", canvas.Transform, new Vector2(600, 100)).SceneObject.AddComponent<RichText>();
        label.Text = "渔具 Shop <sprite name=T_钱> 9";
        label.FontSize = 40;
        s.Host.Step();
        var quads = s.Host.Graphics.Quads.ToList();
        var glyphQuads = quads.Where(q => q.Texture?.Name?.StartsWith("glyphs-", StringComparison.Ordinal) == true).ToList();
        // The spaces produce no quads, and the sprite is drawn from its own texture, so only the
        // seven visible characters count.
        Assert.Equal(7, glyphQuads.Count); // 渔 具 S h o p 9
        var coin = AssetStore.LoadOrThrow<Sprite>("ui/sprites/icon_coin");
        // the text settings outlive one test's asset cache: match the atlas page by name, not by object
        Assert.Single(quads, q => q.Texture?.Name == coin.Texture.Name && q.Source == coin.Rect);
        // Left to right on one line.
        var xs = glyphQuads.Select(q => q.Bounds.X).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs);
        Assert.Equal(1, label.LineCount);
        // Wrapping at a narrow width breaks between Chinese characters and words.
        label.RectTransform.Found().SizeDelta = new Vector2(90, 100);
        s.Host.Step();
        Assert.True(label.LineCount >= 3, $"{label.LineCount} lines");
    }

    [Fact]
    public void AWorldLabelSeenByTwoCamerasIsLaidOutOncePerSizeNotEveryFrame()
    {
        using var s = new UITestScene();
        var near = new SceneObject("Near").AddComponent<Camera>();
        // Half the height is 3.2 units, so 1280 pixels give 200 pixels per unit, against 100 for
        // the far camera. With the canvas scaled by 0.01, the 40 unit text is 80 pixels high for
        // one and 40 for the other.
        near.OrthographicSize = 3.2f;
        near.Transform.Position = new Vector3(0, 0, -10);
        var far = new SceneObject("Far").AddComponent<Camera>();
        far.OrthographicSize = 6.4f;
        far.Depth = 1;
        far.Transform.Position = new Vector3(0, 0, -10);
        var o = new SceneObject("3DCanvas", new RectTransform());
        o.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = new Vector2(400, 100);
        rt.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var label = UITestScene.Rect("E_Ticket", rt, new Vector2(400, 100)).SceneObject.AddComponent<RichText>();
        label.Text = "5/";
        label.FontSize = 40;
        s.Host.Step(3);
        // Three frames seen by two cameras would make six layouts if nothing were kept; one for
        // each camera's size makes two.
        Assert.Equal(2, label.Layouts);
        var glyphs = s.Host.Graphics.Quads.Where(q => q.Texture?.Name?.StartsWith("glyphs-", StringComparison.Ordinal) == true).ToList();
        // Three frames were drawn but only four quads are present, so Quads holds the last frame
        // and not a running total.
        Assert.Equal(4, glyphs.Count); // "5/" by each camera
        // Quads 0 and 2 are the same "5", once from each camera. Comparing 0 with 1 would compare
        // two different characters.
        Assert.NotEqual(glyphs[0].Source.Height, glyphs[2].Source.Height); // rasterised at each camera's size
        label.Text = "6/";
        s.Host.Step(3);
        // A new text makes the kept layouts stale, so each size is laid out once more: 2 + 2.
        Assert.Equal(4, label.Layouts);
    }

    [Fact]
    public void AFaceOfACollectionIsMappedAndDrawsExactlyAsItsCopy()
    {
        // An absolute path, so the test depends on this font collection being installed in that
        // place.
        const string file = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        var mapped = FontFace.Load(file, "Noto Sans CJK SC");
        var copied = FontFace.Extracted(file, "Noto Sans CJK SC");
        Assert.True(mapped.IsMapped);
        Assert.False(copied.IsMapped);
        Assert.Equal(("Noto Sans CJK SC", copied.UnitsPerEm, copied.Ascender, copied.Descender, copied.LineGap),
                     (mapped.FamilyName, mapped.UnitsPerEm, mapped.Ascender, mapped.Descender, mapped.LineGap));
        int[] text = { 'A', 'g', 0x6E14, 0x5177 }; // A g 渔 具
        var a = mapped.Atlas(32);
        var b = copied.Atlas(32);
        // Both atlases get the same characters in the same order, since the check below compares
        // Source and so needs each glyph packed at the same place on both pages.
        a.Ensure(text);
        b.Ensure(text);
        foreach (int cp in text)
        {
            Glyph ga = a.Get(cp).Found(), gb = b.Get(cp).Found();
            Assert.True(ga.Present);
            Assert.Equal((gb.OffsetX, gb.OffsetY, gb.AdvanceX, gb.Source), (ga.OffsetX, ga.OffsetY, ga.AdvanceX, ga.Source));
            // Equal metrics do not prove equal shapes, so the coverage in the alpha channel is
            // compared pixel by pixel, counted from each glyph's corner on its page.
            for (int y = 0; y < (int)ga.Source.Height; y++)
                for (int x = 0; x < (int)ga.Source.Width; x++)
                    Assert.Equal(gb.Page.Found().GetPixel((int)gb.Source.X + x, (int)gb.Source.Y + y).A8,
                                 ga.Page.Found().GetPixel((int)ga.Source.X + x, (int)ga.Source.Y + y).A8);
        }
    }

    [Fact]
    public void SampleWindowBuildsAndDrawsHeadless()
    {
        using var s = new UITestScene();
        var win = AssetStore.LoadOrThrow<Template>("ui/SampleWindow").Instantiate();
        s.Host.Step(2);
        // The path must match the object names in the template, so renaming one there fails here.
        // IsType also fails on null, which covers a missing object.
        var content = Assert.IsType<RectTransform>(win.Transform.Find("E_BlackBG/Panel/E_ScrollView/Viewport/E_Content"));
        Assert.Equal(30, content.ChildCount);
        // Thirty rows of 56 and the 29 gaps of 6 between them: 1680 + 174 = 1854.
        Assert.Equal(30 * 56 + 29 * 6, content.Height, 1);
        var scroll = win.Transform.Find("E_BlackBG/Panel/E_ScrollView").Found().SceneObject.GetComponent<ScrollRect>().Found();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // Read back at once, with no frame between, so the setter must take effect immediately.
        // The step further down then draws the list at its other end.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        var fill = win.Transform.Find("E_BlackBG/Panel/ES_ProgressBar/E_Fill").Found().SceneObject.GetComponent<Image>().Found();
        Assert.Equal(0.4f, fill.FillAmount);
        s.Host.Step();
        Assert.Contains(s.Host.Graphics.Commands, c => c.Kind == DrawKind.PushClip);
        // Rows outside the viewport are drawn under the clip only.
        Assert.True(UIRuntime.LastDrawnGraphics > 60);
        var toggle = win.Transform.Find("E_BlackBG/Panel/E_MusicToggle").Found().SceneObject.GetComponent<Toggle>().Found();
        Assert.True(toggle.IsOn);
    }

    [Theory]
    [InlineData(0.5f, 200f)]
    [InlineData(0f, 0f)]
    public void FilledBarWithNineSliceSpriteKeepsItsEndsAndDrawsOnlyTheFilledPart(float fill, float width)
    {
        using var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var bar = UITestScene.Rect("E_Progress", canvas.Transform, new Vector2(400, 26)).SceneObject.AddComponent<Image>();
        bar.Sprite = AssetStore.LoadOrThrow<Sprite>("ui/sprites/bar_fill");
        bar.ImageType = ImageType.Filled;
        bar.FillAmount = fill;
        s.Host.Step();
        // This takes every quad from the sprite's atlas page, so another image from that page
        // added to the scene would be counted as part of the bar.
        var drawn = s.Host.Graphics.Quads.Where(q => q.Texture?.Name == bar.Sprite.Texture.Name).ToList();
        // The empty case has to leave here, because Min and Max throw on an empty sequence of
        // floats.
        if (width == 0) { Assert.Empty(drawn); return; }
        Assert.True(drawn.Count > 1, "a sliced fill is drawn in pieces, its rounded ends unstretched");
        // The pieces are measured together, from the leftmost edge to the rightmost. At scale 1
        // the width in pixels equals the width in units.
        float left = drawn.Min(q => q.Bounds.X), right = drawn.Max(q => q.Bounds.X + q.Bounds.Width);
        Assert.Equal(width, right - left, 1);
    }
}
