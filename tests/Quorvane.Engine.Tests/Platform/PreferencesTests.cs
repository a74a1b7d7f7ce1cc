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
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(3, Preferences.GetInt("PLAYER_AD_COUNT"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal("渔夫", Preferences.GetString("name"));
        Assert.Equal(7, Preferences.GetInt("missing", 7));
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));
    }

    [Fact]
    public void Damaged_file_is_moved_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(DataFolders.Root);
        File.WriteAllText(Preferences.FilePath, "{ not json");
        Preferences.Reload();
        Assert.False(Preferences.HasKey("anything"));
        Assert.Contains(Errors, e => e.Contains("preferences file"));
        Assert.Single(Directory.GetFiles(DataFolders.Root, "preferences.json.damaged-*"));
    }
}
