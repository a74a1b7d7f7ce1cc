/*
 * Shows how many gems the bank holds and how many deposits it has taken, and pays the gems out on
 * request. The bank component arrives as the context of a show and is kept in data, which Refresh
 * and TakeOut both read and both check for null. A payout credits the currency, empties the bank
 * through TakeOutMoney, plays the celebration and closes the window. The common nodes come from
 * BankWindowViewComponent.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The gem bank window: the saved gems, paid out at once.</summary>
    public class UIDiamondPig : Entity, IAwake
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public DiamondBankComponent data = null!;

        public UIDiamondPigViewComponent? View => GetComponent<UIDiamondPigViewComponent>();
    }

    public class UIDiamondPigViewComponent : BankWindowViewComponent, IAwake
    {
        public ESGemText? ESGemText => Widget<ESGemText, ESGemTextViewComponent>("Panel/ES_GemText");
        public RichText? E_CountRichText => Node<RichText>("Panel/E_Count");
    }

    [ObjectSystem] public class UIDiamondPigViewComponentAwakeSystem : WindowViewAwakeSystem<UIDiamondPigViewComponent> { }
    [ObjectSystem] public class UIDiamondPigViewComponentDestroySystem : ViewDestroySystem<UIDiamondPigViewComponent> { }

    [AUIEvent(typeof(UIDiamondPig), "UI_DiamondPig")]
    public class UIDiamondPigEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIDiamondPig>().AddComponent<UIDiamondPigViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIDiamondPig>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIDiamondPig>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIDiamondPigSystem
    {
        /// <summary>
        /// Passed to Celebrate as the number of flying gems; it has no bearing on the amount paid.
        /// </summary>
        public const int FlyCount = 5;

        public static void RegisterUIEvent(this UIDiamondPig self)
        {
            UIDiamondPigViewComponent? v = self.View;
            v?.ESCloseBtn?.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());
            v?.ESGetBtn?.View?.E_GetButtonButton?.OnClick.AddListener(() => self.TakeOut());
        }

        public static GameTask ShowWindowAsync(this UIDiamondPig self, Entity? contextData = null)
        {
            // A show without a bank as context keeps the one from an earlier show.
            if (contextData is DiamondBankComponent bank) self.data = bank;
            self.Refresh();
            return GameTask.CompletedTask;
        }

        public static void Refresh(this UIDiamondPig self)
        {
            DiamondBankComponent bank = self.data;
            if (bank == null) return;
            UIDiamondPigViewComponent? v = self.View;
            float fill = bank.GetFillAmount();
            v?.ESProgressBar?.SetFillAmount(fill);
            v?.E_Progress_MaxImage?.SetActive(fill >= 1f);
            v?.ESGemText?.SetText(bank.gemSaved);
            // The two buttons are complementary: one or more deposits shows the active button,
            // none shows the grey one. The test is on saveTimes, not on the gem amount.
            v?.ESGetBtn?.SetActive(bank.saveTimes > 0);
            v?.ESGrayGetBtn?.SetActive(bank.saveTimes <= 0);
            if (v == null) return;
            // Deposits made against the maximum, for example 3/5.
            if (v.E_CountRichText != null)
                v.E_CountRichText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", bank.saveTimes, bank.saveMaxTimes);
        }

        public static void TakeOut(this UIDiamondPig self)
        {
            DiamondBankComponent bank = self.data;
            if (bank == null) return;
            // The saved amount is read before TakeOutMoney, so the credit is the balance as it
            // stood before the withdrawal. Gems go in the third argument of CurrencyInfo; the
            // second carries money.
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, bank.gemSaved));
            bank.TakeOutMoney();
            // Runs before the close so that the gems start from the progress bar's position while
            // the window is still up.
            BankWindowHelper.Celebrate(self, self.View?.ESProgressBar?.View?.uiTransform, FlyCount, CurrencyType.Gem);
            self.OnClose();
        }

        public static void OnClose(this UIDiamondPig self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIDiamondPig));
    }
}
