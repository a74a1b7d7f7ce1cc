/*
 * Exercises the tree of scene objects: paths, sibling order, active state, world placement,
 * destruction, component search and survival across scene loads. Tests change the tree through
 * SceneObject and Transform and then compare the answers with expected values, in the longer ones
 * with values worked out afresh from the ancestors' local state. The two randomised tests use
 * fixed seeds, so a failure comes back at the same step. Probe, at the end, records lifecycle
 * calls and carries a hook that runs inside Update.
 */
using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tests.Core;

public class SceneGraphTests : EngineTestBase
{
    /// <summary>
    /// Compares by distance, since rotations in single precision seldom land on exact values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_keep_sibling_order_and_paths_find_odd_names()
    {
        var root = new SceneObject("Root");
        // The names hold a space, brackets and non-ASCII letters; only the slash separates parts
        // of a path.
        var names = new[] { "E_Panel (1)", "钓鱼 位", "Last" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(root.Transform);
        var deep = new SceneObject("Item Offset");
        deep.Transform.SetParent(root.Transform.Find("钓鱼 位"));

        Assert.Equal(3, root.Transform.ChildCount);
        Assert.Equal(names, root.Transform.Children.Select(c => c.Name));
        Assert.Same(deep.Transform, root.Transform.Find("钓鱼 位/Item Offset"));
        Assert.Null(root.Transform.Find("钓鱼 位/Missing"));
        Assert.Same(deep, SceneObject.Find("/Root/钓鱼 位/Item Offset"));
        Assert.Same(deep.Transform, root.Transform.Find("/钓鱼 位//Item Offset/")); // empty names between slashes are passed over
        // The start of a name is not a match; each part must be the whole name.
        Assert.Null(root.Transform.Find("钓鱼"));
        // the shop floor looks nodes up by path all the time: a lookup allocates nothing
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The lookups above have already run this code, so first-call costs are not measured, and
        // the counter covers this thread only.
        for (int i = 0; i < 100; i++) root.Transform.Find("钓鱼 位/Item Offset");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        root.Transform.Find("Last").Found().SetAsFirstSibling();
        Assert.Equal("Last", root.Transform.GetChild(0).Name);
        Assert.Equal("/Root/钓鱼 位/Item Offset", deep.Transform.Path);

        // Sibling indices follow every change of the children (they are read again after each).
        void Indices()
        {
            for (int i = 0; i < root.Transform.ChildCount; i++) Assert.Equal(i, root.Transform.GetChild(i).GetSiblingIndex());
        }
        Indices();
        // With three children, index 2 is the last place, so the first child goes to the end and
        // the other two move up.
        root.Transform.GetChild(0).SetSiblingIndex(2);
        Indices();
        new SceneObject("Added").Transform.SetParent(root.Transform);
        Indices();
        var moved = root.Transform.Find("E_Panel (1)").Found();
        // Leaves a gap among root's children and becomes the only child of deep, hence index 0
        // there.
        moved.SetParent(deep.Transform);
        Indices();
        Assert.Equal(0, moved.GetSiblingIndex());
        // Detaching takes a child out by a route other than SetParent, and the remaining indices
        // must close up just the same.
        root.Transform.GetChild(0).DetachForDestroy();
        Indices();

        // A child moved under a parent whose children changed as often as its old parent's
        // reports its place under the new one.
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var y = new SceneObject("y").Transform;
        y.SetParent(a, false);
        new SceneObject("x0").Transform.SetParent(a, false);
        new SceneObject("x1").Transform.SetParent(a, false);
        // Read now so that any remembered index is 0. By the end each parent has had three changes
        // (y, x0, x1 and p, q, y), so an index checked by change count alone would still say 0
        // instead of 2.
        Assert.Equal(0, y.GetSiblingIndex());
        new SceneObject("p").Transform.SetParent(b, false);
        new SceneObject("q").Transform.SetParent(b, false);
        y.SetParent(b, false);
        Assert.Equal(2, y.GetSiblingIndex());
    }

    [Fact]
    public void Active_in_hierarchy_follows_ancestors()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        a.SetActive(false);
        // Hiding the parent leaves the child's own flag alone; only the answer for the hierarchy
        // changes.
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        // The search starts at the object itself, so even its own Transform is passed over while
        // it is hidden.
        Assert.Null(a.GetComponentInChildren<Transform>());
        Assert.NotNull(a.GetComponentInChildren<Transform>(includeInactive: true));
        a.SetActive(true);
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void Active_in_hierarchy_holds_through_any_mix_of_hiding_moving_and_destroying()
    {
        // Objects hidden, shown, moved and destroyed at random; after each change every live
        // object's answer matches its own flag and its ancestors' read afresh.
        var random = new Random(5);
        var objects = Enumerable.Range(0, 20).Select(i => new SceneObject("O" + i)).ToList();
        // Recomputes the answer by walking to the root: one hidden or destroyed object on the way
        // makes it false.
        static bool Expected(SceneObject o)
        {
            for (var t = o.Transform; t != null; t = t.Parent)
                if (!t.SceneObject.ActiveSelf || t.SceneObject.IsDestroyed) return false;
            return true;
        }
        for (int step = 0; step < 400; step++)
        {
            var live = objects.Where(o => !o.IsDestroyed).ToList();
            var o = live[random.Next(live.Count)];
            // Of ten draws, four toggle an object, four move one, one destroys and one creates.
            // With eight or fewer live objects the destroying draw creates instead, so the tree
            // cannot run empty.
            switch (random.Next(10))
            {
                case < 4: o.SetActive(!o.ActiveSelf); break;
                case < 8:
                    var p = random.Next(5) == 0 ? null : live[random.Next(live.Count)];
                    // A target beneath the object is skipped, because moving there would close a
                    // loop in the tree.
                    if (p == null || !p.Transform.IsChildOf(o.Transform)) o.Transform.SetParent(p?.Transform, false);
                    break;
                // Destroyed at once, since no frame is stepped in this test and Destroy would wait
                // for the end of one.
                case 8 when live.Count > 8: EngineObject.DestroyImmediate(o); break;
                default: objects.Add(new SceneObject("N" + step)); break;
            }
            // Destroyed objects stay in the list and must answer false.
            foreach (var x in objects)
                Assert.True(Expected(x) == x.ActiveInHierarchy, $"step {step}: {x.Transform.Path}");
        }
    }

    [Fact]
    public void SetParent_keeps_world_placement_or_local_values()
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        var kept = new SceneObject("Kept");
        kept.Transform.LocalPosition = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, keepWorld: true);
        // The world position survives the move, although the parent is shifted, scaled and turned.
        Near(new Vector3(1, 2, 3), kept.Transform.Position);

