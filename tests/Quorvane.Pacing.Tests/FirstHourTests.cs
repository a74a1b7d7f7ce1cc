using Quorvane.Pacing;
using Xunit.Abstractions;

namespace Quorvane.Pacing.Tests;

/// <summary>
/// The first game hour of the shipped data, played by the scripted player once taking
/// advertisements (30 s of its time each) and once taking none: the shop serves its customers,
/// and every pacing target of that hour is met, but for the ones listed in
/// first-hour-misses.txt (the design data is still being tuned). A listed target that is met
/// now fails too, so that the list only shrinks. Errors in the log are reported here and
/// judged by the long-play command.
/// </summary>
public class FirstHourTests
{
    private readonly ITestOutputHelper output;

    public FirstHourTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the player who takes no advertisement (--no-ads)
    public void FirstHourMeetsItsTargets(bool takeAds)
    {
        PacingResult r = PacingRun.Run(new PacingOptions { Hours = 1, TakeAds = takeAds });
        output.WriteLine(PacingRun.Report(r));

        Assert.True(r.Played >= 3600, $"played only {r.Played} s");
        Assert.True(r.Recorder.Customers.Left > 50, $"only {r.Recorder.Customers.Left} customers left the shop in an hour");

        var tolerated = KnownMisses();
        var judged = r.Targets.Where(t => PacingTargets.FirstHour.Contains(t.Key)).ToList();
        Assert.Equal(PacingTargets.FirstHour.Length, judged.Count);
        var missed = judged.Where(t => t.Met == false && !tolerated.Contains(t.Key)).Select(t => $"{t.Key}: {t.Text} ({t.Measured})").ToList();
        var nowMet = judged.Where(t => t.Met == true && tolerated.Contains(t.Key)).Select(t => t.Key).ToList();
        Assert.True(missed.Count == 0, "first-hour pacing targets missed:\n  " + string.Join("\n  ", missed));
        Assert.True(nowMet.Count == 0, "met now, take them out of first-hour-misses.txt: " + string.Join(", ", nowMet));
    }

    private static HashSet<string> KnownMisses()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "first-hour-misses.txt");
        var keys = File.ReadAllLines(path).Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0).ToHashSet();
        var unknown = keys.Where(k => !PacingTargets.FirstHour.Contains(k)).ToList();
        Assert.True(unknown.Count == 0, "first-hour-misses.txt names no such target: " + string.Join(", ", unknown));
        return keys;
    }
}
