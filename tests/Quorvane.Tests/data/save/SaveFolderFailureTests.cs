using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Tests.data.save;

/// <summary>A save folder that cannot be written reaches the player: at start-up on the error screen, in play as a notice, and every save tries again.</summary>
[Collection("GameStatics")]
public class SaveFolderFailureTests
{
    private static string Drawn(HeadlessGame g)
    {
        g.Host.Draw = true;
        g.Host.Step();
        g.Host.Draw = false;
        return string.Join("\n", g.Host.Graphics.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text));
    }

    private static string NewDataFolder() => Directory.CreateTempSubdirectory("quorvane-save-folder-").FullName;

    [Fact]
    public void A_file_where_the_save_folder_should_be_is_named_on_the_error_screen()
    {
        string data = NewDataFolder();
        try
        {
            File.WriteAllText(Path.Combine(data, "saves"), "not a folder");
            using var g = HeadlessGame.StartGame(data);

            StartupFailure failure = StartupFailure.Current;
            Assert.NotNull(failure);
            string saves = Path.Combine(data, "saves");
            Assert.Equal(saves, failure.File);
            Assert.Equal($"{saves} is a file, not a folder: the game keeps its files in a folder of that name (move the file away)", failure.Error);
            string screen = Drawn(g).Replace("\n", " ");
            Assert.Contains("is a file, not a folder", screen);
            Assert.Equal("not a folder", File.ReadAllText(saves));   // the file is left as it was
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>The store of a save folder the player may read but not write (root writes everywhere, so the denial is played here).</summary>
    private sealed class ReadOnlyFolderStore : Quorvane.Engine.Platform.FileStore
    {
        public override void CheckWritable(string dir) =>
            throw Quorvane.Engine.Platform.DataFolderException.Of(dir, new UnauthorizedAccessException($"Access to the path '{dir}' is denied."));
    }

    [Fact]
    public void A_save_folder_that_cannot_be_written_stops_a_loaded_game_on_the_error_screen_and_keeps_its_save()
    {
        string data = NewDataFolder();
        var usual = Quorvane.Engine.Platform.FileStore.Default;
        try
        {
            using (HeadlessGame.StartGame(data)) { }
            string save = Path.Combine(data, "saves", "SaveFile1.data");
            byte[] saved = File.ReadAllBytes(save);
            Quorvane.Engine.Platform.FileStore.Default = new ReadOnlyFolderStore();
            using (var g = HeadlessGame.StartGame(data))
            {
                StartupFailure failure = StartupFailure.Current;
                Assert.NotNull(failure);
                Assert.Equal("game entry (loading the save)", failure.What);
                Assert.Equal(Path.Combine(data, "saves"), failure.File);
                Assert.Equal($"the folder {Path.Combine(data, "saves")} cannot be written: permission denied", failure.Error);
                Assert.Contains("cannot be written: permission denied", Drawn(g).Replace("\n", " "));
            }
            Assert.Equal(saved, File.ReadAllBytes(save));   // the quit did not write over it
        }
        finally
        {
            Quorvane.Engine.Platform.FileStore.Default = usual;
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_save_that_fails_in_play_shows_a_notice_naming_the_folder_until_a_save_succeeds()
    {
        string data = NewDataFolder();
        try
        {
            using var g = HeadlessGame.StartGame(data);
            Assert.Null(StartupFailure.Current);
            string saves = Path.Combine(data, "saves"), moved = saves + ".away";
            string save = Path.Combine(saves, "SaveFile1.data");
            Assert.DoesNotContain("not being saved", Drawn(g));

            // the folder is taken away while the game runs: the save on focus loss fails
            Directory.Move(saves, moved);
            File.WriteAllText(saves, "in the way");
            Application.NotifyFocus(false);
            Application.NotifyFocus(true);
            string screen = Drawn(g).Replace("\n", " ");
            Assert.Contains("Your progress is not being saved", screen);
            Assert.Contains(saves, screen);
            Assert.Contains("is a file, not a folder", screen);
            Assert.True(SaveIOComponent.Instance.HasSaveTimer());   // the autosave goes on trying

            // the folder is back: the next save writes and the notice goes
            File.Delete(saves);
            Directory.Move(moved, saves);
            DateTime before = File.GetLastWriteTimeUtc(save);
            g.Host.Advance(61);
            Assert.True(File.GetLastWriteTimeUtc(save) > before, "the autosave wrote the save again");
            Assert.DoesNotContain("not being saved", Drawn(g));
        }
        finally { Directory.Delete(data, true); }
    }
}
