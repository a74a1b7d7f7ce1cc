namespace Quorvane;

/// <summary>
/// The save database: a saved cache of entities that live outside the tree, grouped by
/// class into <see cref="DBCollection"/> children and found again by id.
/// </summary>
[SaveType(10001, "componentsDB", "childrenDB", "Id")]
public class DBComponent : Entity, IAwake, IDeserialize
{
    /// <summary>Set when the component awakes.</summary>
    public static DBComponent Instance = null!;

    /// <summary>Full class name → id of that class's collection. Rebuilt on load.</summary>
    public Dictionary<string, long> typeDict = new();

    /// <summary>Collection id → collection. Rebuilt on load.</summary>
    public Dictionary<long, DBCollection> childDict = new();
}

public class DBComponentAwakeSystem : AwakeSystem<DBComponent>
{
    protected override void Awake(DBComponent self) => DBComponent.Instance = self;
}

public class DBComponentDeserializeSystem : DeserializeSystem<DBComponent>
{
    protected override void Deserialize(DBComponent self)
    {
        DBComponent.Instance = self;
        foreach (var child in self.Children.Values)
            if (child is DBCollection collection) self.AddToDict(collection);
    }
}

public static class DBComponentSystem
{
    public static DBCollection? GetCollection(this DBComponent self, string? typeName)
    {
        long id = typeName != null ? self.typeDict.GetValueOrDefault(typeName) : 0;
        return self.childDict.GetValueOrDefault(id);
    }

    public static DBCollection? GetCollection<T>(this DBComponent self) where T : Entity => self.GetCollection(typeof(T).FullName ?? typeof(T).Name);

    /// <summary>Enters a collection in both lookups; a name or id already present fails.</summary>
    public static void AddToDict(this DBComponent self, DBCollection collection)
    {
        self.typeDict.Add(collection.typeName ?? throw new ArgumentException("the collection has no type name", nameof(collection)), collection.Id);
        self.childDict.Add(collection.Id, collection);
    }

    public static Entity? Query(this DBComponent self, long id, string collectionName) =>
        self.GetCollection(collectionName)?.TryGet(id);

    public static T? Query<T>(this DBComponent self, long id) where T : Entity =>
        self.GetCollection<T>()?.TryGet<T>(id);

    /// <summary>
    /// Caches one entity in the collection of its class (made on first use); an entry already
    /// under its id stays. An entity whose class cannot be saved as an entity value is refused
    /// with a logged error, so that it cannot make every later save fail.
    /// </summary>
    public static void Save(this DBComponent self, Entity? entity)
    {
        if (entity == null)
        {
            LogPrinter.Error("save entity is null");
            return;
        }
        SaveOne(self, entity);
    }

    /// <summary>Caches several entities in list order; null elements are skipped.</summary>
    public static void Save(this DBComponent self, List<Entity> entities)
    {
        if (entities == null)
        {
            LogPrinter.Error("save entity is null");
            return;
        }
        foreach (var entity in entities)
            if (entity != null) SaveOne(self, entity);
    }

    private static void SaveOne(DBComponent self, Entity entity)
    {
        var type = entity.GetType();
        if (!SaveTypes.HasUnionTag(type))
        {
            LogPrinter.Error($"save database refuses {type.FullName}: the class has no union tag, so the save could not be written");
            return;
        }
        string typeName = type.FullName ?? type.Name;
        var collection = self.GetCollection(typeName);
        if (collection == null)
        {
            collection = self.AddChild<DBCollection, string>(typeName);
            self.AddToDict(collection);
        }
        collection.TryAdd(entity);
    }
}

/// <summary>The cached entities of one class, by id. They are referred to only, not owned.</summary>
[SaveType(10002, "componentsDB", "typeName", "childrenDB", "Id", "childDict")]
public class DBCollection : Entity, IAwake<string>, IDeserialize, ISerializeToEntity, ISaveAfterRead
{
    public string? typeName;
    public Dictionary<long, Entity> childDict = new();

    // an image without the map still gets one, so caching into the collection keeps working
    public void AfterSaveRead(int storedMembers) => childDict ??= new Dictionary<long, Entity>();
}

public class DBCollectionAwakeSystem : AwakeSystem<DBCollection, string>
{
    protected override void Awake(DBCollection self, string typeName) => self.typeName = typeName;
}

public class DBCollectionDeserializeSystem : DeserializeSystem<DBCollection>
{
    protected override void Deserialize(DBCollection self)
    {
        foreach (var child in self.Children.Values) self.TryAdd(child);
    }
}

public static class DBCollectionSystem
{
    /// <summary>Adds the entity under its id unless the id is taken; the earlier entry stays.</summary>
    public static void TryAdd(this DBCollection self, Entity entity) => self.childDict.TryAdd(entity.Id, entity);

    public static Entity? TryGet(this DBCollection self, long id) => self.childDict.GetValueOrDefault(id);

    public static T? TryGet<T>(this DBCollection self, long id) where T : Entity => self.TryGet(id) as T;
}
