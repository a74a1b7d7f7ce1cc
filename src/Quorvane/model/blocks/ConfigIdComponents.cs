namespace Quorvane
{
    /// <summary>A model entity's row id in its configuration table and its neighbours in the chain (0 = none).</summary>
    [SaveType(1010, "componentsDB", "configId", "childrenDB", "Id", "preConfigId", "nextConfigId")]
    public class ConfigIdComponent : Entity, IAwake<int>, ISerializeToEntity, ISavedRowId
    {
        int ISavedRowId.RowId => configId;

        public int configId;
        public int preConfigId;
        public int nextConfigId;
    }

    public class ConfigIdComponentAwakeSystem : AwakeSystem<ConfigIdComponent, int>
    {
        protected override void Awake(ConfigIdComponent self, int configId) => self.configId = configId;
    }

    public static class ConfigIdComponentSystem
    {
        public static void SetPreConfigId(this ConfigIdComponent self, int id) => self.preConfigId = id;

        public static void SetNextConfigId(this ConfigIdComponent self, int id) => self.nextConfigId = id;
    }

    /// <summary>
    /// An owner's children by config id, with the first id of their chain and a current child.
    /// Only <see cref="firstConfigId"/> is saved; the map is rebuilt from the owner's children after a load.
    /// </summary>
    [SaveType(1004, "componentsDB", "firstConfigId", "childrenDB", "Id")]
    public class ConfigIdChildDictComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
        public int firstConfigId;
        public Dictionary<int, Entity> dict = new();
        public Entity? current;
    }

    public class ConfigIdChildDictComponentDeserializeSystem : DeserializeSystem<ConfigIdChildDictComponent>
    {
        protected override void Deserialize(ConfigIdChildDictComponent self)
        {
            Entity owner = self.Parent;
            if (owner == null) return;
            foreach (Entity child in owner.Children.Values.ToList()) self.AddToDict(child);
        }
    }

    public static class ConfigIdChildDictComponentSystem
    {
        /// <summary>Creates a child of <paramref name="parent"/> with the config id as awake argument and registers it under its config id.</summary>
        public static T AddToDict<T>(this ConfigIdChildDictComponent self, Entity parent, int configId) where T : Entity, new()
        {
            T child = parent.AddChild<T, int>(configId);
            if (child.GetComponent<ConfigIdComponent>() == null) child.AddComponent<ConfigIdComponent, int>(configId);
            self.AddToDict(child);
            return child;
        }

        /// <summary>
        /// After a load: creates, as for a new game, a child for each of the table's rows
        /// (<paramref name="rowIds"/>, in their order) that the registry lacks, as when the save
        /// was written before the tables gained them. Returns how many were created.
        /// </summary>
        public static int AddMissing<T>(this ConfigIdChildDictComponent self, Entity owner, IEnumerable<int> rowIds, string what) where T : Entity, new()
        {
            int added = 0;
            foreach (int id in rowIds.ToList())
            {
                if (self.Get(id) != null) continue;
                self.AddToDict<T>(owner, id);
                LogPrinter.Info($"the design tables have a {what} {id} that the save does not: it starts as in a new game");
                added++;
            }
            return added;
        }

        /// <summary>The ids of a chain of rows from <paramref name="first"/>, following each row's next id until one has no row (or the chain comes back on itself).</summary>
        public static IEnumerable<int> Chain<TRow>(int first, Func<int, TRow> row, Func<TRow, int> next) where TRow : class
        {
            var seen = new HashSet<int>();
            for (TRow r = row(first); r != null && seen.Add(first); r = row(first = next(r))) yield return first;
        }

        /// <summary>Registers an existing child under its config id; a child without one is ignored. A taken id fails.</summary>
        public static void AddToDict(this ConfigIdChildDictComponent self, Entity child)
        {
            ConfigIdComponent? id = child.GetComponent<ConfigIdComponent>();
            if (id == null) return;
            self.dict.Add(id.configId, child);
        }

        public static Entity? Get(this ConfigIdChildDictComponent self, int configId) =>
            self.dict.TryGetValue(configId, out Entity? child) ? child : null;

        public static T? Get<T>(this ConfigIdChildDictComponent self, int configId) where T : Entity => self.Get(configId) as T;

        public static Entity? GetFirst(this ConfigIdChildDictComponent self) => self.dict.Count == 0 ? null : self.Get(self.firstConfigId);

        public static Entity? GetPre(this ConfigIdChildDictComponent self, int configId)
        {
            Entity? child = self.Get(configId);
            ConfigIdComponent? id = child?.GetComponent<ConfigIdComponent>();
            return id == null ? null : self.Get(id.preConfigId);
        }

        public static Entity? GetNext(this ConfigIdChildDictComponent self, int configId)
        {
            Entity? child = self.Get(configId);
            ConfigIdComponent? id = child?.GetComponent<ConfigIdComponent>();
            return id == null ? null : self.Get(id.nextConfigId);
        }

        public static Entity? GetCurrent(this ConfigIdChildDictComponent self) => self.current;

        public static void SetCurrent(this ConfigIdChildDictComponent self, Entity? entity) => self.current = entity;

        private static int CurrentId(ConfigIdChildDictComponent self) =>
            self.current?.GetComponent<ConfigIdComponent>()?.configId ?? 0;

        public static Entity? GetCurrentPre(this ConfigIdChildDictComponent self) => self.GetPre(CurrentId(self));

        public static Entity? GetCurrentNext(this ConfigIdChildDictComponent self) => self.GetNext(CurrentId(self));

        public static void SetPreAsCurrent(this ConfigIdChildDictComponent self) => self.current = self.GetCurrentPre();

        public static void SetNextAsCurrent(this ConfigIdChildDictComponent self) => self.current = self.GetCurrentNext();

        /// <summary>Unregisters and disposes the child of the id; an unknown id changes nothing. <see cref="ConfigIdChildDictComponent.current"/> is left alone.</summary>
        public static void Remove(this ConfigIdChildDictComponent self, int configId)
        {
            if (!self.dict.Remove(configId, out Entity? child)) return;
            child.Dispose();
        }

        public static int GetValueCount(this ConfigIdChildDictComponent self) => self.dict.Count;

        public static void SetFirstConfigId(this ConfigIdChildDictComponent self, int configId) => self.firstConfigId = configId;
    }

    /// <summary>
    /// An unsaved registry for transient children; it starts empty after every load. The
    /// children are created under the entity the caller names, not under this wrapper.
    /// </summary>
    public class ConfigIdChildDictNotSerializeComponent : Entity, IAwake
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public ConfigIdChildDictComponent configIdChildDictComponent = null!;
    }

    public class ConfigIdChildDictNotSerializeComponentAwakeSystem : AwakeSystem<ConfigIdChildDictNotSerializeComponent>
    {
        protected override void Awake(ConfigIdChildDictNotSerializeComponent self) =>
            self.configIdChildDictComponent = self.AddChild<ConfigIdChildDictComponent>();
    }

    public static class ConfigIdChildDictNotSerializeComponentSystem
    {
        public static T AddToDict<T>(this ConfigIdChildDictNotSerializeComponent self, Entity parent, int configId) where T : Entity, new() =>
            self.configIdChildDictComponent.AddToDict<T>(parent, configId);

        public static Entity? Get(this ConfigIdChildDictNotSerializeComponent self, int configId) => self.configIdChildDictComponent.Get(configId);

        public static void Remove(this ConfigIdChildDictNotSerializeComponent self, int configId) => self.configIdChildDictComponent.Remove(configId);

        public static int GetValueCount(this ConfigIdChildDictNotSerializeComponent self) => self.configIdChildDictComponent.GetValueCount();

        public static bool ContainsKey(this ConfigIdChildDictNotSerializeComponent self, int configId) =>
            self.configIdChildDictComponent.dict.ContainsKey(configId);
    }

    public static class ConfigIdChildDictNotSerializeComponentFactory
    {
        public static ConfigIdChildDictNotSerializeComponent NewComponent(Entity parent) => parent.AddComponent<ConfigIdChildDictNotSerializeComponent>();
    }

    /// <summary>
    /// The unlocked children of a registry (its parent), in the order they were entered. Not
    /// saved: its awake enters every unlocked child of the registry, so adding a new one after
    /// a load rebuilds it.
    /// </summary>
    public class ConfigIdUnlockChildDictComponent : Entity, IAwake
    {
        public int latestUnlockConfigId;
        public List<Entity> list = new();
        public Dictionary<int, Entity> dict = new();
    }

    public class ConfigIdUnlockChildDictComponentAwakeSystem : AwakeSystem<ConfigIdUnlockChildDictComponent>
    {
        protected override void Awake(ConfigIdUnlockChildDictComponent self)
        {
            if (self.Parent is not ConfigIdChildDictComponent registry) return;
            foreach (Entity child in registry.dict.Values.ToList()) self.AddToDict(child);
        }
    }

    public static class ConfigIdUnlockChildDictComponentSystem
    {
        private static ConfigIdChildDictComponent? Registry(ConfigIdUnlockChildDictComponent self) => self.Parent as ConfigIdChildDictComponent;

        /// <summary>Enters a child whose unlock flag is set; any other child, or one already entered, changes nothing.</summary>
        public static void AddToDict(this ConfigIdUnlockChildDictComponent self, Entity child)
        {
            if (child?.GetComponent<WrapUnlockComponent>() is not { isUnlock: true }) return;
            ConfigIdComponent? id = child.GetComponent<ConfigIdComponent>();
            if (id == null || !self.dict.TryAdd(id.configId, child)) return;
            self.list.Add(child);
            self.latestUnlockConfigId = id.configId;
        }

        public static Entity? GetChild(this ConfigIdUnlockChildDictComponent self, int configId) =>
            self.dict.TryGetValue(configId, out Entity? child) ? child : null;

        public static Entity? GetLastUnlockChild(this ConfigIdUnlockChildDictComponent self) => self.GetChild(self.latestUnlockConfigId);

        /// <summary>The registered child after the last unlocked one.</summary>
        public static Entity? GetNextUnlockChild(this ConfigIdUnlockChildDictComponent self) => Registry(self)?.GetNext(self.latestUnlockConfigId);

        /// <summary>True when the child before <paramref name="configId"/> is missing or unlocked.</summary>
        public static bool IsPreUnlock(this ConfigIdUnlockChildDictComponent self, int configId)
        {
            Entity? pre = Registry(self)?.GetPre(configId);
            return pre == null || pre.GetComponent<WrapUnlockComponent>() is { isUnlock: true };
        }

        public static bool IsAllUnlock(this ConfigIdUnlockChildDictComponent self) => self.dict.Count == (Registry(self)?.GetValueCount() ?? 0);
    }
}
