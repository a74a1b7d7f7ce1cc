/*
 * Shows one caught fish by borrowing a scene object from the pool, and gives it back when the
 * entity is destroyed. Load has to finish before the animation, money text, click effect and guide
 * can work, because it finds the nodes they use. It waits twice, for the object and for the
 * sprite, and checks after each wait whether the view was disposed meanwhile. Speed, price and
 * guide depend on whether the parent Item is rare, which is read from its components each time and
 * not stored.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Animation;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// One caught fish on screen: a pooled object with the fish sprite and, for a rare fish, a
    /// small world-space canvas with a button over it. The shop floor places and moves it.
    /// </summary>
    [ComponentOf(typeof(Item))]
    public class ItemView : Entity, IAwake, IDestroy
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public const string ShapeNode = "外形/产品";
        public const string CanvasNode = "外形/3DCanvas";
        /// <summary>
        /// This path and GuideNode are searched from wrapCanvas; the other nodes are searched from
        /// the root of the pooled object.
        /// </summary>
        public const string ButtonNode = "E_ItemBtn";
        public const string GuideNode = "E_ItemBtn/E_Guide";
        public const string NoteNode = "外形/音符";
        public const string CrazyNode = "外形/疯狂音符";

        public Transform? templateObjTransform;
        public Transform? wrapCanvas;
        public Button? rareInfoButton;
        /// <summary>
        /// Load assigns this and the two transforms below after both of its waits. Until then they
        /// are null in spite of their non-nullable type.
        /// </summary>
        public Transform itemTransform = null!;
        public Transform crazyTransform = null!;
        public Transform guideTransform = null!;
        public BeginnerGuideFingerView? beginnerGuideFingerView;
        public Animator? animator;
        public TaskCancellationToken? etCancellationToken1;

        /// <summary>
        /// Read from the config table on each access, as is the rare multiplier, so GetSpeed holds
        /// no copy of either.
        /// </summary>
        public float itemInitSpeed => ConfigTablesComponent.Instance.tables.TbProducerConfig.ItemSpeed;
        public float rareItemSpeedMul => ConfigTablesComponent.Instance.tables.TbProducerConfig.RareItemSpeedMul;
    }

    [ObjectSystem]
    public class ItemViewDestroySystem : DestroySystem<ItemView>
    {
        /// <summary>
        /// Everything tied to the object is stopped or disposed before the object goes back to the
        /// pool, because its next user would otherwise inherit it.
        /// </summary>
        protected override void Destroy(ItemView self)
        {
            if (self.etCancellationToken1 != null && !self.etCancellationToken1.IsCancel) self.etCancellationToken1.Cancel();
            self.etCancellationToken1 = null;
            Transform? root = self.templateObjTransform;
            // A tween left running would go on moving the object after another fish has taken it.
            if (root.Alive()) root.KillTweens();
            if (self.beginnerGuideFingerView != null && !self.beginnerGuideFingerView.IsDisposed) self.beginnerGuideFingerView.Dispose();
            self.beginnerGuideFingerView = null;
            // Each step of this lookup may be null, for example when the root is already gone; the
            // object is then not returned to a pool.
            SceneObjectPoolContainer? pools = Root.Instance?.EntityScene?.GetComponent<SceneObjectPoolContainer>();
            if (pools != null && root.Alive()) pools.Recycle(root.SceneObject);
            self.templateObjTransform = null;
        }
    }

    public static class ItemViewSystem
    {
        private static Item? GetItem(this ItemView self) => self.Parent as Item;

        /// <summary>
        /// Throws with the object and node names, so a renamed node in the item object stops Load
        /// at once instead of causing a null error later.
        /// </summary>
        private static Transform Need(Transform parent, string path) =>
            parent.Find(path) ?? throw new InvalidOperationException($"the item object \"{parent.SceneObject.Name}\" has no node \"{path}\"");

        /// <summary>
        /// The path is used for the error text alone; the node has already been found.
        /// </summary>
        private static T NeedComponent<T>(Transform node, string path) where T : class =>
            node.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"the item node \"{path}\" has no {typeof(T).Name}");

        /// <summary>Fetches the item's pooled object under the parent and sets it up for this fish.</summary>
        public static async GameTask Load(this ItemView self, Transform parentTransform)
        {
            Item item = self.GetItem() ?? throw new InvalidOperationException("an ItemView belongs to an Item");
            DocItem row = item.DocData;
            EntityScene root = Root.Instance.EntityScene;
            SceneObjectPoolContainer pools = root.GetComponent<SceneObjectPoolContainer>()
                ?? throw new InvalidOperationException("the root scene has no SceneObjectPoolContainer");
            SceneObject? obj = await pools.FetchAsync(row.PrefabPath, parentTransform);
            if (obj == null) throw new InvalidOperationException($"the item object \"{row.PrefabPath}\" could not be made");
            // The view was destroyed during the fetch. templateObjTransform was not yet set, so
            // the destroy system could not return this object and it must be recycled here.
            if (self.IsDisposed)
            {
                pools.Recycle(obj);
                return;
            }
            self.templateObjTransform = obj.Transform;
            // A pooled object may still carry the scale its last user gave it.
            obj.Transform.LocalScale = Vector3.One;

            Transform shape = Need(obj.Transform, ItemView.ShapeNode);
            SpriteRenderer renderer = NeedComponent<SpriteRenderer>(shape, ItemView.ShapeNode);
            Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(root, self.Id, row.SpritePath);
            // No recycling here: templateObjTransform was set before this wait, so the destroy
            // system has already handled the object. Touching the renderer now could change a fish
            // that has since reused it.
            if (self.IsDisposed) return;
            renderer.Sprite = sprite;

            self.wrapCanvas = Need(obj.Transform, ItemView.CanvasNode);
            Canvas canvas = NeedComponent<Canvas>(self.wrapCanvas, ItemView.CanvasNode);
            canvas.WorldCamera = root.GetComponent<CameraViewComponent>()?.mainCamera;
            Transform button = Need(self.wrapCanvas, ItemView.ButtonNode);
            self.rareInfoButton = NeedComponent<Button>(button, ItemView.ButtonNode);
            self.guideTransform = Need(self.wrapCanvas, ItemView.GuideNode);
            // Replaces instead of adding, since the pooled button may still hold the listener of
            // an earlier ItemView.
            self.rareInfoButton.ReplaceListener(() => self.OnRareInfo());

            self.itemTransform = Need(obj.Transform, ItemView.NoteNode);
            self.crazyTransform = Need(obj.Transform, ItemView.CrazyNode);
            self.animator = obj.GetComponent<Animator>();
            // Comes last because Init switches wrapCanvas, which must have been found by then.
            self.Init();
        }

        public static void Init(this ItemView self)
        {
            // Set in both directions: the pooled object may last have served a fish of the other
            // kind. The RareItemComponent must therefore be on the item before Load reaches Init.
            self.wrapCanvas?.SceneObject.SetActive(self.IsRareItem());
            self.Recycle();
        }

        public static bool IsRareItem(this ItemView self) => self.GetItem()?.GetComponent<RareItemComponent>() != null;

        /// <summary>The rare fish's own button: the offer is opened by the customer's button, so nothing changes here.</summary>
        public static void OnRareInfo(this ItemView self)
        {
            Item? item = self.GetItem();
            if (item == null || !self.IsRareItem()) return;
        }

        public static void Recycle(this ItemView self) { }

        /// <summary>
        /// Multiplies the config speed by the rare factor, for a rare fish, and by the global item
        /// factor. With 2, 0.5 and 3, a rare fish gets 3 and a common one 6.
        /// </summary>
        public static float GetSpeed(this ItemView self)
        {
            float speed = self.itemInitSpeed;
            if (self.IsRareItem()) speed *= self.rareItemSpeedMul;
            return speed * NumericalCalculationComponent.Instance.GetItemSpeedMul();
        }

        /// <summary>
        /// Time for the current animator state at this fish's speed, cut to nine tenths. A length
        /// of 2 at speed 4 gives 2 * 1000 / 4 * 0.9, about 450. A missing animator gives length 0
        /// and so 0.
        /// </summary>
        public static long GetAnimationTime(this ItemView self)
        {
            float length = self.animator?.CurrentStateLength ?? 0;
            float speed = self.GetSpeed();
            // Guards the division below; a speed of zero or less yields 0.
            if (speed <= 0) return 0;
            return (long)(length * 1000 / speed * 0.9f);
        }

        public static void AddMoney(this ItemView self)
        {
            Item? item = self.GetItem();
            if (item == null) return;
            // The rare multiplier is applied without asking IsRareItem, so the caller decides when
            // this payout fits. A price of 100 with a multiplier of 3 adds 300, and the floating
            // text shows the same amount.
            double v = item.price * NumericalCalculationComponent.Instance.RareItemPriceMul;
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, v, 0));
            UIUtil.CreatMoneyText(self.DomainScene(), self.itemTransform, CurrencyType.Money, v);
        }

        /// <summary>
        /// Pays the plain price into the current world, without the rare multiplier that AddMoney
        /// uses.
        /// </summary>
        public static void AddSaleMoney(this ItemView self)
        {
            Item? item = self.GetItem();
            if (item == null) return;
            self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent()?.AddMoney(item.price);
            UIUtil.CreatMoneyText(self.DomainScene(), self.itemTransform, CurrencyType.Money, item.price);
        }

        /// <summary>
        /// Visual only: no currency is added here. It needs the button found by Load and returns
        /// quietly without it.
        /// </summary>
        public static void Effect(this ItemView self)
        {
            if (self.rareInfoButton == null) return;
            EntityScene scene = self.DomainScene();
            UICurrencyBar? bar = scene.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>();
            RectTransform? target = bar?.View?.ESCurrencyBar?.View?.E_MoneyBgImage?.Transform as RectTransform;
            Vector3 world = self.rareInfoButton.Transform.Position;
            // Coins fly only when the currency bar's money image can be found; the click particle
            // plays at the button either way.
            if (target != null)
            {
                UIUtil.ObjectPositionMapToUICoordsFromEntity(self, target, world, out Vector3 pos);
                UIUtil.FlyCurrency(scene, pos, 5, CurrencyType.Money);
            }
            UIUtil.Effect(scene, "ItemClickParticle", world, 1000);
        }

        public static void RefreshGuide(this ItemView self)
        {
            // Missing stats count as already clicked, so the finger hint is not asked for when the
            // record cannot be read.
            bool clicked = self.DomainScene()?.GetComponent<GameStatsComponent>()?.GetBool(GameStatsType.HasClickRareItem) ?? true;
            // The flag passed is the negated wish: false for a rare fish while no rare fish has
            // been clicked, true otherwise. The returned view is stored so that the next call can
            // toggle it and the destroy system can dispose it.
            self.beginnerGuideFingerView = BeginnerGuideFingerViewSystem.Toggle(self, self.beginnerGuideFingerView,
                !(self.IsRareItem() && !clicked), self.guideTransform);
        }
    }
}
