using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The always-present strip with money (and the world's income per second), gems and musical coins.</summary>
    public class UICurrencyBar : Entity, IAwake
    {
        public bool isOtherRoot;

        public UICurrencyBarViewComponent View => GetComponent<UICurrencyBarViewComponent>();
    }

    public class UICurrencyBarViewComponent : UIViewComponent, IAwake
    {
        public ESCurrencyBar ESCurrencyBar => Widget<ESCurrencyBar, ESCurrencyBarViewComponent>("ES_CurrencyBar");
    }

    [ObjectSystem] public class UICurrencyBarViewComponentAwakeSystem : WindowViewAwakeSystem<UICurrencyBarViewComponent> { }
    [ObjectSystem] public class UICurrencyBarViewComponentDestroySystem : ViewDestroySystem<UICurrencyBarViewComponent> { }

    [AUIEvent(typeof(UICurrencyBar), "UI_CurrencyBar")]
    public class UICurrencyBarEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.PopUp;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UICurrencyBar>().AddComponent<UICurrencyBarViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.GetComponent<UICurrencyBar>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity contextData = null) =>
            await uiWindow.GetComponent<UICurrencyBar>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UICurrencyBarSystem
    {
        public static void RegisterUIEvent(this UICurrencyBar self) => self.View.ESCurrencyBar.RegisterUIEvent();

        public static GameTask ShowWindowAsync(this UICurrencyBar self, Entity contextData = null)
        {
            self.View.ESCurrencyBar.ShowWindow(null);
            self.Refresh();
            return GameTask.CompletedTask;
        }

        public static void Refresh(this UICurrencyBar self) =>
            self.View.ESCurrencyBar.Refresh(!self.isOtherRoot, true, self.isOtherRoot);

        public static void RefreshPerSecondTotalIncome(this UICurrencyBar self) =>
            self.View.ESCurrencyBar.View.ESTotalIncomePerSecondInfo.Refresh();

        public static void SetUnderRootAsParent(this UICurrencyBar self)
        {
            self.isOtherRoot = false;
            self.MoveUnder(ui => ui.UnderRoot);
            self.Refresh();
        }

        public static void SetOtherRootAsParent(this UICurrencyBar self)
        {
            self.isOtherRoot = true;
            self.MoveUnder(ui => ui.OtherRoot);
            self.Refresh();
        }

        private static void MoveUnder(this UICurrencyBar self, Func<UIComponent, Transform> root)
        {
            UIComponent ui = self.DomainScene()?.GetComponent<UIComponent>();
            Transform t = self.View.uiTransform;
            Transform parent = ui == null ? null : root(ui);
            if (!t.Alive() || !parent.Alive()) return;
            t.SetParent(parent, true);
            t.SetAsLastSibling();
        }
    }

    public class ESCurrencyBar : UIWidget<ESCurrencyBarViewComponent> { }

    public class ESCurrencyBarViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Image E_MoneyBgImage => Node<Image>("E_MoneyBg");
        public ESMoneyText ESMoneyText => Widget<ESMoneyText, ESMoneyTextViewComponent>("E_MoneyBg/ES_MoneyText");
        public ESTotalIncomePerSecondInfo ESTotalIncomePerSecondInfo =>
            Widget<ESTotalIncomePerSecondInfo, ESTotalIncomePerSecondInfoViewComponent>("E_MoneyBg/ES_TotalIncomePerSecondInfo");
        public Image E_MoneyFlyImageImage => Node<Image>("E_MoneyBg/E_MoneyFlyImage");
        public Button E_MoneyBtnButton => Node<Button>("E_MoneyBg/E_MoneyBtn");
        public Image E_MoneyBtnImage => Node<Image>("E_MoneyBg/E_MoneyBtn");
        public Image E_MusicalCoinBgImage => Node<Image>("E_MusicalCoinBg");
        public ESMusicalCoinText ESMusicalCoinText => Widget<ESMusicalCoinText, ESMusicalCoinTextViewComponent>("E_MusicalCoinBg/ES_MusicalCoinText");
        public Image E_MusicalCoinFlyImageImage => Node<Image>("E_MusicalCoinBg/E_MusicalCoinFlyImage");
        public Button E_MusicalCoinBtnButton => Node<Button>("E_MusicalCoinBg/E_MusicalCoinBtn");
        public Image E_MusicalCoinBtnImage => Node<Image>("E_MusicalCoinBg/E_MusicalCoinBtn");
        public Image E_GemBgImage => Node<Image>("E_GemBg");
        public ESGemText ESGemText => Widget<ESGemText, ESGemTextViewComponent>("E_GemBg/ES_GemText");
        public Image E_GemFlyImageImage => Node<Image>("E_GemBg/E_GemFlyImage");
        public Button E_GemBtnButton => Node<Button>("E_GemBg/E_GemBtn");
        public Image E_GemBtnImage => Node<Image>("E_GemBg/E_GemBtn");
    }

    [ObjectSystem] public class ESCurrencyBarViewComponentAwakeSystem : WidgetViewAwakeSystem<ESCurrencyBarViewComponent> { }
    [ObjectSystem] public class ESCurrencyBarViewComponentDestroySystem : ViewDestroySystem<ESCurrencyBarViewComponent> { }

    public static class ESCurrencyBarSystem
    {
        private static bool Flag(Entity self, GameStatsType type) =>
            self.DomainScene()?.GetComponent<GameStatsComponent>()?.GetBool(type) ?? false;

        public static void RegisterUIEvent(this ESCurrencyBar self) { }

        public static void ShowWindow(this ESCurrencyBar self, Entity contextData = null)
        {
            self.View.ESTotalIncomePerSecondInfo.ShowWindow(null);
            self.RefreshMoney(true);
            self.RefreshDiamond(true);
        }

        public static void Refresh(this ESCurrencyBar self, bool moneyActive, bool gemActive, bool musicalCoinActive)
        {
            self.RefreshMoney(moneyActive);
            self.RefreshDiamond(gemActive);
            self.RefreshMusicalCoin(musicalCoinActive);
        }

        public static void RefreshMoney(this ESCurrencyBar self, bool moneyActive)
        {
            ESCurrencyBarViewComponent v = self.View;
            v.E_MoneyBgImage.SetActive(moneyActive && Flag(self, GameStatsType.HasGotMoney));
            v.ESMoneyText.View.E_MoneyValueTextRichText.Text = AmountText.ToUnit(NumericHelper.GetMoney());
            v.ESTotalIncomePerSecondInfo.Refresh();
        }

        public static void RefreshDiamond(this ESCurrencyBar self, bool gemActive)
        {
            ESCurrencyBarViewComponent v = self.View;
            v.E_GemBgImage.SetActive(gemActive && Flag(self, GameStatsType.HasGotGem));
            v.ESGemText.View.E_GemValueTextRichText.Text = AmountText.ToUnit(NumericHelper.GetGem());
        }

        public static void RefreshMusicalCoin(this ESCurrencyBar self, bool musicalCoinActive)
        {
            ESCurrencyBarViewComponent v = self.View;
            v.E_MusicalCoinBgImage.SetActive(musicalCoinActive && Flag(self, GameStatsType.HasGotMusicalCoin));
            v.ESMusicalCoinText.View.E_MusicalCoinGemValueTextRichText.Text = AmountText.ToUnit(NumericHelper.GetMusicalCoin());
        }
    }

    public class ESTotalIncomePerSecondInfo : UIWidget<ESTotalIncomePerSecondInfoViewComponent> { }

    public class ESTotalIncomePerSecondInfoViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText E_TotalIncomePerSecondTextRichText => Node<RichText>("E_TotalIncomePerSecondText");
    }

    [ObjectSystem] public class ESTotalIncomePerSecondInfoViewComponentAwakeSystem : WidgetViewAwakeSystem<ESTotalIncomePerSecondInfoViewComponent> { }
    [ObjectSystem] public class ESTotalIncomePerSecondInfoViewComponentDestroySystem : ViewDestroySystem<ESTotalIncomePerSecondInfoViewComponent> { }

    public static class ESTotalIncomePerSecondInfoSystem
    {
        public const string IncomeKey = "货币栏/每秒货币";

        /// <summary>The current world's total income per second; 0 before the worlds and the economy numbers exist.</summary>
        public static double CurrentWorldIncomePerSecond(Entity self)
        {
            World world = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();
            NumericalCalculationComponent numbers = NumericalCalculationComponent.Instance;
            if (world == null || numbers == null || numbers.IsDisposed) return 0;
            return numbers.GetTotalIncomeInSecondPerWorld(world);
        }

        public static void RegisterUIEvent(this ESTotalIncomePerSecondInfo self) { }

        public static void ShowWindow(this ESTotalIncomePerSecondInfo self, Entity contextData = null) => self.Refresh();

        public static void Refresh(this ESTotalIncomePerSecondInfo self) =>
            self.View.E_TotalIncomePerSecondTextRichText.SetTextL10N(IncomeKey, AmountText.ToUnit(CurrentWorldIncomePerSecond(self)));
    }

    [Event]
    public class ProducerManualAvailableEventUICurrencyBarRefresh : InstantEvent<ProducerManualAvailableEvent>
    {
        protected override void On(EntityScene scene, ProducerManualAvailableEvent a) => scene.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>()?.RefreshPerSecondTotalIncome();
    }

    [Event]
    public class ShowCurrencyEventUICurrencyBarRefresh : InstantEvent<ShowCurrencyEvent>
    {
        protected override void On(EntityScene scene, ShowCurrencyEvent a) => scene.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>()?.SetOtherRootAsParent();
    }

    [Event]
    public class HideCurrencyEventUICurrencyBarRefresh : InstantEvent<HideCurrencyEvent>
    {
        protected override void On(EntityScene scene, HideCurrencyEvent a) => scene.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>()?.SetUnderRootAsParent();
    }
}
