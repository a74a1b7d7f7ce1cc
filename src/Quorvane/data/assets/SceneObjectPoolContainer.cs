using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// Root-scene pool of scene objects by asset key. Parked objects wait inactive under one
    /// pool root far above the playing area, kept across scene loads.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    public class SceneObjectPoolContainer : Entity, IAwake, IDestroy
    {
        public static readonly Vector3 PoolRootPosition = Vector3.UnitY * 1000f;

        /// <summary>The parent of parked objects; made on awake.</summary>
        public Transform poolRoot = null!;

        /// <summary>Asset key → parked objects, last in first out. A key has a stack from its first fetch on.</summary>
        public Dictionary<string, Stack<PoolObjectTag>> pools = new();
    }

    [ObjectSystem]
    public class SceneObjectPoolContainerAwakeSystem : AwakeSystem<SceneObjectPoolContainer>
    {
        protected override void Awake(SceneObjectPoolContainer self)
        {
            if (self.poolRoot.Alive()) return;
            var root = new SceneObject("SceneObjectPoolRoot");
            EngineObject.KeepAlive(root);
            self.poolRoot = root.Transform;
            root.Transform.Position = SceneObjectPoolContainer.PoolRootPosition;
        }
    }

    [ObjectSystem]
    public class SceneObjectPoolContainerDestroySystem : DestroySystem<SceneObjectPoolContainer>
    {
        protected override void Destroy(SceneObjectPoolContainer self)
        {
            if (self.poolRoot.Alive()) EngineObject.Destroy(self.poolRoot.SceneObject);
            EntityScene scene = self.DomainScene();
            bool haveResources = scene?.GetComponent<ResourcesComponent>() != null;
            foreach (Stack<PoolObjectTag> stack in self.pools.Values)
                foreach (PoolObjectTag tag in stack)
                {
                    if (!tag.Alive()) continue;
                    if (haveResources) AssetManagementHelper.ReleaseInstance(scene, tag.SceneObject);
                    else EngineObject.Destroy(tag.SceneObject);
                }
            self.pools.Clear();
        }
    }

    public static class SceneObjectPoolContainerSystem
    {
        /// <summary>As <see cref="FetchAsync"/> for a template that must exist: a missing one fails, naming its key.</summary>
        public static async GameTask<SceneObject> FetchRequiredAsync(this SceneObjectPoolContainer self, string key, Transform? parent = null, bool useAssetStore = false) =>
            await self.FetchAsync(key, parent, useAssetStore) ?? throw new InvalidOperationException($"no pooled template \"{key}\"");

        /// <summary>
        /// An active instance of the key's asset under the parent (the pool root when absent):
        /// the one parked last, or a new one. Null when no instance could be made.
        /// </summary>
        public static async GameTask<SceneObject?> FetchAsync(this SceneObjectPoolContainer self, string key, Transform? parent = null, bool useAssetStore = false)
        {
            ArgumentNullException.ThrowIfNull(key);
            if (!self.pools.TryGetValue(key, out Stack<PoolObjectTag>? stack))
            {
                stack = new Stack<PoolObjectTag>();
                self.pools.Add(key, stack);
            }
            PoolObjectTag? tag = null;
            while (stack.Count > 0 && tag == null)
            {
                PoolObjectTag top = stack.Pop();
                if (top.Alive()) tag = top; // a parked object destroyed by someone else is forgotten
            }
            if (tag == null)
            {
                SceneObject? instance = await AssetManagementHelper.InstantiateAsync(self.DomainScene(), key, parent, useAssetStore);
                if (instance == null) return null;
                tag = instance.AddComponent<PoolObjectTag>();
            }
            tag.Key = key;
            self.Show(tag, parent);
            return tag.SceneObject;
        }

        /// <summary>
        /// Parks an object that <see cref="FetchAsync"/> handed out. An object whose key has no
        /// stack here stays as it is; one that is already parked is refused with a warning.
        /// </summary>
        public static void Recycle(this SceneObjectPoolContainer self, SceneObject obj)
        {
            if (!obj.Alive()) throw new ArgumentNullException(nameof(obj), "no object to recycle");
            PoolObjectTag tag = obj.GetComponent<PoolObjectTag>()
                ?? throw new InvalidOperationException($"{obj} has no {typeof(PoolObjectTag).FullName}: it did not come from the pool");
            if (tag.Key == null || !self.pools.TryGetValue(tag.Key, out Stack<PoolObjectTag>? stack)) return;
            if (tag.IsPooled)
            {
                LogPrinter.Warning($"{obj} is already in the pool of \"{tag.Key}\"; recycled again, it is not parked twice");
                return;
            }
            self.Hide(tag);
            stack.Push(tag);
        }

        public static void Show(this SceneObjectPoolContainer self, PoolObjectTag tag, Transform? parent)
        {
            if (!parent.Alive()) parent = self.poolRoot;
            tag.IsPooled = false;
            tag.Transform.SetParent(parent, false);
            tag.SceneObject.SetActive(true);
            tag.Show();
        }

        public static void Hide(this SceneObjectPoolContainer self, PoolObjectTag tag)
        {
            tag.IsPooled = true;
            tag.Transform.SetParent(self.poolRoot, false);
            tag.SceneObject.SetActive(false);
            tag.Hide();
        }
    }
}
