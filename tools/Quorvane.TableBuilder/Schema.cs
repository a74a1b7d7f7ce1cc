/*
 * Reads the text description of the configuration tables into TableDef, RecordDef, FieldDef and
 * TypeRef objects, which the encoder and the rules then follow. Load parses the embedded text once
 * and hands out the same Schema afterwards; Parse does the work. It collects the lines first, then
 * resolves field types, then tables and last the references between them, because each stage needs
 * the one before it complete. A malformed line throws FormatException, in most cases with its line
 * number.
 */
using System.Reflection;

namespace Quorvane.TableBuilder;

/// <summary>
/// ParseType assigns these and Encoder.Write switches on them. Write has no default case, so a new
/// kind without a case there would put nothing in the file.
/// </summary>
public enum Kind { Int, Long, Float, Double, Bool, String, Vector3, List, Map, Record, Enum }

/// <summary>A field type of the schema.</summary>
public sealed class TypeRef
{
    public Kind Kind;
    public required string Text;    // as written in the schema

    // set by the schema for the kinds that have them; reading one another kind lacks is a fault
    private TypeRef? element, key;
    /// <summary>
    /// Shared with Schema.Records, not a copy, so a record may contain a list of itself.
    /// </summary>
    private RecordDef? record;
    private Type? enumType;

    /// <summary>The list element or map value type.</summary>
    public TypeRef Element { get => element ?? throw Lacks("an element type"); set => element = value; }
    /// <summary>The map key type.</summary>
    public TypeRef Key { get => key ?? throw Lacks("a key type"); set => key = value; }
    public RecordDef Record { get => record ?? throw Lacks("a record"); set => record = value; }
    public Type EnumType { get => enumType ?? throw Lacks("an enum type"); set => enumType = value; }

    /// <summary>
    /// Enum and Vector3 count as scalar as well. ParseType uses this to decide what may be a map
    /// key.
    /// </summary>
    public bool IsScalar => Kind is not (Kind.List or Kind.Map or Kind.Record);

    /// <summary>The type of a whole row of a table of this record.</summary>
    public static TypeRef Of(RecordDef record) => new() { Kind = Kind.Record, Record = record, Text = record.Name };

    /// <summary>
    /// Returns the exception instead of throwing it, so that the getters can use it after ?? throw.
    /// </summary>
    private InvalidOperationException Lacks(string what) => new($"the {Kind} type {Text} has no {what}");

    public override string ToString() => Text;
}

public sealed class FieldDef
{
    public required string Name;
    public TypeRef Type = null!;    // set by Schema.Parse once every record is known

    /// <summary>Registry key of the table whose keys this value must be (0 or "" is none), or null.</summary>
    public string? Ref;
}

public sealed class RecordDef
{
    public required string Name;
    public string? Namespace;       // null, or the group folder ("WorldConfig")
    /// <summary>
    /// Kept in schema order, which is the order of the values in a RecordValue and of the bytes
    /// Encoder writes.
    /// </summary>
    public List<FieldDef> Fields = new();

    public string FullName => Namespace == null ? Name : Namespace + "." + Name;

    /// <summary>
    /// Null when the record has no such field; the rules use that to ask whether a table has NextId
    /// or PreId. Case matters.
    /// </summary>
    public FieldDef? Field(string name) => Fields.FirstOrDefault(f => f.Name == name);
}

public sealed class TableDef
{
    public int Index;                       // 1-based load order
    public required string FileName;        // "worldconfig_tbworld"
    public required string RegistryKey;     // "WorldConfig.TbWorld"
    public required RecordDef Record;
    /// <summary>
    /// True for a table of keyed rows, false for a one-row table. Ask this before reading KeyField,
    /// which throws for the latter.
    /// </summary>
    public bool IsMap;
    private FieldDef? keyField;

