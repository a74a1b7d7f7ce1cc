/*
 * Holds the asset-store handles opened for one owner entity, so that loads, instances and scenes
 * can be found again and given back. The awake system makes the maps that the extension methods
 * then fill and search. Loads and scenes are found by owner id and path, instances by their
 * instance id. Loading and unloading themselves happen in AssetStoreService, and destroying the
 * component returns its loads and instances there.
 */
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>Key of an asset-store handle: the owning entity's id and the address.</summary>
    public readonly struct AssetHandleKey : IEquatable<AssetHandleKey>
    {
        public readonly long item1;
        public readonly string item2;

        public AssetHandleKey(long id, string path)
        {
            item1 = id;
            item2 = path;
        }

        public bool Equals(AssetHandleKey other) => item1 == other.item1 && string.Equals(item2, other.item2, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is AssetHandleKey k && Equals(k);

        /// <summary>
        /// Uses the ordinal hash to agree with Equals; a null path hashes as 0, so a key without a
        /// path can still be looked up.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(item1, item2 == null ? 0 : StringComparer.Ordinal.GetHashCode(item2));

        public override string ToString() => $"({item1}, {item2})";

        public static bool operator ==(AssetHandleKey a, AssetHandleKey b) => a.Equals(b);

        public static bool operator !=(AssetHandleKey a, AssetHandleKey b) => !a.Equals(b);
    }

    /// <summary>Keeps the asset store's handles of its owner, so a second request reuses the first load and disposal releases what is held.</summary>
    [ComponentOf]
    public class AssetHandleComponent : Entity, IAwake, IDestroy
    {
        // The three maps are made on awake.
        public Dictionary<AssetHandleKey, AssetStoreHandle> handles = null!;
        /// <summary>
        /// Keyed by InstanceId rather than path, because one path can have many instances and a
        /// release brings only the object.
        /// </summary>
        public Dictionary<int, AssetStoreHandle> instanceHandles = null!;
        public Dictionary<AssetHandleKey, AssetStoreHandle> sceneHandles = null!;
    }

    [ObjectSystem]
    public class AssetHandleComponentAwakeSystem : AwakeSystem<AssetHandleComponent>
    {
        protected override void Awake(AssetHandleComponent self)
        {
            self.handles = new();
            self.instanceHandles = new();
            self.sceneHandles = new();
        }
    }

    [ObjectSystem]
    public class AssetHandleComponentDestroySystem : DestroySystem<AssetHandleComponent>
    {
        protected override void Destroy(AssetHandleComponent self)
        {
            // Entries can outlive their handles, since Release leaves them in the map, so validity
            // is checked first.
            foreach (AssetStoreHandle h in self.handles.Values)
                if (h.IsValid) AssetStoreService.Release(h);
            self.handles.Clear();
            // The store destroys an instance by its object, not its handle, so the object is taken
            // from the handle's result.
            foreach (AssetStoreHandle h in self.instanceHandles.Values)
                if (h.IsValid && h.Result is SceneObject obj) AssetStoreService.ReleaseInstance(obj);
            self.instanceHandles.Clear();
            // scenes loaded through the store stay loaded
        }
    }

    public static class AssetHandleComponentSystem
    {
        /// <summary>Priority of scene loads through the store.</summary>
        public const int ScenePriority = 100;

        public static AssetHandleKey GetKey(long id, string path) => new(id, path);

        /// <summary>
        /// An entry already under the key stays and the new handle is not recorded.
        /// </summary>
        public static void AddHandle(this AssetHandleComponent self, AssetHandleKey key, AssetStoreHandle handle) => self.handles.TryAdd(key, handle);

        /// <summary>Releases the load held under (id, path); the entry stays until a lookup finds it invalid.</summary>
        public static void Release(this AssetHandleComponent self, long id, string path)
        {
            if (self.handles.TryGetValue(GetKey(id, path), out AssetStoreHandle? h)) AssetStoreService.Release(h);
        }

        /// <summary>
        /// True means that a valid handle is held, not that the asset is non-null: a failed load,
        /// or a result that is not a T, gives true with null. An invalid handle is dropped here,
        /// which frees the key for a new load.
        /// </summary>
        public static bool TryGetAsset<T>(this AssetHandleComponent self, long id, string path, out T? asset) where T : class
        {
            asset = null;
            AssetHandleKey key = GetKey(id, path);
            if (!self.handles.TryGetValue(key, out AssetStoreHandle? h)) return false;
            if (!h.IsValid)
            {
                self.handles.Remove(key);
                return false;
            }
            asset = h.Result as T;
            return true;
        }

        /// <summary>
        /// Only a request that finds no valid handle reaches the store. Two requests for (7, "a")
        /// therefore add 1 to the store's load count, and one Release(7, "a") undoes both. The
        /// handle is recorded before the await, so a failed load, whose error the await throws,
        /// leaves its entry too.
        /// </summary>
        public static async GameTask<T?> LoadAssetAsync<T>(this AssetHandleComponent self, long id, string path) where T : Asset
        {
            if (self.TryGetAsset(id, path, out T? found)) return found;
            AssetStoreHandle h = AssetStoreService.LoadAssetAsync<T>(path);
            self.AddHandle(GetKey(id, path), h);
            await h.Task;
            return h.Result as T;
        }

        /// <summary>
        /// The handle lives only for this call and enters no map. An unknown label gives the
        /// callback an empty list. The final release just invalidates the handle, because the store
        /// counts single assets, not lists.
        /// </summary>
        public static async GameTask LoadAssetsAsyncHandle<T>(this AssetHandleComponent self, string label, Action<IList<T>> callback) where T : Asset
        {
            AssetStoreHandle h = AssetStoreService.LoadAssetsAsync<T>(label);
            await h.Task;
            callback((IList<T>)h.Value);
            AssetStoreService.Release(h);
        }

        public static async GameTask<SceneObject?> InstantiateAsync(this AssetHandleComponent self, string path, Transform parent, bool instantiateInWorldSpace = false)
        {
            if (string.IsNullOrEmpty(path)) return null;
            AssetStoreHandle h = AssetStoreService.InstantiateAsync(path, parent, instantiateInWorldSpace);
            await h.Task;
            // Value throws when the operation gave nothing, so no null object is recorded.
            var obj = (SceneObject)h.Value;
            self.instanceHandles[obj.InstanceId] = h;
            return obj;
        }

        public static void ReleaseInstance(this AssetHandleComponent self, Component component)
        {
            if (component.Alive() && component.SceneObject.Alive()) self.ReleaseInstance(component.SceneObject);
        }

        public static void ReleaseInstance(this AssetHandleComponent self, SceneObject obj)
        {
            // Removing the entry doubles as the ownership test: an object this component did not
            // instantiate, or one already released, is left alone.
            if (!obj.Alive() || !self.instanceHandles.Remove(obj.InstanceId)) return;
            AssetStoreService.ReleaseInstance(obj);
        }

        public static async GameTask<Scene?> LoadSceneAsync(this AssetHandleComponent self, long id, string scenePath, LoadSceneMode loadSceneMode = LoadSceneMode.Single, bool activeOnLoad = true)
        {
            AssetStoreHandle h = AssetStoreService.LoadSceneAsync(scenePath, loadSceneMode, activeOnLoad, ScenePriority);
            AssetHandleKey key = GetKey(id, scenePath);
            // The entry stays until UnloadSceneAsync removes it, so the same id and path cannot be
            // loaded twice in between.
            if (!self.sceneHandles.TryAdd(key, h))
                throw new InvalidOperationException($"scene {key} is already loaded through this component");
            // An additive load throws here, as the store hands back a failed handle for any mode
            // but Single.
            await h.Task;
            return h.Result as Scene;
        }

        public static async GameTask UnloadSceneAsync(this AssetHandleComponent self, long id, string scenePath)
        {
            AssetHandleKey key = GetKey(id, scenePath);
            if (!self.sceneHandles.TryGetValue(key, out AssetStoreHandle? h)) return;
            // Passing true also invalidates the scene's handle. The entry goes only after the
            // wait, so a failed unload keeps it.
            await AssetStoreService.UnloadSceneAsync(h, true).Task;
            self.sceneHandles.Remove(key);
        }
    }
}
