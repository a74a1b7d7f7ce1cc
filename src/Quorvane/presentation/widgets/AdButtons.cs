/*
 * Puts advertisement offer buttons on screen, with one family of types per button layout. A widget
 * entity reaches its view component through View; the view looks up nodes by path, and its awake
 * and destroy systems inherit their work from generic bases. Hosts call the static extension
 * methods to show, fill or wire a button. Those methods use null-conditional access, so they do
 * nothing while the view or the node is missing. AdButtonText serves the layouts that show counts
 * and holds the test for whether rewarded advertisements are on.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane
{
    // The kit's buttons that offer something for a rewarded advertisement. They only show state:
    // the host's click action asks for the advertisement.

    public class ESAdBtn : UIWidget<ESAdBtnViewComponent> { }

    /// <summary>
    /// Each property calls Node again when read and can yield null, so callers need
    /// null-conditional access. The strings are paths in the widget's node tree: a node renamed or
    /// moved there must have its path changed here too.
    /// </summary>
    public class ESAdBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// Button and image are read from the same path: they are two components of one node, not
        /// two nodes.
        /// </summary>
        public Button? E_AdButtonButton => Node<Button>("E_AdButton");
        public Image? E_AdButtonImage => Node<Image>("E_AdButton");
        public RichText? E_AdTextRichText => Node<RichText>("E_AdButton/E_AdText");
    }

    /// <summary>
    /// The body is empty because the set-up is inherited; this closed type binds the generic base
    /// to this one view. A new view type needs its own awake and destroy pair.
    /// </summary>
    [ObjectSystem] public class ESAdBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESAdBtnViewComponent> { }
    [ObjectSystem] public class ESAdBtnViewComponentDestroySystem : ViewDestroySystem<ESAdBtnViewComponent> { }

    public static class ESAdBtnSystem
    {
        /// <summary>
        /// Wires nothing: a click has no effect from this class until the host passes an action to
        /// AddListener.
        /// </summary>
        public static void RegisterUIEvent(this ESAdBtn self) {  }
        public static void ShowWindow(this ESAdBtn self, Entity? contextData = null) { }
        /// <summary>
        /// Toggles the button's node, not the view's uiTransform, so the widget root keeps its own
        /// state.
        /// </summary>
        public static void SetActive(this ESAdBtn self, bool b) => self.View?.E_AdButtonButton?.SetActive(b);
        /// <summary>
        /// Goes through ReplaceListener, whereas the other AddListener methods here go through
        /// OnClick.AddListener; keep that difference in mind when moving a host from one button
        /// type to another.
        /// </summary>
        public static void AddListener(this ESAdBtn self, Action action) => self.View?.E_AdButtonButton?.ReplaceListener(action);

    }

    public class ESAdGetBtn : UIWidget<ESAdGetBtnViewComponent> { }

    public class ESAdGetBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_AdButtonButton => Node<Button>("E_AdButton");
        public Image? E_AdButtonImage => Node<Image>("E_AdButton");
        /// <summary>
        /// The label is a child of the button node, so its path starts with the button's name.
        /// </summary>
        public RichText? E_AdTextRichText => Node<RichText>("E_AdButton/E_AdText");
    }

    [ObjectSystem] public class ESAdGetBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESAdGetBtnViewComponent> { }
    [ObjectSystem] public class ESAdGetBtnViewComponentDestroySystem : ViewDestroySystem<ESAdGetBtnViewComponent> { }

    public static class ESAdGetBtnSystem
    {
        public static void RegisterUIEvent(this ESAdGetBtn self) {  }
        public static void ShowWindow(this ESAdGetBtn self, Entity? contextData = null) { }
        public static void SetActive(this ESAdGetBtn self, bool b) => self.View?.E_AdButtonButton?.SetActive(b);
        /// <summary>
        /// Adds to the click event instead of replacing what is there, so a host should register
        /// once and not on every refresh.
        /// </summary>
        public static void AddListener(this ESAdGetBtn self, Action action) => self.View?.E_AdButtonButton?.OnClick.AddListener(action);

    }

    public class ESAdSkipBtn : UIWidget<ESAdSkipBtnViewComponent> { }

    public class ESAdSkipBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_AdSkipBtnButton => Node<Button>("E_AdSkipBtn");
        public Image? E_AdSkipBtnImage => Node<Image>("E_AdSkipBtn");
        public RichText? E_AdSkipDescRichText => Node<RichText>("E_AdSkipBtn/E_AdSkipDesc");
    }

    [ObjectSystem] public class ESAdSkipBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESAdSkipBtnViewComponent> { }
    [ObjectSystem] public class ESAdSkipBtnViewComponentDestroySystem : ViewDestroySystem<ESAdSkipBtnViewComponent> { }

    public static class ESAdSkipBtnSystem
    {
        public static void RegisterUIEvent(this ESAdSkipBtn self) {  }
        public static void ShowWindow(this ESAdSkipBtn self, Entity? contextData = null) { }
        public static void SetActive(this ESAdSkipBtn self, bool b) => self.View?.E_AdSkipBtnButton?.SetActive(b);
        /// <summary>
        /// If the view or the button is missing, the action is dropped, not kept for later, so call
        /// this once the view exists.
        /// </summary>
        public static void AddListener(this ESAdSkipBtn self, Action action) => self.View?.E_AdSkipBtnButton?.OnClick.AddListener(action);

    }

    public class ESAdCountBtn : UIWidget<ESAdCountBtnViewComponent> { }

    public class ESAdCountBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_AdCountButtonButton => Node<Button>("E_AdCountButton");
        public Image? E_AdCountButtonImage => Node<Image>("E_AdCountButton");
        public RichText? E_AdCountTextRichText => Node<RichText>("E_AdCountButton/E_AdCountText");
    }

    [ObjectSystem] public class ESAdCountBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESAdCountBtnViewComponent> { }
    [ObjectSystem] public class ESAdCountBtnViewComponentDestroySystem : ViewDestroySystem<ESAdCountBtnViewComponent> { }

    public static class ESAdCountBtnSystem
    {
        public static void RegisterUIEvent(this ESAdCountBtn self) {  }
        public static void ShowWindow(this ESAdCountBtn self, Entity? contextData = null) { }
        public static void SetActive(this ESAdCountBtn self, bool b) => self.View?.E_AdCountButtonButton?.SetActive(b);
        public static void AddListener(this ESAdCountBtn self, Action action) => self.View?.E_AdCountButtonButton?.OnClick.AddListener(action);
        /// <summary>
        /// Shows the pair built by AdButtonText.Count, for example 2 and 5 as "2/5", with the icon
        /// format added while rewarded advertisements are on. The right side is not evaluated when
        /// the text node is missing. The icon choice is made at the time of the call, so call again
        /// after that state changes.
        /// </summary>
        public static void SetText(this ESAdCountBtn self, int a, int b) => self.View?.E_AdCountTextRichText?.Text = AdButtonText.Count(self, a, b);

    }

    public class ESAdCountGrayBtn : UIWidget<ESAdCountGrayBtnViewComponent> { }

    public class ESAdCountGrayBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_AdCountGrayButtonButton => Node<Button>("E_AdCountGrayButton");
        public Image? E_AdCountGrayButtonImage => Node<Image>("E_AdCountGrayButton");
        public RichText? E_AdCountGrayTextRichText => Node<RichText>("E_AdCountGrayButton/E_AdCountGrayText");
    }

    [ObjectSystem] public class ESAdCountGrayBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESAdCountGrayBtnViewComponent> { }
    [ObjectSystem] public class ESAdCountGrayBtnViewComponentDestroySystem : ViewDestroySystem<ESAdCountGrayBtnViewComponent> { }

    /// <summary>
    /// Offers the same count text as ESAdCountBtn but no AddListener; a host that wants clicks on
    /// this layout has to reach the button through the view.
    /// </summary>
    public static class ESAdCountGrayBtnSystem
    {
        public static void RegisterUIEvent(this ESAdCountGrayBtn self) {  }
        public static void ShowWindow(this ESAdCountGrayBtn self, Entity? contextData = null) { }
        public static void SetActive(this ESAdCountGrayBtn self, bool b) => self.View?.E_AdCountGrayButtonButton?.SetActive(b);
        public static void SetText(this ESAdCountGrayBtn self, int a, int b) => self.View?.E_AdCountGrayTextRichText?.Text = AdButtonText.Count(self, a, b);

    }

    public class ESAdCountBtn1 : UIWidget<ESAdCountBtn1ViewComponent> { }

    public class ESAdCountBtn1ViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_AdCountButtonButton => Node<Button>("E_AdCountButton");
        public Image? E_AdCountButtonImage => Node<Image>("E_AdCountButton");
        public RichText? E_AdCountTextRichText => Node<RichText>("E_AdCountButton/E_AdCountText");
        /// <summary>
        /// Sits beside the count text under the same button; Refresh shows one of the two and hides
        /// the other.
        /// </summary>
        public Image? E_AdImgImage => Node<Image>("E_AdCountButton/E_AdImg");
    }

    [ObjectSystem] public class ESAdCountBtn1ViewComponentAwakeSystem : WidgetViewAwakeSystem<ESAdCountBtn1ViewComponent> { }
    [ObjectSystem] public class ESAdCountBtn1ViewComponentDestroySystem : ViewDestroySystem<ESAdCountBtn1ViewComponent> { }

    public static class ESAdCountBtn1System
    {
        public static void RegisterUIEvent(this ESAdCountBtn1 self) {  }
        public static void ShowWindow(this ESAdCountBtn1 self, Entity? contextData = null) { }
        public static void SetActive(this ESAdCountBtn1 self, bool b) => self.View?.E_AdCountButtonButton?.SetActive(b);
        public static void AddListener(this ESAdCountBtn1 self, Action action) => self.View?.E_AdCountButtonButton?.OnClick.AddListener(action);
        /// <summary>
        /// Exclusive upper limit for showing the button: with 5, counts up to 4 keep it visible and
        /// 5 or more hide it.
        /// </summary>
        public const int MaxTimes = 5;

        /// <summary>
        /// Chooses between three looks from the count and the advertisement state: hidden, icon, or
        /// number. It reads the state afresh, so the host must call it again when either input
        /// changes. For example, 5 hides the button; 4 shows the icon while rewarded advertisements
        /// are on, and the text "4" while they are off.
        /// </summary>
        public static void Refresh(this ESAdCountBtn1 self, int times)
        {
            // Leaves early with the icon and the text untouched; that is enough because both are
            // children of the hidden button, and the next call below the limit sets them again.
            if (times >= MaxTimes)
            {
                self.SetActive(false);
                return;
            }
            // Needed on every visible path, since an earlier call may have hidden the button.
            self.SetActive(true);
            if (AdButtonText.RewardAdEnabled(self))
            {
                // The number is not rewritten in this branch, so the hidden text may hold an older
                // count; the other branch writes it before it matters.
                self.SetAdImgActive(true);
                self.SetTextActive(false);
            }
            else
            {
                self.SetAdImgActive(false);
                self.SetTextActive(true);
                self.SetText(times);
            }
        }

        public static void SetAdImgActive(this ESAdCountBtn1 self, bool b) => self.View?.E_AdImgImage?.SetActive(b);

        public static void SetTextActive(this ESAdCountBtn1 self, bool b) => self.View?.E_AdCountTextRichText?.SetActive(b);

        /// <summary>
        /// Writes the bare number, without a limit or an icon; the invariant culture keeps the
        /// digits and sign the same on every device.
        /// </summary>
        public static void SetText(this ESAdCountBtn1 self, int v) => self.View?.E_AdCountTextRichText?.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    }

    public class ESAdCurrencyValueBtn : UIWidget<ESAdCurrencyValueBtnViewComponent> { }

    public class ESAdCurrencyValueBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_AdCurrencyValueButtonButton => Node<Button>("E_AdCurrencyValueButton");
        public Image? E_AdCurrencyValueButtonImage => Node<Image>("E_AdCurrencyValueButton");
        public RichText? E_AdTextRichText => Node<RichText>("E_AdCurrencyValueButton/E_AdText");
        /// <summary>
        /// One node serves both money and gems: SetText and SetGemText overwrite each other, and
        /// the last call wins.
        /// </summary>
        public RichText? E_AdRewardValueRichText => Node<RichText>("E_AdCurrencyValueButton/E_AdRewardValue");
        public Image? E_MulBgImage => Node<Image>("E_AdCurrencyValueButton/E_MulBg");
        public RichText? E_AdMulValueRichText => Node<RichText>("E_AdCurrencyValueButton/E_MulBg/E_AdMulValue");
    }

    [ObjectSystem] public class ESAdCurrencyValueBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESAdCurrencyValueBtnViewComponent> { }
    [ObjectSystem] public class ESAdCurrencyValueBtnViewComponentDestroySystem : ViewDestroySystem<ESAdCurrencyValueBtnViewComponent> { }

    public static class ESAdCurrencyValueBtnSystem
    {
        public static void RegisterUIEvent(this ESAdCurrencyValueBtn self) {  }
        public static void ShowWindow(this ESAdCurrencyValueBtn self, Entity? contextData = null) { }
        public static void SetActive(this ESAdCurrencyValueBtn self, bool b) => self.View?.E_AdCurrencyValueButtonButton?.SetActive(b);
        /// <summary>
        /// Shortens the value with AmountText.ToUnit first and then adds the money format for
        /// advertisements, so the format receives finished text, not a number.
        /// </summary>
        public static void SetText(this ESAdCurrencyValueBtn self, double v) => self.View?.E_AdRewardValueRichText?.Text = RichTextHelper.GetAdMoneyFormat(AmountText.ToUnit(v));

        /// <summary>
        /// The int widens to double without loss before it is shortened.
        /// </summary>
        public static void SetGemText(this ESAdCurrencyValueBtn self, int v) => self.View?.E_AdRewardValueRichText?.Text = RichTextHelper.GetGemFormat(AmountText.ToUnit(v));

        /// <summary>
        /// Changes the text alone, so 3 becomes "x3"; the background behind it is neither shown nor
        /// hidden here.
        /// </summary>
        public static void SetMulText(this ESAdCurrencyValueBtn self, int v) => self.View?.E_AdMulValueRichText?.Text = "x" + v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    }

    /// <summary>
    /// Needs just an Entity, so any widget can pass itself: the advertisement state is found
    /// through the scene the entity belongs to.
    /// </summary>
    public static class AdButtonText
    {
        /// <summary>Whether rewarded advertisements are still on for the player (on while the scene has no advertisement state).</summary>
        public static bool RewardAdEnabled(Entity self) => self.DomainScene()?.GetComponent<AdComponent>()?.IsRewardAdEnable() ?? true;

        /// <summary>"a/b", behind the ad icon while rewarded advertisements are on.</summary>
        public static string Count(Entity self, int a, int b)
        {
            // Numbers are turned into text before joining, so the player's regional settings
            // cannot alter them.
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            string text = TextFormat.TwoVarSplash(a.ToString(inv), b.ToString(inv));
            // With no scene or no AdComponent the state counts as on, so the icon format is
            // applied in that case as well.
            return RewardAdEnabled(self) ? RichTextHelper.GetAdFormat(text) : text;
        }
    }
}
