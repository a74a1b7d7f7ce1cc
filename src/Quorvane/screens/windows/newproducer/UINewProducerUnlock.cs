using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// Greets the first producer of a world's first line with its title, description and fish;
    /// its button opens the producer for play and frees the camera.
    /// </summary>
    public class UINewProducerUnlock : Entity, IAwake
    {
        /// <summary>Never set or read.</summary>
        public SceneObject avatarObj = null!;

        /// <summary>The producer shown.</summary>
        /// <summary>What the window shows; set when it is shown.</summary>
        public Producer data = null!;

        public UINewProducerUnlockViewComponent? View => GetComponent<UINewProducerUnlockViewComponent>();
    }

    public class UINewProducerUnlockViewComponent : UIViewComponent, IAwake
    {
        public const string IconPath = "Panel/EG_UnlockItem/E_Icon";

        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
        public RectTransform? EG_UnlockItemRectTransform => Node<RectTransform>("Panel/EG_UnlockItem");
        public Image? E_DescBgImage => Node<Image>("Panel/E_DescBg");
        public RichText? E_DescRichText => Node<RichText>("Panel/Bg/E_Desc");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("Panel/ES_GetBtn");
    }

    [ObjectSystem] public class UINewProducerUnlockViewComponentAwakeSystem : WindowViewAwakeSystem<UINewProducerUnlockViewComponent> { }
    [ObjectSystem] public class UINewProducerUnlockViewComponentDestroySystem : ViewDestroySystem<UINewProducerUnlockViewComponent> { }

    [AUIEvent(typeof(UINewProducerUnlock), "UI_NewProducerUnlock")]
    public class UINewProducerUnlockEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Fixed;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UINewProducerUnlock>().AddComponent<UINewProducerUnlockViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UINewProducerUnlock>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UINewProducerUnlock>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) => uiWindow.GetComponent<UINewProducerUnlock>()?.HiedWindow();

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    /// <summary>A world's first producer was bought, or is built and waiting to be opened: greet it.</summary>
    [Event]
    public class UnlockFirstProducerShowUI : InstantEvent<UnlockFirstProducer>
    {
        protected override void On(EntityScene scene, UnlockFirstProducer a) => scene.GetComponent<UIComponent>()?.ShowWindow(typeof(UINewProducerUnlock), a.data).Coroutine();
    }

    public static class UINewProducerUnlockSystem
    {
        public static void RegisterUIEvent(this UINewProducerUnlock self) =>
            self.View?.ESGetBtn?.View?.E_GetButtonButton?.OnClick.AddListener(() => self.OnClose());

        /// <summary>Fills the texts and the fish icon of the producer given; any other context keeps the previous showing.</summary>
        public static async GameTask ShowWindowAsync(this UINewProducerUnlock self, Entity? contextData = null)
        {
            if (contextData is not Producer producer) return;
            self.data = producer;
            DocProducer row = producer.DocData;
            UINewProducerUnlockViewComponent? v = self.View;
            v?.E_DescRichText?.SetTextL10N(row.Desc);
            v?.E_TitleRichText?.SetTextL10N(row.Title);

            if (v == null) return;
            Image? icon = v.uiTransform.Alive() ? UIFindHelper.FindDeepChild<Image>(v.uiTransform.SceneObject, UINewProducerUnlockViewComponent.IconPath) : null;
            // the icon is the item row of the producer's own id
            DocItem item = ConfigTablesComponent.Instance.tables.TbItem.GetOrDefault(row.Id);
            if (item == null)
            {
                LogPrinter.Error($"new producer popup: no item row {row.Id} for the producer's icon");
                return;
            }
            Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(self.DomainScene(), producer.Id, item.SpritePath);
            if (icon != null && !self.IsDisposed) icon.Sprite = sprite;
        }

        /// <summary>The get button: hides the popup (which opens the producer), records the tap and frees the camera.</summary>
        public static void OnClose(this UINewProducerUnlock self)
        {
            EntityScene scene = self.DomainScene();
            scene?.GetComponent<UIComponent>()?.HideWindow(typeof(UINewProducerUnlock));
            GameStatsComponent? stats = scene?.GetComponent<GameStatsComponent>();
            stats?.SetBool(GameStatsType.HasClickGreat);
            CameraMove? camera = scene?.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            if (camera != null) camera.CanMove = stats?.GetBool(GameStatsType.HasClickGreat) ?? true;
        }

        /// <summary>On hide: reports the hide and opens the shown producer by hand (once).</summary>
        public static void HiedWindow(this UINewProducerUnlock self)
        {
            self.DomainScene()?.GetComponent<ObjectWait>()?.Notify(new Wait_UIUINewProducerUnlockHide { Error = WaitTypeError.Success });
            if (self.data != null && !self.data.IsDisposed) self.data.ManualAvailable();
        }
    }
}
