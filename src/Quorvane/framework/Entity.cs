/*
 * Keeps model and view objects in a tree, where attaching gives an object its identity and
 * disposing takes down everything below it. The usual path is Create, then SetParent or
 * SetComponentParent, which enters the entity in its parent's map and calls SetDomain, and last
 * the Awake systems. SetDomain does the first-time work: it hands out the InstanceId, registers
 * the entity, rebuilds the maps from the saved sets and walks down the tree. A new parent must
 * already have a domain, so a scene, which is its own domain, serves as the starting point.
 * Dispose works from the top down and hands maps, sets and pooled entities back to ObjectPool.
 */
namespace Quorvane
{
    /// <summary>Root of every saved class.</summary>
    public abstract class DisposableObject : IDisposable
    {
        public virtual void Dispose() { }
    }

    /// <summary>
    /// Bits that combine in one byte. A pooled entity leaves Create with 1 + 8 + 16 = 25, and once
    /// attached as a component it also has 2 and 4, which makes 31.
    /// </summary>
    [Flags]
    public enum EntityStatus : byte
    {
        None = 0,
        IsFromPool = 1,
        IsRegister = 1 << 1,
        IsComponent = 1 << 2,
        IsCreated = 1 << 3,
        IsNew = 1 << 4,
    }

    /// <summary>An entity of this class is saved with its parent (in the saved component or child set).</summary>
    public interface ISerializeToEntity { }

    /// <summary>
    /// Base of every model and view object: owns components (one per exact class) and children
    /// (by <see cref="Id"/>), belongs to a domain scene and is registered under an
    /// <see cref="InstanceId"/> while alive. Behaviour lives in system classes.
    /// </summary>
    public abstract partial class Entity : DisposableObject
    {
        /// <summary>Saved components (classes with <see cref="ISerializeToEntity"/>); read and written by the save.</summary>
        public HashSet<Entity>? componentsDB;
        /// <summary>
        /// Keyed by exact runtime class and null while there are no components. Code in this class
        /// tests the field rather than the property, because reading the property would fetch a map
        /// just to find it empty.
        /// </summary>
        private Dictionary<Type, Entity>? components;
        /// <summary>Saved children (classes with <see cref="ISerializeToEntity"/>); read and written by the save.</summary>
        public HashSet<Entity>? childrenDB;
        /// <summary>
        /// Keyed by the child's Id and null while there are no children, under the same rule as the
        /// component map.
        /// </summary>
        private Dictionary<long, Entity>? children;

        /// <summary>
        /// Zero until the first attach and again after Dispose. It stays the same when the entity
        /// moves to another parent or domain, and an entity reused from the pool gets a new one on
        /// its next attach.
        /// </summary>
        public long InstanceId { get; protected set; }

        /// <summary>
        /// The key in the parent's child map. Set it before attaching and leave it alone while
        /// attached, since RemoveFromChildren looks the entry up by the current value and would
        /// miss it.
        /// </summary>
        public long Id { get; set; }

        protected Entity? parent;
        /// <summary>
        /// Null means not attached, and SetDomain takes a null here as the sign of a first attach.
        /// </summary>
        protected Entity? domain;
        private EntityStatus status = EntityStatus.None;

        protected Entity() { }

        /// <summary>
        /// Also true for an entity that was created but not yet attached, so Dispose on such an
        /// entity returns without doing anything.
        /// </summary>
        public bool IsDisposed => InstanceId == 0;

        // Present from the time the entity is attached until it is disposed; only a detached or
        // disposed entity has none, and code that can meet one checks for it.
        public Entity Parent => parent!;

        public Entity Domain => domain!;

        public EntityStatus Status => status;

        private bool IsFromPool
        {
            get => (status & EntityStatus.IsFromPool) == EntityStatus.IsFromPool;
            set { if (value) status |= EntityStatus.IsFromPool; else status &= ~EntityStatus.IsFromPool; }
        }

