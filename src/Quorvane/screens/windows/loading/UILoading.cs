/*
 * Shows a static loading picture and tracks whether it is up. The handler creates the entity and
 * its view, then each show goes through ShowWindowAsync, which sets the state fields, and each
 * hide clears isShow. No buttons are wired, so opening and closing are left to callers.
 */
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The loading window: a fixed picture over the screen while the world is built; no controls.</summary>
    public class UILoading : Entity, IAwake
    {
        /// <summary>Set on show, cleared on hide.</summary>
        public bool isShow;

        /// <summary>Set to 0 on show.</summary>
        public float fillAmount;

        /// <summary>
        /// Null until OnInitComponentAsync has added the view, hence the null-conditional reads in
        /// DoFadeWindow.
        /// </summary>
        public UILoadingViewComponent? View => GetComponent<UILoadingViewComponent>();
    }

    public class UILoadingViewComponent : UIViewComponent, IAwake
    {
        public Image? E_RedBgImage => Node<Image>("E_RedBg");
        public Image? E_RedBg_1Image => Node<Image>("E_RedBg_1");
        public Image? E_LightImage => Node<Image>("E_Light");
        public Image? E_IconImage => Node<Image>("E_Icon");
        public Image? E_ProgressImage => Node<Image>("E_Progress");
        public Image? E_WhiteLightImage => Node<Image>("E_WhiteLight");
    }

    [ObjectSystem] public class UILoadingViewComponentAwakeSystem : WindowViewAwakeSystem<UILoadingViewComponent> { }
    [ObjectSystem] public class UILoadingViewComponentDestroySystem : ViewDestroySystem<UILoadingViewComponent> { }

    [AUIEvent(typeof(UILoading), "UI_Loading")]
    public class UILoadingEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UILoading>().AddComponent<UILoadingViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) { }

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UILoading>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow)
        {
            // GetComponent with a null check, where the show path uses Require, lets a hide pass
            // quietly when the window has no UILoading entity.
            UILoading? loading = uiWindow.GetComponent<UILoading>();
            if (loading != null) loading.isShow = false;
        }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UILoadingSystem
    {
        public static void RegisterUIEvent(this UILoading self) { }

        /// <summary>
        /// Completes synchronously, so the await in OnShowWindowAsync does not delay the show.
        /// contextData is accepted but not read.
        /// </summary>
        public static GameTask ShowWindowAsync(this UILoading self, Entity? contextData = null)
        {
            self.isShow = true;
            self.fillAmount = 0;
            return GameTask.CompletedTask;
        }

        public static void OnHideWindow(this UILoading self) => self.isShow = false;

        /// <summary>Fills the bar and fades the white light in over a second; the game does not use it yet.</summary>
        public static async GameTask DoFadeWindow(this UILoading self)
        {
            // Cleared before the fade begins, so isShow is already false while the light is still
            // animating. The window itself is not hidden here.
            self.isShow = false;
            Image? progress = self.View?.E_ProgressImage;
            // Jumps the picture straight to full, with no animation; the fillAmount field keeps
            // its value.
            if (progress != null) progress.FillAmount = 1;
            Image? light = self.View?.E_WhiteLightImage;
            // Only this step takes time. Without the light node the method finishes at once, so a
            // caller cannot count on a one-second wait.
            if (light != null) await light.DoFadeWrap(1, 1f);
        }
    }
}
