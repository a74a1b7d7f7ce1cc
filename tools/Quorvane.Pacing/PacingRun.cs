using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quorvane.Engine.Core;

namespace Quorvane.Pacing;

/// <summary>How a pacing run is made.</summary>
public sealed class PacingOptions
{
    public double Hours = 5;
    /// <summary>Seconds of one stepped frame: the window's 60 frames a second, so the same code paths run at the same steps.</summary>
    public float Delta = 1f / 60f;
    /// <summary>Game seconds between two decisions of the player.</summary>
    public double DecisionSeconds = 0.5;
    public int Seed = 14;
    public bool TakeAds = true;
    /// <summary>Seconds of the player's time one advertisement takes (the game's clock stands still meanwhile).</summary>
    public double AdSeconds = 30;
    /// <summary>Buy and switch worlds (off: the player stays in the first world).</summary>
    public bool BuyWorlds = true;
    /// <summary>Measure offline income: quit, come back after two hours away, read the offer.</summary>
    public bool Offline = true;
    /// <summary>The data folder (a fresh temporary one when null).</summary>
    public string? DataDir;
    /// <summary>Where the clock starts: a fixed morning, so runs compare.</summary>
    public DateTime ClockStart = new(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc);
    /// <summary>Called once a game minute with the minute and the wall time so far (progress output).</summary>
    public Action<int, TimeSpan>? Progress;
    /// <summary>Called once a game second (after the recorder) with the second, the session and the recorder.</summary>
    public Action<double, GameSession, Recorder>? OnSecond;
}

/// <summary>What a pacing run found.</summary>
public sealed class PacingResult
{
    public PacingOptions Options = null!;
    public Recorder Recorder = null!;
    public ScriptedPlayer? Player;
    public double Played;
    public TimeSpan Wall;
    public List<TargetResult> Targets = null!;
    public OfflineCheck Offline = null!;
    /// <summary>The first errors logged (all of them up to the session's limit), and how many there were.</summary>
    public List<string> Errors = new();
    public int ErrorCount;
    public Dictionary<string, int> ErrorKinds = new();
    public int Warnings;
    public long Taps;
    /// <summary>Advertisements shown (rewarded ones the player took, interstitials the game showed) and the seconds they took.</summary>
    public long RewardedAds, InterstitialAds;
    public double AdSeconds;
    public Dictionary<string, int>? TapCounts;

    public IEnumerable<TargetResult> Missed(IEnumerable<string> keys) => Targets.Where(t => keys.Contains(t.Key) && t.Met == false);
}

