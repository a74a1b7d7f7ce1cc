namespace Quorvane
{
    /// <summary>
    /// The build step of a bought producer or production line: a countdown of the
    /// <c>TbAvailable</c> row's time and a gem price for finishing at once, which drops each
    /// whole minute built. The countdown is written twice in the save: as a child and in place
    /// (<see cref="actionTimer"/>); after a load the in-place copy is the one the build uses.
    /// </summary>
    [SaveType(1001, "componentsDB", "configId", "childrenDB", "Id", "isAvailable", "actionTimer")]
    public class AvailableComponent : Entity, IAwake<int>, IDeserialize, IDestroy, ISerializeToEntity
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public int configId;
        public bool isAvailable;
        public WrapRepeatedRestTimer actionTimer = null!;
        /// <summary>The current price for finishing at once; not saved.</summary>
        public CurrencyInfo currencyInfo;

        public DocAvailable DocData => ConfigTablesComponent.Instance.tables.TbAvailable.Get(configId);
    }

    public class AvailableComponentAwakeSystem : AwakeSystem<AvailableComponent, int>
    {
        protected override void Awake(AvailableComponent self, int configId)
        {
            self.configId = configId;
            self.isAvailable = false;
            self.actionTimer = self.AddChild<WrapRepeatedRestTimer>();
            self.InitCurrency();
        }
    }

    public class AvailableComponentDeserializeSystem : DeserializeSystem<AvailableComponent>
    {
        protected override void Deserialize(AvailableComponent self)
        {
            // an image without the in-place copy still has the child one
            self.actionTimer ??= self.Children.Values.OfType<WrapRepeatedRestTimer>().FirstOrDefault()
                                 ?? self.AddChild<WrapRepeatedRestTimer>();
            self.InitCurrency();
        }
    }

    public class AvailableComponentDestroySystem : DestroySystem<AvailableComponent>
    {
        // the loaded in-place copy is not a child, so it is not stopped with the children
        protected override void Destroy(AvailableComponent self) => self.actionTimer?.Stop();
    }

    public static class AvailableComponentSystem
    {
        public static void InitCurrency(this AvailableComponent self)
        {
            DocAvailable row = self.DocData;
            self.currencyInfo = new CurrencyInfo(row.CostType, 0, row.Cost);
        }

        public static bool IsAvailable(this AvailableComponent self) => self.isAvailable;

        public static bool CanAvailable(this AvailableComponent self) => !self.isAvailable;

        public static bool HasTimer(this AvailableComponent self) => self.actionTimer.HasTimer();

        /// <summary>Starts the build with the owner as the tick target; a build time of 0 or less finishes at once.</summary>
        public static void StartAction(this AvailableComponent self, int timerType)
        {
            long costTime = self.DocData.CostTime;
            if (costTime <= 0)
            {
                self.Available();
                return;
            }
            self.actionTimer.Start(timerType, costTime, self.Parent);
        }

        /// <summary>After a load: resumes a running build from its saved remaining time.</summary>
        public static void ContinueAction(this AvailableComponent self, int timerType)
        {
            if (self.DocData.CostTime <= 0)
            {
                self.Available();
                return;
            }
            self.actionTimer.ContinueWithTarget(timerType, self.Parent);
        }

        /// <summary>One build tick; true when the build has just finished.</summary>
        public static bool Run(this AvailableComponent self)
        {
            if (!self.actionTimer.Run(0)) return false;
            self.Available();
            return true;
        }

        public static void Available(this AvailableComponent self)
        {
            if (self.isAvailable) return;
            self.isAvailable = true;
            self.actionTimer.Stop();
        }

        public static void FinishAction(this AvailableComponent self) => self.Available();

        public static void StopAction(this AvailableComponent self) => self.actionTimer.Stop();

        /// <summary>
        /// The price after the whole minutes built so far (seen before this tick's time is taken
        /// off). It never drops below 0: a negative price would pay the player for skipping.
        /// </summary>
        public static void RefreshCurrencyCostByTime(this AvailableComponent self)
        {
            DocAvailable row = self.DocData;
            int minutes = (int)((row.CostTime - self.actionTimer.restTime) / 60000);
            int value = unchecked(row.Cost - row.CostReduce * minutes);
            self.currencyInfo.value = Math.Max(0, value);
        }
    }

    /// <summary>Pay, then finish the build: nothing happens unless the charge went through.</summary>
    public static class AvailableHelper
    {
        public static bool CanAvailableByCurrency(AvailableComponent self) => NumericHelper.CanCurrencyCost(self.currencyInfo) && self.CanAvailable();

        public static bool AvailableByCurrency(AvailableComponent self)
        {
            if (!CanAvailableByCurrency(self)) return false;
            if (!NumericHelper.CostCurrency(self.currencyInfo)) return false;
            self.Available();
            return true;
        }
    }

    /// <summary>The player has opened the built owner; one-shot.</summary>
    [SaveType(1002, "componentsDB", "isManualAvailable", "childrenDB", "Id")]
    public class ManualAvailableComponent : Entity, IAwake, ISerializeToEntity
    {
        public bool isManualAvailable;
    }

    public static class ManualAvailableComponentSystem
    {
        public static bool IsManualAvailable(this ManualAvailableComponent self) => self.isManualAvailable;

        /// <summary>Sets the flag; false when it was set already.</summary>
        public static bool ManualAvailable(this ManualAvailableComponent self)
        {
            if (self.isManualAvailable) return false;
            self.isManualAvailable = true;
            return true;
        }
    }

    /// <summary>Whether an entity is unlocked and built, or unlocked, built and opened.</summary>
    public static class FeatureGroup
    {
        public static bool IsAvailable(Entity entity)
        {
            if (entity.GetComponent<WrapUnlockComponent>() is { isUnlock: false }) return false;
            return entity.GetComponent<AvailableComponent>() is { isAvailable: true };
        }

        public static bool IsManualAvailable(Entity entity)
        {
            if (entity.GetComponent<WrapUnlockComponent>() is { isUnlock: false }) return false;
            if (entity.GetComponent<AvailableComponent>() is { isAvailable: false }) return false;
            return entity.GetComponent<ManualAvailableComponent>() is { isManualAvailable: true };
        }
    }
}
