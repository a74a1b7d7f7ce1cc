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
        // Every value is taken as its text and checked here: an option of another type would have
        // the command-line library's code for that type compiled as the game starts.
        private readonly Option<string> frames = Whole("--frames", "N", "stop after N frames", 1, long.MaxValue);
        private readonly Option<string> seconds = Real("--seconds", "S", "stop after S seconds", 0, double.MaxValue, aboveMin: true);
        private readonly Option<string> screenshot = new("--screenshot") { HelpName = "PATH", Description = "write a PNG of the last frame to PATH before quitting" };
        private readonly Option<string> data = new("--data") { HelpName = "DIR", Description = "keep preferences, the save file and the log in DIR" };
        private readonly Option<string> content = new("--content") { HelpName = "DIR", Description = "read the game's content (scenes, pictures, design tables) from DIR" };
        private readonly Option<string> scene = new("--scene") { HelpName = "NAME", Description = "start from another scene of content/scenes/" };
        private readonly Option<string> size = Checked("--size", "WxH",
            FormattableString.Invariant($"open the window W by H pixels ({MinWindowSide} to {MaxWindowSide} each; default: the game's shape, fitted to the screen)"),
            t => TrySize(t, out _, out _),
            t => FormattableString.Invariant($"--size wants WxH in pixels, each from {MinWindowSide} to {MaxWindowSide} (such as 720x1280), not \"{t}\""));
        private readonly Option<string> fps = Whole("--fps", "N", "frames a second in the window (default 60; 0: uncapped, no vsync)", 0, 1000);
        private readonly Option<string> delta = Real("--delta", "S", "headless: the length of one stepped frame (default 1/60 s, at most 1)", 0, 1, aboveMin: true);
        private readonly Option<string> clockStart = Checked("--clock-start", "TIME",
            "headless: the game clock's start (ISO 8601 such as 2026-03-01T08:00:00Z, or ms since 1970)",
            t => TryParseInstant(t, out _),
            t => $"--clock-start wants milliseconds since 1970 or a date-time such as 2026-03-01T08:00:00Z, not \"{t}\"");
        private readonly Option<string> away = Real("--away", "S", "headless: the game clock starts this many seconds later (time away from the game)", 0, MaxAwaySeconds, aboveMin: false);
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
                Frames = r.GetValue(frames) is string n ? WholeOf(n) : 0,
                Seconds = r.GetValue(seconds) is string s ? RealOf(s) : 0,
                ScreenshotPath = r.GetValue(screenshot) is string shot ? Path.GetFullPath(shot) : null,
                // full paths now: the window opens from another working folder (see WindowHost)
                DataDir = r.GetValue(data) is string d ? Path.GetFullPath(d) : null,
                ContentDir = r.GetValue(content) is string c ? Path.GetFullPath(c) : null,
                StartScene = r.GetValue(scene),
            };
            if (r.GetValue(size) is string wxh && TrySize(wxh, out int w, out int h)) (o.WindowWidth, o.WindowHeight) = (w, h);
            if (r.GetValue(fps) is string rate) o.Fps = (int)WholeOf(rate);
            if (r.GetValue(delta) is string step) o.FixedDelta = (float)RealOf(step);
            if (r.GetValue(clockStart) is string start && TryParseInstant(start, out var instant)) o.ClockStart = instant;
            o.AwaySeconds = r.GetValue(away) is string later ? RealOf(later) : 0;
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

        // An option whose text is checked as it is read; the error says what it wants.
        private static Option<string> Checked(string name, string helpName, string description, Func<string, bool> valid, Func<string, string> error) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                string t = Token(r);
                if (!valid(t)) r.AddError(error(t));
                return t;
            },
        };

        private static Option<string> Whole(string name, string helpName, string description, long min, long max) =>
            Checked(name, helpName, description, t => TryWhole(t, min, max, out _),
                t => max == long.MaxValue
                    ? FormattableString.Invariant($"{name} wants a whole number of {min} or more, not \"{t}\"")
                    : FormattableString.Invariant($"{name} wants a whole number from {min} to {max}, not \"{t}\""));

        private static bool TryWhole(string t, long min, long max, out long v) =>
            long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

        // the number of a text already checked
        private static long WholeOf(string t) => long.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture);

        private static Option<string> Real(string name, string helpName, string description, double min, double max, bool aboveMin) =>
            Checked(name, helpName, description,
                t => double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && (aboveMin ? v > min : v >= min) && v <= max,
                t =>
                {
                    string range = max == double.MaxValue ? (aboveMin ? FormattableString.Invariant($"above {min}") : FormattableString.Invariant($"of {min} or more"))
                        : FormattableString.Invariant($"{(aboveMin ? "above" : "from")} {min} {(aboveMin ? "and at most" : "to")} {max:0.###}");
                    return FormattableString.Invariant($"{name} wants seconds {range}, not \"{t}\"");
                });

        private static double RealOf(string t) => double.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture);

        private static bool TrySize(string t, out int w, out int h)
        {
            w = h = 0;
            string[] parts = t.Split('x');
            if (parts.Length != 2 ||
                !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width) ||
                !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height) ||
                width < MinWindowSide || width > MaxWindowSide || height < MinWindowSide || height > MaxWindowSide)
                return false;
            (w, h) = (width, height);
            return true;
        }
    }
}
