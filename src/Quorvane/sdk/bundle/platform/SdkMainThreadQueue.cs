using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;

namespace Quorvane
{
    /// <summary>
    /// Runs the desktop services' answers on the main thread from the frame loop, after a delay
    /// in real seconds (network work does not stop with game time). An answer posted while the
    /// queue runs waits for the next frame, so a service that always fails cannot spin.
    /// </summary>
    public sealed class SdkMainThreadQueue : SingletonBehaviour<SdkMainThreadQueue>
    {
        private readonly List<(double due, long seq, Action action)> items = new();
        // the answers due in one frame (kept: most frames wait on an answer and run none)
        private readonly List<(double due, long seq, Action action)> due = new();
        private double dueBy;
        private readonly Predicate<(double due, long seq, Action action)> isDue;
        private long nextSeq;

        public SdkMainThreadQueue() => isDue = i => i.due <= dueBy;

        public static void Post(float delaySeconds, Action action)
        {
            if (action == null) return;
            var q = Instance;
            q.items.Add((Time.RealtimeSinceStartup + Math.Max(0, delaySeconds), q.nextSeq++, action));
        }

        /// <summary>Answers still waiting.</summary>
        public int Pending => items.Count;

        protected override void Update()
        {
            if (items.Count == 0) return;
            double now = Time.RealtimeSinceStartup;
            // the answers due, earliest first (in posting order at the same time), without a sorting query:
            // the first frames run this before the game's first screen, and a query over tuples costs its compiling there
            due.Clear();
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.due > now + 1e-9) continue;
                int at = due.Count;
                while (at > 0 && (due[at - 1].due > item.due || (due[at - 1].due == item.due && due[at - 1].seq > item.seq))) at--;
                due.Insert(at, item);
            }
            if (due.Count == 0) return;
            dueBy = now + 1e-9;
            items.RemoveAll(isDue);
            // run from a copy: an answer may be posted, or the queue run again, by an answer
            var run = due.ToArray();
            due.Clear();
            foreach (var d in run)
            {
                try { d.action(); }
                catch (Exception e) { Log.Error($"SDK service answer failed: {e}"); }
            }
        }
    }

    /// <summary>Keeps keys and identifiers out of the log: a few leading characters and the length.</summary>
    public static class SdkSecret
    {
        public static string Mask(string value)
        {
            if (string.IsNullOrEmpty(value)) return "<empty>";
            return value.Length <= 4 ? $"…({value.Length})" : $"{value[..4]}…({value.Length})";
        }
    }
}