        /// <summary>
        /// Setting this has side effects: a change to true enters the entity in Root and registers
        /// its systems, a change to false takes it out of Root. Setting the value it already has
        /// does nothing.
        /// </summary>
        protected bool IsRegister
        {
            get => (status & EntityStatus.IsRegister) == EntityStatus.IsRegister;
            set
            {
                if (IsRegister == value) return;
                if (value) status |= EntityStatus.IsRegister; else status &= ~EntityStatus.IsRegister;
                if (!value)
                {
                    // Removal goes by InstanceId, so the id must still be in place here. Dispose
                    // therefore clears this flag before it zeroes the id.
                    Root.Instance.Remove(InstanceId);
                    return;
                }
                Root.Instance.Add(this);
                EntityEventSystem.Instance.RegisterSystem(this);
            }
        }

        /// <summary>
        /// Tells Dispose which of the parent's maps to leave: the component map when set, the child
        /// map when not.
        /// </summary>
        private bool IsComponent
        {
            get => (status & EntityStatus.IsComponent) == EntityStatus.IsComponent;
            set { if (value) status |= EntityStatus.IsComponent; else status &= ~EntityStatus.IsComponent; }
        }

        /// <summary>
        /// Set by Create and by scenes. An entity that reaches SetDomain without it is treated as
        /// restored from a save and gets the Deserialize systems once.
        /// </summary>
        protected bool IsCreated
        {
            get => (status & EntityStatus.IsCreated) == EntityStatus.IsCreated;
            set { if (value) status |= EntityStatus.IsCreated; else status &= ~EntityStatus.IsCreated; }
        }

        /// <summary>
        /// Set for entities made in this run through Create or as scenes, and left unset for
        /// restored ones. It decides whether an emptied saved set goes back to the pool or stays on
        /// the entity.
        /// </summary>
        protected bool IsNew
        {
            get => (status & EntityStatus.IsNew) == EntityStatus.IsNew;
            set { if (value) status |= EntityStatus.IsNew; else status &= ~EntityStatus.IsNew; }
        }

        /// <summary>The component map (taken from the pool on first read).</summary>
        public Dictionary<Type, Entity> Components => components ??= ObjectPool.Instance.Fetch<Dictionary<Type, Entity>>();

        /// <summary>The child map (taken from the pool on first read).</summary>
        public Dictionary<long, Entity> Children => children ??= ObjectPool.Instance.Fetch<Dictionary<long, Entity>>();

        // ---- attach path ----

        private void SetDomain(Entity? value)
        {
            if (value == null) throw new Exception($"domain cant set null: {GetType().Name}");
            // A move between parents of one domain ends here, because the entities below already
            // hold the same domain.
            if (domain == value) return;
            Entity? preDomain = domain;
            domain = value;

            if (preDomain == null)
            {
                // The id has to exist before IsRegister is set, since that hands the entity to
                // Root.
                InstanceId = IdGenerator.Instance.GenerateInstanceId();
                IsRegister = true;

                if (componentsDB != null)
                {
                    foreach (Entity component in componentsDB)
                    {
                        component.IsComponent = true;
                        // The component is already in the saved set, so only the map and the
                        // parent link are filled in. Two saved components of one class would make
                        // Add throw. Their domain follows in the loops further down.
                        Components.Add(component.GetType(), component);
                        component.parent = this;
                    }
                }

                if (childrenDB != null)
                {
                    foreach (Entity child in childrenDB)
                    {
                        child.IsComponent = false;
                        // Saved children are keyed by their saved Id, so two with the same Id
                        // would make Add throw.
                        Children.Add(child.Id, child);
                        child.parent = this;
                    }
                }
            }

            if (children != null)
            {
                // Restored children get their own InstanceId, registration and maps through this
                // call, so one attach at the top brings a whole saved subtree to life.
                foreach (Entity entity in children.Values) entity.SetDomain(domain);
            }

            if (components != null)
            {
                foreach (Entity component in components.Values) component.SetDomain(domain);
            }

            // Reached after both loops, so Deserialize runs from the bottom up: when it runs for
            // this entity, its restored children and components have already had theirs.
            if (!IsCreated)
            {
                IsCreated = true;
                // A restored entity: later ids must not repeat its saved one.
                IdGenerator.Instance.NoteUsedId(Id);
                EntityEventSystem.Instance.Deserialize(this);
            }
        }

