using Quorvane.Engine.Hosting;

namespace Quorvane.Engine.Tests.Media;

/// <summary>The media tests share the engine's static state, so they run one at a time.</summary>
[CollectionDefinition("Media")]
public sealed class MediaCollection { }

/// <summary>A headless engine on a stepped clock of 1/60 s frames.</summary>
public sealed class MediaHost : IDisposable
{
    public MediaHost()
    {
        Host = new HeadlessHost(new EngineOptions { FixedDelta = 1f / 60f });
    }

    public HeadlessHost Host { get; }

    public void Advance(double seconds) => Host.Advance(seconds);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
