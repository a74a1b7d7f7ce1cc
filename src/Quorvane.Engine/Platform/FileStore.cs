namespace Quorvane.Engine.Platform;

/// <summary>Default settings of a <see cref="FileStore"/>: the folder that relative file names go to.</summary>
public sealed class FileStoreSettings
{
    public FileStoreSettings(string defaultPath) => DefaultPath = defaultPath;

    /// <summary>The folder of the store's files.</summary>
    public string DefaultPath { get; }
}

/// <summary>
/// Raw-bytes file store. Reading returns exactly the bytes last written. Writing is whole or
/// nothing: the bytes go to a temporary file in the same folder, are flushed to the disk, and
/// the temporary file then replaces the old one in one step, the old one being kept as
/// "<c>name</c>.bak". A crash at any moment leaves either the old or the new file in place.
/// </summary>
public class FileStore
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";

    private readonly string? folder;

    /// <summary>A store whose default folder is <see cref="DataFolders.Saves"/> (read when the settings are asked for).</summary>
    public FileStore() { }

    /// <summary>A store whose default folder is <paramref name="folder"/>.</summary>
    public FileStore(string folder) => this.folder = Path.GetFullPath(folder);

    /// <summary>The store every game component uses unless given another.</summary>
    public static FileStore Default { get; set; } = new FileStore();

    /// <summary>The settings naming the store's folder; the folder itself is made at the first write.</summary>
    public FileStoreSettings DefaultSettings => new(folder ?? DataFolders.Saves);

    public static string BackupPathOf(string path) => path + BackupSuffix;

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadBytes(string path) => File.ReadAllBytes(path);

    /// <summary>
    /// Stores <paramref name="bytes"/> as the whole content of the file at <paramref name="path"/>.
    /// On failure the file at the path is untouched and the error is raised.
    /// </summary>
    public void WriteBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        DataFolders.Ensure(dir);
        string temp = full + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                WriteContent(stream, bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(full)) File.Replace(temp, full, BackupPathOf(full), ignoreMetadataErrors: true);
            else File.Move(temp, full);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // what the system says when the file would pass the process's file-size limit
            TryDelete(temp);
            throw new DataFolderException(dir, $"{full} cannot be written: the file would be larger than the system lets this program write", e);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Makes sure files can be written in <paramref name="dir"/> (made when missing) by writing
    /// and removing a small file there; a <see cref="DataFolderException"/> names the folder and why not.
    /// </summary>
    public virtual void CheckWritable(string dir)
    {
        DataFolders.Ensure(dir);
        string probe = Path.Combine(dir, FormattableString.Invariant($".write-check-{Environment.ProcessId}{TempSuffix}"));
        try
        {
            using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            stream.WriteByte(0);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(probe);
            throw DataFolderException.Of(dir, e);
        }
    }

    /// <summary>Writes the bytes into the temporary file (tests override it to fail midway).</summary>
    protected virtual void WriteContent(Stream stream, ReadOnlySpan<byte> bytes) => stream.Write(bytes);

    /// <summary>
    /// Moves a file that cannot be used out of the way under a name that says so
    /// ("<c>name</c>.damaged-<c>yyyyMMdd-HHmmss</c>", with a number added when taken). Returns the new path.
    /// </summary>
    public string MoveAside(string path, string reason = "damaged")
    {
        string full = Path.GetFullPath(path);
        string stem = FormattableString.Invariant($"{full}.{reason}-{DateTime.UtcNow:yyyyMMdd-HHmmss}");
        string target = stem;
        for (int i = 2; File.Exists(target) || Directory.Exists(target); i++) target = $"{stem}-{i}";
        File.Move(full, target);
        return target;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
