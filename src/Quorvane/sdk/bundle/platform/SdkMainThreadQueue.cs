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
        private long nextSeq;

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
            var due = items.Where(i => i.due <= now + 1e-9).OrderBy(i => i.due).ThenBy(i => i.seq).ToList();
            if (due.Count == 0) return;
            foreach (var d in due) items.Remove(d);
            foreach (var d in due)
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
