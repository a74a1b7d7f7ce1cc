using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;

namespace Quorvane.Engine.Media.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every second loop runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// A value animated over time. Tweens start playing when made and are stepped once per frame
/// before the behaviours' update, on the scaled clock (<see cref="Core.Time.DeltaTime"/>) unless
/// <see cref="SetIgnoreTimeScale"/> puts them on the real clock. The start value is taken when
/// the delay has run out. A finished tween runs its completion callbacks and goes away unless
/// <see cref="SetAutoKill"/> keeps it for a restart. Killing stops it where it is: its completion
/// callbacks do not run, but awaiters of <see cref="AwaitCompletion"/> resume.
/// </summary>
public abstract class Tween
{
    private const float Epsilon = 1e-5f;

    private Action? onComplete, onUpdate, onKill, onStart;
    private GameTask? completion;
    private float position;
    private bool started;
    private int callbackLoop;

    internal bool registered;
    internal Sequence? parent;
    // the runner's: the order of registration, and whether the step walks it
    internal long order;
    internal bool stepping;

    private readonly float duration;

    protected Tween(float duration)
    {
        this.duration = duration < 0 || float.IsNaN(duration) ? 0 : duration;
    }

    /// <summary>The default easing curve of new tweens: <see cref="Ease.OutQuad"/>.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>What the tween animates (used by <see cref="Tweens.Kill(object, bool)"/>); may be null.</summary>
    public object? Target { get; private set; }

    /// <summary>An optional name (authored tweens use it to restart by id).</summary>
    public string? Id { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public virtual float Duration => duration;

    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = DefaultEase;
    public bool IgnoreTimeScale { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool AutoKill { get; private set; } = true;

    private bool active = true, playing = true;

    /// <summary>False once killed (or completed with auto-kill).</summary>
    public bool IsActive
    {
        get => active;
        private set
        {
            if (active == value) return;
            active = value;
            if (!value) TweenRunner.NoteStopped();
        }
    }

    public bool IsPlaying
    {
        get => playing;
        private set
        {
            if (playing == value) return;
            playing = value;
            if (value) TweenRunner.Wake(this);
            else TweenRunner.NoteStopped();
        }
    }

    public bool IsComplete { get; private set; }

    /// <summary>Seconds run since the tween began, its delay included.</summary>
    public float Elapsed => position;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    /// <summary>True: runs on real time, also while the engine's time scale is 0.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true) { IgnoreTimeScale = ignore; return this; }
    /// <summary>Number of loops (-1 for endless) and how they repeat.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween SetId(string id) { Id = id; return this; }
    public Tween SetTarget(object target) { Target = target; return this; }
    /// <summary>False keeps a finished tween for <see cref="Restart"/> and <see cref="Rewind"/>.</summary>
    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }

    public Tween OnComplete(Action action) { onComplete += action; return this; }
    public Tween OnUpdate(Action action) { onUpdate += action; return this; }
    public Tween OnKill(Action action) { onKill += action; return this; }
    public Tween OnStart(Action action) { onStart += action; return this; }

    /// <summary>Starts another tween (or anything) when this one completes: chaining.</summary>
    public Tween Then(Func<Tween> next)
    {
        onComplete += () => next();
        return this;
    }

    public void Pause() => IsPlaying = false;

    public void Play()
    {
        if (!IsActive || IsComplete) return;
        IsPlaying = true;
        EnsureRegistered();
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete)
        {
            Complete();
            if (!IsActive) return;
        }
        IsActive = false;
        IsPlaying = false;
        Invoke(onKill, "kill");
        FinishAwaiters();
    }

