using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.world_view;

/// <summary>
/// The upgrade panel hangs in the world, so it slides on the screen while the camera glides: a
/// player who taps its level button then keeps the finger still while the button moves away
/// under it, and the tap must still level the spot.
/// </summary>
[Collection("GameStatics")]
public class MovingPanelTapTests : IDisposable
{
    private readonly HeadlessGame g;
    private readonly ManualClockSource clock;

    public MovingPanelTapTests()
    {
        g = HeadlessGame.StartGame(null, new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc), 0);
        clock = new ManualClockSource(TimeHelper.Clock.UtcNow, TimeZoneInfo.Utc);
        TimeHelper.Clock = clock;
    }

    public void Dispose()
    {
        g.Dispose();
        TimeHelper.Clock = SystemClockSource.Shared;
    }

    private void Advance(double seconds)
    {
        for (double t = 0; t < seconds - 1e-9; t += 0.1)
        {
            clock.Advance(100);
            g.Host.Advance(0.1);
        }
    }

    [Fact]
    public void A_tap_on_the_level_button_levels_the_spot_while_the_camera_carries_the_panel_away_under_the_finger()
    {
        World first = g.Scene.GetComponent<WorldComponent>().GetFirstChild();
        first.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
        Advance(0.5);
        g.Scene.GetComponent<UIComponent>().HideWindow(typeof(UINewProducerUnlock));
        for (double t = 0; t < 40 && !(g.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasOverGuide) && Camera.Main.OrthographicSize > 14.9f); t += 0.1) Advance(0.1);
        Producer spot = first.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>().GetChildDict().dict.Values.OfType<Producer>().First();
        ProducerUpgrade3DViewControl control = ProducerViewSystem.UpgradeControl(g.Scene.GetComponent<WorldComponent>());
        spot.GetComponent<ProducerView>().OnOpenUpgradeUI();
        Advance(1);
        g.Scene.GetComponent<PlayerInfoComponent>().Money = 1e9;
        control.Refresh();
        ESProducerUpgradeInfo panel = control.esProducerUpgradeInfo;
        Assert.True(panel.isShow);

        var button = (RectTransform)panel.View.ESMoneyBtn.View.E_MoneyButtonButton.Transform;
        RectF box = UIRuntime.ScreenBounds(button, Camera.Main);
        Vector2 p = new(box.X + box.Width / 2, box.Y + box.Height / 2);
        TouchInput.SetFinger(0, p, true);
        g.Host.Step();
        // the camera jumps by more than half the button's height: the finger is now off it
        CameraMove move = g.Scene.GetComponent<CameraViewComponent>().mainCameraRootCameraMove;
        float unitsPerPixel = 2 * Camera.Main.OrthographicSize / Screen.Height;
        move.SetPositionImmediate(move.Trans.Position + new Vector3(0, box.Height * 0.8f * unitsPerPixel, 0));
        TouchInput.SetFinger(0, p, true);
        g.Host.Step();
        Assert.False(UIRuntime.ScreenBounds(button, Camera.Main).Contains(p), "the button did not move away from the finger");
        TouchInput.SetFinger(0, p, false);
        g.Host.Step();

        Assert.Equal(2, spot.GetComponent<WrapLevelComponent>().level);
    }
}
