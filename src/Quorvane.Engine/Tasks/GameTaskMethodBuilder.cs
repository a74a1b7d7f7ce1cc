using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quorvane.Engine.Tasks;

/// <summary>
/// The heap home of an async method's state while it waits. A method that completes without
/// waiting never gets one; one that waits is moved here at its first wait and stays for the rest
/// of its run, every wait resuming it through the same callback (no copy of the state and no new
/// delegate per wait). Boxes go back to a small pool of their method when the method ends.
/// </summary>
internal abstract class StateMachineBox
{
    public Action MoveNextAction = null!;

    /// <summary>The method has ended: its state is let go and the box may serve a later call.</summary>
    public abstract void Return();
}

internal sealed class StateMachineBox<TStateMachine> : StateMachineBox where TStateMachine : IAsyncStateMachine
{
    // Per thread, as the tasks' pools: the game runs on one thread, tests run on several.
    [ThreadStatic] private static Stack<StateMachineBox<TStateMachine>>? pool;
    private const int MaxPooled = 256;

    public TStateMachine StateMachine = default!;

    private StateMachineBox() => MoveNextAction = MoveNext;

    private void MoveNext() => StateMachine.MoveNext();

    /// <summary>
    /// Moves the method's state into a box at its first wait. The builder, which lives inside the
    /// state, is given the box before the state is copied, so that the copy knows its box.
    /// </summary>
    public static StateMachineBox For(ref StateMachineBox? builderBox, ref TStateMachine stateMachine)
    {
        var p = pool;
        var box = p != null && p.Count > 0 ? p.Pop() : new StateMachineBox<TStateMachine>();
        builderBox = box;
        box.StateMachine = stateMachine;
        return box;
    }

    public override void Return()
    {
        // The method's own MoveNext is still on the stack below this call, but it does nothing
        // more once its builder has been told the result.
        StateMachine = default!;
        var p = pool ??= new();
        if (p.Count < MaxPooled) p.Push(this);
    }
}

/// <summary>What the three builders share: the box of a waiting method and its waits.</summary>
internal static class StateMachineWaits
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Await<TAwaiter, TStateMachine>(ref StateMachineBox? box, ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        var b = box ?? StateMachineBox<TStateMachine>.For(ref box, ref stateMachine);
        awaiter.OnCompleted(b.MoveNextAction);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void AwaitUnsafe<TAwaiter, TStateMachine>(ref StateMachineBox? box, ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        var b = box ?? StateMachineBox<TStateMachine>.For(ref box, ref stateMachine);
        awaiter.UnsafeOnCompleted(b.MoveNextAction);
    }

    /// <summary>
    /// The generic code an async method on one of the game's builders runs beyond its own (its
    /// start, its box, each kind of wait it makes), to be compiled ahead; empty for a state
    /// machine on another builder.
    /// </summary>
    internal static List<MethodBase> MethodsFor(Type stateMachine)
    {
        var methods = new List<MethodBase>();
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        Type? builder = stateMachine.GetField("<>t__builder", all)?.FieldType;
        if (builder == null || !(builder == typeof(GameTaskMethodBuilder) || builder == typeof(GameTaskVoidMethodBuilder) ||
                                 (builder.IsGenericType && builder.GetGenericTypeDefinition() == typeof(GameTaskMethodBuilder<>))))
            return methods;
        methods.Add(builder.GetMethod("Start")!.MakeGenericMethod(stateMachine));
        Type box = typeof(StateMachineBox<>).MakeGenericType(stateMachine);
        methods.AddRange(box.GetMethods(all | BindingFlags.DeclaredOnly));
        methods.AddRange(box.GetConstructors(all));
        // the awaiters it keeps while it waits, one field of each kind; those of a class share a
        // field typed object, and their waits one compiled form for every class
        foreach (FieldInfo field in stateMachine.GetFields(all))
        {
            if (!field.Name.StartsWith("<>u__", StringComparison.Ordinal)) continue;
            Type awaiter = field.FieldType == typeof(object) ? typeof(AnyClassAwaiter) : field.FieldType;
            if (!typeof(INotifyCompletion).IsAssignableFrom(awaiter)) continue;
            bool unsafeWait = typeof(ICriticalNotifyCompletion).IsAssignableFrom(awaiter);
            methods.Add(builder.GetMethod(unsafeWait ? "AwaitUnsafeOnCompleted" : "AwaitOnCompleted")!.MakeGenericMethod(awaiter, stateMachine));
            methods.Add(typeof(StateMachineWaits).GetMethod(unsafeWait ? nameof(AwaitUnsafe) : nameof(Await))!.MakeGenericMethod(awaiter, stateMachine));
        }
        return methods;
    }

    // stands for every awaiter that is a class when the waits on one are compiled ahead
    private sealed class AnyClassAwaiter : ICriticalNotifyCompletion
    {
        public void OnCompleted(Action continuation) { }
        public void UnsafeOnCompleted(Action continuation) { }
    }

    /// <summary>Gives the box of an ended method back (before its result resumes anyone, who may reuse it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void End(ref StateMachineBox? box)
    {
        var b = box;
        if (b == null) return;
        box = null;
        b.Return();
    }
}

public struct GameTaskMethodBuilder
{
    private GameTask tcs;
    private StateMachineBox? box;

    public static GameTaskMethodBuilder Create() => new() { tcs = GameTask.Create(true) };

    public GameTask Task => tcs;

    public void SetException(Exception exception)
    {
        var t = tcs;
        StateMachineWaits.End(ref box);
        t.SetException(exception);
    }

    public void SetResult()
    {
        var t = tcs;
        StateMachineWaits.End(ref box);
        t.SetResult();
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
        => StateMachineWaits.Await(ref box, ref awaiter, ref stateMachine);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
        => StateMachineWaits.AwaitUnsafe(ref box, ref awaiter, ref stateMachine);

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
        => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }
}

public struct GameTaskMethodBuilder<T>
{
    private GameTask<T> tcs;
    private StateMachineBox? box;

    public static GameTaskMethodBuilder<T> Create() => new() { tcs = GameTask<T>.Create(true) };

    public GameTask<T> Task => tcs;

    public void SetException(Exception exception)
    {
        var t = tcs;
        StateMachineWaits.End(ref box);
        t.SetException(exception);
    }

    public void SetResult(T result)
    {
        var t = tcs;
        StateMachineWaits.End(ref box);
        t.SetResult(result);
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
        => StateMachineWaits.Await(ref box, ref awaiter, ref stateMachine);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
        => StateMachineWaits.AwaitUnsafe(ref box, ref awaiter, ref stateMachine);

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
        => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }
}

public struct GameTaskVoidMethodBuilder
{
    private StateMachineBox? box;

    public static GameTaskVoidMethodBuilder Create() => default;

    public GameTaskVoid Task => default;

    public void SetException(Exception exception)
    {
        StateMachineWaits.End(ref box);
        var handler = GameTask.ExceptionHandler;
        if (handler != null) handler(exception);
        else Logging.Log.Error(exception);
    }

    public void SetResult() => StateMachineWaits.End(ref box);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
        => StateMachineWaits.Await(ref box, ref awaiter, ref stateMachine);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
        => StateMachineWaits.AwaitUnsafe(ref box, ref awaiter, ref stateMachine);

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
        => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }
}
