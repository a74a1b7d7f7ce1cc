using Quorvane.Engine.Rendering;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Assets;

/// <summary>
/// Loads assets by path from the content folder, caches them by path and type, and
/// releases them. A path may name the file with or without its extension
/// ("Configs/tbproducer" finds "Configs/tbproducer.bytes"); each asset type has a loader
/// with the extensions it reads. Paths are checked with <see cref="AssetPath"/> first. Folders
/// added with <see cref="AddRoot"/> are searched after the content folder.
/// </summary>
public static class AssetStore
{
    private sealed class Loader
    {
        public string[] Extensions = Array.Empty<string>();
        public Func<AssetFile, Type, Asset> Load = null!;
    }

    /// <summary>What a loader gets: the checked path inside the content folder and the full file path.</summary>
    public readonly record struct AssetFile(string Path, string FullPath, string Name)
    {
        public byte[] ReadAllBytes() => File.ReadAllBytes(FullPath);
    }

    private static readonly Dictionary<Type, Loader> loaders = new();
    private static readonly Dictionary<(string, Type), Asset> cache = new();
    private static readonly List<string> furtherRoots = new();
    private static string? root;

    static AssetStore()
    {
        Register<TextAsset>(f => new TextAsset(f.Name, f.ReadAllBytes()), ".bytes", ".txt", ".json", ".yaml", ".csv", ".data");
        ImageLoading.Register();
        Quorvane.Engine.UI.TextAssetYaml.RegisterLoaders();
    }

    /// <summary>The content folder. Found next to the program or in a parent folder unless set.</summary>
    public static string Root
    {
        get => root ??= FindContentRoot();
        set
        {
            root = value == null ? null : System.IO.Path.GetFullPath(value);
            cache.Clear();
            RootChanged?.Invoke();
        }
    }

    /// <summary>Raised when the content folder changes: whatever was loaded from the old one is stale.</summary>
    public static event Action? RootChanged;

    /// <summary>
    /// Adds a folder searched after the content folder, for paths the content folder does not hold
    /// (a tool's or a test's own assets); the content folder always wins. Adding one twice does nothing.
    /// </summary>
    public static void AddRoot(string folder)
    {
        string full = System.IO.Path.GetFullPath(folder);
        lock (cache)
        {
            if (furtherRoots.Contains(full)) return;
            furtherRoots.Add(full);
            cache.Clear();
        }
    }

    /// <summary>Stops searching a folder added with <see cref="AddRoot"/>; what was loaded from it is dropped.</summary>
    public static void RemoveRoot(string folder)
    {
        string full = System.IO.Path.GetFullPath(folder);
        lock (cache)
            if (furtherRoots.Remove(full)) cache.Clear();
    }

    /// <summary>The content folder, then the further folders in the order they were added.</summary>
    private static IEnumerable<string> Roots
    {
        get
        {
            yield return Root;
            foreach (var r in furtherRoots) yield return r;
        }
    }

    /// <summary>The full path of a content path in the first folder that holds it as a file or folder, else under the content folder.</summary>
    private static string Locate(string p)
    {
        foreach (var r in Roots)
        {
            string full = System.IO.Path.Combine(r, p);
            if (File.Exists(full) || Directory.Exists(full)) return full;
        }
        return System.IO.Path.Combine(Root, p);
    }

    /// <summary>Registers (or replaces) the loader of an asset type and the file extensions it reads, in order of preference.</summary>
    public static void Register<T>(Func<AssetFile, T> load, params string[] extensions) where T : Asset
    {
        loaders[typeof(T)] = new Loader { Extensions = extensions, Load = (f, _) => load(f) };
    }

    /// <summary>Registers a loader for a base type and all its subclasses; the loader is told the requested type.</summary>
    public static void RegisterFamily(Type baseType, Func<AssetFile, Type, Asset> load, params string[] extensions)
    {
        loaders[baseType] = new Loader { Extensions = extensions, Load = load };
    }

