using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvane;

/// <summary>
/// Base of every configuration record. Records are read once from their table file and
/// never changed; <see cref="Resolve"/> and <see cref="TranslateText"/> reach nested records.
/// </summary>
public abstract class ConfigBean
{
    public abstract int GetTypeId();

    /// <summary>Called once all tables are built, with the tables by registry key.</summary>
    public virtual void Resolve(Dictionary<string, object> tables) { }

    /// <summary>Called on every language switch with a function from (key, text) to text.</summary>
    public virtual void TranslateText(Func<string, string, string> translator) { }

    /// <summary>Type id of a record: h = h × 31 + c over the characters of its full name, as a signed 32-bit value.</summary>
    public static int TypeIdOf(string fullName)
    {
        int h = 0;
        foreach (char c in fullName) h = unchecked(h * 31 + c);
        return h;
    }
}

/// <summary>Text forms used by the records' ToString.</summary>
public static class ConfigText
{
    public static string Of(int v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Of(long v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Of(float v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Of(double v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Of(bool v) => v ? "True" : "False";
    public static string Of(string v) => v ?? "";
    public static string Of(Vector3 v) => v.ToString("G", CultureInfo.InvariantCulture);
    public static string Of<E>(E v) where E : struct, Enum => v.ToString();
    public static string Of(ConfigBean v) => v?.ToString() ?? "";

    public static string List<T>(List<T> list, Func<T, string> item)
    {
        if (list == null) return "";
        var sb = new StringBuilder("[");
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(item(list[i]));
        }
        return sb.Append(']').ToString();
    }

    public static string Map<K, V>(Dictionary<K, V> map, Func<K, string> key, Func<V, string> value) where K : notnull
    {
        if (map == null) return "";
        var sb = new StringBuilder("{");
        foreach (var kv in map) sb.Append(key(kv.Key)).Append(':').Append(value(kv.Value)).Append(',');
        return sb.Append('}').ToString();
    }
}
