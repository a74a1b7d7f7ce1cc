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
    public static void Bump()
    {
        InterfaceVersion = CanvasVersion = everywhere = ++Version;
        canvasHoldersLost = true;
    }

    /// <summary>The version of the last change not made at one object (every cache of a subtree counts it).</summary>
    internal static int EverywhereVersion => everywhere;

    /// <summary>Tells the caches that something changed at this object (null: nowhere in a tree).</summary>
    public static void Bump(SceneObject? at)
    {
        int v = ++Version;
        if (at == null) return;
        bool inInterface = at.canvasesBelow > 0, rays = true;
        if (inInterface) CanvasVersion = v;
        for (var t = at.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            o.subtreeVersion = v;
            if (rays) o.raySubtreeVersion = v;
            // the canvases above one that draws on its own do not take in what lies below it
            if (o.raysStopHere && o != at) rays = false;
            if (o.canvasesHere > 0) inInterface = true;
        }
        if (inInterface) InterfaceVersion = v;
    }

    // Objects holding canvases whose root canvas or place in the drawing order may have changed
    // (the holders in a subtree that moved, took or lost a canvas): the drawing order takes them
    // again, and each canvas's root is looked for again. Past the cap the list is given up, and
    // the drawing order is made again from all canvases.
    private static readonly List<SceneObject> canvasHolders = new();
    private static bool canvasHoldersLost;
    private const int CanvasHoldersCap = 512;
    private static int ancestryStamp;

    /// <summary>
    /// The canvas holders changed since the last call (see <see cref="CanvasesBelowChanged"/>), or
    /// false when they are not all known (a change anywhere, or too many): then every canvas counts.
    /// The list is the caller's until the next call.
    /// </summary>
    internal static bool TakeCanvasHolders(List<SceneObject> into)
    {
        into.Clear();
        into.AddRange(canvasHolders);
        canvasHolders.Clear();
        bool known = !canvasHoldersLost;
        canvasHoldersLost = false;
        return known;
    }

    /// <summary>
    /// Tells the canvases at and below an object that what is above them, or their place among
    /// the canvases, may have changed (the object moved, a canvas came, went or was switched
    /// there, or its sorting changed): each holder below is stamped (its canvases' roots are looked for
    /// again) and listed for the drawing order.
    /// </summary>
    internal static void CanvasesBelowChanged(SceneObject at)
    {
        if (at.canvasesBelow <= 0) return;
        StampCanvasHolders(at, ++ancestryStamp);
    }

    private static void StampCanvasHolders(SceneObject o, int stamp)
    {
        if (o.canvasesHere > 0)
        {
            o.canvasAncestry = stamp;
            if (canvasHolders.Count < CanvasHoldersCap) canvasHolders.Add(o);
            else canvasHoldersLost = true;
        }
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].SceneObject.canvasesBelow > 0) StampCanvasHolders(kids[i].SceneObject, stamp);
    }

    /// <summary>Tells the caches that an object moves in the hierarchy (called before and after the move).</summary>
    internal static void Move(SceneObject at)
    {
        CanvasesBelowChanged(at);
        Bump(at);
    }

    /// <summary>Tells the caches that a canvas's place in the drawing order may change (its sorting).</summary>
    internal static void Resort(SceneObject? at)
    {
        if (at != null) CanvasesBelowChanged(at);
        else canvasHoldersLost = true;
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

    /// <summary>
    /// As <see cref="SubtreeVersion"/>, for what a pointer can hit in the canvas drawn from this
    /// root: a change below a nested canvas that draws on its own (whose elements that canvas
    /// tests itself) leaves it as it was; one at that canvas's object counts.
    /// </summary>
    internal static int RaySubtreeVersion(SceneObject root) => Math.Max(root.raySubtreeVersion, everywhere);
}
