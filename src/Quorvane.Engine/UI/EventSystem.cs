using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

/// <summary>What a pointer is doing: where, what it pressed, what it drags.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (the click handler above the pressed element).</summary>
    public SceneObject? PointerPress { get; set; }
    public SceneObject? RawPointerPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    public bool IsPressed { get; internal set; }
    public int ClickCount { get; set; }
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>Set by a handler to stop the event from going further up.</summary>
    public bool Used { get; set; }
    public Camera? PressEventCamera => PointerPressRaycast.Canvas?.EventCamera;

    // The last hit at this pointer's position, kept while neither the position nor the hierarchy changes.
    internal RaycastResult cachedHit;
    internal Vector2 cachedHitPosition;
    internal int cachedHitVersion;
    // Where the pressed object stood on the screen when it was pressed (null when unknown).
    internal Vector2? pressObjectScreen;
    public Camera? EnterEventCamera => PointerCurrentRaycast.Canvas?.EventCamera;
}

/// <summary>One element under a screen point.</summary>
public struct RaycastResult
{
    public SceneObject SceneObject;
    public Graphic Graphic;
    public Canvas Canvas;
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;
    /// <summary>Distance from the event camera (0 on overlay canvases).</summary>
    public float Distance;
    internal int group, rank, sortingOrder, drawIndex;
    internal float cameraDepth;
    public readonly bool IsValid => SceneObject != null;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>
/// Turns fingers (the mouse is finger 0) into pointer events on interface elements: down, up,
/// click, enter, exit, drag begin, drag, drag end and scroll, each sent to the nearest handler
/// at or above the element hit. Keeps the selected object: pressing a selectable selects it,
/// pressing anything else (or nothing) clears the selection. <see cref="Current"/> is the one in use.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<RaycastResult> hits = new();
    private SceneObject? selected;
    private static EventSystem? current;

    public static EventSystem? Current
    {
        get => current.Alive() && current.IsActiveAndEnabled ? current : null;
        set => current = value;
    }

    /// <summary>Movement in pixels before a press becomes a drag.</summary>
    public float PixelDragThreshold { get; set; } = 10;

    public SceneObject? SelectedObject => selected.Alive() ? selected : null;

    protected override void OnEnable()
    {
        if (!current.Alive() || !current.IsActiveAndEnabled) current = this;
    }

    protected override void OnDisable()
    {
        if (current == this) current = null;
    }

    public void SetSelected(SceneObject? o)
    {
        if (o == selected) return;
        var old = selected;
        selected = o;
        if (old.Alive()) Execute<IDeselectHandler>(old, h => h.OnDeselect(), up: false);
        if (o.Alive()) Execute<ISelectHandler>(o, h => h.OnSelect(), up: false);
    }

    /// <summary>True when a pointer is over an interface element.</summary>
    public bool IsPointerOverUI(Vector2 screen)
    {
        var data = new PointerEventData { Position = screen };
        RaycastAll(data, hits);
        return hits.Count > 0;
    }

    protected override void Update() => Process();

