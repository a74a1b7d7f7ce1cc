/*
 * Checks that steps marked on the shared StartTimeline from two threads reach the log once, in
 * order, when Finish runs, and that a mark made after Finish is not written. The timeline and
 * Log.Written are static, so the test flushes older marks, filters by its own prefix and restores
 * both in the finally block.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Tests.Core;

public class StartTimelineTests
{
    [Fact]
    public void The_steps_of_every_thread_are_written_once_in_the_order_they_happened()
    {
        var lines = new List<string>();
        // A handler runs on the thread that logs, hence the lock.
        void Collect(LogEntry e) { lock (lines) lines.Add(e.Text); }
        StartTimeline.Finish(); // what other tests noted before
        StartTimeline.Resume();
        Log.Written += Collect;
        try
        {
            StartTimeline.Mark("timeline test: first, here");
            int worker = 0;
            var other = new Thread(() => { worker = Environment.CurrentManagedThreadId; StartTimeline.Mark("timeline test: second, on a worker"); });
            other.Start();
            // Joining before the third mark fixes the order of all three.
            other.Join();
            StartTimeline.Mark("timeline test: third, here");
            StartTimeline.Finish();
            StartTimeline.Mark("timeline test: after the start");
            StartTimeline.Finish();

            var mine = lines.Where(l => l.Contains("timeline test:", StringComparison.Ordinal)).ToList();
            Assert.Equal(3, mine.Count);
            Assert.All(mine, l => Assert.Matches(@"^start-up: at +\d+ ms \(thread +\d+\) timeline test: ", l));
            Assert.EndsWith("first, here", mine[0], StringComparison.Ordinal);
            Assert.EndsWith($"(thread {worker,2}) timeline test: second, on a worker", mine[1], StringComparison.Ordinal);
            Assert.EndsWith("third, here", mine[2], StringComparison.Ordinal);
        }
        finally
        {
            Log.Written -= Collect;
            StartTimeline.Resume();
        }
    }
}
