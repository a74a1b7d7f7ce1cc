/*
 * Follows a special offer through its two windows: the offer itself and the extension after its
 * action has ended. The SpecialAd entity is passed as context and keeps the state between shows:
 * the free use taken, the running timer, the cool-down and the extension used. That state,
 * together with AdComponent.isRemoveReward, decides whether the get button or the advertisement
 * button appears. The first test shows the same offer repeatedly, so its steps depend on their
 * order.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.dormant;

[Collection("GameStatics")]
public class SpecialAdWindowTests : IDisposable
{
    /// <summary>
    /// Resets the static clock after each test so that the next game does not start with this
    /// one's.
    /// </summary>
    public void Dispose() => TimeHelper.Clock = null;

    [Fact]
    public void The_free_first_use_starts_the_action_then_the_advertisement_is_offered_and_no_thanks_cools_it_down()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        SpecialAd offer = DebugWindowCommands.AnySpecialAd(scene);
        // With this flag false the advertisement button appears once the free use is gone; the
        // other test sets it to true and gets the plain get button instead.
        scene.GetComponent<AdComponent>().isRemoveReward = false;

        UISpecialAd w = Windows.Show<UISpecialAd>(game, offer);
        var v = w.View;
        Assert.Same(offer, w.data);
        Assert.Equal(L10NHelper.GetTextByLanguage(offer.DocData.Title), v.E_TitleRichText.Text);
        Assert.Equal(L10NHelper.GetTextByLanguage(offer.DocData.Desc), v.E_DescRichText.Text);
        int firstFree = ConfigTablesComponent.Instance.tables.TbCommonConfig.FeatureFirstFreeTime;
        // The free use has its own length from the common config. The offer's RewardDuration is
        // shown only after the free use has been taken.
        Assert.Equal(DurationText.Of(firstFree), v.E_TimeTextRichText.Text);
        Assert.True(Windows.On(v.ESGetBtn.View.E_GetButtonButton));
        Assert.False(Windows.On(v.ESAdBtn.View.E_AdButtonButton));

        game.Hand.Click(v.ESGetBtn.View.E_GetButtonButton);
        // One tap marks the free use as taken, starts the action timer and hides the window. The
        // mark is what changes the buttons on the next show.
        Assert.True(offer.firstTimeFreeAction);
        Assert.True(offer.actionTimer.hasTimer);
        Assert.False(Windows.Visible<UISpecialAd>(game));

        // the free use is taken: now the advertisement alone, with its own label and the paid length
        w = Windows.Show<UISpecialAd>(game, offer);
        Assert.True(Windows.On(v.ESAdBtn.View.E_AdButtonButton));
        Assert.False(Windows.On(v.ESGetBtn.View.E_GetButtonButton));
        Assert.Equal(L10NHelper.GetTextByLanguage("特殊广告界面/广告按钮"), v.ESAdBtn.View.E_AdTextRichText.Text);
        Assert.Equal(DurationText.Of(offer.DocData.RewardDuration), v.E_TimeTextRichText.Text);

        // another context leaves the offer on screen; no thanks cools the offer down and hides
        Windows.Show<UISpecialAd>(game, scene);
        Assert.Same(offer, w.data);
        KitWidgetTests.Run(game, 2.6); // no thanks fades in first
        game.Hand.Click(v.ESNothanksBtn.View.E_ButtonButton);
        Assert.True(offer.IsReappearing());
        Assert.False(Windows.Visible<UISpecialAd>(game));
    }

    [Fact]
    public void An_ended_action_offers_the_extension_once_and_it_claims_directly_while_advertisements_are_off()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        SpecialAd offer = DebugWindowCommands.AnySpecialAd(scene);
        scene.GetComponent<AdComponent>().isRemoveReward = true;

        // Publishing the stop event directly takes the place of a whole action running out. The
        // window opens from the event's handler, so a few frames are run before it is checked.
        EntityEventSystem.Instance.Publish(scene, new SpecialAdActionStopEvent { data = offer });
        KitWidgetTests.Run(game, 0.1);
        Assert.True(Windows.Visible<UISpecialAdExtend>(game));
        var v = scene.GetComponent<UIComponent>().GetWindow<UISpecialAdExtend>().View;
        Assert.Equal(L10NHelper.GetTextByLanguage(offer.DocData.UIExtendDesc), v.E_DescRichText.Text);
        Assert.Equal(DurationText.Of(offer.DocData.ExtendDuration), v.E_TextRichText.Text);
        Assert.True(Windows.On(v.ESGetBtn.View.E_GetButtonButton));
        Assert.False(Windows.On(v.ESAdBtn.View.E_AdButtonButton));

        game.Hand.Click(v.ESGetBtn.View.E_GetButtonButton);
        // The extension restarts the action timer and sets this mark, which stays on the offer and
        // is still there when the stop event is published again.
        Assert.True(offer.alreadyExtendTime);
        Assert.True(offer.actionTimer.hasTimer);
        Assert.False(Windows.Visible<UISpecialAdExtend>(game));

        // extended once: the end of the action offers nothing more
        EntityEventSystem.Instance.Publish(scene, new SpecialAdActionStopEvent { data = offer });
        KitWidgetTests.Run(game, 0.1);
        Assert.False(Windows.Visible<UISpecialAdExtend>(game));
    }
}
