/*
 * Exercises the SDK bundle's play-time counter, logging, rating plug-in, analytics, social events
 * and attribution against in-memory platform services. Each test builds an SdkHarness, seeds
 * preferences or service switches where it needs them, creates the bundle's root object if the
 * case depends on it, and runs frames by count or by game seconds. It then compares the texts the
 * services recorded, the log lines and the stored preferences. Seeding has to come before
 * StartBundle, and the harness must be disposed, because the state under test is static.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;

namespace Quorvane.Tests
{
    /// <summary>
    /// The tests change process-wide state such as Preferences, SdkPlatform and Time.TimeScale.
    /// xUnit does not run classes of one collection in parallel, so classes sharing this name
    /// cannot disturb each other.
    /// </summary>
    [Collection("GameStatics")]
    public class PlayTimeAndAnalyticsTests
    {
        /// <summary>
        /// The prefix matches both "minutes:" and "minutes_thousand:" and keeps the order of
        /// sending, so the assertions check order as well as content. Other design events are left
        /// out.
        /// </summary>
        private static List<string> MinuteEvents(SdkHarness h) =>
            h.Design.Where(t => t.StartsWith("minutes", StringComparison.Ordinal)).ToList();

        /// <summary>
        /// Minute 0 goes out on the first frame. The 120 s at time scale 0 must add nothing, so the
        /// next pair comes only after 60 s at scale 1, and the stored minute count is then 1, not
        /// 3.
        /// </summary>
        [Fact]
        public void The_first_launch_sends_minute_0_then_a_minute_per_60_s_of_unpaused_play_and_keeps_the_counts()
        {
            using var h = new SdkHarness();
            // Taken before the bundle starts, so the check below compares the very same object and
            // would notice a culture that was swapped for an equal one.
            CultureInfo culture = CultureInfo.CurrentCulture;
            h.StartBundle();
            h.Step();
            Assert.Equal(new[] { "minutes_thousand:0", "minutes:0" }, MinuteEvents(h));
            // the play-time counter leaves the process's language alone
            Assert.Same(culture, CultureInfo.CurrentCulture);
            Assert.Null(CultureInfo.DefaultThreadCurrentCulture);

            Time.TimeScale = 0;
            h.Advance(120);
            Time.TimeScale = 1;
            Assert.Equal(2, MinuteEvents(h).Count);
            // Slightly more than 60 s, so that rounding in the sum of 0.1 s frames cannot leave
            // the counter just short of the minute.
            h.Advance(60.05);
            Assert.Equal(new[] { "minutes_thousand:0", "minutes:0", "minutes_thousand:1", "minutes:1" }, MinuteEvents(h));
            // The default of -1 tells a missing key from a stored value, which matters most for
            // the day counter, where the expected value is 0.
            Assert.Equal(1, Preferences.GetInt(TamselSDKTime.COUNT_MINUTE_KEY, -1));
            Assert.Equal(0, Preferences.GetInt(TamselSDKTime.COUNT_DAY_KEY, -1));
            // AdjustToUniversal keeps the result in UTC. Without it a text with a zone is
            // converted to local time, and its date could fall on a neighbouring day on some
            // machines.
            var first = DateTime.Parse(Preferences.GetString(TamselSDKTime.FIRST_TamselSDK_TIME_KEY), CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal);
            Assert.Equal(new DateTime(2026, 3, 10), first.Date);
        }

        /// <summary>
        /// Row by row: 9 becomes 10, which completes a ten-minute block, so both design events and
        /// the attribution event go out. 49 becomes 50: "minutes" has stopped but
        /// "minutes_thousand" goes on. 299 becomes 300: neither design event is sent, yet block 30
        /// is still reported. 12 becomes 13 on day 1: no new block, and no "minutes" because the
        /// first day is over.
        /// </summary>
        [Theory]
        // stored minutes, stored ten-minute blocks, day counter, the events of the next minute
        [InlineData(9, 0, 0, "minutes_thousand:10|minutes:10", "minutes_10")]
        [InlineData(49, 4, 0, "minutes_thousand:50", "minutes_10")]
        [InlineData(299, 29, 0, "", "minutes_10")]
        [InlineData(12, 1, 1, "minutes_thousand:13", "")]
        public void The_next_minute_sends_its_events(int minutes, int blocks, int day, string design, string attribution)
        {
            using var h = new SdkHarness(beforeStart: x =>
            {
                Preferences.SetInt(TamselSDKTime.COUNT_MINUTE_KEY, minutes);
                Preferences.SetInt(TamselSDKTime.COUNT_TEN_MINUTE_KEY, blocks);
                Preferences.SetInt(TamselSDKTime.COUNT_DAY_KEY, day);
                // The first day is set back by the same number of days as the stored day counter,
                // so the two agree under the harness clock of 10 March and no new day is counted
                // at the start.
                Preferences.SetString(TamselSDKTime.FIRST_TamselSDK_TIME_KEY, new DateTime(2026, 3, 10 - day, 0, 0, 0, DateTimeKind.Utc).ToString("o"));
            });
            h.StartBundle();
            h.Step();
            // With minutes already stored, starting again does not repeat the minute 0 events.
            Assert.Empty(MinuteEvents(h));
            // Events sent during the start are skipped by this count, so only those of the next
            // minute are compared.
            int attributionBefore = h.AttributionEvents.Count;
            h.Advance(60.05);
            Assert.Equal(design.Split('|', StringSplitOptions.RemoveEmptyEntries), MinuteEvents(h));
            Assert.Equal(attribution.Split('|', StringSplitOptions.RemoveEmptyEntries),
                h.AttributionEvents.Skip(attributionBefore).Where(e => e.StartsWith("minutes", StringComparison.Ordinal)));
            Assert.Equal(minutes + 1, Preferences.GetInt(TamselSDKTime.COUNT_MINUTE_KEY));
        }

        /// <summary>
        /// From 7 March to the harness date of 10 March is 3 days, and the day counter must take
        /// that value although none was stored. Minute 4 then sends only the "minutes_thousand"
        /// event, since "minutes" belongs to day 0.
        /// </summary>
        [Fact]
        public void A_later_day_is_counted_and_stops_the_first_day_minute_event()
        {
            using var h = new SdkHarness(beforeStart: x =>
            {
                Preferences.SetInt(TamselSDKTime.COUNT_MINUTE_KEY, 3);
                Preferences.SetString(TamselSDKTime.FIRST_TamselSDK_TIME_KEY, new DateTime(2026, 3, 7, 0, 0, 0, DateTimeKind.Utc).ToString("o"));
            });
            h.StartBundle();
            h.Advance(60.05);
            Assert.Equal(3, Preferences.GetInt(TamselSDKTime.COUNT_DAY_KEY));
            Assert.Equal(new[] { "minutes_thousand:4" }, MinuteEvents(h));
        }

        /// <summary>
        /// An unreadable first day must not stop the counter. The error is logged, the stored text
        /// is left as it was, and today stands in for the first day, which is why "minutes:4" is
        /// still sent.
        /// </summary>
        [Fact]
        public void A_damaged_first_day_is_logged_kept_and_the_run_counts_from_today()
        {
            using var h = new SdkHarness(beforeStart: x =>
            {
                Preferences.SetInt(TamselSDKTime.COUNT_MINUTE_KEY, 3);
                Preferences.SetString(TamselSDKTime.FIRST_TamselSDK_TIME_KEY, "not a date");
            });
            h.StartBundle();
            h.Advance(60.05);
            Assert.Contains(h.Lines(LogLevel.Error), l => l.Contains("cannot be read as a date"));
            Assert.Equal("not a date", Preferences.GetString(TamselSDKTime.FIRST_TamselSDK_TIME_KEY));
            Assert.Equal(new[] { "minutes_thousand:4", "minutes:4" }, MinuteEvents(h));
        }

        [Fact]
        public void The_bundle_writes_its_preferences_when_the_game_pauses_or_quits()
        {
            using var h = new SdkHarness();
            h.StartBundle();
            h.Step();
            // The file is deleted first, so its presence after the pause proves that the pause
            // wrote it. The reload then drops the values in memory, and the 0 read afterwards can
            // only come from that file.
            File.Delete(Preferences.FilePath);
            Application.NotifyPause(true);
            Assert.True(File.Exists(Preferences.FilePath));
            Preferences.Reload();
            Assert.Equal(0, Preferences.GetInt(TamselSDKTime.COUNT_MINUTE_KEY, -1));
        }

        /// <summary>
        /// At ERROR only LogE gets through, and at WARNING LogW does too while Log stays silent.
        /// The "/T: " filter keeps lines the engine or the bundle wrote under other tags out of the
        /// comparison.
        /// </summary>
        [Fact]
        public void The_bundle_log_obeys_its_level_and_prefix()
        {
            using var h = new SdkHarness();
            Assert.Equal(" TamselSDKBundle/T: m", TamselLog.Format("T", "m"));
            TamselLog.Initialize(TamselLogLevel.ERROR);
            TamselLog.Log("T", "info line");
            TamselLog.LogW("T", "warn line");
            TamselLog.LogE("T", "error line");
            TamselLog.Initialize(TamselLogLevel.WARNING);
            TamselLog.Log("T", "info line 2");
            TamselLog.LogW("T", "warn line 2");
            Assert.Equal(new[] { " TamselSDKBundle/T: error line", " TamselSDKBundle/T: warn line 2" },
                h.Logs.Where(l => l.Text.Contains("/T: ")).Select(l => l.Text));
            Assert.Equal(LogLevel.Error, h.Logs.First(l => l.Text.Contains("error line")).Level);
        }

        /// <summary>
        /// Fails on every call, as a bridge does when the Java class is absent from the build.
        /// </summary>
        private sealed class MissingPlugIn : IAndroidBridge
        {
            public void CallStatic(string className, string method, params object[] args) =>
                throw new InvalidOperationException("class not found");
        }

        [Fact]
        public void A_rating_plug_in_that_fails_is_logged_and_the_game_goes_on()
        {
            using var h = new SdkHarness();
            TamselRateMgr.ShowJumpRate();
            Assert.Equal(("com.aar.rate.RateUtils", "ShowJumpRate"), h.Bridge.Calls.Select(c => (c.className, c.method)).Single());

            // Replaces the harness's bridge in mid-test. The exception must end in one error line
            // that names class, method and cause, and must not reach the caller. Disposing the
            // harness puts the desktop services back.
            SdkPlatform.AndroidBridge = new MissingPlugIn();
            TamselRateMgr.ShowRate();
            Assert.Equal(new[] { " TamselSDKBundle/TamselRateMgr: com.aar.rate.RateUtils.ShowRate failed: class not found" }, h.Lines(LogLevel.Error));
        }

        /// <summary>
        /// Shows that an enum argument is written by its name, "Money", and not as its number 1.
        /// </summary>
        private enum Sample { Money = 1 }

        /// <summary>
        /// Null leaves an empty place between two colons, so later arguments keep their position:
        /// 3, Money, null, True, 1.5 gives "3:Money::True:1.5". Those five arguments draw the "More
        /// than 4" error and are sent all the same, while exactly four draw none, hence the single
        /// error line.
        /// </summary>
        [Fact]
        public void Design_events_are_the_name_and_each_argument_after_a_colon()
        {
            using var h = new SdkHarness();
            SDKBundle.TrackCustomEvent("QV_bare");
            SDKBundle.TrackCustomEvent("QV_k", 3, Sample.Money, null, true, 1.5f);
            SDKBundle.TrackCustomEvent("QV_four", 1, 2, 3, 4);
            Assert.Equal(new[] { "QV_bare", "QV_k:3:Money::True:1.5", "QV_four:1:2:3:4" }, h.Design);
            Assert.Contains(h.Lines(LogLevel.Error), l => l == " TamselSDKBundle/Event Error: More than  4 events count, please use other methods!");
            Assert.Single(h.Lines(LogLevel.Error));
            Assert.Contains(" TamselSDKBundle/TamselGamesAnalytics: Sending event QV_k:3:Money::True:1.5 to product analytics", h.Lines(LogLevel.Debug));

            SDKBundle.GameLevelEvent(2, 7);
            SDKBundle.LevelTotalEvent();
            Assert.Equal("level:2:7", h.Design[^1]);
            Assert.Equal(new[] { "level_Total_Count" }, h.AttributionEvents);
        }

        /// <summary>
        /// Events wait in the bundle until the service answers, here after 1 s, so the first 3
        /// frames (0.3 s) send nothing. An event with null or empty parameters counts as plain, and
        /// the plain ones go first: "plain2" overtakes "complex1", which was made before it. Once
        /// the service is ready, an event goes out within the call itself.
        /// </summary>
        [Fact]
        public void Social_events_made_before_the_service_is_ready_go_out_after_it_plain_ones_first()
        {
            using var h = new SdkHarness();
            h.Social.InitDelaySeconds = 1;
            SDKBundle.TrackSocialCustomEvent("plain1", null);
            SDKBundle.TrackSocialCustomEvent("complex1", "level", 3);
            SDKBundle.TrackSocialCustomEvent("plain2", new Dictionary<string, object>());
            h.StartBundle();
            h.Step(3);
            Assert.Empty(h.Social.Sent);
            h.Advance(1);
            Assert.Equal(new[] { "plain1", "plain2", "complex1" }, h.Social.Texts("app event"));
            Assert.Equal(3, h.Social.Sent[2].Parameters["level"]);
            Assert.False(h.Social.AutoLog);
            Assert.Equal(1, h.Social.Activations);
            SDKBundle.TrackSocialCustomEvent("after", null);
            Assert.Equal("after", h.Social.Sent[^1].Text);
        }

        [Fact]
        public void A_failed_social_start_keeps_buffering_until_a_resume_succeeds()
        {
            using var h = new SdkHarness();
            h.Social.InitSucceeds = false;
            h.StartBundle();
            h.Step(2);
            // isInit is true even after a failed start, so it does not tell whether the service
            // can take events. The "waiting" event is still held back at this point.
            Assert.True(SocialEventsMgr.Instance.isInit);
            SDKBundle.TrackSocialCustomEvent("waiting", null);
            Assert.Empty(h.Social.Sent);
            Assert.Contains(h.Lines(LogLevel.Error), l => l.Contains("Failed to initialize"));

            h.Social.InitSucceeds = true;
            // The pause followed by a resume triggers a new start attempt. Its answer arrives in a
            // later frame, so frames must run before the held event shows up.
            Application.NotifyPause(true);
            Application.NotifyPause(false);
            h.Step(2);
            Assert.Equal(new[] { "waiting" }, h.Social.Texts("app event"));
        }

        /// <summary>
        /// The key values come from SdkHarness.DefaultSettings and must change together with it.
        /// </summary>
        [Fact]
        public void The_attribution_service_gets_its_keys_and_the_revenue_of_paid_advertisements()
        {
            using var h = new SdkHarness();
            h.StartBundle();
            var config = h.Attribution.Config;
            Assert.Equal(("words_of_key_0123abcd", "0123456789abcdef0123456789abcdef", "123456", 0.8f),
                (config.apiKey, config.secret, config.socialAppId, config.priceMultiplier));
            Assert.Equal(AttributionMgr.AppVersion, h.Attribution.GlobalProperties["app version"]);
            // keys are never written to the log in full
            Assert.DoesNotContain(h.Logs, l => l.Text.Contains("0123456789abcdef0123456789abcdef") || l.Text.Contains("words_of_key_0123abcd"));

            // The ad value is in millionths of the currency, so 1,500,000 becomes 1.5 EUR. The 0.8
            // price multiplier is only handed over in the config and does not alter this amount.
            AttributionMgr.Instance.OnRewardPaidEvent(new AdValue(AdValue.PrecisionType.Precise, 1_500_000, "EUR"), new FakeAd("SomeAdapter"));
            var r = Assert.Single(h.Attribution.Revenues);
            Assert.Equal(("Admob", "EUR", 1.5, "SomeAdapter"), (r.Platform, r.Currency, r.Revenue, r.NetworkName));

            // Without response information there is no network name to report, so the payment is
            // logged as an error and the count of revenues stays at one.
            AttributionMgr.Instance.OnInterPaidEvent(new AdValue(AdValue.PrecisionType.Precise, 10, "EUR"), new FakeAd(null));
            Assert.Single(h.Attribution.Revenues);
            Assert.Contains(h.Lines(LogLevel.Error), l => l.Contains("no response information"));
        }

        /// <summary>
        /// A null adapter makes GetResponseInfo return null, which gives the case of an
        /// advertisement without response information.
        /// </summary>
        private sealed class FakeAd : IAdObject
        {
            private readonly string adapter;
            public FakeAd(string adapter) => this.adapter = adapter;
            public string UnitId => "u";
            public AdResponseInfo GetResponseInfo() => adapter == null ? null : new AdResponseInfo(adapter);
        }
    }
}
