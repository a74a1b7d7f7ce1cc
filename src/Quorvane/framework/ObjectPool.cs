namespace Quorvane
{
    /// <summary>Reusable objects, one first-in-first-out queue per exact type, at most 1001 each.</summary>
    public class ObjectPool : Singleton<ObjectPool>
    {
        private readonly Dictionary<Type, Queue<object>> pool = new();

        public T Fetch<T>() where T : class => (T)Fetch(typeof(T));

        public object Fetch(Type type)
        {
            if (pool.TryGetValue(type, out Queue<object>? queue) && queue.Count > 0) return queue.Dequeue();
            return Activator.CreateInstance(type, true) ?? throw new ArgumentException($"cannot create a {type.FullName}", nameof(type));
        }

        public void Recycle(object obj)
        {
            Type type = obj.GetType();
            if (!pool.TryGetValue(type, out Queue<object>? queue))
            {
                queue = new Queue<object>();
                pool.Add(type, queue);
            }
            // Enqueued while 1000 or fewer wait, so a queue holds at most 1001.
            if (queue.Count > 1000) return;
            queue.Enqueue(obj);
        }

        /// <summary>How many objects of the exact type wait in the pool.</summary>
        public int Count(Type type) => pool.TryGetValue(type, out Queue<object>? queue) ? queue.Count : 0;
    }

    /// <summary>A scratch list from the pool; disposing it clears it and gives it back.</summary>
    public class ListComponent<T> : List<T>, IDisposable
    {
        public static ListComponent<T> Create() => ObjectPool.Instance.Fetch<ListComponent<T>>();

        public void Dispose()
        {
            Clear();
            ObjectPool.Instance.Recycle(this);
        }
    }

    /// <summary>A map ordered by key from a key to a list of values.</summary>
    public class MultiMap<T, K> : SortedDictionary<T, List<K>> where T : notnull
    {
        private readonly List<K> Empty = new();

        public void Add(T t, K k) => MultiMapOps.Add(this, t, k);
        public bool Remove(T t, K k) => MultiMapOps.Remove(this, t, k);
        public K[] GetAll(T t) => MultiMapOps.GetAll(this, t);

        /// <summary>The stored list, or a shared empty list for an absent key (read only).</summary>
        public new List<K> this[T t] => TryGetValue(t, out List<K>? list) ? list : Empty;

        public K? GetOne(T t) => MultiMapOps.GetOne(this, t);
        public bool Contains(T t, K k) => MultiMapOps.Contains(this, t, k);
    }

    /// <summary>A hash map from a key to a list of values.</summary>
    public class UnOrderMultiMap<T, K> : Dictionary<T, List<K>> where T : notnull
    {
        public void Add(T t, K k) => MultiMapOps.Add(this, t, k);
        public bool Remove(T t, K k) => MultiMapOps.Remove(this, t, k);
        public K[] GetAll(T t) => MultiMapOps.GetAll(this, t);

        /// <summary>The stored list, or null for an absent key.</summary>
        public new List<K>? this[T t] => TryGetValue(t, out List<K>? list) ? list : null;

        public K? GetOne(T t) => MultiMapOps.GetOne(this, t);
        public bool Contains(T t, K k) => MultiMapOps.Contains(this, t, k);
    }

    /// <summary>The list operations shared by the ordered and hashed multimaps.</summary>
    internal static class MultiMapOps
    {
        public static void Add<T, K>(IDictionary<T, List<K>> map, T t, K k)
        {
            if (!map.TryGetValue(t, out List<K>? list))
            {
                list = new List<K>();
                map[t] = list;
            }
            list.Add(k);
        }

        public static bool Remove<T, K>(IDictionary<T, List<K>> map, T t, K k)
        {
            if (!map.TryGetValue(t, out List<K>? list)) return false;
            if (!list.Remove(k)) return false;
            if (list.Count == 0) map.Remove(t);
            return true;
        }

        public static K[] GetAll<T, K>(IDictionary<T, List<K>> map, T t) =>
            map.TryGetValue(t, out List<K>? list) ? list.ToArray() : Array.Empty<K>();

        public static K? GetOne<T, K>(IDictionary<T, List<K>> map, T t) =>
            map.TryGetValue(t, out List<K>? list) && list.Count > 0 ? list[0] : default;

        public static bool Contains<T, K>(IDictionary<T, List<K>> map, T t, K k) =>
            map.TryGetValue(t, out List<K>? list) && list.Contains(k);
    }

    /// <summary>A hash map from a key to a set of values; each set keeps insertion order.</summary>
    public class UnOrderMultiMapSet<T, K> where T : notnull where K : notnull
    {
        private readonly Dictionary<T, OrderedSet<K>> dictionary = new();

        public Dictionary<T, OrderedSet<K>> GetDictionary() => dictionary;

        public void Add(T t, K k)
        {
            if (!dictionary.TryGetValue(t, out OrderedSet<K>? set))
            {
                set = new OrderedSet<K>();
                dictionary.Add(t, set);
            }
            set.Add(k);
        }

        public bool Remove(T t, K k)
        {
            if (!dictionary.TryGetValue(t, out OrderedSet<K>? set)) return false;
            if (!set.Remove(k)) return false;
            if (set.Count == 0) dictionary.Remove(t);
            return true;
        }

        public bool Contains(T t, K k) => dictionary.TryGetValue(t, out OrderedSet<K>? set) && set.Contains(k);

        /// <summary>The stored set, or a new empty set (not stored) for an absent key.</summary>
        public OrderedSet<K> this[T t] => dictionary.TryGetValue(t, out OrderedSet<K>? set) ? set : new OrderedSet<K>();

        /// <summary>The number of values over all sets.</summary>
        public int Count
        {
            get
            {
                int count = 0;
                foreach (var set in dictionary.Values) count += set.Count;
                return count;
            }
        }

        public void Clear() => dictionary.Clear();
    }

    /// <summary>A set that enumerates its members in insertion order, whatever was removed.</summary>
    public class OrderedSet<K> : IEnumerable<K> where K : notnull
    {
        private readonly Dictionary<K, LinkedListNode<K>> index = new();
        private readonly LinkedList<K> order = new();

        public int Count => order.Count;

        public bool Add(K k)
        {
            if (index.ContainsKey(k)) return false;
            index.Add(k, order.AddLast(k));
            return true;
        }

        public bool Remove(K k)
        {
            if (!index.Remove(k, out LinkedListNode<K>? node)) return false;
            order.Remove(node);
            return true;
        }

        public bool Contains(K k) => index.ContainsKey(k);

        public LinkedList<K>.Enumerator GetEnumerator() => order.GetEnumerator();
        IEnumerator<K> IEnumerable<K>.GetEnumerator() => order.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => order.GetEnumerator();
    }
}
