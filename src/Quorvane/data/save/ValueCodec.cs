using System.Globalization;
using System.Reflection;

namespace Quorvane;

/// <summary>
/// Writes and reads one kind of member value. Made once per declared member type:
/// primitives and enums (little-endian, enums as their underlying type), strings,
/// collections and arrays (an int count, −1 for missing, then the elements), maps (the count,
/// then packed key/value pairs when both are primitives, else key then value), saved classes
/// declared with their own type (object form) and abstract declared types (union form).
/// </summary>
public abstract class ValueCodec
{
    public abstract void Write(SaveWriter writer, object? value);
    public abstract object? Read(SaveReader reader);

    /// <summary>The fewest bytes one value takes; bounds the counts of collections on reading.</summary>
    public abstract int MinSize { get; }

    internal static ValueCodec Create(Type type)
    {
        if (PrimitiveCodec.Supports(type)) return new PrimitiveCodec(type);
        if (type == typeof(string)) return StringCodec.Instance;
        if (type.IsArray && type.GetArrayRank() == 1)
            return (ValueCodec)Activator.CreateInstance(typeof(ArrayCodec<>).MakeGenericType(type.GetElementType()!))!;
        if (type.IsGenericType && FindDictionary(type) is { } dict)
        {
            var args = dict.GetGenericArguments();
            var concrete = ConcreteOf(type, typeof(Dictionary<,>).MakeGenericType(args));
            return (ValueCodec)Activator.CreateInstance(typeof(DictionaryCodec<,,>).MakeGenericType(concrete, args[0], args[1]))!;
        }
        if (type.IsGenericType && FindCollection(type) is { } coll)
        {
            var element = coll.GetGenericArguments()[0];
            var fallback = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ISet<>)
                ? typeof(HashSet<>).MakeGenericType(element) : typeof(List<>).MakeGenericType(element);
            var concrete = ConcreteOf(type, fallback);
            return (ValueCodec)Activator.CreateInstance(typeof(CollectionCodec<,>).MakeGenericType(concrete, element))!;
        }
        if (type.IsClass && type.IsAbstract && !type.IsSealed) return UnionCodec.For(type);
        if (type.GetCustomAttribute<SaveTypeAttribute>(false) != null) return new ObjectCodec(type);
        throw new InvalidOperationException($"the save format has no encoding for {type.FullName} (give the class a SaveType attribute, or use a primitive, string, collection or map)");
    }

    private static Type? FindDictionary(Type type) =>
        IsGeneric(type, typeof(IDictionary<,>)) ? type : type.GetInterfaces().FirstOrDefault(i => IsGeneric(i, typeof(IDictionary<,>)));

    private static Type? FindCollection(Type type) =>
        IsGeneric(type, typeof(ICollection<>)) ? type : type.GetInterfaces().FirstOrDefault(i => IsGeneric(i, typeof(ICollection<>)));

    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    private static Type ConcreteOf(Type declared, Type fallback)
    {
        if (!declared.IsInterface && !declared.IsAbstract && declared.GetConstructor(Type.EmptyTypes) != null) return declared;
        if (declared.IsAssignableFrom(fallback)) return fallback;
        throw new InvalidOperationException($"cannot create a {declared.FullName} when reading");
    }
}

internal sealed class PrimitiveCodec : ValueCodec
{
    private readonly Type type;
    private readonly TypeCode code;
    private readonly bool isEnum;

    public static bool Supports(Type type)
    {
        if (type.IsEnum) return true;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: case TypeCode.Byte: case TypeCode.SByte: case TypeCode.Char:
            case TypeCode.Int16: case TypeCode.UInt16: case TypeCode.Int32: case TypeCode.UInt32:
            case TypeCode.Int64: case TypeCode.UInt64: case TypeCode.Single: case TypeCode.Double:
                return true;
            default:
                return false;
        }
    }

    public PrimitiveCodec(Type type)
    {
        this.type = type;
        isEnum = type.IsEnum;
        code = Type.GetTypeCode(isEnum ? Enum.GetUnderlyingType(type) : type);
    }

    public override int MinSize => Size;

    public int Size => code switch
    {
        TypeCode.Boolean or TypeCode.Byte or TypeCode.SByte => 1,
        TypeCode.Char or TypeCode.Int16 or TypeCode.UInt16 => 2,
        TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Single => 4,
        _ => 8,
    };

    public override void Write(SaveWriter w, object? v)
    {
        ArgumentNullException.ThrowIfNull(v);
        switch (code)
        {
            case TypeCode.Boolean: w.WriteBool((bool)v); break;
            case TypeCode.Byte: w.WriteByte(Convert.ToByte(v, CultureInfo.InvariantCulture)); break;
            case TypeCode.SByte: w.WriteByte(unchecked((byte)Convert.ToSByte(v, CultureInfo.InvariantCulture))); break;
            case TypeCode.Char: w.WriteUInt16((char)v); break;
            case TypeCode.Int16: w.WriteInt16(Convert.ToInt16(v, CultureInfo.InvariantCulture)); break;
            case TypeCode.UInt16: w.WriteUInt16(Convert.ToUInt16(v, CultureInfo.InvariantCulture)); break;
            case TypeCode.Int32: w.WriteInt32(isEnum ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : (int)v); break;
            case TypeCode.UInt32: w.WriteUInt32(Convert.ToUInt32(v, CultureInfo.InvariantCulture)); break;
            case TypeCode.Int64: w.WriteInt64(isEnum ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : (long)v); break;
            case TypeCode.UInt64: w.WriteUInt64(Convert.ToUInt64(v, CultureInfo.InvariantCulture)); break;
            case TypeCode.Single: w.WriteSingle((float)v); break;
            case TypeCode.Double: w.WriteDouble((double)v); break;
        }
    }

    public override object Read(SaveReader r)
    {
        object v = code switch
        {
            TypeCode.Boolean => r.ReadBool(),
            TypeCode.Byte => r.ReadByte(),
            TypeCode.SByte => unchecked((sbyte)r.ReadByte()),
            TypeCode.Char => (char)r.ReadUInt16(),
            TypeCode.Int16 => r.ReadInt16(),
            TypeCode.UInt16 => r.ReadUInt16(),
            TypeCode.Int32 => r.ReadInt32(),
            TypeCode.UInt32 => r.ReadUInt32(),
            TypeCode.Int64 => r.ReadInt64(),
            TypeCode.UInt64 => r.ReadUInt64(),
            TypeCode.Single => r.ReadSingle(),
            _ => r.ReadDouble(),
        };
        return isEnum ? Enum.ToObject(type, v) : v;
    }
}

