/*
 * Drives the offline income popup and the new producer popup: state is put on the components, an
 * event or a helper opens the window, and a click of the simulated hand closes it and pays or
 * records the outcome. Where a show is started with Coroutine() and read on the next line, it must
 * complete within that call. ProducerManualAvailableProbe listens for producer events and passes
 * them to a static callback, which the last test sets at its start and clears at its end.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens;

[Collection("GameStatics")]
public class PopupTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test and disposes it afterwards, even when the test
    /// fails, so a clock left in this static does not reach the next test.
    /// </summary>
    public void Dispose() => TimeHelper.Clock = null;

    /// <summary>
    /// Counts in frames, while KitWidgetTests.Run counts in seconds; zero frames do nothing.
    /// </summary>
    private static void Step(HeadlessGame game, int frames)
    {
        for (int i = 0; i < frames; i++) game.Host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_offline_popup_offers_the_buttons_of_the_advertisement_state_and_the_no_thanks_pays_after_closing(bool adsOn)
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        OfflineRevenueComponent offline = scene.GetComponent<OfflineRevenueComponent>();
        // The flag is the inverse of adsOn and is set before the popup opens, because the choice
        // of buttons depends on it.
        scene.GetComponent<AdComponent>().isRemoveReward = !adsOn;
        // Asked of the component instead of written as a number, so the expected label and payout
        // follow whatever multiple it returns.
        int mul = offline.GetOfflineAdMul();

        // nothing earned: focus opens nothing
        offline.cacheRewardValue = 0;
        EntityEventSystem.Instance.Publish(scene, new AppFocusEvent { isFocus = true });
        Assert.False(ui.IsWindowInVisible(typeof(UIOfflineRevenue)));

        offline.cacheRewardValue = 1000;
        // With an amount waiting, losing focus still opens nothing, so the popup seen below comes
        // from regaining it.
        EntityEventSystem.Instance.Publish(scene, new AppFocusEvent { isFocus = false });
        Assert.False(ui.IsWindowInVisible(typeof(UIOfflineRevenue)));
        EntityEventSystem.Instance.Publish(scene, new AppFocusEvent { isFocus = true });
        Assert.True(ui.IsWindowInVisible(typeof(UIOfflineRevenue)));

        UIOfflineRevenue popup = ui.GetWindow<UIOfflineRevenue>();
        var v = popup.View;
        Assert.Equal(adsOn, v.ESAdCurrencyValueBtnOfflineRevenue.View.E_AdCurrencyValueButtonButton.SceneObject.ActiveSelf);
        Assert.Equal(!adsOn, v.ESMoneyBtnOffline.View.E_MoneyButtonButton.SceneObject.ActiveSelf);
        Assert.Equal("x" + mul, v.ESAdCurrencyValueBtnOfflineRevenue.View.E_AdMulValueRichText.Text);
        // both amounts show: the plain one under the picture, the multiplied one on the button
        Assert.Equal("<sprite name=T_钱> 1000 ", v.E_PlainAmountRichText.Text);

        // regaining focus while open leaves it and its amount alone
        EntityEventSystem.Instance.Publish(scene, new AppFocusEvent { isFocus = true });
        Assert.Equal(1000, offline.cacheRewardValue);

        // the no-thanks button waits 2 s and fades in before it can be tapped
        Button noThanks = v.ESNothanksBtn.View.E_ButtonButton;
        Assert.False(noThanks.Interactable);
        // 1.9 s stops just short of the 2 s wait; the 0.8 s that follows makes 2.7 s in all and
        // leaves 0.7 s for the fade.
        KitWidgetTests.Run(game, 1.9);
        Assert.False(noThanks.Interactable);
        KitWidgetTests.Run(game, 0.8);
        Assert.True(noThanks.Interactable);

        // Read after the waiting frames and right before the click, so nothing earned in those
        // frames enters the difference.
        double before = NumericHelper.GetMoney();
        game.Hand.Click(noThanks);
        Assert.False(ui.IsWindowInVisible(typeof(UIOfflineRevenue)));
        // With advertisements on, declining pays the plain 1000. With them removed, the same
        // button pays the multiple, for example 3000 if mul is 3.
        Assert.Equal(before + (adsOn ? 1000 : 1000 * mul), NumericHelper.GetMoney());
        // The amount is used up by the payout, so it cannot be collected a second time.
        Assert.Equal(0, offline.cacheRewardValue);
        Assert.Empty(game.Log.ErrorTexts);
    }

    [Fact]
    public void The_money_button_pays_the_multiplied_amount_and_entry_reopens_with_fresh_texts()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        OfflineRevenueComponent offline = scene.GetComponent<OfflineRevenueComponent>();
        // The money button shows only while reward advertisements are removed, so this has to come
        // before the popup.
        scene.GetComponent<AdComponent>().isRemoveReward = true;
        int mul = offline.GetOfflineAdMul();

        offline.cacheRewardValue = 10;
        UIOfflineIncomeHelper.ShowOfflineIncome(scene).Coroutine();
        UIOfflineRevenue popup = ui.GetWindow<UIOfflineRevenue>();
        // Kept as a string, because the reopened popup writes its new amount to the same text
        // node.
        string first = popup.View.ESMoneyBtnOffline.View.E_MoneyValueRichText.Text;

        // entry hides an open popup and shows it again with the amount of now
        offline.cacheRewardValue = 20;
        offline.GetComponent<OfflineRevenueViewComponent>().ShowOfflineRevenue().Coroutine();
        Assert.True(ui.IsWindowInVisible(typeof(UIOfflineRevenue)));
        Assert.NotEqual(first, popup.View.ESMoneyBtnOffline.View.E_MoneyValueRichText.Text);

        double before = NumericHelper.GetMoney();
        game.Hand.Click(popup.View.ESMoneyBtnOffline.View.E_MoneyButtonButton);
        // The second amount replaced the first and was not added to it: the payout is 20 x mul,
        // not 30 x mul.
        Assert.Equal(before + 20 * mul, NumericHelper.GetMoney());
        Assert.False(ui.IsWindowInVisible(typeof(UIOfflineRevenue)));
    }

    [Fact]
    public void The_new_producer_popup_opens_the_producer_once_and_frees_the_camera_on_every_close()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        World world = scene.GetComponent<WorldComponent>().GetFirstChild();
        Producer producer = world.GetComponent<ProductionLineComponent>().GetFirstChild()
            .GetComponent<ProducerComponent>().GetFirstChild();
        CameraMove camera = scene.GetComponent<CameraViewComponent>().mainCameraRootCameraMove;
        // Locked by hand, so the true found at the end shows that the popup's run freed the
        // camera.
        camera.CanMove = false;

        int opened = 0;
        ProducerManualAvailableProbe.OnRun = _ => opened++;
        EntityEventSystem.Instance.Publish(scene, new UnlockFirstProducer { data = producer });
        Step(game, 2);
        Assert.True(ui.IsWindowInVisible(typeof(UINewProducerUnlock)));
        UINewProducerUnlock popup = ui.GetWindow<UINewProducerUnlock>();
        Assert.Same(producer, popup.data);
        Assert.Equal(UIWindowType.Fixed, ui.GetWindow(typeof(UINewProducerUnlock)).WindowType);

        // a context that is not a producer keeps the previous showing
        ui.HideWindow(typeof(UINewProducerUnlock));
        // The count starts again for the second showing. Its producer is marked as open already,
        // so the click must raise no further event and the count must stay at 0.
        opened = 0;
        producer.GetComponent<ManualAvailableComponent>().isManualAvailable = true; // already open
        ui.ShowWindow(typeof(UINewProducerUnlock), world).Coroutine();
        Assert.Same(producer, popup.data);

        game.Hand.Click(popup.View.ESGetBtn.View.E_GetButtonButton);
        Assert.False(ui.IsWindowInVisible(typeof(UINewProducerUnlock)));
        Assert.Equal(0, opened);
        Assert.True(scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasClickGreat));
        Assert.True(camera.CanMove);
        // the design data has no item row for the producer's icon yet: said in the log, nothing else breaks
        Assert.All(game.Log.ErrorTexts, t => Assert.StartsWith("new producer popup: no item row", t));
        ProducerManualAvailableProbe.OnRun = null;
    }
}

/// <summary>
/// Hands each producer event to the test that has set OnRun; while OnRun is null, events pass
/// without effect, so other tests in the process are not disturbed.
/// </summary>
[Event]
public class ProducerManualAvailableProbe : AEvent<ProducerManualAvailableEvent>
{
    /// <summary>
    /// Static because the test holds no reference to the listener that receives the event.
    /// </summary>
    public static Action<Producer> OnRun;

    protected override GameTask Run(EntityScene scene, ProducerManualAvailableEvent a)
    {
        OnRun?.Invoke(a.data);
        // The callback has already run by now, so a publisher has nothing left to wait for.
        return GameTask.CompletedTask;
    }
}
