using System.Collections;
using System.Numerics;
using Quorvane.TableBuilder;

namespace Quorvane.TableBuilder.Tests;

public static class Repo
{
    public static string Root => Cli.FindRepositoryRoot() ?? throw new DirectoryNotFoundException("repository root not found");
    public static string Design => Path.Combine(Root, "content", "design");
    public static string Configs => Path.Combine(Root, "content", "Configs");
    public static string Generated => Path.Combine(Root, "src", "Quorvane", "data", "config", "Generated");

    public static Dictionary<string, string> DesignFiles() =>
        Directory.GetFiles(Design).ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
}

public class ShippedDataTests
{
    [Fact]
    public void TheShippedTableFilesAreExactlyWhatTheDesignSourcesBuild()
    {
        var set = DesignSet.Load(Repo.Design);
        Assert.True(set.Errors.Count == 0, string.Join("\n", set.Errors));
        var drift = Cli.Drift(Encoder.EncodeAll(set), Repo.Configs);
        Assert.True(drift.Count == 0,
            "table files out of date with content/design (run: dotnet run --project tools/Quorvane.TableBuilder):\n" + string.Join("\n", drift));
    }

    [Fact]
    public void TheGeneratedRecordClassesAreExactlyWhatTheSchemaWrites()
    {
        foreach (var (name, text) in CodeGen.Generate(Schema.Load()))
        {
            string path = Path.Combine(Repo.Generated, name);
            Assert.True(File.Exists(path), $"{path} is missing (run: dotnet run --project tools/Quorvane.TableBuilder -- code)");
            Assert.True(File.ReadAllText(path) == text, $"{path} differs from the schema (run: dotnet run --project tools/Quorvane.TableBuilder -- code)");
        }
    }

    [Fact]
    public void ABuildIntoAnEmptyFolderWritesTheFortyNineShippedFiles()
    {
        string outDir = Path.Combine(Path.GetTempPath(), "qv-tables-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(0, Cli.Run(new[] { "build", "--design", Repo.Design, "--out", outDir }, stdout, stderr));
            var built = Directory.GetFiles(outDir).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(49, built.Count);
            foreach (var f in built)
                Assert.True(File.ReadAllBytes(Path.Combine(outDir, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Repo.Configs, f))), f);
            Assert.Equal(0, Cli.Run(new[] { "check", "--design", Repo.Design, "--out", outDir }, stdout, stderr));
        }
        finally
        {
            if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        }
    }

    [Fact]
    public void EveryValueOfTheSourcesReadsBackThroughTheGameTables()
    {
        var set = DesignSet.Load(Repo.Design);
        var files = Encoder.EncodeAll(set);
        var tables = new Tables(n => files.TryGetValue(n, out var b) ? new ConfigBuffer(b) : null);
        foreach (var def in set.Schema.Tables)
        {
            var table = typeof(Tables).GetProperty(def.ClassName)!.GetValue(tables)!;
            var data = set.Tables[def.FileName];
            if (def.IsMap)
            {
                var list = (IList)table.GetType().GetProperty("DataList")!.GetValue(table)!;
                Assert.Equal(data.Rows.Count, list.Count);
                for (int i = 0; i < list.Count; i++) Same(data.Rows[i].Value, list[i], $"{def.FileName} row {i + 1}");
            }
            else
            {
                // a one-row table shows its fields as properties of the table itself
                var row = data.Rows[0].Value;
                for (int i = 0; i < def.Record.Fields.Count; i++)
                {
                    var f = def.Record.Fields[i];
                    Same(f.Type, row.Values[i], table.GetType().GetProperty(f.Name)!.GetValue(table), $"{def.FileName}.{f.Name}");
                }
            }
        }
    }

    private static void Same(RecordValue src, object game, string where)
    {
        Assert.NotNull(game);
        for (int i = 0; i < src.Def.Fields.Count; i++)
        {
            var f = src.Def.Fields[i];
            var prop = game.GetType().GetProperty(f.Name);
            Assert.True(prop != null, $"{where}: {game.GetType().Name} has no {f.Name}");
            Same(f.Type, src.Values[i], prop!.GetValue(game), $"{where}.{f.Name}");
        }
    }

    private static void Same(TypeRef t, object src, object game, string where)
    {
        switch (t.Kind)
        {
            case Kind.Record:
                Same((RecordValue)src, game, where);
                break;
            case Kind.Enum:
                Assert.True((int)src == Convert.ToInt32(game), where);
                break;
            case Kind.List:
                var a = (List<object>)src;
                var b = (IList)game;
                Assert.True(a.Count == b.Count, $"{where}: {a.Count} elements, read {b.Count}");
                for (int i = 0; i < a.Count; i++) Same(t.Element, a[i], b[i], $"{where}[{i}]");
                break;
            case Kind.Map:
                var m = (List<KeyValuePair<object, object>>)src;
                var d = (IDictionary)game;
                Assert.True(m.Count == d.Count, where);
                foreach (var kv in m) Same(t.Element, kv.Value, d[kv.Key], $"{where}[{kv.Key}]");
                break;
            case Kind.Vector3:
                Assert.True((Vector3)src == (Vector3)game, where);
                break;
            default:
                Assert.True(Equals(src, game), $"{where}: source {src}, read {game}");
                break;
        }
    }
}

public class DesignErrorTests
{
    private static List<string> ErrorsAfter(string file, Func<string, string> edit)
    {
        var files = Repo.DesignFiles();
        if (edit == null) files.Remove(file);
        else
        {
            var edited = edit(files[file]);
            Assert.NotEqual(files[file], edited);   // the edit must hit
            files[file] = edited;
        }
        return DesignSet.FromFiles(files).Errors.Select(e => e.ToString()).ToList();
    }

