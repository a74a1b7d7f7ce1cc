using Quorvane.Engine.Core;

namespace Quorvane.Engine.Media.Tweening;

/// <summary>Steps the playing tweens once per frame, before the behaviours' update.</summary>
internal static class TweenRunner
{
    private static readonly List<Tween> tweens = new();
    private static readonly List<Tween> snapshot = new();

    internal static IReadOnlyList<Tween> All => tweens;

    internal static void Add(Tween t)
    {
        if (t.registered) return;
        t.registered = true;
        tweens.Add(t);
    }

    internal static void Remove(Tween t)
    {
        if (!t.registered) return;
        t.registered = false;
        tweens.Remove(t);
    }

    internal static void Reset()
    {
        foreach (var t in tweens) t.registered = false;
        tweens.Clear();
        Glides.Reset();
    }

    internal static void Step()
    {
        float scaled = Time.DeltaTime, real = Time.UnscaledDeltaTime;
        int glides = Glides.Pending;
        snapshot.Clear();
        snapshot.AddRange(tweens);
        foreach (var t in snapshot)
        {
            if (!t.IsActive) continue;
            t.Step(t.IgnoreTimeScale ? real : scaled);
        }
        // Finished tweens with auto-kill and killed ones leave the list.
        tweens.RemoveAll(t =>
        {
            if (t.IsActive) return false;
            t.registered = false;
            return true;
        });
        Glides.Step(scaled, glides);
    }
}
