using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane
{
    /// <summary>The kinds of moving actor; customers are the only kind.</summary>
    [Flags]
    public enum UnitType : byte
    {
        Customer = 1,
    }

    /// <summary>What the unit factory builds: the unit table row and the kind.</summary>
    public struct UnitCreateInfo
    {
        public int configId;
        public UnitType unitType;
    }

    /// <summary>The root scene's registry of units; its children are the units, by entity id.</summary>
    public class UnitComponent : Entity, IAwake
    {
    }

    /// <summary>
    /// One moving actor of the shop floor. Units are runtime entities: they have a saved form
    /// for the unit cache, but no unit is part of the save file.
    /// </summary>
    [SaveType("componentsDB", "childrenDB", "Id")]
    public class Unit : Entity, IAwake<int>, IDeserialize
    {
        public UnitType unitType;
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 localScale;

        public int ConfigId => this.Require<ConfigIdComponent>().configId;

        public DocUnit DocData => ConfigTablesComponent.Instance.tables.TbUnit.Get(ConfigId);

        public Vector3 Position
        {
            get => position;
            set => position = value;
        }

        public Quaternion Rotation
        {
            get => rotation;
            set => rotation = value;
        }

        public Vector3 LocalScale
        {
            get => localScale;
            set => localScale = value;
        }

        /// <summary>The unit's facing; setting it looks along the direction with the world's up axis.</summary>
        public Vector3 Forward
        {
            get => Vector3.Transform(Vector3.UnitZ, rotation);
            set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
        }

        public Vector3 Right => Vector3.Transform(Vector3.UnitX, rotation);

        public Vector3 Up => Vector3.Transform(Vector3.UnitY, rotation);
    }

    public class UnitAwakeSystem : AwakeSystem<Unit, int>
    {
        protected override void Awake(Unit self, int configId)
        {
            // units come from the entity pool: start from a clean state
            self.unitType = default;
            self.position = Vector3.Zero;
            self.rotation = Quaternion.Identity;
            self.localScale = Vector3.One;
            self.AddComponent<ConfigIdComponent, int>(configId);
        }
    }

    public class UnitDeserializeSystem : DeserializeSystem<Unit>
    {
        protected override void Deserialize(Unit self) { }
    }

    public static class UnitComponentSystem
    {
        /// <summary>A new unit child from the entity pool, awake with the row id.</summary>
        public static Unit Create(this UnitComponent self, UnitCreateInfo info) => self.AddChild<Unit, int>(info.configId, true);

        public static void Add(this UnitComponent self, Unit unit) => self.AddChild(unit);

        public static Unit? Get(this UnitComponent self, long id) => self.GetChild<Unit>(id);

        public static void Remove(this UnitComponent self, long id) => self.Get(id)?.Dispose();
    }

    public static class UnitHelper
    {
        public static UnitComponent? GetUnitComponent(EntityScene scene) => scene?.GetComponent<UnitComponent>();

        public static Unit CreateUnit(EntityScene scene, UnitCreateInfo info) =>
            (GetUnitComponent(scene) ?? throw new InvalidOperationException("the scene has no UnitComponent")).Create(info);

        public static Unit? Get(EntityScene scene, long id) => GetUnitComponent(scene)?.Get(id);

        public static void Remove(EntityScene scene, long id) => GetUnitComponent(scene)?.Remove(id);
    }

    public static class UnitFactory
    {
        /// <summary>Builds a customer unit with its movement parts and its walking speed.</summary>
        public static Unit CreateUnit(EntityScene scene, UnitCreateInfo info)
        {
            Unit unit = UnitHelper.CreateUnit(scene, info);
            unit.unitType = info.unitType;
            if (info.unitType != UnitType.Customer)
            {
                unit.Dispose();
                throw new ArgumentOutOfRangeException(nameof(info), info.unitType, "unknown unit type");
            }
            NumericComponent numeric = unit.AddComponent<NumericComponent>();
            unit.AddComponent<MoveComponent>();
            unit.AddComponent<MoveRouteComponent>();
            unit.AddComponent<Customer>();
            float bounds = NumericalCalculationComponent.Instance.GetCustomerSpeedBounds();
            numeric.Set(NumericType.MoveSpeed, unit.DocData.MoveSpeed * bounds);
            return unit;
        }

        /// <summary>The unit kept in the save database's unit cache, with its kind; nothing for an id of 0 or less.</summary>
        public static Unit? LoadUnit(EntityScene scene, long id, UnitType unitType)
        {
            if (id <= 0) return null;
            Unit? unit = UnitCacheHelper.GetUnit(scene, id);
            if (unit != null) unit.unitType = unitType;
            return unit;
        }

        public static void AddRuntimeComponent(Unit unit) { }
    }
}
