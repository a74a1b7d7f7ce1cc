namespace Quorvane
{
    /// <summary>Marks a component class of a unit that the unit cache keeps in the save database.</summary>
    public interface IUnitCache { }

    /// <summary>The component classes (full names) of a unit that the unit cache stores.</summary>
    public class UnitCacheComponent : Entity, IAwake
    {
        /// <summary>Set when the component awakes.</summary>
        public static UnitCacheComponent Instance { get; set; } = null!;

        public List<string> unitCacheKeyList = new();
    }

    [ObjectSystem]
    public class UnitCacheComponentAwakeSystem : AwakeSystem<UnitCacheComponent>
    {
        protected override void Awake(UnitCacheComponent self)
        {
            UnitCacheComponent.Instance = self;
            self.unitCacheKeyList.Clear();
            foreach (Type type in EntityEventSystem.Instance.GetTypes().Values)
            {
                if (type == typeof(IUnitCache) || !typeof(IUnitCache).IsAssignableFrom(type)) continue;
                self.unitCacheKeyList.Add(type.FullName ?? type.Name);
            }
        }
    }

    /// <summary>Keeps units and chosen components of theirs in the save database.</summary>
    public static class UnitCacheHelper
    {
        /// <summary>The root-scene component whose children are the world's units.</summary>
        public const string UnitContainerType = "Quorvane.UnitComponent";

        public static void UpdateComponents(Unit unit)
        {
            using ListComponent<Entity> list = ListComponent<Entity>.Create();
            list.Add(unit);
            foreach (string name in UnitCacheComponent.Instance.unitCacheKeyList)
            {
                if (!EntityEventSystem.Instance.GetTypes().TryGetValue(name, out Type? type)) continue;
                Entity? c = unit.GetComponent(type);
                if (c != null) list.Add(c);
            }
            DBComponent.Instance.Save(list);
        }

        public static void UpdateComponent(EntityScene scene, Unit unit, Type type) => DBComponent.Instance.Save(unit.GetComponent(type));

        /// <summary>The cached unit with its cached components, attached under the scene's unit container; null when none is stored.</summary>
        public static Unit? GetUnit(EntityScene scene, long unitId)
        {
            DBComponent db = DBComponent.Instance;
            Unit? unit = db.Query<Unit>(unitId);
            if (unit == null) return null;
            Entity? units = EntityEventSystem.Instance.GetTypes().TryGetValue(UnitContainerType, out Type? containerType)
                ? scene.GetComponent(containerType)
                : null;
            if (units == null) throw new InvalidOperationException($"the scene has no {UnitContainerType} to hold the cached unit {unitId}");
            units.AddChild(unit);
            foreach (string name in UnitCacheComponent.Instance.unitCacheKeyList)
            {
                Entity? c = db.Query(unitId, name);
                if (c != null) unit.AddComponent(c);
            }
            return unit;
        }
    }

    /// <summary>The save codec with its default options.</summary>
    public static class SaveSerializerHelper
    {
        public static byte[] Serialize<T>(T value) => SerializeHelper.Serialize(value);

        public static T? Deserialize<T>(byte[] bytes) => SerializeHelper.Deserialize<T>(bytes);
    }
}
