namespace Quorvane.WindowTests;

/// <summary>Window tests share one collection: only one window may exist at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>Skips a test with a clear message where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Quorvane.Engine.Hosting.WindowHost.DisplayAvailable)
            Skip = "no display: window tests need DISPLAY (run ./test.sh, which uses xvfb-run)";
    }
}
