/*
 * Reads content.yaml under the asset root into a settings object whose initial values stand where
 * the file gives none, while layers and sorting layers go straight to the static Layers and
 * SortingLayers; Engine.Initialize sets the root and resets Layers before it calls Load, so the
 * reset cannot wipe what is defined here.
 */
using Quorvane.Engine.Templates;
using System.Globalization;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Hosting;

/// <summary>The content folder's own settings file, "content.yaml": title, reference screen, layers, first scene, files read ahead.</summary>
public sealed class ContentSettings
{
    public string Title { get; private set; } = "Quorvane";
    public string StartScene { get; private set; } = "Launcher";
    public int ReferenceWidth { get; private set; } = 720;
    public int ReferenceHeight { get; private set; } = 1280;

    /// <summary>Files every start reads (pictures, templates, scenes): the window decodes and parses them on worker threads while it opens.</summary>
    public IReadOnlyList<string> Preload { get; private set; } = Array.Empty<string>();

    public static ContentSettings Load()
    {
        var s = new ContentSettings();
        string file = Path.Combine(AssetStore.Root, "content.yaml");
        var yaml = new YamlStream();
        // A missing or malformed file throws here; the defaults cover absent entries only.
        using (var r = new StreamReader(file)) yaml.Load(r);
        if (yaml.Documents.Count == 0 || yaml.Documents[0].RootNode is not YamlMappingNode m) return s;
        string? Str(string key) => m.Children.TryGetValue(key, out var v) ? YamlText.Of(v) : null;
        s.Title = Str("title") ?? s.Title;
        s.StartScene = Str("startScene") ?? s.StartScene;
        // Width comes first: [1080, 1920] gives width 1080. A value that is no sequence is
        // ignored, but fewer than two items or non-integer text throws.
        if (m.Children.TryGetValue("referenceResolution", out var res) && res is YamlSequenceNode rs)
        {
            s.ReferenceWidth = int.Parse(YamlText.Of(rs[0]), CultureInfo.InvariantCulture);
            s.ReferenceHeight = int.Parse(YamlText.Of(rs[1]), CultureInfo.InvariantCulture);
        }
        // Names are the keys and numbers the values: "ui: 5" becomes Define(5, "ui").
        if (m.Children.TryGetValue("layers", out var layers) && layers is YamlMappingNode lm)
            foreach (var (k, v) in lm.Children)
                Layers.Define(int.Parse(YamlText.Of(v), CultureInfo.InvariantCulture), YamlText.Of(k));
        if (m.Children.TryGetValue("sortingLayers", out var sl) && sl is YamlSequenceNode sls)
            SortingLayers.Define(sls.Children.Select(n => YamlText.Of(n)));
        // Copied to an array, since StartPrefetching filters the list several times.
        if (m.Children.TryGetValue("preload", out var pre) && pre is YamlSequenceNode ps)
            s.Preload = ps.Children.Select(n => YamlText.Of(n)).ToArray();
        return s;
    }
}
