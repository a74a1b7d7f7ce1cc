/*
 * Takes one loading window through show, repeated show, double hide and a new show in a headless
 * game. The steps share that window's state, so their order matters: the 0.5 written midway tells
 * a kept fill from a reset one.
 */
namespace Quorvane.Tests.screens;

/// <summary>
/// xUnit runs classes of one collection one after another, so tests sharing static game state do
/// not overlap.
/// </summary>
[Collection("GameStatics")]
public class LoadingWindowTests
{
    [Fact]
    public void The_loading_window_binds_its_layout_and_resets_on_each_show()
    {
        using var game = HeadlessGame.StartGame();
        UIComponent ui = game.Scene.GetComponent<UIComponent>();
        UIWindow window = ui.GetWindow(typeof(UILoading));
        Assert.Equal(UIWindowType.Normal, window.WindowType);
        Assert.Same(ui.NormalRoot, window.UITransform.Parent);

        UILoading loading = ui.GetWindow<UILoading>();
        var view = loading.View;
        Assert.All(new object[] { view.E_RedBgImage, view.E_RedBg_1Image, view.E_LightImage, view.E_IconImage, view.E_ProgressImage, view.E_WhiteLightImage },
            Assert.NotNull);

        // Not awaited, so the checks below hold only if showing sets this state before the call
        // returns.
        ui.ShowWindow(typeof(UILoading)).Coroutine();
        Assert.True(loading.isShow);
        Assert.Equal(0, loading.fillAmount);
        Assert.True(window.UISceneObject.ActiveSelf);

        // a second show of the visible window changes nothing
        loading.fillAmount = 0.5f;
        ui.ShowWindow(typeof(UILoading)).Coroutine();
        Assert.Equal(0.5f, loading.fillAmount);

        ui.HideWindow(typeof(UILoading));
        // Hiding an already hidden window must neither throw nor change its state.
        ui.HideWindow(typeof(UILoading));
        Assert.False(loading.isShow);
        Assert.False(window.UISceneObject.ActiveSelf);

        ui.ShowWindow(typeof(UILoading)).Coroutine();
        Assert.True(loading.isShow);
        // The fill was 0.5 before the hide, so 0 here proves a reset.
        Assert.Equal(0, loading.fillAmount);
        Assert.Same(loading, ui.GetWindow<UILoading>()); // reused, not reloaded
    }
}
