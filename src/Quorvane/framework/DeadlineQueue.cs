using System.Numerics;

namespace Quorvane
{
    /// <summary>
    /// Timer ids by deadline, earliest first and, for one deadline, in the order they were added;
    /// adding and taking allocate nothing once the queue has grown (a heap, not a tree of lists).
    /// </summary>
    public sealed class DeadlineQueue<TTime> where TTime : IComparisonOperators<TTime, TTime, bool>
    {
        private readonly PriorityQueue<long, (TTime time, long order)> heap = new(OrderComparer.Instance);
        private long added;

        private sealed class OrderComparer : IComparer<(TTime time, long order)>
        {
            public static readonly OrderComparer Instance = new();

            public int Compare((TTime time, long order) a, (TTime time, long order) b)
            {
                int c = Comparer<TTime>.Default.Compare(a.time, b.time);
                return c != 0 ? c : a.order.CompareTo(b.order);
            }
        }

        /// <summary>Deadlines stored (a cancelled timer's stays until it is due).</summary>
        public int Count => heap.Count;

        public void Add(TTime time, long id) => heap.Enqueue(id, (time, ++added));

        /// <summary>
        /// Moves the ids of every deadline not after <paramref name="now"/> to <paramref name="due"/>,
        /// earliest first; gives the first deadline left, if any.
        /// </summary>
        public bool TakeDue(TTime now, Queue<long> due, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out TTime next)
        {
            while (heap.TryPeek(out long id, out var key))
            {
                if (key.time > now)
                {
                    next = key.time;
                    return true;
                }
                heap.Dequeue();
                due.Enqueue(id);
            }
            next = default;
            return false;
        }
    }
}
