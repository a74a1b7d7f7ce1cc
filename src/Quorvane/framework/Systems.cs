/*
 * Attaches lifecycle logic to entity classes from outside them. A concrete system derives from one
 * of the abstract bases, which report two keys, the entity class and the system interface, and
 * turn an untyped Run into a typed protected call. TypeSystems stores systems under those keys,
 * entity class first, and GetSystems reads them back as objects to be cast to the interface asked
 * for. GetInstanceQueueIndex adds whether the system belongs to the update, late-update or load
 * queue, or to none.
 */
namespace Quorvane
{
    // Markers on entity classes: which systems the class expects. Only IDestroy changes behaviour.
    public interface IAwake { }
    public interface IAwake<A> { }
    public interface IAwake<A, B> { }
    public interface IAwake<A, B, C> { }
    public interface IAwake<A, B, C, D> { }
    public interface IUpdate { }
    public interface ILateUpdate { }
    public interface ILoad { }
    public interface IDestroy { }
    public interface IDeserialize { }
    public interface IGetComponent { }

    /// <summary>
    /// The values from 0 up are positions in OneTypeSystems.QueueFlag, so they have to stay below
    /// Max and without gaps.
    /// </summary>
    public static class InstanceQueueIndex
    {
        /// <summary>
        /// Lies outside QueueFlag, so it has to be checked for before indexing.
        /// </summary>
        public const int None = -1;
        public const int Update = 0;
        public const int LateUpdate = 1;
        public const int Load = 2;
        /// <summary>
        /// The number of queues, not a queue: indices 0 to 2 give 3. A further queue would take 3
        /// and raise this to 4.
        /// </summary>
        public const int Max = 3;
    }

    /// <summary>
    /// Type gives the entity class and SystemType the system interface; together they form the key
    /// pair that TypeSystems.GetSystems looks up.
    /// </summary>
    public interface ISystemType
    {
        Type Type();
        Type SystemType();
        int GetInstanceQueueIndex();
    }

    /// <summary>
    /// Run takes the base Entity, so a caller can invoke a system without knowing its entity class.
    /// </summary>
    public interface IAwakeSystem : ISystemType { void Run(Entity o); }
    /// <summary>
    /// The argument types are part of the interface type, so IAwakeSystem&lt;int&gt; and
    /// IAwakeSystem&lt;long&gt; are unrelated keys.
    /// </summary>
    public interface IAwakeSystem<A> : ISystemType { void Run(Entity o, A a); }
    public interface IAwakeSystem<A, B> : ISystemType { void Run(Entity o, A a, B b); }
    public interface IAwakeSystem<A, B, C> : ISystemType { void Run(Entity o, A a, B b, C c); }
    public interface IAwakeSystem<A, B, C, D> : ISystemType { void Run(Entity o, A a, B b, C c, D d); }
    public interface IUpdateSystem : ISystemType { void Run(Entity o); }
    public interface ILateUpdateSystem : ISystemType { void Run(Entity o); }
    public interface ILoadSystem : ISystemType { void Run(Entity o); }
    public interface IDestroySystem : ISystemType { void Run(Entity o); }
    public interface IDeserializeSystem : ISystemType { void Run(Entity o); }
    public interface IGetComponentSystem : ISystemType { void Run(Entity o, Entity component); }

    /// <summary>
    /// ObjectWaitAwakeSystem shows the pattern: Type returns ObjectWait, SystemType returns
    /// IAwakeSystem, and Run casts the entity to ObjectWait and calls the override of Awake.
    /// </summary>
    [ObjectSystem]
    public abstract class AwakeSystem<T> : IAwakeSystem where T : Entity
    {
        /// <summary>
        /// The cast throws if the entity is not a T, so a system must be run only on entities of
        /// the class it was found under.
        /// </summary>
        public virtual void Run(Entity o) => Awake((T)o);
        public virtual Type Type() => typeof(T);
        public virtual Type SystemType() => typeof(IAwakeSystem);
        public virtual int GetInstanceQueueIndex() => InstanceQueueIndex.None;
        protected abstract void Awake(T self);
    }

