/*
 * Checks how showing and closing advertisements, touches and no-thanks closes act on the timed
 * interstitial loop. Most tests begin with Running, which returns a game whose countdown has
 * visibly moved, so that a stop or a restart can be told apart from an untouched timer. Timer
 * values are in milliseconds, while Advance takes seconds.
 */
namespace Quorvane.Tests
{
    /// <summary>What the advertisement adapter does to the model's interstitial loop and no-thanks counter.</summary>
    [Collection("GameStatics")]
    public class InterstitialLoopLinkTests
    {
        private static AdInterstitialComponent Inter(AdGame g) => g.Ad.GetAdInterstitial();
        private static AdInterstitialLoopComponent Loop(AdGame g) => Inter(g).GetAdInterstitialLoop();
        private static WrapCounter NoThanks(AdGame g) => Inter(g).noThanksAdInterCounterComponent.Counter();
        private static long Full(AdGame g) => g.Game.Scene.GetComponent<ConfigTablesComponent>().tables.TbAdConfig.AdInterstitialLoopSpawnDuration;

        /// <summary>The interstitial feature on and the countdown a few seconds in.</summary>
        private static AdGame Running()
        {
            var g = new AdGame();
            Inter(g).GetFeature().active = true;
            Loop(g).Start();
            g.Advance(5);
            Assert.True(Loop(g).spawnTimer.HasTimer());
            // After 5 s at least 4000 ms must be gone, which leaves a second of slack for the
            // steps and makes a later return to the full length unmistakable.
            Assert.True(Loop(g).spawnTimer.restTime <= Full(g) - 4000);
            return g;
        }

        [Fact]
        public void A_playing_advertisement_stops_the_countdown_and_its_close_starts_a_full_one_with_no_thanks_at_zero()
        {
            using AdGame g = Running();
            // Add returns false while the count is below its limit, and true on the close that
            // reaches it.
            Assert.False(Inter(g).noThanksAdInterCounterComponent.Add()); // one no-thanks close
            Assert.Equal(1, NoThanks(g).currentCount);

            g.View.ShowRewarded("DoubleIncomeReward", () => { });
            g.Step(2);
            Assert.True(g.TimeScale.isTimePause);
            Assert.False(Loop(g).spawnTimer.HasTimer());
            Assert.Equal(0, NoThanks(g).currentCount);

            // The opening has already set the counter to zero, so it is raised again here to show
            // that the close resets it as well.
            Inter(g).noThanksAdInterCounterComponent.Add();
            g.Advance(0.6); // the advertisement closes
            Assert.False(g.TimeScale.isTimePause);
            Assert.True(Loop(g).spawnTimer.HasTimer());
            // The advertisement closes somewhere within the 0.6 s, so the new countdown may
            // already have lost part of a second.
            Assert.InRange(Loop(g).spawnTimer.restTime, Full(g) - 1000, Full(g));
            Assert.Equal(0, NoThanks(g).currentCount);
        }

        [Fact]
        public void Handing_over_a_requested_interstitial_starts_the_countdown_again_from_its_full_length()
        {
            using AdGame g = Running();
            // Held open, the advertisement cannot restart the countdown by closing, so the restart
            // must come from handing it over.
            g.Ads.HoldOpen = true; // the interstitial stays on screen
            g.InterstitialDue();
            g.Gate.prepareToShow = true;
            g.Gate.RealShow();
            Assert.Equal(1, g.Shows("ShowInterstitial"));
            // No step has run since RealShow, so the rest time equals the full length exactly.
            Assert.Equal(Full(g), Loop(g).spawnTimer.restTime);
        }

        [Fact]
        public void A_touch_brings_the_sped_up_step_back_to_normal_and_restarts_the_idle_countdown()
        {
            using AdGame g = Running();
            WrapRepeatedRestTimer idle = Loop(g).GetIdleSpeedUp().IdleTimer();
            long idleBefore = idle.restTime;
            // A step of 4000 stands for the sped-up loop; the touch must set it back to 1000.
            Loop(g).dt = 4000;
            EntityEventSystem.Instance.Publish(g.Game.Scene, new TouchFingerDownEvent());
            Assert.Equal(1000, Loop(g).dt);
            Assert.True(idle.HasTimer());
            // The idle timer had been running down since Running, so a larger rest time means that
            // it was restarted.
            Assert.True(idle.restTime > idleBefore);
        }

        [Theory]
        [InlineData(false, 1)]
        [InlineData(true, 0)]
        public void The_third_no_thanks_close_shows_a_loaded_interstitial_at_once_unless_interstitials_are_removed(bool removed, int shows)
        {
            using var g = new AdGame();
            Inter(g).GetFeature().active = true;
            g.Ad.isRemoveInterstitial = removed;
            g.InterstitialDue();
            var counter = Inter(g).noThanksAdInterCounterComponent;
            counter.Add();
            counter.Add();
            Assert.Equal(0, g.Shows("ShowInterstitial"));
            // The third close reaches the limit: Add returns true and one interstitial is shown,
            // but with interstitials removed it returns false and none is.
            Assert.Equal(!removed, counter.Add());
            Assert.Equal(shows, g.Shows("ShowInterstitial"));
            // This path goes straight to the advertisement, without the tip and countdown of a due
            // event.
            Assert.DoesNotContain("show UIAdInterstitialTip", AdTestWindows.Calls);
        }
    }
}
