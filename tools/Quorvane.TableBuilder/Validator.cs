namespace Quorvane.TableBuilder;

/// <summary>
/// Checks what the types alone cannot: row counts, unique keys and references between tables,
/// then the game's rules over the data (<see cref="Rules"/>).
/// </summary>
public static class Validator
{
    public static void Check(DesignSet set)
    {
        var keys = new Dictionary<string, HashSet<object>>();
        foreach (var data in set.Tables.Values)
        {
            var t = data.Def;
            if (!t.IsMap)
            {
                if (data.Rows.Count != 1) set.Errors.Add(new BuildError(data.SourceFile, 0, 0, null, $"a one-row table needs exactly 1 row, found {data.Rows.Count}"));
                continue;
            }
            var seen = new Dictionary<object, RowData>();
            foreach (var row in data.Rows)
            {
                var key = row.Value[t.KeyField.Name];
                if (seen.TryGetValue(key, out var first))
                    set.Errors.Add(new BuildError(data.SourceFile, row.Row, row.Line, t.KeyField.Name, $"key {key} is used twice (first in row {first.Row})"));
                else seen[key] = row;
            }
            keys[t.RegistryKey] = seen.Keys.ToHashSet();
            if (t.RegistryKey == "TbNumberUnit") CheckUnique(set, data, "Symbol");
            if (t.RegistryKey == "TbL10N")
                foreach (var row in data.Rows)
                {
                    if ((string)row.Value["Key"] == "") set.Errors.Add(new BuildError(data.SourceFile, row.Row, row.Line, "Key", "is empty"));
                    foreach (var f in new[] { "TextCn", "TextEn" })
                        if (string.IsNullOrWhiteSpace((string)row.Value[f])) set.Errors.Add(new BuildError(data.SourceFile, row.Row, row.LineOf(f), f, "is empty"));
                }
            // rows read back by their type: the id must equal the type
            if (t.RegistryKey is "TbSideBarAd" or "TbFlyingObject")
                foreach (var row in data.Rows)
                    if (!Equals(row.Value["Id"], row.Value["Type"]))
                        set.Errors.Add(new BuildError(data.SourceFile, row.Row, row.Line, "Id", $"must equal Type ({row.Value["Type"]}): the game finds the row by its type"));
        }
        foreach (var data in set.Tables.Values)
        foreach (var row in data.Rows)
            CheckRefs(set, keys, data, row, row.Value, "");
        CheckPrices(set);
        Rules.Check(set);
    }

    /// <summary>Price fields the game charges: the table's registry key and the currency field.</summary>
    public static readonly (string Table, string Field)[] PriceCurrencies =
    {
        ("TbAvailable", "CostType"),      // the gem price of finishing a build at once
        ("TbResearchItem", "CostType"),   // the currency of a research item's price
    };

    // A price of currency None can never be charged: the game refuses such a purchase. A free
    // thing keeps its currency and has an amount of 0.
    private static void CheckPrices(DesignSet set)
    {
        foreach (var data in set.Tables.Values)
        foreach (var (table, field) in PriceCurrencies)
        {
            if (data.Def.RegistryKey != table) continue;
            foreach (var row in data.Rows)
                if (row.Value[field] is int type && type == (int)CurrencyType.None)
                    set.Errors.Add(new BuildError(data.SourceFile, row.Row, row.LineOf(field), field,
                        "a price needs a currency (Money, Gem or MusicalCoin), not None; a free one has an amount of 0"));
        }
    }

    private static void CheckUnique(DesignSet set, TableData data, string field)
    {
        var seen = new Dictionary<object, int>();
        foreach (var row in data.Rows)
        {
            var v = row.Value[field];
            if (!seen.TryAdd(v, row.Row))
                set.Errors.Add(new BuildError(data.SourceFile, row.Row, row.Line, field, $"\"{v}\" is used twice (first in row {seen[v]})"));
        }
    }

    private static void CheckRefs(DesignSet set, Dictionary<string, HashSet<object>> keys, TableData data, RowData row, RecordValue rec, string prefix)
    {
        for (int i = 0; i < rec.Def.Fields.Count; i++)
        {
            var f = rec.Def.Fields[i];
            string path = prefix + f.Name;
            var value = rec.Values[i];
            if (f.Type.Kind == Kind.Record && value is RecordValue inner) { CheckRefs(set, keys, data, row, inner, path + "."); continue; }
            if (f.Type.Kind == Kind.List && f.Type.Element.Kind == Kind.Record && value is List<object> items)
            {
                for (int k = 0; k < items.Count; k++)
                    if (items[k] is RecordValue r) CheckRefs(set, keys, data, row, r, $"{path}[{k}].");
                continue;
            }
            if (f.Ref == null) continue;
            if (!keys.TryGetValue(f.Ref, out var target)) continue;   // that table failed to load: reported already
            var values = value is List<object> list ? list : new List<object> { value };
            foreach (var v in values)
            {
                if (v is int n && n <= 0) continue;
                if (v is string s && s.Length == 0) continue;
                if (!target.Contains(v))
                    set.Errors.Add(new BuildError(data.SourceFile, row.Row, row.LineOf(path), path, $"{Show(v)} is not a key of {f.Ref}"));
            }
        }
    }

    private static string? Show(object v) => v is string s ? $"\"{s}\"" : v?.ToString();
}
