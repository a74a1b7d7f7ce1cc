using Quorvane.Engine.Logging;

namespace Quorvane
{
    /// <summary>Where the framework's log lines go.</summary>
    public interface ILogOutput
    {
        void Info(object msg);
        void Warning(object msg);
        void Error(object msg);
    }

    /// <summary>Writes to the engine log (console and log file).</summary>
    public sealed class EngineLogOutput : ILogOutput
    {
        public void Info(object msg) => Log.Info(msg);
        public void Warning(object msg) => Log.Warning(msg);
        public void Error(object msg) => Log.Error(msg);
    }

    /// <summary>The framework's logger: three levels through one replaceable output.</summary>
    public static class LogPrinter
    {
        private static ILogOutput? logOutput;

        /// <summary>Installs the output; null installs a fresh engine-log output.</summary>
        public static void Setup(ILogOutput? output) => logOutput = output ?? new EngineLogOutput();

        public static ILogOutput LogOutput => logOutput ??= new EngineLogOutput();

        public static void Info(object msg) => LogOutput.Info(msg);
        public static void Warning(object msg) => LogOutput.Warning(msg);
        public static void Error(object msg) => LogOutput.Error(msg);
    }
}