internal sealed class StringCodec : ValueCodec
{
    public static readonly StringCodec Instance = new();
    public override int MinSize => 4;
    public override void Write(SaveWriter w, object? v) => w.WriteString((string?)v);
    public override object? Read(SaveReader r) => r.ReadString();
}

/// <summary>A saved class declared with its own type: object form, no union header.</summary>
internal sealed class ObjectCodec : ValueCodec
{
    private readonly Type type;
    private SavedType? saved;

    public ObjectCodec(Type type) => this.type = type;

    private SavedType Saved => saved ??= SaveTypes.Get(type);
    public override int MinSize => 1;

    public override void Write(SaveWriter w, object? v)
    {
        // the declared class is written, as the format has no header to name a subclass
        Saved.WriteObject(w, v);
    }

    public override object? Read(SaveReader r) => Saved.ReadObject(r);
}

/// <summary>
/// An abstract declared type: the union header with the exact class's tag, then its object
/// form. Nesting is counted while writing; a missing value is 255, and 251–254 also read as
/// missing.
/// </summary>
internal sealed class UnionCodec : ValueCodec
{
    private readonly Type declared;
    private UnionCodec(Type declared) => this.declared = declared;

    public static ValueCodec For(Type declared)
    {
        // the base of every entity has a union of one case: tag 1 is Entity
        if (declared == typeof(DisposableObject)) return new WrapperUnionCodec(declared, new SaveUnionWrapperAttribute(1, typeof(Entity)));
        var wrapper = declared.GetCustomAttribute<SaveUnionWrapperAttribute>(false);
        return wrapper != null ? new WrapperUnionCodec(declared, wrapper) : new UnionCodec(declared);
    }

    public override int MinSize => 1;

    public override void Write(SaveWriter w, object? v)
    {
        if (v == null) { w.WriteNullObject(); return; }
        var type = v.GetType();
        if (!SaveTypes.TryGet(type, out var saved) || !saved.HasTag)
            throw new SaveFormatException($"{type.FullName} has no union tag of {declared.Name}: it cannot be saved as an {declared.Name} value");
        w.WriteUnionTag(saved.Tag);
        if (++w.depth >= SaveWriter.MaxDepth)
            throw new SaveFormatException($"{type.Name} is nested {SaveWriter.MaxDepth} entity values deep; the save tree must be shallower");
        saved.WriteObject(w, v);
        w.depth--;
    }

    public override object? Read(SaveReader r)
    {
        int start = r.Position;
        int tag = r.ReadUnionTag();
        if (tag < 0) return null;
        var saved = SaveTypes.ByTag(tag);
        if (saved == null || !declared.IsAssignableFrom(saved.Type))
            throw new SaveFormatException($"unknown union tag {tag} of {declared.Name} at offset {start}");
        return saved.ReadObject(r);
    }
}

/// <summary>
/// Marks an abstract base whose union has the single case tag <see cref="Tag"/> for
/// <see cref="Case"/>: a value is the byte of that tag followed by the value in the union
/// form of <see cref="Case"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SaveUnionWrapperAttribute : Attribute
{
    public int Tag { get; }
    public Type Case { get; }
    public SaveUnionWrapperAttribute(int tag, Type @case) { Tag = tag; Case = @case; }
}

internal sealed class WrapperUnionCodec : ValueCodec
{
    private readonly Type declared;
    private readonly int tag;
    private readonly Type caseType;
    private ValueCodec? inner;

