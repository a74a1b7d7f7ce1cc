using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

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
    /// <summary>Every option given, by name without its dashes, for the game to read ("devtools").</summary>
    public Dictionary<string, string> All { get; } = new();

    /// <summary>The longest time away a run may start after: a century.</summary>
    public const double MaxAwaySeconds = 100 * 365.25 * 86400;

    /// <summary>Window sizes a window can be opened at.</summary>
    public const int MinWindowSide = 64, MaxWindowSide = 8192;

    /// <summary>
    /// Reads the command line. Throws an <see cref="ArgumentException"/> whose message is one
    /// line saying what is wrong for an unknown option, a missing value or a value out of range.
    /// </summary>
    public static EngineOptions Parse(string[] args)
    {
        var line = new CommandLine();
        ParseResult result = line.Root.Parse(args, CommandLine.Parsing);
        if (result.Errors.Count > 0) throw new ArgumentException(result.Errors[0].Message);
        return line.Read(result);
    }

    /// <summary>
    /// The program's road: the options to run with, or null when the program is to end at
    /// once with <paramref name="status"/>: 0 after printing the help to <paramref name="output"/>
    /// (for --help), 2 after a one-line usage error on <paramref name="error"/>.
    /// </summary>
    public static EngineOptions? FromCommandLine(string[] args, TextWriter output, TextWriter error, out int status)
    {
        var line = new CommandLine();
        ParseResult result = line.Root.Parse(args, CommandLine.Parsing);
        status = 0;
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"{result.Errors[0].Message} (--help lists the options)");
            status = 2;
            return null;
        }
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        return line.Read(result);
    }

    /// <summary>The help that --help prints.</summary>
    public static string Help
    {
        get
        {
            var text = new StringWriter();
            FromCommandLine(new[] { "--help" }, text, text, out _);
            return text.ToString();
        }
    }

    /// <summary>An instant as milliseconds since 1970 UTC or as an ISO 8601 date-time (UTC unless it names its offset).</summary>
    public static DateTime ParseInstant(string value) =>
        TryParseInstant(value, out var t) ? t
            : throw new ArgumentException($"--clock-start wants milliseconds since 1970 or a date-time such as 2026-03-01T08:00:00Z, not \"{value}\"");

    private static bool TryParseInstant(string value, out DateTime instant)
    {
        instant = default;
        if (long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ms))
        {
            if (ms < 0 || ms > (DateTime.MaxValue - DateTime.UnixEpoch).TotalMilliseconds - 1) return false;
            instant = DateTime.UnixEpoch.AddMilliseconds(ms);
            return true;
        }
        if (!DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)) return false;
        instant = DateTime.SpecifyKind(t, DateTimeKind.Utc);
        return true;
    }

    /// <summary>The options, declared once: parsing, checking values, usage errors and help all come from here.</summary>
    private sealed class CommandLine
    {
        // every argument as given: "@name" is a value like any other, not a file of more arguments
        public static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

        public readonly RootCommand Root = new("Quorvane, an idle game about a fishing shop, in a window (or headless).");

        private readonly Option<bool> headless = new("--headless") { Description = "run without a window (no drawing, no sound)" };
        private readonly Option<long> frames = Whole<long>("--frames", "N", "stop after N frames", 1, long.MaxValue);
        private readonly Option<double> seconds = Real("--seconds", "S", "stop after S seconds", 0, double.MaxValue, aboveMin: true);
        private readonly Option<string> screenshot = new("--screenshot") { HelpName = "PATH", Description = "write a PNG of the last frame to PATH before quitting" };
        private readonly Option<string> data = new("--data") { HelpName = "DIR", Description = "keep preferences, the save file and the log in DIR" };
        private readonly Option<string> content = new("--content") { HelpName = "DIR", Description = "read the game's content (scenes, pictures, design tables) from DIR" };
        private readonly Option<string> scene = new("--scene") { HelpName = "NAME", Description = "start from another scene of content/scenes/" };
        private readonly Option<(int w, int h)> size = new("--size")
        {
            HelpName = "WxH",
            Description = FormattableString.Invariant($"open the window W by H pixels ({MinWindowSide} to {MaxWindowSide} each; default: the game's shape, fitted to the screen)"),
            CustomParser = ParseSize,
        };
        private readonly Option<int> fps = Whole<int>("--fps", "N", "frames a second in the window (default 60; 0: uncapped, no vsync)", 0, 1000);
        private readonly Option<double> delta = Real("--delta", "S", "headless: the length of one stepped frame (default 1/60 s, at most 1)", 0, 1, aboveMin: true);
        private readonly Option<DateTime> clockStart = new("--clock-start")
        {
            HelpName = "TIME",
            Description = "headless: the game clock's start (ISO 8601 such as 2026-03-01T08:00:00Z, or ms since 1970)",
            CustomParser = r =>
            {
                string t = Token(r);
                if (TryParseInstant(t, out var instant)) return instant;
                r.AddError($"--clock-start wants milliseconds since 1970 or a date-time such as 2026-03-01T08:00:00Z, not \"{t}\"");
                return default;
            },
        };
        private readonly Option<double> away = Real("--away", "S", "headless: the game clock starts this many seconds later (time away from the game)", 0, MaxAwaySeconds, aboveMin: false);
        private readonly Option<bool> devtools = new("--devtools") { Description = "the developer console (` or F1) and its commands" };

        public CommandLine()
        {
            foreach (Option o in new Option[] { headless, frames, seconds, screenshot, data, content, scene, size, fps, delta, clockStart, away, devtools })
                Root.Options.Add(o);
            foreach (var version in Root.Options.OfType<VersionOption>().ToList()) Root.Options.Remove(version);
        }

        public EngineOptions Read(ParseResult r)
        {
            var o = new EngineOptions
            {
                Headless = r.GetValue(headless),
                Frames = r.GetValue(frames),
                Seconds = r.GetValue(seconds),
                ScreenshotPath = r.GetValue(screenshot) is string shot ? Path.GetFullPath(shot) : null,
                // full paths now: the window opens from another working folder (see WindowHost)
                DataDir = r.GetValue(data) is string d ? Path.GetFullPath(d) : null,
                ContentDir = r.GetValue(content) is string c ? Path.GetFullPath(c) : null,
                StartScene = r.GetValue(scene),
            };
            if (r.GetResult(size) != null) (o.WindowWidth, o.WindowHeight) = r.GetValue(size);
            if (r.GetResult(fps) != null) o.Fps = r.GetValue(fps);
            if (r.GetResult(delta) != null) o.FixedDelta = (float)r.GetValue(delta);
            if (r.GetResult(clockStart) != null) o.ClockStart = r.GetValue(clockStart);
            o.AwaySeconds = r.GetValue(away);
            foreach (Option option in Root.Options)
            {
                if (r.GetResult(option) is not OptionResult given || given.Implicit) continue;
                o.All[option.Name.TrimStart('-')] = given.Tokens.Count > 0 ? given.Tokens[0].Value : "true";
            }
            if (r.GetValue(devtools)) o.All["devtools"] = "true";
            else o.All.Remove("devtools");
            return o;
        }

        private static string Token(ArgumentResult r) => r.Tokens.Count == 1 ? r.Tokens[0].Value : "";

        private static Option<T> Whole<T>(string name, string helpName, string description, T min, T max) where T : struct, IBinaryInteger<T>, IMinMaxValue<T> => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                string t = Token(r);
                if (T.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out T v) && v >= min && v <= max) return v;
                r.AddError(max == T.MaxValue
                    ? $"{name} wants a whole number of {min} or more, not \"{t}\""
                    : $"{name} wants a whole number from {min} to {max}, not \"{t}\"");
                return default;
            },
        };

        private static Option<double> Real(string name, string helpName, string description, double min, double max, bool aboveMin) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                string t = Token(r);
                if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) &&
                    (aboveMin ? v > min : v >= min) && v <= max) return v;
                string range = max == double.MaxValue ? (aboveMin ? $"above {min}" : $"of {min} or more")
                    : FormattableString.Invariant($"{(aboveMin ? "above" : "from")} {min} {(aboveMin ? "and at most" : "to")} {max:0.###}");
                r.AddError(FormattableString.Invariant($"{name} wants seconds {range}, not \"{t}\""));
                return 0;
            },
        };

        private static (int, int) ParseSize(ArgumentResult r)
        {
            string t = Token(r);
            string[] parts = t.Split('x');
            if (parts.Length == 2 &&
                int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
                int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
                w >= MinWindowSide && w <= MaxWindowSide && h >= MinWindowSide && h <= MaxWindowSide)
                return (w, h);
            r.AddError(FormattableString.Invariant($"--size wants WxH in pixels, each from {MinWindowSide} to {MaxWindowSide} (such as 720x1280), not \"{t}\""));
            return default;
        }
    }
}
