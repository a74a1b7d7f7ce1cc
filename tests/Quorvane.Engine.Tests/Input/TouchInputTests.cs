/*
 * Tests that touch and key states set between frames turn into events and per-frame states when
 * the host steps. SetFinger and SetKey only give the new state; Host.Step makes it count, so each
 * check follows a step.
 */
using System.Numerics;
using Quorvane.Engine.Input;

namespace Quorvane.Engine.Tests.Input;

public class TouchInputTests : EngineTestBase
{
    [Fact]
    public void Fingers_go_down_move_and_up_with_events()
    {
        var seen = new List<string>();
        TouchInput.FingerDown += f => seen.Add(FormattableString.Invariant($"down {f.Index} {f.Position}"));
        TouchInput.FingerMove += f => seen.Add(FormattableString.Invariant($"move {f.Index} {f.Delta}"));
        TouchInput.FingerUp += f => seen.Add($"up {f.Index}");

        TouchInput.SetFinger(0, new Vector2(10, 10), true);
        Host.Step();
        Assert.Single(TouchInput.ActiveFingers);
        TouchInput.SetFinger(0, new Vector2(15, 10), true);
        TouchInput.SetFinger(1, new Vector2(50, 50), true);
        Host.Step();
        Assert.Equal(2, TouchInput.ActiveFingers.Count);
        TouchInput.SetFinger(0, new Vector2(15, 10), false);
        Host.Step();
        // A lifted finger stays listed for one frame as Ended, so that game code can see it, and
        // is gone after the next step.
        Assert.Equal(TouchPhase.Ended, TouchInput.ActiveFingers[0].Phase);
        Host.Step();
        Assert.Single(TouchInput.ActiveFingers);
        // Finger 0 goes from x 10 to 15, hence the delta of 5. It is lifted where it was, so no
        // second move is reported.
        Assert.Equal(new[] { "down 0 <10, 10>", "move 0 <5, 0>", "down 1 <50, 50>", "up 0" }, seen);
    }

    [Fact]
    public void Keys_report_press_and_release_once()
    {
        TouchInput.SetKey(Key.F12, true);
        Host.Step();
        Assert.True(TouchInput.WasKeyPressed(Key.F12));
        Host.Step();
        Assert.False(TouchInput.WasKeyPressed(Key.F12));
        Assert.True(TouchInput.IsKeyDown(Key.F12));
        TouchInput.SetKey(Key.F12, false);
        Host.Step();
        Assert.True(TouchInput.WasKeyReleased(Key.F12));
    }
}