        var local = new SceneObject("Local");
        local.Transform.LocalPosition = new Vector3(1, 0, 0);
        local.Transform.SetParent(parent.Transform, keepWorld: false);
        Near(new Vector3(1, 0, 0), local.Transform.LocalPosition);
        // (1,0,0) scaled by 2, turned 90° about z, moved by (10,0,0).
        Near(new Vector3(10, 2, 0), local.Transform.Position);
        // The inverse undoes all three steps and returns the local position.
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(local.Transform.Position));
    }

    [Fact]
    public void Cached_world_placement_follows_every_change_at_any_level()
    {
        // A chain of four, changed and read at random levels: every cache matches the locals.
        var chain = new Transform[4];
        for (int i = 0; i < chain.Length; i++)
        {
            chain[i] = new SceneObject("T" + i).Transform;
            if (i > 0) chain[i].SetParent(chain[i - 1], false);
        }
        var random = new Random(17);
        for (int step = 0; step < 400; step++)
        {
            var t = chain[random.Next(chain.Length)];
            switch (random.Next(5))
            {
                case 0: t.LocalPosition = new Vector3(random.Next(-3, 4), random.Next(-3, 4), 0); break;
                case 1: t.LocalEulerAngles = new Vector3(0, 0, random.Next(0, 360)); break;
                // The factor is 1 or 2, so no world matrix collapses and each can be inverted.
                case 2: t.LocalScale = new Vector3(random.Next(1, 3), 1, 1); break;
                // Sets the world position, so the local one has to be derived from the parents'
                // current placement.
                case 3: t.Position = new Vector3(random.Next(-3, 4), 1, 0); break;
                // Reads without changing anything, so that cached values exist at various levels
                // before a later change must outdate them.
                default: _ = (t.Rotation, t.WorldToLocalMatrix, t.Position); break;
            }
            var world = Matrix4x4.Identity;
            var rotation = Quaternion.Identity;
            foreach (var c in chain)
            {
                // System.Numerics transforms row vectors, so the local matrix stands on the left
                // and is applied before the parents'.
                world = c.LocalMatrix * world;
                // Quaternion products read the other way: the right-hand factor turns first, so
                // the local rotation stands on the right.
                rotation = Quaternion.Normalize(rotation * c.LocalRotation);
                var cached = c.WorldMatrix;
                for (int row = 0; row < 4; row++)
                    for (int column = 0; column < 4; column++)
                        Assert.True(MathF.Abs(world[row, column] - cached[row, column]) < 1e-4f, $"step {step}: world matrix of {c.Name} at {row}, {column}");
                // A quaternion and its negative are the same rotation, so the sign of the dot
                // product is dropped.
                Assert.True(MathF.Abs(Quaternion.Dot(rotation, c.Rotation)) > 0.9999f, $"step {step}: rotation of {c.Name}");
                // The object's own world position must map back to its local origin, which checks
                // the cached inverse as well.
                Near(Vector3.Zero, Vector3.Transform(world.Translation, c.WorldToLocalMatrix));
            }
        }
    }

    [Fact]
    public void Rotation_axes_and_half_turn()
    {
        var o = new SceneObject("O");
        Near(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.RotateAroundUp(180);
        // A half turn about the up axis reverses both forward and right.
        Near(-Vector3.UnitZ, o.Transform.Forward);
        Near(-Vector3.UnitX, o.Transform.Right);
        o.Transform.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, o.Transform.Forward);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Assert.Equal(30f, o.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_and_destroyed_objects_read_as_missing()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();

        EngineObject.Destroy(parent);
        // Destroy only marks the object; it stays alive until the step below ends the frame.
        Assert.True(parent.Alive());
        Host.Step();
        Assert.False(parent.Alive());
        // The child and its component go with the parent, though only the parent was named.
        Assert.False(child.Alive());
        Assert.False(probe.Alive());
        Assert.Contains("OnDestroy", probe.Calls);
        Assert.Null(SceneObject.Find("/P"));
        // Alive can be asked of a null reference and answers false.
        Assert.False(((EngineObject?)null).Alive());
    }

    [Fact]
    public void Components_are_found_on_self_children_and_parents()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        var p = b.AddComponent<Probe>();
        Assert.Same(p, a.GetComponentInChildren<Probe>());
        Assert.Same(p, b.GetComponentInParent<Probe>());
        // GetComponent looks at the object alone, while the search through children above reached
        // b.
        Assert.Null(a.GetComponent<Probe>());
        Assert.Same(p, SceneObject.FindComponentOfType<Probe>());
        Assert.Single(a.GetComponentsInChildren<Probe>());
        Assert.NotEqual(a.InstanceId, b.InstanceId);
    }

    [Fact]
    public void Kept_alive_objects_survive_a_scene_load()
    {
        var kept = new SceneObject("Kept");
        EngineObject.KeepAlive(kept);
        var dropped = new SceneObject("Dropped");
        SceneManager.LoadScene("Placeholder");
        // No step is run after the load: dropped objects are gone as soon as LoadScene returns.
        Assert.True(kept.Alive());
        Assert.False(dropped.Alive());
        Assert.NotNull(SceneObject.Find("/Kept"));
        Assert.Equal("Placeholder", SceneManager.ActiveScene.Found().Name);
    }
}

public sealed class Probe : Behaviour
{
    public readonly List<string> Calls = new();
    public Action? OnUpdate;
    public Probe() { }
    protected override void Awake() => Calls.Add("Awake");
    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void Start() => Calls.Add("Start");
    /// <summary>
    /// The call is recorded before the hook runs, so a hook that throws still leaves Update in the
    /// list.
    /// </summary>
    protected override void Update() { Calls.Add("Update"); OnUpdate?.Invoke(); }
    protected override void LateUpdate() => Calls.Add("LateUpdate");
    protected override void OnDisable() => Calls.Add("OnDisable");
    protected override void OnDestroy() => Calls.Add("OnDestroy");
}
