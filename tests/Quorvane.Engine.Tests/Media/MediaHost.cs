using Quorvane.Engine.Hosting;

namespace Quorvane.Engine.Tests.Media;

/// <summary>A headless engine on a stepped clock of 1/60 s frames, with the log captured.</summary>
public sealed class MediaHost : EngineTestBase
{
    public HeadlessHost Headless => Host;

    public IEnumerable<string> LoggedErrors => Errors;

    public void Advance(double seconds) => Host.Advance(seconds);

    public void Step(int frames = 1) => Host.Step(frames);
}
