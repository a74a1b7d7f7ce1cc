using Quorvane.Engine.Tasks;

namespace Quorvane.Engine.Tests.Tasks;

public class GameTaskTests
{
    [Fact]
    public void SetResult_resumes_the_awaiting_flow_inside_the_call()
    {
        var tcs = GameTask<int>.Create(true);
        var trace = new List<string>();
        Flow().Coroutine();
        trace.Add("before");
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
            await GameTask.CompletedTask;
            int v = await GameTask.FromResult(3);
            ran = v == 3;
        }
    }

    [Fact]
    public void Unawaited_failure_goes_to_the_hook()
    {
        var old = GameTask.ExceptionHandler;
        Exception seen = null;
        GameTask.ExceptionHandler = e => seen = e;
        try
        {
            var tcs = GameTask.Create();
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
        string caught = null;
        var tcs = GameTask.Create(true);
        Flow().Coroutine();
        tcs.SetException(new ArgumentException("bad"));
        Assert.Equal("bad", caught);

        async GameTask Flow()
        {
            try { await tcs; }
            catch (ArgumentException e) { caught = e.Message; }
        }
    }

    [Fact]
    public void A_failed_task_that_is_not_pooled_rethrows_its_failure_on_every_read()
    {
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
        first.GetResult();
        var second = GameTask.Create(true);
        Assert.Same(first, second);
        Assert.False(second.IsCompleted);
    }
}
