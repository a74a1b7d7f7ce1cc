using System.Numerics;
using Quorvane.Engine.Core;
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
