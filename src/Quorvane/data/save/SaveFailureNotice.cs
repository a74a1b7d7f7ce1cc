using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane
{
    /// <summary>
    /// The notice over the game while its progress cannot be saved: shown when a save fails,
    /// naming the save folder and why, and gone at the next save that succeeds. The game goes
    /// on underneath (the notice takes no input); every later save tries again.
    /// </summary>
    public sealed class SaveFailureNotice : Behaviour
    {
        private static SaveFailureNotice? shown;

        public static readonly Color Background = new(0.55f, 0.12f, 0.10f, 0.92f);

        /// <summary>The notice on screen, or null.</summary>
        public static SaveFailureNotice? Current => shown.Alive() ? shown : null;

        /// <summary>The lines as drawn (before wrapping).</summary>
        public IReadOnlyList<string> Lines { get; private set; } = Array.Empty<string>();

        /// <summary>Shows the notice (or updates the one shown) for a save into <paramref name="folder"/> that failed with <paramref name="error"/>.</summary>
        public static void Show(string folder, Exception error)
        {
            if (!shown.Alive())
            {
                var o = new SceneObject("SaveFailureNotice");
                EngineObject.KeepAlive(o);
                shown = o.AddComponent<SaveFailureNotice>();
            }
            shown.Lines = new[]
            {
                "Your progress is not being saved",
                error is Quorvane.Engine.Platform.DataFolderException named ? Capitalised(named.Message) : $"The save folder {folder} cannot be written: {Reason(error)}",
                "The game tries again at the next save (every minute, and when you leave it).",
            };
        }

        public static void Hide()
        {
            if (shown.Alive()) EngineObject.Destroy(shown.SceneObject);
            shown = null;
        }

        private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

        private static string Reason(Exception e)
        {
            while (e is AggregateException { InnerException: { } inner }) e = inner;
            return e switch
            {
                UnauthorizedAccessException => "permission denied",
                _ => e.Message,
            };
        }

        protected override void OnOverlay(IGraphics g)
        {
            float w = g.Width, h = g.Height;
            const float margin = 12, titleSize = 18, size = 14;
            var rows = new List<(string text, float size)>();
            for (int i = 0; i < Lines.Count; i++)
            {
                float s = i == 0 ? titleSize : size;
                foreach (string part in StartupErrorScreen.Wrap(Lines[i], (int)((w - 2 * margin) / (s * 0.62f)))) rows.Add((part, s));
            }
            float height = margin * 2 + rows.Sum(r => r.size * 1.3f);
            // a band across the top of the screen (the screen's origin is its bottom left)
            g.DrawQuad(null, default, new Vector2(0, h - height), new Vector2(w, h - height), new Vector2(w, h), new Vector2(0, h), Background);
            float y = h - margin;
            var title = new Color(1f, 0.9f, 0.6f, 1f);
            foreach (var (text, s) in rows)
            {
                g.DrawDebugText(text, new Vector2(margin, y), s, s == titleSize ? title : Color.White);
                y -= s * 1.3f;
            }
        }
    }
}
