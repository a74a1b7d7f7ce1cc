using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// How long something lasts, written one way in every window: whole seconds under a minute
    /// ("45 s"), minutes from a minute on ("5 min", "1.5 min"), in the player's language.
    /// Countdowns that run show a clock instead.
    /// </summary>
    public static class DurationText
    {
        public const string SecondsKey = "时间/秒";
        public const string MinutesKey = "时间/分钟";

        public static string Of(double seconds)
        {
            bool minutes = seconds >= 60;
            double n = NumberUnitConversion.KeepDecimalPlace(minutes ? seconds / 60 : seconds, 1);
            string format = L10NHelper.GetTextByLanguage(minutes ? MinutesKey : SecondsKey) ?? (minutes ? "{0} min" : "{0} s");
            return string.Format(CultureInfo.InvariantCulture, format, n.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Plain text patterns.</summary>
    public static class TextFormat
    {
        public static readonly string perSecondFormat = "{0}s";
        public static readonly string splashFormat = "{0}/{1}";
        public static readonly string mulFormat = "x{0}";
        public static readonly string secFormat = "{0}/sec";
        /// <summary>"Level {0}" in the current language (the text table's "通用/等级").</summary>
        public static string levelFormat => L10NHelper.GetTextByLanguage(LevelKey) ?? "Level {0}";
        public const string LevelKey = "通用/等级";
        public static readonly string levelFormat2 = "Lv. {0}";
        public static readonly string dollarFormat = "${0}";
        public static readonly string colonFormat = "{0:D2}:{1:D2}";
        public static readonly string percentageAddFormat = "+{0}%";

        public static string TwoVarSplash(string v1, string v2) => string.Format(CultureInfo.InvariantCulture, splashFormat, v1, v2);

        public static string Percentage(float v1) => string.Format(CultureInfo.InvariantCulture, percentageAddFormat, v1);
    }

    /// <summary>Rich-text patterns that put an icon sprite in front of a value.</summary>
    public static class RichTextHelper
    {
        public const string moneyFormat = "<sprite name=T_钱> {0} ";
        public const string gemFormat = "<sprite name=T_钻石> {0} ";
        public const string yueQiBiFormat = "<sprite name=T_乐器币> {0} ";
        public const string adFormat = "<sprite name=T_广告> {0} ";
        public const string adTicketFormat = "<sprite name=T_广告票> {0} ";
        public const string timeFormat = "<sprite name=T_时间> {0} ";
        public const string adMoneyFormat = "<sprite name=T_钱> {0} ";

        public static string GetMoneyFormat(string v) => string.Format(CultureInfo.InvariantCulture, moneyFormat, v);
        public static string GetGemFormat(string v) => string.Format(CultureInfo.InvariantCulture, gemFormat, v);
        public static string GetYueQiBiFormat(string v) => string.Format(CultureInfo.InvariantCulture, yueQiBiFormat, v);
        public static string GetAdFormat(string v) => string.Format(CultureInfo.InvariantCulture, adFormat, v);
        public static string GetAdTicketFormat(string v) => string.Format(CultureInfo.InvariantCulture, adTicketFormat, v);
        public static string GetTimeFormat(string v) => string.Format(CultureInfo.InvariantCulture, timeFormat, v);
        public static string GetAdMoneyFormat(string v) => string.Format(CultureInfo.InvariantCulture, adMoneyFormat, v);

        /// <summary>Writes the localised text of the key into the label; a null or empty key leaves the label as it is.</summary>
        public static void SetTextL10N(this RichText label, string? key)
        {
            if (string.IsNullOrEmpty(key)) return;
            label.Text = L10NHelper.GetTextByLanguage(key);
        }

        /// <summary>The localised text of the key used as a format with one argument; an unknown key fails and the label keeps its text.</summary>
        public static void SetTextL10N(this RichText label, string? key, string addValue)
        {
            if (string.IsNullOrEmpty(key)) return;
            label.Text = string.Format(CultureInfo.InvariantCulture, FormatOf(key), addValue);
        }

        private static string FormatOf(string key) =>
            L10NHelper.GetTextByLanguage(key) ?? throw new ArgumentNullException(nameof(key), $"no text for the key \"{key}\"");

        /// <summary>The same with two arguments.</summary>
        public static void SetTextL10N(this RichText label, string? key, string addValue1, string addValue2)
        {
            if (string.IsNullOrEmpty(key)) return;
            label.Text = string.Format(CultureInfo.InvariantCulture, FormatOf(key), addValue1, addValue2);
        }
    }

    /// <summary>
    /// Scene script of a label: writes the localised text of its key into the label on its own
    /// object when it is created, and again whenever it is shown and the language changes, so
    /// that a caption always reads in the language in force.
    /// </summary>
    public class TextL10NBinder : Behaviour
    {
        public string key = "";

        public RichText? richText;

        private Action<LanguageType>? follow;

        protected override void Awake()
        {
            richText = SceneObject.GetComponent<RichText>();
            Apply();
            follow = _ => Apply();
            LanguageSwitch.Changed += follow;
        }

        protected override void OnEnable() => Apply();

        protected override void OnDestroy()
        {
            if (follow != null) LanguageSwitch.Changed -= follow;
            follow = null;
        }

        private void Apply()
        {
            if (richText == null || IsDestroyed || string.IsNullOrEmpty(key)) return;
            // an unknown key keeps the authored text rather than blanking the caption
            string? text = L10NHelper.GetTextByLanguage(key);
            if (text != null) richText.Text = text;
        }
    }

    /// <summary>A localisation row's two texts.</summary>
    public readonly record struct L10NText(string TextCn, string TextEn);

    /// <summary>Localised texts by key in the current language.</summary>
    public static class L10NHelper
    {
        /// <summary>
        /// Finds the localisation row of a key, or null when the table has none. The configuration
        /// code sets it once the tables are loaded (until then every key is unknown).
        /// </summary>
        public static Func<string, L10NText?> RowLookup = _ => null;

        /// <summary>The current language; the configuration code points it at its setting.</summary>
        public static Func<LanguageType> CurrentLanguage = () => LanguageType.En;

        /// <summary>The text of <paramref name="key"/> in the current language, or null for an unknown key.</summary>
        public static string? GetTextByLanguage(string key)
        {
            L10NText? row = RowLookup(key);
            if (row == null) return null;
            return CurrentLanguage() switch
            {
                LanguageType.En => row.Value.TextEn,
                LanguageType.Cn => row.Value.TextCn,
                LanguageType other => throw new ArgumentOutOfRangeException($"no texts in language {(int)other}", (Exception?)null),
            };
        }
    }
}
