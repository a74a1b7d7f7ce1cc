using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Media.Physics;

/// <summary>Behaviours on a collider's object that want to hear of colliders entering, staying in and leaving a trigger.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(BoxCollider2D other) { }
    void OnTriggerStay2D(BoxCollider2D other) { }
    void OnTriggerExit2D(BoxCollider2D other) { }
}

/// <summary>
/// A body that moves by its velocity each frame; forces change the velocity. No collisions
/// and no gravity: triggers push it (a conveyor), nothing else.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 Velocity;
    public float Mass = 1;

    /// <summary>A force over this frame: the velocity changes by force / mass × frame time.</summary>
    public void AddForce(Vector2 force) => Velocity += force / (Mass <= 0 ? 1 : Mass) * Time.DeltaTime;
}

/// <summary>
/// The trigger step, once a frame before the behaviours' update: moves the bodies, then finds
/// every pair of overlapping boxes of which at least one is a trigger and tells both objects'
/// handlers of the pair's enter (first frame), stay (every frame) and exit (first frame apart).
/// </summary>
public static class Triggers2D
{
    /// <summary>Two colliders that touch, in either order.</summary>
    private readonly record struct Pair(BoxCollider2D A, BoxCollider2D B)
    {
        public bool Equals(Pair o) => (A == o.A && B == o.B) || (A == o.B && B == o.A);
        public override int GetHashCode() => A.GetHashCode() ^ B.GetHashCode();
    }

    private static HashSet<Pair> touching = new();

    // Scratch of the step, kept from frame to frame so that a frame allocates nothing.
    private static HashSet<Pair> now = new();
    private static readonly List<BoxCollider2D> colliders = new();
    private static readonly List<Bounds> bounds = new();
    private static readonly List<int> triggers = new();
    private static readonly List<Rigidbody2D> bodies = new();
    private static readonly List<Pair> pairs = new();
    private static readonly List<ITriggerHandler2D> handlers = new();

    internal static void Reset() => touching.Clear();

    public static void Step(float delta)
    {
        colliders.Clear();
        bodies.Clear();
        triggers.Clear();
        var all = BoxCollider2D.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Alive()) colliders.Add(all[i]);
        if (colliders.Count == 0 && touching.Count == 0) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var body = colliders[i].SceneObject.GetComponent<Rigidbody2D>();
            if (body != null && !bodies.Contains(body)) bodies.Add(body);
            if (colliders[i].IsTrigger) triggers.Add(i);
        }
        foreach (var body in bodies)
            if (body.Velocity != Vector2.Zero)
                body.Transform.Position += new Vector3(body.Velocity * delta, 0);

        now.Clear();
        if (triggers.Count > 0 || touching.Count > 0)
        {
            // Each box's bounds once a frame; only pairs with a trigger in them are tested.
            bounds.Clear();
            for (int i = 0; i < colliders.Count; i++) bounds.Add(colliders[i].Bounds);
            foreach (int ti in triggers)
            {
                var t = colliders[ti];
                for (int ci = 0; ci < colliders.Count; ci++)
                {
                    var c = colliders[ci];
                    if (c == t || c.SceneObject == t.SceneObject) continue;
                    if (!Overlap(bounds[ti], bounds[ci])) continue;
                    now.Add(new Pair(t, c)); // two triggers meet twice here: the set keeps one
                }
            }
        }
        // The handlers run from a copy of the pairs: they may start another step's work.
        pairs.Clear();
        foreach (var pair in now) pairs.Add(pair);
        foreach (var pair in pairs)
        {
            bool entered = !touching.Contains(pair);
            Tell(pair.A, pair.B, entered ? Kind.Enter : Kind.Stay);
            Tell(pair.B, pair.A, entered ? Kind.Enter : Kind.Stay);
        }
        pairs.Clear();
        foreach (var pair in touching)
            if (!now.Contains(pair)) pairs.Add(pair);
        foreach (var pair in pairs)
        {
            Tell(pair.A, pair.B, Kind.Exit);
            Tell(pair.B, pair.A, Kind.Exit);
        }
        pairs.Clear();
        (touching, now) = (now, touching);
    }

    private enum Kind { Enter, Stay, Exit }

    private static bool Overlap(Bounds x, Bounds y)
    {
        return x.Min.X <= y.Max.X && y.Min.X <= x.Max.X && x.Min.Y <= y.Max.Y && y.Min.Y <= x.Max.Y;
    }

    private static void Tell(BoxCollider2D self, BoxCollider2D other, Kind kind)
    {
        if (!self.Alive() || !other.Alive()) return;
        // From a copy of the object's handlers: a handler may add or remove components.
        handlers.Clear();
        var comps = self.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ITriggerHandler2D th && !comps[i].IsDestroyed) handlers.Add(th);
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            if (h is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: h.OnTriggerEnter2D(other); break;
                    case Kind.Stay: h.OnTriggerStay2D(other); break;
                    default: h.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) { Logging.Log.Error($"trigger handler {h.GetType().Name} failed: {e.Message}"); }
        }
        handlers.Clear();
    }
}
