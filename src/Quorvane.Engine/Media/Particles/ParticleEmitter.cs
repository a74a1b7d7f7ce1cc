using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Media.Particles;

public enum ParticleSpace
{
    /// <summary>Positions in world units, drawn by the cameras.</summary>
    World,
    /// <summary>Positions in screen pixels (bottom-left origin), drawn over the scene; speeds count 100 pixels a unit.</summary>
    Screen,
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Start;
    public Vector3 Velocity;
    public Vector3 Position;
    public float Age;
    public float Lifetime;
    public Sprite? Sprite;
    public float Rotation;
}

/// <summary>
/// A burst particle effect: at <see cref="BurstTime"/> after <see cref="Play"/> it emits
/// <see cref="BurstCount"/> particles at its position, each with a lifetime and a start speed
/// drawn from their ranges, flying in a random direction and, with an
/// <see cref="AttractTarget"/>, pulled onto the target so that each arrives there exactly when
/// its life ends. Looping emitters burst again every <see cref="Duration"/> seconds.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    public const float ScreenPixelsPerUnit = 100f;

    private readonly List<Particle> particles = new();
    private Random random = new();
    private float emitterTime;
    private bool burstDone;

    /// <summary>Pictures drawn at random per particle; a white square when empty.</summary>
    public List<Sprite> Sprites = new();
    public int BurstCount = 10;
    public float BurstTime;
    public float LifetimeMin = 1f, LifetimeMax = 2f;
    public float SpeedMin = 3f, SpeedMax = 5f;
    /// <summary>Drawn size: world units, or pixels in screen space.</summary>
    public float Size = 0.3f;
    public Color Color = Color.White;
    /// <summary>Fade the alpha over the last fifth of each life.</summary>
    public bool FadeOut;
    public bool Looping;
    /// <summary>Seconds between bursts of a looping emitter.</summary>
    public float Duration = 2f;
    public bool PlayOnAwake;
    public bool IgnoreTimeScale;
    public Transform? AttractTarget;
    public ParticleSpace Space;
    /// <summary>Set by an interface canvas that draws this emitter itself in its own order (<see cref="RenderScreen"/>).</summary>
    public bool DrawnByInterface;
    /// <summary>Non-zero for a repeatable run.</summary>
    public int Seed;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => particles.Count;
    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>Raised with the number of particles that reached their end in a frame.</summary>
    public event Action<ParticleEmitter, int>? ParticlesEnded;

    public override bool DrawnByCameras => Space == ParticleSpace.World && !DrawnByInterface;

    /// <summary>Uses one picture for every particle.</summary>
    public void SetSprite(Sprite? sprite)
    {
        Sprites.Clear();
        if (sprite != null) Sprites.Add(sprite);
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts from time 0 (live particles stay).</summary>
    public void Play()
    {
        if (Seed != 0) random = new Random(Seed);
        emitterTime = 0;
        burstDone = false;
        IsPlaying = true;
        if (BurstTime <= 0) Burst();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = true)
    {
        IsPlaying = false;
        if (clear) particles.Clear();
    }

    /// <summary>True while a burst is pending or a particle lives.</summary>
    public bool IsAlive() => (IsPlaying && (!burstDone || Looping)) || particles.Count > 0;

    /// <summary>Emits particles now at the emitter's position.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            float speed = Range(SpeedMin, SpeedMax) * (Space == ParticleSpace.Screen ? ScreenPixelsPerUnit : 1f);
            var p = new Particle
            {
                Start = origin,
                Position = origin,
                Velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * speed,
                Lifetime = Math.Max(0.0001f, Range(LifetimeMin, LifetimeMax)),
                Sprite = Sprites.Count == 0 ? null : Sprites[random.Next(Sprites.Count)],
                Rotation = (float)(random.NextDouble() * 360),
            };
            particles.Add(p);
        }
    }

    private void Burst()
    {
        burstDone = true;
        Emit(BurstCount);
    }

    private float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);

    protected override void Update() => Advance(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Runs the effect by the given seconds (the frame does this by itself).</summary>
    public void Advance(float seconds)
    {
        if (IsPlaying)
        {
            emitterTime += seconds;
            if (!burstDone && emitterTime >= BurstTime) Burst();
            if (Looping && emitterTime >= Math.Max(0.01f, Duration))
            {
                emitterTime -= Math.Max(0.01f, Duration);
                burstDone = false;
                if (BurstTime <= 0) Burst();
            }
        }
        if (particles.Count == 0) return;
        bool attract = AttractTarget.Alive();
        var target = attract ? AttractPosition() : default;
        int ended = 0;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                ended++;
                continue;
            }
            var free = p.Start + p.Velocity * p.Age;
            if (attract)
            {
                float f = p.Age / p.Lifetime;
                p.Position = Vector3.Lerp(free, target, f * f * (3 - 2 * f));
            }
            else p.Position = free;
            particles[i] = p;
        }
        if (ended > 0) ParticlesEnded?.Invoke(this, ended);
        if (!Looping && burstDone && particles.Count == 0) IsPlaying = false;
    }

    private Transform? attractSeenFor;
    private bool attractInWorld;

    /// <summary>
    /// Where the particles are pulled to, in this emitter's space. A screen emitter pulled to an
    /// object of the world (not on a screen canvas) flies to where the main camera shows it.
    /// </summary>
    private Vector3 AttractPosition()
    {
        var t = AttractTarget!; // only asked while the target is alive
        if (Space != ParticleSpace.Screen) return t.Position;
        if (attractSeenFor != t)
        {
            attractSeenFor = t;
            var canvas = t.SceneObject.GetComponentInParent<UI.Canvas>(true);
            attractInWorld = canvas == null || !canvas.IsScreenSpace;
        }
        var cam = attractInWorld ? Camera.Main : null;
        if (cam == null) return t.Position;
        var s = cam.WorldToScreen(t.Position);
        return new Vector3(s.X, s.Y, 0);
    }

    public override void Render(in RenderContext context)
    {
        var cam = context.Camera;
        float half = Size / 2;
        foreach (var p in particles)
        {
            var c = Corners(p, half);
            Draw(context.Graphics, p, cam.WorldToScreen(c.bl), cam.WorldToScreen(c.br), cam.WorldToScreen(c.tr), cam.WorldToScreen(c.tl));
        }
    }

    /// <summary>Draws a screen-space emitter (the engine's overlay pass, or the interface canvas that owns it).</summary>
    public void RenderScreen(IGraphics g)
    {
        float half = Size / 2;
        foreach (var p in particles)
        {
            var c = Corners(p, half);
            Draw(g, p, V(c.bl), V(c.br), V(c.tr), V(c.tl));
        }
        static Vector2 V(Vector3 v) => new(v.X, v.Y);
    }

    private static (Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl) Corners(in Particle p, float half)
    {
        var rot = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f);
        var pos = p.Position;
        Vector3 C(float x, float y)
        {
            var v = Vector2.Transform(new Vector2(x, y), rot);
            return pos + new Vector3(v, 0);
        }
        return (C(-half, -half), C(half, -half), C(half, half), C(-half, half));
    }

    private void Draw(IGraphics g, in Particle p, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl)
    {
        var color = Color;
        if (FadeOut)
        {
            float f = p.Age / p.Lifetime;
            if (f > 0.8f) color = color.WithAlpha(color.A * (1 - f) / 0.2f);
        }
        if (p.Sprite != null) g.DrawQuad(p.Sprite.Texture, p.Sprite.Rect, bl, br, tr, tl, color);
        else g.DrawQuad(null, default, bl, br, tr, tl, color);
    }

    private static readonly List<(ParticleEmitter emitter, int layer, int order)> screenEmitters = new();

    /// <summary>Screen-space emitters the interface does not draw, by sorting layer and order (stable); nothing is allocated.</summary>
    internal static void DrawScreenEmitters(IGraphics g)
    {
        screenEmitters.Clear();
        var all = Renderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not ParticleEmitter e || e.Space != ParticleSpace.Screen || e.DrawnByInterface || !e.IsActiveAndEnabled) continue;
            int layer = SortingLayers.IndexOf(e.SortingLayer), order = e.SortingOrder;
            int at = screenEmitters.Count;
            while (at > 0 && (screenEmitters[at - 1].layer > layer || screenEmitters[at - 1].layer == layer && screenEmitters[at - 1].order > order)) at--;
            screenEmitters.Insert(at, (e, layer, order));
        }
        for (int i = 0; i < screenEmitters.Count; i++) screenEmitters[i].emitter.RenderScreen(g);
    }
}
