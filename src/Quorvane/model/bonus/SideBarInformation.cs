using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// The side-bar money offers: once the switch is on, a new offer of the current world comes
    /// every interval while fewer than the maximum are shown. Each world keeps a pool of the rows
    /// not shown; a closed offer goes back to its world's pool. Only the switch is saved.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    [SaveType(5001, "componentsDB", "childrenDB", "Id")]
    public class SideBarInformationComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
        /// <summary>The registry of the shown offers by row id (not saved).</summary>
        public ConfigIdChildDictNotSerializeComponent configIdChildDictNotSerializeComponent = null!;
        /// <summary>Each world's pool: the rows not shown, by world id.</summary>
        public Dictionary<int, List<DocSideBarInformation>> dict = new();
        /// <summary>Each world's shown rows, by world id.</summary>
        public Dictionary<int, List<DocSideBarInformation>> existDict = new();
        /// <summary>The common-offer timer (a child, not saved).</summary>
        public WrapRepeatedTimer commonWrapRepeatedTimer = null!;
        public bool existCommonInformation;
        /// <summary>The common rows; nothing fills it yet.</summary>
        public List<DocSideBarInformation> tempCommonInformationList = new();
    }

    /// <summary>One shown side-bar offer (not saved).</summary>
    public class SideBarInformation : Entity, IAwake<int>, IDestroy
    {
        public int configId;

        public DocSideBarInformation DocData => ConfigTablesComponent.Instance.tables.TbSideBarInformation.Get(configId);
    }

    public class SideBarInformationComponentAwakeSystem : AwakeSystem<SideBarInformationComponent>
    {
        protected override void Awake(SideBarInformationComponent self) => self.OnAwake();
    }

    public class SideBarInformationComponentDeserializeSystem : DeserializeSystem<SideBarInformationComponent>
    {
        protected override void Deserialize(SideBarInformationComponent self) => self.OnDeserialize();
    }

    public class SideBarInformationAwakeSystem : AwakeSystem<SideBarInformation, int>
    {
        protected override void Awake(SideBarInformation self, int configId) => self.configId = configId;
    }

    public class SideBarInformationDestroySystem : DestroySystem<SideBarInformation>
    {
        protected override void Destroy(SideBarInformation self) { }
    }

    [Invoke(TimerInvokeType.SideBarInformationSpawn)]
    public class SideBarInformationComponentSpawnTimer : ATimer<SideBarInformationComponent>
    {
        protected override void Run(SideBarInformationComponent? self)
        {
            if (self == null || self.IsDisposed) return;
            self.Spawn();
        }
    }

    [Invoke(TimerInvokeType.CommonSideBarInformationSpawn)]
    public class SideBarInformationComponentCommonSpawnTimer : ATimer<SideBarInformationComponent>
    {
        protected override void Run(SideBarInformationComponent? self) { }
    }

    public static class SideBarInformationComponentSystem
    {
        private static TbSideBarInformationConfig Config => ConfigTablesComponent.Instance.tables.TbSideBarInformationConfig;

        public static void OnAwake(this SideBarInformationComponent self)
        {
            WrapFeatureComponentFactory.NewComponent(self, Config.SideBarInformationFeatureId);
            WrapRepeatedTimerFactory.NewComponent(self);
            self.commonWrapRepeatedTimer = WrapRepeatedTimerFactory.NewChild(self);
            self.OnInit();
        }

        /// <summary>After a load: fresh timers and full pools, and spawning starts over when the switch is on.</summary>
        public static void OnDeserialize(this SideBarInformationComponent self)
        {
            if (self.GetFeature() == null)
            {
                LogPrinter.Error("side-bar offers loaded without their feature switch; they start off");
                WrapFeatureComponentFactory.NewComponent(self, Config.SideBarInformationFeatureId);
            }
            self.RemoveComponent<WrapRepeatedTimer>();
            WrapRepeatedTimerFactory.NewComponent(self);
            self.commonWrapRepeatedTimer = WrapRepeatedTimerFactory.NewChild(self);
            self.OnInit();
            self.StartSpawn();
            self.StartSpawnCommon();
        }

        /// <summary>A new registry and every row in its world's pool, in file order; nothing shown.</summary>
        public static void OnInit(this SideBarInformationComponent self)
        {
            self.RemoveComponent<ConfigIdChildDictNotSerializeComponent>();
            self.configIdChildDictNotSerializeComponent = ConfigIdChildDictNotSerializeComponentFactory.NewComponent(self);
            self.dict.Clear();
            self.existDict.Clear();
            foreach (DocSideBarInformation row in ConfigTablesComponent.Instance.tables.TbSideBarInformation.DataList)
            {
                if (!self.dict.TryGetValue(row.WorldId, out List<DocSideBarInformation>? rows))
                {
                    self.dict[row.WorldId] = rows = new List<DocSideBarInformation>();
                    self.existDict[row.WorldId] = new List<DocSideBarInformation>();
                }
                rows.Add(row);
            }
        }

        public static WrapFeatureComponent? GetFeature(this SideBarInformationComponent self) => self.GetComponent<WrapFeatureComponent>();

        private static WrapRepeatedTimer? SpawnTimer(SideBarInformationComponent self) => self.GetComponent<WrapRepeatedTimer>();

        public static int GetShownCount(this SideBarInformationComponent self) => self.configIdChildDictNotSerializeComponent?.GetValueCount() ?? 0;

        /// <summary>Offers a producer's config id and level to the switch; spawning starts when it turns on.</summary>
        public static void Activate(this SideBarInformationComponent self, int producerConfigId, int producerLevel)
        {
            WrapFeatureComponent? feature = self.GetFeature();
            if (feature == null || !feature.Activate(producerConfigId, producerLevel)) return;
            self.StartSpawn();
        }

        /// <summary>Starts the spawn timer while the switch is on, fewer than the maximum are shown and it does not run.</summary>
        public static void StartSpawn(this SideBarInformationComponent self)
        {
            if (self.GetFeature()?.IsActivate() != true) return;
            WrapRepeatedTimer? timer = SpawnTimer(self);
            if (timer == null || timer.HasTimer() || self.GetShownCount() >= Config.SideBarInformationMaxCount) return;
            timer.Start(TimerInvokeType.SideBarInformationSpawn, Config.SideBarInformationInterval * 1000L);
        }

        public static void StopSpawn(this SideBarInformationComponent self) => SpawnTimer(self)?.Stop();

        /// <summary>
        /// Shows one offer drawn from the current world's pool. A world without a row to draw shows
        /// nothing this time; the next try comes a full interval later.
        /// </summary>
        public static void Spawn(this SideBarInformationComponent self)
        {
            World? world = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();
            int worldId = world?.GetComponent<ConfigIdComponent>()?.configId ?? 0;
            if (world != null && self.dict.TryGetValue(worldId, out List<DocSideBarInformation>? pool) && pool.Count > 0)
            {
                int index = RandomGenerator.RandomNumber(0, pool.Count);
                DocSideBarInformation row = pool[index];
                pool.RemoveAt(index);
                self.existDict[worldId].Add(row);
                SideBarInformation offer = self.configIdChildDictNotSerializeComponent.AddToDict<SideBarInformation>(self, row.Id);
                EntityEventSystem.Instance.Publish(self.DomainScene(), new SideBarInformationSpawnEvent { data = offer });
            }
            self.StopSpawn();
            self.StartSpawn();
        }

        /// <summary>Ends an offer: it is disposed and its row goes to the end of its world's pool.</summary>
        public static void Remove(this SideBarInformationComponent self, SideBarInformation offer)
        {
            int id = offer.configId;
            DocSideBarInformation row = ConfigTablesComponent.Instance.tables.TbSideBarInformation.Get(id);
            if (self.configIdChildDictNotSerializeComponent?.ContainsKey(id) != true) return; // ended already
            self.configIdChildDictNotSerializeComponent.Remove(id);
            if (!self.dict.TryGetValue(row.WorldId, out List<DocSideBarInformation>? pool))
            {
                self.dict[row.WorldId] = pool = new List<DocSideBarInformation>();
                self.existDict[row.WorldId] = new List<DocSideBarInformation>();
            }
            pool.Add(row);
            self.existDict[row.WorldId].Remove(row);
            self.StartSpawn();
        }

        public static void StartSpawnCommon(this SideBarInformationComponent self)
        {
            if (self.GetFeature()?.IsActivate() != true || self.existCommonInformation) return;
            if (self.commonWrapRepeatedTimer == null || self.commonWrapRepeatedTimer.HasTimer()) return;
            self.commonWrapRepeatedTimer.Start(TimerInvokeType.CommonSideBarInformationSpawn, Config.CommonSideBarInformationInterval * 1000L);
        }

        public static void SpawnCommon(this SideBarInformationComponent self)
        {
            if (self.tempCommonInformationList.Count == 0) return; // no common rows to show
            int index = RandomGenerator.RandomNumber(0, self.tempCommonInformationList.Count);
            DocSideBarInformation row = self.tempCommonInformationList[index];
            SideBarInformation offer = self.AddChild<SideBarInformation, int>(row.Id);
            self.existCommonInformation = true;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new CommonSideBarInformationSpawnEvent { data = offer });
            self.StopSpawnCommon();
            self.StartSpawnCommon();
        }

        public static void StopSpawnCommon(this SideBarInformationComponent self) => self.commonWrapRepeatedTimer?.Stop();

        public static void RemoveCommon(this SideBarInformationComponent self, SideBarInformation offer)
        {
            self.existCommonInformation = false;
            self.StartSpawnCommon();
        }
    }

    public static class SideBarInformationSystem
    {
        private static double TotalIncomeInSecond => NumericalCalculationComponent.Instance?.GetTotalIncomeInSecond() ?? 0;

        /// <summary>The offer's money: the total income per second times the row's seconds, taken now.</summary>
        public static double GetRewardValue(this SideBarInformation self) => TotalIncomeInSecond * self.DocData.Value;

        public static double GetAdRewardValue(this SideBarInformation self) => self.GetRewardValue() * self.DocData.RewardValue;

        public static GameTask<Sprite?> GetSprite(this SideBarInformation self) =>
            AssetManagementHelper.LoadAssetAsync<Sprite>(self.DomainScene(), self.InstanceId, self.DocData.SpritePath);

        /// <summary>Ends the offer through its owner.</summary>
        public static void Remove(this SideBarInformation self)
        {
            if (self.Parent is SideBarInformationComponent owner) owner.Remove(self);
        }
    }
}
