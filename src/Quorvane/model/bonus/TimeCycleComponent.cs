namespace Quorvane
{
    /// <summary>Holds the time cycles of the game; its one cycle is the daily midnight.</summary>
    [ComponentOf(typeof(EntityScene))]
    [SaveType(9004, "componentsDB", "childrenDB", "Id")]
    public class TimeCycleComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
    }

    public class TimeCycleComponentAwakeSystem : AwakeSystem<TimeCycleComponent>
    {
        protected override void Awake(TimeCycleComponent self) => TimeCycleComponentSystem.OnAwake(self);
    }

    public class TimeCycleComponentDeserializeSystem : DeserializeSystem<TimeCycleComponent>
    {
        protected override void Deserialize(TimeCycleComponent self) => TimeCycleComponentSystem.OnDeserialize(self);
    }

    public static class TimeCycleComponentSystem
    {
        public static void OnAwake(TimeCycleComponent self) => self.AddComponent<DailyMidnightCycleComponent>();

        public static void OnDeserialize(TimeCycleComponent self) { }

        public static DailyMidnightCycleComponent GetDailyMidnightCycle(this TimeCycleComponent self) => self.Require<DailyMidnightCycleComponent>();
    }

    /// <summary>
    /// Keeps the instant of the next local midnight and a real-time timer for it; publishes
    /// <see cref="DailyMidnightCycleEvent"/> when it is reached, and once at game entry when a
    /// midnight passed while the game was closed. Its handlers reset the daily counters.
    /// </summary>
    [SaveType(9005, "componentsDB", "expiredTimestamp", "childrenDB", "Id")]
    public class DailyMidnightCycleComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
        /// <summary>The next local midnight, in ms since 1970-01-01 UTC (the frame clock's base).</summary>
        public long expiredTimestamp;
        /// <summary>The real-time timer last started; 0 when none is recorded.</summary>
        public long timerId;
    }

    public class DailyMidnightCycleComponentAwakeSystem : AwakeSystem<DailyMidnightCycleComponent>
    {
        protected override void Awake(DailyMidnightCycleComponent self) => self.OnAwake();
    }

    public class DailyMidnightCycleComponentDeserializeSystem : DeserializeSystem<DailyMidnightCycleComponent>
    {
        protected override void Deserialize(DailyMidnightCycleComponent self) => self.OnDeserialize();
    }

    [Invoke(TimerInvokeType.DailyMidnightCycle)]
    public class DailyMidnightCycleTimer : ATimer<DailyMidnightCycleComponent>
    {
        protected override void Run(DailyMidnightCycleComponent? self)
        {
            if (self == null || self.IsDisposed) return;
            self.FinishAction();
        }
    }

    public static class DailyMidnightCycleComponentSystem
    {
        /// <summary>Arms a real-time timer for the next local midnight and records it.</summary>
        public static void StartAction(this DailyMidnightCycleComponent self)
        {
            long deadline = TimeFunction.GetTomorrowMidnightTimestamp();
            long id = TimerComponent.Instance.NewOnceTimer(deadline, TimerInvokeType.DailyMidnightCycle, self);
            self.expiredTimestamp = deadline;
            self.timerId = id;
        }

        /// <summary>Arms the next midnight from today's date (the stored deadline is not reused).</summary>
        public static void ContinueAction(this DailyMidnightCycleComponent self) => self.StartAction();

        /// <summary>The midnight has come: drop the recorded timer, announce the new day, arm the next midnight.</summary>
        public static void FinishAction(this DailyMidnightCycleComponent self)
        {
            TimerComponent.Instance.Remove(ref self.timerId);
            EntityEventSystem.Instance.Publish(self.DomainScene(), new DailyMidnightCycleEvent());
            self.StartAction();
        }

        /// <summary>At game entry: one event when the stored midnight has passed (however many have), then the next midnight is armed.</summary>
        public static void CheckExpired(this DailyMidnightCycleComponent self)
        {
            if (TimeHelper.ClientFrameTime() < self.expiredTimestamp)
            {
                self.ContinueAction();
                return;
            }
            EntityEventSystem.Instance.Publish(self.DomainScene(), new DailyMidnightCycleEvent());
            self.StartAction();
        }

        public static void OnAwake(this DailyMidnightCycleComponent self) => self.StartAction();

        public static void OnDeserialize(this DailyMidnightCycleComponent self) { }
    }
}
