/*
 * Two panels of a world: the button that opens its first production line, and the paid reset. Each
 * widget has a view component that finds its nodes by path and a static system class that holds
 * its behaviour. ShowWindow stores the World and calls Refresh, which works out visibility from
 * the model afresh and keeps no copy of it. Event handlers call Refresh too, at moments the panel
 * does not choose, so it must cope with a missing view or a disposed world.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The button that opens a world's first production line (and starts the customers).</summary>
    public class ESUnlockFirstChild : UIWidget<ESUnlockFirstChildViewComponent>
    {
        /// <summary>What the widget shows; set when it is shown.</summary>
        public World data = null!;
        /// <summary>
        /// RefreshGuide hands the current finger to Toggle and stores what comes back, so this
        /// field must be kept between refreshes.
        /// </summary>
        public BeginnerGuideFingerView? beginnerGuideFingerView;
    }

    public class ESUnlockFirstChildViewComponent : UIViewComponent, IAwake<Transform>, IDestroy
    {
        /// <summary>
        /// The paths must match the node names in the UI hierarchy. Button and image are two
        /// components looked up on the same node.
        /// </summary>
        public Button? E_UnlockBtnButton => Node<Button>("E_UnlockBtn");
        public Image? E_UnlockBtnImage => Node<Image>("E_UnlockBtn");
        public Transform? EG_GuideTransform => Node<Transform>("E_UnlockBtn/EG_Guide");
        public RichText? E_TextRichText => Node<RichText>("E_UnlockBtn/E_Text");
    }

    [ObjectSystem] public class ESUnlockFirstChildViewComponentAwakeSystem : WidgetViewAwakeSystem<ESUnlockFirstChildViewComponent> { }
    [ObjectSystem] public class ESUnlockFirstChildViewComponentDestroySystem : ViewDestroySystem<ESUnlockFirstChildViewComponent> { }

    public static class ESUnlockFirstChildSystem
    {
        /// <summary>
        /// The lambda reads self.data at the moment of the tap, so the one listener also serves a
        /// world set later.
        /// </summary>
        public static void RegisterUIEvent(this ESUnlockFirstChild self) =>
            self.View?.E_UnlockBtnButton?.OnClick.AddListener(() => self.OnUnlock());

        public static void ShowWindow(this ESUnlockFirstChild self, Entity? contextData = null)
        {
            // A context that is not a World, null included, leaves the former world and display
            // untouched.
            if (contextData is not World world) return;
            self.data = world;
            self.Refresh();
        }

        /// <summary>Visible exactly while the world's first line is not yet opened by the player.</summary>
        public static void Refresh(this ESUnlockFirstChild self)
        {
            ESUnlockFirstChildViewComponent? view = self.View;
            // data stays null until the first ShowWindow, and the world or the transform may be
            // gone by the time an event asks for a refresh.
            if (view == null || !view.uiTransform.Alive() || self.data == null || self.data.IsDisposed) return;
            ProductionLine? first = self.data.GetComponent<ProductionLineComponent>()?.GetFirstChild();
            // A world with no line gives false and hides the button; a first line not yet manually
            // available gives true, and once it is available the result is false again.
            bool show = first != null && !FeatureGroup.IsManualAvailable(first);
            view.uiTransform.SetActive(show);
            self.RefreshGuide();
        }

        /// <summary>The finger shows until the button was ever tapped.</summary>
        public static void RefreshGuide(this ESUnlockFirstChild self)
        {
            GameStatsComponent? stats = self.DomainScene()?.GetComponent<GameStatsComponent>();
            // Without a stats component the button counts as never tapped, so the finger is
            // requested.
            bool tapped = stats != null && stats.GetBool(GameStatsType.HasClickUnlockFirstChildBtn);
            self.beginnerGuideFingerView = BeginnerGuideFingerViewSystem.Toggle(self, self.beginnerGuideFingerView, tapped,
                tapped ? null : self.View?.EG_GuideTransform);
        }

        public static void OnUnlock(this ESUnlockFirstChild self)
        {
            if (self.data == null || self.data.IsDisposed) return;
            GameStatsComponent? stats = self.DomainScene()?.GetComponent<GameStatsComponent>();
            // The flag lives in the scene's stats, not in the world, so one tap ends the guide for
            // other worlds as well. It is set before Refresh, whose RefreshGuide call reads it.
            if (stats != null && !stats.GetBool(GameStatsType.HasClickUnlockFirstChildBtn)) stats.SetBool(GameStatsType.HasClickUnlockFirstChildBtn);
            // The unlock comes before Refresh, which asks the model whether the first line is
            // available and hides the button accordingly.
            self.data.UnlockFirstChild();
            self.Refresh();
            CustomerHelper.StartFirstWorldGen(self.DomainScene());
        }
    }

    /// <summary>The paid world reset, offered once every line and producer of the world is open.</summary>
    public class ESWorldResetInfo : UIWidget<ESWorldResetInfoViewComponent>
    {
        /// <summary>What the widget shows; set when it is shown.</summary>
        public World data = null!;
    }

    public class ESWorldResetInfoViewComponent : UIViewComponent, IAwake<Transform>, IDestroy
    {
        public ESMoneyUnlockBtn? ESMoneyUnlockBtn => Widget<ESMoneyUnlockBtn, ESMoneyUnlockBtnViewComponent>("ES_MoneyUnlockBtn");
        public ESMoneyUnlockGrayBtn? ESMoneyUnlockGrayBtn => Widget<ESMoneyUnlockGrayBtn, ESMoneyUnlockGrayBtnViewComponent>("ES_MoneyUnlockGrayBtn");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public RichText? E_DescRichText => Node<RichText>("E_Desc");
    }

    [ObjectSystem] public class ESWorldResetInfoViewComponentAwakeSystem : WidgetViewAwakeSystem<ESWorldResetInfoViewComponent> { }
    [ObjectSystem] public class ESWorldResetInfoViewComponentDestroySystem : ViewDestroySystem<ESWorldResetInfoViewComponent> { }

    public static class ESWorldResetInfoSystem
    {
        /// <summary>
        /// Only this button gets a listener here; the gray one, shown when a reset is not possible,
        /// gets none.
        /// </summary>
        public static void RegisterUIEvent(this ESWorldResetInfo self) =>
            self.View?.ESMoneyUnlockBtn?.AddListener(() => self.OnUnlock());

        public static void ShowWindow(this ESWorldResetInfo self, Entity? contextData = null)
        {
            if (contextData is not World world) return;
            self.data = world;
            self.Refresh();
        }

        public static void Refresh(this ESWorldResetInfo self)
        {
            ESWorldResetInfoViewComponent? view = self.View;
            if (view == null || !view.uiTransform.Alive() || self.data == null || self.data.IsDisposed) return;
            // A world without a ProductionLineComponent counts as not fully open, so the panel
            // stays hidden.
            bool allOpen = self.data.GetComponent<ProductionLineComponent>()?.AllUnlock() ?? false;
            view.uiTransform.SetActive(allOpen);
            bool canReset = self.data.CanReset();
            double cost = self.data.GetResetCost().doubleValue;
            // Exactly one of the two buttons is switched on: canReset true shows the normal one,
            // false the gray one. Both receive the same cost, so the visible one is right after
            // either switch.
            view.ESMoneyUnlockBtn?.SetActive(canReset);
            view.ESMoneyUnlockGrayBtn?.SetActive(!canReset);
            view.ESMoneyUnlockBtn?.SetText(cost);
            view.ESMoneyUnlockGrayBtn?.SetText(cost);
        }

        public static void OnUnlock(this ESWorldResetInfo self)
        {
            // The upgrade window is closed before the reset starts. Reset() is not awaited, so
            // this method returns while it may still be running.
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIUpgrade));
            self.data?.Reset().Coroutine();
        }
    }
}
