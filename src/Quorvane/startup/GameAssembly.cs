using Quorvane.Engine.Core;

namespace Quorvane;

/// <summary>Marker of the game's own code module (type registration and templates look it up).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;

    private static bool registered;

    /// <summary>
    /// Connects the game to the engine before the first scene loads: its classes become known
    /// to templates, and a window's start lists its classes, builds the design tables and the save
    /// codecs and readies date reading on workers while it opens.
    /// </summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Quorvane.Engine.Hosting.Engine.Prefetching += () =>
        {
            Prefetch.Warm("the save codecs", SaveTypes.Warm);
            CodeLoader.PrefetchTypes();
            ConfigTablesComponentSystem.PrefetchTables();
            // the first reading of a date sets up the invariant culture's date tables (the SDK's clock reads one at start)
            Prefetch.Warm("date reading", () => DateTime.TryParse("2026-01-01T00:00:00.0000000Z", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out _));
        };
    }
}
