using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// One money target of a world: open (level 1), reached (unlocked) once the counted money
    /// meets the target, claimed (level 2) once the player takes its bonus.
    /// </summary>
    [SaveType(7002, "componentsDB", "configId", "childrenDB", "Id", "totalAchievementPoint")]
    public class Achievement : Entity, IAwake<int>, IDeserialize, ISerializeToEntity, ISavedRow
    {
        string ISavedRow.RowKind => "achievement";
        bool ISavedRow.HasRow(Tables tables, int id) => tables.TbAchievement.GetOrDefault(id) != null;

        public int configId;
        public double totalAchievementPoint;

        public DocAchievement DocData => ConfigTablesComponent.Instance.tables.TbAchievement.Get(configId);
    }

    /// <summary>The achievements of one world, the shown four with the lowest targets, and the world's achievement switch.</summary>
    [SaveType(7001, "componentsDB", "childrenDB", "Id")]
    public class AchievementComponent : Entity, IAwake<int>, IDeserialize, ISerializeToEntity
    {
        public List<Achievement> childList = new();
        public List<Achievement> childToUpradeList = new();
    }

    public class AchievementAwakeSystem : AwakeSystem<Achievement, int>
    {
        protected override void Awake(Achievement self, int configId) => self.OnAwake(configId);
    }

    public class AchievementDeserializeSystem : DeserializeSystem<Achievement>
    {
        protected override void Deserialize(Achievement self) => self.GetComponent<WrapLevelComponent>()?.SetMaxLevel(AchievementSystem.MaxLevel);
    }

    public class AchievementComponentAwakeSystem : AwakeSystem<AchievementComponent, int>
    {
        protected override void Awake(AchievementComponent self, int firstConfigId) => self.OnAwake(firstConfigId);
    }

    public class AchievementComponentDeserializeSystem : DeserializeSystem<AchievementComponent>
    {
        protected override void Deserialize(AchievementComponent self) => self.OnDeserialize();
    }

    /// <summary>Collected money counts toward the achievements of the current world.</summary>
    [Event]
    public class AddMoneyCheckAchievementEventAchievementUnlock : InstantEvent<AddMoneyCheckAchievementEvent>
    {
        protected override void On(EntityScene scene, AddMoneyCheckAchievementEvent a) => scene.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<AchievementComponent>()?.AddAchievement(a.data);
    }

    public static class AchievementSystem
    {
        /// <summary>Level 2 means claimed.</summary>
        public const int MaxLevel = 2;

        private static readonly CurrencyInfo Free = new(CurrencyType.Money, 0, 0);

        public static void OnAwake(this Achievement self, int configId)
        {
            self.configId = configId;
            self.AddComponent<WrapLevelComponent>().SetMaxLevel(MaxLevel);
            self.AddComponent<WrapUnlockComponent>();
        }

        /// <summary>10 to the power of the row's unit, times its point.</summary>
        public static double GetAchievementPoint(this Achievement self)
        {
            DocAchievement row = self.DocData;
            return Math.Pow(10, row.AchievementPointUnit) * row.AchievementPoint;
        }

        public static void AddAchievementPoint(this Achievement self, double point)
        {
            self.totalAchievementPoint += point;
            if (self.CheckUnlock() && self.Parent is AchievementComponent parent) self.Unlock(parent);
        }

        public static bool CheckUnlock(this Achievement self) => self.totalAchievementPoint >= self.GetAchievementPoint();

        /// <summary>Marks the achievement reached and enters it among the parent's reached ones; false when already reached.</summary>
        public static bool Unlock(this Achievement self, AchievementComponent parent) =>
            self.Require<WrapUnlockComponent>().Unlock(parent, Free);

        public static bool IsUnlock(this Achievement self) => self.Require<WrapUnlockComponent>().isUnlock;

        public static bool IsMax(this Achievement self) => self.Require<WrapLevelComponent>().IsMax();

        public static bool CanLevelUp(this Achievement self) => self.IsUnlock() && !self.IsMax();

        /// <summary>The claim: only a reached achievement that is not yet claimed can be claimed.</summary>
        public static bool LevelUp(this Achievement self)
        {
            if (!self.IsUnlock()) return false;
            if (!LevelHelper.LevelUp(self.Require<WrapLevelComponent>(), Free)) return false;
            (self.Parent as AchievementComponent)?.PopulateToUnlockList();
            EntityEventSystem.Instance.Publish(self.DomainScene(), new AchievementLevelUpEvent());
            return true;
        }

        /// <summary>The current world of the game, not necessarily this achievement's own.</summary>
        public static World? GetWorld(this Achievement self) => self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();

        public static CurrencyInfo GetUnlockCost(this Achievement self) => Free;
    }

    public static class AchievementComponentSystem
    {
        /// <summary>How many achievements the window shows at once.</summary>
        public const int ShownCount = 4;

        public static void OnAwake(this AchievementComponent self, int firstConfigId)
        {
            ConfigIdChildDictComponent dict = self.AddComponent<ConfigIdChildDictComponent>();
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
            dict.SetFirstConfigId(firstConfigId);
            TbAchievement table = ConfigTablesComponent.Instance.tables.TbAchievement;
            for (DocAchievement row = table.GetOrDefault(firstConfigId); row != null; row = table.GetOrDefault(row.NextId))
                self.childList.Add(dict.AddToDict<Achievement>(self, row.Id));
            self.PopulateToUnlockList();
            WrapFeatureComponentFactory.NewComponent(self, ConfigTablesComponent.Instance.tables.TbAchievementConfig.AchievementFeatureId);
        }

        public static void OnDeserialize(this AchievementComponent self)
        {
            ConfigIdChildDictComponent? dict = self.GetChildDict();
            // achievements the tables added to the chain since the save was written start as in a new game
            TbAchievement table = ConfigTablesComponent.Instance.tables.TbAchievement;
            if (dict == null) return;
            dict.AddMissing<Achievement>(self, ConfigIdChildDictComponentSystem.Chain(dict.firstConfigId, table.GetOrDefault, r => r.NextId), "achievement");
            dict.RemoveComponent<ConfigIdUnlockChildDictComponent>();
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
            self.childList.Clear();
            self.childList.AddRange(self.Children.Values.OfType<Achievement>());
            self.PopulateToUnlockList();
        }

        public static WrapFeatureComponent? GetFeature(this AchievementComponent self) => self.GetComponent<WrapFeatureComponent>();

        /// <summary>Offers a producer's id and level to the world's achievement switch; announces the turn-on.</summary>
        public static bool Activate(this AchievementComponent self, int id, int value)
        {
            WrapFeatureComponent? feature = self.GetFeature();
            if (feature == null || !feature.Activate(id, value)) return false;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new AchievementActiveEvent());
            return true;
        }

        public static bool IsActivate(this AchievementComponent self) => self.GetFeature()?.active ?? false;

        /// <summary>Counts collected money for every open achievement; nothing counts while the switch is off.</summary>
        public static void AddAchievement(this AchievementComponent self, double money)
        {
            if (!self.IsActivate()) return;
            foreach (Entity e in self.GetChildDict().dict.Values.ToList())
                if (e is Achievement a && !a.IsUnlock()) a.AddAchievementPoint(money);
        }

        /// <summary>
        /// Sorts by target, lowest first. The sort is stable (equal targets keep their chain
        /// order), so the comparison stays consistent for equal elements.
        /// </summary>
        public static void SortList(this AchievementComponent self)
        {
            List<Achievement> sorted = self.childList.OrderBy(a => a.GetAchievementPoint()).ToList();
            self.childList.Clear();
            self.childList.AddRange(sorted);
        }

        public static void PopulateToUnlockList(this AchievementComponent self)
        {
            self.SortList();
            self.childToUpradeList.Clear();
            self.childToUpradeList.AddRange(self.childList.Take(ShownCount));
        }

        /// <summary>The bonus of the claimed achievements of one kind and condition.</summary>
        public static float GetTotalOneTypeSum(this AchievementComponent self, int type, int conditionValue)
        {
            float sum = 0f;
            foreach (Achievement a in self.childList)
            {
                if (!a.IsMax()) continue;
                DocAchievement row = a.DocData;
                if ((int)row.Type == type && row.Condition == conditionValue) sum += row.RewardValue;
            }
            return sum;
        }

        public static int GetTotalRedDotCount(this AchievementComponent self) => self.childToUpradeList.Count(a => a.CanLevelUp());

        public static ConfigIdChildDictComponent GetChildDict(this AchievementComponent self) => self.Require<ConfigIdChildDictComponent>();

        public static ConfigIdUnlockChildDictComponent GetUnlockChildDict(this AchievementComponent self) =>
            self.GetChildDict().Require<ConfigIdUnlockChildDictComponent>();
    }
}
