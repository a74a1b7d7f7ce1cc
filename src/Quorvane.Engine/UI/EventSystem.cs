using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;

namespace Quorvane.Engine.UI;

/// <summary>
/// Turns fingers (the mouse is finger 0) into pointer events on interface elements: down, up,
/// click, enter, exit, drag begin, drag, drag end and scroll, each sent to the nearest handler
/// at or above the element hit. Keeps the selected object: pressing a selectable selects it,
/// pressing anything else (or nothing) clears the selection. <see cref="Current"/> is the one in use.
/// </summary>
public sealed partial class EventSystem : Behaviour
{
    private readonly Dictionary<int, PointerEventData> pointers = new();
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
        return Raycaster.FirstHit(screen).IsValid;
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
        var hit = Raycaster.FirstHit(d.Position);
        d.cachedHit = hit;
        d.cachedHitPosition = d.Position;
        d.cachedHitVersion = HierarchyChanges.InterfaceVersion;
        return hit;
    }

    /// <summary>
    /// The hit under a pointer that has not been pressed this frame: the last one while the
    /// pointer stays where it was and nothing of the interface was added, removed, shown or hidden since.
    /// </summary>
    private RaycastResult HitWhileStill(PointerEventData d)
    {
        if (d.cachedHitVersion == HierarchyChanges.InterfaceVersion && d.cachedHitPosition == d.Position &&
            (d.cachedHit.SceneObject == null || d.cachedHit.SceneObject.Alive()))
            return d.cachedHit;
        return FirstHit(d);
    }

    /// <summary>
    /// Frames a resting mouse's hover may go on after a change elsewhere in the hierarchy before
    /// it is looked at again: what it rests on going or hiding is seen at once, something new
    /// appearing under it within this many frames (a tint a tenth of a second late, where a ray
    /// through every canvas after each of the world's many changes would cost more than the rest
    /// of the frame). A pointer that moves, presses or lifts always looks again.
    /// </summary>
    public const int RestingHoverFrames = 6;

    // the frame the resting mouse last looked again; at first, long enough ago that it looks at once
    private long hoverCheckedFrame = -RestingHoverFrames;

    private void ProcessHover(Vector2 pos)
    {
        var d = Get(0);
        d.Delta = pos - d.Position;
        d.Position = pos;
        RaycastResult hit;
        var over = d.cachedHit.SceneObject;
        if (d.cachedHitPosition == pos && Time.FrameCount - hoverCheckedFrame < RestingHoverFrames &&
            (over == null || (over.Alive() && over.ActiveInHierarchy)))
            hit = d.cachedHit;
        else
        {
            hit = HitWhileStill(d);
            hoverCheckedFrame = Time.FrameCount;
        }
        d.PointerCurrentRaycast = hit;
        HandleEnterExit(d, hit.SceneObject);
    }

    /// <summary>
    /// Every interface element under the pointer's screen point, topmost first, into the given
    /// list (cleared first; reuse one list). Screen canvases come before world-space ones; world
    /// canvases are picked through their event camera. Inactive objects, elements that do not
    /// catch rays and points outside their clipping masks are skipped.
    /// </summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => Raycaster.RaycastAll(data.Position, results);
}
