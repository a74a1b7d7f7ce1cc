/*
 * Scrolls by moving the content's AnchoredPosition, with the limits worked out in the viewport's
 * local space. Drag and wheel handlers set the position directly, while LateUpdate adds
 * spring-back and glide, measures the drag's speed and reports changes. CalculateOffset is the
 * common rule for the edges: it gives the correction that brings the content back into range, and
 * each movement type uses it differently. A drag must pass OnBeginDrag first, which records the
 * start points that OnDrag measures from. The normalised positions convert between the same bounds
 * and a fraction of the scrollable length.
 */
using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and the wheel, with inertia and
/// elastic edges. Put a <see cref="RectMask2D"/> on the viewport to clip the content. The
/// normalised positions run from 0 (bottom or left) to 1 (top or right) and can be tweened.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Units per second, measured in LateUpdate during a drag and spent there after release.
    /// </summary>
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Both are taken once at the start of a drag. Each drag event works from them and not from the
    /// previous event, so rounding and damping do not add up.
    /// </summary>
    private Vector2 pointerStartLocal, contentStartPosition;
    /// <summary>
    /// Content position at the end of the last LateUpdate, used for both the drag speed and the
    /// change event.
    /// </summary>
    private Vector2 lastPosition;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area (this object's rectangle when not set).</summary>
    public RectTransform? Viewport { get; set; }
    /// <summary>
    /// A locked axis gets no correction from CalculateOffset, and SetContentPosition keeps its
    /// present coordinate.
    /// </summary>
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>
    /// Smoothing time of the spring-back in seconds, roughly; smaller pulls back faster.
    /// </summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Share of the speed left after one second of glide: at 0.135, a speed of 1000 drops to 135.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 40f;
    public UIEvent<Vector2> OnValueChanged { get; set; } = new();

    public Vector2 Velocity { get => velocity; set => velocity = value; }

    // a scroll view sits on a rect; the viewport defaults to it
    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    // the callers have checked that there is content
    private RectTransform ContentRect => Content!;

    public void StopMovement() => velocity = Vector2.Zero;

    // Content and viewport boxes in the viewport's local space.
    private (Vector2 min, Vector2 max) ViewBounds()
    {
        var r = ViewRect.Rect;
        return (r.Min, r.Max);
    }

    /// <summary>
    /// Reused to avoid an allocation per call; each ContentBounds call overwrites it.
    /// </summary>
    private readonly Vector3[] corners = new Vector3[4];

    private (Vector2 min, Vector2 max) ContentBounds()
    {
        // Goes through world space so that scale or rotation between the two rectangles is
        // included; the result is the upright box around the four corners.
        ContentRect.GetWorldCorners(corners);
        var view = ViewRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return (min, max);
    }

    /// <summary>How far the content must move to be back inside the viewport.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // The delta is a move not yet made, so callers can test a position before writing it. It
        // counts a step of AnchoredPosition as an equal step in the viewport's space.
        var (vmin, vmax) = ViewBounds();
        var (cmin, cmax) = ContentBounds();
        cmin += delta; cmax += delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // Narrow content lines up with the left edge. Otherwise, only a gap is closed: with a
            // viewport from 0 to 100, content from 20 to 220 gives -20, and content from -150 to
            // 50 gives 50.
            if (cmax.X - cmin.X < vmax.X - vmin.X) { float shift = vmin.X - cmin.X; offset.X = shift; }
            else if (cmin.X > vmin.X) offset.X = vmin.X - cmin.X;
            else if (cmax.X < vmax.X) offset.X = vmax.X - cmax.X;
        }
        if (Vertical)
        {
            // Content shorter than the viewport sits at the top.
            if (cmax.Y - cmin.Y < vmax.Y - vmin.Y) offset.Y = vmax.Y - cmax.Y;
            else if (cmax.Y < vmax.Y) offset.Y = vmax.Y - cmax.Y;
            else if (cmin.Y > vmin.Y) offset.Y = vmin.Y - cmin.Y;
        }
        return offset;
    }

    /// <summary>
    /// Pressing on a gliding list stops it, even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        // When this returns early, dragging stays false and the drag events that follow are
        // ignored.
        if (Content == null || !IsActiveAndEnabled) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, e.PressEventCamera, out pointerStartLocal)) return;
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, e.PressEventCamera, out var local)) return;
        var delta = local - pointerStartLocal;
        var pos = contentStartPosition + delta;
        // The offset belongs to the wanted position, so the step from the present position is
        // passed in.
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        // At this point pos sits exactly at the edge. Taking off the damped offset lets the
        // content go a little past it, less and less as the pull grows.
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds();
            var size = view.max - view.min;
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, size.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, size.Y);
        }
        SetContentPosition(pos);
    }

    /// <summary>
    /// Leaves velocity as last measured, which LateUpdate turns into glide.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        var d = e.ScrollDelta;
        d.Y *= -1; // wheel away from the user scrolls the content up the list
        // Lets a sideways wheel or swipe move a list that is only vertical. Must come before the
        // locked axis is zeroed below.
        if (Vertical && !Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
        if (!Vertical) d.Y = 0;
        if (!Horizontal) d.X = 0;
        // The two minus signs cancel: a corrected delta of 1 at sensitivity 40 moves the content
        // by 40.
        var pos = Content.AnchoredPosition + d * -ScrollSensitivity * -1;
        // Only Clamped is limited here; Elastic may overshoot, and LateUpdate then springs it
        // back.
        if (MovementType == MovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
    }

    /// <summary>
    /// Damped overshoot, nearing viewSize but never reaching it. Pulling 50 too far in a view of
    /// 100 gives about 21.6. The sign follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / Math.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 pos)
    {
        if (!Horizontal) pos.X = ContentRect.AnchoredPosition.X;
        if (!Vertical) pos.Y = ContentRect.AnchoredPosition.Y;
        if (pos != ContentRect.AnchoredPosition) ContentRect.AnchoredPosition = pos;
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        // Unscaled time, so scrolling does not follow the game's time scale.
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // During a drag OnDrag alone sets the position; spring and glide wait for the release.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var pos = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                // Decided per axis, so one can spring back while the other glides. The spring
                // works even with Inertia off.
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: two
                    // steps of 0.25 s slow it as much as one of 0.5 s. Speeds under 1 become 0, so
                    // the glide ends.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; velocity.X = v; } else { pos.Y = p; velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped)
            {
                // The position is written first because CalculateOffset measures the content where
                // it really is; the correction then applies to the new place.
                Content.AnchoredPosition = pos;
                pos += CalculateOffset(Vector2.Zero);
            }
            SetContentPosition(pos);
        }
        // Needs lastPosition from the previous frame, so it must run before that is updated below.
        // The blend evens out jerky input, with a weight of about 17 % at 60 frames per second.
        if (dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - lastPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1, dt * 10));
        }
        var now = Content.AnchoredPosition;
        // Comparing positions here catches moves from any source, including outside code, and
        // raises at most one event per frame.
        if (now != lastPosition) OnValueChanged.Invoke(NormalizedPosition);
        lastPosition = now;
    }

    /// <summary>
    /// Moves towards the target like a critically damped spring and updates the velocity for the
    /// next frame.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        // Approximates e to the power of -x, and stays between 0 and 1 even for a long frame.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // If the step went past the target, it lands on it and stops, so the content does not
        // swing around the edge.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>0 at the bottom of the content, 1 at its top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 at the left of the content, 1 at its right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        var (vmin, vmax) = ViewBounds();
        var (cmin, cmax) = ContentBounds();
        float vs = axis == 0 ? vmax.X - vmin.X : vmax.Y - vmin.Y;
        float cs = axis == 0 ? cmax.X - cmin.X : cmax.Y - cmin.Y;
        float slack = cs - vs;
        float cMinA = axis == 0 ? cmin.X : cmin.Y, vMinA = axis == 0 ? vmin.X : vmin.Y;
        // Content that fits has nowhere to scroll: it reports top or left, where CalculateOffset
        // puts it, and the division by zero is avoided.
        if (slack <= 0) return axis == 1 ? 1 : 0;
        // Share of the slack hidden before the viewport's lower edge: with content of 300 in a
        // view of 100 and 50 hidden there, 50 / 200 = 0.25.
        return (vMinA - cMinA) / slack;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        // Brings the content's size up to date first; the bounds below would otherwise miss
        // pending layout changes, such as rows just added.
        LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
        var (vmin, vmax) = ViewBounds();
        var (cmin, cmax) = ContentBounds();
        float vs = axis == 0 ? vmax.X - vmin.X : vmax.Y - vmin.Y;
        float cs = axis == 0 ? cmax.X - cmin.X : cmax.Y - cmin.Y;
        float slack = cs - vs;
        float cMinA = axis == 0 ? cmin.X : cmin.Y, vMinA = axis == 0 ? vmin.X : vmin.Y;
        // The inverse of GetNormalized: 0.25 with a slack of 200 puts the content's edge 50 before
        // the viewport's. The value is not limited to 0 to 1.
        float wantedMin = vMinA - value * Math.Max(0, slack);
        float delta = wantedMin - cMinA;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        // Written directly and not through SetContentPosition, so it also works on an axis locked
        // for the user.
        if (p != Content.AnchoredPosition) Content.AnchoredPosition = p;
        // Stops any glide, which would carry the content away from the position just set.
        velocity = Vector2.Zero;
    }
}
