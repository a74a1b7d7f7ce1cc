using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.Templates;

namespace Quorvane
{
    public enum LoadSceneMode { Single, Additive }

    /// <summary>
    /// One operation of the asset store: valid until released, its result once done, and a
    /// task that completes (or fails) when the operation ends.
    /// </summary>
    public sealed class AssetStoreHandle
    {
        private readonly GameTask task = GameTask.Create();

        internal AssetStoreHandle(string? address) => Address = address;

        public string? Address { get; }
        public bool IsValid { get; internal set; } = true;
        public bool IsDone => task.IsCompleted;
        public object? Result { get; private set; }
        public Exception? OperationException { get; private set; }

        /// <summary>The result of an operation that succeeded; an error naming the address when it gave nothing.</summary>
        public object Value => Result ?? throw new InvalidOperationException($"the asset operation for \"{Address}\" gave nothing");

        /// <summary>Completes when the operation ends; fails with the operation's error.</summary>
        public GameTask Task => task;

        internal void Complete(object? result)
        {
            Result = result;
            task.SetResult();
        }

        internal void Fail(Exception e)
        {
            OperationException = e;
            task.SetException(e);
        }
    }

    /// <summary>
    /// The asset store: loads assets by address (a path in the content folder) or by label,
    /// makes tracked instances of templates and loads scenes, with handles that are released
    /// explicitly. It works over the engine's asset store, so every operation finishes within
    /// its call; the handles and their release rules are the same as for a store that waits.
    /// </summary>
    public static class AssetStoreService
    {
        /// <summary>Label → content folders whose assets carry it.</summary>
        public static readonly Dictionary<string, string[]> Labels = new()
        {
            ["table"] = new[] { "Configs" },
        };

        private static readonly Dictionary<string, int> loadCounts = new(StringComparer.Ordinal);
        private static readonly Dictionary<int, AssetStoreHandle> instances = new();

        public static int InitializeCount { get; private set; }

        /// <summary>Starts the store (reads the content settings); every call counts.</summary>
        public static GameTask InitializeAsync()
        {
            InitializeCount++;
            return GameTask.CompletedTask;
        }

        public static AssetStoreHandle LoadAssetAsync<T>(string address) where T : Asset =>
            Run(address, () =>
            {
                T asset = AssetStore.LoadOrThrow<T>(CheckAddress(address));
                loadCounts[address] = loadCounts.GetValueOrDefault(address) + 1;
                return asset;
            });

        /// <summary>Every asset of the type in the folders of the label (none for an unknown label).</summary>
        public static AssetStoreHandle LoadAssetsAsync<T>(string label) where T : Asset =>
            Run(label, () =>
            {
                var list = new List<T>();
                if (label != null && Labels.TryGetValue(label, out string[]? folders))
                    foreach (string folder in folders) list.AddRange(AssetStore.LoadAll<T>(folder));
                return list;
            });

        /// <summary>A tracked instance of the template at the address under the parent, keeping the world placement when asked.</summary>
        public static AssetStoreHandle InstantiateAsync(string address, Transform parent, bool instantiateInWorldSpace)
        {
            AssetStoreHandle handle = Run(address, () =>
            {
                Template template = AssetStore.LoadOrThrow<Template>(CheckAddress(address));
                SceneObject obj;
                if (instantiateInWorldSpace)
                {
                    obj = template.Instantiate(null);
                    if (parent != null) obj.Transform.SetParent(parent, true);
                }
                else obj = template.Instantiate(parent);
                return obj;
            });
            if (handle.Result is SceneObject o) instances[o.InstanceId] = handle;
            return handle;
        }

        /// <summary>Releases a load: the asset is unloaded when its last load is released.</summary>
        public static void Release(AssetStoreHandle? handle)
        {
            if (handle == null || !handle.IsValid) return;
            handle.IsValid = false;
            if (handle.Result is Asset && handle.Address != null && loadCounts.TryGetValue(handle.Address, out int n))
            {
                if (n <= 1)
                {
                    loadCounts.Remove(handle.Address);
                    AssetStore.Release(handle.Address);
                }
                else loadCounts[handle.Address] = n - 1;
            }
        }

        /// <summary>Destroys an instance made by <see cref="InstantiateAsync"/>; false for any other object.</summary>
        public static bool ReleaseInstance(SceneObject obj)
        {
            if (obj == null || !instances.Remove(obj.InstanceId, out AssetStoreHandle? handle)) return false;
            handle.IsValid = false;
            EngineObject.Destroy(obj);
            return true;
        }

        /// <summary>Loads a scene. The engine loads scenes only in place of the loaded ones; an additive load fails.</summary>
        public static AssetStoreHandle LoadSceneAsync(string address, LoadSceneMode mode, bool activateOnLoad, int priority)
        {
            var handle = new AssetStoreHandle(address);
            if (mode != LoadSceneMode.Single)
            {
                handle.Fail(new NotSupportedException($"scene \"{address}\": this engine loads scenes only in place of the loaded ones"));
                return handle;
            }
            SceneLoadOperation op = SceneManager.LoadSceneAsync(address);
            Await(op, handle).Coroutine();
            return handle;
        }

        /// <summary>Destroys the objects of a scene loaded through the store.</summary>
        public static AssetStoreHandle UnloadSceneAsync(AssetStoreHandle sceneHandle, bool releaseHandle)
        {
            var handle = new AssetStoreHandle(sceneHandle?.Address);
            if (sceneHandle?.Result is Scene scene)
                foreach (SceneObject root in scene.Roots.ToArray()) EngineObject.Destroy(root);
            if (releaseHandle && sceneHandle != null) sceneHandle.IsValid = false;
            handle.Complete(null);
            return handle;
        }

        /// <summary>The addresses of the content files that the address names (with or without extension).</summary>
        public static AssetStoreHandle LoadResourceLocationsAsync(string? address) =>
            Run(address, () =>
            {
                var locations = new List<string>();
                if (string.IsNullOrEmpty(address) || !AssetPath.IsSafe(address)) return locations;
                string p = AssetPath.Normalize(address);
                string full = AssetStore.FullPath(p);
                string? dir = Path.GetDirectoryName(full);
                if (File.Exists(full)) locations.Add(p);
                else if (dir != null && Directory.Exists(dir))
                    foreach (string f in Directory.GetFiles(dir, Path.GetFileName(full) + ".*").OrderBy(x => x, StringComparer.Ordinal))
                        locations.Add(p);
                return locations.Count > 1 ? locations.Take(1).ToList() : locations;
            });

        /// <summary>Forgets every handle (tests).</summary>
        internal static void Reset()
        {
            loadCounts.Clear();
            instances.Clear();
            InitializeCount = 0;
        }

        private static async GameTask Await(SceneLoadOperation op, AssetStoreHandle handle)
        {
            try { handle.Complete(await op); }
            catch (Exception e) { handle.Fail(e); }
        }

        private static AssetStoreHandle Run(string? address, Func<object> operation)
        {
            var handle = new AssetStoreHandle(address);
            try { handle.Complete(operation()); }
            catch (Exception e) { handle.Fail(e); }
            return handle;
        }

        private static string CheckAddress(string address)
        {
            if (!AssetPath.IsSafe(address)) throw new ArgumentException($"asset address \"{address}\" is not a path inside the content folder");
            return address;
        }
    }
}
