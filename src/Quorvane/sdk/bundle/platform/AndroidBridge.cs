using Quorvane.Engine.Logging;

namespace Quorvane
{
    /// <summary>Static calls into the platform's Android plug-ins.</summary>
    public interface IAndroidBridge
    {
        void CallStatic(string className, string method, params object[] args);
    }

    /// <summary>The desktop has no Android plug-ins: calls are recorded and do nothing.</summary>
    public sealed class DesktopAndroidBridge : IAndroidBridge
    {
        public readonly RecentCalls<(string className, string method, object[] args)> Calls = new();

        public void CallStatic(string className, string method, params object[] args)
        {
            Calls.Add((className, method, args ?? Array.Empty<object>()));
            Log.Debug($"android bridge: {className}.{method} is not available on the desktop");
        }
    }

    /// <summary>
    /// The platform services the bundle talks to. The desktop game uses the local stand-ins;
    /// tests replace them with configured ones through <see cref="UseDesktop"/>.
    /// </summary>
    public static class SdkPlatform
    {
        public static IAdMediationSdk AdSdk { get; set; } = new DesktopAdMediationSdk();
        public static IConsentService Consent { get; set; } = new DesktopConsentService();
        public static IProductAnalyticsService ProductAnalytics { get; set; } = new DesktopProductAnalytics();
        public static ISocialAppEventService SocialAppEvents { get; set; } = new DesktopSocialAppEvents();
        public static IAttributionService Attribution { get; set; } = new DesktopAttribution();
        public static IAndroidBridge AndroidBridge { get; set; } = new DesktopAndroidBridge();

        /// <summary>Fresh desktop stand-ins for every service.</summary>
        public static void UseDesktop()
        {
            AdSdk = new DesktopAdMediationSdk();
            Consent = new DesktopConsentService();
            ProductAnalytics = new DesktopProductAnalytics();
            SocialAppEvents = new DesktopSocialAppEvents();
            Attribution = new DesktopAttribution();
            AndroidBridge = new DesktopAndroidBridge();
        }
    }
}
