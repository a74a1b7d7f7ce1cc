/*
 * Pins down how GameTask behaves as an awaitable: when continuations run, where failures go, how
 * pooled tasks are reused and how cancellation tokens call back. Most tests start a local async
 * flow with Coroutine, which does not wait for it, and then complete by hand the tasks the flow is
 * waiting on. Continuations run inside the completing call, so a test can assert on the next line
 * without a scheduler or a delay. Tests that keep such tasks in a queue or list thereby choose the
 * order in which flows resume.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane.Engine.Tests.Tasks;

public class GameTaskTests
{
    [Fact]
    public void SetResult_resumes_the_awaiting_flow_inside_the_call()
    {
        var tcs = GameTask<int>.Create(true);
        var trace = new List<string>();
        // The flow runs at once up to its first real wait, so "awaiting" is traced before this
        // call returns.
        Flow().Coroutine();
        trace.Add("before");
        // The rest of the flow runs within SetResult, which puts "got 7" ahead of "after". Code
        // that completes a task must therefore expect the waiting code to run before it regains
        // control.
        tcs.SetResult(7);
        trace.Add("after");
        Assert.Equal(new[] { "awaiting", "before", "got 7", "after" }, trace);

        async GameTask Flow()
        {
            trace.Add("awaiting");
            int v = await tcs;
            trace.Add($"got {v}");
        }
    }

    [Fact]
    public void Completed_tasks_continue_synchronously()
    {
        bool ran = false;
        Flow().Coroutine();
        Assert.True(ran);

        async GameTask Flow()
        {
            // Awaiting a task that is already complete does not suspend, so the whole flow has
            // ended by the time Coroutine returns.
            await GameTask.CompletedTask;
            int v = await GameTask.FromResult(3);
            ran = v == 3;
        }
    }

    [Fact]
    public void Unawaited_failure_goes_to_the_hook()
    {
        // The handler is static and shared with other code in the process, so the old one is put
        // back in the finally block even when an assertion fails.
        var old = GameTask.ExceptionHandler;
        Exception? seen = null;
        GameTask.ExceptionHandler = e => seen = e;
        try
        {
            var tcs = GameTask.Create();
            // The flow is still waiting here, so there is nothing to report yet. SetException then
            // rethrows inside the flow, and as nobody awaits the flow itself, its failure ends up
            // in the handler.
            Flow(tcs).Coroutine();
            Assert.Null(seen);
            tcs.SetException(new InvalidOperationException("boom"));
            Assert.IsType<InvalidOperationException>(seen);
            Assert.Equal("boom", seen.Message);
        }
        finally { GameTask.ExceptionHandler = old; }

        static async GameTask Flow(GameTask t) => await t;
    }

    [Fact]
    public void Awaited_failure_is_rethrown_to_the_awaiter()
    {
        string? caught = null;
        var tcs = GameTask.Create(true);
        Flow().Coroutine();
        tcs.SetException(new ArgumentException("bad"));
        Assert.Equal("bad", caught);

        async GameTask Flow()
        {
            // The failure surfaces at the await with its own type, so an ordinary typed catch
            // works and the flow ends normally.
            try { await tcs; }
            catch (ArgumentException e) { caught = e.Message; }
        }
    }

    [Fact]
    public void A_failed_task_that_is_not_pooled_rethrows_its_failure_on_every_read()
    {
        // A task that is not pooled stays valid after being read, so reading it twice must throw
        // the same failure twice. A pooled task, by contrast, may be handed out again once its
        // result is read.
        var plain = GameTask.FromException(new InvalidOperationException("first"));
        Assert.Equal("first", Assert.Throws<InvalidOperationException>(() => plain.GetResult()).Message);
        Assert.Equal("first", Assert.Throws<InvalidOperationException>(() => plain.GetResult()).Message);

        var typed = GameTask<int>.FromException(new ArgumentException("second"));
        Assert.Equal("second", Assert.Throws<ArgumentException>(() => typed.GetResult()).Message);
        Assert.Equal("second", Assert.Throws<ArgumentException>(() => typed.GetResult()).Message);
    }

    [Fact]
    public void Cancellation_runs_registered_actions_once_and_skips_removed_ones()
    {
        var token = new TaskCancellationToken();
        var calls = new List<int>();
        Action a = () => calls.Add(1), b = () => calls.Add(2), c = () => calls.Add(3);
        token.Add(a); token.Add(b); token.Add(c);
        token.Remove(b);
        token.Cancel();
        // The second Cancel must do nothing: running the actions again would give 1, 3, 1, 3.
        token.Cancel();
        Assert.True(token.IsCancel);
        Assert.Equal(new[] { 1, 3 }, calls);
    }

    [Fact]
    public void WaitAll_completes_after_the_last_task()
    {
        var a = GameTask.Create(true);
        var b = GameTask.Create(true);
        bool done = false;
        Flow().Coroutine();
        a.SetResult();
        Assert.False(done);
        b.SetResult();
        Assert.True(done);

        async GameTask Flow()
        {
            await GameTask.WaitAll(new List<GameTask> { a, b });
            done = true;
        }
    }

    [Fact]
    public void Pooled_tasks_are_reused_after_their_result_is_read()
    {
        var first = GameTask.Create(true);
        first.SetResult();
        // Reading the result is what gives the task back to the pool, and the next Create returns
        // the same object with its completion cleared. A reference must not be used after its
        // result is read, since it may by then stand for somebody else's task.
        first.GetResult();
        var second = GameTask.Create(true);
        Assert.Same(first, second);
        Assert.False(second.IsCompleted);
    }

    [Fact]
    public void A_flow_keeps_its_locals_across_many_waits()
    {
        var gates = new Queue<GameTask>();
        var seen = new List<int>();
        // Both flows add their first number and wait, so the queue holds one gate from each.
        // Releasing a gate lets its flow add a number and queue the next gate at the back, which
        // makes the two alternate: 3, 100, 4, 101 and so on.
        Flow(3).Coroutine();
        Flow(100).Coroutine();
        while (gates.Count > 0) gates.Dequeue().SetResult();
        Assert.Equal(new[] { 3, 100, 4, 101, 5, 102, 6, 103 }, seen);

        async GameTask Flow(int start)
        {
            for (int i = start; i < start + 4; i++)
            {
                seen.Add(i);
                // The last number ends the flow without another gate, so each flow waits three
                // times and the release loop runs dry.
                if (i == start + 3) break;
                var gate = GameTask.Create(true);
                gates.Enqueue(gate);
                await gate;
            }
        }
    }

    [Fact]
    public void A_flow_that_ends_can_start_the_same_flow_again_from_its_awaiter()
    {
        // Each leg ends, and its awaiter at once starts the next leg of the same method, which
        // waits in its turn: the ended leg's state must not leak into the next one's.
        var gates = new Queue<GameTask>();
        var legs = new List<string>();
        Walker().Coroutine();
        // Five releases end legs 0 to 4. Each one also starts the next leg within the same call,
        // so the trace stops at "start 5" with that leg still waiting.
        for (int i = 0; i < 5 && gates.Count > 0; i++) gates.Dequeue().SetResult();
        Assert.Equal(new[] { "start 0", "end 0", "start 1", "end 1", "start 2", "end 2", "start 3", "end 3", "start 4", "end 4", "start 5" }, legs);

        async GameTask Walker()
        {
            for (int n = 0; n < 6; n++)
            {
                string got = await Leg(n);
                legs.Add(got);
            }
        }

        async GameTask<string> Leg(int n)
        {
            // This local is set before the wait and read after it. If two legs shared state, the
            // "end" entry would carry the wrong number.
            string name = $"leg {n}";
            legs.Add($"start {n}");
            var gate = GameTask.Create(true);
            gates.Enqueue(gate);
            await gate;
            return name.Replace("leg", "end");
        }
    }

    [Fact]
    public void A_flow_that_failed_after_a_wait_leaves_later_flows_of_its_kind_whole()
    {
        var gates = new List<GameTask>();
        var results = new List<string>();
        Run(true).Coroutine();
        Run(false).Coroutine();
        // The first flow fails here while the second is still waiting, and a third starts
        // afterwards. Both must finish with "ok", so the failure may disturb neither a flow in
        // progress nor one begun later.
        gates[0].SetResult();
        Run(false).Coroutine();
        gates[1].SetResult();
        gates[2].SetResult();
        Assert.Equal(new[] { "caught bad", "ok", "ok" }, results);

        async GameTask Run(bool fail)
        {
            try
            {
                await Step(fail);
                results.Add("ok");
            }
            catch (InvalidOperationException e) { results.Add("caught " + e.Message); }
        }

        async GameTask Step(bool fail)
        {
            var gate = GameTask.Create(true);
            gates.Add(gate);
            await gate;
            if (fail) throw new InvalidOperationException("bad");
        }
    }

    /// <summary>
    /// Adding the same action twice registers it twice, and one removal takes away one
    /// registration, the earliest: from a, b, a it leaves b, a. The third case empties the list
    /// before filling it again.
    /// </summary>
    [Theory]
    [InlineData("+a -a +b +c", "bc")]
    [InlineData("+a +b -a +c", "bc")]
    [InlineData("+a +b -b -a +c +d", "cd")]
    [InlineData("+a +a -a", "a")]
    [InlineData("+a +b +a -a", "ba")]
    public void Cancellation_runs_what_is_still_registered_in_registration_order(string steps, string expected)
    {
        var token = new TaskCancellationToken();
        var ran = new System.Text.StringBuilder();
        var actions = new Dictionary<char, Action>();
        foreach (string step in steps.Split(' '))
        {
            char name = step[1];
            // One delegate is kept per letter because Remove has to be given an action equal to
            // the added one. A new lambda on each step would capture another variable and match
            // nothing.
            if (!actions.TryGetValue(name, out var action)) actions[name] = action = () => ran.Append(name);
            if (step[0] == '+') token.Add(action);
            else token.Remove(action);
        }
        token.Cancel();
        Assert.Equal(expected, ran.ToString());
    }

    [Fact]
    public void Cancelling_a_token_nobody_registered_with_marks_it_and_later_registrations_run_at_once()
    {
        var token = new TaskCancellationToken();
        Assert.False(token.IsCancel);
        // Removing from a token without registrations is allowed and changes nothing.
        token.Remove(() => { });
        token.Cancel();
        Assert.True(token.IsCancel);
        bool ran = false;
        // The token is already cancelled, so Add runs the action itself at once; kept for a later
        // Cancel, it would never run.
        token.Add(() => ran = true);
        Assert.True(ran);
    }
}