    /// <summary>Handles this frame's fingers and wheel (the frame loop calls it from the update).</summary>
    public void Process()
    {
        UIRuntime.UpdateCanvases();
        bool mouseFinger = false;
        var fingers = TouchInput.ActiveFingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.Index == 0) mouseFinger = true;
            ProcessFinger(f.Index, f.Position, f.Phase);
        }
        // The hovering mouse: enter and exit without a press.
        if (!mouseFinger) ProcessHover(TouchInput.PointerPosition);
        if (TouchInput.WheelDelta != 0)
        {
            var d = Get(0);
            d.Position = TouchInput.PointerPosition;
            d.ScrollDelta = new Vector2(0, TouchInput.WheelDelta);
            var hit = FirstHit(d);
            if (hit.IsValid) Execute<IScrollHandler, PointerEventData>(hit.SceneObject, d, static (h, e) => h.OnScroll(e));
            d.ScrollDelta = Vector2.Zero;
        }
    }

    private PointerEventData Get(int id)
    {
        if (!pointers.TryGetValue(id, out var d)) pointers[id] = d = new PointerEventData { PointerId = id };
        return d;
    }

    private RaycastResult FirstHit(PointerEventData d)
    {
        RaycastAll(d, hits);
        var hit = hits.Count > 0 ? hits[0] : default;
        d.cachedHit = hit;
        d.cachedHitPosition = d.Position;
        d.cachedHitVersion = HierarchyChanges.Version;
        return hit;
    }

    /// <summary>
    /// The hit under a pointer that has not been pressed this frame: the last one while the
    /// pointer stays where it was and nothing was added, removed, shown or hidden since.
    /// </summary>
    private RaycastResult HitWhileStill(PointerEventData d)
    {
        if (d.cachedHitVersion == HierarchyChanges.Version && d.cachedHitPosition == d.Position &&
            (d.cachedHit.SceneObject == null || d.cachedHit.SceneObject.Alive()))
            return d.cachedHit;
        return FirstHit(d);
    }

    private void ProcessHover(Vector2 pos)
    {
        var d = Get(0);
        d.Delta = pos - d.Position;
        d.Position = pos;
        var hit = HitWhileStill(d);
        d.PointerCurrentRaycast = hit;
        HandleEnterExit(d, hit.SceneObject);
    }

    private void ProcessFinger(int id, Vector2 pos, TouchPhase phase)
    {
        var d = Get(id);
        d.Delta = phase == TouchPhase.Began ? Vector2.Zero : pos - d.Position;
        d.Position = pos;
        // A press and a release always look again; a finger held still reuses its hit.
        var hit = phase is TouchPhase.Began or TouchPhase.Ended ? FirstHit(d) : HitWhileStill(d);
        d.PointerCurrentRaycast = hit;
        var over = hit.SceneObject;

        if (phase == TouchPhase.Began)
        {
            d.IsPressed = true;
            d.EligibleForClick = true;
            d.Dragging = false;
            d.Used = false;
            d.PressPosition = pos;
            d.PointerPressRaycast = hit;
            HandleEnterExit(d, over);
            // Selection follows the press: a selectable above the element, else nothing.
            var selectable = over != null ? FindHandler<ISelectHandler>(over) : null;
            SetSelected(selectable);
            var press = over != null ? Execute<IPointerDownHandler, PointerEventData>(over, d, static (h, e) => h.OnPointerDown(e)) : null;
            press ??= over != null ? FindHandler<IPointerClickHandler>(over) : null;
            d.PointerPress = press;
            d.pressObjectScreen = ScreenPointOf(press, hit.Canvas);
            d.RawPointerPress = over;
            d.PointerDrag = over != null ? FindHandler<IDragHandler>(over) : null;
            if (d.PointerDrag != null) Execute<IInitializePotentialDragHandler, PointerEventData>(d.PointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e), up: false);
            return;
        }

        if (phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            HandleEnterExit(d, over);
            if (d.PointerDrag.Alive() && phase == TouchPhase.Moved)
            {
                if (!d.Dragging && (!d.UseDragThreshold || Vector2.Distance(pos, d.PressPosition) >= PixelDragThreshold))
                {
                    d.Dragging = true;
                    d.EligibleForClick = false;
                    Execute<IBeginDragHandler, PointerEventData>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e), up: false);
                    if (d.PointerPress != null && d.PointerPress != d.PointerDrag)
                    {
                        Execute<IPointerUpHandler, PointerEventData>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e), up: false);
                        d.PointerPress = null;
                    }
                }
                if (d.Dragging) Execute<IDragHandler, PointerEventData>(d.PointerDrag, d, static (h, e) => h.OnDrag(e), up: false);
            }
            return;
        }

        // Ended.
        d.IsPressed = false;
        if (d.PointerPress.Alive())
        {
            Execute<IPointerUpHandler, PointerEventData>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e), up: false);
            var clickHandler = over != null ? FindHandler<IPointerClickHandler>(over) : null;
            if (d.EligibleForClick && (clickHandler == d.PointerPress || MovedUnderStillFinger(d, pos)))
            {
                d.ClickCount++;
                Execute<IPointerClickHandler, PointerEventData>(d.PointerPress, d, static (h, e) => h.OnPointerClick(e), up: false);
            }
        }
        if (d.Dragging && d.PointerDrag.Alive()) Execute<IEndDragHandler, PointerEventData>(d.PointerDrag, d, static (h, e) => h.OnEndDrag(e), up: false);
        d.Dragging = false;
        d.PointerPress = null;
        d.pressObjectScreen = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        d.EligibleForClick = false;
        // A lifted finger leaves whatever it was over.
        if (id != 0) HandleEnterExit(d, null);
    }

    /// <summary>
    /// A tap on something that moved under the finger (a world panel while the camera glides, a
    /// sliding list): the finger stayed within the drag threshold of where it pressed, and the
    /// pressed spot, carried along with the object, is still the object's and uncovered.
    /// </summary>
    private bool MovedUnderStillFinger(PointerEventData d, Vector2 pos)
    {
        if (d.pressObjectScreen is not Vector2 then || Vector2.Distance(pos, d.PressPosition) >= PixelDragThreshold) return false;
        if (ScreenPointOf(d.PointerPress, d.PointerPressRaycast.Canvas) is not Vector2 now || now == then) return false;
        RaycastAll(new PointerEventData { Position = d.PressPosition + (now - then) }, hits);
        return hits.Count > 0 && FindHandler<IPointerClickHandler>(hits[0].SceneObject) == d.PointerPress;
    }

    private static Vector2? ScreenPointOf(SceneObject? o, Canvas? canvas)
    {
        if (o == null || !o.Alive() || canvas == null) return null;
        Camera? cam = canvas.EventCamera;
        Vector3 at = o.Transform.Position;
        // an overlay canvas's world is the screen
        if (cam == null) return canvas.IsWorldSpace ? null : new Vector2(at.X, at.Y);
        return cam.WorldToScreen(at);
    }

    private static void HandleEnterExit(PointerEventData d, SceneObject? over)
    {
        var old = d.PointerEnter;
        if (old == over) return;
        // Exit the old chain up to the common ancestor, enter the new chain.
        var common = CommonAncestor(old, over);
        for (var t = old.Alive() ? old.Transform : null; t != null && t != common; t = t.Parent)
            Execute<IPointerExitHandler, PointerEventData>(t.SceneObject, d, static (h, e) => h.OnPointerExit(e), up: false);
        d.PointerEnter = over;
        for (var t = over.Alive() ? over.Transform : null; t != null && t != common; t = t.Parent)
            Execute<IPointerEnterHandler, PointerEventData>(t.SceneObject, d, static (h, e) => h.OnPointerEnter(e), up: false);
    }

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (!a.Alive() || !b.Alive()) return null;
        for (var t = a.Transform; t != null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t;
        return null;
    }

    /// <summary>The object at or above <paramref name="o"/> with an enabled handler of the kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.components)
                if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return t.SceneObject;
        return null;
    }

    /// <summary>Calls the handlers of the kind on the object (or the nearest one above it); returns the object that handled.</summary>
    public static SceneObject? Execute<T>(SceneObject o, Action<T> call, bool up = true) where T : class =>
        Execute<T, Action<T>>(o, call, static (h, c) => c(h), up);

    /// <summary>
    /// <see cref="Execute{T}(SceneObject, Action{T}, bool)"/> with what the call needs passed along
    /// (a static lambda then makes no closure: the pointer's events come every frame).
    /// </summary>
    public static SceneObject? Execute<T, TState>(SceneObject o, TState state, Action<T, TState> call, bool up = true) where T : class
    {
        var target = up ? FindHandler<T>(o) : o;
        if (!target.Alive()) return null;
        bool any = false;
        foreach (var c in target.components.ToArray())
            if (c is T h && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                any = true;
                if (c is Behaviour beh)
                {
                    try { call(h, state); }
                    catch (Exception e) { beh.ReportFailure(typeof(T).Name, e); }
                }
                else call(h, state);
            }
        return any ? target : null;
    }

    /// <summary>
    /// Every interface element under the pointer's screen point, topmost first, into the given
    /// list (cleared first; reuse one list). Screen canvases come before world-space ones; world
    /// canvases are picked through their event camera. Inactive objects, elements that do not
    /// catch rays and points outside their clipping masks are skipped.
    /// </summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => Raycaster.RaycastAll(data.Position, results);
}

