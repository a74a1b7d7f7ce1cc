using Quorvane.Engine.Core;

namespace Quorvane.Tests.startup;

public class PlayWarmUpTests
{
    [Fact]
    public void Every_async_box_and_generic_base_of_the_game_is_prepared_without_error_and_the_library_uses_run()
    {
        CompileAhead.Outcome outcome = CompileAhead.Prepare(PlayWarmUp.Assemblies);
        Assert.Empty(outcome.Skipped);
        // the families that frames of play compiled for themselves minutes in: an awaited step of the
        // flying gift, an instant event handler's base, and the event base's own async method made for its event
        Assert.Contains(outcome.StateMachines, t => t.DeclaringType == typeof(FlyingObjectViewSystem) && t.Name.Contains(nameof(FlyingObjectViewSystem.Recycle)));
        Assert.Contains(typeof(InstantEvent<GemRefreshEvent>), outcome.GenericBases);
        Assert.Contains(outcome.StateMachines, t => t.Name.Contains(nameof(AEvent<GemRefreshEvent>.Handle)) && t.GenericTypeArguments.SequenceEqual(new[] { typeof(GemRefreshEvent) }));
        Assert.True(outcome.StateMachines.Count > 100, $"{outcome.StateMachines.Count} async methods found");
        foreach (Action use in PlayWarmUp.Extras) use();
    }
}
