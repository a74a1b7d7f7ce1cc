using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;

namespace Quorvane.Tests
{
    /// <summary>
    /// xUnit does not run tests of one collection in parallel, which these need because they share
    /// static state such as AdsHandler.Instance, TamselSDKBundleBehaviour.Instance and
    /// Time.TimeScale.
    /// </summary>
    [Collection("GameStatics")]
    public class BundleStartupTests
    {
        [Fact]
        public void Consent_already_given_starts_analytics_and_ads_inside_the_consent_call_and_only_once()
        {
            using var h = new SdkHarness();
            var bundle = h.StartBundle();

            // started inside the creation step, before the product-analytics start at its end
            Assert.True(bundle.IsInitialized);
            Assert.True(AdsHandler.Instance.IsInitSuccess);
            Assert.True(h.Product.Initialized);
            // The newest record is the start itself, so nothing has been sent to product analytics
            // after it.
            Assert.Equal("initialize", h.Product.Sent[^1].Kind);
            Assert.Contains(h.Attribution.Sent, s => s.Kind == "initialize");
            Assert.True(h.Ads.PauseOnBackground && h.Ads.EventsOnMainThread);
            Assert.False(h.Consent.LastRequest.TagForUnderAgeOfConsent);

            // the consent update answers again later: nothing starts a second time
            h.Step(5);
            // The five steps give the later consent answer time to arrive; a second start would
            // leave two records and fail here.
            Assert.Single(h.Attribution.Sent, s => s.Kind == "initialize");
            Assert.Single(h.Ads.CallsOf("Initialize"));
            Assert.Single(SceneObject.Find("/AttributionService").Components.OfType<AttributionServiceComponent>());
            // the root object, its routine host and play-time counter survive scene changes
            Assert.Equal("KeepAlive", bundle.SceneObject.Scene.Name);
            Assert.NotNull(bundle.GetComponent<TamselCoDelegator>());
            Assert.NotNull(bundle.GetComponent<TamselSDKTime>());
        }

        [Fact]
        public void A_consent_form_starts_the_services_when_it_is_answered()
        {
            using var h = new SdkHarness();
            h.Consent.Status = ConsentStatus.Required;
            h.Consent.AnswerDelaySeconds = 2;
            var bundle = h.StartBundle();
            // One delay of 2 s would be over by now, yet the services must still be waiting. The
            // times fit one delay for the consent update and one for the form: 2 + 2 = 4 s,
            // between this check at 3.5 s and the next at 4.5 s.
            h.Advance(3.5);
            Assert.False(bundle.IsInitialized);
            Assert.Contains("LoadAndShowConsentFormIfRequired", h.Consent.Calls);
            h.Advance(1);
            Assert.True(bundle.IsInitialized);
            Assert.Equal(ConsentStatus.Obtained, h.Consent.Status);
        }

        [Fact]
        public void A_form_left_open_starts_the_services_after_60_s_of_game_time_and_paused_time_does_not_count()
        {
            using var h = new SdkHarness();
            h.Consent.Status = ConsentStatus.Required;
            h.Consent.FormNeverAnswers = true;
            var bundle = h.StartBundle();
            h.Advance(30);
            // With the time scale at 0 these 100 s must not count. The counted time is 30 s before
            // the pause, 59.5 s at the second check and 60.5 s at the last, so only the final step
            // crosses the 60 s limit.
            Time.TimeScale = 0;
            h.Advance(100);
            Time.TimeScale = 1;
            Assert.False(bundle.IsInitialized);
            h.Advance(29.5);
            Assert.False(bundle.IsInitialized);
            h.Advance(1);
            Assert.True(bundle.IsInitialized);
            // Running out of time has to end the wait as well as start the services.
            Assert.False(bundle.isWaitCallBack);
        }

        [Fact]
        public void A_consent_service_error_is_logged_and_start_up_goes_on()
        {
            using var h = new SdkHarness();
            h.Consent.Status = ConsentStatus.Required;
            h.Consent.UpdateError = "network down";
            var bundle = h.StartBundle();
            h.Step(2);
            Assert.Contains("Failed to gather consent with error: network down", h.Lines(LogLevel.Error));
            Assert.True(bundle.IsInitialized);
        }

        [Fact]
        public void Misplaced_missing_or_doubled_root_objects_start_nothing()
        {
            // Each case gets its own harness, disposed before the next one begins, because a
            // bundle left in the static Instance would affect the following case.
            using (var h = new SdkHarness())
            {
                var parent = new SceneObject("Parent");
                var child = new SceneObject("Child");
                // The parent is set before the component is added, so the bundle is already below
                // the root when it first runs.
                child.Transform.SetParent(parent.Transform);
                child.AddComponent<TamselSDKBundleBehaviour>();
                h.Step(3);
                Assert.Contains("TamselSDKBundle prefab HAS to be at the ROOT level!", h.Lines(LogLevel.Error));
                Assert.Empty(h.Consent.Calls);
                Assert.Null(TamselSDKBundleBehaviour.Instance);
            }
            using (var h = new SdkHarness(writeSettings: false))
            {
                h.StartBundle();
                h.Step(3);
                Assert.Contains("Can't find TamselSDKBundle Settings file.", h.Lines(LogLevel.Error));
                Assert.Empty(h.Consent.Calls);
                Assert.Empty(h.Ads.Calls);
            }
            using (var h = new SdkHarness())
            {
                var first = h.StartBundle();
                var second = h.StartBundle("Second");
                h.Step();
                Assert.True(second.SceneObject.IsDestroyed);
                Assert.Same(first, TamselSDKBundleBehaviour.Instance);
                // The second bundle must be gone before it starts a service, so the ads SDK sees
                // only the first one's call.
                Assert.Single(h.Ads.CallsOf("Initialize"));
            }
        }

