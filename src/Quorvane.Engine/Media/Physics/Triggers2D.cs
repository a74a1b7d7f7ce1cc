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

    internal static void Reset() => touching.Clear();

    public static void Step(float delta)
    {
        var colliders = BoxCollider2D.All.Where(c => c.Alive()).ToList();
        foreach (var body in colliders.Select(c => c.SceneObject.GetComponent<Rigidbody2D>()).OfType<Rigidbody2D>().Distinct())
            if (body.Velocity != Vector2.Zero)
                body.Transform.Position += new Vector3(body.Velocity * delta, 0);

        var now = new HashSet<Pair>();
        var triggers = colliders.Where(c => c.IsTrigger).ToList();
        if (triggers.Count > 0 || touching.Count > 0)
        {
            // Each box's bounds once a frame; only pairs with a trigger in them are tested.
            var bounds = colliders.ToDictionary(c => c, c => c.Bounds);
            foreach (BoxCollider2D t in triggers)
                foreach (BoxCollider2D c in colliders)
                {
                    if (c == t || c.SceneObject == t.SceneObject) continue;
                    if (!Overlap(bounds[t], bounds[c])) continue;
                    now.Add(new Pair(t, c)); // two triggers meet twice here: the set keeps one
                }
        }
        foreach (var pair in now)
        {
            bool entered = !touching.Contains(pair);
            Tell(pair.A, pair.B, entered ? Kind.Enter : Kind.Stay);
            Tell(pair.B, pair.A, entered ? Kind.Enter : Kind.Stay);
        }
        foreach (var pair in touching.Where(p => !now.Contains(p)))
        {
            Tell(pair.A, pair.B, Kind.Exit);
            Tell(pair.B, pair.A, Kind.Exit);
        }
        touching = now;
    }

    private enum Kind { Enter, Stay, Exit }

    private static bool Overlap(Bounds x, Bounds y)
    {
        return x.Min.X <= y.Max.X && y.Min.X <= x.Max.X && x.Min.Y <= y.Max.Y && y.Min.Y <= x.Max.Y;
    }

    private static void Tell(BoxCollider2D self, BoxCollider2D other, Kind kind)
    {
        if (!self.Alive() || !other.Alive()) return;
        foreach (ITriggerHandler2D h in self.SceneObject.GetComponents<ITriggerHandler2D>())
        {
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
    }
}
