/*
 * Shows a timed tip with a draining bar and a falling number, then hides its own window. Showing
 * the window starts ShowTip without waiting for it, so the show completes while the countdown
 * runs. The entity holds the cancellation token of the latest run: a new show or a hide cancels
 * it, and a cancelled run ends without hiding anything. The length comes from the interstitial
 * view component under the scene's AdComponent.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Interface;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The short countdown shown just before an interstitial; it hides itself when the time is up.</summary>
    public class UIAdInterstitialTip : Entity, IAwake
    {
        /// <summary>The pending self-hide wait of the running countdown.</summary>
        public TaskCancellationToken? cancellationToken;

        public UIAdInterstitialTipViewComponent? View => GetComponent<UIAdInterstitialTipViewComponent>();
    }

    public class UIAdInterstitialTipViewComponent : UIViewComponent, IAwake
    {
        public Image? E_ProgressImage => Node<Image>("E_AdInterstitialTip/E_Progress");
        public RichText? E_CountdownRichText => Node<RichText>("E_AdInterstitialTip/E_Countdown");
        public Image? E_ProgressBgImage => Node<Image>("E_AdInterstitialTip/E_ProgressBg");
    }

    [ObjectSystem] public class UIAdInterstitialTipViewComponentAwakeSystem : WindowViewAwakeSystem<UIAdInterstitialTipViewComponent> { }
    [ObjectSystem] public class UIAdInterstitialTipViewComponentDestroySystem : ViewDestroySystem<UIAdInterstitialTipViewComponent> { }

    [AUIEvent(typeof(UIAdInterstitialTip), "UI_AdInterstitialTip")]
    public class UIAdInterstitialTipEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIAdInterstitialTip>().AddComponent<UIAdInterstitialTipViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIAdInterstitialTip>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIAdInterstitialTip>().ShowWindowAsync();

        /// <summary>
        /// Closing the window by any route that reaches this handler cancels the wait, so an old
        /// countdown cannot close a later show.
        /// </summary>
        public void OnHideWindow(UIWindow uiWindow) => uiWindow.GetComponent<UIAdInterstitialTip>()?.HideWindow();

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIAdInterstitialTipSystem
    {
        public static void RegisterUIEvent(this UIAdInterstitialTip self) { }

        /// <summary>Starts the countdown beside the show and completes at once.</summary>
        public static GameTask ShowWindowAsync(this UIAdInterstitialTip self)
        {
            self.ShowTip().Coroutine();
            return GameTask.CompletedTask;
        }

        /// <summary>The tip's length in milliseconds, as the interstitial view read it from the tables.</summary>
        public static int Duration(this UIAdInterstitialTip self) =>
            self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdInterstitialViewComponent>()?.uiTipDuration ?? 0;

        /// <summary>Empties the bar and counts the whole seconds down, then hides the tip unless it was hidden first.</summary>
        public static async GameTask ShowTip(this UIAdInterstitialTip self)
        {
            UIAdInterstitialTipViewComponent? v = self.View;
            Image? bar = v?.E_ProgressImage;
            // Refilled on each show, since the previous run's tween drives the bar towards 0.
            if (bar != null) bar.FillAmount = 1;
            // Milliseconds, and 0 when the scene or an ad component is missing.
            int d = self.Duration();
            float seconds = d / 1000f;
            bar?.TweenFillAmount(0, seconds).SetEase(Ease.Linear);
            // The start number is an integer division while the tween length keeps the fraction:
            // 3500 ms counts from 3 to 0 over 3.5 seconds.
            v?.E_CountdownRichText?.TweenCounter(d / 1000, 0, seconds).SetEase(Ease.Linear);

            var token = new TaskCancellationToken();
            // The earlier run is cancelled before its token is replaced. With 3000 ms, a second
            // show after 1000 ms leaves just the second run to hide the tip, at 4000 ms.
            self.cancellationToken?.Cancel();
            self.cancellationToken = token;
            ScaleTimerComponent? clock = self.DomainScene()?.GetComponent<TimeScaleComponent>()?.UnscaleTimerComponent;
            // Without a timer there is no wait, and the method goes straight on to hide the tip.
            if (clock != null) await clock.WaitAsync(d, token);
            // Tests the local token, not the field, because the field may by now belong to a newer
            // run.
            if (token.IsCancel || self.IsDisposed) return;
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIAdInterstitialTip));
        }

        /// <summary>On every hide: the pending self-hide is called off.</summary>
        public static void HideWindow(this UIAdInterstitialTip self) => self.cancellationToken?.Cancel();
    }
}
