/*
 * Runs two savable banks on the scene that fill step by step on a repeating timer, one with money
 * and one with gems. A timer tick reaches Spawn, which adds one deposit, counts it, stops the
 * timer and starts it again only while the count is below the maximum. Each start or stop also
 * publishes a scene event, so listeners can read the new state. New entities are set up through
 * OnAwake and loaded ones through OnDeserialize, and both need the config tables to be available.
 * Emptying a bank resets its amount and count together and starts a new cycle.
 */
namespace Quorvane
{
    /// <summary>
    /// The piggy bank: once its switch is on it takes a deposit of income every interval until it
    /// holds its maximum number of deposits; the player empties it in one go.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    [SaveType(5002, "componentsDB", "moneySaved", "childrenDB", "Id", "saveTimes")]
    public class PiggyBankComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
        /// <summary>
        /// Sum of the deposits, each valued at the income of its own moment; a later change of
        /// income does not revalue it.
        /// </summary>
        public double moneySaved;
        /// <summary>Deposits since the bank was last emptied.</summary>
        public int saveTimes;
        /// <summary>Deposits that fill the bank (from the table, not saved).</summary>
        public int saveMaxTimes;
    }

    public class PiggyBankComponentAwakeSystem : AwakeSystem<PiggyBankComponent>
    {
        protected override void Awake(PiggyBankComponent self) => self.OnAwake();
    }

    public class PiggyBankComponentDeserializeSystem : DeserializeSystem<PiggyBankComponent>
    {
        protected override void Deserialize(PiggyBankComponent self) => self.OnDeserialize();
    }

    /// <summary>
    /// The invoke type here must be the one StartSpawn passes to the timer, or ticks would not
    /// reach this handler.
    /// </summary>
    [Invoke(TimerInvokeType.PiggyBankComponentSpawn)]
    public class PiggyBankComponentSpawnTimer : ATimer<PiggyBankComponent>
    {
        protected override void Run(PiggyBankComponent? self)
        {
            // A tick can find its entity gone, and a deposit must not touch a disposed one.
            if (self == null || self.IsDisposed) return;
            self.Spawn();
        }
    }

    public static class PiggyBankComponentSystem
    {
        private static TbPiggyBankConfig Config => ConfigTablesComponent.Instance.tables.TbPiggyBankConfig;

        public static void OnAwake(this PiggyBankComponent self)
        {
            WrapFeatureComponentFactory.NewComponent(self, Config.PiggyBankFeatureId);
            WrapRepeatedTimerFactory.NewComponent(self);
            self.saveMaxTimes = Config.PiggyBankMaxCount;
        }

        /// <summary>After a load: a fresh deposit timer, the current maximum, and filling resumes when due.</summary>
        public static void OnDeserialize(this PiggyBankComponent self)
        {
            if (self.GetComponent<WrapFeatureComponent>() == null)
            {
                LogPrinter.Error("piggy bank loaded without its feature switch; it starts off");
                WrapFeatureComponentFactory.NewComponent(self, Config.PiggyBankFeatureId);
            }
            // The old timer goes first, because the other methods look the timer up by type and
            // expect one.
            self.RemoveComponent<WrapRepeatedTimer>();
            WrapRepeatedTimerFactory.NewComponent(self);
            // Must be set before CheckSpawn: the maximum is not saved, and with it still 0 the
            // check would fail and filling would not resume.
            self.saveMaxTimes = Config.PiggyBankMaxCount;
            self.CheckSpawn();
        }

        public static WrapFeatureComponent? GetFeature(this PiggyBankComponent self) => self.GetComponent<WrapFeatureComponent>();

        /// <summary>Offers a producer's config id and level to the switch; filling starts when it turns on.</summary>
        public static void Activate(this PiggyBankComponent self, int producerConfigId, int producerLevel)
        {
            WrapFeatureComponent? feature = self.GetFeature();
            if (feature == null || !feature.Activate(producerConfigId, producerLevel)) return;
            self.StartSpawn();
        }

        public static void CheckSpawn(this PiggyBankComponent self)
        {
            // A missing switch yields null, which counts as off. A full bank, such as 5 of 5,
            // stays stopped until it is emptied.
            if (self.GetFeature()?.IsActivate() == true && self.saveTimes < self.saveMaxTimes) self.StartSpawn();
        }

        public static void StartSpawn(this PiggyBankComponent self)
        {
            // The wait begins with the full interval, so part of an interval that passed before a
            // load is not credited. The long factor keeps the product in 64 bits when seconds
            // become milliseconds.
            self.GetComponent<WrapRepeatedTimer>()?.Start(TimerInvokeType.PiggyBankComponentSpawn, Config.PiggyBankInterval * 1000L);
            EntityEventSystem.Instance.Publish(self.DomainScene(), new PiggyBankSpawn());
        }

        public static void StopSpawn(this PiggyBankComponent self)
        {
            self.GetComponent<WrapRepeatedTimer>()?.Stop();
            EntityEventSystem.Instance.Publish(self.DomainScene(), new PiggyBankSpawn());
        }

        /// <summary>One deposit of the income at this moment; the next comes a full interval later unless the bank is full.</summary>
        public static void Spawn(this PiggyBankComponent self)
        {
            // Amount and count change before the events go out, so listeners see the finished
            // deposit. With a maximum of 3, the second deposit publishes twice, for the stop and
            // the restart; the third publishes once and leaves the timer stopped.
            self.moneySaved += self.GetAddValue();
            self.saveTimes += 1;
            self.StopSpawn();
            if (self.saveTimes < self.saveMaxTimes) self.StartSpawn();
        }

        /// <summary>
        /// Income per second times the table's value: an income of 50 and a value of 60 give 3000.
        /// Without the calculation component the deposit is 0, yet Spawn still counts it towards
        /// the maximum.
        /// </summary>
        public static double GetAddValue(this PiggyBankComponent self) =>
            (NumericalCalculationComponent.Instance?.GetTotalIncomeInSecond() ?? 0) * Config.Value;

        /// <summary>Empties the bank and starts filling again at once.</summary>
        public static void TakeOutMoney(this PiggyBankComponent self)
        {
            // Nothing is paid here, so a caller must read GetValue or GetAdValue before this call;
            // afterwards both give 0.
            self.saveTimes = 0;
            self.moneySaved = 0;
            self.StopSpawn();
            self.StartSpawn();
        }

        /// <summary>
        /// The cast comes before the division, so 3 deposits of 8 give 0.375 and not the 0 of an
        /// integer division.
        /// </summary>
        public static float GetFillAmount(this PiggyBankComponent self) => (float)self.saveTimes / self.saveMaxTimes;

        public static double GetValue(this PiggyBankComponent self) => self.moneySaved;

        public static double GetAdValue(this PiggyBankComponent self) => self.moneySaved * Config.RewardValue;

        public static bool CanSave(this PiggyBankComponent self) => self.saveTimes < self.saveMaxTimes;
    }

    /// <summary>
    /// The diamond bank: fills with a fixed number of gems per interval once unlocked. Nothing in
    /// the game unlocks it yet, so it stays empty.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    [SaveType(5003, "componentsDB", "isUnlock", "childrenDB", "Id", "gemSaved", "saveTimes")]
    public class DiamondBankComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
        /// <summary>
        /// Takes the place of the feature switch the money bank uses; it is saved, so an unlocked
        /// bank resumes filling after a load.
        /// </summary>
        public bool isUnlock;
        public int gemSaved;
        public int saveTimes;
        /// <summary>
        /// Not in the saved list; set from the table on awake and again after each load, so a
        /// changed table applies to old saves.
        /// </summary>
        public int saveMaxTimes;
    }

    public class DiamondBankComponentAwakeSystem : AwakeSystem<DiamondBankComponent>
    {
        protected override void Awake(DiamondBankComponent self) => self.OnAwake();
    }

    public class DiamondBankComponentDeserializeSystem : DeserializeSystem<DiamondBankComponent>
    {
        protected override void Deserialize(DiamondBankComponent self) => self.OnDeserialize();
    }

    [Invoke(TimerInvokeType.DiamondBankComponentSpawn)]
    public class DiamondBankComponentSpawnTimer : ATimer<DiamondBankComponent>
    {
        protected override void Run(DiamondBankComponent? self)
        {
            if (self == null || self.IsDisposed) return;
            self.Spawn();
        }
    }

    public static class DiamondBankComponentSystem
    {
        private static TbCommonConfig Common => ConfigTablesComponent.Instance.tables.TbCommonConfig;

        public static void OnAwake(this DiamondBankComponent self)
        {
            WrapRepeatedTimerFactory.NewComponent(self);
            self.saveMaxTimes = Common.DiamondBankMaxCount;
        }

        public static void OnDeserialize(this DiamondBankComponent self)
        {
            self.RemoveComponent<WrapRepeatedTimer>();
            WrapRepeatedTimerFactory.NewComponent(self);
            // Needed before CheckSpawn, which compares the saved count with this value.
            self.saveMaxTimes = Common.DiamondBankMaxCount;
            self.CheckSpawn();
        }

        public static void Unlock(this DiamondBankComponent self)
        {
            // A repeated call ends here, so it neither touches a running wait nor publishes an
            // event.
            if (self.isUnlock) return;
            self.isUnlock = true;
            self.StartSpawn();
        }

        public static bool CanUnlock(this DiamondBankComponent self) => !self.isUnlock;

        public static bool IsUnlock(this DiamondBankComponent self) => self.isUnlock;

        public static void CheckSpawn(this DiamondBankComponent self)
        {
            if (self.isUnlock && self.saveTimes < self.saveMaxTimes) self.StartSpawn();
        }

        public static void StartSpawn(this DiamondBankComponent self)
        {
            self.GetComponent<WrapRepeatedTimer>()?.Start(TimerInvokeType.DiamondBankComponentSpawn, Common.DiamondBankInterval * 1000L);
            EntityEventSystem.Instance.Publish(self.DomainScene(), new DiamondBankSpawn());
        }

        public static void StopSpawn(this DiamondBankComponent self)
        {
            self.GetComponent<WrapRepeatedTimer>()?.Stop();
            EntityEventSystem.Instance.Publish(self.DomainScene(), new DiamondBankSpawn());
        }

        public static void Spawn(this DiamondBankComponent self)
        {
            // The step is a fixed table amount, independent of income: with a step of 5, three
            // deposits hold 15 gems.
            self.gemSaved += Common.DiamondBankAddGem;
            self.saveTimes += 1;
            self.StopSpawn();
            if (self.saveTimes < self.saveMaxTimes) self.StartSpawn();
        }

        public static void TakeOutMoney(this DiamondBankComponent self)
        {
            // The gems are dropped, not credited, so GetValue has to be read first. Both fields
            // are reset before the events, so listeners see an empty bank.
            self.gemSaved = 0;
            self.saveTimes = 0;
            self.StopSpawn();
            self.StartSpawn();
        }

        public static float GetFillAmount(this DiamondBankComponent self) => (float)self.saveTimes / self.saveMaxTimes;

        public static int GetValue(this DiamondBankComponent self) => self.gemSaved;

        public static bool CanSave(this DiamondBankComponent self) => self.saveTimes < self.saveMaxTimes;
    }
}
