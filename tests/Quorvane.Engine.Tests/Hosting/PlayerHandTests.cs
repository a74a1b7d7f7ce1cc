/*
 * Tests PlayerHand, which taps and looks at the interface as a player would: a control counts only
 * if it can be seen and reached. Fixture builds a small scene with a button and its label on a low
 * canvas and a popup on a higher one, then each test changes one thing and asks the hand again.
 * Taps go through the touch input to the button's click listener, which counts them in Clicks, so
 * a reported result can be checked against what really happened.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tests.UI;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.Hosting;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because the engine's
/// state is static.
/// </summary>
[Collection("Engine")]
public class PlayerHandTests
{
    /// <summary>A screen canvas with a button and a label on it, and a popup canvas above that can cover it.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly UITestScene S = new();
        public readonly PlayerHand Hand;
        public readonly Button Button;
        public readonly RichText Label;
        public readonly Image Popup;
        public int Clicks;

        public Fixture()
        {
            Hand = new PlayerHand(S.Host);
            // The sorting orders 0 and 5 put the popup's canvas in front.
            Canvas low = S.ScreenCanvas("Low", 0);
            Image back = UITestScene.Box("Back", low.Transform, new Vector2(200, 100));
            Button = back.SceneObject.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
            RectTransform text = UITestScene.Rect("Label", back.Transform, new Vector2(180, 80));
            Label = text.SceneObject.AddComponent<RichText>();
            Label.Text = "Buy";
            Canvas high = S.ScreenCanvas("High", 5);
            Popup = UITestScene.Box("Popup", high.Transform, new Vector2(220, 120));
            // The popup starts switched off, so the button is reachable until a test turns it on.
            Popup.SceneObject.SetActive(false);
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void A_tap_goes_through_the_touch_input_and_reaches_only_an_uncovered_button()
    {
        using var f = new Fixture();
        Assert.Equal(TapResult.Tapped, f.Hand.Tap(f.Button));
        Assert.Equal(1, f.Clicks);

        f.Popup.SceneObject.SetActive(true);
        Assert.Equal(TapResult.Blocked, f.Hand.Tap(f.Button));
        Assert.EndsWith("/Popup", f.Hand.LastBlocker);
        // a tap at the point itself hits the popup, not the button
        f.Hand.TapAt(PlayerHand.ScreenPoint(f.Button).Found());
        Assert.Equal(1, f.Clicks);

        // a popup over the button's middle only: the tap lands where the button shows
        ((RectTransform)f.Popup.Transform).SizeDelta = new Vector2(60, 60);
        // The button is 200x100 and the popup now 60x60 over its middle, which leaves 70 free at
        // either side and 20 above and below. Tap has to find such a point instead of giving up at
        // the centre.
        Assert.Equal(TapResult.Tapped, f.Hand.Tap(f.Button));
        Assert.Equal(2, f.Clicks);
        Assert.True(f.Hand.Visible(f.Button));

        f.Popup.SceneObject.SetActive(false);
        f.Button.Interactable = false;
        // A button that takes no input is reported as Hidden, not Blocked, although nothing covers
        // it, and no click is counted.
        Assert.Equal(TapResult.Hidden, f.Hand.Tap(f.Button));
        Assert.Equal(2, f.Clicks);
    }

    /// <summary>
    /// Pairs a change with a part of the expected reason; null means the label must be visible.
    /// </summary>
    public static TheoryData<string, string?> HiddenCases => new()
    {
        { "seen", null },
        { "inactive parent", "not active in the hierarchy (Back is switched off)" },
        { "covered", "is covered by /High/Popup" },
        { "off screen", "lies outside the screen" },
        { "transparent", "is not drawn" },
        { "clipped", "is not drawn" },
        { "empty text", "is not drawn" },
    };

    [Theory]
    [MemberData(nameof(HiddenCases))]
    public void Visible_means_active_on_screen_uncovered_and_drawn(string change, string? why)
    {
        using var f = new Fixture();
        switch (change)
        {
            // The button sits on the label's parent, Back, so the reason must name the parent that
            // is off, not the label.
            case "inactive parent": f.Button.SceneObject.SetActive(false); break;
            case "covered": f.Popup.SceneObject.SetActive(true); break;
            case "off screen": ((RectTransform)f.Button.Transform).AnchoredPosition = new Vector2(0, 900); break;
            case "transparent": f.Label.Alpha = 0; break;
            // The label is 180 wide around the button's middle and so ends at 90, while the mask
            // spans 295 to 305.
            case "clipped":
                // a mask beside the label keeps none of it
                RectTransform mask = UITestScene.Rect("Mask", f.Button.Transform, new Vector2(10, 10), pos: new Vector2(300, 0));
                mask.SceneObject.AddComponent<RectMask2D>();
                f.Label.Transform.SetParent(mask, true);
                break;
            case "empty text": f.Label.Text = ""; break;
        }
        string? got = f.Hand.WhyNotVisible(f.Label);
        if (why == null) Assert.Null(got);
        else Assert.Contains(why, got);
        // Visible must agree with WhyNotVisible: true exactly when there is no reason.
        Assert.Equal(why == null, f.Hand.Visible(f.Label));
    }

    [Fact]
    public void The_look_draws_the_frame_afresh_and_names_what_drew_each_quad()
    {
        using var f = new Fixture();
        f.S.Host.Step();
        long frame = Time.FrameCount;
        RecordingGraphics look = f.Hand.Draw();
        // Drawing for a look must not advance the game, so the frame count stays the same.
        Assert.Equal(frame, Time.FrameCount);
        Assert.Contains(look.Quads, q => q.Drawer == f.Button.TargetGraphic);
        Assert.Contains(look.Quads, q => q.Drawer == f.Label);
        Assert.DoesNotContain(look.Quads, q => q.Drawer == f.Popup);
    }
}
