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
    }
}