    /// <summary>Loads (or returns the cached) asset; null with a logged error when it is missing or cannot be read.</summary>
    public static T? Load<T>(string path) where T : Asset
    {
        try { return LoadOrThrow<T>(path); }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException or NotSupportedException or FormatException)
        {
            Log.Error($"asset load failed: {e.Message}");
            return null;
        }
    }

    /// <summary>As <see cref="Load{T}"/> but throws when the asset is missing or damaged.</summary>
    public static T LoadOrThrow<T>(string path) where T : Asset => (T)LoadOrThrow(typeof(T), path);

    /// <summary>As <see cref="LoadOrThrow{T}"/> for an asset type known only at run time (a template's member).</summary>
    public static Asset LoadOrThrow(Type type, string path)
    {
        lock (cache) return LoadLocked(type, path);
    }

    private static T LoadLocked<T>(string path) where T : Asset => (T)LoadLocked(typeof(T), path);

    private static Asset LoadLocked(Type type, string path)
    {
        string p = AssetPath.Normalize(path);
        if (cache.TryGetValue((p, type), out var hit)) return hit;
        var loader = GetLoader(type);
        string? file = Resolve(p, loader);
        if (file == null && type.IsAssignableFrom(typeof(Sprite)) && FindAtlas(p) is { } atlas)
        {
            var sprite = LoadAtlasSprite(p, atlas);
            cache[(p, type)] = sprite;
            return sprite;
        }
        if (file == null) throw new FileNotFoundException($"asset not found: {p} ({type.Name})");
        var asset = LoadFile(type, file, loader);
        cache[(p, type)] = asset;
        if (asset.Path != null) cache[(asset.Path, type)] = asset;
        return asset;
    }

    /// <summary>True when a file for the path and type exists (for sprites: or the atlas that holds it names it).</summary>
    public static bool Exists<T>(string path) where T : Asset
    {
        if (!AssetPath.IsSafe(path)) return false;
        string p = AssetPath.Normalize(path);
        if (Resolve(p, GetLoader(typeof(T))) != null) return true;
        if (!typeof(T).IsAssignableFrom(typeof(Sprite)) || FindAtlas(p) is not { } atlas) return false;
        try { return LoadOrThrow<SpriteSheet>(atlas).Get(p[(atlas.Length + 1)..]) != null; }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException) { return false; }
    }

    /// <summary>
    /// Atlas sprites: a sprite path that names no picture file is looked up in the nearest atlas
    /// above it, "a/b/c" in "a/b.sheet.yaml" as "c", then in "a.sheet.yaml" as "b/c".
    /// Returns the atlas path (without extension), or null when no folder level has one.
    /// </summary>
    public static string? FindAtlas(string path)
    {
        string p = AssetPath.Normalize(path);
        for (int cut = p.LastIndexOf('/'); cut > 0; cut = p.LastIndexOf('/', cut - 1))
        {
            string atlas = p[..cut];
            if (Roots.Any(r => File.Exists(System.IO.Path.Combine(r, atlas + ".sheet.yaml")))) return atlas;
        }
        return null;
    }

    private static Sprite LoadAtlasSprite(string p, string atlas)
    {
        var sheet = LoadLocked<SpriteSheet>(atlas);
        string name = p[(atlas.Length + 1)..];
        var sprite = sheet.Get(name) ?? throw new FileNotFoundException($"asset not found: {p} (no sprite \"{name}\" in the atlas {atlas})");
        sprite.Path ??= p;
        return sprite;
    }

    /// <summary>Every asset of the type directly in a folder, ordered by file name (ordinal).</summary>
    public static List<T> LoadAll<T>(string folder) where T : Asset
    {
        lock (cache) return LoadAllLocked<T>(folder);
    }

    private static List<T> LoadAllLocked<T>(string folder) where T : Asset
    {
        string f = AssetPath.Normalize(folder);
        var result = new List<T>();
        var loader = GetLoader(typeof(T));
        // a file name the content folder has hides the same name further down
        var files = Roots.Select(r => System.IO.Path.Combine(r, f)).Where(Directory.Exists)
            .SelectMany(Directory.GetFiles)
            .Where(x => HasExtension(x, loader))
            .Select(System.IO.Path.GetFileName)
            .Distinct()
            .OrderBy(x => x, StringComparer.Ordinal);
        foreach (var fileName in files)
        {
            string p = f + "/" + fileName;
            if (cache.TryGetValue((p, typeof(T)), out var hit)) { result.Add((T)hit); continue; }
            var asset = LoadFile<T>(p, loader);
            cache[(p, typeof(T))] = asset;
            result.Add(asset);
        }
        return result;
    }

    /// <summary>Drops the cached asset of a path (all types); the next load reads the file again.</summary>
    public static void Release(string path)
    {
        if (!AssetPath.IsSafe(path)) return;
        string p = AssetPath.Normalize(path);
        lock (cache)
        foreach (var key in cache.Keys.Where(k => k.Item1 == p || StripExtension(k.Item1) == p).ToList())
        {
            if (cache.Remove(key, out var a) && a is IDisposable d) d.Dispose();
        }
    }

    /// <summary>Drops every cached asset.</summary>
    public static void ReleaseAll()
    {
        lock (cache)
        {
            foreach (var a in cache.Values.Distinct()) (a as IDisposable)?.Dispose();
            cache.Clear();
        }
    }

    public static int CachedCount => cache.Count;

    /// <summary>Full file path of a content path; the path is checked first.</summary>
    public static string FullPath(string path) => Locate(AssetPath.Normalize(path));

    private static Loader GetLoader(Type t)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            if (loaders.TryGetValue(x, out var l)) return l;
        throw new NotSupportedException($"no asset loader for {t.Name}");
    }

    private static T LoadFile<T>(string path, Loader loader) where T : Asset => (T)LoadFile(typeof(T), path, loader);

    private static Asset LoadFile(Type type, string path, Loader loader)
    {
        string full = Locate(path);
        string name = System.IO.Path.GetFileName(path);
        string? ext = loader.Extensions.FirstOrDefault(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase));
        name = ext != null ? name[..^ext.Length] : System.IO.Path.GetFileNameWithoutExtension(name);
        var asset = loader.Load(new AssetFile(path, full, name), type);
        if (!type.IsInstanceOfType(asset)) throw new InvalidDataException($"asset {path} is not a {type.Name}");
        asset.Path = path;
        asset.Name ??= name;
        return asset;
    }

    private static string? Resolve(string p, Loader loader)
    {
        foreach (var r in Roots)
        {
            string full = System.IO.Path.Combine(r, p);
            if (File.Exists(full) && HasExtension(p, loader)) return p;
            foreach (var ext in loader.Extensions)
                if (File.Exists(full + ext)) return p + ext;
        }
        return null;
    }

    private static bool HasExtension(string p, Loader loader) =>
        loader.Extensions.Length == 0 || loader.Extensions.Any(e => p.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    private static string StripExtension(string p)
    {
        int slash = p.LastIndexOf('/');
        int dot = p.LastIndexOf('.');
        return dot > slash ? p[..dot] : p;
    }

    private static string FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable("QUORVANE_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return System.IO.Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string c = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && File.Exists(System.IO.Path.Combine(c, "content.yaml"))) return c;
        }
        throw new DirectoryNotFoundException("content folder not found (set QUORVANE_CONTENT or --content)");
    }
}
