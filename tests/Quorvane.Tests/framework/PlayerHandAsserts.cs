using Quorvane.Engine.Core;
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

        private static string NameOf(Component c) => c.Alive() ? c.Transform.Path : "(gone)";
    }
}
