/*
 * Turns a recorded run into two stacked log-scale panels on an in-memory image and exports it to a
 * file. Write builds the series from the recorder's samples, smooths the earned rate with Smooth,
 * then sends both panels through one loop that draws the grid, event marks, curves and legend in
 * that order, so later items lie over earlier ones. X and Y map game seconds and base-10
 * logarithms to pixels inside a panel, and TimeTicks supplies the time grid. The image and font
 * are native resources, released in the finally block.
 */
using System.Numerics;
using Raylib_cs;

namespace Quorvane.Pacing;

using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

/// <summary>
/// Draws the run as a PNG without a window: money in the wallet (top) and income per second
/// (bottom: what was earned, averaged over a minute, and the model's rate), both on a log scale
/// against game time, with the lines and worlds marked where they opened.
/// </summary>
public static class Chart
{
    private const int W = 1400, H = 860, Left = 110, Right = 30, Top = 50, Gap = 70, Bottom = 60;
    private static readonly Color Ink = new(59, 42, 26, 255), Grid = new(225, 215, 195, 255), Paper = new(255, 250, 238, 255);
    private static readonly Color MoneyColor = new(217, 148, 0, 255), EarnedColor = new(47, 138, 30, 255), ModelColor = new(42, 127, 196, 255);
    private static readonly Color LineMark = new(92, 196, 62, 110), WorldMark = new(242, 71, 63, 160);

