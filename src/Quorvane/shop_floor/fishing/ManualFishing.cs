using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// The pond beside the shop: locked until a producer far enough along the chain reaches its
    /// level, then stocked with fish the player catches by swiping. The pool of fish ids grows with
    /// every producer unlocked; duplicates weigh more in the draw.
    /// </summary>
    [SaveType(7007, "componentsDB", "fishId", "childrenDB", "Id", "isUnlock")]
    [ComponentOf(typeof(World))]
    public class ManualFishing : Entity, IAwake, ISerializeToEntity
    {
        public List<int> fishId = new();
        public bool isUnlock;
        public int minCount;
        public int maxCount;
        public double priceMul;
        public int refreshTime;
        public double distance;
    }

    /// <summary>One fish swimming in the pond.</summary>
    public class Fish : Entity, IAwake
    {
        public double speed;
    }

    /// <summary>Every pond object, new or loaded, takes its numbers from the fish table.</summary>
    [ObjectSystem]
    public class ManualFishingAwakeSystem : AwakeSystem<ManualFishing>
    {
        protected override void Awake(ManualFishing self) => self.ReadTable();
    }

    [ObjectSystem]
    public class ManualFishingDeserializeSystem : DeserializeSystem<ManualFishing>
    {
        protected override void Deserialize(ManualFishing self)
        {
            self.fishId ??= new List<int>();
            self.ReadTable();
        }
    }

    public static class MaunlFishingSystem
    {
        public static void ReadTable(this ManualFishing self)
        {
            TbFish t = ConfigTablesComponent.Instance.tables.TbFish;
            self.minCount = t.FishMinCount;
            self.maxCount = t.FishMaxCount;
            self.priceMul = t.PriceMul;
            self.refreshTime = t.RefreshTime;
            self.distance = t.Distance;
        }

        public static void AddFishId(this ManualFishing self, int id) => self.fishId.Add(id);

        /// <summary>A uniformly drawn id of the pool; 0 when it is empty.</summary>
        public static int GetRandomFishId(this ManualFishing self) =>
            self.fishId.Count == 0 ? 0 : self.fishId[RandomGenerator.RandomNumber(0, self.fishId.Count)];

        public static ManualFishing? FirstWorldPond(EntityScene scene) =>
            scene?.GetComponent<WorldComponent>()?.GetFirstChild()?.GetComponent<ManualFishing>();

        /// <summary>The unlock rule: a producer at or past the configured one reaching the configured level unlocks the first world's pond, once.</summary>
        public static bool TryUnlock(EntityScene scene, Producer producer)
        {
            if (producer == null) return false;
            TbFish t = ConfigTablesComponent.Instance.tables.TbFish;
            int id = producer.GetComponent<ConfigIdComponent>()?.configId ?? 0;
            int level = producer.GetComponent<WrapLevelComponent>()?.level ?? 0;
            if (id < t.UnlockId || level < t.UnlockLevel) return false;
            ManualFishing? pond = FirstWorldPond(scene);
            if (pond == null || pond.isUnlock) return false;
            pond.isUnlock = true;
            ManualFishingView? view = pond.GetComponent<ManualFishingView>();
            if (view != null)
            {
                view.StartGenFish().Coroutine();
                view.StartRefreshFish();
                view.Guide().Coroutine();
            }
            return true;
        }
    }

    /// <summary>The pond's handlers of game-model events.</summary>
    public static class ShopFloorManualFishingHandlers
    {
        [Event]
        public class ProducerLevelUpEventManualFishingUnlock : AEvent<ProducerLevelUpEvent>
        {
            protected override GameTask Run(EntityScene scene, ProducerLevelUpEvent a)
            {
                MaunlFishingSystem.TryUnlock(scene, a.data);
                return GameTask.CompletedTask;
            }
        }

        [Event]
        public class ProducerUnlockEventManualAddId : AEvent<ProducerUnlockEvent>
        {
            protected override GameTask Run(EntityScene scene, ProducerUnlockEvent a)
            {
                ManualFishing? pond = MaunlFishingSystem.FirstWorldPond(scene);
                List<int>? ids = a.data?.DocData?.ItemIdList;
                if (pond == null || ids == null) return GameTask.CompletedTask;
                foreach (int id in ids) pond.AddFishId(id);
                return GameTask.CompletedTask;
            }
        }

        [Event]
        public class ProductionLineUnlockEventPointAdd : AEvent<ProductionLineManuelAvailableEvent>
        {
            protected override GameTask Run(EntityScene scene, ProductionLineManuelAvailableEvent a)
            {
                ManualFishingView? view = MaunlFishingSystem.FirstWorldPond(scene)?.GetComponent<ManualFishingView>();
                if (view == null || a.data == null) return GameTask.CompletedTask;
                view.AddPoint(a.data.Require<ConfigIdComponent>().configId);
                return GameTask.CompletedTask;
            }
        }

        [Invoke(TimerInvokeType.FishRefresh)]
        public class ManualFishingViewRefreshFishTimer : ATimer<ManualFishingView>
        {
            protected override void Run(ManualFishingView? self)
            {
                if (self == null || self.IsDisposed || self.actionTimer == null) return;
                if (self.actionTimer.Run(0)) self.FinishRefreshFish();
            }
        }
    }
}
