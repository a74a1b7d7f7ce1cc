/*
 * Checks that the log printer falls back to the engine's log when no output is set, passes
 * exceptions on as the same object, and sends messages only to a replacement once one is set.
 */
using Quorvane.Engine.Logging;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class LogPrinterTests
    {
        [Fact]
        public void The_first_message_installs_the_engine_log_and_exceptions_arrive_as_they_are()
        {
            var seen = new List<LogEntry>();
            void OnWritten(LogEntry e) => seen.Add(e);
            bool console = Log.ToConsole;
            Log.ToConsole = false;
            Log.Written += OnWritten;
            try
            {
                // Clears the output, so that the next use has to install the engine's.
                LogPrinter.Setup(null);
                Assert.IsType<EngineLogOutput>(LogPrinter.LogOutput);
                var boom = new InvalidOperationException("boom");
                LogPrinter.Error(boom);
                LogPrinter.Warning("careful");
                Assert.Same(boom, seen[0].Exception);
                Assert.Equal((LogLevel.Warning, "careful"), (seen[1].Level, seen[1].Text));

                var capture = new CapturingLogOutput();
                LogPrinter.Setup(capture);
                LogPrinter.Info("i");
                Assert.Single(capture.Entries);
                // Still two entries: the capture replaced the engine output.
                Assert.Equal(2, seen.Count);
            }
            finally
            {
                // The log is static, so later tests would inherit these changes.
                Log.Written -= OnWritten;
                Log.ToConsole = console;
                LogPrinter.Setup(null);
            }
        }
    }
}
