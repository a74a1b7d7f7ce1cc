using System.Globalization;

namespace Quorvane.Engine.Hosting;

/// <summary>How a host runs: from the command line or set by tests.</summary>
public sealed class EngineOptions
{
    public bool Headless { get; set; }
    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public long Frames { get; set; }
    /// <summary>Stop after this many seconds of frame time (0: no limit).</summary>
    public double Seconds { get; set; }
    /// <summary>Write a PNG of the last frame here before quitting.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Folder for preferences, the save file and the log (default: the user's data folder).</summary>
    public string? DataDir { get; set; }
    /// <summary>The content folder (default: found beside the program).</summary>
    public string? ContentDir { get; set; }
    /// <summary>The first scene (default: the content file's <c>startScene</c>).</summary>
    public string? StartScene { get; set; }
    /// <summary>Headless frame length in seconds.</summary>
    public float FixedDelta { get; set; } = 1f / 60f;
    /// <summary>Headless: the instant (UTC) at which the stepped clock starts (default: see <see cref="HeadlessHost"/>).</summary>
    public DateTime? ClockStart { get; set; }
    /// <summary>Headless: seconds spent away before this run (the clock starts that much later).</summary>
    public double AwaySeconds { get; set; }
    /// <summary>Frames a second in the window: 60 by default (with vsync), 0 uncapped and without vsync (measurements).</summary>
    public int Fps { get; set; } = 60;
    /// <summary>Window size in pixels (default: the reference size scaled to fit the display).</summary>
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    /// <summary>Every option as given, for the game to read.</summary>
    public Dictionary<string, string> All { get; } = new();

    public const string Usage =
        "options: --headless  --frames N  --seconds S  --screenshot PATH  --data DIR  --content DIR  --scene NAME  --size WxH  --fps N (0: uncapped)" +
        "  (headless: --delta S  --clock-start TIME  --away S)";

    /// <summary>Reads "--name value" and "--flag" arguments; unknown ones are kept in <see cref="All"/>.</summary>
    public static EngineOptions Parse(string[] args)
    {
        var o = new EngineOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument \"{a}\"; {Usage}");
            string name = a[2..];
            string value = "true";
            int eq = name.IndexOf('=');
            if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
            else if (name != "headless" && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            o.All[name] = value;
            switch (name)
            {
                case "headless": o.Headless = value != "false"; break;
                case "frames": o.Frames = long.Parse(value, CultureInfo.InvariantCulture); break;
                case "seconds": o.Seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "screenshot": o.ScreenshotPath = Path.GetFullPath(value); break;
                case "data": o.DataDir = value; break;
                case "fps":
                    o.Fps = int.Parse(value, CultureInfo.InvariantCulture);
                    if (o.Fps < 0) throw new ArgumentException($"--fps wants 0 (uncapped) or more, not \"{value}\"");
                    break;
                case "content": o.ContentDir = value; break;
                case "scene": o.StartScene = value; break;
                case "delta":
                    o.FixedDelta = float.Parse(value, CultureInfo.InvariantCulture);
                    if (!(o.FixedDelta > 0 && o.FixedDelta <= 1)) throw new ArgumentException($"--delta wants seconds between 0 and 1, not \"{value}\"");
                    break;
                case "clock-start": o.ClockStart = ParseInstant(value); break;
                case "away":
                    o.AwaySeconds = double.Parse(value, CultureInfo.InvariantCulture);
                    if (!(o.AwaySeconds >= 0)) throw new ArgumentException($"--away wants seconds of 0 or more, not \"{value}\"");
                    break;
                case "size":
                    var parts = value.Split('x');
                    if (parts.Length != 2) throw new ArgumentException($"--size wants WxH, not \"{value}\"");
                    o.WindowWidth = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    o.WindowHeight = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
            }
        }
        return o;
    }

    /// <summary>An instant as milliseconds since 1970 UTC or as an ISO 8601 date-time (UTC unless it names its offset).</summary>
    public static DateTime ParseInstant(string value)
    {
        if (long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ms))
            return DateTime.UnixEpoch.AddMilliseconds(ms);
        if (DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            return DateTime.SpecifyKind(t, DateTimeKind.Utc);
        throw new ArgumentException($"--clock-start wants milliseconds since 1970 or a date-time such as 2026-03-01T08:00:00Z, not \"{value}\"");
    }
}
