/*
 * Tests the asset layer the game puts over the engine's store: folder labels, handle keys, the
 * reuse and release of assets and instances, the catalogue's single start, address lookup and the
 * reference pool. Most tests start a headless game, take the result of each asynchronous call at
 * once with GetResult, and step the host before they check that an object is destroyed. They touch
 * static state such as AssetStoreService, and the "GameStatics" collection keeps xunit from
 * running them in parallel with other classes of that collection.
 */
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class AssetStoreTests
    {
        /// <summary>
        /// Names match by exact case: "Configs" has a label and "configs" has none. A number given
        /// as text is accepted too, and one without a label gives null.
        /// </summary>
        [Theory]
        [InlineData("Configs", "table")]
        [InlineData("1", "table")]
        [InlineData("configs", null)]
        [InlineData("Textures", null)]
        [InlineData("7", null)]
        public void Folder_labels(string name, string label)
        {
            Assert.Equal(label, AssetLabelManagement.GetLabel(name));
            Assert.Equal("table", AssetLabelManagement.GetLabel(EAssetFolder.Configs));
        }

        [Fact]
        public void Handle_keys_compare_by_id_and_exact_address()
        {
            var a = AssetHandleComponentSystem.GetKey(3, "ui/a");
            // The address is built as a separate string object, so equality must come from its
            // characters and not from a shared reference.
            Assert.Equal(a, new AssetHandleKey(3, new string("ui/a".ToCharArray())));
            Assert.Equal(a.GetHashCode(), new AssetHandleKey(3, "ui/a").GetHashCode());
            Assert.NotEqual(a, new AssetHandleKey(4, "ui/a"));
            Assert.NotEqual(a, new AssetHandleKey(3, "UI/a"));
            Assert.Equal(new AssetHandleKey(1, null), new AssetHandleKey(1, null));
            Assert.False(a.Equals("ui/a"));
        }

        [Fact]
        public void Handles_are_reused_dropped_once_invalid_and_released_with_the_component()
        {
            using var game = HeadlessGame.Start();
            var handles = game.Scene.AddComponent<AssetHandleComponent>();
            var sprite = handles.LoadAssetAsync<Sprite>(7, "sprites/placeholder/fish").GetResult();
            Assert.Equal("fish", sprite.Name);
            // The same id and address give back the same sprite and add no second handle.
            Assert.Same(sprite, handles.LoadAssetAsync<Sprite>(7, "sprites/placeholder/fish").GetResult());
            Assert.Single(handles.handles);

            handles.Release(7, "sprites/placeholder/fish");
            // Release leaves the entry in place; it is the next TryGetAsset that finds it invalid
            // and drops it. The count is therefore one before that call and zero after it.
            Assert.Single(handles.handles);
            Assert.False(handles.TryGetAsset(7, "sprites/placeholder/fish", out Sprite none));
            Assert.Null(none);
            Assert.Empty(handles.handles);

            // An empty address gives null instead of a fault, and leaves no instance record
            // behind.
            Assert.Null(handles.InstantiateAsync("", null).GetResult());
            Assert.Empty(handles.instanceHandles);
            var instance = handles.InstantiateAsync("templates/placeholder/Bubble", null).GetResult();
            Assert.Single(handles.instanceHandles);
            // Leaves an asset loaded when the component is removed, so the final check on handles
            // has something to prove.
            handles.LoadAssetAsync<Texture>(8, "sprites/placeholder/tile").GetResult();

            game.Scene.RemoveComponent<AssetHandleComponent>();
            game.Host.Step();
            Assert.True(instance.IsDestroyed);
            Assert.Empty(handles.handles);
        }

        [Fact]
        public void A_failing_load_fails_the_task_and_a_marked_instance_goes_back_to_the_store()
        {
            using var game = HeadlessGame.Start();
            var handles = game.Scene.AddComponent<AssetHandleComponent>();
            // A missing asset and a path that leads out of the content folder both come back as a
            // faulted task, not as an exception from the call.
            Assert.True(handles.LoadAssetAsync<Sprite>(1, "sprites/none").IsFaulted);
            Assert.True(handles.LoadAssetAsync<Sprite>(1, "../outside").IsFaulted);

            var instance = handles.InstantiateAsync("templates/placeholder/Bubble", null).GetResult();
            // The test sets the mark itself, then expects ReleaseInstance to destroy the instance
            // and also remove its record from the component.
            instance.AddComponent<ManagedAsset>().IsFromAssetStore = true;
            AssetManagementHelper.ReleaseInstance(game.Scene, instance);
            game.Host.Step();
            Assert.True(instance.IsDestroyed);
            Assert.Empty(handles.instanceHandles);
        }

        [Fact]
        public void Labels_load_their_folders_and_the_catalogue_starts_once()
        {
            using var game = HeadlessGame.Start();
            var handles = game.Scene.AddComponent<AssetHandleComponent>();
            int count = 0;
            handles.LoadAssetsAsyncHandle<TextAsset>("table", list => count = list.Count).GetResult();
            // A lower bound instead of an exact count lets tables be added without touching the
            // test.
            Assert.True(count > 40);

            // The count is static, so without the reset it could include starts made earlier in
            // the process. The two Init calls after it must add up to one.
            AssetStoreService.Reset();
            var catalogue = Game.AddSingleton<AssetCatalogGlobal>();
            catalogue.Init().GetResult();
            catalogue.Init().GetResult();
            Assert.Equal(1, AssetStoreService.InitializeCount);
        }

        [Fact]
        public void A_reference_gives_its_address_or_the_empty_text()
        {
            Assert.Equal("", AssetReferenceUtil.GetAddressFromAssetReference(new AssetReference("nowhere/at/all")).GetResult());
            Assert.Equal("templates/placeholder/Bubble", AssetReferenceUtil.GetAddressFromAssetReference(new AssetReference("templates/placeholder/Bubble")).GetResult());
        }

        [Fact]
        public void A_reference_pool_parks_and_reuses_instances_of_its_references()
        {
            using var game = HeadlessGame.Start();
            var tpl = TemplateLoader.Parse("""
                name: RefPool
                components:
                  - type: SceneObjectRefPool
                    childList:
                      - {key: Bubble, value: {address: templates/placeholder/Bubble}}
                """);
            var poolObj = tpl.Instantiate();
            var pool = poolObj.GetComponent<SceneObjectRefPool>();
            // Fills the lookup by hand from the parsed list, under the key that FetchAsync asks
            // for below.
            pool.childDict["Bubble"] = pool.childList[0];
            pool.Load().GetResult();

            var parent = new SceneObject("parent").Transform;
            var tag = pool.FetchAsync("Bubble", parent).GetResult();
            Assert.Same(parent, tag.Transform.Parent);
            pool.Recycle(tag);
            // Recycled twice on purpose: the second call must change nothing, and the next fetch
            // must still hand out this same tag.
            pool.Recycle(tag);
            Assert.True(tag.IsPooled);
            Assert.Same(poolObj.Transform, tag.Transform.Parent);
            Assert.Same(tag, pool.FetchAsync("Bubble", parent).GetResult());
            Assert.True(pool.FetchAsync("Unknown", parent).IsFaulted);

            // The tag has just been fetched again and is in use, so destroying the pool must take
            // fetched instances with it and not only the parked ones.
            EngineObject.Destroy(poolObj);
            game.Host.Step();
            Assert.True(tag.SceneObject.IsDestroyed);
        }
    }
}
