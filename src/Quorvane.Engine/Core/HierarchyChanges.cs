namespace Quorvane.Engine.Core;

/// <summary>
/// A counter bumped by every change that can alter the order or the membership of what is drawn
/// and picked: objects created, destroyed, reparented or reordered, activated or deactivated,
/// components added, removed, enabled or disabled, scenes loaded. Caches (the canvases' drawing
/// order, the pointer's hover hit, the layout pass) compare it instead of walking the tree every frame.
/// </summary>
public static class HierarchyChanges
{
    /// <summary>Changes so far; compare with a value read earlier.</summary>
    public static int Version { get; private set; } = 1;

    /// <summary>Tells the caches that something changed (components with settings that affect sorting call it).</summary>
    public static void Bump() => Version++;
}
