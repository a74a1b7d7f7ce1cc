using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;
using Quorvane.Engine.UI;

namespace Quorvane.Tests
{
    /// <summary>
    /// Texts of every screen template read: a text with no outline has a contrast of at least
    /// 4.5:1 with the surface it sits on (where that surface's colour is known), an outlined text
    /// contrasts with its outline, and no window text is under 22 px.
    /// </summary>
    [Collection("GameStatics")]
    public class TextContrastTests
    {
        public TextContrastTests() { using var game = HeadlessGame.Start(); }

        // The surface colour of the shared sprites that are not tinted white.
        private static readonly Dictionary<string, Color> SpriteSurface = new()
        {
            ["panel"] = Hex("#FFF4DC"), ["frame"] = Hex("#FFF4DC"), ["row"] = Hex("#FFF4DC"),
            ["button_green"] = Hex("#5CC43E"), ["button_grey"] = Hex("#B9B9B9"), ["button_blue"] = Hex("#52C7F5"),
            ["button_yellow"] = Hex("#FFC83D"), ["title_ribbon"] = Hex("#F2473F"), ["bar_back"] = Hex("#8A5A33"),
        };

        // White sprites that take the colour of their tint.
        private static readonly HashSet<string> Tintable = new() { "rounded", "shade", "button", "button_round" };

        private static Color Hex(string h) => new(Convert.ToInt32(h[1..3], 16) / 255f, Convert.ToInt32(h[3..5], 16) / 255f, Convert.ToInt32(h[5..7], 16) / 255f);

        public static double Luminance(Color c)
        {
            static double L(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * L(c.R) + 0.7152 * L(c.G) + 0.0722 * L(c.B);
        }

        public static double Contrast(Color a, Color b)
        {
            double x = Luminance(a), y = Luminance(b);
            return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
        }

        /// <summary>
        /// The colour of the nearest opaque surface below the text, or null when it cannot be told:
        /// an image on the text's own object or an ancestor, or one that an earlier sibling of the
        /// text or of an ancestor stretches over the whole parent (a window's backdrop).
        /// </summary>
        private static Color? Surface(Transform text)
        {
            for (Transform t = text; t != null; t = t.Parent)
            {
                if (t != text && Opaque(t.SceneObject.GetComponent<Image>()) is { } own && Covers(t, text)) return Colour(own);
                if (t.Parent == null) break;
                var siblings = t.Parent.Children;
                for (int i = siblings.ToList().IndexOf(t) - 1; i >= 0; i--)
                    if (StretchedImage(siblings[i]) is { } back) return Colour(back);
            }
            return null;
        }

        /// <summary>Whether the middle of the text lies on the surface's rectangle (a caption may stand above its button).</summary>
        private static bool Covers(Transform surface, Transform text)
        {
            if (surface.SceneObject.GetComponent<RectTransform>() is not { } s || text.SceneObject.GetComponent<RectTransform>() is not { } t) return true;
            var tr = t.Rect;
            var world = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(tr.X + tr.Width / 2, tr.Y + tr.Height / 2, 0), text.WorldMatrix);
            if (!System.Numerics.Matrix4x4.Invert(surface.WorldMatrix, out var inverse)) return true;
            var p = System.Numerics.Vector3.Transform(world, inverse);
            var sr = s.Rect;
            return p.X >= sr.X && p.X <= sr.XMax && p.Y >= sr.Y && p.Y <= sr.YMax;
        }

        private static Image Opaque(Image image) => image != null && image.Color.A >= 0.5f && image.SceneObject.ActiveSelf ? image : null;

        private static Image StretchedImage(Transform t)
        {
            if (t.SceneObject.GetComponent<RectTransform>() is not { } r || !t.SceneObject.ActiveSelf) return null;
            if (r.AnchorMin != System.Numerics.Vector2.Zero || r.AnchorMax != System.Numerics.Vector2.One || r.SizeDelta != System.Numerics.Vector2.Zero) return null;
            if (Opaque(t.SceneObject.GetComponent<Image>()) is { } image) return image;
            foreach (Transform child in t.Children)
                if (StretchedImage(child) is { } inner) return inner;
            return null;
        }

        private static Color? Colour(Image image)
        {
            string sprite = image.Sprite?.Name?.Split('/')[^1];
            if (sprite == null || Tintable.Contains(sprite)) return image.Color;
            return SpriteSurface.TryGetValue(sprite, out Color c) ? c * image.Color : null;
        }

