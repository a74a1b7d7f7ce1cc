namespace Quorvane
{
    /// <summary>The windows of other parts of the game that the advertisement adapter opens or lets pass.</summary>
    public static class AdWindowTypes
    {
        /// <summary>The notice that no advertisement is ready.</summary>
        public static Type UIAdNotReady => typeof(Quorvane.UIAdNotReady);

        /// <summary>The countdown shown before an interstitial.</summary>
        public static Type UIAdInterstitialTip => typeof(Quorvane.UIAdInterstitialTip);

        public static Type UIMain => typeof(Quorvane.UIMain);

        public static Type UICurrencyBar => typeof(Quorvane.UICurrencyBar);
    }

    /// <summary>
    /// What the adapter does to the interstitial part of the advertisement model: its loop's
    /// countdown and its 'no thanks' counter. Each step is skipped when the part is absent.
    /// </summary>
    public static class AdInterstitialModelLinks
    {
        private static AdInterstitialComponent? Interstitial(AdComponent? ad) =>
            ad == null || ad.IsDisposed ? null : ad.GetAdInterstitial();

        private static AdInterstitialLoopComponent? Loop(AdComponent? ad) => Interstitial(ad)?.GetAdInterstitialLoop();

        /// <summary>Stops the interstitial loop's countdown.</summary>
        public static void StopLoop(AdComponent? ad)
        {
            Loop(ad)?.Stop();
        }

        /// <summary>Starts the interstitial loop's countdown again from its full length (when the loop may run).</summary>
        public static void RestartLoop(AdComponent? ad)
        {
            Loop(ad)?.ReStart();
        }

        /// <summary>Sets the 'no thanks' counter back to 0.</summary>
        public static void ResetNoThanks(AdComponent? ad)
        {
            AdInterstitialCounterComponent? counter = Interstitial(ad)?.noThanksAdInterCounterComponent;
            if (counter != null && !counter.IsDisposed) counter.Reset();
        }

        /// <summary>The player touched the screen: the loop's tick goes back to normal and its idle timer starts again.</summary>
        public static void PlayerActed(AdComponent ad)
        {
            Loop(ad)?.GetIdleSpeedUp()?.OnAction();
        }
    }
}