/// <summary>Plays the real game headless with the scripted player for a number of game hours.</summary>
public static class PacingRun
{
    public static PacingResult Run(PacingOptions o)
    {
        string dir = o.DataDir ?? Directory.CreateTempSubdirectory("quorvane-pacing-").FullName;
        bool tempDir = o.DataDir == null;
        var wall = Stopwatch.StartNew();
        var rec = new Recorder(o.Hours * 3600);
        var result = new PacingResult { Options = o, Recorder = rec };
        RandomGenerator.Seed(o.Seed);
        double? line2 = null, world2 = null, world3 = null;
        GameSession s = GameSession.Start(dir, o.ClockStart, 0, o.Delta);
        // an advertisement takes the player its seconds: the host's clock runs on while the game stands still
        var adNetwork = SdkPlatform.AdSdk as DesktopAdMediationSdk;
        float showSeconds = adNetwork?.ShowSeconds ?? 0;
        long rewardedBefore = adNetwork?.Calls.CountOf("ShowRewarded") ?? 0, interstitialBefore = adNetwork?.Calls.CountOf("ShowInterstitial") ?? 0;
        if (adNetwork != null) adNetwork.ShowSeconds = (float)o.AdSeconds;
        try
        {
            var player = new ScriptedPlayer(s) { TakeAds = o.TakeAds, BuyWorlds = o.BuyWorlds };
            result.Player = player;
            double nextSecond = 1;
            int minute = 0;
            void OnFrame()
            {
                double t = s.Seconds;
                rec.Frame(t, player.Intent);
                while (t >= nextSecond)
                {
                    rec.Second(nextSecond);
                    o.OnSecond?.Invoke(nextSecond, s, rec);
                    nextSecond += 1;
                }
                if (t >= (minute + 1) * 60)
                {
                    minute++;
                    o.Progress?.Invoke(minute, wall.Elapsed);
                }
            }
            FrameScheduler.AfterLateUpdate += OnFrame;
            double end = o.Hours * 3600;
            double nextDecision = 0;
            while (s.Seconds < end)
            {
                if (s.Seconds >= nextDecision)
                {
                    player.Act();
                    rec.Affordable(s.Seconds, player.AffordableNow);
                    nextDecision = s.Seconds + o.DecisionSeconds;
                }
                else s.Host.Step();
            }
            FrameScheduler.AfterLateUpdate -= OnFrame;
            result.Played = s.Seconds;
            line2 = rec.Events.Where(e => e.Kind == EventKind.Line && e.Text.EndsWith("opened", StringComparison.Ordinal)).Select(e => (double?)e.At).Skip(1).FirstOrDefault();
            var worlds = rec.Events.Where(e => e.Kind == EventKind.World && e.Text.EndsWith("bought", StringComparison.Ordinal)).Select(e => (double?)e.At).ToList();
            world2 = worlds.Skip(1).FirstOrDefault();
            world3 = worlds.Skip(2).FirstOrDefault();
            result.RewardedAds = (adNetwork?.Calls.CountOf("ShowRewarded") ?? 0) - rewardedBefore;
            result.InterstitialAds = (adNetwork?.Calls.CountOf("ShowInterstitial") ?? 0) - interstitialBefore;
            result.AdSeconds = (result.RewardedAds + result.InterstitialAds) * o.AdSeconds;
            if (adNetwork != null) adNetwork.ShowSeconds = showSeconds;
            result.Taps = s.Tapper.Taps;
            result.TapCounts = new Dictionary<string, int>(s.Tapper.Counts);
            Collect(result, s);
            s.Close();

            if (o.Offline)
            {
                double active = rec.Samples.Where(x => x.At > result.Played - 600).Select(x => x.EarnedPerSecond).DefaultIfEmpty(0).Average();
                using GameSession back = GameSession.Start(dir, null, 2 * 3600, o.Delta);
                back.Host.Step(20);
                var offline = back.Scene.GetComponent<OfflineRevenueComponent>();
                double offer = offline?.GetRewardValue() ?? 0;
                result.Offline = new OfflineCheck(offer, offline?.GetAdRewardValue() ?? 0, active);
                Collect(result, back);
                back.Close();
            }
        }
        finally
        {
            if (adNetwork != null) adNetwork.ShowSeconds = showSeconds;
            s.Close();
            if (tempDir) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        result.Wall = wall.Elapsed;
        result.Targets = PacingTargets.Judge(rec, result.Played, line2, world2, world3, result.Offline, o.TakeAds);
        return result;
    }

    private static void Collect(PacingResult r, GameSession s)
    {
        r.Errors.AddRange(s.Errors.Select(e => e.Text));
        r.ErrorCount += s.ErrorCount;
        foreach (var (kind, n) in s.ErrorKinds) r.ErrorKinds[kind] = r.ErrorKinds.GetValueOrDefault(kind) + n;
        r.Warnings += s.WarningCount;
    }

    /// <summary>The report: targets, timeline, income over time, taps and detours, errors.</summary>
    public static string Report(PacingResult r)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(string.Format(inv, "Pacing of the shipped design data: {0} of play by the scripted player {1} in {2:F0} s ({3} frames of {4:F3} s)",
            PacingTargets.Clock(r.Played), r.Options.TakeAds ? "who takes advertisements" : "who takes no advertisement (--no-ads)",
            r.Wall.TotalSeconds, (long)(r.Played / r.Options.Delta), r.Options.Delta));
        sb.AppendLine(string.Format(inv, "Advertisements: {0} rewarded, {1} interstitial, {2:F0} s each: {3} of the player's time, in which the game's clock stood still",
            r.RewardedAds, r.InterstitialAds, r.Options.AdSeconds, PacingTargets.Clock(r.AdSeconds)));
        sb.AppendLine(string.Format(inv, "Catalogue: {0} of {1} cards found; lucky wheel: {2} spins",
            r.Recorder.CatalogueCards, r.Recorder.CatalogueTotal, r.Recorder.WheelSpins));
        sb.AppendLine();
        sb.AppendLine("Targets");
        foreach (TargetResult t in r.Targets) sb.AppendLine(inv, $"  {t.Verdict,-10} {t.Text}: {t.Measured}");
        sb.AppendLine();
        sb.AppendLine("Timeline");
        foreach (TimelineEvent e in r.Recorder.Events)
            sb.AppendLine(inv, $"  {PacingTargets.Clock(e.At),8}  {e.Text}");
        sb.AppendLine();
        sb.AppendLine("Income over time (earned per second, averaged over each period; the model's rate at its end)");
        sb.AppendLine("      time       money   earned/s    model/s   customers out");
        double step = r.Played <= 3601 ? 300 : 1800;
        var samples = r.Recorder.Samples;
        for (double t = step; t <= r.Played + 1e-6; t += step)
        {
            var period = samples.Where(x => x.At > t - step && x.At <= t).ToList();
            if (period.Count == 0) continue;
            long before = samples.LastOrDefault(x => x.At <= t - step).CustomersLeft;
            sb.AppendLine(string.Format(inv, "  {0,8}  {1,10}  {2,9}  {3,9}  {4,13}",
                PacingTargets.Clock(t), PacingTargets.Money(period[^1].Money),
                PacingTargets.Money(period.Average(x => x.EarnedPerSecond)), PacingTargets.Money(period[^1].ModelIncomePerSecond),
                period[^1].CustomersLeft - before));
        }
        sb.AppendLine();
        int detours = r.Player?.Detours.Values.Sum() ?? 0;
        sb.AppendLine(string.Format(inv, "Input: {0} taps through the engine's touch input, {1} calls without a tap", r.Taps, detours));
        if (r.TapCounts != null)
            foreach (var (what, n) in r.TapCounts.OrderByDescending(kv => kv.Value).Take(20)) sb.AppendLine(inv, $"  {n,7}  {what}");
        if (r.Player != null)
            foreach (var (why, n) in r.Player.Detours.OrderByDescending(kv => kv.Value)) sb.AppendLine(inv, $"  {n,7}  without a tap: {why}");
        if (r.Player?.Findings.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("What looked wrong while playing");
            foreach (string f in r.Player.Findings.Distinct().Take(30)) sb.AppendLine("  " + f);
        }
        sb.AppendLine();
        sb.AppendLine(inv, $"Log: {r.ErrorCount} errors, {r.Warnings} warnings");
        foreach (var (kind, n) in r.ErrorKinds.OrderByDescending(kv => kv.Value).Take(20)) sb.AppendLine(inv, $"  {n,5}  {kind}");
        return sb.ToString();
    }
}