    /// <summary>The field a map table's rows are keyed by; a one-row table has none.</summary>
    public FieldDef KeyField
    {
        get => keyField ?? throw new InvalidOperationException($"the one-row table {FileName} has no key field");
        set => keyField = value;
    }

    /// <summary>
    /// Splits at the last dot: WorldConfig.TbWorld gives class TbWorld and namespace WorldConfig. A
    /// key without a dot is the class name itself and has a null namespace.
    /// </summary>
    public string ClassName => RegistryKey.Contains('.') ? RegistryKey[(RegistryKey.LastIndexOf('.') + 1)..] : RegistryKey;
    public string? Namespace => RegistryKey.Contains('.') ? RegistryKey[..RegistryKey.LastIndexOf('.')] : null;
}

/// <summary>The schema of all configuration tables, read from the embedded "schema.txt".</summary>
public sealed class Schema
{
    public readonly List<TableDef> Tables = new();
    public readonly Dictionary<string, RecordDef> Records = new();

    public TableDef? Table(string fileName) => Tables.FirstOrDefault(t => t.FileName == fileName);
    public TableDef? TableByKey(string registryKey) => Tables.FirstOrDefault(t => t.RegistryKey == registryKey);

    /// <summary>
    /// Filled by the first Load and shared by its later callers, so a change made to that Schema is
    /// seen by all of them.
    /// </summary>
    private static Schema? loaded;

    /// <summary>The schema shipped inside the tool.</summary>
    public static Schema Load()
    {
        if (loaded != null) return loaded;
        using var s = typeof(Schema).Assembly.GetManifestResourceStream("Quorvane.TableBuilder.schema.txt")
            ?? throw new InvalidOperationException("schema.txt is not embedded in the table builder");
        using var r = new StreamReader(s);
        return loaded = Parse(r.ReadToEnd());
    }

