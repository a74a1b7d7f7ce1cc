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

    /// <summary>The file store's default folder: the save file lives here.</summary>
    public static string Saves => Ensure(Path.Combine(Root, "saves"));

    /// <summary>The folder of the log file and screenshots.</summary>
    public static string Logs => Ensure(Path.Combine(Root, "logs"));

    public static string Ensure(string dir)
    {
        Directory.CreateDirectory(dir);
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
