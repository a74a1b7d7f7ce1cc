using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// The lucky wheel: opened once by its switch, then a number of spins a day, the first
    /// few free. The window drives a spin; the model keeps the counts and pays the slots.
    /// </summary>
    [SaveType(3008, "componentsDB", "hasUnlock", "childrenDB", "Id", "wrapFeatureComponent", "dailyTimes")]
    public class TurntableComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
        public bool hasUnlock;

        /// <summary>Kept for the save layout; never assigned (the switch is the component of the same type).</summary>
        public WrapFeatureComponent? wrapFeatureComponent;

        public int dailyTimes;
        public int dailyFreeTimes;

        public int DailyMaxTimes => ConfigTablesComponent.Instance.tables.TbTurntableConfig.DailyMaxTimes;
    }

    /// <summary>The wheel the player spins.</summary>
    [SaveType(3010, "componentsDB", "configId", "childrenDB", "Id")]
    public class LuckyTurntable : Entity, IAwake<int>, ISerializeToEntity
    {
        public int configId;
        public DocTurntableRewardProbability? reward;
        public double rewardTotalCount;

        public DocTurntable DocData => ConfigTablesComponent.Instance.tables.TbTurntableReward.Get(configId);
    }

    /// <summary>The multiplier wheel; created and saved with the turntable.</summary>
    [SaveType(3009, "componentsDB", "configId", "childrenDB", "Id")]
    public class RedoubleTurntable : Entity, IAwake<int>, ISerializeToEntity
    {
        public int configId;
        public DocTurntableRewardProbability? reward;

        public DocTurntable DocData => ConfigTablesComponent.Instance.tables.TbTurntableReward.Get(configId);
    }

    public class TurntableComponentAwakeSystem : AwakeSystem<TurntableComponent>
    {
        protected override void Awake(TurntableComponent self) => self.OnAwake();
    }

    public class TurntableComponentDeserializeSystem : DeserializeSystem<TurntableComponent>
    {
        protected override void Deserialize(TurntableComponent self) => self.RefreshDailyFreeTimes();
    }

    public class LuckyTurntableAwakeSystem : AwakeSystem<LuckyTurntable, int>
    {
        protected override void Awake(LuckyTurntable self, int configId) => self.configId = configId;
    }

    public class RedoubleTurntableAwakeSystem : AwakeSystem<RedoubleTurntable, int>
    {
        protected override void Awake(RedoubleTurntable self, int configId) => self.configId = configId;
    }

    /// <summary>At midnight the day's spins start again.</summary>
    [Event]
    public class DailyMidnightResetEventDailyCountReset : InstantEvent<DailyMidnightCycleEvent>
    {
        protected override void On(EntityScene scene, DailyMidnightCycleEvent a) => scene.GetComponent<TurntableComponent>()?.ResetDailyTimes();
    }

    public static class TurntableComponentSystem
    {
        private static TbTurntableConfig Config => ConfigTablesComponent.Instance.tables.TbTurntableConfig;

        public static void OnAwake(this TurntableComponent self)
        {
            WrapFeatureComponentFactory.NewComponent(self, Config.FeatureId);
            self.dailyTimes = 0;
            self.hasUnlock = false;
            self.AddComponent<LuckyTurntable, int>(Config.LuckyTurntableId);
            self.AddComponent<RedoubleTurntable, int>(Config.RedoubleTurntableId);
            self.RefreshDailyFreeTimes();
        }

        public static WrapFeatureComponent? GetFeature(this TurntableComponent self) => self.GetComponent<WrapFeatureComponent>();

        /// <summary>
        /// Offers a producer's id and level to the turntable's switch and opens the turntable
        /// once the switch is on. A switch that came on silently (while loading) opens the
        /// turntable at the next offer, so the wheel is never shut out for good.
        /// </summary>
        public static bool Activate(this TurntableComponent self, int id, int value)
        {
            WrapFeatureComponent? feature = self.GetFeature();
            if (feature == null) return false;
            bool turnedOn = feature.Activate(id, value);
            if (!feature.active) return false;
            return self.Unlock() || turnedOn;
        }

        public static bool Unlock(this TurntableComponent self)
        {
            if (self.hasUnlock) return false;
            self.hasUnlock = true;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new TurntableUnlockEvent());
            return true;
        }

        public static bool CanUnlock(this TurntableComponent self) => !self.hasUnlock;

        public static bool HasTimes(this TurntableComponent self) => self.dailyTimes < self.DailyMaxTimes;

        /// <summary>Free spins per day: the configured number while rewarded advertisements run, every spin otherwise.</summary>
        public static void RefreshDailyFreeTimes(this TurntableComponent self)
        {
            AdComponent? ads = self.DomainScene()?.GetComponent<AdComponent>();
            bool rewardAds = ads == null || ads.IsRewardAdEnable();
            self.dailyFreeTimes = rewardAds ? Config.DailyFreeTimes : self.DailyMaxTimes;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new TurntableRefreshDailyFreeTimesEvent());
        }

        public static void ResetDailyTimes(this TurntableComponent self)
        {
            self.dailyTimes = 0;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new TurntableResetDailyTimesEvent());
        }
    }

    public static class TurntableHelper
    {
        /// <summary>
        /// Picks a slot by weight. A wheel without slots, with a negative weight or with no
        /// positive weight is a damaged table and fails with the wheel's id.
        /// </summary>
        public static (int index, DocTurntableRewardProbability reward) GetRandomReward(DocTurntable docTurntable)
        {
            ArgumentNullException.ThrowIfNull(docTurntable);
            List<DocTurntableRewardProbability> slots = docTurntable.Rewards ?? new List<DocTurntableRewardProbability>();
            using ListComponent<(int id, int weight)> list = ListComponent<(int id, int weight)>.Create();
            long total = 0;
            for (int i = 0; i < slots.Count; i++)
            {
                int weight = slots[i]?.Weight ?? 0;
                if (weight < 0) throw new InvalidOperationException($"turntable {docTurntable.Id}: slot {i} has a negative weight ({weight})");
                total += weight;
                list.Add((i, weight));
            }
            if (total <= 0) throw new InvalidOperationException($"turntable {docTurntable.Id}: no slot has a positive weight");
            if (total > int.MaxValue) throw new InvalidOperationException($"turntable {docTurntable.Id}: the weights add up past {int.MaxValue}");
            int index = ProbabilityHelper.GetWeightedRandom(list);
            return (index, slots[index]);
        }

        /// <summary>Pays one slot into the wallet and returns what it paid (a multiplier slot returns its factor).</summary>
        public static double AddReward(EntityScene domainScene, DocTurntableRewardProbability data, float redoubleCount)
        {
            ArgumentNullException.ThrowIfNull(data);
            DocTurntableReward reward = data.Reward ?? throw new ArgumentNullException(nameof(data), "the turntable slot has no reward");
            switch (reward.Type)
            {
                case TurntableRewardType.None:
                case TurntableRewardType.Prop:
                    return 0;
                case TurntableRewardType.Money:
                {
                    World? world = domainScene.GetComponent<WorldComponent>()?.GetCurrent();
                    double perSecond = world == null ? 0 : NumericalCalculationComponent.Instance.GetTotalIncomeInSecondPerWorld(world);
                    double money = perSecond * reward.Count * redoubleCount;
                    NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, money, 0));
                    return money;
                }
                case TurntableRewardType.Diamond:
                {
                    int gems = (int)(float)(reward.Count * redoubleCount);
                    NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, gems));
                    return gems;
                }
                case TurntableRewardType.Redouble:
                    return (int)reward.Count;
                default:
                    throw new ArgumentOutOfRangeException(nameof(data), reward.Type, "unknown turntable reward type");
            }
        }
    }
}
