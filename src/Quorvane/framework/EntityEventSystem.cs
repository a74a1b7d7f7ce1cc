using System.Reflection;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// Knows every game type: indexes them by registration attribute, runs the systems of
    /// entities, publishes events and calls invoke handlers.
    /// </summary>
    public class EntityEventSystem : Singleton<EntityEventSystem>, ISingletonUpdate, ISingletonLateUpdate
    {
        private Dictionary<string, Type> _allTypes = new();
        private UnOrderMultiMapSet<Type, Type> _types = new();
        private Dictionary<Type, List<EventInfo>> _allEvents = new();
        private Dictionary<Type, Dictionary<int, object>> _allInvokes = new();
        private TypeSystems typeSystems = new();
        // An entity waiting for its frame systems, with the id it had when queued: one whose id
        // has changed since (disposed, or reused from a pool) is dropped, as it is gone from the
        // root's registry. Its systems are looked up once per system tables (From).
        private readonly record struct QueuedEntity(Entity Entity, long InstanceId, List<object>? Systems, TypeSystems? From);

        /// <summary>
        /// The entities of one frame pass in their order. A pass walks the entries and writes those
        /// that stay into the other buffer, each before its systems run, so that an entity queued
        /// by a system comes right behind the one that ran it (as with a queue taken from the
        /// front and put back at the end); the buffers then swap. No copy or allocation a frame.
        /// </summary>
        private sealed class EntityQueue
        {
            private QueuedEntity[] items = new QueuedEntity[16], next = new QueuedEntity[16];
            private int count, nextCount;
            private bool passing;

            public int Count => passing ? nextCount + count : count;

            public void Add(in QueuedEntity e)
            {
                if (passing) Append(ref next, ref nextCount, e);
                else Append(ref items, ref count, e);
            }

            private static void Append(ref QueuedEntity[] array, ref int n, in QueuedEntity e)
            {
                if (n == array.Length) Array.Resize(ref array, n * 2);
                array[n++] = e;
            }

            /// <summary>Starts a pass over the entries there now; returns how many.</summary>
            public int Begin()
            {
                passing = true;
                nextCount = 0;
                return count;
            }

            public QueuedEntity this[int i] => items[i];

            public void Keep(in QueuedEntity e) => Append(ref next, ref nextCount, e);

            /// <summary>Ends the pass; entries from <paramref name="walked"/> on (a pass cut short) stay, after the rest.</summary>
            public void End(int walked)
            {
                for (int i = walked; i < count; i++) Append(ref next, ref nextCount, items[i]);
                Array.Clear(items, 0, count);
                (items, next) = (next, items);
                count = nextCount;
                nextCount = 0;
                passing = false;
            }
        }

        private readonly EntityQueue[] queues = new EntityQueue[InstanceQueueIndex.Max];

        public EntityEventSystem()
        {
            for (int i = 0; i < queues.Length; i++) queues[i] = new EntityQueue();
        }

        /// <summary>The system attributes of the classes that can carry them (a worker reads them ahead at a window's start).</summary>
        public static Dictionary<Type, object[]> ScanAttributes(IEnumerable<KeyValuePair<string, Type>> types)
        {
            var attributes = new Dictionary<Type, object[]>();
            foreach ((_, Type type) in types)
            {
                // Interfaces and static classes count as abstract; open generic classes cannot be made.
                if (type.IsAbstract || type.ContainsGenericParameters) continue;
                attributes[type] = type.GetCustomAttributes(typeof(BaseAttribute), true);
            }
            return attributes;
        }

        /// <summary>
        /// As <see cref="ScanAttributes(IEnumerable{KeyValuePair{string, Type}})"/>, the classes shared
        /// among <paramref name="threads"/> threads (this one among them): reading a class's attributes
        /// loads the class, and loading them one after another was most of the start's wait for these
        /// tables. A failure on any of them is thrown here.
        /// </summary>
        public static Dictionary<Type, object[]> ScanAttributes(IReadOnlyList<KeyValuePair<string, Type>> types, int threads)
        {
            var found = new object[]?[types.Count];
            System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
            void Scan(int first)
            {
                try
                {
                    for (int i = first; i < types.Count; i += threads)
                    {
                        Type type = types[i].Value;
                        if (type.IsAbstract || type.ContainsGenericParameters) continue;
                        found[i] = type.GetCustomAttributes(typeof(BaseAttribute), true);
                    }
                }
                catch (Exception e) { Interlocked.CompareExchange(ref failure, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e), null); }
            }
            var helpers = new Thread[Math.Max(0, threads - 1)];
            for (int k = 0; k < helpers.Length; k++)
            {
                int first = k + 1;
                helpers[k] = new Thread(() => Scan(first)) { IsBackground = true, Name = "class scan" };
                helpers[k].Start();
            }
            Scan(0);
            foreach (var helper in helpers) helper.Join();
            failure?.Throw();
            var attributes = new Dictionary<Type, object[]>();
            for (int i = 0; i < found.Length; i++)
                if (found[i] is object[] read) attributes[types[i].Value] = read;
            return attributes;
        }

        /// <summary>
        /// Builds every table from the given types, in the map's order. That order decides the
        /// order of systems and handlers; <see cref="GameTypes"/> gives the declaration order.
        /// </summary>
        public void AddTypes(IEnumerable<KeyValuePair<string, Type>> addTypes, IReadOnlyDictionary<Type, object[]>? scanned = null) =>
            Install(BuildTables(addTypes, scanned));

        /// <summary>
        /// Every table of the event system built from the given types, in the map's order (the
        /// system, handler and invoke objects made): pure work, which a window's start does on
        /// a worker while it opens. The event system takes them with <see cref="Install"/>.
        /// </summary>
        public sealed class Tables
        {
            internal readonly Dictionary<string, Type> AllTypes = new();
            internal readonly UnOrderMultiMapSet<Type, Type> Types = new();
            internal readonly Dictionary<Type, List<EventInfo>> AllEvents = new();
            internal readonly Dictionary<Type, Dictionary<int, object>> AllInvokes = new();
            internal readonly TypeSystems Systems = new();
        }

        public static Tables BuildTables(IEnumerable<KeyValuePair<string, Type>> addTypes, IReadOnlyDictionary<Type, object[]>? scanned = null)
        {
            var tables = new Tables();
            foreach ((string fullName, Type type) in addTypes)
            {
                tables.AllTypes[fullName] = type;
                if (type.IsAbstract || type.ContainsGenericParameters) continue;
                object[] objects = scanned != null && scanned.TryGetValue(type, out var read) ? read : type.GetCustomAttributes(typeof(BaseAttribute), true);
                foreach (object o in objects) tables.Types.Add(o.GetType(), type);
            }

            foreach (Type type in tables.Types[typeof(ObjectSystemAttribute)])
            {
                object? obj = Activator.CreateInstance(type);
                if (obj is not ISystemType iSystemType) continue;
                OneTypeSystems oneTypeSystems = tables.Systems.GetOrCreateOneTypeSystems(iSystemType.Type());
                oneTypeSystems.Map.Add(iSystemType.SystemType(), obj);
                int index = iSystemType.GetInstanceQueueIndex();
                if (index > InstanceQueueIndex.None && index < InstanceQueueIndex.Max) oneTypeSystems.QueueFlag[index] = true;
            }

            foreach (Type type in tables.Types[typeof(EventAttribute)])
            {
                object? obj = Activator.CreateInstance(type);
                if (obj is not IEvent aEvent) throw new Exception($"type not is AEvent: {type.Name}");
                object[] attrs = type.GetCustomAttributes(typeof(EventAttribute), false);
                foreach (object _ in attrs)
                {
                    Type eventType = aEvent.Type;
                    if (!tables.AllEvents.TryGetValue(eventType, out List<EventInfo>? list))
                    {
                        list = new List<EventInfo>();
                        tables.AllEvents.Add(eventType, list);
                    }
                    list.Add(new EventInfo(aEvent));
                }
            }

            foreach (Type type in tables.Types[typeof(InvokeAttribute)])
            {
                object? obj = Activator.CreateInstance(type);
                if (obj is not IInvoke iInvoke) throw new Exception($"type not is callback: {type.Name}");
                object[] attrs = type.GetCustomAttributes(typeof(InvokeAttribute), false);
                foreach (object attr in attrs)
                {
                    if (!tables.AllInvokes.TryGetValue(iInvoke.Type, out Dictionary<int, object>? dict))
                    {
                        dict = new Dictionary<int, object>();
                        tables.AllInvokes.Add(iInvoke.Type, dict);
                    }
                    var invokeAttribute = (InvokeAttribute)attr;
                    try
                    {
                        dict.Add(invokeAttribute.Type, obj);
                    }
                    catch (Exception e)
                    {
                        throw new Exception($"action type duplicate: {iInvoke.Type.Name} {invokeAttribute.Type}", e);
                    }
                }
            }
            return tables;
        }

        /// <summary>Takes tables built by <see cref="BuildTables"/> in place of the ones it has.</summary>
        public void Install(Tables tables)
        {
            _allTypes = tables.AllTypes;
            _types = tables.Types;
            _allEvents = tables.AllEvents;
            _allInvokes = tables.AllInvokes;
            typeSystems = tables.Systems;
        }

        /// <summary>
        /// The classes of the given assemblies as a registration map in declaration order (see
        /// <see cref="Quorvane.Engine.Core.DeclaredTypes"/>), so handler and system order follows
        /// where the classes are written and no rename changes it.
        /// </summary>
        public static List<KeyValuePair<string, Type>> GameTypes(params Assembly[] assemblies) =>
            Quorvane.Engine.Core.DeclaredTypes.InOrder(assemblies);

        public OrderedSet<Type> GetTypes(Type systemAttributeType) => _types[systemAttributeType];

        public Dictionary<string, Type> GetTypes() => _allTypes;

        public Type GetType(string typeName) => _allTypes[typeName];

        public void RegisterSystem(Entity component)
        {
            OneTypeSystems? oneTypeSystems = typeSystems.GetOneTypeSystems(component.GetType());
            if (oneTypeSystems == null) return;
            for (int i = 0; i < oneTypeSystems.QueueFlag.Length; ++i)
            {
                if (!oneTypeSystems.QueueFlag[i]) continue;
                queues[i].Add(new QueuedEntity(component, component.InstanceId, null, null));
            }
        }

        // ---- one-shot systems ----

        public void Deserialize(Entity component)
        {
            List<object>? list = typeSystems.GetSystems(component.GetType(), typeof(IDeserializeSystem));
            if (list == null) return;
            foreach (object o in list)
            {
                if (o is not IDeserializeSystem system) continue;
                try { system.Run(component); }
                catch (Exception e) { LogPrinter.Error(e); }
            }
        }

        public void Destroy(Entity component)
        {
            List<object>? list = typeSystems.GetSystems(component.GetType(), typeof(IDestroySystem));
            if (list == null) return;
            foreach (object o in list)
            {
                if (o is not IDestroySystem system) continue;
                try { system.Run(component); }
                catch (Exception e) { LogPrinter.Error(e); }
            }
        }

        public void Awake(Entity component)
        {
            List<object>? list = typeSystems.GetSystems(component.GetType(), typeof(IAwakeSystem));
            if (list == null) return;
            foreach (object o in list)
            {
                if (o is not IAwakeSystem system) continue;
                try { system.Run(component); }
                catch (Exception e) { LogPrinter.Error(e); }
            }
        }

        public void Awake<P1>(Entity component, P1 p1)
        {
            List<object>? list = typeSystems.GetSystems(component.GetType(), typeof(IAwakeSystem<P1>));
            if (list == null) return;
            foreach (object o in list)
            {
                if (o is not IAwakeSystem<P1> system) continue;
                try { system.Run(component, p1); }
                catch (Exception e) { LogPrinter.Error(e); }
            }
        }

        public void Awake<P1, P2>(Entity component, P1 p1, P2 p2)
        {
            List<object>? list = typeSystems.GetSystems(component.GetType(), typeof(IAwakeSystem<P1, P2>));
            if (list == null) return;
            foreach (object o in list)
            {
                if (o is not IAwakeSystem<P1, P2> system) continue;
                try { system.Run(component, p1, p2); }
                catch (Exception e) { LogPrinter.Error(e); }
            }
        }

        public void Awake<P1, P2, P3>(Entity component, P1 p1, P2 p2, P3 p3)
        {
            List<object>? list = typeSystems.GetSystems(component.GetType(), typeof(IAwakeSystem<P1, P2, P3>));
            if (list == null) return;
            foreach (object o in list)
            {
                if (o is not IAwakeSystem<P1, P2, P3> system) continue;
                try { system.Run(component, p1, p2, p3); }
                catch (Exception e) { LogPrinter.Error(e); }
            }
        }

        public void Awake<P1, P2, P3, P4>(Entity component, P1 p1, P2 p2, P3 p3, P4 p4)
        {
            List<object>? list = typeSystems.GetSystems(component.GetType(), typeof(IAwakeSystem<P1, P2, P3, P4>));
            if (list == null) return;
            foreach (object o in list)
            {
                if (o is not IAwakeSystem<P1, P2, P3, P4> system) continue;
                try { system.Run(component, p1, p2, p3, p4); }
                catch (Exception e) { LogPrinter.Error(e); }
            }
        }

        // ---- queue passes ----

        public void Load() => RunQueue(InstanceQueueIndex.Load, typeof(ILoadSystem));

        public void Update() => RunQueue(InstanceQueueIndex.Update, typeof(IUpdateSystem));

        public void LateUpdate() => RunQueue(InstanceQueueIndex.LateUpdate, typeof(ILateUpdateSystem));

        private void RunQueue(int index, Type systemType)
        {
            bool profile = FrameProfile.Enabled;
            long pass = FrameProfile.Begin();
            EntityQueue queue = queues[index];
            int count = queue.Begin(), q = 0;
            try
            {
                for (; q < count; q++)
                {
                    QueuedEntity queued = queue[q];
                    Entity component = queued.Entity;
                    // Gone (disposed, or taken again from a pool under a new id): dropped.
                    if (component.InstanceId != queued.InstanceId || component.IsDisposed) continue;
                    List<object>? list = queued.Systems;
                    if (queued.From != typeSystems)
                    {
                        list = typeSystems.GetSystems(component.GetType(), systemType);
                        queued = queued with { Systems = list, From = typeSystems };
                    }
                    if (list == null) continue;
                    queue.Keep(queued);
                    for (int i = 0; i < list.Count; i++)
                    {
                        object o = list[i];
                        long t = profile ? FrameProfile.Begin() : 0;
                        try
                        {
                            switch (index)
                            {
                                case InstanceQueueIndex.Update: (o as IUpdateSystem)?.Run(component); break;
                                case InstanceQueueIndex.LateUpdate: (o as ILateUpdateSystem)?.Run(component); break;
                                case InstanceQueueIndex.Load: (o as ILoadSystem)?.Run(component); break;
                            }
                        }
                        catch (Exception e) { LogPrinter.Error(e); }
                        if (profile) FrameProfile.End("system", o.GetType(), t);
                    }
                }
            }
            finally { queue.End(q); }
            FrameProfile.End("entity systems", systemType, pass);
        }

        /// <summary>How many ids wait on a queue (for tests and diagnostics).</summary>
        public int QueueCount(int index) => queues[index].Count;

        // ---- events ----

        /// <summary>Starts every handler of T in registration order without waiting for them.</summary>
        public void Publish<T>(EntityScene entityScene, T a) where T : struct
        {
            if (!_allEvents.TryGetValue(typeof(T), out List<EventInfo>? iEvents)) return;
            foreach (EventInfo eventInfo in iEvents)
            {
                if (eventInfo.IEvent is not AEvent<T> aEvent) continue;
                aEvent.Handle(entityScene, a).Coroutine();
            }
        }

        /// <summary>Starts every handler of T in registration order and completes when all have finished.</summary>
        public async GameTask PublishAsync<T>(EntityScene entityScene, T a) where T : struct
        {
            if (!_allEvents.TryGetValue(typeof(T), out List<EventInfo>? iEvents)) return;
            using ListComponent<GameTask> list = ListComponent<GameTask>.Create();
            foreach (EventInfo eventInfo in iEvents)
            {
                if (eventInfo.IEvent is not AEvent<T> aEvent) continue;
                list.Add(aEvent.Handle(entityScene, a));
            }
            try
            {
                await GameTask.WaitAll(list);
            }
            catch (Exception e)
            {
                LogPrinter.Error(e);
            }
        }

        // ---- invoke handlers ----

        public void Invoke<A>(int type, A args) where A : struct
        {
            if (!_allInvokes.TryGetValue(typeof(A), out Dictionary<int, object>? invokeHandlers))
                throw new Exception($"Invoke error: {typeof(A).Name}");
            if (!invokeHandlers.TryGetValue(type, out object? invokeHandler))
                throw new Exception($"Invoke error: {typeof(A).Name} {type}");
            if (invokeHandler is not AInvokeHandler<A> aInvokeHandler)
                throw new Exception($"Invoke error, not AInvokeHandler: {typeof(A).Name} {type}");
            aInvokeHandler.Handle(args);
        }

        public T Invoke<A, T>(int type, A args) where A : struct
        {
            if (!_allInvokes.TryGetValue(typeof(A), out Dictionary<int, object>? invokeHandlers))
                throw new Exception($"Invoke error: {typeof(A).Name}");
            if (!invokeHandlers.TryGetValue(type, out object? invokeHandler))
                throw new Exception($"Invoke error: {typeof(A).Name} {type}");
            if (invokeHandler is not AInvokeHandler<A, T> aInvokeHandler)
                throw new Exception($"Invoke error, not AInvokeHandler: {typeof(A).Name} {type}");
            return aInvokeHandler.Handle(args);
        }
    }
}
