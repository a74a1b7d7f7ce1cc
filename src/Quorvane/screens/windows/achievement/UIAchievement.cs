/*
 * Lists the current world's achievements in a scroll view, lets the player claim the reached ones,
 * and drives the main-screen button that opens the list. The window handler first builds the
 * entity and its view, which registering and showing both depend on; showing then takes the
 * current world and rebuilds the list. RefreshItems has the world's component fill
 * childToUpradeList, and RenderCell joins a cell, a row object and the achievement that share one
 * index. A claim runs from the row's button through OnGet, which levels the achievement up and
 * switches the row's claim state.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The achievements window: the current world's next achievements with their progress and a claim.</summary>
    public class UIAchievement : Entity, IAwake
    {
        /// <summary>
        /// Rows keyed by cell index. RefreshItems passes the field by reference to have it sized,
        /// and RenderCell looks rows up in it, so it stays null until the first refresh.
        /// </summary>
        public Dictionary<int, Scroll_ItemAchievementInfo>? ScrollItemAchievementInfos;
        /// <summary>
        /// Taken again on each show. It can be disposed while the window still holds it, so read it
        /// through GetCurrentPage, which checks for that.
        /// </summary>
        public World? world;

        public UIAchievementViewComponent? View => GetComponent<UIAchievementViewComponent>();
    }

    /// <summary>
    /// The strings are node paths in the window's hierarchy, so a renamed or moved node needs the
    /// same change here. The getters are nullable, which is why callers chain them with ?.
    /// </summary>
    public class UIAchievementViewComponent : UIViewComponent, IAwake
    {
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public ESCloseBtn? ESCloseBtn => Widget<ESCloseBtn, ESCloseBtnViewComponent>("Panel/ES_CloseBtn");
        public LoopVerticalScrollView? E_LoopVerticalScrollView => Node<LoopVerticalScrollView>("Panel/E_LoopVerticalScrollView");
    }

    [ObjectSystem] public class UIAchievementViewComponentAwakeSystem : WindowViewAwakeSystem<UIAchievementViewComponent> { }
    [ObjectSystem] public class UIAchievementViewComponentDestroySystem : ViewDestroySystem<UIAchievementViewComponent> { }

    [AUIEvent(typeof(UIAchievement), "UI_Achievement")]
    public class UIAchievementEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view hangs on the UIAchievement entity, not on the window, because the View
            // property looks for it there.
            uiWindow.AddComponent<UIAchievement>().AddComponent<UIAchievementViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIAchievement>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIAchievement>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIAchievementSystem
    {
        public static void RegisterUIEvent(this UIAchievement self)
        {
            self.View?.ESCloseBtn?.RegisterUIEvent();
            // The scroll view keeps this callback and supplies index and cell itself; RefreshItems
            // later hands it only a count.
            self.View?.E_LoopVerticalScrollView?.SetRenderCellAction((index, cell) => self.RenderCell(index, cell));
        }

        public static GameTask ShowWindowAsync(this UIAchievement self, Entity? contextData = null)
        {
            // The world must be set before RefreshItems below, which reaches the achievements
            // through it. The contextData argument is not used: the window finds its world by
            // itself.
            self.world = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();
            self.View?.ESCloseBtn?.ShowWindow(self.GetParent<UIWindow>());
            self.RefreshItems();
            return GameTask.CompletedTask;
        }

        /// <summary>
        /// Gives null for a missing or disposed world, and callers treat that as an empty list.
        /// </summary>
        public static AchievementComponent? GetCurrentPage(this UIAchievement self) =>
            self.world == null || self.world.IsDisposed ? null : self.world.GetComponent<AchievementComponent>();

        public static void RefreshItems(this UIAchievement self)
        {
            AchievementComponent? page = self.GetCurrentPage();
            LoopVerticalScrollView? list = self.View?.E_LoopVerticalScrollView;
            // Must come before the count is read, since it prepares the list being counted. The
            // rows are then sized to that count before SetVisible shows the cells, because
            // RenderCell skips any index that has no row.
            page?.PopulateToUnlockList();
            list?.ClearCells();
            // Without a world or achievement component the count is 0, so the scroll view is shown
            // with no cells.
            int n = page?.childToUpradeList.Count ?? 0;
            self.AddUIScrollItems(ref self.ScrollItemAchievementInfos, n);
            if (list != null) ScrollViewHelper.SetVisible(list, true, n);
        }

        public static void RenderCell(this UIAchievement self, int index, SceneObject cell)
        {
            AchievementComponent? page = self.GetCurrentPage();
            // A cell may be rendered after the world has gone, so the page is fetched afresh here
            // rather than kept from RefreshItems.
            if (page == null || cell == null || self.ScrollItemAchievementInfos == null) return;
            if (!self.ScrollItemAchievementInfos.TryGetValue(index, out Scroll_ItemAchievementInfo? row)) return;
            // Binding comes first because the row's node lookups depend on its transform; the
            // listener and the texts are then applied to the nodes of this cell.
            row.BindTrans(cell.Transform);
            row.RegisterUIEvent();
            row.RefreshInScrollView(index, page.childToUpradeList);
        }
    }

    /// <summary>One achievement row: title, text, progress, target and the claim.</summary>
    public class Scroll_ItemAchievementInfo : UIViewComponent, IAwake, IUIScrollItem
    {
        /// <summary>
        /// The achievement last drawn in this row. RefreshBtn and OnGet act on it, so a claim
        /// concerns what the row shows and not a list index.
        /// </summary>
        public Achievement? achievement;

        public RichText? E_RewardTextRichText => Node<RichText>("Bg/E_RewardText");
        public RichText? E_DescTextRichText => Node<RichText>("Bg/E_DescText");
        public ESProgressBar? ESProgressBar => Widget<ESProgressBar, ESProgressBarViewComponent>("Bg/ES_ProgressBar");
        public Image? E_PrizeImage => Node<Image>("Bg/E_Prize");
        public RichText? E_NeedValueRichText => Node<RichText>("Bg/E_NeedValue");
        public ESGrayGetBtn? ESGrayGetBtn => Widget<ESGrayGetBtn, ESGrayGetBtnViewComponent>("Bg/ES_GrayGetBtn");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Bg/ES_GetBtn");

        public Scroll_ItemAchievementInfo BindTrans(Transform transform)
        {
            // When the row moves to another cell, the old widgets are torn down while uiTransform
            // still points at the old transform. Rebinding to the same cell keeps them.
            if (uiTransform != transform) DestroyWidget();
            uiTransform = transform;
            return this;
        }
    }

    [ObjectSystem]
    public class Scroll_ItemAchievementInfoDestroySystem : DestroySystem<Scroll_ItemAchievementInfo>
    {
        protected override void Destroy(Scroll_ItemAchievementInfo self)
        {
            self.DestroyWidget();
            self.achievement = null;
        }
    }

    public static class Scroll_ItemAchievementInfoSystem
    {
        /// <summary>
        /// Localisation key of the reward pop-up's format string; OnGet falls back to an English
        /// format when the lookup gives null.
        /// </summary>
        public const string RewardKey = "成就界面/奖励";

        public static void RegisterUIEvent(this Scroll_ItemAchievementInfo self) => self.ESGetBtn?.AddListener(() => self.OnGet());

        public static void RefreshInScrollView(this Scroll_ItemAchievementInfo self, int index, List<Achievement> list)
        {
            // An index outside the list leaves the row as it was, including its previous
            // achievement.
            if (list == null || index < 0 || index >= list.Count) return;
            Achievement a = list[index];
            self.achievement = a;
            DocAchievement row = a.DocData;
            self.E_RewardTextRichText?.SetTextL10N(row.Title);
            double target = a.GetAchievementPoint();
            // a description that names the target ("Earn {0} money") gets it filled in
            self.E_DescTextRichText?.SetTextL10N(row.Desc, NumberUnitConversion.ToUnit(target, 1000, 3));
            // a target of 0 is reached at once: show it full rather than dividing by zero
            float fill = target > 0 ? (float)(a.totalAchievementPoint / target) : 1f;
            // NaN can still arise above, for instance from infinity divided by infinity, and is
            // drawn as an empty bar. Ordinary values pass unclamped: 50 of 200 gives 0.25, and 300
            // of 200 gives 1.5.
            if (float.IsNaN(fill)) fill = 0f;
            self.ESProgressBar?.SetFillAmount(fill);
            RichText? need = self.E_NeedValueRichText;
            if (need != null) need.Text = NumberUnitConversion.ToUnit(target, 1000, 3);
            self.RefreshBtn();
        }

        public static void RefreshBtn(this Scroll_ItemAchievementInfo self)
        {
            Achievement? a = self.achievement;
            if (a == null || a.IsDisposed) return;
            // Exactly one of the three nodes ends up active: the prize once claimed, the claim
            // button when reached but unclaimed, the grey button otherwise. Claimed wins even if
            // reached is false.
            bool claimed = a.IsMax();
            bool reached = a.IsUnlock();
            self.E_PrizeImage?.SetActive(claimed);
            self.ESGetBtn?.SetActive(reached && !claimed);
            self.ESGrayGetBtn?.SetActive(!reached && !claimed);
        }

        public static void OnGet(this Scroll_ItemAchievementInfo self)
        {
            Achievement? a = self.achievement;
            if (a == null || a.IsDisposed) return;
            // LevelUp decides whether the claim goes through; on false there is no sound, no
            // button change and no pop-up.
            if (!a.LevelUp()) return;
            self.OnResearchUpgradeSuccess();
            self.RefreshBtn();
            // what the goal gave pops up over its claim button
            Transform? at = self.ESGetBtn?.View?.uiTransform;
            // The reward is a fraction shown as a whole percentage: 0.15 becomes 15. Math.Round
            // takes halves to the even number, so 0.125 shows as 12.
            if (at.Alive() && a.DocData.RewardValue > 0)
                UIUtil.PopTextAsync(self.DomainScene(), at.Position, string.Format(CultureInfo.InvariantCulture,
                    L10NHelper.GetTextByLanguage(RewardKey) ?? "+{0}% income", Math.Round(a.DocData.RewardValue * 100))).Coroutine();
        }

        /// <summary>
        /// Any missing link in the chain, such as a world without a view, just means no sound.
        /// </summary>
        public static void OnResearchUpgradeSuccess(this Scroll_ItemAchievementInfo self) =>
            self.achievement?.GetWorld()?.GetComponent<WorldView>()?.audioPlayerViewComponent?.PlayUpgradeSound();
    }

    /// <summary>The main screen's achievement button: shown while the feature is on, red dot while a shown achievement can be claimed.</summary>
    public class ESAchievementBtn : UIWidget<ESAchievementBtnViewComponent>
    {
        public BeginnerGuideFingerView? beginnerGuideFingerView;
    }

    /// <summary>
    /// Widget views awake with a Transform, whereas the window view above awakes without arguments.
    /// </summary>
    public class ESAchievementBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_AchievementButtonButton => Node<Button>("E_AchievementButton");
        public Image? E_AchievementButtonImage => Node<Image>("E_AchievementButton");
        public Image? E_RedDotImage => Node<Image>("E_AchievementButton/E_RedDot");
        public Transform? EG_GuideTransform => Node<Transform>("E_AchievementButton/EG_Guide");
    }

    [ObjectSystem] public class ESAchievementBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESAchievementBtnViewComponent> { }
    [ObjectSystem] public class ESAchievementBtnViewComponentDestroySystem : ViewDestroySystem<ESAchievementBtnViewComponent> { }

    public static class ESAchievementBtnSystem
    {
        public static void RegisterUIEvent(this ESAchievementBtn self) =>
            self.View?.E_AchievementButtonButton?.OnClick.AddListener(() => self.OnAchievement());

        public static void ShowWindow(this ESAchievementBtn self, Entity? contextData = null) => self.Refresh();

        public static void Refresh(this ESAchievementBtn self)
        {
            AchievementComponent? achievements = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<AchievementComponent>();
            // With no current world or no achievement component the whole button is hidden, and
            // the red dot's count falls back to 0.
            self.View?.uiTransform?.SetActive(achievements?.IsActivate() ?? false);
            self.View?.E_RedDotImage?.SetActive((achievements?.GetTotalRedDotCount() ?? 0) > 0);
            self.RefreshGuide();
        }

        public static void RefreshGuide(this ESAchievementBtn self)
        {
            // Toggle takes the present finger view and returns the one to keep, so the result must
            // be stored for the next call. The flag passed is whether the button has been clicked
            // before.
            self.beginnerGuideFingerView = BeginnerGuideFingerViewSystem.Toggle(self, self.beginnerGuideFingerView,
                GameStats.Has(self, GameStatsType.HasClickAchievementBtn), self.View?.EG_GuideTransform);
        }

        public static void OnAchievement(this ESAchievementBtn self)
        {
            // The click is recorded before the guide is refreshed, because RefreshGuide reads the
            // same stat.
            if (GameStats.MarkFirst(self, GameStatsType.HasClickAchievementBtn)) self.RefreshGuide();
            self.DomainScene()?.GetComponent<UIComponent>()?.ShowWindow(typeof(UIAchievement)).Coroutine();
        }
    }
}
