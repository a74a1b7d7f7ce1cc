namespace Quorvane
{
    /// <summary>Base of the registration attributes that type registration indexes.</summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
    public class BaseAttribute : Attribute { }

    /// <summary>Carried by the system bases, so every system class inherits it.</summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
    public class ObjectSystemAttribute : BaseAttribute { }

    /// <summary>Marks an event-handler class; each handler class must carry it itself.</summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
    public class EventAttribute : BaseAttribute { }

    /// <summary>Marks an invoke-handler class with the integer it is called by.</summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
    public class InvokeAttribute : BaseAttribute
    {
        public int Type { get; }
        public InvokeAttribute(int type = 0) { Type = type; }
    }

    /// <summary>Marks a window-handler class of the window manager.</summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
    public class AUIEventAttribute : BaseAttribute
    {
        public Type WindowID { get; }
        public string WindowPath { get; }

        public AUIEventAttribute(Type windowId, string windowPath)
        {
            WindowID = windowId;
            WindowPath = windowPath;
        }
    }

    /// <summary>Indexed at registration like the other kinds; no class of the game carries it.</summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
    public class EnableClassAttribute : BaseAttribute { }

    // Documentation attributes: nothing reads them at run time.

    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
    public class ChildOfAttribute : Attribute
    {
        public Type? type;
        public ChildOfAttribute(Type? type = null) { this.type = type; }
    }

    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
    public class ComponentOfAttribute : Attribute
    {
        public Type? Type;
        public ComponentOfAttribute(Type? type = null) { Type = type; }
    }

    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
    public class FriendOfAttribute : Attribute
    {
        public Type Type;
        public FriendOfAttribute(Type type) { Type = type; }
    }

    /// <summary>Marks a view component or list cell whose methods the code calls directly.</summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = false)]
    public class EnableMethodAttribute : Attribute { }

    /// <summary>Marks a method or property allowed to reach into an entity's children.</summary>
    [AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
    public class EnableAccessEntiyChildAttribute : Attribute { }

    [AttributeUsage(AttributeTargets.Field)]
    public class StaticFieldAttribute : Attribute
    {
        public readonly object? valueToAssign;
        public readonly bool assignNewTypeInstance;

        public StaticFieldAttribute() { }
        public StaticFieldAttribute(object valueToAssign) { this.valueToAssign = valueToAssign; }
        public StaticFieldAttribute(bool assignNewTypeInstance) { this.assignNewTypeInstance = assignNewTypeInstance; }
    }

    [AttributeUsage(AttributeTargets.Class, Inherited = false)]
    public class UniqueIdAttribute : Attribute
    {
        public int Min;
        public int Max;

        public UniqueIdAttribute(int min = int.MinValue, int max = int.MaxValue)
        {
            Min = min;
            Max = max;
        }
    }
}
