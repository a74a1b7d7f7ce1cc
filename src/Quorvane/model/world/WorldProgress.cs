using Quorvane.WorldConfig;

namespace Quorvane
{
    /// <summary>
    /// The milestones along a world's progress counter; meant as a component of the world's
    /// <see cref="WrapProgressComponent"/>. Not a saved part (it has no union tag).
    /// </summary>
    [SaveType("componentsDB", "childrenDB", "Id")]
    public class WorldProgressComponent : Entity, IAwake, IDeserialize
    {
        public Dictionary<int, WorldProgressRewardInfo> childDict = new();
    }

    /// <summary>One milestone of a world's progress counter with its reward.</summary>
    [SaveType("componentsDB", "configId", "childrenDB", "Id", "hasClaimed")]
    public class WorldProgressRewardInfo : Entity, IAwake<int>
    {
        public int configId;
        public bool hasClaimed;

        public DocWorldProgressReward DocData => ConfigTablesComponent.Instance.tables.TbWorldProgressReward.Get(configId);
    }

    public class WorldProgressRewardComponentAwakeSystem : AwakeSystem<WorldProgressComponent>
    {
        protected override void Awake(WorldProgressComponent self) => self.OnAwake();
    }

    public class WorldProgressRewardComponentDeserializeSystem : DeserializeSystem<WorldProgressComponent>
    {
        protected override void Deserialize(WorldProgressComponent self) => self.OnDeserialize();
    }

    public class WrapProgressRewardInfoAwakeSystem : AwakeSystem<WorldProgressRewardInfo, int>
    {
        protected override void Awake(WorldProgressRewardInfo self, int configId)
        {
            self.configId = configId;
            self.hasClaimed = false;
        }
    }

    public static class WorldProgressRewardComponentSystem
    {
        /// <summary>One milestone per id of the world's list, in list order; an id listed twice gives one milestone.</summary>
        public static void OnAwake(this WorldProgressComponent self)
        {
            self.childDict.Clear();
            World? world = self.Parent?.Parent as World;
            if (world == null) return;
            foreach (int id in world.DocData.ProgressRewardIdList)
            {
                if (self.childDict.ContainsKey(id)) continue;
                self.childDict.Add(id, self.AddChild<WorldProgressRewardInfo, int>(id));
            }
        }

        public static void OnDeserialize(this WorldProgressComponent self)
        {
            self.childDict.Clear();
            foreach (WorldProgressRewardInfo info in self.Children.Values.OfType<WorldProgressRewardInfo>())
                self.childDict[info.configId] = info;
        }

        /// <summary>Claims the milestone whose config id equals the counter's current value; false when there is none.</summary>
        public static bool CheckReward(this WorldProgressComponent self)
        {
            if (self.Parent is not WrapProgressComponent progress) return false;
            if (!self.childDict.TryGetValue(progress.progress, out WorldProgressRewardInfo? info)) return false;
            info.hasClaimed = true;
            return true;
        }
    }

    public static class WorldProgressRewardInfoSystem
    {
        public static void GetReward(this WorldProgressRewardInfo self) => self.hasClaimed = true;

        public static int GetRewardValue(this WorldProgressRewardInfo self) => self.DocData.Reward.Count;

        /// <summary>The milestone's place on the counter as a share of the counter's end value.</summary>
        public static float GetProgressPercentage(this WorldProgressRewardInfo self)
        {
            WrapProgressComponent progress = self.Parent?.Parent as WrapProgressComponent
                ?? throw new InvalidOperationException($"progress reward {self.DocData.Id} is not under a progress counter");
            return (float)self.DocData.Progress / progress.endProgress;
        }
    }
}
