namespace Quorvane.WindowTests;

/// <summary>Window tests share one collection: only one window may exist at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowTestContent>
{
    public const string Name = "Window";
}

/// <summary>The tests' own scenes and pictures are loadable in every window test.</summary>
public sealed class WindowTestContent
{
    public WindowTestContent() => Quorvane.TestSupport.TestContent.Use();
}

/// <summary>The desktop tools a window test drives the window with, beside the display.</summary>
[Flags]
public enum WindowTools
{
    None = 0,
    /// <summary>Real mouse and keyboard input (xdotool).</summary>
    Mouse = 1,
    /// <summary>Screenshots of the window as the desktop shows it (ImageMagick's import).</summary>
    Screenshot = 2,
}

/// <summary>Why a window test cannot run here, or null when it can.</summary>
public static class WindowSkip
{
    public static string Reason(WindowTools needs)
    {
        if (!Quorvane.Engine.Hosting.WindowHost.DisplayAvailable)
            return "no display: window tests need DISPLAY (run ./test.sh, which uses xvfb-run)";
        var missing = new List<string>();
        if (needs.HasFlag(WindowTools.Mouse) && !OnPath("xdotool")) missing.Add("xdotool");
        if (needs.HasFlag(WindowTools.Screenshot) && !OnPath("import")) missing.Add("ImageMagick");
        return missing.Count == 0 ? null : string.Join(" and ", missing) + " not installed (scripts/setup.sh installs them)";
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => p.Length > 0 && File.Exists(Path.Combine(p, tool)));
}

/// <summary>A window test, skipped with a clear message where no display or a tool it needs can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowTools Needs { get; set; }

    public override string Skip
    {
        get => base.Skip ?? WindowSkip.Reason(Needs);
        set => base.Skip = value;
    }
}

/// <summary>A table of window cases, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTools Needs { get; set; }

    public override string Skip
    {
        get => base.Skip ?? WindowSkip.Reason(Needs);
        set => base.Skip = value;
    }
}
