using System.Collections;

namespace Quorvane
{
    /// <summary>
    /// What a desktop stand-in service was asked, kept for tests and for a look in the debugger:
    /// the most recent entries (the oldest dropped first, so that a long session's memory stays
    /// flat) and counts of everything ever added, by kind.
    /// </summary>
    public sealed class RecentCalls<T> : IReadOnlyList<T>
    {
        /// <summary>Enough for any test's look back; a session of hours adds far more.</summary>
        public const int DefaultCapacity = 256;

        private readonly T[] items;
        private readonly Func<T, string>? kindOf;
        private readonly Dictionary<string, long> counts = new();
        private int start, count;

        public RecentCalls(Func<T, string>? kindOf = null, int capacity = DefaultCapacity)
        {
            if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "a stand-in keeps at least one call");
            items = new T[capacity];
            this.kindOf = kindOf;
        }

        public int Capacity => items.Length;

        /// <summary>Every entry ever added, including those dropped from the window.</summary>
        public long Total { get; private set; }

        /// <summary>How many entries of a kind were ever added (0 without a kind function).</summary>
        public long CountOf(string kind) => counts.TryGetValue(kind, out long n) ? n : 0;

        public void Add(T item)
        {
            Total++;
            if (kindOf != null)
            {
                string kind = kindOf(item) ?? "";
                counts[kind] = CountOf(kind) + 1;
            }
            if (count < items.Length)
            {
                items[(start + count) % items.Length] = item;
                count++;
                return;
            }
            items[start] = item;
            start = (start + 1) % items.Length;
        }

        /// <summary>Forgets the entries and the counts.</summary>
        public void Clear()
        {
            Array.Clear(items);
            start = count = 0;
            Total = 0;
            counts.Clear();
        }

        public int Count => count;

        public T this[int index]
        {
            get
            {
                if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"{count} recent entries");
                return items[(start + index) % items.Length];
            }
        }

        public IEnumerator<T> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return items[(start + i) % items.Length];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
