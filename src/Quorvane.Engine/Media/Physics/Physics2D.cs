using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Media.Physics;

/// <summary>An axis-aligned box: centre and half-extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2, (max - min) / 2);
}

/// <summary>
/// A 2D box on its object (size and offset in the object's local units; rotation and scale
/// apply). Its <see cref="Bounds"/> are the world box around it, covering every depth, so a
/// point tests by x and y alone.
/// </summary>
public sealed class BoxCollider2D : Behaviour
{
    private static readonly List<BoxCollider2D> all = new();

    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
    public bool IsTrigger;

    public static IReadOnlyList<BoxCollider2D> All => all;

    protected override void OnEnable() => all.Add(this);
    protected override void OnDisable() => all.Remove(this);

    internal static void Reset() => all.Clear();

    // The box's corner at (sx, sy), each -1 or 1, in world space.
    private static Vector2 Corner(Matrix4x4 m, Vector2 offset, Vector2 h, float sx, float sy)
    {
        var w = Vector3.Transform(new Vector3(offset.X + sx * h.X, offset.Y + sy * h.Y, 0), m);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The box's world bounds (every frame's trigger step reads them: worked out without allocating).</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            var h = Size / 2;
            Vector2 c0 = Corner(m, Offset, h, -1, -1), c1 = Corner(m, Offset, h, 1, -1), c2 = Corner(m, Offset, h, 1, 1), c3 = Corner(m, Offset, h, -1, 1);
            var min = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
            var max = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
            var centre = (min + max) / 2;
            return new Bounds(new Vector3(centre, 0), new Vector3((max - min) / 2, float.PositiveInfinity));
        }
    }

    /// <summary>Whether a world point lies inside the (possibly rotated) box.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var local = ToLocal(new Vector3(point, Transform.Position.Z));
        var h = Size / 2;
        return MathF.Abs(local.X - Offset.X) <= h.X && MathF.Abs(local.Y - Offset.Y) <= h.Y;
    }

    private Vector2 ToLocal(Vector3 world)
    {
        var l = Vector3.Transform(world, Transform.WorldToLocalMatrix);
        return new Vector2(l.X, l.Y);
    }

    /// <summary>Distance along the ray (direction of length 1) to the box, with the surface normal.</summary>
    internal bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        var inv = Transform.WorldToLocalMatrix;
        var o3 = Vector3.Transform(new Vector3(origin, Transform.Position.Z), inv);
        var d3 = Vector3.TransformNormal(new Vector3(direction, 0), inv);
        var o = new Vector2(o3.X, o3.Y) - Offset;
        var d = new Vector2(d3.X, d3.Y);
        var h = Size / 2;
        float tmin = 0, tmax = maxDistance;
        int axis = -1;
        float sign = 0;
        for (int a = 0; a < 2; a++)
        {
            float oa = a == 0 ? o.X : o.Y, da = a == 0 ? d.X : d.Y, ha = a == 0 ? h.X : h.Y;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axis = a; sign = s; }
            tmax = Math.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        distance = tmin;
        var ln = axis == 0 ? new Vector2(sign, 0) : axis == 1 ? new Vector2(0, sign) : Vector2.Zero;
        var wn = Vector3.TransformNormal(new Vector3(ln, 0), Transform.WorldMatrix);
        normal = wn.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(wn.X, wn.Y)) : Vector2.Zero;
        return true;
    }
}

/// <summary>The result of a 2D ray cast; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly record struct RaycastHit2D(BoxCollider2D Collider, Vector2 Point, float Distance, Vector2 Normal)
{
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}

/// <summary>2D queries against the enabled box colliders of objects on the layers of a mask.</summary>
public static class Physics2D
{
    /// <summary>The nearest collider along a ray (a ray starting inside a box hits it at distance 0).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        var hits = RaycastAll(origin, direction, distance, layerMask);
        return hits.Count > 0 ? hits[0] : default;
    }

    /// <summary>Every collider along a ray, nearest first.</summary>
    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        var list = new List<RaycastHit2D>();
        if (direction.LengthSquared() < 1e-12f || distance < 0 || float.IsNaN(distance)) return list;
        var dir = Vector2.Normalize(direction);
        foreach (var c in BoxCollider2D.All)
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Raycast(origin, dir, distance, out float d, out var n)) list.Add(new RaycastHit2D(c, origin + dir * d, d, n));
        }
        list.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return list;
    }

    /// <summary>The first collider on the mask that contains the point, or null.</summary>
    public static BoxCollider2D? OverlapPoint(Vector2 point, int layerMask = Layers.Everything)
    {
        foreach (var c in BoxCollider2D.All)
            if (c.IsActiveAndEnabled && (layerMask & (1 << c.SceneObject.Layer)) != 0 && c.OverlapPoint(point)) return c;
        return null;
    }
}
