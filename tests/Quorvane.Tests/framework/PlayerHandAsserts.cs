using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;

namespace Quorvane.Tests
{
    /// <summary>What a player sees and taps, as assertions: each failure says what stood in the way.</summary>
    public static class PlayerHandAsserts
    {
        public static void AssertVisible(this PlayerHand hand, Component c, string what = null)
        {
            string why = hand.WhyNotVisible(c);
            if (why != null) Assert.Fail($"{what ?? NameOf(c)} is not seen: {why}");
        }

        public static void AssertNotVisible(this PlayerHand hand, Component c, string what = null)
        {
            if (c != null && hand.Visible(c)) Assert.Fail($"{what ?? NameOf(c)} is seen and should not be");
        }

        /// <summary>A tap of a button that a player sees: it must be seen and reached by the tap.</summary>
        public static void Click(this PlayerHand hand, Selectable button, string what = null)
        {
            hand.AssertVisible(button, what);
            TapResult r = hand.Tap(button);
            if (r != TapResult.Tapped) Assert.Fail($"{what ?? NameOf(button)} was not tapped: {r} {(r == TapResult.Blocked ? "by " + hand.LastBlocker : "")}");
        }

        /// <summary>
        /// A tap of a button in the world view: when it lies outside the screen or under the
        /// screen's bars, the player first drags the world until it is near the middle.
        /// </summary>
        public static void ClickInWorld(this PlayerHand hand, HeadlessGame game, Selectable button, string what = null)
        {
            hand.BringIntoView(game, button);
            hand.Click(button, what);
        }

        /// <summary>
        /// A tap of a transparent hit area over the world's art (a fishing spot's own button): it
        /// draws nothing itself, so it must only be on the screen and reached by the tap.
        /// </summary>
        public static void TapHitArea(this PlayerHand hand, HeadlessGame game, Selectable area, string what = null)
        {
            hand.BringIntoView(game, area, c => hand.Check(area) == TapResult.Tapped);
            TapResult r = hand.Tap(area);
            if (r != TapResult.Tapped) Assert.Fail($"{what ?? NameOf(area)} was not tapped: {r} {(r == TapResult.Blocked ? "by " + hand.LastBlocker : "")}");
        }

        /// <summary>Drags the world (a few tries) until the element's centre is well inside the screen and nothing covers it.</summary>
        public static void BringIntoView(this PlayerHand hand, HeadlessGame game, Component c, Func<Component, bool> seen = null)
        {
            seen ??= hand.Visible;
            var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            for (int attempt = 0; attempt < 4 && !seen(c); attempt++)
            {
                Vector2? p = PlayerHand.ScreenPoint(c);
                if (p == null) return;
                Vector2 by = centre - p.Value;
                float len = by.Length();
                if (len < 1) return;
                if (len > Screen.Height * 0.4f) by *= Screen.Height * 0.4f / len;
                Vector2? from = DragPoint(hand, game, by);
                if (from == null) return;
                hand.Drag(from.Value, by);
                game.Host.Step(40); // the camera glides to its new target
            }
        }

        /// <summary>
        /// Where a drag of the world can start and end: no interface element under either end, and
        /// outside the water kept for manual fishing (a drag there does not pan).
        /// </summary>
        private static Vector2? DragPoint(PlayerHand hand, HeadlessGame game, Vector2 by)
        {
            CameraMove move = game.Scene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            Camera cam = Global.Instance?.mainCam;
            bool Free(Vector2 q)
            {
                if (!PlayerHand.OnScreen(q) || hand.TopmostAt(q) != null) return false;
                if (move == null || !cam.Alive()) return true;
                Vector3 w = cam.ScreenToWorldPoint(new Vector3(q, 0));
                return !move.InBounds(new Vector3(w.X, w.Y, 0));
            }
            for (float y = 0.1f; y < 0.95f; y += 0.05f)
                for (float x = 0.2f; x < 0.85f; x += 0.15f)
                {
                    var q = new Vector2(Screen.Width * x, Screen.Height * y);
                    if (Free(q) && Free(q + by)) return q;
                }
            return null;
        }

        private static string NameOf(Component c) => c.Alive() ? c.Transform.Path : "(gone)";
    }
}
