using EngineLog = Quorvane.Engine.Logging.Log;

namespace Quorvane
{
    public enum TamselLogLevel { ERROR = 0, WARNING = 1, DEBUG = 2 }

    /// <summary>The bundle's leveled logger over the engine log; lines read " TamselSDKBundle/tag: message".</summary>
    public static class TamselLog
    {
        public const string TAG = "TamselSDKBundle";

        public static TamselLogLevel Level { get; private set; } = TamselLogLevel.DEBUG;

        private static bool enabled = true;

        public static void Initialize(TamselLogLevel level)
        {
            Level = level;
            EnableLogs();
        }

        public static string Format(string tag, string message) => " " + TAG + "/" + tag + ": " + message;

        public static void Log(string tag, string message)
        {
            // the stand-ins' per-call chatter: detail for the log file, not the console
            if (enabled && (int)Level > 1) EngineLog.Debug(Format(tag, message));
        }

        public static void LogW(string tag, string message)
        {
            if (enabled && (int)Level > 0) EngineLog.Warning(Format(tag, message));
        }

        public static void LogE(string tag, string message)
        {
            if (enabled && (int)Level >= 0) EngineLog.Error(Format(tag, message));
        }

        // These switch the bundle's own lines only: the game's errors keep reaching the log.
        public static void EnableLogs() => enabled = true;
        public static void DisableLogs() => enabled = false;
        public static bool IsLogsEnabled() => enabled;

        internal static void ResetForTests()
        {
            Level = TamselLogLevel.DEBUG;
            enabled = true;
        }
    }
}
