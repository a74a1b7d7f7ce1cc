using System.Globalization;
using System.Text;

namespace Quorvane.Pacing;

/// <summary>
/// The README's pacing section, written from two runs (a player who takes advertisements and one
/// who takes none) between two marker lines, so that the figures there are always a run's own.
/// </summary>
public static class ReadmePacing
{
    public const string Begin = "<!-- pacing: written by `dotnet run -c Release --project tools/Quorvane.Pacing -- readme`; not edited by hand -->";
    public const string End = "<!-- pacing end -->";

    /// <summary>The section between the markers (without them).</summary>
    public static string Section(PacingResult ads, PacingResult noAds, string chart)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(inv, $"The shipped data, {Hours(ads)} for each player. An advertisement takes the player {ads.Options.AdSeconds:F0} s (the game's clock stands still meanwhile); the second player takes none (`--no-ads`) and is given more time for the later worlds.");
        sb.AppendLine();
        sb.AppendLine("| target | with advertisements | without advertisements |");
        sb.AppendLine("|---|---|---|");
        foreach (TargetResult a in ads.Targets)
        {
            TargetResult? n = noAds.Targets.FirstOrDefault(t => t.Key == a.Key);
            string text = n == null || n.Text == a.Text ? a.Text : $"{a.Text} ({n.Text.Replace(Common(a.Text, n.Text), "", StringComparison.Ordinal)} without)";
            sb.AppendLine(inv, $"| {text} | {Cell(a)} | {(n == null ? "" : Cell(n))} |");
        }
        sb.AppendLine();
        foreach (var (name, r) in new[] { ("With advertisements", ads), ("Without advertisements", noAds) })
            sb.AppendLine(inv, $"{name}: {r.RewardedAds} rewarded and {r.InterstitialAds} interstitial advertisements ({PacingTargets.Clock(r.AdSeconds)} of the player's time), {r.Recorder.CatalogueCards} of {r.Recorder.CatalogueTotal} catalogue cards found, {r.Recorder.WheelSpins} spins of the lucky wheel.");
        sb.AppendLine();
        foreach (var (name, r) in new[] { ("with advertisements", ads), ("without advertisements", noAds) })
        {
            sb.AppendLine(inv, $"Timeline {name} (lines and worlds bought, features, the catalogue, the lucky wheel):");
            sb.AppendLine();
            foreach (string line in Columns(Timeline(r).ToList())) sb.AppendLine("    " + line);
            sb.AppendLine();
        }
        if (chart != null) sb.AppendLine(inv, $"![money and income over {Hours(ads)} of play, with advertisements]({chart})");
        return sb.ToString();
    }

    /// <summary>Replaces the section between the markers of the file; an error when they are missing.</summary>
    public static void Rewrite(string path, string section)
    {
        string text = File.ReadAllText(path);
        int b = text.IndexOf(Begin, StringComparison.Ordinal), e = text.IndexOf(End, StringComparison.Ordinal);
        if (b < 0 || e < b) throw new InvalidOperationException($"{path} has no pacing section between the lines \"{Begin}\" and \"{End}\"");
        string head = text[..(b + Begin.Length)], tail = text[e..];
        File.WriteAllText(path, head + "\n\n" + section.TrimEnd('\n') + "\n\n" + tail);
    }

    private static string Hours(PacingResult r) => r.Played >= 3600 * 1.5 ? $"{Math.Round(r.Played / 3600):F0} hours" : PacingTargets.Clock(r.Played);

    private static string Cell(TargetResult t) => t.Met == false ? $"**missed**: {t.Measured}" : t.Measured;

    private static string Common(string a, string b)
    {
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        return a[..i];
    }

    /// <summary>A purchase that bought a line or a world (research names lines in its own words: "research 3 (fishing speed, line 1)").</summary>
    private static readonly System.Text.RegularExpressions.Regex StructuralPurchase = new(@"^bought (.*, )?(line|world) \d+(,| for )");

    /// <summary>The moments a reader follows: lines and worlds bought, each bonus feature's first switch, the catalogue and the wheel.</summary>
    public static IEnumerable<string> Timeline(PacingResult r)
    {
        var seenFeatures = new HashSet<string>();
        foreach (TimelineEvent e in r.Recorder.Events)
        {
            string? text = e.Kind switch
            {
                EventKind.Purchase when StructuralPurchase.IsMatch(e.Text) => e.Text,
                EventKind.Feature when e.Text.EndsWith(" can be bought", StringComparison.Ordinal) => e.Text[("feature ".Length)..],
                EventKind.Feature when Recorder.BonusFeatures.Contains(Recorder.FeatureGroup(e.Text[("feature ".Length)..])) => e.Text[("feature ".Length)..],
                EventKind.Note => e.Text,
                _ => null,
            };
            if (text == null) continue;
            if (e.Kind == EventKind.Feature && !seenFeatures.Add(Recorder.FeatureGroup(text))) continue;
            yield return $"{PacingTargets.Clock(e.At),7}  {text}";
        }
    }

    /// <summary>Two columns when the list is long.</summary>
    private static IEnumerable<string> Columns(List<string> lines)
    {
        if (lines.Count <= 12) return lines;
        int half = (lines.Count + 1) / 2, width = lines.Take(half).Max(l => l.Length) + 3;
        return Enumerable.Range(0, half).Select(i => i + half < lines.Count ? lines[i].PadRight(width) + lines[i + half] : lines[i]);
    }
}
