/*
 * Turns the command line into one of four runs and the run's outcome into an exit code. The first
 * argument picks the mode: explore and readme branch off at once and share no option parsing,
 * while a plain pacing run and longplay fill the same PacingOptions. A run then goes through
 * PacingRun, directly or by way of LongPlay, and its report is printed and saved as text; plain
 * and readme runs also draw a chart from the run's Recorder. Code 2 means unusable arguments or a
 * missing README, found before any play starts, and 1 means a missed target or check.
 */
using System.Globalization;

namespace Quorvane.Pacing;

/// <summary>
/// The pacing report: <c>dotnet run -c Release --project tools/Quorvane.Pacing -- [--hours H]
/// [--out DIR] [--check first-hour|all] [--no-ads] [--delta S] [--seed N]</c> plays the real game
/// headless with the scripted player, prints the targets, the timeline and the income over time,
/// and writes the report and a chart into the output folder. With --check it exits 1 when a
/// checked target is missed. <c>longplay [--hours H]</c> plays many hours (8 by default) and
/// checks what goes wrong only over time (exit 1 when a check fails). <c>explore</c> lists what
/// the screen offers to tap.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "explore") return ExploreRun();
        if (args.Length > 0 && args[0] == "readme") return ReadmeRun(args[1..]);
        bool longPlay = args.Length > 0 && args[0] == "longplay";
        if (longPlay) args = args[1..];
        var o = new PacingOptions();
        // Set before the options are read, so an explicit --hours still replaces the 8.
        if (longPlay) o.Hours = 8;
        string? outDir = "pacing-report", check = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Moves the loop's own index, so the value is consumed and not read again as an
                // option: with "--hours 3" at index 0, i becomes 1 here and the loop goes on at 2.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} wants a value");
                switch (a)
                {
                    case "--hours": o.Hours = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--out": outDir = Next(); break;
                    case "--check": check = Next(); break;
                    case "--no-ads": o.TakeAds = false; break;
                    case "--no-offline": o.Offline = false; break;
                    case "--one-world": o.BuyWorlds = false; break;
                    case "--delta": o.Delta = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--data": o.DataDir = Next(); break;
                    default: throw new ArgumentException($"unknown argument \"{a}\"");
                }
            }
            // Written as a negated comparison so that NaN, which double.Parse accepts, is refused
            // too; "Hours <= 0" would let it through.
            if (!(o.Hours > 0)) throw new ArgumentException("--hours wants a positive number");
            if (check != null && check != "first-hour" && check != "all") throw new ArgumentException("--check wants first-hour or all");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: Quorvane.Pacing [longplay|explore] [--hours H] [--out DIR] [--check first-hour|all] [--no-ads] [--no-offline] [--one-world] [--delta S] [--seed N] [--data DIR]");
            return 2;
        }
        // Called once a game minute but prints every tenth: minute 70 shows as 1:10. It goes to
        // the error stream, which keeps redirected standard output to the report.
        o.Progress = (m, wall) => { if (m % 10 == 0) Console.Error.WriteLine($"  {m / 60}:{m % 60:00} played ({wall.TotalSeconds:F0} s)"); };
        // Long play leaves here, so its exit code comes from its own checks and not from --check.
        if (longPlay) return LongPlayRun(o, outDir);
        PacingResult r = PacingRun.Run(o);
        string report = PacingRun.Report(r);
        Console.WriteLine(report);
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, "pacing.txt"), report);
        string chart = Path.Combine(outDir, "pacing.png");
        Chart.Write(chart, r.Recorder, $"Quorvane pacing: {PacingTargets.Clock(r.Played)} of play by the scripted player");
        Console.WriteLine($"report and chart written to {Path.GetFullPath(outDir)}");
        // Without --check, missed targets show in the report but leave the exit code at 0.
        if (check == null) return 0;
        var keys = check == "all" ? r.Targets.Select(t => t.Key).ToArray() : PacingTargets.FirstHour;
        var missed = r.Missed(keys).ToList();
        foreach (var t in missed) Console.WriteLine($"missed: {t.Text} ({t.Measured})");
        return missed.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// <c>readme [--readme FILE] [--hours H]</c>: plays both players (five hours each by default),
    /// writes their reports into pacing-report/ and the chart of the first into docs/pacing.png,
    /// and rewrites the pacing section of the README between its marker lines.
    /// </summary>
    private static int ReadmeRun(string[] args)
    {
        string readme = "README.md";
        double hours = 5;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--readme" && i + 1 < args.Length) readme = args[++i];
            else if (args[i] == "--hours" && i + 1 < args.Length) hours = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else { Console.Error.WriteLine($"usage: Quorvane.Pacing readme [--readme FILE] [--hours H] (unknown \"{args[i]}\")"); return 2; }
        }
        // Tested before the two long plays, because the README is only rewritten after both have
        // finished.
        if (!File.Exists(readme)) { Console.Error.WriteLine($"{readme} not found: run this from the repository's folder or give --readme"); return 2; }
        var results = new List<PacingResult>();
        // The order matters: results[0] is the player with advertisements and results[1] the one
        // without, and the chart and the README section rely on it.
        foreach (bool ads in new[] { true, false })
        {
            // Seed, clock start and frame length stay at their defaults for both runs, so
            // advertisements are the only option that differs.
            var o = new PacingOptions { Hours = hours, TakeAds = ads };
            o.Progress = (m, wall) => { if (m % 30 == 0) Console.Error.WriteLine($"  {(ads ? "with" : "without")} advertisements: {m / 60}:{m % 60:00} played ({wall.TotalSeconds:F0} s)"); };
            PacingResult r = PacingRun.Run(o);
            results.Add(r);
            string dir = Path.Combine("pacing-report", ads ? "with-ads" : "no-ads");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "pacing.txt"), PacingRun.Report(r));
        }
        // Placed beside the README, wherever that is, so the relative link docs/pacing.png
        // resolves from it; the text reports go under the current folder instead.
        string chart = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(readme)) ?? ".", "docs", "pacing.png");
        Directory.CreateDirectory(Path.GetDirectoryName(chart) ?? ".");
        Chart.Write(chart, results[0].Recorder, $"Quorvane pacing: {PacingTargets.Clock(results[0].Played)} of play by the scripted player, with advertisements");
        ReadmePacing.Rewrite(readme, ReadmePacing.Section(results[0], results[1], "docs/pacing.png"));
        Console.WriteLine($"{readme}: pacing section rewritten; reports in {Path.GetFullPath("pacing-report")}");
        // Each target is paired with its run, so the line can tell which player missed it.
        foreach (var t in results.SelectMany(r => r.Targets.Where(t => t.Met == false).Select(t => (r, t))))
            Console.WriteLine($"missed ({(t.r.Options.TakeAds ? "with" : "without")} advertisements): {t.t.Text} ({t.t.Measured})");
        return results.All(r => r.Targets.All(t => t.Met != false)) ? 0 : 1;
    }

    private static int LongPlayRun(PacingOptions o, string outDir)
    {
        LongPlay.Result r = LongPlay.Play(o);
        string report = LongPlay.Report(r);
        Console.WriteLine(report);
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, "longplay.txt"), report);
        Console.WriteLine($"report written to {Path.GetFullPath(Path.Combine(outDir, "longplay.txt"))}");
        // The heap check needs at least three judged hours, so a play with --hours 2 returns 1
        // even if nothing grew. A last world bought 5.5 hours into an 8 hour play leaves only
        // hours 7 and 8, with the same result.
        return r.AllMet ? 0 : 1;
    }

    private static int ExploreRun()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quorvane-explore");
        // Removes the save left by an earlier explore, so the session starts as a new game.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        using var s = GameSession.Start(dir, new DateTime(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc));
        var player = new ScriptedPlayer(s);
        // Thirty frames of 1/60 s make half a second between decisions, so 120 rounds step about
        // one game minute before the buttons are listed.
        for (int i = 0; i < 120; i++)
        {
            player.Act();
            s.Host.Step(30);
        }
        Explore.DumpButtons(s, Console.Out);
        // Logged errors are only printed; they don't change the exit code.
        foreach (var e in s.Errors) Console.WriteLine("ERROR " + e.Text);
        return 0;
    }
}
