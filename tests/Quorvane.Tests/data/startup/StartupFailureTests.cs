/*
 * Breaks a start-up on purpose and checks what it leaves behind: the failure record, the error
 * screen, the log and the exit status. Three tests run the game inside the test process: they
 * damage a copied content folder or a data folder, start a headless game on it, read
 * StartupFailure.Current and then draw one frame to read its texts. The fourth starts the built
 * desktop program as a child process, because an exit status needs a process that ends. The
 * failure record and the quit flag are static, so the class belongs to the collection whose tests
 * do not run in parallel with each other.
 */
using System.Diagnostics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Tests.data.startup;

/// <summary>A start-up that cannot finish shows what failed, which file and where the log is, and a headless run ends with a failure status.</summary>
[Collection("GameStatics")]
public class StartupFailureTests
{
    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until one holds content/content.yaml, so the
        // working directory does not matter. Above the drive root d is null and the search ends in
        // the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "content.yaml"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root");
    }

    /// <summary>A copy of the game's content folder whose table files the test may change.</summary>
    private sealed class ContentCopy : IDisposable
    {
        public readonly string Dir = Directory.CreateTempSubdirectory("quorvane-content-").FullName;

        public ContentCopy()
        {
            string from = Path.Combine(RepoRoot(), "content");
            foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                // The relative path keeps the folder layout under the copy. CreateDirectory does
                // nothing for a folder that exists, so it may run for each file.
                string to = Path.Combine(Dir, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to));
                File.Copy(file, to);
            }
        }

        /// <summary>
        /// Takes the name without extension: "tbproducer" gives Configs/tbproducer.bytes inside the
        /// copy.
        /// </summary>
        public string Table(string name) => Path.Combine(Dir, "Configs", name + ".bytes");

        public void Dispose()
        {
            // A file still held open leaves the folder behind instead of failing the test.
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The texts of the last drawn frame.</summary>
    private static string Drawn(HeadlessGame g)
    {
        // Drawing must be on before the step, or the frame leaves no texts to read. Each text
        // command becomes one line of the result.
        g.Host.Draw = true;
        g.Host.Step();
        return string.Join("\n", g.Host.Graphics.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text));
    }

    [Fact]
    public void A_missing_table_file_shows_the_error_screen_with_the_file_and_ends_a_headless_run()
    {
        using var content = new ContentCopy();
        File.Delete(content.Table("tbproducer"));
        // Declared after the content copy, so it is disposed first and the game is closed before
        // its folder is deleted.
        using var g = HeadlessGame.StartGameOnContent(content.Dir);

        StartupFailure failure = StartupFailure.Current;
        Assert.NotNull(failure);
        Assert.Equal("loading the design tables", failure.What);
        Assert.Equal(Path.GetFullPath(content.Table("tbproducer")), failure.File);
        Assert.Contains("\"tbproducer\" is missing", failure.Error);
        Assert.True(Application.QuitRequested);
        Assert.Contains(g.Log.ErrorTexts, t => t.Contains("the game could not start") && t.Contains("tbproducer"));
        Assert.Null(g.Scene.GetComponent<UIComponent>());   // the sequence ended at the tables

        string screen = Drawn(g);
        Assert.Contains("The game could not start", screen);
        Assert.Contains("loading the design tables", screen);
        Assert.Contains("tbproducer.bytes", screen);
        Assert.Contains("Log:", screen);
    }

    [Fact]
    public void A_cut_table_file_names_the_table_and_the_row_on_the_screen()
    {
        using var content = new ContentCopy();
        byte[] bytes = File.ReadAllBytes(content.Table("tbunitconfig"));
        // Keeps the first half, rounded down: 101 bytes would leave 50. The message expected below
        // gives "row 1 of 1", so the row count has to survive the cut while the row itself does
        // not.
        File.WriteAllBytes(content.Table("tbunitconfig"), bytes[..(bytes.Length / 2)]);
        using var g = HeadlessGame.StartGameOnContent(content.Dir);

        Assert.Equal(Path.GetFullPath(content.Table("tbunitconfig")), StartupFailure.Current.File);
        // A long message can be spread over several text commands, so line breaks become spaces
        // before the phrase is looked for.
        string screen = Drawn(g).Replace("\n", " ");
        Assert.Contains("TbUnitConfig, row 1 of 1", screen);
    }

    [Fact]
    public void A_failure_in_game_entry_names_the_step_and_is_not_left_on_the_loading_window()
    {
        string data = Directory.CreateTempSubdirectory("quorvane-entry-fail-").FullName;
        try
        {
            // the save file's place is taken by a folder: the new game cannot be written
            Directory.CreateDirectory(Path.Combine(data, "saves", "SaveFile1.data"));
            // Declared inside the try, so the game is closed before the finally block deletes its
            // data folder.
            using var g = HeadlessGame.StartGame(data);

            StartupFailure failure = StartupFailure.Current;
            Assert.NotNull(failure);
            Assert.Equal("game entry (loading the save)", failure.What);
            Assert.Contains("game entry (loading the save)", Drawn(g));
            Assert.True(Application.QuitRequested);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task The_headless_program_exits_with_the_failure_status_and_says_why()
    {
        // The path is fixed to the Release build, so a Debug build alone does not satisfy the
        // check below.
        string program = Path.Combine(RepoRoot(), "src", "Quorvane.Desktop", "bin", "Release", "net10.0", "Quorvane.Desktop.dll");
        Assert.True(File.Exists(program), $"build the solution first: {program}");
        using var content = new ContentCopy();
        File.Delete(content.Table("tbfeature"));
        string data = Directory.CreateTempSubdirectory("quorvane-exit-").FullName;
        try
        {
            var run = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { program, "--headless", "--frames", "600", "--data", data, "--content", content.Dir },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
            // both pipes drain at once, so a full one cannot hold the program up
            Task<string> errors = run.StandardError.ReadToEndAsync();
            _ = await run.StandardOutput.ReadToEndAsync();
            string stderr = await errors;
            // ExitCode can be read only once the process has ended, hence the wait of up to 60
            // seconds first.
            Assert.True(run.WaitForExit(60_000));
            Assert.Equal(StartupFailure.ExitCode, run.ExitCode);
            Assert.Contains("tbfeature", stderr);
            Assert.Contains(Path.Combine(data, "logs", "game.log"), stderr);
            Assert.Contains("the game could not start", File.ReadAllText(Path.Combine(data, "logs", "game.log")));
            // Without this line in the log, the run is known to have stopped on the failure and
            // not by using up its 600 frames.
            Assert.DoesNotContain("headless run ended after 600 frames", File.ReadAllText(Path.Combine(data, "logs", "game.log")));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
