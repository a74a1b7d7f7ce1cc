/*
 * Reads the design folder into typed rows and gathers the problems it finds as BuildErrors. Load
 * collects the file texts; FromFiles picks one source for each table of the schema and hands it to
 * ReadCsv or ReadJson. Both build RecordValues field by field, with ParseText as the shared step
 * from text to value. A bad or missing value is reported through an error callback and replaced by
 * a default, so one run can list many problems. The checks run last, and a caller has to look at
 * Errors before relying on Tables.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Quorvane.TableBuilder;

/// <summary>One record read from a design source: its fields' values in schema order.</summary>
public sealed class RecordValue
{
    /// <summary>
    /// Values[i] belongs to Def.Fields[i], so both have the same length and order. Each slot holds
    /// a boxed value by kind: an int for enums too, a list of objects for a list, a list of
    /// key/value pairs for a map, another RecordValue for a nested record.
    /// </summary>
    public required RecordDef Def;
    public required object[] Values;

    /// <summary>
    /// Searches the fields by exact name. An unknown name gives index -1 and so an
    /// IndexOutOfRangeException; a dotted name is not split, so nested records are fetched step by
    /// step.
    /// </summary>
    public object this[string field]
    {
        get => Values[Def.Fields.FindIndex(f => f.Name == field)];
        set => Values[Def.Fields.FindIndex(f => f.Name == field)] = value;
    }
}

/// <summary>One row of a table with where it came from.</summary>
public sealed class RowData
{
    public RecordValue Value = null!;                   // set right after the row is made (its error callback names the row)
    public int Row;                                     // 1-based among the table's rows
    public int Line;                                    // line of the row in a CSV source, 0 for JSON
    public Dictionary<string, int>? FieldLines;          // one-row CSV sources: the line of each field

    /// <summary>
    /// Falls back to the row's own line when the field has none: the header line in a one-row CSV,
    /// 0 for JSON.
    /// </summary>
    public int LineOf(string field) => FieldLines != null && FieldLines.TryGetValue(field, out int l) ? l : Line;
}

public sealed class TableData
{
    public required TableDef Def;
    public required string SourceFile;  // file name inside the design folder
    public List<RowData> Rows = new();
}

/// <summary>A problem in the design sources: file, row, field and what is wrong.</summary>
public sealed record BuildError(string File, int Row, int Line, string? Field, string Message)
{
    public override string ToString()
    {
        var where = Line > 0 ? $"{File}:{Line}" : File;
        var row = Row > 0 ? $"row {Row}" : null;
        var field = string.IsNullOrEmpty(Field) ? null : $"field {Field}";
        var ctx = string.Join(", ", new[] { row, field }.Where(s => s != null));
        return ctx.Length > 0 ? $"{where}: {ctx}: {Message}" : $"{where}: {Message}";
    }
}

/// <summary>
/// The design sources of all tables: one file per table in the design folder, named after the
/// table file ("tbproducer.csv", "worldconfig_tbworld.csv", "tbturntablereward.json").
/// Map tables in CSV have a header of field names and one row per line; one-row tables in CSV
/// have the header "Field,Value" and one line per field. Nested records are written as
/// "Cost.Type" columns; lists as "1|2|3"; maps as "1=a|2=b"; a vector as "x;y;z". A JSON
/// source holds an array of row objects (a map table) or one object (a one-row table).
/// </summary>
public sealed class DesignSet
{
    public readonly Schema Schema;
    /// <summary>
    /// A table with two sources or none has no entry here; one whose source was refused or failed
    /// to parse has an entry without rows.
    /// </summary>
    public readonly Dictionary<string, TableData> Tables = new();   // by table file name
    public readonly List<BuildError> Errors = new();

    private DesignSet(Schema schema) { Schema = schema; }

    /// <summary>
    /// Reads the design folder. When it sits in a content folder (content/design beside
    /// content/content.yaml), the data is also checked against the templates it names.
    /// </summary>
    public static DesignSet Load(string folder, Schema? schema = null)
    {
        schema ??= Schema.Load();
        // A folder that does not exist counts as an empty one, so each table is reported as
        // missing its source. Subfolders are not read.
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllText)
            : new Dictionary<string, string>();
        string? content = Path.GetDirectoryName(Path.GetFullPath(folder));   // null for a root folder
        return FromFiles(files, schema, content != null && File.Exists(Path.Combine(content, "content.yaml")) ? ContentReader(content) : null);
    }

    /// <summary>Reads content files below a content folder: a relative path gives the text, or null when missing.</summary>
    public static Func<string, string?> ContentReader(string contentFolder) => path =>
    {
        string full = Path.Combine(contentFolder, path);
        return File.Exists(full) ? File.ReadAllText(full) : null;
    };

    /// <summary>
    /// Reads design sources given as (file name, text); the tests edit sources this way. With a
    /// content reader the data is checked against the world templates too.
    /// </summary>
    public static DesignSet FromFiles(IReadOnlyDictionary<string, string> files, Schema? schema = null, Func<string, string?>? content = null)
    {
        var set = new DesignSet(schema ?? Schema.Load());
        var known = new HashSet<string>();
        foreach (var t in set.Schema.Tables)
        {
            string csv = t.FileName + ".csv", json = t.FileName + ".json";
            known.Add(csv);
            known.Add(json);
            bool hasCsv = files.ContainsKey(csv), hasJson = files.ContainsKey(json);
            if (hasCsv && hasJson) { set.Errors.Add(new BuildError(csv, 0, 0, null, $"both {csv} and {json} exist; keep one")); continue; }
            if (!hasCsv && !hasJson) { set.Errors.Add(new BuildError(csv, 0, 0, null, $"the source of table {t.RegistryKey} is missing ({csv} or {json})")); continue; }
            var data = new TableData { Def = t, SourceFile = hasCsv ? csv : json };
            try
            {
                if (hasCsv) set.ReadCsv(data, files[csv]);
                else set.ReadJson(data, files[json]);
            }
            catch (Exception e) when (e is FormatException or JsonException)
            {
                // Other exceptions than these two leave the method. Row and line stay 0 because
                // the place, if known, is already in the message text.
                set.Errors.Add(new BuildError(data.SourceFile, 0, 0, null, e.Message));
            }
            set.Tables[t.FileName] = data;
        }
        foreach (var name in files.Keys)
            if (!known.Contains(name) && !name.StartsWith('.') && !name.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
                set.Errors.Add(new BuildError(name, 0, 0, null, "no table of this name (a typo in the file name?)"));
        // Has to come after the loop: by then Tables holds all that could be read, whatever the
        // order of tables in the schema.
        Validator.Check(set);
        if (content != null) Content.Check(set, content);
        return set;
    }

    // ---- CSV

    /// <summary>The CSV column names of a record's fields: nested records flattened with dots.</summary>
    public static IEnumerable<(string column, FieldDef field, TypeRef type)> Columns(RecordDef rec, string prefix = "")
    {
        // Nested fields come out in place, depth first: Id, then a Cost record of Type and Count,
        // gives Id, Cost.Type, Cost.Count. FromCells builds the same names on its own, so a change
        // of naming has to be made in both.
        foreach (var f in rec.Fields)
        {
            if (f.Type.Kind == Kind.Record)
                foreach (var c in Columns(f.Type.Record, prefix + f.Name + ".")) yield return c;
            else yield return (prefix + f.Name, f, f.Type);
        }
    }

    /// <summary>
    /// Builds one record by asking cell for the text of each column by its dotted name. Null means
    /// the source has no such column and gives a default without an error; an empty string is an
    /// empty cell and is parsed like other text. Nested records recurse with a longer prefix.
    /// </summary>
    private RecordValue FromCells(RecordDef rec, Func<string, string?> cell, string prefix, Action<string, string> error)
    {
        var v = new RecordValue { Def = rec, Values = new object[rec.Fields.Count] };
        for (int i = 0; i < rec.Fields.Count; i++)
        {
            var f = rec.Fields[i];
            string col = prefix + f.Name;
            if (f.Type.Kind == Kind.Record) { v.Values[i] = FromCells(f.Type.Record, cell, col + ".", error); continue; }
            string? text = cell(col);
            if (text == null) { v.Values[i] = Default(f.Type); continue; }   // reported by the caller
            v.Values[i] = ParseText(f.Type, text, msg => error(col, msg));
        }
        return v;
    }

    private void ReadCsv(TableData data, string text)
    {
        var t = data.Def;
        var records = Csv.Parse(text);
        var columns = Columns(t.Record).ToList();
        // A cell has a single level of '|', so a list inside a list or a map could not be split
        // apart again. Such tables are refused before a row is read.
        if (columns.Any(c => HasRecordList(c.type)))
        {
            Errors.Add(new BuildError(data.SourceFile, 0, 0, null, $"table {t.RegistryKey} holds lists of records; write it as {t.FileName}.json"));
            return;
        }
        if (records.Count == 0) { Errors.Add(new BuildError(data.SourceFile, 0, 0, null, "the file has no header line")); return; }
        var header = records[0].Cells.Select(c => c.Trim()).ToList();
        if (!t.IsMap)
        {
            if (header.Count < 2 || header[0] != "Field" || header[1] != "Value")
            {
                Errors.Add(new BuildError(data.SourceFile, 0, records[0].Line, null, "a one-row table's CSV starts with the header \"Field,Value\""));
                return;
            }
            var values = new Dictionary<string, string>();
            var lines = new Dictionary<string, int>();
            foreach (var r in records.Skip(1))
            {
                string name = r.Cells[0].Trim();
                if (columns.All(c => c.column != name)) { Errors.Add(new BuildError(data.SourceFile, 1, r.Line, name, "no such field")); continue; }
                if (!values.TryAdd(name, r.Cells.Count > 1 ? r.Cells[1] : "")) { Errors.Add(new BuildError(data.SourceFile, 1, r.Line, name, "field given twice")); continue; }
                // Extra cells are an error only if they hold text, so trailing commas pass. The
                // first value is kept either way.
                if (r.Cells.Count > 2 && r.Cells.Skip(2).Any(c => c.Trim().Length > 0))
                    Errors.Add(new BuildError(data.SourceFile, 1, r.Line, name, "more than one value (quote a value that holds a comma)"));
                lines[name] = r.Line;
            }
            // A missing field has no line, hence the 0. FromCells below then gets null for it from
            // the dictionary and puts in the default, without a second error.
            foreach (var c in columns)
                if (!values.ContainsKey(c.column)) Errors.Add(new BuildError(data.SourceFile, 1, 0, c.column, "field is missing"));
            var row = new RowData { Row = 1, Line = records[0].Line, FieldLines = lines };
            row.Value = FromCells(t.Record, c => values.GetValueOrDefault(c), "",
                (col, msg) => Errors.Add(new BuildError(data.SourceFile, 1, row.LineOf(col), col, msg)));
            data.Rows.Add(row);
            return;
        }
        // Maps a column name to its cell position. A blank header cell is passed over but keeps
        // its place: "Id,,Name" gives Id 0 and Name 2. Of two equal columns the first is used.
        var index = new Dictionary<string, int>();
        for (int i = 0; i < header.Count; i++)
        {
            if (header[i].Length == 0) continue;
            if (columns.All(c => c.column != header[i])) Errors.Add(new BuildError(data.SourceFile, 0, records[0].Line, header[i], "no such field"));
            else if (!index.TryAdd(header[i], i)) Errors.Add(new BuildError(data.SourceFile, 0, records[0].Line, header[i], "column given twice"));
        }
        foreach (var c in columns)
            if (!index.ContainsKey(c.column)) Errors.Add(new BuildError(data.SourceFile, 0, records[0].Line, c.column, "column is missing"));
        int n = 0;
        foreach (var r in records.Skip(1))
        {
            var row = new RowData { Row = ++n, Line = r.Line };
            if (r.Cells.Count > header.Count && r.Cells.Skip(header.Count).Any(c => c.Trim().Length > 0))
                Errors.Add(new BuildError(data.SourceFile, row.Row, r.Line, null, $"{r.Cells.Count} cells but {header.Count} columns (quote a cell that holds a comma)"));
            // A column missing from the header gives null, as it was reported once above and not
            // per row. A row that ends early gives an empty string: under "Id,Count" the row "7"
            // makes ParseText report an int Count as empty.
            row.Value = FromCells(t.Record,
                col => index.TryGetValue(col, out int i) ? (i < r.Cells.Count ? r.Cells[i] : "") : null, "",
                (col, msg) => Errors.Add(new BuildError(data.SourceFile, row.Row, r.Line, col, msg)));
            data.Rows.Add(row);
        }
    }

    private static bool HasRecordList(TypeRef t) =>
        t.Kind is Kind.List or Kind.Map && (t.Element.Kind is Kind.Record or Kind.List or Kind.Map);

    // ---- JSON

    private void ReadJson(TableData data, string text)
    {
        // The document is disposed when the method ends, so rows must not keep a JsonElement;
        // FromJson copies the values out into plain objects.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var t = data.Def;
        var root = doc.RootElement;
        if (t.IsMap)
        {
            if (root.ValueKind != JsonValueKind.Array) throw new FormatException($"table {t.RegistryKey} is a map table: the JSON source holds an array of rows");
            int n = 0;
            foreach (var e in root.EnumerateArray())
            {
                var row = new RowData { Row = ++n };
                // The cast relies on FromJson returning a RecordValue for a record type even when
                // the element is not an object.
                row.Value = (RecordValue)FromJson(TypeRef.Of(t.Record), e, "",
                    (path, msg) => Errors.Add(new BuildError(data.SourceFile, row.Row, 0, path, msg)));
                data.Rows.Add(row);
            }
        }
        else
        {
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"table {t.RegistryKey} is a one-row table: the JSON source holds one object");
            var row = new RowData { Row = 1 };
            row.Value = (RecordValue)FromJson(TypeRef.Of(t.Record), root, "",
                (path, msg) => Errors.Add(new BuildError(data.SourceFile, 1, 0, path, msg)));
            data.Rows.Add(row);
        }
    }

    /// <summary>
    /// Converts one element by the schema's type and returns a value of that type even after an
    /// error. The path grows on the way down, for example Rewards[0].Cost.Type, and serves as the
    /// field name in errors. Kinds not settled in the switch go on to the text route below it.
    /// </summary>
    private object FromJson(TypeRef t, JsonElement e, string path, Action<string, string> error)
    {
        switch (t.Kind)
        {
            case Kind.Record:
                var v = new RecordValue { Def = t.Record, Values = new object[t.Record.Fields.Count] };
                if (e.ValueKind != JsonValueKind.Object) { error(path, $"expected an object ({t.Record.Name})"); FillDefaults(v); return v; }
                foreach (var p in e.EnumerateObject())
                    if (t.Record.Field(p.Name) == null) error(Join(path, p.Name), "no such field");
                for (int i = 0; i < t.Record.Fields.Count; i++)
                {
                    var f = t.Record.Fields[i];
                    if (!e.TryGetProperty(f.Name, out var fe)) { error(Join(path, f.Name), "field is missing"); v.Values[i] = Default(f.Type); continue; }
                    v.Values[i] = FromJson(f.Type, fe, Join(path, f.Name), error);
                }
                return v;
            case Kind.List:
                var list = new List<object>();
                if (e.ValueKind != JsonValueKind.Array) { error(path, $"expected an array ({t})"); return list; }
                int k = 0;
                foreach (var x in e.EnumerateArray()) list.Add(FromJson(t.Element, x, $"{path}[{k++}]", error));
                return list;
            case Kind.Map:
                var map = new List<KeyValuePair<object, object>>();
                if (e.ValueKind != JsonValueKind.Object) { error(path, $"expected an object ({t})"); return map; }
                var seen = new HashSet<object>();
                foreach (var p in e.EnumerateObject())
                {
                    var key = ParseText(t.Key, p.Name, msg => error($"{path}[{p.Name}]", msg));
                    // Keys are compared after parsing, so for an int key "1" and "+1" are the
                    // same. A repeated key is reported, yet its pair stays in the list.
                    if (!seen.Add(key)) error($"{path}[{p.Name}]", "key given twice");
                    map.Add(new(key, FromJson(t.Element, p.Value, $"{path}[{p.Name}]", error)));
                }
                return map;
            // Takes the array form; a vector written as the string "1;2;3" fails the guard and is
            // read by ParseText below the switch.
            case Kind.Vector3 when e.ValueKind == JsonValueKind.Array:
                var xs = e.EnumerateArray().ToList();
                if (xs.Count != 3 || xs.Any(x => x.ValueKind != JsonValueKind.Number)) { error(path, "expected [x, y, z]"); return Vector3.Zero; }
                return new Vector3(xs[0].GetSingle(), xs[1].GetSingle(), xs[2].GetSingle());
            case Kind.Bool when e.ValueKind is JsonValueKind.True or JsonValueKind.False:
                return e.GetBoolean();
            case Kind.String:
                if (e.ValueKind != JsonValueKind.String) { error(path, "expected a string"); return ""; }
                return e.GetString() ?? "";
        }
        // Numbers and strings share ParseText, so 5 and "5" give the same int. The raw text keeps
        // the digits of a long as written instead of passing them through a double.
        if (e.ValueKind is JsonValueKind.Number or JsonValueKind.String)
            return ParseText(t, e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText(), msg => error(path, msg));
        error(path, $"expected a {t}");
        return Default(t);
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    // ---- values from text

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Uses the invariant culture, so the decimal point does not depend on the machine. Bad text is
    /// reported through error and a value of the right kind still comes back, so the value alone
    /// does not show whether a 0 was written or put in.
    /// </summary>
    public static object ParseText(TypeRef t, string text, Action<string> error)
    {
        string s = t.Kind == Kind.String ? text : text.Trim();
        switch (t.Kind)
        {
            case Kind.Int:
                // The style allows a sign but no decimal point or group separator, so "1.0" and
                // "1,000" are errors, as is a number out of range.
                if (int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out int i)) return i;
                error(s.Length == 0 ? "is empty (int expected)" : $"\"{s}\" is not an int");
                return 0;
            case Kind.Long:
                if (long.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out long l)) return l;
                error(s.Length == 0 ? "is empty (long expected)" : $"\"{s}\" is not a long");
                return 0L;
            case Kind.Float:
                // IsFinite turns away "NaN", "Infinity" and values too large for a float, which
                // TryParse can accept as infinity.
                if (float.TryParse(s, NumberStyles.Float, Inv, out float f) && float.IsFinite(f)) return f;
                error(s.Length == 0 ? "is empty (float expected)" : $"\"{s}\" is not a float");
                return 0f;
            case Kind.Double:
                if (double.TryParse(s, NumberStyles.Float, Inv, out double d) && double.IsFinite(d)) return d;
                error(s.Length == 0 ? "is empty (double expected)" : $"\"{s}\" is not a double");
                return 0d;
            case Kind.Bool:
                switch (s.ToLowerInvariant())
                {
                    case "true" or "1" or "yes": return true;
                    case "false" or "0" or "no" or "": return false;
                }
                error($"\"{s}\" is not a bool (true or false)");
                return false;
            case Kind.String:
                return text;
            case Kind.Vector3:
                var parts = s.Split(';');
                if (parts.Length == 3 && parts.All(p => float.TryParse(p.Trim(), NumberStyles.Float, Inv, out _)))
                    return new Vector3(float.Parse(parts[0].Trim(), Inv), float.Parse(parts[1].Trim(), Inv), float.Parse(parts[2].Trim(), Inv));
                error($"\"{s}\" is not a vector (x;y;z)");
                return Vector3.Zero;
            case Kind.Enum:
                // A number is taken as it stands, without a look at the enum's members. A name
                // must match exactly, including case, and its value is boxed as an int, not as the
                // enum type.
                if (int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out int n)) return n;
                foreach (var name in Enum.GetNames(t.EnumType))
                    if (name == s) return Convert.ToInt32(Enum.Parse(t.EnumType, name), CultureInfo.InvariantCulture);
                error($"\"{s}\" is not a {t.EnumType.Name} ({string.Join(", ", Enum.GetNames(t.EnumType))})");
                return 0;
            case Kind.List:
                var list = new List<object>();
                // Needed because splitting an empty string gives one empty part, which would
                // become a list of one element.
                if (s.Length == 0) return list;
                // String parts keep the spaces around '|': "a | b" gives "a " and " b", while "1 |
                // 2" gives the ints 1 and 2.
                foreach (var part in s.Split('|')) list.Add(ParseText(t.Element, t.Element.Kind == Kind.String ? part : part.Trim(), error));
                return list;
            case Kind.Map:
                var map = new List<KeyValuePair<object, object>>();
                if (s.Length == 0) return map;
                var seen = new HashSet<object>();
                foreach (var part in s.Split('|'))
                {
                    // The first '=' splits the entry, so the value may hold more of them: "1=a=b"
                    // gives key 1 and value "a=b".
                    int eq = part.IndexOf('=');
                    if (eq < 0) { error($"map entry \"{part}\" has no '=' (key=value|key=value)"); continue; }
                    var key = ParseText(t.Key, part[..eq].Trim(), error);
                    if (!seen.Add(key)) error($"map key {key} given twice");
                    map.Add(new(key, ParseText(t.Element, part[(eq + 1)..], error)));
                }
                return map;
        }
        error($"type {t} cannot be written in one cell");
        return Default(t);
    }

    /// <summary>
    /// Gives the same runtime types as ParseText, so an enum's default is the int 0. Lists, maps
    /// and records are created anew on each call, so rows do not share them. An unlisted kind
    /// throws, so a new Kind needs an arm here too.
    /// </summary>
    public static object Default(TypeRef t) => t.Kind switch
    {
        Kind.Int or Kind.Enum => 0,
        Kind.Long => 0L,
        Kind.Float => 0f,
        Kind.Double => 0d,
        Kind.Bool => false,
        Kind.String => "",
        Kind.Vector3 => Vector3.Zero,
        Kind.List => new List<object>(),
        Kind.Map => new List<KeyValuePair<object, object>>(),
        Kind.Record => FillDefaults(new RecordValue { Def = t.Record, Values = new object[t.Record.Fields.Count] }),
        _ => throw new InvalidOperationException($"no default value for the type {t}"),
    };

    private static RecordValue FillDefaults(RecordValue v)
    {
        // Fills empty slots and keeps values already set. Default and this method call each other,
        // so nested records are filled down to the last level.
        for (int i = 0; i < v.Def.Fields.Count; i++) v.Values[i] ??= Default(v.Def.Fields[i].Type);
        return v;
    }
}
