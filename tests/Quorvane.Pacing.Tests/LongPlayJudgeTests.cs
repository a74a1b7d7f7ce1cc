/*
 * Builds made-up play hours and has LongPlay.Judge fill in their checks, so each verdict can be
 * tested without playing a game. Every test goes through the local Judge helper, which turns the
 * arrays into a LongPlay.Result. Met then picks a check by the opening words of its text, so
 * rewording a check in LongPlay breaks these tests.
 */
using Quorvane.Pacing;

namespace Quorvane.Pacing.Tests;

/// <summary>The long play's verdicts on made-up hours.</summary>
public class LongPlayJudgeTests
{
    /// <summary>
    /// Entry i of both arrays becomes hour i + 1, so heap needs at least as many values as served.
    /// The defaults describe a play that passes, letting a test vary one thing.
    /// </summary>
    private static LongPlay.Result Judge(long[] served, double[] heap, double worldBoughtAt = 1, double longestState = 20, int errors = 0)
    {
        var recorder = new Recorder(60);
        recorder.Events.Add(new TimelineEvent(worldBoughtAt, EventKind.World, "world 2 bought"));
        var r = new LongPlay.Result { Run = new PacingResult { Recorder = recorder, ErrorCount = errors, Errors = errors > 0 ? new() { "boom" } : new() } };
        for (int i = 0; i < served.Length; i++)
            r.Hours.Add(new PlayHour(i + 1, served[i], 10, 10, longestState, "Bait", heap[i], 0));
        LongPlay.Judge(r);
        return r;
    }

    private static bool Met(LongPlay.Result r, string start) => r.Checks.Single(c => c.Text.StartsWith(start, StringComparison.Ordinal)).Met;

    /// <summary>
    /// For 900, 1000, 1100, 850, 1100 the best before hour 4 is 1100 and 80 % of it is 880, so 850
    /// fails.
    /// </summary>
    [Theory]
    // the first hour fills the shop and is not judged; a later hour under 80 % of the best before it is a fall
    [InlineData(new long[] { 200, 1000, 1100, 1090, 1120 }, true)]
    [InlineData(new long[] { 2000, 1000, 1000, 1000, 1000 }, true)]
    [InlineData(new long[] { 900, 1000, 1100, 850, 1100 }, false)]
    [InlineData(new long[] { 900, 1000, 1000, 1000, 0 }, false)]
    public void Customers_served_per_hour_may_not_fall(long[] served, bool met) =>
        Assert.Equal(met, Met(Judge(served, new double[] { 40, 40, 40, 40, 40 }), "customers served"));

    [Theory]
    // heap after full collections: growing 0.4 MB an hour is a leak; a step when a world is bought is not
    [InlineData(new[] { 40.0, 40.1, 40.1, 40.2, 40.2, 40.2 }, 1.0, true)]
    [InlineData(new[] { 40.0, 40.4, 40.8, 41.2, 41.6, 42.0 }, 1.0, false)]
    [InlineData(new[] { 40.0, 40.1, 47.0, 47.1, 47.1, 47.1 }, 7300.0, true)]
    [InlineData(new[] { 40.0, 40.1, 47.0, 47.1, 47.1, 47.1 }, 1.0, false)]
    public void The_heap_stays_flat_after_the_last_world_is_loaded(double[] heap, double worldAt, bool met) =>
        Assert.Equal(met, Met(Judge(new long[] { 1000, 1000, 1000, 1000, 1000, 1000 }, heap, worldAt), "managed heap"));

    [Fact]
    public void The_heap_check_names_the_hour_it_judges_from_and_the_step_the_last_world_made()
    {
        // Second 7300 lies in hour 3, which starts at 7200. The step is therefore taken from hour
        // 2 (40.1) to hour 4 (47.1), 7.0 MB, and flatness is judged from hour 4.
        var r = Judge(new long[] { 1000, 1000, 1000, 1000, 1000, 1000 }, new[] { 40.0, 40.1, 47.0, 47.1, 47.1, 47.1 }, 7300);
        string measured = r.Checks.Single(c => c.Text.StartsWith("managed heap", StringComparison.Ordinal)).Measured;
        Assert.Contains("from hour 4 on; +7.0 MB from hour 2 to hour 4, across the last world's loading", measured);
    }

    [Fact]
    public void A_customer_held_for_minutes_or_an_error_fails_the_play()
    {
        long[] served = { 1000, 1000, 1000, 1000 };
        double[] heap = { 40, 40, 40, 40 };
        Assert.True(Judge(served, heap).AllMet);
        Assert.False(Met(Judge(served, heap, longestState: 6 * 60), "no customer"));
        Assert.False(Met(Judge(served, heap, errors: 1), "no error"));
    }
}