    [ObjectSystem]
    public abstract class AwakeSystem<T, A> : IAwakeSystem<A> where T : Entity
    {
        public virtual void Run(Entity o, A a) => Awake((T)o, a);
        public virtual Type Type() => typeof(T);
        /// <summary>
        /// The key is closed over A: a system for an int argument is not found when the lookup asks
        /// for long, even though int converts to long.
        /// </summary>
        public virtual Type SystemType() => typeof(IAwakeSystem<A>);
        public virtual int GetInstanceQueueIndex() => InstanceQueueIndex.None;
        protected abstract void Awake(T self, A a);
    }

    /// <summary>
    /// The order of the arguments counts too: a system for (int, string) has another key than one
    /// for (string, int).
    /// </summary>
    [ObjectSystem]
    public abstract class AwakeSystem<T, A, B> : IAwakeSystem<A, B> where T : Entity
    {
        public virtual void Run(Entity o, A a, B b) => Awake((T)o, a, b);
        public virtual Type Type() => typeof(T);
        public virtual Type SystemType() => typeof(IAwakeSystem<A, B>);
        public virtual int GetInstanceQueueIndex() => InstanceQueueIndex.None;
        protected abstract void Awake(T self, A a, B b);
    }

    [ObjectSystem]
    public abstract class AwakeSystem<T, A, B, C> : IAwakeSystem<A, B, C> where T : Entity
    {
        public virtual void Run(Entity o, A a, B b, C c) => Awake((T)o, a, b, c);
        public virtual Type Type() => typeof(T);
        public virtual Type SystemType() => typeof(IAwakeSystem<A, B, C>);
        public virtual int GetInstanceQueueIndex() => InstanceQueueIndex.None;
        protected abstract void Awake(T self, A a, B b, C c);
    }

    /// <summary>
    /// Four is the largest number of awake arguments these bases offer; beyond that, values have to
    /// share one argument type.
    /// </summary>
    [ObjectSystem]
    public abstract class AwakeSystem<T, A, B, C, D> : IAwakeSystem<A, B, C, D> where T : Entity
    {
        public virtual void Run(Entity o, A a, B b, C c, D d) => Awake((T)o, a, b, c, d);
        public virtual Type Type() => typeof(T);
        public virtual Type SystemType() => typeof(IAwakeSystem<A, B, C, D>);
        public virtual int GetInstanceQueueIndex() => InstanceQueueIndex.None;
        protected abstract void Awake(T self, A a, B b, C c, D d);
    }

    [ObjectSystem]
    public abstract class UpdateSystem<T> : IUpdateSystem where T : Entity
    {
        public virtual void Run(Entity o) => Update((T)o);
        public virtual Type Type() => typeof(T);
        public virtual Type SystemType() => typeof(IUpdateSystem);
        /// <summary>
        /// Names slot 0 of QueueFlag, whereas awake and destroy systems return None and have no
        /// slot.
        /// </summary>
        public virtual int GetInstanceQueueIndex() => InstanceQueueIndex.Update;
        protected abstract void Update(T self);
    }

    /// <summary>
    /// Has its own key and slot, so one entity class can have both an update and a late-update
    /// system.
    /// </summary>
    [ObjectSystem]
    public abstract class LateUpdateSystem<T> : ILateUpdateSystem where T : Entity
    {
        public virtual void Run(Entity o) => LateUpdate((T)o);
        public virtual Type Type() => typeof(T);
        public virtual Type SystemType() => typeof(ILateUpdateSystem);
        public virtual int GetInstanceQueueIndex() => InstanceQueueIndex.LateUpdate;
        protected abstract void LateUpdate(T self);
    }

    /// <summary>
    /// Carries a queue index as the two update kinds do, in slot 2.
    /// </summary>
    [ObjectSystem]
    public abstract class LoadSystem<T> : ILoadSystem where T : Entity
    {
        public virtual void Run(Entity o) => Load((T)o);
        public virtual Type Type() => typeof(T);
        public virtual Type SystemType() => typeof(ILoadSystem);
        public virtual int GetInstanceQueueIndex() => InstanceQueueIndex.Load;
        protected abstract void Load(T self);
    }

