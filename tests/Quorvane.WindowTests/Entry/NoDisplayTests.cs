using System.Diagnostics;

namespace Quorvane.WindowTests.Entry;

/// <summary>A display that cannot be reached ends the start with a message, not a crash inside the window library.</summary>
public class NoDisplayTests
{
    [Fact]
    public void A_display_that_cannot_be_opened_is_named_and_the_game_exits_with_status_3()
    {
        using var temp = new TempFolder("quorvane-nodisplay-");
        string data = temp.Path;
        var psi = GameProgram.StartInfo("--frames", "5", "--data", data);
        psi.Environment["DISPLAY"] = ":987"; // no server listens there
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        string said = output.Result + errors.Result;
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("the display \":987\" cannot be opened", said);
    }
}