/// <summary>Finds interface elements under a screen point.</summary>
public static class Raycaster
{
    private static readonly List<(RectTransform rt, Camera? cam)> maskStack = new();
    private static int drawCounter, currentRank;

    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        int rank = 0;
        var order = UIRuntime.DrawOrder();
        for (int ci = 0; ci < order.Count; ci++)
        {
            var c = order[ci];
            currentRank = rank++;
            var root = c.RootCanvas;
            if (!root.Raycast) continue;
            var cam = c.EventCamera;
            if (root.RenderMode == RenderMode.WorldSpace && cam == null) continue;
            int group = root.RenderMode == RenderMode.WorldSpace ? 0 : 1;
            maskStack.Clear();
            drawCounter = 0;
            Visit(c.SceneObject, c, cam, screen, results, group, true);
        }
        results.Sort((a, b) =>
        {
            int x = b.group.CompareTo(a.group);
            if (x != 0) return x;
            if (a.rank != b.rank)
            {
                if (a.group == 0)
                {
                    x = b.cameraDepth.CompareTo(a.cameraDepth);
                    if (x != 0) return x;
                    x = b.sortingOrder.CompareTo(a.sortingOrder);
                    if (x != 0) return x;
                    x = a.Distance.CompareTo(b.Distance);
                    if (x != 0) return x;
                }
                return b.rank.CompareTo(a.rank);
            }
            return b.drawIndex.CompareTo(a.drawIndex);
        });
    }

    private static void Visit(SceneObject o, Canvas canvas, Camera? cam, Vector2 screen, List<RaycastResult> results, int group, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        int masks = maskStack.Count;
        bool blocks = true;
        foreach (var comp in o.components)
        {
            switch (comp)
            {
                case Canvas nested when !isRoot && nested.Enabled && nested.OverrideSorting:
                    maskStack.RemoveRange(masks, maskStack.Count - masks);
                    return;
                case CanvasGroup g when !g.BlocksRaycasts:
                    blocks = false;
                    break;
                case RectMask2D m when m.Enabled && o.Transform is RectTransform mrt:
                    maskStack.Add((mrt, cam));
                    break;
            }
        }
        if (!blocks) { maskStack.RemoveRange(masks, maskStack.Count - masks); return; }
        foreach (var comp in o.components)
        {
            if (comp is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
            drawCounter++;
            if (!gr.RaycastTarget || gr.RectTransform is not { } rt) continue;
            if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screen, cam, out var world)) continue;
            var l = rt.InverseTransformPoint(world);
            if (!gr.IsRaycastLocationValid(new Vector2(l.X, l.Y))) continue;
            if (!InsideMasks(screen)) continue;
            float dist = cam == null ? 0 : Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward);
            if (cam != null && dist < 0) continue;
            results.Add(new RaycastResult
            {
                SceneObject = o, Graphic = gr, Canvas = canvas, ScreenPosition = screen, WorldPosition = world, Distance = dist,
                group = group, rank = currentRank, sortingOrder = canvas.SortingOrder, drawIndex = drawCounter, cameraDepth = cam?.Depth ?? 0,
            });
        }
        foreach (var child in o.Transform.children) Visit(child.SceneObject, canvas, cam, screen, results, group, false);
        maskStack.RemoveRange(masks, maskStack.Count - masks);
    }

    private static bool InsideMasks(Vector2 screen)
    {
        foreach (var (rt, cam) in maskStack)
            if (!RectTransformUtility.RectangleContainsScreenPoint(rt, screen, cam)) return false;
        return true;
    }
}