    public WrapperUnionCodec(Type declared, SaveUnionWrapperAttribute wrapper)
    {
        this.declared = declared;
        tag = wrapper.Tag;
        caseType = wrapper.Case;
    }

    private ValueCodec Inner => inner ??= SaveTypes.CodecFor(caseType);
    public override int MinSize => 1;

    public override void Write(SaveWriter w, object? v)
    {
        if (v == null) { w.WriteNullObject(); return; }
        if (!caseType.IsInstanceOfType(v))
            throw new SaveFormatException($"{v.GetType().FullName} has no union tag of {declared.Name}");
        w.WriteUnionTag(tag);
        Inner.Write(w, v);
    }

    public override object? Read(SaveReader r)
    {
        int start = r.Position;
        int t = r.ReadUnionTag();
        if (t < 0) return null;
        if (t != tag) throw new SaveFormatException($"unknown union tag {t} of {declared.Name} at offset {start}");
        return Inner.Read(r);
    }
}

internal sealed class CollectionCodec<TCollection, TElement> : ValueCodec where TCollection : class, ICollection<TElement>, new()
{
    private readonly ValueCodec element = SaveTypes.CodecFor(typeof(TElement));
    public override int MinSize => 4;

    public override void Write(SaveWriter w, object? v)
    {
        if (v == null) { w.WriteCount(-1); return; }
        var c = (TCollection)v;
        w.WriteCount(c.Count);
        foreach (var e in c) element.Write(w, e);
    }

    public override object? Read(SaveReader r)
    {
        int n = r.ReadCount(element.MinSize);
        if (n < 0) return null;
        var c = new TCollection();
        // a missing element reads back as null: TElement is whatever the collection holds
        for (int i = 0; i < n; i++) c.Add((TElement)element.Read(r)!);
        return c;
    }
}

internal sealed class ArrayCodec<TElement> : ValueCodec
{
    private readonly ValueCodec element = SaveTypes.CodecFor(typeof(TElement));
    public override int MinSize => 4;

    public override void Write(SaveWriter w, object? v)
    {
        if (v == null) { w.WriteCount(-1); return; }
        var a = (TElement[])v;
        w.WriteCount(a.Length);
        foreach (var e in a) element.Write(w, e);
    }

    public override object? Read(SaveReader r)
    {
        int n = r.ReadCount(element.MinSize);
        if (n < 0) return null;
        var a = new TElement[n];
        // a missing element reads back as null: TElement is whatever the array holds
        for (int i = 0; i < n; i++) a[i] = (TElement)element.Read(r)!;
        return a;
    }
}

/// <summary>
/// A map. When key and value are both primitives an entry is packed like a key/value pair
/// in memory: the key, the value at its natural alignment, zero padding to the pair's size
/// (an int → bool entry takes 8 bytes). Otherwise each entry is the key followed by the value.
/// </summary>
internal sealed class DictionaryCodec<TDictionary, TKey, TValue> : ValueCodec where TDictionary : class, IDictionary<TKey, TValue>, new()
{
    private readonly ValueCodec key = SaveTypes.CodecFor(typeof(TKey));
    private readonly ValueCodec value = SaveTypes.CodecFor(typeof(TValue));
    private readonly bool packed;
    private readonly int keySize, valueOffset, valueSize, entrySize;

    public DictionaryCodec()
    {
        if (key is PrimitiveCodec k && value is PrimitiveCodec v)
        {
            packed = true;
            keySize = k.Size;
            valueSize = v.Size;
            valueOffset = Align(keySize, valueSize);
            entrySize = Align(valueOffset + valueSize, Math.Max(keySize, valueSize));
        }
    }

    private static int Align(int offset, int alignment) => (offset + alignment - 1) / alignment * alignment;

    public override int MinSize => 4;

    public override void Write(SaveWriter w, object? v)
    {
        if (v == null) { w.WriteCount(-1); return; }
        var d = (TDictionary)v;
        w.WriteCount(d.Count);
        foreach (var pair in d)
        {
            key.Write(w, pair.Key);
            if (packed) w.WriteZeros(valueOffset - keySize);
            value.Write(w, pair.Value);
            if (packed) w.WriteZeros(entrySize - valueOffset - valueSize);
        }
    }

    public override object? Read(SaveReader r)
    {
        int n = r.ReadCount(packed ? entrySize : key.MinSize + value.MinSize);
        if (n < 0) return null;
        var d = new TDictionary();
        for (int i = 0; i < n; i++)
        {
            var k = (TKey?)key.Read(r);
            if (packed) r.Skip(valueOffset - keySize);
            var v = (TValue)value.Read(r)!; // a missing value stays null, as it was saved
            if (packed) r.Skip(entrySize - valueOffset - valueSize);
            if (k == null) throw new SaveFormatException($"a map entry of the save has no key (offset {r.Position})");
            if (d.ContainsKey(k)) throw new SaveFormatException($"the key {k} appears twice in a saved map (offset {r.Position})");
            d.Add(k, v);
        }
        return d;
    }
}
