using System.Globalization;
using System.Text.Json;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Platform;

/// <summary>
/// A small key-value store (int, float, text) kept in "preferences.json" in the data folder.
/// Values are kept in memory and written whole (temporary file, then replace) by <see cref="Save"/>;
/// a damaged file is logged, moved aside and replaced by an empty store.
/// </summary>
public static class Preferences
{
    private const string FileName = "preferences.json";
    private static Dictionary<string, JsonElement>? values;
    private static string? loadedFrom;

    private static Dictionary<string, JsonElement> Values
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

    public static void SetInt(string key, int value) => Values[key] = JsonSerializer.SerializeToElement(value);
    public static void SetFloat(string key, float value) => Values[key] = JsonSerializer.SerializeToElement(value);
    public static void SetString(string key, string value) => Values[key] = JsonSerializer.SerializeToElement(value ?? "");

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;

    public static string? GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : defaultValue;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Writes the store to disk, whole or not at all.</summary>
    public static void Save()
    {
        var data = JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, JsonElement>(Values, StringComparer.Ordinal),
            Indented);
        Directory.CreateDirectory(DataFolders.Root);
        string file = FilePath, tmp = file + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(true);
        }
        File.Move(tmp, file, overwrite: true);
    }

    /// <summary>Readies the JSON reader for the store (a worker does it while the window opens; it touches no value).</summary>
    public static void WarmReader()
    {
        _ = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>("{\"k\": 1}"u8);
        _ = JsonSerializer.SerializeToElement(0);
    }

    /// <summary>Forgets what is in memory; the next read loads the file again.</summary>
    public static void Reload() => values = null;

    private static void Load(string file)
    {
        loadedFrom = file;
        values = new Dictionary<string, JsonElement>();
        if (!File.Exists(file)) return;
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllBytes(file));
            if (read != null) values = read;
        }
        catch (JsonException e)
        {
            string aside = file + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Log.Error($"preferences file {file} cannot be read ({e.Message}); moved to {aside}, starting empty");
            try { File.Move(file, aside, overwrite: true); } catch (IOException) { }
        }
    }
}
