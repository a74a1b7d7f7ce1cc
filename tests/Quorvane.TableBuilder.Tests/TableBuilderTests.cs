/*
 * Holds the design sources, the shipped table files and the generated record classes to each
 * other, and checks the errors that broken sources give. ShippedDataTests builds from the
 * repository's own design folder, compares the output with the files in the repository and reads
 * the values back through the game's Tables. The error and rule tests edit a DesignEdit, an
 * in-memory copy of the sources, keep the line and row its setters return, and look for them in
 * the texts from Errors. Repo supplies the folders, so the tests must run where a repository root
 * can be found.
 */
using System.Globalization;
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

    /// <summary>
    /// Keys are bare file names such as tbitem.csv, the form in which DesignEdit looks sources up.
    /// Subfolders of the design folder are not read.
    /// </summary>
    public static Dictionary<string, string> DesignFiles() =>
        Directory.GetFiles(Design).ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
}

public class ShippedDataTests
{
    [Fact]
    public void TheShippedTableFilesAreExactlyWhatTheDesignSourcesBuild()
    {
        // The load errors are asserted first, so a broken source is reported by its own message
        // and the encoder is not run on a faulty set.
        var set = DesignSet.Load(Repo.Design);
        Assert.True(set.Errors.Count == 0, string.Join("\n", set.Errors));
        var drift = Cli.Drift(Encoder.EncodeAll(set), Repo.Configs);
        Assert.True(drift.Count == 0,
            "table files out of date with content/design (run: dotnet run --project tools/Quorvane.TableBuilder):\n" + string.Join("\n", drift));
    }

