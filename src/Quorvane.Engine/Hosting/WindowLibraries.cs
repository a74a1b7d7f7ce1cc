using System.Runtime.InteropServices;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// The system libraries that opening the window loads (the graphics driver and what it needs:
/// some tens of megabytes of code to map and link, a fifth of the window's opening), noted in the
/// data folder's cache at one start and loaded on a worker at the next, while the main thread
/// gets ready to open the window. Linux only; a missing, damaged or outdated list only means the
/// window loads them itself, as without it. Only libraries of the system's library folders and of
/// the game's own folder are loaded from the list.
/// </summary>
internal static class WindowLibraries
{
    /// <summary>Where the list is kept in a data folder.</summary>
    public static string ListFileIn(string dataFolder) => Path.Combine(dataFolder, "cache", "window-libraries.txt");

    private const int MaxEntries = 400;

    private static readonly string[] Folders = { "/usr/lib/", "/usr/lib64/", "/lib/", "/lib64/", "/usr/local/lib/" };

    /// <summary>Starts loading the listed libraries on a worker thread; nothing when there is no usable list.</summary>
    public static void LoadAhead(string listFile)
    {
        if (!OperatingSystem.IsLinux()) return;
        List<string> libraries;
        try { libraries = Usable(File.ReadLines(listFile).Take(MaxEntries)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; } // none yet
        if (libraries.Count == 0) return;
        new Thread(() =>
        {
            foreach (string library in libraries)
                if (!Load(library)) Log.Debug($"the window's library {library} could not be loaded ahead");
            StartTimeline.Mark($"the window's {libraries.Count} libraries loaded ahead");
        }) { IsBackground = true, Name = "window libraries" }.Start();
    }

    /// <summary>The listed libraries that may be loaded: absolute paths of library files in the system's folders or the game's.</summary>
    internal static List<string> Usable(IEnumerable<string> lines)
    {
        string own = AppContext.BaseDirectory;
        var usable = new List<string>();
        foreach (string line in lines)
        {
            string path = line.Trim();
            if (path.Length == 0 || !Path.IsPathFullyQualified(path) || path.Contains("/../", StringComparison.Ordinal) || !IsLibraryName(path)) continue;
            if (!Folders.Any(f => path.StartsWith(f, StringComparison.Ordinal)) && !path.StartsWith(own, StringComparison.Ordinal)) continue;
            if (File.Exists(path)) usable.Add(path);
        }
        return usable;
    }

    private static bool IsLibraryName(string path)
    {
        string name = Path.GetFileName(path);
        return name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal);
    }

    /// <summary>The libraries mapped into this process now (empty where that cannot be read).</summary>
    public static HashSet<string> Mapped()
    {
        var mapped = new HashSet<string>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux()) return mapped;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/', StringComparison.Ordinal);
                if (slash < 0) continue;
                string path = line[slash..];
                if (IsLibraryName(path)) mapped.Add(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return mapped;
    }

    /// <summary>Notes the libraries mapped since <paramref name="before"/> (the window's) for the next start, when there are some and they differ from the list.</summary>
    public static void Record(string listFile, HashSet<string> before)
    {
        if (!OperatingSystem.IsLinux() || before.Count == 0) return;
        var added = Mapped();
        added.ExceptWith(before);
        var lines = added.Order(StringComparer.Ordinal).Take(MaxEntries).ToList();
        // nothing new: the libraries were there already (a second window in this process); the list stays
        if (lines.Count == 0) return;
        try
        {
            if (File.Exists(listFile) && File.ReadLines(listFile).SequenceEqual(lines)) return;
            DataFolders.Ensure(Path.GetDirectoryName(listFile)!);
            string temporary = listFile + ".tmp";
            File.WriteAllLines(temporary, lines);
            File.Move(temporary, listFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"the window's libraries could not be noted in {listFile}: {e.Message}");
        }
    }

    private static bool Load(string path)
    {
        try { return dlopen(path, RTLD_NOW) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // a C library without dlopen of its own (older ones keep it in libdl): the runtime's loader
            return NativeLibrary.TryLoad(path, out _);
        }
    }

    private const int RTLD_NOW = 2;

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint dlopen([MarshalAs(UnmanagedType.LPStr)] string file, int mode);
}
