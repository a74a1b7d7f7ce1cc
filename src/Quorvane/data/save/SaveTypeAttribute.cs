namespace Quorvane;

/// <summary>
/// Declares a saved class: its union tag (when it can stand where an <c>Entity</c> is
/// declared) and its saved members in image order. Members are named by field or property;
/// inherited ones (<c>componentsDB</c>, <c>childrenDB</c>, <c>Id</c>) are named like the
/// class's own. This one attribute is the whole declaration; the codec builds the reader and
/// writer from it.
/// <para>Member kinds: <c>bool</c>, integers, <c>float</c>, <c>double</c>, enums (as their
/// underlying integer), <c>string</c>, lists, sets and arrays (an int count, −1 when
/// missing), maps (packed pairs when key and value are primitives, e.g. int → bool in 8 bytes;
/// else key then value), members declared <c>Entity</c> or another abstract class (union
/// form: tag header, then the object), and members declared with a concrete saved class
/// (object form, no tag). The class needs a constructor without arguments.</para>
/// <para>Tags of the game's classes are checked against <see cref="SaveTagTable"/>; a class
/// that gains members later appends them at the end, and older images read with the new
/// members at their zero value (implement <see cref="ISaveAfterRead"/> to put sound defaults
/// back). An image with more members than the class fails to read.</para>
/// <code>
/// [SaveType(2001, "componentsDB", "childrenDB", "Id", "lastLoginTime")]
/// public class RoleComponent : Entity, IAwake, ISerializeToEntity { public long lastLoginTime; }
/// </code>
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class SaveTypeAttribute : Attribute
{
    /// <summary>No union tag: the class is saved only as a member declared with its own type.</summary>
    public const int NoTag = -1;

    public int Tag { get; }
    public string[] Members { get; }

    public SaveTypeAttribute(int tag, params string[] members)
    {
        Tag = tag;
        Members = members ?? Array.Empty<string>();
    }

    /// <summary>A saved class without a union tag.</summary>
    public SaveTypeAttribute(params string[] members) : this(NoTag, members) { }
}

/// <summary>
/// Optional hook of a saved class, called right after its members were read.
/// <paramref name="storedMembers"/> is the member count of the image; members past it were
/// reset to their zero value, and the class can put sound defaults back (an empty set in
/// place of a missing one, for instance).
/// </summary>
public interface ISaveAfterRead
{
    void AfterSaveRead(int storedMembers);
}
