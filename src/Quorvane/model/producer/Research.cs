namespace Quorvane
{
    /// <summary>How a research page builds the list of items offered for purchase.</summary>
    public enum ResearchPagePopulateUpgradeListType
    {
        ByCost = 0,
        ByType = 1,
    }

    /// <summary>
    /// A world's research: its page of one-off upgrades and two switches, the research switch
    /// itself and the extra offer of the research window.
    /// </summary>
    [SaveType(4001, "componentsDB", "configId", "childrenDB", "Id", "featureComponent", "addOptionFeatureComponent")]
    public class ResearchComponent : Entity, IAwake<int>, IDeserialize, ISerializeToEntity
    {
        public int configId;
        /// <summary>The research switch (a child).</summary>
        public WrapFeatureComponent featureComponent = null!;
        /// <summary>The extra-offer switch (a child).</summary>
        public WrapFeatureComponent addOptionFeatureComponent = null!;
        /// <summary>The pages by their type (not saved).</summary>
        public Dictionary<int, ResearchPage> researchPageDict = new();

        public DocResearch DocData => ConfigTablesComponent.Instance.tables.TbResearch.Get(configId);
    }

    /// <summary>One page of research items; it offers up to four unbought items, cheapest first.</summary>
    [SaveType(4003, "componentsDB", "configId", "childrenDB", "Id")]
    public class ResearchPage : Entity, IAwake<int>, IDeserialize, ISerializeToEntity
    {
        public const int ShownCount = 4;

        public int configId;
        public ResearchPagePopulateUpgradeListType populateUpgradeListType;
        public Dictionary<int, ResearchItem> childDict = new();
        public List<ResearchItem> childList = new();
        public Dictionary<int, List<ResearchItem>> childTypeDict = new();
        public List<ResearchItem> childToUpgradeList = new();

        public DocResearchPage DocData => ConfigTablesComponent.Instance.tables.TbResearchPage.Get(configId);
    }

    /// <summary>One research upgrade, bought once: level 1 is not bought, level 2 bought.</summary>
    [SaveType(4002, "componentsDB", "configId", "childrenDB", "Id")]
    public class ResearchItem : Entity, IAwake<int>, IDeserialize, ISerializeToEntity
    {
        public const int BoughtLevel = 2;

        public int configId;

        public DocResearchItem DocData => ConfigTablesComponent.Instance.tables.TbResearchItem.Get(configId);
    }

    public class ResearchComponentAwakeSystem : AwakeSystem<ResearchComponent, int>
    {
        protected override void Awake(ResearchComponent self, int configId) => self.OnAwake(configId);
    }

    public class ResearchComponentDeserializeSystem : DeserializeSystem<ResearchComponent>
    {
        protected override void Deserialize(ResearchComponent self) => self.OnDeserialize();
    }

    public class ResearchPageAwakeSystem : AwakeSystem<ResearchPage, int>
    {
        protected override void Awake(ResearchPage self, int configId) => self.OnAwake(configId);
    }

    public class ResearchPageDeserializeSystem : DeserializeSystem<ResearchPage>
    {
        protected override void Deserialize(ResearchPage self) => self.OnDeserialize();
    }

    public class ResearchItemAwakeSystem : AwakeSystem<ResearchItem, int>
    {
        protected override void Awake(ResearchItem self, int configId)
        {
            self.configId = configId;
            self.AddComponent<WrapLevelComponent>().SetMaxLevel(ResearchItem.BoughtLevel);
        }
    }

    public class ResearchItemDeserializeSystem : DeserializeSystem<ResearchItem>
    {
        protected override void Deserialize(ResearchItem self)
        {
            WrapLevelComponent? level = self.GetComponent<WrapLevelComponent>();
            if (level == null)
            {
                LogPrinter.Error($"research item {self.configId} loaded without its level; it counts as not bought");
                level = self.AddComponent<WrapLevelComponent>();
            }
            level.SetMaxLevel(ResearchItem.BoughtLevel);
        }
    }

    public static class ResearchComponentSystem
    {
        private static TbResearchConfig Config => ConfigTablesComponent.Instance.tables.TbResearchConfig;

        public static void OnAwake(this ResearchComponent self, int configId)
        {
            self.configId = configId;
            ResearchPage page = self.AddChild<ResearchPage, int>(self.DocData.Page1Id);
            self.AddPage(page);
            self.featureComponent = WrapFeatureComponentFactory.NewChild(self, Config.ResearchFeatureId);
            self.addOptionFeatureComponent = WrapFeatureComponentFactory.NewChild(self, Config.ResearchAddOptionFeatureId);
        }

        /// <summary>After a load: the pages and both switches come from the child set, not from the saved member copies.</summary>
        public static void OnDeserialize(this ResearchComponent self)
        {
            self.researchPageDict.Clear();
            self.featureComponent = null!; // found again below
            self.addOptionFeatureComponent = null!; // found again below
            int featureId = Config.ResearchFeatureId;
            int addOptionId = Config.ResearchAddOptionFeatureId;
            foreach (Entity child in self.Children.Values.ToList())
            {
                switch (child)
                {
                    case ResearchPage page: self.AddPage(page); break;
                    case WrapFeatureComponent f when f.configId == featureId: self.featureComponent = f; break;
                    case WrapFeatureComponent f when f.configId == addOptionId: self.addOptionFeatureComponent = f; break;
                }
            }
            // a damaged block keeps what it holds; a missing switch starts off
            if (self.featureComponent == null)
            {
                LogPrinter.Error($"research {self.configId} loaded without its feature switch; it starts off");
                self.featureComponent = WrapFeatureComponentFactory.NewChild(self, featureId);
            }
            if (self.addOptionFeatureComponent == null)
            {
                LogPrinter.Error($"research {self.configId} loaded without its extra-offer switch; it starts off");
                self.addOptionFeatureComponent = WrapFeatureComponentFactory.NewChild(self, addOptionId);
            }
        }

        /// <summary>Registers a page under its type; a second page of one type fails.</summary>
        public static void AddPage(this ResearchComponent self, ResearchPage page) =>
            self.researchPageDict.Add((int)page.DocData.Type, page);

        public static World? GetWorld(this ResearchComponent self) => self.Parent as World;

        /// <summary>Offers a producer's id and level to the research switch; its turn-on is announced.</summary>
        public static void Activate(this ResearchComponent self, int producerId, int level)
        {
            if (!self.featureComponent.Activate(producerId, level)) return;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new ResearchFeatureActivateEvent());
        }

        public static void ActivateAddOption(this ResearchComponent self, int producerId, int level) =>
            self.addOptionFeatureComponent.Activate(producerId, level);

        /// <summary>The bonus of the bought items of a type and condition, over every page.</summary>
        public static float GetTotalOneTypeSum(this ResearchComponent self, ResearchItemType type, int conditionValue)
        {
            float sum = 0f;
            foreach (ResearchPage page in self.researchPageDict.Values) sum += page.GetOneTypeSum(type, conditionValue);
            return sum;
        }

        public static ResearchPage? GetPage(this ResearchComponent self, ResearchPageType pageType) =>
            self.researchPageDict.TryGetValue((int)pageType, out ResearchPage? page) ? page : null;

        public static int GetTotalRedDotCount(this ResearchComponent self)
        {
            int count = 0;
            foreach (ResearchPage page in self.researchPageDict.Values) count += page.GetRedDotCount();
            return count;
        }

        public static bool IsAllResearchItemMax(this ResearchComponent self) =>
            self.researchPageDict.Values.All(page => page.childList.All(item => item.IsMax()));

        /// <summary>The items of page One with that type, bought or not, in page order; the caller disposes the list.</summary>
        public static ListComponent<ResearchItem> GetOneTypeResearchItemsByType(this ResearchComponent self, ResearchItemType type) =>
            self.researchPageDict[(int)ResearchPageType.One].GetOneTypeResearchItemsByType(type);

        public static ListComponent<ResearchItem> GetOneTypeResearchItemsByTypeAndCondition(this ResearchComponent self, ResearchItemType type, int conditionValue) =>
            self.researchPageDict[(int)ResearchPageType.One].GetOneTypeResearchItemsByTypeAndCondition(type, conditionValue);
    }

    public static class ResearchPageSystem
    {
        public static void OnAwake(this ResearchPage self, int configId)
        {
            self.configId = configId;
            self.populateUpgradeListType = ResearchPagePopulateUpgradeListType.ByCost;
            DocResearchPage row = self.DocData;
            for (int id = row.ItemStartId; id <= row.ItemEndId; id++)
                self.childList.Add(self.AddChild<ResearchItem, int>(id));
            self.PopulateToUpgradeList();
        }

        public static void OnDeserialize(this ResearchPage self)
        {
            self.populateUpgradeListType = ResearchPagePopulateUpgradeListType.ByCost;
            self.childList.Clear();
            foreach (Entity child in self.Children.Values)
                if (child is ResearchItem item) self.childList.Add(item);
            self.PopulateToUpgradeList();
        }

        public static float GetOneTypeSum(this ResearchPage self, ResearchItemType type, int conditionValue)
        {
            float sum = 0f;
            foreach (ResearchItem item in self.childList)
            {
                if (!item.IsMax()) continue;
                DocResearchItem row = item.DocData;
                if (row.Type != type || row.Condition != conditionValue) continue;
                sum += row.AddValue;
            }
            return sum;
        }

        public static void PopulateToUpgradeList(this ResearchPage self)
        {
            switch (self.populateUpgradeListType)
            {
                case ResearchPagePopulateUpgradeListType.ByCost: self.PopulateToUnlockListByCost(); break;
                case ResearchPagePopulateUpgradeListType.ByType: self.PopulateToUpgradeListByType(); break;
                default: throw new ArgumentOutOfRangeException(nameof(self), self.populateUpgradeListType, "unknown research list type");
            }
        }

        public static void PopulateToUnlockListByCost(this ResearchPage self)
        {
            self.SortList();
            self.childToUpgradeList.Clear();
            foreach (ResearchItem item in self.childList)
            {
                if (item.IsMax()) continue;
                self.childToUpgradeList.Add(item);
                if (self.childToUpgradeList.Count >= ResearchPage.ShownCount) break;
            }
        }

        /// <summary>
        /// Cheapest first. A stable sort with a consistent comparison: equal costs keep their
        /// page order (a comparison that never answers "equal" can make the list sort fail).
        /// </summary>
        public static void SortList(this ResearchPage self)
        {
            List<ResearchItem> sorted = self.childList.OrderBy(item => item.DocData.Cost).ToList();
            self.childList.Clear();
            self.childList.AddRange(sorted);
        }

        public static void PopulateToUpgradeListByType(this ResearchPage self)
        {
            self.childToUpgradeList.Clear();
            foreach (List<ResearchItem> items in self.childTypeDict.Values)
                foreach (ResearchItem item in items)
                    if (!item.IsMax()) self.childToUpgradeList.Add(item);
        }

        public static int GetRedDotCount(this ResearchPage self) =>
            self.childToUpgradeList.Count(item => item.CanLevelUp(CurrencyType.Money));

        public static bool IsFirstChildCanLevelUp(this ResearchPage self) =>
            self.childList.Count > 0 && self.childList[0].CanLevelUp(CurrencyType.Money);

        public static ListComponent<ResearchItem> GetOneTypeResearchItemsByType(this ResearchPage self, ResearchItemType type)
        {
            ListComponent<ResearchItem> list = ListComponent<ResearchItem>.Create();
            foreach (ResearchItem item in self.childList)
                if (item.DocData.Type == type) list.Add(item);
            return list;
        }

        public static ListComponent<ResearchItem> GetOneTypeResearchItemsByTypeAndCondition(this ResearchPage self, ResearchItemType type, int conditionValue)
        {
            ListComponent<ResearchItem> list = ListComponent<ResearchItem>.Create();
            foreach (ResearchItem item in self.childList)
            {
                DocResearchItem row = item.DocData;
                if (row.Type == type && row.Condition == conditionValue) list.Add(item);
            }
            return list;
        }

        public static World? GetWorld(this ResearchPage self) => (self.Parent as ResearchComponent)?.GetWorld();
    }

    public static class ResearchItemSystem
    {
        private static WrapLevelComponent Level(ResearchItem self) => self.Require<WrapLevelComponent>();

        /// <summary>Gems: the row's gem price. Money: the row's price times the world multiplier, not rounded.</summary>
        public static CurrencyInfo GetCostValue(this ResearchItem self, CurrencyType currencyType)
        {
            DocResearchItem row = self.DocData;
            return currencyType switch
            {
                CurrencyType.Gem => new CurrencyInfo(CurrencyType.Gem, 0, row.CostGem),
                CurrencyType.Money => new CurrencyInfo(row.CostType, row.Cost * WorldSystem.GetMulValue(self.GetWorld()), 0),
                _ => new CurrencyInfo(CurrencyType.None, 0, 0),
            };
        }

        public static bool CanLevelUp(this ResearchItem self, CurrencyType currencyType)
        {
            CurrencyInfo price = self.GetCostValue(currencyType);
            return self.IsResearchOn() && price.type != CurrencyType.None && LevelHelper.CanLevelUp(Level(self), price) && !self.IsMax();
        }

        /// <summary>Whether the research of the item's world has been switched on; nothing is bought before.</summary>
        public static bool IsResearchOn(this ResearchItem self) =>
            (self.Parent?.Parent as ResearchComponent)?.featureComponent?.IsActivate() ?? false;

        public static bool IsMax(this ResearchItem self) => Level(self).IsMax();

        /// <summary>
        /// Buys the item for money or gems; false, with nothing charged, when it cannot: while the
        /// research is switched off, or for a price without a currency, which would otherwise buy
        /// the item for nothing.
        /// </summary>
        public static bool LevelUp(this ResearchItem self, CurrencyType currencyType)
        {
            if (!self.IsResearchOn()) return false;
            CurrencyInfo price = self.GetCostValue(currencyType);
            if (price.type == CurrencyType.None) return false;
            if (!LevelHelper.LevelUp(Level(self), price)) return false;
            self.AfterBought();
            return true;
        }

        /// <summary>
        /// Buys the item for nothing (after a rewarded advertisement); an item already bought
        /// stays as it is, and so does every item while the research is switched off.
        /// </summary>
        public static void DoLevelUp(this ResearchItem self)
        {
            if (self.IsMax() || !self.IsResearchOn()) return;
            Level(self).DoLevelUp();
            self.AfterBought();
        }

        private static void AfterBought(this ResearchItem self)
        {
            (self.Parent as ResearchPage)?.PopulateToUpgradeList();
            EntityEventSystem.Instance.Publish(self.DomainScene(), new ResearchUpgradeEvent { data = self });
        }

        public static World? GetWorld(this ResearchItem self) => (self.Parent as ResearchPage)?.GetWorld();
    }
}
