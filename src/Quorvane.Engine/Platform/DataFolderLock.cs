namespace Quorvane.Engine.Platform;

/// <summary>
/// One game at a time on a data folder: the game holds the file <see cref="FileName"/> there
/// open and exclusively locked while it runs, and the system lets it go when the process ends,
/// however it ends. A second start on the same folder finds it held and must leave the folder
/// alone (its save and log belong to the game that runs).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream, bool heldElsewhere, string? notTaken)
    {
        this.stream = stream;
        HeldElsewhere = heldElsewhere;
        NotTaken = notTaken;
    }

    /// <summary>True when another game holds the folder.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>Why no lock could be taken in a folder nobody else holds (it cannot be written), or null.</summary>
    public string? NotTaken { get; }

    /// <summary>Takes the folder's lock, making the folder when it is missing.</summary>
    public static DataFolderLock Take(string root)
    {
        string path = Path.Combine(root, FileName);
        try
        {
            Directory.CreateDirectory(root);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream, false, null);
        }
        catch (UnauthorizedAccessException)
        {
            // a folder that cannot be written: a lock file already there can still be locked
            return TakeReadOnly(path);
        }
        catch (IOException e) when (File.Exists(path))
        {
            return IsHeld(e) ? new DataFolderLock(null, true, null) : TakeReadOnly(path);
        }
        catch (IOException e)
        {
            return new DataFolderLock(null, false, e.Message);
        }
    }

    private static DataFolderLock TakeReadOnly(string path)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), false, null);
        }
        catch (IOException e) when (IsHeld(e)) { return new DataFolderLock(null, true, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DataFolderLock(null, false, e.Message); }
    }

    // The system's answer when another process holds the lock (a sharing violation).
    private static bool IsHeld(IOException e) => (e.HResult & 0xFFFF) == 32 || e.HResult == 11;

    public void Dispose() => stream?.Dispose();
}
