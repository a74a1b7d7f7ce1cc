/*
 * Shows single values such as money, gems, income, levels and discounts as text, with one widget,
 * view and pair of lifecycle systems per kind. A host calls a kind's SetText, which formats the
 * number and writes it to the node that the view finds by path; kinds without a setter leave the
 * writing to the host through the view. Large amounts pass through AmountText.ToUnit before any
 * currency format is added, while levels and discount figures are written in full. Writes are
 * skipped when the view or the node is missing.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    // The amount and label texts of the widget kit. Each shows one value; the host writes it.

    // ---- money ----

    public class ESMoneyText : UIWidget<ESMoneyTextViewComponent> { }

    /// <summary>
    /// The property may yield null when its node is not found, which is why the setters below use
    /// null-conditional access. The path must match the node's name in the widget's tree.
    /// </summary>
    public class ESMoneyTextViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText? E_MoneyValueTextRichText => Node<RichText>("E_MoneyValueText");
    }

    /// <summary>
    /// Both lifecycle systems take their behaviour from the generic bases; these empty types bind
    /// it to this view.
    /// </summary>
    [ObjectSystem] public class ESMoneyTextViewComponentAwakeSystem : WidgetViewAwakeSystem<ESMoneyTextViewComponent> { }
    [ObjectSystem] public class ESMoneyTextViewComponentDestroySystem : ViewDestroySystem<ESMoneyTextViewComponent> { }

    public static class ESMoneyTextSystem
    {
        public static void RegisterUIEvent(this ESMoneyText self) { }
        public static void ShowWindow(this ESMoneyText self, Entity? contextData = null) { }

        /// <summary>
        /// Shortens first, then applies the money format. Nothing is formatted or stored if the
        /// text node is missing, so a value set too early is lost and must be set again.
        /// </summary>
        public static void SetText(this ESMoneyText self, double v) =>
            self.View?.E_MoneyValueTextRichText?.Text = RichTextHelper.GetMoneyFormat(AmountText.ToUnit(v));

        /// <summary>Shows or hides the value text only; the widget root keeps its state.</summary>
        public static void SetActive(this ESMoneyText self, bool b) => self.View?.E_MoneyValueTextRichText?.SetActive(b);
    }

    // ---- gems ----

    public class ESGemText : UIWidget<ESGemTextViewComponent> { }

    public class ESGemTextViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText? E_GemValueTextRichText => Node<RichText>("E_GemValueText");
    }

    [ObjectSystem] public class ESGemTextViewComponentAwakeSystem : WidgetViewAwakeSystem<ESGemTextViewComponent> { }
    [ObjectSystem] public class ESGemTextViewComponentDestroySystem : ViewDestroySystem<ESGemTextViewComponent> { }

    public static class ESGemTextSystem
    {
        public static void RegisterUIEvent(this ESGemText self) { }
        public static void ShowWindow(this ESGemText self, Entity? contextData = null) { }

        /// <summary>
        /// Takes a double, so int gem counts can be passed without a cast; the fraction, if any, is
        /// left to ToUnit.
        /// </summary>
        public static void SetText(this ESGemText self, double v) =>
            self.View?.E_GemValueTextRichText?.Text = RichTextHelper.GetGemFormat(AmountText.ToUnit(v));

        /// <summary>
        /// Affects the value text alone, as for money; anything else in the widget stays visible.
        /// </summary>
        public static void SetActive(this ESGemText self, bool b) => self.View?.E_GemValueTextRichText?.SetActive(b);
    }

    // ---- musical coins: the host writes the value through the binding ----

    public class ESMusicalCoinText : UIWidget<ESMusicalCoinTextViewComponent> { }

    public class ESMusicalCoinTextViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// Hosts write to this property directly, so they must do their own number formatting and
        /// null check.
        /// </summary>
        public RichText? E_MusicalCoinGemValueTextRichText => Node<RichText>("E_MusicalCoinGemValueText");
    }

    [ObjectSystem] public class ESMusicalCoinTextViewComponentAwakeSystem : WidgetViewAwakeSystem<ESMusicalCoinTextViewComponent> { }
    [ObjectSystem] public class ESMusicalCoinTextViewComponentDestroySystem : ViewDestroySystem<ESMusicalCoinTextViewComponent> { }

    public static class ESMusicalCoinTextSystem
    {
        public static void RegisterUIEvent(this ESMusicalCoinText self) { }
        /// <summary>
        /// Has nothing to wait for and returns a finished task, so an awaiting caller goes straight
        /// on.
        /// </summary>
        public static GameTask ShowWindowAsync(this ESMusicalCoinText self, Entity? contextData = null) => GameTask.CompletedTask;
    }

    // ---- an amount of any currency ----

    public class ESCurrencyText : UIWidget<ESCurrencyTextViewComponent> { }

    public class ESCurrencyTextViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText? E_CurrencyValueTextRichText => Node<RichText>("E_CurrencyValueText");
    }

    [ObjectSystem] public class ESCurrencyTextViewComponentAwakeSystem : WidgetViewAwakeSystem<ESCurrencyTextViewComponent> { }
    [ObjectSystem] public class ESCurrencyTextViewComponentDestroySystem : ViewDestroySystem<ESCurrencyTextViewComponent> { }

    public static class ESCurrencyTextSystem
    {
        /// <summary>
        /// Attaches no events; this widget's value text is reached through its view.
        /// </summary>
        public static void RegisterUIEvent(this ESCurrencyText self) { }
        public static void ShowWindow(this ESCurrencyText self, Entity? contextData = null) { }

        /// <summary>Writes an amount of money or gems into a money text; None writes nothing; other currencies are refused.</summary>
        public static void SetText(this ESMoneyText self, CurrencyInfo currencyInfo)
        {
            // The text is worked out before the view is touched, so an unsupported currency throws
            // even when no view exists. Money is read from doubleValue and gems from value; a
            // caller must fill the field that matches the type. A new currency needs its own case
            // here, or it ends in the exception.
            string? text = currencyInfo.type switch
            {
                CurrencyType.None => null,
                CurrencyType.Money => RichTextHelper.GetMoneyFormat(AmountText.ToUnit(currencyInfo.doubleValue)),
                CurrencyType.Gem => RichTextHelper.GetGemFormat(AmountText.ToUnit(currencyInfo.value)),
                _ => throw new ArgumentOutOfRangeException(nameof(currencyInfo), currencyInfo.type, null),
            };
            // None keeps whatever the text showed before; it does not clear it. Hide the text
            // separately if an empty amount should not be seen.
            if (text == null) return;
            self.View?.E_MoneyValueTextRichText?.Text = text;
        }
    }

    // ---- a plain income figure ----

    public class ESIncomeText : UIWidget<ESIncomeTextViewComponent> { }

    public class ESIncomeTextViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText? E_TextRichText => Node<RichText>("E_Text");
    }

    [ObjectSystem] public class ESIncomeTextViewComponentAwakeSystem : WidgetViewAwakeSystem<ESIncomeTextViewComponent> { }
    [ObjectSystem] public class ESIncomeTextViewComponentDestroySystem : ViewDestroySystem<ESIncomeTextViewComponent> { }

    public static class ESIncomeTextSystem
    {
        public static void RegisterUIEvent(this ESIncomeText self) { }
        public static void ShowWindow(this ESIncomeText self, Entity? contextData = null) { }

        /// <summary>
        /// Adds no currency format: the shortened number is shown as it comes from ToUnit.
        /// </summary>
        public static void SetText(this ESIncomeText self, double v) => self.View?.E_TextRichText?.Text = AmountText.ToUnit(v);
    }

    // ---- levels ----

    public class ESLevelText : UIWidget<ESLevelTextViewComponent> { }

    public class ESLevelTextViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText? E_LevelTextRichText => Node<RichText>("E_LevelText");
    }

    [ObjectSystem] public class ESLevelTextViewComponentAwakeSystem : WidgetViewAwakeSystem<ESLevelTextViewComponent> { }
    [ObjectSystem] public class ESLevelTextViewComponentDestroySystem : ViewDestroySystem<ESLevelTextViewComponent> { }

    public static class ESLevelTextSystem
    {
        public static void RegisterUIEvent(this ESLevelText self) { }
        public static void ShowWindow(this ESLevelText self, Entity? contextData = null) { }

        /// <summary>
        /// The level is the sole argument, so TextFormat.levelFormat may refer to {0} but not {1};
        /// a higher index makes string.Format throw. Levels are not shortened: 1500 is passed to
        /// the format as a whole number.
        /// </summary>
        public static void SetText(this ESLevelText self, int v) => self.View?.E_LevelTextRichText?.Text = string.Format(CultureInfo.InvariantCulture, TextFormat.levelFormat, v);
    }

    /// <summary>
    /// Uses the same node name as ESLevelText but is a separate type with its own view and systems,
    /// and it has no SetText; the host writes the finished text through the view.
    /// </summary>
    public class ESLevelText2 : UIWidget<ESLevelText2ViewComponent> { }

    public class ESLevelText2ViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText? E_LevelTextRichText => Node<RichText>("E_LevelText");
    }

    [ObjectSystem] public class ESLevelText2ViewComponentAwakeSystem : WidgetViewAwakeSystem<ESLevelText2ViewComponent> { }
    [ObjectSystem] public class ESLevelText2ViewComponentDestroySystem : ViewDestroySystem<ESLevelText2ViewComponent> { }

    public static class ESLevelText2System
    {
        public static void RegisterUIEvent(this ESLevelText2 self) { }
        public static void ShowWindow(this ESLevelText2 self, Entity? contextData = null) { }
    }

    // ---- advertisement label ----

    public class ESAdText : UIWidget<ESAdTextViewComponent> { }

    public class ESAdTextViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// No method here writes this label, so it keeps its present text until a host sets it
        /// through the view.
        /// </summary>
        public RichText? E_AdTextRichText => Node<RichText>("E_AdText");
    }

    [ObjectSystem] public class ESAdTextViewComponentAwakeSystem : WidgetViewAwakeSystem<ESAdTextViewComponent> { }
    [ObjectSystem] public class ESAdTextViewComponentDestroySystem : ViewDestroySystem<ESAdTextViewComponent> { }

    public static class ESAdTextSystem
    {
        public static void RegisterUIEvent(this ESAdText self) { }
        public static void ShowWindow(this ESAdText self, Entity? contextData = null) { }
    }

    // ---- a discount pair ----

    public class ESDiscountDoubleText : UIWidget<ESDiscountDoubleTextViewComponent> { }

    /// <summary>
    /// Holds two independent numbers; setting one leaves the other as it was, so a host that
    /// changes the offer must write both.
    /// </summary>
    public class ESDiscountDoubleTextViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText? E_DoubleTextRichText => Node<RichText>("E_DoubleText");
        public RichText? E_OriginTextRichText => Node<RichText>("E_OriginText");
    }

    [ObjectSystem] public class ESDiscountDoubleTextViewComponentAwakeSystem : WidgetViewAwakeSystem<ESDiscountDoubleTextViewComponent> { }
    [ObjectSystem] public class ESDiscountDoubleTextViewComponentDestroySystem : ViewDestroySystem<ESDiscountDoubleTextViewComponent> { }

    public static class ESDiscountDoubleTextSystem
    {
        public static void RegisterUIEvent(this ESDiscountDoubleText self) { }
        public static void ShowWindow(this ESDiscountDoubleText self, Entity? contextData = null) { }

        /// <summary>
        /// Writes plain digits without shortening, so 1500 appears as "1500", not in units.
        /// </summary>
        public static void SetDoubleText(this ESDiscountDoubleText self, int v) =>
            self.View?.E_DoubleTextRichText?.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>
        /// Same plain format as the other figure, which keeps the two comparable side by side.
        /// </summary>
        public static void SetOriginText(this ESDiscountDoubleText self, int v) =>
            self.View?.E_OriginTextRichText?.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>Shows or hides the whole widget.</summary>
        public static void SetActive(this ESDiscountDoubleText self, bool b) => self.View?.uiTransform?.SetActive(b);
    }

    /// <summary>Every amount on screen is cut the same way: steps of 1000, three significant digits.</summary>
    public static class AmountText
    {
        /// <summary>
        /// Sets the step and the digit count for the money, gem and income texts and for the reward
        /// value on the advertisement button; a change here alters them together. The result is
        /// bare text, and currency formats are added by the callers afterwards.
        /// </summary>
        public static string ToUnit(double v) => NumberUnitConversion.ToUnit(v, 1000, 3);
    }
}
