/*
 * Judges invented purchase times against the world deadlines and rewrites a temporary README. The
 * deadline tests pass through Met, which runs PacingTargets.Judge on an empty Recorder and returns
 * one target's verdict. The README test needs no run at all.
 */
using Quorvane.Pacing;

namespace Quorvane.Pacing.Tests;

/// <summary>The targets' verdicts on made-up runs, and the README section written from them.</summary>
public class PacingTargetsTests
{
    /// <summary>
    /// The verdict has three values: null means not decided yet. The default run of 8 hours
    /// outlasts the 7 hour deadline, so a late world counts as missed, not as open.
    /// </summary>
    private static bool? Met(bool takesAds, string key, double? world2, double? world3, double played = 8 * 3600) =>
        PacingTargets.Judge(new Recorder(60), played, 600, world2, world3, null, takesAds).Single(t => t.Key == key).Met;

    [Theory]
    // the player without advertisements is given 120 minutes for world 2 and 7 hours for world 3
    [InlineData(true, "world-2", 100 * 60, false)]
    [InlineData(false, "world-2", 100 * 60, true)]
    [InlineData(false, "world-2", 125 * 60, false)]
    [InlineData(true, "world-3", 6 * 3600, false)]
    [InlineData(false, "world-3", 6 * 3600, true)]
    public void The_later_worlds_are_due_by_the_players_deadline(bool takesAds, string key, double at, bool met) =>
        Assert.Equal(met, Met(takesAds, key, key == "world-2" ? at : 60, key == "world-3" ? at : 60));

    /// <summary>
    /// The run ends after 5 hours, before the 7 hour deadline, and world 3 was not bought: neither
    /// met nor missed.
    /// </summary>
    [Fact]
    public void A_deadline_beyond_a_short_run_is_judged_only_once_met() =>
        Assert.Null(Met(false, "world-3", 60, null, played: 5 * 3600));

    [Fact]
    public void The_readme_section_is_replaced_between_its_markers_and_a_file_without_them_is_refused()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, $"# Game\n\n{ReadmePacing.Begin}\nold table\n{ReadmePacing.End}\n\n## Next\n");
            ReadmePacing.Rewrite(path, "new table\n");
            Assert.Equal($"# Game\n\n{ReadmePacing.Begin}\n\nnew table\n\n{ReadmePacing.End}\n\n## Next\n", File.ReadAllText(path));
            // The second rewrite works only if the first one kept both markers in the file.
            ReadmePacing.Rewrite(path, "newer table\n");
            Assert.Contains("newer table", File.ReadAllText(path));
            Assert.DoesNotContain("new table\n", File.ReadAllText(path).Replace("newer table\n", ""));

            File.WriteAllText(path, "# Game\n");
            Assert.Throws<InvalidOperationException>(() => ReadmePacing.Rewrite(path, "x"));
            Assert.Equal("# Game\n", File.ReadAllText(path));
        }
        finally { File.Delete(path); }
    }
}
