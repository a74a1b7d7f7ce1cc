using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.Templates;

namespace Quorvane
{
    /// <summary>A reference to an asset of the asset store by its address, authored in scene and template files.</summary>
    public class AssetReference
    {
        /// <summary>The asset's address (a path in the content folder).</summary>
        public string address = null!;

        public AssetReference() { }

        public AssetReference(string address) => this.address = address;

        /// <summary>The load of the referenced asset, while one is held.</summary>
        [NotSerialized]
        public AssetStoreHandle? OperationHandle { get; private set; }

        public object? Asset => OperationHandle?.Result;

        public bool IsValid() => OperationHandle is { IsValid: true };

        public AssetStoreHandle LoadAssetAsync<T>() where T : Asset
        {
            if (IsValid()) throw new InvalidOperationException($"the asset \"{address}\" is already loaded through this reference");
            return OperationHandle = AssetStoreService.LoadAssetAsync<T>(address);
        }

        public AssetStoreHandle InstantiateAsync(Transform parent, bool instantiateInWorldSpace = false) =>
            AssetStoreService.InstantiateAsync(address, parent, instantiateInWorldSpace);

        public void ReleaseInstance(SceneObject obj) => AssetStoreService.ReleaseInstance(obj);

        public void ReleaseAsset()
        {
            AssetStoreService.Release(OperationHandle);
            OperationHandle = null;
        }

        public override string ToString() => $"AssetReference({address})";
    }

    /// <summary>A reference typed to text assets.</summary>
    public class AssetRefText : AssetReference
    {
        public AssetRefText() { }

        public AssetRefText(string guid) : base(guid) { }

        public AssetStoreHandle LoadAssetAsync() => LoadAssetAsync<TextAsset>();
    }

    /// <summary>A keyed reference to a scene-object template that keeps track of the instances made through it.</summary>
    public class AssetRefSceneObject
    {
        public string? key;
        public AssetReference? value;

        [NotSerialized]
        public List<SceneObject> _instanceList = new();

        /// <summary>The referenced asset, which the scene file must give.</summary>
        private AssetReference Reference => value ?? throw new InvalidOperationException($"the asset reference \"{key}\" names no asset");

        public async GameTask LoadAsset()
        {
            AssetStoreHandle h = Reference.LoadAssetAsync<Template>();
            await h.Task;
        }

        public async GameTask<SceneObject> InstantiateAsync(Transform parent)
        {
            AssetStoreHandle h = Reference.InstantiateAsync(parent, false);
            await h.Task;
            var obj = (SceneObject)h.Value;
            _instanceList.Add(obj);
            return obj;
        }

        public void ReleaseInstance(SceneObject obj)
        {
            _instanceList.Remove(obj);
            Reference.ReleaseInstance(obj);
        }

        public void ReleaseInstance(Component component) => ReleaseInstance(component.SceneObject);

        public void ReleaseAsset()
        {
            if (value != null && value.IsValid()) value.ReleaseAsset();
        }

        public void Clear()
        {
            foreach (SceneObject obj in _instanceList) Reference.ReleaseInstance(obj);
            _instanceList.Clear();
            ReleaseAsset();
        }
    }

    public sealed class AssetRefSceneObjectDict : SerializedDictionary<string, AssetRefSceneObject> { }

    /// <summary>A component script holding scene-object references by key; instances are made under its own transform.</summary>
    public class SceneObjectRefContainer : Behaviour
    {
        [NotSerialized]
        public Transform? Trans;

        public List<AssetRefSceneObject> childList = new();
        public AssetRefSceneObjectDict childDict = new();

        protected override void Awake() => Trans = Transform;

        public async GameTask Load()
        {
            using ListComponent<GameTask> tasks = ListComponent<GameTask>.Create();
            foreach (AssetRefSceneObject r in childList) tasks.Add(r.LoadAsset());
            await GameTask.WaitAll(tasks);
        }

        public AssetRefSceneObject? Get(string key) => key != null && childDict.TryGetValue(key, out AssetRefSceneObject? r) ? r : null;

        public GameTask<SceneObject> InstantiateAsync(string key) => Require(key).InstantiateAsync(Trans ?? Transform);

        public void ReleaseInstance(string key, SceneObject obj) => Require(key).ReleaseInstance(obj);

        public void ReleaseInstance(string key, Component component) => Require(key).ReleaseInstance(component);

        public void Clear()
        {
            childList.Clear();
            childDict.Clear();
        }

        protected override void OnDestroy()
        {
            foreach (AssetRefSceneObject r in childList) r.Clear();
            Clear();
        }

        private AssetRefSceneObject Require(string key) =>
            Get(key) ?? throw new KeyNotFoundException($"{Name}: no scene-object reference under the key \"{key}\"");
    }

    /// <summary>Starts the asset store once.</summary>
    public class AssetCatalogGlobal : Singleton<AssetCatalogGlobal>
    {
        public bool isInit;

        public async GameTask Init()
        {
            if (isInit) return;
            isInit = true;
            await AssetStoreService.InitializeAsync();
        }
    }

    public static class AssetReferenceUtil
    {
        /// <summary>The primary address of the reference's first location; the empty text when it has none.</summary>
        public static async GameTask<string> GetAddressFromAssetReference(AssetReference reference)
        {
            AssetStoreHandle h = AssetStoreService.LoadResourceLocationsAsync(reference?.address);
            await h.Task;
            var locations = (List<string>)h.Value;
            AssetStoreService.Release(h);
            return locations.Count == 0 ? "" : locations[0];
        }
    }

    /// <summary>Asset folders of the content.</summary>
    public enum EAssetFolder
    {
        Configs = 1,
    }

    /// <summary>The asset-store label of each asset folder.</summary>
    public static class AssetLabelManagement
    {
        public static readonly Dictionary<int, string> folderLabel = new() { [(int)EAssetFolder.Configs] = "table" };

        public static string? GetLabel(EAssetFolder folder) => folderLabel.GetValueOrDefault((int)folder);

        /// <summary>The label of a folder named by its value name or number; null for anything else.</summary>
        public static string? GetLabel(string folderName)
        {
            if (!Enum.TryParse(folderName, false, out EAssetFolder folder)) folder = 0;
            return GetLabel(folder);
        }
    }
}
