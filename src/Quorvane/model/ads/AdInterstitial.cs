using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// The interstitial part of the advertisement switches. It only asks for interstitials: a
    /// feature switch lets the loop run once the producers have advanced far enough, the loop
    /// counts down and announces <see cref="AdInterstitialShowEvent"/>, and the no-thanks counter
    /// asks after every N-th close of an offer window through its no-thanks button. Whether an
    /// interstitial really plays is up to the advertisement adapter. Only the switch is saved.
    /// </summary>
    [ComponentOf(typeof(AdComponent))]
    [SaveType(3003, "componentsDB", "childrenDB", "Id")]
    public class AdInterstitialComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
        /// <summary>The no-thanks counter (a child, not saved).</summary>
        public AdInterstitialCounterComponent noThanksAdInterCounterComponent = null!;
    }

    public class AdInterstitialComponentAwakeSystem : AwakeSystem<AdInterstitialComponent>
    {
        protected override void Awake(AdInterstitialComponent self) => AdInterstitialComponentSystem.OnAwake(self);
    }

    public class AdInterstitialComponentDeserializeSystem : DeserializeSystem<AdInterstitialComponent>
    {
        protected override void Deserialize(AdInterstitialComponent self) => AdInterstitialComponentSystem.OnDeserialize(self);
    }

    public static class AdInterstitialComponentSystem
    {
        public static void OnAwake(AdInterstitialComponent self)
        {
            WrapFeatureComponentFactory.NewComponent(self, ConfigTablesComponent.Instance.tables.TbAdConfig.AdInterstitialFeatureId);
            AddRuntimeParts(self);
        }

        /// <summary>After a load: the switch came from the file; the counter and the loop are made again.</summary>
        public static void OnDeserialize(AdInterstitialComponent self)
        {
            if (self.GetFeature() == null)
            {
                // a damaged block must not leave the loop without a switch to ask
                LogPrinter.Error("interstitial advertisements loaded without their feature switch; it starts off");
                WrapFeatureComponentFactory.NewComponent(self, ConfigTablesComponent.Instance.tables.TbAdConfig.AdInterstitialFeatureId);
            }
            AddRuntimeParts(self);
        }

        private static void AddRuntimeParts(AdInterstitialComponent self)
        {
            self.noThanksAdInterCounterComponent = self.AddChild<AdInterstitialCounterComponent, int>(ConfigTablesComponent.Instance.tables.TbAdConfig.NoThanksCount);
            if (self.GetComponent<AdInterstitialLoopComponent>() == null) self.AddComponent<AdInterstitialLoopComponent>();
        }

        public static WrapFeatureComponent? GetFeature(this AdInterstitialComponent self) => self.GetComponent<WrapFeatureComponent>();

        public static AdInterstitialLoopComponent? GetAdInterstitialLoop(this AdInterstitialComponent self) => self.GetComponent<AdInterstitialLoopComponent>();

        /// <summary>Offers a producer's progress to the switch; the turn-on starts the loop.</summary>
        public static void Activate(this AdInterstitialComponent self, int id, int level)
        {
            WrapFeatureComponent? feature = self.GetFeature();
            if (feature == null || !feature.Activate(id, level)) return;
            self.GetAdInterstitialLoop()?.Start();
        }

        /// <summary>Asks the advertisement adapter for an interstitial.</summary>
        public static void Show(this AdInterstitialComponent self) =>
            EntityEventSystem.Instance.Publish(self.DomainScene(), new AdInterstitialShowEvent());
    }

    /// <summary>Counts closes of offer windows through their no-thanks button; wraps at its maximum. Not saved.</summary>
    public class AdInterstitialCounterComponent : Entity, IAwake<int>
    {
    }

    public class AdInterstitialCounterComponentAwakeSystem : AwakeSystem<AdInterstitialCounterComponent, int>
    {
        protected override void Awake(AdInterstitialCounterComponent self, int maxCount) =>
            self.AddComponent<WrapCounter, int, bool>(maxCount, true);
    }

    public static class AdInterstitialCounterComponentSystem
    {
        public static WrapCounter Counter(this AdInterstitialCounterComponent self) => self.Require<WrapCounter>();

        /// <summary>
        /// Counts one no-thanks close while the interstitial feature is on; the close that reaches
        /// the maximum asks for an interstitial. True when this close asked.
        /// </summary>
        public static bool Add(this AdInterstitialCounterComponent self)
        {
            if (self.GetParent<AdInterstitialComponent>()?.GetFeature() is not { active: true }) return false;
            if (!self.Counter().AddCount(1)) return false;
            return self.Show();
        }

        /// <summary>Asks the adapter for a loaded interstitial at once, past the countdown and the tip; false while interstitials are off.</summary>
        public static bool Show(this AdInterstitialCounterComponent self)
        {
            AdComponent? ads = self.DomainScene()?.GetComponent<AdComponent>();
            if (ads == null || !ads.IsInterstitialAdEnable()) return false;
            // the adapter decides whether one is loaded; its answer is not used here
            ads.GetComponent<AdViewComponent>()?.ShowInterstitial();
            return true;
        }

        public static void Reset(this AdInterstitialCounterComponent self) => self.Counter().ResetCount();
    }

    /// <summary>
    /// The countdown to the next interstitial request. It ticks once a second on the pausable
    /// clock, taking <see cref="dt"/> off each time, and stays stopped after it ran out until the
    /// adapter restarts it. Not saved: every game entry starts a full countdown.
    /// </summary>
    public class AdInterstitialLoopComponent : Entity, IAwake
    {
        /// <summary>The countdown (a child).</summary>
        public WrapRepeatedRestTimer spawnTimer = null!;
        /// <summary>The normal step, in ms.</summary>
        public long defaultDeltaTime = TimeScaleComponent.milliSecondUnit;
        /// <summary>The step taken at each tick, in ms; larger while the player is idle.</summary>
        public long dt;
        /// <summary>While it holds any key the loop may not run.</summary>
        public List<long> blockKeyList = new();
    }

    public class AdInterstitialLoopComponentAwakeSystem : AwakeSystem<AdInterstitialLoopComponent>
    {
        protected override void Awake(AdInterstitialLoopComponent self)
        {
            self.dt = self.defaultDeltaTime;
            self.blockKeyList.Clear();
            self.AddComponent<AdInterstitialLoopIdleSpeedUpComponent>();
            self.spawnTimer = WrapRepeatedRestTimerFactory.NewChild(self);
        }
    }

    [Invoke(TimerInvokeType.AdInterstitialLoopSpawn)]
    public class AdInterstitialSpawnTimer : ATimer<AdInterstitialLoopComponent>
    {
        protected override void Run(AdInterstitialLoopComponent? self)
        {
            if (self == null || self.IsDisposed) return;
            if (self.spawnTimer.Run(self.dt)) self.FinishSpawn();
        }
    }

    public static class AdInterstitialLoopComponentSystem
    {
        public static AdInterstitialLoopIdleSpeedUpComponent? GetIdleSpeedUp(this AdInterstitialLoopComponent self) =>
            self.GetComponent<AdInterstitialLoopIdleSpeedUpComponent>();

        public static bool CanStart(this AdInterstitialLoopComponent self) =>
            self.GetParent<AdInterstitialComponent>()?.GetFeature() is { active: true } && !self.HasBlockKey();

        /// <summary>Starts a full countdown and the idle speed-up; a running countdown is left as it is.</summary>
        public static void Start(this AdInterstitialLoopComponent self)
        {
            if (!self.CanStart()) return;
            self.spawnTimer.Start(TimerInvokeType.AdInterstitialLoopSpawn, ConfigTablesComponent.Instance.tables.TbAdConfig.AdInterstitialLoopSpawnDuration, self);
            self.GetIdleSpeedUp()?.Start();
        }

        public static void Stop(this AdInterstitialLoopComponent self) => self.spawnTimer.Stop();

        /// <summary>Starts the countdown again from its full length; one that was never started stays off.</summary>
        public static void ReStart(this AdInterstitialLoopComponent self)
        {
            if (!self.CanStart()) return;
            self.spawnTimer.ReStart(self);
        }

        public static void FinishSpawn(this AdInterstitialLoopComponent self) => self.GetParent<AdInterstitialComponent>()?.Show();

        public static bool HasBlockKey(this AdInterstitialLoopComponent self) => self.blockKeyList.Count > 0;

        /// <summary>Holds the loop; a key may be held more than once.</summary>
        public static void AddBlockKey(this AdInterstitialLoopComponent self, long key)
        {
            self.blockKeyList.Add(key);
            self.Stop();
        }

        /// <summary>Lets go of one hold of the key, then starts the loop if nothing else holds it.</summary>
        public static void RemoveBlockKey(this AdInterstitialLoopComponent self, long key)
        {
            self.blockKeyList.Remove(key);
            self.Start();
        }

        public static void SetDeltaTime(this AdInterstitialLoopComponent self, long v) => self.dt = v;

        public static void ResetDeltaTime(this AdInterstitialLoopComponent self) => self.dt = self.defaultDeltaTime;
    }

    /// <summary>Makes the countdown run faster once the player has not touched the screen for a while. Not saved.</summary>
    public class AdInterstitialLoopIdleSpeedUpComponent : Entity, IAwake
    {
        /// <summary>Each idle expiry multiplies the loop's step by this.</summary>
        public int speedUpMulValue;
    }

    public class AdInterstitialLoopIdleSpeedUpComponentAwakeSystem : AwakeSystem<AdInterstitialLoopIdleSpeedUpComponent>
    {
        protected override void Awake(AdInterstitialLoopIdleSpeedUpComponent self)
        {
            self.speedUpMulValue = ConfigTablesComponent.Instance.tables.TbAdConfig.SpeedUpMulValue;
            WrapRepeatedRestTimerFactory.NewComponent(self);
        }
    }

    [Invoke(TimerInvokeType.AdInterstitialLoopSpeedUp)]
    public class AdInterstitialLoopIdleSpeedUpComponentTimer : ATimer<AdInterstitialLoopIdleSpeedUpComponent>
    {
        protected override void Run(AdInterstitialLoopIdleSpeedUpComponent? self)
        {
            if (self == null || self.IsDisposed) return;
            if (self.IdleTimer().Run(0)) self.Finish();
        }
    }

    public static class AdInterstitialLoopIdleSpeedUpComponentSystem
    {
        public static WrapRepeatedRestTimer IdleTimer(this AdInterstitialLoopIdleSpeedUpComponent self) => self.Require<WrapRepeatedRestTimer>();

        /// <summary>Starts the idle countdown; a running one is left as it is.</summary>
        public static void Start(this AdInterstitialLoopIdleSpeedUpComponent self) =>
            self.IdleTimer().Start(TimerInvokeType.AdInterstitialLoopSpeedUp, ConfigTablesComponent.Instance.tables.TbAdConfig.AdInterstitialLoopIdleSpeedUpDuration, self);

        /// <summary>The player has been idle for the whole countdown: the loop's step grows.</summary>
        public static void Finish(this AdInterstitialLoopIdleSpeedUpComponent self)
        {
            AdInterstitialLoopComponent? loop = self.GetParent<AdInterstitialLoopComponent>();
            if (loop == null) return;
            loop.dt = self.speedUpMulValue * loop.dt;
        }

        /// <summary>A touch: the step is normal again and the idle countdown starts over (if it was ever started).</summary>
        public static void OnAction(this AdInterstitialLoopIdleSpeedUpComponent self)
        {
            AdInterstitialLoopComponent? loop = self.GetParent<AdInterstitialLoopComponent>();
            if (loop != null) loop.dt = loop.defaultDeltaTime;
            self.IdleTimer().ReStart(self);
        }
    }
}