    /// <summary>Jumps to the end value and completes (endless loops end on the end value).</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        if (Loops < 0)
        {
            if (!started) { started = true; Begin(); }
            Apply(1f);
            FinishCompletion();
            return;
        }
        SetPosition(TotalDuration);
    }

    /// <summary>Back to the start value and playing from the beginning (delay included).</summary>
    public void Restart()
    {
        if (!IsActive) { IsActive = true; }
        if (started) Apply(Easing.Evaluate(Ease, 0));
        position = 0;
        callbackLoop = 0;
        IsComplete = false;
        IsPlaying = true;
        // Awaiters of the run that was cut short wait on for the new run's end.
        EnsureRegistered();
    }

    /// <summary>Back to the start value and paused.</summary>
    public void Rewind()
    {
        if (started) Apply(Easing.Evaluate(Ease, 0));
        position = 0;
        callbackLoop = 0;
        IsComplete = false;
        IsPlaying = false;
        if (!IsActive) IsActive = true;
        EnsureRegistered();
    }

    /// <summary>Puts the tween at a time (seconds since it began, delay included).</summary>
    public void Goto(float seconds) => SetPosition(seconds);

    /// <summary>Completes when the tween completes or is killed.</summary>
    public GameTask AwaitCompletion()
    {
        if (!IsActive || IsComplete) return GameTask.CompletedTask;
        return completion ??= GameTask.Create();
    }

    /// <summary>Takes the start value (called when the delay has run out).</summary>
    protected abstract void Begin();

    /// <summary>Applies the eased progress (0 start, 1 end; curves may overshoot).</summary>
    protected abstract void Apply(float easedProgress);

    internal void Step(float delta)
    {
        if (!IsActive || !IsPlaying || IsComplete) return;
        SetPosition(position + delta);
    }

    internal void SetPosition(float pos)
    {
        if (!IsActive) return;
        position = Math.Max(0, pos);
        if (position < Delay && !(Delay - position < Epsilon)) return;
        if (!started)
        {
            started = true;
            Begin();
            Invoke(onStart, "start");
        }
        float local = position - Delay;
        bool done;
        float t;
        if (Duration <= 0)
        {
            done = Loops >= 0;
            t = Loops >= 0 && LoopType == LoopType.Yoyo && Loops % 2 == 0 ? 0 : 1;
        }
        else
        {
            int loop = (int)MathF.Floor((local + Epsilon) / Duration);
            if (Loops >= 0 && loop >= Loops)
            {
                done = true;
                bool backwards = LoopType == LoopType.Yoyo && (Loops - 1) % 2 == 1;
                t = backwards ? 0 : 1;
            }
            else
            {
                done = false;
                float frac = Math.Clamp((local - loop * Duration) / Duration, 0, 1);
                bool backwards = LoopType == LoopType.Yoyo && loop % 2 == 1;
                t = backwards ? 1 - frac : frac;
                callbackLoop = loop;
            }
        }
        Apply(done && (t == 0 || t == 1) ? t : Easing.Evaluate(Ease, t));
        Invoke(onUpdate, "update");
        if (done) FinishCompletion();
    }

    private void FinishCompletion()
    {
        IsComplete = true;
        IsPlaying = false;
        if (AutoKill && parent == null) IsActive = false;
        Invoke(onComplete, "completion");
        if (!IsActive) Invoke(onKill, "kill");
        FinishAwaiters();
    }

    private void FinishAwaiters()
    {
        var c = completion;
        completion = null;
        c?.SetResult();
    }

    internal void ResetForSequence()
    {
        position = 0;
        IsComplete = false;
        IsActive = true;
    }

    private void EnsureRegistered()
    {
        if (parent == null && !registered) TweenRunner.Add(this);
    }

    private void Invoke(Action? a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Error($"tween {what} callback failed: {e}"); }
    }
}

/// <summary>A tween of one value through a getter and a setter, with an interpolation.</summary>
public class Tweener<T> : Tween
{
    private readonly Func<T>? getter;
    private readonly Action<T>? setter;
    private readonly Func<T, T, float, T> interpolate;
    private bool hasFrom;

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate) : this(endValue, duration, interpolate)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    /// <summary>For a tweener that reads and writes its value itself (<see cref="Read"/>, <see cref="Write"/>).</summary>
    protected Tweener(T endValue, float duration, Func<T, T, float, T> interpolate) : base(duration)
    {
        this.interpolate = interpolate ?? throw new ArgumentNullException(nameof(interpolate));
        EndValue = endValue;
    }

    /// <summary>The value now (taken as the start value when the tween begins).</summary>
    protected virtual T Read() => getter!();

    protected virtual void Write(T value) => setter!(value);

    public T StartValue { get; private set; } = default!; // read when the tween begins, or set by From
    public T EndValue { get; }

    /// <summary>Starts from this value instead of the current one (set at once).</summary>
    public Tweener<T> From(T value)
    {
        StartValue = value;
        hasFrom = true;
        Write(value);
        return this;
    }

    protected override void Begin()
    {
        if (!hasFrom) StartValue = Read();
        hasFrom = true;
    }

    protected override void Apply(float easedProgress) => Write(interpolate(StartValue, EndValue, easedProgress));
}
