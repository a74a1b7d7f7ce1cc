/*
 * Tests the headless host from the outside: running scenes, the letterbox arithmetic, the
 * command-line options and the calendar clock that is kept in the data folder between runs.
 * EngineTestBase gives each test a new Host, a temporary folder and the captured log in Logged.
 * The option tests need no host and compare EngineOptions.Parse, ReadPlain and FromCommandLine
 * with each other or with the framework's parsers. The clock tests dispose the inherited Host
 * first, because clock and data folder are static state that a second host would share.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Tests.Hosting;

public class HeadlessHostTests : EngineTestBase
{
    [Fact]
    public void Placeholder_scene_runs_and_records_the_placeholder()
    {
        // the content's start scene holds game scripts; the engine alone runs its own scene
        Quorvane.Engine.Hosting.Engine.Options.StartScene = "Placeholder";
        Host.LoadStartScene();
        Host.Step(1000);
        // The count is exact because the base constructor made a new host for this test, and one
        // Step argument counts whole frames.
        Assert.Equal(1000, Time.FrameCount);
        Assert.Contains(Host.Graphics.Quads, q => q.Texture?.Name == "fish");
        Assert.Contains(Host.Graphics.Texts, t => t.Text == "Quorvane");
        Assert.Empty(Errors);
    }

    [Fact]
    public void Command_line_run_stops_on_a_quit_request_and_says_a_screenshot_cannot_be_taken()
    {
        // These are the static options the running host reads, so they have to be set before Run.
        var o = Quorvane.Engine.Hosting.Engine.Options;
        o.StartScene = "Placeholder";
        o.Frames = 50;
        o.ScreenshotPath = Path.Combine(TempDir, "shot.png");
        Host.Draw = false;
        int frames = 0;
        // The handler runs once a frame, so the quit comes in frame 3 and has to win over the
        // limit of 50 frames set above.
        FrameScheduler.AfterLateUpdate += () => { if (++frames == 3) Application.Quit(); };
        Assert.Equal(0, Host.Run());
        Assert.Equal(3, Time.FrameCount);
        // Without a window there is no picture to save: the run still ends with status 0, and the
        // request is answered by a warning instead of a file.
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Text.Contains("no screenshot"));
        Assert.Contains(Logged, e => e.Text == "headless run ended after 3 frames");
        Assert.False(File.Exists(o.ScreenshotPath));
    }

    /// <summary>
    /// Each row gives the window's width and height, then the expected x, y, width and height of
    /// the 720:1280 area. At 1280x1280 the height limits it: the width is 720 and the bars are
    /// (1280 - 720) / 2 = 280 at the sides. At 360x900 the width limits it: the height is 360 *
    /// 1280 / 720 = 640, leaving (900 - 640) / 2 = 130 above.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(1280, 1280, 280, 0, 720, 1280)]
    [InlineData(720, 1400, 0, 60, 720, 1280)]
    [InlineData(360, 900, 0, 130, 360, 640)]
    public void Letterbox_keeps_the_portrait_shape(int ww, int wh, int x, int y, int w, int h) =>
        Assert.Equal((x, y, w, h), Screen.Letterbox(ww, wh));

    [Fact]
    public void Options_parse_from_the_command_line()
    {
        // Mixes the two spellings, a value after a space and a value after an equals sign. The
        // relative data folder comes back as a full path, so a later change of the working
        // directory does not move it.
        var o = EngineOptions.Parse(new[] { "--headless", "--frames", "12", "--screenshot=/tmp/x.png", "--data", "d", "--size", "360x640" });
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal("/tmp/x.png", o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.Equal((360, 640), (o.WindowWidth, o.WindowHeight));
        Assert.Throws<ArgumentException>(() => EngineOptions.Parse(new[] { "stray" }));

        var c = EngineOptions.Parse(new[] { "--headless", "--delta", "0.05", "--clock-start", "2026-03-01T08:00:00Z", "--away", "7200" });
        Assert.Equal((0.05f, new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc), 7200.0), (c.FixedDelta, c.ClockStart.Found(), c.AwaySeconds));
        // DateTime equality compares ticks and ignores Kind, so the comparison above would pass
        // for a local time too. The kind needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, c.ClockStart.Found().Kind);
        // A plain number is read as milliseconds since 1970: 1772323200000 is 20513 whole days,
        // which is midnight UTC on 1 March 2026.
        Assert.Equal(new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc), EngineOptions.Parse(new[] { "--clock-start", "1772323200000" }).ClockStart);
        // The offset is applied, not dropped: 08:00 at +02:00 is 06:00 UTC.
        Assert.Equal(new DateTime(2026, 3, 1, 6, 0, 0, DateTimeKind.Utc), EngineOptions.Parse(new[] { "--clock-start", "2026-03-01T08:00:00+02:00" }).ClockStart);
        // An option given without a value is kept in All as the text "true".
        Assert.Equal("true", EngineOptions.Parse(new[] { "--devtools" }).All["devtools"]);
    }

    // Read without the command-line library: each must give what the library gives.
    [Theory]
    [InlineData("")]
    [InlineData("--data /tmp/q --size 720x1280 --fps 0 --frames 300")]
    [InlineData("--headless --seconds 3")]
    [InlineData("--devtools --headless --scene /x --data d")]
    [InlineData("--headless --frames 12 --screenshot out/x.png --data d --content c --scene Game --delta 0.05 --clock-start 2026-03-01T08:00:00Z --away 7200 --devtools")]
    [InlineData("--clock-start 1772323200000 --fps 60 --size 0360x0640 --away 0 --seconds 1e3")]
    [InlineData("--clock-start 2026-03-01T08:00:00+02:00 --data a=b:c")]
    // Left to the library, which reads them otherwise or refuses them.
    [InlineData("--screenshot=/tmp/x.png", false)]
    [InlineData("--headless false", false)]
    [InlineData("--devtools true", false)]
    [InlineData("--frames 1 --frames 2", false)]
    [InlineData("--headless --headless", false)]
    [InlineData("--data --headless", false)]
    [InlineData("--data /h", false)]
    [InlineData("--data /?", false)]
    [InlineData("--scene @more", false)]
    [InlineData("--away -0", false)]
    [InlineData("--frames 0", false)]
    [InlineData("--size 360", false)]
    [InlineData("--help", false)]
    [InlineData("-h", false)]
    [InlineData("--data", false)]
    [InlineData("--data d stray", false)]
    [InlineData("-- --headless", false)]
    [InlineData("[suggest] --headless", false)]
    public void A_plain_command_line_is_read_as_the_library_reads_it(string line, bool plain = true)
    {
        // Splitting an empty string would give one empty argument, not none, so the empty command
        // line is built separately.
        string[] args = line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
        // ReadPlain answers null for a line it does not take on, whether that line is wrong or
        // merely written in a way left to the library. Null therefore does not mean that the
        // options are bad.
        EngineOptions? quick = EngineOptions.ReadPlain(args);
        if (!plain)
        {
            Assert.Null(quick);
            return;
        }
        Assert.NotNull(quick);
        // A line that is accepted must match the library in every property and in every entry of
        // All, so a new option has to be handled in both readers.
        Assert.Equal(Described(EngineOptions.Parse(args)), Described(quick));
    }

    // Whole numbers of plain digits are read by hand (the number parser sets up the culture's
    // data first): every text must come out as the parser reads it, or be refused as it is.
    [Theory]
    [InlineData("12")]
    [InlineData("000000000000000012")]
    [InlineData("0000000000000000000000012")]
    [InlineData("999999999999999999")]
    [InlineData("9223372036854775807")]
    [InlineData("9223372036854775808")]
    [InlineData("+5")]
    [InlineData(" 7 ")]
    [InlineData("\u0663")]
    [InlineData("1_000")]
    public void Whole_numbers_and_sizes_are_read_as_the_number_parser_reads_them(string text)
    {
        // The expected results come from the framework's parser, not from the rows, so a row can
        // be added without working out its answer.
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        // NumberStyles.Integer allows a sign and spaces around the digits, so "+5" and " 7 " count
        // as 5 and 7. 9223372036854775807 is the largest long and passes; one more overflows,
        // TryParse says false, and the option must be refused.
        bool whole = long.TryParse(text, System.Globalization.NumberStyles.Integer, invariant, out long frames) && frames >= 1;
        string[] args = { "--frames", text };
        if (whole) Assert.Equal(frames, EngineOptions.Parse(args).Frames);
        else Assert.Throws<ArgumentException>(() => EngineOptions.Parse(args));
        // A refused text must make ReadPlain return null, which the ?. carries through to a null
        // frame count. An accepted one must give the same number as the full parser.
        Assert.Equal(whole ? frames : null, (long?)EngineOptions.ReadPlain(args)?.Frames);
        // Window sides are stricter than frame counts. NumberStyles.None takes digits only, so
        // "+5" and " 7 " fail here, and the value must also lie within the window limits: "12"
        // parses, but is below the smallest side.
        bool side = int.TryParse(text, System.Globalization.NumberStyles.None, invariant, out int width) && width is >= EngineOptions.MinWindowSide and <= EngineOptions.MaxWindowSide;
        string[] size = { "--size", text + "x640" };
        if (side) Assert.Equal((width, 640), (EngineOptions.Parse(size).WindowWidth, EngineOptions.Parse(size).WindowHeight));
        else Assert.Throws<ArgumentException>(() => EngineOptions.Parse(size));
    }

    /// <summary>
    /// Turns options into text, one "name=value" line per public property, found by reflection so
    /// that a new property is compared without a change here. All is written out entry by entry in
    /// its own order, so two results differ if their entries come in a different order.
    /// </summary>
    private static string Described(EngineOptions o) => string.Join("\n",
        typeof(EngineOptions).GetProperties().Where(p => p.Name != nameof(EngineOptions.All)).Select(p => $"{p.Name}={p.GetValue(o)}")
            .Concat(o.All.Select(kv => $"All[{kv.Key}]={kv.Value}")));

    [Theory]
    [InlineData("--frames -5", "--frames wants a whole number of 1 or more, not \"-5\"")]
    [InlineData("--frames 1e3", "--frames wants a whole number of 1 or more, not \"1e3\"")]
    [InlineData("--seconds -1", "--seconds wants seconds above 0, not \"-1\"")]
    [InlineData("--seconds NaN", "--seconds wants seconds above 0, not \"NaN\"")]
    [InlineData("--away Infinity", "--away wants seconds from 0 to 3155760000, not \"Infinity\"")]
    [InlineData("--away 1e300", "--away wants seconds from 0 to 3155760000, not \"1e300\"")]
    [InlineData("--delta 0", "--delta wants seconds above 0 and at most 1, not \"0\"")]
    [InlineData("--delta 2", "--delta wants seconds above 0 and at most 1, not \"2\"")]
    [InlineData("--size 100000x100000", "--size wants WxH in pixels, each from 64 to 8192 (such as 720x1280), not \"100000x100000\"")]
    [InlineData("--size 360", "--size wants WxH in pixels, each from 64 to 8192 (such as 720x1280), not \"360\"")]
    [InlineData("--fps -1", "--fps wants a whole number from 0 to 1000, not \"-1\"")]
    [InlineData("--clock-start soon", "--clock-start wants milliseconds since 1970 or a date-time such as 2026-03-01T08:00:00Z, not \"soon\"")]
    [InlineData("--clock-start 99999999999999999", "--clock-start wants milliseconds since 1970 or a date-time such as 2026-03-01T08:00:00Z, not \"99999999999999999\"")]
    [InlineData("--frame 10", "Unrecognized command or argument '--frame'.")]
    [InlineData("stray", "Unrecognized command or argument 'stray'.")]
    [InlineData("--frames", "Required argument missing for option: '--frames'.")]
    public void A_bad_value_or_an_unknown_option_is_refused_in_one_line(string args, string message)
    {
        // The rows are split at single spaces, so a value in them cannot contain one.
        var e = Assert.Throws<ArgumentException>(() => EngineOptions.Parse(args.Split(' ')));
        Assert.Equal(message, e.Message);
        var error = new StringWriter();
        // FromCommandLine meets the same bad input but does not throw: it returns null, sets
        // status 2 and writes the exception's message with a hint on one line. The exact
        // comparison also rules out a stack trace or usage text after it.
        Assert.Null(EngineOptions.FromCommandLine(args.Split(' '), new StringWriter(), error, out int status));
        Assert.Equal(2, status);
        Assert.Equal(message + " (--help lists the options)" + Environment.NewLine, error.ToString());
    }

    [Fact]
    public void Help_lists_the_options_of_the_readme_and_runs_nothing()
    {
        var output = new StringWriter();
        // Null with status 0 tells the caller to stop without an error, where a refused command
        // line gives null with status 2.
        Assert.Null(EngineOptions.FromCommandLine(new[] { "--help" }, output, new StringWriter(), out int status));
        Assert.Equal(0, status);
        string help = output.ToString();
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // the options table of "Run the game": one row per option, its name first
        int table = readme.IndexOf("| option | what it does |", StringComparison.Ordinal);
        // The table ends at the first blank line after its header. If the header's wording
        // changes, the index is -1 and this throws, so the test fails instead of comparing
        // nothing.
        string rows = readme[table..readme.IndexOf("\n\n", table, StringComparison.Ordinal)];
        // Takes the option name from the first cell of each row. --help is left out of both sets,
        // so the table may list it or not.
        var listed = System.Text.RegularExpressions.Regex.Matches(rows, @"^\| `(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Where(o => o != "--help").ToHashSet();
        // In the help text a name follows the line's indent, and the help option's short forms may
        // come before it. The sets are sorted before comparing, so only the names must agree, not
        // their order.
        var helped = System.Text.RegularExpressions.Regex.Matches(help, @"^\s+(?:-\?, -h, )?(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Where(o => o != "--help").ToHashSet();
        Assert.Equal(listed.Order(), helped.Order());
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder to the nearest parent holding both README.md and a
        // content folder. Asking for both keeps a folder that merely has a readme from being taken
        // for the root.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "README.md")) && Directory.Exists(Path.Combine(d.FullName, "content"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root");
    }

    // later than the machine's clock, so that the folder's record wins over it below
    private static readonly DateTime FarFuture = new DateTime(DateTime.UtcNow.Year, 1, 1, 8, 0, 0, DateTimeKind.Utc).AddMonths(14);

    [Fact]
    public void The_calendar_clock_moves_with_the_frames_and_the_next_run_on_the_folder_starts_where_it_stopped()
    {
        Host.Dispose(); // this test makes its own hosts on one data folder
        Assert.False(Clock.IsStepped);
        var options = new EngineOptions { DataDir = Path.Combine(TempDir, "clock"), ClockStart = FarFuture, FixedDelta = 0.1f };
        DateTime start = options.ClockStart.Value;
        using (var first = new HeadlessHost(options))
        {
            Assert.True(Clock.IsStepped);
            Assert.Equal(start, Clock.UtcNow);
            // 36,000 frames * 0.1 s = 3,600 s. The clock advances by frame time, not by how long
            // the loop really takes. 0.1 has no exact float form, hence the 1 ms tolerance in the
            // comparisons.
            first.Step(36_000); // an hour of 0.1 s frames
            Assert.Equal(start.AddHours(1), Clock.UtcNow, TimeSpan.FromMilliseconds(1));
        }
        Assert.False(Clock.IsStepped); // the system clock again
        // By the time the host is disposed the record must be on disk, an hour after the given
        // start. The next host adds 7,200 s of time away to it, which makes three hours.
        Assert.Equal(start.AddHours(1), HeadlessHost.ReadClockRecord().Found(), TimeSpan.FromMilliseconds(1));

        // no start given: the folder's record is later than the machine's time, so it wins; time away is added
        using (new HeadlessHost(new EngineOptions { DataDir = options.DataDir, AwaySeconds = 7200 }))
            Assert.Equal(start.AddHours(3), Clock.UtcNow, TimeSpan.FromMilliseconds(1));
        // an unreadable record is ignored with a warning: the machine's time
        File.WriteAllText(Path.Combine(options.DataDir, HeadlessHost.ClockFileName), "tomorrow");
        // Neither a start nor time away is given, so with the record ignored only the machine's
        // time is left; a minute either side allows for a slow run.
        using (new HeadlessHost(new EngineOptions { DataDir = options.DataDir }))
            Assert.InRange(Clock.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Text.Contains("is not a date-time"));
    }

    /// <summary>
    /// The rows are the last moment a DateTime can hold, a valid date too far ahead, and a valid
    /// date on the second line, which must not be used because the first line is not a time.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31T23:59:59.9999999Z")]
    [InlineData("3000-01-01T00:00:00Z")]
    [InlineData("line one is not a time\n2026-01-01T00:00:00Z")]
    public void A_clock_record_far_ahead_or_not_a_time_is_ignored_and_named(string record)
    {
        Host.Dispose();
        string data = Path.Combine(TempDir, "records");
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, HeadlessHost.ClockFileName);
        File.WriteAllText(file, record);
        // Time away still counts when the record is ignored: the clock should read 60 s past the
        // machine's time, and the range allows 30 s either side.
        using (new HeadlessHost(new EngineOptions { DataDir = data, AwaySeconds = 60 }))
            Assert.InRange(Clock.UtcNow, DateTime.UtcNow.AddSeconds(30), DateTime.UtcNow.AddSeconds(90));
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Text.Contains(file) && e.Text.Contains("ignored"));
    }

    [Fact]
    public void A_huge_clock_record_is_read_no_further_than_its_first_line()
    {
        Host.Dispose();
        string data = Path.Combine(TempDir, "huge");
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, HeadlessHost.ClockFileName);
        // No new host is made here to set the data folder, so it is set directly; ReadClockRecord
        // looks for its file there.
        Quorvane.Engine.Platform.DataFolders.Root = data;
        // The file reads as zero bytes without a line break, so a reader that only stops at the
        // end of a line would go through all 3 GB.
        using (var f = File.Create(file)) f.SetLength(3L << 30); // 3 GB of nothing (sparse: no disk is spent)
        long before = GC.GetTotalAllocatedBytes();
        Assert.Null(HeadlessHost.ReadClockRecord());
        // The bound is 1 MiB. The counter covers the whole process, so it leaves room for
        // allocations made on other threads.
        Assert.True(GC.GetTotalAllocatedBytes() - before < 1 << 20, "a few bytes were read, not the file");
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Text.Contains(file));
    }
}
