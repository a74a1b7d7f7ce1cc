using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Templates;
using Quorvane.Engine.UI;

namespace Quorvane.Tests
{
    /// <summary>
    /// A picture of a window is drawn from a raster at least as large as it is shown: one shown
    /// larger than its sprite is stretched and reads soft.
    /// </summary>
    [Collection("GameStatics")]
    public class PictureSizeTests
    {
        public PictureSizeTests() { using var game = HeadlessGame.Start(); }

        // how much larger than its raster a picture may be drawn before it reads soft
        private const float Stretch = 1.25f;

        [Fact]
        public void No_window_picture_is_drawn_larger_than_its_raster()
        {
            var soft = new List<string>();
            foreach (string dir in new[] { "ui/windows", "ui/widgets", "ui/flying" })
                foreach (string file in Directory.EnumerateFiles(Path.Combine(AssetStore.Root, dir), "*.yaml"))
                {
                    string path = Path.GetRelativePath(AssetStore.Root, file).Replace('\\', '/')[..^".yaml".Length];
                    SceneObject root = TemplateLoader.Instantiate(AssetStore.LoadOrThrow<Template>(path));
                    try
                    {
                        foreach (Image image in root.GetComponentsInChildren<Image>(true))
                        {
                            if (image.Sprite == null || image.ImageType != ImageType.Simple) continue;
                            // a glow or rays are soft light by design
                            if (image.Sprite.Name.StartsWith("fx_", StringComparison.Ordinal)) continue;
                            if (image.Transform is not RectTransform rt || rt.AnchorMin != rt.AnchorMax) continue;
                            float w = rt.SizeDelta.X * Math.Abs(rt.LocalScale.X), h = rt.SizeDelta.Y * Math.Abs(rt.LocalScale.Y);
                            float sw = image.Sprite.Rect.Width, sh = image.Sprite.Rect.Height;
                            // a picture that keeps its shape is drawn at the largest size that fits its box
                            float k = image.PreserveAspect ? Math.Min(w / sw, h / sh) : Math.Max(w / sw, h / sh);
                            if (k > Stretch) soft.Add($"{path}: \"{image.SceneObject.Name}\" draws {image.Sprite.Name} ({sw}x{sh}) at {w}x{h}");
                        }
                    }
                    finally { EngineObject.Destroy(root); }
                }
            Assert.True(soft.Count == 0, "pictures drawn larger than their rasters:\n" + string.Join("\n", soft));
        }
    }
}
