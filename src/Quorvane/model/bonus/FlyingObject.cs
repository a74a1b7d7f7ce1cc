using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// The flying gifts, one per kind, registered by their type, with the waiting list of gifts
    /// queued to appear and the timer that shows the next one.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    [SaveType(7003, "componentsDB", "childrenDB", "Id")]
    public class FlyingObjectComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
        /// <summary>The reappear timer (a child, not saved).</summary>
        public WrapRepeatedTimer reappearTimer = null!;
        /// <summary>The gifts queued to appear, in the order queued, each at most once (not saved).</summary>
        public List<DocFlyingObject> tempFlyingObjects = new();
    }

    /// <summary>
    /// One flying gift. Free money pays at once; automatic collection runs a countdown during which
    /// the first world's cashier counter is emptied into the wallet every second.
    /// </summary>
    [SaveType(7004, "componentsDB", "featureComponent", "childrenDB", "Id", "actionTimer", "alreadyExtendTime", "firstTimeFreeAction", "dailyTimes")]
    public class FlyingObject : Entity, IAwake<int>, IDeserialize, ISerializeToEntity
    {
        /// <summary>The gift's feature switch (a child).</summary>
        public WrapFeatureComponent featureComponent = null!;
        /// <summary>The automatic collection's countdown (a child).</summary>
        public WrapRepeatedRestTimer actionTimer = null!;
        /// <summary>The extension has been taken; it is never offered again.</summary>
        public bool alreadyExtendTime;
        /// <summary>The first free claim has been used.</summary>
        public bool firstTimeFreeAction;
        /// <summary>Counted free claims today (a child).</summary>
        public WrapDailyTimes dailyTimes = null!;
        /// <summary>Placement keys of the gift's rewarded advertisements (not saved).</summary>
        public string adRewardEvent = null!;
        public string adRewardExtendEvent = null!;

        public int ConfigId => this.Require<ConfigIdComponent>().configId;
        public EFlyingObjectType Type => (EFlyingObjectType)ConfigId;
        public DocFlyingObject DocData => ConfigTablesComponent.Instance.tables.TbFlyingObject.Get(ConfigId);
    }

    public class FlyingObjectComponentAwakeSystem : AwakeSystem<FlyingObjectComponent>
    {
        protected override void Awake(FlyingObjectComponent self) => self.OnAwake();
    }

    public class FlyingObjectComponentDeserializeSystem : DeserializeSystem<FlyingObjectComponent>
    {
        protected override void Deserialize(FlyingObjectComponent self) => self.Deserialize();
    }

    public class FlyingObjectAwakeSystem : AwakeSystem<FlyingObject, int>
    {
        protected override void Awake(FlyingObject self, int configId) => self.OnAwake(configId);
    }

    public class FlyingObjectDeserializeSystem : DeserializeSystem<FlyingObject>
    {
        protected override void Deserialize(FlyingObject self) => self.OnDeserialize();
    }

    [Invoke(TimerInvokeType.FlyingObjectStart)]
    public class FlyingObjectAdStartTimer : ATimer<FlyingObject>
    {
        protected override void Run(FlyingObject? self)
        {
            if (self == null || self.IsDisposed) return;
            self.AutoCollect();
            if (self.actionTimer.Run(0)) self.FinishAction();
        }
    }

    [Invoke(TimerInvokeType.FlyingObjectReappear)]
    public class FlyingObjectComponentReappearTimer : ATimer<FlyingObjectComponent>
    {
        protected override void Run(FlyingObjectComponent? self)
        {
            if (self == null || self.IsDisposed) return;
            self.FinishReappear().Coroutine();
        }
    }

    public static class FlyingObjectComponentSystem
    {
        public static void OnAwake(this FlyingObjectComponent self)
        {
            ConfigIdChildDictComponent dict = self.AddComponent<ConfigIdChildDictComponent>();
            self.reappearTimer = WrapRepeatedTimerFactory.NewChild(self);
            foreach (DocFlyingObject row in ConfigTablesComponent.Instance.tables.TbFlyingObject.DataList)
            {
                FlyingObject gift = dict.AddToDict<FlyingObject>(self, (int)row.Type);
                self.SetAdRewardEvent(gift);
                self.SetAdRewardExtendEvent(gift);
            }
        }

        /// <summary>After a load: the placement keys, a fresh reappear timer, and the saved actions resume.</summary>
        public static void Deserialize(this FlyingObjectComponent self)
        {
            ConfigIdChildDictComponent? dict = self.GetChildDict();
            if (dict == null)
            {
                LogPrinter.Error("flying gifts loaded without their registry");
                return;
            }
            foreach (FlyingObject gift in Gifts(self))
            {
                self.SetAdRewardEvent(gift);
                self.SetAdRewardExtendEvent(gift);
            }
            self.reappearTimer = WrapRepeatedTimerFactory.NewChild(self);
            self.ContinueActionTimer();
        }

        private static List<FlyingObject> Gifts(FlyingObjectComponent self) =>
            self.GetChildDict()?.dict.Values.OfType<FlyingObject>().ToList() ?? new List<FlyingObject>();

        public static ConfigIdChildDictComponent? GetChildDict(this FlyingObjectComponent self) => self.GetComponent<ConfigIdChildDictComponent>();

        public static FlyingObject? GetChild(this FlyingObjectComponent self, EFlyingObjectType type) => self.GetChildDict()?.Get<FlyingObject>((int)type);

        /// <summary>Queues the gift to appear, unless it is queued already.</summary>
        public static void AddTemp(this FlyingObjectComponent self, FlyingObject gift)
        {
            DocFlyingObject row = ConfigTablesComponent.Instance.tables.TbFlyingObject.Get(gift.DocData.Id);
            if (!self.tempFlyingObjects.Contains(row)) self.tempFlyingObjects.Add(row);
        }

        public static void RemoveTemp(this FlyingObjectComponent self, FlyingObject gift) =>
            self.tempFlyingObjects.Remove(ConfigTablesComponent.Instance.tables.TbFlyingObject.Get(gift.DocData.Id));

        /// <summary>Starts the reappear timer when a gift waits; a running timer keeps its period.</summary>
        public static void StartReappear(this FlyingObjectComponent self)
        {
            if (self.tempFlyingObjects.Count == 0 || self.reappearTimer == null) return;
            self.reappearTimer.Start(TimerInvokeType.FlyingObjectReappear, ConfigTablesComponent.Instance.tables.TbFlyingObjectConfig.FlyingObjectSpawnDuration);
        }

        /// <summary>
        /// A reappear tick: shows a waiting gift drawn at random, or, with none waiting, a random
        /// gift that is not in action. The timer stays stopped until the next queueing.
        /// </summary>
        public static GameTask FinishReappear(this FlyingObjectComponent self)
        {
            self.reappearTimer?.Stop();
            FlyingObject? gift;
            if (self.tempFlyingObjects.Count > 0)
            {
                int index = RandomGenerator.RandomNumber(0, self.tempFlyingObjects.Count);
                DocFlyingObject row = self.tempFlyingObjects[index];
                self.tempFlyingObjects.RemoveAt(index);
                gift = self.GetChild(row.Type);
                if (gift == null) return GameTask.CompletedTask;
                return ShowGift(gift, row.PrefabPath);
            }
            List<FlyingObject> idle = Gifts(self).Where(g => !g.actionTimer.HasTimer()).ToList();
            if (idle.Count == 0) return GameTask.CompletedTask; // nothing to show; the next queueing starts the timer again
            gift = idle[RandomGenerator.RandomNumber(0, idle.Count)];
            return ShowGift(gift, gift.DocData.PrefabPath);
        }

        /// <summary>Shows the gift's icon: loads one when the gift has none, or makes the one it has appear again.</summary>
        private static async GameTask ShowGift(FlyingObject gift, string prefabPath)
        {
            FlyingObjectView? view = gift.GetComponent<FlyingObjectView>();
            if (view != null)
            {
                view.Appear();
                return;
            }
            await gift.AddComponent<FlyingObjectView>().Load(prefabPath);
        }

        /// <summary>A gift drawn uniformly from the registry, or null when there is none.</summary>
        public static FlyingObject? RandomFlyingObject(this FlyingObjectComponent self)
        {
            List<FlyingObject> gifts = Gifts(self);
            return gifts.Count == 0 ? null : gifts[RandomGenerator.RandomNumber(0, gifts.Count)];
        }

        public static void SetAdRewardEvent(this FlyingObjectComponent self, FlyingObject gift)
        {
            TbAdEventConfig keys = ConfigTablesComponent.Instance.tables.TbAdEventConfig;
            gift.adRewardEvent = gift.Type switch
            {
                EFlyingObjectType.AutomaticCollection => keys.FlyingObjectAutomaticCollectionAdReward,
                EFlyingObjectType.FreeMoney => keys.FlyingObjectFreeMoneyAdReward,
                _ => throw new ArgumentOutOfRangeException(nameof(gift), gift.Type, "unknown flying gift type"),
            };
        }

        public static void SetAdRewardExtendEvent(this FlyingObjectComponent self, FlyingObject gift)
        {
            TbAdEventConfig keys = ConfigTablesComponent.Instance.tables.TbAdEventConfig;
            gift.adRewardExtendEvent = gift.Type switch
            {
                EFlyingObjectType.AutomaticCollection => keys.FlyingObjectAutomaticCollectionAdRewardExtend,
                EFlyingObjectType.FreeMoney => keys.FlyingObjectFreeMoneyAdRewardExtend,
                _ => throw new ArgumentOutOfRangeException(nameof(gift), gift.Type, "unknown flying gift type"),
            };
        }

        /// <summary>After a load: every gift whose switch is on waits to appear, unless its saved action resumes.</summary>
        public static void ContinueActionTimer(this FlyingObjectComponent self)
        {
            foreach (FlyingObject gift in Gifts(self))
            {
                if (!gift.featureComponent.IsActivate()) continue;
                self.AddTemp(gift);
                gift.ContinueActionTimer();
            }
            self.StartReappear();
        }
    }

    public static class FlyingObjectSystem
    {
        private static Tables T => ConfigTablesComponent.Instance.tables;
        private static int DailyCap => T.TbAdConfig.RemoveAdCanWatchCount;

        public static void OnAwake(this FlyingObject self, int configId)
        {
            if (self.GetComponent<ConfigIdComponent>() == null) self.AddComponent<ConfigIdComponent, int>(configId);
            self.featureComponent = WrapFeatureComponentFactory.NewChild(self, self.DocData.FeatureId);
            self.actionTimer = WrapRepeatedRestTimerFactory.NewChild(self);
            self.dailyTimes = WrapDailyTimesFactory.NewChild(self, DailyCap);
        }

        /// <summary>After a load: bind the parts to the restored children and restore today's cap.</summary>
        public static void OnDeserialize(this FlyingObject self)
        {
            // a damaged block keeps what it holds; a missing part starts fresh
            self.featureComponent = SavedParts.OrFresh(SavedParts.Child<WrapFeatureComponent>(self),
                $"flying gift {self.ConfigId} loaded without its feature switch; it starts off", () => WrapFeatureComponentFactory.NewChild(self, self.DocData.FeatureId));
            self.actionTimer = SavedParts.OrFresh(SavedParts.Child<WrapRepeatedRestTimer>(self),
                $"flying gift {self.ConfigId} loaded without its action countdown; it starts idle", () => WrapRepeatedRestTimerFactory.NewChild(self));
            self.dailyTimes = SavedParts.OrFresh(SavedParts.Child<WrapDailyTimes>(self),
                $"flying gift {self.ConfigId} loaded without its daily count; it starts at 0", () => WrapDailyTimesFactory.NewChild(self, DailyCap));
            self.dailyTimes.SetMaxTimers(DailyCap);
        }

        private static FlyingObjectComponent? Owner(FlyingObject self) => self.GetParent<FlyingObjectComponent>();

        /// <summary>Offers a producer's config id and level to the gift's switch; when it turns on, the gift waits to appear.</summary>
        public static void Activate(this FlyingObject self, int producerConfigId, int producerLevel)
        {
            if (!self.featureComponent.Activate(producerConfigId, producerLevel)) return;
            FlyingObjectComponent? owner = Owner(self);
            if (owner == null) return;
            owner.AddTemp(self);
            owner.StartReappear();
        }

        private static double TotalIncomeInSecond => NumericalCalculationComponent.Instance?.GetTotalIncomeInSecond() ?? 0;

        public static double GetMoneyReward(this FlyingObject self) => TotalIncomeInSecond * T.TbFlyingObjectConfig.FreeMoneyFirstTimeMul;

        public static double GetADReward(this FlyingObject self) => TotalIncomeInSecond * self.DocData.RewardValue;

        /// <summary>Seconds of an automatic collection: the first free claim runs the feature's first free time.</summary>
        public static float GetActionDuration(this FlyingObject self) =>
            self.firstTimeFreeAction ? self.DocData.RewardDuration : T.TbCommonConfig.FeatureFirstFreeTime;

        public static float GetActionExtendDuration(this FlyingObject self) => self.DocData.ExtendDuration;

        public static float GetValue(this FlyingObject self) => self.DocData.RewardValue;

        /// <summary>Seconds to milliseconds with the fraction dropped; an infinite or unusable duration is 0.</summary>
        public static long ToMilliseconds(float seconds)
        {
            if (float.IsNaN(seconds) || float.IsInfinity(seconds)) return 0;
            double whole = Math.Truncate((double)seconds);
            if (whole >= long.MaxValue / 1000.0 || whole <= long.MinValue / 1000.0) return 0;
            return (long)whole * 1000L;
        }

        private static void Pay(double amount) => NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, amount, 0));

        /// <summary>The first free claim is not counted; later ones count toward today's cap.</summary>
        private static void CountFreeClaim(FlyingObject self)
        {
            if (!self.firstTimeFreeAction) self.firstTimeFreeAction = true;
            else self.dailyTimes.AddTimes();
        }

        private static void AddAction(FlyingObject self, float seconds)
        {
            if (!self.actionTimer.AddRestTimeAndCheckStart(TimerInvokeType.FlyingObjectStart, ToMilliseconds(seconds), self)) return;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new FlyingObjectActionStartEvent { data = self });
        }

        /// <summary>Free claim of a money gift: queued again while today's cap is not reached.</summary>
        public static void ClaimMoneyReward(this FlyingObject self)
        {
            CountFreeClaim(self);
            if (!self.dailyTimes.IsMax()) Owner(self)?.AddTemp(self);
            Pay(self.GetMoneyReward());
        }

        /// <summary>Advertisement claim of a money gift: always queued again, never counted.</summary>
        public static void ClaimMoneyAdReward(this FlyingObject self)
        {
            Owner(self)?.AddTemp(self);
            Pay(self.GetADReward());
        }

        /// <summary>Free claim of an automatic collection.</summary>
        public static void ClaimGetReward(this FlyingObject self)
        {
            AddAction(self, self.GetActionDuration());
            CountFreeClaim(self);
        }

        /// <summary>Advertisement claim of an automatic collection; not counted.</summary>
        public static void ClaimActionAdReward(this FlyingObject self) => AddAction(self, self.GetActionDuration());

        /// <summary>The extension after an action; it is offered once per gift.</summary>
        public static void ClaimExtendAdReward(this FlyingObject self)
        {
            self.alreadyExtendTime = true;
            AddAction(self, self.GetActionExtendDuration());
        }

        /// <summary>While an automatic collection runs: the first world's counter goes into the wallet.</summary>
        public static void AutoCollect(this FlyingObject self)
        {
            if (self.Type != EFlyingObjectType.AutomaticCollection || !self.actionTimer.HasTimer()) return;
            World? first = self.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild();
            if (first == null) return;
            first.GetComponent<CashierCounterComponent>()?.GetChild(1)?.GetComponent<CashierCounterView>()?.ClearMoneyAndCountByAuto();
        }

        /// <summary>The end of an action: an extended gift is queued again below the cap (the next reappear tick shows it).</summary>
        public static void FinishAction(this FlyingObject self)
        {
            self.actionTimer.Finish();
            if (self.alreadyExtendTime && !self.dailyTimes.IsMax()) Owner(self)?.AddTemp(self);
            EntityEventSystem.Instance.Publish(self.DomainScene(), new FlyingObjectActionStopEvent { data = self });
        }

        /// <summary>Resumes an action saved while running, from its saved remaining time.</summary>
        public static void ContinueActionTimer(this FlyingObject self)
        {
            if (!self.actionTimer.ContinueWithTarget(TimerInvokeType.FlyingObjectStart, self)) return;
            Owner(self)?.RemoveTemp(self);
            EntityEventSystem.Instance.Publish(self.DomainScene(), new FlyingObjectActionStartEvent { data = self });
        }

        /// <summary>A new day: today's count back to 0, and an active gift waits to appear.</summary>
        public static void DailyTimesReset(this FlyingObject self)
        {
            self.dailyTimes.ResetTimes();
            if (!self.featureComponent.IsActivate()) return;
            FlyingObjectComponent? owner = Owner(self);
            if (owner == null) return;
            owner.AddTemp(self);
            owner.StartReappear();
        }

        public static void ResetExtendInfo(this FlyingObject self) => self.alreadyExtendTime = false;
    }

    /// <summary>A new day: every gift's free claims start again and the active gifts are queued.</summary>
    [Event]
    public class DailyMidnightCycleEventFlyingObjectReset : InstantEvent<DailyMidnightCycleEvent>
    {
        protected override void On(EntityScene scene, DailyMidnightCycleEvent a)
        {
            ConfigIdChildDictComponent? dict = scene.GetComponent<FlyingObjectComponent>()?.GetChildDict();
            if (dict != null)
                foreach (Entity gift in dict.dict.Values.ToList()) ((FlyingObject)gift).DailyTimesReset();
        }
    }
}
