/*
 * Checks how asset paths are validated and normalised, and how AssetStore finds, caches and
 * releases assets. The two folder tests build small content trees under TempDir and point the
 * static AssetStore.Root at them. That root is shared by the whole process, so each puts the old
 * one back in a finally block. The sprite test sets no root and reads a picture through the one
 * already in force, so it depends on that restoring.
 */
using Quorvane.Engine.Assets;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Tests.Assets;

public class AssetStoreTests : EngineTestBase
{
    [Theory]
    [InlineData("../secret")]
    [InlineData("Configs/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("a\\..\\..\\b")]
    [InlineData("")]
    [InlineData("bad\0name")]
    public void Paths_leaving_the_content_folder_are_rejected(string path)
    {
        Assert.False(AssetPath.IsSafe(path));
        Assert.Null(AssetStore.Load<TextAsset>(path));
        // Assert.Throws accepts exactly ArgumentException, not a subclass, so a bad path must fail
        // as a bad argument.
        Assert.Throws<ArgumentException>(() => AssetStore.LoadOrThrow<TextAsset>(path));
    }

    /// <summary>
    /// A leading "./" and doubled slashes go and backslashes become slashes, while spaces,
    /// brackets, non-ASCII names and a missing extension stay as they are.
    /// </summary>
    [Theory]
    [InlineData("Configs/tbproducer", "Configs/tbproducer")]
    [InlineData("./sprites//fish.png", "sprites/fish.png")]
    [InlineData("ui\\E_Panel (1)\\图标", "ui/E_Panel (1)/图标")]
    public void Safe_paths_are_normalised(string path, string expected) => Assert.Equal(expected, AssetPath.Normalize(path));

    [Fact]
    public void Loads_by_path_with_or_without_extension_caches_and_releases()
    {
        var root = Path.Combine(TempDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Configs"));
        File.WriteAllText(Path.Combine(root, "content.yaml"), "title: t\n");
        // Written before tba, so the sorted names expected from LoadAll can't simply echo creation
        // order.
        File.WriteAllBytes(Path.Combine(root, "Configs", "tbb.bytes"), new byte[] { 2 });
        File.WriteAllBytes(Path.Combine(root, "Configs", "tba.bytes"), new byte[] { 1 });
        var old = AssetStore.Root;
        AssetStore.Root = root;
        try
        {
            var a = AssetStore.Load<TextAsset>("Configs/tba").Found();
            Assert.Equal("tba", a.Name);
            Assert.Equal(new byte[] { 1 }, a.Bytes);
            Assert.Same(a, AssetStore.Load<TextAsset>("Configs/tba.bytes"));
            Assert.Equal(new[] { "tba", "tbb" }, AssetStore.LoadAll<TextAsset>("Configs").Select(x => x.Name));
            AssetStore.Release("Configs/tba");
            // The variable still holds the first instance, so a different reference shows that
            // Release dropped the cached one.
            Assert.NotSame(a, AssetStore.Load<TextAsset>("Configs/tba"));
            Assert.Null(AssetStore.Load<TextAsset>("Configs/missing"));
            Assert.Contains(Errors, e => e.Contains("Configs/missing"));
        }
        finally { AssetStore.Root = old; }
    }

    [Fact]
    public void Further_folders_fill_in_what_the_content_folder_lacks_and_never_hide_its_files()
    {
        var root = Path.Combine(TempDir, "content");
        var further = Path.Combine(TempDir, "further");
        Directory.CreateDirectory(Path.Combine(root, "Configs"));
        Directory.CreateDirectory(Path.Combine(further, "Configs"));
        File.WriteAllText(Path.Combine(root, "content.yaml"), "title: t\n");
        File.WriteAllBytes(Path.Combine(root, "Configs", "tba.bytes"), new byte[] { 1 });
        // The same name with other bytes: reading 9 instead of 1 would mean the further folder had
        // hidden the content folder's file.
        File.WriteAllBytes(Path.Combine(further, "Configs", "tba.bytes"), new byte[] { 9 });
        File.WriteAllBytes(Path.Combine(further, "Configs", "tbc.bytes"), new byte[] { 3 });
        var old = AssetStore.Root;
        AssetStore.Root = root;
        try
        {
            Assert.Null(AssetStore.Load<TextAsset>("Configs/tbc"));
            AssetStore.AddRoot(further);
            // Adding the folder twice must count once, since a single RemoveRoot below has to make
            // tbc disappear.
            AssetStore.AddRoot(further);
            Assert.Equal(new byte[] { 1 }, AssetStore.Load<TextAsset>("Configs/tba").Found().Bytes);
            Assert.Equal(new byte[] { 3 }, AssetStore.Load<TextAsset>("Configs/tbc").Found().Bytes);
            Assert.Equal(Path.Combine(further, "Configs", "tbc.bytes"), AssetStore.FullPath("Configs/tbc.bytes"));
            Assert.Equal(new[] { "tba", "tbc" }, AssetStore.LoadAll<TextAsset>("Configs").Select(x => x.Name));
            Assert.Equal(new byte[] { 1 }, AssetStore.LoadAll<TextAsset>("Configs")[0].Bytes);
            AssetStore.RemoveRoot(further);
            // tbc was loaded above, so null here also requires that removing a folder stops its
            // cached assets being served.
            Assert.Null(AssetStore.Load<TextAsset>("Configs/tbc"));
        }
        finally
        {
            // Needed when an assertion fails before the removal above; otherwise it repeats that
            // removal, which must be harmless.
            AssetStore.RemoveRoot(further);
            AssetStore.Root = old;
        }
    }

    [Fact]
    public void Sprites_load_from_pictures()
    {
        var sprite = AssetStore.LoadOrThrow<Sprite>("sprites/placeholder/fish");
        Assert.Equal(128, sprite.Texture.Width);
        Assert.Equal(64, sprite.Texture.Height);
        // 128 by 64 pixels at 100 pixels per world unit gives 1.28 by 0.64.
        Assert.Equal(new System.Numerics.Vector2(1.28f, 0.64f), sprite.Size);
        Assert.Equal(0, sprite.Texture.GetPixel(0, 0).A8);
        Assert.Equal(255, sprite.Texture.GetPixel(56, 32).A8);
    }
}