        /// <summary>
        /// Runs before any link changes. The domain test refuses a parent that is detached or
        /// disposed; otherwise SetDomain would throw on the null domain only after the maps had
        /// been changed.
        /// </summary>
        private void CheckNewParent(Entity value)
        {
            if (value == null) throw new Exception($"cant set parent null: {GetType().Name}");
            if (value == this) throw new Exception($"cant set parent self: {GetType().Name}");
            if (value.Domain == null) throw new Exception($"cant set parent because parent domain is null: {GetType().Name} {value.GetType().Name}");
        }

        /// <summary>
        /// Attaches the entity as a child or moves it from another parent. On a move within one
        /// domain it leaves the old child map, enters the new one and keeps its InstanceId, and no
        /// system is called.
        /// </summary>
        private void SetParent(Entity value)
        {
            CheckNewParent(value);
            if (parent == value) return;
            // Refuse a taken id before anything moves, so the entity stays where it was.
            if (value.children != null && value.children.ContainsKey(Id))
                throw new ArgumentException($"entity already has child: {Id} {value.GetType().Name} {GetType().Name}");
            // Must come before the parent field is overwritten, as the old parent is known only
            // from it. The removal also drops the entity from the old parent's saved set.
            if (parent != null) parent.RemoveFromChildren(this);
            parent = value;
            IsComponent = false;
            parent.AddToChildren(this);
            SetDomain(parent.domain);
        }

        /// <summary>
        /// The component counterpart of SetParent. It does not test for a component of the same
        /// class itself; the AddComponent overloads call CheckNoComponent first, and Components.Add
        /// would otherwise throw after the old parent had been left.
        /// </summary>
        private void SetComponentParent(Entity value)
        {
            CheckNewParent(value);
            if (parent != null)
            {
                if (parent == value) return;
                parent.RemoveFromComponents(this);
            }
            parent = value;
            IsComponent = true;
            parent.AddToComponents(this);
            SetDomain(parent.domain);
        }

        /// <summary>Only for scenes: puts the scene into its parent's child map, without checks.</summary>
        protected void AttachSceneToParent(Entity value)
        {
            parent = value;
            value.Children.Add(Id, this);
        }

        /// <summary>
        /// Does by hand what Create and SetDomain do for other entities. With IsCreated set, a
        /// scene does not get the Deserialize systems.
        /// </summary>
        protected void SetSceneFlags(long id, long instanceId)
        {
            Id = id;
            InstanceId = instanceId;
            IsCreated = true;
            IsNew = true;
        }

        /// <summary>
        /// Making the scene its own domain is what lets entities be attached below it, as
        /// CheckNewParent demands a parent with a domain. InstanceId must be set before this call.
        /// </summary>
        protected void SetSceneDomainAndRegister()
        {
            domain = this;
            IsRegister = true;
        }

        // ---- maps and saved sets ----

        private void AddToComponents(Entity component)
        {
            Components.Add(component.GetType(), component);
            AddToComponentsDB(component);
        }

        private void AddToChildren(Entity entity)
        {
            Children.Add(entity.Id, entity);
            AddToChildrenDB(entity);
        }

        /// <summary>
        /// Keeps the saved set in step with the map: a class without ISerializeToEntity lives only
        /// in the map and is therefore not saved.
        /// </summary>
        private void AddToComponentsDB(Entity component)
        {
            if (component is not ISerializeToEntity) return;
            componentsDB ??= ObjectPool.Instance.Fetch<HashSet<Entity>>();
            componentsDB.Add(component);
        }

