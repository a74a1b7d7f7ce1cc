/*
 * Wraps the price and claim buttons so that windows can show them, hook their click and write
 * their price without knowing the node layout. Each button is an entity, a view component with
 * node lookups, and a static class whose setters reach through the view and do nothing when a node
 * is missing. UIButtonGroupHelper drives several of them together, pairing the normal and gray
 * variants. Two ways of hooking a click exist: some AddListener methods replace the earlier action
 * and others add to it, so check which one applies before calling it repeatedly.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    // The kit's price and claim buttons. They carry no game logic: the host hooks the click,
    // shows or hides them and writes their price.

    public class ESMoneyBtn : UIWidget<ESMoneyBtnViewComponent> { }

    public class ESMoneyBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// The price label's path runs through this node, so switching the button off takes the
        /// label with it.
        /// </summary>
        public Button? E_MoneyButtonButton => Node<Button>("E_MoneyButton");
        public Image? E_MoneyButtonImage => Node<Image>("E_MoneyButton");
        public RichText? E_MoneyValueRichText => Node<RichText>("E_MoneyButton/E_MoneyValue");
        /// <summary>
        /// A second caption beside the price. SetText doesn't write it, so its content stays as it
        /// was.
        /// </summary>
        public RichText? E_GetTextRichText => Node<RichText>("E_MoneyButton/E_GetText");
    }

    [ObjectSystem] public class ESMoneyBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESMoneyBtnViewComponent> { }
    [ObjectSystem] public class ESMoneyBtnViewComponentDestroySystem : ViewDestroySystem<ESMoneyBtnViewComponent> { }

    public static class ESMoneyBtnSystem
    {
        public static void RegisterUIEvent(this ESMoneyBtn self) {  }
        public static void ShowWindow(this ESMoneyBtn self, Entity? contextData = null) { }
        /// <summary>
        /// Switches the button node, not the widget's root transform as the bars and timers do; the
        /// root keeps its own state, and both must be on for the button to be seen.
        /// </summary>
        public static void SetActive(this ESMoneyBtn self, bool b) => self.View?.E_MoneyButtonButton?.SetActive(b);
        /// <summary>
        /// Replaces the previous action, so a window may call this on each refresh and one click
        /// still runs one action.
        /// </summary>
        public static void AddListener(this ESMoneyBtn self, Action action) => self.View?.E_MoneyButtonButton?.ReplaceListener(action);
        /// <summary>
        /// The amount goes through ToUnit first and the resulting text into the money format. When
        /// the label is missing, neither conversion runs.
        /// </summary>
        public static void SetText(this ESMoneyBtn self, double v) => self.View?.E_MoneyValueRichText?.Text = RichTextHelper.GetMoneyFormat(AmountText.ToUnit(v));

    }

    /// <summary>
    /// The gray twin of ESMoneyBtn. It has no AddListener, so hosts can't hook a click through this
    /// widget.
    /// </summary>
    public class ESMoneyGrayBtn : UIWidget<ESMoneyGrayBtnViewComponent> { }

    public class ESMoneyGrayBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// The gray variant has node names of its own, so both variants can sit under one parent
        /// without clashing.
        /// </summary>
        public Button? E_MoneyGrayButtonButton => Node<Button>("E_MoneyGrayButton");
        public Image? E_MoneyGrayButtonImage => Node<Image>("E_MoneyGrayButton");
        public RichText? E_MoneyGrayValueRichText => Node<RichText>("E_MoneyGrayButton/E_MoneyGrayValue");
    }

    [ObjectSystem] public class ESMoneyGrayBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESMoneyGrayBtnViewComponent> { }
    [ObjectSystem] public class ESMoneyGrayBtnViewComponentDestroySystem : ViewDestroySystem<ESMoneyGrayBtnViewComponent> { }

    public static class ESMoneyGrayBtnSystem
    {
        public static void RegisterUIEvent(this ESMoneyGrayBtn self) {  }
        public static void ShowWindow(this ESMoneyGrayBtn self, Entity? contextData = null) { }
        /// <summary>
        /// SetMoneyBtnActive passes the opposite of what it passes to ESMoneyBtn, which keeps one
        /// of the two visible.
        /// </summary>
        public static void SetActive(this ESMoneyGrayBtn self, bool b) => self.View?.E_MoneyGrayButtonButton?.SetActive(b);
        /// <summary>
        /// Uses the same conversion and format as ESMoneyBtn, so the price doesn't change its look
        /// when the pair swaps; change both together.
        /// </summary>
        public static void SetText(this ESMoneyGrayBtn self, double v) => self.View?.E_MoneyGrayValueRichText?.Text = RichTextHelper.GetMoneyFormat(AmountText.ToUnit(v));

    }

    public class ESGemBtn : UIWidget<ESGemBtnViewComponent> { }

    public class ESGemBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_GemButtonButton => Node<Button>("E_GemButton");
        public Image? E_GemButtonImage => Node<Image>("E_GemButton");
        public RichText? E_GemValueRichText => Node<RichText>("E_GemButton/E_GemValue");
    }

    [ObjectSystem] public class ESGemBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESGemBtnViewComponent> { }
    [ObjectSystem] public class ESGemBtnViewComponentDestroySystem : ViewDestroySystem<ESGemBtnViewComponent> { }

    public static class ESGemBtnSystem
    {
        public static void RegisterUIEvent(this ESGemBtn self) {  }
        public static void ShowWindow(this ESGemBtn self, Entity? contextData = null) { }
        /// <summary>
        /// Under the Gem pattern SetGroupPattern leaves this alone and SetGemBtnActive decides,
        /// while the GemAndAd pattern switches it on directly.
        /// </summary>
        public static void SetActive(this ESGemBtn self, bool b) => self.View?.E_GemButtonButton?.SetActive(b);
        /// <summary>
        /// Drops the action set before, so the newest caller owns the click.
        /// </summary>
        public static void AddListener(this ESGemBtn self, Action action) => self.View?.E_GemButtonButton?.ReplaceListener(action);
        /// <summary>
        /// Same route as the money price, but with the gem format at the end.
        /// </summary>
        public static void SetText(this ESGemBtn self, double v) => self.View?.E_GemValueRichText?.Text = RichTextHelper.GetGemFormat(AmountText.ToUnit(v));

    }

    public class ESGemGrayBtn : UIWidget<ESGemGrayBtnViewComponent> { }

    public class ESGemGrayBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// Like the money pair, the gray gem button uses separate node names from ESGemBtn.
        /// </summary>
        public Button? E_GemGrayButtonButton => Node<Button>("E_GemGrayButton");
        public Image? E_GemGrayButtonImage => Node<Image>("E_GemGrayButton");
        public RichText? E_GemGrayValueRichText => Node<RichText>("E_GemGrayButton/E_GemGrayValue");
    }

    [ObjectSystem] public class ESGemGrayBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESGemGrayBtnViewComponent> { }
    [ObjectSystem] public class ESGemGrayBtnViewComponentDestroySystem : ViewDestroySystem<ESGemGrayBtnViewComponent> { }

    public static class ESGemGrayBtnSystem
    {
        /// <summary>
        /// The click is wired at registration to this widget's own OnGemGray, not handed in by the
        /// host. A second registration would add a second listener.
        /// </summary>
        public static void RegisterUIEvent(this ESGemGrayBtn self) { self.View?.E_GemGrayButtonButton?.OnClick.AddListener(() => self.OnGemGray()); }
        public static void ShowWindow(this ESGemGrayBtn self, Entity? contextData = null) { }
        public static void OnGemGray(this ESGemGrayBtn self) { }
        public static void SetActive(this ESGemGrayBtn self, bool b) => self.View?.E_GemGrayButtonButton?.SetActive(b);
        /// <summary>
        /// Must stay in step with ESGemBtn.SetText, since SetGemBtnActive writes the same cost to
        /// whichever of the two it shows.
        /// </summary>
        public static void SetText(this ESGemGrayBtn self, double v) => self.View?.E_GemGrayValueRichText?.Text = RichTextHelper.GetGemFormat(AmountText.ToUnit(v));

    }

    public class ESYueQiBiBtn : UIWidget<ESYueQiBiBtnViewComponent> { }

    public class ESYueQiBiBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_YueQiBiButtonButton => Node<Button>("E_YueQiBiButton");
        /// <summary>
        /// The value label is a child of the button node, so SetActive on the button covers it too.
        /// </summary>
        public RichText? E_YueQiBiValueRichText => Node<RichText>("E_YueQiBiButton/E_YueQiBiValue");
    }

    [ObjectSystem] public class ESYueQiBiBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESYueQiBiBtnViewComponent> { }
    [ObjectSystem] public class ESYueQiBiBtnViewComponentDestroySystem : ViewDestroySystem<ESYueQiBiBtnViewComponent> { }

    public static class ESYueQiBiBtnSystem
    {
        public static void RegisterUIEvent(this ESYueQiBiBtn self) {  }
        /// <summary>
        /// Gives the show step in its task form. The task is already complete, so a caller that
        /// awaits it continues without waiting.
        /// </summary>
        public static GameTask ShowWindowAsync(this ESYueQiBiBtn self, Entity? contextData = null) => GameTask.CompletedTask;
        public static void SetActive(this ESYueQiBiBtn self, bool b) => self.View?.E_YueQiBiButtonButton?.SetActive(b);
        /// <summary>
        /// Adds to the listeners already present: hooking twice makes one click run both actions.
        /// Call it once per button, not on each refresh.
        /// </summary>
        public static void AddListener(this ESYueQiBiBtn self, Action action) => self.View?.E_YueQiBiButtonButton?.OnClick.AddListener(action);
        /// <summary>
        /// Has its own currency format, applied after the same ToUnit step as money and gems.
        /// </summary>
        public static void SetText(this ESYueQiBiBtn self, double v) => self.View?.E_YueQiBiValueRichText?.Text = RichTextHelper.GetYueQiBiFormat(AmountText.ToUnit(v));

    }

    public class ESMoneyUnlockBtn : UIWidget<ESMoneyUnlockBtnViewComponent> { }

    public class ESMoneyUnlockBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_MoneyUnlockButtonButton => Node<Button>("E_MoneyUnlockButton");
        public Image? E_MoneyUnlockButtonImage => Node<Image>("E_MoneyUnlockButton");
        /// <summary>
        /// The price is a nested widget with its own entity and view, found below the button, and
        /// not a plain label as on ESMoneyBtn.
        /// </summary>
        public ESMoneyText? ESMoneyText => Widget<ESMoneyText, ESMoneyTextViewComponent>("E_MoneyUnlockButton/ES_MoneyText");
    }

    [ObjectSystem] public class ESMoneyUnlockBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESMoneyUnlockBtnViewComponent> { }
    [ObjectSystem] public class ESMoneyUnlockBtnViewComponentDestroySystem : ViewDestroySystem<ESMoneyUnlockBtnViewComponent> { }

    public static class ESMoneyUnlockBtnSystem
    {
        public static void RegisterUIEvent(this ESMoneyUnlockBtn self) {  }
        public static void ShowWindow(this ESMoneyUnlockBtn self, Entity? contextData = null) { }
        /// <summary>
        /// The nested price sits under this node, so it is hidden along with the button.
        /// </summary>
        public static void SetActive(this ESMoneyUnlockBtn self, bool b) => self.View?.E_MoneyUnlockButtonButton?.SetActive(b);
        /// <summary>
        /// Appends, unlike ESMoneyBtn.AddListener, so earlier actions keep running beside the new
        /// one.
        /// </summary>
        public static void AddListener(this ESMoneyUnlockBtn self, Action action) => self.View?.E_MoneyUnlockButtonButton?.OnClick.AddListener(action);
        /// <summary>
        /// Hands the raw amount to the nested widget; no unit conversion or format is applied here,
        /// so don't pass already shortened values.
        /// </summary>
        public static void SetText(this ESMoneyUnlockBtn self, double v) => self.View?.ESMoneyText?.SetText(v);

    }

    public class ESMoneyUnlockGrayBtn : UIWidget<ESMoneyUnlockGrayBtnViewComponent> { }

    public class ESMoneyUnlockGrayBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// Named apart from the normal unlock button, and without an AddListener on the widget to
        /// hook its click.
        /// </summary>
        public Button? E_MoneyUnlockGrayButtonButton => Node<Button>("E_MoneyUnlockGrayButton");
        public Image? E_MoneyUnlockGrayButtonImage => Node<Image>("E_MoneyUnlockGrayButton");
        public ESMoneyText? ESMoneyText => Widget<ESMoneyText, ESMoneyTextViewComponent>("E_MoneyUnlockGrayButton/ES_MoneyText");
    }

    [ObjectSystem] public class ESMoneyUnlockGrayBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESMoneyUnlockGrayBtnViewComponent> { }
    [ObjectSystem] public class ESMoneyUnlockGrayBtnViewComponentDestroySystem : ViewDestroySystem<ESMoneyUnlockGrayBtnViewComponent> { }

    public static class ESMoneyUnlockGrayBtnSystem
    {
        public static void RegisterUIEvent(this ESMoneyUnlockGrayBtn self) {  }
        public static void ShowWindow(this ESMoneyUnlockGrayBtn self, Entity? contextData = null) { }
        /// <summary>
        /// No helper here ties this to ESMoneyUnlockBtn, so the host has to switch both to keep
        /// just one visible.
        /// </summary>
        public static void SetActive(this ESMoneyUnlockGrayBtn self, bool b) => self.View?.E_MoneyUnlockGrayButtonButton?.SetActive(b);
        /// <summary>
        /// Goes through the same nested widget type as ESMoneyUnlockBtn, so both show an equal
        /// amount in the same way.
        /// </summary>
        public static void SetText(this ESMoneyUnlockGrayBtn self, double v) => self.View?.ESMoneyText?.SetText(v);

    }

    public class ESRealCurrencyBtn : UIWidget<ESRealCurrencyBtnViewComponent> { }

    public class ESRealCurrencyBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_RealCurrencyButtonButton => Node<Button>("E_RealCurrencyButton");
        public Image? E_RealCurrencyButtonImage => Node<Image>("E_RealCurrencyButton");
        /// <summary>
        /// SetText is the one writer of this label here; the text is a child of the button.
        /// </summary>
        public RichText? E_RealCurrencyTextRichText => Node<RichText>("E_RealCurrencyButton/E_RealCurrencyText");
    }

    [ObjectSystem] public class ESRealCurrencyBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESRealCurrencyBtnViewComponent> { }
    [ObjectSystem] public class ESRealCurrencyBtnViewComponentDestroySystem : ViewDestroySystem<ESRealCurrencyBtnViewComponent> { }

    public static class ESRealCurrencyBtnSystem
    {
        public static void RegisterUIEvent(this ESRealCurrencyBtn self) {  }
        public static void ShowWindow(this ESRealCurrencyBtn self, Entity? contextData = null) { }
        /// <summary>
        /// Adds without clearing. On a purchase button a repeated call would start the action more
        /// than once per click, so hook it a single time.
        /// </summary>
        public static void AddListener(this ESRealCurrencyBtn self, Action action) => self.View?.E_RealCurrencyButtonButton?.OnClick.AddListener(action);
        /// <summary>
        /// The value is used as given, without the ToUnit shortening that game currencies get. The
        /// invariant culture keeps a point as the decimal separator, where some device languages
        /// would print a comma.
        /// </summary>
        public static void SetText(this ESRealCurrencyBtn self, float v) => self.View?.E_RealCurrencyTextRichText?.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, TextFormat.dollarFormat, v);

    }

    public class ESGetBtn : UIWidget<ESGetBtnViewComponent> { }

    public class ESGetBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_GetButtonButton => Node<Button>("E_GetButton");
        public Image? E_GetButtonImage => Node<Image>("E_GetButton");
        public RichText? E_GetTextRichText => Node<RichText>("E_GetButton/E_GetText");
    }

    [ObjectSystem] public class ESGetBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESGetBtnViewComponent> { }
    [ObjectSystem] public class ESGetBtnViewComponentDestroySystem : ViewDestroySystem<ESGetBtnViewComponent> { }

    public static class ESGetBtnSystem
    {
        public static void RegisterUIEvent(this ESGetBtn self) {  }
        public static void ShowWindow(this ESGetBtn self, Entity? contextData = null) { }
        /// <summary>
        /// SetGroupPattern shows it for the Get pattern and hides it for each of the others.
        /// </summary>
        public static void SetActive(this ESGetBtn self, bool b) => self.View?.E_GetButtonButton?.SetActive(b);
        /// <summary>
        /// Replaces the earlier action, so a claim hooked for one reward doesn't linger when the
        /// button is reused for another.
        /// </summary>
        public static void AddListener(this ESGetBtn self, Action action) => self.View?.E_GetButtonButton?.ReplaceListener(action);

    }

    public class ESGrayGetBtn : UIWidget<ESGrayGetBtnViewComponent> { }

    public class ESGrayGetBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// Uses the same node names as ESGetBtn, so the lookup can't tell the two apart; the caller
        /// has to attach the right widget type to the right root.
        /// </summary>
        public Button? E_GetButtonButton => Node<Button>("E_GetButton");
        public Image? E_GetButtonImage => Node<Image>("E_GetButton");
        public RichText? E_GetTextRichText => Node<RichText>("E_GetButton/E_GetText");
    }

    [ObjectSystem] public class ESGrayGetBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESGrayGetBtnViewComponent> { }
    [ObjectSystem] public class ESGrayGetBtnViewComponentDestroySystem : ViewDestroySystem<ESGrayGetBtnViewComponent> { }

    public static class ESGrayGetBtnSystem
    {
        public static void RegisterUIEvent(this ESGrayGetBtn self) {  }
        /// <summary>
        /// Returns a finished task, so awaiting it costs no delay.
        /// </summary>
        public static GameTask ShowWindowAsync(this ESGrayGetBtn self, Entity? contextData = null) => GameTask.CompletedTask;
        /// <summary>
        /// Independent of ESGetBtn.SetActive: SetGroupPattern doesn't take this button, so the host
        /// switches it itself.
        /// </summary>
        public static void SetActive(this ESGrayGetBtn self, bool b) => self.View?.E_GetButtonButton?.SetActive(b);
        /// <summary>
        /// Gray but still hookable, unlike ESMoneyGrayBtn, which lets a host respond to a press
        /// while the claim isn't available.
        /// </summary>
        public static void AddListener(this ESGrayGetBtn self, Action action) => self.View?.E_GetButtonButton?.ReplaceListener(action);

    }

    public class ESFreeBtn : UIWidget<ESFreeBtnViewComponent> { }

    public class ESFreeBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_FreeButtonButton => Node<Button>("E_FreeButton");
        public Image? E_FreeButtonImage => Node<Image>("E_FreeButton");
        public RichText? E_FreeTextRichText => Node<RichText>("E_FreeButton/E_FreeText");
    }

    [ObjectSystem] public class ESFreeBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESFreeBtnViewComponent> { }
    [ObjectSystem] public class ESFreeBtnViewComponentDestroySystem : ViewDestroySystem<ESFreeBtnViewComponent> { }

    public static class ESFreeBtnSystem
    {
        public static void RegisterUIEvent(this ESFreeBtn self) {  }
        public static void ShowWindow(this ESFreeBtn self, Entity? contextData = null) { }
        /// <summary>
        /// Not part of SetGroupPattern either; its visibility is entirely up to the host.
        /// </summary>
        public static void SetActive(this ESFreeBtn self, bool b) => self.View?.E_FreeButtonButton?.SetActive(b);
        /// <summary>
        /// Appends to the click, so two calls give two runs per press; hook it once when the window
        /// is set up.
        /// </summary>
        public static void AddListener(this ESFreeBtn self, Action action) => self.View?.E_FreeButtonButton?.OnClick.AddListener(action);

    }

    public class ESMaxBtn : UIWidget<ESMaxBtnViewComponent> { }

    public class ESMaxBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_MaxButtonButton => Node<Button>("E_MaxButton");
        public Image? E_MaxButtonImage => Node<Image>("E_MaxButton");
        /// <summary>
        /// No method here writes this caption, so its wording comes from outside this widget.
        /// </summary>
        public RichText? E_MaxTextRichText => Node<RichText>("E_MaxButton/E_MaxText");
    }

    [ObjectSystem] public class ESMaxBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESMaxBtnViewComponent> { }
    [ObjectSystem] public class ESMaxBtnViewComponentDestroySystem : ViewDestroySystem<ESMaxBtnViewComponent> { }

    public static class ESMaxBtnSystem
    {
        public static void RegisterUIEvent(this ESMaxBtn self) {  }
        public static void ShowWindow(this ESMaxBtn self, Entity? contextData = null) { }
        /// <summary>
        /// Within SetGroupPattern only the Max pattern passes true, and the buttons that carry a
        /// price are hidden at the same time.
        /// </summary>
        public static void SetActive(this ESMaxBtn self, bool b) => self.View?.E_MaxButtonButton?.SetActive(b);

    }

    public class ESCanNotUnlockBtn : UIWidget<ESCanNotUnlockBtnViewComponent> { }

    public class ESCanNotUnlockBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// The view exposes no label, so nothing on this button can be rewritten through the
        /// widget.
        /// </summary>
        public Button? E_CanNotUnlockButtonButton => Node<Button>("E_CanNotUnlockButton");
        public Image? E_CanNotUnlockButtonImage => Node<Image>("E_CanNotUnlockButton");
    }

    [ObjectSystem] public class ESCanNotUnlockBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESCanNotUnlockBtnViewComponent> { }
    [ObjectSystem] public class ESCanNotUnlockBtnViewComponentDestroySystem : ViewDestroySystem<ESCanNotUnlockBtnViewComponent> { }

    public static class ESCanNotUnlockBtnSystem
    {
        public static void RegisterUIEvent(this ESCanNotUnlockBtn self) {  }
        public static void ShowWindow(this ESCanNotUnlockBtn self, Entity? contextData = null) { }
        /// <summary>
        /// SetGroupPattern passes true only for CanNotUnlock, in which case the other buttons of
        /// the group are switched off.
        /// </summary>
        public static void SetActive(this ESCanNotUnlockBtn self, bool b) => self.View?.E_CanNotUnlockButtonButton?.SetActive(b);

    }

    public class ESResetBtn : UIWidget<ESResetBtnViewComponent> { }

    public class ESResetBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// The lookup string reads E_RestButton while the label below is E_ResetText. Both must
        /// match the hierarchy letter for letter, so changing the spelling here alone makes the
        /// lookup miss.
        /// </summary>
        public Button? E_RestButtonButton => Node<Button>("E_RestButton");
        public Image? E_RestButtonImage => Node<Image>("E_RestButton");
        public RichText? E_ResetTextRichText => Node<RichText>("E_RestButton/E_ResetText");
    }

    [ObjectSystem] public class ESResetBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESResetBtnViewComponent> { }
    [ObjectSystem] public class ESResetBtnViewComponentDestroySystem : ViewDestroySystem<ESResetBtnViewComponent> { }

    public static class ESResetBtnSystem
    {
        public static void RegisterUIEvent(this ESResetBtn self) {  }
        public static void ShowWindow(this ESResetBtn self, Entity? contextData = null) { }
        /// <summary>
        /// Hides the label as well, since its path leads through the button node.
        /// </summary>
        public static void SetActive(this ESResetBtn self, bool b) => self.View?.E_RestButtonButton?.SetActive(b);
        /// <summary>
        /// Replaces the previous action, so it may be called again whenever the thing to be reset
        /// changes.
        /// </summary>
        public static void AddListener(this ESResetBtn self, Action action) => self.View?.E_RestButtonButton?.ReplaceListener(action);

    }
}
