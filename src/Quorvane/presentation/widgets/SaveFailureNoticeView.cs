using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane
{
    /// <summary>
    /// The band over the top of the game while its progress cannot be saved (see
    /// <see cref="SaveFailureNotice"/>): made when the notice is set, gone when it is cleared. The
    /// game goes on underneath; the band takes no input.
    /// </summary>
    public sealed class SaveFailureNoticeView : Behaviour
    {
        private static SaveFailureNoticeView? shown;

        public static readonly Color Background = new(0.55f, 0.12f, 0.10f, 0.92f);

        /// <summary>The notice on screen, or null.</summary>
        public static SaveFailureNoticeView? Current => shown.Alive() ? shown : null;

        /// <summary>The lines as drawn (before wrapping).</summary>
        public IReadOnlyList<string> Lines => SaveFailureNotice.Lines ?? Array.Empty<string>();

        /// <summary>Shows and removes the band as the notice changes; the game's entry calls it (more calls change nothing).</summary>
        public static void FollowNotice()
        {
            SaveFailureNotice.Changed -= Refresh;
            SaveFailureNotice.Changed += Refresh;
        }

        private static void Refresh()
        {
            if (SaveFailureNotice.Lines == null)
            {
                if (shown.Alive()) EngineObject.Destroy(shown.SceneObject);
                shown = null;
                return;
            }
            if (shown.Alive()) return;
            var o = new SceneObject("SaveFailureNotice");
            EngineObject.KeepAlive(o);
            shown = o.AddComponent<SaveFailureNoticeView>();
        }

        protected override void OnOverlay(IGraphics g)
        {
            float w = g.Width, h = g.Height;
            const float margin = 12, titleSize = 18, size = 14;
            var rows = new List<(string text, float size)>();
            var lines = Lines;
            for (int i = 0; i < lines.Count; i++)
            {
                float s = i == 0 ? titleSize : size;
                foreach (string part in StartupErrorScreen.Wrap(lines[i], (int)((w - 2 * margin) / (s * 0.62f)))) rows.Add((part, s));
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
