using System.Collections;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Templates;

namespace Quorvane
{
    /// <summary>
    /// Root-scene component through which the game loads its assets: a key goes through the
    /// key map to a path in the content folder, and a loaded asset stays cached under that path
    /// until it is released. The component owns the map, not the assets.
    /// </summary>
    [ComponentOf]
    public class ResourcesComponent : Entity
    {
        /// <summary>Content path → loaded asset (exact, case-sensitive paths). An entry may hold nothing.</summary>
        public Dictionary<string, object?> childDict = new(StringComparer.Ordinal);

        /// <summary>The key map, set once right after the component joins the root scene.</summary>
        public ResourcesReferenceContainer? referenceContainer;
    }

    public static class ResourcesComponentSystem
    {
        public static void Init(this ResourcesComponent self, ResourcesReferenceContainer? container) => self.referenceContainer = container;

        /// <summary>The key map's path for the key; null when the map lacks it.</summary>
        public static string? GetPath(this ResourcesComponent self, string key) =>
            self.referenceContainer.Alive() ? self.referenceContainer.Get(key) : null;

        /// <summary>Caches the asset under the path unless the path already has an entry (which then stays).</summary>
        public static bool Add(this ResourcesComponent self, string path, object? asset)
        {
            ArgumentNullException.ThrowIfNull(path);
            return self.childDict.TryAdd(path, asset);
        }

        public static object? Get(this ResourcesComponent self, string path)
        {
            ArgumentNullException.ThrowIfNull(path);
            return self.childDict.GetValueOrDefault(path);
        }

        public static bool Remove(this ResourcesComponent self, string path)
        {
            ArgumentNullException.ThrowIfNull(path);
            return self.childDict.Remove(path);
        }

        /// <summary>True for a cached entry that still holds a usable object.</summary>
        public static bool IsLive(object? o) => o switch
        {
            null => false,
            EngineObject e => e.Alive(),
            _ => true,
        };

        /// <summary>
        /// The asset of the key: the cached one when the path holds a live asset (null when it is
        /// not a T), else loaded from the content folder and offered to the cache. A key the map
        /// lacks fails before anything is loaded; a missing asset gives null and is logged.
        /// </summary>
        public static T? Load<T>(this ResourcesComponent self, string key) where T : Asset
        {
            string path = RequirePath(self, key);
            object? cached = self.Get(path);
            if (IsLive(cached)) return cached as T;
            T? asset = LoadFromContent<T>(path);
            if (asset == null && !AssetPath.IsSafe(path)) return null;
            self.Add(path, asset);
            return asset;
        }

        /// <summary>A new copy of the key's template under the parent, its authored placement taken as local to the parent.</summary>
        public static SceneObject Instantiate(this ResourcesComponent self, string key, Transform? parent)
        {
            Template template = self.Load<Template>(key)
                ?? throw new ArgumentException($"nothing to instantiate: no template for the asset key \"{key}\" ({self.GetPath(key)})", nameof(key));
            return template.Instantiate(parent);
        }

        /// <summary>As <see cref="Instantiate"/>, handing back the new object (T = SceneObject) or its root component of type T.</summary>
        public static T? Instantiate<T>(this ResourcesComponent self, string key, Transform? parent) where T : class
        {
            SceneObject obj = self.Instantiate(key, parent);
            return obj as T ?? obj.GetComponent<T>();
        }

        /// <summary>Every asset of the type directly in a content folder (the folder is a path, not a key); nothing is cached here.</summary>
        public static T[] LoadAll<T>(this ResourcesComponent self, string folder) where T : Asset
        {
            RequireSafe(folder);
            return AssetStore.LoadAll<T>(folder).ToArray();
        }

        /// <summary>Loads as <see cref="LoadAll{T}(ResourcesComponent, string)"/>, hands the list to the callback, then unloads each asset.</summary>
        public static void LoadAll<T>(this ResourcesComponent self, string folder, Action<List<T>> callback) where T : Asset
        {
            RequireSafe(folder);
            List<T> list = AssetStore.LoadAll<T>(folder);
            callback(list);
            foreach (T asset in list) if (asset.Path != null) AssetStore.Release(asset.Path);
        }

        /// <summary>A two-step routine yielding the key's asset (null when not a T); the cache is neither read nor filled.</summary>
        public static IEnumerator<T?> LoadAsync<T>(this ResourcesComponent self, string key) where T : Asset =>
            new StepRoutine<T?>(() => LoadFromContent<T>(RequirePath(self, key)));

