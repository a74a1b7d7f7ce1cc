using System.Globalization;
using System.Text;

namespace Quorvane.Pacing;

/// <summary>What one game hour of a long play looked like.</summary>
public sealed record PlayHour(int Hour, long CustomersLeft, double EarnedPerSecond, double ModelPerSecond, double LongestState, string LongestWhat, double HeapMB, int Errors);

/// <summary>
/// Long play: the scripted player for many game hours, watched for what goes wrong only over
/// time: customers served per hour falling, a customer held in one state, a managed heap that
/// keeps growing after full collections, errors in the log.
/// </summary>
public static class LongPlay
{
    /// <summary>Longest a customer may stay in one state (a seat held for good shows here).</summary>
    public const double MaxStateSeconds = 5 * 60;

    /// <summary>An hour serving fewer than this share of the best hour before it counts as falling.</summary>
    public const double FallShare = 0.8;

    /// <summary>Heap growth per hour (least squares, from the first full hour after the last world's purchase) that still counts as flat.</summary>
    public const double FlatMBPerHour = 0.1;

    public sealed class Result
    {
        public PacingResult Run = null!;
        public readonly List<PlayHour> Hours = new();
        public readonly List<(string Text, bool Met, string Measured)> Checks = new();
        public bool AllMet => Checks.All(c => c.Met);
    }

    public static Result Play(PacingOptions o)
    {
        var result = new Result();
        o.Offline = false;
        long leftBefore = 0;
        double earnedBefore = 0;
        int errorsBefore = 0;
        o.OnSecond = (t, s, rec) =>
        {
            if (t % 3600 != 0) return;
            CustomerWatch cw = rec.Customers;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
            GC.WaitForPendingFinalizers();
            double heap = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
            result.Hours.Add(new PlayHour((int)(t / 3600), cw.Left - leftBefore, (rec.TotalEarned - earnedBefore) / 3600,
                NumericalCalculationComponent.Instance?.GetTotalIncomeInSecond() ?? 0, cw.LongestState, cw.LongestWhat ?? "", heap, s.ErrorCount - errorsBefore));
            leftBefore = cw.Left;
            earnedBefore = rec.TotalEarned;
            errorsBefore = s.ErrorCount;
            cw.ResetLongest();
        };
        result.Run = PacingRun.Run(o);
        Judge(result);
        return result;
    }

    public static void Judge(Result r)
    {
        var inv = CultureInfo.InvariantCulture;
        List<PlayHour> h = r.Hours;
        // served per hour: from the second hour on, no hour below a share of the best one before it
        var falls = h.Skip(2).Where(x => x.CustomersLeft < FallShare * h.Skip(1).TakeWhile(y => y.Hour < x.Hour).Max(y => y.CustomersLeft)).ToList();
        r.Checks.Add(("customers served per hour not falling", falls.Count == 0 && h.Count >= 2,
            falls.Count == 0 ? string.Join(", ", h.Select(x => x.CustomersLeft.ToString(inv))) : "falls in hours " + string.Join(", ", falls.Select(x => $"{x.Hour} ({x.CustomersLeft})"))));
        PlayHour? worst = h.OrderByDescending(x => x.LongestState).FirstOrDefault();
        r.Checks.Add(($"no customer in one state for more than {MaxStateSeconds / 60:F0} game minutes", worst == null || worst.LongestState <= MaxStateSeconds,
            worst == null ? "no hours" : $"longest {PacingTargets.Clock(worst.LongestState)} in hour {worst.Hour}: {worst.LongestWhat}"));
        // a newly bought world loads its view once: the heap is judged from the first full hour after the last one
        double lastWorld = r.Run.Recorder.Events.Where(e => e.Kind == EventKind.World && e.Text.EndsWith("bought", StringComparison.Ordinal)).Select(e => e.At).DefaultIfEmpty(0).Max();
        int from = Math.Max(1, (int)Math.Ceiling(lastWorld / 3600) + 1);
        var later = h.Where(x => x.Hour >= from).ToList();
        double slope = Slope(later.Select(x => ((double)x.Hour, x.HeapMB)).ToList());
        // the step the last world's loading made, from the last hour before its purchase to the first judged one
        PlayHour? beforeLast = h.LastOrDefault(x => x.Hour <= (int)Math.Floor(lastWorld / 3600));
        PlayHour? firstJudged = later.FirstOrDefault();
        string step = beforeLast != null && firstJudged != null && lastWorld > 0
            ? string.Format(inv, "; {0:+0.0;-0.0} MB from hour {1} to hour {2}, across the last world's loading", firstJudged.HeapMB - beforeLast.HeapMB, beforeLast.Hour, firstJudged.Hour)
            : "";
        r.Checks.Add(("managed heap after a full collection flat once the last world is loaded", later.Count >= 3 && slope <= FlatMBPerHour,
            string.Format(inv, "{0:F3} MB an hour from hour {1} on{2} ({3})", slope, from, step, string.Join(", ", h.Select(x => x.HeapMB.ToString("F1", inv))))));
        int errors = r.Run.ErrorCount;
        r.Checks.Add(("no error in the log", errors == 0, errors == 0 ? "none" : $"{errors}: {r.Run.Errors[0].Split('\n')[0]}"));
    }

    /// <summary>The least-squares slope of y over x.</summary>
    public static double Slope(IReadOnlyList<(double X, double Y)> p)
    {
        if (p.Count < 2) return 0;
        double mx = p.Average(q => q.X), my = p.Average(q => q.Y);
        double sxx = p.Sum(q => (q.X - mx) * (q.X - mx));
        return sxx == 0 ? 0 : p.Sum(q => (q.X - mx) * (q.Y - my)) / sxx;
    }

    public static string Report(Result r)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(inv, $"Long play: {PacingTargets.Clock(r.Run.Played)} of play by the scripted player in {r.Run.Wall.TotalSeconds:F0} s");
        sb.AppendLine();
        foreach (var (text, met, measured) in r.Checks) sb.AppendLine(inv, $"  {(met ? "met" : "MISSED"),-7} {text}: {measured}");
        sb.AppendLine();
        sb.AppendLine("  hour  customers out  earned/s   model/s  longest state  heap MB  errors");
        foreach (PlayHour x in r.Hours)
            sb.AppendLine(inv, $"  {x.Hour,4}  {x.CustomersLeft,13}  {PacingTargets.Money(x.EarnedPerSecond),8}  {PacingTargets.Money(x.ModelPerSecond),8}  {PacingTargets.Clock(x.LongestState),13}  {x.HeapMB,7:F1}  {x.Errors,6}");
        sb.AppendLine();
        sb.AppendLine(inv, $"Log: {r.Run.ErrorCount} errors, {r.Run.Warnings} warnings");
        foreach (var (kind, n) in r.Run.ErrorKinds.OrderByDescending(kv => kv.Value).Take(20)) sb.AppendLine(inv, $"  {n,5}  {kind}");
        return sb.ToString();
    }
}
