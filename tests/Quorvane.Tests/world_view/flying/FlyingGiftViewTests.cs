using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using Quorvane.Tests.screens.dormant;

namespace Quorvane.Tests.world_view.flying;

[Collection("GameStatics")]
public class FlyingGiftViewTests : IDisposable
{
    public void Dispose() => TimeHelper.Clock = null;

    private static FlyingObjectView Appear(HeadlessGame game, EFlyingObjectType type)
    {
        FlyingObjectComponent gifts = game.Scene.GetComponent<FlyingObjectComponent>();
        FlyingObject gift = gifts.GetChild(type);
        gifts.tempFlyingObjects.Clear();
        gifts.AddTemp(gift);
        gifts.FinishReappear().Coroutine();
        KitWidgetTests.Run(game, 0.1);
        FlyingObjectView view = gift.GetComponent<FlyingObjectView>();
        Assert.NotNull(view);
        return view;
    }

    [Fact]
    public void A_waiting_gift_flies_in_on_the_popup_layer_and_a_tap_opens_its_window()
    {
        using var game = HeadlessGame.StartGame();
        FlyingObjectView view = Appear(game, EFlyingObjectType.FreeMoney);
        UIComponent ui = game.Scene.GetComponent<UIComponent>();
        Assert.Same(ui.PopUpRoot, view.templateObjTransform.Parent);
        Assert.True(view.templateObjTransform.SceneObject.ActiveSelf);
        Assert.False(view.isRecycle);
        Assert.Equal(6, view.posList.Count);
        // the targets lie a third of the screen apart across it and a third apart up it (interface
        // units are screen pixels on the overlay layers)
        Assert.Equal(2f / 3 * Screen.Width, view.posList[1].X - view.posList[0].X, 1f);
        Assert.Equal(1f / 3 * Screen.Height, view.posList[0].Y - view.posList[2].Y, 1f);
        Assert.NotNull(view.guideTransform);
        Assert.NotNull(view.beginnerGuideFingerView); // never tapped before: a finger points at it

        // it travels towards its first target, in the column away from its spawn point
        Vector3 start = view.templateObjTransform.LocalPosition;
        KitWidgetTests.Run(game, 1.0);
        Assert.NotEqual(start, view.templateObjTransform.LocalPosition);

        FlyingObject gift = view.Gift;
        game.Hand.Click(view.templateObjTransform.SceneObject.GetComponentInChildren<Button>(), "the flying gift");
        KitWidgetTests.Run(game, 0.1);
        Assert.True(view.IsDisposed);
        Assert.Null(gift.GetComponent<FlyingObjectView>());
        Assert.True(Windows.Visible<UIFlyingObjectGift>(game));
        Assert.Same(gift, ui.GetWindow<UIFlyingObjectGift>().data);
        Assert.True(game.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasClickFlyingObjectBtn));
    }

    [Fact]
    public void An_untapped_gift_wanders_its_whole_time_then_leaves_and_waits_to_appear_again()
    {
        using var game = HeadlessGame.StartGame();
        // the design table's times: the gift wanders for its total time, then takes a second to
        // the middle, a pause of whole seconds, and one flight out
        TbCommonConfig c = ConfigTablesComponent.Instance.tables.TbCommonConfig;
        FlyingObjectView view = Appear(game, EFlyingObjectType.AutomaticCollection);
        FlyingObjectComponent gifts = game.Scene.GetComponent<FlyingObjectComponent>();
        FlyingObject gift = view.Gift;
        Assert.Empty(gifts.tempFlyingObjects);

        KitWidgetTests.Run(game, c.FlyingObjectTotalTime - 0.5);
        Assert.False(view.isRecycle, "the gift left before its time");
        game.Hand.AssertVisible(view.templateObjTransform.SceneObject.GetComponentInChildren<Button>(), "the wandering gift");
        KitWidgetTests.Run(game, 1.0);
        Assert.True(view.isRecycle, "the gift did not leave when its time was up");
        Assert.False(view.IsDisposed);

        KitWidgetTests.Run(game, 1 + Math.Truncate(c.FlyingObjectWaitTime) + c.FlyingObjectMoveDuration + 0.5);
        Assert.True(view.IsDisposed);
        Assert.Contains(gifts.tempFlyingObjects, r => r.Type == EFlyingObjectType.AutomaticCollection);
        Assert.True(gifts.reappearTimer.HasTimer());
        Assert.Null(gift.GetComponent<FlyingObjectView>());
    }

    [Fact]
    public void A_finger_that_lands_a_little_behind_the_moving_gift_catches_it()
    {
        using var game = HeadlessGame.StartGame();
        UIComponent ui = game.Scene.GetComponent<UIComponent>();
        FlyingObjectView view = Appear(game, EFlyingObjectType.FreeMoney);
        Transform icon = view.templateObjTransform;
        // mid-flight on its way up: where it was a fifth of a second ago is where a finger lands
        KitWidgetTests.Run(game, 0.6);
        Vector3 earlier = icon.Position;
        KitWidgetTests.Run(game, 0.2);
        Vector3 now = icon.Position;
        Assert.True(Vector3.Distance(earlier, now) > 50, $"the gift hardly moved: {earlier} to {now}");

        // well away from it a press is not the gift's
        var far = new Vector2(now.X + 200, now.Y);
        TouchInput.SetFinger(0, far, true);
        game.Host.Step();
        TouchInput.SetFinger(0, far, false);
        KitWidgetTests.Run(game, 0.1);
        Assert.False(view.IsDisposed);
        Assert.False(ui.IsWindowInVisible(typeof(UIFlyingObjectGift)));

        Vector3 behind = icon.Position + Vector3.Normalize(earlier - now) * 100;
        TouchInput.SetFinger(0, new Vector2(behind.X, behind.Y), true);
        game.Host.Step();
        TouchInput.SetFinger(0, new Vector2(behind.X, behind.Y), false);
        KitWidgetTests.Run(game, 0.1);
        Assert.True(view.IsDisposed, "a finger 100 px behind the gift missed it");
        Assert.True(ui.IsWindowInVisible(typeof(UIFlyingObjectGift)));
    }

    [Fact]
    public void Paths_keep_the_start_height_raised_a_fifth_with_a_small_jitter_and_end_on_the_target()
    {
        // from (-200, 100) to (200, 300) in 5 points: the start raised to 1.2 times its height, three
        // inner points a fifth of the way across each (80 units) at that height, then the target
        var path = FlyingObjectViewSystem.GetMovePath(new Vector3(-200, 100, 0), new Vector3(200, 300, 0), 5);
        Assert.Equal(new[] { -200f, -120f, -40f, 40f, 200f }, path.Select(p => MathF.Round(p.X, 3)));
        Assert.Equal(-200f, path[0].X);
        Assert.Equal(120f, path[0].Y, 0.001f);
        Assert.Equal(new Vector3(200, 300, 0), path[4]);
        var jitter = new[] { path[1].Y - 120, path[2].Y - 120, path[3].Y - 120 };
        Assert.All(jitter, j => Assert.InRange(Math.Abs(j), 0.049f, 0.151f));
        Assert.True(jitter[0] > 0 && jitter[1] < 0 && jitter[2] > 0, $"the jitter alternates up, down, up: {string.Join(", ", jitter)}");
        Assert.All(path.Skip(1).Take(3), p => Assert.Equal(12f, p.Z));
        // a start below the middle is lowered: (0, -50) starts from -60
        Assert.Equal(-60f, FlyingObjectViewSystem.GetMovePath(new Vector3(0, -50, 0), new Vector3(100, 0, 0), 5)[1].Y, 0.2f);

        Assert.Equal(2000, FlyingObjectViewSystem.PauseMs(2.7f));
        Assert.Equal(3000, FlyingObjectViewSystem.PauseMs(3f));
    }

    [Fact]
    public void Each_new_target_lies_in_the_other_column()
    {
        var view = new FlyingObjectView();
        view.posList = new List<Vector3> { new(-1, 3, 0), new(1, 3, 0), new(-1, 0, 0), new(1, 0, 0), new(-1, -3, 0), new(1, -3, 0) };
        float x = view.repeatPos.X;
        for (int i = 0; i < 20; i++)
        {
            view.RandomPos();
            Assert.NotEqual(x, view.repeatPos.X);
            x = view.repeatPos.X;
        }
    }
}
