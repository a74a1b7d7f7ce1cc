/*
 * Asks the player for a rating when RateFeatureActivateEvent arrives. The event opens the UIRate
 * window, whose handler adds the entity with its view and connects the two buttons. Either answer
 * records HasRate in the game statistics and then hides the window; Yes also asks the
 * advertisement view for the rating dialog in between.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The rating switch came on: ask once for a rating.</summary>
    [Event]
    public class RateFeatureActivateEventUIRateShow : AEvent<RateFeatureActivateEvent>
    {
        protected override async GameTask Run(EntityScene scene, RateFeatureActivateEvent a)
        {
            UIComponent? ui = scene?.GetComponent<UIComponent>();
            // Without a window manager the event passes with no prompt and no HasRate recorded.
            if (ui == null) return;
            await ui.ShowWindow(typeof(UIRate));
        }
    }

    /// <summary>The rating prompt: Yes opens the store's rating dialog, No just closes.</summary>
    public class UIRate : Entity, IAwake
    {
        public UIRateViewComponent? View => GetComponent<UIRateViewComponent>();
    }

    /// <summary>
    /// Paths run from the window's root and must match its hierarchy. The Yes and No nodes are each
    /// read twice, once for the Button and once for the Image on the same node.
    /// </summary>
    public class UIRateViewComponent : UIViewComponent, IAwake
    {
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public RichText? E_DescTextRichText => Node<RichText>("Panel/MiddleArea/E_DescText");
        public Button? E_YesButtonButton => Node<Button>("Panel/E_YesButton");
        public Image? E_YesButtonImage => Node<Image>("Panel/E_YesButton");
        public RichText? E_YesRichText => Node<RichText>("Panel/E_YesButton/E_Yes");
        public Button? E_NoButtonButton => Node<Button>("Panel/E_NoButton");
        public Image? E_NoButtonImage => Node<Image>("Panel/E_NoButton");
        public RichText? E_NoRichText => Node<RichText>("Panel/E_NoButton/E_No");
    }

    [ObjectSystem] public class UIRateViewComponentAwakeSystem : WindowViewAwakeSystem<UIRateViewComponent> { }
    [ObjectSystem] public class UIRateViewComponentDestroySystem : ViewDestroySystem<UIRateViewComponent> { }

    [AUIEvent(typeof(UIRate), "UI_Rate")]
    public class UIRateEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view goes onto the UIRate entity, where the View property looks for it, and must
            // exist before RegisterUIEvent connects the buttons.
            uiWindow.AddComponent<UIRate>().AddComponent<UIRateViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIRate>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIRate>().ShowWindowAsync(contextData);

        /// <summary>
        /// Nothing is recorded on hiding, so a prompt closed by other means than its buttons leaves
        /// HasRate as it was.
        /// </summary>
        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIRateSystem
    {
        /// <summary>
        /// Run once per window: listeners add up, and a second run would make one tap on Yes ask
        /// for the dialog twice.
        /// </summary>
        public static void RegisterUIEvent(this UIRate self)
        {
            self.View?.E_YesButtonButton?.OnClick.AddListener(() => self.OnYes());
            self.View?.E_NoButtonButton?.OnClick.AddListener(() => self.OnNo());
        }

        /// <summary>
        /// Nothing is filled in, so the prompt appears with the texts its window already holds.
        /// </summary>
        public static GameTask ShowWindowAsync(this UIRate self, Entity? contextData = null) => GameTask.CompletedTask;

        public static void OnYes(this UIRate self)
        {
            EntityScene scene = self.DomainScene();
            // Set before the dialog is requested and whatever comes of it, so HasRate means the
            // prompt was answered, not that a rating was given.
            scene?.GetComponent<GameStatsComponent>()?.SetBool(GameStatsType.HasRate);
            // With no advertisement view the dialog is skipped, yet the flag stays set and the
            // window still closes.
            scene?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>()?.ShowRate();
            self.OnClose();
        }

        public static void OnNo(this UIRate self)
        {
            // A refusal sets the same flag as Yes, so HasRate alone can't tell the two answers
            // apart.
            self.DomainScene()?.GetComponent<GameStatsComponent>()?.SetBool(GameStatsType.HasRate);
            self.OnClose();
        }

        public static void OnClose(this UIRate self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIRate));
    }
}