        [Theory]
        [InlineData("#FFFFFF", "#FFF4DC", false)] // white numbers on cream
        [InlineData("#FFFFFF", "#5CC43E", false)] // white on the green button, no outline
        [InlineData("#3B2A1A", "#FFF4DC", true)]  // ink on cream
        public void The_contrast_rule_tells_readable_pairs(string text, string surface, bool reads) =>
            Assert.Equal(reads, Contrast(Hex(text), Hex(surface)) >= 4.5);

        [Fact]
        public void Every_text_of_the_screens_reads()
        {
            var problems = new List<string>();
            foreach (string dir in new[] { "ui/windows", "ui/widgets", "ui/guide", "ui/sdk", "world", "shop_floor" })
                foreach (string file in Directory.EnumerateFiles(Path.Combine(AssetStore.Root, dir), "*.yaml"))
                {
                    string path = Path.GetRelativePath(AssetStore.Root, file).Replace('\\', '/')[..^".yaml".Length];
                    if (file.EndsWith(".skel.yaml", StringComparison.Ordinal) || file.EndsWith(".sheet.yaml", StringComparison.Ordinal)) continue;
                    if (path.Contains("Sample", StringComparison.Ordinal)) continue; // the widget kit's demonstration, not a screen of the game
                    SceneObject root = TemplateLoader.Instantiate(AssetStore.LoadOrThrow<Template>(path));
                    try
                    {
                        bool screen = path.StartsWith("ui/", StringComparison.Ordinal);
                        foreach (RichText label in root.GetComponentsInChildren<RichText>(true))
                        {
                            string where = $"{path}: \"{label.SceneObject.Name}\" ({label.Text})";
                            if (screen && label.FontSize < 22) problems.Add($"{where}: {label.FontSize} px, under 22");
                            if (label.OutlineWidth > 0)
                            {
                                if (Contrast(label.Color, label.OutlineColor) < 4.5) problems.Add($"{where}: its outline does not stand out from it");
                            }
                            else if (Surface(label.Transform) is Color back && Contrast(label.Color, back) < 4.5)
                                problems.Add($"{where}: contrast {Contrast(label.Color, back):0.0}:1 with what lies behind it; give it an outline or another colour");
                        }
                    }
                    finally { EngineObject.Destroy(root); }
                }
            Assert.True(problems.Count == 0, "texts that do not read:\n" + string.Join("\n", problems));
        }

        /// <summary>
        /// A word in a template is a caption bound to a text key, or nothing that code then
        /// writes: an English word left in a template shows in a Chinese game until code replaces it.
        /// </summary>
        [Fact]
        public void No_template_holds_a_word_outside_a_caption_key()
        {
            var word = new System.Text.RegularExpressions.Regex("[A-Za-z]{2,}");
            var found = new List<string>();
            foreach (string dir in new[] { "ui/windows", "ui/widgets", "ui/guide", "ui/flying", "world", "shop_floor" })
                foreach (string file in Directory.EnumerateFiles(Path.Combine(AssetStore.Root, dir), "*.yaml"))
                {
                    if (file.EndsWith(".skel.yaml", StringComparison.Ordinal) || file.EndsWith(".sheet.yaml", StringComparison.Ordinal)) continue;
                    string path = Path.GetRelativePath(AssetStore.Root, file).Replace('\\', '/')[..^".yaml".Length];
                    if (path.Contains("Sample", StringComparison.Ordinal)) continue;
                    SceneObject root = TemplateLoader.Instantiate(AssetStore.LoadOrThrow<Template>(path));
                    try
                    {
                        foreach (RichText label in root.GetComponentsInChildren<RichText>(true))
                            if (word.IsMatch(Words(label.Text)) && label.SceneObject.GetComponent<TextL10NBinder>() == null)
                                found.Add($"{path}: \"{label.SceneObject.Name}\" holds \"{label.Text}\"");
                    }
                    finally { EngineObject.Destroy(root); }
                }
            Assert.True(found.Count == 0, "words in templates that no text key binds:\n" + string.Join("\n", found.Distinct()));
        }

        // what a reader sees of a text: its markup out, and the game's name, which reads the same in every language
        private static string Words(string text) =>
            System.Text.RegularExpressions.Regex.Replace(text ?? "", "<[^>]*>", "").Replace("Quorvane", "", StringComparison.Ordinal);
    }
}
