using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>The side-bar boosts (double income, double speed), registered by their type.</summary>
    [ComponentOf(typeof(EntityScene))]
    [SaveType(3005, "componentsDB", "childrenDB", "Id")]
    public class SideBarAdComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
    }

    /// <summary>
    /// One boost: a rewarded advertisement starts a run of its reward duration; further claims
    /// stack. After a run the boost cools down, then it is offered again.
    /// </summary>
    [SaveType(3004, "componentsDB", "featureComponent", "childrenDB", "Id", "dailyTimes", "actionTimer")]
    public class SideBarAd : Entity, IAwake<int>, IDeserialize, ISerializeToEntity
    {
        /// <summary>The boost's feature switch (a child).</summary>
        public WrapFeatureComponent featureComponent = null!;
        /// <summary>Claims made today without an advertisement (a child; only the count is saved).</summary>
        public WrapDailyTimes dailyTimes = null!;
        /// <summary>The run (a child); a run is on while it has a timer.</summary>
        public WrapRepeatedRestTimer actionTimer = null!;
        /// <summary>The cool-down after a run (a child, not saved).</summary>
        public WrapRepeatedTimer reappearTimer = null!;
        /// <summary>Placement key of the boost's rewarded advertisement.</summary>
        public string adRewardEvent = null!;

        public int ConfigId => this.Require<ConfigIdComponent>().configId;
        public ESideBarAdType Type => (ESideBarAdType)ConfigId;
        public DocSideBarAd DocData => ConfigTablesComponent.Instance.tables.TbSideBarAd.Get(ConfigId);
    }

    public class SideBarAdComponentAwakeSystem : AwakeSystem<SideBarAdComponent>
    {
        protected override void Awake(SideBarAdComponent self) => SideBarAdComponentSystem.OnAwake(self);
    }

    public class SideBarAdComponentDeserializeSystem : DeserializeSystem<SideBarAdComponent>
    {
        protected override void Deserialize(SideBarAdComponent self) => SideBarAdComponentSystem.OnDeserialize(self);
    }

    public class SideBarAdAwakeSystem : AwakeSystem<SideBarAd, int>
    {
        protected override void Awake(SideBarAd self, int configId) => SideBarAdSystem.OnAwake(self, configId);
    }

    public class SideBarAdDeserializeSystem : DeserializeSystem<SideBarAd>
    {
        protected override void Deserialize(SideBarAd self) => SideBarAdSystem.OnDeserialize(self);
    }

    public static class SideBarAdComponentSystem
    {
        public static void OnAwake(SideBarAdComponent self)
        {
            ConfigIdChildDictComponent dict = self.AddComponent<ConfigIdChildDictComponent>();
            foreach (DocSideBarAd row in ConfigTablesComponent.Instance.tables.TbSideBarAd.DataList)
            {
                SideBarAd boost = dict.AddToDict<SideBarAd>(self, (int)row.Type);
                SetAdRewardEvent(self, boost);
            }
        }

        public static void OnDeserialize(SideBarAdComponent self)
        {
            ConfigIdChildDictComponent? dict = self.GetChildDict();
            if (dict == null)
            {
                LogPrinter.Error("side-bar boosts loaded without their registry");
                return;
            }
            foreach (Entity boost in dict.dict.Values.ToList()) SetAdRewardEvent(self, (SideBarAd)boost);
        }

        public static SideBarAd? GetChild(this SideBarAdComponent self, ESideBarAdType type) => self.GetChildDict()?.Get<SideBarAd>((int)type);

        public static ConfigIdChildDictComponent? GetChildDict(this SideBarAdComponent self) => self.GetComponent<ConfigIdChildDictComponent>();

        public static void SetAdRewardEvent(this SideBarAdComponent self, SideBarAd data)
        {
            TbAdEventConfig keys = ConfigTablesComponent.Instance.tables.TbAdEventConfig;
            data.adRewardEvent = data.Type switch
            {
                ESideBarAdType.DoubleIncome => keys.DoubleIncomeReward,
                ESideBarAdType.DoubleSpeed => keys.DoubleSpeedReward,
                _ => throw new ArgumentOutOfRangeException(nameof(data), data.Type, "unknown side-bar boost type"),
            };
        }
    }

    public static class SideBarAdSystem
    {
        private static int DailyCap => ConfigTablesComponent.Instance.tables.TbAdConfig.RemoveAdCanWatchCount;

        public static void OnAwake(SideBarAd self, int configId)
        {
            if (self.GetComponent<ConfigIdComponent>() == null) self.AddComponent<ConfigIdComponent, int>(configId);
            self.featureComponent = WrapFeatureComponentFactory.NewChild(self, self.DocData.FeatureId);
            self.actionTimer = WrapRepeatedRestTimerFactory.NewChild(self);
            self.dailyTimes = WrapDailyTimesFactory.NewChild(self, DailyCap);
            self.reappearTimer = WrapRepeatedTimerFactory.NewChild(self);
        }

        /// <summary>After a load: bind the parts to the loaded children, restore the cap, and resume a saved run.</summary>
        public static void OnDeserialize(SideBarAd self)
        {
            // a damaged block keeps what it holds; a missing part starts fresh
            self.featureComponent = SavedParts.OrFresh(SavedParts.Child<WrapFeatureComponent>(self),
                $"side-bar boost {self.ConfigId} loaded without its feature switch; it starts off", () => WrapFeatureComponentFactory.NewChild(self, self.DocData.FeatureId));
            self.actionTimer = SavedParts.OrFresh(SavedParts.Child<WrapRepeatedRestTimer>(self),
                $"side-bar boost {self.ConfigId} loaded without its run; it starts idle", () => WrapRepeatedRestTimerFactory.NewChild(self));
            self.dailyTimes = SavedParts.OrFresh(SavedParts.Child<WrapDailyTimes>(self),
                $"side-bar boost {self.ConfigId} loaded without its daily count; it starts at 0", () => WrapDailyTimesFactory.NewChild(self, DailyCap));
            self.dailyTimes.SetMaxTimers(DailyCap);
            self.reappearTimer = WrapRepeatedTimerFactory.NewChild(self);
            self.ContinueActionTimer();
        }

        public static void Activate(this SideBarAd self, int id, int level)
        {
            if (!self.featureComponent.Activate(id, level)) return;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SideBarFeatureActivateEvent { data = self });
        }

        /// <summary>The boost's multiplier: its reward value while a run is on, else 1.</summary>
        public static float GetValue(this SideBarAd self) => self.actionTimer.hasTimer ? self.DocData.RewardValue : 1f;

        /// <summary>The claim after a watched advertisement; never refused.</summary>
        public static void ClaimAdReward(this SideBarAd self) => self.StartAction();

        /// <summary>The claim while rewarded advertisements are off; false at today's cap.</summary>
        public static bool ClaimReward(this SideBarAd self)
        {
            if (self.dailyTimes.IsMax()) return false;
            self.StartAction();
            self.dailyTimes.AddTimes();
            return true;
        }

        /// <summary>Starts a run, or adds the reward duration to the running one.</summary>
        public static void StartAction(this SideBarAd self)
        {
            if (!self.actionTimer.AddRestTimeAndCheckStart(TimerInvokeType.SideBarAdStart, self.GetActionDuration() * 1000L, self)) return;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SideBarAdActionStartEvent { data = self });
        }

        public static int GetActionDuration(this SideBarAd self) => self.DocData.RewardDuration;

        public static int GetCoolDownDuration(this SideBarAd self) => self.DocData.CoolDownDuration;

        public static bool CanClaimGemReward(this SideBarAd self) =>
            NumericHelper.CanCurrencyCost(new CurrencyInfo(CurrencyType.Gem, 0, self.GetGemRewardCost()));

        public static int GetGemRewardCost(this SideBarAd self) => self.DocData.GemCost;

        /// <summary>With rewarded advertisements off, a boost at today's cap does not cool down; it stays available.</summary>
        public static bool CanStartReappear(this SideBarAd self) =>
            !AdComponentSystem.IsRewardRemoved(self) || !self.dailyTimes.IsMax();

        public static void StartReappear(this SideBarAd self) =>
            self.reappearTimer.Start(TimerInvokeType.SideBarAdReappear, self.GetCoolDownDuration() * 1000L);

        public static void FinishAction(this SideBarAd self)
        {
            self.actionTimer.Finish();
            if (self.CanStartReappear()) self.StartReappear();
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SideBarAdActionStopEvent { data = self });
        }

        public static void FinishReappear(this SideBarAd self)
        {
            self.reappearTimer.Stop();
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SideBarAdReappearFinishEvent { data = self });
        }

        public static bool IsReappearing(this SideBarAd self) => self.reappearTimer.HasTimer();

        /// <summary>Resumes a run saved while on, from its saved remaining time.</summary>
        public static void ContinueActionTimer(this SideBarAd self)
        {
            if (!self.featureComponent.IsActivate()) return;
            if (!self.actionTimer.ContinueWithTarget(TimerInvokeType.SideBarAdStart, self)) return;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SideBarAdActionStartEvent { data = self });
        }

        public static void DailyTimesReset(this SideBarAd self)
        {
            self.dailyTimes.ResetTimes();
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SideBarAdDailyTimesResetEvent { data = self });
        }
    }

    [Invoke(TimerInvokeType.SideBarAdStart)]
    public class SideBarAdStartTimer : ATimer<SideBarAd>
    {
        protected override void Run(SideBarAd? self)
        {
            if (self == null || self.IsDisposed) return;
            if (self.actionTimer.Run(0)) self.FinishAction();
        }
    }

    [Invoke(TimerInvokeType.SideBarAdReappear)]
    public class SideBarAdReappearTimer : ATimer<SideBarAd>
    {
        protected override void Run(SideBarAd? self)
        {
            if (self == null || self.IsDisposed) return;
            self.FinishReappear();
        }
    }

    /// <summary>A new day: every boost may again be claimed its capped number of times without an advertisement.</summary>
    [Event]
    public class DailyMidnightCycleEventSideBarAdReset : InstantEvent<DailyMidnightCycleEvent>
    {
        protected override void On(EntityScene scene, DailyMidnightCycleEvent a)
        {
            ConfigIdChildDictComponent? dict = scene.GetComponent<SideBarAdComponent>()?.GetChildDict();
            if (dict != null)
                foreach (Entity boost in dict.dict.Values.ToList()) ((SideBarAd)boost).DailyTimesReset();
        }
    }
}