        [Fact]
        public void The_overlay_shows_the_frame_rate_and_the_dev_line()
        {
            using (var h = new SdkHarness(SdkHarness.DefaultSettings + "\nenableDevMode: true\n"))
            {
                h.StartBundle();
                h.Host.Draw = true;
                h.Step(6);
                var texts = h.Host.Graphics.Texts.Select(t => t.Text).ToList();
                // With only the dev option on, an empty text is drawn ahead of the dev line; the
                // comparison covers order as well as content.
                Assert.Equal(new[] { "", "Dev Test" }, texts);
                Assert.All(h.Host.Graphics.Texts, t => Assert.Equal(new Color(0, 1, 0, 1), t.Color));
            }
            using (var h = new SdkHarness(SdkHarness.DefaultSettings + "\nenableFPS: true\n"))
            {
                var b = h.StartBundle();
                h.Host.Draw = true;
                h.Step(7);
                // A frame time of 100 ms gives 1000 / 100 = 10 frames a second, so the expected
                // text depends on the length of a harness step.
                Assert.Equal("FPS: 10.00 (100.00 ms)", b.fpsText);
                Assert.Contains(h.Host.Graphics.Texts, t => t.Text == "FPS: 10.00 (100.00 ms)");
            }
            using (var h = new SdkHarness())
            {
                h.StartBundle();
                h.Host.Draw = true;
                h.Step(2);
                Assert.Empty(h.Host.Graphics.Texts);
            }
        }

        [Fact]
        public void Bundle_singletons_create_themselves_once_and_a_duplicate_removes_only_itself()
        {
            using var h = new SdkHarness();
            // Reading Instance creates the host when there is none, on a scene object named after
            // the type; the second read must return the same one.
            var host = TamselCoDelegator.Instance;
            Assert.Equal("TamselCoDelegator", host.SceneObject.Name);
            Assert.Same(host, TamselCoDelegator.Instance);

            var carrier = new SceneObject("Carrier");
            // This second component is what keeps the carrier alive: the duplicate is removed
            // alone when its object holds something else, while the object below that holds
            // nothing but the duplicate is destroyed whole.
            carrier.AddComponent<ProductAnalyticsComponent>();
            var duplicate = carrier.AddComponent<TamselCoDelegator>();
            h.Step();
            Assert.True(duplicate.IsDestroyed);
            Assert.False(carrier.IsDestroyed);
            // The expected text has to match the logged message letter for letter, including the
            // leading space.
            Assert.Contains(" TamselSDKBundle/TamselSDKBundle: has instance destory TamselCoDelegator", h.Lines(LogLevel.Warning));

            var lone = new SceneObject("Lone").AddComponent<TamselCoDelegator>();
            h.Step();
            Assert.True(lone.SceneObject.IsDestroyed);
            Assert.Same(host, TamselCoDelegator.Instance);
        }

        [Fact]
        public void The_routine_host_stops_routines_by_routine_handle_and_name()
        {
            using var h = new SdkHarness();
            var host = TamselCoDelegator.Instance;
            int a = 0, b = 0, c = 0;
            // Each call returns a separate endless enumerator that ticks once a frame, and the
            // function's name is what the stop by name refers to.
            System.Collections.IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
            var ra = Count(() => a++);
            host.RunRoutine(ra);
            var hb = host.RunRoutine(Count(() => b++));
            host.RunRoutine(Count(() => c++));
            h.Step(2);
            host.StopRoutineEx(ra);
            host.StopRoutineEx(hb);
            host.StopRoutineEx("Count");
            // The counters are copied after the stops, so any tick in the next three steps would
            // show as a difference.
            int a0 = a, b0 = b, c0 = c;
            h.Step(3);
            Assert.Equal((a0, b0, c0), (a, b, c));
            // Without this check the test would also pass if the routines had never run, since
            // counters stuck at 0 do not change either.
            Assert.True(a0 > 1 && b0 > 1 && c0 > 1);
        }

        /// <summary>
        /// The first differing part decides, compared as a number: 2 is below 10, so 1.2.3 is below
        /// 1.10.0. A missing part counts as 0, which makes 1.0 equal to 1.0.0. The numbers go
        /// before the beta suffix, so 1.3.0-beta1 is above 1.2.0, and beta numbers are numeric too,
        /// with beta2 below beta10.
        /// </summary>
        [Theory]
        [InlineData("1.2.3", "1.2.3", VersionComparisonResult.Equal)]
        [InlineData("1.2.3", "1.10.0", VersionComparisonResult.Lesser)]
        [InlineData("2.0", "1.9.9", VersionComparisonResult.Greater)]
        [InlineData("1.0", "1.0.0", VersionComparisonResult.Equal)]
        [InlineData("1.x.2", "1.0.1", VersionComparisonResult.Greater)]
        [InlineData("1.2.0-beta1", "1.2.0", VersionComparisonResult.Lesser)]
        [InlineData("1.2.0", "1.2.0-beta3", VersionComparisonResult.Greater)]
        [InlineData("1.2.0-beta2", "1.2.0-beta10", VersionComparisonResult.Lesser)]
        [InlineData("1.3.0-beta1", "1.2.0", VersionComparisonResult.Greater)]
        public void Versions_compare_part_by_part_with_betas_below_their_release(string a, string b, VersionComparisonResult expected) =>
            Assert.Equal(expected, Tracking.CompareVersions(a, b));
    }
}
