using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>Runs the layout pass: sizes bottom-up, then placement top-down, first across, then down.</summary>
public static class LayoutRebuilder
{
    private static readonly List<SceneObject> postOrder = new();

    /// <summary>Lays out a rectangle's subtree now (after changing children in code).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root == null) return;
        Rebuild(root.SceneObject);
    }

    private static int changes = 1, everywhere = 1, passChanges, passVersion;
    private static readonly List<Canvas> roots = new();

    /// <summary>
    /// Tells the layout pass that a size or a layout setting changed somewhere (every canvas is
    /// laid out again). The pass runs after a frame in which this or a change of the hierarchy
    /// happened, until a pass changes nothing.
    /// </summary>
    public static void MarkDirty() => everywhere = ++changes;

    /// <summary>
    /// Tells the layout pass that a size or a layout setting of this component changed: only the
    /// canvas it lies in is laid out again (an unattached component counts as a change anywhere).
    /// </summary>
    public static void MarkDirty(Component at)
    {
        var o = at.SceneObject;
        if (o == null) { MarkDirty(); return; }
        int v = ++changes;
        for (var t = o.Transform; t != null; t = t.Parent) t.SceneObject.layoutVersion = v;
    }

    internal static void RebuildAll()
    {
        // (a change outside every canvas leaves every canvas's layout as it was)
        if (passChanges == changes && passVersion == HierarchyChanges.InterfaceVersion) return;
        // What the pass itself changes makes the next frame run it again, until it settles.
        passChanges = changes;
        passVersion = HierarchyChanges.InterfaceVersion;
        roots.Clear();
        roots.AddRange(Canvas.All);
        foreach (var c in roots)
        {
            // A canvas's layout is its subtree's: one with no change below it since its last pass
            // stays (also when it has since become nested in another canvas, or hidden).
            var o = c.SceneObject;
            int structure = HierarchyChanges.SubtreeVersion(o), layout = Math.Max(o.layoutVersion, everywhere);
            if (c.laidOutStructure == structure && c.laidOutLayout == layout) continue;
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            c.laidOutStructure = structure;
            c.laidOutLayout = layout;
            Rebuild(o);
        }
        roots.Clear();
    }

    private static void Rebuild(SceneObject root)
    {
        postOrder.Clear();
        bool any = Collect(root);
        if (!any) return;
        var list = postOrder.ToArray();
        foreach (var o in list) ForEach<ILayoutElement>(o, e => e.CalculateLayoutInputHorizontal());
        for (int i = list.Length - 1; i >= 0; i--) ForEachController(list[i], c => c.SetLayoutHorizontal());
        foreach (var o in list) ForEach<ILayoutElement>(o, e => e.CalculateLayoutInputVertical());
        for (int i = list.Length - 1; i >= 0; i--) ForEachController(list[i], c => c.SetLayoutVertical());
    }

    // Post-order list of active objects; true when any of them has a layout controller.
    private static bool Collect(SceneObject o)
    {
        if (!o.ActiveSelf) return false;
        bool any = false;
        foreach (var child in o.Transform.children) any |= Collect(child.SceneObject);
        postOrder.Add(o);
        foreach (var c in o.components) if (c is ILayoutController) any = true;
        return any;
    }

    private static void ForEach<T>(SceneObject o, Action<T> a) where T : class
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed && (comps[i] is not Behaviour b || b.Enabled)) a(t);
    }

    // Self-sizing controllers (fitters) run before the groups that place children.
    private static void ForEachController(SceneObject o, Action<ILayoutController> a)
    {
        ForEach<ILayoutController>(o, c => { if (c is not LayoutGroup) a(c); });
        ForEach<ILayoutController>(o, c => { if (c is LayoutGroup) a(c); });
    }
}