    [Fact]
    public void TheGeneratedRecordClassesAreExactlyWhatTheSchemaWrites()
    {
        // Goes from the schema to the files, comparing the whole text, line ends included. A file
        // in the folder that the schema does not write goes unnoticed here.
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
        // The random name gives each run a folder that does not exist yet, so the build has to
        // create it and nothing from an earlier run is counted.
        string outDir = Path.Combine(Path.GetTempPath(), "qv-tables-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(0, Cli.Run(new[] { "build", "--design", Repo.Design, "--out", outDir }, stdout, stderr));
            var built = Directory.GetFiles(outDir).Select(f => Path.GetFileName(f)).Order().ToList();
            Assert.Equal(49, built.Count);
            // Compared byte by byte with the shipped file of the same name; the file name is the
            // failure message. Together with the count above this catches missing, extra and
            // changed files, as an extra name would have no shipped file to read.
            foreach (var f in built)
                Assert.True(File.ReadAllBytes(Path.Combine(outDir, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Repo.Configs, f))), f);
            Assert.Equal(0, Cli.Run(new[] { "check", "--design", Repo.Design, "--out", outDir }, stdout, stderr));
        }
        finally
        {
            // The folder may be absent if the build failed before creating it, and deleting it
            // then would throw and hide the real failure.
            if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        }
    }

    [Fact]
    public void EveryValueOfTheSourcesReadsBackThroughTheGameTables()
    {
        var set = DesignSet.Load(Repo.Design);
        var files = Encoder.EncodeAll(set);
        // The tables are read from the bytes just encoded, not from the shipped files, so encoder
        // and reader are tested against each other. A name the encoder did not produce yields
        // null.
        var tables = new Tables(n => files.TryGetValue(n, out var b) ? new ConfigBuffer(b) : null);
        foreach (var def in set.Schema.Tables)
        {
            // Reflection finds the table by the schema's class name, so a table added to the
            // schema is covered without a change here. A missing property ends in an exception.
            var table = typeof(Tables).GetProperty(def.ClassName)!.GetValue(tables)!;
            var data = set.Tables[def.FileName];
            if (def.IsMap)
            {
                // Rows are matched by position, so DataList must keep the order of the source
                // rows. Messages count rows from 1, as the error reports do.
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

    /// <summary>
    /// Walks the fields of the schema's record, not those of the game object, and goes down through
    /// the overload below, which comes back here for nested records. The path grows on the way, as
    /// in TbX row 2.Rewards[1].Weight, so a failure names the exact value.
    /// </summary>
    private static void Same(RecordValue src, object? game, string where)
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

    private static void Same(TypeRef t, object src, object? game, string where)
    {
        switch (t.Kind)
        {
            case Kind.Record:
                Same((RecordValue)src, game, where);
                break;
            case Kind.Enum:
                // The source keeps an enum as its int while the game object holds the enum type,
                // so both are compared as numbers.
                Assert.True((int)src == Convert.ToInt32(game, CultureInfo.InvariantCulture), where);
                break;
            case Kind.List:
                var a = (List<object>)src;
                var b = Assert.IsAssignableFrom<IList>(game);
                Assert.True(a.Count == b.Count, $"{where}: {a.Count} elements, read {b.Count}");
                for (int i = 0; i < a.Count; i++) Same(t.Element, a[i], b[i], $"{where}[{i}]");
                break;
            case Kind.Map:
                var m = (List<KeyValuePair<object, object>>)src;
                var d = Assert.IsAssignableFrom<IDictionary>(game);
                Assert.True(m.Count == d.Count, where);
                // Entries are looked up by key, so their order does not matter. With equal counts
                // and distinct source keys, finding each source key also rules out extra ones. The
                // key must have the same runtime type as the dictionary's keys.
                foreach (var kv in m) Same(t.Element, kv.Value, d[kv.Key], $"{where}[{kv.Key}]");
                break;
            case Kind.Vector3:
                Assert.True((Vector3)src == Assert.IsType<Vector3>(game), where);
                break;
            default:
                // Equals on boxed values also compares the type: an int 1 does not equal a long 1.
                // A field read with the wrong numeric type fails even when the number agrees.
                Assert.True(Equals(src, game), $"{where}: source {src}, read {game}");
                break;
        }
    }
}

/// <summary>
/// Small edits of the shipped design sources: a cell of a CSV row found by its key, a line
/// replaced or removed. The expected error names the file, line, row and field of the edit.
/// </summary>
public sealed class DesignEdit
{
    /// <summary>
    /// Read from disk anew for each DesignEdit, so edits of one test cannot reach another, and the
    /// files on disk stay as they are.
    /// </summary>
    public readonly Dictionary<string, string> Files = Repo.DesignFiles();
    /// <summary>
    /// Replacements for content files, keyed by path relative to the content folder, such as
    /// world/World_Bay.yaml. Errors uses them only when it is asked to check content.
    /// </summary>
    public readonly Dictionary<string, string> ContentFiles = new();

    private static List<string> Lines(string text) => text.Split('\n').ToList();

    /// <summary>The index (0-based) of the header line of a CSV source.</summary>
    private static int Header(List<string> lines) => lines.FindIndex(l => l.Length > 0 && !l.StartsWith('#'));

    /// <summary>Sets a cell of the row whose first cell is <paramref name="key"/>; returns the row's (line, row number).</summary>
    public (int line, int row) Set(string file, string key, string column, string value)
    {
        var lines = Lines(Files[file]);
        int h = Header(lines);
        var header = lines[h].Split(',');
        int col = Array.IndexOf(header, column);
        Assert.True(col >= 0, $"{file} has no column {column}");
        for (int i = h + 1, row = 1; i < lines.Count; i++)
        {
            if (lines[i].Length == 0 || lines[i].StartsWith('#')) continue;
            // A plain split that knows no quoting: a comma inside a cell would shift the columns
            // after it, so the target must stand before any such cell.
            var cells = lines[i].Split(',');
            if (cells[0] == key)
            {
                cells[col] = value;
                lines[i] = string.Join(",", cells);
                Files[file] = string.Join("\n", lines);
                return (i + 1, row);
            }
            row++;
        }
        throw new Xunit.Sdk.XunitException($"{file} has no row {key}");
    }

    /// <summary>A one-row table's field.</summary>
    public int SetField(string file, string field, string value)
    {
        var lines = Lines(Files[file]);
        // The comma after the name keeps a longer field name with the same beginning from
        // matching.
        int i = lines.FindIndex(l => l.StartsWith(field + ",", StringComparison.Ordinal));
        Assert.True(i >= 0, $"{file} has no field {field}");
        lines[i] = field + "," + value;
        Files[file] = string.Join("\n", lines);
        return i + 1;
    }

    /// <summary>
    /// Reads the current text, earlier edits included. An unknown key or column ends in an
    /// exception, not in an empty result.
    /// </summary>
    public string Cell(string file, string key, string column)
    {
        var lines = Lines(Files[file]);
        int h = Header(lines);
        int col = Array.IndexOf(lines[h].Split(','), column);
        return lines.Skip(h + 1).Select(l => l.Split(',')).First(c => c[0] == key)[col];
    }

    /// <summary>
    /// The predicate gets the cells of data rows only; header, comments and blank lines stay. Lines
    /// below a removed row move up, so a line number noted earlier holds only for rows above it. A
    /// predicate that matches nothing leaves the file as it was, without failing.
    /// </summary>
    public void RemoveRows(string file, Func<string[], bool> which)
    {
        var lines = Lines(Files[file]);
        int h = Header(lines);
        Files[file] = string.Join("\n", lines.Where((l, i) => i <= h || l.Length == 0 || l.StartsWith('#') || !which(l.Split(','))));
    }

    /// <summary>
    /// The new row goes last, with its cells in header order. Trimming the final line breaks first
    /// avoids a blank line in between, and line numbers noted before stay valid.
    /// </summary>
    public void AddRow(string file, string line) => Files[file] = Files[file].TrimEnd('\n') + "\n" + line + "\n";

    public void Replace(string file, string find, string replace)
    {
        // Without this, a text that has since changed in the shipped data would make the edit do
        // nothing, and the test would fail later with a misleading message. Every occurrence is
        // replaced, not just the first.
        Assert.Contains(find, Files[file]);
        Files[file] = Files[file].Replace(find, replace);
    }

    /// <summary>
    /// Builds a new set from the current texts on each call, so a test may edit, ask and edit
    /// again. Content is read only on request: replaced files come from ContentFiles, the rest from
    /// the repository.
    /// </summary>
    public List<string> Errors(bool content = false)
    {
        var reader = DesignSet.ContentReader(Path.Combine(Repo.Root, "content"));
        Func<string, string?> read = path => ContentFiles.TryGetValue(path, out var t) ? t : reader(path);
        return DesignSet.FromFiles(Files, null, content ? read : null).Errors.Select(e => e.ToString()).ToList();
    }

    /// <summary>
    /// Looks for a part of any one error and tolerates others, since a single edit may break
    /// several rules. On failure the whole list is printed.
    /// </summary>
    public static void Expect(List<string> errors, string expected) =>
        Assert.True(errors.Any(e => e.Contains(expected)), $"expected \"{expected}\" among:\n{string.Join("\n", errors)}");
}

public class DesignErrorTests
{
    /// <summary>
    /// A nested field is addressed by its dotted header, as AdBool.IsAd. In a list cell only the
    /// bad element is named: 1|77 reports 77. The row key is the one before the edit, which matters
    /// where Id itself is changed.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cells => new()
    {
        // file, row key, column, new value, expected error text (after "file:line: row n, ")
        { "tbproducer.csv", "1", "NextId", "9999", "field NextId: 9999 is not a key of TbProducer" },
        { "tbproducer.csv", "1", "ItemIdList", "1|77", "field ItemIdList: 77 is not a key of TbItem" },
        { "tbproducer.csv", "2", "Title", "producer_2_name", "field Title: \"producer_2_name\" is not a key of TbL10N" },
        { "tbproducer.csv", "2", "ProductionLineId", "x1", "field ProductionLineId: \"x1\" is not an int" },
        { "tbitem.csv", "2", "Id", "1", "field Id: key 1 is used twice (first in row 1)" },
        { "tbitem.csv", "3", "ItemName", "Trout", "field ItemName: \"Trout\" is not a key of TbL10N" },
        { "tbavailable.csv", "2", "CostType", "Gold", "field CostType: \"Gold\" is not a CurrencyType" },
        { "worldconfig_tbworld.csv", "1", "ProgressRewardIdList", "1|2|99", "field ProgressRewardIdList: 99 is not a key of WorldConfig.TbWorldProgressReward" },
        { "tbunlockcondition.csv", "1", "AdBool.IsAd", "maybe", "field AdBool.IsAd: \"maybe\" is not a bool" },
        { "tbnumberunit.csv", "1", "Symbol", "K", "field Symbol: \"K\" is used twice (first in row 1)" },
        { "tbsidebarad.csv", "2", "Id", "3", "field Id: must equal Type (2)" },
        { "tbavailable.csv", "2", "CostType", "None", "field CostType: a price needs a currency (Money, Gem or MusicalCoin), not None" },
        { "tbresearchitem.csv", "2", "CostType", "None", "field CostType: a price needs a currency" },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void ABrokenCellIsReportedWithItsFileLineRowAndField(string file, string key, string column, string value, string expected)
    {
        var d = new DesignEdit();
        var (line, row) = d.Set(file, key, column, value);
        DesignEdit.Expect(d.Errors(), $"{file}:{line}: row {row}, {expected}");
    }

    [Fact]
    public void BrokenHeadersFieldsAndJsonAreReported()
    {
        var d = new DesignEdit();
        d.Replace("tbproducer.csv", "FishNeedWaitTime,", "FishWait,");
        d.Replace("tbrateconfig.csv", "Field,Value", "Name,Value");
        int line = d.SetField("tbcommonconfig.csv", "FirstWorldId", "5");
        // Cuts out the whole OriginMoney line by rebuilding it from its name and the text up to
        // the next line break. The line noted for FirstWorldId stays right only while OriginMoney
        // stands below it.
        d.Files["tbcommonconfig.csv"] = d.Files["tbcommonconfig.csv"].Replace("\nOriginMoney," + d.Files["tbcommonconfig.csv"].Split("\nOriginMoney,")[1].Split('\n')[0], "");
        d.Replace("tbturntablereward.json", "\"Type\": \"Diamond\"", "\"Type\": \"Gems\"");
        d.Replace("tbturntablereward.json", "\"Weight\": 60", "\"Wieght\": 60");
        var errors = d.Errors();
        DesignEdit.Expect(errors, "field FishNeedWaitTime: column is missing");
        DesignEdit.Expect(errors, "tbrateconfig.csv:1: a one-row table's CSV starts with the header \"Field,Value\"");
        DesignEdit.Expect(errors, $"tbcommonconfig.csv:{line}: row 1, field FirstWorldId: 5 is not a key of WorldConfig.TbWorld");
        // A field that is absent has no line to point at, so this error carries the file and row
        // but no line number.
        DesignEdit.Expect(errors, "tbcommonconfig.csv: row 1, field OriginMoney: field is missing");
        // Positions in JSON lists count from 0, unlike rows, so this is the second reward.
        DesignEdit.Expect(errors, "field Rewards[1].Reward.Type: \"Gems\" is not a TurntableRewardType");
        DesignEdit.Expect(errors, "field Rewards[0].Wieght: no such field");
    }

    [Fact]
    public void AnEmptyTextIsReported()
    {
        var d = new DesignEdit();
        d.Replace("tbl10n.csv", "ui_ok,OK,确定,OK", "ui_ok,OK,确定,");
        Assert.Contains(d.Errors(), e => e.Contains("tbl10n.csv") && e.Contains("field TextEn: is empty"));
    }

    [Fact]
    public void AMissingSourceIsReported()
    {
        var d = new DesignEdit();
        d.Files.Remove("tbfeature.csv");
        Assert.Contains(d.Errors(), e => e.Contains("the source of table TbFeature is missing"));
    }

    /// <summary>
    /// Runs the command on real folders, because the exit code, the error stream and the untouched
    /// output folder can only be seen there. One bad reference has to stop the build before the
    /// output folder is even created.
    /// </summary>
    [Fact]
    public void TheBuildRefusesBrokenSourcesAndWritesNothing()
    {
        string tmp = Path.Combine(Path.GetTempPath(), "qv-design-" + Guid.NewGuid().ToString("N"));
        string design = Path.Combine(tmp, "design"), outDir = Path.Combine(tmp, "out");
        try
        {
            var d = new DesignEdit();
            var (line, row) = d.Set("tbproductionline.csv", "1", "FirstChildId", "1999");
            Directory.CreateDirectory(design);
            foreach (var (name, text) in d.Files) File.WriteAllText(Path.Combine(design, name), text);
            var stderr = new StringWriter();
            Assert.Equal(1, Cli.Run(new[] { "build", "--design", design, "--out", outDir }, new StringWriter(), stderr));
            Assert.Contains($"tbproductionline.csv:{line}: row {row}, field FirstChildId: 1999 is not a key of TbProducer", stderr.ToString());
            Assert.False(Directory.Exists(outDir));
        }
        finally
        {
            Directory.Delete(tmp, true);
        }
    }
}

/// <summary>The game's rules over the data: each case breaks the shipped data in one place.</summary>
public class DesignRuleTests
{
    /// <summary>
    /// The key of the last data row, so a test can remove the highest row without fixing its number
    /// here.
    /// </summary>
    private static string Last(DesignEdit d, string file) =>
        d.Files[file].Split('\n').Last(l => l.Length > 0 && !l.StartsWith('#')).Split(',')[0];

    [Fact]
    public void ChainsEndHoldTogetherAndReachEveryRow()
    {
        var d = new DesignEdit();
        var (loop, _) = d.Set("tbproducer.csv", "4", "NextId", "1");                  // 1 -> 2 -> 3 -> 4 -> 1
        var (pre, _) = d.Set("tbproducer.csv", "6", "PreId", "4");                    // its chain has 5 before it
        var (world, _) = d.Set("tbproducer.csv", "7", "WorldId", "2");                // on a line of world 1
        // Copies row 12 as 99 with the second and third cells set to 0, so the new row is valid in
        // itself but no other row leads to it.
        d.AddRow("tbproducer.csv", string.Join(",", d.Files["tbproducer.csv"].Split('\n').First(l => l.StartsWith("12,", StringComparison.Ordinal)).Split(',')
            .Select((c, i) => i == 0 ? "99" : i is 1 or 2 ? "0" : c)));              // on no chain
        var (line, _) = d.Set("tbproductionline.csv", "5", "WorldId", "3");           // on world 2's chain
        var (ach, _) = d.Set("tbachievement.csv", "7", "NextId", "5");
        d.Set("tbspecialad.csv", "4", "NextId", "2");
        // Writes the value that is already there; the call serves only to learn the line of row 2,
        // where the loop is reported.
        var (special, _) = d.Set("tbspecialad.csv", "2", "Id", "2");
        var errors = d.Errors();
        DesignEdit.Expect(errors, $"tbproducer.csv:{loop}: row 4, field NextId: the chain of producers of line 1 comes back to 1: it never ends");
        DesignEdit.Expect(errors, $"tbproducer.csv:{pre}: row 6, field PreId: is 4, but the row before it in the chain of producers of line 2 is 5");
        DesignEdit.Expect(errors, $"tbproducer.csv:{world}: row 7, field WorldId: is 2, but the producer's line 2 is in world 1");
        DesignEdit.Expect(errors, "field Id: is on no line's chain of producers");
        DesignEdit.Expect(errors, $"tbproductionline.csv:{line}: row 5, field WorldId: is 3, but the line is on world 2's chain");
        DesignEdit.Expect(errors, $"tbachievement.csv:{ach}: row 7, field NextId: the chain of achievements of world 2 comes back to 5: it never ends");
        DesignEdit.Expect(errors, $"tbspecialad.csv:{special}: row 2, field NextId: the chain 2 -> 3 -> 4 -> 2 loops and never ends");
        // Three rows lie on the loop 2 -> 3 -> 4 -> 2, yet it must be reported once, not once for
        // each of them.
        Assert.Single(errors, e => e.Contains("loops"));
    }

    [Fact]
    public void EveryReachableStarAndResetHasItsRow()
    {
        var d = new DesignEdit();
        string lastStar = Last(d, "tbproducerstar.csv");
        d.RemoveRows("tbproducerstar.csv", c => c[0] == lastStar);
        // Level 500 is high enough to reach the star whose row was just removed; the error belongs
        // to the producer, not to the star table.
        var (line, _) = d.Set("tbproducer.csv", "3", "MaxLevel", "500");
        var errors = d.Errors();
        DesignEdit.Expect(errors, $"tbproducer.csv:{line}: row 3, field MaxLevel: reaches star {lastStar} by level");

        d = new DesignEdit();
        d.SetField("tbproducerconfig.csv", "StarFishSpeedBounds", "40");
        DesignEdit.Expect(d.Errors(), "x StarFishSpeedBounds 40 % leaves no waiting time");

        d = new DesignEdit();
        // Two ways to outrun the reset table: 9 is a limit with too few rows behind it, while 0
        // means no limit, which no finite table can cover.
        var (more, _) = d.Set("tbproducer.csv", "2", "MaxReset", "9");
        var (endless, _) = d.Set("tbproducer.csv", "5", "MaxReset", "0");
        errors = d.Errors();
        DesignEdit.Expect(errors, $"tbproducer.csv:{more}: row 2, field MaxReset: allows 9 resets, but tbproducerreset has no row");
        DesignEdit.Expect(errors, $"tbproducer.csv:{endless}: row 5, field MaxReset: 0 allows endless resets");
    }

    [Fact]
    public void WorldsAreOfferedThroughTheirSwitchesAndTheFirstIsAffordable()
    {
        var d = new DesignEdit();
        int second = d.SetField("worldconfig_tbworldconfig.csv", "SecondWorldUnlockFeatureId", "0");
        var (first, _) = d.Set("worldconfig_tbworld.csv", "1", "UnlockCost", "5");
        // The unit acts as a power of ten: 5 with unit 6 is 5 x 10^6 = 5000000, the amount in the
        // expected error.
        d.Set("worldconfig_tbworld.csv", "1", "UnlockCostUnit", "6");
        var errors = d.Errors();
        DesignEdit.Expect(errors, $"worldconfig_tbworldconfig.csv:{second}: row 1, field SecondWorldUnlockFeatureId: world 2 is offered once this switch is on; 0 is no row of tbfeature");
        DesignEdit.Expect(errors, $"worldconfig_tbworld.csv:{first}: row 1, field UnlockCost: the first world costs 5000000");

        d = new DesignEdit();
        d.Set("worldconfig_tbworld.csv", "3", "NextId", "4");
        // Needs the edit before it: the copied row 3 must already hold NextId 4, or the text
        // 3,2,4, would not be found and the copy would keep key 3. The result is a well-linked
        // world 4, so that only the missing unlock switch is wrong.
        d.AddRow("worldconfig_tbworld.csv", d.Files["worldconfig_tbworld.csv"].Split('\n').First(l => l.StartsWith("3,", StringComparison.Ordinal)).Replace("3,2,4,", "4,3,0,"));
        DesignEdit.Expect(d.Errors(), "world 4 can never be offered: only worlds 2 and 3 have unlock switches");
    }

    [Fact]
    public void ResearchOptionsExistAndCanCount()
    {
        var d = new DesignEdit();
        var (wrongLine, _) = d.Set("tbresearchitem.csv", "11", "Condition", "1");    // world 2's research, a line of world 1
        var (ticket, _) = d.Set("tbresearchitem.csv", "12", "Type", "CustomerTicketCount");
        // Leaves a hole in an id range that another row spans by its start and end, so the error
        // is reported on ItemEndId, not on the removed row.
        d.RemoveRows("tbresearchitem.csv", c => c[0] == "25");
        var errors = d.Errors();
        DesignEdit.Expect(errors, $"tbresearchitem.csv:{wrongLine}: row 11, field Condition: 1 is no line of world 2");
        DesignEdit.Expect(errors, $"tbresearchitem.csv:{ticket}: row 12, field Type: CustomerTicketCount only counts in the first world's research");
        DesignEdit.Expect(errors, "field ItemEndId: the page makes an option for every id from ItemStartId to ItemEndId, but tbresearchitem has no row 25");
    }

    [Fact]
    public void OffersWheelsBuildsAndFeaturesAreUsable()
    {
        var d = new DesignEdit();
        // The length test keeps a row with a single cell from throwing when its second cell is
        // read.
        d.RemoveRows("tbsidebarinformation.csv", c => c.Length > 1 && c[1] == "3");
        d.Replace("tbturntablereward.json", "\"Weight\": 30", "\"Weight\": 0");
        var (skip, _) = d.Set("tbavailable.csv", "4", "CostReduce", "500");
        // Both values are taken from row 15 and written to row 16, so the two boosts share
        // producer and level whatever the shipped numbers are.
        string music = d.Cell("tbfeature.csv", "15", "ActiveId"), level = d.Cell("tbfeature.csv", "15", "ActiveValue");
        d.Set("tbfeature.csv", "16", "ActiveId", music);
        var (same, _) = d.Set("tbfeature.csv", "16", "ActiveValue", level);
        d.RemoveRows("tbfeature.csv", c => c[0] == "21");
        // A number in place of an enum name is checked as well: 7 has to be refused just as an
        // unknown name is.
        d.Replace("tbturntablereward.json", "\"Type\": \"Redouble\", \"SpritePath\": \"Sprites/Turntable_X5\"", "\"Type\": 7, \"SpritePath\": \"Sprites/Turntable_X5\"");
        d.RemoveRows("tbnumberunit.csv", c => c[0] == "3");
        var errors = d.Errors();
        DesignEdit.Expect(errors, "world 3 has 0 side offers, fewer than SideBarInformationMaxCount");
        DesignEdit.Expect(errors, "field Rewards[0].Weight: must be above 0");
        DesignEdit.Expect(errors, $"tbavailable.csv:{skip}: row 4, field CostReduce: the skip price falls to");
        DesignEdit.Expect(errors, $"tbfeature.csv:{same}: row 16, field ActiveValue: the DoubleSpeed boost switches on at the same producer and level as the DoubleIncome boost");
        DesignEdit.Expect(errors, "the fish catalogue's switch is feature 21, which has no row");
        DesignEdit.Expect(errors, "field Rewards[2].Reward.Type: 7 is not a value of TurntableRewardType");
        DesignEdit.Expect(errors, "tbnumberunit.csv: field Id: the units run from id 0 without gaps; 3 is missing");
    }

    [Fact]
    public void EveryWorldsProducersHaveTheirNodesAndTheFirstWorldItsRoutes()
    {
        var d = new DesignEdit();
        // The unedited data must pass the content checks first; otherwise the errors found below
        // could not be put down to the edits.
        Assert.Empty(d.Errors(content: true));

        string bay = File.ReadAllText(Path.Combine(Repo.Root, "content", "world", "World_Bay.yaml"));
        // The changed template exists only in memory. Renaming the node takes the spot of producer
        // 14 away while the rest of the world stays whole.
        d.ContentFiles["world/World_Bay.yaml"] = bay.Replace("name: \"ShengChanZhe14\"", "name: \"ShengChanZhe99\"");
        string lake = File.ReadAllText(Path.Combine(Repo.Root, "content", "world", "World_Lake.yaml"));
        d.ContentFiles["world/World_Lake.yaml"] = lake.Replace("name: \"ShengChanXian3\"", "name: \"ShengChanXian33\"").Replace("name: \"终点2\"\n", "name: \"终点2x\"\n");
        var (key, _) = d.Set("worldconfig_tbworld.csv", "3", "PrefabPath", "Prefabs/World_Nowhere");
        var (fish, fishRow) = d.Set("tbitem.csv", "20", "PrefabPath", "Prefabs/Fish_Nowhere");
        var errors = d.Errors(content: true);
        DesignEdit.Expect(errors, $"tbitem.csv:{fish}: row {fishRow}, field PrefabPath: \"Prefabs/Fish_Nowhere\" is not in the asset key map");
        DesignEdit.Expect(errors, "the template world/World_Bay.yaml of world 2: line 4 has no spot \"ShengChanZhe14\" for producer 14");
        DesignEdit.Expect(errors, "the template world/World_Lake.yaml of world 1 has no node \"生产线/ShengChanXian3\" for line 3");
        DesignEdit.Expect(errors, $"worldconfig_tbworld.csv:{key}: row 3, field PrefabPath: \"Prefabs/World_Nowhere\" is not in the asset key map");

        d = new DesignEdit();
        // Five resets need rows in the reset table, so rows 5 and 6 are added to satisfy that
        // rule. What remains is the template: spot 8 has 4 looks and nothing to show for count 5.
        d.Set("tbproducer.csv", "8", "MaxReset", "5");
        d.AddRow("tbproducerreset.csv", "5,100,5=Sprites/Reset_5,6=Sprites/Reset_6,Sprites/Reset_5,Sprites/Reset_6");
        d.AddRow("tbproducerreset.csv", "6,120,6=Sprites/Reset_6,7=Sprites/Reset_7,Sprites/Reset_6,Sprites/Reset_7");
        DesignEdit.Expect(d.Errors(content: true), "spot 8 has 4 looks under \"已解锁/升级外观\", none for its reset count 5");
    }
}
