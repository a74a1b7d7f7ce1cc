using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Media.Tweening;

/// <summary>Tweens of the engine's own objects. Each tween's target is the object it changes.</summary>
public static class TweenExtensions
{
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) => Run(new PositionTweener(t, end, duration, false));

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) => Run(new PositionTweener(t, end, duration, true));

    private static Tweener<Vector3> Run(PositionTweener p)
    {
        p.SetTarget(p.Transform);
        TweenRunner.Add(p);
        return p;
    }

    /// <summary>
    /// Moves the transform in world space in a straight line at an even pace, as a linear
    /// <see cref="TweenPosition"/> does, without a handle (see <see cref="Glides"/>): for the
    /// many moves that nobody stops or waits on one by one. Kill, pause and play it by its target.
    /// </summary>
    public static void GlideTo(this Transform t, Vector3 end, float duration) => Glides.Add(t, end, duration);

    // A move of a transform without the closures and delegates of a getter and a setter.
    private sealed class PositionTweener : Tweener<Vector3>
    {
        internal readonly Transform Transform;
        private readonly bool local;

        internal PositionTweener(Transform t, Vector3 end, float duration, bool local) : base(end, duration, Lerp)
        {
            Transform = t;
            this.local = local;
        }

        private static readonly Func<Vector3, Vector3, float, Vector3> Lerp = (a, b, t) => a + (b - a) * t;

        protected override Vector3 Read() => local ? Transform.LocalPosition : Transform.Position;

        protected override void Write(Vector3 value)
        {
            if (!Transform.Alive()) return;
            if (local) Transform.LocalPosition = value;
            else Transform.Position = value;
        }
    }

    /// <summary>Moves along a Catmull-Rom curve in local space from where the transform is through the points; orientation is left alone.</summary>
    public static PathTweener TweenLocalPath(this Transform t, IReadOnlyList<Vector3> points, float duration, int samplesPerSegment = 10)
    {
        var p = new PathTweener(() => t.LocalPosition, v => { if (t.Alive()) t.LocalPosition = v; }, points, duration, samplesPerSegment);
        p.SetTarget(t);
        TweenRunner.Add(p);
        return p;
    }

    /// <summary>The same in world space.</summary>
    public static PathTweener TweenPath(this Transform t, IReadOnlyList<Vector3> points, float duration, int samplesPerSegment = 10)
    {
        var p = new PathTweener(() => t.Position, v => { if (t.Alive()) t.Position = v; }, points, duration, samplesPerSegment);
        p.SetTarget(t);
        TweenRunner.Add(p);
        return p;
    }

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        (Tweener<Vector3>)Tweens.To(() => t.LocalScale, v => { if (t.Alive()) t.LocalScale = v; }, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Shakes the scale by <paramref name="punch"/> and settles back where it was:
    /// <paramref name="vibrato"/> swings over the duration, <paramref name="elasticity"/> (0 to 1)
    /// how far each swing goes back past the start. Linear unless another easing is set.
    /// </summary>
    public static Tweener<Vector3> TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        elasticity = Math.Clamp(elasticity, 0, 1);
        vibrato = Math.Max(1, vibrato);
        var tw = Tweens.To(() => t.LocalScale, v => { if (t.Alive()) t.LocalScale = v; }, punch, duration,
            (start, amount, p) => start + amount * PunchOffset(p, vibrato, elasticity));
        tw.SetTarget(t).SetEase(Ease.Linear);
        return tw;
    }

    /// <summary>The punch's offset as a fraction of its amount at progress <paramref name="p"/>; 0 at both ends.</summary>
    public static float PunchOffset(float p, int vibrato, float elasticity)
    {
        if (p <= 0 || p >= 1) return 0;
        float wave = MathF.Sin(p * vibrato * MathF.PI);
        if (wave < 0) wave *= elasticity;
        return wave * (1 - p);
    }

    /// <summary>
    /// Turns the local rotation to absolute angles (degrees about x, y, z) by interpolating the
    /// angles themselves from the current ones: −1170 turns through three revolutions and more.
    /// </summary>
    public static Tweener<Vector3> TweenLocalRotation(this Transform t, Vector3 endAngles, float duration)
    {
        var tw = Tweens.To(() => t.LocalEulerAngles, v => { if (t.Alive()) t.LocalEulerAngles = v; }, endAngles, duration,
            (a, b, p) => a + (b - a) * p);
        tw.SetTarget(t);
        return tw;
    }

    public static Tweener<float> TweenOrthographicSize(this Camera c, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => c.OrthographicSize, v => { if (c.Alive()) c.OrthographicSize = v; }, end, duration).SetTarget(c);

    public static Tweener<float> TweenAlpha(this SpriteRenderer r, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => r.Color.A, v => { if (r.Alive()) r.Color = r.Color.WithAlpha(v); }, end, duration).SetTarget(r);

    public static Tweener<Color> TweenColor(this SpriteRenderer r, Color end, float duration) =>
        (Tweener<Color>)Tweens.To(() => r.Color, v => { if (r.Alive()) r.Color = v; }, end, duration).SetTarget(r);

    /// <summary>Kills the tweens whose target is this object (without completing them unless asked).</summary>
    public static int KillTweens(this EngineObject o, bool complete = false) => Tweens.Kill(o, complete);
}
