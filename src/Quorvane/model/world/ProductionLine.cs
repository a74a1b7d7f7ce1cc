/*
 * Moves a production line through purchase, a timed build and a manual opening, each stage held by
 * its own child component and announced by an event on the line's scene. Waking adds these
 * components from the line's table row; after loading, the neighbour ids are refreshed and the
 * build is continued instead. A purchase starts the build countdown, whose timer ticks until the
 * build reports that it is done; an ad or a currency payment can finish it sooner.
 * ConfigIdComponent must be present before anything reads the row.
 */
namespace Quorvane
{
    /// <summary>One production line of a world: locked, bought (building), built, opened.</summary>
    [SaveType(6032, "componentsDB", "childrenDB", "Id")]
    public class ProductionLine : Entity, IAwake<int>, IDeserialize, ISerializeToEntity, ISavedRow
    {
        string ISavedRow.RowKind => "production line";
        bool ISavedRow.HasRow(Tables tables, int id) => tables.TbProductionLine.GetOrDefault(id) != null;

        /// <summary>
        /// Looked up on each read through the line's config id, so nothing here holds a row from
        /// older tables.
        /// </summary>
        public DocProductionLine DocData => ConfigTablesComponent.Instance.tables.TbProductionLine.Get(this.Require<ConfigIdComponent>().configId);
    }

    public class ProductionLineAwakeSystem : AwakeSystem<ProductionLine, int>
    {
        protected override void Awake(ProductionLine self, int configId) => self.OnAwake(configId);
    }

    public class ProductionLineDeserializeSystem : DeserializeSystem<ProductionLine>
    {
        protected override void Deserialize(ProductionLine self)
        {
            // its neighbours as the tables have them now (a line may have been added after it)
            DocProductionLine row = self.DocData;
            ConfigIdComponent id = self.Require<ConfigIdComponent>();
            id.SetPreConfigId(row.PreId);
            id.SetNextConfigId(row.NextId);
            self.ContinueAvailable();
        }
    }

    /// <summary>A tick of the line's build countdown.</summary>
    [Invoke(TimerInvokeType.ProductionLineAvailable)]
    public class ProductionLineAvailableTimer : ATimer<ProductionLine>
    {
        /// <summary>
        /// Refreshes the currency cost on each tick before advancing the build, and announces the
        /// finish only on the tick where Run returns true.
        /// </summary>
        protected override void Run(ProductionLine? self)
        {
            if (self == null || self.IsDisposed) return;
            AvailableComponent build = self.Require<AvailableComponent>();
            build.RefreshCurrencyCostByTime();
            if (build.Run()) self.FinishAvailable();
        }
    }

    public static class ProductionLineSystem
    {
        private static void Publish<E>(ProductionLine self, E e) where E : struct => EntityEventSystem.Instance.Publish(self.DomainScene(), e);

        public static void OnAwake(this ProductionLine self, int configId)
        {
            // Must come first: DocData finds the row through this component, and the ids passed to
            // the components below come from that row.
            ConfigIdComponent id = self.AddComponent<ConfigIdComponent, int>(configId);
            DocProductionLine row = self.DocData;
            id.SetPreConfigId(row.PreId);
            id.SetNextConfigId(row.NextId);
            self.AddComponent<WrapUnlockComponent>();
            self.AddComponent<AvailableComponent, int>(row.AvailableId);
            self.AddComponent<ManualAvailableComponent>();
            self.AddComponent<ProducerComponent, int>(row.FirstChildId);
        }

        /// <summary>
        /// Multiplies UnlockCost by ten to the power UnlockCostUnit and by the world's multiplier,
        /// rounding only at the end: cost 25, unit 3 and multiplier 2 give 25 × 1000 × 2 = 50000.
        /// </summary>
        public static CurrencyInfo GetUnlockCost(this ProductionLine self)
        {
            DocProductionLine row = self.DocData;
            double p = Math.Pow(10, row.UnlockCostUnit);
            p *= row.UnlockCost;
            p *= WorldSystem.GetMulValue(self.GetWorld());
            return new CurrencyInfo(CurrencyType.Money, MoneyRounding.Round(p), 0);
        }

