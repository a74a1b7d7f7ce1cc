namespace Quorvane.Engine.Media.Tweening;

/// <summary>
/// Tweens and callbacks placed on one time line: <see cref="Append"/> puts a tween after the
/// current end, <see cref="Join"/> starts it with the last appended one, <see cref="Insert"/>
/// at a time. The sequence plays its children itself; kill the sequence, not the children.
/// Its easing is linear unless set.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float at, Tween tween)> items = new();
    private readonly List<(float at, Action action)> callbacks = new();
    private float length, lastStart;
    private float lastTime = -1;

    public Sequence() : base(0) => SetEase(Ease.Linear);

    /// <summary>Seconds of one pass through the children.</summary>
    public float Length => length;

    public Sequence Append(Tween t) => Insert(length, t);

    public Sequence Join(Tween t)
    {
        float at = lastStart;
        Adopt(t);
        items.Add((at, t));
        length = Math.Max(length, at + t.TotalDuration);
        return this;
    }

    public Sequence Insert(float at, Tween t)
    {
        Adopt(t);
        lastStart = at;
        items.Add((at, t));
        length = Math.Max(length, at + t.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        length += Math.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action action)
    {
        callbacks.Add((length, action));
        return this;
    }

    private void Adopt(Tween t)
    {
        if (t.Loops < 0) throw new ArgumentException("an endless tween cannot be part of a sequence");
        if (t.parent != null) throw new ArgumentException("the tween already belongs to a sequence");
        t.parent = this;
        TweenRunner.Remove(t);
        t.Pause();
    }

    public override float Duration => length;

    protected override void Begin() { }

    protected override void Apply(float easedProgress)
    {
        float time = easedProgress * length;
        if (time < lastTime)
        {
            // Going back (restart, rewind or a yoyo loop): children return to their start.
            foreach (var (_, t) in items) t.ResetForSequence();
            lastTime = -1;
        }
        foreach (var (at, t) in items)
        {
            if (time < at && !(t.Elapsed > 0)) continue;
            t.SetPosition(Math.Clamp(time - at, 0, t.TotalDuration));
        }
        foreach (var (at, action) in callbacks)
        {
            if (at > lastTime && at <= time + 1e-6f)
                action();
        }
        lastTime = time;
    }
}
