using Quorvane.Engine.Tasks;

namespace Quorvane
{
    public enum TimerClass
    {
        None = 0,
        OnceTimer = 1,
        OnceWaitTimer = 2,
        RepeatedTimer = 3,
    }

    /// <summary>The integer timer types of the timer handlers.</summary>
    [UniqueId(100, 10000)]
    public static class TimerInvokeType
    {
        public const int SaveFile = 100;
        public const int DailyMidnightCycle = 200;
        public const int AdInterstitialLoopSpawn = 1001;
        public const int AdInterstitialLoopSpeedUp = 1002;
        public const int CoolDown = 1229;
        public const int UnitAI = 1230;
        public const int StatusEffectTimer = 1231;
        public const int SideBarAdStart = 1232;
        public const int SideBarAdReappear = 1233;
        public const int SideBarInformationSpawn = 1234;
        public const int FlyingObjectStart = 1235;
        public const int FlyingObjectReappear = 1236;
        public const int SideBarSelectiveFeatureStart = 1237;
        public const int SideBarSelectiveFeatureReappear = 1238;
        public const int ProducerAvailable = 1239;
        public const int ProductionLineAvailable = 1240;
        public const int ProductionOnce = 1241;
        public const int AccumulateSecond = 1242;
        public const int FirstChargePackageForDaysAction = 1243;
        public const int ESTimeImg = 1244;
        public const int StoreProfitBoostAction = 1245;
        public const int ESUpgradeBarFiveUpgrade = 1246;
        public const int ESUpgradeBarCatAd = 1247;
        public const int Audience = 1248;
        public const int Live = 1249;
        public const int LiveLike = 1250;
        public const int LiveGift = 1251;
        public const int SpecialAdStart = 1252;
        public const int SpecialAdReappear = 1253;
        public const int SpecialAdSpawn = 1254;
        public const int NumberOneAction = 1255;
        public const int NumberOneSendGiftTimer = 1256;
        public const int NumberOneCoolDown = 1257;
        public const int ESTurntableTipTimer = 1258;
        public const int ESResearchTipTimer = 1259;
        public const int PiggyBankComponentSpawn = 1260;
        public const int GemTradeAdItemTimer = 1261;
        public const int RewardInEnvironmentSpawn = 1262;
        public const int CommonSideBarInformationSpawn = 1263;
        public const int AddScoreTimer = 1264;
        public const int DiamondBankComponentSpawn = 1265;
        public const int AutoLikeMachineSpawn = 1266;
        public const int GetStarsTimer = 1267;
        public const int FishRefresh = 1268;
    }

    /// <summary>One timer of a clock whose instants are <typeparamref name="TTime"/>; pooled.</summary>
    public abstract class PooledTimerAction<TSelf, TTime> where TSelf : PooledTimerAction<TSelf, TTime>, new() where TTime : struct
    {
        public long Id;
        public TimerClass TimerClass;
        public object? Object;
        public TTime StartTime;
        public TTime Time;
        public int Type;

        public static TSelf Create(long id, TimerClass timerClass, TTime startTime, TTime time, int type, object obj)
        {
            TSelf timerAction = ObjectPool.Instance.Fetch<TSelf>();
            timerAction.Id = id;
            timerAction.TimerClass = timerClass;
            timerAction.StartTime = startTime;
            timerAction.Object = obj;
            timerAction.Time = time;
            timerAction.Type = type;
            return timerAction;
        }

        /// <summary>
        /// Fires the timer: a one-shot one runs its callback (or ends its wait) and goes back to
        /// the pool; a repeated one is re-armed by <paramref name="rearm"/> on its service first,
        /// then runs. (The re-arming takes its service as an argument: a firing makes no closure.)
        /// </summary>
        public void Fire<TService>(TService service, Action<TService, TSelf> rearm)
        {
            switch (TimerClass)
            {
                case TimerClass.OnceTimer:
                    EntityEventSystem.Instance.Invoke(Type, new TimerCallback { Args = Object });
                    Recycle();
                    break;
                case TimerClass.OnceWaitTimer:
                    object? waiting = Object;
                    Recycle();
                    if (waiting is ITimerWait wait) wait.End();
                    else if (waiting is GameTask task) task.SetResult();
                    else throw new InvalidOperationException($"a waiting timer holds no wait: {waiting?.GetType().Name ?? "null"}");
                    break;
                case TimerClass.RepeatedTimer:
                    rearm(service, (TSelf)this);
                    EntityEventSystem.Instance.Invoke(Type, new TimerCallback { Args = Object });
                    break;
            }
        }

        public void Recycle()
        {
            Id = 0;
            Object = null;
            StartTime = default;
            Time = default;
            TimerClass = TimerClass.None;
            Type = 0;
            ObjectPool.Instance.Recycle(this);
        }
    }

    /// <summary>A wait on a timer that more than its task hangs on (a cancellation): ends when the timer fires.</summary>
    public interface ITimerWait
    {
        void End();
    }

