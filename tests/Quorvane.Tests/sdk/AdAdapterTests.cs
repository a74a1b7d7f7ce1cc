/*
 * Checks how the view component turns a request for an advertisement into a show, a payment, a
 * failure call or a notice, and how it pauses the game meanwhile. Each test builds an AdGame,
 * which by default waits until both kinds are loaded, and most pass callbacks that raise counters.
 * Step and Advance then move the game, and the tests compare the counters, the number of show
 * calls that reached the SDK and the pause state. The recorded window calls are a static list that
 * the AdGame constructor empties.
 */
using Quorvane.Engine.Core;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class AdAdapterTests
    {
        private static bool NotReadyShown() => AdTestWindows.Calls.Contains("show UIAdNotReady");

        [Theory]
        [InlineData(null)]
        [InlineData("")]
        public void An_empty_key_logs_the_error_and_runs_nothing(string key)
        {
            using var g = new AdGame();
            // Both callbacks raise the same counter, so 0 means that neither the reward nor the
            // failure action ran.
            int ran = 0;
            Assert.False(g.View.ShowRewarded(key, () => ran++, () => ran++));
            g.Advance(1);
            Assert.Equal(0, ran);
            Assert.Contains(AdViewComponentSystem.EmptyEventNameError, g.Game.Log.ErrorTexts);
            Assert.False(NotReadyShown());
            Assert.Equal(0, g.Shows("ShowRewarded"));
        }

        /// <summary>
        /// The call pays at once when doActionIfAdRemoved is true and notAffected is false. In the
        /// second row the caller did not ask for it, and in the third notAffected overrides the
        /// wish, so both go through a show and are paid after it.
        /// </summary>
        [Theory]
        [InlineData(true, false, true)]
        [InlineData(false, false, false)]
        [InlineData(true, true, false)]
        public void With_rewards_switched_off_only_a_caller_that_wants_it_is_paid_at_once(bool doActionIfAdRemoved, bool notAffected, bool paidAtOnce)
        {
            using var g = new AdGame();
            g.Ad.isRemoveReward = true;
            int ran = 0;
            bool result = g.View.ShowRewarded("DoubleIncomeReward", () => ran++, null, doActionIfAdRemoved, notAffected);
            Assert.Equal(paidAtOnce, result);
            Assert.Equal(paidAtOnce ? 1 : 0, ran);
            Assert.Equal(paidAtOnce ? 0 : 1, g.Shows("ShowRewarded"));
            g.Advance(2);
            // One payment in each row: the instant one is not repeated, the others arrive once
            // their show is over.
            Assert.Equal(1, ran);
        }

        [Fact]
        public void A_started_rewarded_returns_false_pauses_the_game_while_it_plays_and_pays_after_the_reward()
        {
            using var g = new AdGame();
            int ran = 0, failed = 0;
            // False here means not paid yet, not that the show failed.
            Assert.False(g.View.ShowRewarded("DoubleIncomeReward", () => ran++, () => failed++));
            Assert.Equal(0, ran);

            // Two frames are well inside the 0.5 s show; the full second below outlasts it.
            g.Step(2);
            Assert.True(g.TimeScale.isTimePause);
            Assert.Equal(0f, Time.TimeScale);

            g.Advance(1);
            Assert.False(g.TimeScale.isTimePause);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(1, ran);
            Assert.Equal(0, failed);
            Assert.Contains("ad_aa_Total_Event:ad_QV_DoubleIncomeReward_Reward_Showed", g.Design);
        }

        [Fact]
        public void The_desktop_stand_in_covers_the_screen_counts_down_and_pays_only_when_the_player_closes_it()
        {
            using var g = new AdGame();
            (var lookup, var language) = (L10NHelper.RowLookup, L10NHelper.CurrentLanguage);
            // the shipped text table (the game's rule tables hold only a few rows)
            Tables tables = TableConfigHelper.CreateTables(Quorvane.Tests.Config.ShippedTables.Files().Select(kv => new Quorvane.Engine.Assets.TextAsset(kv.Key, kv.Value)).ToList());
            // A key missing from the table gives null, not an empty text.
            L10NHelper.RowLookup = key => tables.TbL10N.GetOrDefault(key) is { } row ? new L10NText(row.TextCn, row.TextEn) : null;
            L10NHelper.CurrentLanguage = () => LanguageType.Cn;
            try { StandInRun(g); }
            finally { (L10NHelper.RowLookup, L10NHelper.CurrentLanguage) = (lookup, language); }
        }

        private static void StandInRun(AdGame g)
        {
            // This presenter puts a panel on screen that waits for the player, in place of a show
            // that ends after 0.5 s by itself.
            g.Ads.Presenter = new AdStandIn.WindowPresenter(headlessToo: true);
            g.Ads.StandInSeconds = 3;
            int ran = 0, failed = 0;
            g.View.ShowRewarded("DoubleIncomeReward", () => ran++, () => failed++);
            g.Step(2);
            AdStandIn panel = AdStandIn.Current;
            Assert.NotNull(panel);
            Assert.Equal("这里会播放一段广告",
                panel.SceneObject.Transform.Find("E_Shade/E_Screen/E_Title").SceneObject.GetComponent<Quorvane.Engine.UI.RichText>().Text);
            Assert.False(panel.CanClose);
            Assert.True(g.TimeScale.isTimePause);

            // the countdown runs on real seconds while the game's clock stands still
            g.Advance(1.5);
            // About 1.5 of the 3 s are left, and the range accepts that rounded either way.
            Assert.InRange(panel.SecondsLeft, 1, 2);
            panel.Close(); // the close button is not there yet
            Assert.Same(panel, AdStandIn.Current);
            g.Advance(10);
            Assert.True(panel.CanClose);
            Assert.Equal(0, ran); // a player who never closes it is never paid
            Assert.True(g.TimeScale.isTimePause);

            panel.CloseButton.OnClick.Invoke();
            g.Advance(1);
            Assert.Null(AdStandIn.Current);
            Assert.Equal((1, 0), (ran, failed));
            Assert.False(g.TimeScale.isTimePause);
        }

        [Fact]
        public void A_rewarded_that_fails_to_show_calls_fail_once_and_resumes_the_game()
        {
            using var g = new AdGame();
            g.Ads.FailNextShows = 1;
            int ran = 0, failed = 0;
            g.View.ShowRewarded("DoubleIncomeReward", () => ran++, () => failed++);
            g.Advance(1);
            Assert.Equal((0, 1), (ran, failed));
            Assert.False(g.TimeScale.isTimePause);
            Assert.False(g.View.isAdPlaying);
        }

        [Fact]
        public void With_nothing_ready_the_not_ready_notice_opens_and_no_action_runs()
        {
            // The few frames that start the scene may already have loaded advertisements, so the
            // held ones are dropped after new loads have been set to fail.
            using var g = new AdGame(waitForAds: false);
            g.Ads.FailAllLoads = true;
            AdsHandler.Instance.rewardedAd = null;
            AdsHandler.Instance.interAd = null;
            int ran = 0;
            Assert.False(g.View.ShowRewarded("DoubleIncomeReward", () => ran++, () => ran++));
            g.Step();
            Assert.True(NotReadyShown());
            Assert.True(g.UI.IsWindowInVisible(typeof(UIAdNotReady)));

            // an interstitial asked for with none loaded: false, and no window at all
            AdTestWindows.Calls.Clear();
            // The list was emptied so that the notice opened above does not count against this
            // call.
            Assert.False(g.View.ShowInterstitial());
            g.Step();
            Assert.Empty(AdTestWindows.Calls);
            Assert.Equal(0, ran);
        }

        [Fact]
        public void A_loaded_interstitial_is_handed_over_and_its_pacing_may_still_skip_it()
        {
            using var g = new AdGame();
            // the opening cool-down holds it back: still true, nothing shown
            Assert.True(g.View.ShowInterstitial());
            // True above says that the request was handed over; the count of SDK calls tells
            // whether anything was shown.
            Assert.Equal(0, g.Shows("ShowInterstitial"));

            g.InterstitialDue();
            Assert.True(g.View.ShowInterstitial());
            Assert.Equal(1, g.Shows("ShowInterstitial"));
            g.Step(2);
            Assert.True(g.TimeScale.isTimePause);
            g.Advance(1);
            Assert.False(g.TimeScale.isTimePause);
        }

        [Fact]
        public void A_failed_background_load_does_not_run_the_game_under_a_playing_advertisement()
        {
            using var g = new AdGame();
            // HoldOpen keeps the advertisement from ending by itself, so the events below arrive
            // while it plays and the close has to be raised by hand.
            g.Ads.HoldOpen = true;
            g.View.ShowRewarded("DoubleIncomeReward", () => { });
            g.Step(2);
            Assert.True(g.TimeScale.isTimePause);

            g.View.OnInterstitialLoadFailEvent();
            g.View.OnRewardLoadFailEvent();
            Assert.True(g.TimeScale.isTimePause);
            Assert.Equal(0f, Time.TimeScale);

            g.View.OnRewardCloseEvent();
            Assert.False(g.TimeScale.isTimePause);

            // with nothing playing, a failed load puts the game back into its running state
            g.TimeScale.Pause();
            g.View.OnInterstitialLoadFailEvent();
            Assert.False(g.TimeScale.isTimePause);
            Assert.Equal(1f, Time.TimeScale);
        }

        /// <summary>
        /// The text is short name, underscore, event name, then the arguments joined by colons; an
        /// empty short name still leaves the underscore in front.
        /// </summary>
        [Theory]
        [InlineData("QV", "QV_ProducerLevelUp:3:Monday")]
        [InlineData("", "_ProducerLevelUp:3:Monday")]
        public void Design_events_carry_the_short_name(string shortName, string expected)
        {
            using var g = new AdGame(waitForAds: false, shortName: shortName);
            ADSdkWrapper.TrackCustomEvent("ProducerLevelUp", 3, DayOfWeek.Monday);
            Assert.Contains(expected, g.Design);
            // Nothing is asserted from here on: these calls pass if none of them throws.
            ADSdkWrapper.LevelTotalEvent();
            IAPWrapper.Init(g.Game.Scene);
            IAPWrapper.AddIAPData();
            IAPWrapper.Purchase("any");
            IAPWrapper.RestorePurchase();
        }
    }
}
