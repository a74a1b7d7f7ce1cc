using System.Reflection;
using Quorvane.Engine.Templates;

namespace Quorvane;

/// <summary>One saved class as the codec knows it: tag, members in image order, constructor.</summary>
public sealed class SavedType
{
    // Built whole by the member readers below; the codec is set once every member is known.
    internal sealed class Member
    {
        public string Name = null!;
        public Type Type = null!;
        public Func<object, object?> Get = null!;
        public Action<object, object?> Set = null!;
        public ValueCodec Codec = null!;
        public object? Zero;
    }

    public Type Type { get; }
    /// <summary>The union tag, or <see cref="SaveTypeAttribute.NoTag"/>.</summary>
    public int Tag { get; }
    public bool HasTag => Tag >= 0;
    public IReadOnlyList<string> MemberNames { get; }
    public int MemberCount => members.Length;

    internal Member[] members;
    private readonly Type createType;
    private readonly bool afterRead;

    internal SavedType(Type type, SaveTypeAttribute attribute)
    {
        Type = type;
        Tag = attribute.Tag;
        MemberNames = attribute.Members;
        if (attribute.Members.Length > 249)
            throw new InvalidOperationException($"saved class {type.FullName} declares {attribute.Members.Length} members; at most 249 fit in an object header");
        var constructor = type.IsAbstract ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor == null)
            throw new InvalidOperationException($"saved class {type.FullName} needs to be concrete with a constructor without arguments");
        // The runtime's activator calls the constructor directly; an invoker would compile a stub of its own for each class.
        createType = type;
        afterRead = typeof(ISaveAfterRead).IsAssignableFrom(type);
        var seen = new HashSet<string>();
        members = new Member[attribute.Members.Length];
        // the build's table of the members (plain code, no reflection call), or reflection for a class without one
        var table = UseGeneratedAccessors ? GeneratedMembers.SavedOf(type) : null;
        if (table != null && !table.Names.SequenceEqual(attribute.Members)) table = null;
        for (int i = 0; i < members.Length; i++)
        {
            string name = attribute.Members[i];
            if (!seen.Add(name)) throw new InvalidOperationException($"saved class {type.FullName} names member {name} twice");
            members[i] = table != null ? FromTable(table, i) : BindMember(type, name);
        }
    }

    /// <summary>Second step of construction, once the class is known to the registry (members may refer back to it).</summary>
    internal void ResolveCodecs()
    {
        foreach (var m in members)
        {
            try { m.Codec = SaveTypes.CodecFor(m.Type); }
            catch (InvalidOperationException e)
            {
                throw new InvalidOperationException($"saved member {Type.FullName}.{m.Name}: {e.Message}", e);
            }
        }
    }

    private static Member BindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(name, flags);
            if (field != null) return FromField(field);
            var property = t.GetProperty(name, flags);
            if (property != null)
            {
                if (property.GetIndexParameters().Length > 0 || property.GetGetMethod(true) == null || property.GetSetMethod(true) == null)
                    throw new InvalidOperationException($"saved member {type.FullName}.{name} must be a field or a property with get and set");
                return FromProperty(property);
            }
        }
        throw new InvalidOperationException($"saved class {type.FullName} has no field or property named {name}");
    }

    /// <summary>Whether saved classes use the accessors the build writes (tests compare them with reflection's).</summary>
    internal static bool UseGeneratedAccessors = true;

    private static Member FromTable(GeneratedLevel table, int index)
    {
        var type = table.MemberType(index);
        return new Member
        {
            Name = table.Names[index], Type = type, Zero = ZeroOf(type),
            Get = obj => table.Get(obj, index), Set = (obj, value) => table.Set(obj, index, value),
        };
    }

    // Members are reached through reflection's invokers: compiled expression trees would keep
    // their whole compiler in memory for a save once a minute.
    private static Member FromField(FieldInfo field) =>
        new() { Name = field.Name, Type = field.FieldType, Zero = ZeroOf(field.FieldType), Get = field.GetValue, Set = field.SetValue };

    // One invoker per accessor, shared by every class that inherits it (each invoker compiles a
    // stub at its first calls: thirty entity classes would compile the same base class's Id thirty times).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<MethodInfo, MethodInvoker> invokers = new();

    private static MethodInvoker InvokerOf(MethodInfo method) => invokers.GetOrAdd(method, MethodInvoker.Create);

    private static Member FromProperty(PropertyInfo property)
    {
        var get = InvokerOf(property.GetGetMethod(true)!);
        var set = InvokerOf(property.GetSetMethod(true)!);
        return new Member
        {
            Name = property.Name, Type = property.PropertyType, Zero = ZeroOf(property.PropertyType),
            Get = obj => get.Invoke(obj), Set = (obj, value) => set.Invoke(obj, value),
        };
    }

    private static object? ZeroOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    /// <summary>Object form: member count, then the members; 255 for a missing object.</summary>
    internal void WriteObject(SaveWriter writer, object? value)
    {
        if (value == null) { writer.WriteNullObject(); return; }
        writer.WriteObjectHeader(members.Length);
        foreach (var m in members) m.Codec.Write(writer, m.Get(value));
    }

    /// <summary>
    /// Object form: a header of 255 is a missing object; more members than this class has
    /// fails; members past the stored count get their zero value.
    /// </summary>
    internal object? ReadObject(SaveReader reader)
    {
        int count = reader.ReadByte();
        if (count == 255) return null;
        if (count > members.Length)
            throw new SaveFormatException($"{Type.Name} has {members.Length} saved members but the image holds {count}; it was written by a newer game");
        reader.Enter(Type);
        var value = Activator.CreateInstance(createType, nonPublic: true)!;
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            m.Set(value, i < count ? m.Codec.Read(reader) : m.Zero);
        }
        reader.Leave();
        if (afterRead) ((ISaveAfterRead)value).AfterSaveRead(count);
        return value;
    }

    public override string? ToString() => HasTag ? $"{Type.FullName} (tag {Tag})" : Type.FullName;
}
