/*
 * Plays the game in a real window, drags the view with the mouse and saves a picture after each
 * drag. The script only gathers pictures; the colours are checked once Play has returned, and a
 * failure in the script makes Play throw before that. The drags run one after another in the same
 * game, so each starts from the view the last one left.
 */
using StbImageSharp;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>Dragging the shop in the window game with the real mouse: the view stays on the shop floor.</summary>
[Collection(WindowCollection.Name)]
public class CameraPanWindowTests
{
    private const int W = 360, H = 640;
    private readonly ITestOutputHelper output;

    public CameraPanWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact(Needs = WindowTools.Mouse | WindowTools.Screenshot)]
    public void Mouse_drags_to_every_side_never_show_the_empty_backdrop_beyond_the_shop()
    {
        using var temp = new TempFolder("quorvane-pan-");
        string dir = temp.Path;
        var drags = new (string name, int x0, int y0, int x1, int y1)[]
        {
            ("right-down", 120, 250, 350, 630), ("left-up", 250, 450, 5, 60), ("right-up", 60, 450, 350, 60),
        };
        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            r.WaitUntil(() => Root.Instance?.EntityScene?.GetComponent<UIComponent>()?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");
            r.WaitCameraStill();
            foreach (var d in drags)
            {
                r.Drag(d.x0, d.y0, d.x1, d.y1);
                r.WaitCameraStill(); // the camera glides to where the drag left it
                r.Screenshot(Path.Combine(dir, d.name + ".png"));
            }
        });
        foreach (string l in run.Log) output.WriteLine(l);
        output.WriteLine($"screenshots in {dir}");

        // the camera's backdrop colour (#2E6F8E) must not show at the edges of the view
        foreach (var d in drags)
        {
            string shot = Path.Combine(dir, d.name + ".png");
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            // Four points lie two pixels in from the left and right edges, the other two on the
            // middle column.
            foreach (var (x, y) in new[] { (2, 160), (2, 480), (W - 3, 160), (W - 3, 480), (W / 2, 110), (W / 2, 540) })
            {
                int i = (y * img.Width + x) * 4;
                // Sums the distances of red, green and blue from the backdrop. A pixel 8 off in
                // each channel gives 24 and still counts as backdrop; 25 passes.
                int diff = Math.Abs(img.Data[i] - 0x2E) + Math.Abs(img.Data[i + 1] - 0x6F) + Math.Abs(img.Data[i + 2] - 0x8E);
                Assert.True(diff > 24, $"after the {d.name} drag the backdrop shows at ({x}, {y}) ({shot})");
            }
        }
    }
}