        private void AddToChildrenDB(Entity entity)
        {
            if (entity is not ISerializeToEntity) return;
            childrenDB ??= ObjectPool.Instance.Fetch<HashSet<Entity>>();
            childrenDB.Add(entity);
        }

        /// <summary>
        /// Only unlinks; disposing is up to the caller. When the last component goes, the map
        /// returns to the pool, so a reference to Components kept from earlier must not be used
        /// afterwards.
        /// </summary>
        private void RemoveFromComponents(Entity component)
        {
            if (components == null) return;
            components.Remove(component.GetType());
            if (components.Count == 0)
            {
                ObjectPool.Instance.Recycle(components);
                components = null;
            }
            RemoveFromComponentsDB(component);
        }

        private void RemoveFromChildren(Entity entity)
        {
            if (children == null) return;
            children.Remove(entity.Id);
            if (children.Count == 0)
            {
                ObjectPool.Instance.Recycle(children);
                children = null;
            }
            RemoveFromChildrenDB(entity);
        }

        private void RemoveFromComponentsDB(Entity component)
        {
            if (component is not ISerializeToEntity || componentsDB == null) return;
            componentsDB.Remove(component);
            // The emptied set of a restored entity stays on it instead of going to the pool.
            if (componentsDB.Count == 0 && IsNew)
            {
                ObjectPool.Instance.Recycle(componentsDB);
                componentsDB = null;
            }
        }

        private void RemoveFromChildrenDB(Entity entity)
        {
            if (entity is not ISerializeToEntity || childrenDB == null) return;
            childrenDB.Remove(entity);
            if (childrenDB.Count == 0 && IsNew)
            {
                ObjectPool.Instance.Recycle(childrenDB);
                childrenDB = null;
            }
        }

        // ---- creation ----

        private static Entity Create(Type type, bool isFromPool)
        {
            object? obj = isFromPool ? ObjectPool.Instance.Fetch(type) : Activator.CreateInstance(type, true);
            if (obj is not Entity component) throw new ArgumentException($"not an entity type: {type.FullName}", nameof(type));
            component.IsFromPool = isFromPool;
            component.IsCreated = true;
            component.IsNew = true;
            return component;
        }

        /// <summary>
        /// Sets the flags before the entity is attached: without IsCreated, SetDomain would take a
        /// new entity for a restored one and run Deserialize on it.
        /// </summary>
        private static T Create<T>(bool isFromPool) where T : Entity, new()
        {
            T component = isFromPool ? ObjectPool.Instance.Fetch<T>() : new T();
            component.IsFromPool = isFromPool;
            component.IsCreated = true;
            component.IsNew = true;
            return component;
        }

        /// <summary>
        /// Called before Create in the overloads that build the component, so a duplicate is
        /// refused before an object is made or taken from the pool. The match is on the exact
        /// class: a base and a derived component can sit side by side.
        /// </summary>
        private void CheckNoComponent(Type type)
        {
            if (components != null && components.ContainsKey(type))
                throw new Exception($"entity already has component: {type.FullName}");
        }

        /// <summary>A fresh child id that this entity does not already use as a child key.</summary>
        private long NewChildId()
        {
            long id = IdGenerator.Instance.GenerateId();
            // Saved children of an earlier run may hold ids that a clock set back repeats.
            while (children != null && children.ContainsKey(id)) id = IdGenerator.Instance.GenerateId();
            return id;
        }

        // ---- components ----

        public Entity AddComponent(Entity component)
        {
            CheckNoComponent(component.GetType());
            component.SetComponentParent(this);
            return component;
        }

        public Entity AddComponent(Type type, bool isFromPool = false)
        {
            CheckNoComponent(type);
            Entity? component = Create(type, isFromPool);
            // The component takes its owner's Id here.
            component.Id = Id;
            component.SetComponentParent(this);
            EntityEventSystem.Instance.Awake(component);
            return component;
        }

