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
        status = 0;
        if (ReadPlain(args) is EngineOptions plain) return plain;
        var line = new CommandLine();
        ParseResult result = line.Root.Parse(args, CommandLine.Parsing);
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

    /// <summary>As <see cref="FromCommandLine(string[], TextWriter, TextWriter, out int)"/> on the console's streams, set up only when something is to be written to them.</summary>
    public static EngineOptions? FromCommandLine(string[] args, out int status)
    {
        status = 0;
        return ReadPlain(args) ?? FromCommandLine(args, Console.Out, Console.Error, out status);
    }

    /// <summary>
    /// A command line of known options, each given once, each value a token of its own after
    /// its option that passes its check: the options it gives, read without the command-line
    /// library (loading and setting it up costs every start some 20 ms). Null for anything else
    /// (help, errors, "--name=value", values that start with a dash...): the library reads
    /// those, and says what is wrong.
    /// </summary>
    internal static EngineOptions? ReadPlain(string[] args)
    {
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            KnownOption? option = FindKnown(args[i]);
            if (option == null || given.ContainsKey(option.Name)) return null;
            if (option.IsFlag)
            {
                given.Add(option.Name, "true");
                continue;
            }
            if (i + 1 >= args.Length) return null;
            string value = args[++i];
            if (!StandsAlone(value) || (option.Valid != null && !option.Valid(value))) return null;
            given.Add(option.Name, value);
        }
        string? Given(string name) => given.TryGetValue(name, out string? text) ? text : null;
        return Build(Given, given.ContainsKey, Given);
    }

    // The option of this name (a loop: a search with a generic helper would be compiled at the start).
    private static KnownOption? FindKnown(string name)
    {
        foreach (KnownOption option in KnownOptions)
            if (option.Name == name) return option;
        return null;
    }

    // A value the library would take as it stands: not an option, an alias of help, a file of
    // arguments or a directive.
    private static bool StandsAlone(string value) =>
        value.Length > 0 && value[0] is not ('-' or '@' or '[') && value is not ("/h" or "/?");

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

    // One option: its name, what its value is called in the help (none: a flag without a value),
    // what it does, and the check of its value's text with the line saying what it wants. What it
    // does is made when the help is (numbers in it would set up the culture's data at every start).
    private sealed record KnownOption(string Name, string? HelpName, Func<string> Description, Func<string, bool>? Valid = null, Func<string, string>? Error = null)
    {
        public KnownOption(string name, string? helpName, string description, Func<string, bool>? valid = null, Func<string, string>? error = null)
            : this(name, helpName, () => description, valid, error) { }

        public bool IsFlag => HelpName == null;
    }

    // The options, declared once, in the order of the help: the library's parsing, checks,
    // usage errors and help and the plain reading above all come from here. Every value is taken
    // as its text and checked: an option of another type would have the command-line library's
    // code for that type compiled as the game starts.
    private static readonly KnownOption[] KnownOptions =
    {
        new("--headless", null, "run without a window (no drawing, no sound)"),
        Whole("--frames", "N", "stop after N frames", 1, long.MaxValue),
        Real("--seconds", "S", "stop after S seconds", 0, double.MaxValue, aboveMin: true),
        new("--screenshot", "PATH", "write a PNG of the last frame to PATH before quitting"),
        new("--data", "DIR", "keep preferences, the save file and the log in DIR"),
        new("--content", "DIR", "read the game's content (scenes, pictures, design tables) from DIR"),
        new("--scene", "NAME", "start from another scene of content/scenes/"),
        new("--size", "WxH",
            () => FormattableString.Invariant($"open the window W by H pixels ({MinWindowSide} to {MaxWindowSide} each; default: the game's shape, fitted to the screen)"),
            t => TrySize(t, out _, out _),
            t => FormattableString.Invariant($"--size wants WxH in pixels, each from {MinWindowSide} to {MaxWindowSide} (such as 720x1280), not \"{t}\"")),
        Whole("--fps", "N", "frames a second in the window (default 60; 0: uncapped, no vsync)", 0, 1000),
        Real("--delta", "S", "headless: the length of one stepped frame (default 1/60 s, at most 1)", 0, 1, aboveMin: true),
        new("--clock-start", "TIME",
            "headless: the game clock's start (ISO 8601 such as 2026-03-01T08:00:00Z, or ms since 1970)",
            t => TryParseInstant(t, out _),
            t => $"--clock-start wants milliseconds since 1970 or a date-time such as 2026-03-01T08:00:00Z, not \"{t}\""),
        Real("--away", "S", "headless: the game clock starts this many seconds later (time away from the game)", 0, MaxAwaySeconds, aboveMin: false),
        new("--devtools", null, "the developer console (` or F1) and its commands"),
    };

    // The options from the value's text of each option (by name; null: not given), the flags
    // given, and the text each option was given with (a flag's "true"; null: not given).
    private static EngineOptions Build(Func<string, string?> text, Func<string, bool> flag, Func<string, string?> given)
    {
        var o = new EngineOptions
        {
            Headless = flag("--headless"),
            Frames = text("--frames") is string n ? WholeOf(n) : 0,
            Seconds = text("--seconds") is string s ? RealOf(s) : 0,
            ScreenshotPath = text("--screenshot") is string shot ? Path.GetFullPath(shot) : null,
            // full paths now: the window opens from another working folder (see WindowHost)
            DataDir = text("--data") is string d ? Path.GetFullPath(d) : null,
            ContentDir = text("--content") is string c ? Path.GetFullPath(c) : null,
            StartScene = text("--scene"),
        };
        if (text("--size") is string wxh && TrySize(wxh, out int w, out int h)) (o.WindowWidth, o.WindowHeight) = (w, h);
        if (text("--fps") is string rate) o.Fps = (int)WholeOf(rate);
        if (text("--delta") is string step) o.FixedDelta = (float)RealOf(step);
        if (text("--clock-start") is string start && TryParseInstant(start, out var instant)) o.ClockStart = instant;
        o.AwaySeconds = text("--away") is string later ? RealOf(later) : 0;
        foreach (KnownOption option in KnownOptions)
            if (given(option.Name) is string t) o.All[option.Name.TrimStart('-')] = t;
        if (flag("--devtools")) o.All["devtools"] = "true";
        else o.All.Remove("devtools");
        return o;
    }

    private static KnownOption Whole(string name, string helpName, string description, long min, long max) =>
        new(name, helpName, description, t => TryWhole(t, min, max, out _),
            t => max == long.MaxValue
                ? FormattableString.Invariant($"{name} wants a whole number of {min} or more, not \"{t}\"")
                : FormattableString.Invariant($"{name} wants a whole number from {min} to {max}, not \"{t}\""));

    private static bool TryWhole(string t, long min, long max, out long v) =>
        (TryDigits(t, out v) || long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v)) && v >= min && v <= max;

    // the number of a text already checked
    private static long WholeOf(string t) => TryDigits(t, out long v) ? v : long.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture);

    // A number of plain digits (at most 18: it cannot overflow), read without the culture's
    // number formats, which the parser would set up first (some milliseconds of every start).
    // False for anything else (signs, spaces, other digits, longer numbers): the parser reads those.
    private static bool TryDigits(ReadOnlySpan<char> t, out long value)
    {
        value = 0;
        if (t.Length is 0 or > 18) return false;
        foreach (char c in t)
        {
            if (c is < '0' or > '9') return false;
            value = value * 10 + (c - '0');
        }
        return true;
    }

    private static KnownOption Real(string name, string helpName, string description, double min, double max, bool aboveMin) =>
        new(name, helpName, description,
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
        if (parts.Length != 2 || !TrySide(parts[0], out int width) || !TrySide(parts[1], out int height) ||
            width < MinWindowSide || width > MaxWindowSide || height < MinWindowSide || height > MaxWindowSide)
            return false;
        (w, h) = (width, height);
        return true;
    }

    // a side's digits as the parser takes them without sign or spaces
    private static bool TrySide(string t, out int side)
    {
        if (TryDigits(t, out long digits))
        {
            side = digits <= int.MaxValue ? (int)digits : 0;
            return digits <= int.MaxValue;
        }
        return int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out side);
    }

    /// <summary>The command-line library's reading of the options: help, usage errors and every form the plain reading leaves to it.</summary>
    private sealed class CommandLine
    {
        // every argument as given: "@name" is a value like any other, not a file of more arguments
        public static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

        public readonly RootCommand Root = new("Quorvane, an idle game about a fishing shop, in a window (or headless).");

        private readonly Dictionary<string, Option<bool>> flags = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Option<string>> values = new(StringComparer.Ordinal);

        public CommandLine()
        {
            foreach (var version in Root.Options.OfType<VersionOption>().ToList()) Root.Options.Remove(version);
            foreach (KnownOption option in KnownOptions)
            {
                if (option.IsFlag)
                {
                    var flag = new Option<bool>(option.Name) { Description = option.Description() };
                    flags.Add(option.Name, flag);
                    Root.Options.Add(flag);
                    continue;
                }
                var value = new Option<string>(option.Name) { HelpName = option.HelpName, Description = option.Description() };
                if (option.Valid is { } valid && option.Error is { } error)
                    value.CustomParser = r =>
                    {
                        string t = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                        if (!valid(t)) r.AddError(error(t));
                        return t;
                    };
                values.Add(option.Name, value);
                Root.Options.Add(value);
            }
        }

        public EngineOptions Read(ParseResult r) =>
            Build(name => r.GetValue(values[name]), name => r.GetValue(flags[name]), name =>
            {
                Option option = values.TryGetValue(name, out var value) ? value : flags[name];
                return r.GetResult(option) is OptionResult given && !given.Implicit
                    ? (given.Tokens.Count > 0 ? given.Tokens[0].Value : "true")
                    : null;
            });
    }
}
