using Quorvane.Engine.Logging;

namespace Quorvane.Tests
{
    /// <summary>The desktop stand-ins of the advertisement and analytics services over a long session.</summary>
    [Collection("GameStatics")]
    public class DesktopStandInTests
    {
        [Fact]
        public void The_stand_ins_keep_a_bounded_window_of_recent_calls_and_count_every_call()
        {
            var product = new DesktopProductAnalytics();
            var attribution = new DesktopAttribution();
            var ads = new DesktopAdMediationSdk();
            var bridge = new DesktopAndroidBridge();
            const int n = 10_000;
            bool console = Log.ToConsole;
            Log.ToConsole = false;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    product.NewDesignEvent("e" + i);
                    attribution.TrackAdRevenue(new AdRevenueRecord("Admob", "USD", i));
                    // Each pass records two ads calls, a create and a destroy, so this recorder
                    // receives 20,000 entries while each kind must still count 10,000.
                    ads.CreateBannerView("unit").Destroy();
                    bridge.CallStatic("c", "m");
                }
            }
            finally { Log.ToConsole = console; }

            int keep = RecentCalls<SentRecord>.DefaultCapacity;
            // Count is the number of records still held, while Total and CountOf also include
            // those already dropped.
            Assert.Equal(keep, product.Sent.Count);
            Assert.Equal(n, product.Sent.Total);
            Assert.Equal(n, product.Sent.CountOf("design"));
            // Index 0 is the oldest record held: the last keep calls run from n - keep to n - 1,
            // so a capacity of 100 would give e9900 to e9999.
            Assert.Equal("e" + (n - keep), product.Sent[0].Text); // the oldest kept
            Assert.Equal("e" + (n - 1), product.Sent[^1].Text);
            Assert.Equal(new[] { "e9998", "e9999" }, product.Texts("design").TakeLast(2));

            Assert.Equal(keep, attribution.Revenues.Count);
            Assert.Equal(n - 1, attribution.Revenues[^1].Revenue);
            Assert.Equal(keep, ads.Calls.Count);
            Assert.Equal(n, ads.Calls.CountOf("CreateBanner"));
            Assert.Equal(n, ads.Calls.CountOf("DestroyBanner"));
            Assert.Equal(keep, bridge.Calls.Count);
        }

        [Fact]
        public void Their_per_call_lines_go_to_the_log_file_at_debug_level_and_never_to_the_console()
        {
            string dir = Directory.CreateTempSubdirectory("quorvane-log-").FullName;
            string file = Path.Combine(dir, "game.log");
            var seen = new List<LogEntry>();
            TextWriter stdout = Console.Out;
            var console = new StringWriter();
            bool toConsole = Log.ToConsole;
            Log.Written += seen.Add;
            Log.OpenFile(file);
            try
            {
                Console.SetOut(console);
                Log.ToConsole = true;
                new DesktopProductAnalytics().NewDesignEvent("QV_probe:1");
                // This line is the control: it must reach the captured console, which shows that
                // the probe is missing there because of its level and not because the capture
                // failed.
                Log.Info("an info line");
            }
            finally
            {
                Log.ToConsole = toConsole;
                Console.SetOut(stdout);
                // The file is closed before it is read below, so that the written lines are on
                // disk and the file is free.
                Log.CloseFile();
                // A delegate made again from the same list and method compares equal to the one
                // added, so this removes it.
                Log.Written -= seen.Add;
            }
            // Assert.Single returns the one match, so this line checks both that the probe was
            // logged once and its level.
            Assert.Equal(LogLevel.Debug, Assert.Single(seen, e => e.Text.Contains("QV_probe")).Level);
            string text = File.ReadAllText(file);
            Assert.Contains("[debug] [product analytics, not sent on the desktop] design: QV_probe:1", text);
            Assert.Contains("[info] an info line", text);
            Assert.DoesNotContain("QV_probe", console.ToString());
            Assert.Contains("an info line", console.ToString());
            Directory.Delete(dir, true);
        }
    }
}
