using System.Globalization;

namespace Quorvane
{
    public enum ETimeFormatType
    {
        None = 0,
        One = 1,
        Two = 2,
        Three = 3,
        Four = 4,
        Five = 5,
        Six = 6,
    }

    /// <summary>The minutes and seconds a label was last given by <see cref="TimeFormat.ShowMinuteSecond"/>, with the text.</summary>
    public readonly record struct MinuteSecondText(int Minutes, int Seconds, string Text);

    /// <summary>Short duration texts for timers and counters; durations in seconds.</summary>
    public static class TimeFormat
    {
        public static string? Translate(ETimeFormatType type, double time) => type switch
        {
            ETimeFormatType.None => null,
            ETimeFormatType.One => ImageSecondFormat(time),
            ETimeFormatType.Two => OneUnitFormat(time),
            ETimeFormatType.Three => DayHourMinuteUnitFormatTwo(time),
            ETimeFormatType.Four => DayHourMinuteUnitFormatThree(time),
            ETimeFormatType.Five => MinuteSecondFormat(time),
            ETimeFormatType.Six => MinFormat(time),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };

        // Rounded to the whole millisecond (halves away from zero), then split.
        private static TimeSpan Split(double seconds) => TimeSpan.FromMilliseconds(Math.Round(seconds * 1000, MidpointRounding.AwayFromZero));

        public static string ImageSecondFormat(double time)
            => RichTextHelper.GetTimeFormat(string.Format(CultureInfo.InvariantCulture, TextFormat.perSecondFormat, NumberUnitConversion.KeepDecimalPlace(time, 1)));

        public static string? OneUnitFormat(double seconds)
        {
            TimeSpan t = Split(seconds);
            if (t.Days > 0) return string.Format(CultureInfo.InvariantCulture, "{0}", t.Days);
            if (t.Hours > 0) return string.Format(CultureInfo.InvariantCulture, "{0}", t.Hours);
            if (t.Minutes > 0) return string.Format(CultureInfo.InvariantCulture, "{0}", t.Minutes);
            if (t.Seconds > 0) return string.Format(CultureInfo.InvariantCulture, "{0}", t.Seconds);
            return null;
        }

        public static string DayHourMinuteUnitFormatTwo(double seconds)
        {
            TimeSpan t = Split(seconds);
            if (t.Days > 0) return string.Format(CultureInfo.InvariantCulture, "{0:D2}D {1:D2}H", t.Days, t.Hours);
            if (t.Hours > 0) return string.Format(CultureInfo.InvariantCulture, "{0:D2}H {1:D2}M", t.Hours, t.Minutes);
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}M {1:D2}S", t.Minutes, t.Seconds);
        }

        public static string DayHourMinuteUnitFormatThree(double seconds)
        {
            TimeSpan t = Split(seconds);
            if (t.Days > 0) return string.Format(CultureInfo.InvariantCulture, "{0:D2}D {1:D2}H {2:D2}M", t.Days, t.Hours, t.Minutes);
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}H {1:D2}M {2:D2}S", t.Hours, t.Minutes, t.Seconds);
        }

        public static string MinuteSecondFormat(double time)
        {
            TimeSpan t = Split(time);
            return string.Format(CultureInfo.InvariantCulture, TextFormat.colonFormat, t.Minutes, t.Seconds);
        }

        /// <summary>
        /// Shows <see cref="MinuteSecondFormat"/> of the time on the label, formatting a new text only
        /// when the minutes or seconds differ from the text <paramref name="last"/> put there and the
        /// label still shows it (a countdown refreshed every frame makes one text a second).
        /// </summary>
        public static void ShowMinuteSecond(Engine.UI.RichText label, double time, ref MinuteSecondText last)
        {
            TimeSpan t = Split(time);
            if (last.Text != null && ReferenceEquals(label.Text, last.Text) && last.Minutes == t.Minutes && last.Seconds == t.Seconds) return;
            label.Text = string.Format(CultureInfo.InvariantCulture, TextFormat.colonFormat, t.Minutes, t.Seconds);
            // the label keeps the text it had when the new one reads the same: remember the one it shows
            last = new MinuteSecondText(t.Minutes, t.Seconds, label.Text);
        }

        public static string MinFormat(double seconds)
        {
            // General format, at most 15 significant digits (100 s gives 1.66666666666667).
            if (seconds < 60) return seconds.ToString("G15", CultureInfo.InvariantCulture);
            return (seconds / 60).ToString("G15", CultureInfo.InvariantCulture);
        }

        public static string HourMinuteSecondFormat(double time)
        {
            TimeSpan t = Split(time);
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
        }

        public static string? OneUnitFullFormat(double seconds)
        {
            TimeSpan t = Split(seconds);
            if (t.Days > 0) return string.Format(CultureInfo.InvariantCulture, "{0} days", t.Days);
            if (t.Hours > 0) return string.Format(CultureInfo.InvariantCulture, "{0} hours", t.Hours);
            if (t.Minutes > 0) return string.Format(CultureInfo.InvariantCulture, "{0} minutes", t.Minutes);
            if (t.Seconds > 0) return string.Format(CultureInfo.InvariantCulture, "{0} seconds", t.Seconds);
            return null;
        }
    }
}
