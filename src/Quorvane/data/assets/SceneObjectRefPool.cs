/*
 * Hands out and takes back tagged scene objects, with one last-in-first-out stack per reference
 * key. Load must run first: it registers the stacks from childList, and both FetchAsync and
 * Recycle throw for a key without one. FetchAsync reuses a parked object or instantiates through
 * childDict, and writes the key into the object's tag; Recycle reads that key to find the stack
 * again.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.Templates;

namespace Quorvane
{
    /// <summary>Pools instances of the asset-store references listed on its own object; parked objects wait under it.</summary>
    public class SceneObjectRefPool : Behaviour
    {
        [NotSerialized]
        public Transform? Trans;

        public List<AssetRefSceneObject> childList = new();
        public AssetRefSceneObjectDict childDict = new();

        private readonly Dictionary<string, Stack<PoolObjectTag>> _stackDict = new();

        protected override void Awake() => Trans = Transform;

        /// <summary>Registers a stack per reference key (a key listed twice fails), then loads every template.</summary>
        public async GameTask Load()
        {
            // Keys are checked before any load starts, so a missing or repeated key fails early.
            // Stacks stay registered until OnDestroy, so a second Load over the same list throws
            // as well.
            foreach (AssetRefSceneObject r in childList)
            {
                if (!_stackDict.TryAdd(r.key ?? throw new InvalidOperationException($"{Name}: a reference has no key"), new Stack<PoolObjectTag>()))
                    throw new InvalidOperationException($"{Name}: the reference key \"{r.key}\" is listed twice");
            }
            using ListComponent<GameTask> tasks = ListComponent<GameTask>.Create();
            foreach (AssetRefSceneObject r in childList) tasks.Add(r.LoadAsset());
            await GameTask.WaitAll(tasks);
        }

        public async GameTask<PoolObjectTag> FetchAsync(string key, Transform parent)
        {
            Stack<PoolObjectTag> stack = RequireStack(key);
            PoolObjectTag? tag = null;
            // Destroyed objects are dropped on the way: with a live A below a destroyed B, B is
            // popped and skipped, then A is returned.
            while (stack.Count > 0 && tag == null)
            {
                PoolObjectTag top = stack.Pop();
                if (top.Alive()) tag = top;
            }
            if (tag == null)
            {
                // Reached only when nothing live is parked, so a key needs an entry in childDict
                // as well as its stack.
                if (!childDict.TryGetValue(key, out AssetRefSceneObject? reference))
                    throw new KeyNotFoundException($"{Name}: no scene-object reference under the key \"{key}\"");
                SceneObject instance = await reference.InstantiateAsync(parent);
                tag = instance.AddComponent<PoolObjectTag>();
            }
            tag.IsPooled = false;
            tag.Key = key;
            tag.Transform.SetParent(parent, false);
            tag.SceneObject.SetActive(true);
            return tag;
        }

        public void Recycle(Component component) => Recycle(component.SceneObject);

        public void Recycle(SceneObject obj)
        {
            PoolObjectTag? tag = obj.GetComponent<PoolObjectTag>();
            if (tag == null)
            {
                LogPrinter.Error(string.Format(CultureInfo.InvariantCulture, "{0}不是一个{1}对象", obj, typeof(PoolObjectTag).FullName));
                return;
            }
            Stack<PoolObjectTag> stack = RequireStack(tag.Key);
            // Pushing a parked object again would let two later fetches hand out the same
            // instance.
            if (tag.IsPooled)
            {
                LogPrinter.Warning($"{obj} is already in the pool of \"{tag.Key}\"; recycled again, it is not parked twice");
                return;
            }
            stack.Push(tag);
            obj.SetActive(false);
            tag.Transform.SetParent(Trans ?? Transform, false);
            tag.IsPooled = true;
        }

        /// <summary>
        /// Empties the references but not the stacks: parked objects can still be fetched, while a
        /// key with none parked then throws.
        /// </summary>
        public void Clear()
        {
            childList.Clear();
            childDict.Clear();
        }

        protected override void OnDestroy()
        {
            _stackDict.Clear();
            // Must come before Clear, which empties the list this loop walks.
            foreach (AssetRefSceneObject r in childList) r.Clear();
            Clear();
        }

        private Stack<PoolObjectTag> RequireStack(string? key)
        {
            if (key == null || !_stackDict.TryGetValue(key, out Stack<PoolObjectTag>? stack))
                throw new KeyNotFoundException($"{Name}: no pool for the key \"{key}\" (Load registers them)");
            return stack;
        }
    }
}
