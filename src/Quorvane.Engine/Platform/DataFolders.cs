namespace Quorvane.Engine.Platform;

/// <summary>
/// Where the game keeps what it writes: preferences, the save file and the log.
/// By default the platform's user data folder (on Linux <c>$XDG_DATA_HOME/Quorvane</c>,
/// else <c>~/.local/share/Quorvane</c>); the hosts' <c>--data DIR</c> option and tests set
/// <see cref="Root"/> to another folder.
/// </summary>
public static class DataFolders
{
    private static string? root;

    public static string Root
    {
        get => root ??= DefaultRoot();
        set => root = value == null ? null : Path.GetFullPath(value);
    }

    /// <summary>The file store's default folder: the save file lives here (the folder is made when first written).</summary>
    public static string Saves => Path.Combine(Root, "saves");

    /// <summary>The folder of the log file (made when the log opens).</summary>
    public static string Logs => Path.Combine(Root, "logs");

    /// <summary>Makes the folder when it is missing; a <see cref="DataFolderException"/> says what stands in the way.</summary>
    public static string Ensure(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw DataFolderException.Of(dir, e);
        }
        return dir;
    }

    private static string DefaultRoot()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(baseDir, "Quorvane");
    }
}

/// <summary>A folder of the game's data that cannot be made or written: the message names it and says why.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string folder, string message, Exception? inner = null) : base(message, inner) => Folder = folder;

    /// <summary>The folder in question.</summary>
    public string Folder { get; }

    /// <summary>What keeps <paramref name="dir"/> from being made or written, from the error met.</summary>
    public static DataFolderException Of(string dir, Exception e)
    {
        string full = Path.GetFullPath(dir);
        // a file where the folder, or one of the folders above it, should be
        for (string? p = full; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p))
                return new DataFolderException(full, p == full
                    ? $"{full} is a file, not a folder: the game keeps its files in a folder of that name (move the file away)"
                    : $"the folder {full} cannot be made: {p} is a file, not a folder (move the file away)", e);
            if (Directory.Exists(p)) break;
        }
        return e is UnauthorizedAccessException
            ? new DataFolderException(full, $"the folder {full} cannot be written: permission denied", e)
            : new DataFolderException(full, $"the folder {full} cannot be written: {e.Message}", e);
    }
}
