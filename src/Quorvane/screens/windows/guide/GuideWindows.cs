/*
 * Two tip windows, one leading to research and one to the lucky wheel, built from the same parts.
 * Each handler first adds the window entity with its view in OnInitComponentAsync;
 * OnRegisterUIEvent then requires that entity and wires its two buttons, so creation must come
 * first. Both views inherit their node paths from one base class, so the two layouts must match.
 * The Get button requests the target window and then takes the same path as the close button,
 * which hides the tip. Closing the wheel tip also restarts a wait on the main screen.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>A tip that invites to research; Go opens the research window.</summary>
    public class UIGuideResearch : Entity, IAwake
    {
        public UIGuideResearchViewComponent? View => GetComponent<UIGuideResearchViewComponent>();
    }

    /// <summary>The nodes both tip windows bind.</summary>
    public abstract class GuideTipViewComponent : UIViewComponent
    {
        /// <summary>
        /// The paths are plain strings that must match the node names in both layouts. Renaming a
        /// node in one window breaks the binding there without a compile error.
        /// </summary>
        public ESCloseBtn? ESCloseBtn1 => Widget<ESCloseBtn, ESCloseBtnViewComponent>("Panel/ES_CloseBtn1");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public Image? E_IconImage => Node<Image>("Panel/E_Icon");
        public RichText? E_DescRichText => Node<RichText>("Panel/E_Desc");
    }

    /// <summary>
    /// Adds no nodes of its own. The separate type is what the View lookup and the awake and
    /// destroy systems below use to tell this window's view from the other tip's.
    /// </summary>
    public class UIGuideResearchViewComponent : GuideTipViewComponent, IAwake { }

    [ObjectSystem] public class UIGuideResearchViewComponentAwakeSystem : WindowViewAwakeSystem<UIGuideResearchViewComponent> { }
    [ObjectSystem] public class UIGuideResearchViewComponentDestroySystem : ViewDestroySystem<UIGuideResearchViewComponent> { }

    [AUIEvent(typeof(UIGuideResearch), "UI_GuideResearch")]
    public class UIGuideResearchEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view is added to the UIGuideResearch entity, not to the window, because View
            // looks it up there.
            uiWindow.AddComponent<UIGuideResearch>().AddComponent<UIGuideResearchViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIGuideResearch>().RegisterUIEvent();

        /// <summary>
        /// Nothing is prepared on show and contextData is ignored, as the tip's content does not
        /// depend on game state.
        /// </summary>
        public GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) => GameTask.CompletedTask;

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIGuideResearchSystem
    {
        public static void RegisterUIEvent(this UIGuideResearch self)
        {
            // Each call adds listeners without removing earlier ones, so a second call would make
            // one tap run its action twice. If the view, widget or button is null, the chain stops
            // and that button stays unwired without an exception.
            self.View?.ESCloseBtn1?.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());
            self.View?.ESGetBtn?.View?.E_GetButtonButton?.OnClick.AddListener(() => self.OnGet());
        }

        public static GameTask ShowWindowAsync(this UIGuideResearch self) => GameTask.CompletedTask;

        public static void OnGet(this UIGuideResearch self)
        {
            // Started without being awaited, so the tip is closed without waiting for the research
            // window to finish opening.
            self.DomainScene()?.GetComponent<UIComponent>()?.ShowWindowVoid(typeof(UIResearch)).Coroutine();
            self.OnClose();
        }

        public static void OnClose(this UIGuideResearch self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIGuideResearch));
    }

    /// <summary>A tip that invites to the lucky wheel; Go opens the wheel.</summary>
    public class UIGuideSpin : Entity, IAwake
    {
        public UIGuideSpinViewComponent? View => GetComponent<UIGuideSpinViewComponent>();
    }

    public class UIGuideSpinViewComponent : GuideTipViewComponent, IAwake { }

    [ObjectSystem] public class UIGuideSpinViewComponentAwakeSystem : WindowViewAwakeSystem<UIGuideSpinViewComponent> { }
    [ObjectSystem] public class UIGuideSpinViewComponentDestroySystem : ViewDestroySystem<UIGuideSpinViewComponent> { }

    [AUIEvent(typeof(UIGuideSpin), "UI_GuideSpin")]
    public class UIGuideSpinEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIGuideSpin>().AddComponent<UIGuideSpinViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIGuideSpin>().RegisterUIEvent();

        public GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) => GameTask.CompletedTask;

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIGuideSpinSystem
    {
        public static void RegisterUIEvent(this UIGuideSpin self)
        {
            self.View?.ESCloseBtn1?.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());
            self.View?.ESGetBtn?.View?.E_GetButtonButton?.OnClick.AddListener(() => self.OnGet());
        }

        public static GameTask ShowWindowAsync(this UIGuideSpin self) => GameTask.CompletedTask;

        public static void OnGet(this UIGuideSpin self)
        {
            // As in the research tip, the wheel is requested but not awaited. OnClose then runs in
            // full, so accepting the tip restarts the main screen's wait just as dismissing it
            // does.
            self.DomainScene()?.GetComponent<UIComponent>()?.ShowWindowVoid(typeof(UILuckyTurntable)).Coroutine();
            self.OnClose();
        }

        /// <summary>Restarts the main screen's turntable tip wait (when it has one), then hides.</summary>
        public static void OnClose(this UIGuideSpin self)
        {
            UIComponent? ui = self.DomainScene()?.GetComponent<UIComponent>();
            UIMain? main = ui?.GetWindow<UIMain>();
            ESTurnTableTipBtn? tip = main?.View?.ESTurnTableTipBtn;
            // A null timer means there is no wait to restart. The same test covers a missing main
            // screen, view or button, since each makes tip null; the tip window is still hidden
            // below.
            if (tip?.timer != null) tip.ReStart();
            ui?.HideWindow(typeof(UIGuideSpin));
        }
    }
}
