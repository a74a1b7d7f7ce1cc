using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Hosting;

/// <summary>What became of a tap.</summary>
public enum TapResult { Tapped, Hidden, OffScreen, Blocked }

/// <summary>
/// A player's hand for a headless game: it taps as a player does, a finger going down on the
/// screen point of a button and coming up a frame later through the engine's touch input, so
/// that the interface's own ray cast decides what is hit; and it says whether an element is seen
/// as a player sees it (<see cref="WhyNotVisible"/>): active in the hierarchy, on the screen, not
/// covered by another element that catches rays, and drawn in the frame.
/// </summary>
public sealed class PlayerHand
{
    private readonly HeadlessHost host;
    private readonly RecordingGraphics look = new();

    public PlayerHand(HeadlessHost host) => this.host = host;

    /// <summary>Taps made, by the name of what was tapped.</summary>
    public readonly Dictionary<string, int> Counts = new();

    public long Taps { get; private set; }

    /// <summary>The object that stopped the last blocked tap ("nothing" when no element was under the point).</summary>
    public string LastBlocker { get; private set; } = "";

    // ---- where things are ----

    /// <summary>The camera an element's canvas is seen through (null on a screen canvas), and whether it can be seen at all.</summary>
    private static bool CanvasCamera(Component c, out Camera? cam)
    {
        cam = null;
        Canvas? canvas = c.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas == null) return false;
        cam = canvas.EventCamera;
        return !canvas.IsWorldSpace || cam != null;
    }

    /// <summary>The screen box of an element (pixels, origin bottom-left), or null when it has no rectangle or camera.</summary>
    public static RectF? ScreenBox(Component c)
    {
        if (!c.Alive() || c.Transform is not RectTransform rt || !CanvasCamera(c, out Camera? cam)) return null;
        return UIRuntime.ScreenBounds(rt, cam);
    }

    /// <summary>The centre of an element on the screen, or null when it is not shown or has no place there.</summary>
    public static Vector2? ScreenPoint(Component c)
    {
        if (!c.Alive() || !c.SceneObject.ActiveInHierarchy || (c is Behaviour b && !b.IsActiveAndEnabled)) return null;
        if (c.Transform is not RectTransform rt || !CanvasCamera(c, out Camera? cam)) return null;
        Vector3[] corners = rt.GetWorldCorners();
        return RectTransformUtility.WorldToScreenPoint(cam!, (corners[0] + corners[2]) / 2f);
    }

    public static bool OnScreen(Vector2 p) => p.X >= 1 && p.Y >= 1 && p.X <= Screen.Width - 1 && p.Y <= Screen.Height - 1;

    /// <summary>The topmost element that catches rays at a screen point, or null.</summary>
    public SceneObject? TopmostAt(Vector2 p)
    {
        var top = Raycaster.FirstHit(p);
        return top.IsValid ? top.SceneObject : null;
    }

    // ---- tapping ----

    /// <summary>Would a tap at the point reach the button (it is the click handler of the topmost element)?</summary>
    public bool Reaches(Selectable button, Vector2 p)
    {
        SceneObject? top = TopmostAt(p);
        if (top == null) { LastBlocker = "nothing"; return false; }
        if (EventSystem.FindHandler<IPointerClickHandler>(top) == button.SceneObject) return true;
        LastBlocker = top.Transform.Path;
        return false;
    }

    /// <summary>Can the button be tapped now?</summary>
    public TapResult Check(Selectable button) => Check(button, out _);

    private TapResult Check(Selectable button, out Vector2 at)
    {
        at = default;
        if (!button.Alive() || !button.IsInteractable()) return TapResult.Hidden;
        Vector2? p = ScreenPoint(button);
        if (p == null) return TapResult.Hidden;
        if (!OnScreen(p.Value)) return TapResult.OffScreen;
        at = p.Value;
        if (Reaches(button, p.Value)) return TapResult.Tapped;
        // a button partly under something else (a dark background behind its window's panel) is
        // tapped where it shows
        string blocker = LastBlocker;
        Vector2? free = UncoveredPoint(button, q => Reaches(button, q));
        LastBlocker = blocker;
        if (free == null) return TapResult.Blocked;
        at = free.Value;
        return TapResult.Tapped;
    }

    // Where across a box a covered element is looked for: the middle out, and its very edges.
    private static readonly float[] Across = { 0.5f, 0.3f, 0.7f, 0.15f, 0.85f, 0.03f, 0.97f };

    /// <summary>A point of the element's screen box, inside the screen, where the test holds (from the middle out to the edges), or null.</summary>
    private static Vector2? UncoveredPoint(Component c, Func<Vector2, bool> holds)
    {
        if (ScreenBox(c) is not RectF box) return null;
        foreach (float fy in Across)
            foreach (float fx in Across)
            {
                var q = new Vector2(box.X + box.Width * fx, box.Y + box.Height * fy);
                if (OnScreen(q) && holds(q)) return q;
            }
        return null;
    }

    /// <summary>Taps the button when it can be reached: down this frame, up the next.</summary>
    public TapResult Tap(Selectable button, string? name = null)
    {
        TapResult r = Check(button, out Vector2 at);
        if (r != TapResult.Tapped) return r;
        TapAt(at);
        string key = name ?? button.SceneObject.Name ?? "";
        Counts[key] = Counts.GetValueOrDefault(key) + 1;
        return TapResult.Tapped;
    }

    /// <summary>A tap of one finger at a screen point, over two frames.</summary>
    public void TapAt(Vector2 p, int finger = 0)
    {
        if (finger == 0) TouchInput.SetPointer(p);
        TouchInput.SetFinger(finger, p, true);
        host.Step();
        TouchInput.SetFinger(finger, p, false);
        host.Step();
        Taps++;
    }

    /// <summary>A finger down at a point this frame (it stays down until <see cref="Lift"/>).</summary>
    public void Press(Vector2 p, int finger = 0)
    {
        if (finger == 0) TouchInput.SetPointer(p);
        TouchInput.SetFinger(finger, p, true);
        host.Step();
    }

    /// <summary>The finger up this frame where it is.</summary>
    public void Lift(Vector2 p, int finger = 0)
    {
        TouchInput.SetFinger(finger, p, false);
        host.Step();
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
                if (TopmostAt(p) == null) return p;
            }
        return null;
    }

    // ---- seeing ----

    /// <summary>Does a player see the element (see <see cref="WhyNotVisible"/>)?</summary>
    public bool Visible(Component c) => WhyNotVisible(c) == null;

    /// <summary>
    /// Null when a player sees the element: it is active in the hierarchy (and enabled), its
    /// centre lies inside the screen, the topmost element that catches rays there (or, when that
    /// is covered, at some other point of its box) is the element, one inside it or one it lies
    /// on, and it (or, when it draws nothing itself, something inside
    /// it) is drawn in the frame, not transparent and not clipped away. Otherwise why not, in words.
    /// The frame is drawn afresh for the look, without running one.
    /// </summary>
    public string? WhyNotVisible(Component c)
    {
        if (!c.Alive()) return "it does not exist";
        string name = c.Transform.Path;
        if (!c.SceneObject.ActiveInHierarchy) return $"{name} is not active in the hierarchy ({InactiveAncestor(c.Transform)} is switched off)";
        if (c is Behaviour b && !b.IsActiveAndEnabled) return $"{name}'s {c.GetType().Name} is disabled";
        Vector2? at = ScreenPoint(c);
        if (at == null) return $"{name} has no place on the screen (no rectangle, or a world canvas without a camera)";
        if (!OnScreen(at.Value)) return $"{name} lies outside the screen, at {Show(at.Value)}";
        SceneObject? top = TopmostAt(at.Value);
        if (top != null && !Related(top.Transform, c.Transform)
            && UncoveredPoint(c, q => TopmostAt(q) is not { } over || Related(over.Transform, c.Transform)) == null)
            return $"{name} is covered by {top.Transform.Path} at {Show(at.Value)}";
        Draw();
        if (!DrawnVisibly(c.SceneObject)) return $"{name} is not drawn (transparent, clipped away or empty)";
        return null;
    }

    /// <summary>The frame as it would be drawn now, into the hand's own recording.</summary>
    public RecordingGraphics Draw()
    {
        UIRuntime.UpdateCanvases();
        LayoutRebuilder.RebuildAll();
        look.BeginFrame();
        RenderPipeline.RenderFrame(look);
        return look;
    }

    private bool DrawnVisibly(SceneObject o)
    {
        var own = new HashSet<object>();
        foreach (Graphic g in o.GetComponents<Graphic>()) own.Add(g);
        // an element that draws nothing itself (a group, a widget's root) is seen through what it holds
        if (own.Count == 0)
            foreach (Graphic g in o.GetComponentsInChildren<Graphic>(false)) own.Add(g);
        var screen = new RectF(0, 0, Screen.Width, Screen.Height);
        foreach (DrawCommand d in look.Commands)
        {
            if (d.Kind != DrawKind.Quad || d.Drawer == null || !own.Contains(d.Drawer) || d.Color.A <= 0.02f) continue;
            RectF box = d.Bounds.Intersect(d.Clip).Intersect(screen);
            if (box.Width > 0.5f && box.Height > 0.5f) return true;
        }
        return false;
    }

    // One is the other, or lies inside it.
    private static bool Related(Transform a, Transform b) => a == b || a.IsChildOf(b) || b.IsChildOf(a);

    private static string InactiveAncestor(Transform t)
    {
        string off = t.Name ?? "";
        for (Transform? p = t; p != null; p = p.Parent)
            if (!p.SceneObject.ActiveSelf) off = p.Name ?? "";
        return off;
    }

    private static string Show(Vector2 p) => $"({p.X:0}, {p.Y:0})";
}
