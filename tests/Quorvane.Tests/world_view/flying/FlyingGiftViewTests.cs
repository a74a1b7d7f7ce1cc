using System.Numerics;
using Quorvane.Engine.Core;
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
        view.templateObjTransform.SceneObject.GetComponentInChildren<Button>().Press();
        KitWidgetTests.Run(game, 0.1);
        Assert.True(view.IsDisposed);
        Assert.Null(gift.GetComponent<FlyingObjectView>());
        Assert.True(Windows.Visible<UIFlyingObjectGift>(game));
        Assert.Same(gift, ui.GetWindow<UIFlyingObjectGift>().data);
        Assert.True(game.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasClickFlyingObjectBtn));
    }

    [Fact]
    public void An_untapped_gift_leaves_when_its_time_is_up_and_waits_to_appear_again()
    {
        using var game = HeadlessGame.StartGame();
        FlyingObjectView view = Appear(game, EFlyingObjectType.AutomaticCollection);
        FlyingObjectComponent gifts = game.Scene.GetComponent<FlyingObjectComponent>();
        FlyingObject gift = view.Gift;
        Assert.Empty(gifts.tempFlyingObjects);
        KitWidgetTests.Run(game, view.rewardDisappearTime + 1 + view.waitTime + view.animTime + 1);
        Assert.True(view.IsDisposed);
        Assert.Contains(gifts.tempFlyingObjects, r => r.Type == EFlyingObjectType.AutomaticCollection);
        Assert.True(gifts.reappearTimer.HasTimer());
        Assert.Null(gift.GetComponent<FlyingObjectView>());
    }

    [Fact]
    public void Paths_rise_a_little_jitter_and_end_on_the_target_and_pauses_count_whole_seconds()
    {
        var path = FlyingObjectViewSystem.GetMovePath(new Vector3(-200, 100, 0), new Vector3(200, 300, 0), 5);
        Assert.Equal(5, path.Count);
        Assert.Equal(-200, path[0].X);
        Assert.Equal(1.2f * 100, path[0].Y);
        Assert.Equal(new Vector3(200, 300, 0), path[4]);
        for (int i = 1; i < 4; i++)
        {
            Assert.Equal(-200 + i * 80, path[i].X, 3);
            float jitter = path[i].Y - 1.2f * 100;
            Assert.InRange(Math.Abs(jitter), 0.049f, 0.151f);
            Assert.Equal(i % 2 == 1, jitter > 0);
        }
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
