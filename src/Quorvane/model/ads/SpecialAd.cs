namespace Quorvane
{
    /// <summary>
    /// The special offers: a chain of timed bonuses that a spawn timer draws one at a time from
    /// a waiting list. Spawning stays off until <see cref="SpecialAdComponentSystem.Activate"/>.
    /// </summary>
    [SaveType(3007, "componentsDB", "active", "childrenDB", "Id")]
    public class SpecialAdComponent : Entity, IAwake<int>, IDeserialize, ISerializeToEntity
    {
        /// <summary>The spawning is switched on.</summary>
        public bool active;
        /// <summary>The spawn timer (a child, not saved).</summary>
        public WrapRepeatedTimer wrapRepeatedTimer = null!;
        /// <summary>The shown set: ids of the offers now drawn (not saved).</summary>
        public ConfigIdChildDictNotSerializeComponent configIdChildDictNotSerializeComponent = null!;
        /// <summary>The waiting list: rows of the offers that may be drawn (not saved).</summary>
        public List<DocSpecialAd> tempSpecialAdIdList = new();
    }

    /// <summary>One special offer. Its first claim is free; after a run it may be extended once, then it cools down.</summary>
    [SaveType(3006, "componentsDB", "childrenDB", "Id", "dailyTimes", "actionTimer", "alreadyExtendTime", "firstTimeFreeAction")]
    public class SpecialAd : Entity, IAwake<int>, IDeserialize, ISerializeToEntity
    {
        /// <summary>Counted claims today (a child; only the count is saved).</summary>
        public WrapDailyTimes dailyTimes = null!;
        /// <summary>The run (a child).</summary>
        public WrapRepeatedRestTimer actionTimer = null!;
        /// <summary>The offer has been extended once.</summary>
        public bool alreadyExtendTime;
        /// <summary>The free first claim has been used.</summary>
        public bool firstTimeFreeAction;
        /// <summary>The cool-down (a child, not saved).</summary>
        public WrapRepeatedTimer reappearTimer = null!;
        public string adRewardEvent = null!;
        public string adRewardExtendEvent = null!;
        /// <summary>The offer is on screen.</summary>
        public bool isShow;

        public int ConfigId => this.Require<ConfigIdComponent>().configId;
        public DocSpecialAd DocData => ConfigTablesComponent.Instance.tables.TbSpecialAd.Get(ConfigId);
    }

    public class SpecialAdComponentAwakeSystem : AwakeSystem<SpecialAdComponent, int>
    {
        protected override void Awake(SpecialAdComponent self, int firstConfigId) => SpecialAdComponentSystem.OnAwake(self, firstConfigId);
    }

    public class SpecialAdComponentDeserializeSystem : DeserializeSystem<SpecialAdComponent>
    {
        protected override void Deserialize(SpecialAdComponent self) => SpecialAdComponentSystem.OnDeserialize(self);
    }

    public class SpecialAdAwakeSystem : AwakeSystem<SpecialAd, int>
    {
        protected override void Awake(SpecialAd self, int configId) => SpecialAdSystem.OnAwake(self, configId);
    }

    public class SpecialAdDeserializeSystem : DeserializeSystem<SpecialAd>
    {
        protected override void Deserialize(SpecialAd self) => SpecialAdSystem.OnDeserialize(self);
    }

    public static class SpecialAdComponentSystem
    {
        private static TbAdConfig AdConfig => ConfigTablesComponent.Instance.tables.TbAdConfig;

        public static void OnAwake(SpecialAdComponent self, int firstConfigId)
        {
            ConfigIdChildDictComponent dict = self.AddComponent<ConfigIdChildDictComponent>();
            dict.SetFirstConfigId(firstConfigId);
            TbSpecialAd table = ConfigTablesComponent.Instance.tables.TbSpecialAd;
            var seen = new HashSet<int>();
            for (DocSpecialAd row = table.GetOrDefault(firstConfigId); row != null; row = table.GetOrDefault(row.NextId))
            {
                // a chain that loops back would never end
                if (!seen.Add(row.Id))
                {
                    LogPrinter.Error($"special offer chain loops back to {row.Id}; it ends there");
                    break;
                }
                SpecialAd offer = dict.AddToDict<SpecialAd>(self, row.Id);
                self.SetAdRewardEvent(offer);
                self.SetAdRewardExtendEvent(offer);
                self.tempSpecialAdIdList.Add(row);
            }
            self.OnInit();
        }

        public static void OnDeserialize(SpecialAdComponent self)
        {
            foreach (SpecialAd offer in self.Offers())
            {
                self.SetAdRewardEvent(offer);
                self.SetAdRewardExtendEvent(offer);
            }
            self.OnInit();
            self.ContinueChildAction();
        }

        private static List<SpecialAd> Offers(this SpecialAdComponent self) =>
            self.GetChildDict()?.dict.Values.OfType<SpecialAd>().ToList() ?? new List<SpecialAd>();

        /// <summary>Makes the parts that are not saved: the spawn timer, the popup counter and the shown set.</summary>
        public static void OnInit(this SpecialAdComponent self)
        {
            self.wrapRepeatedTimer = WrapRepeatedTimerFactory.NewChild(self);
            if (self.GetComponent<WrapCounter>() == null)
                self.AddComponent<WrapCounter, int, bool>(ConfigTablesComponent.Instance.tables.TbCommonConfig.PopupSpecialAdMaxInterval, true);
            self.configIdChildDictNotSerializeComponent ??= ConfigIdChildDictNotSerializeComponentFactory.NewComponent(self);
        }

        /// <summary>After a load every offer waits again, except those saved running, which are shown and run on.</summary>
        public static void ContinueChildAction(this SpecialAdComponent self)
        {
            foreach (SpecialAd offer in self.Offers())
            {
                DocSpecialAd row = offer.DocData;
                if (self.tempSpecialAdIdList.Contains(row)) continue;
                self.tempSpecialAdIdList.Add(row);
                offer.ContinueActionTimer();
            }
            self.StartSpawn();
        }

        public static void Activate(this SpecialAdComponent self)
        {
            if (self.active) return;
            self.active = true;
            self.StartSpawn();
        }

        public static bool CanActivate(this SpecialAdComponent self) => !self.active;

        public static bool IsActivate(this SpecialAdComponent self) => self.active;

        public static void StartSpawn(this SpecialAdComponent self)
        {
            if (!self.active || self.wrapRepeatedTimer.HasTimer()) return;
            self.wrapRepeatedTimer.Start(TimerInvokeType.SpecialAdSpawn, AdConfig.SpecialAdSpawnDuration);
        }

        public static void StopSpawn(this SpecialAdComponent self) => self.wrapRepeatedTimer.Stop();

        public static void Restart(this SpecialAdComponent self)
        {
            self.StopSpawn();
            self.StartSpawn();
        }

        public static bool IsSpawning(this SpecialAdComponent self) => self.wrapRepeatedTimer.HasTimer();

        /// <summary>One firing of the spawn timer: draws and shows a waiting offer while fewer than the maximum are drawn.</summary>
        public static void Spawn(this SpecialAdComponent self)
        {
            if (self.configIdChildDictNotSerializeComponent.GetValueCount() < AdConfig.SpecialAdMaxCount && self.tempSpecialAdIdList.Count > 0)
            {
                SpecialAd? drawn = self.RandomChild();
                if (drawn != null && drawn.CanStartReappear())
                {
                    drawn.isShow = true;
                    EntityEventSystem.Instance.Publish(self.DomainScene(), new SpecialAdSpawnEvent { data = drawn });
                }
            }
            self.Restart();
        }

        /// <summary>The popup counter: every so many counts an offer is drawn at once and the spawn period starts over.</summary>
        public static void AddCount(this SpecialAdComponent self)
        {
            if (!self.active) return;
            if (!self.Require<WrapCounter>().AddCount(1) || self.tempSpecialAdIdList.Count == 0) return;
            self.Restart();
            SpecialAd? drawn = self.RandomChild();
            if (drawn == null || !drawn.CanStartReappear()) return;
            drawn.isShow = true;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new PopupSpecialAdEvent { data = drawn });
        }

        /// <summary>Draws a waiting offer uniformly, takes it off the waiting list and enters it in the shown set; null when none waits.</summary>
        public static SpecialAd? RandomChild(this SpecialAdComponent self)
        {
            if (self.tempSpecialAdIdList.Count == 0) return null;
            int index = RandomGenerator.RandomNumber(0, self.tempSpecialAdIdList.Count);
            DocSpecialAd row = self.tempSpecialAdIdList[index];
            self.tempSpecialAdIdList.RemoveAt(index);
            self.EnterShown(row.Id);
            return self.GetChild(row.Id);
        }

        private static void EnterShown(this SpecialAdComponent self, int id)
        {
            ConfigIdChildDictNotSerializeComponent? shown = self.configIdChildDictNotSerializeComponent;
            if (!shown.ContainsKey(id)) shown.AddToDict<SpecialAd>(shown, id);
        }

        public static void Add(this SpecialAdComponent self, SpecialAd child)
        {
            SpecialAd? offer = self.GetChild(child.ConfigId);
            if (offer == null) return;
            offer.isShow = true;
            self.EnterShown(offer.ConfigId);
            self.tempSpecialAdIdList.Remove(offer.DocData);
            self.StartSpawn();
        }

        public static void Remove(this SpecialAdComponent self, SpecialAd child)
        {
            SpecialAd? offer = self.GetChild(child.ConfigId);
            if (offer == null) return;
            offer.isShow = false;
            self.configIdChildDictNotSerializeComponent.Remove(offer.ConfigId);
            // an offer waits at most once, or it could be drawn twice
            if (!self.tempSpecialAdIdList.Contains(offer.DocData)) self.tempSpecialAdIdList.Add(offer.DocData);
            self.StartSpawn();
        }

        public static SpecialAd? GetChild(this SpecialAdComponent self, int configId) => self.GetChildDict()?.Get<SpecialAd>(configId);

        public static SpecialAd? GetChildByType(this SpecialAdComponent self, ESpecialAdType type) =>
            self.Offers().FirstOrDefault(o => o.DocData.Type == type);

        public static ConfigIdChildDictComponent? GetChildDict(this SpecialAdComponent self) => self.GetComponent<ConfigIdChildDictComponent>();

        public static void SetAdRewardEvent(this SpecialAdComponent self, SpecialAd data) => data.adRewardEvent = AdEvents(data).reward;

        public static void SetAdRewardExtendEvent(this SpecialAdComponent self, SpecialAd data) => data.adRewardExtendEvent = AdEvents(data).extend;

        // The advertisement events of an offer's type: its reward, and its extension.
        private static (string reward, string extend) AdEvents(SpecialAd data)
        {
            TbAdEventConfig keys = ConfigTablesComponent.Instance.tables.TbAdEventConfig;
            ESpecialAdType type = data.DocData.Type;
            return type switch
            {
                ESpecialAdType.SuperAdvertise => (keys.SpecialAdSuperAdvertise, keys.SpecialAdSuperAdvertiseExtend),
                ESpecialAdType.EasyLike => (keys.SpecialAdEasyLike, keys.SpecialAdEasyLikeExtend),
                ESpecialAdType.HotLive => (keys.SpecialAdHotLive, keys.SpecialAdHotLiveExtend),
                ESpecialAdType.SeniorConductor => (keys.SpecialAdSeniorConductor, keys.SpecialAdSeniorConductorExtend),
                _ => throw new ArgumentOutOfRangeException(nameof(data), type, "unknown special offer type"),
            };
        }
    }

    public static class SpecialAdSystem
    {
        private static int DailyCap => ConfigTablesComponent.Instance.tables.TbAdConfig.RemoveAdCanWatchCount;

        public static void OnAwake(SpecialAd self, int configId)
        {
            if (self.GetComponent<ConfigIdComponent>() == null) self.AddComponent<ConfigIdComponent, int>(configId);
            self.actionTimer = WrapRepeatedRestTimerFactory.NewChild(self);
            self.dailyTimes = WrapDailyTimesFactory.NewChild(self, DailyCap);
            self.reappearTimer = WrapRepeatedTimerFactory.NewChild(self);
        }

        public static void OnDeserialize(SpecialAd self)
        {
            self.actionTimer = null!; // found again below
            self.dailyTimes = null!; // found again below
            foreach (Entity child in self.Children.Values)
            {
                switch (child)
                {
                    case WrapRepeatedRestTimer t: self.actionTimer = t; break;
                    case WrapDailyTimes d: self.dailyTimes = d; break;
                }
            }
            if (self.actionTimer == null)
            {
                LogPrinter.Error($"special offer {self.ConfigId} loaded without its run; it starts idle");
                self.actionTimer = WrapRepeatedRestTimerFactory.NewChild(self);
            }
            if (self.dailyTimes == null)
            {
                LogPrinter.Error($"special offer {self.ConfigId} loaded without its daily count; it starts at 0");
                self.dailyTimes = WrapDailyTimesFactory.NewChild(self, DailyCap);
            }
            self.dailyTimes.SetMaxTimers(DailyCap);
            self.reappearTimer = WrapRepeatedTimerFactory.NewChild(self);
        }

        private static SpecialAdComponent? Owner(SpecialAd self) => self.GetParent<SpecialAdComponent>();

        public static float GetValue(this SpecialAd self) => self.DocData.RewardValue;

        /// <summary>The first run lasts the free-trial time; once the free claim is used, the reward duration.</summary>
        public static int GetActionDuration(this SpecialAd self) =>
            self.firstTimeFreeAction
                ? self.DocData.RewardDuration
                : NumericalCalculationComponent.Instance?.GetFeatureFirstFreeTime()
                  ?? ConfigTablesComponent.Instance.tables.TbCommonConfig.FeatureFirstFreeTime;

        public static int GetActionExtendDuration(this SpecialAd self) => self.DocData.ExtendDuration;

        public static int GetCoolDownDuration(this SpecialAd self) => self.DocData.CoolDownDuration;

        public static int GetGemRewardCost(this SpecialAd self) => self.DocData.GemCost;

        public static bool CanClaimGemReward(this SpecialAd self) =>
            NumericHelper.CanCurrencyCost(new CurrencyInfo(CurrencyType.Gem, 0, self.GetGemRewardCost()));

        /// <summary>The free first claim.</summary>
        public static void ClaimGetReward(this SpecialAd self)
        {
            self.StartAction();
            self.firstTimeFreeAction = true;
        }

        /// <summary>A claim without an advertisement after the first; false at today's cap.</summary>
        public static bool ClaimReward(this SpecialAd self)
        {
            if (self.dailyTimes.IsMax()) return false;
            self.StartAction();
            self.dailyTimes.AddTimes();
            return true;
        }

        /// <summary>The claim after a watched advertisement; counted, and nothing at today's cap.</summary>
        public static void ClaimAdReward(this SpecialAd self)
        {
            if (self.dailyTimes.IsMax()) return;
            self.StartAction();
            self.dailyTimes.AddTimes();
        }

        /// <summary>Lengthens a running run, or starts a new one of the extension time (counted) after it ended.</summary>
        public static void ClaimExtendReward(this SpecialAd self)
        {
            if (self.dailyTimes.IsMax()) return;
            self.alreadyExtendTime = true;
            if (!self.actionTimer.AddRestTimeAndCheckStart(TimerInvokeType.SpecialAdStart, self.GetActionExtendDuration() * 1000L, self)) return;
            self.dailyTimes.AddTimes();
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SpecialAdActionStartEvent { data = self });
        }

        public static void StartAction(this SpecialAd self)
        {
            if (!self.actionTimer.AddRestTimeAndCheckStart(TimerInvokeType.SpecialAdStart, self.GetActionDuration() * 1000L, self)) return;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SpecialAdActionStartEvent { data = self });
        }

        /// <summary>One second of a run: the easy-like offer reports its value.</summary>
        public static void AutoCollect(this SpecialAd self)
        {
            ESpecialAdType type = self.DocData.Type;
            switch (type)
            {
                case ESpecialAdType.EasyLike:
                    if (self.actionTimer.hasTimer)
                        EntityEventSystem.Instance.Publish(self.DomainScene(), new SpecialAdEasyLikeEvent { entity = self, data = (int)self.GetValue() });
                    break;
                case ESpecialAdType.SuperAdvertise:
                case ESpecialAdType.HotLive:
                case ESpecialAdType.SeniorConductor:
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(self), type, "unknown special offer type");
            }
        }

        /// <summary>The run has ended; once the offer has been extended, every later end starts its cool-down.</summary>
        public static void FinishAction(this SpecialAd self)
        {
            self.actionTimer.Finish();
            if (self.alreadyExtendTime && self.CanStartReappear()) self.StartReappear();
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SpecialAdActionStopEvent { data = self });
        }

        /// <summary>With rewarded advertisements off, an offer at today's cap does not go back to the pool.</summary>
        public static bool CanStartReappear(this SpecialAd self) =>
            !AdComponentSystem.IsRewardRemoved(self) || !self.dailyTimes.IsMax();

        public static void StartReappear(this SpecialAd self)
        {
            self.reappearTimer.Start(TimerInvokeType.SpecialAdReappear, self.GetCoolDownDuration() * 1000L);
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SpecialAdReappearStartEvent { data = self });
        }

        public static bool IsReappearing(this SpecialAd self) => self.reappearTimer.HasTimer();

        /// <summary>The cool-down has fired: the offer goes back to the pool, or waits another period while it may not.</summary>
        public static void FinishReappear(this SpecialAd self)
        {
            if (!self.CanStartReappear()) return;
            self.reappearTimer.Stop();
            Owner(self)?.Remove(self);
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SpecialAdReappearFinishEvent { data = self });
        }

        /// <summary>Resumes a run saved while on: the offer is shown again and runs on from its saved remaining time.</summary>
        public static void ContinueActionTimer(this SpecialAd self)
        {
            if (!self.actionTimer.ContinueWithTarget(TimerInvokeType.SpecialAdStart, self)) return;
            Owner(self)?.Add(self);
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SpecialAdActionStartEvent { data = self });
        }

        public static void ResetExtendInfo(this SpecialAd self) => self.alreadyExtendTime = false;

        public static void DailyTimesReset(this SpecialAd self)
        {
            self.dailyTimes.ResetTimes();
            self.StartReappear();
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SpecialAdDailyTimesResetEvent { data = self });
        }
    }

    [Invoke(TimerInvokeType.SpecialAdStart)]
    public class SpecialAdStartTimer : ATimer<SpecialAd>
    {
        protected override void Run(SpecialAd? self)
        {
            if (self == null || self.IsDisposed) return;
            self.AutoCollect();
            if (self.actionTimer.Run(0)) self.FinishAction();
        }
    }

    [Invoke(TimerInvokeType.SpecialAdReappear)]
    public class SpecialAdReappearTimer : ATimer<SpecialAd>
    {
        protected override void Run(SpecialAd? self)
        {
            if (self == null || self.IsDisposed) return;
            self.FinishReappear();
        }
    }

    [Invoke(TimerInvokeType.SpecialAdSpawn)]
    public class SpecialAdComponentSpawnTimer : ATimer<SpecialAdComponent>
    {
        protected override void Run(SpecialAdComponent? self)
        {
            if (self == null || self.IsDisposed) return;
            self.Spawn();
        }
    }
}
