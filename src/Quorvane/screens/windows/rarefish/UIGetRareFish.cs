using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// Offers a landed rare fish: sell it for twenty seconds of the first world's income, or keep it
    /// (the producer's rare-fish count rises) for gems, or for an advertisement without enough gems.
    /// Every choice lets the customer fish on.
    /// </summary>
    public class UIGetRareFish : Entity, IAwake
    {
        /// <summary>Seconds of the first world's income a sold rare fish pays.</summary>
        public const int SaleSeconds = 20;

        /// <summary>The customer whose rare fish is offered; set on show, cleared on close.</summary>
        public CustomerView? customerView;

        public UIGetRareFishViewComponent? View => GetComponent<UIGetRareFishViewComponent>();
    }

    /// <summary>
    /// The customers that tapped their rare fish and wait for the window, oldest first. The window
    /// serves one customer at a time; whoever taps while it is loading or open is answered after.
    /// A component of the window manager, so that it exists before the window has ever loaded.
    /// </summary>
    public class UIGetRareFishQueue : Entity, IAwake
    {
        public readonly List<CustomerView> waiting = new();
    }

    public class UIGetRareFishViewComponent : UIViewComponent, IAwake
    {
        public const string FishPath = "Panel/MiddleArea/RareFish/E_Fish";

        public Image? E_FishImage => Node<Image>(FishPath);
        public ESMoneyBtn? ESMoneyBtn => Widget<ESMoneyBtn, ESMoneyBtnViewComponent>("Panel/ES_MoneyBtn");
        public ESGemBtn? ESGemBtn => Widget<ESGemBtn, ESGemBtnViewComponent>("Panel/ES_GemBtn");
        public ESAdBtn? ESAdBtn => Widget<ESAdBtn, ESAdBtnViewComponent>("Panel/ES_AdBtn");
        public RichText? E_SaleTextRichText => Node<RichText>("Panel/ES_MoneyBtn/E_SaleText");
    }

    [ObjectSystem] public class UIGetRareFishViewComponentAwakeSystem : WindowViewAwakeSystem<UIGetRareFishViewComponent> { }
    [ObjectSystem] public class UIGetRareFishViewComponentDestroySystem : ViewDestroySystem<UIGetRareFishViewComponent> { }

    [AUIEvent(typeof(UIGetRareFish), "UI_GetRareFish")]
    public class UIGetRareFishEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIGetRareFish>().AddComponent<UIGetRareFishViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIGetRareFish>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIGetRareFish>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) => uiWindow.GetComponent<UIGetRareFish>()?.OnHideWindow();

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    /// <summary>However the window went, the next customer waiting gets it.</summary>
    [Event]
    public class HideWindowEventUIGetRareFishShowNext : InstantEvent<HideWindowEvent>
    {
        protected override void On(EntityScene scene, HideWindowEvent a)
        {
            if (a.data != null && a.data.WindowId == typeof(UIGetRareFish)) a.data.GetComponent<UIGetRareFish>()?.ShowNext();
        }
    }

    public static class UIGetRareFishSystem
    {
        public static void RegisterUIEvent(this UIGetRareFish self)
        {
            UIGetRareFishViewComponent? v = self.View;
            v?.ESMoneyBtn?.View?.E_MoneyButtonButton?.OnClick.AddListener(() => self.OnGet());
            v?.ESGemBtn?.View?.E_GemButtonButton?.OnClick.AddListener(() => self.OnGem());
            v?.ESAdBtn?.View?.E_AdButtonButton?.OnClick.AddListener(() => self.OnAd());
        }

        /// <summary>
        /// A customer's rare tap: the customer joins the queue and the window is asked for. A window
        /// that is loading or open takes no new customer; it shows the next one when it closes.
        /// </summary>
        public static void Request(EntityScene scene, CustomerView customer)
        {
            UIComponent? ui = scene?.GetComponent<UIComponent>();
            if (ui == null || customer == null || customer.IsDisposed) return;
            UIGetRareFishQueue queue = Queue(ui);
            if (!queue.waiting.Contains(customer)) queue.waiting.Add(customer);
            ui.ShowWindow(typeof(UIGetRareFish), customer).Coroutine();
        }

        private static UIGetRareFishQueue Queue(UIComponent ui) =>
            ui.GetComponent<UIGetRareFishQueue>() ?? ui.AddComponent<UIGetRareFishQueue>();

        public static async GameTask ShowWindowAsync(this UIGetRareFish self, Entity? contextData = null)
        {
            CustomerView? asked = contextData as CustomerView;
            // shown again before its first show had finished: the one already offered keeps the window
            if (self.customerView == null || self.customerView.IsDisposed || self.customerView == asked)
            {
                self.customerView = asked;
                UIComponent? ui = self.DomainScene()?.GetComponent<UIComponent>();
                if (ui != null && asked != null) Queue(ui).waiting.Remove(asked);
            }
            await self.Refresh();
        }

        /// <summary>
        /// Hidden with a customer still offered (not by one of the three choices): that customer
        /// fishes on with its fish kept for nothing, so that it never holds its seat for good.
        /// </summary>
        public static void OnHideWindow(this UIGetRareFish self)
        {
            CustomerView? customer = self.customerView;
            if (customer == null) return;
            self.customerView = null;
            if (!customer.IsDisposed) customer.ContinueFishing().Coroutine();
        }

        /// <summary>Offers the window to the oldest customer still waiting; nothing when none waits.</summary>
        public static void ShowNext(this UIGetRareFish self)
        {
            UIComponent? ui = self.DomainScene()?.GetComponent<UIComponent>();
            UIGetRareFishQueue? queue = ui?.GetComponent<UIGetRareFishQueue>();
            if (ui == null || queue == null) return;
            queue.waiting.RemoveAll(c => c == null || c.IsDisposed);
            if (queue.waiting.Count == 0) return;
            ui.ShowWindow(typeof(UIGetRareFish), queue.waiting[0]).Coroutine();
        }

        private static Item? Fish(this UIGetRareFish self) =>
            self.customerView == null || self.customerView.IsDisposed ? null : self.customerView.item;

        /// <summary>Twenty seconds of the first world's income, whichever world is shown.</summary>
        public static double SalePrice(this UIGetRareFish self)
        {
            World? first = self.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild();
            NumericalCalculationComponent economy = NumericalCalculationComponent.Instance;
            return first == null || economy == null ? 0 : economy.GetTotalIncomeInSecondPerWorld(first) * UIGetRareFish.SaleSeconds;
        }

        private static CurrencyInfo GemPrice(Producer? producer) =>
            new(CurrencyType.Gem, 0, producer?.DocData.GetRareFishNeedGem ?? 0);

        /// <summary>The fish's picture, the sale price, the gem price, and the gem button or (without enough gems) the advertisement button.</summary>
        public static async GameTask Refresh(this UIGetRareFish self)
        {
            UIGetRareFishViewComponent? v = self.View;
            Item? fish = self.Fish();
            Producer? producer = fish?.parentProducer;

            v?.ESMoneyBtn?.SetText(self.SalePrice());
            CurrencyInfo gem = GemPrice(producer);
            v?.ESGemBtn?.SetText(gem.value);
            bool gems = producer != null && NumericHelper.CanCurrencyCost(gem);
            v?.ESGemBtn?.View?.uiTransform?.SceneObject.SetActive(gems);
            v?.ESAdBtn?.View?.uiTransform?.SceneObject.SetActive(!gems);

            if (fish == null) return;
            Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(self.DomainScene(), self.InstanceId, fish.DocData.SpritePath);
            if (self.IsDisposed) return;
            Image? image = v?.E_FishImage;
            if (image != null) image.Sprite = sprite;
        }

        /// <summary>Sell: the first world's income of twenty seconds, with money flying to the currency bar.</summary>
        public static void OnGet(this UIGetRareFish self)
        {
            EntityScene scene = self.DomainScene();
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, self.SalePrice(), 0));
            Button? from = self.View?.ESMoneyBtn?.View?.E_MoneyButtonButton;
            Image? target = scene?.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>()?.View?.ESCurrencyBar?.View?.E_MoneyFlyImageImage;
            if (scene != null && from != null && target.Alive())
                UIUtil.ShowParticle(scene, typeof(UIMain), from.Transform.Position, target.Transform, 1, 15, CashierCounterView.CoinSprite, 1, 2, 3, 5).Coroutine();
            self.OnClose();
        }

        /// <summary>Keep for gems: the gems are paid even when the producer's count is already at its cap.</summary>
        public static void OnGem(this UIGetRareFish self)
        {
            Producer? producer = self.Fish()?.parentProducer;
            if (producer != null && NumericHelper.CostCurrency(GemPrice(producer))) producer.AddHaveRareFishCount();
            self.OnClose();
        }

        /// <summary>Keep by advertisement: the window closes at once; the count rises whenever the advertisement reports success.</summary>
        public static void OnAd(this UIGetRareFish self)
        {
            Producer? producer = self.Fish()?.parentProducer;
            AdViewComponent? ad = self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            if (producer != null)
                ad?.ShowRewarded(ConfigTablesComponent.Instance.tables.TbAdEventConfig.RareFishGetAdReward, () =>
                {
                    if (!producer.IsDisposed) producer.AddHaveRareFishCount();
                }, null, true, false);
            self.OnClose();
        }

        /// <summary>The customer fishes on and the window hides (the next customer waiting then gets it).</summary>
        public static void OnClose(this UIGetRareFish self)
        {
            CustomerView? customer = self.customerView;
            self.customerView = null;
            if (customer != null && !customer.IsDisposed) customer.ContinueFishing().Coroutine();
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIGetRareFish));
        }
    }
}
