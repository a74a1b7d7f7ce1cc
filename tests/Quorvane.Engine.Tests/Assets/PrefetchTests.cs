/*
 * Checks that assets read ahead of time come out of AssetStore the same as assets read without
 * prefetching, and that a damaged file reports its failure at the load, not at the prefetch. Most
 * tests write files under ScratchContent, take the expected value or message from the plain
 * decoder or parser, queue the files, assert Prefetch.PendingCount and then load. The count
 * returning to zero shows that the loads consumed the queued work. ImageLoading.NativeDecoding is
 * static state, so tests that turn it on restore it in a finally block.
 */
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Skeletal;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;
using Quorvane.Engine.Tests.Templates;
using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.Engine.Tests.Assets;

public class PrefetchTests : EngineTestBase
{
    // A 5×3 picture of varied pixels, written as a PNG of the given kind by the graphics library.
    private unsafe string WritePng(string file, PixelFormat format)
    {
        // Width and height differ, so a decoder that swapped them would fail the size check.
        var image = Raylib.GenImageColor(5, 3, new Raylib_cs.Color(0, 0, 0, 0));
        // The channels vary differently with x and y, and no value exceeds a byte: pixel (4, 2)
        // gets red 200, green 180, blue 136 and alpha 135. A swapped channel, row or column
        // therefore changes the bytes.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)(x * 50), (byte)(y * 90), (byte)(x * y * 17), (byte)(255 - x * 30)));
        // Converted before the export, because the channels written to the PNG follow the image's
        // format.
        Raylib.ImageFormat(ref image, format);
        string path = Path.Combine(ScratchContent, file);
        Assert.True(Raylib.ExportImage(image, path));
        // The pixels live in native memory that the garbage collector does not free.
        Raylib.UnloadImage(image);
        return path;
    }

    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    [InlineData(PixelFormat.UncompressedGrayscale)]
    [InlineData(PixelFormat.UncompressedGrayAlpha)]
    public void The_native_decoder_gives_the_managed_decoders_pixels(PixelFormat format)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var bytes = File.ReadAllBytes(WritePng("kind.png", format));
        // Decoded before the switch is turned on, so this is the managed result to compare with.
        var managed = ImageLoading.DecodePng(bytes, "kind");
        ImageLoading.NativeDecoding = true;
        try
        {
            var native = ImageLoading.DecodePng(bytes, "kind");
            Assert.Equal((managed.Width, managed.Height), (native.Width, native.Height));
            // Three of the four formats store fewer than four channels, so equality also means
            // both decoders fill in the missing ones alike.
            Assert.Equal(managed.Rgba, native.Rgba);
        }
        finally { ImageLoading.NativeDecoding = false; }
    }

    [Fact]
    public void A_prefetched_picture_is_the_one_loaded_and_a_damaged_one_fails_where_the_load_is()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        string good = WritePng("early.png", PixelFormat.UncompressedR8G8B8A8);
        var expected = ImageLoading.DecodePng(File.ReadAllBytes(good));
        var bytes = File.ReadAllBytes(good);
        // Half the bytes keep the PNG signature but cut the data short, so the file exists and is
        // queued, and only its decoding fails.
        File.WriteAllBytes(Path.Combine(ScratchContent, "broken.png"), bytes[..(bytes.Length / 2)]);
        ImageLoading.NativeDecoding = true;
        try
        {
            ImageLoading.PrefetchPictures(new[] { "early.png", "broken.png", "absent.png", "../outside.png" });
            // The early and broken pictures count. The absent one and the path leading out of the
            // content folder are passed over without an exception.
            Assert.Equal(2, Prefetch.PendingCount);
            var loaded = AssetStore.LoadOrThrow<Texture>("early.png");
            Assert.Equal(expected.Rgba, loaded.Rgba);
            Assert.Equal("early", loaded.Name);
            // the worker's failure surfaces at the load, as a decode on this thread would
            Assert.Null(AssetStore.Load<Texture>("broken.png"));
            Assert.Contains(Errors, e => e.Contains("picture broken cannot be read"));
            // The failed load used up its entry too; a leftover would keep this at 1.
            Assert.Equal(0, Prefetch.PendingCount);
        }
        finally { ImageLoading.NativeDecoding = false; }
    }

    [Fact]
    public void A_headless_run_keeps_no_picture_in_memory_until_something_reads_it()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        string file = WritePng("kept.png", PixelFormat.UncompressedR8G8B8A8);
        var expected = ImageLoading.DecodePng(File.ReadAllBytes(file));
        var loaded = AssetStore.LoadOrThrow<Texture>("kept.png");
        Assert.False(loaded.HasPixels); // nothing draws: the big atlases would only take room
        // The size is known although Rgba has not been read yet.
        Assert.Equal((5, 3), (loaded.Width, loaded.Height));
        // Reading Rgba is what brings the pixels in, so HasPixels must be checked as false before
        // this line and as true after it.
        Assert.Equal(expected.Rgba, loaded.Rgba);
        Assert.True(loaded.HasPixels);
    }

    [Fact]
    public void Prefetched_templates_and_scenes_are_the_ones_loaded_and_a_damaged_one_fails_as_it_would_unparsed()
    {
        Directory.CreateDirectory(Path.Combine(ScratchContent, "scenes"));
        File.WriteAllText(Path.Combine(ScratchContent, "probe.yaml"), "name: Probe\nchildren:\n  - name: Child\n");
        const string broken = "name: [unclosed\n";
        File.WriteAllText(Path.Combine(ScratchContent, "broken.yaml"), broken);
        File.WriteAllText(Path.Combine(ScratchContent, "scenes", "Probe.yaml"), "objects:\n  - name: ProbeRoot\n");
        // Parsed directly under the same file name, so the two messages can be compared whole,
        // name included.
        string expected = Assert.Throws<TemplateException>(() => TemplateLoader.Parse(broken, "broken.yaml")).Message;

        TemplateLoader.PrefetchFiles(new[] { "probe.yaml", "broken.yaml", "scenes/Probe.yaml", "missing.yaml" });
        // The damaged file is queued like the two good ones, since it exists; only missing.yaml is
        // left out.
        Assert.Equal(3, Prefetch.PendingCount);
        var probe = AssetStore.LoadOrThrow<Template>("probe.yaml").Instantiate();
        Assert.Equal("Child", probe.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(expected, Assert.Throws<TemplateException>(() => AssetStore.LoadOrThrow<Template>("broken.yaml")).Message);
        // The scene is asked for by bare name but was queued as scenes/Probe.yaml; the zero count
        // below shows that both lead to the same entry.
        var scene = SceneManager.LoadScene("Probe");
        Assert.Equal(new[] { "ProbeRoot" }, scene.Roots.Select(r => r.Name));
        Assert.Equal(0, Prefetch.PendingCount);
    }

    [Fact]
    public void Prefetched_data_assets_and_text_settings_are_the_ones_loaded_and_a_damaged_one_fails_as_it_would_unparsed()
    {
        File.WriteAllText(Path.Combine(ScratchContent, "shop.asset.yaml"), "title: 渔具店\nseats: 4\n");
        // A file holding only a comment has no YAML content, yet it must load as settings with
        // nothing set, not fail.
        File.WriteAllText(Path.Combine(ScratchContent, "empty.asset.yaml"), "# nothing set yet\n");
        File.WriteAllText(Path.Combine(ScratchContent, "broken.asset.yaml"), "title: [unclosed\n");
        // Valid YAML with a sequence at its root, so it parses and fails only when the settings
        // are built from it.
        File.WriteAllText(Path.Combine(ScratchContent, "list.asset.yaml"), "- 1\n");
        File.WriteAllText(Path.Combine(ScratchContent, "probe.textsettings.yaml"), "fontSize: 28\n");
        string unparsed = Assert.ThrowsAny<Exception>(() => AssetStore.LoadOrThrow<ShopSettings>("broken")).Message;
        // Clears the name after the failed load, so the later load is judged on the prefetched
        // document.
        AssetStore.Release("broken");

        string[] files = { "shop.asset.yaml", "empty.asset.yaml", "broken.asset.yaml", "list.asset.yaml", "probe.textsettings.yaml", "missing.asset.yaml" };
        // This method is given full paths, unlike the template, picture and skeleton ones, which
        // take names relative to the content folder.
        YamlText.PrefetchDocuments(files.Select(AssetStore.FullPath));
        Assert.Equal(5, Prefetch.PendingCount);
        var shop = AssetStore.LoadOrThrow<ShopSettings>("shop");
        Assert.Equal(("渔具店", 4), (shop.Title, shop.Seats));
        Assert.Null(AssetStore.LoadOrThrow<ShopSettings>("empty").Title);
        Assert.Equal(unparsed, Assert.ThrowsAny<Exception>(() => AssetStore.LoadOrThrow<ShopSettings>("broken")).Message);
        Assert.Contains("a mapping", Assert.ThrowsAny<Exception>(() => AssetStore.LoadOrThrow<ShopSettings>("list")).Message);
        Assert.Equal(28f, AssetStore.LoadOrThrow<TextSettings>("probe").FontSize);
        Assert.Equal(0, Prefetch.PendingCount);
    }

    [Fact]
    public void Values_prepared_on_a_worker_build_what_the_file_builds_unprepared_and_a_bad_one_fails_where_it_is_built()
    {
        // The quoted tilde is text, while a bare one means null in YAML, so comparing titles with
        // the unprepared build shows whether the quotes were respected.
        const string good = """
            name: Prepared
            position: [1, 2, 3]
            components:
              - type: MemberKinds
                number: 5
                mood: Angry
                title: "~"
                offset: [1.5, 2]
                point: {x: 1, y: 2}
                values: [1, 2]
                options: {speed: 2.5, tint: "#FF000080", weights: {a: 1}}
            children:
              - name: Child
                active: false
                components:
                  - type: MemberKinds
                    maybe: 9
            """;
        // A list stands where one number is needed. The YAML itself is sound, so parsing and
        // loading succeed and the error comes from Instantiate.
        const string bad = "name: Bad\ncomponents:\n  - type: MemberKinds\n    number: [1, 2]\n";
        File.WriteAllText(Path.Combine(ScratchContent, "prepared.yaml"), good);
        File.WriteAllText(Path.Combine(ScratchContent, "prepared-bad.yaml"), bad);
        string expected = Assert.Throws<TemplateException>(() => TemplateLoader.Parse(bad, "prepared-bad.yaml").Instantiate()).Message;
        var unprepared = TemplateLoader.Parse(good, "prepared.yaml").Instantiate();

        TemplateLoader.PrefetchComponentTypes();
        TemplateLoader.PrefetchFiles(new[] { "prepared.yaml", "prepared-bad.yaml" });
        var template = AssetStore.LoadOrThrow<Template>("prepared.yaml");
        var badTemplate = AssetStore.LoadOrThrow<Template>("prepared-bad.yaml");
        // Preparation goes on after the load returns. Without this wait the copies below might be
        // built before it ended and would not exercise the prepared values; the ten-second limit
        // keeps a stuck worker from hanging the run.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!(template.Prepared.Ready && badTemplate.Prepared.Ready) && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Assert.True(template.Prepared.Ready);
        var kindsNode = (YamlDotNet.RepresentationModel.YamlMappingNode)((YamlDotNet.RepresentationModel.YamlSequenceNode)template.Root["components"]).Children[0];
        Assert.True(template.Prepared.TryGet(kindsNode["mood"], typeof(Mood), out var mood));
        Assert.Equal(Mood.Angry, mood);
        // A prepared value is found by node and target type together: the same node asked for as a
        // string is a miss, not a Mood.
        Assert.False(template.Prepared.TryGet(kindsNode["mood"], typeof(string), out _));

        // Two copies from one template, so that a list or options object shared between them would
        // show.
        var first = template.Instantiate();
        var second = template.Instantiate();
        foreach (var built in new[] { first, second })
        {
            Assert.Equal(unprepared.Transform.LocalPosition, built.Transform.LocalPosition);
            Assert.False(built.Transform.GetChild(0).SceneObject.ActiveSelf);
            var (a, b) = (unprepared.GetComponent<MemberKinds>().Found(), built.GetComponent<MemberKinds>().Found());
            Assert.Equal((a.number, a.mood, a.Title, a.offset, a.point, a.options.Speed, a.options.Tint), (b.number, b.mood, b.Title, b.offset, b.point, b.options.Speed, b.options.Tint));
            Assert.Equal(9, built.Transform.GetChild(0).GetComponent<MemberKinds>().Found().maybe);
        }
        // nothing a copy can change is shared between copies
        first.GetComponent<MemberKinds>().Found().values.Add(3);
        Assert.NotSame(first.GetComponent<MemberKinds>().Found().options, second.GetComponent<MemberKinds>().Found().options);
        Assert.Equal(new[] { 1, 2 }, second.GetComponent<MemberKinds>().Found().values);
        // Preparing the bad value ahead must not change the message that an unprepared build
        // gives.
        Assert.Equal(expected, Assert.Throws<TemplateException>(() => badTemplate.Instantiate()).Message);
    }

    [Fact]
    public void A_prefetched_skeleton_is_the_one_loaded_and_a_damaged_one_fails_where_the_load_is()
    {
        File.WriteAllText(Path.Combine(ScratchContent, "probe.skel.yaml"), "bones:\n  - {name: root}\n  - {name: arm, parent: root, x: 2}\n");
        File.WriteAllText(Path.Combine(ScratchContent, "broken.skel.yaml"), "bones: [unclosed\n");

        SkeletonDataLoader.PrefetchFiles(new[] { "probe.skel.yaml", "broken.skel.yaml", "missing.skel.yaml", "../outside.skel.yaml" });
        // Only the two files that exist inside the content folder are queued.
        Assert.Equal(2, Prefetch.PendingCount);
        var probe = AssetStore.LoadOrThrow<SkeletonData>("probe.skel.yaml");
        Assert.Equal("probe", probe.Name);
        Assert.Equal(new[] { "root", "arm" }, probe.Bones.Select(b => b.Name));
        var e = Assert.Throws<InvalidDataException>(() => AssetStore.LoadOrThrow<SkeletonData>("broken.skel.yaml"));
        // The message must still name the file and the line, even though the text was queued for
        // parsing ahead of the load.
        Assert.Contains("broken.skel.yaml: line", e.Message);
        Assert.Equal(0, Prefetch.PendingCount);
    }
}
