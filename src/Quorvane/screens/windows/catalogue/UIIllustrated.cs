/*
 * Builds the fish catalogue window and the main-screen button that opens it. Showing the window
 * starts one pooled card per item row without waiting for them, then scrolls the list and updates
 * the progress bar; each card that arrives wires its button and draws itself. Catches and gem
 * claims are read from the ProductionLineComponent of the first world, which the cards, the
 * progress bar and the button's red dot share. Claiming a gem on a card writes to that component,
 * then refreshes the red dot and the card. Hiding the window disposes its cards, which return
 * their scene objects to the pool.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Interface;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>Sprite loads of the feature windows: a missing picture is logged and leaves the rest of the card or row working.</summary>
    internal static class ScreenSprites
    {
        /// <summary>
        /// Returns null both for an empty path and for a failed load, so callers test the result
        /// and leave the image as it is when nothing came.
        /// </summary>
        public static async GameTask<Sprite?> Load(EntityScene scene, long owner, string path)
        {
            // An empty path is treated as having no picture and writes nothing to the log.
            if (string.IsNullOrEmpty(path)) return null;
            try
            {
                return await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, owner, path);
            }
            catch (Exception e)
            {
                LogPrinter.Error($"sprite \"{path}\" could not be loaded: {e.Message}");
                return null;
            }
        }
    }

    internal static class CatalogueScreens
    {
        /// <summary>
        /// Walks scene, world component, first child and production lines, giving null as soon as
        /// one link is missing. Callers read null as nothing caught and nothing claimable.
        /// </summary>
        public static ProductionLineComponent? FirstLines(Entity self) =>
            self.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild()?.GetComponent<ProductionLineComponent>();

        /// <summary>
        /// Every row of the item table counts as one kind, so this list decides the number of
        /// cards, the total in the progress text and the range of the red-dot scan.
        /// </summary>
        public static List<DocItem> Items => ConfigTablesComponent.Instance.tables.TbItem.DataList;
    }

    /// <summary>The fish catalogue: one card per kind of fish, caught or as a shadow, and the caught/total bar.</summary>
    public class UIIllustrated : Entity, IAwake
    {
        /// <summary>
        /// Cards whose scene object has arrived, in order of arrival and not of the table.
        /// LoadIllustratedItem adds to it and ReleaseIllustratedItem empties it.
        /// </summary>
        public List<ESIllustratedItem> list = new();

        public UIIllustratedViewComponent? View => GetComponent<UIIllustratedViewComponent>();
    }

    public class UIIllustratedViewComponent : UIViewComponent, IAwake
    {
        public const string ContentPath = "E_BlackBG/Panel/E_ScrollView/Viewport/E_Content";
        /// <summary>
        /// This path and MarkerPath are searched from the window's root by RefreshProgress, so they
        /// have to follow the prefab's node names.
        /// </summary>
        public const string ProgressTextPath = "E_BlackBG/Panel/E_ProgressText";
        public const string MarkerPath = "E_BlackBG/Panel/ES_ProgressBar/E_ProgressBg/E_Image";

        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public ESCloseBtn? ESCloseBtn => Widget<ESCloseBtn, ESCloseBtnViewComponent>("E_BlackBG/Panel/ES_CloseBtn");
        public Transform? E_ContentTransform => Node<Transform>(ContentPath);
        public ScrollRect? E_ScrollViewScrollRect => Node<ScrollRect>("E_BlackBG/Panel/E_ScrollView");
        public Image? E_ScrollViewImage => Node<Image>("E_BlackBG/Panel/E_ScrollView");
        public ESProgressBar? ESProgressBar => Widget<ESProgressBar, ESProgressBarViewComponent>("E_BlackBG/Panel/ES_ProgressBar");
    }

    [ObjectSystem] public class UIIllustratedViewComponentAwakeSystem : WindowViewAwakeSystem<UIIllustratedViewComponent> { }
    [ObjectSystem] public class UIIllustratedViewComponentDestroySystem : ViewDestroySystem<UIIllustratedViewComponent> { }

    [AUIEvent(typeof(UIIllustrated), "UI_Illustrated")]
    public class UIIllustratedEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view is added to the UIIllustrated entity and not to the window, because View
            // looks for it among that entity's own components.
            uiWindow.AddComponent<UIIllustrated>().AddComponent<UIIllustratedViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIIllustrated>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIIllustrated>().ShowWindowAsync(contextData);

        /// <summary>
        /// Every show loads a full set of cards, so the old set has to go here or the next show
        /// would add a second one beside it.
        /// </summary>
        public void OnHideWindow(UIWindow uiWindow) => uiWindow.GetComponent<UIIllustrated>()?.ReleaseIllustratedItem();

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIIllustratedSystem
    {
        public const float ScrollSeconds = 0.3f;

        public static void RegisterUIEvent(this UIIllustrated self) =>
            self.View?.ESCloseBtn?.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());

        /// <summary>
        /// Returns while card fetches may still be running. Refresh reaches the cards already in
        /// the list; a later one draws itself through its own ShowWindow. The context data is not
        /// used.
        /// </summary>
        public static GameTask ShowWindowAsync(this UIIllustrated self, Entity? contextData = null)
        {
            self.LoadItems();
            self.ScrollToPosition();
            self.Refresh();
            return GameTask.CompletedTask;
        }

        public static void LoadItems(this UIIllustrated self)
        {
            Transform? content = self.View?.E_ContentTransform;
            foreach (DocItem row in CatalogueScreens.Items)
                self.LoadIllustratedItem(content, row.Id).Coroutine();
        }

        /// <summary>
        /// Fetches a pooled object and binds a new card to it. Without a pool container or an
        /// object it leaves quietly, and the catalogue has one card less.
        /// </summary>
        public static async GameTask LoadIllustratedItem(this UIIllustrated self, Transform? parent, int itemId)
        {
            SceneObjectPoolContainer? pools = self.DomainScene()?.GetComponent<SceneObjectPoolContainer>();
            if (pools == null) return;
            SceneObject? obj = await pools.FetchAsync(ResourcesPathWrap.ESIllustratedItem, parent);
            if (obj == null) return;
            // the window was hidden meanwhile: the card is not wanted any more
            if (self.IsDisposed)
            {
                // No card owns the object yet, so no destroy system would return it; it has to go
                // back to the pool by hand.
                pools.Recycle(obj);
                return;
            }
            ESIllustratedItem card = self.AddChild<ESIllustratedItem>();
            // From here the card owns the object, and destroying the card recycles it. The id must
            // be set before ShowWindow, which looks up the row by it, and the view must be added
            // before RegisterUIEvent, which reaches the gem button through it.
            card.Obj = obj;
            card.itemId = itemId;
            card.AddComponent<ESIllustratedItemViewComponent, Transform>(obj.Transform);
            card.RegisterUIEvent();
            card.ShowWindow();
            self.list.Add(card);
        }

        public static void ScrollToPosition(this UIIllustrated self)
        {
            ScrollRect? scroll = self.View?.E_ScrollViewScrollRect;
            scroll?.TweenVerticalNormalizedPosition(1f, ScrollSeconds);
        }

        /// <summary>
        /// Redraws the cards present now, then the progress, which is computed from the data and
        /// does not depend on how many cards have loaded.
        /// </summary>
        public static void Refresh(this UIIllustrated self)
        {
            foreach (ESIllustratedItem card in self.list) card.Refresh();
            self.RefreshProgress();
        }

        public static void RefreshProgress(this UIIllustrated self)
        {
            int caught = CatalogueScreens.FirstLines(self)?.IsGetFishList.Count ?? 0;
            int total = CatalogueScreens.Items.Count;
            // The cast keeps the fraction: 5 caught of 20 gives 0.25, where integer division would
            // give 0. An empty table gives 0 instead of dividing by zero.
            float fill = total > 0 ? (float)caught / total : 0f;
            self.View?.ESProgressBar?.SetFillAmount(fill);
            Transform? shown = self.View?.uiTransform;
            // The text and marker are searched below the root, so a missing or dead view ends the
            // method after the bar has been set.
            SceneObject? root = shown.Alive() ? shown.SceneObject : null;
            if (root == null) return;
            RichText? text = UIFindHelper.FindDeepChild<RichText>(root, UIIllustratedViewComponent.ProgressTextPath);
            if (text != null) text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", caught, total);
            Transform? marker = UIFindHelper.FindDeepChild<Transform>(root, UIIllustratedViewComponent.MarkerPath);
            // The marker starts at x = -366 and moves 16 to the right per caught kind: 0 caught
            // gives -366, 10 caught gives -206. It depends on the caught count alone, not on the
            // fill ratio.
            if (marker != null) marker.LocalPosition = new Vector3(16f * caught - 366f, 0f, 0f);
        }

        public static void ReleaseIllustratedItem(this UIIllustrated self)
        {
            // Loops over a copy, so a change to the list while a card is being disposed cannot
            // break the enumeration. Cards disposed elsewhere are skipped.
            foreach (ESIllustratedItem card in self.list.ToArray())
                if (!card.IsDisposed) card.Dispose();
            self.list.Clear();
        }

        /// <summary>
        /// Releases the cards without hiding anything; OnClose calls the HideWindow of UIComponent,
        /// not this one.
        /// </summary>
        public static void HideWindow(this UIIllustrated self) => self.ReleaseIllustratedItem();

        public static void OnClose(this UIIllustrated self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIIllustrated));
    }

    /// <summary>One catalogue card: shadow until the kind is caught, then the picture and its one-gem claim.</summary>
    public class ESIllustratedItem : UIWidget<ESIllustratedItemViewComponent>, IDestroy
    {
        /// <summary>
        /// The pooled object this card shows; null until LoadIllustratedItem sets it and again once
        /// the card is destroyed.
        /// </summary>
        public SceneObject? Obj;
        public int itemId;
    }

    public class ESIllustratedItemViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// RefreshAsync shows either this panel or EG_UnLock, never both. The shadow picture
        /// belongs to this one, the full picture and the gem button to the other.
        /// </summary>
        public Transform? EG_LockTransform => Node<Transform>("Panel/EG_Lock");
        public Image? E_Icon_1Image => Node<Image>("Panel/EG_Lock/E_Bg/E_Icon_1");
        public Transform? EG_UnLockTransform => Node<Transform>("Panel/EG_UnLock");
        public Image? E_IconImage => Node<Image>("Panel/EG_UnLock/E_Bg/E_Icon");
        public ESGemBtn? ESGemBtn => Widget<ESGemBtn, ESGemBtnViewComponent>("Panel/EG_UnLock/ES_GemBtn");
    }

    [ObjectSystem] public class ESIllustratedItemViewComponentAwakeSystem : WidgetViewAwakeSystem<ESIllustratedItemViewComponent> { }
    [ObjectSystem] public class ESIllustratedItemViewComponentDestroySystem : ViewDestroySystem<ESIllustratedItemViewComponent> { }

    [ObjectSystem]
    public class ESIllustratedItemDestroySystem : DestroySystem<ESIllustratedItem>
    {
        protected override void Destroy(ESIllustratedItem self)
        {
            SceneObject? obj = self.Obj;
            // Cleared before recycling, so the dead card keeps no reference to an object the pool
            // may hand to another card.
            self.Obj = null;
            // An object that is no longer alive is not put back, since the pool could then hand
            // out a dead one.
            if (obj.Alive()) self.DomainScene()?.GetComponent<SceneObjectPoolContainer>()?.Recycle(obj);
        }
    }

    public static class ESIllustratedItemSystem
    {
        /// <summary>
        /// The amount paid by OnGem. The flying animation there passes its own count, so changing
        /// this value leaves the number of flying gems as it is.
        /// </summary>
        public const int GemReward = 1;

        public static void RegisterUIEvent(this ESIllustratedItem self) => self.View?.ESGemBtn?.AddListener(() => self.OnGem());

        public static void ShowWindow(this ESIllustratedItem self, Entity? contextData = null)
        {
            self.LoadStars();
            self.Refresh();
        }

        public static void LoadStars(this ESIllustratedItem self) { }

        /// <summary>
        /// Starts the redraw and returns; the panels are switched before the first await, the
        /// pictures come later.
        /// </summary>
        public static void Refresh(this ESIllustratedItem self) => self.RefreshAsync().Coroutine();

        private static async GameTask RefreshAsync(this ESIllustratedItem self)
        {
            if (self.IsDisposed) return;
            ProductionLineComponent? lines = CatalogueScreens.FirstLines(self);
            int id = self.itemId;
            // With no production lines the card falls back to the shadow.
            bool caught = lines?.CheckFish(id) ?? false;
            DocItem row = ConfigTablesComponent.Instance.tables.TbItem.GetOrDefault(id);
            if (row == null)
            {
                // Leaves before touching the view, so a card without a row keeps the look its
                // prefab or last refresh gave it.
                LogPrinter.Error($"fish catalogue: no item row {id}");
                return;
            }
            // the card's state first; the pictures follow as they arrive
            self.View?.EG_UnLockTransform?.SetActive(caught);
            self.View?.EG_LockTransform?.SetActive(!caught);
            bool claimed = lines?.CheckGemFish(id) ?? false;
            // The button shows for a caught kind whose gem is unclaimed; a claimed or uncaught
            // kind hides it.
            self.View?.ESGemBtn?.SetActive(caught && !claimed);
            EntityScene scene = self.DomainScene();
            Sprite? shadow = await ScreenSprites.Load(scene, self.InstanceId, row.SpriteShadowPath);
            // The card can be destroyed during a load and its object recycled, so this is checked
            // after each await before the view is touched.
            if (self.IsDisposed) return;
            if (shadow != null && self.View?.E_Icon_1Image is Image lockIcon) lockIcon.Sprite = shadow;
            // Loaded after the shadow and also for uncaught kinds, whose unlock panel is hidden.
            Sprite? picture = await ScreenSprites.Load(scene, self.InstanceId, row.SpritePath);
            if (self.IsDisposed) return;
            if (picture != null && self.View?.E_IconImage is Image icon) icon.Sprite = picture;
        }

        public static void OnGem(this ESIllustratedItem self)
        {
            EntityScene scene = self.DomainScene();
            ProductionLineComponent? lines = CatalogueScreens.FirstLines(self);
            // one gem per caught kind, once: a kind not caught or already claimed pays nothing
            if (lines == null || !lines.CheckFish(self.itemId) || lines.CheckGemFish(self.itemId)) return;
            // Needed for the animation alone: without a live button the gem is still paid.
            Transform? from = self.View?.ESGemBtn?.View?.E_GemButtonButton?.Transform;
            if (scene != null && from.Alive()) UIUtil.FlyCurrency(scene, from.Position, 1, CurrencyType.Gem, typeof(UICurrencyBar));
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, GemReward));
            // Records the claim that the guard above tests. It has to come before the red dot and
            // the card are refreshed, because both read CheckGemFish.
            lines.GemFish(self.itemId);
            scene?.GetComponent<UIComponent>()?.GetWindow<UIMain>()?.RefreshIllustratedBtnRedDot();
            self.Refresh();
        }

        public static void OnGet(this ESIllustratedItem self) => self.Refresh();

        public static void OnLimitBtn(this ESIllustratedItem self) { }
    }

    /// <summary>The main screen's catalogue button: shown while the catalogue is on, red dot while a caught kind's gem waits.</summary>
    public class ESIllustratedBtn : UIWidget<ESIllustratedBtnViewComponent>
    {
        /// <summary>
        /// Holds what the last Toggle returned, and is handed back to it on the next RefreshGuide.
        /// </summary>
        public BeginnerGuideFingerView? beginnerGuideFingerView;
    }

    public class ESIllustratedBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public const string RedDotPath = "E_IllustratedBtn/E_RedDot";

        public Button? E_IllustratedBtnButton => Node<Button>("E_IllustratedBtn");
        public Image? E_IllustratedBtnImage => Node<Image>("E_IllustratedBtn");
        public Transform? EG_GuideTransform => Node<Transform>("E_IllustratedBtn/EG_Guide");
        public Image? E_IconImage => Node<Image>("E_IllustratedBtn/E_Icon");
    }

    [ObjectSystem] public class ESIllustratedBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESIllustratedBtnViewComponent> { }
    [ObjectSystem] public class ESIllustratedBtnViewComponentDestroySystem : ViewDestroySystem<ESIllustratedBtnViewComponent> { }

    public static class ESIllustratedBtnSystem
    {
        public static void RegisterUIEvent(this ESIllustratedBtn self) =>
            self.View?.E_IllustratedBtnButton?.OnClick.AddListener(() => self.OpenIllustrated());

        public static void ShowWindow(this ESIllustratedBtn self, Entity? contextData = null) => self.Refresh();

        public static void Refresh(this ESIllustratedBtn self)
        {
            // Activation is read from the current world, while catches and claims come from the
            // first one. A missing link hides the button.
            IllustratedComponent? catalogue = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<IllustratedComponent>();
            if (catalogue?.IsActivate() ?? false)
            {
                self.View?.uiTransform?.SetActive(true);
                self.RefreshRedDot();
                self.RefreshGuide();
            }
            else self.View?.uiTransform?.SetActive(false);
        }

        /// <summary>Whether some caught kind's gem is still unclaimed in the first world.</summary>
        public static bool HasUnclaimedGem(Entity self)
        {
            ProductionLineComponent? lines = CatalogueScreens.FirstLines(self);
            if (lines == null) return false;
            // Uses the same test as OnGem and stops at the first match, so the dot lights when at
            // least one card would pay.
            foreach (DocItem row in CatalogueScreens.Items)
                if (lines.CheckFish(row.Id) && !lines.CheckGemFish(row.Id)) return true;
            return false;
        }

        public static void RefreshRedDot(this ESIllustratedBtn self)
        {
            Transform? root = self.View?.uiTransform;
            // The dot is searched below the button's root, so there is nothing to set without a
            // live one.
            if (!root.Alive()) return;
            Transform? dot = UIFindHelper.FindDeepChild<Transform>(root.SceneObject, ESIllustratedBtnViewComponent.RedDotPath);
            dot?.SetActive(HasUnclaimedGem(self));
        }

        public static void RefreshGuide(this ESIllustratedBtn self)
        {
            self.beginnerGuideFingerView = BeginnerGuideFingerViewSystem.Toggle(self, self.beginnerGuideFingerView,
                GameStats.Has(self, GameStatsType.HasClickIllustratedBtn), self.View?.EG_GuideTransform);
        }

        public static void OpenIllustrated(this ESIllustratedBtn self)
        {
            // On the first click the guide is redrawn with the click already recorded; later
            // clicks go straight to opening the window.
            if (GameStats.MarkFirst(self, GameStatsType.HasClickIllustratedBtn)) self.Refresh();
            self.DomainScene()?.GetComponent<UIComponent>()?.ShowWindow(typeof(UIIllustrated)).Coroutine();
        }
    }
}
