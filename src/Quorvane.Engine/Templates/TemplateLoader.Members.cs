using System.Collections.Concurrent;
using System.Reflection;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Templates;

public static partial class TemplateLoader
{
    // looked up by the main thread and by the workers that prepare templates
    private static readonly ConcurrentDictionary<(Type, string), Member?> memberCache = new();
    private static bool useGeneratedMembers = true;

    /// <summary>
    /// Whether members are looked up and set through the tables the build writes for the
    /// game's classes (see <see cref="GeneratedMembers"/>), with reflection for a class that
    /// has none; off, everything goes through reflection (tests compare the two).
    /// </summary>
    internal static bool UseGeneratedMembers
    {
        get => useGeneratedMembers;
        set
        {
            useGeneratedMembers = value;
            memberCache.Clear();
        }
    }

    /// <summary>A member a template may set: a place in a generated table, or a reflected field or property.</summary>
    private sealed class Member
    {
        public required Type Type;
        public GeneratedLevel? Level;
        public int Index;
        public MemberInfo? Info;
    }

    // The member of the name (in any case) on the class or the nearest class it derives from:
    // an instance field that is not read-only or a property with a setter, public or marked
    // [Serialized], not marked [NotSerialized]. A class's own members are taken from its
    // generated table when the build wrote one, else read through reflection.
    private static Member? FindMember(Type type, string name)
    {
        if (memberCache.TryGetValue((type, name), out var cached)) return cached;
        Member? found = null;
        for (var t = type; t != null && t != typeof(object) && found == null; t = t.BaseType)
        {
            var level = useGeneratedMembers ? GeneratedMembers.LevelOf(t) : null;
            if (level != null)
            {
                int index = level.IndexOf(name);
                if (index >= 0) found = new Member { Type = level.MemberType(index), Level = level, Index = index };
                continue;
            }
            var info = ReflectedMember(t, name);
            if (info != null) found = new Member { Type = info is FieldInfo f ? f.FieldType : ((PropertyInfo)info).PropertyType, Info = info };
        }
        memberCache.TryAdd((type, name), found);
        return found;
    }

    private static MemberInfo? ReflectedMember(Type declaring, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var m in declaring.GetMembers(flags))
        {
            if (!string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (m.GetCustomAttribute<NotSerializedAttribute>() != null) continue;
            bool marked = m.GetCustomAttribute<SerializedAttribute>() != null;
            if (m is FieldInfo f && !f.IsInitOnly && (f.IsPublic || marked)) return m;
            if (m is PropertyInfo p && p.CanWrite && p.GetIndexParameters().Length == 0 &&
                ((p.SetMethod!.IsPublic) || marked)) return m;
        }
        return null;
    }

    private static Type MemberType(Member m) => m.Type;

    private static void SetValue(Member m, object target, object? value)
    {
        if (m.Level != null) m.Level.Set(target, m.Index, value);
        else if (m.Info is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m.Info!).SetValue(target, value);
    }
}
