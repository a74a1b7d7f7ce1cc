/*
 * Runs the upgrade window from building its entities to hiding it again. The event handler puts a
 * UIUpgrade on the window and the view component on that UIUpgrade, then forwards to the extension
 * methods in UIUpgradeSystem, which hold the logic. A show walks the producers, refreshes the star
 * total and both guide fingers, then starts the "Show" tween. The fingers depend on flags in
 * GameStatsComponent, and CloseAsync writes two of those flags, so closing the window changes what
 * a later refresh shows.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// The current world's star total above the list meant for its producers (the list is not
    /// filled), with two beginner guide fingers.
    /// </summary>
    public class UIUpgrade : Entity, IAwake
    {
        /// <summary>The first guide finger; null while none is shown.</summary>
        public BeginnerGuideFingerView? beginnerGuideFingerView;

        /// <summary>The second guide finger; null while none is shown.</summary>
        public BeginnerGuideFingerView? beginnerGuideFingerView1;

        /// <summary>
        /// Looked up on UIUpgrade itself, so it is null until OnInitComponentAsync has added the
        /// view; callers chain with ?. for that reason.
        /// </summary>
        public UIUpgradeViewComponent? View => GetComponent<UIUpgradeViewComponent>();
    }

    public class UIUpgradeViewComponent : UIViewComponent, IAwake
    {
        public const string ContentPath = "Panel/E_ScrollView/Viewport/E_Content";

        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public Image? E_StarCountImage => Node<Image>("Panel/E_StarCount");
        public Image? E_StarCountImageImage => Node<Image>("Panel/E_StarCount/E_StarCountImage");
        public RichText? E_StarCountValueRichText => Node<RichText>("Panel/E_StarCount/E_StarCountValue");
        public Button? E_Get5StarsButton => Node<Button>("Panel/E_StarCount/E_Get5Stars");
        /// <summary>
        /// Same path as E_Get5StarsButton: the two properties read different components of one
        /// node, so a changed path must be changed in both.
        /// </summary>
        public Image? E_Get5StarsImage => Node<Image>("Panel/E_StarCount/E_Get5Stars");
        public Image? E_RedDotImage => Node<Image>("Panel/E_StarCount/E_Get5Stars/E_RedDot");
        public ScrollRect? E_ScrollViewScrollRect => Node<ScrollRect>("Panel/E_ScrollView");
        public Image? E_ScrollViewImage => Node<Image>("Panel/E_ScrollView");
        public Image? E_ContentImage => Node<Image>(ContentPath);
        public ESCloseBtn? ESCloseBtn => Widget<ESCloseBtn, ESCloseBtnViewComponent>("Panel/ES_CloseBtn");
        public RectTransform? EG_GuideRectTransform => Node<RectTransform>("Panel/EG_Guide");
    }

    [ObjectSystem] public class UIUpgradeViewComponentAwakeSystem : WindowViewAwakeSystem<UIUpgradeViewComponent> { }
    [ObjectSystem] public class UIUpgradeViewComponentDestroySystem : ViewDestroySystem<UIUpgradeViewComponent> { }

    /// <summary>
    /// The UIUpgrade type is the window's key: CloseAsync hides by it and the refresh handlers look
    /// the window up by it.
    /// </summary>
    [AUIEvent(typeof(UIUpgrade), "UI_Upgrade")]
    public class UIUpgradeEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view must be added to UIUpgrade, not to the window, because UIUpgrade.View
            // searches its own components.
            uiWindow.AddComponent<UIUpgrade>().AddComponent<UIUpgradeViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIUpgrade>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIUpgrade>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIUpgradeSystem
    {
        /// <summary>
        /// Time between starting the "Hide" tween and hiding the window; a longer tween would still
        /// be running when the window is hidden.
        /// </summary>
        public const int CloseDelay = 300;

        /// <summary>The close button's own handler stays unregistered: the window closes itself after its hide animation.</summary>
        public static void RegisterUIEvent(this UIUpgrade self) =>
            self.View?.ESCloseBtn?.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());

        /// <summary>
        /// The context data is not read: everything shown comes from the scene's current world and
        /// stats.
        /// </summary>
        public static async GameTask ShowWindowAsync(this UIUpgrade self, Entity? contextData = null)
        {
            await self.LoadItems();
            // The entity can be disposed while an await is pending, so this is checked before the
            // view is touched.
            if (self.IsDisposed) return;
            self.Refresh();
            self.RestartTween("Show");
        }

        /// <summary>
        /// Restarts the tween with this id on the view's root object, and does nothing when the
        /// view or its root is gone.
        /// </summary>
        private static void RestartTween(this UIUpgrade self, string id)
        {
            Transform? root = self.View?.uiTransform;
            if (root.Alive()) TweenAnimation.RestartById(root.SceneObject, id);
        }

        /// <summary>
        /// Runs on each show and again for each event that refreshes the window, so it must stay
        /// repeatable: the text is overwritten and the existing fingers are handed back to
        /// SetFinger.
        /// </summary>
        public static void Refresh(this UIUpgrade self)
        {
            if (self.IsDisposed) return;
            World? world = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();
            RichText? stars = self.View?.E_StarCountValueRichText;
            // Without a world or text node the old text stays. The invariant culture keeps the
            // number's format independent of the device's language.
            if (world != null && stars != null) stars.Text = world.GetTotalStar().ToString(CultureInfo.InvariantCulture);
            self.RefreshGuide();
            self.RefreshGuide1();
        }

        /// <summary>
        /// A missing scene or stats component reads as false. Both guide conditions contain at
        /// least one flag that must be true, so no finger is requested in that case.
        /// </summary>
        private static bool Flag(this UIUpgrade self, GameStatsType type) =>
            self.DomainScene()?.GetComponent<GameStatsComponent>()?.GetBool(type) ?? false;

        public static void RefreshGuide(this UIUpgrade self)
        {
            // True from the first click on a producer's upgrade button until the first close. Once
            // CloseAsync has set HasClickCloseUpgradeBtn, the next refresh removes this finger.
            bool show = self.Flag(GameStatsType.HasClickUpgradeProducerBtn) && !self.Flag(GameStatsType.HasClickCloseUpgradeBtn);
            // The returned finger has to be stored, since the next refresh passes it back in to be
            // kept or disposed.
            self.beginnerGuideFingerView = self.SetFinger(self.beginnerGuideFingerView, show);
        }

        public static void RefreshGuide1(this UIUpgrade self)
        {
            // Needs the first close recorded, while RefreshGuide needs it unrecorded, so the two
            // fingers are never requested together. It ends when the second close is recorded.
            bool show = self.Flag(GameStatsType.HasClickCloseUpgradeBtn) && self.Flag(GameStatsType.HasSecondClickOpenUpgradeBtn)
                && self.Flag(GameStatsType.HasSecondClickUpgradeProducerBtn) && !self.Flag(GameStatsType.HasSecondClickCloseUpgradeBtn);
            self.beginnerGuideFingerView1 = self.SetFinger(self.beginnerGuideFingerView1, show);
        }

        /// <summary>Adds a finger under the guide group when one should show, disposes it when not; returns the finger kept.</summary>
        private static BeginnerGuideFingerView? SetFinger(this UIUpgrade self, BeginnerGuideFingerView? finger, bool show) =>
            BeginnerGuideFingerViewSystem.Toggle(self, finger, !show, show ? self.View?.EG_GuideRectTransform : null);

        /// <summary>
        /// A click listener cannot await, so the close is started here and runs on by itself.
        /// </summary>
        public static void OnClose(this UIUpgrade self) => self.CloseAsync().Coroutine();

        /// <summary>Records the first or second close, plays the hide animation and hides after 300 ms of game time.</summary>
        public static async GameTask CloseAsync(this UIUpgrade self)
        {
            // Taken before the wait, because the final hide goes through the scene and then does
            // not depend on this entity still being alive.
            EntityScene scene = self.DomainScene();
            GameStatsComponent? stats = scene?.GetComponent<GameStatsComponent>();
            if (stats != null)
            {
                // The else lets one close record one flag: the first close sets the first, the
                // second sets the second, and a third changes neither.
                if (!stats.GetBool(GameStatsType.HasClickCloseUpgradeBtn)) stats.SetBool(GameStatsType.HasClickCloseUpgradeBtn);
                else if (!stats.GetBool(GameStatsType.HasSecondClickCloseUpgradeBtn)) stats.SetBool(GameStatsType.HasSecondClickCloseUpgradeBtn);
            }
            self.RestartTween("Hide");
            ScaleTimerComponent? timer = scene?.GetComponent<TimeScaleComponent>()?.ScaleTimerComponent;
            // Without a timer there is no wait and the window is hidden at once.
            if (timer != null) await timer.WaitAsync(CloseDelay);
            scene?.GetComponent<UIComponent>()?.HideWindow(typeof(UIUpgrade));
        }

        /// <summary>Walks the current world's producers line by line; no rows are built.</summary>
        public static GameTask LoadItems(this UIUpgrade self)
        {
            World? world = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();
            ProductionLineComponent? lines = world?.GetComponent<ProductionLineComponent>();
            if (lines == null) return GameTask.CompletedTask;
            Transform? content = self.View?.E_ContentImage?.Transform;
            // ToList takes a snapshot, so the children may change during the walk without breaking
            // the enumeration; OfType skips children of other types.
            foreach (ProductionLine line in lines.GetChildDict().dict.Values.OfType<ProductionLine>().ToList())
            {
                ProducerComponent? producers = line.GetComponent<ProducerComponent>();
                // A line without producers is passed over and the walk goes on with the next one.
                if (producers == null) continue;
                foreach (Producer producer in producers.GetChildDict().dict.Values.OfType<Producer>().ToList())
                    self.LoadItem(content, producer);
            }
            return GameTask.CompletedTask;
        }

        public static void LoadItem(this UIUpgrade self, Transform? parent, Producer producer) { }

        /// <summary>Tweens the list to its top; nothing calls it.</summary>
        public static void ScrollToPosition(this UIUpgrade self)
        {
            ScrollRect? scroll = self.View?.E_ScrollViewScrollRect;
            if (scroll == null) return;
            Tweens.To(() => scroll.VerticalNormalizedPosition, p => scroll.VerticalNormalizedPosition = p, 0f, 0.5f);
        }

        public static void HideWindow(this UIUpgrade self) { }
    }
}
