/*
 * Checks that code is prepared before its first use, and that two once-only notices wait for a
 * frame. CompileAhead.Prepare scans assemblies and reports the state machines and generic bases it
 * handled; CompileAhead.Run also takes extra steps and leaves its summary for a later frame to
 * log. The small nested members are samples for it to find.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;

namespace Quorvane.Engine.Tests.Core;

public class CompileAheadTests : EngineTestBase
{
    /// <summary>
    /// The compiler turns this into a nested state machine type whose name contains the method's,
    /// which the test searches for.
    /// </summary>
    private static async GameTask WaitsOnce(GameTask before) => await before;

    public abstract class Handler<T> where T : struct
    {
        public int Count(T value) => 1;

        public async GameTask Handle(T value, GameTask before) => await before;
    }

    /// <summary>
    /// Fixes T as int, giving the scan a concrete Handler&lt;int&gt; base.
    /// </summary>
    public sealed class NumberHandler : Handler<int> { }

    [Fact]
    public void Async_boxes_and_generic_bases_over_value_types_are_prepared_and_a_failing_step_is_skipped_and_logged_once_by_the_frame()
    {
        var assemblies = new[] { typeof(CompileAheadTests).Assembly };
        CompileAhead.Outcome outcome = CompileAhead.Prepare(assemblies);
        Assert.Empty(outcome.Skipped);
        Assert.Contains(outcome.StateMachines, t => t.DeclaringType == typeof(CompileAheadTests) && t.Name.Contains(nameof(WaitsOnce)));
        Assert.Contains(typeof(Handler<int>), outcome.GenericBases);
        // the base's own async method, made for its argument
        Assert.Contains(outcome.StateMachines, t => t.Name.Contains(nameof(Handler<int>.Handle)) && t.GenericTypeArguments.SequenceEqual(new[] { typeof(int) }));

        bool ranOn = false;
        // The failing step comes first, so ranOn proves that the later one still ran.
        CompileAhead.Run(assemblies, new Action[] { () => throw new MissingMethodException("trimmed away"), () => ranOn = true });
        Assert.True(ranOn);
        Assert.DoesNotContain(Logged, e => e.Text.Contains("compiled ahead"));
        Host.Step();
        // A second frame must not log the line again.
        Host.Step();
        LogEntry line = Assert.Single(Logged, e => e.Text.Contains("compiled ahead"));
        Assert.Equal(LogLevel.Debug, line.Level);
        Assert.Contains("1 skipped", line.Text);
        Assert.Contains("trimmed away", line.Text);
    }

    [Fact]
    public void The_first_screen_is_announced_once_after_the_frame_that_showed_the_started_game()
    {
        int shown = 0;
        Application.FirstScreenShown += () => shown++;
        // A frame before MarkStarted does not count as showing the game.
        Host.Step();
        Assert.Equal(0, shown);
        Application.MarkStarted();
        Assert.Equal(0, shown);
        Host.Step();
        Host.Step();
        Assert.Equal(1, shown);
    }
}
