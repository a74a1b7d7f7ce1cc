using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorvane.Engine.Logging;
using Raylib_cs;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// Hears every press and release of the mouse buttons as the window library reports them, so a
/// click that goes down and up between two looks at the button state still counts. The window
/// library sits inside the Raylib native library, which does not export it: on Linux its
/// functions are found through the library's symbol table (the shipped library keeps one), our
/// callback is put in front of Raylib's own, and Raylib's is still called first. Where the
/// functions cannot be found (another platform, a stripped library) nothing is hooked and the
/// host falls back to looking at the button several times a frame.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static readonly object gate = new();
    private static readonly List<(int button, bool down)> changes = new();

    /// <summary>True once the callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Why the callback is not in place (for the log).</summary>
    public static string Reason { get; private set; } = "not tried";

    /// <summary>Puts the callback in place (after the window exists, on the thread that made it).</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return Fail("not Linux");
        try
        {
            var found = library.Value;
            if (found.Failure != null) return Fail(found.Failure);
            var symbols = found.Symbols!;
            if (symbols.Count != 4) return Fail($"{found.File} has no symbol table with the window library's functions");
            // The load address must be the same whichever exported function it is worked out from.
            nint bias = found.InitWindow - (nint)symbols["InitWindow"];
            if (found.CloseWindow - (nint)symbols["CloseWindow"] != bias || (bias & 0xFFF) != 0) return Fail($"{found.File}: its symbols do not match the loaded library");
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = getContext();
            if (window == 0) return Fail("no current window");
            previous = setCallback(window, &OnButton);
            Installed = true;
            Reason = "installed";
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or DllNotFoundException)
        {
            return Fail(e.Message);
        }
    }

    /// <summary>
    /// Finds the window library's functions ahead (on a worker once the library is loaded, while
    /// the window opens): reading its symbol table costs some milliseconds, which installing then
    /// does not spend. What it meets is met again by <see cref="TryInstall"/>.
    /// </summary>
    public static void FindAhead()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = library.Value; }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or DllNotFoundException) { }
    }

    // The window library's two exported functions, its file and the functions looked for in its
    // symbol table, found once (an exception met on the way is met by every look).
    private sealed class LibraryFunctions
    {
        public nint InitWindow, CloseWindow;
        public string? File, Failure;
        public Dictionary<string, ulong>? Symbols;
    }

    private static readonly Lazy<LibraryFunctions> library = new(FindFunctions);

    private static LibraryFunctions FindFunctions()
    {
        var found = new LibraryFunctions();
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint handle)) found.Failure = "the Raylib library cannot be found";
        else if (!NativeLibrary.TryGetExport(handle, "InitWindow", out found.InitWindow) ||
                 !NativeLibrary.TryGetExport(handle, "CloseWindow", out found.CloseWindow)) found.Failure = "the Raylib library exports no InitWindow";
        else if ((found.File = MappedFile(found.InitWindow)) == null) found.Failure = "the Raylib library's file is not among the mappings";
        else found.Symbols = ElfSymbols.Read(found.File, "InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        return found;
    }

    private static bool Fail(string why)
    {
        Reason = why;
        return false;
    }

    /// <summary>Forgets the callback (the window is closing; Raylib's own goes with it).</summary>
    public static void Uninstall()
    {
        Installed = false;
        previous = null;
        lock (gate) changes.Clear();
    }

    /// <summary>The presses and releases heard since the last call, in order.</summary>
    public static void Drain(List<(int button, bool down)> into)
    {
        lock (gate)
        {
            into.AddRange(changes);
            changes.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (previous != null) previous(window, button, action, mods);
        // 1 is a press, 0 a release (the library has no repeat for buttons).
        if (action is 0 or 1)
            lock (gate) changes.Add((button, action == 1));
    }

    // The file mapped at an address of this process.
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong from = Convert.ToUInt64(line[..dash], 16), to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (a < from || a >= to) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }
}

/// <summary>Reads named function symbols out of a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string file, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var wanted = new HashSet<string>(names);
        using var f = File.OpenRead(file);
        var header = new byte[64];
        if (f.Read(header, 0, 64) != 64 || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F')
            throw new InvalidDataException($"{file} is not an ELF file");
        if (header[4] != 2 || header[5] != 1) throw new InvalidDataException($"{file} is not a 64-bit little-endian ELF file");
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (shentsize < 64 || shnum == 0) return found;
        var sections = new byte[shentsize * shnum];
        f.Position = (long)shoff;
        f.ReadExactly(sections);
        for (int i = 0; i < shnum; i++)
        {
            var sh = sections.AsSpan(i * shentsize, shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]), size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= shnum || size > 64 << 20) continue;
            var strSection = sections.AsSpan(link * shentsize, shentsize);
            ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strSection[24..]), strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSection[32..]);
            if (strSize > 64 << 20) continue;
            var symbols = new byte[size];
            f.Position = (long)offset;
            f.ReadExactly(symbols);
            var strings = new byte[strSize];
            f.Position = (long)strOffset;
            f.ReadExactly(strings);
            for (int s = 0; s + 24 <= symbols.Length; s += 24)
            {
                var sym = symbols.AsSpan(s, 24);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length) continue;
                int end = Array.IndexOf(strings, (byte)0, nameAt);
                if (end < 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(strings, nameAt, end - nameAt);
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
