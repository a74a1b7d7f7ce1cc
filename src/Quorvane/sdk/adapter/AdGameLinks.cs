namespace Quorvane
{
    /// <summary>
    /// The windows of other parts of the game that the advertisement adapter opens or lets pass,
    /// found by class name among the registered game types (null while a window does not exist).
    /// </summary>
    public static class AdWindowTypes
    {
        // TODO(screens): use typeof(UIAdNotReady), typeof(UIAdInterstitialTip) and typeof(UIMain) once the screens build them.
        // TODO(presentation): use typeof(UICurrencyBar) once the currency bar exists.
        public const string AdNotReadyName = "UIAdNotReady";
        public const string AdInterstitialTipName = "UIAdInterstitialTip";
        public const string MainName = "UIMain";
        public const string CurrencyBarName = "UICurrencyBar";

        /// <summary>The notice that no advertisement is ready.</summary>
        public static Type UIAdNotReady => Find(AdNotReadyName);

        /// <summary>The countdown shown before an interstitial.</summary>
        public static Type UIAdInterstitialTip => Find(AdInterstitialTipName);

        public static Type UIMain => Find(MainName);

        public static Type UICurrencyBar => Find(CurrencyBarName);

        /// <summary>The registered type of that class name, the game's own namespace first; null when there is none.</summary>
        public static Type Find(string name)
        {
            Dictionary<string, Type> types = EntityEventSystem.Instance?.GetTypes();
            if (types == null) return null;
            if (types.TryGetValue("Quorvane." + name, out Type own)) return own;
            foreach (Type t in types.Values)
                if (t.Name == name) return t;
            return null;
        }
    }

    /// <summary>
    /// What the adapter does to the interstitial part of the advertisement model: its loop's
    /// countdown and its 'no thanks' counter. Each step is skipped when the part is absent.
    /// </summary>
    public static class AdInterstitialModelLinks
    {
        /// <summary>Stops the interstitial loop's countdown.</summary>
        public static void StopLoop(AdComponent ad)
        {
            // TODO(model): AdInterstitialLoopComponentSystem.Stop on ad.GetAdInterstitial()?.GetAdInterstitialLoop()
        }

        /// <summary>Starts the interstitial loop's countdown again from its full length (when the loop may run).</summary>
        public static void RestartLoop(AdComponent ad)
        {
            // TODO(model): AdInterstitialLoopComponentSystem.ReStart on ad.GetAdInterstitial()?.GetAdInterstitialLoop()
        }

        /// <summary>Sets the 'no thanks' counter back to 0.</summary>
        public static void ResetNoThanks(AdComponent ad)
        {
            // TODO(model): AdInterstitialCounterComponentSystem.Reset on ad.GetAdInterstitial()?.noThanksAdInterCounterComponent
        }

        /// <summary>The player touched the screen: the loop's tick goes back to normal and its idle timer starts again.</summary>
        public static void PlayerActed(AdComponent ad)
        {
            // TODO(model): AdInterstitialLoopIdleSpeedUpComponentSystem.OnAction on the loop's AdInterstitialLoopIdleSpeedUpComponent
        }
    }
}
