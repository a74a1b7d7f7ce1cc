using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Media.Tweening;

public enum TweenAnimationKind
{
    /// <summary>World position to <see cref="TweenAnimation.To"/>.</summary>
    Move,
    /// <summary>Local position.</summary>
    LocalMove,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>Local rotation to absolute angles in degrees (the angles are interpolated).</summary>
    Rotate,
    /// <summary>Alpha of the object's graphic (sprite, skeleton or any registered adapter) to <c>To.x</c>.</summary>
    Fade,
    /// <summary>Scale punch by <c>To</c>.</summary>
    PunchScale,
}

/// <summary>
/// Hands tweenable values of an object to authored tweens: a finder returns a getter and a
/// setter for the object's alpha, or null when the object has nothing it knows. The engine
/// registers sprites and skeletons; the interface toolkit adds its graphics.
/// </summary>
public static class TweenAdapters
{
    private static readonly List<Func<SceneObject, (Func<float> get, Action<float> set)?>> alphaFinders = new()
    {
        o => o.GetComponent<SpriteRenderer>() is { } r ? (() => r.Color.A, v => r.Color = r.Color.WithAlpha(v)) : null,
    };

    public static void RegisterAlpha(Func<SceneObject, (Func<float> get, Action<float> set)?> finder) => alphaFinders.Insert(0, finder);

    public static (Func<float> get, Action<float> set)? FindAlpha(SceneObject o)
    {
        foreach (var f in alphaFinders)
            if (f(o) is { } found) return found;
        return null;
    }
}

