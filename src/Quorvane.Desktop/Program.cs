using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;

namespace Quorvane.Desktop;

/// <summary>The game's executable: a window by default, or headless with --headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        EngineOptions options;
        try { options = EngineOptions.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(EngineOptions.Usage);
            return 2;
        }
        if (options.DataDir != null) DataFolders.Root = options.DataDir;
        Log.OpenFile(Path.Combine(DataFolders.Logs, "game.log"));
        GameStartup.Register();
        try
        {
            if (options.Headless)
            {
                using var host = new HeadlessHost(options);
                return host.Run();
            }
            if (!WindowHost.DisplayAvailable)
            {
                Log.Error("no display: run under a desktop session or xvfb-run, or pass --headless");
                return 3;
            }
            using (var window = new WindowHost(options))
                return window.Run();
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped: {e}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}

/// <summary>Connects the game's assembly to the engine before the first scene loads.</summary>
internal static class GameStartup
{
    public static void Register()
    {
        // Loading the game's assembly lets templates name its component classes.
        _ = typeof(Quorvane.GameAssembly).Assembly;
    }
}
