using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// The one producer upgrade panel of the game: it owns the panel's template instance (at the
    /// scene root, moved in world space) and decides where and when the panel shows.
    /// </summary>
    [ComponentOf(typeof(WorldComponentView))]
    public class ProducerUpgrade3DViewControl : Entity, IAwake, IDestroy
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public const string PrefabKey = "生产者全局升级界面";
        public const string CanvasNode = "3DCanvas";
        public const string PanelNode = "ES_ProducerUpgradeInfo";
        public const float CameraOffsetY = 5f;

        public string prefabPath = null!;
        public Transform? templateObjTransform;
        public WrapCanvas? wrapCanvas;
        public ESProducerUpgradeInfo? esProducerUpgradeInfo;
        public Producer? lastProducer;
        /// <summary>Where the camera was going before the panel panned it, while the panel is open; none otherwise.</summary>
        public Vector3? cameraReturn;
        /// <summary>Where the panel last panned the camera to: a camera sent elsewhere since (a drag) stays where it is sent.</summary>
        public Vector3 cameraPanTarget;
    }

    [ObjectSystem]
    public class ProducerUpgrade3DViewControlAwakeSystem : AwakeSystem<ProducerUpgrade3DViewControl>
    {
        protected override void Awake(ProducerUpgrade3DViewControl self) => self.prefabPath = ProducerUpgrade3DViewControl.PrefabKey;
    }

    [ObjectSystem]
    public class ProducerUpgrade3DViewControlDestroySystem : DestroySystem<ProducerUpgrade3DViewControl>
    {
        protected override void Destroy(ProducerUpgrade3DViewControl self)
        {
            Transform? root = self.templateObjTransform;
            self.templateObjTransform = null;
            if (root.Alive()) AssetManagementHelper.ReleaseInstance(self.DomainScene(), root.SceneObject);
            self.wrapCanvas = null;
            self.esProducerUpgradeInfo = null;
            self.lastProducer = null;
        }
    }

    /// <summary>The panel widget: level, name, star progress, price, stars, income, reset or max, fish.</summary>
    public class ESProducerUpgradeInfo : UIWidget<ESProducerUpgradeInfoViewComponent>
    {
        /// <summary>Kept after the finger is disposed: the panel shows its finger at most once.</summary>
        public BeginnerGuideFingerView? beginnerGuideFingerView = null!;
        /// <summary>What the widget shows; set when it is shown.</summary>
        public Producer data = null!;
        public bool isShow;
        public bool isClosing;
    }

    public class ESProducerUpgradeInfoViewComponent : UIViewComponent, IAwake<Transform>, IDestroy
    {
        public const string Base = "Bg/Bg/Image/";
        public const string FishPathFormat = Base + "MiddleArea/Item/ES_Fishitem{0}/E_FishBg/E_Icon";

        public ESLevelText? ESLevelText => Widget<ESLevelText, ESLevelTextViewComponent>(Base + "ES_LevelText");
        public RichText? E_TitleTextRichText => Node<RichText>(Base + "E_TitleText");
        public ESProgressBar? ESProgressBarUpGrade => Widget<ESProgressBar, ESProgressBarViewComponent>(Base + "ES_ProgressBar_UpGrade");
        public ESStarBar? ESStarBar => Widget<ESStarBar, ESStarBarViewComponent>(Base + "ES_StarBar");
        public ESTimeText? ESTimeText => Widget<ESTimeText, ESTimeTextViewComponent>(Base + "ES_TimeText");
        public ESMoneyText? ESMoneyText => Widget<ESMoneyText, ESMoneyTextViewComponent>(Base + "ES_MoneyText");
        public ESResetBtn? ESResetBtn => Widget<ESResetBtn, ESResetBtnViewComponent>(Base + "ES_ResetBtn");
        public ESMoneyGrayBtn? ESMoneyGrayBtn => Widget<ESMoneyGrayBtn, ESMoneyGrayBtnViewComponent>(Base + "ES_MoneyGrayBtn");
        public ESMoneyBtn? ESMoneyBtn => Widget<ESMoneyBtn, ESMoneyBtnViewComponent>(Base + "ES_MoneyBtn");
        public ESMaxBtn? ESMaxBtn => Widget<ESMaxBtn, ESMaxBtnViewComponent>(Base + "ES_MaxBtn");
        public Button? E_AdUpgradeTwoLevelButton => Node<Button>(Base + "E_AdUpgradeTwoLevel");
        public RichText? E_ADUpgradeTextRichText => Node<RichText>(Base + "E_AdUpgradeTwoLevel/Bg/E_ADUpgradeText");
        public Image? E_GuideImage => Node<Image>(Base + "E_Guide");
        public Image? E_GemImage => Node<Image>(Base + "E_Gem");

        // The fish images are found by their direct path under the root, not by a deep search.
        private readonly Image?[] fish = new Image?[4];

        public Image? Fish(int slot)
        {
            if (!uiTransform.Alive()) return null;
            Image? cached = fish[slot - 1];
            if (cached.Alive()) return cached;
            Image? found = uiTransform.Find(string.Format(CultureInfo.InvariantCulture, FishPathFormat, slot))?.SceneObject.GetComponent<Image>();
            fish[slot - 1] = found;
            // what the template shows there (the lock), for a slot the next spot leaves empty
            if (found.Alive()) emptyFish[slot - 1] = found.Sprite;
            return found;
        }

        /// <summary>The template's sprite of a fish slot: shown where a spot has no rare fish for that slot.</summary>
        public Sprite? EmptyFish(int slot) => Fish(slot) == null ? null : emptyFish[slot - 1];

        private readonly Sprite?[] emptyFish = new Sprite?[4];

        public Image? Fish1 => Fish(1);
        public Image? Fish2 => Fish(2);
        public Image? Fish3 => Fish(3);
        public Image? Fish4 => Fish(4);

        public void ClearFish() => Array.Clear(fish);
    }

    [ObjectSystem] public class ESProducerUpgradeInfoViewComponentAwakeSystem : WidgetViewAwakeSystem<ESProducerUpgradeInfoViewComponent> { }

    [ObjectSystem]
    public class ESProducerUpgradeInfoViewComponentDestroySystem : DestroySystem<ESProducerUpgradeInfoViewComponent>
    {
        protected override void Destroy(ESProducerUpgradeInfoViewComponent self)
        {
            self.ClearFish();
            self.DestroyWidget();
        }
    }

    public static class ProducerUpgrade3DViewControlSystem
    {
        public static async GameTask Load(this ProducerUpgrade3DViewControl self)
        {
            EntityScene scene = self.DomainScene();
            SceneObject? obj = await AssetManagementHelper.InstantiateAsync(scene, self.prefabPath, null);
            if (obj == null) throw new InvalidOperationException($"the producer upgrade panel \"{self.prefabPath}\" could not be instantiated");
            if (self.IsDisposed)
            {
                AssetManagementHelper.ReleaseInstance(scene, obj);
                return;
            }
            self.templateObjTransform = obj.Transform;
            Transform canvasNode = obj.Transform.Find(ProducerUpgrade3DViewControl.CanvasNode)
                ?? throw new InvalidOperationException($"the producer upgrade panel has no node \"{ProducerUpgrade3DViewControl.CanvasNode}\"");
            Canvas canvas = canvasNode.SceneObject.GetComponent<Canvas>()
                ?? throw new InvalidOperationException($"the producer upgrade panel node \"{ProducerUpgrade3DViewControl.CanvasNode}\" has no Canvas");
            self.wrapCanvas = self.AddChild<WrapCanvas, Canvas>(canvas);
            Transform node = UIFindHelper.FindDeepChild(self.wrapCanvas.trans, ProducerUpgrade3DViewControl.PanelNode)
                ?? throw new InvalidOperationException($"the producer upgrade panel canvas has no node \"{ProducerUpgrade3DViewControl.PanelNode}\"");
            self.esProducerUpgradeInfo = self.AddChild<ESProducerUpgradeInfo>();
            self.esProducerUpgradeInfo.AddComponent<ESProducerUpgradeInfoViewComponent, Transform>(node);
            self.esProducerUpgradeInfo.RegisterUIEvent();
            // hidden from the start: the world's views are built without waiting for a hide's delay
            self.esProducerUpgradeInfo.HideAtOnce();
        }

        /// <summary>A tap on a producer: opens the panel at it, or closes it on a second tap of the same producer.</summary>
        public static async GameTask Show(this ProducerUpgrade3DViewControl self, Producer producer)
        {
            if (producer == null || self.esProducerUpgradeInfo == null) return;
            await self.HideLastUpgrade(producer);
            if (self.IsDisposed) return;
            if (self.lastProducer != null && ConfigId(self.lastProducer) == ConfigId(producer))
            {
                self.lastProducer = null;
                self.ReturnCamera();
                return;
            }
            self.lastProducer = producer;
            Transform? anchor = producer.GetComponent<ProducerView>()?.upgradeInfoTransform;
            if (anchor.Alive() && self.templateObjTransform.Alive()) self.templateObjTransform.Position = anchor.Position;
            int id = ConfigId(producer);
            if (id != 1 && id != 2) self.CameraMove(producer, ProducerUpgrade3DViewControl.CameraOffsetY);
            self.PlaceBesideAnchor();
            self.esProducerUpgradeInfo.ShowWindow(producer);
        }

        public static async GameTask HideLastUpgrade(this ProducerUpgrade3DViewControl self, Producer producer)
        {
            if (TouchInput.ActiveFingers.Count == 0) return;
            SceneObject? selected = SelectedObject();
            if (selected == null || selected.LayerName == LayerName.ui)
            {
                if (self.esProducerUpgradeInfo != null) await self.esProducerUpgradeInfo.HideWindow();
                return;
            }
            if (self.lastProducer != null && ConfigId(self.lastProducer) != ConfigId(producer))
                if (self.esProducerUpgradeInfo != null) await self.esProducerUpgradeInfo.HideWindow();
        }

        /// <summary>A lifted finger closes the panel unless it selected an element of the interface layer.</summary>
        public static async GameTask HideUpgrade(this ProducerUpgrade3DViewControl self, Producer? producer = null)
        {
            if (TouchInput.ActiveFingers.Count == 0 || self.esProducerUpgradeInfo == null) return;
            SceneObject? selected = SelectedObject();
            if (selected != null && selected.LayerName == LayerName.ui) return;
            self.lastProducer = null;
            self.ReturnCamera();
            if (self.esProducerUpgradeInfo != null) await self.esProducerUpgradeInfo.HideWindow();
        }

        /// <summary>
        /// A closed panel gives the view back: the camera goes back where it was before the panel
        /// panned it, unless the player has sent it elsewhere meanwhile.
        /// </summary>
        public static void ReturnCamera(this ProducerUpgrade3DViewControl self)
        {
            if (self.cameraReturn is not Vector3 back) return;
            self.cameraReturn = null;
            CameraMove? move = Root.Instance?.EntityScene?.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            if (move == null || Vector3.DistanceSquared(move.TargetPos, self.cameraPanTarget) > 1e-6f) return;
            move.TargetPos = back;
        }

        /// <summary>Screen pixels between the anchor and the panel's near edge, and kept free at the screen's edges.</summary>
        /// <summary>The camera size at which the panel's template is drawn one canvas unit a pixel.</summary>
        public const float ReferenceCameraSize = 15f;

        public const float PanelGap = 12f, TopMargin = 120f, BottomMargin = 150f, SideMargin = 8f;

        /// <summary>
        /// The panel stands above its producer's anchor, or below it when there is no room above
        /// (under the currency bar), and is kept inside the screen sideways; measured where the
        /// camera is going, so that a pan to the producer is allowed for.
        /// </summary>
        public static void PlaceBesideAnchor(this ProducerUpgrade3DViewControl self)
        {
            if (self.esProducerUpgradeInfo?.View?.uiTransform is not RectTransform panel || !self.templateObjTransform.Alive()) return;
            Camera? cam = Root.Instance.EntityScene.GetComponent<CameraViewComponent>()?.mainCamera ?? Camera.Main;
            if (cam == null) return;
            CameraMove? move = Root.Instance.EntityScene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            Vector3 shift = move != null && move.Trans.Alive() && !float.IsNaN(move.TargetPos.Y) ? move.TargetPos - move.Trans.Position : Vector3.Zero;
            // the same size on the screen at the overview and in the close-up of the first customer
            float zoom = cam.OrthographicSize / ReferenceCameraSize;
            self.templateObjTransform.LocalScale = new Vector3(zoom, zoom, 1);
            Vector2 at = cam.WorldToScreen(self.templateObjTransform.Position - shift);
            float ppu = cam.PixelsPerUnit;
            Vector3 scale = panel.LossyScale;
            Vector2 size = panel.Size;
            float hPx = size.Y * scale.Y * ppu, wPx = size.X * scale.X * ppu;
            bool above = at.Y + PanelGap + hPx <= Screen.Height - TopMargin || at.Y - PanelGap - hPx < BottomMargin;
            float yPx = above ? PanelGap + hPx / 2 : -(PanelGap + hPx / 2);
            float left = at.X - wPx / 2, right = at.X + wPx / 2;
            float xPx = left < SideMargin ? SideMargin - left : right > Screen.Width - SideMargin ? Screen.Width - SideMargin - right : 0;
            // screen pixels to the panel's own units
            panel.AnchoredPosition = new Vector2(xPx / (scale.X * ppu), yPx / (scale.Y * ppu));
        }

        /// <summary>Pans the camera so the producer sits in view; the offset is always 5.</summary>
        public static void CameraMove(this ProducerUpgrade3DViewControl self, Producer producer, float offset)
        {
            _ = offset;
            Transform? node = producer?.GetComponent<ProducerView>()?.templateObjTransform;
            if (!node.Alive()) return;
            CameraMove? move = Root.Instance.EntityScene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            Vector3? before = move != null && !float.IsNaN(move.TargetPos.Y) ? move.TargetPos : null;
            if (PanCameraTo(node.Position.Y + ProducerUpgrade3DViewControl.CameraOffsetY) is not Vector3 target) return;
            // the first pan of an opening remembers where to come back to; a pan to another producer keeps it
            self.cameraReturn ??= before;
            self.cameraPanTarget = target;
        }

        /// <summary>
        /// Sets the camera's target y (clamped to its y range, then kept on the ground), keeping x
        /// and z where the camera is; hands back the target, or null when there is no camera.
        /// </summary>
        public static Vector3? PanCameraTo(float y)
        {
            CameraMove? move = Root.Instance.EntityScene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            if (move == null || move.InstanceData == null || !move.Trans.Alive()) return null;
            Vector3 current = move.Trans.Position;
            float min = move.InstanceData.offsetMinRange.Y;
            float max = move.InstanceData.offsetMaxRange.Y;
            float clamped = y < min ? min : y > max ? max : y;
            // the pan is the game's own, not the player's: it keeps to the ground itself and never
            // shows the backdrop past its edge under the bars
            move.TargetPos = move.KeepInView(new Vector3(current.X, clamped, current.Z), false);
            return move.TargetPos;
        }

        public static void Refresh(this ProducerUpgrade3DViewControl self) => self.esProducerUpgradeInfo?.Refresh();

        private static SceneObject? SelectedObject() => GlobalComponent.Instance?.EventSystem?.SelectedObject;

        private static int ConfigId(Producer producer) => producer.Require<ConfigIdComponent>().configId;
    }

    public static class ESProducerUpgradeInfoSystem
    {
        public const int HideDelayMs = 100;

        private static Tables T => ConfigTablesComponent.Instance.tables;

        private static bool Bound(this ESProducerUpgradeInfo self) => self.View != null && self.View.uiTransform.Alive();

        public static void RegisterUIEvent(this ESProducerUpgradeInfo self)
        {
            if (!self.Bound()) return;
            self.View?.ESMoneyBtn?.AddListener(() => self.OnUpgrade());
            self.View?.ESResetBtn?.AddListener(() => self.OnOpenResetUI());
        }

        public static void ShowWindow(this ESProducerUpgradeInfo self, Entity? contextData = null)
        {
            if (contextData is not Producer producer || producer.IsDisposed) return;
            if (self.Bound()) self.View?.uiTransform?.SetActive(true);
            self.isShow = true;
            self.data = producer;
            self.Refresh();
        }

        /// <summary>Hides now, without the delay (a panel just made, never shown).</summary>
        public static void HideAtOnce(this ESProducerUpgradeInfo self)
        {
            if (self.Bound()) self.View?.uiTransform?.SetActive(false);
            self.isShow = false;
            self.isClosing = false;
        }

        /// <summary>Hides after 100 ms of game time; hides asked for meanwhile collapse into this one.</summary>
        public static async GameTask HideWindow(this ESProducerUpgradeInfo self)
        {
            if (self.isClosing) return;
            self.isClosing = true;
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync(HideDelayMs);
            if (self.IsDisposed) return;
            if (self.Bound()) self.View?.uiTransform?.SetActive(false);
            self.isShow = false;
            self.isClosing = false;
        }

        public static void Refresh(this ESProducerUpgradeInfo self)
        {
            if (!self.isShow || !self.Bound() || self.data == null || self.data.IsDisposed) return;
            self.RefreshLevelUp();
            self.RefreshStar();
            self.RefreshIncome();
            self.RefreshReset();
            self.RefreshMax();
            self.RefreshRareFishInfo().Coroutine();
            self.RefreshGuide();
        }

        public static void RefreshLevelUp(this ESProducerUpgradeInfo self)
        {
            ESProducerUpgradeInfoViewComponent? view = self.View;
            Producer producer = self.data;
            RichText? level = view?.ESLevelText?.View?.E_LevelTextRichText;
            // "Level N" in the player's language (in English the same text as "Level " and the level)
            if (level != null)
                level.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, TextFormat.levelFormat, producer.Require<WrapLevelComponent>().level);
            view?.E_TitleTextRichText?.SetTextL10N(producer.DocData.Title);
            view?.ESProgressBarUpGrade?.SetFillAmount(producer.Require<WrapStarComponent>().GetProgressInInterval());
            if (producer.IsRequiredReset() || producer.IsMax())
            {
                view?.ESMoneyBtn?.SetActive(false);
                view?.ESMoneyGrayBtn?.SetActive(false);
                view?.ESProgressBarUpGrade?.SetFillAmount(1f);
                view?.E_GemImage?.SetActive(false);
                return;
            }
            double price = producer.GetLevelUpCost().doubleValue;
            UIButtonGroupHelper.SetMoneyBtnActive(view?.ESMoneyBtn, view?.ESMoneyGrayBtn, producer.CanLevelUp(), price);
            view?.E_GemImage.SetActive(true);
        }

        public static void RefreshStar(this ESProducerUpgradeInfo self) =>
            self.View?.ESStarBar?.Refresh(self.data.Require<WrapStarComponent>().star);

        public static void RefreshIncome(this ESProducerUpgradeInfo self)
        {
            NumericalCalculationComponent? numbers = Root.Instance.EntityScene.GetComponent<NumericalCalculationComponent>();
            if (numbers == null) return;
            self.View?.ESMoneyText?.SetText(numbers.GetProducerIncome(self.data));
        }

        public static void RefreshReset(this ESProducerUpgradeInfo self) =>
            self.View?.ESResetBtn?.SetActive(!self.data.IsMax() && self.data.IsRequiredReset());

        public static void RefreshMax(this ESProducerUpgradeInfo self) => self.View?.ESMaxBtn?.SetActive(self.data.IsMax());

        /// <summary>The producer's fish, then its first three rare fish: coloured once caught, shadows before.</summary>
        public static async GameTask RefreshRareFishInfo(this ESProducerUpgradeInfo self)
        {
            if (!self.Bound() || self.data == null) return;
            Producer producer = self.data;
            DocProducer row = T.TbProducer.Get(producer.Require<ConfigIdComponent>().configId);
            EntityScene scene = Root.Instance.EntityScene;
            if (row.ItemIdList is { Count: > 0 } && T.TbItem.GetOrDefault(row.ItemIdList[0]) is DocItem first)
            {
                Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, self.Id, first.SpritePath);
                if (!self.Bound() || self.data != producer) return; // another producer is shown meanwhile
                Image? slot = self.View?.Fish1;
                if (slot != null) slot.Sprite = sprite;
            }
            for (int i = 0; i < 3; i++)
            {
                // a slot the spot has no rare fish for shows the template's lock, not the last spot's fish
                int id = row.RareItemIdList != null && i < row.RareItemIdList.Count ? row.RareItemIdList[i] : 0;
                if (T.TbItem.GetOrDefault(id) is not DocItem item)
                {
                    Image? empty = self.View?.Fish(i + 2);
                    if (empty != null) empty.Sprite = self.View?.EmptyFish(i + 2);
                    continue;
                }
                string path = producer.haveRareFish.Contains(id) ? item.SpritePath : item.SpriteShadowPath;
                Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, self.Id, path);
                if (!self.Bound() || self.data != producer) return; // another producer is shown meanwhile
                Image? slot = self.View?.Fish(i + 2);
                if (slot != null) slot.Sprite = sprite;
            }
        }

        /// <summary>The very first upgrade's finger: producer 1 at level 1 with the price in the wallet.</summary>
        public static void RefreshGuide(this ESProducerUpgradeInfo self)
        {
            Producer producer = self.data;
            bool holds = producer.Require<WrapLevelComponent>().level == 1
                         && producer.Require<ConfigIdComponent>().configId == 1
                         && NumericHelper.GetMoney() >= producer.GetLevelUpCost().doubleValue;
            self.beginnerGuideFingerView = OnceGuideFinger.Refresh(self, self.beginnerGuideFingerView, holds, self.View?.E_GuideImage?.Transform);
        }

        /// <summary>The paid level-up: the one place where the game levels a producer for money.</summary>
        public static void OnUpgrade(this ESProducerUpgradeInfo self)
        {
            Producer producer = self.data;
            if (producer == null || producer.IsDisposed) return;
            if (!producer.LevelUp()) return;
            self.Refresh();
            Transform? button = self.View?.ESMoneyBtn?.View?.uiTransform;
            if (button.Alive()) ParticleUtil.PlayMoneyParticle3(Root.Instance.EntityScene, button);
            PlayUpgradeSound(producer);
        }

        public static void OnOpenResetUI(this ESProducerUpgradeInfo self)
        {
            Producer producer = self.data;
            if (producer == null || producer.IsDisposed) return;
            PlayUpgradeSound(producer);
            if (producer.IsRequiredReset())
                // without waiting; the panel stays open
                self.DomainScene()?.GetComponent<UIComponent>()?.ShowWindow(typeof(UIProducerReset), producer).Coroutine();
        }

        /// <summary>Two levels for an advertisement; no button is bound to it.</summary>
        public static void OnAdUpgrade(this ESProducerUpgradeInfo self)
        {
            Producer producer = self.data;
            if (producer == null || producer.IsDisposed) return;
            AdViewComponent? ads = Root.Instance.EntityScene.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            if (ads == null) return;
            ads.ShowRewarded(T.TbAdEventConfig.ProducerUpgradeFiveLevelAdReward, () =>
            {
                if (producer.IsDisposed) return;
                int level = producer.Require<WrapLevelComponent>().level;
                ADSdkWrapper.TrackCustomEvent(T.TbDesignEventConfig.TwoLevelUpgradeAd, producer.Require<ConfigIdComponent>().configId, level);
                producer.AdUpgradeLevel();
                producer.AdUpgradeLevel();
            }, null, true, false);
        }

        /// <summary>Five gems fly from the gem image to the currency bar; nothing calls it.</summary>
        public static void FlyGem(this ESProducerUpgradeInfo self)
        {
            Image? gem = self.View?.E_GemImage;
            EntityScene scene = Root.Instance.EntityScene;
            Image? target = scene.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>()?.View?.ESCurrencyBar?.View?.E_MoneyFlyImageImage;
            if (gem == null || !target.Alive()) return;
            if (target.Transform is not RectTransform targetRect) return;
            UIUtil.ObjectPositionMapToUICoordsFromEntity(self, targetRect, gem.Transform.Position, out Vector3 start);
            UIUtil.FlyCurrency(scene, start, 5, CurrencyType.Gem);
        }

        private static void PlayUpgradeSound(Producer producer) =>
            producer.GetWorld()?.GetComponent<WorldView>()?.audioPlayerViewComponent?.PlayUpgradeSound();
    }

    /// <summary>A lifted finger closes the producer upgrade panel (unless it selected an interface element).</summary>
    [Event]
    public class TouchFingerUpEventProducerUpgradeViewRefresh : InstantEvent<TouchFingerUpEvent>
    {
        protected override void On(EntityScene scene, TouchFingerUpEvent a)
        {
            ProducerUpgrade3DViewControl? control = scene?.GetComponent<WorldComponent>()?.GetComponent<WorldComponentView>()?.GetComponent<ProducerUpgrade3DViewControl>();
            control?.HideUpgrade(null).Coroutine();
        }
    }
}