    public static TheoryData<string, string, string, string> Cases => new()
    {
        // file, text to find, replacement, expected error text
        { "tbproducer.csv", "1001,0,1002,", "1001,0,9999,", "tbproducer.csv:3: row 1, field NextId: 9999 is not a key of TbProducer" },
        { "tbproducer.csv", ",1|2,101,1,", ",1|77,101,1,", "tbproducer.csv:3: row 1, field ItemIdList: 77 is not a key of TbItem" },
        { "tbproducer.csv", "producer_1002_title", "producer_1002_name", "tbproducer.csv:4: row 2, field Title: \"producer_1002_name\" is not a key of TbL10N" },
        { "tbproducer.csv", "1002,1001,1003,1,101,", "1002,1001,1003,1,x1,", "tbproducer.csv:4: row 2, field ProductionLineId: \"x1\" is not an int" },
        { "tbproducer.csv", "FishNeedWaitTime,", "FishWait,", "tbproducer.csv:2: field FishNeedWaitTime: column is missing" },
        { "tbitem.csv", "2,Prefabs/Fish_Perch", "1,Prefabs/Fish_Perch", "tbitem.csv:4: row 2, field Id: key 1 is used twice (first in row 1)" },
        { "tbavailable.csv", "2,60000,Gem", "2,60000,Gold", "tbavailable.csv:4: row 2, field CostType: \"Gold\" is not a CurrencyType" },
        { "tbavailable.csv", "2,60000,Gem", "2,60000,None", "tbavailable.csv:4: row 2, field CostType: a price needs a currency (Money, Gem or MusicalCoin), not None" },
        { "tbresearchitem.csv", "ProductionLineSpeed,Money,2", "ProductionLineSpeed,None,2", "tbresearchitem.csv:4: row 2, field CostType: a price needs a currency" },
        { "tbcommonconfig.csv", "FirstWorldId,1", "FirstWorldId,5", "tbcommonconfig.csv:2: row 1, field FirstWorldId: 5 is not a key of WorldConfig.TbWorld" },
        { "tbcommonconfig.csv", "OriginMoney,100\n", "", "tbcommonconfig.csv: row 1, field OriginMoney: field is missing" },
        { "worldconfig_tbworld.csv", ",1|2|3,", ",1|2|9,", "worldconfig_tbworld.csv:3: row 1, field ProgressRewardIdList: 9 is not a key of WorldConfig.TbWorldProgressReward" },
        { "tbunlockcondition.csv", "1,false,false,Money,5,2,true,1", "1,false,false,Money,5,2,maybe,1", "tbunlockcondition.csv:3: row 2, field AdBool.IsAd: \"maybe\" is not a bool" },
        { "tbturntablereward.json", "\"Type\": \"Diamond\", \"SpritePath\": \"Sprites/Turntable_Gem\", \"Count\": 5,", "\"Type\": \"Gems\", \"SpritePath\": \"Sprites/Turntable_Gem\", \"Count\": 5,", "tbturntablereward.json: row 1, field Rewards[1].Reward.Type: \"Gems\" is not a TurntableRewardType" },
        { "tbturntablereward.json", "\"Weight\": 60", "\"Wieght\": 60", "tbturntablereward.json: row 2, field Rewards[0].Wieght: no such field" },
        { "tbnumberunit.csv", "1,M\n", "1,K\n", "tbnumberunit.csv:4: row 2, field Symbol: \"K\" is used twice (first in row 1)" },
        { "tbsidebarad.csv", "2,DoubleSpeed,", "3,DoubleSpeed,", "tbsidebarad.csv:4: row 2, field Id: must equal Type (2)" },
        { "tbrateconfig.csv", "Field,Value", "Name,Value", "tbrateconfig.csv:1: a one-row table's CSV starts with the header \"Field,Value\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABrokenSourceIsReportedWithItsFileRowAndField(string file, string find, string replace, string expected)
    {
        var errors = ErrorsAfter(file, text => text.Replace(find, replace));
        Assert.True(errors.Any(e => e.Contains(expected)), $"expected \"{expected}\" among:\n{string.Join("\n", errors)}");
    }

    [Fact]
    public void AnEmptyTextIsReported()
    {
        var errors = ErrorsAfter("tbl10n.csv", text => text.Replace("ui_ok,OK,确定,OK", "ui_ok,OK,确定,"));
        Assert.Contains(errors, e => e.Contains("tbl10n.csv") && e.Contains("field TextEn: is empty"));
    }

    [Fact]
    public void AMissingSourceIsReported()
    {
        var errors = ErrorsAfter("tbfeature.csv", null);
        Assert.Contains(errors, e => e.Contains("the source of table TbFeature is missing"));
    }

    [Fact]
    public void TheBuildRefusesBrokenSourcesAndWritesNothing()
    {
        string tmp = Path.Combine(Path.GetTempPath(), "qv-design-" + Guid.NewGuid().ToString("N"));
        string design = Path.Combine(tmp, "design"), outDir = Path.Combine(tmp, "out");
        try
        {
            Directory.CreateDirectory(design);
            foreach (var (name, text) in Repo.DesignFiles())
                File.WriteAllText(Path.Combine(design, name), name == "tbproductionline.csv" ? text.Replace("101,0,102,1,1001,", "101,0,102,1,1999,") : text);
            var stderr = new StringWriter();
            Assert.Equal(1, Cli.Run(new[] { "build", "--design", design, "--out", outDir }, new StringWriter(), stderr));
            Assert.Contains("tbproductionline.csv:3: row 1, field FirstChildId: 1999 is not a key of TbProducer", stderr.ToString());
            Assert.False(Directory.Exists(outDir));
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }
}