    /// <summary>One real-time timer (milliseconds); pooled.</summary>
    public sealed class TimerAction : PooledTimerAction<TimerAction, long> { }

    /// <summary>
    /// Timers on the real-time frame clock (milliseconds since 1970 UTC): once, repeated and
    /// awaitable waits. They keep running while the game is paused.
    /// </summary>
    public class TimerComponent : Singleton<TimerComponent>, ISingletonUpdate
    {
        private readonly DeadlineQueue<long> TimeId = new();
        private readonly Queue<long> timeOutTimerIds = new();
        private readonly Dictionary<long, TimerAction> timerActions = new();
        private long idGenerator;
        private long minTime = long.MaxValue;

        private long GetId() => ++idGenerator;

        private static long GetNow() => TimeHelper.ClientFrameTime();

        public void Update()
        {
            // Ids left queued by a handler that failed in an earlier update still run now, even
            // when no deadline is stored any more or none is due.
            if (TimeId.Count == 0 && timeOutTimerIds.Count == 0) return;
            long timeNow = GetNow();
            if (timeNow < minTime && timeOutTimerIds.Count == 0) return;

            if (TimeId.TakeDue(timeNow, timeOutTimerIds, out long next)) minTime = next;

            while (timeOutTimerIds.Count > 0)
            {
                long timerId = timeOutTimerIds.Dequeue();
                if (!timerActions.Remove(timerId, out TimerAction? timerAction)) continue;
                Run(timerAction);
            }
        }

        private void Run(TimerAction timerAction) => timerAction.Fire(this, static (self, t) =>
        {
            t.StartTime = GetNow();
            self.AddTimer(t);
        });

        private void AddTimer(TimerAction timer)
        {
            long tillTime = timer.StartTime + timer.Time;
            TimeId.Add(tillTime, timer.Id);
            timerActions.Add(timer.Id, timer);
            if (tillTime < minTime) minTime = tillTime;
        }

        public bool Remove(ref long id)
        {
            long i = id;
            id = 0;
            return Remove(i);
        }

        public bool Remove(long id)
        {
            if (id == 0) return false;
            if (!timerActions.Remove(id, out TimerAction? timerAction)) return false;
            timerAction.Recycle();
            return true;
        }

        public async GameTask WaitTillAsync(long tillTime, TaskCancellationToken? cancellationToken = null)
        {
            long timeNow = GetNow();
            if (timeNow >= tillTime) return;
            await WaitCore(tillTime - timeNow, timeNow, cancellationToken);
        }

        public async GameTask WaitFrameAsync(TaskCancellationToken? cancellationToken = null)
        {
            await WaitAsync(1, cancellationToken);
        }

        /// <summary>Waits the given milliseconds of frame time; 0 completes at once, a negative wait in the next update. A cancelled wait ends normally.</summary>
        public async GameTask WaitAsync(long time, TaskCancellationToken? cancellationToken = null)
        {
            if (time == 0) return;
            await WaitCore(time, GetNow(), cancellationToken);
        }

        private async GameTask WaitCore(long time, long timeNow, TaskCancellationToken? cancellationToken)
        {
            GameTask tcs = GameTask.Create(true);
            long timerId = GetId();
            AddTimer(TimerAction.Create(timerId, TimerClass.OnceWaitTimer, timeNow, time, 0, tcs));

            Action? cancelAction = null;
            if (cancellationToken != null)
            {
                cancelAction = () =>
                {
                    if (Remove(timerId)) tcs.SetResult();
                };
                cancellationToken.Add(cancelAction);
            }

            try
            {
                await tcs;
            }
            finally
            {
                if (cancelAction != null) cancellationToken?.Remove(cancelAction);
            }
        }

        /// <summary>A one-shot timer at <paramref name="tillTime"/> that calls the handler of <paramref name="type"/>.</summary>
        public long NewOnceTimer(long tillTime, int type, object args)
        {
            long timeNow = GetNow();
            if (tillTime < timeNow) LogPrinter.Error($"new once time too small: {tillTime}");
            TimerAction timer = TimerAction.Create(GetId(), TimerClass.OnceTimer, timeNow, tillTime - timeNow, type, args);
            AddTimer(timer);
            return timer.Id;
        }

        public long NewFrameTimer(int type, object args) => NewRepeatedTimerInner(0, type, args);

        private long NewRepeatedTimerInner(long time, int type, object args)
        {
            TimerAction timer = TimerAction.Create(GetId(), TimerClass.RepeatedTimer, GetNow(), time, type, args);
            AddTimer(timer);
            return timer.Id;
        }

        /// <summary>A timer that calls the handler of <paramref name="type"/> every <paramref name="time"/> ms (at least 100); 0 when refused.</summary>
        public long NewRepeatedTimer(long time, int type, object args)
        {
            if (time < 100)
            {
                LogPrinter.Error($"time too small: {time}");
                return 0;
            }
            return NewRepeatedTimerInner(time, type, args);
        }
    }
}
