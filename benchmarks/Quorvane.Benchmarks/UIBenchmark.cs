/*
 * Builds one canvas with a vertical list of mixed elements, steps a headless host through warm-up
 * frames, then times 600 more and prints the mean. The elements are set up once and this code
 * changes nothing between frames, so the figure is for a screen at rest. The time covers the whole
 * host step, not layout and drawing alone. The exit code tells whether the goal was met.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;

namespace Quorvane.Benchmarks;

/// <summary>
/// A screen canvas with N interface elements (sliced panels, filled bars, buttons and rich-text
/// labels with Chinese, Latin and sprite tags, in a vertical list) drawn frame after frame
/// headless; reports the time of one frame's layout and drawing.
/// </summary>
public static class UIBenchmark
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 200;
        using var host = new HeadlessHost(new EngineOptions());
        var root = new SceneObject("Canvas", new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var list = new SceneObject("List", new RectTransform());
        var lrt = (RectTransform)list.Transform;
        lrt.SetParent(root.Transform, false);
        lrt.StretchToParent();
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        var panel = Quorvane.Engine.Assets.AssetStore.Load<Quorvane.Engine.Rendering.Sprite>("ui/sprites/panel");
        Transform? previous = null;
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject($"E_{i}", new RectTransform());
            var rt = (RectTransform)o.Transform;
            // Every fourth element, the label, goes under the button made just before it instead
            // of into the list. With 200 elements the list has 150 direct children, and 50 labels
            // sit inside buttons. previous is already set by then, since the first label is i = 3,
            // under E_2.
            rt.SetParent(i % 4 == 3 ? previous : list.Transform, false);
            previous = rt;
            rt.SizeDelta = new Vector2(300, 6);
            switch (i % 4)
            {
                case 0: o.AddComponent<Image>().Sprite = panel; o.Require<Image>().ImageType = ImageType.Sliced; break;
                case 1: var bar = o.AddComponent<Image>(); bar.ImageType = ImageType.Filled; bar.FillAmount = 0.4f; break;
                case 2: o.AddComponent<Image>(); o.AddComponent<Button>(); break;
                default:
                    var t = o.AddComponent<RichText>();
                    t.FontSize = 20;
                    // The numbers make each label's text different: i = 3 shows 39K, i = 7 shows
                    // 91K.
                    t.Text = $"第 {i} 行 Row <sprite name=T_钱> {i * 13}K ";
                    break;
            }
        }
        for (int i = 0; i < 30; i++) host.Step(); // warm up: glyph atlases, caches, JIT
        const int frames = 600;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step();
        sw.Stop();
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        // The drawn and command counts are read once, after the last step, and are not averages.
        Console.WriteLine($"ui: {count} elements, {UIRuntime.LastDrawnGraphics} drawn, {host.Graphics.Commands.Count} draw commands, {ms:F3} ms a frame (goal < 2 ms)");
        // The 2 ms limit stays the same whatever the element count, so a large count can return 1
        // merely for its size.
        return ms < 2 ? 0 : 1;
    }
}
