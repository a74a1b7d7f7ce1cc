using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Quorvane.Engine.Tasks;

internal enum TaskState : byte { Pending, Succeeded, Faulted }

/// <summary>
/// The awaitable task used everywhere in the game. It is its own completion source:
/// <see cref="SetResult"/> resumes the awaiting flow at once, inside that call, on the
/// caller's thread (which is always the main thread). Tasks created with
/// <c>fromPool</c> return to a small pool once their awaiter has read the result.
/// </summary>
[AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
public sealed class GameTask : ICriticalNotifyCompletion
{
    /// <summary>Called with the failure of a task that nobody awaits (see <see cref="Coroutine"/>).</summary>
    public static Action<Exception>? ExceptionHandler;

    // Per thread: the game runs on one thread, tests run on several.
    [ThreadStatic] private static Stack<GameTask>? pool;
    private const int MaxPooled = 1000;

    private static readonly GameTask completed = new() { state = TaskState.Succeeded };

    /// <summary>An already completed task; awaiting it continues synchronously.</summary>
    public static GameTask CompletedTask => completed;

    private bool fromPool;
    private TaskState state;
    private object? callback; // Action while pending, ExceptionDispatchInfo once faulted

    private GameTask() { }

    public static GameTask Create(bool fromPool = false)
    {
        if (!fromPool) return new GameTask();
        pool ??= new();
        var task = pool.Count > 0 ? pool.Pop() : new GameTask();
        task.fromPool = true;
        return task;
    }

    public static GameTask FromException(Exception e)
    {
        var task = new GameTask();
        task.SetException(e);
        return task;
    }

    private void Recycle()
    {
        if (!fromPool) return;
        state = TaskState.Pending;
        callback = null;
        fromPool = false;
        pool ??= new();
        if (pool.Count < MaxPooled) pool.Push(this);
    }

    public bool IsCompleted => state != TaskState.Pending;
    public bool IsFaulted => state == TaskState.Faulted;

    public GameTask GetAwaiter() => this;

    public void GetResult()
    {
        switch (state)
        {
            case TaskState.Succeeded:
                Recycle();
                return;
            case TaskState.Faulted:
                var edi = (ExceptionDispatchInfo)callback!;
                // a task that is not pooled keeps its failure: every read rethrows it
                if (fromPool) callback = null;
                Recycle();
                edi.Throw();
                return;
            default:
                throw new InvalidOperationException("GameTask awaited before it completed; use await");
        }
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        if (state != TaskState.Pending)
        {
            continuation();
            return;
        }
        if (callback != null) throw new InvalidOperationException("GameTask is already awaited by another flow");
        callback = continuation;
    }

    public void SetResult()
    {
        if (state != TaskState.Pending) throw new InvalidOperationException("GameTask already completed");
        state = TaskState.Succeeded;
        var c = callback as Action;
        callback = null;
        c?.Invoke();
    }

    public void SetException(Exception e)
    {
        if (state != TaskState.Pending) throw new InvalidOperationException("GameTask already completed");
        state = TaskState.Faulted;
        var c = callback as Action;
        callback = ExceptionDispatchInfo.Capture(e);
        c?.Invoke();
    }

    /// <summary>Start without waiting: a failure goes to <see cref="ExceptionHandler"/>.</summary>
    public void Coroutine() => _ = Forget(this);

    private static async GameTaskVoid Forget(GameTask task) => await task;

    public static GameTask<T> FromResult<T>(T value) => GameTask<T>.FromResult(value);

    /// <summary>Completes when every task of the list has completed (failures are reported through the hook).</summary>
    public static async GameTask WaitAll(IReadOnlyList<GameTask> tasks)
    {
        if (tasks.Count == 0) return;
        // Most lists (the handlers of an event that all did their work in the call) are done
        // already: their results are read, as awaiting them would, without the waiting's state.
        if (AllSucceeded(tasks))
        {
            for (int i = 0; i < tasks.Count; i++) tasks[i].GetResult();
            return;
        }
        var done = Create(true);
        int left = tasks.Count;
        for (int i = 0; i < tasks.Count; i++) Run(tasks[i]).Coroutine();
        await done;

        async GameTask Run(GameTask t)
        {
            try { await t; }
            finally
            {
                if (--left == 0) done.SetResult();
            }
        }
    }

    private static bool AllSucceeded(IReadOnlyList<GameTask> tasks)
    {
        for (int i = 0; i < tasks.Count; i++)
            if (tasks[i].state != TaskState.Succeeded) return false;
        return true;
    }

    public static async GameTask WaitAll<T>(IReadOnlyList<GameTask<T>> tasks)
    {
        var list = new List<GameTask>(tasks.Count);
        foreach (var t in tasks) list.Add(Wrap(t));
        await WaitAll(list);
        static async GameTask Wrap(GameTask<T> t) => await t;
    }

    /// <summary>Completes when the first task of the list completes.</summary>
    public static async GameTask WaitAny(IReadOnlyList<GameTask> tasks)
    {
        if (tasks.Count == 0) return;
        var done = Create(true);
        bool fired = false;
        for (int i = 0; i < tasks.Count; i++) Run(tasks[i]).Coroutine();
        await done;

        async GameTask Run(GameTask t)
        {
            try { await t; }
            finally
            {
                if (!fired) { fired = true; done.SetResult(); }
            }
        }
    }
}

/// <summary>The awaitable task with a result; see <see cref="GameTask"/>.</summary>
[AsyncMethodBuilder(typeof(GameTaskMethodBuilder<>))]
public sealed class GameTask<T> : ICriticalNotifyCompletion
{
    [ThreadStatic] private static Stack<GameTask<T>>? pool;
    private const int MaxPooled = 1000;

    private bool fromPool;
    private TaskState state;
    private T value = default!;
    private object? callback;

    private GameTask() { }

    public static GameTask<T> Create(bool fromPool = false)
    {
        if (!fromPool) return new GameTask<T>();
        pool ??= new();
        var task = pool.Count > 0 ? pool.Pop() : new GameTask<T>();
        task.fromPool = true;
        return task;
    }

    public static GameTask<T> FromResult(T value) => new() { state = TaskState.Succeeded, value = value };

    public static GameTask<T> FromException(Exception e)
    {
        var task = new GameTask<T>();
        task.SetException(e);
        return task;
    }

    private void Recycle()
    {
        if (!fromPool) return;
        state = TaskState.Pending;
        callback = null;
        value = default!;
        fromPool = false;
        pool ??= new();
        if (pool.Count < MaxPooled) pool.Push(this);
    }

    public bool IsCompleted => state != TaskState.Pending;
    public bool IsFaulted => state == TaskState.Faulted;

    public GameTask<T> GetAwaiter() => this;

    public T GetResult()
    {
        switch (state)
        {
            case TaskState.Succeeded:
                var v = value;
                Recycle();
                return v;
            case TaskState.Faulted:
                var edi = (ExceptionDispatchInfo)callback!;
                // a task that is not pooled keeps its failure: every read rethrows it
                if (fromPool) callback = null;
                Recycle();
                edi.Throw();
                return default!;
            default:
                throw new InvalidOperationException("GameTask awaited before it completed; use await");
        }
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        if (state != TaskState.Pending)
        {
            continuation();
            return;
        }
        if (callback != null) throw new InvalidOperationException("GameTask is already awaited by another flow");
        callback = continuation;
    }

    public void SetResult(T result)
    {
        if (state != TaskState.Pending) throw new InvalidOperationException("GameTask already completed");
        state = TaskState.Succeeded;
        value = result;
        var c = callback as Action;
        callback = null;
        c?.Invoke();
    }

    public void SetException(Exception e)
    {
        if (state != TaskState.Pending) throw new InvalidOperationException("GameTask already completed");
        state = TaskState.Faulted;
        var c = callback as Action;
        callback = ExceptionDispatchInfo.Capture(e);
        c?.Invoke();
    }

    /// <summary>Start without waiting: a failure goes to <see cref="GameTask.ExceptionHandler"/>.</summary>
    public void Coroutine() => _ = Forget(this);

    private static async GameTaskVoid Forget(GameTask<T> task) => await task;
}

/// <summary>Return type of fire-and-forget flows: nothing awaits it, failures go to the hook.</summary>
[AsyncMethodBuilder(typeof(GameTaskVoidMethodBuilder))]
public readonly struct GameTaskVoid
{
    public void Coroutine() { }
}
