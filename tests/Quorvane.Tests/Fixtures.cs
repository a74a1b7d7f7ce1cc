/*
 * Finds the tests' fixture folder by walking up from the folder the test binaries run in until an
 * ancestor holds it, so fixtures are read from the source tree, not from the build output.
 */
namespace Quorvane.Tests;

/// <summary>The files the tests read as they stand, under tests/Quorvane.Tests/fixtures.</summary>
public static class Fixtures
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string f = Path.Combine(dir.FullName, "tests", "Quorvane.Tests", "fixtures");
                if (Directory.Exists(f)) return f;
            }
            throw new DirectoryNotFoundException("tests/Quorvane.Tests/fixtures not found above the test folder");
        }
    }

    public static string PathOf(params string[] parts) => Path.Combine(new[] { Folder }.Concat(parts).ToArray());
}
