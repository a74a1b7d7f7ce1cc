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
        Assert.Equal(1000, Time.FrameCount);
        Assert.Contains(Host.Graphics.Quads, q => q.Texture?.Name == "fish");
        Assert.Contains(Host.Graphics.Texts, t => t.Text == "Quorvane");
        Assert.Empty(Errors);
    }

    [Fact]
    public void Command_line_run_stops_on_a_quit_request_and_says_a_screenshot_cannot_be_taken()
    {
        var o = Quorvane.Engine.Hosting.Engine.Options;
        o.StartScene = "Placeholder";
        o.Frames = 50;
        o.ScreenshotPath = Path.Combine(TempDir, "shot.png");
        Host.Draw = false;
        int frames = 0;
        FrameScheduler.AfterLateUpdate += () => { if (++frames == 3) Application.Quit(); };
        Assert.Equal(0, Host.Run());
        Assert.Equal(3, Time.FrameCount);
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Text.Contains("no screenshot"));
        Assert.Contains(Logged, e => e.Text == "headless run ended after 3 frames");
        Assert.False(File.Exists(o.ScreenshotPath));
    }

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
        var o = EngineOptions.Parse(new[] { "--headless", "--frames", "12", "--screenshot=/tmp/x.png", "--data", "d", "--size", "360x640" });
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal("/tmp/x.png", o.ScreenshotPath);
        Assert.Equal("d", o.DataDir);
        Assert.Equal((360, 640), (o.WindowWidth, o.WindowHeight));
        Assert.Throws<ArgumentException>(() => EngineOptions.Parse(new[] { "stray" }));

        var c = EngineOptions.Parse(new[] { "--headless", "--delta", "0.05", "--clock-start", "2026-03-01T08:00:00Z", "--away", "7200" });
        Assert.Equal((0.05f, new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc), 7200.0), (c.FixedDelta, c.ClockStart.Value, c.AwaySeconds));
        Assert.Equal(DateTimeKind.Utc, c.ClockStart.Value.Kind);
        Assert.Equal(new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc), EngineOptions.Parse(new[] { "--clock-start", "1772323200000" }).ClockStart);
        Assert.Equal(new DateTime(2026, 3, 1, 6, 0, 0, DateTimeKind.Utc), EngineOptions.Parse(new[] { "--clock-start", "2026-03-01T08:00:00+02:00" }).ClockStart);
        foreach (var bad in new[] { new[] { "--delta", "0" }, new[] { "--delta", "2" }, new[] { "--away", "-1" }, new[] { "--clock-start", "soon" } })
            Assert.Throws<ArgumentException>(() => EngineOptions.Parse(bad));
    }

    // later than any machine's clock, so that the folder's record wins over it below
    private static readonly DateTime FarFuture = new(2099, 1, 1, 8, 0, 0, DateTimeKind.Utc);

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
            first.Step(36_000); // an hour of 0.1 s frames
            Assert.Equal(start.AddHours(1), Clock.UtcNow, TimeSpan.FromMilliseconds(1));
        }
        Assert.False(Clock.IsStepped); // the system clock again
        Assert.Equal(start.AddHours(1), HeadlessHost.ReadClockRecord().Value, TimeSpan.FromMilliseconds(1));

        // no start given: the folder's record is later than the machine's time, so it wins; time away is added
        using (new HeadlessHost(new EngineOptions { DataDir = options.DataDir, AwaySeconds = 7200 }))
            Assert.Equal(start.AddHours(3), Clock.UtcNow, TimeSpan.FromMilliseconds(1));
        // an unreadable record is ignored with a warning: the machine's time
        File.WriteAllText(Path.Combine(options.DataDir, HeadlessHost.ClockFileName), "tomorrow");
        using (new HeadlessHost(new EngineOptions { DataDir = options.DataDir }))
            Assert.InRange(Clock.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Text.Contains("is not a date-time"));
    }
}
