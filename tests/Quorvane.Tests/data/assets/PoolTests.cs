/*
 * Exercises two object pools inside a headless game: the keyed one behind game.Pools, which parks
 * objects on one stack per key, and SceneObjectPool, which copies a single template. Both read a
 * PoolObjectTag, whose Key decides where an object goes back to and whose IsPooled tells parked
 * from handed out. The tests mostly fetch, recycle and fetch again, checking identity, parent and
 * flags after each step. Every test starts its own HeadlessGame, and the shared collection keeps
 * the class from running in parallel with others that use the same statics.
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Templates;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class PoolTests
    {
        private const string Bubble = "Placeholder_Bubble";

        /// <summary>
        /// The result is taken without stepping the host, so these fetches must complete with no
        /// frame passing.
        /// </summary>
        private static SceneObject Fetch(HeadlessGame game, string key, Transform parent = null) =>
            game.Pools.FetchAsync(key, parent).GetResult();

        [Fact]
        public void A_fetched_template_is_recycled_into_the_pool_root_and_fetched_again_as_the_same_object()
        {
            using var game = HeadlessGame.Start();
            var pools = game.Pools;
            Assert.Equal(new Vector3(0, 1000, 0), pools.poolRoot.Position);
            var parent = new SceneObject("parent").Transform;
            // The parent is off the origin so that a kept world position would show: an object at
            // its origin moved to the root that way would end at local (3, -996, 0), not zero.
            parent.Position = new Vector3(3, 4, 0);

            var obj = Fetch(game, Bubble, parent);
            var tag = obj.GetComponent<PoolObjectTag>();
            Assert.Equal(Bubble, tag.Key);
            Assert.Same(parent, obj.Transform.Parent);

            pools.Recycle(obj);
            Assert.True(tag.IsPooled);
            Assert.False(obj.ActiveSelf);
            Assert.Same(pools.poolRoot, obj.Transform.Parent);
            Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);

            var other = new SceneObject("other").Transform;
            var again = Fetch(game, Bubble, other);
            Assert.Same(obj, again);
            // ActiveInHierarchy also covers the ancestors, so the object must be switched on again
            // and moved out from under anything inactive.
            Assert.True(again.ActiveInHierarchy);
            Assert.False(tag.IsPooled);
            Assert.Same(other, again.Transform.Parent);
            Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        }

        [Fact]
        public void The_object_parked_last_is_fetched_first_and_an_absent_parent_means_the_pool_root()
        {
            using var game = HeadlessGame.Start();
            var a = Fetch(game, Bubble);
            // Nothing is parked while a is out, so the second fetch has to make a new object.
            var b = Fetch(game, Bubble);
            Assert.NotSame(a, b);
            Assert.Same(game.Pools.poolRoot, a.Transform.Parent);
            Assert.True(a.ActiveSelf);
            Assert.Equal(new Vector3(0, 1000, 0), a.Transform.Position);
            // Parking a and then b leaves b on top of the stack, so the fetches below return b,
            // then a.
            game.Pools.Recycle(a);
            game.Pools.Recycle(b);
            Assert.Same(b, Fetch(game, Bubble));
            Assert.Same(a, Fetch(game, Bubble));
        }

        [Fact]
        public void Recycling_a_parked_object_again_is_refused_with_a_warning()
        {
            using var game = HeadlessGame.Start();
            var obj = Fetch(game, Bubble);
            game.Pools.Recycle(obj);
            game.Pools.Recycle(obj);
            // A second entry for the same object would let the next two fetches hand it to two
            // holders at once; the last assertions check that they differ.
            Assert.Single(game.Pools.pools[Bubble]);
            Assert.Contains(game.Log.Entries, e => e.Level == Quorvane.Engine.Logging.LogLevel.Warning && e.Message.ToString()!.Contains("already in the pool"));
            var first = Fetch(game, Bubble);
            var second = Fetch(game, Bubble);
            Assert.Same(obj, first);
            Assert.NotSame(first, second);
        }

        [Fact]
        public void Objects_of_unknown_keys_or_without_a_tag_are_not_parked()
        {
            using var game = HeadlessGame.Start();
            var stranger = new SceneObject("stranger");
            var tag = stranger.AddComponent<PoolObjectTag>();
            // The tag names a key that has no stack, so Recycle leaves the object as it was:
            // active, without a parent and not marked as pooled.
            tag.Key = "Never_Fetched";
            game.Pools.Recycle(stranger);
            Assert.True(stranger.ActiveSelf);
            Assert.Null(stranger.Transform.Parent);
            Assert.False(tag.IsPooled);
            // Without a tag there is no key to look up, and this pool throws.
            Assert.Throws<InvalidOperationException>(() => game.Pools.Recycle(new SceneObject("untagged")));
        }

        [Fact]
        public void A_key_missing_from_the_map_fails_the_fetch_and_leaves_an_empty_stack()
        {
            using var game = HeadlessGame.Start();
            var task = game.Pools.FetchAsync("No_Such_Key", null);
            // The failure travels in the returned task; FetchAsync itself does not throw, and the
            // exception surfaces at GetResult.
            Assert.True(task.IsFaulted);
            Assert.Throws<ArgumentNullException>(() => task.GetResult());
            // The key has a stack although its fetch failed, so a stack's presence does not prove
            // that the key can be loaded.
            Assert.Empty(game.Pools.pools["No_Such_Key"]);
        }

        [Fact]
        public void The_pool_root_survives_scene_loads_and_goes_with_the_container()
        {
            using var game = HeadlessGame.Start();
            var parked = Fetch(game, Bubble);
            game.Pools.Recycle(parked);
            var root = game.Pools.poolRoot;

            SceneManager.LoadScene("Launcher");
            Assert.True(root.Alive());
            Assert.True(parked.Alive());
            var handedOut = Fetch(game, Bubble, new SceneObject("holder").Transform);
            Assert.Same(parked, handedOut);
            // The first object is still handed out, so this fetch makes a second one. Parking it
            // leaves one object under the root and one outside, which the removal below must treat
            // differently.
            parked = Fetch(game, Bubble);
            game.Pools.Recycle(parked);

            // The reference is kept so that the container's stacks can be inspected after it has
            // left the scene.
            var pools = game.Pools;
            game.Scene.RemoveComponent<SceneObjectPoolContainer>();
            game.Host.Step();
            Assert.False(root.Alive());
            Assert.False(parked.Alive());
            Assert.True(handedOut.Alive());
            Assert.Empty(pools.pools);
            pools.Recycle(handedOut); // no stack any more: nothing happens
            Assert.False(handedOut.GetComponent<PoolObjectTag>().IsPooled);
        }

        [Fact]
        public void A_template_pool_hands_out_copies_and_takes_back_only_its_own()
        {
            using var game = HeadlessGame.Start();
            var bubble = AssetStore.Load<Template>("templates/placeholder/Bubble");
            var root = new SceneObject("cells").Transform;
            var pool = new SceneObjectPool();
            // Before Init a fetch gives null instead of throwing.
            Assert.Null(pool.Fetch(root));
            pool.Init(root, bubble);
            // A second Init is ignored: the template name stays and, as checked below, objects
            // still park under the first root.
            pool.Init(new SceneObject("later").Transform, null);
            Assert.Equal("Bubble", pool.TemplateName);

            var parent = new SceneObject("content").Transform;
            var tag = pool.Fetch(parent);
            // The tag carries the template's name here, not the map key "Placeholder_Bubble" that
            // the keyed pool uses.
            Assert.Equal("Bubble", tag.Key);
            Assert.Same(parent, tag.Transform.Parent);
            pool.Recycle(tag.SceneObject);
            Assert.True(tag.IsPooled);
            Assert.Same(root, tag.Transform.Parent);
            Assert.False(tag.SceneObject.ActiveSelf);
            Assert.Same(tag, pool.Fetch(parent));

            var foreign = new SceneObject("foreign");
            foreign.AddComponent<PoolObjectTag>().Key = "Other";
            pool.Recycle(foreign);
            // The pool's only copy is handed out at this point, so a count of zero means the
            // foreign object was turned away.
            Assert.Equal(0, pool.ParkedCount);

            var untagged = new SceneObject("untagged");
            // Unlike the keyed pool, this one logs an error for an untagged object and does not
            // throw.
            pool.Recycle(untagged);
            Assert.Contains($"{untagged}不是一个Quorvane.PoolObjectTag对象", game.Log.ErrorTexts);

            // The copy is parked first so that Destroy finds it in the pool; its destruction is
            // checked after a host step.
            pool.Recycle(tag.SceneObject);
            pool.Destroy();
            game.Host.Step();
            Assert.True(tag.SceneObject.IsDestroyed);
            Assert.False(pool.IsInit);
        }
    }
}