        /// <summary>
        /// Awake comes after the attach, so the systems can already use the component's Parent,
        /// Domain and InstanceId. The overloads with arguments keep the same order and pass them on
        /// to Awake.
        /// </summary>
        public K AddComponent<K>(bool isFromPool = false) where K : Entity, new()
        {
            CheckNoComponent(typeof(K));
            K component = Create<K>(isFromPool);
            component.SetComponentParent(this);
            EntityEventSystem.Instance.Awake(component);
            return component;
        }

        public K AddComponent<K, P1>(P1 p1, bool isFromPool = false) where K : Entity, new()
        {
            CheckNoComponent(typeof(K));
            K component = Create<K>(isFromPool);
            component.SetComponentParent(this);
            EntityEventSystem.Instance.Awake(component, p1);
            return component;
        }

        public K AddComponent<K, P1, P2>(P1 p1, P2 p2, bool isFromPool = false) where K : Entity, new()
        {
            CheckNoComponent(typeof(K));
            K component = Create<K>(isFromPool);
            component.SetComponentParent(this);
            EntityEventSystem.Instance.Awake(component, p1, p2);
            return component;
        }

        public K AddComponent<K, P1, P2, P3>(P1 p1, P2 p2, P3 p3, bool isFromPool = false) where K : Entity, new()
        {
            CheckNoComponent(typeof(K));
            K component = Create<K>(isFromPool);
            component.SetComponentParent(this);
            EntityEventSystem.Instance.Awake(component, p1, p2, p3);
            return component;
        }

        public K AddOrGetComponent<K>() where K : Entity, IAwake, new()
        {
            K? component = GetComponent<K>();
            return component ?? AddComponent<K>();
        }

        /// <summary>
        /// The argument counts only when the component is created; an existing one is returned
        /// unchanged and p1 is ignored.
        /// </summary>
        public K AddOrGetComponent<K, P1>(P1 p1) where K : Entity, IAwake<P1>, new()
        {
            K? component = GetComponent<K>();
            return component ?? AddComponent<K, P1>(p1);
        }

        public Entity? GetComponent(Type type)
        {
            if (components == null) return null;
            return components.TryGetValue(type, out Entity? component) ? component : null;
        }

        /// <summary>
        /// Looks up the exact class K, so asking for a base class does not find a component of a
        /// derived class. That exact match is also why the cast cannot fail.
        /// </summary>
        public K? GetComponent<K>() where K : Entity
        {
            if (components == null) return null;
            return components.TryGetValue(typeof(K), out Entity? component) ? (K)component : null;
        }

        /// <summary>The component of type K that this entity must have; an error naming both when it has none.</summary>
        public K Require<K>() where K : Entity =>
            GetComponent<K>() ?? throw new InvalidOperationException($"{GetType().Name} has no {typeof(K).Name}");

        /// <summary>
        /// Ends quietly when the given component is not the one held here, for example one of the
        /// same class that belongs to another entity.
        /// </summary>
        public void RemoveComponent(Entity component)
        {
            if (IsDisposed || components == null) return;
            Entity? c = GetComponent(component.GetType());
            if (c == null || c.InstanceId != component.InstanceId) return;
            // Unlinking first ends the mutual calls: Dispose calls back into RemoveComponent,
            // which then finds nothing. When Dispose was called on the component first, both
            // InstanceIds are 0 and match, the entry is removed here, and the Dispose below
            // returns at once.
            RemoveFromComponents(c);
            c.Dispose();
        }

        public void RemoveComponent<K>() where K : Entity
        {
            if (IsDisposed || components == null) return;
            Entity? c = GetComponent<K>();
            if (c == null) return;
            RemoveFromComponents(c);
            c.Dispose();
        }

        // ---- children ----

        public Entity AddChild(Entity entity)
        {
            entity.SetParent(this);
            return entity;
        }

