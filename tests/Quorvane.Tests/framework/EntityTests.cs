/*
 * Pins down the rules of the entity tree: lookup, attaching and moving, awake dispatch, disposal
 * order, restoring saved subtrees, generated ids and the events the root publishes. Small nested
 * entity classes serve as probes, and their systems write into a field or into a static list whose
 * order the tests compare. Each test starts its own game and lets it be disposed at the end, since
 * Root and the pools are reached through static instances. A helper class at the end calls the
 * non-public SetParent by reflection, so that even a null parent can be tried.
 */
namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class EntityTests
    {
        /// <summary>
        /// Static because the nested systems have no reference to the running test. The order of
        /// the entries is what the tests check.
        /// </summary>
        public static readonly List<string> Trace = new();

        public class Base : Entity { }
        /// <summary>
        /// Derives from Base so that a lookup by exact class can be told from one that accepts
        /// subclasses.
        /// </summary>
        public class Derived : Base { }
        public class Plain : Entity { }
        /// <summary>
        /// The interfaces listed here do not cover the (int, bool) and three-string awakes below,
        /// yet the tests expect those systems to run: the argument types of the system decide.
        /// </summary>
        public class Marked : Entity, IAwake, IAwake<int>, IAwake<int, int, int, int> { public string got; }

        public class Tracked : Entity, IDestroy { public string Name; }
        public class TrackedComp : Entity, IDestroy { }
        public class TrackedChild : Entity, IDestroy { }

        public class TrackedDestroy : DestroySystem<Tracked>
        {
            /// <summary>
            /// For a Tracked named "t" the entry is "destroy:t:0:True": no components left, and
            /// still held by the parent. A destroy system can therefore still use self.Parent, but
            /// not its own components.
            /// </summary>
            protected override void Destroy(Tracked self)
            {
                // the subtree is gone, the entity is still in its parent's map
                Trace.Add($"destroy:{self.Name}:{self.Components.Count}:{self.Parent.Children.ContainsKey(self.Id)}");
            }
        }

        public class TrackedCompDestroy : DestroySystem<TrackedComp> { protected override void Destroy(TrackedComp self) => Trace.Add("comp"); }
        public class TrackedChildDestroy : DestroySystem<TrackedChild> { protected override void Destroy(TrackedChild self) => Trace.Add("child"); }

        /// <summary>
        /// Records the parent's class and whether an instance id was already given, which proves
        /// that attaching comes before awake.
        /// </summary>
        public class MarkedAwake0 : AwakeSystem<Marked> { protected override void Awake(Marked self) => self.got = "0:" + self.Parent.GetType().Name + ":" + (self.InstanceId != 0); }
        public class MarkedAwake1 : AwakeSystem<Marked, int> { protected override void Awake(Marked self, int a) => self.got = "int:" + a; }
        public class MarkedAwake2 : AwakeSystem<Marked, int, bool> { protected override void Awake(Marked self, int a, bool b) => self.got = $"2:{a}:{b}"; }
        public class MarkedAwake3 : AwakeSystem<Marked, string, string, string> { protected override void Awake(Marked self, string a, string b, string c) => self.got = "3:" + a + b + c; }
        public class MarkedAwake4 : AwakeSystem<Marked, int, int, int, int> { protected override void Awake(Marked self, int a, int b, int c, int d) => self.got = $"4:{a + b + c + d}"; }

        // Saved classes for the restore path.
        public class SavedParent : Entity, ISerializeToEntity { }
        public class SavedChild : Entity, ISerializeToEntity { }
        public class SavedComp : Entity, ISerializeToEntity { }
        public class SavedGrandComp : Entity, ISerializeToEntity { }
        /// <summary>
        /// The letters tell the place in the tree: P is the parent, C its child, PC the parent's
        /// component and CC the child's component.
        /// </summary>
        public class SavedParentDes : DeserializeSystem<SavedParent> { protected override void Deserialize(SavedParent self) => Trace.Add("P"); }
        public class SavedChildDes : DeserializeSystem<SavedChild> { protected override void Deserialize(SavedChild self) => Trace.Add("C"); }
        public class SavedCompDes : DeserializeSystem<SavedComp> { protected override void Deserialize(SavedComp self) => Trace.Add("PC"); }
        public class SavedGrandCompDes : DeserializeSystem<SavedGrandComp> { protected override void Deserialize(SavedGrandComp self) => Trace.Add("CC"); }

        /// <summary>
        /// xUnit builds a new instance of the class for each test, so each one begins with an empty
        /// trace.
        /// </summary>
        public EntityTests() => Trace.Clear();

        [Fact]
        public void Components_are_found_by_exact_class_and_children_by_id()
        {
            using var game = TestGame.Start(typeof(EntityTests));
            var derived = game.Scene.AddComponent<Derived>();
            Assert.Same(derived, game.Scene.GetComponent<Derived>());
            // Components are keyed by their exact class, so asking for Base finds nothing although
            // a Derived is attached.
            Assert.Null(game.Scene.GetComponent<Base>());
            Assert.Equal(0, derived.Id); // generic AddComponent assigns no id

#pragma warning disable CA2263 // the overload by type is the one under test
            var byType = (Plain)game.Scene.AddComponent(typeof(Plain));
#pragma warning restore CA2263
            // Unlike the generic call above, the overload by type gives the component its owner's
            // id, so code that reads a component's id depends on which overload added it.
            Assert.Equal(game.Scene.Id, byType.Id);

            var child = game.Scene.AddChild<Plain>();
            Assert.Same(child, game.Scene.GetChild<Plain>(child.Id));
            // The id matches but the class does not, and the answer is null rather than a cast
            // exception. GetParent below follows the same rule.
            Assert.Null(game.Scene.GetChild<Derived>(child.Id));
            Assert.Same(game.Scene, child.GetParent<EntityScene>());
            Assert.Null(child.GetParent<Plain>());
            Assert.Same(child, Root.Instance.Get(child.InstanceId));
            Assert.Same(game.Scene, child.DomainScene());
        }

        [Fact]
        public void Failures_leave_the_tree_unchanged()
        {
            using var game = TestGame.Start(typeof(EntityTests));
            var first = game.Scene.AddComponent<Plain>();
            // A second component of the same class is refused, and the first stays attached and
            // alive.
            var e = Assert.Throws<Exception>(() => game.Scene.AddComponent<Plain>());
            Assert.Equal("entity already has component: Quorvane.Tests.EntityTests+Plain", e.Message);
            Assert.Same(first, game.Scene.GetComponent<Plain>());
            Assert.False(first.IsDisposed);

            var child = game.Scene.AddChild<Base>();
            // An extension method may be called on null, so this reaches SetParent with a null
            // parent.
            Assert.Equal("cant set parent null: Base", Assert.Throws<Exception>(() => ((Entity)null).AddChildOf(child)).Message);
            Assert.Equal("cant set parent self: Base", Assert.Throws<Exception>(() => child.AddChild(child)).Message);

            var detached = new Plain();
            // An entity counts as disposed until it is attached. It has no domain yet, so it
            // cannot take children either.
            Assert.True(detached.IsDisposed);
            Assert.Equal("cant set parent because parent domain is null: Base Plain",
                Assert.Throws<Exception>(() => detached.AddChild(child)).Message);
            Assert.Same(game.Scene, child.Parent);
            Assert.Same(child, game.Scene.GetChild<Base>(child.Id));
            detached.Dispose(); // never attached: nothing happens

            // moving a child under a parent that already holds its id is refused before it leaves its old parent
            var holder = game.Scene.AddChild<Plain>();
            var taken = holder.AddChildWithId<Marked>(500);
            // Shares id 500 with the child already under holder, which forces the clash. Being of
            // a saved class, it also shows that childrenDB, not just the live map, keeps it after
            // the refusal.
            var mover = game.Scene.AddChildWithId<SavedChildWithAwake>(500);
            Assert.Throws<ArgumentException>(() => holder.AddChild(mover));
            Assert.Same(game.Scene, mover.Parent);
            Assert.Same(mover, game.Scene.GetChild<SavedChildWithAwake>(500));
            Assert.Contains(mover, game.Scene.childrenDB);
            Assert.Same(taken, holder.GetChild<Marked>(500));
        }

        public class SavedChildWithAwake : Entity, IAwake, ISerializeToEntity { }

        [Fact]
        public void Awake_systems_get_the_matching_argument_list_after_attach()
        {
            using var game = TestGame.Start(typeof(EntityTests));
            Assert.Equal("0:EntityScene:True", game.Scene.AddChild<Marked>().got);
            Assert.Equal("int:7", game.Scene.AddChild<Marked, int>(7).got);
            // Dispatch goes by the exact type arguments. A miss raises no error: the entity is
            // attached and got stays null.
            Assert.Null(game.Scene.AddChild<Marked, long>(7L).got); // long does not reach the int system
            Assert.Equal("2:3:True", game.Scene.AddChild<Marked, int, bool>(3, true).got);
            // The compiler turns 3 into a long here, so the arguments are (long, bool) and the
            // (int, bool) system is not found.
            Assert.Null(game.Scene.AddChild<Marked, long, bool>(3, true).got);
            Assert.Equal("3:xyz", game.Scene.AddChild<Marked, string, string, string>("x", "y", "z").got);
            Assert.Equal("2:8:False", game.Scene.AddChild<Plain>().AddComponent<Marked, int, bool>(8, false).got);
            // The system adds its arguments: 1 + 2 + 3 + 4 gives "4:10", which shows that all four
            // arrived.
            Assert.Equal("4:10", game.Scene.AddChild<Marked, int, int, int, int>(1, 2, 3, 4).got);
            Assert.Equal("int:5", game.Scene.AddChildWithId<Marked, int>(42, 5).got);
            Assert.NotNull(game.Scene.GetChild<Marked>(42));
            var c = game.Scene.AddOrGetComponent<Marked>();
            // The second call returns the component already there, where AddComponent would throw
            // for the duplicate.
            Assert.Same(c, game.Scene.AddOrGetComponent<Marked>());
        }

        [Fact]
        public void Disposal_runs_components_then_children_then_own_destroy_then_detaches()
        {
            using var game = TestGame.Start(typeof(EntityTests));
            var t = game.Scene.AddChild<Tracked>();
            t.Name = "t";
            t.AddComponent<TrackedComp>();
            var child = t.AddChild<TrackedChild>();
            // Read before the disposal, so the registry can be asked afterwards whether the child
            // is still known under it.
            long childInstance = child.InstanceId;

            t.Dispose();
            Assert.Equal(new[] { "comp", "child", "destroy:t:0:True" }, Trace);
            Assert.Null(game.Scene.GetChild<Tracked>(t.Id));
            Assert.Null(Root.Instance.Get(childInstance));
            Assert.True(child.IsDisposed);
            Assert.Equal(EntityStatus.None, t.Status);
            t.Dispose(); // twice: nothing
            Assert.Equal(3, Trace.Count);
        }

        [Fact]
        public void Disposing_a_component_or_child_directly_detaches_it_and_empty_maps_go_back()
        {
            using var game = TestGame.Start(typeof(EntityTests));
            var holder = game.Scene.AddChild<Plain>();
            var comp = holder.AddComponent<Base>();
            var child = holder.AddChild<Derived>();
            // The pool may already hold dictionaries from other work, so the test compares a
            // difference and not a fixed count. At this moment holder's own component map is in
            // use, with comp as its one entry.
            int pooled = ObjectPool.Instance.Count(typeof(Dictionary<Type, Entity>));
            comp.Dispose();
            Assert.Null(holder.GetComponent<Base>());
            Assert.Equal(pooled + 1, ObjectPool.Instance.Count(typeof(Dictionary<Type, Entity>))); // the emptied map went back
            // With its map handed back, Components still reads as an empty collection, so callers
            // may enumerate it without a null check.
            Assert.Empty(holder.Components);
            child.Dispose();
            Assert.Null(holder.GetChild<Derived>(child.Id));

            var saved = holder.AddComponent<SavedComp>();
            Assert.Contains(saved, holder.componentsDB);
            holder.RemoveComponent<SavedComp>();
            // Unlike Components, the set of saved components becomes null once its last entry
            // leaves, so readers of componentsDB have to allow for that.
            Assert.Null(holder.componentsDB);
            Assert.True(saved.IsDisposed);
        }

        [Fact]
        public void A_loaded_subtree_registers_top_down_and_deserializes_innermost_first()
        {
            using var game = TestGame.Start(typeof(EntityTests));
            var parent = new SavedParent { Id = 10 };
            var child = new SavedChild { Id = 11 };
            var childComp = new SavedGrandComp();
            var parentComp = new SavedComp();
            // Just the saved sets are filled, as they would be after loading. The live Children
            // and Components maps are built when the top entity is attached.
            child.componentsDB = new HashSet<Entity> { childComp };
            parent.childrenDB = new HashSet<Entity> { child };
            parent.componentsDB = new HashSet<Entity> { parentComp };

            game.Scene.AddChild(parent);

            // Deserialize runs from the inside out: the child's component, the child, the parent's
            // component, then the parent. A system can thus rely on everything below its entity
            // having finished.
            Assert.Equal(new[] { "CC", "C", "PC", "P" }, Trace);
            // Registration runs the other way, each entity before what it holds and children
            // before components, so instance ids rise in the order parent, child, the child's
            // component, the parent's component.
            Assert.True(parent.InstanceId < child.InstanceId && child.InstanceId < childComp.InstanceId && childComp.InstanceId < parentComp.InstanceId);
            Assert.Same(child, parent.GetChild<SavedChild>(11));
            Assert.Same(childComp, child.GetComponent<SavedGrandComp>());
            Assert.Same(parentComp, parent.GetComponent<SavedComp>());
            Assert.Same(parent, parentComp.Parent);

            // attached again elsewhere in the same scene: nothing runs again
            var other = game.Scene.AddChild<Plain>();
            other.AddChild(parent);
            Assert.Equal(4, Trace.Count);
            Assert.Same(parent, other.GetChild<SavedParent>(10));
            Assert.Null(game.Scene.GetChild<SavedParent>(10));
        }

        [Fact]
        public void Root_scene_is_its_own_parent_and_domain_and_its_disposal_clears_the_registry()
        {
            using var game = TestGame.Start(typeof(EntityTests));
            EntityScene scene = game.Scene;
            Assert.Equal("RootScene", scene.SceneName);
            // The root scene's parent is itself and not null, so a walk up the tree has to stop at
            // the scene or it would go round for ever.
            Assert.Same(scene, scene.Parent);
            Assert.Same(scene, scene.Domain);
            Assert.NotNull(scene.GetComponent<ObjectWait>());
            var child = scene.AddChild<Plain>();
            long id = child.InstanceId;
            Assert.Same(child, Root.Instance.Get(id));
            child.Dispose();
            Assert.Null(Root.Instance.Get(id));
            scene.AddChild<Plain>().AddChild<Plain>();
            // Kept in a local because closing sets Root.Instance to null, and the registry of the
            // old root is checked after that.
            Root root = Root.Instance;
            Game.Close();
            Assert.Null(Root.Instance);
            Assert.Empty(root.AllEntities);
            Assert.True(scene.IsDisposed);
        }

        /// <summary>
        /// Kept apart from Trace and not cleared by the constructor, so the test that uses it
        /// clears it first.
        /// </summary>
        public static readonly List<string> Notices = new();

        [Event]
        public class FocusProbe : AEvent<AppFocusEvent>
        {
            protected override Quorvane.Engine.Tasks.GameTask Run(EntityScene scene, AppFocusEvent a)
            {
                // Nothing is awaited, so the entry is in the list as soon as the event has been
                // published.
                Notices.Add($"focus:{a.isFocus}:{scene.SceneName}");
                return Quorvane.Engine.Tasks.GameTask.CompletedTask;
            }
        }

        [Event]
        public class PauseProbe : AEvent<AppPauseEvent>
        {
            protected override Quorvane.Engine.Tasks.GameTask Run(EntityScene scene, AppPauseEvent a)
            {
                Notices.Add($"pause:{a.isPause}");
                return Quorvane.Engine.Tasks.GameTask.CompletedTask;
            }
        }

        [Fact]
        public void Root_publishes_focus_and_pause_and_saves_on_losing_focus_and_at_close()
        {
            Notices.Clear();
            // A static hook that outlives the game, so the finally block puts the old one back for
            // later tests.
            Action save = Root.SaveImmediate;
            try
            {
                using var game = TestGame.Start(typeof(EntityTests));
                // The lambda reads IsDisposed when the save runs, so "save:True" means the scene
                // was still alive at that moment.
                Root.SaveImmediate = () => Notices.Add("save:" + !game.Scene.IsDisposed);
                Root.Instance.Focus(true);
                Root.Instance.Focus(false);
                Root.Instance.Pause(true);
                // Losing focus publishes the event first and saves after it. Gaining focus and
                // pausing publish without saving.
                Assert.Equal(new[] { "focus:True:RootScene", "focus:False:RootScene", "save:True", "pause:True" }, Notices);
                Game.Close();
                Assert.Equal("save:True", Notices.Last()); // saved before the tree goes
            }
            finally
            {
                Root.SaveImmediate = save;
            }
        }

        [Fact]
        public void Generated_child_ids_skip_ids_already_used_under_the_parent()
        {
            using var game = TestGame.Start(typeof(EntityTests));
            // A child restored with the id the generator is about to hand out (clock set back since it was saved).
            long next = new IdStruct((uint)((TestGame.DefaultStart - 1577836800000) / 1000), 1, 1).ToLong();
            var holder = game.Scene.AddChild<Plain>();
            holder.AddChild(new SavedChild { Id = next + 0 });
            var fresh = holder.AddChild<Plain>();
            Assert.NotEqual(next, fresh.Id);
            // Children is keyed by id, so a count of two shows that the restored child and the new
            // one both kept a place.
            Assert.Equal(2, holder.Children.Count);
        }
    }

    internal static class EntityTestExtensions
    {
        /// <summary>
        /// Returns null without calling anything when no SetParent is found. After a rename the
        /// test above would therefore report that no exception was thrown.
        /// </summary>
        public static Entity AddChildOf(this Entity parent, Entity child) => typeof(Entity).GetMethod("SetParent",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance) is { } m
            ? Invoke(m, child, parent) : null;

        private static Entity Invoke(System.Reflection.MethodInfo m, Entity child, Entity parent)
        {
            // Reflection wraps whatever SetParent throws. The inner exception is thrown again with
            // its stack, because Assert.Throws accepts just the exact type.
            try { m.Invoke(child, new object[] { parent }); }
            catch (System.Reflection.TargetInvocationException e) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw(); }
            return child;
        }
    }
}
