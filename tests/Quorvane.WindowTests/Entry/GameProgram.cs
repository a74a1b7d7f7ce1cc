using System.Diagnostics;

namespace Quorvane.WindowTests.Entry;

/// <summary>The built game started as a player starts it: its own process, with its output captured.</summary>
public static class GameProgram
{
    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "Quorvane.Desktop.dll");

    /// <summary>Starts the game with the given arguments; read both pipes (or few lines are written) so a full one cannot hold it up.</summary>
    public static Process Start(params string[] args) => Process.Start(StartInfo(args))!;

    /// <summary>How <see cref="Start"/> starts the game, for a test that changes its environment first.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // no debugger pipes in the temporary folder: a game the test kills could not remove them
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        psi.ArgumentList.Add(Path);
        foreach (string a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
