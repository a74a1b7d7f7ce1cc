/*
 * Runs the component that loads the configuration tables inside a test game, and checks loading,
 * its failures and the choice of language. Feed swaps the static asset loader for one that answers
 * from memory, and Loaded builds on it to give a component with the shipped tables. Load reports
 * its outcome through a task, so a failure appears when GetResult is called. The loader, language
 * and unit source are static, which is why the class belongs to the GameStatics collection, whose
 * tests do not run in parallel with each other.
 */
using Quorvane.Engine.Assets;

namespace Quorvane.Tests.Config;

[Collection("GameStatics")]
public class ConfigTablesComponentTests : IDisposable
{
    private readonly TestGame game = TestGame.Start();
    /// <summary>
    /// Counts calls to the loader that Feed installs; loads through another loader do not change
    /// it.
    /// </summary>
    private int loads;

    public void Dispose()
    {
        ConfigTablesComponentSystem.LoadAllTextAssets = Default;
        // The language and the unit source outlive the test object, so without these resets a
        // language chosen in one test would be the starting language of the next.
        ConfigTablesComponent.CurrentLanguageType = 0;
        NumberUnitConversion.UnitSource = null;
        game.Dispose();
    }

    private static readonly Action<string, Action<List<TextAsset>>> Default = ConfigTablesComponentSystem.LoadAllTextAssets;

    /// <summary>
    /// The replacement loader calls back before it returns, so nothing is pending when a test asks
    /// for the result. Damaged or incomplete sets are made by changing the dictionary before it is
    /// passed in.
    /// </summary>
    private void Feed(Dictionary<string, byte[]> files)
    {
        ConfigTablesComponentSystem.LoadAllTextAssets = (folder, callback) =>
        {
            Assert.Equal("Configs", folder);
            loads++;
            callback(files.Select(kv => new TextAsset(kv.Key, kv.Value)).ToList());
        };
    }

    private ConfigTablesComponent Loaded()
    {
        Feed(ShippedTables.Files());
        var c = game.Scene.AddComponent<ConfigTablesComponent>();
        c.Load().GetResult();
        return c;
    }

    [Fact]
    public void LoadsTheShippedTablesFromTheContentFolderOnce()
    {
        // The loader asks for the folder "Configs", so the root has to be that folder's parent.
        AssetStore.Root = Path.GetDirectoryName(ShippedTables.Folder);
        try
        {
            var c = game.Scene.AddComponent<ConfigTablesComponent>();
            Assert.Same(c, ConfigTablesComponent.Instance);
            var task = c.Load();
            Assert.True(task.IsCompleted);
            task.GetResult();
            Assert.True(c.hasLoaded);
            Assert.Same(c.tables, c.GetTables());
            Assert.Equal(1, c.tables.TbCommonConfig.FirstWorldId);
            Assert.Equal(0, AssetStore.CachedCount);   // the assets are released once the tables are built

            var tables = c.tables;
            // From here on a loader call would be counted. The second Load must return the same
            // tables and leave the count at 0, because the component has already loaded.
            Feed(ShippedTables.Files());
            c.Load().GetResult();
            Assert.Same(tables, c.tables);
            Assert.Equal(0, loads);
            // 1230 / 1000 = 1.23, and K is the symbol of number unit 0 in the shipped tables.
            Assert.Equal("1.23K", NumberUnitConversion.ToUnit(1230));
        }
        finally
        {
            AssetStore.Root = null;
        }
    }

    [Theory]
    [InlineData("tbproducer", true)]
    [InlineData("worldconfig_tbworldconfig", false)]
    public void AMissingOrDamagedFileFailsTheLoadNamingIt(string file, bool damage)
    {
        var files = ShippedTables.Files();
        // Seven bytes are too few for the producer rows, so the file is found but its decoding
        // fails. The other case removes the file altogether.
        if (damage) files[file] = files[file][..7];
        else files.Remove(file);
        Feed(files);
        var c = game.Scene.AddComponent<ConfigTablesComponent>();
        var task = c.Load();
        var e = Assert.Throws<ConfigTableException>(() => task.GetResult());
        Assert.Equal(file, e.FileName);
        Assert.Contains(file, e.Message);
        // A failed load must leave no half-built state: the flag stays false and no tables are
        // published.
        Assert.False(c.hasLoaded);
        Assert.Null(c.tables);
    }

