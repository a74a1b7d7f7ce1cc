using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// The cashier counters of one world along their chain. The counters are its children,
    /// registered by config id; only counter 1 of the first world takes money in play.
    /// </summary>
    [SaveType(7005, "componentsDB", "childrenDB", "Id")]
    public class CashierCounterComponent : Entity, IAwake<int>, IDeserialize, ISerializeToEntity
    {
    }

    /// <summary>
    /// One cashier counter: the money lying on it and the number of payments since the last
    /// collection, both kept in the save until the player collects them.
    /// </summary>
    [SaveType(7006, "componentsDB", "isUnlock", "childrenDB", "Id", "isShow", "moneyCount", "saleMoney")]
    public class CashierCounter : Entity, IAwake<int>, IDeserialize, ISerializeToEntity, ISavedRow
    {
        string ISavedRow.RowKind => "cashier counter";
        bool ISavedRow.HasRow(Tables tables, int id) => tables.TbCashierCounter.GetOrDefault(id) != null;

        public bool isUnlock;
        public bool isShow;
        /// <summary>Payments that landed on the counter since the last collection (the bill pile grows with it).</summary>
        public int moneyCount;
        /// <summary>Money lying on the counter, not yet in the wallet.</summary>
        public double saleMoney;

        public DocCashierCounter DocData => ConfigTablesComponent.Instance.tables.TbCashierCounter.Get(this.Require<ConfigIdComponent>().configId);
    }

    /// <summary>A timed speed-up of a counter's collection; nothing starts it yet.</summary>
    public class CashierCounterCashierSpeedUpComponent : Entity, IAwake, IUpdate
    {
        public float speedUpMulValue;
        public bool alreadySpeedUp;
        public float productionSpeedUpDuration;
        public float speedUpTime;
    }

    public class CashierCounterComponentAwakeSystem : AwakeSystem<CashierCounterComponent, int>
    {
        protected override void Awake(CashierCounterComponent self, int firstConfigId) => self.OnAwake(firstConfigId);
    }

    public class CashierCounterComponentDeserializeSystem : DeserializeSystem<CashierCounterComponent>
    {
        protected override void Deserialize(CashierCounterComponent self) => self.OnDeserialize();
    }

    public class CashierCounterAwakeSystem : AwakeSystem<CashierCounter, int>
    {
        protected override void Awake(CashierCounter self, int configId) => self.OnAwake(configId);
    }

    public class CashierCounterDeserializeSystem : DeserializeSystem<CashierCounter>
    {
        protected override void Deserialize(CashierCounter self) => self.OnDeserialize();
    }

    public class CashierCounterCashierSpeedUpComponentAwakeSystem : AwakeSystem<CashierCounterCashierSpeedUpComponent>
    {
        protected override void Awake(CashierCounterCashierSpeedUpComponent self)
        {
            TbCashierCounterConfig c = ConfigTablesComponent.Instance.tables.TbCashierCounterConfig;
            self.speedUpMulValue = c.SpeedUpMulValue;
            self.alreadySpeedUp = false;
            self.productionSpeedUpDuration = c.CashierSpeedUpDuration;
            self.speedUpTime = 0;
        }
    }

    public class CashierCounterCashierSpeedUpComponentUpdateSystem : UpdateSystem<CashierCounterCashierSpeedUpComponent>
    {
        protected override void Update(CashierCounterCashierSpeedUpComponent self) => self.Tick();
    }

    /// <summary>
    /// The shop floor's handlers of game-model events (they run after the model's own handlers of
    /// the same events, such as the feature switches, which the build lists first).
    /// </summary>
    public static class ShopFloorHandlers
    {
        /// <summary>The counter's first show: the level-up that brings the configured producer exactly to the configured level.</summary>
        [Event]
        public class ProducerLevelUpEventCashierUnlock : AEvent<ProducerLevelUpEvent>
        {
            protected override GameTask Run(EntityScene scene, ProducerLevelUpEvent a)
            {
                CashierCounter? counter = scene?.GetComponent<WorldComponent>()?.GetFirstChild()?.GetComponent<CashierCounterComponent>()?.GetChild(1);
                if (counter != null && a.data != null) counter.ShowFirstCashierCounter(a.data);
                return GameTask.CompletedTask;
            }
        }
    }

    public static class CashierCounterComponentSystem
    {
        public static void OnAwake(this CashierCounterComponent self, int firstConfigId)
        {
            ConfigIdChildDictComponent dict = self.AddComponent<ConfigIdChildDictComponent>();
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
            dict.SetFirstConfigId(firstConfigId);
            var table = ConfigTablesComponent.Instance.tables.TbCashierCounter;
            for (DocCashierCounter r = table.GetOrDefault(firstConfigId); r != null; r = table.GetOrDefault(r.NextId))
                dict.AddToDict<CashierCounter>(self, r.Id);
        }

        /// <summary>After loading: the counters are registered again by the registry itself; the unlocked list is runtime and is built anew.</summary>
        public static void OnDeserialize(this CashierCounterComponent self)
        {
            ConfigIdChildDictComponent? dict = self.GetChildDict();
            // counters the tables added to the chain since the save was written start as in a new game
            var table = ConfigTablesComponent.Instance.tables.TbCashierCounter;
            if (dict == null) return;
            dict.AddMissing<CashierCounter>(self, ConfigIdChildDictComponentSystem.Chain(dict.firstConfigId, table.GetOrDefault, r => r.NextId), "cashier counter");
            dict.RemoveComponent<ConfigIdUnlockChildDictComponent>();
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
        }

        public static ConfigIdChildDictComponent? GetChildDict(this CashierCounterComponent self) => self.GetComponent<ConfigIdChildDictComponent>();

        /// <summary>The registry of counters, which a loaded or created set always has.</summary>
        public static ConfigIdChildDictComponent RequireChildDict(this CashierCounterComponent self) => self.Require<ConfigIdChildDictComponent>();

        public static ConfigIdUnlockChildDictComponent? GetUnlockChildDict(this CashierCounterComponent self) =>
            self.GetChildDict()?.GetComponent<ConfigIdUnlockChildDictComponent>();

        public static CashierCounter? GetFirstChild(this CashierCounterComponent self) => self.GetChildDict()?.GetFirst() as CashierCounter;

        public static CashierCounter? GetChild(this CashierCounterComponent self, int configId) => self.GetChildDict()?.Get<CashierCounter>(configId);

        /// <summary>The counter after the most recently unlocked one; nothing while none is unlocked.</summary>
        public static CashierCounter? GetNextUnlockChild(this CashierCounterComponent self) =>
            self.GetUnlockChildDict()?.GetNextUnlockChild() as CashierCounter;

        public static bool UnlockChild(this CashierCounterComponent self, int configId)
        {
            self.GetChild(configId)?.Unlock();
            return true;
        }

        public static bool CanUnlockChild(this CashierCounterComponent self, int configId) => true;

        public static bool CanNextChildShowUnlockInfo(this CashierCounterComponent self, int configId) => true;
    }

    public static class CashierCounterSystem
    {
        public static void OnAwake(this CashierCounter self, int configId)
        {
            self.AddComponent<ConfigIdComponent, int>(configId);
            self.AddComponent<WrapUnlockComponent>();
            self.AddComponent<CashierCounterCashierSpeedUpComponent>();
            self.isUnlock = false;
            self.isShow = false;
            self.moneyCount = 0;
            self.saleMoney = 0;
        }

        public static void OnDeserialize(this CashierCounter self)
        {
            if (self.GetComponent<CashierCounterCashierSpeedUpComponent>() == null) self.AddComponent<CashierCounterCashierSpeedUpComponent>();
        }

        public static bool CanUnlock(this CashierCounter self) => true;

        public static bool IsPreUnlock(this CashierCounter self)
        {
            int preId = self.DocData.PreId;
            if (preId <= 0) return true;
            return (self.Parent as CashierCounterComponent)?.GetChild(preId)?.isUnlock ?? false;
        }

        public static bool IsUnlock(this CashierCounter self) => self.isUnlock;

        public static bool IsAllChildUnlock(this CashierCounter self) => self.isUnlock;

        /// <summary>Unlocks the counter and enters it in its registry's unlocked list, as a reload would; always true.</summary>
        public static bool Unlock(this CashierCounter self)
        {
            self.isUnlock = true;
            WrapUnlockComponent? wrap = self.GetComponent<WrapUnlockComponent>();
            if (wrap != null && !wrap.Unlock(self.Parent)) wrap.isUnlock = true;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new CashierCounterUnlockEvent { data = self });
            return true;
        }

        public static bool DoUnlock(this CashierCounter self) => self.Unlock();

        /// <summary>Shows the counter once, when the producer is exactly the configured one at exactly the configured level.</summary>
        public static void ShowFirstCashierCounter(this CashierCounter self, Producer producer)
        {
            TbCashierCounterConfig c = ConfigTablesComponent.Instance.tables.TbCashierCounterConfig;
            int? producerId = producer?.GetComponent<ConfigIdComponent>()?.configId;
            int? level = producer?.GetComponent<WrapLevelComponent>()?.level;
            if (producerId != c.FirstUnlockID || level != c.FirstUnlockValue || self.isShow) return;
            self.ShowUnlock();
        }

        public static void ShowUnlock(this CashierCounter self)
        {
            self.isShow = true;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new CashierCounterShowEvent { data = self });
        }
    }

    public static class CashierCounterCashierSpeedUpComponentSystem
    {
        public static void Tick(this CashierCounterCashierSpeedUpComponent self)
        {
            if (!self.alreadySpeedUp) return;
            TimeScaleComponent time = TimeScaleComponent.Instance;
            if (time != null) self.speedUpTime += time.GetDeltaTime();
            if (self.productionSpeedUpDuration <= self.speedUpTime) self.Finish();
        }

        public static void Finish(this CashierCounterCashierSpeedUpComponent self)
        {
            self.alreadySpeedUp = false;
            self.speedUpTime = 0;
        }
    }
}
