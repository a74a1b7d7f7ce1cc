/*
 * Checks the advertisement bundle in two layers: AdsHandler, which loads, shows and raises events,
 * and AdManager, which paces interstitials and pays rewards on top of it. Each test builds an
 * SdkHarness, sets any failures or preferences that must count from the start, starts the bundle
 * and moves the time on. StartBundle starts it where loads are meant to fail, StartLoaded
 * elsewhere. Results are read from the recorded network calls with their times, the analytics
 * texts, the log lines and the stored preferences.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class AdsHandlerTests
    {
        /// <summary>
        /// Pairs each call time with the next, so n calls give n - 1 gaps: times 0, 0.1, 0.2 and
        /// 3.1 give 0.1, 0.1 and 2.9. Fewer than two calls give an empty array.
        /// </summary>
        private static double[] Gaps(IEnumerable<AdNetworkCall> calls)
        {
            var t = calls.Select(c => c.GameTime).ToArray();
            return t.Zip(t.Skip(1), (a, b) => b - a).ToArray();
        }

        [Fact]
        public void A_kind_that_always_fails_is_requested_back_to_back_first_then_backs_off()
        {
            using var h = new SdkHarness();
            h.Ads.FailingUnits.Add("unit-rewarded");
            h.StartBundle();
            // Five gaps take six requests, and the expected gaps add up to 0.1 + 0.1 + 2.9 + 0.1 +
            // 11.9 = 15.1 s, so 20 s are enough.
            h.Advance(20);
            var gaps = Gaps(h.Ads.CallsOf("LoadRewarded")).Take(5).ToArray();
            // each reload starts before its failure's back-off is added, so requests go out in
            // pairs: the back-offs 0, 1, 2, 4, 8 s add up to the waits between the pairs
            double[] expected = { 0.1, 0.1, 3.0 - 0.1, 0.1, 12.0 - 0.1 };
            Assert.Equal(expected.Length, gaps.Length);
            // The tolerance lets a 0.1 gap come out as 0, with both requests in the same frame.
            for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i] - 0.15, expected[i] + 0.15);
            Assert.Contains("ad_Total_Reward_LoadFailed:No fill.", h.Totals);
            Assert.Contains(" TamselSDKBundle/[AdsHandler]: OnRewardedAdFailedEvent:No fill.", h.Lines(LogLevel.Debug));
            // the interstitial loaded once and is held
            Assert.Single(h.Ads.CallsOf("LoadInterstitial"));
            Assert.True(AdsHandler.Instance.IsInterstitialADReady());

            // a success resets the back-off
            h.Ads.FailingUnits.Clear();
            // Long enough for the back-off that is still running when the failures end.
            h.Advance(60);
            Assert.True(AdsHandler.Instance.IsRewardADReady());
            Assert.Equal(0, AdsHandler.Instance.GetWaitRequest(RequestType.Reward).RequestCount);
        }

        /// <summary>
        /// The delay counts from the other kind's request: the interstitial goes out at t1, the
        /// rewarded one is asked for at t1 + 0.5 and leaves at about t1 + 1.
        /// </summary>
        [Fact]
        public void A_request_of_one_kind_delays_the_others_by_a_second()
        {
            using var h = new SdkHarness();
            h.StartLoaded();
            h.Advance(3);
            var ads = AdsHandler.Instance;
            double t1 = Time.TimeSinceStart;
            ads.LoadInterAD();
            Assert.Equal(t1, h.Ads.CallsOf("LoadInterstitial").Last().GameTime);
            h.Advance(0.5);
            ads.LoadRewardAD();
            h.Advance(2);
            double reward = h.Ads.CallsOf("LoadRewarded").Last().GameTime;
            Assert.InRange(reward - t1, 0.95, 1.15);
        }

        [Fact]
        public void A_rewarded_show_raises_its_callbacks_sends_its_analytics_and_reloads_in_the_frame_it_closes()
        {
            using var h = new SdkHarness();
            h.StartLoaded();
            h.Advance(3);
            var ads = AdsHandler.Instance;
            var seen = new List<string>();
            long closeFrame = -1;
            ads.OnRVShownEvent += () => seen.Add("shown");
            ads.OnRVRewardUserEvent += () => seen.Add("reward");
            ads.OnRVPaidEvent += (v, ad) => seen.Add($"paid {v.Value} {v.CurrencyCode}");
            ads.OnRVCloseEvent += () => { seen.Add("close"); closeFrame = Time.FrameCount; };
            // Subscribed after the recording handler, so close is noted first; its exception must
            // end up in the log and must not stop the reload.
            ads.OnRVCloseEvent += () => throw new InvalidOperationException("a failing subscriber");
            int loads = h.Ads.CallsOf("LoadRewarded").Count();

            ads.ShowRewardAD();
            h.Advance(1);

            Assert.Equal(new[] { "shown", "paid 1500 USD", "reward", "close" }, seen);
            Assert.Equal(loads + 1, h.Ads.CallsOf("LoadRewarded").Count());
            // The reload carries the frame number of the close, so it does not wait for a later
            // update.
            Assert.Equal(closeFrame, h.Ads.CallsOf("LoadRewarded").Last().Frame);
            Assert.Contains(h.Lines(LogLevel.Error), l => l.Contains("a failing subscriber"));
            // The filter keeps show, done and minutes entries, in the order sent, and drops others
            // such as those of loading.
            Assert.Equal(new[] { "minutes_Ad_Reward:0", "ad_Total_Reward_Showed", "ad_Total_Reward_Done" },
                h.Totals.Where(t => t.StartsWith("ad_Total", StringComparison.Ordinal) || t.StartsWith("minutes", StringComparison.Ordinal)).Where(t => t.Contains("Showed") || t.Contains("Done") || t.StartsWith("minutes", StringComparison.Ordinal)));
            Assert.Contains("Show:RewardedVideo:Admob:ad_Total_Reward_Showed", h.Product.Texts("ad"));
            Assert.Contains("ad_Total_Reward_Showed", h.AttributionEvents);
            var revenue = Assert.Single(h.Attribution.Revenues);
            Assert.Equal(("Admob", "USD", "DesktopMediationAdapter"), (revenue.Platform, revenue.Currency, revenue.NetworkName));
            // The paid value 1500 is in millionths of the currency: 1500 / 1,000,000 = 0.0015.
            Assert.Equal(0.0015, revenue.Revenue, 6);
        }

        /// <summary>
        /// Minute 50 still carries the minutes and 51 no longer does. The count is stored before
        /// the bundle starts, so that it runs with it from the beginning.
        /// </summary>
        [Theory]
        [InlineData(50, true)]
        [InlineData(51, false)]
        public void The_interstitial_opened_analytics_carry_the_minutes_only_in_the_first_50(int minutes, bool withMinutes)
        {
            using var h = new SdkHarness(beforeStart: _ => Preferences.SetInt(TamselSDKTime.COUNT_MINUTE_KEY, minutes));
            h.StartLoaded();
            var ads = AdsHandler.Instance;
            int shown = 0;
            ads.OnInterShownEvent += () => shown++;
            ads.ShowInterstitialAD();
            h.Advance(1);
            Assert.Equal(1, shown);
            Assert.Equal(withMinutes, h.Totals.Contains($"minutes_Ad_Interstitial:{minutes}"));
            Assert.Contains("ad_Total_Interstitial_Showed", h.Totals);
            Assert.Contains("Show:Interstitial:Admob:ad_Total_Interstitial_Showed", h.Product.Texts("ad"));
            Assert.Contains("ad_Total_Interstitial_Showed", h.AttributionEvents);
        }

        [Fact]
        public void A_failed_show_raises_its_event_and_reloads()
        {
            using var h = new SdkHarness();
            h.StartLoaded();
            h.Advance(3);
            var ads = AdsHandler.Instance;
            int failed = 0;
            ads.OnRVFailedToShowEvent += () => failed++;
            int loads = h.Ads.CallsOf("LoadRewarded").Count();
            // Set after the load, so that the show fails and not the load.
            h.Ads.FailNextShows = 1;
            ads.ShowRewardAD();
            h.Advance(1);
            Assert.Equal(1, failed);
            Assert.Contains("ad_Total_Reward_FailedShow:The advertisement could not be shown.", h.Totals);
            Assert.Equal(loads + 1, h.Ads.CallsOf("LoadRewarded").Count());
        }

        [Fact]
        public void The_banner_is_only_requested_when_asked_and_shows_as_soon_as_it_loads()
        {
            using var h = new SdkHarness();
            h.StartLoaded();
            h.Advance(3);
            var ads = AdsHandler.Instance;
            Assert.Empty(h.Ads.CallsOf("CreateBanner"));
            Assert.Equal(50f, ads.GetBannerHeigh());
            int shown = 0, paid = 0;
            ads.OnBannerShownEvent += () => shown++;
            ads.OnBannerPaidEvent += (v, b) => paid++;

            ads.ShowBanner();
            h.Advance(2);
            Assert.Single(h.Ads.CallsOf("CreateBanner"));
            Assert.True(ads.IsBannerLoad && ads.isBannerShow);
            Assert.Equal((1, 1), (shown, paid));
            Assert.Contains("ad_Total_Banner_Loaded", h.Totals);
            Assert.Contains("Show:Banner:Admob:ad_Total_Banner_Showed", h.Product.Texts("ad"));
            // Asking again while it is visible raises no second shown event.
            ads.ShowBanner();
            Assert.Equal(1, shown);
            ads.HideBanner();
            Assert.False(ads.isBannerShow);
        }
    }

    [Collection("GameStatics")]
    public class AdManagerTests
    {
        /// <summary>
        /// The default settings with the wait after launch switched off, so tests that use it need
        /// not run through that wait first.
        /// </summary>
        private const string NoOpening = SdkHarness.DefaultSettings + "\nenableOpenIntervalTime: false\n";

        /// <summary>
        /// The checks sit close to each limit: 170 s is refused and 170 + 10.2 = 180.2 s allowed,
        /// then 9.8 s after the close is refused and 10.2 s allowed.
        /// </summary>
        [Fact]
        public void The_first_launch_waits_180_s_then_paces_interstitials_10_s_after_each_close()
        {
            using var h = new SdkHarness();
            h.StartLoaded();
            var m = AdManager.Instance;
            // Read again from storage, so the first-launch mark must have been saved and not
            // merely held in memory.
            Preferences.Reload();
            Assert.Equal(-1, Preferences.GetInt(AdManager.AD_IS_FIRST_OPEN, 0));

            h.Advance(170);
            m.ShowInterstitialAD();
            Assert.Contains(" TamselSDKBundle/[AdManager]: Skip Inter, CutDown Open Time", h.Lines(LogLevel.Debug));
            h.Advance(10.2);
            Assert.True(m.IsInterstitialDue);
            m.ShowInterstitialAD();
            Assert.True(m.IsPlayingAD);
            Assert.Single(h.Ads.CallsOf("ShowInterstitial"));
            Assert.Equal(1, Preferences.GetInt(AdManager.INTERSTITIAL_AD_COUNT));
            Assert.Contains("ad_Interstitial_Count_1", h.AttributionEvents);

            double closed = -1;
            // Subscribed while the advertisement plays, so that the interval can be measured from
            // its actual close.
            AdsHandler.Instance.OnInterCloseEvent += () => closed = Time.TimeSinceStart;
            h.Advance(1);
            Assert.False(m.IsPlayingAD);
            m.ShowInterstitialAD();
            // A different skip line from the one above: the opening wait is over, and the interval
            // since the last close holds it back.
            Assert.Contains(" TamselSDKBundle/[AdManager]: Skip Inter, IsRemoveAD_False:InterTime_False", h.Lines(LogLevel.Debug));
            h.Advance(closed + 9.8 - Time.TimeSinceStart);
            Assert.False(m.IsInterstitialDue);
            h.Advance(0.4);
            Assert.True(m.IsInterstitialDue);
        }

        [Fact]
        public void A_later_launch_waits_60_s()
        {
            // The mark of an earlier launch is stored first, so the 60 s wait applies instead of
            // the 180 s one.
            using var h = new SdkHarness(beforeStart: _ => Preferences.SetInt(AdManager.AD_IS_FIRST_OPEN, -1));
            h.StartLoaded();
            var m = AdManager.Instance;
            // Time already used by the start is subtracted, so the checks fall at 59.5 s and 60.2
            // s of game time.
            h.Advance(59.5 - Time.TimeSinceStart);
            Assert.False(m.IsInterstitialDue);
            h.Advance(0.7);
            Assert.True(m.IsInterstitialDue);
        }

        [Fact]
        public void Removed_advertisements_skip_interstitials_and_count_rewarded_ones_as_ready()
        {
            using var h = new SdkHarness();
            h.Ads.FailAllLoads = true;
            h.StartBundle();
            h.Step();
            var m = AdManager.Instance;
            Assert.False(m.IsRewardADReady());
            m.RemoveAds();
            Assert.Equal(1, Preferences.GetInt(AdManager.REMOVE_AD_KEY));
            // No rewarded advertisement could load, so ready comes from the removal alone.
            Assert.True(m.IsRewardADReady());
            m.ShowInterstitialAD();
            // The opening wait is still on here, and its skip line is the one looked for.
            Assert.Contains(" TamselSDKBundle/[AdManager]: Skip Inter, CutDown Open Time", h.Lines(LogLevel.Debug));
        }

        [Fact]
        public void Interstitials_asked_for_without_one_loaded_send_one_not_loaded_event_per_5_s()
        {
            using var h = new SdkHarness(NoOpening);
            h.Ads.FailingUnits.Add("unit-interstitial");
            h.StartBundle();
            h.Step(2);
            var m = AdManager.Instance;
            // Due speaks of the pacing alone; it is true although no interstitial is loaded.
            Assert.True(m.IsInterstitialDue);
            for (int i = 0; i < 120; i++)
            {
                m.ShowInterstitialAD();
                h.Step();
            }
            // One event at once and one after each further 5 s: three events mean that the 120
            // frames last over 10 s but no more than about 15 s.
            Assert.Equal(3, h.Totals.Count(t => t == "ad_Total_Interstitial_Not_Load"));
        }

        [Fact]
        public void A_watched_reward_pays_0_1_s_later_counts_and_sends_the_fifth_milestone_once()
        {
            // Starting from 4, the first reward makes 5 and sends the milestone; the second makes
            // 6 and sends none.
            using var h = new SdkHarness(NoOpening, beforeStart: _ => Preferences.SetInt(AdManager.REWARD_AD_COUNT, 4));
            h.StartLoaded();
            var m = AdManager.Instance;
            int done = 0, failed = 0;
            m.ShowRewardAD("QV_offer", () => done++, () => failed++);
            Assert.True(m.IsPlayingAD);
            Assert.Equal(new[] { "ad_QV_offer_Reward_BtnClick", "ad_QV_offer_Reward_Showed", "ad_aa_Reward_Showed:ad_QV_offer_Reward_Showed" },
                h.Totals.Where(t => t.Contains("QV_offer")));
            h.Advance(1.5);
            Assert.Equal((1, 0), (done, failed));
            Assert.False(m.IsPlayingAD);
            // A rewarded advertisement restarts the interstitial interval too.
            Assert.False(m.IsInterstitialDue);
            Assert.Equal(5, Preferences.GetInt(AdManager.REWARD_AD_COUNT));
            Assert.Contains("ad_QV_offer_Reward_Done", h.Totals);
            Assert.Null(m.AdName);

            h.Advance(2);
            m.ShowRewardAD("QV_offer", () => done++, null);
            h.Advance(1.5);
            Assert.Equal(2, done);
            Assert.Equal(6, Preferences.GetInt(AdManager.REWARD_AD_COUNT));
            Assert.Single(h.AttributionEvents, e => e.StartsWith("ad_Reward_Count_", StringComparison.Ordinal));
            Assert.Contains("ad_Reward_Count_5", h.AttributionEvents);
        }

        /// <summary>
        /// The reward is earned with the game clock stopped, so 3 s of advancing pay nothing; the
        /// 0.1 s delay runs off within two frames once the scale is 1.
        /// </summary>
        [Fact]
        public void A_reward_earned_while_game_time_is_paused_pays_0_1_s_after_it_runs_again()
        {
            using var h = new SdkHarness(NoOpening);
            h.StartLoaded();
            var ads = AdsHandler.Instance;
            ads.OnRVShownEvent += () => Time.TimeScale = 0;
            bool rewarded = false;
            ads.OnRVRewardUserEvent += () => rewarded = true;
            int done = 0;
            AdManager.Instance.ShowRewardAD("QV_offer", () => done++, null);
            h.Advance(3);
            Assert.True(rewarded);
            Assert.Equal(0, done);
            Time.TimeScale = 1;
            h.Step();
            h.Step();
            Assert.Equal(1, done);
        }

        [Fact]
        public void A_failed_show_runs_the_failure_action_once_and_no_load_runs_neither()
        {
            using var h = new SdkHarness(NoOpening);
            h.StartLoaded();
            var m = AdManager.Instance;
            int done = 0, failed = 0;
            h.Ads.FailNextShows = 1;
            // The advertisement already loaded stays and is the one that fails to show; its reload
            // fails as well, which leaves nothing for the second half.
            h.Ads.FailAllLoads = true;
            m.ShowRewardAD("QV_offer", () => done++, () => failed++);
            h.Advance(6);
            Assert.Equal((0, 1), (done, failed));
            Assert.Contains("ad_QV_offer_Reward_FailedShow", h.Totals);

            Assert.False(m.IsRewardADReady());
            m.ShowRewardAD("QV_gift", () => done++, () => failed++);
            // The second request right after the first adds no events, and without a loaded
            // advertisement neither action runs, so failed stays at 1.
            m.ShowRewardAD("QV_gift", () => done++, () => failed++);
            h.Advance(2);
            Assert.Equal((0, 1), (done, failed));
            Assert.Equal(1, h.Totals.Count(t => t == "ad_QV_gift_Reward_Not_Load"));
            Assert.Equal(1, h.Totals.Count(t => t == "ad_Total_Reward_Not_Load"));
            Assert.Equal(1, h.Totals.Count(t => t == "ad_QV_gift_Reward_BtnClick"));
        }
    }
}
