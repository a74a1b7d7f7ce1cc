/*
 * Checks how a key becomes an asset: the reference container maps the key to a path, and
 * game.Resources caches the loaded asset in childDict under that path. AssetManagementHelper
 * offers loading, instantiating and releasing for a scene on top of this. Failures take different
 * forms: an unknown key throws or faults the task, while a mapped path with no asset gives null.
 * Tests that use the cache start their own HeadlessGame, so entries and added keys of one do not
 * count in another; the last test needs only a bare map component.
 */
using System.Collections;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class ResourcesTests
    {
        /// <summary>
        /// These are map keys, not paths: they resolve to sprites/placeholder/fish and
        /// templates/placeholder/Bubble, the forms that Get and childDict expect.
        /// </summary>
        private const string Fish = "Sprite_Placeholder_Fish";
        private const string Bubble = "Placeholder_Bubble";

        [Fact]
        public void A_key_loads_once_into_the_cache_by_path_until_it_is_released()
        {
            using var game = HeadlessGame.Start();
            var res = game.Resources;
            var first = res.Load<Sprite>(Fish);
            Assert.NotNull(first);
            Assert.Same(first, res.Load<Sprite>(Fish));
            // Load takes the key but Get takes the path and only looks in the cache, so this shows
            // where Load stored the sprite.
            Assert.Same(first, res.Get("sprites/placeholder/fish"));

            // the cache holds one asset per path: another type gets nothing and changes nothing
            Assert.Null(res.Load<Texture>(Fish));
            Assert.Same(first, res.Get("sprites/placeholder/fish"));

            // Release removes the cached entry, so the next Load builds a new sprite; a reference
            // taken earlier is no longer the one the cache serves.
            AssetManagementHelper.Release(game.Scene, 0, Fish, true);
            Assert.Null(res.Get("sprites/placeholder/fish"));
            var again = res.Load<Sprite>(Fish);
            Assert.NotNull(again);
            Assert.NotSame(first, again);
        }

        [Fact]
        public void A_key_missing_from_the_map_fails_before_anything_is_loaded()
        {
            using var game = HeadlessGame.Start();
            // Counted first so that the last line can show that none of the failed calls below
            // left an entry.
            int cached = game.Resources.childDict.Count;
            var e = Assert.Throws<ArgumentNullException>(() => game.Resources.Load<Sprite>("No_Such_Key"));
            Assert.Contains("No_Such_Key", e.Message);
            Assert.Throws<ArgumentNullException>(() => game.Resources.UnloadAsset("No_Such_Key"));
            // The asynchronous forms report the same unknown key through a faulted task, where the
            // direct calls above throw.
            var task = AssetManagementHelper.InstantiateAsync(game.Scene, "No_Such_Key", null, false);
            Assert.True(task.IsFaulted);
            Assert.Throws<ArgumentNullException>(() => task.GetResult());
            Assert.True(AssetManagementHelper.LoadAssetAsync<Sprite>(game.Scene, 1, "No_Such_Key").IsFaulted);
            Assert.Equal(cached, game.Resources.childDict.Count);
        }

        [Fact]
        public void Paths_from_data_never_leave_the_content_folder()
        {
            using var game = HeadlessGame.Start();
            var map = Global.Instance.resourcesReferenceContainer;
            // Both keys are in the map, so the lookup succeeds and it is the path that gets
            // refused: one climbs out with "..", the other is rooted.
            map.Add("Outside", "../secrets.txt");
            map.Add("Absolute", "/etc/passwd");
            Assert.Null(game.Resources.Load<TextAsset>("Outside"));
            Assert.Null(game.Resources.Load<TextAsset>("Absolute"));
            // One error for each refused load.
            Assert.Equal(2, game.Log.ErrorTexts.Count(t => t.Contains("not a path inside the content folder")));
            // A refused path leaves no cache entry, unlike a path that is acceptable but has no
            // asset.
            Assert.False(game.Resources.childDict.ContainsKey("../secrets.txt"));
            // Folder loads take a path directly instead of a key, and both forms throw on a bad
            // one where Load logs and gives null.
            Assert.Throws<ArgumentException>(() => game.Resources.LoadAll<TextAsset>("../"));
            Assert.Throws<ArgumentException>(() => game.Resources.LoadAll<TextAsset>("/tmp", _ => { }));
        }

        [Fact]
        public void A_missing_asset_gives_null_and_is_asked_for_again_each_time()
        {
            using var game = HeadlessGame.Start();
            Global.Instance.resourcesReferenceContainer.Add("Missing", "sprites/none/here");
            Assert.Null(game.Resources.Load<Sprite>("Missing"));
            // The miss leaves its path in the cache with no asset behind it. Get gives null both
            // for this and for a path never loaded, so only ContainsKey tells them apart.
            Assert.True(game.Resources.childDict.ContainsKey("sprites/none/here"));
            Assert.Null(game.Resources.Get("sprites/none/here"));
            Assert.Null(game.Resources.Load<Sprite>("Missing"));
            // a template that is not there cannot be instantiated
            Global.Instance.resourcesReferenceContainer.Add("MissingTemplate", "templates/none");
            Assert.Throws<ArgumentException>(() => game.Resources.Instantiate("MissingTemplate", null));
        }

        [Fact]
        public void A_cached_object_that_was_destroyed_is_loaded_again()
        {
            using var game = HeadlessGame.Start();
            var dead = new SceneObject("stand-in");
            game.Resources.Add("templates/placeholder/Bubble", dead);
            // DestroyImmediate makes the cached object dead at once, without a host step. A live
            // object of the wrong type would make Load give null, so getting a Template shows that
            // a dead entry counts as absent.
            EngineObject.DestroyImmediate(dead);
            Assert.IsType<Template>(game.Resources.Load<Template>(Bubble));
        }

        [Fact]
        public void Instances_share_one_cached_template_and_carry_the_content_folder_mark()
        {
            using var game = HeadlessGame.Start();
            var parent = new SceneObject("parent").Transform;
            parent.Position = new System.Numerics.Vector3(5, 0, 0);
            // The two calls differ in useAssetStore, yet both instances must end with
            // IsFromAssetStore false: the argument does not decide the mark.
            var a = AssetManagementHelper.InstantiateAsync(game.Scene, Bubble, parent, useAssetStore: true).GetResult();
            var b = AssetManagementHelper.InstantiateAsync(game.Scene, Bubble, parent, false).GetResult();
            Assert.NotSame(a, b);
            Assert.Same(parent, a.Transform.Parent);
            Assert.Equal(new System.Numerics.Vector3(0.4f, 0.4f, 1), a.Transform.LocalScale);
            Assert.All(new[] { a, b }, o => Assert.False(o.GetComponent<ManagedAsset>().IsFromAssetStore));
            Assert.Single(game.Resources.childDict, kv => kv.Key == "templates/placeholder/Bubble");
            // A null scene gives a completed task with a null result, not a fault.
            Assert.Null(AssetManagementHelper.InstantiateAsync(null, Bubble, parent).GetResult());

            // Only the instance goes; the template stays cached for further instances.
            AssetManagementHelper.ReleaseInstance(game.Scene, a);
            game.Host.Step();
            Assert.True(a.IsDestroyed);
            Assert.NotNull(game.Resources.Get("templates/placeholder/Bubble"));
        }

        [Fact]
        public void Releasing_an_unmarked_object_works_only_through_the_flag_form()
        {
            using var game = HeadlessGame.Start();
            var plain = new SceneObject("plain");
            // This form relies on the object's ManagedAsset mark, which a plain object lacks, so
            // it throws.
            Assert.Throws<InvalidOperationException>(() => AssetManagementHelper.ReleaseInstance(game.Scene, plain));
            Assert.Throws<ArgumentNullException>(() => AssetManagementHelper.ReleaseInstance(game.Scene, (SceneObject)null));
            // The step would carry out any pending destruction, so it proves that the refused
            // release scheduled none.
            game.Host.Step();
            Assert.False(plain.IsDestroyed);
            // The flag passed here stands for what the mark would have told, so no mark is needed.
            AssetManagementHelper.ReleaseInstance(game.Scene, plain, false);
            game.Host.Step();
            Assert.True(plain.IsDestroyed);
        }

        [Fact]
        public void Folder_loads_bypass_the_cache_and_the_callback_form_unloads_after()
        {
            using var game = HeadlessGame.Start();
            var sprites = game.Resources.LoadAll<Sprite>("sprites/placeholder");
            // The comparison is ordered, so the sprites must come back as fish, then tile.
            Assert.Equal(new[] { "fish", "tile" }, sprites.Select(s => s.Name));
            int seen = 0;
            // The count is read on the next line, so the callback has to run before LoadAll
            // returns.
            game.Resources.LoadAll<TextAsset>("Configs", list => seen = list.Count);
            Assert.True(seen > 40);
            Assert.DoesNotContain(game.Resources.childDict.Keys, k => k.StartsWith("Configs", StringComparison.Ordinal) || k.StartsWith("sprites/placeholder/t", StringComparison.Ordinal));
        }

        [Fact]
        public void The_step_routines_run_two_steps_and_cannot_be_reset()
        {
            using var game = HeadlessGame.Start();
            // The routine is advanced by hand: the first MoveNext puts the sprite in Current and
            // the second ends it.
            IEnumerator<Sprite> load = game.Resources.LoadAsync<Sprite>(Fish);
            Assert.True(load.MoveNext());
            Assert.Equal("fish", load.Current.Name);
            Assert.False(load.MoveNext());
            Assert.Throws<NotSupportedException>(() => load.Reset());
            // This route leaves the cache empty, so a later Load of the same key does not find the
            // sprite there.
            Assert.Empty(game.Resources.childDict);

            IEnumerator scene = game.Resources.LoadSceneAsync("Game");
            Assert.True(scene.MoveNext());
            // The yielded value is the load operation itself; the test does not check that the
            // scene has finished loading.
            Assert.IsType<SceneLoadOperation>(scene.Current);
            Assert.False(scene.MoveNext());
        }

        [Fact]
        public void Instance_numbers_find_live_objects()
        {
            using var game = HeadlessGame.Start();
            var g = Global.Instance;
            // A scene object and its component have separate numbers, and each number must lead
            // back to its own object.
            Assert.Same(g.SceneObject, game.Resources.InstanceIDToObject(g.SceneObject.InstanceId));
            Assert.Same(g, game.Resources.InstanceIDToObject(g.InstanceId));
            Assert.Null(game.Resources.InstanceIDToObject(-5));
        }

        [Fact]
        public void The_key_map_keeps_keys_and_paths_one_to_one()
        {
            var map = new SceneObject("map").AddComponent<ResourcesReferenceContainer>();
            map.Add("A", "p/a");
            // Add keeps the first pair and silently drops a clash on either side: B is refused
            // because p/a is taken, and the second A because the key is. After three calls the map
            // holds only A with p/a.
            map.Add("B", "p/a");
            map.Add("A", "p/other");
            Assert.Equal("p/a", map.Get("A"));
            Assert.False(map.HasKey("B"));
            Assert.True(map.HasValue("p/a"));
            // A null key gives null instead of throwing.
            Assert.Null(map.Get(null));
            map.Remove("A");
            Assert.False(map.HasKey("A"));
        }
    }
}