        public T AddChild<T>(bool isFromPool = false) where T : Entity, new()
        {
            T component = Create<T>(isFromPool);
            // The Id is the key under which SetParent stores the child, so it must be set before
            // that call.
            component.Id = NewChildId();
            component.SetParent(this);
            EntityEventSystem.Instance.Awake(component);
            return component;
        }

        public T AddChild<T, A>(A a, bool isFromPool = false) where T : Entity, new()
        {
            T component = Create<T>(isFromPool);
            component.Id = NewChildId();
            component.SetParent(this);
            EntityEventSystem.Instance.Awake(component, a);
            return component;
        }

        public T AddChild<T, A, B>(A a, B b, bool isFromPool = false) where T : Entity, new()
        {
            T component = Create<T>(isFromPool);
            component.Id = NewChildId();
            component.SetParent(this);
            EntityEventSystem.Instance.Awake(component, a, b);
            return component;
        }

        public T AddChild<T, A, B, C>(A a, B b, C c, bool isFromPool = false) where T : Entity, new()
        {
            T component = Create<T>(isFromPool);
            component.Id = NewChildId();
            component.SetParent(this);
            EntityEventSystem.Instance.Awake(component, a, b, c);
            return component;
        }

        public T AddChild<T, A, B, C, D>(A a, B b, C c, D d, bool isFromPool = false) where T : Entity, IAwake<A, B, C, D>, new()
        {
            T component = Create<T>(isFromPool);
            component.Id = NewChildId();
            component.SetParent(this);
            EntityEventSystem.Instance.Awake(component, a, b, c, d);
            return component;
        }

        /// <summary>
        /// Uses the caller's id as given, without the search for a free one. An id already used by
        /// a child makes SetParent throw, and neither the attach nor Awake takes place.
        /// </summary>
        public T AddChildWithId<T>(long id, bool isFromPool = false) where T : Entity, IAwake, new()
        {
            T component = Create<T>(isFromPool);
            component.Id = id;
            component.SetParent(this);
            EntityEventSystem.Instance.Awake(component);
            return component;
        }

        public T AddChildWithId<T, A>(long id, A a, bool isFromPool = false) where T : Entity, IAwake<A>, new()
        {
            T component = Create<T>(isFromPool);
            component.Id = id;
            component.SetParent(this);
            EntityEventSystem.Instance.Awake(component, a);
            return component;
        }

        public T AddChildWithId<T, A, B>(long id, A a, B b, bool isFromPool = false) where T : Entity, IAwake<A, B>, new()
        {
            T component = Create<T>(isFromPool);
            component.Id = id;
            component.SetParent(this);
            EntityEventSystem.Instance.Awake(component, a, b);
            return component;
        }

        public T AddChildWithId<T, A, B, C>(long id, A a, B b, C c, bool isFromPool = false) where T : Entity, IAwake<A, B, C>, new()
        {
            T component = Create<T>(isFromPool);
            component.Id = id;
            component.SetParent(this);
            EntityEventSystem.Instance.Awake(component, a, b, c);
            return component;
        }

        /// <summary>
        /// Gives null both for an unknown id and for a child that is not a K. Unlike GetComponent,
        /// this accepts classes derived from K.
        /// </summary>
        public K? GetChild<K>(long id) where K : Entity
        {
            if (children == null) return null;
            children.TryGetValue(id, out Entity? child);
            return child as K;
        }

        public T? GetParent<T>() where T : Entity => parent as T;

        /// <summary>The parent of type T that this entity must sit under; an error naming both when it does not.</summary>
        public T RequireParent<T>() where T : Entity =>
            parent as T ?? throw new InvalidOperationException($"{GetType().Name} is not under a {typeof(T).Name}");

        // ---- disposal ----

