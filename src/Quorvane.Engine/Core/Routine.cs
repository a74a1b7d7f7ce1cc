/*
 * Runs iterator bodies piecemeal across frames, so that code can wait without blocking the thread.
 * A Routine keeps its enumerators on a stack, innermost on top, and Step advances the top one
 * until something must wait. Waits are conditions polled through KeepWaiting; a Routine is one
 * itself, so one routine can yield another.
 */
using System.Collections;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Core;

/// <summary>Something a routine can wait on; <see cref="KeepWaiting"/> is polled once per frame.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits for scaled seconds (stops while the time scale is 0).</summary>
public sealed class WaitSeconds : IYieldInstruction
{
    /// <summary>
    /// The deadline is fixed when the object is made, not when it is yielded: made at 10 s for 2 s
    /// and yielded at 11 s, it waits one more second.
    /// </summary>
    private readonly double until;
    public WaitSeconds(float seconds) => until = Time.TimeSinceStart + seconds;
    public bool KeepWaiting => Time.TimeSinceStart < until;
}

/// <summary>Waits for real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds : IYieldInstruction
{
    private readonly double until;
    public WaitRealSeconds(float seconds) => until = Time.RealtimeSinceStartup + seconds;
    public bool KeepWaiting => Time.RealtimeSinceStartup < until;
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting => !condition();
}

/// <summary>A frame-stepped routine started by <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine : IYieldInstruction
{
    private readonly Behaviour owner;
    private readonly Stack<IEnumerator> stack = new();
    private IYieldInstruction? waiting;
    private long lastStepFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool Done { get; private set; }

    /// <summary>
    /// Stopping and failing set Done too, so a routine waiting on this one goes on in those cases
    /// as well.
    /// </summary>
    public bool KeepWaiting => !Done;

    internal void Stop() => Done = true;

    internal void Step()
    {
        // A second call in the same frame returns here, so a yielded null lasts until a later
        // frame.
        if (Done || lastStepFrame == Time.FrameCount) return;
        lastStepFrame = Time.FrameCount;
        if (waiting != null)
        {
            if (waiting.KeepWaiting) return;
            waiting = null;
        }
        try
        {
            // A body that ends, a nested one that starts or a wait already over costs no frame:
            // the loop goes round again. Null, an unmet wait or a value of another type ends this
            // step.
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        return;
                    case IEnumerator nested:
                        stack.Push(nested);
                        continue;
                    case IYieldInstruction y:
                        if (y.KeepWaiting) { waiting = y; return; }
                        continue;
                    default:
                        return;
                }
            }
            Done = true;
        }
        catch (Exception e)
        {
            Done = true;
            Log.Error($"routine of {owner.GetType().FullName} failed: {e}");
        }
    }
}
