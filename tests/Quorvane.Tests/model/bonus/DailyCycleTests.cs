/*
 * Checks the daily cycle, which keeps the timestamp of the next local midnight and publishes one
 * event when that moment has passed. Start builds a game at a chosen time, the tests jump the
 * clock with FrameAt, and DaySeen notes the frame time of each event in a static list. A new cycle
 * is armed at once, while a loaded one waits for CheckExpired. However many midnights were missed,
 * a single event is expected and the deadline moves to the next midnight ahead.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests.model.bonus;

[Collection("GameStatics")]
public class DailyCycleTests
{
    /// <summary>
    /// Static because the event system, not the test, runs the handler. Start empties it, so each
    /// test must begin there.
    /// </summary>
    private static readonly List<long> days = new();

    [Event]
    public class DaySeen : AEvent<DailyMidnightCycleEvent>
    {
        protected override GameTask Run(EntityScene scene, DailyMidnightCycleEvent a)
        {
            // The frame time is kept, not just a count, so a test can tell when the event came.
            days.Add(TimeHelper.ClientFrameTime());
            return GameTask.CompletedTask;
        }
    }

    private const long Hour = 3_600_000;
    private const long Day = 24 * Hour;
    // TestGame.DefaultStart is 2026-03-01 00:00 UTC
    private const long Noon = TestGame.DefaultStart + 12 * Hour;

    private static ModelGame Start(long at, TimeZoneInfo zone = null)
    {
        days.Clear();
        var g = new ModelGame(at, zone, typeof(DailyCycleTests));
        g.Game.FrameAt(at);
        return g;
    }

    private static DailyMidnightCycleComponent NewCycle(ModelGame g) =>
        g.Scene.AddComponent<TimeCycleComponent>().GetDailyMidnightCycle();

    [Fact]
    public void A_new_game_gets_one_event_at_its_first_midnight_not_two()
    {
        using var g = Start(Noon);
        var cycle = NewCycle(g);
        Assert.Equal(TestGame.DefaultStart + Day, cycle.expiredTimestamp);
        // The cycle already has its timer here, so this check must not add a second one, which
        // would announce the same midnight twice.
        cycle.CheckExpired();
        Assert.Empty(days);
        g.Game.FrameAt(TestGame.DefaultStart + Day - 1);
        Assert.Empty(days);
        g.Game.FrameAt(TestGame.DefaultStart + Day);
        Assert.Equal(new[] { TestGame.DefaultStart + Day }, days);
        Assert.Equal(TestGame.DefaultStart + 2 * Day, cycle.expiredTimestamp);
        g.Game.FrameAt(TestGame.DefaultStart + Day + 1000);
        Assert.Single(days);
        g.Game.FrameAt(TestGame.DefaultStart + 2 * Day);
        Assert.Equal(2, days.Count);
    }

    /// <summary>
    /// The game is closed at noon. Three days later three midnights have passed, yet one event
    /// comes; two hours later none has passed and none comes.
    /// </summary>
    [Theory]
    [InlineData(3 * Day, 1)]
    [InlineData(2 * Hour, 0)]
    public void At_entry_a_loaded_cycle_announces_a_passed_midnight_once(long closedFor, int events)
    {
        byte[] image;
        // The first game is disposed before the second one starts, since both use the same
        // statics.
        using (var first = Start(Noon))
        {
            var cycle = NewCycle(first);
            image = SaveCodec.Serialize<Entity>(first.Scene.GetComponent<TimeCycleComponent>());
        }

        using var g = Start(Noon + closedFor);
        var loaded = (TimeCycleComponent)SaveCodec.Deserialize<Entity>(image);
        g.Scene.AddComponent(loaded);
        var back = loaded.GetDailyMidnightCycle();
        Assert.Equal(TestGame.DefaultStart + Day, back.expiredTimestamp);
        Assert.Equal(0, back.timerId); // no timer until entry checks it
        back.CheckExpired();
        Assert.Equal(events, days.Count);
        // Integer division cuts the time down to its UTC midnight, and one day is added. Three
        // days after noon is day 3.5, so the result is day 4.
        long nextMidnight = (Noon + closedFor) / Day * Day + Day;
        Assert.Equal(nextMidnight, back.expiredTimestamp);
        g.Game.FrameAt(nextMidnight);
        Assert.Equal(events + 1, days.Count);
    }

    [Fact]
    public void A_block_without_its_deadline_announces_a_new_day_at_entry()
    {
        using var g = Start(Noon);
        // Compared with the image in the last test, this one ends before the deadline. A missing
        // deadline counts as passed, so entry announces a day.
        var tc = (TimeCycleComponent)SaveCodec.Deserialize<Entity>(Convert.FromHexString(
            "FA2C23" + "03" + "01000000" + "FA2D23" + "01" + "FFFFFFFF" + "FFFFFFFF" + "0000000000000000"));
        g.Scene.AddComponent(tc);
        tc.GetDailyMidnightCycle().CheckExpired();
        Assert.Single(days);
    }

    [Fact]
    public void Time_in_the_background_across_midnight_gives_one_event_on_the_first_frame_back()
    {
        using var g = Start(TestGame.DefaultStart + 23 * Hour);
        var cycle = NewCycle(g);
        cycle.CheckExpired();
        g.Game.FrameAt(TestGame.DefaultStart + Day + 9 * Hour);
        // The event carries the time of the late frame, 09:00, not midnight itself, but the next
        // deadline is again a true midnight.
        Assert.Equal(new[] { TestGame.DefaultStart + Day + 9 * Hour }, days);
        Assert.Equal(TestGame.DefaultStart + 2 * Day, cycle.expiredTimestamp);
    }

    [Theory]
    [InlineData(8, 16)]
    [InlineData(-5, 5)]
    public void The_day_ends_at_local_midnight(int offsetHours, int utcHourOfEvent)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("z" + offsetHours, TimeSpan.FromHours(offsetHours), "z", "z");
        using var g = Start(Noon, zone);
        var cycle = NewCycle(g);
        // Noon UTC is 20:00 at +8, so local midnight comes at 16:00 UTC the same day. At -5 it is
        // 07:00, and 05:00 UTC has already gone by, so a day is added.
        long expected = TestGame.DefaultStart + utcHourOfEvent * Hour + (utcHourOfEvent < 12 ? Day : 0);
        Assert.Equal(expected, cycle.expiredTimestamp);
        g.Game.FrameAt(expected - 1);
        Assert.Empty(days);
        g.Game.FrameAt(expected);
        Assert.Single(days);
    }

    [Fact]
    public void The_cycle_is_saved_with_its_tags_and_member_order()
    {
        using var g = Start(Noon);
        var tc = g.Scene.AddComponent<TimeCycleComponent>();
        var cycle = tc.GetDailyMidnightCycle();
        // The deadline is read from the cycle, so the expected text fixes only the tags, counts
        // and member order around it.
        string deadline = Convert.ToHexString(BitConverter.GetBytes(cycle.expiredTimestamp));
        Assert.Equal("FA2C23" + "03" + "01000000" + "FA2D23" + "04" + "FFFFFFFF" + deadline + "FFFFFFFF" + "0000000000000000"
                     + "FFFFFFFF" + "0000000000000000",
            Convert.ToHexString(SaveCodec.Serialize<Entity>(tc)));
    }
}