    /// <summary>
    /// Belongs to no queue. ObjectWaitDestroySystem uses it to end pending waits, so that no flow
    /// is left hanging on a destroyed component.
    /// </summary>
    [ObjectSystem]
    public abstract class DestroySystem<T> : IDestroySystem where T : Entity
    {
        public virtual void Run(Entity o) => Destroy((T)o);
        public virtual Type Type() => typeof(T);
        public virtual Type SystemType() => typeof(IDestroySystem);
        public virtual int GetInstanceQueueIndex() => InstanceQueueIndex.None;
        protected abstract void Destroy(T self);
    }

    /// <summary>
    /// Shaped like the awake system without arguments but stored under its own key, so looking up
    /// one does not return the other.
    /// </summary>
    [ObjectSystem]
    public abstract class DeserializeSystem<T> : IDeserializeSystem where T : Entity
    {
        public virtual void Run(Entity o) => Deserialize((T)o);
        public virtual Type Type() => typeof(T);
        public virtual Type SystemType() => typeof(IDeserializeSystem);
        public virtual int GetInstanceQueueIndex() => InstanceQueueIndex.None;
        protected abstract void Deserialize(T self);
    }

    [ObjectSystem]
    public abstract class GetComponentSystem<T> : IGetComponentSystem where T : Entity
    {
        /// <summary>
        /// Only the owner is cast to T; the component arrives as a plain Entity, and the override
        /// has to test its type itself.
        /// </summary>
        public virtual void Run(Entity o, Entity component) => GetComponent((T)o, component);
        public virtual Type Type() => typeof(T);
        public virtual Type SystemType() => typeof(IGetComponentSystem);
        public virtual int GetInstanceQueueIndex() => InstanceQueueIndex.None;
        protected abstract void GetComponent(T self, Entity component);
    }

    /// <summary>
    /// What is known about one entity class: its systems by interface, and which queues it takes
    /// part in.
    /// </summary>
    public class OneTypeSystems
    {
        /// <summary>
        /// Keyed by system interface, with a list per key, so several systems of one kind can serve
        /// the same class. The values are objects because the interfaces differ.
        /// </summary>
        public readonly UnOrderMultiMap<Type, object> Map = new();
        /// <summary>
        /// Starts all false; indexing it with None throws.
        /// </summary>
        public readonly bool[] QueueFlag = new bool[InstanceQueueIndex.Max];
    }

    public class TypeSystems
    {
        private readonly Dictionary<Type, OneTypeSystems> typeSystemsMap = new();

        /// <summary>
        /// The registering side: a class seen for the first time gets an empty record, and the
        /// stored object itself is returned for the caller to fill.
        /// </summary>
        public OneTypeSystems GetOrCreateOneTypeSystems(Type type)
        {
            if (!typeSystemsMap.TryGetValue(type, out OneTypeSystems? systems))
            {
                systems = new OneTypeSystems();
                typeSystemsMap.Add(type, systems);
            }
            return systems;
        }

        /// <summary>
        /// The reading side: matches the exact class without trying its base classes, and adds no
        /// record when there is none.
        /// </summary>
        public OneTypeSystems? GetOneTypeSystems(Type type) => typeSystemsMap.TryGetValue(type, out OneTypeSystems? systems) ? systems : null;

        /// <summary>
        /// Null has two causes: the class has no record, or its record has no system of this kind.
        /// For a class with only awake and destroy systems, asking for IUpdateSystem passes the
        /// first lookup and fails the second.
        /// </summary>
        public List<object>? GetSystems(Type type, Type systemType)
        {
            if (!typeSystemsMap.TryGetValue(type, out OneTypeSystems? systems)) return null;
            return systems.Map.TryGetValue(systemType, out List<object>? list) ? list : null;
        }
    }
}
