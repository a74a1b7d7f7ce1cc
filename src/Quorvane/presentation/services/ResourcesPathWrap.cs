/*
 * Gives presentation code one place to read the string keys of its assets, so a renamed asset
 * needs its literal changed here and not at the callers that use these properties. Each property
 * returns a fixed literal; nothing is loaded, cached or checked, so a misspelt key compiles. There
 * is no state and no order of calls. Being properties and not constants, they can't serve as case
 * labels, attribute arguments or default parameter values.
 */
namespace Quorvane
{
    /// <summary>Asset keys shared by the presentation code. Widget templates are "ES_" and the widget's name.</summary>
    public static class ResourcesPathWrap
    {
        public static string ItemClickParticle => "ItemClickParticle";
        public static string ItemPriceText => "ItemPriceText";
        public static string RewardPop => "RewardPop";
        /// <summary>
        /// A C# identifier can't start with a digit, so the name spells out what the key writes as
        /// "3D".
        /// </summary>
        public static string ThreeDCanvas => "3DCanvas";
        public static string TurnTableRedArea => "ZP_qiansequyu";
        public static string TurnTableYellowArea => "ZP_shensequyu";
        /// <summary>
        /// The property name drops the underscore of the key, so nameof(ESRewardItem) gives
        /// "ESRewardItem" and not the key "ES_RewardItem".
        /// </summary>
        public static string ESRewardItem => "ES_RewardItem";
        public static string ESRewardItem1 => "ES_RewardItem1";
        public static string UIFlyYueQiBi => "UIFlyYueQiBi";
        /// <summary>
        /// The key has a capital "BP" where the property has "Bp"; an ordinal comparison tells the
        /// two apart.
        /// </summary>
        public static string UIFlyBpPoint => "UIFlyBPPoint";
        public static string ESIllustratedItem => "ES_IllustratedItem";
        public static string ESFlyObj => "ES_FlyObj";
        public static string LikeCombo => "点赞Combo信息";
        /// <summary>
        /// A bare name without folder or extension, although the property is called a path.
        /// </summary>
        public static string MoneySpritePath => "TY_Money";
        public static string GemSpritePath => "TY_zuanshi";
        public static string MoneySound => "钱音效";
        public static string UpgradeSound => "升级音效";
        /// <summary>
        /// BeginnerGuideFingerView.UIAsset and UI3DAsset repeat this key and the next as their own
        /// literals, and the finger's Load reads those, so a rename has to be made in both places.
        /// </summary>
        public static string GuideUI => "GuideUI";
        public static string GuideUIThreeD => "GuideUIThreeD";

        /// <summary>The rich-text renderer's settings asset, installed at start-up.</summary>
        public static string TextSettings => "TextSettings";

        public static string PopGem => "PopGem";
        public static string PopMoney => "PopMoney";
        public static string ESUpgradeItem => "ES_UpgradeItem";
        public static string ESConductorInfo => "ES_ConductorInfo";
        public static string ESBattlePassRewardItem => "ES_BattlePassRewardItem";
        public static string ESBattlePassTaskItem => "ES_BattlePassTaskItem";
        public static string ESBattlePassTaskRewardItem => "ES_BattlePassTaskRewardItem";
        public static string UIFlyMoney => "UIFlyMoney";
        public static string UIFlyGem => "UIFlyGem";
        public static string ESStarIllustrated => "ES_StarIllustrated";
        public static string ESSitUnlockInfo => "ES_SitUnlockInfo";
        public static string ESBackPackItem => "ES_BackPackItem";
        public static string ESBackPackGiftItem => "ES_BackPackGiftItem";
        public static string ESLiveLikeTipBtn => "ES_LiveLikeTipBtn";
        public static string ESLiveGiftTipBtn => "ES_LiveGiftTipBtn";
        public static string ESNewGiftTipBtn => "ES_NewGiftTipBtn";
        public static string ESLiveTipBtn => "ES_LiveTipBtn";
        public static string ESGiftItem => "ES_GiftItem";
        public static string ESHighGiftItem => "ES_HighGiftItem";
        public static string ESExtraGiftItem => "ES_ExtraGiftItem";
        public static string ESLiveLikeItem => "ES_LiveLikeItem";
        public static string ESSelectiveFeatureItem => "ES_SelectiveFeatureItem";
        public static string ESMusicItem => "ES_MusicItem";
        /// <summary>
        /// A key of its own beside "ES_MusicItem"; nothing here falls back from one to the other.
        /// </summary>
        public static string ESDefaultMusicItem => "ES_DefaultMusicItem";
    }
}
