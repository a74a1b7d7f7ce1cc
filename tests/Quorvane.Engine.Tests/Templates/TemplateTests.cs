/*
 * Checks that YAML templates turn into object trees, that scenes and data assets load from
 * content, and that faults in a template are reported with file and line. Most tests parse a
 * string with TemplateLoader.Parse and call Instantiate, then look into the built tree. Where one
 * template includes another, or an asset is asked for by path, a real file is written under
 * ScratchContent first, and a finally block deletes it and releases its path in AssetStore. Linker
 * and ShopSettings are the targets whose members the YAML fills.
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;

namespace Quorvane.Engine.Tests.Templates;

/// <summary>
/// Offers the loader one member of each kind it has to fill: references to a transform, a component
/// and an object, a list, a property, a private field and a nested settings object. The YAML in
/// Panel spells these names with a small first letter.
/// </summary>
public sealed class Linker : Behaviour
{
    public Transform? Target;
    public SpriteRenderer? Renderer;
    public SceneObject? Self;
    public List<Transform> Items = new();
    public int Count { get; set; }
    public Settings Options = new();
    /// <summary>
    /// Private, so it is filled through the Serialized attribute; Secret exists to let the test
    /// read the result.
    /// </summary>
    [Serialized] private string secret = "";
    public string Secret => secret;
    /// <summary>
    /// Records whether Target was already there when Awake ran. Looking at Target after Instantiate
    /// could not tell a reference set before Awake from one set after it.
    /// </summary>
    public bool TargetSetAtAwake;

    protected override void Awake() => TargetSetAtAwake = Target != null;

    public sealed class Settings
    {
        public float Speed;
        public Color Tint = Color.White;
        public Dictionary<string, int> Weights = new();
    }
}

public class TemplateTests : EngineTestBase
{
    /// <summary>
    /// The references point forward, to children declared further down, so they can be resolved
    /// only once the tree exists. Paths start at the template's root: "." is Panel itself and
    /// "Body/E_Icon (1)" is its grandchild.
    /// </summary>
    private const string Panel = """
        name: Panel
        layer: UI
        position: [1, 2, 0]
        components:
          - type: Linker
            target: {ref: "Body/E_Icon (1)"}
            renderer: {ref: "Body/E_Icon (1)"}
            self: {ref: .}
            items: [{ref: Body}, {ref: "Body/E_Icon (1)"}]
            count: 3
            secret: hidden
            options: {speed: 2.5, tint: "#FF000080", weights: {a: 1, b: 2}}
        children:
          - name: Body
            active: false
            children:
              - name: "E_Icon (1)"
                scale: [2, 2, 1]
                components:
                  - type: SpriteRenderer
                    sprite: sprites/placeholder/fish
                    sortingOrder: 4
        """;

    [Fact]
    public void Instantiates_tree_with_settings_and_references_before_awake()
    {
        var obj = TemplateLoader.Parse(Panel, "panel.yaml").Instantiate();
        var linker = obj.GetComponent<Linker>().Found();
        var icon = obj.Transform.Find("Body/E_Icon (1)").Found();

        Assert.Equal("Panel", obj.Name);
        Assert.Equal("UI", obj.LayerName);
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.LocalPosition);
        Assert.Same(icon, linker.Target);
        Assert.Same(icon.GetComponent<SpriteRenderer>(), linker.Renderer);
        Assert.Same(obj, linker.Self);
        Assert.Equal(new[] { "Body", "E_Icon (1)" }, linker.Items.Select(t => t.Name));
        Assert.True(linker.TargetSetAtAwake);
        Assert.Equal(3, linker.Count);
        Assert.Equal("hidden", linker.Secret);
        Assert.Equal(2.5f, linker.Options.Speed);
        // The last byte of #FF000080 is alpha: 0x80 is 128, and 128 / 255 is about 0.502, which
        // equals 0.5 at the two decimals compared.
        Assert.Equal(0.5f, linker.Options.Tint.A, 2);
        Assert.Equal(2, linker.Options.Weights["b"]);
        // The icon carries no active setting of its own; it is inactive through its parent Body.
        // Find has still reached it above, so lookups by path go through inactive objects.
        Assert.False(icon.SceneObject.ActiveInHierarchy);
        Assert.Equal(4, icon.GetComponent<SpriteRenderer>().Found().SortingOrder);
        Assert.Equal(128, icon.GetComponent<SpriteRenderer>().Found().Sprite.Found().Texture.Width);
    }

    [Fact]
    public void Nested_templates_take_renames_additions_and_overrides()
    {
        var dir = Path.Combine(ScratchContent, "templates", "tests");
        string inner = "name: Button\ncomponents:\n  - type: DebugLabel\n    text: Buy\nchildren:\n  - name: E_Text\n    components:\n      - type: DebugLabel\n        text: old\n";
        // The key in "set" reads as child path, colon, component, dot, member. It changes the text
        // inside the nested E_Text, while name, position and children beside it apply to the
        // nested root.
        string outer = "name: Window\nchildren:\n  - template: templates/tests/inner_button\n    name: ES_Buy\n    position: [0, -1, 0]\n    set: {\"E_Text:DebugLabel.Text\": new}\n    children:\n      - name: Extra\n";
        var tplInner = TemplateLoader.Parse(inner, "inner");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "inner_button.yaml");
        // The outer template names the inner one by content path, so the file has to exist before
        // Instantiate is called.
        File.WriteAllText(file, inner);
        try
        {
            var window = TemplateLoader.Parse(outer, "outer").Instantiate();
            var buy = window.Transform.Find("ES_Buy").Found();
            Assert.Equal(-1, buy.LocalPosition.Y);
            Assert.Equal("new", buy.Find("E_Text").Found().GetComponent<DebugLabel>().Found().Text);
            Assert.Equal("Buy", buy.GetComponent<DebugLabel>().Found().Text);
            Assert.NotNull(buy.Find("Extra"));
            // The nested template's own children come first and the ones added by the outer
            // template follow.
            Assert.Equal(new[] { "E_Text", "Extra" }, buy.Children.Select(c => c.Name));
        }
        finally
        {
            // The file goes first, because Directory.Delete without the recursive flag throws on a
            // directory that is not empty.
            File.Delete(file);
            Directory.Delete(dir);
            AssetStore.Release("templates/tests/inner_button");
        }
    }

    [Fact]
    public void A_template_that_includes_itself_is_an_error_not_an_endless_build()
    {
        var dir = Path.Combine(ScratchContent, "templates", "tests-cycle");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "self.yaml"), "name: Self\nchildren:\n  - template: templates/tests-cycle/self\n");
        File.WriteAllText(Path.Combine(dir, "a.yaml"), "name: A\nchildren:\n  - template: templates/tests-cycle/b\n");
        File.WriteAllText(Path.Combine(dir, "b.yaml"), "name: B\nchildren:\n  - template: templates/tests-cycle/a\n");
        try
        {
            var self = Assert.Throws<TemplateException>(() => AssetStore.LoadOrThrow<Template>("templates/tests-cycle/self").Instantiate());
            Assert.Contains("includes itself", self.Message);
            var loop = Assert.Throws<TemplateException>(() => AssetStore.LoadOrThrow<Template>("templates/tests-cycle/a").Instantiate());
            Assert.StartsWith("templates/tests-cycle/b.yaml:3:", loop.Message);
            // a template used twice side by side is no cycle
            var twice = TemplateLoader.Parse("name: W\nchildren:\n  - template: templates/placeholder/Bubble\n  - template: templates/placeholder/Bubble\n", "twice").Instantiate();
            Assert.Equal(2, twice.Transform.ChildCount);
        }
        finally
        {
            Directory.Delete(dir, true);
            foreach (var n in new[] { "self", "a", "b" }) AssetStore.Release($"templates/tests-cycle/{n}");
        }
    }

    [Theory]
    [InlineData("name: A\ncomponents:\n  - type: NoSuchThing\n", "unknown component type \"NoSuchThing\"", 3)]
    [InlineData("name: A\ncomponents:\n  - type: Linker\n    target: {ref: Missing}\n", "reference \"Missing\" not found", 4)]
    [InlineData("name: A\ncomponents:\n  - type: Linker\n    count: lots\n", "cannot read a Int32", 4)]
    [InlineData("name: A\ncomponents:\n  - type: Linker\n    nothing: 1\n", "no settable member \"nothing\"", 4)]
    [InlineData("name: A\nlayer: Nowhere\n", "unknown layer", 2)]
    [InlineData("name: A\nchildren:\n  - template: templates/none\n", "nested template", 3)]
    public void Errors_name_the_file_and_line(string yaml, string message, int line)
    {
        // Parsing and building share one lambda, so the test holds whichever of the two steps
        // finds the fault.
        var e = Assert.Throws<TemplateException>(() => TemplateLoader.Parse(yaml, "bad.yaml").Instantiate());
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"bad.yaml:{line}:", e.Message);
    }

    [Fact]
    public void Missing_sprite_is_logged_and_left_empty()
    {
        // Unlike a missing nested template, a missing sprite does not stop the build: the object
        // is made, Sprite stays null and the log gets file, line and path.
        var obj = TemplateLoader.Parse("name: A\ncomponents:\n  - type: SpriteRenderer\n    sprite: sprites/none\n", "a.yaml").Instantiate();
        Assert.Null(obj.GetComponent<SpriteRenderer>().Found().Sprite);
        Assert.Contains(Errors, e => e.Contains("a.yaml:4") && e.Contains("sprites/none"));
    }

    [Fact]
    public void Scene_files_load_by_name_with_cross_root_references()
    {
        var scene = SceneManager.LoadScene("Placeholder");
        Assert.Equal(new[] { "CameraRoot", "Placeholder" }, scene.Roots.Select(r => r.Name));
        var cam = SceneObject.Find("/CameraRoot/Main Camera").Found().GetComponent<Camera>().Found();
        // The camera found by its path from the scene root has to be the very instance that
        // Camera.Main returns.
        Assert.Same(cam, Camera.Main);
        Assert.Equal(6.4f, cam.OrthographicSize);
    }
}

public sealed class ShopSettings : DataAsset
{
    public string? Title;
    public int Seats { get; set; }
    public List<float> Intervals = new();
}

public class DataAssetTests : EngineTestBase
{
    [Fact]
    public void Data_assets_load_their_members_from_yaml()
    {
        string file = Path.Combine(ScratchContent, "shop_settings_test.asset.yaml");
        // File.WriteAllText writes UTF-8, so the title also checks that text beyond ASCII survives
        // loading. The intervals mix a whole number and a fraction, and both must arrive as
        // floats.
        File.WriteAllText(file, "title: 渔具店\nseats: 4\nintervals: [30, 60.5]\n");
        try
        {
            var s = AssetStore.LoadOrThrow<ShopSettings>("shop_settings_test");
            Assert.Equal("渔具店", s.Title);
            Assert.Equal(4, s.Seats);
            Assert.Equal(new[] { 30f, 60.5f }, s.Intervals);
            // The YAML gives no name, so this one comes from the path the asset was loaded by.
            Assert.Equal("shop_settings_test", s.Name);
        }
        finally
        {
            File.Delete(file);
            AssetStore.Release("shop_settings_test");
        }
    }
}