        /// <summary>Drops the key's cache entry and unloads its asset; the next load reads it afresh.</summary>
        public static void UnloadAsset(this ResourcesComponent self, string key)
        {
            string path = RequirePath(self, key);
            object? asset = self.Get(path);
            self.Remove(path);
            if (asset == null) return;
            if (AssetPath.IsSafe(path)) AssetStore.Release(path);
            UnloadAsset(self, asset as Asset);
        }

        /// <summary>Unloads the asset from the engine's store (under its file path and the same path without extension); this cache is not touched.</summary>
        public static void UnloadAsset(this ResourcesComponent self, Asset? asset)
        {
            if (asset?.Path == null) return;
            AssetStore.Release(asset.Path);
            string bare = Path.ChangeExtension(asset.Path, null);
            if (bare != asset.Path && AssetPath.IsSafe(bare)) AssetStore.Release(bare);
        }

        /// <summary>Destroys the object at the end of the frame.</summary>
        public static void ReleaseInstance(this ResourcesComponent self, EngineObject? obj) => EngineObject.Destroy(obj);

        /// <summary>The live scene object or component with that instance number among the loaded scenes, or null.</summary>
        public static EngineObject? InstanceIDToObject(this ResourcesComponent self, int instanceId)
        {
            foreach (Scene scene in SceneManager.LoadedScenes)
                foreach (SceneObject root in scene.Roots)
                {
                    EngineObject? found = FindById(root, instanceId);
                    if (found != null) return found;
                }
            return null;

            static EngineObject? FindById(SceneObject o, int id)
            {
                if (o.IsDestroyed) return null;
                if (o.InstanceId == id) return o;
                foreach (Component c in o.Components)
                    if (c.InstanceId == id && c.Alive()) return c;
                foreach (Transform child in o.Transform.Children)
                {
                    EngineObject? f = FindById(child.SceneObject, id);
                    if (f != null) return f;
                }
                return null;
            }
        }

        /// <summary>Loads the scene now in place of the loaded ones.</summary>
        public static void LoadScene(this ResourcesComponent self, string path) => SceneManager.LoadScene(path);

        /// <summary>A routine whose first step starts loading the scene (replacing the loaded ones) and yields the operation.</summary>
        public static IEnumerator LoadSceneAsync(this ResourcesComponent self, string path) =>
            new StepRoutine<object>(() => SceneManager.LoadSceneAsync(path));

        /// <summary>A routine whose first step destroys the objects of the loaded scene of that name and yields a wait for it.</summary>
        public static IEnumerator UnloadSceneAsync(this ResourcesComponent self, string path) =>
            new StepRoutine<object>(() =>
            {
                var roots = new List<SceneObject>();
                foreach (Scene scene in SceneManager.LoadedScenes)
                    if (scene.Name == path) roots.AddRange(scene.Roots);
                foreach (SceneObject root in roots) EngineObject.Destroy(root);
                return new WaitUntil(() => roots.All(r => r.IsDestroyed));
            });

        /// <summary>
        /// A routine whose first step frees what nothing refers to any more. Assets cached by the
        /// engine's store stay loaded until they are released; this collects the rest.
        /// </summary>
        public static IEnumerator UnloadUnusedAssets(this ResourcesComponent self) =>
            new StepRoutine<object>(() =>
            {
                GC.Collect();
                return new WaitUntil(() => true);
            });

        private static string RequirePath(ResourcesComponent self, string key)
        {
            string? path = self.GetPath(key);
            if (path == null) throw new ArgumentNullException(nameof(key), $"the asset key map has no key \"{key}\"");
            return path;
        }

        private static void RequireSafe(string folder)
        {
            if (!AssetPath.IsSafe(folder)) throw new ArgumentException($"asset folder \"{folder}\" is not a path inside the content folder", nameof(folder));
        }

        /// <summary>The asset of the type at the path, or null (logged) when there is none or the path leaves the content folder.</summary>
        private static T? LoadFromContent<T>(string path) where T : Asset
        {
            if (!AssetPath.IsSafe(path))
            {
                LogPrinter.Error($"asset path \"{path}\" is not a path inside the content folder; nothing loaded");
                return null;
            }
            return AssetStore.Load<T>(path);
        }
    }
}
