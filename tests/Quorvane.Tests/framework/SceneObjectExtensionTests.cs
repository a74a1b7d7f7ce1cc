/*
 * Checks the extension helpers for scene objects and transforms, together with a few small data
 * and drawing types, against a running headless engine. xUnit builds a new instance for each test
 * case, so the constructor starts a host on its own temporary data folder and Dispose takes both
 * down again. The tests build small object trees by hand, call a helper and compare the engine's
 * state afterwards. The console log switch is static, and the class runs in the GameStatics
 * collection, apart from other tests.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class SceneObjectExtensionTests : IDisposable
    {
        private readonly HeadlessHost host;
        /// <summary>
        /// Field initialisers run before the constructor body, so the folder's path is there when
        /// the host is given its DataDir.
        /// </summary>
        private readonly TempFolder data = new("quorvane-objects-");

        public SceneObjectExtensionTests()
        {
            Quorvane.Engine.Logging.Log.ToConsole = false;
            host = new HeadlessHost(new EngineOptions { DataDir = data.Path });
        }

        public void Dispose()
        {
            // The host goes first because its DataDir lies in the folder disposed next.
            host.Dispose();
            data.Dispose();
        }

        /// <summary>
        /// Counts the engine's callbacks, so a redundant SetActive shows up as an extra count even
        /// when the final state is right.
        /// </summary>
        public class EnableCounter : Behaviour
        {
            public int Enables, Disables;
            protected override void OnEnable() => Enables++;
            protected override void OnDisable() => Disables++;
        }

        /// <summary>
        /// The casts on null select the component and the object overload; extension methods can be
        /// called on a null receiver, so those calls pass by not throwing.
        /// </summary>
        [Fact]
        public void Show_and_hide_reach_the_engine_only_on_a_change_and_ignore_absent_objects()
        {
            var obj = new SceneObject("o");
            var counter = obj.AddComponent<EnableCounter>();
            counter.SetActive(true);
            obj.SetActiveEx(true);
            // AddComponent on an active object has already raised OnEnable once; the two requests
            // for the state it already has must add nothing.
            Assert.Equal((1, 0), (counter.Enables, counter.Disables));
            counter.SetActive(false);
            Assert.False(obj.ActiveSelf);
            Assert.Equal(1, counter.Disables);

            ((EnableCounter)null).SetActive(true);
            ((SceneObject)null).SetActiveEx(true);
            // From here both variables still hold references, but to a destroyed object. The calls
            // must neither throw nor switch it back on.
            EngineObject.DestroyImmediate(obj);
            counter.SetActive(true);
            obj.SetActiveEx(true);
            Assert.False(obj.ActiveSelf);
        }

        [Fact]
        public void FindWithName_returns_the_first_match_and_AddOrGetComponent_reuses()
        {
            var a = new SceneObject("same");
            var b = new SceneObject("same");
            Assert.Same(a, new[] { new SceneObject("x"), a, b }.FindWithName("same"));
            // The comparison is case-sensitive, and a miss gives null instead of an exception.
            Assert.Null(new[] { a }.FindWithName("Same"));
            var c = a.AddOrGetComponent<EnableCounter>();
            Assert.Same(c, a.AddOrGetComponent<EnableCounter>());
            // Called on a transform, the helper works on the object that owns it, hence the same
            // component.
            Assert.Same(c, a.Transform.AddOrGetComponent<EnableCounter>());
        }

        /// <summary>
        /// speed * dt is a fraction of the remaining distance, held between 0 and 1, not a length.
        /// With the target 4 away, 10 * 0.5 = 5 is cut to 1 and lands on 4, 1 * 0.5 covers half and
        /// lands on 2, and -1.5 is raised to 0.
        /// </summary>
        [Theory]
        [InlineData(10f, 0.5f, 4f)]   // the step is limited to the whole way
        [InlineData(1f, 0.5f, 2f)]    // half the way
        [InlineData(-3f, 0.5f, 0f)]   // a negative step does not move
        public void Follow_moves_a_limited_step_towards_the_target(float speed, float dt, float expectedX)
        {
            var t = new SceneObject("t").Transform;
            var target = new SceneObject("target").Transform;
            target.Position = new Vector3(4, 0, 0);
            t.Follow(target, speed, dt);
            Assert.Equal(expectedX, t.Position.X, 4);
            // A missing target must be accepted quietly; the test passes if nothing is thrown.
            t.Follow(null, speed, dt);
        }

        [Fact]
        public void ResetLocal_keeps_the_scale_and_Clear_destroys_the_children()
        {
            var t = new SceneObject("t").Transform;
            t.LocalPosition = new Vector3(1, 2, 3);
            t.LocalEulerAngles = new Vector3(0, 0, 45);
            t.LocalScale = new Vector3(2, 2, 2);
            t.ResetLocal();
            Assert.Equal(Vector3.Zero, t.LocalPosition);
            Assert.Equal(Quaternion.Identity, t.LocalRotation);
            Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);

            new SceneObject("c1").Transform.SetParent(t);
            new SceneObject("c2").Transform.SetParent(t);
            // Clear returns the transform it was called on, so calls can be chained.
            Assert.Same(t, t.Clear());
            // The child count is read only after a full frame, so the test does not require the
            // children to be gone as soon as Clear returns.
            host.Step();
            Assert.Equal(0, t.ChildCount);
        }

        [Fact]
        public void Sorting_by_sibling_index_puts_absent_objects_first_and_is_a_consistent_order()
        {
            var parent = new SceneObject("p").Transform;
            var kids = Enumerable.Range(0, 3).Select(i => new SceneObject($"k{i}")).ToArray();
            foreach (var k in kids) k.Transform.SetParent(parent);
            var otherParent = new SceneObject("q").Transform;
            var cousin = new SceneObject("cousin");
            cousin.Transform.SetParent(otherParent); // sibling index 0, like k0

            // The sibling indices here are 2, absent, 0, 0 and 1. Sorted, the absent entry comes
            // first, then k0 and cousin in either order, then k1 and k2, which is why the names
            // are checked from position 3 on.
            var arr = new[] { kids[2], null, kids[0], cousin, kids[1] };
            arr.SortBySiblingIndex();
            Assert.Null(arr[0]);
            Assert.Equal(new[] { "k1", "k2" }, arr[3..].Select(o => o.Name));

            // Sorting needs a comparer that gives 0 for an object against itself and opposite
            // signs when the arguments are swapped. The tie between k0 and cousin must still be
            // decided, since they are different objects.
            var cmp = TransformExtension.TransformSort.Instance;
            Assert.Equal(0, cmp.Compare(kids[0], kids[0]));
            Assert.Equal(0, cmp.Compare(null, null));
            Assert.Equal(-1, cmp.Compare(null, kids[0]));
            Assert.Equal(1, cmp.Compare(kids[0], null));
            // equal indices of different objects: the two directions disagree in sign
            Assert.Equal(-Math.Sign(cmp.Compare(kids[0], cousin)), Math.Sign(cmp.Compare(cousin, kids[0])));
            Assert.NotEqual(0, cmp.Compare(kids[0], cousin));
        }

        [Fact]
        public void Stretch_covers_the_parent()
        {
            var parent = new SceneObject("p", new Quorvane.Engine.UI.RectTransform());
            var rect = new Quorvane.Engine.UI.RectTransform();
            var child = new SceneObject("c", rect);
            rect.SetParent(parent.Transform, false);
            // Position and size start away from zero, so the zero offsets below can only come from
            // Stretch overwriting them.
            rect.AnchoredPosition = new Vector2(30, 40);
            rect.SizeDelta = new Vector2(-10, 5);
            rect.Stretch();
            Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
            Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
        }

        [Fact]
        public void IsNan_is_true_only_for_not_a_number()
        {
            // One bad component is enough, while infinities do not count.
            Assert.True(new Vector3(0, float.NaN, 0).IsNan());
            Assert.False(new Vector3(float.PositiveInfinity, float.NegativeInfinity, 0).IsNan());
        }

        [Fact]
        public void A_stored_dictionary_is_rebuilt_from_its_two_lists()
        {
            // The pairs stop at the shorter list: "c" has no value and is left out, giving two
            // entries. No rebuild is called here; assigning the lists must be enough.
            var d = new StringDict
            {
                keyData = new() { "a", "b", "c" },
                valueData = new() { "1", "2" },
            };
            Assert.Equal(2, d.Count);
            // With a repeated key the later value wins and no duplicate-key error is raised.
            d.keyData = new() { "k", "k" };
            d.valueData = new() { "first", "later" };
            Assert.Equal("later", Assert.Single(d).Value);

            d.Clear();
            d["x"] = "1";
            d["y"] = "2";
            // The opposite direction: the entries are written back to the two lists, which must
            // stay matched by position.
            d.OnBeforeSerialize();
            Assert.Equal(new[] { "x", "y" }, d.keyData);
            Assert.Equal(new[] { "1", "2" }, d.valueData);
        }

        [Fact]
        public void A_key_map_authored_in_a_template_loads_as_a_dictionary()
        {
            var tpl = Quorvane.Engine.Templates.TemplateLoader.Parse(
                "name: M\ncomponents:\n  - type: ResourcesReferenceContainer\n    childDict:\n      keyData: [A, B]\n      valueData: [p/a, p/b]\n");
            // The two YAML lists must be paired by position on the way through Parse and
            // Instantiate, so "B" finds "p/b".
            var map = tpl.Instantiate().GetComponent<ResourcesReferenceContainer>();
            Assert.Equal("p/b", map.Get("B"));
            Assert.Equal(2, map.childDict.Count);
        }

        [Fact]
        public void MathDebugger_draws_the_outline_only_when_shown()
        {
            var dbg = new SceneObject("d").AddComponent<MathDebugger>();
            dbg.rectangle = new Rectangle(new Vector3(0, 1, 0), new Vector3(1, 1, 0), Vector3.Zero, new Vector3(1, 0, 0));
            var lines = new List<(Vector3, Vector3)>();
            // show is off by default, so this call adds nothing and the list compared below holds
            // only the second call's lines.
            dbg.DrawGizmos((a, b, _) => lines.Add((a, b)));
            Assert.Empty(lines);
            dbg.show = true;
            dbg.DrawGizmos((a, b, _) => lines.Add((a, b)));
            // Four edges form a closed loop, BL to FL to FR to BR and back to BL; both the order
            // and the direction of each edge are compared.
            Assert.Equal(new[] { (dbg.rectangle.BL, dbg.rectangle.FL), (dbg.rectangle.FL, dbg.rectangle.FR), (dbg.rectangle.FR, dbg.rectangle.BR), (dbg.rectangle.BR, dbg.rectangle.BL) }, lines);
        }
    }
}
