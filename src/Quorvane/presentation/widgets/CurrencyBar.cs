/*
 * Shows the player's money, gems and musical coins in one strip and counts a rise up instead of
 * jumping. The window entity UICurrencyBar knows only which root it hangs under; its system moves
 * it and passes the matching visibility to the ESCurrencyBar widget. A refresh there reads the
 * balance, hands it to a RollingAmount and writes the label; the per-frame update then steps the
 * amounts and rewrites the labels whose value moved. CurrencyFlights records in landsAt when a
 * coin burst reaches the bar, and the amounts wait for that moment. Scene events swap the root or
 * refresh the income line.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The always-present strip with money (and the world's income per second), gems and musical coins.</summary>
    public class UICurrencyBar : Entity, IAwake
    {
        /// <summary>
        /// True while the bar belongs under OtherRoot, where Refresh asks for musical coins in
        /// place of money; false for UnderRoot, where it asks for money. Change it through
        /// SetUnderRootAsParent and SetOtherRootAsParent, so that the parent and the visible
        /// currencies stay in step.
        /// </summary>
        public bool isOtherRoot;

        public UICurrencyBarViewComponent? View => GetComponent<UICurrencyBarViewComponent>();
    }

    public class UICurrencyBarViewComponent : UIViewComponent, IAwake
    {
        public ESCurrencyBar? ESCurrencyBar => Widget<ESCurrencyBar, ESCurrencyBarViewComponent>("ES_CurrencyBar");
    }

    /// <summary>
    /// The behaviour sits in the generic bases; these empty subclasses bind it to this one view
    /// type, as the pairs for the other views below do.
    /// </summary>
    [ObjectSystem] public class UICurrencyBarViewComponentAwakeSystem : WindowViewAwakeSystem<UICurrencyBarViewComponent> { }
    [ObjectSystem] public class UICurrencyBarViewComponentDestroySystem : ViewDestroySystem<UICurrencyBarViewComponent> { }

    [AUIEvent(typeof(UICurrencyBar), "UI_CurrencyBar")]
    public class UICurrencyBarEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.PopUp;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view goes on the bar entity and not on the window, because UICurrencyBar.View
            // looks for it among the bar's own components. The bar must be on the window before
            // the register and show handlers run, since they fetch it with Require.
            uiWindow.AddComponent<UICurrencyBar>().AddComponent<UICurrencyBarViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UICurrencyBar>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UICurrencyBar>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UICurrencyBarSystem
    {
        public static void RegisterUIEvent(this UICurrencyBar self) => self.View?.ESCurrencyBar?.RegisterUIEvent();

        public static GameTask ShowWindowAsync(this UICurrencyBar self, Entity? contextData = null)
        {
            // Must come before Refresh: the widget's ShowWindow asks for money whatever the root,
            // and Refresh then applies the root's own choice. In reverse order a bar under
            // OtherRoot would show money as well.
            self.View?.ESCurrencyBar?.ShowWindow(null);
            self.Refresh();
            return GameTask.CompletedTask;
        }

        /// <summary>
        /// Gems are wanted under both roots, while money and musical coins exclude each other: the
        /// flags are true, true, false under UnderRoot and false, true, true under OtherRoot.
        /// </summary>
        public static void Refresh(this UICurrencyBar self) =>
            self.View?.ESCurrencyBar?.Refresh(!self.isOtherRoot, true, self.isOtherRoot);

        /// <summary>
        /// Rewrites the income label alone and leaves the three balances as they are.
        /// </summary>
        public static void RefreshPerSecondTotalIncome(this UICurrencyBar self) =>
            self.View?.ESCurrencyBar?.View?.ESTotalIncomePerSecondInfo?.Refresh();

        public static void SetUnderRootAsParent(this UICurrencyBar self)
        {
            // Set before Refresh, which derives the visible currencies from it. The flag changes
            // even when MoveUnder finds nothing to move.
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

        /// <summary>
        /// Moves the bar only when its own transform and the chosen root are both alive; otherwise
        /// it stays where it is, though the callers still refresh it. As last sibling it comes
        /// after whatever else that root holds.
        /// </summary>
        private static void MoveUnder(this UICurrencyBar self, Func<UIComponent, Transform> root)
        {
            UIComponent? ui = self.DomainScene()?.GetComponent<UIComponent>();
            Transform? t = self.View?.uiTransform;
            Transform? parent = ui == null ? null : root(ui);
            if (!t.Alive() || !parent.Alive()) return;
            t.SetParent(parent, true);
            t.SetAsLastSibling();
        }
    }

    /// <summary>
    /// Each currency pairs a RollingAmount with an entry in landsAt; IUpdate lets
    /// ESCurrencyBarUpdateSystem call CountUp on the widget.
    /// </summary>
    public class ESCurrencyBar : UIWidget<ESCurrencyBarViewComponent>, IUpdate
    {
        /// <summary>The amounts as the bar shows them: a rise counts up, from when the coins flying to the bar land.</summary>
        public readonly RollingAmount money = new(), gem = new(), musicalCoin = new();

        /// <summary>When the last burst of each currency towards the bar lands (real time).</summary>
        public readonly Dictionary<CurrencyType, double> landsAt = new();
    }

    /// <summary>
    /// A number that counts up to a higher value over a short time instead of jumping, starting
    /// no earlier than a given moment (when what was won lands); a lower value shows at once.
    /// </summary>
    public sealed class RollingAmount
    {
        /// <summary>Seconds a rise takes to count up.</summary>
        public const double CountSeconds = 0.7;

        /// <summary>
        /// NaN means nothing has been shown yet, so the first Set displays its value at once
        /// instead of counting up from zero.
        /// </summary>
        public double Shown { get; private set; } = double.NaN;
        /// <summary>
        /// A count leads from the value "from" at time start to the value "to" at time end, on the
        /// caller's clock. At rest "to" equals Shown, which is what Counting tests.
        /// </summary>
        private double from, to, start, end;

        public bool Counting => Shown != to;

        /// <summary>The new value at the time <paramref name="now"/>; a rise starts counting at <paramref name="startAt"/> or now.</summary>
        public void Set(double value, double now, double startAt)
        {
            // A first value, a drop or NaN is taken over without counting. While a count from 100
            // to 200 shows 150, a new value of 120 appears at once, but 180 becomes a fresh rise
            // from 150.
            if (double.IsNaN(Shown) || value < Shown || double.IsNaN(value))
            {
                Shown = from = to = value;
                start = end = now;
                return;
            }
            // A repeated refresh with an unchanged balance must not restart the running count.
            if (value == to) return;
            from = Shown;
            to = value;
            // Without a recorded flight startAt is negative infinity, and a past landing lies
            // below now, so in both cases the count starts at once. With now at 10 and a landing
            // at 10.6 it runs from 10.6 to 11.3.
            start = Math.Max(now, startAt);
            end = start + CountSeconds;
        }

        /// <summary>
        /// One frame: true when the shown value changed. A flight announced just after the rise
        /// (the coins leave in the same frame as the money) holds the count until they land.
        /// </summary>
        public bool Step(double now, double landsAt)
        {
            if (!Counting) return false;
            // Holds only a count that has not moved yet. One running from 10 to 10.7 with a
            // landing at 10.6 shifts to 10.6 and 11.3, keeping its length. Once Shown has left its
            // starting value a later burst no longer delays it, so the number does not halt
            // midway.
            if (landsAt > start && now - start < 0.2 && Shown == from)
            {
                end += landsAt - start;
                start = landsAt;
            }
            double before = Shown;
            // Before start the clamp gives 0 and Shown stays put. A span of no length counts as
            // finished, which avoids a division by zero.
            double t = end <= start ? 1 : Math.Clamp((now - start) / (end - start), 0, 1);
            // Eases out, fast at first and slower towards the end: from 100 to 200, half the time
            // gives 100 + 100 * (1 - 0.25) = 175. At the end the target itself is assigned, so
            // rounding cannot leave Counting true.
            Shown = t >= 1 ? to : from + (to - from) * (1 - (1 - t) * (1 - t));
            return Shown != before;
        }
    }

    /// <summary>When the currency flying to the bar lands: a money or gem burst counts the bar up from then.</summary>
    public static class CurrencyFlights
    {
        /// <summary>Seconds from a burst's start to its first coins reaching the bar.</summary>
        public const double FirstLanding = 0.6;

        /// <summary>
        /// Negative infinity for a currency without a recorded burst lies below the clock, so it
        /// neither delays a new count nor holds a running one.
        /// </summary>
        public static double LandsAt(this ESCurrencyBar bar, CurrencyType type) => bar.landsAt.GetValueOrDefault(type, double.NegativeInfinity);

        /// <summary>Notes a burst towards the target when the target is one of the bar's currency pictures.</summary>
        public static void Expect(EntityScene scene, Transform target)
        {
            ESCurrencyBar? bar = scene?.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>()?.View?.ESCurrencyBar;
            ESCurrencyBarViewComponent? v = bar?.View;
            // A null target has to leave here: below it would compare equal to a picture that is
            // not there and be taken for that currency.
            if (bar == null || v == null || target == null) return;
            // Musical coins are recognised as well as money and gems. The match is with the fly
            // pictures' own transforms, so a burst towards another part of the bar records
            // nothing.
            CurrencyType type = target == v.E_MoneyFlyImageImage?.Transform ? CurrencyType.Money
                : target == v.E_GemFlyImageImage?.Transform ? CurrencyType.Gem
                : target == v.E_MusicalCoinFlyImageImage?.Transform ? CurrencyType.MusicalCoin
                : CurrencyType.None;
            // A later burst overwrites the earlier time. The clock must be the one that Now in
            // ESCurrencyBarSystem reads, because the amounts compare the two.
            if (type != CurrencyType.None) bar.landsAt[type] = Quorvane.Engine.Core.Time.RealtimeSinceStartup + FirstLanding;
        }
    }

    [ObjectSystem]
    public class ESCurrencyBarUpdateSystem : UpdateSystem<ESCurrencyBar>
    {
        protected override void Update(ESCurrencyBar self) => self.CountUp();
    }

    /// <summary>
    /// Nodes are found by path, so these strings must follow the layout's hierarchy. A currency's
    /// text, fly picture and button sit under its Bg node, as does the income line under money's,
    /// so switching that node off hides the whole group.
    /// </summary>
    public class ESCurrencyBarViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Image? E_MoneyBgImage => Node<Image>("E_MoneyBg");
        public ESMoneyText? ESMoneyText => Widget<ESMoneyText, ESMoneyTextViewComponent>("E_MoneyBg/ES_MoneyText");
        public ESTotalIncomePerSecondInfo? ESTotalIncomePerSecondInfo =>
            Widget<ESTotalIncomePerSecondInfo, ESTotalIncomePerSecondInfoViewComponent>("E_MoneyBg/ES_TotalIncomePerSecondInfo");
        public Image? E_MoneyFlyImageImage => Node<Image>("E_MoneyBg/E_MoneyFlyImage");
        public Button? E_MoneyBtnButton => Node<Button>("E_MoneyBg/E_MoneyBtn");
        public Image? E_MoneyBtnImage => Node<Image>("E_MoneyBg/E_MoneyBtn");
        public Image? E_MusicalCoinBgImage => Node<Image>("E_MusicalCoinBg");
        public ESMusicalCoinText? ESMusicalCoinText => Widget<ESMusicalCoinText, ESMusicalCoinTextViewComponent>("E_MusicalCoinBg/ES_MusicalCoinText");
        public Image? E_MusicalCoinFlyImageImage => Node<Image>("E_MusicalCoinBg/E_MusicalCoinFlyImage");
        public Button? E_MusicalCoinBtnButton => Node<Button>("E_MusicalCoinBg/E_MusicalCoinBtn");
        public Image? E_MusicalCoinBtnImage => Node<Image>("E_MusicalCoinBg/E_MusicalCoinBtn");
        public Image? E_GemBgImage => Node<Image>("E_GemBg");
        public ESGemText? ESGemText => Widget<ESGemText, ESGemTextViewComponent>("E_GemBg/ES_GemText");
        public Image? E_GemFlyImageImage => Node<Image>("E_GemBg/E_GemFlyImage");
        public Button? E_GemBtnButton => Node<Button>("E_GemBg/E_GemBtn");
        public Image? E_GemBtnImage => Node<Image>("E_GemBg/E_GemBtn");
    }

    [ObjectSystem] public class ESCurrencyBarViewComponentAwakeSystem : WidgetViewAwakeSystem<ESCurrencyBarViewComponent> { }
    [ObjectSystem] public class ESCurrencyBarViewComponentDestroySystem : ViewDestroySystem<ESCurrencyBarViewComponent> { }

    public static class ESCurrencyBarSystem
    {
        public static void RegisterUIEvent(this ESCurrencyBar self) { }

        /// <summary>
        /// Leaves musical coins untouched; the Refresh that UICurrencyBarSystem calls next covers
        /// them.
        /// </summary>
        public static void ShowWindow(this ESCurrencyBar self, Entity? contextData = null)
        {
            self.View?.ESTotalIncomePerSecondInfo?.ShowWindow(null);
            self.RefreshMoney(true);
            self.RefreshDiamond(true);
        }

        public static void Refresh(this ESCurrencyBar self, bool moneyActive, bool gemActive, bool musicalCoinActive)
        {
            self.RefreshMoney(moneyActive);
            self.RefreshDiamond(gemActive);
            self.RefreshMusicalCoin(musicalCoinActive);
        }

        private static double Now => Quorvane.Engine.Core.Time.RealtimeSinceStartup;

        /// <summary>
        /// The balance goes into the amount even while the group is hidden, so the count does not
        /// depend on visibility. After a rise Set leaves Shown at the old value, which WriteMoney
        /// writes, and CountUp brings in the rest over the next frames. RefreshDiamond and
        /// RefreshMusicalCoin work the same way, without the income line.
        /// </summary>
        public static void RefreshMoney(this ESCurrencyBar self, bool moneyActive)
        {
            ESCurrencyBarViewComponent? v = self.View;
            // The caller's wish is not enough: until the HasGotMoney mark is set the group stays
            // hidden.
            v?.E_MoneyBgImage?.SetActive(moneyActive && GameStats.Has(self, GameStatsType.HasGotMoney));
            self.money.Set(NumericHelper.GetMoney(), Now, self.LandsAt(CurrencyType.Money));
            self.WriteMoney();
            v?.ESTotalIncomePerSecondInfo?.Refresh();
        }

        public static void RefreshDiamond(this ESCurrencyBar self, bool gemActive)
        {
            ESCurrencyBarViewComponent? v = self.View;
            v?.E_GemBgImage?.SetActive(gemActive && GameStats.Has(self, GameStatsType.HasGotGem));
            self.gem.Set(NumericHelper.GetGem(), Now, self.LandsAt(CurrencyType.Gem));
            self.WriteGem();
        }

        public static void RefreshMusicalCoin(this ESCurrencyBar self, bool musicalCoinActive)
        {
            ESCurrencyBarViewComponent? v = self.View;
            v?.E_MusicalCoinBgImage?.SetActive(musicalCoinActive && GameStats.Has(self, GameStatsType.HasGotMusicalCoin));
            self.musicalCoin.Set(NumericHelper.GetMusicalCoin(), Now, self.LandsAt(CurrencyType.MusicalCoin));
            self.WriteMusicalCoin();
        }

        /// <summary>Every frame: the amounts that are counting up move on.</summary>
        public static void CountUp(this ESCurrencyBar self)
        {
            // Without a view there is no label to write. Skipping frames loses nothing, since Step
            // works from the clock and not from a number of frames.
            if (self.View == null) return;
            double now = Now;
            if (self.money.Step(now, self.LandsAt(CurrencyType.Money))) self.WriteMoney();
            if (self.gem.Step(now, self.LandsAt(CurrencyType.Gem))) self.WriteGem();
            if (self.musicalCoin.Step(now, self.LandsAt(CurrencyType.MusicalCoin))) self.WriteMusicalCoin();
        }

        // On its way up an amount shows whole numbers, at rest the amount itself. A count-up
        // changes the amount every frame but its short text ("1.53K") only now and then: the text
        // is written out of place and put on the label only when it reads otherwise.
        private static void Write(RichText? label, RollingAmount a)
        {
            if (label == null) return;
            // While counting, 1530.7 is treated as 1530. The step that reaches the target returns
            // true with Counting already false, so the exact amount is written last.
            double amount = a.Counting ? Math.Floor(a.Shown) : a.Shown;
            Span<char> text = stackalloc char[NumberUnitConversion.TextRoom];
            // When TryWriteUnit reports failure the string form is set instead, without the
            // comparison.
            if (!NumberUnitConversion.TryWriteUnit(amount, text, out int written)) label.Text = AmountText.ToUnit(amount);
            else if (!text[..written].SequenceEqual(label.Text)) label.Text = new string(text[..written]);
        }

        private static void WriteMoney(this ESCurrencyBar self) => Write(self.View?.ESMoneyText?.View?.E_MoneyValueTextRichText, self.money);

        private static void WriteGem(this ESCurrencyBar self) => Write(self.View?.ESGemText?.View?.E_GemValueTextRichText, self.gem);

        private static void WriteMusicalCoin(this ESCurrencyBar self) => Write(self.View?.ESMusicalCoinText?.View?.E_MusicalCoinGemValueTextRichText, self.musicalCoin);
    }

    public class ESTotalIncomePerSecondInfo : UIWidget<ESTotalIncomePerSecondInfoViewComponent> { }

    public class ESTotalIncomePerSecondInfoViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText? E_TotalIncomePerSecondTextRichText => Node<RichText>("E_TotalIncomePerSecondText");
    }

    [ObjectSystem] public class ESTotalIncomePerSecondInfoViewComponentAwakeSystem : WidgetViewAwakeSystem<ESTotalIncomePerSecondInfoViewComponent> { }
    [ObjectSystem] public class ESTotalIncomePerSecondInfoViewComponentDestroySystem : ViewDestroySystem<ESTotalIncomePerSecondInfoViewComponent> { }

    public static class ESTotalIncomePerSecondInfoSystem
    {
        /// <summary>
        /// A lookup key for SetTextL10N, which gets the formatted income as its argument; it is not
        /// display text, so rewording it would change the lookup.
        /// </summary>
        public const string IncomeKey = "货币栏/每秒货币";

        /// <summary>The current world's total income per second; 0 before the worlds and the economy numbers exist.</summary>
        public static double CurrentWorldIncomePerSecond(Entity self)
        {
            World? world = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();
            NumericalCalculationComponent numbers = NumericalCalculationComponent.Instance;
            // The static Instance is tested for disposal as well as null, since the reference may
            // outlive the component.
            if (world == null || numbers == null || numbers.IsDisposed) return 0;
            return numbers.GetTotalIncomeInSecondPerWorld(world);
        }

        public static void RegisterUIEvent(this ESTotalIncomePerSecondInfo self) { }

        public static void ShowWindow(this ESTotalIncomePerSecondInfo self, Entity? contextData = null) => self.Refresh();

        /// <summary>The colour of the boost's mark behind the income (the game's dark accent green).</summary>
        public const string BoostColour = "#2F8A1E";

        public static void Refresh(this ESTotalIncomePerSecondInfo self)
        {
            RichText? label = self.View?.E_TotalIncomePerSecondTextRichText;
            if (label == null) return;
            // Sets the line afresh, so the boost mark appended below does not pile up over
            // repeated refreshes.
            label.SetTextL10N(IncomeKey, AmountText.ToUnit(CurrentWorldIncomePerSecond(self)));
            // while double income runs, the line says so: the income shown already holds it
            float boost = EconomyBonus.BoostValue(ESideBarAdType.DoubleIncome);
            // A boost of 1 or less adds nothing; 1.5 adds x1.5, with a decimal point whatever the
            // system's culture.
            if (boost > 1f) label.Text += string.Format(CultureInfo.InvariantCulture, " <color={0}>x{1}</color>", BoostColour, boost);
        }
    }

    [Event]
    public class ProducerManualAvailableEventUICurrencyBarRefresh : InstantEvent<ProducerManualAvailableEvent>
    {
        protected override void On(EntityScene scene, ProducerManualAvailableEvent a) => scene.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>()?.RefreshPerSecondTotalIncome();
    }

    /// <summary>
    /// Moves the bar to OtherRoot and trades money for musical coins; HideCurrencyEvent below
    /// reverses both. Without an open bar window neither does anything.
    /// </summary>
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
