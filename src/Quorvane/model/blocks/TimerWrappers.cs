using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>The pausable clock every model timer runs on: it stands still while paused or closed.</summary>
    internal static class ModelTimers
    {
        public const long TickMs = 1000;

        public static ScaleTimerComponent? Service => TimeScaleComponent.Instance?.UnscaleTimerComponent;

        /// <summary>The clock for starting a timer, which needs the time-scale component running.</summary>
        public static ScaleTimerComponent Running => Service ?? throw new InvalidOperationException("model timers start only while the time-scale component runs");

        public static void Remove(ref long timerId)
        {
            ScaleTimerComponent? service = Service;
            if (service != null) service.Remove(ref timerId);
            else timerId = 0;
        }
    }

    /// <summary>
    /// A saved countdown that ticks once a second on the pausable clock. The tick handler of
    /// <see cref="timerInvokeType"/> gets the target and calls <see cref="WrapRepeatedRestTimerSystem.Run"/>.
    /// After a load the owner resumes it with <see cref="WrapRepeatedRestTimerSystem.ContinueWithTarget"/>.
    /// </summary>
    [SaveType(1011, "componentsDB", "restTime", "childrenDB", "Id", "finishTime", "hasTimer", "duration")]
    public class WrapRepeatedRestTimer : Entity, IAwake, IDestroy, ISerializeToEntity
    {
        /// <summary>Milliseconds left.</summary>
        public long restTime;
        /// <summary>Frame time at the start plus the duration, in ms since 1970 UTC.</summary>
        public long finishTime;
        public bool hasTimer;
        public long timerId;
        public int timerInvokeType;
        /// <summary>The length progress is measured against, in ms.</summary>
        public long duration;
    }

    public class WrapRepeatedRestTimerAwakeSystem : AwakeSystem<WrapRepeatedRestTimer>
    {
        protected override void Awake(WrapRepeatedRestTimer self) => self.hasTimer = false;
    }

    public class WrapRepeatedRestTimerDestroySystem : DestroySystem<WrapRepeatedRestTimer>
    {
        protected override void Destroy(WrapRepeatedRestTimer self) => self.Stop();
    }

    public static class WrapRepeatedRestTimerSystem
    {
        public static bool CanStart(this WrapRepeatedRestTimer self, long duration) => !self.hasTimer && duration > 0;

        public static bool Start(this WrapRepeatedRestTimer self, int type, long duration, Entity target)
        {
            if (!self.CanStart(duration)) return false;
            self.timerInvokeType = type;
            self.duration = duration;
            self.restTime = duration;
            self.finishTime = TimeHelper.ClientFrameTime() + duration;
            self.Arm(type, target);
            self.hasTimer = true;
            return true;
        }

        private static void Arm(this WrapRepeatedRestTimer self, int type, Entity target)
        {
            // never two service timers for one countdown: it would tick twice a second
            ModelTimers.Remove(ref self.timerId);
            self.timerId = ModelTimers.Running.NewRepeatedTimer(ModelTimers.TickMs, type, target);
        }

        /// <summary>One tick of <paramref name="dt"/> ms (0 means 1000); true when the countdown has just ended (it is stopped then).</summary>
        public static bool Run(this WrapRepeatedRestTimer self, long dt)
        {
            if (dt == 0) dt = ModelTimers.TickMs;
            self.restTime -= dt;
            if (self.restTime > 0) return false;
            self.Stop();
            self.restTime = 0;
            return true;
        }

        public static void Finish(this WrapRepeatedRestTimer self)
        {
            self.Stop();
            self.restTime = 0;
        }

        /// <summary>Stops the ticks; the remaining time, end time and duration stay.</summary>
        public static void Stop(this WrapRepeatedRestTimer self)
        {
            if (self.timerId != 0) ModelTimers.Remove(ref self.timerId);
            self.hasTimer = false;
        }

        public static bool IsExpired(this WrapRepeatedRestTimer self) => self.hasTimer && TimeHelper.ClientFrameTime() >= self.finishTime;

        public static bool HasTimer(this WrapRepeatedRestTimer self) => self.hasTimer;

        public static void AddRestTime(this WrapRepeatedRestTimer self, long value)
        {
            if (!self.hasTimer) return;
            self.restTime += value;
            self.finishTime += value;
        }

        /// <summary>Extends a running countdown (false), or starts an idle one with <paramref name="value"/> as its length.</summary>
        public static bool AddRestTimeAndCheckStart(this WrapRepeatedRestTimer self, int type, long value, Entity target)
        {
            if (self.hasTimer)
            {
                self.AddRestTime(value);
                return false;
            }
            return self.Start(type, value, target);
        }

        public static bool ReStart(this WrapRepeatedRestTimer self, Entity target)
        {
            self.Stop();
            return self.Start(self.timerInvokeType, self.duration, target);
        }

        /// <summary>Resumes a countdown that was running when saved, from its saved remaining time.</summary>
        public static bool ContinueWithTarget(this WrapRepeatedRestTimer self, int type, Entity target)
        {
            if (!self.hasTimer) return false;
            self.timerInvokeType = type;
            self.duration = self.restTime;
            self.Arm(type, target);
            return true;
        }

        public static bool Continue(this WrapRepeatedRestTimer self, int type)
        {
            if (self.IsExpired()) return false;
            return self.ContinueWithTarget(type, self.Parent);
        }

        public static float GetProgress(this WrapRepeatedRestTimer self) => (float)self.restTime / (float)self.duration;
    }

    public static class WrapRepeatedRestTimerFactory
    {
        public static WrapRepeatedRestTimer NewChild(Entity parent) => parent.AddChild<WrapRepeatedRestTimer>();

        public static WrapRepeatedRestTimer NewComponent(Entity parent) => parent.AddComponent<WrapRepeatedRestTimer>();
    }

    /// <summary>An unsaved handle of a repeated timer whose target is the handle's parent.</summary>
    public class WrapRepeatedTimer : Entity, IAwake, IDestroy
    {
        public long timerId;
        public int timerInvokeType;
    }

    public class WrapRepeatedTimerDestroySystem : DestroySystem<WrapRepeatedTimer>
    {
        protected override void Destroy(WrapRepeatedTimer self) => self.Stop();
    }

    public static class WrapRepeatedTimerSystem
    {
        /// <summary>Starts a timer every <paramref name="dt"/> ms (0 means 1000); false while one is held.</summary>
        public static bool Start(this WrapRepeatedTimer self, int type, long dt)
        {
            if (self.timerId > 0) return false;
            if (dt == 0) dt = ModelTimers.TickMs;
            self.timerInvokeType = type;
            self.timerId = ModelTimers.Running.NewRepeatedTimer(dt, type, self.Parent);
            return true;
        }

        public static bool CanStart(this WrapRepeatedTimer self) => self.timerId <= 0;

        public static bool HasTimer(this WrapRepeatedTimer self) => self.timerId > 0;

        public static void Stop(this WrapRepeatedTimer self)
        {
            if (self.timerId == 0) return;
            ModelTimers.Remove(ref self.timerId);
        }

        public static bool ReStart(this WrapRepeatedTimer self)
        {
            self.Stop();
            return self.Start(self.timerInvokeType, 0);
        }
    }

    public static class WrapRepeatedTimerFactory
    {
        public static WrapRepeatedTimer NewChild(Entity parent) => parent.AddChild<WrapRepeatedTimer>();

        public static WrapRepeatedTimer NewComponent(Entity parent) => parent.AddComponent<WrapRepeatedTimer>();
    }

    /// <summary>An unsaved one-shot handle whose target is the handle's parent.</summary>
    public class WrapOnceTimer : Entity, IAwake, IDestroy
    {
        public long timerId;
        public int timerInvokeType;
    }

    public class WrapOnceTimerDestroySystem : DestroySystem<WrapOnceTimer>
    {
        protected override void Destroy(WrapOnceTimer self) => self.Stop();
    }

    public static class WrapOnceTimerSystem
    {
        /// <summary>Fires once when <paramref name="tillTime"/> (ms since 1970 UTC) is reached on the pausable clock; false while one is held.</summary>
        public static bool Start(this WrapOnceTimer self, int type, long tillTime)
        {
            if (self.timerId > 0) return false;
            self.timerInvokeType = type;
            ScaleTimerComponent service = ModelTimers.Running;
            self.timerId = service.NewOnceTimer(service.GetDeltaNow() + (tillTime - TimeHelper.ClientFrameTime()), type, self.Parent);
            return true;
        }

        public static bool CanStart(this WrapOnceTimer self) => self.timerId <= 0;

        public static bool HasTimer(this WrapOnceTimer self) => self.timerId > 0;

        public static void Stop(this WrapOnceTimer self)
        {
            if (self.timerId == 0) return;
            ModelTimers.Remove(ref self.timerId);
        }
    }

    public static class WrapOnceTimerFactory
    {
        public static WrapOnceTimer NewChild(Entity parent) => parent.AddChild<WrapOnceTimer>();

        public static WrapOnceTimer NewComponent(Entity parent) => parent.AddComponent<WrapOnceTimer>();
    }

    /// <summary>An awaitable wait on real time that can be stopped.</summary>
    public class WrapWaitTimer : Entity, IAwake
    {
        public bool hasTimer;
        public TaskCancellationToken? cancellationToken;
    }

    public static class WrapWaitTimerSystem
    {
        public static async GameTask Start(this WrapWaitTimer self, long duration)
        {
            self.hasTimer = true;
            self.cancellationToken = new TaskCancellationToken();
            await TimerComponent.Instance.WaitAsync(duration, self.cancellationToken);
            self.hasTimer = false;
        }

        public static void Stop(this WrapWaitTimer self) => self.cancellationToken?.Cancel();
    }

    /// <summary>A cool-down flag that a countdown clears when it ends.</summary>
    public class WrapCoolDownComponent : Entity, IAwake
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public bool isCoolDown;
        public WrapRepeatedRestTimer actionTimer = null!;
    }

    public class WrapCoolDownComponentAwakeSystem : AwakeSystem<WrapCoolDownComponent>
    {
        protected override void Awake(WrapCoolDownComponent self)
        {
            self.isCoolDown = false;
            self.actionTimer = self.AddChild<WrapRepeatedRestTimer>();
        }
    }

    [Invoke(TimerInvokeType.CoolDown)]
    public class WrapCoolDownComponentTimer : ATimer<WrapCoolDownComponent>
    {
        protected override void Run(WrapCoolDownComponent? self)
        {
            if (self == null || self.IsDisposed) return;
            if (self.actionTimer.Run(0)) self.isCoolDown = false;
        }
    }

    public static class WrapCoolDownComponentSystem
    {
        /// <summary>Starts a cool-down of <paramref name="duration"/> ms; the flag is set when the countdown started.</summary>
        public static void StartAction(this WrapCoolDownComponent self, long duration)
        {
            if (self.actionTimer.Start(TimerInvokeType.CoolDown, duration, self)) self.isCoolDown = true;
        }

        public static void FinishAction(this WrapCoolDownComponent self) => self.isCoolDown = false;
    }

    /// <summary>Counts the seconds of pausable time while it runs.</summary>
    public class AccumulateSecondComponent : Entity, IAwake
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public int seconds;
        public WrapRepeatedTimer actionTimer = null!;
    }

    public class AccumulateSecondComponentAwakeSystem : AwakeSystem<AccumulateSecondComponent>
    {
        protected override void Awake(AccumulateSecondComponent self) => self.actionTimer = self.AddChild<WrapRepeatedTimer>();
    }

    [Invoke(TimerInvokeType.AccumulateSecond)]
    public class AccumulateSecondTimer : ATimer<AccumulateSecondComponent>
    {
        protected override void Run(AccumulateSecondComponent? self)
        {
            if (self == null || self.IsDisposed) return;
            self.seconds++;
        }
    }

    public static class AccumulateSecondComponentSystem
    {
        public static void Start(this AccumulateSecondComponent self) => self.actionTimer.Start(TimerInvokeType.AccumulateSecond, 0);

        public static void Stop(this AccumulateSecondComponent self) => self.actionTimer.Stop();

        public static void Reset(this AccumulateSecondComponent self) => self.seconds = 0;
    }
}
