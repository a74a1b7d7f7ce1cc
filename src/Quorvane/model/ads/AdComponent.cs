using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// Whether the player still sees advertisements: interstitial and rewarded ones can be
    /// switched off apart. A set flag stays set; while rewarded advertisements are off, offers
    /// pay without one and the features count those free uses against a daily cap. Parent of
    /// the advertisement parts of the model and of the advertisement adapter.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    [SaveType(3001, "componentsDB", "isRemoveInterstitial", "childrenDB", "Id", "isRemoveReward")]
    public class AdComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
        /// <summary>Interstitial advertisements are switched off.</summary>
        public bool isRemoveInterstitial;

        /// <summary>Rewarded advertisements are switched off; offers then pay without one.</summary>
        public bool isRemoveReward;
    }

    public class AdComponentAwakeSystem : AwakeSystem<AdComponent>
    {
        protected override void Awake(AdComponent self) => AdComponentSystem.OnAwake(self);
    }

    public class AdComponentDeserializeSystem : DeserializeSystem<AdComponent>
    {
        protected override void Deserialize(AdComponent self) => AdComponentSystem.OnDeserialize(self);
    }

    public static class AdComponentSystem
    {
        /// <summary>True when the switches of the entity's scene say rewarded advertisements are off (false when there are none yet).</summary>
        public static bool IsRewardRemoved(Entity inScene) => inScene.DomainScene()?.GetComponent<AdComponent>() is { isRemoveReward: true };

        public static void OnAwake(AdComponent self)
        {
            self.isRemoveInterstitial = false;
            self.isRemoveReward = false;
            self.AddComponent<AdInterstitialComponent>();
            self.AddComponent<RemoveAdUIAfterInterstitialComponent, int>(ConfigTablesComponent.Instance.tables.TbCommonConfig.AdInterstitialShowUICount);
        }

        /// <summary>After a load: the flags and the interstitial part came from the file; the runtime counter is made again.</summary>
        public static void OnDeserialize(AdComponent self)
        {
            if (self.GetAdInterstitial() == null)
            {
                // saves written before the interstitial part existed: give it a fresh one
                LogPrinter.Warning("advertisement switches loaded without their interstitial part; a new one is added");
                self.AddComponent<AdInterstitialComponent>();
            }
            if (self.GetComponent<RemoveAdUIAfterInterstitialComponent>() != null) return;
            self.AddComponent<RemoveAdUIAfterInterstitialComponent, int>(ConfigTablesComponent.Instance.tables.TbCommonConfig.AdInterstitialShowUICount);
        }

        public static bool IsInterstitialAdEnable(this AdComponent self) => !self.isRemoveInterstitial;

        public static bool IsRewardAdEnable(this AdComponent self) => !self.isRemoveReward;

        /// <summary>The interstitial part (null when absent).</summary>
        public static AdInterstitialComponent? GetAdInterstitial(this AdComponent self) => self.GetComponent<AdInterstitialComponent>();

        /// <summary>The interstitial countdown of a scene's switches (null when there is none).</summary>
        public static AdInterstitialLoopComponent? InterstitialLoopOf(EntityScene scene) =>
            scene?.GetComponent<AdComponent>()?.GetAdInterstitial()?.GetAdInterstitialLoop();

        public static void RemoveInterstitialAd(this AdComponent self)
        {
            self.isRemoveInterstitial = true;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new RemoveInterstitialAdEvent());
        }

        public static void RemoveRewardAd(this AdComponent self)
        {
            self.isRemoveReward = true;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new RemoveAdEvent());
        }

        public static void RemoveAllAdsPermanently(this AdComponent self)
        {
            self.isRemoveInterstitial = true;
            self.isRemoveReward = true;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new RemoveAdEvent());
            EntityEventSystem.Instance.Publish(self.DomainScene(), new RemoveInterstitialAdEvent());
        }

        /// <summary>Announces that advertisements are on again; the flags stay as they are.</summary>
        public static void EnableAllAds(this AdComponent self) =>
            EntityEventSystem.Instance.Publish(self.DomainScene(), new EnableAdEvent());
    }

    /// <summary>Switching advertisements on again restarts the countdown.</summary>
    [Event]
    public class EnableAdEventAdInterStart : InstantEvent<EnableAdEvent>
    {
        protected override void On(EntityScene scene, EnableAdEvent a) => AdComponentSystem.InterstitialLoopOf(scene)?.ReStart();
    }

    /// <summary>Switching advertisements off stops the countdown.</summary>
    [Event]
    public class RemoveAdEventAdInterStop : InstantEvent<RemoveAdEvent>
    {
        protected override void On(EntityScene scene, RemoveAdEvent a) => AdComponentSystem.InterstitialLoopOf(scene)?.Stop();
    }

    /// <summary>Switching interstitials off stops the countdown.</summary>
    [Event]
    public class RemoveInterstitialAdEventAdInterStop : InstantEvent<RemoveInterstitialAdEvent>
    {
        protected override void On(EntityScene scene, RemoveInterstitialAdEvent a) => AdComponentSystem.InterstitialLoopOf(scene)?.Stop();
    }

    /// <summary>Counts interstitials toward offering the purchase window; wraps at its maximum. Not saved.</summary>
    public class RemoveAdUIAfterInterstitialComponent : Entity, IAwake<int>
    {
    }

    public class RemoveAdUIAfterInterstitialComponentAwakeSystem : AwakeSystem<RemoveAdUIAfterInterstitialComponent, int>
    {
        protected override void Awake(RemoveAdUIAfterInterstitialComponent self, int maxCount) =>
            self.AddComponent<WrapCounter, int, bool>(maxCount, true);
    }

    public static class RemoveAdUIAfterInterstitialComponentSystem
    {
        public static WrapCounter Counter(this RemoveAdUIAfterInterstitialComponent self) => self.Require<WrapCounter>();

        /// <summary>Counts one interstitial; true when the count reached its maximum (it wraps to 0) and the window may show.</summary>
        public static bool Add(this RemoveAdUIAfterInterstitialComponent self) => self.Counter().AddCount(1) && self.CanShow();

        public static bool CanShow(this RemoveAdUIAfterInterstitialComponent self) =>
            self.GetParent<AdComponent>() is not { isRemoveInterstitial: true };

        public static void Reset(this RemoveAdUIAfterInterstitialComponent self) => self.Counter().ResetCount();

        /// <summary>The purchase window is not part of this game.</summary>
        public static void ShowPurchaseUI(this RemoveAdUIAfterInterstitialComponent self) { }
    }

    /// <summary>A stock of advertisement tickets of one item. Kept for the save format; the game makes none.</summary>
    [SaveType(3002, "componentsDB", "configId", "childrenDB", "Id", "count")]
    public class AdTicketComponent : Entity, IAwake<int>, ISerializeToEntity
    {
        public int configId;
        public int count;

        public DocItem DocData => ConfigTablesComponent.Instance.tables.TbItem.Get(configId);
    }

    public class AdTicketComponentAwakeSystem : AwakeSystem<AdTicketComponent, int>
    {
        protected override void Awake(AdTicketComponent self, int configId) => self.configId = configId;
    }

    public static class AdTicketComponentSystem
    {
        public static void AddAdTicket(this AdTicketComponent self, int count) => self.count += count;

        /// <summary>Uses one ticket; an empty stock stays at 0.</summary>
        public static void ReduceAdTicket(this AdTicketComponent self)
        {
            if (self.count > 0) self.count--;
        }

        public static bool HasAdTicket(this AdTicketComponent self) => self.count > 0;
    }
}
