/*
 * Turns loaded design rows into the bytes of the table files. EncodeAll refuses a set with errors
 * and calls EncodeTable for each table of the schema, which writes the row count and then each row
 * through Write. Write recurses along the field types and hands the writer values without field
 * names or type marks, so a reader must follow the same schema in the same field order.
 */
using System.Numerics;

namespace Quorvane.TableBuilder;

/// <summary>Writes design values into the binary table files.</summary>
public static class Encoder
{
    public static byte[] EncodeTable(TableData data)
    {
        var w = new ConfigBufferWriter();
        w.WriteInt(data.Rows.Count);
        var type = TypeRef.Of(data.Def.Record);
        foreach (var row in data.Rows) Write(w, type, row.Value);
        return w.ToArray();
    }

    /// <summary>Every table file of a set that has no errors, by file name.</summary>
    public static Dictionary<string, byte[]> EncodeAll(DesignSet set)
    {
        if (set.Errors.Count > 0) throw new InvalidOperationException("the design sources have errors");
        return set.Schema.Tables.ToDictionary(t => t.FileName, t => EncodeTable(set.Tables[t.FileName]));
    }

    public static void Write(ConfigBufferWriter w, TypeRef t, object v)
    {
        // The casts unbox, so a value must already have the exact type of its kind: a boxed int
        // under a long field throws InvalidCastException.
        switch (t.Kind)
        {
            case Kind.Int: case Kind.Enum: w.WriteInt((int)v); break;
            case Kind.Long: w.WriteLong((long)v); break;
            case Kind.Float: w.WriteFloat((float)v); break;
            case Kind.Double: w.WriteDouble((double)v); break;
            case Kind.Bool: w.WriteBool((bool)v); break;
            case Kind.String: w.WriteString((string)v); break;
            case Kind.Vector3: w.WriteVector3((Vector3)v); break;
            case Kind.List:
                var list = (List<object>)v;
                w.WriteSize(list.Count);
                foreach (var e in list) Write(w, t.Element, e);
                break;
            case Kind.Map:
                var map = (List<KeyValuePair<object, object>>)v;
                w.WriteSize(map.Count);
                foreach (var kv in map)
                {
                    Write(w, t.Key, kv.Key);
                    Write(w, t.Element, kv.Value);
                }
                break;
            case Kind.Record:
                var r = (RecordValue)v;
                // Values pair with fields by position, so reordering a record's fields in the
                // schema changes the bytes.
                for (int i = 0; i < t.Record.Fields.Count; i++) Write(w, t.Record.Fields[i].Type, r.Values[i]);
                break;
        }
    }
}
