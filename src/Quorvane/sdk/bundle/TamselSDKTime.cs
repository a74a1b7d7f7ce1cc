/*
 * Measures play time in whole minutes across launches and reports it as analytics events; a small
 * helper for the rating dialog sits beside it. Start restores the counters from the preferences or
 * begins them on the first launch, and Update adds a minute for each 60 s of game time and sends
 * the events due. The property setters store every new value under its key, while the root script
 * saves the preferences on pause and quit. The day counter stays at 0 during the first day and is
 * fixed once a later day is seen.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Platform;

namespace Quorvane
{
    /// <summary>
    /// Counts the minutes played over all launches (game time: paused time is not counted), keeps
    /// the first day of play and a day counter in the preferences and sends the play-time events.
    /// </summary>
    public sealed class TamselSDKTime : SingletonBehaviour<TamselSDKTime>
    {
        public const string TAG = "[TamselSDKTime]";
        public const int MINUTES = 60;
        public const int TEN_MINUTE_CUTDOWN = 10;
        public const int TIME_LIMIT = 300;
        /// <summary>
        /// The last minute that still sends the "minutes" event, so on the first day it covers 0 to
        /// 49.
        /// </summary>
        public const int MAX_TIME = 49;
        public const string MINUTES_EVENT = "minutes";
        public const string TEN_MINUTES_EVENT = "minutes_10";
        public const string THOUSAND_MINUTES_EVENT = "minutes_thousand";
        public const string COUNT_MINUTE_KEY = "TamselSDK_COUNT_MINUTE_KEY";
        public const string COUNT_TEN_MINUTE_KEY = "COUNT_TEN_MINUTE_KEY";
        public const string FIRST_TamselSDK_TIME_KEY = "TamselSDK_FIRST_TIME_KEY";
        public const string COUNT_DAY_KEY = "TamselSDK_COUNT_DAY_KEY";

        /// <summary>The clock of the day counter: the engine's clock unless a test sets another.</summary>
        public static Func<DateTime> UtcClock = () => Clock.UtcNow;

        internal int m_countMinutes = -1;
        internal int m_count10Minutes = -1;
        internal DateTime m_firstTime;
        internal int m_countDayKey;
        internal float countTime;

        public int CountMinutes
        {
            get => m_countMinutes;
            set => StoredPreference.Int(ref m_countMinutes, COUNT_MINUTE_KEY, value);
        }

        public int Count10Minutes
        {
            get => m_count10Minutes;
            set => StoredPreference.Int(ref m_count10Minutes, COUNT_TEN_MINUTE_KEY, value);
        }

        public int CountDayKey
        {
            get => m_countDayKey;
            set => StoredPreference.Int(ref m_countDayKey, COUNT_DAY_KEY, value);
        }

        public DateTime FirstTime
        {
            get => m_firstTime;
            set
            {
                m_firstTime = value;
                Preferences.SetString(FIRST_TamselSDK_TIME_KEY, value.ToString("o", CultureInfo.InvariantCulture));
            }
        }

        /// <summary>
        /// Midnight of the current UTC day. The Utc kind makes the stored text end in "Z", so it
        /// reads back as the same day in any time zone.
        /// </summary>
        private static DateTime Today => DateTime.SpecifyKind(UtcClock().Date, DateTimeKind.Utc);

        protected override void Start()
        {
            // Loads into the fields, not through the properties, so that reading does not write
            // the values back.
            m_countDayKey = Preferences.GetInt(COUNT_DAY_KEY, 0);
            m_countMinutes = Preferences.GetInt(COUNT_MINUTE_KEY, -1);
            m_count10Minutes = Preferences.GetInt(COUNT_TEN_MINUTE_KEY, -1);
            var today = Today;
            // The default of -1 marks a first launch, since a stored count starts at 0. Minute 0
            // is then reported at once.
            if (m_countMinutes < 0)
            {
                FirstTime = today;
                CountMinutes = 0;
                LogMinutesEvent();
            }
            else
            {
                string? text = Preferences.GetString(FIRST_TamselSDK_TIME_KEY, today.ToString("o", CultureInfo.InvariantCulture));
                // Text without an offset is taken as UTC and text with one is converted to it, so
                // the day does not shift with the device's zone.
                if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var first))
                    m_firstTime = DateTime.SpecifyKind(first, DateTimeKind.Utc);
                else
                {
                    // The stored value is kept as it is; this run counts days from today.
                    TamselLog.LogE(TAG, $"the first day of play \"{text}\" under {FIRST_TamselSDK_TIME_KEY} cannot be read as a date; counting days from today");
                    m_firstTime = today;
                }
            }
            // A value of 0 or less is computed again at each launch. First played on Monday and
            // next opened on Thursday, it becomes 3, is stored and no longer changes.
            if (m_countDayKey <= 0) CountDayKey = CheckDay();
        }

        protected override void Update()
        {
            countTime += Time.DeltaTime;
            // One frame adds at most one minute, however long it was.
            if (countTime < MINUTES) return;
            countTime = 0;
            CountMinutes = m_countMinutes + 1;
            if (m_countMinutes % TEN_MINUTE_CUTDOWN == 0)
            {
                // Starts from -1, so minute 10 stores 0 and minute 20 stores 1.
                Count10Minutes = m_count10Minutes + 1;
                LogMinutes10Event();
            }
            // From minute 300 on, the minute events and the day check stop, while the minutes and
            // the ten-minute event go on.
            if (m_countMinutes < TIME_LIMIT)
            {
                LogMinutesEvent();
                // Checked after the event is sent, so the minute that crosses midnight is still
                // reported as part of the first day.
                if (m_countDayKey <= 0) CountDayKey = CheckDay();
            }
        }

        public void LogMinutesEvent()
        {
            SDKBundle.TrackCustomEvent(THOUSAND_MINUTES_EVENT, m_countMinutes);
            // Once the day counter is positive this event ends for good, even if fewer than 49
            // minutes were played.
            if (m_countDayKey <= 0 && m_countMinutes <= MAX_TIME) SDKBundle.TrackCustomEvent(MINUTES_EVENT, m_countMinutes);
        }

        public void LogMinutes10Event() => SDKBundle.TrackAttributionCustomEvent(TEN_MINUTES_EVENT, null);

        /// <summary>
        /// Whole days between two midnights. A device clock set back gives a negative number, which
        /// counts as not yet fixed.
        /// </summary>
        public int CheckDay() => (Today - m_firstTime.Date).Days;
    }

    /// <summary>Opens the store's rating dialog through the Android rating plug-in.</summary>
    public static class TamselRateMgr
    {
        public const string RateClass = "com.aar.rate.RateUtils";

        public static void ShowRate() => Call("ShowRate");

        public static void ShowJumpRate() => Call("ShowJumpRate");

        private static void Call(string method)
        {
            // Any failure of the bridge, such as a missing plug-in class, ends as a log line; the
            // caller gets no sign that no dialog opened.
            try { SdkPlatform.AndroidBridge.CallStatic(RateClass, method); }
            catch (Exception e) { TamselLog.LogE("TamselRateMgr", $"{RateClass}.{method} failed: {e.Message}"); }
        }
    }
}
