using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Media.Tweening;

/// <summary>
/// Makes and controls tweens. Any value with a getter and a setter can be tweened with
/// <see cref="To{T}"/> (interface adapters — fill amounts, alphas, scroll positions — are one
/// line each); the extension methods in <see cref="TweenExtensions"/> cover transforms, cameras
/// and sprites.
/// </summary>
public static class Tweens
{
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate)
    {
        var t = new Tweener<T>(getter, setter, endValue, duration, interpolate);
        TweenRunner.Add(t);
        return t;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        To(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, (a, b, t) => a + (b - a) * t);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, (a, b, t) => Color.Lerp(a, b, t));

    /// <summary>A float from one value to another, handed to <paramref name="setter"/> every frame.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> setter)
    {
        float v = from;
        return (Tweener<float>)To(() => v, x => { v = x; setter(x); }, to, duration).From(from);
    }

    /// <summary>
    /// An integer counter from one value to another (rounded down on the way, exact at the end),
    /// for a text that counts: <c>Tweens.Counter(from, to, 2.5f, n => label.Text = n.ToString("N0"))</c>.
    /// </summary>
    public static Tweener<int> Counter(int from, int to, float duration, Action<int> setter)
    {
        int v = from;
        var t = To(() => v, x => { v = x; setter(x); }, to, duration,
            (a, b, p) => p >= 1 ? b : (int)Math.Floor(a + (double)(b - a) * p));
        t.From(from);
        return t;
    }

    public static Sequence Sequence()
    {
        var s = new Sequence();
        TweenRunner.Add(s);
        return s;
    }

    /// <summary>Kills every tween of the target; with <paramref name="complete"/> they first jump to their end. Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        var all = Snapshot();
        foreach (var t in all)
            if (t.IsActive && Equals(t.Target, target)) { t.Kill(complete); n++; }
        Release(all);
        return n + Glides.Kill(target, complete);
    }

    /// <summary>Kills every tween with the id.</summary>
    public static int KillById(string id, bool complete = false)
    {
        int n = 0;
        var all = Snapshot();
        foreach (var t in all)
            if (t.IsActive && t.Id == id) { t.Kill(complete); n++; }
        Release(all);
        return n;
    }

    public static void KillAll(bool complete = false)
    {
        var all = Snapshot();
        foreach (var t in all) t.Kill(complete);
        Release(all);
        Glides.KillAll(complete);
    }

    // The tweens as they are when a call by target or id begins: the kills' callbacks may start
    // and end tweens. The copies are lists kept for reuse (a fish let go kills its tweens; the
    // floor lets many go), one a call deep, as a callback may kill by target in its turn.
    private static readonly Stack<List<Tween>> snapshots = new();

    private static List<Tween> Snapshot()
    {
        var list = snapshots.Count > 0 ? snapshots.Pop() : new List<Tween>();
        list.AddRange(TweenRunner.All);
        return list;
    }

    private static void Release(List<Tween> list)
    {
        list.Clear();
        snapshots.Push(list);
    }

    public static int Pause(object target) => ForTarget(target, t => t.Pause()) + (target == null ? 0 : Glides.SetPlaying(target, false));

    public static int Play(object target) => ForTarget(target, t => t.Play()) + (target == null ? 0 : Glides.SetPlaying(target, true));

    public static bool IsTweening(object target) =>
        target != null && (TweenRunner.All.Any(t => t.IsActive && t.IsPlaying && Equals(t.Target, target)) || Glides.IsGliding(target));

    /// <summary>Tweens alive (playing, paused or kept for a restart), glides included.</summary>
    public static int ActiveCount => TweenRunner.All.Count(t => t.IsActive) + Glides.Count;

    private static int ForTarget(object target, Action<Tween> a)
    {
        int n = 0;
        var all = Snapshot();
        foreach (var t in all)
            if (t.IsActive && Equals(t.Target, target)) { a(t); n++; }
        Release(all);
        return n;
    }
}