    public static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    };

    public static void Write(string path, Recorder r, string title)
    {
        // Without a usable font the chart is still written: the local Text function then draws
        // nothing, leaving the panels, grid and curves unlabelled.
        string? fontPath = FontCandidates.FirstOrDefault(File.Exists);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Font font = fontPath != null ? Raylib.LoadFontEx(fontPath, 32, null, 0) : default;
        bool hasFont = fontPath != null && font.GlyphCount > 0;
        Image img = Raylib.GenImageColor(W, H, Paper);
        try
        {
            // Takes the last sample's time as the right edge, so samples must be in time order.
            // The minimum of 60 also keeps X from dividing by zero on an empty run.
            double end = Math.Max(60, r.Samples.Count > 0 ? r.Samples[^1].At : 60);
            // With the present constants each panel is (860 - 50 - 70 - 60) / 2 = 340 pixels high:
            // the top one spans y 50 to 390, the bottom one 460 to 800.
            int panelH = (H - Top - Gap - Bottom) / 2;
            var top = new Rectangle(Left, Top, W - Left - Right, panelH);
            var bottom = new Rectangle(Left, Top + panelH + Gap, W - Left - Right, panelH);

            var money = r.Samples.Select(s => (s.At, s.Money)).ToList();
            // The 60 counts samples, not seconds, so the one-minute label depends on samples being
            // one second apart.
            var earned = Smooth(r.Samples.Select(s => (s.At, s.EarnedPerSecond)).ToList(), 60);
            var model = r.Samples.Select(s => (s.At, s.ModelIncomePerSecond)).ToList();

            void Text(string t, float x, float y, float size, Color c)
            {
                if (hasFont) Raylib.ImageDrawTextEx(ref img, font, t, new Vector2(x, y), (int)size, 1, c);
            }

            Text(title, Left, 12, 24, Ink);
            foreach (var (rect, series, _) in new[]
                     {
                         (top, new[] { (money, MoneyColor, "money in the wallet") }, "money"),
                         (bottom, new[] { (earned, EarnedColor, "earned per second (1-minute average)"), (model, ModelColor, "income per second of the model") }, "per second"),
                     })
            {
                double max = series.SelectMany(s => s.Item1).Select(p => p.Item2).DefaultIfEmpty(10).Max();
                // The axis runs from 1 up to the next power of ten: a maximum of 25,000 has
                // logarithm 4.4, so hi is 5 and the top line is 100,000. Keeping hi at 1 or more
                // prevents a zero divisor in Y.
                double lo = 0, hi = Math.Max(1, Math.Ceiling(Math.Log10(Math.Max(max, 10))));
                Raylib.ImageDrawRectangleLines(ref img, rect, 2, Ink);
                for (int d = (int)lo; d <= hi; d++)
                {
                    float y = Y(rect, d, lo, hi);
                    Raylib.ImageDrawLine(ref img, (int)rect.X + 1, (int)y, (int)(rect.X + rect.Width) - 1, (int)y, Grid);
                    Text(PacingTargets.Money(Math.Pow(10, d)), rect.X - 70, y - 9, 18, Ink);
                }
                foreach (var (tick, name) in TimeTicks(end))
                {
                    float x = X(rect, tick, end);
                    Raylib.ImageDrawLine(ref img, (int)x, (int)rect.Y + 1, (int)x, (int)(rect.Y + rect.Height) - 1, Grid);
                    Text(name, x - 14, rect.Y + rect.Height + 6, 18, Ink);
                }
                foreach (TimelineEvent e in r.Events)
                {
                    // Marks are chosen by the event's kind and the exact, case-sensitive ending of
                    // its text, so rewording those events makes their marks vanish without an
                    // error.
                    bool world = e.Kind == EventKind.World && e.Text.EndsWith("bought", StringComparison.Ordinal);
                    bool line = e.Kind == EventKind.Line && e.Text.EndsWith("opened", StringComparison.Ordinal);
                    if (!world && !line) continue;
                    float x = X(rect, e.At, end);
                    Raylib.ImageDrawLineEx(ref img, new Vector2(x, rect.Y + 2), new Vector2(x, rect.Y + rect.Height - 2), world ? 3 : 2, world ? WorldMark : LineMark);
                }
                float ly = rect.Y + 8;
                foreach (var (points, color, name) in series)
                {
                    Vector2? prev = null;
                    foreach (var (t, v) in points)
                    {
                        // Values below 1 are raised to 1 and lie on the panel's base line, since
                        // the logarithm of zero is minus infinity.
                        var p = new Vector2(X(rect, t, end), Y(rect, Math.Log10(Math.Max(v, 1)), lo, hi));
                        if (prev is Vector2 q) Raylib.ImageDrawLineEx(ref img, q, p, 3, color);
                        prev = p;
                    }
                    Raylib.ImageDrawRectangle(ref img, (int)rect.X + 14, (int)ly + 6, 22, 6, color);
                    Text(name, rect.X + 44, ly, 18, Ink);
                    ly += 24;
                }
            }
            Text("green lines: a production line opens; red lines: a world is bought; time in hours:minutes of play", Left, H - 28, 18, Ink);
            // Resolving the full path first gives a bare file name a parent directory to create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Raylib reports a failed export only through its return value, so it is turned into
            // an exception here.
            if (!Raylib.ExportImage(img, Path.GetFullPath(path))) throw new IOException($"the chart could not be written to {path}");
        }
        finally
        {
            Raylib.UnloadImage(img);
            if (hasFont) Raylib.UnloadFont(font);
        }
    }

    private static float X(Rectangle r, double t, double end) => r.X + (float)(t / end) * r.Width;

    /// <summary>
    /// Pixel y grows downwards, so the scaled height is subtracted from the panel's base. In the
    /// top panel with hi at 5, the value 1,000 has logarithm 3 and lands at 50 + 340 - 0.6 * 340 =
    /// 186.
    /// </summary>
    private static float Y(Rectangle r, double logValue, double lo, double hi) =>
        r.Y + r.Height - (float)((Math.Clamp(logValue, lo, hi) - lo) / (hi - lo)) * r.Height;

    private static IEnumerable<(double, string)> TimeTicks(double end)
    {
        double[] steps = { 60, 300, 600, 900, 1800, 3600, 7200 };
        // Picks the smallest step that gives at most 12 intervals: for 5,400 seconds, 60 and 300
        // give 90 and 18, so 600 is used with 9. Runs beyond 24 hours fall back to 7200 and get
        // more ticks.
        double step = steps.FirstOrDefault(s => end / s <= 12, 7200);
        for (double t = 0; t <= end + 1e-6; t += step)
            yield return (t, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}", (int)(t / 3600), (int)(t % 3600 / 60)));
    }

    /// <summary>A moving average over the last <paramref name="window"/> samples.</summary>
    public static List<(double, double)> Smooth(List<(double At, double V)> points, int window)
    {
        var result = new List<(double, double)>(points.Count);
        double sum = 0;
        for (int i = 0; i < points.Count; i++)
        {
            sum += points[i].V;
            // Dropping the sample that leaves the window keeps the sum current without re-adding.
            // Early points divide by the samples so far: with window 2, the values 10, 20, 60 give
            // 10, 15, 40.
            if (i >= window) sum -= points[i - window].V;
            result.Add((points[i].At, sum / Math.Min(i + 1, window)));
        }
        return result;
    }
}
