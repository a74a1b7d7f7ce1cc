namespace Quorvane.Engine.Core;

/// <summary>
/// A counter bumped by every change that can alter the order or the membership of what is drawn
/// and picked: objects created, destroyed, reparented or reordered, activated or deactivated,
/// components added, removed, enabled or disabled, scenes loaded. Caches (the canvases' drawing
/// order, the pointer's hover hit) compare it instead of walking the tree every frame.
/// A change at an object also stamps the object and each of its ancestors, so that a cache of
/// one subtree (a canvas's layout or its pointer targets) can tell whether anything below its
/// root changed (<see cref="SubtreeVersion"/>) and stay valid through changes elsewhere.
/// </summary>
public static class HierarchyChanges
{
    /// <summary>Changes so far; compare with a value read earlier.</summary>
    public static int Version { get; private set; } = 1;

    // The last change not made at one object (a scene loaded): it counts for every subtree.
    private static int everywhere = 1;

    /// <summary>Tells the caches that something changed, anywhere (every subtree counts as changed).</summary>
    public static void Bump() => everywhere = ++Version;

    /// <summary>Tells the caches that something changed at this object (null: nowhere in a tree).</summary>
    public static void Bump(SceneObject? at)
    {
        int v = ++Version;
        for (var t = at?.Transform; t != null; t = t.Parent) t.SceneObject.subtreeVersion = v;
    }

    /// <summary>
    /// The version of the last change at this object or anywhere below it: unchanged while its
    /// subtree is (changes elsewhere leave it as it was).
    /// </summary>
    public static int SubtreeVersion(SceneObject root) => Math.Max(root.subtreeVersion, everywhere);
}
