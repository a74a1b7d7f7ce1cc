using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Platform;

/// <summary>
/// A small key-value store (int, float, text) kept in "preferences.json" in the data folder.
/// Values are kept in memory and written whole (temporary file, then replace) by <see cref="Save"/>;
/// a damaged file (not JSON, not text, or far too large) is logged, moved aside and replaced by an
/// empty store, so the game starts with the defaults. The file is read and
/// written token by token: the JSON serializer would stay in memory for the whole game for a
/// handful of values.
/// </summary>
public static class Preferences
{
    private const string FileName = "preferences.json";
    private static Dictionary<string, Entry>? values;
    private static string? loadedFrom;

    // A stored value: a number as its JSON text, a text, or any other JSON kept as it was written.
    private readonly record struct Entry(JsonTokenType Kind, string Value);

    private static Dictionary<string, Entry> Values
    {
        get
        {
            string file = FilePath;
            if (values == null || loadedFrom != file) Load(file);
            return values!; // Load always leaves a store
        }
    }

    public static string FilePath => Path.Combine(DataFolders.Root, FileName);

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key) => Values.Remove(key);

    public static void DeleteAll() => Values.Clear();

    public static void SetInt(string key, int value) => Values[key] = new Entry(JsonTokenType.Number, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentException($"preference {key}: {value} is not a number a file can hold", nameof(value));
        Values[key] = new Entry(JsonTokenType.Number, value.ToString(CultureInfo.InvariantCulture));
    }

    public static void SetString(string key, string value) => Values[key] = new Entry(JsonTokenType.String, value ?? "");

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == JsonTokenType.Number &&
        int.TryParse(v.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == JsonTokenType.Number &&
        float.TryParse(v.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;

    public static string? GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == JsonTokenType.String ? v.Value : defaultValue;

    /// <summary>Writes the store to disk, whole or not at all; a file that already holds it is left as it is.</summary>
    public static void Save()
    {
        var buffer = Write(Values);
        if (keepFile) return; // a file that could not be read or set aside is not written over
        string file = FilePath, tmp = file + ".tmp";
        // nothing changed (the start writes the store once whether or not it did): no write, no wait for the disk
        if (File.Exists(file) && new FileInfo(file).Length == buffer.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)))
            return;
        Directory.CreateDirectory(DataFolders.Root);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            buffer.WriteTo(fs);
            fs.Flush(true);
        }
        File.Move(tmp, file, overwrite: true);
    }

    // The store's file text: the keys in order, each value as it was set.
    private static MemoryStream Write(Dictionary<string, Entry> store)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, entry) in store.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                json.WritePropertyName(key);
                if (entry.Kind == JsonTokenType.String) json.WriteStringValue(entry.Value);
                else json.WriteRawValue(entry.Value, skipInputValidation: true);
            }
            json.WriteEndObject();
        }
        return buffer;
    }

    /// <summary>
    /// Readies the JSON reader and writer for the store (a worker does it while the window opens:
    /// the start reads the store and writes it once); it touches no value and no file.
    /// </summary>
    public static void Warm() => _ = Write(Read("{\"k\": 1, \"t\": \"v\"}"u8.ToArray()));

    /// <summary>Forgets what is in memory; the next read loads the file again.</summary>
    public static void Reload() => values = null;

    // The store holds a handful of small values: a file far larger than that is not one.
    private const long MaxFileBytes = 1024 * 1024;

    // set when a damaged file could not be moved aside: it is not written over this session
    private static bool keepFile;

    private static void Load(string file)
    {
        loadedFrom = file;
        values = new Dictionary<string, Entry>();
        keepFile = false;
        if (!File.Exists(file)) return;
        try
        {
            long length = new FileInfo(file).Length;
            if (length > MaxFileBytes)
                throw new InvalidDataException(FormattableString.Invariant($"it is {length} bytes long, far more than the few values it holds"));
            values = Read(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            // not a store this game wrote (cut, overwritten, not text): set aside, never lost
            string aside = file + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(file, aside, overwrite: false);
                Log.Error($"preferences file {file} cannot be read ({e.Message}); moved to {aside}, starting with the defaults");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                keepFile = true;
                Log.Error($"preferences file {file} cannot be read ({e.Message}) nor moved aside ({move.Message}); starting with the defaults, and the file is left as it is");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepFile = true;
            Log.Error($"preferences file {file} cannot be read ({e.Message}); starting with the defaults, and the file is left as it is");
        }
    }

    // One object of names and values; a file holding just null is an empty store.
    private static Dictionary<string, Entry> Read(byte[] bytes)
    {
        var read = new Dictionary<string, Entry>();
        var json = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!json.Read() || json.TokenType == JsonTokenType.Null) return read;
        if (json.TokenType != JsonTokenType.StartObject) throw new JsonException("the file does not hold one object of names and values");
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            string key = json.GetString()!;
            json.Read();
            read[key] = json.TokenType switch
            {
                JsonTokenType.String => new Entry(JsonTokenType.String, json.GetString()!),
                JsonTokenType.StartObject or JsonTokenType.StartArray => Nested(ref json, bytes),
                _ => new Entry(json.TokenType, Encoding.UTF8.GetString(json.ValueSpan)),
            };
        }
        if (json.TokenType != JsonTokenType.EndObject || json.Read()) throw new JsonException("the file does not end after its object");
        return read;
    }

    // An object or array value, kept as written so that saving writes it back unchanged.
    private static Entry Nested(ref Utf8JsonReader json, byte[] bytes)
    {
        var kind = json.TokenType;
        long start = json.TokenStartIndex;
        json.Skip();
        return new Entry(kind, Encoding.UTF8.GetString(bytes, (int)start, (int)(json.BytesConsumed - start)));
    }
}
