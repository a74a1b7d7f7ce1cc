using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

public enum CameraClear { SolidColor, Nothing }

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// An orthographic camera looking along its forward (z) axis. <see cref="OrthographicSize"/>
/// is half the visible height in world units; the width follows the screen's aspect.
/// Cameras draw in <see cref="Depth"/> order; the one with <see cref="IsMain"/> is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> all = new();

    public float OrthographicSize { get; set; } = 5f;
    public float Depth { get; set; }
    public int CullingMask { get; set; } = Layers.Everything;
    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public bool IsMain { get; set; }
    public float NearClip { get; set; } = -1000f;
    public float FarClip { get; set; } = 1000f;

    public static IReadOnlyList<Camera> All => all;

    /// <summary>The enabled camera marked main, else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in all)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.IsMain) return c;
                first ??= c;
            }
            return first;
        }
    }

    protected override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
    }

    protected override void OnDisable() => all.Remove(this);

    internal static void ResetAll() => all.Clear();

    public float HalfWidth => OrthographicSize * Screen.Aspect;

    /// <summary>Screen pixels of a world point; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPointUnscaled(world);
        float x = (local.X / HalfWidth * 0.5f + 0.5f) * Screen.Width;
        float y = (local.Y / OrthographicSize * 0.5f + 0.5f) * Screen.Height;
        return new Vector3(x, y, local.Z);
    }

    /// <summary>The world point under a screen point at the given distance (screen.Z) in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float lx = (screen.X / Screen.Width - 0.5f) * 2f * HalfWidth;
        float ly = (screen.Y / Screen.Height - 0.5f) * 2f * OrthographicSize;
        return Transform.Position + Vector3.Transform(new Vector3(lx, ly, screen.Z), Transform.Rotation);
    }

    /// <summary>The world point under a screen point on the plane z = 0 (or the camera's depth-0 plane when it is tilted).</summary>
    public Vector3 ScreenToWorldOnPlane(Vector2 screen, float planeZ = 0f)
    {
        var ray = ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return ray.Origin;
        float t = (planeZ - ray.Origin.Z) / ray.Direction.Z;
        return ray.GetPoint(t);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Ray(origin, Transform.Forward);
    }

    /// <summary>World position to screen for drawing: x, y in pixels.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Pixels per world unit on screen.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);
}

public static class TransformCameraExtensions
{
    /// <summary>A world point in a transform's space, ignoring its scale (cameras are not scaled).</summary>
    public static Vector3 InverseTransformPointUnscaled(this Transform t, Vector3 world) =>
        Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
}
