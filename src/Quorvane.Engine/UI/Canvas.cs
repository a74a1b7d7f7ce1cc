using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels after the cameras.</summary>
    ScreenSpaceOverlay,
    /// <summary>Laid out in screen pixels, drawn after its camera's pass.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle in the world, drawn and picked through a camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of interface elements. A screen-space canvas covers the game screen
/// (its rect transform is sized to the screen, scaled by a <see cref="CanvasScaler"/>); a
/// world-space canvas is a rectangle placed in the world and picked through its
/// <see cref="WorldCamera"/> (the main camera when none is set). Root canvases draw in order of
/// <see cref="SortingOrder"/>, then in the scene order of their objects. A canvas inside another
/// draws in place unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> all = new();

    private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    private Camera? worldCamera;
    private int sortingOrder;
    private bool overrideSorting, raycast = true;
    // The drawing order's last pass that took this canvas (see UIRuntime.DrawOrder).
    internal int orderStamp;
    // Its depth in the hierarchy at the drawing order's last full sort.
    internal int orderDepth;
    // What the layout pass last saw of this canvas's subtree (see LayoutRebuilder.RebuildAll).
    internal int laidOutStructure, laidOutLayout;
    // The elements a pointer's ray can hit (see Raycaster).
    internal Raycaster.CanvasTargets? rayTargets;

    // The settings below decide the drawing order and the hits: changing one tells the caches.
    public RenderMode RenderMode { get => renderMode; set { if (renderMode != value) { renderMode = value; HierarchyChanges.Bump(SceneObject); } } }

    /// <summary>The camera that draws and picks a world-space (or screen-space-camera) canvas: its event camera.</summary>
    public Camera? WorldCamera { get => worldCamera; set { if (worldCamera != value) { worldCamera = value; HierarchyChanges.Bump(SceneObject); } } }

    public int SortingOrder { get => sortingOrder; set { if (sortingOrder != value) { sortingOrder = value; HierarchyChanges.Resort(SceneObject); } } }

    /// <summary>A nested canvas with this set draws as a root at its own sorting order.</summary>
    public bool OverrideSorting { get => overrideSorting; set { if (overrideSorting != value) { overrideSorting = value; NoteDrawingOnItsOwn(); HierarchyChanges.Resort(SceneObject); } } }

    // Whether a canvas on this object draws on its own, as the walk of a canvas's pointer targets
    // stops there (see Raycaster): the caches of the canvases above then leave out changes below it.
    private void NoteDrawingOnItsOwn()
    {
        if (SceneObject == null) return;
        bool any = false;
        foreach (var c in SceneObject.components)
            if (c is Canvas canvas && !canvas.IsDestroyed && canvas.Enabled && canvas.OverrideSorting) any = true;
        SceneObject.raysStopHere = any;
    }

    /// <summary>False to make the whole canvas transparent to pointer ray casts.</summary>
    public bool Raycast { get => raycast; set { if (raycast != value) { raycast = value; HierarchyChanges.Bump(SceneObject); } } }

    /// <summary>Canvas units to screen pixels (set by the scaler for screen-space canvases).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public bool IsWorldSpace => RootCanvas.RenderMode == RenderMode.WorldSpace;

    public bool IsScreenSpace => !IsWorldSpace;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The outermost canvas above this one (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            // Looked for again only after a change above this canvas: its object or an ancestor
            // moved, or a canvas above came, went or was switched (each stamps the holders below).
            int stamp = SceneObject.canvasAncestry, everywhere = HierarchyChanges.EverywhereVersion;
            if (rootCanvas != null && rootStamp == stamp && rootEverywhere == everywhere) return rootCanvas;
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                // most objects above hold no canvas: only those that do are looked into
                if (t.SceneObject.canvasesHere == 0) continue;
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) root = c;
            }
            rootCanvas = root;
            rootStamp = stamp;
            rootEverywhere = everywhere;
            return root;
        }
    }

    private Canvas? rootCanvas;
    private int rootStamp, rootEverywhere;

    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>Drawn as its own pass: a root canvas, or a nested one that overrides the sorting.</summary>
    internal bool DrawsAsRoot => IsRootCanvas || OverrideSorting;

    /// <summary>The camera pointer events go through: null for an overlay canvas.</summary>
    public Camera? EventCamera
    {
        get
        {
            bool mainKnown = false;
            Camera? main = null;
            return EventCameraOf(RootCanvas, ref mainKnown, ref main);
        }
    }

    /// <summary>The event camera of a root canvas; the main camera, when it is that, is looked up once for many canvases.</summary>
    internal static Camera? EventCameraOf(Canvas root, ref bool mainKnown, ref Camera? main)
    {
        switch (root.RenderMode)
        {
            case RenderMode.ScreenSpaceOverlay: return null;
            case RenderMode.ScreenSpaceCamera: return root.WorldCamera;
        }
        if (root.WorldCamera != null) return root.WorldCamera;
        if (!mainKnown)
        {
            main = Camera.Main;
            mainKnown = true;
        }
        return main;
    }

    public static IReadOnlyList<Canvas> All => all;

    protected override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
        UIRuntime.Hook();
        UIRuntime.Touch(this);
        if (Transform is not Quorvane.Engine.UI.RectTransform)
            Logging.Log.Warning($"canvas \"{Name}\" has a plain transform; give it a RectTransform");
        UpdateScreenRect();
    }

    protected override void OnDisable()
    {
        all.Remove(this);
        UIRuntime.Touch(this);
    }

    // Whether the drawing order holds this canvas, and its last pass that took it (see UIRuntime.DrawOrder).
    internal bool inOrder;

    internal override void OnAttached()
    {
        base.OnAttached();
        SceneObject.canvasesHere++;
        NoteDrawingOnItsOwn();
        HierarchyChanges.CountCanvases(SceneObject, 1);
        // the canvases below may have this one as their root now
        HierarchyChanges.CanvasesBelowChanged(SceneObject);
    }

    internal override void OnRemoved()
    {
        SceneObject.canvasesHere--;
        NoteDrawingOnItsOwn();
        HierarchyChanges.CountCanvases(SceneObject, -1);
        HierarchyChanges.CanvasesBelowChanged(SceneObject);
        base.OnRemoved();
    }

    // A canvas switched off (or on) is no root for those below it (or is again).
    internal override void OnEnabledChanged()
    {
        NoteDrawingOnItsOwn();
        HierarchyChanges.CanvasesBelowChanged(SceneObject);
    }

    protected override void OnDestroy() => all.Remove(this);

    /// <summary>Sizes a root screen-space canvas to the screen.</summary>
    internal void UpdateScreenRect()
    {
        if (RenderMode == RenderMode.WorldSpace || !IsRootCanvas || RectTransform is not { } rt) return;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        float s = scaler != null ? scaler.ComputeScale() : 1f;
        if (s <= 0) s = 1;
        ScaleFactor = s;
        var size = new Vector2(Screen.Width / s, Screen.Height / s);
        var scale = new Vector3(s, s, 1);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero) { rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.Zero; }
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var center = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);
        var pivotOffset = (rt.Pivot - new Vector2(0.5f)) * new Vector2(Screen.Width, Screen.Height);
        center += new Vector3(pivotOffset, 0);
        if (rt.Parent == null) { if (rt.LocalPosition != center) rt.LocalPosition = center; }
        else if (rt.Position != center) rt.Position = center;
    }

    /// <summary>The order of two root canvases (sorting order, then scene order of their objects).</summary>
    internal static int CompareDrawOrder(Canvas a, Canvas b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        return UIRuntime.CompareHierarchy(a.Transform, b.Transform);
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a screen-space canvas from its reference resolution to the game screen.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The resolution the interface is authored for; zero takes the screen's reference (720x1280).</summary>
    public Vector2 ReferenceResolution { get; set; }

    /// <summary>0 follows the width, 1 the height, between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScale()
    {
        if (UIScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        var r = ReferenceResolution == Vector2.Zero ? new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight) : ReferenceResolution;
        float lw = MathF.Log2(Screen.Width / r.X), lh = MathF.Log2(Screen.Height / r.Y);
        return MathF.Pow(2, MathUtil.Lerp(lw, lh, Math.Clamp(MatchWidthOrHeight, 0, 1)));
    }
}

/// <summary>Fades and switches pointer input for a subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    private bool blocksRaycasts = true;

    /// <summary>False to make the subtree transparent to pointer ray casts (the casts' lists hear of a change).</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set { if (blocksRaycasts != value) { blocksRaycasts = value; HierarchyChanges.Bump(SceneObject); } }
    }
}

/// <summary>Clips the drawing and the pointer hits of its subtree to its rectangle (scroll viewports).</summary>
public sealed class RectMask2D : Behaviour
{
}
