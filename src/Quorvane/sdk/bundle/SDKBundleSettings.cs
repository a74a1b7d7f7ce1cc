using Quorvane.Engine.Assets;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;
using EngineLog = Quorvane.Engine.Logging.Log;

namespace Quorvane
{
    /// <summary>
    /// The bundle's settings asset ("SDKBundle/Settings.asset.yaml" in the content folder): pacing
    /// of interstitials, advertisement unit identifiers and service keys. Keys and identifiers
    /// are deployment data and are never written to the log in full.
    /// </summary>
    public sealed class SDKBundleSettings : DataAsset
    {
        public const string SETTING_RESOURCES_PATH = "SDKBundle/Settings";

        public bool enableFPS = false;
        public string productAnalyticsAndroidGameKey = "";
        public string productAnalyticsAndroidSecretKey = "";
        public string productAnalyticsIosGameKey = "";
        public string productAnalyticsIosSecretKey = "";
        public string socialAppId = "";
        public string clientToken = "";
        public bool enableOpenIntervalTime = true;
        public float firstOpenInterstitialIntervalTime = 180f;
        public float OpenInterstitialIntervalTime = 60f;
        public float interstitialIntervalTime = 10f;
        public string mediationSDKKey = "";
        public bool enableMediationAdReview = false;
        public bool enableDevMode = false;
        public bool enableBanner = false;
        public bool enableIOSBanner = false;
        public string androidAdsAppID = "";
        public string androidRewardAdUnitID = "";
        public string androidInterstitialAdUnitID = "";
        public string androidBannerAdUnitID = "";
        public string iOSAdsAppID = "";
        public string iOSRewardAdUnitID = "";
        public string iOSInterstitialAdUnitID = "";
        public string iOSBannerAdUnitID = "";
        public Color bannerBGColor = new(1, 1, 1, 1);
        public string attributionAPIKey = "";
        public string attributionSecretKey = "";
        public string? EditorIdfa;

        /// <summary>The settings asset, or null (with the reason in the log) when it is missing or cannot be read.</summary>
        public static SDKBundleSettings? Load()
        {
            if (!AssetStore.Exists<SDKBundleSettings>(SETTING_RESOURCES_PATH)) return null;
            try { return AssetStore.LoadOrThrow<SDKBundleSettings>(SETTING_RESOURCES_PATH); }
            catch (Exception e)
            {
                EngineLog.Error($"SDK bundle settings \"{SETTING_RESOURCES_PATH}\" cannot be read: {e.Message}");
                return null;
            }
        }

        public override string ToString() => $"SDKBundleSettings({Path})";
    }

    /// <summary>A second settings asset with one flag; nothing reads it.</summary>
    public sealed class VideoSetting : DataAsset
    {
        public const string SETTING_RESOURCES_PATH = "SDKBundle/VideoSetting";
        public bool ShowVideo = true;
    }
}