        public override void Dispose()
        {
            if (IsDisposed) return;

            IsRegister = false;
            // From here on IsDisposed is true, which the loops below rely on.
            InstanceId = 0;

            if (components != null)
            {
                // Each component sees a disposed parent and so does not remove itself from this
                // map, which would change it during the enumeration. The child loop depends on the
                // same rule.
                foreach (Entity component in components.Values) component.Dispose();
                components.Clear();
                ObjectPool.Instance.Recycle(components);
                components = null;

                if (componentsDB != null)
                {
                    // Disposed entities must not linger in the saved set, so it is emptied here
                    // even where it is kept.
                    componentsDB.Clear();
                    if (IsNew)
                    {
                        ObjectPool.Instance.Recycle(componentsDB);
                        componentsDB = null;
                    }
                }
            }

            if (children != null)
            {
                foreach (Entity child in children.Values) child.Dispose();
                children.Clear();
                ObjectPool.Instance.Recycle(children);
                children = null;

                if (childrenDB != null)
                {
                    childrenDB.Clear();
                    if (IsNew)
                    {
                        ObjectPool.Instance.Recycle(childrenDB);
                        childrenDB = null;
                    }
                }
            }

            // Destroy systems run while Parent and Domain are still set, but the entity's own
            // components and children are already gone by then.
            if (this is IDestroy) EntityEventSystem.Instance.Destroy(this);

            domain = null;

            // Skipped when the parent is itself being disposed, as it clears its maps on its own.
            // A root scene is its own parent and so is skipped as well.
            if (parent != null && !parent.IsDisposed)
            {
                if (IsComponent) parent.RemoveComponent(this);
                else parent.RemoveFromChildren(this);
            }

            parent = null;

            // Only entities that Create fetched from the pool go back to it; one made with new is
            // left to the garbage collector.
            if (IsFromPool) ObjectPool.Instance.Recycle(this);

            status = EntityStatus.None;
        }
    }

    /// <summary>The domain of a subtree; the root scene is "RootScene".</summary>
    public class EntityScene : Entity
    {
        public string SceneName { get; }

        /// <summary>
        /// Uses one number for both Id and InstanceId.
        /// </summary>
        public EntityScene(long instanceId, string sceneName, Entity? parent)
            : this(instanceId, instanceId, sceneName, parent) { }

        /// <summary>
        /// The flags come first, because the Id is the key in the parent's map and the InstanceId
        /// is needed for registering. A scene without a parent becomes its own parent, so Parent is
        /// not null while it lives.
        /// </summary>
        public EntityScene(long id, long instanceId, string sceneName, Entity? parent)
        {
            SetSceneFlags(id, instanceId);
            SceneName = sceneName;
            if (parent != null) AttachSceneToParent(parent);
            else this.parent = this;
            SetSceneDomainAndRegister();
        }

        /// <summary>A scene's parent (itself when it has none).</summary>
        public new Entity? Parent => parent;

        /// <summary>
        /// The setter changes only this scene's field. Unlike SetDomain, it neither registers
        /// anything nor passes the value to the entities below.
        /// </summary>
        public new Entity? Domain
        {
            get => domain;
            set => domain = value;
        }
    }

    public static class EntitySceneFactory
    {
        /// <summary>
        /// Draws a new instance id, which also becomes the scene's Id and thereby its key in the
        /// parent's child map.
        /// </summary>
        public static EntityScene CreateScene(string sceneName, Entity? parent = null)
        {
            long instanceId = IdGenerator.Instance.GenerateInstanceId();
            return new EntityScene(instanceId, sceneName, parent);
        }

        /// <summary>
        /// For callers that bring their own ids. With a parent given, the id must be free among its
        /// children, or the Add to the child map throws.
        /// </summary>
        public static EntityScene CreateScene(long id, long instanceId, string sceneName, Entity? parent = null)
            => new EntityScene(id, instanceId, sceneName, parent);
    }

    public static class EntitySceneHelper
    {
        /// <summary>The scene an attached entity lives in (none for a detached or disposed one).</summary>
        public static EntityScene DomainScene(this Entity entity) => (entity.Domain as EntityScene)!;
    }
}
