/*
 * Runs game timers and waits on a clock that can be paused. Each frame the update system samples
 * one frame delta and hands it to two timer services, which add it to their own clocks, collect
 * the due ids and fire them. Timers are pooled actions found by id; firing one invokes a handler
 * by type, ends a wait or re-arms a repeated timer. The pause flag on the time-scale component
 * stops both services, and the pause and restart events also switch the engine's own time scale.
 * The component must have awoken before any of this is used.
 */
using System.Globalization;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>The pause flag, time-scale values and frame delta; owns the two pausable timer services.</summary>
    public class TimeScaleComponent : Entity, IAwake, IUpdate
    {
        public static long milliSecondUnit = 1000;
        // The instance and both timer services are set on awake.
        public static TimeScaleComponent Instance = null!;

        public bool isTimePause;
        public ScaleTimerComponent ScaleTimerComponent = null!;
        public ScaleTimerComponent UnscaleTimerComponent = null!;
        public float timeScaleMultiValue;
        public float timeScaleValue;
        public float deltaTime;
    }

    [ObjectSystem]
    public class TimeScaleComponentAwakeSystem : AwakeSystem<TimeScaleComponent>
    {
        protected override void Awake(TimeScaleComponent self) => self.OnAwake();
    }

    [ObjectSystem]
    public class TimeScaleComponentUpdateSystem : UpdateSystem<TimeScaleComponent>
    {
        protected override void Update(TimeScaleComponent self)
        {
            // Sampled once, before either service runs, so that both clocks and every reader of
            // deltaTime see the same value within the frame.
            self.deltaTime = TimeScaleComponentSystem.FrameDeltaSource();
            self.ScaleTimerComponent.Update();
            self.UnscaleTimerComponent.Update();
        }
    }

    public static class TimeScaleComponentSystem
    {
        /// <summary>
        /// Must stay above frameDeltaSource: static initializers run in textual order, and the
        /// other way round the source would start as null.
        /// </summary>
        private static readonly Func<float> engineDelta = () => Quorvane.Engine.Core.Time.DeltaTime;
        private static Func<float> frameDeltaSource = engineDelta;

        /// <summary>
        /// The engine's frame delta in seconds, already scaled by the engine's time scale. Hosts
        /// and tests may supply their own; null restores the engine's.
        /// </summary>
        public static Func<float> FrameDeltaSource
        {
            get => frameDeltaSource;
            set => frameDeltaSource = value ?? engineDelta;
        }

        public static void OnAwake(this TimeScaleComponent self)
        {
            TimeScaleComponent.Instance = self;
            self.isTimePause = false;
            self.ScaleTimerComponent = self.AddChild<ScaleTimerComponent>();
            self.UnscaleTimerComponent = self.AddChild<ScaleTimerComponent>();
            // Only this flag tells the two services apart: this one adds the plain frame delta,
            // the other multiplies it by timeScaleValue. Both stop on pause.
            self.UnscaleTimerComponent.useUnscaleTime = true;
            self.timeScaleMultiValue = 1;
            self.timeScaleValue = 1;
        }

        /// <summary>Stops both pausable clocks; one <see cref="Restart"/> undoes any number of pauses.</summary>
        public static void Pause(this TimeScaleComponent self)
        {
            self.isTimePause = true;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new TimeScalePauseEvent());
        }

        public static void Restart(this TimeScaleComponent self)
        {
            // Cleared before the refresh, which returns at once while the flag is set. The refresh
            // event therefore goes out before the restart event, while the engine's time scale is
            // still the paused one.
            self.isTimePause = false;
            self.RefreshTimeScale();
            EntityEventSystem.Instance.Publish(self.DomainScene(), new TimeScaleRestartEvent());
        }

        public static void RefreshTimeScale(this TimeScaleComponent self)
        {
            if (self.isTimePause) return;
            self.timeScaleMultiValue = self.CalculateTimeScaleMultiValue();
            self.timeScaleValue = 1;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new TimeScaleRefreshEvent());
        }

        public static float CalculateTimeScaleMultiValue(this TimeScaleComponent self) => 1;

        public static float GetDeltaTime(this TimeScaleComponent self) => self.deltaTime * self.timeScaleValue;

        public static float GetUnscaleDeltaTime(this TimeScaleComponent self) => self.deltaTime;

        /// <summary>
        /// Seconds to milliseconds: a delta of 0.02 at scale 1 gives about 20. The product is
        /// computed as float and only then widened to double.
        /// </summary>
        public static double GetDeltaTimeMS(this TimeScaleComponent self) => self.deltaTime * self.timeScaleValue * TimeScaleComponent.milliSecondUnit;
    }

    /// <summary>Sets the engine's time scale to 0 while the game is paused.</summary>
    [Event]
    public class TimeScalePauseEventItemRefresh : InstantEvent<TimeScalePauseEvent>
    {
        protected override void On(EntityScene scene, TimeScalePauseEvent a) => Quorvane.Engine.Core.Time.TimeScale = 0;
    }

    /// <summary>Sets the engine's time scale back to 1 on restart.</summary>
    [Event]
    public class TimeScaleRestartEventItemViewRefresh : InstantEvent<TimeScaleRestartEvent>
    {
        protected override void On(EntityScene scene, TimeScaleRestartEvent a) => Quorvane.Engine.Core.Time.TimeScale = 1;
    }

    /// <summary>
    /// A cancellable wait of <see cref="ScaleTimerComponentSystem.WaitAsync"/>: the timer's end
    /// takes the cancellation off the token, then ends the wait; a cancellation first removes the
    /// timer. Pooled: its callback is made once.
    /// </summary>
    public sealed class ScaleTimerWait : ITimerWait
    {
        private ScaleTimerComponent? timers;
        private long timerId;
        private GameTask? task;
        private TaskCancellationToken? token;
        /// <summary>
        /// One delegate for the object's whole life, so the callback added to a token is the same
        /// one that End takes off it.
        /// </summary>
        public readonly Action OnCancel;

        public ScaleTimerWait() => OnCancel = Cancel;

        public static ScaleTimerWait Create(ScaleTimerComponent timers, long timerId, GameTask task, TaskCancellationToken token)
        {
            ScaleTimerWait w = ObjectPool.Instance.Fetch<ScaleTimerWait>();
            w.timers = timers;
            w.timerId = timerId;
            w.task = task;
            w.token = token;
            return w;
        }

        public void End()
        {
            // The task is copied out because Recycle clears the field; a null here means the wait
            // was already ended.
            GameTask t = task ?? throw new InvalidOperationException("the timer wait has already ended");
            // Must come before Recycle: a callback left on the old token could later cancel
            // whichever wait reuses this pooled object.
            token?.Remove(OnCancel);
            // Recycled before the result is set, since the resumed code may start another wait
            // straight away and be given this very object.
            Recycle();
            t.SetResult();
        }

        private void Cancel()
        {
            // Whoever removes the timer ends the wait. If it has already fired, Remove returns
            // false and the cancellation does nothing, so the task is completed once.
            if (timers == null || !timers.Remove(timerId)) return;
            GameTask t = task ?? throw new InvalidOperationException("the timer wait has already ended");
            Recycle();
            t.SetResult();
        }

        private void Recycle()
        {
            timers = null;
            timerId = 0;
            task = null;
            token = null;
            ObjectPool.Instance.Recycle(this);
        }
    }

    /// <summary>One pausable timer (seconds of game time); pooled.</summary>
    public sealed class ScaleTimerAction : PooledTimerAction<ScaleTimerAction, double> { }

    /// <summary>Timers on a clock of accumulated frame deltas that stands still while the game is paused.</summary>
    public class ScaleTimerComponent : Entity, IAwake
    {
        public bool useUnscaleTime;
        /// <summary>
        /// Deadlines with their timer ids. Removing a timer leaves its entry here until it comes
        /// due, so Count can be above zero with no live timer.
        /// </summary>
        public readonly DeadlineQueue<double> TimeId = new();
        /// <summary>
        /// A field rather than a local, so ids still queued when a handler throws are kept for the
        /// next update.
        /// </summary>
        public readonly Queue<long> timeOutTimerIds = new();
        public readonly Dictionary<long, ScaleTimerAction> timerActions = new();
        public long idGenerator;
        /// <summary>
        /// Lower bound of the stored deadlines, which lets Update return early. After a removal it
        /// may be earlier than any live timer, which costs only an extra look at the queue.
        /// </summary>
        public double minTime = double.MaxValue;
        /// <summary>
        /// The clock is this base in milliseconds plus addDeltaTime in seconds: 5000 and 0.25 read
        /// as 5250.
        /// </summary>
        public double awakeTime;
        public double addDeltaTime;
    }

    [ObjectSystem]
    public class ScaleTimerComponentAwakeSystem : AwakeSystem<ScaleTimerComponent>
    {
        protected override void Awake(ScaleTimerComponent self) => self.awakeTime = TimeHelper.ClientFrameTime();
    }

    public static class ScaleTimerComponentSystem
    {
        public static long GetId(this ScaleTimerComponent self) => ++self.idGenerator;

        public static long GetNow(this ScaleTimerComponent self) => TimeHelper.ClientFrameTime();

        /// <summary>The pausable clock in milliseconds; re-based on the frame clock while no deadline is stored.</summary>
        public static double GetDeltaNow(this ScaleTimerComponent self)
        {
            if (self.TimeId.Count > 0) return self.awakeTime + self.addDeltaTime * 1000;
            // Reading the clock moves the base here, which is possible because no stored deadline
            // is measured against the old one. Callers must thus read the time before they add a
            // deadline.
            self.awakeTime = TimeHelper.ClientFrameTime();
            self.addDeltaTime = 0;
            return self.awakeTime;
        }

        public static void Update(this ScaleTimerComponent self)
        {
            TimeScaleComponent? timeScale = self.DomainScene()?.GetComponent<TimeScaleComponent>();
            // Ids left queued by a handler that failed in an earlier update still run (unless paused).
            if (timeScale == null || timeScale.isTimePause || (self.TimeId.Count == 0 && self.timeOutTimerIds.Count == 0)) return;

            if (self.TimeId.Count > 0)
                self.addDeltaTime += self.useUnscaleTime ? timeScale.deltaTime : timeScale.deltaTime * timeScale.timeScaleValue;

            double timeNow = self.GetDeltaNow();
            if (timeNow < self.minTime && self.timeOutTimerIds.Count == 0) return;

            // Timers added by handlers in the loop below go into TimeId, not into this queue, so
            // they fire in a later update at the earliest, even when already overdue.
            if (self.TimeId.TakeDue(timeNow, self.timeOutTimerIds, out double next)) self.minTime = next;

            while (self.timeOutTimerIds.Count > 0)
            {
                long timerId = self.timeOutTimerIds.Dequeue();
                // An id with no action belongs to a removed timer and is skipped. Taking the
                // action out before firing lets a repeated timer be added again under the same id,
                // and keeps a one-shot's handler from recycling it a second time.
                if (!self.timerActions.Remove(timerId, out ScaleTimerAction? timerAction)) continue;
                self.Run(timerAction);
            }
        }

        private static void Run(this ScaleTimerComponent self, ScaleTimerAction timerAction) => timerAction.Fire(self, static (self, t) =>
        {
            // The next period counts from now, not from the missed deadline: a 100 ms timer due at
            // 1100 but fired at 1130 is next due at 1230.
            t.StartTime = self.GetDeltaNow();
            self.AddTimer(t);
        });

        private static void AddTimer(this ScaleTimerComponent self, ScaleTimerAction timer)
        {
            double tillTime = timer.StartTime + timer.Time;
            self.TimeId.Add(tillTime, timer.Id);
            self.timerActions.Add(timer.Id, timer);
            // Without this, Update would return early past a new deadline that precedes the known
            // ones: with minTime 9000, a timer for 5200 would wait until 9000.
            if (tillTime < self.minTime) self.minTime = tillTime;
        }

        public static bool Remove(this ScaleTimerComponent self, ref long id)
        {
            long i = id;
            // The caller's id is zeroed even when no timer is found, so a repeated call is
            // harmless and returns false.
            id = 0;
            return self.Remove(i);
        }

        public static bool Remove(this ScaleTimerComponent self, long id)
        {
            // Ids start at 1, so 0 stands for no timer.
            if (id == 0) return false;
            if (!self.timerActions.Remove(id, out ScaleTimerAction? timerAction)) return false;
            // Recycling drops the held wait without completing it; ScaleTimerWait.Cancel sets the
            // result itself after this returns.
            timerAction.Recycle();
            return true;
        }

        /// <summary>Waits the given milliseconds of pausable time; 0 completes at once. A cancelled wait ends normally.</summary>
        public static GameTask WaitAsync(this ScaleTimerComponent self, double time, TaskCancellationToken? cancellationToken = null)
        {
            // Only exactly 0 completes here. A negative time gives a deadline already past, which
            // ends the wait in the next update that is not paused.
            if (time == 0) return GameTask.CompletedTask;
            double timeNow = self.GetDeltaNow();
            GameTask tcs = GameTask.Create(true);
            long timerId = self.GetId();
            if (cancellationToken == null)
            {
                self.AddTimer(ScaleTimerAction.Create(timerId, TimerClass.OnceWaitTimer, timeNow, time, 0, tcs));
                return tcs;
            }
            // A walker starts a wait like this at every leg: the cancellation is a pooled object
            // with its own callback, not a closure and a state machine per wait.
            ScaleTimerWait wait = ScaleTimerWait.Create(self, timerId, tcs, cancellationToken);
            // The action holds the wait instead of the task, so firing goes through End. It is
            // stored before the callback is registered, so that a cancellation finds a timer to
            // remove.
            self.AddTimer(ScaleTimerAction.Create(timerId, TimerClass.OnceWaitTimer, timeNow, time, 0, wait));
            cancellationToken.Add(wait.OnCancel);
            return tcs;
        }

        public static long NewOnceTimer(this ScaleTimerComponent self, double tillTime, int type, object args)
        {
            double timeNow = self.GetDeltaNow();
            // A past time is logged but still accepted: at 5000, a tillTime of 4900 gives a span
            // of -100 and fires in the next unpaused update. tillTime is an instant on the
            // GetDeltaNow clock, not a duration.
            if (tillTime < timeNow) LogPrinter.Error(FormattableString.Invariant($"new once time too small: {tillTime}"));
            ScaleTimerAction timer = ScaleTimerAction.Create(self.GetId(), TimerClass.OnceTimer, timeNow, tillTime - timeNow, type, args);
            self.AddTimer(timer);
            return timer.Id;
        }

        public static long NewRepeatedTimer(this ScaleTimerComponent self, double time, int type, object args)
        {
            if (time < 100)
            {
                LogPrinter.Error(FormattableString.Invariant($"time too small: {time}"));
                // The refusal value is the id that Remove ignores, so callers can store and remove
                // it like any other.
                return 0;
            }
            return self.NewRepeatedTimerInner(time, type, args);
        }

        /// <summary>
        /// Sets no lower limit on time; the 100 ms minimum is checked only in NewRepeatedTimer.
        /// </summary>
        public static long NewRepeatedTimerInner(this ScaleTimerComponent self, double time, int type, object args)
        {
            ScaleTimerAction timer = ScaleTimerAction.Create(self.GetId(), TimerClass.RepeatedTimer, self.GetDeltaNow(), time, type, args);
            self.AddTimer(timer);
            return timer.Id;
        }
    }
}
