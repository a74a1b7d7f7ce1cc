/*
 * Splits marked-up text into a flat list of runs in one pass from left to right. Parse gathers
 * characters in a buffer and flushes them as a run whenever the style changes or a break or sprite
 * comes. TryTag decides whether the text between angle brackets is a tag and reads its value with
 * Attribute, Unquote and TryColor; whatever it rejects stays as plain text. Open colours and sizes
 * live on stacks local to the call, so nested tags restore the outer style when they close.
 */
using System.Globalization;
using System.Text;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

/// <summary>
/// The kind decides what a run's Text holds: the characters, the sprite's name, or "\n".
/// </summary>
public enum TextRunKind { Text, Sprite, LineBreak }

/// <summary>A piece of parsed rich text: text with its style, an inline sprite, or a line break.</summary>
public readonly record struct TextRun(TextRunKind Kind, string Text, Color? Color = null, float? Size = null, bool Bold = false)
{
    /// <summary>The sprite's name for a sprite run.</summary>
    public string? SpriteName => Kind == TextRunKind.Sprite ? Text : null;
}

/// <summary>
/// Reads rich text: <c>&lt;color=#RRGGBB&gt;</c>…<c>&lt;/color&gt;</c>, <c>&lt;size=N&gt;</c>…<c>&lt;/size&gt;</c>,
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;br&gt;</c> and inline sprites <c>&lt;sprite name=T_钱&gt;</c> or
/// <c>&lt;sprite name="T_钱"&gt;</c>. A tag it does not know stays in the text as written.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Null or empty text gives an empty list. With richText off, "&lt;" is an ordinary character,
    /// but newlines still split runs. "a&lt;color=red&gt;b&lt;/color&gt;" gives "a" without a
    /// colour, then "b" in red.
    /// </summary>
    public static List<TextRun> Parse(string text, bool richText = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        // An empty stack gives a null style, which leaves the choice to whoever draws the run.
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        var sb = new StringBuilder();

        // Must run before a tag changes the style, because it stamps the buffered text with the
        // stacks as they are now. An empty buffer adds no run.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(TextRunKind.Text, sb.ToString(), colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, bold > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush();
                runs.Add(new TextRun(TextRunKind.LineBreak, "\n"));
                i++;
                continue;
            }
            // Dropped, so "\r\n" makes one line break and not two.
            if (ch == '\r') { i++; continue; }
            if (richText && ch == '<')
            {
                // Takes the nearest ">", so even a quoted value cannot contain one. When the tag
                // is rejected only "<" is kept as text and the scan goes on: in "<x<b>" the inner
                // tag is still found.
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.Substring(i + 1, close - i - 1), out var tag))
                {
                    switch (tag.Name)
                    {
                        case "color":
                            Flush();
                            // A closing tag with nothing open is swallowed without effect.
                            if (tag.Closing) { if (colors.Count > 0) colors.Pop(); }
                            else colors.Push(tag.Color);
                            break;
                        case "size":
                            Flush();
                            if (tag.Closing) { if (sizes.Count > 0) sizes.Pop(); }
                            else sizes.Push(tag.Size);
                            break;
                        case "b":
                            Flush();
                            // Counts nesting, and stops at zero so that a stray closing tag does
                            // not cancel a later opening one.
                            bold = Math.Max(0, bold + (tag.Closing ? -1 : 1));
                            break;
                        // Recognised, so it vanishes from the text, but it changes no style;
                        // without a flush, the text around it stays in one run.
                        case "i":
                            break;
                        case "br":
                            Flush();
                            runs.Add(new TextRun(TextRunKind.LineBreak, "\n"));
                            break;
                        case "sprite":
                            Flush();
                            runs.Add(new TextRun(TextRunKind.Sprite, tag.Value, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
                            break;
                    }
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        // Emits the tail. A tag left open simply styles the text to its end.
        Flush();
        return runs;
    }

    /// <summary>The text without tags (sprites dropped), as a reader would see it.</summary>
    public static string StripTags(string text) =>
        string.Concat(Parse(text).Where(r => r.Kind != TextRunKind.Sprite).Select(r => r.Text));

    /// <summary>
    /// Name and Closing are set for each tag with a body. Value is filled for sprites, Color and
    /// Size only for the opening tags of those names.
    /// </summary>
    private struct Tag
    {
        public string Name;
        public bool Closing;
        public string Value;
        public Color Color;
        public float Size;
    }

    /// <summary>
    /// Takes the text between the brackets. False means it is not a tag, and Parse then shows it as
    /// written.
    /// </summary>
    private static bool TryTag(string body, out Tag tag)
    {
        tag = default;
        if (body.Length == 0) return false;
        bool closing = body[0] == '/';
        string b = closing ? body[1..] : body;
        int eq = b.IndexOf('='), sp = b.IndexOf(' ');
        // The name ends at the first "=" or space, or at the end of the body; the filter drops the
        // -1 of a missing one. For "sprite name=X" that is 6.
        int nameEnd = new[] { eq, sp, b.Length }.Where(x => x >= 0).Min();
        string name = b[..nameEnd].ToLowerInvariant();
        tag.Name = name;
        tag.Closing = closing;
        switch (name)
        {
            case "color":
                // A closing tag must be bare: "/color" passes, "/color x" stays text.
                if (closing) return nameEnd == b.Length;
                // The "=" must follow the name directly, so "color =red" is rejected.
                if (eq != nameEnd) return false;
                string cv = Unquote(b[(eq + 1)..].Trim());
                if (!TryColor(cv, out tag.Color)) return false;
                return true;
            case "size":
                if (closing) return nameEnd == b.Length;
                if (eq != nameEnd) return false;
                string sv = Unquote(b[(eq + 1)..].Trim());
                // Accepts "24" and "24px", always with a point as the decimal sign. Zero and
                // negative sizes are refused, so RichText never gets one from a tag.
                return float.TryParse(sv.TrimEnd('p', 'x'), NumberStyles.Float, CultureInfo.InvariantCulture, out tag.Size) && tag.Size > 0;
            case "b": case "i": case "br":
                return nameEnd == b.Length;
            case "sprite":
                if (closing) return false;
                // <sprite name=X>, <sprite name="X">, <sprite="asset" name="X">, <sprite=3>
                string rest = b[nameEnd..];
                // A name attribute wins over the value after "sprite=", which is used only when no
                // name is found. In that case "sprite=3" looks for a sprite named "3".
                string? named = Attribute(rest, "name");
                if (named != null) { tag.Value = named; return named.Length > 0; }
                if (rest.StartsWith('=')) { tag.Value = Unquote(rest[1..].Trim()); return tag.Value.Length > 0; }
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Finds attr=value without regard to case. Null means it is missing or its double quote is
    /// never closed; an empty value comes back as an empty string.
    /// </summary>
    private static string? Attribute(string s, string attr)
    {
        int i = 0;
        while (i < s.Length)
        {
            int at = s.IndexOf(attr + "=", i, StringComparison.OrdinalIgnoreCase);
            if (at < 0) return null;
            // The match must start a word, so "rename=" is not taken for "name=".
            if (at > 0 && !char.IsWhiteSpace(s[at - 1])) { i = at + 1; continue; }
            int v = at + attr.Length + 1;
            if (v < s.Length && s[v] == '"')
            {
                int end = s.IndexOf('"', v + 1);
                return end < 0 ? null : s.Substring(v + 1, end - v - 1);
            }
            // An unquoted value ends at the next whitespace; a quoted one may contain spaces.
            int stop = v;
            while (stop < s.Length && !char.IsWhiteSpace(s[stop])) stop++;
            return s[v..stop];
        }
        return null;
    }

    /// <summary>
    /// Strips one matching pair of quotes; a lone quote or a mixed pair stays.
    /// </summary>
    private static string Unquote(string s) => s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    /// <summary>
    /// Keys are lower case because TryColor lowers its input before looking here.
    /// </summary>
    private static readonly Dictionary<string, Color> named = new()
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = new Color(1, 0.92f, 0.016f), ["orange"] = new Color(1, 0.5f, 0), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
    };

    /// <summary>
    /// Tries the names first. Anything else must both parse and begin with "#"; a format error
    /// means that the tag stays as text.
    /// </summary>
    private static bool TryColor(string s, out Color c)
    {
        if (named.TryGetValue(s.ToLowerInvariant(), out c)) return true;
        try { c = Color.Parse(s); return s.StartsWith('#'); }
        catch (FormatException) { c = default; return false; }
    }
}
