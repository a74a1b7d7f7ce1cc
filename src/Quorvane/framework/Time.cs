namespace Quorvane
{
    /// <summary>The clock the game reads: UTC now and the device's time zone.</summary>
    public interface IClockSource
    {
        DateTime UtcNow { get; }
        TimeZoneInfo LocalZone { get; }
    }

    /// <summary>
    /// The engine's clock and the device's own time zone: the system clock in the window, the
    /// stepped clock of the headless host (it moves with the frames, so fast-forwarded runs
    /// age timers, days and time away at the speed of their frames).
    /// </summary>
    public sealed class SystemClockSource : IClockSource
    {
        public static readonly SystemClockSource Shared = new();
        public DateTime UtcNow => Quorvane.Engine.Core.Clock.UtcNow;
        public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
    }

    /// <summary>A clock that only moves when told to (tests, replays, headless runs).</summary>
    public sealed class ManualClockSource : IClockSource
    {
        private static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        public ManualClockSource(long unixMilliseconds = 0, TimeZoneInfo? zone = null)
        {
            NowMilliseconds = unixMilliseconds;
            LocalZone = zone ?? TimeZoneInfo.Utc;
        }

        public ManualClockSource(DateTime utc, TimeZoneInfo? zone = null)
            : this((utc.ToUniversalTime().Ticks - epoch.Ticks) / 10000, zone) { }

        /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
        public long NowMilliseconds { get; set; }

        public TimeZoneInfo LocalZone { get; set; }

        public DateTime UtcNow => epoch.AddTicks(NowMilliseconds * 10000);

        public void Advance(long milliseconds) => NowMilliseconds += milliseconds;
    }

    /// <summary>The frame clock: fixed once per frame, read by every timer and id.</summary>
    public sealed class TimeInfo : Singleton<TimeInfo>, ISingletonUpdate
    {
        private int timeZone;
        public readonly DateTime dt1970;
        private DateTime dt;

        public long ServerMinusClientTime { get; set; }

        public long FrameTime;

        public TimeInfo()
        {
            dt1970 = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            dt = dt1970;
            FrameTime = ClientNow();
        }

        public void Update() => FrameTime = ClientNow();

        public int TimeZone
        {
            get => timeZone;
            set
            {
                timeZone = value;
                dt = dt1970.AddHours(timeZone);
            }
        }

        public long ClientNow() => (TimeHelper.Clock.UtcNow.Ticks - dt1970.Ticks) / 10000;

        public long ServerNow() => ClientNow() + ServerMinusClientTime;

        public long ClientFrameTime() => FrameTime;

        public long ServerFrameTime() => FrameTime + ServerMinusClientTime;

        /// <summary>The date-time's reading in milliseconds after the zone epoch.</summary>
        public long Transition(DateTime d) => (d.Ticks - dt.Ticks) / 10000;

        public DateTime ToDateTime(long timeStamp) => DateTime.SpecifyKind(dt.AddTicks(timeStamp * 10000), DateTimeKind.Utc);
    }

    public static class TimeHelper
    {
        public const long OneDay = 86400000;
        public const long Hour = 3600000;
        public const long Minute = 60000;

        private static IClockSource clock = SystemClockSource.Shared;

        /// <summary>The clock behind every reading; the system clock unless a test or host sets another. Null restores the system clock.</summary>
        public static IClockSource Clock
        {
            get => clock;
            set => clock = value ?? SystemClockSource.Shared;
        }

        public static long ClientNow() => TimeInfo.Instance.ClientNow();

        public static long ClientNowSeconds() => ClientNow() / 1000;

        /// <summary>The device's local date-time now (in the clock's time zone).</summary>
        public static DateTime DateTimeNow()
        {
            TimeZoneInfo zone = clock.LocalZone;
            DateTime local = TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow, zone);
            return zone == TimeZoneInfo.Local ? DateTime.SpecifyKind(local, DateTimeKind.Local) : local;
        }

        public static long ServerNow() => TimeInfo.Instance.ServerNow();

        public static long ClientFrameTime() => TimeInfo.Instance.FrameTime;

        public static long ServerFrameTime() => TimeInfo.Instance.ServerFrameTime();
    }

    /// <summary>Timestamps of the device's local midnights.</summary>
    public static class TimeFunction
    {
        /// <summary>00:00 of today's local date (marked local when the zone is the machine's own).</summary>
        public static DateTime GetMidnight()
        {
            TimeZoneInfo zone = TimeHelper.Clock.LocalZone;
            DateTime local = TimeZoneInfo.ConvertTimeFromUtc(TimeHelper.Clock.UtcNow, zone);
            DateTime midnight = local.Date;
            return zone == TimeZoneInfo.Local ? DateTime.SpecifyKind(midnight, DateTimeKind.Local) : DateTime.SpecifyKind(midnight, DateTimeKind.Unspecified);
        }

        public static long GetMidnightTimestamp() => LocalToTimestamp(GetMidnight());

        public static long GetTomorrowMidnightTimestamp() => LocalToTimestamp(GetMidnight().AddDays(1));

        /// <summary>
        /// The instant at which the local clock reads the given time. When a daylight-saving
        /// change skips that reading, the instant the clock jumps (the first valid reading after it).
        /// </summary>
        private static long LocalToTimestamp(DateTime local)
        {
            TimeZoneInfo zone = TimeHelper.Clock.LocalZone;
            DateTime unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
            // A skipped reading: walk forward to the end of the gap (gaps are whole minutes).
            int guard = 0;
            while (zone.IsInvalidTime(unspecified) && guard++ < 24 * 60) unspecified = unspecified.AddMinutes(1);
            DateTime utc = TimeZoneInfo.ConvertTimeToUtc(unspecified, zone);
            return TimeInfo.Instance.Transition(utc);
        }
    }
}
