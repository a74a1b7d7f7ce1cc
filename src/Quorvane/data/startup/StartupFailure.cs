using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using EngineLog = Quorvane.Engine.Logging.Log;

namespace Quorvane
{
    /// <summary>
    /// What stopped the game from starting: the step that failed, the error, the file it names
    /// (when one does) and where the log is. The start-up and game entry report here; the screen
    /// shows it and the program exits with a failure status once the window closes (at once
    /// when headless).
    /// </summary>
    public sealed class StartupFailure
    {
        /// <summary>The exit status of a run whose start-up failed.</summary>
        public const int ExitCode = 4;

        public string What { get; }
        public string Error { get; }
        public string? File { get; }
        public string? LogFile { get; }

        private StartupFailure(string what, string error, string? file, string? logFile)
        {
            What = what;
            Error = error;
            File = file;
            LogFile = logFile;
        }

        /// <summary>The failure of this run, or null while nothing has failed.</summary>
        public static StartupFailure? Current { get; private set; }

        /// <summary>A new start-up forgets the failure of an earlier one in the same process (tests).</summary>
        public static void Clear()
        {
            Current = null;
            StartupErrorScreen.Remove();
            SaveFailureNotice.Hide();
        }

        /// <summary>
        /// Logs the failure, shows the error screen and, headless, ends the run. Only the first
        /// failure of a run is shown: what follows from it is in the log.
        /// </summary>
        public static void Report(string what, Exception e)
        {
            string? file = FileOf(e);
            LogPrinter.Error($"the game could not start: {what} failed{(file != null ? $" ({file})" : "")}: {e}");
            if (Current != null) return;
            Current = new StartupFailure(what, Describe(e), file, EngineLog.FilePath);
            StartupErrorScreen.Show(Current);
            if (Application.IsHeadless) Application.Quit();
        }

        /// <summary>The file named by the error or by one of its causes.</summary>
        private static string? FileOf(Exception e)
        {
            for (Exception? x = e; x != null; x = x.InnerException)
            {
                switch (x)
                {
                    case ConfigTableException t: return t.FilePath ?? t.FileName;
                    case Quorvane.Engine.Platform.DataFolderException d: return d.Folder;
                    case FileNotFoundException f when f.FileName != null: return f.FileName;
                }
            }
            return null;
        }

        private static string Describe(Exception e)
        {
            while (e is AggregateException { InnerException: { } inner }) e = inner;
            return e.Message;
        }
    }

    /// <summary>
    /// The screen of a failed start-up, drawn over everything else with the engine's plain font
    /// (no asset of the game is needed, as the failure may be a missing one): what failed, the
    /// error, the file and the log. Input to the game underneath is switched off.
    /// </summary>
    public sealed class StartupErrorScreen : Behaviour
    {
        private static StartupErrorScreen? shown;
        private readonly List<(string text, float size, Color color)> lines = new();

        public static readonly Color Background = new(0.10f, 0.12f, 0.16f, 1f);

        /// <summary>The lines as drawn (before wrapping), for tests and the log.</summary>
        public IReadOnlyList<string> Lines => lines.Select(l => l.text).ToList();

        public static StartupErrorScreen Show(StartupFailure failure)
        {
            Remove();
            var o = new SceneObject("StartupError");
            EngineObject.KeepAlive(o);
            shown = o.AddComponent<StartupErrorScreen>();
            shown.Fill(failure);
            if (EventSystem.Current != null) EventSystem.Current.Enabled = false;
            return shown;
        }

        public static void Remove()
        {
            if (shown.Alive()) EngineObject.Destroy(shown.SceneObject);
            shown = null;
        }

        private void Fill(StartupFailure f)
        {
            var title = new Color(1f, 0.78f, 0.42f, 1f);
            var label = new Color(0.62f, 0.68f, 0.76f, 1f);
            var text = new Color(0.94f, 0.95f, 0.97f, 1f);
            lines.Add(("The game could not start", 30, title));
            lines.Add(("", 14, text));
            lines.Add(("What failed:", 18, label));
            lines.Add((f.What, 22, text));
            lines.Add(("", 10, text));
            lines.Add(("Error:", 18, label));
            lines.Add((f.Error, 20, text));
            if (f.File != null)
            {
                lines.Add(("", 10, text));
                lines.Add(("File:", 18, label));
                lines.Add((f.File, 20, text));
            }
            lines.Add(("", 10, text));
            lines.Add(("Log:", 18, label));
            lines.Add((f.LogFile ?? "no log file (the log went to the console)", 20, text));
            lines.Add(("", 24, text));
            lines.Add(("Close the window to quit.", 18, label));
        }

        protected override void OnOverlay(IGraphics g)
        {
            float w = g.Width, h = g.Height;
            g.DrawQuad(null, default, new Vector2(0, 0), new Vector2(w, 0), new Vector2(w, h), new Vector2(0, h), Background);
            const float margin = 28;
            float y = h - margin;
            foreach (var (text, size, color) in lines)
            {
                foreach (string part in Wrap(text, (int)((w - 2 * margin) / (size * 0.62f))))
                {
                    g.DrawDebugText(part, new Vector2(margin, y), size, color);
                    y -= size * 1.3f;
                }
            }
        }

        /// <summary>Splits a text into lines of at most <paramref name="width"/> characters, at spaces or slashes where it can.</summary>
        public static IEnumerable<string> Wrap(string text, int width)
        {
            width = Math.Max(8, width);
            if (text.Length == 0) { yield return ""; yield break; }
            int start = 0;
            while (text.Length - start > width)
            {
                int cut = text.LastIndexOfAny(new[] { ' ', '/' }, start + width - 1, width - 1);
                if (cut <= start) cut = start + width - 1;
                yield return text.Substring(start, cut - start + 1).TrimEnd();
                start = cut + 1;
                while (start < text.Length && text[start] == ' ') start++;
            }
            if (start < text.Length) yield return text[start..];
        }
    }
}
