/*
 * Drives two popups around switching the fish of a fishing spot: one offers the switch, the other
 * presents the result. Each popup has an entity holding the shown data, a view component that
 * finds nodes by path, an event handler for the UI framework and a static system with the logic.
 * OnInitComponentAsync builds entity and view, RegisterUIEvent wires the buttons, and
 * ShowWindowAsync stores the context entity and starts a refresh that loads pictures in the
 * background. The offer ends in Replace or AdReplace on the spot's ProductionListComponent;
 * closing the result publishes ShowReplaceItemCloseEvent.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>Offers to switch a fishing spot to another kind of fish: free the first time, later by an advertisement.</summary>
    public class UIReplaceItem : Entity, IAwake
    {
        /// <summary>The offered fish.</summary>
        /// <summary>What the window shows; set when it is shown.</summary>
        public Item data = null!;
        /// <summary>Its configuration id, copied at show.</summary>
        public int itemId;

        public UIReplaceItemViewComponent? View => GetComponent<UIReplaceItemViewComponent>();
    }

    /// <summary>
    /// The path strings have to match the object names exactly, including the spaces and the "(1)"
    /// suffixes. Lookups are nullable, and callers check for null so that a missing node skips one
    /// element only.
    /// </summary>
    public class UIReplaceItemViewComponent : UIViewComponent, IAwake
    {
        public ESCloseBtn? ESCloseBtn1 => Widget<ESCloseBtn, ESCloseBtnViewComponent>("Panel/Bg (1)/ES_CloseBtn1");
        public ESAdBtn? ESAdBtn => Widget<ESAdBtn, ESAdBtnViewComponent>("Panel/ES_AdBtn");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
        public RichText? E_DescRichText => Node<RichText>("Panel/E_Desc");
        public Image? E_ItemImage => Node<Image>("Panel/EG_Item/E_Item");
        public Image? E_ReplaceItemImage => Node<Image>("Panel/EG_ReplaceItem/E_ReplaceItem");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public RichText? E_TextRichText => Node<RichText>("Panel/Bg (1)/Image (1)/E_Text");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg (1)/TitleBg/E_Title");
        public RectTransform? EG_ItemRectTransform => Node<RectTransform>("Panel/EG_Item");
        public RectTransform? EG_ReplaceItemRectTransform => Node<RectTransform>("Panel/EG_ReplaceItem");
    }

    [ObjectSystem] public class UIReplaceItemViewComponentAwakeSystem : WindowViewAwakeSystem<UIReplaceItemViewComponent> { }
    [ObjectSystem] public class UIReplaceItemViewComponentDestroySystem : ViewDestroySystem<UIReplaceItemViewComponent> { }

    [AUIEvent(typeof(UIReplaceItem), "UI_ReplaceItem")]
    public class UIReplaceItemEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view goes on the UIReplaceItem entity and not on the window, because the View
            // property searches the entity's own components.
            uiWindow.AddComponent<UIReplaceItem>().AddComponent<UIReplaceItemViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIReplaceItem>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIReplaceItem>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIReplaceItemSystem
    {
        /// <summary>
        /// A lookup key handed to SetTextL10N, not display text; translating or editing it here
        /// would break the match with the localization entry.
        /// </summary>
        public const string DescKey = "闪光物品界面/描述";

        /// <summary>
        /// The spot is reached through the offered fish: the item, then its parentProducer, then
        /// that producer's list. A missing link gives null, which callers treat as nothing to
        /// switch.
        /// </summary>
        private static ProductionListComponent? List(this UIReplaceItem self) => self.data?.parentProducer?.GetComponent<ProductionListComponent>();

        public static void RegisterUIEvent(this UIReplaceItem self)
        {
            // The lambdas capture the entity and read its data only when clicked, so the buttons
            // can be wired before a fish has been set.
            UIReplaceItemViewComponent? v = self.View;
            v?.ESCloseBtn1?.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());
            v?.ESAdBtn?.View?.E_AdButtonButton?.OnClick.AddListener(() => self.OnGetAdReward());
            v?.ESGetBtn?.View?.E_GetButtonButton?.OnClick.AddListener(() => self.OnGetReward());
        }

        public static GameTask ShowWindowAsync(this UIReplaceItem self, Entity? contextData = null)
        {
            // A context that is null or not an Item leaves data, itemId and the pictures as they
            // were and skips the refresh.
            if (contextData is not Item item) return GameTask.CompletedTask;
            self.data = item;
            self.itemId = item.configId;
            self.Refresh();
            return GameTask.CompletedTask;
        }

        public static void Refresh(this UIReplaceItem self)
        {
            ProductionListComponent? list = self.List();
            if (list == null) return;
            UIReplaceItemViewComponent? v = self.View;
            // replaceTimes picks one button: at 0 the free one shows and the advertisement one
            // hides, at 1 or more it is the other way round.
            bool switchedBefore = list.replaceTimes != 0;
            v?.ESAdBtn?.SetActive(switchedBefore);
            v?.ESGetBtn?.SetActive(!switchedBefore);
            v?.E_DescRichText?.SetTextL10N(DescKey, "20");
            // Started without waiting, so the text and buttons are ready while the two pictures
            // are still loading.
            self.RefreshItem().Coroutine();
        }

        /// <summary>The current fish, then the offered one; both pictures are set once both have arrived.</summary>
        public static async GameTask RefreshItem(this UIReplaceItem self)
        {
            ProductionListComponent? list = self.List();
            Item offered = self.data;
            if (list == null || offered == null) return;
            EntityScene scene = self.DomainScene();
            // Both paths are read before the first await, so a switch or a disposal of the offered
            // fish during loading cannot change which pictures are requested. The current fish is
            // known only by id and needs the config table; the offered one carries its own row.
            string currentKey = ConfigTablesComponent.Instance.tables.TbItem.Get(list.itemId).SpritePath;
            string offeredKey = offered.DocData.SpritePath;
            Sprite? current = await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, self.InstanceId, currentKey);
            Sprite? other = await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, self.InstanceId, offeredKey);
            // The window may have been destroyed during either load, so the entity is checked
            // first and the view is fetched only afterwards.
            if (self.IsDisposed) return;
            UIReplaceItemViewComponent? v = self.View;
            if (v == null) return;
            if (v.E_ItemImage != null && current != null) v.E_ItemImage.Sprite = current;
            if (v.E_ReplaceItemImage != null && other != null) v.E_ReplaceItemImage.Sprite = other;
        }

        /// <summary>Releases both fish pictures.</summary>
        public static void ReleaseAsset(this UIReplaceItem self)
        {
            EntityScene scene = self.DomainScene();
            ProductionListComponent? list = self.List();
            if (list != null) AssetManagementHelper.Release(scene, self.InstanceId, ConfigTablesComponent.Instance.tables.TbItem.Get(list.itemId).SpritePath);
            if (self.data != null && !self.data.IsDisposed) AssetManagementHelper.Release(scene, self.InstanceId, self.data.DocData.SpritePath);
        }

        /// <summary>The free first switch.</summary>
        public static void OnGetReward(this UIReplaceItem self)
        {
            ProductionListComponent? list = self.List();
            if (list == null) return;
            // Replace takes the id rather than the entity, so the offered fish can be disposed
            // straight after. Closing comes last, once the switch is done.
            list.Replace(self.itemId);
            self.DisposeOffered();
            self.OnClose();
        }

        public static void OnGetAdReward(this UIReplaceItem self)
        {
            ProductionListComponent? list = self.List();
            if (list == null) return;
            // The id and the list are held in locals because the reward callback runs later, when
            // the window's fields may already describe another offer.
            int itemId = self.itemId;
            AdViewComponent? ads = self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            // Without the advertisement component nothing happens and the window stays open. The
            // switch, the disposal and the closing all sit in the reward callback, so pressing the
            // button alone changes nothing.
            ads?.ShowRewarded(ConfigTablesComponent.Instance.tables.TbAdEventConfig.ProductionLineAvailableAdSkipReward, () =>
            {
                list.AdReplace(itemId);
                self.DisposeOffered();
                self.OnClose();
            });
        }

        private static void DisposeOffered(this UIReplaceItem self)
        {
            if (self.data != null && !self.data.IsDisposed) self.data.Dispose();
        }

        public static void OnClose(this UIReplaceItem self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIReplaceItem));
    }

    /// <summary>Presents the fish a fishing spot catches after a switch.</summary>
    public class UIShowReplaceItem : Entity, IAwake
    {
        /// <summary>What the window shows; set when it is shown.</summary>
        public Producer data = null!;
        public UIShowReplaceItemViewComponent? View => GetComponent<UIShowReplaceItemViewComponent>();
    }

    public class UIShowReplaceItemViewComponent : UIViewComponent, IAwake
    {
        public ESCloseBtn? ESCloseBtn1 => Widget<ESCloseBtn, ESCloseBtnViewComponent>("ES_CloseBtn1");
        public Image? E_ItemImageImage => Node<Image>("ItemRoot/E_ItemImage");
        public RichText? E_ShowChosenItemTextRichText => Node<RichText>("E_ShowChosenItemText");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_BgLight1Image => Node<Image>("E_BgLight1");
        public RichText? E_CongratulationsTextRichText => Node<RichText>("E_CongratulationsText");
    }

    [ObjectSystem] public class UIShowReplaceItemViewComponentAwakeSystem : WindowViewAwakeSystem<UIShowReplaceItemViewComponent> { }
    [ObjectSystem] public class UIShowReplaceItemViewComponentDestroySystem : ViewDestroySystem<UIShowReplaceItemViewComponent> { }

    [AUIEvent(typeof(UIShowReplaceItem), "UI_ShowReplaceItem")]
    public class UIShowReplaceItemEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIShowReplaceItem>().AddComponent<UIShowReplaceItemViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIShowReplaceItem>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIShowReplaceItem>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIShowReplaceItemSystem
    {
        public static void RegisterUIEvent(this UIShowReplaceItem self) =>
            self.View?.ESCloseBtn1?.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());

        public static GameTask ShowWindowAsync(this UIShowReplaceItem self, Entity? contextData = null)
        {
            // This window takes the Producer, not the fish, so the fish is read from the
            // producer's list at refresh time. Any other context keeps the previous data.
            if (contextData is not Producer producer) return GameTask.CompletedTask;
            self.data = producer;
            self.Refresh().Coroutine();
            return GameTask.CompletedTask;
        }

        public static async GameTask Refresh(this UIShowReplaceItem self)
        {
            ProductionListComponent? list = self.data?.GetComponent<ProductionListComponent>();
            if (list == null) return;
            // The row is read once before the await, so picture and name belong to the same fish
            // even if itemId changes while the sprite loads.
            DocItem row = ConfigTablesComponent.Instance.tables.TbItem.Get(list.itemId);
            Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(self.DomainScene(), self.InstanceId, row.SpritePath);
            if (self.IsDisposed) return;
            UIShowReplaceItemViewComponent? v = self.View;
            if (v == null) return;
            // The name is written even when the sprite is null; only the picture depends on the
            // load.
            if (v.E_ItemImageImage != null && sprite != null) v.E_ItemImageImage.Sprite = sprite;
            v.E_ShowChosenItemTextRichText?.SetTextL10N(row.ItemName);
        }

        /// <summary>Sends the new fish's picture and id, and hides without waiting for the handlers.</summary>
        public static void OnClose(this UIShowReplaceItem self)
        {
            EntityScene scene = self.DomainScene();
            ProductionListComponent? list = self.data?.GetComponent<ProductionListComponent>();
            // The event is built and published before HideWindow, while the picture still belongs
            // to a shown window. Without a list there is no id to send, so the event is skipped,
            // but the window is hidden all the same.
            if (scene != null && list != null)
                EntityEventSystem.Instance.PublishAsync(scene, new ShowReplaceItemCloseEvent
                {
                    transform = self.View?.E_ItemImageImage?.Transform,
                    id = list.itemId,
                }).Coroutine();
            scene?.GetComponent<UIComponent>()?.HideWindow(typeof(UIShowReplaceItem));
        }
    }
}
