using Quorvane.Engine.Core;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class InterstitialGateTests
    {
        /// <summary>
        /// Counts entries in a static call list, so tips that a test opens by hand are included
        /// until the list is cleared.
        /// </summary>
        private static int TipShows() => AdTestWindows.Calls.Count(c => c == "show UIAdInterstitialTip");

        private static void Due(AdGame g) => EntityEventSystem.Instance.Publish(g.Game.Scene, new AdInterstitialShowEvent());

        [Fact]
        public void A_due_interstitial_with_no_window_open_shows_the_tip_counts_down_then_shows()
        {
            using var g = new AdGame();
            g.InterstitialDue();
            Due(g);
            g.Step();
            Assert.Equal(1, TipShows());
            Assert.True(g.Gate.isCountering);

            // a second due event during the countdown changes nothing
            Due(g);
            g.Advance(2.5);
            Assert.Equal(1, TipShows());
            Assert.Equal(0, g.Shows("ShowInterstitial"));

            // Nothing was shown 2.5 s after the first step, and 0.6 s later the advertisement is,
            // which places the end of the countdown at about 3 s.
            g.Advance(0.6);
            Assert.Equal(1, g.Shows("ShowInterstitial"));
            Assert.False(g.Gate.prepareToShow);
            Assert.False(g.Gate.isCountering);
            g.Step(2);
            // Game time is paused while the advertisement is open and runs again once it has
            // closed by itself.
            Assert.True(g.TimeScale.isTimePause);
            g.Advance(1);
            Assert.False(g.TimeScale.isTimePause);
            Assert.Equal(1, g.Shows("ShowInterstitial"));
        }

        [Fact]
        public void A_window_shown_during_the_countdown_cancels_it_and_its_hiding_shows_the_interstitial_without_a_second_tip()
        {
            using var g = new AdGame();
            g.InterstitialDue();
            Due(g);
            g.Advance(1);
            g.UI.ShowWindow(typeof(UIAdOther)).GetResult();
            g.Step();
            Assert.False(g.Gate.isCountering);
            Assert.Contains("hide UIAdInterstitialTip", AdTestWindows.Calls);
            // Cancelling ends only the countdown; the request stays set, and that is what lets the
            // later hide show the advertisement.
            Assert.True(g.Gate.prepareToShow);

            // filtered windows neither hold back nor release
            g.UI.ShowWindow(typeof(UIMain)).GetResult();
            g.UI.HideWindow(typeof(UIMain));
            // Five seconds is longer than the whole countdown, so one that was still running would
            // show the advertisement here.
            g.Advance(5);
            Assert.Equal(0, g.Shows("ShowInterstitial"));

            g.UI.HideWindow(typeof(UIAdOther));
            // No step lies between the hide and this check: the advertisement is shown within the
            // HideWindow call.
            Assert.Equal(1, g.Shows("ShowInterstitial"));
            Assert.Equal(1, TipShows());
            Assert.False(g.Gate.prepareToShow);
        }

        [Fact]
        public void A_due_interstitial_waits_for_the_last_other_window_and_then_needs_no_tip()
        {
            using var g = new AdGame();
            g.InterstitialDue();
            g.UI.ShowWindow(typeof(UIAdOther)).GetResult();
            g.UI.ShowWindow(typeof(UIAdOtherTwo)).GetResult();
            g.UI.ShowWindow(typeof(UIAdInterstitialTip)).GetResult();
            g.UI.HideWindow(typeof(UIAdInterstitialTip));
            // The tip window was shown and hidden too, yet it must not enter the list, or the
            // gate's own tip would hold back the advertisement.
            Assert.Equal(new[] { typeof(UIAdOther), typeof(UIAdOtherTwo) }, g.Gate.openedOtherUIList);
            // The tip opened by hand above is in the call list and would otherwise be counted by
            // TipShows.
            AdTestWindows.Calls.Clear();

            Due(g);
            g.Advance(4);
            Assert.Equal(0, TipShows());
            g.UI.HideWindow(typeof(UIAdOther));
            Assert.Equal(0, g.Shows("ShowInterstitial"));
            g.UI.HideWindow(typeof(UIAdOtherTwo));
            Assert.Equal(1, g.Shows("ShowInterstitial"));
            Assert.Equal(0, TipShows());
        }

        [Fact]
        public void Window_bookkeeping_records_once_and_ignores_unknown_hides()
        {
            using var g = new AdGame();
            var gate = g.Gate;
            gate.prepareToShow = true;
            gate.AddOpenedUI(typeof(UIAdOther));
            gate.AddOpenedUI(typeof(UIAdOther));
            Assert.Single(gate.openedOtherUIList);

            // Hiding a window that was not recorded must leave the list and the request alone.
            gate.RemoveOpenedUI(typeof(UIAdOtherTwo));
            Assert.True(gate.prepareToShow);
            Assert.True(gate.CheckHasOpenUI());

            g.InterstitialDue();
            // The window was added twice but recorded once, so a single removal empties the list
            // and releases the request.
            gate.RemoveOpenedUI(typeof(UIAdOther));
            Assert.False(gate.CheckHasOpenUI());
            Assert.False(gate.prepareToShow);
            Assert.Equal(1, g.Shows("ShowInterstitial"));
        }

        [Fact]
        public void With_interstitials_switched_off_the_due_event_only_marks_it_wanted()
        {
            using var g = new AdGame();
            g.InterstitialDue();
            g.Ad.isRemoveInterstitial = true;
            Due(g);
            g.Advance(4);
            Assert.True(g.Gate.prepareToShow);
            Assert.Equal(0, TipShows());
            g.Gate.RealShow();
            // With interstitials switched off, even a direct RealShow returns without showing and
            // leaves the request set.
            Assert.True(g.Gate.prepareToShow);
            Assert.Equal(0, g.Shows("ShowInterstitial"));
        }

        [Fact]
        public void With_no_interstitial_loaded_the_game_is_put_back_into_its_running_state()
        {
            using var g = new AdGame();
            AdsHandler.Instance.interAd = null;
            // Time is paused first so that the resume done by RealShow can be seen; without it the
            // game would stay frozen, as no advertisement closes to resume it.
            g.TimeScale.Pause();
            g.Gate.prepareToShow = true;
            g.Gate.RealShow();
            Assert.False(g.TimeScale.isTimePause);
            Assert.Equal(1f, Time.TimeScale);
            // Unlike the switched-off case, the request is dropped here.
            Assert.False(g.Gate.prepareToShow);
            Assert.Equal(0, g.Shows("ShowInterstitial"));
        }

        [Fact]
        public void A_failing_countdown_is_logged_and_does_not_block_the_next_one()
        {
            using var g = new AdGame();
            g.InterstitialDue();
            AdTestWindows.FailNextLoad = true;
            Due(g);
            g.Step();
            // The flag has to be cleared on failure too, because a due event is ignored while a
            // countdown is marked as running.
            Assert.False(g.Gate.isCountering);
            Assert.Contains("the window could not be built", g.Game.Log.ErrorTexts);
            Assert.True(g.Gate.prepareToShow);

            Due(g);
            // The request survived the failure, and the new event starts a countdown at once,
            // before any step.
            Assert.True(g.Gate.isCountering);
            g.Advance(3.2);
            Assert.Equal(1, g.Shows("ShowInterstitial"));
        }
    }
}
