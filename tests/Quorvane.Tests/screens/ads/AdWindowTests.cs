/*
 * Moves game time by hand and checks that the interstitial tip and the not-ready toast close when
 * they are due. Most tests use AdGame, whose Advance takes seconds; the start test runs a
 * HeadlessGame twice over one save folder. AdsHandler.Instance is shared by the whole process, so
 * the tests must not overlap.
 */
using Quorvane.Engine.Core;

namespace Quorvane.Tests.screens.ads;

/// <summary>The countdown before an interstitial and the not-ready toast, on the real windows.</summary>
[Collection("GameStatics")]
public class AdWindowTests
{
    [Fact]
    public void The_tip_counts_whole_seconds_down_hides_itself_and_an_early_hide_does_not_cut_the_next_showing()
    {
        using var g = new AdGame(waitForAds: false);
        // In milliseconds. The text shows whole seconds rounded down, so 2.5 s starts at "2".
        g.Gate.uiTipDuration = 2500;
        g.UI.ShowWindow(typeof(UIAdInterstitialTip)).GetResult();
        UIAdInterstitialTip tip = g.UI.GetWindow<UIAdInterstitialTip>();
        Assert.Equal("2", tip.View.E_CountdownRichText.Text);
        // Half of 2.5 s, so the bar should stand near 0.5; the range leaves room for frame steps.
        g.Advance(1.25);
        Assert.InRange(tip.View.E_ProgressImage.FillAmount, 0.4f, 0.6f);
        // 1.25 + 1.35 = 2.6 s, just past the end.
        g.Advance(1.35);
        Assert.False(g.UI.IsWindowInVisible(typeof(UIAdInterstitialTip)));

        // hidden early, then shown again: the earlier wait does not hide the new showing
        g.UI.ShowWindow(typeof(UIAdInterstitialTip)).GetResult();
        // Leaves 0.5 s of the first wait. If that wait still counted, it would hide the new
        // showing during the 1 s advanced below.
        g.Advance(2);
        g.UI.HideWindow(typeof(UIAdInterstitialTip));
        g.UI.ShowWindow(typeof(UIAdInterstitialTip)).GetResult();
        Assert.Equal(1f, tip.View.E_ProgressImage.FillAmount);
        g.Advance(1);
        Assert.True(g.UI.IsWindowInVisible(typeof(UIAdInterstitialTip)));
        // 1 + 1.6 = 2.6 s since the second showing, which therefore gets its full time.
        g.Advance(1.6);
        Assert.False(g.UI.IsWindowInVisible(typeof(UIAdInterstitialTip)));

        // paused time holds the countdown
        g.UI.ShowWindow(typeof(UIAdInterstitialTip)).GetResult();
        g.TimeScale.Pause();
        // Longer than the whole countdown, so only the pause can keep the window open.
        g.Advance(4);
        Assert.True(g.UI.IsWindowInVisible(typeof(UIAdInterstitialTip)));
        g.TimeScale.Restart();
        g.Advance(2.7);
        Assert.False(g.UI.IsWindowInVisible(typeof(UIAdInterstitialTip)));
    }

    [Fact]
    public void No_start_opens_the_not_ready_toast_by_itself_fresh_or_back_with_offline_income()
    {
        string dir = Directory.CreateTempSubdirectory("quorvane-start-ads-").FullName;
        try
        {
            // The block ends the first game before the second one opens the same folder.
            using (var g = HeadlessGame.StartGame(dir))
            {
                Quorvane.Tests.data.save.SavedProgressGameTests.OpenFirstSpot(g);
                g.Host.Advance(5);
                // the toast window is made by its first showing
                Assert.Null(g.Scene.GetComponent<UIComponent>().GetWindow(typeof(UIAdNotReady)));
            }
            using var back = HeadlessGame.StartGame(dir, null, 3600);
            UIComponent ui = back.Scene.GetComponent<UIComponent>();
            // Stops as soon as an advertisement is ready; the limit of 600 frames turns an endless
            // wait into a failed check.
            for (int i = 0; i < 600 && !AdsHandler.Instance.IsRewardADReady(); i++) back.Host.Step();
            Assert.True(AdsHandler.Instance.IsRewardADReady());
            Assert.True(ui.IsWindowInVisible(typeof(UIOfflineRevenue)));
            Assert.Null(ui.GetWindow(typeof(UIAdNotReady)));
        }
        finally
        {
            // A folder that cannot be deleted must not hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_second_not_ready_request_while_the_toast_is_up_does_not_lengthen_it()
    {
        using var g = new AdGame(waitForAds: false);
        g.Ads.FailAllLoads = true;
        // Failing loads are not enough: an advertisement loaded earlier would still count as
        // ready.
        AdsHandler.Instance.rewardedAd = null;
        g.View.ShowRewarded("test", () => throw new InvalidOperationException("no reward without an advertisement"));
        g.Step();
        Assert.True(g.UI.IsWindowInVisible(typeof(UIAdNotReady)));
        g.Advance(1.5);
        g.View.ShowRewarded("test", () => throw new InvalidOperationException("no reward without an advertisement"));
        // 2.1 s after the first request but only 0.6 s after the second, so a restarted toast
        // would still be up.
        g.Advance(0.6);
        Assert.False(g.UI.IsWindowInVisible(typeof(UIAdNotReady)));
        Assert.Equal(1, AdTestWindows.Calls.Count(c => c == "show UIAdNotReady"));
    }
}