/// <summary>
/// A tween authored on a template: what it animates, to what, how long, after what delay.
/// It plays when the object starts if <see cref="AutoPlay"/> is set, and can be restarted and
/// rewound, also by id on an object and everything below it (<see cref="RestartById"/>).
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    private Tween? tween;

    public string Id = "";
    public TweenAnimationKind Kind = TweenAnimationKind.LocalMove;
    /// <summary>The object animated; this object when not set.</summary>
    public SceneObject? TargetObject;
    public Vector3 To = Vector3.One;
    public Vector3 From;
    /// <summary>Start from <see cref="From"/> rather than the current value.</summary>
    public bool UseFrom;
    /// <summary><see cref="To"/> is added to the start value.</summary>
    public bool Relative;
    public float Duration = 1f;
    public float Delay;
    public Ease Ease = Tween.DefaultEase;
    public int Loops = 1;
    public LoopType LoopType;
    public bool AutoPlay = true;
    public bool IgnoreTimeScale;
    public int Vibrato = 10;
    public float Elasticity = 1f;

    /// <summary>The running tween (made on first play).</summary>
    public Tween? Tween => tween;

    /// <summary>Duration plus delay: how long one run takes.</summary>
    public float RunLength => Duration + Delay;

    protected override void Start()
    {
        if (AutoPlay && tween == null) Restart();
    }

    protected override void OnDestroy()
    {
        tween?.Kill();
        tween = null;
    }

    // An endless loop on a hidden object moves nothing anyone sees: it waits while the object is
    // hidden and goes on when it is shown again (a pooled customer's tip, shown once a visit).
    private bool waitingHidden;

    protected override void OnDisable()
    {
        if (tween is { IsPlaying: true, IsActive: true } && Loops < 0)
        {
            tween.Pause();
            waitingHidden = true;
        }
    }

    protected override void OnEnable()
    {
        if (!waitingHidden) return;
        waitingHidden = false;
        tween?.Play();
    }

    /// <summary>Plays from the start value (the delay included).</summary>
    public void Restart()
    {
        waitingHidden = false;
        tween ??= Build();
        tween?.Restart();
    }

    /// <summary>Back to the start value, stopped.</summary>
    public void Rewind()
    {
        waitingHidden = false;
        tween?.Rewind();
    }

    public void Pause()
    {
        waitingHidden = false;
        tween?.Pause();
    }

    public void Play()
    {
        waitingHidden = false;
        if (tween == null) Restart();
        else tween.Play();
    }

    public void Complete() => tween?.Complete();

    private Tween? Build()
    {
        var target = TargetObject.Alive() ? TargetObject : SceneObject;
        var tr = target.Transform;
        Tween t;
        switch (Kind)
        {
            case TweenAnimationKind.Move:
            case TweenAnimationKind.LocalMove:
            case TweenAnimationKind.Scale:
                var moved = new TransformTweener(target, Kind, Relative ? TransformTweener.Read(tr, Kind) + To : To, Duration);
                TweenRunner.Add(moved);
                if (UseFrom) moved.From(From);
                t = moved;
                break;
            case TweenAnimationKind.Rotate:
                t = Vec(() => tr.LocalEulerAngles, v => tr.LocalEulerAngles = v);
                break;
            case TweenAnimationKind.PunchScale:
                t = tr.TweenPunchScale(To, Duration, Vibrato, Elasticity);
                break;
            case TweenAnimationKind.Fade:
                var alpha = TweenAdapters.FindAlpha(target);
                if (alpha == null)
                {
                    Logging.Log.Warning($"tween on \"{target.Name}\" fades, but the object has nothing with an alpha");
                    return null;
                }
                var (get, set) = alpha.Value;
                float end = Relative ? get() + To.X : To.X;
                var ft = Tweens.To(get, v => { if (target.Alive()) set(v); }, end, Duration);
                if (UseFrom) ft.From(From.X);
                t = ft;
                break;
            default:
                return null;
        }
        t.SetTarget(target.Transform).SetDelay(Delay).SetLoops(Loops, LoopType).SetIgnoreTimeScale(IgnoreTimeScale)
            .SetAutoKill(false).SetId(Id);
        if (Kind != TweenAnimationKind.PunchScale) t.SetEase(Ease);
        t.Pause();
        return t;

        Tween Vec(Func<Vector3> get, Action<Vector3> set)
        {
            Vector3 end = Relative ? get() + To : To;
            var v = Tweens.To(get, x => { if (target.Alive()) set(x); }, end, Duration);
            if (UseFrom) v.From(From);
            return v;
        }
    }

    // A move or a scale of the transform, read and written straight (the floor's tips bob all
    // the time: no getter, setter or interpolation delegates a frame).
    private sealed class TransformTweener : Tweener<Vector3>
    {
        private readonly SceneObject target;
        private readonly TweenAnimationKind kind;

        internal TransformTweener(SceneObject target, TweenAnimationKind kind, Vector3 end, float duration) : base(end, duration, Lerp)
        {
            this.target = target;
            this.kind = kind;
        }

        private static readonly Func<Vector3, Vector3, float, Vector3> Lerp = (a, b, t) => a + (b - a) * t;

        internal static Vector3 Read(Transform tr, TweenAnimationKind kind) => kind switch
        {
            TweenAnimationKind.Move => tr.Position,
            TweenAnimationKind.LocalMove => tr.LocalPosition,
            _ => tr.LocalScale,
        };

        protected override Vector3 Read() => Read(target.Transform, kind);

        protected override void Write(Vector3 value)
        {
            if (!target.Alive()) return;
            var tr = target.Transform;
            switch (kind)
            {
                case TweenAnimationKind.Move: tr.Position = value; break;
                case TweenAnimationKind.LocalMove: tr.LocalPosition = value; break;
                default: tr.LocalScale = value; break;
            }
        }

        // the same reckoning as the interpolation handed to the base
        protected override void Apply(float easedProgress) => Write(StartValue + (EndValue - StartValue) * easedProgress);
    }

    /// <summary>The tween animations on the object itself.</summary>
    public static List<TweenAnimation> FindOn(SceneObject o) => o.GetComponents<TweenAnimation>();

    /// <summary>The tween animations on the object and below it (inactive ones included).</summary>
    public static List<TweenAnimation> FindBelow(SceneObject o) => o.GetComponentsInChildren<TweenAnimation>(true);

    /// <summary>Restarts every tween animation with the id on the object and below it; returns how many.</summary>
    public static int RestartById(SceneObject o, string id)
    {
        int n = 0;
        foreach (var a in FindBelow(o))
            if (a.Id == id) { a.Restart(); n++; }
        return n;
    }

    /// <summary>Rewinds every tween animation with the id on the object and below it.</summary>
    public static int RewindById(SceneObject o, string id)
    {
        int n = 0;
        foreach (var a in FindBelow(o))
            if (a.Id == id) { a.Rewind(); n++; }
        return n;
    }
}
