/*
 * Makes one chosen offer appear in the running game, clicks its bubble and checks both the window
 * that opens and the pixels of the bubble. The script first narrows the offer pool so that the
 * spawn has a single row to draw from, then waits for the bubble, converts its world position to
 * window pixels, takes a screenshot and clicks. The click position and the screenshot path outlive
 * the run, because the colour check afterwards samples the saved picture around that same point.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using StbImageSharp;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>A side-bar information offer in the window game: its bubble is drawn in the world and a real click opens the offer.</summary>
[Collection(WindowCollection.Name)]
public class SideBarInformationWindowTests
{
    private const int W = 360, H = 640;
    private readonly ITestOutputHelper output;

    public SideBarInformationWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact(Needs = WindowTools.Mouse | WindowTools.Screenshot)]
    public void The_offer_bubble_is_drawn_in_the_shop_and_a_click_on_it_opens_the_offer_window()
    {
        using var temp = new TempFolder("quorvane-sidebar-");
        string dir = temp.Path;
        string bubbleShot = Path.Combine(dir, "bubble.png"), windowShot = Path.Combine(dir, "window.png");
        (int x, int y) bubbleAt = default;
        bool opened = false;

        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            r.WaitUntil(() => Root.Instance?.EntityScene?.GetComponent<UIComponent>()?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");
            bubbleAt = r.OnMain(() =>
            {
                EntityScene scene = Root.Instance.EntityScene;
                SideBarInformationComponent offers = scene.GetComponent<SideBarInformationComponent>();
                List<DocSideBarInformation> pool = offers.dict[1];
                DocSideBarInformation frog = pool.First(row => row.Type == ESideBarInformationType.QingWa);
                pool.Remove(frog);
                pool.Insert(0, frog);
                // ToList copies the rows now; a lazy Skip would be evaluated only at AddRange,
                // after the pool had been cut to one row, and would restore nothing.
                List<DocSideBarInformation> rest = pool.Skip(1).ToList();
                pool.RemoveRange(1, pool.Count - 1);
                // Must run while the pool holds only the chosen row; the others are put back
                // straight afterwards, leaving that row first.
                offers.Spawn();
                pool.AddRange(rest);
                // A placeholder that gives the lambda a result; the real position is assigned once
                // the bubble exists.
                return (0, 0);
            });
            ESSideBarInformation bubble = null;
            r.WaitUntil(() =>
            {
                // OfType passes over null entries and other element types, so an empty list gives
                // null and the wait goes on.
                bubble = Root.Instance.EntityScene.GetComponent<UIComponent>().GetWindow<UIMain>()
                    .esSideBarInformationList.OfType<ESSideBarInformation>().FirstOrDefault();
                return bubble?.obj.Alive() == true;
            }, 10, "the bubble's template");
            bubbleAt = r.OnMain(() =>
            {
                Camera cam = Root.Instance.EntityScene.GetComponent<CameraViewComponent>().mainCamera;
                Vector3 s = cam.WorldToScreenPoint(bubble.View.E_ButtonButton.Transform.Position);
                // Flips the vertical axis: a point 200 up from the bottom of the 640-high window
                // becomes y = 440.
                return ((int)s.X, H - (int)s.Y); // game screen (bottom-left origin) to window pixels
            });
            r.WaitSteady(() => (GameWindowRun.CameraAt(), GameWindowRun.Box(bubble.View.E_ButtonButton, H)), "the bubble");
            r.Screenshot(bubbleShot);
            r.Click(bubbleAt.x, bubbleAt.y);
            r.WaitUntil(() => Root.Instance.EntityScene.GetComponent<UIComponent>().IsWindowInVisible(typeof(UISideBarInformation)), 5, "the offer window");
            // Reached only if the wait for the offer window succeeded.
            opened = true;
            r.WaitSteady(() => GameWindowRun.Box(Root.Instance.EntityScene.GetComponent<UIComponent>().GetWindow<UISideBarInformation>().View.uiTransform.SceneObject.GetComponentsInChildren<Quorvane.Engine.UI.Button>().First(), H), "the offer window");
            r.Screenshot(windowShot);
        });
        foreach (string l in run.Log) output.WriteLine(l);
        output.WriteLine($"bubble at {bubbleAt}; screenshots in {dir}");

        Assert.True(opened);
        // the bubble is drawn where it was clicked: its cream face stands out from the plank floor
        var img = ImageResult.FromMemory(File.ReadAllBytes(bubbleShot), ColorComponents.RedGreenBlueAlpha);
        int cream = 0;
        // Samples every fourth pixel from -20 to 20 on both axes, 11 by 11, so at most 121 points
        // around the click.
        for (int dy = -20; dy <= 20; dy += 4)
            for (int dx = -20; dx <= 20; dx += 4)
            {
                // Four bytes per pixel, rows from the top: in a 360-wide picture, pixel (100, 50)
                // starts at (50 * 360 + 100) * 4 = 72400.
                int i = ((bubbleAt.y + dy) * img.Width + bubbleAt.x + dx) * 4;
                // Skips samples whose red to blue bytes would fall outside the buffer, as when the
                // bubble is near the top or bottom edge.
                if (i < 0 || i + 2 >= img.Data.Length) continue;
                if (img.Data[i] > 240 && img.Data[i + 1] > 228 && img.Data[i + 2] > 190) cream++;
            }
        // At least 11 samples must be cream, so a few stray light pixels do not pass for a bubble.
        Assert.True(cream > 10, $"no bubble drawn at {bubbleAt} ({bubbleShot})");
    }
}