    [Fact]
    public void TwoAssetsOfOneNameFailTheLoad()
    {
        var files = ShippedTables.Files();
        // Feed takes a dictionary, which cannot hold one name twice, so this test installs its own
        // loader and appends a second "tbitem".
        ConfigTablesComponentSystem.LoadAllTextAssets = (folder, callback) =>
            callback(files.Select(kv => new TextAsset(kv.Key, kv.Value)).Append(new TextAsset("tbitem", files["tbitem"])).ToList());
        var c = game.Scene.AddComponent<ConfigTablesComponent>();
        var e = Assert.Throws<ArgumentException>(() => c.Load().GetResult());
        Assert.Equal("two configuration assets are named \"tbitem\"", e.Message);
        Assert.False(c.hasLoaded);
        Assert.Null(c.tables);
    }

    [Fact]
    public void SwitchLanguageChoosesTheTextOfEveryKey()
    {
        var c = Loaded();
        Assert.Equal(0, (int)ConfigTablesComponent.CurrentLanguageType);
        var before = ShippedTables.Dump(c.tables);

        c.SwitchLanguage(LanguageType.En);
        Assert.Equal(LanguageType.En, ConfigTablesComponent.CurrentLanguageType);
        c.SwitchLanguage(LanguageType.Cn);
        Assert.Equal(LanguageType.Cn, ConfigTablesComponent.CurrentLanguageType);
        Assert.Equal(before, ShippedTables.Dump(c.tables));

        Assert.NotEmpty(c.tables.TbL10N.DataList);
        foreach (var row in c.tables.TbL10N.DataList)
        {
            // The current language is Cn during this loop, yet TextL10NEn still returns the
            // English text: these two methods go by their own language, not the current one.
            Assert.Equal(row.TextCn, c.TextL10NCn(row.Key, "origin"));
            Assert.Equal(row.TextEn, c.TextL10NEn(row.Key, "origin"));
        }
        Assert.Equal("确定", c.TextL10NCn("ui_ok", null));
        Assert.Equal("OK", c.TextL10NEn("ui_ok", null));
        // An unknown key, or a null one, gives back the caller's text, whereas L10NHelper below
        // returns null for an unknown key.
        Assert.Equal("origin", c.TextL10NEn("no_such_key", "origin"));
        Assert.Equal("origin", c.TextL10NCn(null, "origin"));

        // The text helper reads the loaded table in the current language.
        Assert.Equal("确定", L10NHelper.GetTextByLanguage("ui_ok"));
        c.SwitchLanguage(LanguageType.En);
        Assert.Equal("OK", L10NHelper.GetTextByLanguage("ui_ok"));
        Assert.Null(L10NHelper.GetTextByLanguage("no_such_key"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AnUnknownLanguageFailsAndStaysStored(int value)
    {
        var c = Loaded();
        // The value is stored even though the call throws. Only the case 3 shows this, since 0 is
        // also the value the test starts with.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => c.SwitchLanguage((LanguageType)value));
        Assert.Equal("language", e.ParamName);
        Assert.Equal(value, (int)ConfigTablesComponent.CurrentLanguageType);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void AnAdvertisementUnlockIsFreeOnlyWhenRewardedAdvertisementsAreOff(bool isAd, bool removed, bool expected)
    {
        var ad = game.Scene.AddComponent<AdComponent>();
        ad.isRemoveReward = removed;
        var adBool = new DocAdBool(new ConfigBuffer(new[] { isAd ? (byte)1 : (byte)0 }));
        // The result is isAd && removed. With isAd true and removed false the player still has an
        // advertisement to watch, so it is not free; with isAd false the result is false either
        // way.
        Assert.Equal(expected, adBool.GetValue(game.Scene));
        Assert.Equal(!removed, ad.IsRewardAdEnable());
    }
}
