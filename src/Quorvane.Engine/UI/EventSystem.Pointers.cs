/*
 * Turns one finger's or pointer's touch phase into handler calls on the elements under it.
 * ProcessFinger updates the pointer's PointerEventData and finds the hit. Began then records what
 * was pressed and what can be dragged, Moved and Stationary may start or continue a drag, and
 * Ended sends up, click and end of drag before clearing that record. The data carries over from
 * call to call, so the phases of one pointer must arrive in that order. HandleEnterExit keeps the
 * chain of hovered objects in step with the hit.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

public sealed partial class EventSystem
{
    private void ProcessFinger(int id, Vector2 pos, TouchPhase phase)
    {
        var d = Get(id);
        // Must run before Position is overwritten, since it still holds the point of the previous
        // call. At Began that point belongs to an earlier touch, so the delta is zero.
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
            // With no press handler at or above the element, the nearest click handler takes the
            // press, so an object that handles only clicks can still match at release.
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
                // The distance is measured from the press point, not the last position, so slow
                // movement adds up. With a threshold of 10, a press at (100,100) starts dragging
                // at (106,108), exactly 10 away.
                if (!d.Dragging && (!d.UseDragThreshold || Vector2.Distance(pos, d.PressPosition) >= PixelDragThreshold))
                {
                    d.Dragging = true;
                    d.EligibleForClick = false;
                    Execute<IBeginDragHandler, PointerEventData>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e), up: false);
                    // A drag on another object takes the press over: the pressed object gets its
                    // up now, and clearing PointerPress prevents a second one at release.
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
            // The release must resolve to the same click handler as the press, unless the object
            // itself moved away under a still finger.
            if (d.EligibleForClick && (clickHandler == d.PointerPress || MovedUnderStillFinger(d, pos)))
            {
                d.ClickCount++;
                Execute<IPointerClickHandler, PointerEventData>(d.PointerPress, d, static (h, e) => h.OnPointerClick(e), up: false);
            }
        }
        // Runs before the fields are cleared, so the handler can still read PointerDrag and
        // Dragging.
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
        // An object that has not moved gains nothing here, as the caller's plain comparison has
        // already decided.
        if (ScreenPointOf(d.PointerPress, d.PointerPressRaycast.Canvas) is not Vector2 now || now == then) return false;
        // Shifts the press point by the object's own movement: pressed at (100,100), with the
        // object gone from (300,200) to (320,200), it tests (120,100).
        var top = Raycaster.FirstHit(d.PressPosition + (now - then));
        return top.IsValid && FindHandler<IPointerClickHandler>(top.SceneObject) == d.PointerPress;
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
        // Runs from the innermost object outwards and stops below the shared ancestor, which stays
        // hovered and gets no exit. A null ancestor means the walk goes up to the root.
        for (var t = old.Alive() ? old.Transform : null; t != null && t != common; t = t.Parent)
            Execute<IPointerExitHandler, PointerEventData>(t.SceneObject, d, static (h, e) => h.OnPointerExit(e), up: false);
        // Set between the two walks, so exit handlers still see the old object and enter handlers
        // the new one.
        d.PointerEnter = over;
        for (var t = over.Alive() ? over.Transform : null; t != null && t != common; t = t.Parent)
            Execute<IPointerEnterHandler, PointerEventData>(t.SceneObject, d, static (h, e) => h.OnPointerEnter(e), up: false);
    }

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (!a.Alive() || !b.Alive()) return null;
        // Climbing from the first object makes the first match the nearest shared ancestor.
        for (var t = a.Transform; t != null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t;
        return null;
    }
}
