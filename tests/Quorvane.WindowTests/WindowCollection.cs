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

/// <summary>Skips a test with a clear message where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Quorvane.Engine.Hosting.WindowHost.DisplayAvailable)
            Skip = "no display: window tests need DISPLAY (run ./test.sh, which uses xvfb-run)";
    }
}

/// <summary>A table of window cases, skipped as <see cref="WindowFactAttribute"/> is where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Quorvane.Engine.Hosting.WindowHost.DisplayAvailable)
            Skip = "no display: window tests need DISPLAY (run ./test.sh, which uses xvfb-run)";
    }
}
