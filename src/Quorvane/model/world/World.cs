using Quorvane.Engine.Tasks;
using Quorvane.WorldConfig;

namespace Quorvane
{
    /// <summary>One fishing shop with its lines; it keeps its stars, a daily star-advertisement counter and uncollected sale money.</summary>
    [SaveType(6002, "componentsDB", "starDailyTimes", "childrenDB", "Id")]
    public class World : Entity, IAwake<int>, IDeserialize, ISerializeToEntity, ISavedRow
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        string ISavedRow.RowKind => "world";
        bool ISavedRow.HasRow(Tables tables, int id) => tables.TbWorld.GetOrDefault(id) != null;

        public WrapDailyTimes starDailyTimes = null!;
        public bool isShow;
        public double saleMoney;
        public int saleTimes;

        public DocWorld DocData => ConfigTablesComponent.Instance.tables.TbWorld.Get(this.Require<ConfigIdComponent>().configId);
    }

    /// <summary>A world without fields that nothing creates yet.</summary>
    public class Audience : Entity
    {
    }

    public class WorldAwakeSystem : AwakeSystem<World, int>
    {
        protected override void Awake(World self, int configId) => self.OnAwake(configId);
    }

    public class WorldDeserializeSystem : DeserializeSystem<World>
    {
        protected override void Deserialize(World self) => self.OnDeserialize();
    }

    /// <summary>Every producer star is a star of its world.</summary>
    [Event]
    public class ProducerStarEventWorldProgress : InstantEvent<ProducerStarEvent>
    {
        protected override void On(EntityScene scene, ProducerStarEvent a) => a.data?.GetWorld()?.UpgradeAddStar();
    }

    /// <summary>At midnight every world's star-advertisement counter starts again.</summary>
    [Event]
    public class DailyMidnightCycleEventStarAdReset : AEvent<DailyMidnightCycleEvent>
    {
        protected override GameTask Run(EntityScene scene, DailyMidnightCycleEvent a)
        {
            WorldComponent? worlds = scene.GetComponent<WorldComponent>();
            if (worlds == null) return GameTask.CompletedTask;
            foreach (World world in worlds.GetChildDict().dict.Values.OfType<World>().ToList()) world.DailyTimesReset();
            return GameTask.CompletedTask;
        }
    }

    public static partial class WorldSystem
    {
        private static Tables T => ConfigTablesComponent.Instance.tables;

        private static void Publish<E>(World self, E e) where E : struct => EntityEventSystem.Instance.Publish(self.DomainScene(), e);

        public static void OnAwake(this World self, int configId)
        {
            ConfigIdComponent id = self.AddComponent<ConfigIdComponent, int>(configId);
            DocWorld row = self.DocData;
            id.SetPreConfigId(row.PreId);
            id.SetNextConfigId(row.NextId);
            self.AddComponent<WrapUnlockComponent>();
            self.AddComponent<WrapResetComponent>();
            self.AddComponents();
            self.starDailyTimes = WrapDailyTimesFactory.NewChild(self, T.TbAdConfig.RemoveAdCanWatchCount);
        }

        public static void OnDeserialize(this World self)
        {
            // its neighbours as the tables have them now (a world may have been added after it)
            ConfigIdComponent id = self.Require<ConfigIdComponent>();
            id.SetPreConfigId(self.DocData.PreId);
            id.SetNextConfigId(self.DocData.NextId);
            WrapDailyTimes? child = self.Children.Values.OfType<WrapDailyTimes>().FirstOrDefault();
            if (child == null)
            {
                // an image without the child copy: keep the member copy as the counter
                child = WrapDailyTimesFactory.NewChild(self, T.TbAdConfig.RemoveAdCanWatchCount);
                if (self.starDailyTimes != null) child.times = self.starDailyTimes.times;
            }
            self.starDailyTimes = child;
            self.starDailyTimes.SetMaxTimers(T.TbAdConfig.RemoveAdCanWatchCount);
            if (self.GetComponent<AccumulateSecondComponent>() == null) self.AddComponent<AccumulateSecondComponent>();
            // an image written before the world had achievements or a catalogue: start them fresh
            if (self.GetComponent<AchievementComponent>() == null) self.AddComponent<AchievementComponent, int>(self.DocData.AchievementId);
            if (self.GetComponent<IllustratedComponent>() == null) self.AddComponent<IllustratedComponent>();
            // the live customers are never saved: a loaded world starts without any
            if (self.GetComponent<CustomerComponent>() == null) self.AddComponent<CustomerComponent>();
            // an image written before the world had cashier counters: start them fresh
            if (self.GetComponent<CashierCounterComponent>() == null) self.AddComponent<CashierCounterComponent, int>(1);
            // an image written before the world had its pond: a locked pond with no fish ids
            if (self.GetComponent<ManualFishing>() == null) self.AddComponent<ManualFishing>();
        }

        /// <summary>Adds the parts a world reset replaces.</summary>
        public static void AddComponents(this World self)
        {
            DocWorld row = self.DocData;
            self.AddComponent<AccumulateSecondComponent>();
            self.AddComponent<ProductionLineComponent, int>(row.ProductionLineId);
            self.AddComponent<ResearchComponent, int>(row.ResearchId);
            self.AddComponent<AchievementComponent, int>(row.AchievementId);
            WrapProgressComponent progress = self.AddComponent<WrapProgressComponent>();
            progress.SetEndProgress(row.NextProgress);
            WrapFeatureComponentFactory.NewComponent(progress, T.TbWorldConfig.WorldProgressFeatureId);
            self.AddComponent<CustomerComponent>();
            self.AddComponent<IllustratedComponent>();
            self.AddComponent<WrapStarComponent>();
            self.AddComponent<CashierCounterComponent, int>(1);
            self.AddComponent<ManualFishing>();
        }

        public static void RemoveComponents(this World self)
        {
            // the live customers sit at producers that go now: they leave before them, with their registry
            self.GetComponent<CustomerComponent>()?.DisposeCustomers();
            self.RemoveComponent<AccumulateSecondComponent>();
            self.RemoveComponent<ProductionLineComponent>();
            self.RemoveComponent<ResearchComponent>();
            self.RemoveComponent<AchievementComponent>();
            self.RemoveComponent<WrapProgressComponent>();
            self.RemoveComponent<CustomerComponent>();
            self.RemoveComponent<IllustratedComponent>();
            self.RemoveComponent<WrapStarComponent>();
            self.RemoveComponent<CashierCounterComponent>();
            self.RemoveComponent<ManualFishing>();
        }

        public static bool IsUnlock(this World self) => self.Require<WrapUnlockComponent>().isUnlock;

        public static CurrencyInfo GetUnlockCost(this World self)
        {
            DocWorld row = self.DocData;
            double p = Math.Pow(10, row.UnlockCostUnit) * row.UnlockCost;
            return new CurrencyInfo(CurrencyType.Money, MoneyRounding.Round(p), 0);
        }

        public static bool CanUnlock(this World self) => self.Require<WrapUnlockComponent>().CanUnlock(self.GetUnlockCost());

        public static bool Unlock(this World self, WorldComponent worldComponent)
        {
            if (!self.Require<WrapUnlockComponent>().Unlock(worldComponent, self.GetUnlockCost())) return false;
            Publish(self, new WorldUnlockEvent { data = self });
            return true;
        }

        /// <summary>The world multiplier every money amount of the world scales with; 1 without a world.</summary>
        public static double GetMulValue(World? self)
        {
            if (self == null) return 1;
            TbWorldConfig c = T.TbWorldConfig;
            int id = self.Require<ConfigIdComponent>().configId;
            int reset = self.Require<WrapResetComponent>().reset;
            int e = unchecked(c.WorldBaseMul * (c.WorldIdMul * (id - 1) + c.WorldResetMul * reset));
            return Math.Pow(10, e);
        }

        public static void UnlockFirstChild(this World self) => self.Require<ProductionLineComponent>().UnlockFirstChild();

        public static void CheckFirstChildManual(this World self) => self.Require<ProductionLineComponent>().CheckFirstChildManual();

        public static void Show(this World self)
        {
            self.isShow = true;
            self.StopAccumulateRevenue();
            self.CheckFirstChildManual();
            Publish(self, new ShowWorldEvent { data = self });
        }

        public static void Hide(this World self)
        {
            self.isShow = false;
            self.StarAccumulateRevenue();
            Publish(self, new HideWorldEvent { data = self });
        }

        public static void StopAccumulateRevenue(this World self)
        {
            AccumulateSecondComponent seconds = self.Require<AccumulateSecondComponent>();
            seconds.Stop();
            if (seconds.seconds <= 0) return;
            self.AddMoney(NumericalCalculationComponent.Instance.GetTotalIncomeInSecondPerWorld(self) * seconds.seconds);
            seconds.seconds = 0;
        }

        /// <summary>
        /// Starts counting the hidden seconds, which are paid when the world is shown again. The
        /// first world's customers go on fishing while it is hidden and pay their catch when the
        /// player taps them out: its shop floor earns for those seconds, so they are not counted
        /// as well.
        /// </summary>
        public static void StarAccumulateRevenue(this World self)
        {
            if (!self.CountsHiddenSeconds()) return;
            self.Require<AccumulateSecondComponent>().Start();
        }

        /// <summary>Whether the world is paid its income for the seconds it is hidden: every world but the one with the shop floor.</summary>
        public static bool CountsHiddenSeconds(this World self) =>
            self.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild() is { } first && first != self;

        public static void AddMoney(this World self, double v)
        {
            self.saleMoney += v;
            self.saleTimes += 1;
            GameStatsComponent? stats = self.DomainScene()?.GetComponent<GameStatsComponent>();
            if (stats != null && !stats.GetBool(GameStatsType.HasGotMoney)) stats.SetBool(GameStatsType.HasGotMoney);
            Publish(self, new WorldSaleMoneyRefreshEvent { data = self });
        }

        public static double ClearMoney(this World self)
        {
            double a = self.saleMoney;
            self.saleMoney = 0;
            self.saleTimes = 0;
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, a, 0));
            Publish(self, new WorldSaleMoneyRefreshEvent { data = self });
            return a;
        }

        public static int GetStar(this World self) => self.Require<WrapStarComponent>().star;

        public static int GetTotalStar(this World self) => self.Require<WrapStarComponent>().star;

        public static void UpgradeAddStar(this World self) => self.Require<WrapStarComponent>().AddStar();

        public static void MusicalCoinAddStar(this World self, int count)
        {
            for (int i = 0; i < count; i++) self.UpgradeAddStar();
        }

        public static bool IsProgressMax(this World self) => self.Require<WrapProgressComponent>().IsMax();

        public static bool ProgressFeatureActivate(this World self, int id, int value)
        {
            WrapFeatureComponent? feature = self.GetComponent<WrapProgressComponent>()?.GetComponent<WrapFeatureComponent>();
            if (feature == null || !feature.Activate(id, value)) return false;
            Publish(self, new WorldProgressFeatureActiveEvent { data = self });
            return true;
        }

        public static void DailyTimesReset(this World self)
        {
            self.starDailyTimes.ResetTimes();
            Publish(self, new StarAdDailyTimesResetEvent { data = self });
        }
    }
}
