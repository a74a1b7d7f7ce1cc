using Quorvane.Engine.Core;

namespace Quorvane.Engine.Media.Tweening;

/// <summary>
/// Steps the playing tweens once per frame, before the behaviours' update. Every registered tween
/// is in <see cref="All"/>, in the order of registration; the step walks only those playing, in
/// that same order (a shop floor holds many paused loops: the hidden customers' tips). A tween
/// that starts playing again takes its place in the order back; during a step it is stepped in
/// the same step when its place lies ahead, as when the step had walked every tween.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<Tween> tweens = new();
    // the playing ones, by registration order; the step's place in them (-1 between steps) and its end
    private static readonly List<Tween> playing = new();
    private static int stepIndex = -1, stepEnd;
    // registration orders are drawn from one count; those below the mark were registered before the step began
    private static long nextOrder, stepMark;
    // a tween stopped, ended or left since the last step's tidying
    private static bool changed;

    internal static IReadOnlyList<Tween> All => tweens;

    internal static void Add(Tween t)
    {
        if (t.registered) return;
        t.registered = true;
        t.order = nextOrder++;
        tweens.Add(t);
        if (!t.stepping && t.IsActive && t.IsPlaying && !t.IsComplete)
        {
            t.stepping = true;
            playing.Add(t);
        }
    }

    internal static void Remove(Tween t)
    {
        if (!t.registered) return;
        t.registered = false;
        tweens.Remove(t);
        changed = true;
    }

    /// <summary>Called when a tween starts playing: a registered one comes back to the step at its place.</summary>
    internal static void Wake(Tween t)
    {
        if (!t.registered || t.stepping || !t.IsActive || t.IsComplete) return;
        int lo = 0, hi = playing.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (playing[mid].order < t.order) lo = mid + 1;
            else hi = mid;
        }
        playing.Insert(lo, t);
        t.stepping = true;
        if (stepIndex < 0) return;
        if (lo <= stepIndex) stepIndex++;
        // one registered before the step began belongs to it (it is stepped when its place lies ahead)
        if (t.order < stepMark) stepEnd++;
    }

    /// <summary>Called when a tween stops playing or ends: the step's lists are tidied after the next step.</summary>
    internal static void NoteStopped() => changed = true;

    internal static void Reset()
    {
        foreach (var t in tweens) t.registered = false;
        foreach (var t in playing) t.stepping = false;
        tweens.Clear();
        playing.Clear();
        stepIndex = -1;
        changed = false;
        Glides.Reset();
    }

    internal static void Step()
    {
        float scaled = Time.DeltaTime, real = Time.UnscaledDeltaTime;
        int glides = Glides.Pending;
        stepMark = nextOrder;
        stepEnd = playing.Count;
        for (stepIndex = 0; stepIndex < stepEnd; stepIndex++)
        {
            var t = playing[stepIndex];
            if (!t.IsActive) continue;
            t.Step(t.IgnoreTimeScale ? real : scaled);
        }
        stepIndex = -1;
        if (changed)
        {
            changed = false;
            playing.RemoveAll(LeavesStep);
            // Finished tweens with auto-kill and killed ones leave the list.
            tweens.RemoveAll(Ended);
        }
        Glides.Step(scaled, glides);
    }

    private static readonly Predicate<Tween> LeavesStep = t =>
    {
        if (t.registered && t.IsActive && t.IsPlaying && !t.IsComplete) return false;
        t.stepping = false;
        return true;
    };

    private static readonly Predicate<Tween> Ended = t =>
    {
        if (t.IsActive) return false;
        t.registered = false;
        return true;
    };
}
