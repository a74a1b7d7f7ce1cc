/*
 * Fills four small UI cells: two that show a reward's icon and count, an icon placed under the
 * UI's OtherRoot, and a side-bar cell that only remembers its producer. Each cell pairs a widget
 * entity with a view component that finds nodes under a root transform, and static extension
 * methods do the work. The two pooled cells fetch a scene object, bind a fresh view to it and keep
 * it on the entity, and their destroy systems hand it back to the scene's pool. Loading is
 * asynchronous, so the loading methods test IsDisposed before they write to the view.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>What a reward cell shows: the icon's sprite key and the count.</summary>
    public class ESRewardItemImportData : Entity, IAwake<DocReward>
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public string ImagePath = null!;
        public int Value;
    }

    [ObjectSystem]
    public class ESRewardItemImportDataAwakeSystem : AwakeSystem<ESRewardItemImportData, DocReward>
    {
        protected override void Awake(ESRewardItemImportData self, DocReward docReward)
        {
            // Only the image key and the count are copied; the row itself is not held.
            self.ImagePath = docReward.Image;
            self.Value = docReward.Count;
        }
    }

    internal static class PooledWidget
    {
        /// <summary>
        /// Gives a usable pool or throws, never null; an entity without a scene ends in the same
        /// exception as a scene without the container.
        /// </summary>
        public static SceneObjectPoolContainer Pools(Entity self) =>
            self.DomainScene()?.GetComponent<SceneObjectPoolContainer>() ?? throw new InvalidOperationException("the scene has no SceneObjectPoolContainer");

        /// <summary>Gives a widget's pooled object back; a widget whose load never finished holds nothing to give back.</summary>
        public static void Recycle(Entity self, SceneObject? obj)
        {
            // Tested before the pool is looked up, so a widget that never got its object can be
            // destroyed even where Pools would throw.
            if (!obj.Alive()) return;
            Pools(self).Recycle(obj);
        }
    }

    // ---- pooled reward cell ----

    public class ESRewardItem : UIWidget<ESRewardItemViewComponent>, IDestroy
    {
        // Members set to null! here are set right after creation, before any use.
        public ESRewardItemImportData data = null!;
        /// <summary>
        /// Owned by the widget from the end of the fetch in Set until Destroy returns it; null
        /// before and after.
        /// </summary>
        public SceneObject? itemObj;
    }

    public class ESRewardItemViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Image? E_IconImage => Node<Image>("E_Icon");
        public RichText? E_CountRichText => Node<RichText>("E_Count");
        public Image? E_ExtraRewardBgImage => Node<Image>("E_ExtraRewardBg");
    }

    /// <summary>
    /// No body is needed: the base awake stores the transform given to AddComponent as the view's
    /// root, and the base destroy below clears the node cache and drops that root.
    /// </summary>
    [ObjectSystem] public class ESRewardItemViewComponentAwakeSystem : WidgetViewAwakeSystem<ESRewardItemViewComponent> { }
    [ObjectSystem] public class ESRewardItemViewComponentDestroySystem : ViewDestroySystem<ESRewardItemViewComponent> { }

    [ObjectSystem]
    public class ESRewardItemDestroySystem : DestroySystem<ESRewardItem>
    {
        protected override void Destroy(ESRewardItem self)
        {
            // Returned first and forgotten second, so the dead entity keeps no link to an object
            // the pool may lend to another cell.
            PooledWidget.Recycle(self, self.itemObj);
            self.itemObj = null;
        }
    }

    public static class ESRewardItemSystem
    {
        /// <summary>
        /// Nothing to attach or show here: the cell is filled by Set alone.
        /// </summary>
        public static void RegisterUIEvent(this ESRewardItem self) { }
        public static void ShowWindow(this ESRewardItem self, Entity? contextData = null) { }

        /// <summary>
        /// Fetches the cell under the parent, binds the view, then loads the icon. The object is
        /// stored in itemObj before the icon load starts, so a widget disposed during that second
        /// wait still gives it back through its destroy system.
        /// </summary>
        public static async GameTask Set(this ESRewardItem self, Transform parentTransform, ESRewardItemImportData importData)
        {
            self.data = importData;
            SceneObject obj = await PooledWidget.Pools(self).FetchRequiredAsync(ResourcesPathWrap.ESRewardItem, parentTransform);
            if (self.IsDisposed)
            {
                // Disposed while the cell was on its way: give it straight back.
                PooledWidget.Recycle(self.DomainScene() ?? Root.Instance.EntityScene, obj);
                return;
            }
            self.itemObj = obj;
            // A view caches the nodes of its old root, so a new one is added for the new object
            // instead of moving the old one over.
            self.RemoveComponent<ESRewardItemViewComponent>();
            self.AddComponent<ESRewardItemViewComponent, Transform>(obj.Transform);
            Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(self.DomainScene(), self.Id, self.data.ImagePath);
            // Unlike the test above, nothing has to be recycled here, because itemObj was already
            // set when the widget was destroyed.
            if (self.IsDisposed) return;
            self.View?.E_IconImage?.Sprite = sprite;
            self.View?.E_CountRichText?.Text = "x" + AmountText.ToUnit(self.data.Value);
        }
    }

    // ---- reward cell bound to a reward row ----

    public class ESBattlePassTaskRewardItem : UIWidget<ESBattlePassTaskRewardItemViewComponent>
    {
        // Members set to null! here are set right after creation, before any use.
        public DocReward data = null!;
    }

    public class ESBattlePassTaskRewardItemViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Image? E_RewardIconImage => Node<Image>("E_RewardIcon");
        public RichText? E_RewardNumberRichText => Node<RichText>("E_RewardNumber");
        public Image? E_BgImage => Node<Image>("E_Bg");
    }

    [ObjectSystem] public class ESBattlePassTaskRewardItemViewComponentAwakeSystem : WidgetViewAwakeSystem<ESBattlePassTaskRewardItemViewComponent> { }
    [ObjectSystem] public class ESBattlePassTaskRewardItemViewComponentDestroySystem : ViewDestroySystem<ESBattlePassTaskRewardItemViewComponent> { }

    public static class ESBattlePassTaskRewardItemSystem
    {
        public static void RegisterUIEvent(this ESBattlePassTaskRewardItem self) { }

        /// <summary>
        /// Reads data, which the creator must have set before this call; contextData is ignored.
        /// </summary>
        public static void ShowWindow(this ESBattlePassTaskRewardItem self, Entity? contextData = null) => self.Refresh();

        /// <summary>
        /// Starts the load without waiting for it, so the cell may still be unfilled when this
        /// returns.
        /// </summary>
        public static void Refresh(this ESBattlePassTaskRewardItem self) => self.RefreshAsync().Coroutine();

        /// <summary>
        /// Loads the icon first and writes the number only afterwards, so both change together; a
        /// widget disposed during the load is left alone.
        /// </summary>
        public static async GameTask RefreshAsync(this ESBattlePassTaskRewardItem self)
        {
            Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(self.DomainScene(), self.Id, self.data.Image);
            if (self.IsDisposed) return;
            Image? icon = self.View?.E_RewardIconImage;
            icon?.Sprite = sprite;
            // Takes the size from the sprite, so it has to follow the assignment above.
            icon?.SetNativeSize();
            self.View?.E_RewardNumberRichText?.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", self.data.Count);
        }
    }

    // ---- pooled icon on the top layer ----

    public class ESFlyObj : UIWidget<ESFlyObjViewComponent>, IDestroy
    {
        /// <summary>
        /// Set near the end of Load, so destroying a widget that is still loading recycles nothing
        /// here.
        /// </summary>
        public SceneObject? obj;
    }

    public class ESFlyObjViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Image? E_IconImage => Node<Image>("E_Icon");
    }

    [ObjectSystem] public class ESFlyObjViewComponentAwakeSystem : WidgetViewAwakeSystem<ESFlyObjViewComponent> { }
    [ObjectSystem] public class ESFlyObjViewComponentDestroySystem : ViewDestroySystem<ESFlyObjViewComponent> { }

    [ObjectSystem]
    public class ESFlyObjDestroySystem : DestroySystem<ESFlyObj>
    {
        protected override void Destroy(ESFlyObj self)
        {
            PooledWidget.Recycle(self, self.obj);
            self.obj = null;
        }
    }

    public static class ESFlyObjSystem
    {
        public static void RegisterUIEvent(this ESFlyObj self) { }
        public static void ShowWindow(this ESFlyObj self, Entity? contextData = null) { }

        /// <summary>
        /// Loads the sprite before fetching the object. After the fetch there is no further wait,
        /// so binding, placing and setting the icon happen in one go.
        /// </summary>
        public static async GameTask Load(this ESFlyObj self, Vector3 startPos, string imagePath)
        {
            // Kept in a local so that the disposed branch finds the pool through the scene and not
            // through the disposed widget.
            EntityScene scene = self.DomainScene();
            Transform? parent = scene.GetComponent<UIComponent>()?.OtherRoot;
            Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, self.InstanceId, imagePath);
            SceneObject instance = await PooledWidget.Pools(self).FetchRequiredAsync(ResourcesPathWrap.ESFlyObj, parent);
            if (self.IsDisposed)
            {
                // The object was not yet stored in obj, so the destroy system could not return it;
                // this is the only place that can.
                PooledWidget.Recycle(scene, instance);
                return;
            }
            self.RemoveComponent<ESFlyObjViewComponent>();
            self.AddComponent<ESFlyObjViewComponent, Transform>(instance.Transform);
            instance.Transform.Position = startPos;
            self.obj = instance;
            self.View?.E_IconImage?.Sprite = sprite;
        }
    }

    // ---- side-bar feature cell ----

    public class ESSelectiveFeatureItem : UIWidget<ESSelectiveFeatureItemViewComponent>
    {
        // Members set to null! here are set right after creation, before any use.
        public Producer data = null!;
    }

    public class ESSelectiveFeatureItemViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Image? E_ItemBgImage => Node<Image>("E_ItemBg");
        public RectTransform? EG_CharacterAvatarRectTransform => Node<RectTransform>("EG_CharacterAvatar");
    }

    [ObjectSystem] public class ESSelectiveFeatureItemViewComponentAwakeSystem : WidgetViewAwakeSystem<ESSelectiveFeatureItemViewComponent> { }
    [ObjectSystem] public class ESSelectiveFeatureItemViewComponentDestroySystem : ViewDestroySystem<ESSelectiveFeatureItemViewComponent> { }

    public static class ESSelectiveFeatureItemSystem
    {
        public static void RegisterUIEvent(this ESSelectiveFeatureItem self) { }

        public static void ShowWindow(this ESSelectiveFeatureItem self, Entity? contextData = null)
        {
            // Any other context, null included, leaves the earlier producer in place.
            if (contextData is not Producer producer) return;
            self.data = producer;
            self.Refresh();
        }

        /// <summary>
        /// Draws nothing, so showing the cell changes only its data.
        /// </summary>
        public static void Refresh(this ESSelectiveFeatureItem self) { }
    }
}