        /// <summary>
        /// Null when the line has no scene or the scene has no WorldComponent; GetUnlockCost passes
        /// that null on to GetMulValue.
        /// </summary>
        public static World? GetWorld(this ProductionLine self) =>
            self.DomainScene()?.GetComponent<WorldComponent>()?.GetChild(self.DocData.WorldId);

        /// <summary>
        /// A PreId of 0 or below means no predecessor, so the answer is true. Otherwise the
        /// previous line must be bought and all its producer's children unlocked; whether it is
        /// built or opened is not asked.
        /// </summary>
        public static bool IsPreUnlock(this ProductionLine self)
        {
            DocProductionLine row = self.DocData;
            if (row.PreId <= 0) return true;
            ConfigIdChildDictComponent? registry = (self.Parent as ProductionLineComponent)?.GetChildDict();
            // a previous id naming no line of this world: nothing to wait for is not assumed, the line stays closed
            if (registry?.GetPre(row.Id) is not ProductionLine pre) return false;
            return pre.IsUnlock() && pre.IsAllChildUnlock();
        }

        /// <summary>
        /// The timer test keeps a line from being offered for purchase while its build is still
        /// counting down.
        /// </summary>
        public static bool CanUnlock(this ProductionLine self) =>
            self.Require<WrapUnlockComponent>().CanUnlock(self.GetUnlockCost())
            && self.IsPreUnlock()
            && !self.Require<AvailableComponent>().HasTimer();

        /// <summary>
        /// The predecessor and timer rules are tested in CanUnlock, not here. The event goes out
        /// after StartAvailable, so listeners see the build already started.
        /// </summary>
        public static bool Unlock(this ProductionLine self, ProductionLineComponent productionLineComponent)
        {
            if (!self.Require<WrapUnlockComponent>().Unlock(productionLineComponent, self.GetUnlockCost())) return false;
            self.StartAvailable();
            Publish(self, new ProductionLineUnlockEvent { data = self });
            return true;
        }

        public static void StartAvailable(this ProductionLine self)
        {
            AvailableComponent build = self.Require<AvailableComponent>();
            // A line that is already built must not get a new countdown.
            if (build.isAvailable) return;
            build.StartAction(TimerInvokeType.ProductionLineAvailable);
        }

        /// <summary>
        /// Uses the same timer type as StartAvailable, so ProductionLineAvailableTimer also handles
        /// a continued build.
        /// </summary>
        public static void ContinueAvailable(this ProductionLine self) =>
            self.Require<AvailableComponent>().ContinueAction(TimerInvokeType.ProductionLineAvailable);

        /// <summary>
        /// Only publishes the event and changes no state, so callers complete the build first.
        /// </summary>
        public static void FinishAvailable(this ProductionLine self) => Publish(self, new ProductionLineAvailableFinishEvent { data = self });

        /// <summary>
        /// Completes the build without any condition or cost; the caller decides when the ad has
        /// earned it.
        /// </summary>
        public static void OnAdAvailable(this ProductionLine self)
        {
            self.Require<AvailableComponent>().Available();
            self.FinishAvailable();
        }

        /// <summary>
        /// When the payment helper answers false, no finish is announced.
        /// </summary>
        public static void OnGemAvailable(this ProductionLine self)
        {
            if (AvailableHelper.AvailableByCurrency(self.Require<AvailableComponent>())) self.FinishAvailable();
        }

        public static bool ManualAvailable(this ProductionLine self)
        {
            if (!self.Require<ManualAvailableComponent>().ManualAvailable()) return false;
            Publish(self, new ProductionLineManuelAvailableEvent { data = self });
            return true;
        }

        public static bool IsUnlock(this ProductionLine self) => self.Require<WrapUnlockComponent>().isUnlock;

        public static bool IsAvailable(this ProductionLine self) => self.Require<AvailableComponent>().isAvailable;

        public static bool IsManualAvailable(this ProductionLine self) => self.Require<ManualAvailableComponent>().isManualAvailable;

        public static bool IsAllChildUnlock(this ProductionLine self) => self.Require<ProducerComponent>().GetUnlockChildDict().IsAllUnlock();
    }
}
