using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;

namespace Quorvane.Tests.framework;

/// <summary>The headless game on the host's stepped clock: every clock of the game moves with the frames.</summary>
[Collection("GameStatics")]
public class GameClockTests
{
    private static long Ms(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>A local midnight well after today, so that no clock record of the machine is later.</summary>
    private static DateTime LocalMidnightUtc(int year) =>
        TimeZoneInfo.ConvertTimeToUtc(new DateTime(year, 6, 15, 0, 0, 0, DateTimeKind.Unspecified), TimeZoneInfo.Local);

    [Fact]
    public void Fast_forwarded_play_ages_the_frame_clock_timers_days_and_autosave_with_the_frames()
    {
        DateTime midnight = LocalMidnightUtc(2031);
        DateTime start = midnight.AddSeconds(-30);
        using var g = HeadlessGame.StartGame(null, start, 0);
        EntityScene scene = g.Scene;
        var cycle = scene.GetComponent<TimeCycleComponent>().GetComponent<DailyMidnightCycleComponent>();
        Assert.Equal(Ms(midnight), cycle.expiredTimestamp);
        World first = scene.GetComponent<WorldComponent>().GetFirstChild();
        first.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();

        long frame0 = Time.FrameCount, clock0 = TimeHelper.ClientFrameTime();
        g.Host.Advance(120);

        // the frame clock is the stepped clock: the frames' length, not the machine's time
        long frames = Time.FrameCount - frame0;
        Assert.InRange(TimeHelper.ClientFrameTime() - clock0, frames * 1000 / 60 - 2, frames * 1000 / 60 + 2);
        Assert.Equal(TimeHelper.ClientFrameTime(), Ms(Clock.UtcNow));
        // the midnight timer (real-time) fired once and armed the next local midnight
        Assert.Equal(Ms(TimeZoneInfo.ConvertTimeToUtc(new DateTime(2031, 6, 16, 0, 0, 0, DateTimeKind.Unspecified), TimeZoneInfo.Local)), cycle.expiredTimestamp);
        // the autosave (pausable, once a minute) stamped the last login with the stepped clock
        long loginSeconds = scene.GetComponent<RoleComponent>().lastLoginTime;
        Assert.InRange(loginSeconds, Ms(start) / 1000 + 119, Ms(start) / 1000 + 121);
        // the customer spawn loop (real-time) and the walk and fishing (pausable) ran
        var customers = first.GetComponent<CustomerComponent>().childDict.Values.Select(c => c.GetComponent<CustomerView>()).ToList();
        Assert.NotEmpty(customers);
        Assert.Contains(customers, c => c.goProducer != null && c.fishingState != FishingState.None);
        Assert.Empty(g.Log.ErrorTexts);
    }

    [Fact]
    public void A_run_after_time_away_starts_where_the_last_run_stopped_and_offers_the_offline_income()
    {
        string dir = Directory.CreateTempSubdirectory("quorvane-clock-").FullName;
        try
        {
            DateTime start = LocalMidnightUtc(2032).AddHours(9);
            long leftAt;
            using (var g = HeadlessGame.StartGame(dir, start, 0))
            {
                g.Scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
                g.Host.Step(10);
                // the greeting of the first producer opens it for play
                g.Scene.GetComponent<UIComponent>().GetWindow<UINewProducerUnlock>().View.ESGetBtn.View.E_GetButtonButton.Press();
                g.Host.Advance(30);
                Assert.True(NumericalCalculationComponent.Instance.GetTotalIncomeInSecond() > 0);
                leftAt = TimeHelper.ClientNowSeconds();
                Assert.InRange(leftAt, Ms(start) / 1000 + 30, Ms(start) / 1000 + 31);
                g.Close(); // quitting saves: the last login is the stepped clock's time
            }
            Assert.Equal(leftAt, Ms(HeadlessHost.ReadClockRecord() ?? default) / 1000);

            using var back = HeadlessGame.StartGame(dir, null, 2 * 3600);
            Assert.InRange(TimeHelper.ClientNowSeconds() - leftAt, 2 * 3600, 2 * 3600 + 2);
            Assert.Equal(leftAt, back.Scene.GetComponent<RoleComponent>().lastLoginTime);
            back.Host.Step(10);
            var offline = back.Scene.GetComponent<OfflineRevenueComponent>();
            // two hours away count in whole units, up to the cap
            long units = Math.Min(2 * 3600, offline.GetOfflineRevenueMaxDuration()) / offline.GetOfflineRevenueCalDuration();
            Assert.True(units > 0);
            Assert.Equal(offline.GetOfflineRevenue() * units, offline.GetRewardValue(), 6);
            Assert.True(back.Scene.GetComponent<UIComponent>().IsWindowInVisible(typeof(UIOfflineRevenue)));
            Assert.Empty(back.Log.ErrorTexts);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
