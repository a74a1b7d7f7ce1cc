/*
 * Reads table files from disk and checks how Tables loads a whole set of them. ShippedTables finds
 * the content folder, reads its files into a dictionary and wraps that in the loader function
 * which Tables calls once per file name. The tests change entries of the dictionary to make
 * missing, cut or duplicate data, then look at the ConfigTableException that names the file. Dump
 * turns a loaded set into text so that two states can be compared, and RuleTables offers a second,
 * fixed set of files.
 */
using System.Reflection;

namespace Quorvane.Tests.Config;

/// <summary>The shipped table files, read straight from the repository's content folder.</summary>
public static class ShippedTables
{
    /// <summary>
    /// Walks up from the test binaries until a directory has content/content.yaml, so it works at
    /// whatever depth the build output lies. The yaml file serves as the marker: a folder that is
    /// merely called content does not match. When the root is passed without a match, it throws.
    /// </summary>
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string c = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(c, "content.yaml"))) return Path.Combine(c, "Configs");
            }
            throw new DirectoryNotFoundException("content/content.yaml not found above the test folder");
        }
    }

    /// <summary>
    /// Keys are file names without the extension, the same names Tables asks for. Each call reads
    /// the disk again, so a test may change its dictionary without affecting others.
    /// </summary>
    public static Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(Folder, "*.bytes").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllBytes);

    /// <summary>
    /// Each request gets a new buffer, so reading starts at position 0 even if the file was read
    /// before. An unknown name gives null, which Tables reports as a ConfigTableException naming
    /// the file.
    /// </summary>
    public static Func<string, ConfigBuffer> Loader(Dictionary<string, byte[]> files) =>
        name => files.TryGetValue(name, out var b) ? new ConfigBuffer(b) : null;

    /// <summary>The text of every row of every table, for before/after comparisons.</summary>
    public static List<string> Dump(Tables tables)
    {
        var result = new List<string>();
        foreach (var p in typeof(Tables).GetProperties())
        {
            var table = p.GetValue(tables);
            // Tables with several rows have a DataList. One-row tables do not, so their record is
            // taken from the private field _data by name; renaming that field breaks this method
            // at run time, not at compile time.
            var list = table.GetType().GetProperty("DataList")?.GetValue(table) as System.Collections.IEnumerable;
            if (list != null) foreach (var row in list) result.Add(p.Name + " " + row);
            else result.Add(p.Name + " " + table.GetType().GetField("_data", BindingFlags.NonPublic | BindingFlags.Instance).GetValue(table));
        }
        return result;
    }
}

/// <summary>
/// The fixed tables of the model's rule tests (tests/Quorvane.Tests/fixtures/tables): a copy of
/// the design data the rules were written against, kept apart from the shipped, tuned data.
/// </summary>
public static class RuleTables
{
    public static string Folder => Fixtures.PathOf("tables");

    /// <summary>
    /// The result has the same form as that of ShippedTables.Files, so ShippedTables.Loader can
    /// serve it too.
    /// </summary>
    public static Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(Folder, "*.bytes").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllBytes);
}

public class TablesTests
{
    [Fact]
    public void TheLoaderIsAskedForTheFortyNineFilesInIndexOrder()
    {
        var files = ShippedTables.Files();
        var asked = new List<string>();
        // Notes each name before passing the request on, which gives both the number and the order
        // of the calls.
        var tables = new Tables(name => { asked.Add(name); return ShippedTables.Loader(files)(name); });
        Assert.Equal(49, asked.Count);
        Assert.Equal(Tables.FileNames, asked);
        Assert.Equal("tbachievement", asked[0]);
        Assert.Equal("tbnumberunit", asked[^1]);
        // Pins the neighbours of one entry in the middle of the order, in addition to the first
        // and last names above.
        int u = asked.IndexOf("tbunlockcondition");
        Assert.Equal(new[] { "worldconfig_tbworld", "worldconfig_tbworldprogressreward", "worldconfig_tbworldconfig", "tbadconfig" },
            asked.Skip(u + 1).Take(4));
        Assert.Equal(49, typeof(Tables).GetProperties().Length);
        Assert.All(typeof(Tables).GetProperties(), p => Assert.NotNull(p.GetValue(tables)));
    }

