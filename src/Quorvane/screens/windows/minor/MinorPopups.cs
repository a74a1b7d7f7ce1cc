/*
 * Defines four small popup windows and the pooled reward item that one of them shows. Each window
 * is built from the same pieces: an entity, a view that finds nodes by path, a handler tied to a
 * window key, and extension methods holding the behaviour. The handler's init step adds the entity
 * and its view, and registration and showing rely on both being there. Three popups have fixed
 * content, while UIRandomGiftReward receives its data entity as the context of the show call. It
 * then starts an item that loads in the background, and hiding the window disposes that item so
 * its scene object returns to the pool.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>Tells the player a currency is short; Get closes it.</summary>
    public class UICurrencyNotEnough : Entity, IAwake
    {
        /// <summary>
        /// Looked up on each access and null until the init step has added the view, which is why
        /// callers use ?. on it.
        /// </summary>
        public UICurrencyNotEnoughViewComponent? View => GetComponent<UICurrencyNotEnoughViewComponent>();
    }

    /// <summary>
    /// The strings are node paths inside the window's asset. Renaming or moving a node there needs
    /// the same change here, since the compiler cannot check them.
    /// </summary>
    public class UICurrencyNotEnoughViewComponent : UIViewComponent, IAwake
    {
        /// <summary>
        /// A widget is a nested view with its own component type, so it is fetched with two type
        /// arguments, while a plain node needs only the type of the control.
        /// </summary>
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public RichText? E_ItemDescRichText => Node<RichText>("Panel/MiddleArea/E_ItemDesc");
    }

    /// <summary>
    /// The body is empty because the base class does the work; the declaration only binds it to
    /// this view type. A new view needs its own pair of awake and destroy systems.
    /// </summary>
    [ObjectSystem] public class UICurrencyNotEnoughViewComponentAwakeSystem : WindowViewAwakeSystem<UICurrencyNotEnoughViewComponent> { }
    [ObjectSystem] public class UICurrencyNotEnoughViewComponentDestroySystem : ViewDestroySystem<UICurrencyNotEnoughViewComponent> { }

    /// <summary>
    /// Ties the window class to its key. The class named here must be the one that
    /// OnInitComponentAsync adds and that OnClose hides.
    /// </summary>
    [AUIEvent(typeof(UICurrencyNotEnough), "UI_CurrencyNotEnough")]
    public class UICurrencyNotEnoughEventHandler : IAUIEventHandler
    {
        /// <summary>
        /// This popup is placed among the Fixed windows, whereas the two gift popups use Normal and
        /// the random reward uses Other.
        /// </summary>
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Fixed;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view is added to the popup entity and not to the window, because the View
            // property looks for it on the popup. Both exist when the method returns, so the
            // completed task is truthful.
            uiWindow.AddComponent<UICurrencyNotEnough>().AddComponent<UICurrencyNotEnoughViewComponent>();
            return GameTask.CompletedTask;
        }

        /// <summary>
        /// Needs the component added by the init step, so registration has to come after it.
        /// </summary>
        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UICurrencyNotEnough>().RegisterUIEvent();

        public GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) => GameTask.CompletedTask;

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UICurrencyNotEnoughSystem
    {
        /// <summary>
        /// The listener is added once per call, so registering twice would run OnClose twice for
        /// one press. If the view or the button is missing, no listener is added and no error is
        /// raised.
        /// </summary>
        public static void RegisterUIEvent(this UICurrencyNotEnough self) => self.View?.ESGetBtn?.AddListener(() => self.OnClose());

        public static GameTask ShowWindowAsync(this UICurrencyNotEnough self, Entity? contextData = null) => GameTask.CompletedTask;

        /// <summary>
        /// Closes by window type through the scene's UIComponent instead of acting on the entity
        /// itself. If the scene or the component is already gone, the call does nothing.
        /// </summary>
        public static void OnClose(this UICurrencyNotEnough self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UICurrencyNotEnough));
    }

    /// <summary>A static popup about a gift of time. Its Get button does nothing; a tap on the dark background closes it.</summary>
    public class UIGetClock : Entity, IAwake
    {
        public UIGetClockViewComponent? View => GetComponent<UIGetClockViewComponent>();
    }

    public class UIGetClockViewComponent : UIViewComponent, IAwake
    {
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        /// <summary>
        /// Reads the same node as the line above, once as its Image and once as its Button, so the
        /// node must carry both for the tap to work.
        /// </summary>
        public Button? E_BlackBGButton => Node<Button>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/TitleWithStar/E_TitleBg");
        public Image? E_BigImageImage => Node<Image>("Panel/E_BigImage");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/TitleWithStar/E_TitleBg/E_Title");
        public RichText? E_DescRichText => Node<RichText>("Panel/E_Desc");
        /// <summary>Declared; never bound, so pressing it does nothing.</summary>
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
    }

    [ObjectSystem] public class UIGetClockViewComponentAwakeSystem : WindowViewAwakeSystem<UIGetClockViewComponent> { }
    [ObjectSystem] public class UIGetClockViewComponentDestroySystem : ViewDestroySystem<UIGetClockViewComponent> { }

    /// <summary>
    /// The same class is named in three places that must agree: here, in the init step, and in the
    /// listener that hides the popup.
    /// </summary>
    [AUIEvent(typeof(UIGetClock), "UI_GetClock")]
    public class UIGetClockEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // Adds the popup first and its view onto it, so that the background button can be
            // found when the listener is registered.
            uiWindow.AddComponent<UIGetClock>().AddComponent<UIGetClockViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIGetClock>().RegisterUIEvent();

        /// <summary>
        /// The context is passed on, but the popup's content is fixed and ShowWindowAsync does not
        /// read it.
        /// </summary>
        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIGetClock>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIGetClockSystem
    {
        /// <summary>Wires no button of its own; the dark background closes the popup so that it cannot stay for good.</summary>
        public static void RegisterUIEvent(this UIGetClock self) =>
            self.View?.E_BlackBGButton?.OnClick.AddListener(() => self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIGetClock)));

        /// <summary>
        /// Completes at once: the texts and pictures are already in the window's asset, so nothing
        /// has to be loaded or filled in.
        /// </summary>
        public static GameTask ShowWindowAsync(this UIGetClock self, Entity? contextData = null) => GameTask.CompletedTask;
    }

    /// <summary>A static popup about a fans' gift. Its Get button does nothing; a tap on the dark background closes it.</summary>
    public class UIPopularityGift : Entity, IAwake
    {
        public UIPopularityGiftViewComponent? View => GetComponent<UIPopularityGiftViewComponent>();
    }

    public class UIPopularityGiftViewComponent : UIViewComponent, IAwake
    {
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        /// <summary>
        /// The tap target that closes this popup; RegisterUIEvent binds this button and not the Get
        /// button.
        /// </summary>
        public Button? E_BlackBGButton => Node<Button>("E_BlackBG");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/TitleWithStar/E_TitleBg");
        public Image? E_ItemContentImage => Node<Image>("Panel/EG_Reward/E_ItemContent");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/TitleWithStar/E_TitleBg/E_Title");
        public RichText? E_DescRichText => Node<RichText>("Panel/E_Desc");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
        /// <summary>
        /// The parent node of E_ItemContent above, as the shared path prefix shows, so moving or
        /// hiding it affects the picture too.
        /// </summary>
        public RectTransform? EG_RewardRectTransform => Node<RectTransform>("Panel/EG_Reward");
    }

    [ObjectSystem] public class UIPopularityGiftViewComponentAwakeSystem : WindowViewAwakeSystem<UIPopularityGiftViewComponent> { }
    [ObjectSystem] public class UIPopularityGiftViewComponentDestroySystem : ViewDestroySystem<UIPopularityGiftViewComponent> { }

    [AUIEvent(typeof(UIPopularityGift), "UI_PopularityGift")]
    public class UIPopularityGiftEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The order matters here as in the other popups: the view must sit on the popup entity
            // before events are registered.
            uiWindow.AddComponent<UIPopularityGift>().AddComponent<UIPopularityGiftViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIPopularityGift>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIPopularityGift>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIPopularityGiftSystem
    {
        /// <summary>
        /// The window is looked up when the tap comes, not when the listener is added, so the
        /// lambda holds only the popup entity.
        /// </summary>
        public static void RegisterUIEvent(this UIPopularityGift self) =>
            self.View?.E_BlackBGButton?.OnClick.AddListener(() => self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIPopularityGift)));

        public static GameTask ShowWindowAsync(this UIPopularityGift self, Entity? contextData = null) => GameTask.CompletedTask;
    }

    /// <summary>The data a random gift's reward window shows: a picture key and a count.</summary>
    public class UIRandomRewardImportData : Entity, IAwake<string, int>
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public string MainImage = null!;
        /// <summary>
        /// The number to show, before it is turned into text. Unlike the reward row data below, it
        /// has no doubling flag and is displayed as given.
        /// </summary>
        public int Count;
    }

    [ObjectSystem]
    public class UIRandomRewardImportDataAwakeSystem : AwakeSystem<UIRandomRewardImportData, string, int>
    {
        /// <summary>
        /// Receives the arguments of AddChild in the order of the type parameters, image and then
        /// count. This is where MainImage gets its first real value.
        /// </summary>
        protected override void Awake(UIRandomRewardImportData self, string image, int count)
        {
            self.MainImage = image;
            self.Count = count;
        }
    }

    public static class UIRandomRewardImportDataFactory
    {
        /// <summary>
        /// The data is created as a child entity of the given parent, because the show call accepts
        /// only an Entity as context. Create it here and not with new, so that Awake runs and fills
        /// both fields.
        /// </summary>
        public static UIRandomRewardImportData New(Entity parent, string image, int count) =>
            parent.AddChild<UIRandomRewardImportData, string, int>(image, count);
    }

    public static class UIRandomRewardImportDataSystem
    {
        public static string GetMainImage(this UIRandomRewardImportData self) => self.MainImage;
        public static int GetCount(this UIRandomRewardImportData self) => self.Count;
    }

    /// <summary>A reward item's data built from a reward row, optionally doubled.</summary>
    public class ESRewardItem1ImportData : Entity, IAwake<DocReward, bool>
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public string ImagePath = null!;
        /// <summary>
        /// Holds the count of the row without doubling, even when IsDouble is set; the doubling
        /// happens in ESRewardItem1System.Set. Code that reads this field directly has to apply the
        /// flag itself.
        /// </summary>
        public int Value;
        public bool IsDouble;
    }

    [ObjectSystem]
    public class ESRewardItem1ImportDataAwakeSystem : AwakeSystem<ESRewardItem1ImportData, DocReward, bool>
    {
        /// <summary>
        /// Copies the picture key and the count out of the row, so the item keeps no reference to
        /// the row and does not follow later changes to it.
        /// </summary>
        protected override void Awake(ESRewardItem1ImportData self, DocReward row, bool isDouble)
        {
            self.ImagePath = row.Image;
            self.Value = row.Count;
            self.IsDouble = isDouble;
        }
    }

    public static class ESRewardItem1ImportDataFactory
    {
        /// <summary>
        /// The flag is fixed at creation; a caller decides here whether the reward will be shown
        /// doubled.
        /// </summary>
        public static ESRewardItem1ImportData New(Entity parent, DocReward row, bool isDouble) =>
            parent.AddChild<ESRewardItem1ImportData, DocReward, bool>(row, isDouble);
    }

    /// <summary>The reward of a random gift, in one pooled reward item.</summary>
    public class UIRandomGiftReward : Entity, IAwake
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public UIRandomRewardImportData importData = null!;
        /// <summary>
        /// The item now on show, or still loading. It is null before the first Refresh and again
        /// after HideWindow.
        /// </summary>
        public ESRewardItem1? esRewardItem1;
        public UIRandomGiftRewardViewComponent? View => GetComponent<UIRandomGiftRewardViewComponent>();
    }

    public class UIRandomGiftRewardViewComponent : UIViewComponent, IAwake
    {
        public ESCloseBtn2? ESCloseBtn2 => Widget<ESCloseBtn2, ESCloseBtn2ViewComponent>("Panel/RewardBg/ES_CloseBtn2");
        /// <summary>
        /// The pooled item is placed under this node, which is passed to Load as the parent.
        /// </summary>
        public RectTransform? EG_RewardGroupRectTransform => Node<RectTransform>("Panel/RewardBg/EG_RewardGroup");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_TitleBgImage => Node<Image>("Panel/TitleWithStar/E_TitleBg");
        public Image? E_Bg2Image => Node<Image>("Panel/RewardBg/Bg/E_Bg2");
        public RichText? E_TitleRichText => Node<RichText>("Panel/TitleWithStar/E_TitleBg/E_Title");
    }

    [ObjectSystem] public class UIRandomGiftRewardViewComponentAwakeSystem : WindowViewAwakeSystem<UIRandomGiftRewardViewComponent> { }
    [ObjectSystem] public class UIRandomGiftRewardViewComponentDestroySystem : ViewDestroySystem<UIRandomGiftRewardViewComponent> { }

    [AUIEvent(typeof(UIRandomGiftReward), "UI_RandomGiftReward")]
    public class UIRandomGiftRewardEventHandler : IAUIEventHandler
    {
        /// <summary>
        /// The window type differs from that of the other popups here, so check how Other is
        /// treated before copying this handler.
        /// </summary>
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Other;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIRandomGiftReward>().AddComponent<UIRandomGiftRewardViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIRandomGiftReward>().RegisterUIEvent();

        /// <summary>
        /// The task ends once the item has been started, not when its picture has arrived, since
        /// Refresh does not wait for loading.
        /// </summary>
        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIRandomGiftReward>().ShowWindowAsync(contextData);

        /// <summary>
        /// Uses GetComponent with ?. where the other steps use Require, so hiding a window whose
        /// popup is missing does nothing.
        /// </summary>
        public void OnHideWindow(UIWindow uiWindow) => uiWindow.GetComponent<UIRandomGiftReward>()?.HideWindow();

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIRandomGiftRewardSystem
    {
        /// <summary>
        /// The close button wires its own press; it learns which window to close in
        /// ShowWindowAsync.
        /// </summary>
        public static void RegisterUIEvent(this UIRandomGiftReward self) => self.View?.ESCloseBtn2?.RegisterUIEvent();

        public static GameTask ShowWindowAsync(this UIRandomGiftReward self, Entity? contextData = null)
        {
            // Done before the data check, so the close button knows its window even when the popup
            // is opened without usable data.
            self.View?.ESCloseBtn2?.ShowWindow(self.GetParent<UIWindow>());
            // A missing context or one of another type leaves the reward area without a new item,
            // and importData keeps its former value.
            if (contextData is not UIRandomRewardImportData data) return GameTask.CompletedTask;
            self.importData = data;
            self.Refresh();
            return GameTask.CompletedTask;
        }

        public static void Refresh(this UIRandomGiftReward self)
        {
            // Each call adds a fresh item and replaces the one in the field. Only the item in the
            // field is disposed by HideWindow, so the expected order is show, hide, show.
            ESRewardItem1 item = self.AddChild<ESRewardItem1>();
            // Loading is started and not awaited. The item is stored on the next line while it may
            // still be loading, so that a window hidden early can dispose it; Fill notices this
            // after each wait.
            item.Load(self.View?.EG_RewardGroupRectTransform, self.importData).Coroutine();
            self.esRewardItem1 = item;
        }

        public static void HideWindow(this UIRandomGiftReward self)
        {
            // Disposing the item runs its destroy system, which hands the scene object back. The
            // check avoids a second disposal if the item has already gone, and clearing the field
            // makes a repeated hide harmless.
            if (self.esRewardItem1 != null && !self.esRewardItem1.IsDisposed) self.esRewardItem1.Dispose();
            self.esRewardItem1 = null;
        }
    }

    /// <summary>One pooled reward item: its picture and "x" count.</summary>
    public class ESRewardItem1 : Entity, IAwake, IDestroy
    {
        /// <summary>
        /// Filled by Set only. An item loaded through Load, as in the random gift window, leaves
        /// this null.
        /// </summary>
        public ESRewardItem1ImportData? data;
        public string itemAssetPath = ESRewardItem1System.AssetKey;
        /// <summary>
        /// The pooled object this item holds. It is null until the fetch has finished and is
        /// cleared on destroy, so a value here means the item must give the object back.
        /// </summary>
        public SceneObject? itemObj;
        public ESRewardItem1ViewComponent? View => GetComponent<ESRewardItem1ViewComponent>();
    }

    /// <summary>
    /// Awakes with a Transform, the root of the pooled object, so the short paths below are
    /// relative to that object and not to a window.
    /// </summary>
    public class ESRewardItem1ViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Image? E_IconImage => Node<Image>("E_Icon");
        public RichText? E_RewardTextRichText => Node<RichText>("E_RewardText");
        public Image? E_ExtraRewardBgImage => Node<Image>("E_ExtraRewardBg");
    }

    /// <summary>
    /// Uses the widget base class and not the window one, because this view is given its root
    /// instead of belonging to a window.
    /// </summary>
    [ObjectSystem] public class ESRewardItem1ViewComponentAwakeSystem : WidgetViewAwakeSystem<ESRewardItem1ViewComponent> { }
    [ObjectSystem] public class ESRewardItem1ViewComponentDestroySystem : ViewDestroySystem<ESRewardItem1ViewComponent> { }

    [ObjectSystem]
    public class ESRewardItem1DestroySystem : DestroySystem<ESRewardItem1>
    {
        protected override void Destroy(ESRewardItem1 self)
        {
            SceneObject? obj = self.itemObj;
            // The field is cleared before the object is handed over, so the item no longer points
            // at something the pool may give to another owner.
            self.itemObj = null;
            // An item destroyed before its fetch finished has no object, and the check lets that
            // case pass. The pool is found through Root and not through the item being destroyed.
            if (obj.Alive()) Root.Instance?.EntityScene?.GetComponent<SceneObjectPoolContainer>()?.Recycle(obj);
        }
    }

    public static class ESRewardItem1System
    {
        /// <summary>
        /// The key under which the pool is asked for the object; each reward item uses the same
        /// one.
        /// </summary>
        public const string AssetKey = "ES_RewardItem1";

        public static void RegisterUIEvent(this ESRewardItem1 self) { }

        public static void ShowWindow(this ESRewardItem1 self, Entity? contextData = null) { }

        /// <summary>
        /// Takes the picture and the count as they are. Null data completes at once, and no object
        /// is fetched from the pool.
        /// </summary>
        public static GameTask Load(this ESRewardItem1 self, Transform? parent, UIRandomRewardImportData data) =>
            data == null ? GameTask.CompletedTask : self.Fill(parent, data.GetMainImage(), data.GetCount());

        public static GameTask Set(this ESRewardItem1 self, Transform parent, ESRewardItem1ImportData data)
        {
            // Stored before the null check, so passing null also clears data left from an earlier
            // call.
            self.data = data;
            // The doubling is applied to the number handed on and is not written back: a Value of
            // 5 with IsDouble reaches Fill as 10 while the data still says 5. Calling Set again
            // therefore does not double twice.
            return data == null ? GameTask.CompletedTask : self.Fill(parent, data.ImagePath, data.IsDouble ? data.Value * 2 : data.Value);
        }

        /// <summary>"x" and the count in the unit form of the amounts.</summary>
        public static string CountText(int n) => "x" + NumberUnitConversion.ToUnit(n, 1000, 3);

        /// <summary>
        /// Fetches the pooled item and fills it. An item disposed while the object or the picture was
        /// on its way throws the late result away (the object goes back to the pool).
        /// </summary>
        private static async GameTask Fill(this ESRewardItem1 self, Transform? parent, string image, int count)
        {
            // The scene and the pool are taken before the first wait, so the code after it can use
            // them without asking an item that may have been disposed.
            EntityScene scene = self.DomainScene();
            SceneObjectPoolContainer? pool = scene?.GetComponent<SceneObjectPoolContainer>();
            if (pool == null) return;
            SceneObject? obj = await pool.FetchAsync(AssetKey, parent);
            // Without an object there is nothing to show; the item stays alive but has no view.
            if (obj == null) return;
            // The object is not yet in itemObj, so the destroy system, which has already run,
            // could not return it. This branch has to do it, or the object would be lost to the
            // pool.
            if (self.IsDisposed)
            {
                pool.Recycle(obj);
                return;
            }
            obj.SetActive(true);
            // Set before the second wait. From here on the destroy system returns the object,
            // whether the item is disposed during the picture load or later.
            self.itemObj = obj;
            ESRewardItem1ViewComponent view = self.AddComponent<ESRewardItem1ViewComponent, Transform>(obj.Transform);
            Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, self.InstanceId, image);
            // No Recycle here, unlike after the first wait: the destroy system has already
            // returned the object, and doing so again would return it twice. Writing to the view
            // now could also change an object that another item is using.
            if (self.IsDisposed || view.IsDisposed) return;
            // A picture that could not be loaded leaves the icon as it is, and the count below is
            // still written.
            if (view.E_IconImage != null && sprite != null) view.E_IconImage.Sprite = sprite;
            // Written only after the picture load has ended, so the text that came with the pooled
            // object stays until then.
            if (view.E_RewardTextRichText != null) view.E_RewardTextRichText.Text = CountText(count);
        }
    }
}
