namespace Quorvane
{
    /// <summary>The owner has been unlocked (bought); the flag only ever goes from false to true.</summary>
    [SaveType(1003, "componentsDB", "isUnlock", "childrenDB", "Id")]
    public class WrapUnlockComponent : Entity, IAwake, IAwake<DocUnlockCondition>, ISerializeToEntity
    {
        public bool isUnlock;
    }

    public class WrapUnlockComponentAwakeSystem : AwakeSystem<WrapUnlockComponent, DocUnlockCondition>
    {
        protected override void Awake(WrapUnlockComponent self, DocUnlockCondition condition) => self.CheckFree(condition);
    }

    public static class WrapUnlockComponentSystem
    {
        public static bool CanUnlock(this WrapUnlockComponent self) => !self.isUnlock;

        /// <summary>
        /// Unlocks and enters the owner into the unlocked registry of <paramref name="registryOwner"/>
        /// (the entity whose <see cref="ConfigIdChildDictComponent"/> registers the owner); false when already unlocked.
        /// </summary>
        public static bool Unlock(this WrapUnlockComponent self, Entity registryOwner)
        {
            if (self.isUnlock) return false;
            self.isUnlock = true;
            registryOwner?.GetComponent<ConfigIdChildDictComponent>()?.GetComponent<ConfigIdUnlockChildDictComponent>()?.AddToDict(self.Parent);
            return true;
        }

        public static bool CanUnlock(this WrapUnlockComponent self, CurrencyInfo price) => NumericHelper.CanCurrencyCost(price) && self.CanUnlock();

        /// <summary>
        /// Checks the price and the lock, pays, then unlocks; nothing is charged when refused,
        /// and nothing is unlocked when the charge does not go through (a price without a currency).
        /// </summary>
        public static bool Unlock(this WrapUnlockComponent self, Entity registryOwner, CurrencyInfo price)
        {
            if (!self.CanUnlock(price)) return false;
            if (!NumericHelper.CostCurrency(price)) return false;
            return self.Unlock(registryOwner);
        }

        public static void CheckFree(this WrapUnlockComponent self, DocUnlockCondition condition) => self.isUnlock = condition.IsFree;

        public static bool CanUnlock(this WrapUnlockComponent self, Entity registryOwner, DocUnlockCondition condition)
        {
            if (self.isUnlock || !self.CheckPreIsUnlock(registryOwner, condition)) return false;
            if (condition.AdBool != null && condition.AdBool.GetValue(self.DomainScene())) return true;
            return self.CheckCurrency(condition);
        }

        public static bool CheckPreIsUnlock(this WrapUnlockComponent self, Entity registryOwner, DocUnlockCondition condition)
        {
            if (condition.PreUnlockId <= 0) return true;
            ConfigIdUnlockChildDictComponent? unlocked = registryOwner?.GetComponent<ConfigIdChildDictComponent>()?.GetComponent<ConfigIdUnlockChildDictComponent>();
            return unlocked != null && unlocked.IsPreUnlock(condition.PreUnlockId);
        }

        public static bool CheckCurrency(this WrapUnlockComponent self, DocUnlockCondition condition) =>
            NumericHelper.CanCurrencyCost(condition.Cost?.Info ?? default);
    }

    /// <summary>
    /// A feature switch: turns on for good once a producer with at least the row's id reaches
    /// the row's level. The row is <see cref="DocData"/> of <c>TbFeature</c>.
    /// </summary>
    [SaveType(1006, "componentsDB", "configId", "childrenDB", "Id", "active")]
    public class WrapFeatureComponent : Entity, IAwake<int>, IDeserialize, ISerializeToEntity
    {
        public int configId;
        public bool active;

        /// <summary>The switch's row: its own world's row for a switch of a later world (<see cref="FeatureContext.RowId"/>).</summary>
        public DocFeature DocData => ConfigTablesComponent.Instance.tables.TbFeature.Get(FeatureContext.RowId(this));
    }

    public class WrapFeatureComponentAwakeSystem : AwakeSystem<WrapFeatureComponent, int>
    {
        protected override void Awake(WrapFeatureComponent self, int configId)
        {
            self.configId = configId;
            self.active = false;
            FeatureContext.SelfCheckActivate(self);
        }
    }

    public class WrapFeatureComponentDeserializeSystem : DeserializeSystem<WrapFeatureComponent>
    {
        protected override void Deserialize(WrapFeatureComponent self) => FeatureContext.SelfCheckActivate(self);
    }

    public static class WrapFeatureComponentSystem
    {
        public static bool IsActivate(this WrapFeatureComponent self) => self.active;

        public static bool CanActivate(this WrapFeatureComponent self, int producerId, int producerLevel)
        {
            if (self.active) return false;
            DocFeature row = self.DocData;
            return producerId >= row.ActiveId && producerLevel >= row.ActiveValue;
        }

        public static bool Activate(this WrapFeatureComponent self, int producerId, int producerLevel)
        {
            if (!self.CanActivate(producerId, producerLevel)) return false;
            self.active = true;
            return true;
        }
    }

    public static class WrapFeatureComponentFactory
    {
        public static WrapFeatureComponent NewChild(Entity parent, int configId) => parent.AddChild<WrapFeatureComponent, int>(configId);

        public static WrapFeatureComponent NewComponent(Entity parent, int configId) => parent.AddComponent<WrapFeatureComponent, int>(configId);
    }

    /// <summary>
    /// Where producer progress meets the feature switches. The blocks call
    /// <see cref="SelfCheckActivate"/> when a switch is created or loaded; the feature
    /// activation supplies the check itself by implementing <c>SelfCheckActivateCore</c>.
    /// </summary>
    public static partial class FeatureContext
    {
        /// <summary>Re-derives one switch from the producer its row names; true when it turned the switch on.</summary>
        public static bool SelfCheckActivate(WrapFeatureComponent self)
        {
            bool turnedOn = false;
            SelfCheckActivateCore(self, ref turnedOn);
            return turnedOn;
        }

        static partial void SelfCheckActivateCore(WrapFeatureComponent self, ref bool turnedOn);
    }
}
