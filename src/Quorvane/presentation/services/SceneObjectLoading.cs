using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>How a view's scene object is obtained and given back.</summary>
    public enum SceneObjectLoadMode
    {
        /// <summary>Fetched from and recycled into the domain scene's scene-object pool.</summary>
        ResPool = 0,
        AAPool = 1,
        /// <summary>Instantiated from and released through the reference container on the parent.</summary>
        Ref = 2,
        /// <summary>Instantiated through the asset facade; destroyed.</summary>
        Res = 3,
        /// <summary>Instantiated through the asset facade from the asset store; released by the instance's record.</summary>
        AA = 4,
    }

    /// <summary>Holds the one scene object of a view and its transform.</summary>
    public class SceneObjectComponent : Entity, IAwake, IDestroy
    {
        public SceneObject? SceneObject;
        public Transform? Trans;
    }

    [ObjectSystem]
    public class SceneObjectComponentDestroySystem : DestroySystem<SceneObjectComponent>
    {
        protected override void Destroy(SceneObjectComponent self)
        {
            self.SceneObject = null;
            self.Trans = null;
        }
    }

    public static class SceneObjectComponentSystem
    {
        public static void Load(this SceneObjectComponent self, SceneObject? obj)
        {
            self.SceneObject = obj;
            self.Trans = obj?.Transform;
        }
    }

    /// <summary>A component of a <see cref="SceneObjectComponent"/> that loads its object once and gives it back the same way.</summary>
    [ComponentOf(typeof(SceneObjectComponent))]
    public class SceneObjectLoadComponent : Entity, IAwake, IDestroy
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public string path = null!;
        public SceneObjectLoadMode loadMode;
        public bool isLoading;
        public bool hasLoaded;
    }

    [ObjectSystem]
    public class SceneObjectLoadComponentDestroySystem : DestroySystem<SceneObjectLoadComponent>
    {
        protected override void Destroy(SceneObjectLoadComponent self) => self.Release();
    }

    public static class SceneObjectLoadComponentSystem
    {
        /// <summary>Loads the object once; later calls (also while the first is running) complete at once.</summary>
        public static async GameTask Load(this SceneObjectLoadComponent self, string path, Transform? parentTransform, SceneObjectLoadMode loadMode)
        {
            if (self.isLoading) return;
            self.isLoading = true;
            if (self.hasLoaded) return;
            self.path = path;
            self.loadMode = loadMode;
            EntityScene scene = self.DomainScene();
            SceneObject? obj;
            switch (loadMode)
            {
                case SceneObjectLoadMode.ResPool:
                case SceneObjectLoadMode.AAPool:
                    obj = await Pools(scene).FetchAsync(path, parentTransform, false);
                    obj?.SetActiveEx(true);
                    break;
                case SceneObjectLoadMode.Ref:
                    obj = await RefContainer(parentTransform).InstantiateAsync(path);
                    break;
                case SceneObjectLoadMode.Res:
                    obj = await AssetManagementHelper.InstantiateAsync(scene, path, parentTransform, false);
                    break;
                case SceneObjectLoadMode.AA:
                    obj = await AssetManagementHelper.InstantiateAsync(scene, path, parentTransform, true);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(loadMode), loadMode, null);
            }
            if (self.IsDisposed)
            {
                // The owner went while the object was on its way: give it straight back.
                ReleaseObject(scene, self.path, self.loadMode, obj);
                return;
            }
            self.GetParent<SceneObjectComponent>()?.Load(obj);
            self.isLoading = false;
            self.hasLoaded = true;
        }

        internal static void Release(this SceneObjectLoadComponent self)
        {
            SceneObject? obj = self.GetParent<SceneObjectComponent>()?.SceneObject;
            ReleaseObject(self.DomainScene(), self.path, self.loadMode, obj);
        }

        private static void ReleaseObject(EntityScene scene, string path, SceneObjectLoadMode mode, SceneObject? obj)
        {
            switch (mode)
            {
                case SceneObjectLoadMode.ResPool:
                case SceneObjectLoadMode.AAPool:
                    if (obj == null) throw new ArgumentNullException(nameof(obj), "no scene object to release");
                    Pools(scene).Recycle(obj);
                    break;
                case SceneObjectLoadMode.Ref:
                    if (obj == null) throw new ArgumentNullException(nameof(obj), "no scene object to release");
                    RefContainer(obj.Transform.Parent).ReleaseInstance(path, obj);
                    break;
                case SceneObjectLoadMode.Res:
                    AssetManagementHelper.ReleaseInstance(scene, obj, false);
                    break;
                case SceneObjectLoadMode.AA:
                    AssetManagementHelper.ReleaseInstance(scene, obj);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
            }
        }

        private static SceneObjectPoolContainer Pools(EntityScene scene) =>
            scene?.GetComponent<SceneObjectPoolContainer>() ?? throw new InvalidOperationException("the scene has no SceneObjectPoolContainer");

        private static SceneObjectRefContainer RefContainer(Transform? t) =>
            (t.Alive() ? t.SceneObject.GetComponent<SceneObjectRefContainer>() : null)
            ?? throw new InvalidOperationException($"no SceneObjectRefContainer on {t?.SceneObject}");
    }
}
