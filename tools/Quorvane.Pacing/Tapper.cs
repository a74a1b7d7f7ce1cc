using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Pacing;

/// <summary>What became of a tap.</summary>
public enum TapResult { Tapped, Hidden, OffScreen, Blocked }

/// <summary>
/// Taps as a player does: finger 0 goes down on the screen point under a button and comes up a
/// frame later, through the engine's touch input, so the interface's own ray cast decides what
/// is hit. A button covered by a window or lying outside the screen is not tapped; the caller
/// learns why.
/// </summary>
public sealed class Tapper
{
    private readonly HeadlessHost host;
    private readonly List<RaycastResult> hits = new();

    public Tapper(HeadlessHost host) => this.host = host;

    /// <summary>Taps made, by the name of what was tapped (for the report).</summary>
    public readonly Dictionary<string, int> Counts = new();

    public long Taps { get; private set; }

    /// <summary>The object that stopped the last blocked tap.</summary>
    public string LastBlocker { get; private set; }

    /// <summary>The centre of the button on the screen (pixels, origin bottom-left), or null when it is not shown.</summary>
    public static Vector2? ScreenPoint(Selectable button)
    {
        if (!button.Alive() || !button.IsActiveAndEnabled || !button.SceneObject.ActiveInHierarchy) return null;
        if (button.Transform is not RectTransform rt) return null;
        var corners = rt.GetWorldCorners();
        Vector3 centre = (corners[0] + corners[2]) / 2f;
        Canvas canvas = button.SceneObject.GetComponentInParent<Canvas>();
        Camera cam = canvas?.EventCamera;
        if (canvas != null && canvas.IsWorldSpace && cam == null) return null;
        return RectTransformUtility.WorldToScreenPoint(cam, centre);
    }

    public static bool OnScreen(Vector2 p) => p.X >= 1 && p.Y >= 1 && p.X <= Screen.Width - 1 && p.Y <= Screen.Height - 1;

    /// <summary>Would a tap at the point reach the button (it is the first handler of the topmost element)?</summary>
    public bool Reaches(Selectable button, Vector2 p)
    {
        Raycaster.RaycastAll(p, hits);
        if (hits.Count == 0) { LastBlocker = "nothing"; return false; }
        SceneObject handler = EventSystem.FindHandler<IPointerClickHandler>(hits[0].SceneObject);
        if (handler == button.SceneObject) return true;
        LastBlocker = hits[0].SceneObject.Transform.Path;
        return false;
    }

    /// <summary>Can the button be tapped now?</summary>
    public TapResult Check(Selectable button)
    {
        if (button == null || !button.IsInteractable()) return TapResult.Hidden;
        Vector2? p = ScreenPoint(button);
        if (p == null) return TapResult.Hidden;
        if (!OnScreen(p.Value)) return TapResult.OffScreen;
        return Reaches(button, p.Value) ? TapResult.Tapped : TapResult.Blocked;
    }

    /// <summary>Taps the button when it can be reached: down this frame, up the next.</summary>
    public TapResult Tap(Selectable button, string name = null)
    {
        TapResult r = Check(button);
        if (r != TapResult.Tapped) return r;
        Vector2 p = ScreenPoint(button).Value;
        TapAt(p);
        name ??= button.SceneObject.Name;
        Counts[name] = Counts.GetValueOrDefault(name) + 1;
        return TapResult.Tapped;
    }

    /// <summary>A tap at a screen point, over two frames.</summary>
    public void TapAt(Vector2 p)
    {
        TouchInput.SetPointer(p);
        TouchInput.SetFinger(0, p, true);
        host.Step();
        TouchInput.SetFinger(0, p, false);
        host.Step();
        Taps++;
    }

    /// <summary>
    /// Drags finger 0 from a point by an offset over a few frames (a pan of the world view),
    /// holds it there for <paramref name="hold"/> frames, then lifts it.
    /// </summary>
    public void Drag(Vector2 from, Vector2 by, int frames = 8, int hold = 0)
    {
        TouchInput.SetPointer(from);
        TouchInput.SetFinger(0, from, true);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            Vector2 p = from + by * (i / (float)frames);
            TouchInput.SetPointer(p);
            TouchInput.SetFinger(0, p, true);
            host.Step();
        }
        // held still before lifting: a list stops where it was dragged to
        for (int i = 0; i < hold; i++)
        {
            TouchInput.SetFinger(0, from + by, true);
            host.Step();
        }
        TouchInput.SetFinger(0, from + by, false);
        host.Step();
    }

    /// <summary>A screen point over the world (no interface element under it), near the given one if possible.</summary>
    public Vector2? FreeWorldPoint(Vector2 near)
    {
        for (int ring = 0; ring < 6; ring++)
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4, r = ring * 90;
                var p = new Vector2(near.X + r * MathF.Cos(a), near.Y + r * MathF.Sin(a));
                if (!OnScreen(p)) continue;
                Raycaster.RaycastAll(p, hits);
                if (hits.Count == 0) return p;
            }
        return null;
    }
}
