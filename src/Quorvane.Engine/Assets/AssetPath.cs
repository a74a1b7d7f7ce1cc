namespace Quorvane.Engine.Assets;

/// <summary>Checks paths that come from data before they touch the file system.</summary>
public static class AssetPath
{
    /// <summary>
    /// Normalises an asset path ("/" separators, no leading "./") and rejects any path that could
    /// leave the content folder: absolute paths, drive letters, ".." segments, empty segments of
    /// backslashes and control characters.
    /// </summary>
    public static string Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("asset path is empty");
        foreach (char c in path)
            if (char.IsControl(c)) throw new ArgumentException($"asset path has a control character: {Escape(path)}");
        string p = path.Replace('\\', '/');
        if (p.StartsWith('/') || (p.Length > 1 && p[1] == ':'))
            throw new ArgumentException($"asset path must be relative to the content folder: {path}");
        var parts = new List<string>();
        foreach (var seg in p.Split('/'))
        {
            if (seg.Length == 0 || seg == ".") continue;
            if (seg == "..") throw new ArgumentException($"asset path must stay inside the content folder: {path}");
            parts.Add(seg);
        }
        if (parts.Count == 0) throw new ArgumentException($"asset path is empty: {path}");
        return string.Join('/', parts);
    }

    /// <summary>True when <see cref="Normalize"/> accepts the path.</summary>
    public static bool IsSafe(string path)
    {
        try { Normalize(path); return true; }
        catch (ArgumentException) { return false; }
    }

    private static string Escape(string s) => string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
