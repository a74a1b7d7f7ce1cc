using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// A tester's page of the kit widgets that no screen hosts (the special-offer button, the gem
    /// bank and shop buttons, the toggle's looks, the upgrade-window button, a producer's build and
    /// unlock panels, the world progress bar), each shown with data of the running game. Opened from the developer console.
    /// Widgets that keep themselves hidden by design (the gem bank button, the progress bar, an
    /// offer that is not on display) are shown here all the same, so that their look can be seen.
    /// </summary>
    public class UIDevWidgets : Entity, IAwake
    {
        public UIDevWidgetsViewComponent? View => GetComponent<UIDevWidgetsViewComponent>();
    }

    public class UIDevWidgetsViewComponent : UIViewComponent, IAwake
    {
        public ESSpecialAD? ESSpecialAD => Widget<ESSpecialAD, ESSpecialADViewComponent>("Panel/ES_SpecialAD");
        public ESDiamondPigBtn? ESDiamondPigBtn => Widget<ESDiamondPigBtn, ESDiamondPigBtnViewComponent>("Panel/ES_DiamondPigBtn");
        public ESBpShopBtn? ESBpShopBtn => Widget<ESBpShopBtn, ESBpShopBtnViewComponent>("Panel/ES_BpShopBtn");
        public ESToggle1? ESToggle1 => Widget<ESToggle1, ESToggle1ViewComponent>("Panel/ES_Toggle1");
        public ESUpgradeBtn? ESUpgradeBtn => Widget<ESUpgradeBtn, ESUpgradeBtnViewComponent>("Panel/ES_UpgradeBtn");
        public ESUpgradePreparingInfo? ESUpgradePreparingInfo => Widget<ESUpgradePreparingInfo, ESUpgradePreparingInfoViewComponent>("Panel/ES_UpgradePreparingInfo");
        public ESUpgradeUnlock? ESUpgradeUnlock => Widget<ESUpgradeUnlock, ESUpgradeUnlockViewComponent>("Panel/ES_UpgradeUnlock");
        public ESWorldProgressBar? ESWorldProgressBar => Widget<ESWorldProgressBar, ESWorldProgressBarViewComponent>("Panel/ES_WorldProgressBar");
        public ESCloseBtn? ESCloseBtn => Widget<ESCloseBtn, ESCloseBtnViewComponent>("Panel/ES_CloseBtn");
        public Button? E_BlackBGButton => Node<Button>("E_BlackBG");
        public RichText? E_NoBuildTextRichText => Node<RichText>("Panel/E_NoBuildText");
    }

    [ObjectSystem] public class UIDevWidgetsViewComponentAwakeSystem : WindowViewAwakeSystem<UIDevWidgetsViewComponent> { }
    [ObjectSystem] public class UIDevWidgetsViewComponentDestroySystem : ViewDestroySystem<UIDevWidgetsViewComponent> { }

    [AUIEvent(typeof(UIDevWidgets), "UI_DevWidgets")]
    public class UIDevWidgetsEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.PopUp;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIDevWidgets>().AddComponent<UIDevWidgetsViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIDevWidgets>().RegisterUIEvent();

        public GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null)
        {
            uiWindow.Require<UIDevWidgets>().Show(uiWindow);
            return GameTask.CompletedTask;
        }

        public void OnHideWindow(UIWindow uiWindow) => uiWindow.Require<UIDevWidgets>().View?.ESWorldProgressBar?.ClearItems();

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIDevWidgetsSystem
    {
        public static void RegisterUIEvent(this UIDevWidgets self)
        {
            UIDevWidgetsViewComponent? v = self.View;
            v?.ESSpecialAD?.RegisterUIEvent();
            v?.ESDiamondPigBtn?.RegisterUIEvent();
            v?.ESBpShopBtn?.AddListener(() => LogPrinter.Info("shop button: nothing to sell on this page"));
            v?.ESUpgradeBtn?.RegisterUIEvent();
            v?.ESUpgradePreparingInfo?.RegisterUIEvent();
            v?.ESUpgradeUnlock?.RegisterUIEvent();
            v?.ESCloseBtn?.RegisterUIEvent();
            v?.E_BlackBGButton?.OnClick.AddListener(() => self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIDevWidgets)));
        }

        public static void Show(this UIDevWidgets self, UIWindow window)
        {
            EntityScene scene = self.DomainScene();
            UIDevWidgetsViewComponent? v = self.View;
            v?.ESCloseBtn?.ShowWindow(window);

            SpecialAd? offer = DebugWindowCommands.AnySpecialAd(scene);
            v?.ESSpecialAD?.ShowWindow(offer);
            if (v == null) return;
            if (v.ESSpecialAD?.View?.uiTransform?.SceneObject.ActiveSelf == false) v.ESSpecialAD.Spawn();

            // The gem bank button hides itself on every refresh: keep its bank without one.
            v?.ESDiamondPigBtn?.data = scene.GetComponent<DiamondBankComponent>();
            DiamondBankComponent? bank = v?.ESDiamondPigBtn?.data;
            if (bank != null && bank.saveMaxTimes > 0) v?.ESDiamondPigBtn?.View?.ESProgressBar?.SetFillAmount(bank.GetFillAmount());

            // the upgrade-window button hides itself until the sale button has been used
            v?.ESUpgradeBtn?.ShowWindow();
            v?.ESUpgradeBtn?.View?.uiTransform?.SetActive(true);

            Producer? building = DevWidgetSamples.BuildingProducer(scene);
            if (building != null)
            {
                v?.ESUpgradePreparingInfo?.ShowWindow(building).Coroutine();
                v?.ESUpgradePreparingInfo?.Refresh();
            }
            else v?.ESUpgradePreparingInfo?.View?.uiTransform?.SetActive(false);
            v?.E_NoBuildTextRichText?.SetActive(building == null);

            Producer? locked = DevWidgetSamples.NextLockedProducer(scene);
            if (locked != null)
            {
                v?.ESUpgradeUnlock?.ShowWindow(locked).Coroutine();
                v?.ESUpgradeUnlock?.Refresh();
            }
            else v?.ESUpgradeUnlock?.View?.uiTransform?.SetActive(false);

            // The progress bar hides itself too: show it with the current world's progress (and its
            // milestones, when the world has any).
            ESWorldProgressBar? bar = v?.ESWorldProgressBar;
            bar?.ShowWindow();
            bar?.View?.uiTransform?.SetActive(true);
            if (bar?.data != null && bar.data.endProgress > 0) bar?.View?.ESProgressBar?.SetFillAmount(bar.data.GetProgressPercentage());
            bar?.ClearItems();
            bar?.SetupItems().Coroutine();
        }
    }

    /// <summary>Producers of the current world to show the build and unlock panels with.</summary>
    public static class DevWidgetSamples
    {
        private static IEnumerable<Producer> Producers(EntityScene scene) =>
            scene.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<ProductionLineComponent>()?.GetChildDict().dict.Values
                .OfType<ProductionLine>().SelectMany(l => l.GetComponent<ProducerComponent>()?.GetChildDict().dict.Values.OfType<Producer>() ?? [])
            ?? [];

        /// <summary>A bought producer that is not open yet (its build running or done), or null.</summary>
        public static Producer? BuildingProducer(EntityScene scene) =>
            Producers(scene).FirstOrDefault(p => p.IsUnlock() && !FeatureGroup.IsManualAvailable(p));

        /// <summary>The first producer not bought yet, or null.</summary>
        public static Producer? NextLockedProducer(EntityScene scene) => Producers(scene).FirstOrDefault(p => !p.IsUnlock());
    }
}
