/*
 * Covers the static Preferences store, which holds typed values in memory, writes them to a JSON
 * file on Save and reads them back on Reload. The tests reload before checking values, so the
 * answers come from the file and not from memory. They also check how the file is treated:
 * unchanged content is not rewritten, entries of other kinds are kept, and a damaged file is set
 * aside while the store goes on empty.
 */
using Quorvane.Engine.Platform;

namespace Quorvane.Engine.Tests.Platform;

public class PreferencesTests : EngineTestBase
{
    [Fact]
    public void Values_survive_a_save_and_reload()
    {
        Preferences.SetInt("PLAYER_AD_COUNT", 3);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.SetString("name", "渔夫");
        // readying the reader and writer on a worker touches neither the store nor its file
        Preferences.Warm();
        Assert.False(File.Exists(Preferences.FilePath));
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(3, Preferences.GetInt("PLAYER_AD_COUNT"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal("渔夫", Preferences.GetString("name"));
        Assert.Equal(7, Preferences.GetInt("missing", 7));
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));

        // saving what the file already holds leaves it alone; a change is written
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The old write time is a marker: a rewrite would replace it with the current time, so
        // finding it again after Save means the file was left alone.
        File.SetLastWriteTimeUtc(Preferences.FilePath, old);
        Preferences.SetInt("PLAYER_AD_COUNT", 3);
        Preferences.Save();
        Assert.Equal(old, File.GetLastWriteTimeUtc(Preferences.FilePath));
        Preferences.SetInt("PLAYER_AD_COUNT", 4);
        Preferences.Save();
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(Preferences.FilePath));
        Preferences.Reload();
        Assert.Equal(4, Preferences.GetInt("PLAYER_AD_COUNT"));
    }

    [Fact]
    public void A_file_written_elsewhere_is_read_and_its_other_values_are_written_back_unchanged()
    {
        Directory.CreateDirectory(DataFolders.Root);
        File.WriteAllText(Preferences.FilePath, "{ \"n\": 12, \"f\": 1.5e1, \"s\": \"a\\u0041\", \"list\": [1, {\"x\": true}], \"flag\": false }");
        Preferences.Reload();
        Assert.Equal(12, Preferences.GetInt("n"));
        // The exponent form is read as a float, 1.5e1 being 15, yet GetInt gives its fallback for
        // the same entry.
        Assert.Equal(15f, Preferences.GetFloat("f"));
        Assert.Equal(-1, Preferences.GetInt("f", -1)); // not a whole number
        Assert.Equal("aA", Preferences.GetString("s"));
        Assert.Equal(-1, Preferences.GetInt("s", -1));
        Preferences.SetInt("n", 13);
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(13, Preferences.GetInt("n"));
        string text = File.ReadAllText(Preferences.FilePath);
        // The spacing has to match the input too, so a save must not reformat entries it does not
        // understand.
        Assert.Contains("[1, {\"x\": true}]", text);
        Assert.Contains("\"flag\": false", text);
        // JSON has no number form for NaN, so the value is refused when set.
        Assert.Throws<ArgumentException>(() => Preferences.SetFloat("f", float.NaN));
    }

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue, and 0xFF and 0xFE do not
    /// occur in UTF-8. The last entry is well-formed JSON holding 2,097,152 letters, so its size
    /// alone condemns it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not json", "{ not json"u8.ToArray() },
        { "an array", "[1, 2]"u8.ToArray() },
        { "more after the object", "{ \"a\": 1 } 2"u8.ToArray() },
        { "a text that is not UTF-8", [.. "{ \"a\": \""u8, 0xC3, 0x28, .. "\" }"u8] },
        { "a key that is not UTF-8", [.. "{ \""u8, 0xFF, 0xFE, .. "\": 1 }"u8] },
        { "far too large", [.. "{ \"a\": \""u8, .. Enumerable.Repeat((byte)'x', 2 * 1024 * 1024), .. "\" }"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_moved_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        Directory.CreateDirectory(DataFolders.Root);
        File.WriteAllBytes(Preferences.FilePath, content);
        Preferences.Reload();
        // Some of these files begin with a readable "a", such as the object followed by a 2, and
        // even that value must not be kept.
        Assert.False(Preferences.HasKey("a"), what);
        Assert.Contains(Errors, e => e.Contains("preferences file"));
        string aside = Assert.Single(Directory.GetFiles(DataFolders.Root, "preferences.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Preferences.SetInt("b", 2);
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(2, Preferences.GetInt("b"));
    }
}
