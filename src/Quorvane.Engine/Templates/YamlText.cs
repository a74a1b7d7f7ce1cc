using Quorvane.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Templates;

/// <summary>Reading the content files' YAML scalars.</summary>
public static class YamlText
{
    /// <summary>The text of a scalar node (an empty scalar reads ""); the cast fails for a node that is not a scalar.</summary>
    public static string Of(YamlNode node) => ((YamlScalarNode)node).Value ?? "";

    /// <summary>Readies the YAML reader (its first use sets up tables of its own); touches no file.</summary>
    public static void Warm()
    {
        var stream = new YamlStream();
        stream.Load(new StringReader("a: [1, {b: c}]\n"));
    }

    /// <summary>Readies the reader's anchors and aliases (shared nodes), which a start need not meet but later content does; touches no file.</summary>
    public static void WarmAnchors()
    {
        var stream = new YamlStream();
        // more anchors than the reader's table first holds, so that it grows once too
        stream.Load(new StringReader("a: &a [1, {b: c}]\nb: &b 2\nc: &c 3\nd: &d 4\ne: &e 5\nf: *a\n"));
    }

    /// <summary>
    /// The root node of a small YAML file's first document (null when it has none), for the
    /// readers of data assets, fonts and text settings. A file parsed ahead on a worker (see
    /// <see cref="PrefetchDocuments"/>) is taken from there; its parse failure is thrown here.
    /// </summary>
    public static YamlNode? ReadDocument(string fullPath)
    {
        if (Prefetch.TryTake<Parsed>(DocumentKey(fullPath), out var early)) return early.Root;
        return Parse(fullPath).Root;
    }

    /// <summary>Starts parsing such files (full paths) on worker threads while the window opens; a missing file is passed over.</summary>
    public static void PrefetchDocuments(IEnumerable<string> fullPaths)
    {
        foreach (var full in fullPaths)
            if (File.Exists(full)) Prefetch.Start(DocumentKey(full), () => Parse(full));
    }

    // the parse's result in a box: a file with no document is a result too
    private sealed record Parsed(YamlNode? Root);

    private static string DocumentKey(string fullPath) => "yaml document:" + fullPath;

    private static Parsed Parse(string fullPath)
    {
        var stream = new YamlStream();
        using (var r = new StreamReader(fullPath)) stream.Load(r);
        return new Parsed(stream.Documents.Count > 0 ? stream.Documents[0].RootNode : null);
    }
}