    /// <summary>
    /// Lines are blank, a # comment, a table, a record, or an indented field of the record above.
    /// Records, fields and tables may refer to ones further down, so names are resolved only after
    /// the last line is read.
    /// </summary>
    public static Schema Parse(string text)
    {
        var schema = new Schema();
        var tableLines = new List<(int line, string[] parts)>();
        RecordDef? current = null;
        var pendingTypes = new List<(int line, FieldDef field, string type)>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Keeps the leading blanks, which the field test below needs; only the carriage return
            // of a Windows line end is cut.
            string raw = lines[i].TrimEnd('\r');
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The keywords are tested before fields, so a field cannot be named table or record.
            if (parts[0] == "table")
            {
                tableLines.Add((i + 1, parts));
                // Closes the open record, so a field line after a table line is rejected rather
                // than added to the wrong record.
                current = null;
            }
            else if (parts[0] == "record")
            {
                current = new RecordDef { Name = parts[1] };
                for (int p = 2; p < parts.Length; p++)
                {
                    if (parts[p] == "ns" && p + 1 < parts.Length) current.Namespace = parts[++p];
                    else throw new FormatException($"schema line {i + 1}: unknown record option {parts[p]}");
                }
                if (!schema.Records.TryAdd(current.Name, current)) throw new FormatException($"schema line {i + 1}: record {current.Name} twice");
            }
            else
            {
                if (current == null || !char.IsWhiteSpace(raw[0])) throw new FormatException($"schema line {i + 1}: field outside a record");
                var f = new FieldDef { Name = parts[0] };
                // Parts are split at spaces, so a type must be written without any:
                // map<int,string> is one part, while a space after the comma makes three parts and
                // is rejected.
                if (parts.Length == 4 && parts[2] == "->") f.Ref = parts[3];
                else if (parts.Length != 2) throw new FormatException($"schema line {i + 1}: expected '<field> <type> [-> <table>]'");
                if (current.Field(f.Name) != null) throw new FormatException($"schema line {i + 1}: field {f.Name} twice");
                current.Fields.Add(f);
                pendingTypes.Add((i + 1, f, parts[1]));
            }
        }
        // Runs once all records are known and before the tables, whose key check reads the type of
        // the key field.
        foreach (var (line, field, type) in pendingTypes)
            field.Type = ParseType(schema, type, line);
        foreach (var (line, p) in tableLines)
        {
            if (p.Length < 5) throw new FormatException($"schema line {line}: expected 'table <file> <key> <record> map <key>|one'");
            var t = new TableDef
            {
                Index = schema.Tables.Count + 1, FileName = p[1], RegistryKey = p[2],
                Record = schema.Records.GetValueOrDefault(p[3]) ?? throw new FormatException($"schema line {line}: unknown record {p[3]}"),
            };
            t.IsMap = p[4] == "map";
            if (t.IsMap)
            {
                var key = t.Record.Field(p[5]) ?? throw new FormatException($"schema line {line}: {p[3]} has no field {p[5]}");
                if (key.Type.Kind is not (Kind.Int or Kind.String)) throw new FormatException($"schema line {line}: key must be int or string");
                t.KeyField = key;
            }
            else if (p[4] != "one") throw new FormatException($"schema line {line}: form must be map or one");
            schema.Tables.Add(t);
        }
        // References name a table by registry key, not by file name, and can be checked only now
        // that the last table is in the list.
        foreach (var r in schema.Records.Values)
        foreach (var f in r.Fields)
            if (f.Ref != null && schema.TableByKey(f.Ref) == null)
                throw new FormatException($"schema: {r.Name}.{f.Name} refers to unknown table {f.Ref}");
        return schema;
    }

    /// <summary>
    /// Tries the built-in names, then list and map, then records, then the game's enums. A record
    /// therefore hides an enum of the same name. Element and key types are parsed by calling
    /// itself.
    /// </summary>
    private static TypeRef ParseType(Schema schema, string text, int line)
    {
        var t = new TypeRef { Text = text };
        switch (text)
        {
            case "int": t.Kind = Kind.Int; return t;
            case "long": t.Kind = Kind.Long; return t;
            case "float": t.Kind = Kind.Float; return t;
            case "double": t.Kind = Kind.Double; return t;
            case "bool": t.Kind = Kind.Bool; return t;
            case "string": t.Kind = Kind.String; return t;
            case "vector3": t.Kind = Kind.Vector3; return t;
        }
        if (text.StartsWith("list<", StringComparison.Ordinal) && text.EndsWith('>'))
        {
            t.Kind = Kind.List;
            t.Element = ParseType(schema, text[5..^1], line);
            return t;
        }
        if (text.StartsWith("map<", StringComparison.Ordinal) && text.EndsWith('>'))
        {
            var inner = text[4..^1];
            // Cuts at the first comma, which suits a key without commas: map<int,map<int,string>>
            // gives the key int and the element map<int,string>.
            int comma = inner.IndexOf(',');
            if (comma < 0) throw new FormatException($"schema line {line}: map needs <K,V>");
            t.Kind = Kind.Map;
            t.Key = ParseType(schema, inner[..comma], line);
            t.Element = ParseType(schema, inner[(comma + 1)..], line);
            if (!t.Key.IsScalar) throw new FormatException($"schema line {line}: map key must be a plain value");
            return t;
        }
        if (schema.Records.TryGetValue(text, out var rec))
        {
            t.Kind = Kind.Record;
            t.Record = rec;
            return t;
        }
        var e = EnumType(text);
        if (e != null)
        {
            t.Kind = Kind.Enum;
            t.EnumType = e;
            return t;
        }
        throw new FormatException($"schema line {line}: unknown type {text}");
    }

    /// <summary>A configuration enum of the game by name.</summary>
    public static Type? EnumType(string name)
    {
        // CurrencyType serves only to find the assembly that holds the enums. A missing name or a
        // type that is no enum gives null, which ParseType reports as an unknown type.
        var t = typeof(CurrencyType).Assembly.GetType("Quorvane." + name);
        return t is { IsEnum: true } ? t : null;
    }
}
