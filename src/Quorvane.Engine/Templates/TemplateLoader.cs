using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Templates;

/// <summary>
/// Reads template and scene files. An object is a mapping:
/// <code>
/// name: Panel                 # the object's name (any text: spaces, brackets, Chinese)
/// active: true                # active-self, default true
/// layer: UI                   # a layer name, default "Default"
/// position: [0, 1.5, 0]       # local position; rotation: [x, y, z] degrees; scale: [x, y, z]
/// components:                 # in order; a transform kind (RectTransform) may be listed to replace the plain one
///   - type: SpriteRenderer    # the class's short or full name
///     sprite: sprites/fish    # members by name: numbers, text, enums, [x, y] vectors, "#RRGGBBAA" colours,
///     color: "#FFFFFFFF"      # asset paths for asset members, {ref: path} for objects of the same file,
///                             # lists, maps and nested settings objects
/// children:                   # objects below, in sibling order
///   - name: E_Icon
///   - template: templates/ui/ES_Button   # a nested template (with optional name, active, placement,
///     name: ES_Buy                       # components and children added to its root, and
///     set: {"E_Text:Label.Text": Buy}    # member overrides "path:Component.Member")
/// </code>
/// References: <c>{ref: "A/B"}</c> is the object at that path below the template's root
/// (<c>{ref: "."}</c> is the root); in a scene file the path starts with a root object's name.
/// The member's type decides what is handed over: the scene object, its transform or a component.
/// A scene file has <c>objects:</c>, a list of root objects.
/// </summary>
public static partial class TemplateLoader
{
    /// <summary>Registers the template asset type and the scene reader (the engine calls it at start).</summary>
    public static void Install()
    {
        // a template the start parses ahead on a worker is taken from there
        AssetStore.Register(f => Prefetch.TryTake<Template>(TemplateKey(f.FullPath), out var early) ? early : Parse(File.ReadAllText(f.FullPath), f.Path),
            ".yaml", ".prefab.yaml");
        SceneManager.SceneReader = ReadScene;
        DataAsset.Register();
    }

    /// <summary>A new object of a class with its members read from a mapping (data assets, tools).</summary>
    public static object? ReadObject(Type type, YamlMappingNode node, string file)
    {
        var build = new Build(file);
        return build.ReadStandalone(type, node);
    }

    /// <summary>Parses a template from text (tests and tools).</summary>
    public static Template Parse(string yaml, string file = "<text>")
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(yaml)); }
        catch (YamlDotNet.Core.YamlException e) { throw new TemplateException(file, null, $"line {e.Start.Line}: {e.Message}"); }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new TemplateException(file, null, "a template is a mapping with a name, components and children");
        return new Template(root, file);
    }

    public static SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var build = new Build(template.File, template.Prepared);
        var obj = build.CreateObject(template.Root, parent, null);
        build.Finish(new[] { obj }, scene: false);
        return obj;
    }

    private static void ReadScene(string name, Scene scene)
    {
        string path = "scenes/" + name;
        var text = AssetStore.LoadOrThrow<TextAsset>(path.EndsWith(".yaml", StringComparison.Ordinal) ? path : path + ".yaml");
        bool ahead = Prefetch.TryTake<ParsedScene>(SceneKey(AssetStore.FullPath(text.Path ?? path)), out var early);
        var stream = ahead ? early!.Stream : ParseScene(text.Text);
        var build = new Build(text.Path ?? path, ahead ? early!.Prepared : null);
        var roots = new List<SceneObject>();
        if (stream.Documents.Count > 0 && stream.Documents[0].RootNode is YamlMappingNode m &&
            m.Children.TryGetValue("objects", out var objs))
        {
            foreach (var o in ((YamlSequenceNode)objs).Children)
                roots.Add(build.CreateObject((YamlMappingNode)o, null, null));
        }
        build.Finish(roots, scene: true);
    }

    private static string? Scalar(YamlMappingNode node, string key) =>
        node != null && node.Children.TryGetValue(key, out var v) && v is YamlScalarNode s ? s.Value : null;
}
