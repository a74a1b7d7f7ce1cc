namespace Quorvane
{
    /// <summary>Whether the player still sees advertisements: interstitial and rewarded ones can be switched off apart.</summary>
    [ComponentOf(typeof(EntityScene))]
    [SaveType(3001, "componentsDB", "isRemoveInterstitial", "childrenDB", "Id", "isRemoveReward")]
    public class AdComponent : Entity, IAwake, ISerializeToEntity
    {
        /// <summary>Interstitial advertisements are switched off.</summary>
        public bool isRemoveInterstitial;

        /// <summary>Rewarded advertisements are switched off; offers then pay without one.</summary>
        public bool isRemoveReward;
    }

    public static class AdComponentSystem
    {
        public static bool IsInterstitialAdEnable(this AdComponent self) => !self.isRemoveInterstitial;

        public static bool IsRewardAdEnable(this AdComponent self) => !self.isRemoveReward;
    }
}
