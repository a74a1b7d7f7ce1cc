namespace Quorvane.Engine.Core;

/// <summary>
/// A counter bumped by every change that can alter the order or the membership of what is drawn
/// and picked: objects created, destroyed, reparented or reordered, activated or deactivated,
/// components added, removed, enabled or disabled, scenes loaded. Caches (the canvases' drawing
/// order, the pointer's hover hit) compare it instead of walking the tree every frame.
/// A change at an object also stamps the object and each of its ancestors, so that a cache of
/// one subtree (a canvas's layout or its pointer targets) can tell whether anything below its
/// root changed (<see cref="SubtreeVersion"/>) and stay valid through changes elsewhere; and a
/// change at an object with a canvas at or below it moves <see cref="CanvasVersion"/> too, for
/// the caches of the canvases themselves (which draw as roots, in what order).
/// </summary>
public static class HierarchyChanges
{
    /// <summary>Changes so far; compare with a value read earlier.</summary>
    public static int Version { get; private set; } = 1;

    // The last change not made at one object (a scene loaded): it counts for every subtree.
    private static int everywhere = 1;

    /// <summary>
    /// The version of the last change that can concern a canvas: one at an object with a canvas
    /// at or below it, a canvas added or removed, or a change anywhere. The other changes (the
    /// world's objects shown, hidden and moved about) leave the canvases' order and roots as they are.
    /// </summary>
    public static int CanvasVersion { get; private set; } = 1;

    /// <summary>
    /// The version of the last change that can alter what a pointer hits: one of
    /// <see cref="CanvasVersion"/>, or one inside a canvas (an element shown, hidden, added or
    /// removed). The world's objects outside every canvas leave it as it is.
    /// </summary>
    public static int InterfaceVersion { get; private set; } = 1;

    /// <summary>Tells the caches that something changed, anywhere (every subtree counts as changed).</summary>
    public static void Bump() => CanvasMoveVersion = InterfaceVersion = CanvasVersion = everywhere = ++Version;

    /// <summary>Tells the caches that something changed at this object (null: nowhere in a tree).</summary>
    public static void Bump(SceneObject? at)
    {
        int v = ++Version;
        if (at == null) return;
        bool inInterface = at.canvasesBelow > 0;
        if (inInterface) CanvasVersion = v;
        for (var t = at.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            o.subtreeVersion = v;
            if (o.canvasesHere > 0) inInterface = true;
        }
        if (inInterface) InterfaceVersion = v;
    }

    /// <summary>
    /// The version of the last change that can move a shown canvas in the drawing order: an
    /// object with a canvas below it moved (another parent, another place among its siblings)
    /// while active, a canvas's sorting changed, or a change anywhere.
    /// </summary>
    public static int CanvasMoveVersion { get; private set; } = 1;

    /// <summary>Tells the caches that an object moves in the hierarchy (called before and after the move).</summary>
    internal static void Move(SceneObject at)
    {
        if (at.canvasesBelow > 0 && at.ActiveInHierarchy) CanvasMoveVersion = Version + 1;
        Bump(at);
    }

    /// <summary>Tells the caches that a canvas's place in the drawing order may change (its sorting).</summary>
    internal static void Resort(SceneObject? at)
    {
        CanvasMoveVersion = Version + 1;
        Bump(at);
    }

    /// <summary>Counts canvases added (or, negative, removed) at an object, there and in each ancestor.</summary>
    internal static void CountCanvases(SceneObject? at, int n)
    {
        if (n == 0 || at == null) return;
        InterfaceVersion = CanvasVersion = ++Version;
        for (var t = at.Transform; t != null; t = t.Parent) t.SceneObject.canvasesBelow += n;
    }

    /// <summary>
    /// The version of the last change at this object or anywhere below it: unchanged while its
    /// subtree is (changes elsewhere leave it as it was).
    /// </summary>
    public static int SubtreeVersion(SceneObject root) => Math.Max(root.subtreeVersion, everywhere);
}
