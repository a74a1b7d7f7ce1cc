#nullable enable
using Quorvane.Engine.Assets;

namespace Quorvane.TestSupport;

/// <summary>
/// The tests' own assets (tests/content: sample windows, scenes and pictures the game does not
/// use), searched after the game's content folder.
/// </summary>
public static class TestContent
{
    private static string? folder;

    public static string Folder => folder ??= Find();

    /// <summary>Makes the tests' assets loadable by path; doing it again does nothing.</summary>
    public static void Use() => AssetStore.AddRoot(Folder);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string f = Path.Combine(dir.FullName, "tests", "content");
            if (Directory.Exists(f)) return f;
        }
        throw new DirectoryNotFoundException("tests/content not found above the test folder");
    }
}
