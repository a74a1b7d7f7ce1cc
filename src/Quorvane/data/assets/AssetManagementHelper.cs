using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// The scene-level facade through which views, widgets, windows and pools load assets,
    /// instantiate templates and release both. The asset-store flag is accepted and turned off:
    /// every call takes the content-folder road, and each task is complete when returned.
    /// </summary>
    public static class AssetManagementHelper
    {
        public static GameTask<T?> LoadAssetAsync<T>(EntityScene? scene, long id, string key, bool useAssetStore = false) where T : Asset
        {
            useAssetStore = false;
            try
            {
                if (scene == null) throw new ArgumentNullException(nameof(scene), "no scene to load the asset through");
                return GameTask<T?>.FromResult(Resources(scene).Load<T>(key));
            }
            catch (Exception e)
            {
                return GameTask<T?>.FromException(e);
            }
        }

        public static GameTask<SceneObject?> InstantiateAsync(EntityScene? scene, string key, Transform? parent, bool useAssetStore = false)
        {
            if (scene == null) return GameTask<SceneObject?>.FromResult(null);
            useAssetStore = false;
            try
            {
                SceneObject instance = Resources(scene).Instantiate(key, parent);
                instance.AddComponent<ManagedAsset>().IsFromAssetStore = useAssetStore;
                return GameTask<SceneObject?>.FromResult(instance);
            }
            catch (Exception e)
            {
                return GameTask<SceneObject?>.FromException(e);
            }
        }

        /// <summary>Unloads the key's asset for every user of its path.</summary>
        public static void Release(EntityScene scene, long id, string key, bool useAssetStore = false) => Resources(scene).UnloadAsset(key);

        /// <summary>Releases an instance made by <see cref="InstantiateAsync"/>; an object without its mark is refused.</summary>
        public static void ReleaseInstance(EntityScene? scene, SceneObject? obj)
        {
            if (!obj.Alive()) throw new ArgumentNullException(nameof(obj), "no instance to release");
            ManagedAsset mark = obj.GetComponent<ManagedAsset>()
                ?? throw new InvalidOperationException($"{obj} was not made by AssetManagementHelper.InstantiateAsync; nothing released");
            if (mark.IsFromAssetStore)
            {
                AssetHandleComponent handles = scene?.GetComponent<AssetHandleComponent>()
                    ?? throw new InvalidOperationException($"{obj} came from the asset store, but the scene has no AssetHandleComponent");
                handles.ReleaseInstance(obj);
            }
            else Resources(scene).ReleaseInstance(obj);
        }

        public static void ReleaseInstance(EntityScene? scene, Component component)
        {
            if (!component.Alive()) throw new ArgumentNullException(nameof(component), "no instance to release");
            ReleaseInstance(scene, component.SceneObject);
        }

        /// <summary>Destroys the object whatever the flag and its mark say.</summary>
        public static void ReleaseInstance(EntityScene? scene, EngineObject? obj, bool useAssetStore) => Resources(scene).ReleaseInstance(obj);

        private static ResourcesComponent Resources(EntityScene? scene) =>
            scene?.GetComponent<ResourcesComponent>() ?? throw new InvalidOperationException($"scene {scene?.SceneName ?? "(none)"} has no ResourcesComponent");
    }
}
