/*
 * Decides which of a purchase's buttons are visible and how the no-thanks button fades in. A
 * caller first picks a pattern with SetGroupPattern, then, for money or gem prices, calls
 * SetMoneyBtnActive or SetGemBtnActive to choose between the normal and the gray button and write
 * the price. That order matters, because a pattern may overwrite the visibility of both buttons of
 * a pair. The listener and tween helpers stand alone and work directly on a Button.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Interface;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    public static class ButtonListenerExtension
    {
        /// <summary>Removes the listeners code added, then adds the action: it is the only code listener afterwards.</summary>
        public static void ReplaceListener(this Button button, Action action)
        {
            // An extension method can be called on a null reference, so this check makes the call
            // harmless when the button node was not found.
            if (button == null) return;
            // Also drops a listener that a widget's own RegisterUIEvent added, so use this only
            // where the caller is to own the whole click.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(action);
        }
    }

    /// <summary>
    /// Each value needs a row in UIButtonGroupHelper.Row; one without a row makes SetGroupPattern
    /// throw.
    /// </summary>
    public enum EUIButtonGroupPattern
    {
        Get = 0,
        Money = 1,
        Gem = 2,
        Ad = 3,
        CanNotUnlock = 4,
        GemAndAd = 5,
        Max = 6,
    }

    public static class UIParam
    {
        /// <summary>
        /// Wait before the fade begins; the button stays unclickable for this time plus the fade.
        /// </summary>
        public const int NoThanksBtnShowDuration = 2000;
        public const float NoThanksBtnFadeDuration = 0.5f;
    }

    /// <summary>Switches a purchase's buttons to one pattern and writes the price on the money or gem pair.</summary>
    public static class UIButtonGroupHelper
    {
        // get, money, money gray, gem, gem gray, ad, cannot unlock, max; null = left alone
        private static bool?[] Row(EUIButtonGroupPattern p) => p switch
        {
            EUIButtonGroupPattern.Get => new bool?[] { true, false, false, false, false, false, false, false },
            EUIButtonGroupPattern.Money => new bool?[] { false, null, null, false, false, false, false, false },
            EUIButtonGroupPattern.Gem => new bool?[] { false, false, false, null, null, false, false, false },
            EUIButtonGroupPattern.Ad => new bool?[] { false, false, false, false, false, true, false, false },
            EUIButtonGroupPattern.CanNotUnlock => new bool?[] { false, false, false, false, false, false, true, false },
            EUIButtonGroupPattern.GemAndAd => new bool?[] { false, false, false, true, true, true, false, false },
            EUIButtonGroupPattern.Max => new bool?[] { false, false, false, false, false, false, false, true },
#pragma warning disable CA2208 // named as the caller's argument of SetGroupPattern
            _ => throw new ArgumentOutOfRangeException("uiButtonGroupPattern", p, null),
#pragma warning restore CA2208
        };

        /// <summary>
        /// Columns are matched to parameters by position, so the order here and in Row must change
        /// together. A null widget is skipped, which lets a window pass only the buttons it has.
        /// </summary>
        public static void SetGroupPattern(EUIButtonGroupPattern uiButtonGroupPattern, ESGetBtn? esGetBtn, ESMoneyBtn? esMoneyBtn,
            ESMoneyGrayBtn? esMoneyGrayBtn, ESGemBtn? esGemBtn, ESGemGrayBtn? esGemGrayBtn, ESAdBtn? esAdBtn,
            ESCanNotUnlockBtn? esCanNotUnlockBtn, ESMaxBtn? esMaxBtn)
        {
            // Looked up before any button is touched, so an unknown pattern throws and leaves the
            // group as it was.
            bool?[] r = Row(uiButtonGroupPattern);
            if (esGetBtn != null && r[0] is bool a0) esGetBtn.SetActive(a0);
            // A null entry fails the "is bool" test. With the Money pattern both money buttons
            // therefore keep their state, and SetMoneyBtnActive decides between them.
            if (esMoneyBtn != null && r[1] is bool a1) esMoneyBtn.SetActive(a1);
            if (esMoneyGrayBtn != null && r[2] is bool a2) esMoneyGrayBtn.SetActive(a2);
            if (esGemBtn != null && r[3] is bool a3) esGemBtn.SetActive(a3);
            if (esGemGrayBtn != null && r[4] is bool a4) esGemGrayBtn.SetActive(a4);
            if (esAdBtn != null && r[5] is bool a5) esAdBtn.SetActive(a5);
            if (esCanNotUnlockBtn != null && r[6] is bool a6) esCanNotUnlockBtn.SetActive(a6);
            if (esMaxBtn != null && r[7] is bool a7) esMaxBtn.SetActive(a7);
        }

        /// <summary>
        /// Shows exactly one of the pair and prices only that one: active false with a cost of 500
        /// shows the gray button with 500, while the hidden button keeps its earlier text.
        /// </summary>
        public static void SetMoneyBtnActive(ESMoneyBtn? esMoneyBtn, ESMoneyGrayBtn? esMoneyGrayBtn, bool active, double costValue)
        {
            esMoneyBtn?.SetActive(active);
            esMoneyGrayBtn?.SetActive(!active);
            if (active) esMoneyBtn?.SetText(costValue);
            else esMoneyGrayBtn?.SetText(costValue);
        }

        /// <summary>
        /// Call it after SetGroupPattern: the GemAndAd row writes true to both gem buttons, and
        /// this call then leaves one of them visible.
        /// </summary>
        public static void SetGemBtnActive(ESGemBtn? esGemBtn, ESGemGrayBtn? esGemGrayBtn, bool active, double costValue)
        {
            esGemBtn?.SetActive(active);
            esGemGrayBtn?.SetActive(!active);
            if (active) esGemBtn?.SetText(costValue);
            else esGemGrayBtn?.SetText(costValue);
        }
    }

    public static class UITweenHelper
    {
        /// <summary>
        /// The alpha of 0 is the starting point of the fade; the tween later raises only the alpha
        /// to 1, so this tint is what the player ends up seeing.
        /// </summary>
        public static readonly Quorvane.Engine.Rendering.Color NoThanksColor = new(211f / 255f, 143f / 255f, 105f / 255f, 0f);

        /// <summary>Shows the button transparent and unclickable, then fades it in after the delay.</summary>
        public static void FadeNoInteractiveButton(Button button) => FadeNoInteractiveButtonAsync(button).Coroutine();

        public static async GameTask FadeNoInteractiveButtonAsync(Button button)
        {
            // Set before the button is shown, so there is no moment in which it can be pressed
            // while still invisible.
            button.Interactable = false;
            button.SetActive(true);
            Graphic? g = button.TargetGraphic;
            if (g != null) g.Color = NoThanksColor;
            await TimerComponent.Instance.WaitAsync(UIParam.NoThanksBtnShowDuration);
            // The window may have been destroyed during the wait, so the graphic is checked again
            // before it is tweened. Without a target graphic the fade is skipped.
            if (g.Alive()) await g.DoFadeWrap(1, UIParam.NoThanksBtnFadeDuration);
            // Checked separately because the button can also disappear during the fade; it becomes
            // clickable only once the fade has ended.
            if (button.Alive()) button.Interactable = true;
        }
    }
}
