/*
 * Runs one producer from purchase to its last reset: it is bought, built over a timed countdown,
 * opened by hand, then levelled, starred and reset. Its progress sits in components that OnAwake
 * adds, and ProducerSystem combines them with table rows and prices, then publishes events on the
 * producer's scene. A new producer enters through OnAwake and a saved one through OnDeserialize,
 * which keeps the restored components but takes limits and neighbours from the tables again; both
 * go through AddRuntimeComponent for the parts made per session. The two timer classes call back
 * into ProducerSystem when a build tick or the offer's cool-down ends.
 */
namespace Quorvane
{
    /// <summary>One fishing spot of a production line.</summary>
    [SaveType(6062, "componentsDB", "rareFishCount", "childrenDB", "Id", "haveRareFish")]
    public class Producer : Entity, IAwake<int>, IDeserialize, ISerializeToEntity, ISavedRow
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        string ISavedRow.RowKind => "producer";
        /// <summary>
        /// Uses GetOrDefault so that an id the table no longer holds answers false.
        /// </summary>
        bool ISavedRow.HasRow(Tables tables, int id) => tables.TbProducer.GetOrDefault(id) != null;

        /// <summary>
        /// Raised by AddHaveRareFishCount up to RareFishMaxCount; it is counted apart from the ids
        /// in haveRareFish.
        /// </summary>
        public int rareFishCount;
        /// <summary>
        /// Config ids of the rare fish caught, without duplicates; AddRareFish relies on that when
        /// it compares the count with the table's list.
        /// </summary>
        public List<int> haveRareFish = new();
        public Item? productionItem;
        public WrapRepeatedTimer fiveUpgradeAdTimer = null!;
        public WrapRepeatedTimer catAdTimer = null!;
        /// <summary>True while every seat of the spot is taken (see <see cref="ProducerSystem.SeatsPerSpot"/>).</summary>
        public bool isDue;

        /// <summary>Customers seated at the spot now.</summary>
        public int seated;