    [Fact]
    public void TheShippedDataSetHasAFirstWorld()
    {
        var t = new Tables(ShippedTables.Loader(ShippedTables.Files()));
        // Follows the references a new game depends on: first world, its production line, the
        // line's first producer, that producer's first item. A broken link makes one of the Get
        // calls throw.
        var world = t.TbWorld.Get(t.TbCommonConfig.FirstWorldId);
        var line = t.TbProductionLine.Get(world.ProductionLineId);
        var producer = t.TbProducer.Get(line.FirstChildId);
        Assert.Equal(world.Id, producer.WorldId);
        Assert.NotNull(t.TbItem.Get(producer.ItemIdList[0]));
        Assert.NotNull(t.TbUnit.Get(t.TbUnitConfig.CustomerConfigId));
        Assert.Equal("K", t.TbNumberUnit.Get(0).Symbol);
        Assert.False(string.IsNullOrEmpty(t.TbL10N.Get(producer.Title).TextCn));
        Assert.False(string.IsNullOrEmpty(t.TbL10N.Get(producer.Title).TextEn));
    }

    [Fact]
    public void AMissingFileStopsTheLoadNamingIt()
    {
        var files = ShippedTables.Files();
        files.Remove("tbfeature");
        var e = Assert.Throws<ConfigTableException>(() => new Tables(ShippedTables.Loader(files)));
        Assert.Equal("tbfeature", e.FileName);
        Assert.Contains("\"tbfeature\"", e.Message);
    }

    [Fact]
    public void ADamagedFileStopsTheLoadThereNamingIt()
    {
        var files = ShippedTables.Files();
        // Ten bytes leave the row count readable but not all the rows. The file is the 40th in the
        // index, so exactly 40 names are asked for and loading stops there.
        files["tbproducer"] = files["tbproducer"][..10];
        var asked = new List<string>();
        var e = Assert.Throws<ConfigTableException>(() => new Tables(n => { asked.Add(n); return ShippedTables.Loader(files)(n); }));
        Assert.Equal(40, asked.Count);
        Assert.Equal(Tables.FileNames.Take(40), asked);
        Assert.Equal("tbproducer", e.FileName);
        Assert.Contains("tbproducer", e.Message);
        Assert.IsType<ConfigSerializationException>(e.InnerException);
    }

    [Theory]
    [InlineData("tbprop", "TbProp", false)]              // the last row's Params [1] loses its element
    [InlineData("tbunitconfig", "TbUnitConfig", true)]   // cut in half: CustomerCount [4, 6, 8] loses its elements
    [InlineData("tbproducer", "TbProducer", false)]      // a map table's last row ends early
    public void ACutFileIsAnErrorNamingTheFileTheTableAndTheRow(string file, string table, bool half)
    {
        var files = ShippedTables.Files();
        var rows = typeof(Tables).GetProperty(table).GetValue(new Tables(ShippedTables.Loader(files)));
        // The row count comes from the intact data, for use in the expected message. A table
        // without a DataList has one row.
        int count = rows.GetType().GetProperty("DataList")?.GetValue(rows) is System.Collections.ICollection list ? list.Count : 1;
        byte[] bytes = files[file];
        files[file] = bytes[..(half ? bytes.Length / 2 : bytes.Length - 1)];

        var e = Assert.Throws<ConfigTableException>(() => new Tables(ShippedTables.Loader(files)));
        Assert.Equal(file, e.FileName);
        Assert.Contains($"\"{file}\"", e.Message);
        // Without its last byte a file fails in its last row, and rows are numbered from 1, so the
        // message says row count of count. For a file cut in half only the start of the text is
        // checked.
        Assert.Contains(half ? $"table {table}, row " : $"table {table}, row {count} of {count}:", e.Message);
    }

    [Fact]
    public void ADuplicateKeyStopsTheLoadNamingTheFile()
    {
        var files = ShippedTables.Files();
        var w = new ConfigBufferWriter();
        w.WriteInt(2);
        // Both rows have id 0 but different symbols, K0 and K1, so the id alone causes the
        // failure.
        for (int i = 0; i < 2; i++) { w.WriteInt(0); w.WriteString("K" + i); }
        files["tbnumberunit"] = w.ToArray();
        var e = Assert.Throws<ConfigTableException>(() => new Tables(ShippedTables.Loader(files)));
        Assert.Equal("tbnumberunit", e.FileName);
        Assert.IsType<ArgumentException>(e.InnerException);
    }

    [Fact]
    public void TranslatingLeavesEveryRowUnchanged()
    {
        var t = new Tables(ShippedTables.Loader(ShippedTables.Files()));
        var before = ShippedTables.Dump(t);
        int calls = 0;
        // The translator would return "changed" for any text, so a single use of it would show in
        // the call count.
        t.TranslateText((key, text) => { calls++; return "changed"; });
        Assert.Equal(before, ShippedTables.Dump(t));
        Assert.Equal(0, calls);
    }
}
