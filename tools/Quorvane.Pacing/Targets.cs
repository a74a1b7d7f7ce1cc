using System.Globalization;

namespace Quorvane.Pacing;

/// <summary>One pacing target and how the run did against it.</summary>
public sealed record TargetResult(string Key, string Text, double Deadline, bool? Met, string Measured)
{
    /// <summary>Null: the run was too short to judge the target.</summary>
    public string Verdict => Met switch { true => "met", false => "MISSED", null => "not judged" };
}

/// <summary>The pacing targets of the design: what the scripted player must meet, and by when.</summary>
public static class PacingTargets
{
    /// <summary>Two bonus features must come at least this many seconds apart to count as one at a time.</summary>
    public const double OneAtATimeSeconds = 60;

    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return t.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t.Minutes, t.Seconds);
    }

    /// <summary>
    /// Judges every target on a run of <paramref name="played"/> seconds. A target whose deadline
    /// lies beyond the run is judged only when it was met already.
    /// </summary>
    public static List<TargetResult> Judge(Recorder r, double played, double? firstLineTwo, double? world2, double? world3, OfflineCheck? offline, bool takesAds = true)
    {
        var list = new List<TargetResult>();

        TargetResult By(string key, string text, double deadline, double? at) =>
            new(key, text, deadline, at is double t ? t <= deadline : played >= deadline ? false : null,
                at is double u ? "at " + Clock(u) : "not reached in " + Clock(played));

        list.Add(By("first-purchase", "first purchase within 30 s", 30, r.FirstPurchase));

        double d10 = r.LongestDrought(600, played);
        list.Add(new("drought-10m", "first 10 minutes: never more than 60 s with nothing affordable", 600,
            d10 > 60 ? false : played >= 600 ? true : null, "longest " + Clock(d10)));
        double d5h = r.LongestDrought(5 * 3600, played);
        list.Add(new("drought-5h", "first 5 hours: never more than 10 minutes with nothing affordable", 5 * 3600,
            d5h > 600 ? false : played >= 5 * 3600 ? true : null, "longest " + Clock(d5h)));

        var missing = Recorder.BonusFeatures.Where(f => !r.FirstFeature.ContainsKey(f)).ToList();
        var times = Recorder.BonusFeatures.Where(r.FirstFeature.ContainsKey).Select(f => (f, t: r.FirstFeature[f])).OrderBy(x => x.t).ToList();
        double last = times.Count > 0 ? times[^1].t : 0;
        var crowded = times.Zip(times.Skip(1)).Where(p => p.Second.t - p.First.t < OneAtATimeSeconds).Select(p => $"{p.First.f} and {p.Second.f}").ToList();
        bool? featuresMet = crowded.Count > 0 || last > 45 * 60 ? false : missing.Count == 0 ? true : played >= 45 * 60 ? false : null;
        string featuresText = missing.Count > 0 ? $"{times.Count} of {Recorder.BonusFeatures.Length}; missing {string.Join(", ", missing)}" : $"all by {Clock(last)}";
        if (crowded.Count > 0) featuresText += $"; less than {OneAtATimeSeconds:F0} s apart: {string.Join("; ", crowded)}";
        list.Add(new("features", "every bonus feature within 45 minutes, one at a time", 45 * 60, featuresMet, featuresText));

        list.Add(By("second-line", "second production line open within 20 minutes", 20 * 60, firstLineTwo));
        // a player who takes no advertisement is given more time for the later worlds
        if (takesAds)
        {
            list.Add(By("world-2", "world 2 within 90 minutes", 90 * 60, world2));
            list.Add(By("world-3", "world 3 within 5 hours", 5 * 3600, world3));
        }
        else
        {
            list.Add(By("world-2", "world 2 within 120 minutes", 120 * 60, world2));
            list.Add(By("world-3", "world 3 within 7 hours", 7 * 3600, world3));
        }

        if (offline == null) list.Add(new("offline", "after 2 hours away, offline income of at least 10 minutes of active income", 0, null, "not measured"));
        else
            list.Add(new("offline", "after 2 hours away, offline income of at least 10 minutes of active income", 0,
                offline.Offer >= 600 * offline.ActivePerSecond && offline.ActivePerSecond > 0,
                string.Format(CultureInfo.InvariantCulture, "offer {0} ({1} with the advertisement) = {2:F1} minutes of the {3}/s earned in the last 10 minutes",
                    Money(offline.Offer), Money(offline.OfferWithAd), offline.ActivePerSecond > 0 ? offline.Offer / offline.ActivePerSecond / 60 : 0, Money(offline.ActivePerSecond))));
        return list;
    }

    /// <summary>The keys of the targets whose deadline lies within the first hour (the CI check).</summary>
    public static readonly string[] FirstHour = { "first-purchase", "drought-10m", "drought-5h", "features", "second-line", "offline" };

    public static string Money(double v)
    {
        // the game's units: K, M, B, T, then aa, ab, ... az, ba, ...
        int i = 0;
        while (Math.Abs(v) >= 1000 && i < 4 + 26 * 26) { v /= 1000; i++; }
        string unit = i switch
        {
            0 => "",
            1 => "K",
            2 => "M",
            3 => "B",
            4 => "T",
            _ => $"{(char)('a' + (i - 5) / 26)}{(char)('a' + (i - 5) % 26)}",
        };
        return v.ToString(Math.Abs(v) >= 100 || i == 0 ? "F0" : "F1", CultureInfo.InvariantCulture) + unit;
    }
}

/// <summary>What offline income offered after two hours away, against the income earned before leaving.</summary>
public sealed record OfflineCheck(double Offer, double OfferWithAd, double ActivePerSecond);
