namespace Quorvane.TestSupport;

/// <summary>
/// A fresh folder under the system's temporary folder for one test (data folders, saves,
/// screenshots, copied content), removed with everything in it when disposed, whether the test
/// passed or failed. QUORVANE_KEEP_SHOTS=1 keeps the folders for a look at what a test wrote.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    public TempFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public static implicit operator string(TempFolder folder) => folder.Path;

    public override string ToString() => Path;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("QUORVANE_KEEP_SHOTS") == "1") return;
        Remove(Path);
    }

    /// <summary>
    /// Removes the folder and everything in it. Folders a test made unwritable or unreadable are
    /// opened again first, and a game process that has only just ended may still be closing its
    /// files, so a failure is tried again a few times. Never throws: a folder left behind must not
    /// turn a test's own outcome into a different failure.
    /// </summary>
    public static void Remove(string path)
    {
        for (int attempt = 0; attempt < 5 && Directory.Exists(path); attempt++)
        {
            try
            {
                Directory.Delete(path, true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                OpenUp(path);
                Thread.Sleep(50 * attempt);
            }
        }
    }

    private static void OpenUp(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        try
        {
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | open);
            foreach (string dir in Directory.EnumerateDirectories(path, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                File.SetUnixFileMode(dir, File.GetUnixFileMode(dir) | open);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
