/*
 * Runs the game with its data folder inside a temporary folder and checks what reaches the disk
 * and the screen. One test blocks the save folder during play, makes the game save by minimising
 * its window, then unblocks it and saves again. The other presses F12 while the process's current
 * directory is a folder prepared with a file of its own. The scripts act on the game's window from
 * another thread and leave results in locals, which are asserted mostly after Play has returned.
 */
using Quorvane.Engine.Core;
using StbImageSharp;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>The window game and its data folder: a save that fails in play is told on screen, and F12's picture goes to the data folder only.</summary>
[Collection(WindowCollection.Name)]
public class DataFolderWindowTests
{
    private const int W = 360, H = 640;
    private readonly ITestOutputHelper output;

    public DataFolderWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// A missing root, scene or component makes the chain null, and null == true is false, so this
    /// can be polled while the game is still starting.
    /// </summary>
    private static bool MainScreen() => Root.Instance?.EntityScene?.GetComponent<UIComponent>()?.IsWindowInVisible(typeof(UIMain)) == true;

    // the colour of the frame's pixel a little below its top edge
    private static (int r, int g, int b) TopBand(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        // Row 6, middle column, three bytes a pixel: in a picture 360 wide that is (6 * 360 + 180)
        // * 3 = 7020.
        int i = (6 * image.Width + image.Width / 2) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    [WindowFact]
    public void A_save_that_fails_in_play_puts_a_notice_on_screen_until_the_next_save_succeeds()
    {
        using var temp = new TempFolder("quorvane-savefail-");
        string dir = temp.Path;
        string data = Path.Combine(dir, "data"), saves = Path.Combine(data, "saves"), moved = saves + ".away";
        string save = Path.Combine(saves, "SaveFile1.data");
        string failing = Path.Combine(dir, "failing.png"), saved = Path.Combine(dir, "saved.png");
        // Both flags start at the value their assertion rejects, so only a reading taken in the
        // script can make the test pass.
        bool noticeAfterFailure = false, noticeAfterSuccess = true;
        DateTime written = default, rewritten = default;

        GameWindowRun.Play(data, W, H, r =>
        {
            r.WaitUntil(MainScreen, 30, "the main screen");
            written = File.GetLastWriteTimeUtc(save);
            // the save folder goes away under the running game; leaving the window saves
            Directory.Move(saves, moved);
            // A plain file now holds the folder's path, so the game cannot simply create the
            // folder again and save there.
            File.WriteAllText(saves, "in the way");
            X11.SetWmState(r.WindowHandle, X11.IconicState);
            // Polled straight from the script's thread, since OnMain gets an answer only when the
            // game runs a frame.
            Assert.True(SpinWait.SpinUntil(() => Application.IsPaused, 5000), "the game did not see its window minimised");
            X11.SetWmState(r.WindowHandle, X11.NormalState);
            r.WaitUntil(() => SaveFailureNoticeView.Current != null, 5, "the notice that progress is not being saved");
            r.Capture(failing);
            // The second line of the notice must contain the full path of the save folder; with no
            // notice the result is false.
            noticeAfterFailure = r.OnMain(() => SaveFailureNoticeView.Current?.Lines[1].Contains(saves, StringComparison.Ordinal) == true);

            // the folder is back: the next save writes it, and the notice goes
            File.Delete(saves);
            // The blocking file has to be deleted first, because Directory.Move fails when the
            // destination exists.
            Directory.Move(moved, saves);
            X11.SetWmState(r.WindowHandle, X11.IconicState);
            Assert.True(SpinWait.SpinUntil(() => Application.IsPaused, 5000), "the game did not see its window minimised");
            X11.SetWmState(r.WindowHandle, X11.NormalState);
            r.WaitUntil(() => SaveFailureNoticeView.Current == null, 5, "the notice gone after a save");
            rewritten = File.GetLastWriteTimeUtc(save);
            r.Capture(saved);
            noticeAfterSuccess = r.OnMain(() => SaveFailureNoticeView.Current != null);
        });

        Assert.True(noticeAfterFailure, "the notice names the save folder");
        Assert.False(noticeAfterSuccess);
        // Moving the folder away and back leaves the write time of the file inside as it was, so a
        // later time means the game wrote the save again.
        Assert.True(rewritten > written, "the save after the folder came back was written");
        var band = TopBand(failing);
        output.WriteLine($"top of the frame: {band} with the notice, {TopBand(saved)} without");
        Assert.InRange(band.r, 120, 160);   // the notice's dark red band across the top
        Assert.InRange(band.g, 15, 45);
        // The same pixel must differ once the notice is gone, which rules out a scene that is dark
        // red there anyway.
        Assert.NotEqual(band, TopBand(saved));
    }

    [WindowFact(Needs = WindowTools.Mouse)]
    public void F12_writes_its_picture_into_the_data_folder_and_leaves_the_working_folder_alone()
    {
        using var temp = new TempFolder("quorvane-f12-");
        string dir = temp.Path;
        string data = Path.Combine(dir, "data"), working = Path.Combine(dir, "working");
        Directory.CreateDirectory(working);
        // a picture of the player's own, named as the window library names its pictures
        string players = Path.Combine(working, "screenshot000.png");
        File.WriteAllText(players, "the player's own picture");
        string usual = Directory.GetCurrentDirectory();
        string[] pictures = Array.Empty<string>();
        // The current directory belongs to the whole process, so the finally block puts it back
        // even when the run throws; otherwise later tests would resolve relative paths in a
        // temporary folder.
        Directory.SetCurrentDirectory(working);
        try
        {
            GameWindowRun.Play(data, W, H, r =>
            {
                r.WaitUntil(MainScreen, 30, "the main screen");
                r.Key("F12");
                // The folder is tested first because GetFiles throws when it does not exist.
                r.WaitUntil(() => Directory.Exists(Path.Combine(data, "screenshots")) && Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png").Length == 1, 5, "the picture in the data folder");
                r.OnMain(() => { }); // a frame more: the library's own copy is written and removed
                r.OnMain(() => { });
                // Listed without the PNG filter, so a stray file of another kind would fail
                // Assert.Single below.
                pictures = Directory.GetFiles(Path.Combine(data, "screenshots"));
            });
        }
        finally { Directory.SetCurrentDirectory(usual); }

        string picture = Assert.Single(pictures);
        var image = ImageResult.FromMemory(File.ReadAllBytes(picture), ColorComponents.RedGreenBlue);
        Assert.Equal((W, H), (image.Width, image.Height));
        // The player's file must be the only one left, and its text is compared next, so neither
        // an added picture nor an overwritten one goes unnoticed.
        Assert.Equal(new[] { players }, Directory.GetFiles(working));
        Assert.Equal("the player's own picture", File.ReadAllText(players));
        // GetFiles throws on a missing folder, so this asks for the folder to exist as well as to
        // hold no files.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "cache", "window-library")));
    }
}
