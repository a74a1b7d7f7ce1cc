/*
 * Runs the research window, the events that keep it current and the main screen's research button.
 * Showing the window records the current world and page, then RefreshItems rebuilds the content:
 * it fills the page's upgrade list, prepares the rows, lets the scroll view draw its cells through
 * RenderCell and finally updates the advertisement offer. Gem, money and research events call the
 * same rebuild, but only while isShow is true. The button works apart from the window: it reads
 * the current world's ResearchComponent and the stored game stats to decide on its visibility, red
 * dot and guide finger.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>Shared lookups of the research screens.</summary>
    internal static class ResearchScreens
    {
        public static World? CurrentWorld(Entity self) => self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();
        public static World? FirstWorld(Entity self) => self.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild();
        public static UIComponent? UI(Entity self) => self.DomainScene()?.GetComponent<UIComponent>();

        public static void PlayUpgradeSound(Entity self) =>
            CurrentWorld(self)?.GetComponent<WorldView>()?.audioPlayerViewComponent?.PlayUpgradeSound();
    }

    /// <summary>The research window: the current world's first page of research, cheapest first, and the advertisement offer row.</summary>
    public class UIResearch : Entity, IAwake
    {
        /// <summary>
        /// Rows by list index. AddUIScrollItems fills it through ref and RemoveUIScrollItems clears
        /// it on hiding; RenderCell and AdSuccess look their rows up here.
        /// </summary>
        public Dictionary<int, Scroll_ItemResearchInfo>? scrollItemResearchInfos;
        /// <summary>
        /// True from ShowWindowAsync to HideWindow. Hiding does not dispose the entity, so the
        /// event handlers need this flag to tell a visible window from a closed one.
        /// </summary>
        public bool isShow;
        /// <summary>
        /// The world captured on showing. The list stays with it until the window is hidden, even
        /// if the current world changes meanwhile.
        /// </summary>
        public World? world;
        public ResearchPageType currentPageType;

        public UIResearchViewComponent? View => GetComponent<UIResearchViewComponent>();
    }

    public class UIResearchViewComponent : UIViewComponent, IAwake
    {
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public ESCloseBtn? ESCloseBtn => Widget<ESCloseBtn, ESCloseBtnViewComponent>("Panel/ES_CloseBtn");
        public LoopVerticalScrollView? E_LoopVerticalScrollView => Node<LoopVerticalScrollView>("Panel/E_LoopVerticalScrollView");
        public ESResearchItemAdditionOption? ESResearchItemAdditionOption =>
            Widget<ESResearchItemAdditionOption, ESResearchItemAdditionOptionViewComponent>("Panel/ES_ResearchItemAdditionOption");
    }

    [ObjectSystem] public class UIResearchViewComponentAwakeSystem : WindowViewAwakeSystem<UIResearchViewComponent> { }
    [ObjectSystem] public class UIResearchViewComponentDestroySystem : ViewDestroySystem<UIResearchViewComponent> { }

    [AUIEvent(typeof(UIResearch), "UI_Research")]
    public class UIResearchEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIResearch>().AddComponent<UIResearchViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIResearch>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIResearch>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) => uiWindow.GetComponent<UIResearch>()?.HideWindow();

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIResearchSystem
    {
        public static void RegisterUIEvent(this UIResearch self)
        {
            UIResearchViewComponent? v = self.View;
            v?.ESCloseBtn?.RegisterUIEvent();
            // Cells are drawn through this callback, so it has to be set before RefreshItems makes
            // the list visible.
            v?.E_LoopVerticalScrollView?.SetRenderCellAction((index, cell) => self.RenderCell(index, cell));
            v?.ESResearchItemAdditionOption?.RegisterUIEvent();
        }

        public static GameTask ShowWindowAsync(this UIResearch self, Entity? contextData = null)
        {
            self.isShow = true;
            // Must precede RefreshItems: GetCurrentPage returns null without a world, which would
            // give an empty list.
            self.world = ResearchScreens.CurrentWorld(self);
            self.View?.ESCloseBtn?.ShowWindow(self.GetParent<UIWindow>());
            self.View?.ESResearchItemAdditionOption?.ShowWindow();
            self.currentPageType = ResearchPageType.One;
            self.RefreshItems();
            return GameTask.CompletedTask;
        }

        public static void HideWindow(this UIResearch self)
        {
            // Rows are removed before the cells they are bound to. Resetting world and isShow
            // afterwards means later events find no shown window to refresh.
            ScrollViewHelper.RemoveUIScrollItems(ref self.scrollItemResearchInfos);
            self.View?.E_LoopVerticalScrollView?.ClearCells();
            self.world = null;
            self.isShow = false;
        }

        public static ResearchPage? GetCurrentPage(this UIResearch self)
        {
            // A world disposed while the window is open counts as having no page, so the next
            // refresh shows an empty list.
            if (self.world == null || self.world.IsDisposed) return null;
            return self.world.GetComponent<ResearchComponent>()?.GetPage(self.currentPageType);
        }

        public static void RefreshItems(this UIResearch self)
        {
            ResearchPage? page = self.GetCurrentPage();
            LoopVerticalScrollView? list = self.View?.E_LoopVerticalScrollView;
            // a world without this page shows an empty list and no offer
            page?.PopulateToUpgradeList();
            // Old cells are cleared and the rows prepared for the new count before SetVisible,
            // because drawing a cell looks up its row by index. The count is 0 without a page.
            list?.ClearCells();
            int n = page?.childToUpgradeList.Count ?? 0;
            self.AddUIScrollItems(ref self.scrollItemResearchInfos, n);
            if (list != null) ScrollViewHelper.SetVisible(list, true, n);
            // Comes last because the offer looks at the first entry of the list populated above.
            self.View?.ESResearchItemAdditionOption?.Refresh();
        }

        public static void RenderCell(this UIResearch self, int index, SceneObject cell)
        {
            Scroll_ItemResearchInfo? row = self.Get(index);
            ResearchPage? page = self.GetCurrentPage();
            if (row == null || page == null || cell == null) return;
            // Binding comes first: the buttons that RegisterUIEvent wires and the nodes that the
            // refresh writes are looked up under this transform.
            row.BindTrans(cell.Transform);
            row.RegisterUIEvent();
            row.RefreshInScrollView(index, page.childToUpgradeList);
        }

        public static Scroll_ItemResearchInfo? Get(this UIResearch self, int index) =>
            self.scrollItemResearchInfos != null && self.scrollItemResearchInfos.TryGetValue(index, out Scroll_ItemResearchInfo? row) ? row : null;

        /// <summary>Entry for an advertisement reward of one list row; parameters[0] is the row's index.</summary>
        public static void AdSuccess(EntityScene scene, int[] parameters)
        {
            // An empty array is dropped, while [2] levels up the item of the row at index 2 as the
            // list stands now. A missing window or row makes the call do nothing.
            if (parameters == null || parameters.Length == 0) return;
            UIResearch? window = scene?.GetComponent<UIComponent>()?.GetWindow<UIResearch>();
            window?.Get(parameters[0])?.AdSuccess();
        }

        public static void OnAdSuccess(EntityScene scene, int[] parameters) => AdSuccess(scene, parameters);

        public static void RefreshAllMaxText(this UIResearch self) { }

        /// <summary>The shown window, or null.</summary>
        internal static UIResearch? Shown(EntityScene scene)
        {
            UIResearch? window = scene?.GetComponent<UIComponent>()?.GetWindow<UIResearch>();
            // The window entity can still exist after hiding, since HideWindow only resets its
            // state; isShow is what tells the two cases apart.
            return window != null && !window.IsDisposed && window.isShow ? window : null;
        }
    }

    /// <summary>
    /// A changed gem balance can change what is affordable, so the whole list is rebuilt. With the
    /// window hidden, Shown gives null and nothing runs.
    /// </summary>
    [Event]
    public class GemRefreshEventUIResearchRefresh : InstantEvent<GemRefreshEvent>
    {
        protected override void On(EntityScene scene, GemRefreshEvent a) => UIResearchSystem.Shown(scene)?.RefreshItems();
    }

    /// <summary>
    /// Money decides both the gray state of the row buttons and whether the advertisement offer
    /// appears; RefreshItems redoes both.
    /// </summary>
    [Event]
    public class MoneyRefreshEventUIResearchRefresh : InstantEvent<MoneyRefreshEvent>
    {
        protected override void On(EntityScene scene, MoneyRefreshEvent a) => UIResearchSystem.Shown(scene)?.RefreshItems();
    }

    /// <summary>
    /// An upgrade can change an item's price and its place in the list, so the rows are built again
    /// rather than patched.
    /// </summary>
    [Event]
    public class ResearchUpgradeEventUIResearchRefresh : InstantEvent<ResearchUpgradeEvent>
    {
        protected override void On(EntityScene scene, ResearchUpgradeEvent a) => UIResearchSystem.Shown(scene)?.RefreshItems();
    }

    /// <summary>The entry ticket grows with the first world's ticket research: refresh the first counter's texts.</summary>
    [Event]
    public class ResearchItemUpgradeEventTicketRefresh : AEvent<ResearchUpgradeEvent>
    {
        protected override GameTask Run(EntityScene scene, ResearchUpgradeEvent a)
        {
            // Research of other types returns before any lookup. The null and disposed checks come
            // first because the type is read through DocData.
            if (a.data == null || a.data.IsDisposed || a.data.DocData.Type != ResearchItemType.CustomerTicketCount) return GameTask.CompletedTask;
            CashierCounterComponentView? view = scene?.GetComponent<WorldComponent>()?.GetFirstChild()
                ?.GetComponent<CashierCounterComponent>()?.GetComponent<CashierCounterComponentView>();
            view?.Refresh().Coroutine();
            return GameTask.CompletedTask;
        }
    }

    /// <summary>The main screen's research button: shown once research was first affordable, with the number of affordable items.</summary>
    public class ESResearchBtn : UIWidget<ESResearchBtnViewComponent>
    {
        /// <summary>
        /// Holds what the last Toggle call returned and is passed back in on the next one, so the
        /// finger's state carries over between refreshes.
        /// </summary>
        public BeginnerGuideFingerView? beginnerGuideFingerView;
    }

    public class ESResearchBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_ResearchButtonButton => Node<Button>("E_ResearchButton");
        public Image? E_ResearchButtonImage => Node<Image>("E_ResearchButton");
        public Image? E_ResearchRedDotImageImage => Node<Image>("E_ResearchButton/E_ResearchRedDotImage");
        public RichText? E_ResearchRedDotTextRichText => Node<RichText>("E_ResearchButton/E_ResearchRedDotImage/E_ResearchRedDotText");
        public Image? E_GuideImage => Node<Image>("E_ResearchButton/E_Guide");
        public Image? E_IconImage => Node<Image>("E_ResearchButton/E_Icon");
    }

    [ObjectSystem] public class ESResearchBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESResearchBtnViewComponent> { }
    [ObjectSystem] public class ESResearchBtnViewComponentDestroySystem : ViewDestroySystem<ESResearchBtnViewComponent> { }

    public static class ESResearchBtnSystem
    {
        public static void RegisterUIEvent(this ESResearchBtn self) =>
            self.View?.E_ResearchButtonButton?.OnClick.AddListener(() => self.OnResearch().Coroutine());

        public static void ShowWindow(this ESResearchBtn self, Entity? contextData = null) => self.Refresh();

        public static void Refresh(this ESResearchBtn self)
        {
            ResearchComponent? research = ResearchScreens.CurrentWorld(self)?.GetComponent<ResearchComponent>();
            GameStatsComponent? stats = GameStats.Of(self);
            bool active = research?.featureComponent?.active ?? false;
            // The moment the first item becomes affordable is recorded before the stat is read
            // below, so the button appears in this same call. Nothing here clears the flag: once
            // set, the button stays even when the money has been spent again, as long as the
            // feature is active.
            if (active && research?.GetPage(ResearchPageType.One)?.IsFirstChildCanLevelUp() == true)
                stats?.SetBool(GameStatsType.HasMoneyUpgradeResearch);

            if (active && (stats?.GetBool(GameStatsType.HasMoneyUpgradeResearch) ?? false))
            {
                self.View?.uiTransform?.SetActive(true);
                int count = research?.GetTotalRedDotCount() ?? 0;
                Image? dot = self.View?.E_ResearchRedDotImageImage;
                // The number's text node is a child of the dot, so hiding the dot hides the old
                // number as well.
                if (count <= 0) dot?.SetActive(false);
                else
                {
                    dot?.SetActive(true);
                    RichText? text = self.View?.E_ResearchRedDotTextRichText;
                    if (text != null) text.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                self.RefreshGuide();
            }
            else self.View?.uiTransform?.SetActive(false);
        }

        public static void RefreshGuide(this ESResearchBtn self)
        {
            bool clicked = GameStats.Has(self, GameStatsType.HasClickResearchBtn);
            bool active = ResearchScreens.CurrentWorld(self)?.GetComponent<ResearchComponent>()?.featureComponent?.active ?? false;
            // The third argument is false only while the feature is active and the button has not
            // been clicked: clicked = false and active = true give !(true && true) = false. A
            // click or an inactive feature makes it true.
            self.beginnerGuideFingerView = BeginnerGuideFingerViewSystem.Toggle(self, self.beginnerGuideFingerView,
                !(!clicked && active), self.View?.E_GuideImage?.Transform);
        }

        public static async GameTask OnResearch(this ESResearchBtn self)
        {
            // On the first click the stat is marked before Refresh runs, so RefreshGuide already
            // sees the click and updates the finger before the window opens.
            if (GameStats.MarkFirst(self, GameStatsType.HasClickResearchBtn)) self.Refresh();
            UIComponent? ui = ResearchScreens.UI(self);
            if (ui != null) await ui.ShowWindow(typeof(UIResearch));
        }
    }
}