        /// <summary>
        /// Looked up at each read through ConfigIdComponent, so that component must be attached
        /// before anything asks for the row.
        /// </summary>
        public DocProducer DocData => ConfigTablesComponent.Instance.tables.TbProducer.Get(this.Require<ConfigIdComponent>().configId);
    }


    public class ProducerAwakeSystem : AwakeSystem<Producer, int>
    {
        protected override void Awake(Producer self, int configId) => self.OnAwake(configId);
    }

    public class ProducerDeserializeSystem : DeserializeSystem<Producer>
    {
        protected override void Deserialize(Producer self) => self.OnDeserialize();
    }

    /// <summary>A tick of the build countdown.</summary>
    [Invoke(TimerInvokeType.ProducerAvailable)]
    public class ProducerAvailableTimer : ATimer<Producer>
    {
        protected override void Run(Producer? self)
        {
            // The producer can be gone by the time the timer fires; leaving here keeps Require off
            // a disposed entity.
            if (self == null || self.IsDisposed) return;
            AvailableComponent build = self.Require<AvailableComponent>();
            // The price of skipping the wait follows the time left, so it is refreshed on each
            // tick, before Run decides whether the build is over.
            build.RefreshCurrencyCostByTime();
            if (build.Run()) self.FinishAvailable();
        }
    }

    /// <summary>The end of the multi-level upgrade offer's cool-down.</summary>
    [Invoke(TimerInvokeType.ESUpgradeBarFiveUpgrade)]
    public class ProducerFiveUpgradeReappearTimer : ATimer<Producer>
    {
        protected override void Run(Producer? self)
        {
            if (self == null || self.IsDisposed) return;
            self.FinishFiveUpgradeReappear();
        }
    }

    public static partial class ProducerSystem
    {
        private static Tables T => ConfigTablesComponent.Instance.tables;

        private static NumericalCalculationComponent Numbers => NumericalCalculationComponent.Instance;

        private static void Publish<E>(Producer self, E e) where E : struct => EntityEventSystem.Instance.Publish(self.DomainScene(), e);

        public static void OnAwake(this Producer self, int configId)
        {
            // Must come first: DocData on the next line finds its row through this component.
            ConfigIdComponent id = self.AddComponent<ConfigIdComponent, int>(configId);
            DocProducer row = self.DocData;
            id.SetPreConfigId(row.PreId);
            id.SetNextConfigId(row.NextId);
            self.AddComponent<WrapLevelComponent>().SetMaxLevel(row.MaxLevel);
            WrapResetComponentFactory.NewComponent(self).SetMaxReset(row.MaxReset);
            WrapStarComponent star = self.AddComponent<WrapStarComponent>();
            star.star = 0;
            star.starProgress = 1;
            // A new producer has 0 stars, so its interval comes from the star table's row 0;
            // OnDeserialize makes the same lookup with the saved star count.
            star.interval = StarInterval(0);
            self.AddComponent<WrapUnlockComponent>();
            self.AddComponent<AvailableComponent, int>(row.AvailableId);
            self.AddComponent<ManualAvailableComponent>();
            self.AddRuntimeComponent();
        }

        /// <summary>
        /// Expects the components that OnAwake added to have come back with the save, since Require
        /// is used on them without adding any.
        /// </summary>
        public static void OnDeserialize(this Producer self)
        {
            self.ContinueAvailable();
            self.AddRuntimeComponent();
            DocProducer row = self.DocData;
            // its neighbours as the tables have them now (a producer may have been added after it)
            ConfigIdComponent id = self.Require<ConfigIdComponent>();
            id.SetPreConfigId(row.PreId);
            id.SetNextConfigId(row.NextId);
            WrapStarComponent star = self.Require<WrapStarComponent>();
            // Derived again from the star count instead of kept from the save, so a changed star
            // table takes effect on old saves.
            star.interval = StarInterval(star.star);
            self.Require<WrapLevelComponent>().SetMaxLevel(row.MaxLevel);
            self.Require<WrapResetComponent>().SetMaxReset(row.MaxReset);
            // Seating does not carry over a load: the spot starts empty, and seated and isDue are
            // cleared together so that they agree.
            self.isDue = false;
            self.seated = 0;
        }

        /// <summary>
        /// Meant to run once per awake or load. The null check covers just the fish lists; both
        /// timers are created anew at each call.
        /// </summary>
        public static void AddRuntimeComponent(this Producer self)
        {
            DocProducer row = self.DocData;
            if (self.GetComponent<ProducerRareItemComponent>() == null)
                self.AddComponent<ProducerRareItemComponent>().OnInitialize(row.ItemIdList, row.RareItemIdList);
            self.fiveUpgradeAdTimer = WrapRepeatedTimerFactory.NewChild(self);
            self.catAdTimer = WrapRepeatedTimerFactory.NewChild(self);
        }

        private static int StarInterval(int star) => T.TbProducerStar.Get(star).StarInterval;

        /// <summary>The producer's world, or null.</summary>
        public static World? GetWorld(this Producer self) =>
            self.DomainScene()?.GetComponent<WorldComponent>()?.GetChild(self.DocData.WorldId);

        /// <summary>The line that owns this producer's registry, or null.</summary>
        public static ProductionLine? GetProductionLine(this Producer self) => (self.Parent as ProducerComponent)?.Parent as ProductionLine;

        /// <summary>The config id of the producer's line (0 without one).</summary>
        public static int GetLineId(this Producer self) => self.GetProductionLine()?.GetComponent<ConfigIdComponent>()?.configId ?? 0;

        public static bool IsUnlock(this Producer self) => self.Require<WrapUnlockComponent>().isUnlock;

        /// <summary>
        /// The first producer of the current world's first line costs 0; others cost what the
        /// calculation component says. If the world, line or registry is missing, free is null and
        /// the normal price applies.
        /// </summary>
        public static CurrencyInfo GetUnlockCost(this Producer self)
        {
            World? current = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();
            Producer? free = current?.GetComponent<ProductionLineComponent>()?.GetFirstChild()?.GetComponent<ProducerComponent>()?.GetFirstChild();
            if (free != null && free.DocData.Id == self.DocData.Id) return new CurrencyInfo(CurrencyType.Money, 0, 0);
            return new CurrencyInfo(CurrencyType.Money, Numbers.GetProducerUnlockCost(self), 0);
        }

        public static bool CanUnlock(this Producer self) => self.Require<WrapUnlockComponent>().CanUnlock(self.GetUnlockCost());

        /// <summary>Buys the producer; the line's registry checks the chain rule first.</summary>
        public static bool Unlock(this Producer self, ProducerComponent producerComponent)
        {
            CurrencyInfo price = self.GetUnlockCost();
            // A refusal ends here, before the production list, the countdown or any event.
            if (!self.Require<WrapUnlockComponent>().Unlock(producerComponent, price)) return false;
            // -1 stands for no chosen item, so the list starts with the first id of the row's
            // ItemIdList.
            self.AddProductionList(-1);
            // Comes before the unlock event, so its listeners find the countdown started.
            // Listeners therefore receive ProducerAvailableEvent first and ProducerUnlockEvent
            // second.
            self.StartAvailable();
            Publish(self, new ProducerUnlockEvent { data = self });
            return true;
        }

        /// <summary>
        /// ProducerAvailableEvent is published here at the start of the build as well as at its
        /// end, so a listener has to read AvailableComponent to know which it is.
        /// </summary>
        public static void StartAvailable(this Producer self)
        {
            self.Require<AvailableComponent>().StartAction(TimerInvokeType.ProducerAvailable);
            Publish(self, new ProducerAvailableEvent { data = self });
        }

        /// <summary>
        /// Picks up a countdown after a load; unlike StartAvailable it publishes nothing itself.
        /// </summary>
        public static void ContinueAvailable(this Producer self) =>
            self.Require<AvailableComponent>().ContinueAction(TimerInvokeType.ProducerAvailable);

        /// <summary>
        /// Announces the end of the build without changing state; the timer calls it once
        /// AvailableComponent.Run has returned true.
        /// </summary>
        public static void FinishAvailable(this Producer self) => Publish(self, new ProducerAvailableEvent { data = self });

        public static void OnAdAvailable(this Producer self)
        {
            self.Require<AvailableComponent>().Available();
            Publish(self, new ProducerAvailableEvent { data = self });
        }

        public static void OnGemAvailable(this Producer self)
        {
            // Nothing is published when the payment is refused, so listeners do not react to a
            // build that still runs.
            if (AvailableHelper.AvailableByCurrency(self.Require<AvailableComponent>()))
                Publish(self, new ProducerAvailableEvent { data = self });
        }

        /// <summary>
        /// The opening by hand that follows the build. GetUnlockProducerCount counts a producer
        /// once this flag is set.
        /// </summary>
        public static bool ManualAvailable(this Producer self)
        {
            if (!self.Require<ManualAvailableComponent>().ManualAvailable()) return false;
            Publish(self, new ProducerManualAvailableEvent { data = self });
            return true;
        }

        /// <summary>
        /// Money amounts go in the second argument of CurrencyInfo and gem amounts in the third;
        /// the other one stays 0.
        /// </summary>
        public static CurrencyInfo GetLevelUpCost(this Producer self) =>
            new(CurrencyType.Money, Numbers.GetProducerLevelUpCost(self), 0);

        /// <summary>
        /// A price of 0 lets the advertisement level-up share LevelUpWith, and its maximum-level
        /// check, with the paid one.
        /// </summary>
        public static CurrencyInfo GetAdLevelUpCost(this Producer self) => new(CurrencyType.Money, 0, 0);

        public static bool CanLevelUp(this Producer self) => LevelHelper.CanLevelUp(self.Require<WrapLevelComponent>(), self.GetLevelUpCost());

        public static bool LevelUp(this Producer self) => self.LevelUpWith(self.GetLevelUpCost());

        /// <summary>A free level-up (after an advertisement); nothing at the maximum level.</summary>
        public static void AdUpgradeLevel(this Producer self) => self.LevelUpWith(self.GetAdLevelUpCost());

        private static bool LevelUpWith(this Producer self, CurrencyInfo price)
        {
            // The price is charged and the level raised in this one call; on false no event, star
            // or gem reward follows.
            if (!LevelHelper.LevelUp(self.Require<WrapLevelComponent>(), price)) return false;
            Publish(self, new ProducerLevelUpEvent { data = self });
            WrapStarComponent star = self.Require<WrapStarComponent>();
            // Most of the work ends here when no star was completed; the result is still true
            // because the level did go up. ProducerLevelUpEvent has already gone out, so its
            // listeners see the stars as they were before this step.
            if (!star.AddStar()) return true;
            // Read after AddStar so that it reflects the new star; interval and gems are both in
            // place before ProducerStarEvent is published.
            star.interval = Numbers.GetProducerStarInterval(self);
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, T.TbProducerConfig.StarGemReward));
            Publish(self, new ProducerStarEvent { data = self });
            return true;
        }

        public static CurrencyInfo GetResetCost(this Producer self)
        {
            // The first reset of producer 1 is free. Producer 1 with reset 0 pays 0 gems, and with
            // reset 1 pays ResetGemCount; producer 2 pays ResetGemCount from its first reset on.
            bool free = self.Require<WrapResetComponent>().reset == 0 && self.DocData.Id == 1;
            return new CurrencyInfo(CurrencyType.Gem, 0, free ? 0 : T.TbProducerConfig.ResetGemCount);
        }

        public static bool IsRequiredReset(this Producer self) => self.Require<WrapResetComponent>().IsRequiredReset();

        public static bool CanReset(this Producer self) => ResetHelper.CanReset(self.Require<WrapResetComponent>(), self.GetResetCost());

        public static bool Reset(this Producer self)
        {
            if (!ResetHelper.Reset(self.Require<WrapResetComponent>(), self.GetResetCost())) return false;
            Publish(self, new ProducerResetEvent { data = self });
            return true;
        }

        /// <summary>A reset after an advertisement: no price and no checks.</summary>
        public static void DoReset(this Producer self)
        {
            self.Require<WrapResetComponent>().DoReset();
            Publish(self, new ProducerResetEvent { data = self });
        }

        /// <summary>
        /// Needs both limits: a producer at its top level with resets left is not finished.
        /// </summary>
        public static bool IsMax(this Producer self) =>
            self.Require<WrapResetComponent>().IsMax() && self.Require<WrapLevelComponent>().IsMax();

        public static int GetStar(this Producer self) => self.Require<WrapStarComponent>().star;

        public static int GetReset(this Producer self) => self.Require<WrapResetComponent>().reset;

        public static void AddProductionList(this Producer self, int itemId)
        {
            // An existing list is left alone, so a call cannot overwrite the item already in
            // production.
            if (self.GetComponent<ProductionListComponent>() != null) return;
            // Needs at least one id in the row's ItemIdList.
            if (itemId < 0) itemId = self.DocData.ItemIdList[0];
            self.AddComponent<ProductionListComponent, int>(itemId);
        }

        /// <summary>
        /// Despite the shared name, this overload adds nothing: it writes the chosen item and its
        /// price increase into an existing list, and drops the choice when there is none.
        /// </summary>
        public static void AddProductionList(this Producer self, ProduceChooseItemInfo info)
        {
            ProductionListComponent? list = self.GetComponent<ProductionListComponent>();
            if (list == null) return;
            list.itemId = info.itemId;
            list.chosenItemPriceIncrease = info.itemPriceIncrease;
        }

        /// <summary>
        /// Customers one fishing spot seats at once: one in the game. The benchmarks raise it (with
        /// <see cref="CustomerComponentViewSystem.SpawnIntervalMs"/>) for crowds of real customers.
        /// </summary>
        public static int SeatsPerSpot = 1;

        /// <summary>Takes a seat of the spot (a full spot stays full).</summary>
        public static void AddDue(this Producer self)
        {
            // A SeatsPerSpot of 0 or less counts as one seat. With 1 seat, the first call gives
            // seated 1 and isDue true, and a second changes nothing; with 3 seats, two calls give
            // seated 2 and isDue false.
            self.seated = Math.Min(self.seated + 1, Math.Max(1, SeatsPerSpot));
            self.isDue = self.seated >= Math.Max(1, SeatsPerSpot);
        }

        /// <summary>Frees a seat of the spot.</summary>
        public static void RemoveDue(this Producer self)
        {
            // Stops at 0, because a negative count would let later customers in beyond the number
            // of seats.
            self.seated = Math.Max(0, self.seated - 1);
            self.isDue = false;
        }

        public static bool IsDue(this Producer self) => self.isDue;

        public static void AddRareFish(this Producer self, int configId)
        {
            // Leaving on a known id also keeps ProducerGetAllRareFish from being published again
            // once the set is complete. With three rare ids in the row, the third new one
            // publishes it.
            if (self.haveRareFish.Contains(configId)) return;
            self.haveRareFish.Add(configId);
            if (self.haveRareFish.Count == self.DocData.RareItemIdList.Count)
                Publish(self, new ProducerGetAllRareFish { data = self });
        }

        public static void AddHaveRareFishCount(this Producer self)
        {
            if (self.rareFishCount < T.TbProducerConfig.RareFishMaxCount) self.rareFishCount++;
        }

        public static bool StartFiveUpgradeReappear(this Producer self)
        {
            // When the timer does not start, no start event goes out and the caller gets false.
            if (!self.fiveUpgradeAdTimer.Start(TimerInvokeType.ESUpgradeBarFiveUpgrade, T.TbProducerConfig.FiveUpgradeAdTimerDuration)) return false;
            Publish(self, new FiveUpgradeAdTimerStartEvent());
            return true;
        }

        public static void FinishFiveUpgradeReappear(this Producer self)
        {
            // Stopped before the event, so listeners that look at the timer find the cool-down
            // over.
            self.fiveUpgradeAdTimer.Stop();
            Publish(self, new FiveUpgradeAdTimerStopEvent());
        }
    }
}
