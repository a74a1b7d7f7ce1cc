/*
 * Turns table settings and live game state into costs, incomes, waits and chances. Awaking the
 * component publishes Instance, through which callers reach the extension methods, so it must
 * awake before any of them is used, and the tables must be loaded before it is constructed.
 * GetIncome is the centre: it joins level, floor, resets, fish choice and the EconomyBonus values
 * into the worth of one fish, and the per-second totals divide it by GetCustomerWaitTime. Missing
 * bonus sources yield neutral values, 0 where a sum is expected and 1 where a factor is. Costs are
 * rounded to whole numbers; incomes are not.
 */
using Quorvane.WorldConfig;

namespace Quorvane
{
    /// <summary>
    /// The economy: prices, incomes, star intervals, the rare chance and the customer numbers.
    /// Every formula reads the tables and the model afresh; nothing is cached except the two
    /// settings captured at construction.
    /// </summary>
    public class NumericalCalculationComponent : Entity, IAwake
    {
        /// <summary>Set when the component awakes.</summary>
        public static NumericalCalculationComponent Instance = null!;

        /// <summary>
        /// Captured once, so GetRareItemProbability keeps using this value, while
        /// GetCustomerRarePbl reads the same table setting at each call.
        /// </summary>
        public float rareItemRandom = ConfigTablesComponent.Instance.tables.TbCustomerConfig.RareFishPbl;
        public float RareItemPriceMul = ConfigTablesComponent.Instance.tables.TbProducerConfig.RareItemPriceMul;

        private static TbCommonConfig Common => ConfigTablesComponent.Instance.tables.TbCommonConfig;

        public float BaseUnlockCost => Common.BaseUnlockCost;
        public float BaseUnlockCostMul => Common.BaseUnlockCostMul;
        public float FloorBalanceMul => Common.FloorBalanceMul;
        public float BaseUpgradeCost => Common.BaseUpgradeCost;
        public float BaseUpgradeCostMul => Common.BaseUpgradeCostMul;
        public int ResetBottomNumber => Common.UnitResetBottomNumber;
        public float BaseIncome => Common.BaseIncome;
        public int BaseIncomeMul => Common.BaseIncomeMul;
        public float LevelIncomeMul => Common.LevelIncomeMul;
        public int FixIncome => Common.FixIncome;
        public int MaxRareItem => ConfigTablesComponent.Instance.tables.TbWorldConfig.MaxRareItem;
    }

    public class NumericalCalculationComponentAwakeSystem : AwakeSystem<NumericalCalculationComponent>
    {
        protected override void Awake(NumericalCalculationComponent self) => NumericalCalculationComponentSystem.OnAwake(self);
    }

    public static class NumericalCalculationComponentSystem
    {
        /// <summary>
        /// The component that awakes last becomes the shared one; an earlier one is simply
        /// replaced.
        /// </summary>
        public static void OnAwake(NumericalCalculationComponent self) => NumericalCalculationComponent.Instance = self;

        public static int GetFeatureFirstFreeTime(this NumericalCalculationComponent self) =>
            ConfigTablesComponent.Instance.tables.TbCommonConfig.FeatureFirstFreeTime;
    }

    /// <summary>Whole-number rounding of prices, halves to the even neighbour.</summary>
    public static class MoneyRounding
    {
        /// <summary>
        /// The nearest whole number, halves to the even one (2.5 → 2, 3.5 → 4, −2.5 → −2).
        /// Exact for every double: no "add a half and floor", which goes wrong just below a
        /// half and on odd whole numbers past 2^52.
        /// </summary>
        public static double Round(double x) => Math.Round(x, MidpointRounding.ToEven);
    }

    /// <summary>The bonuses of other features that the formulas read.</summary>
    public static class EconomyBonus
    {
        /// <summary>The sum of the bought research of a type and condition in a world.</summary>
        public static float Research(World? world, ResearchItemType type, int condition)
        {
            // A missing world or research component counts as no bonus: 0, which callers turning
            // the sum into a factor raise to 1.
            ResearchComponent? research = world?.GetComponent<ResearchComponent>();
            return research == null ? 0f : research.GetTotalOneTypeSum(type, condition);
        }

        /// <summary>The achievement bonus on the price of all fish in the current world.</summary>
        public static float Achievement()
        {
            // The world comes from the root scene, not from a producer, so GetIncome applies the
            // current world's achievements even to a producer in another world.
            AchievementComponent? achievements = Root.Instance?.EntityScene?.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<AchievementComponent>();
            return achievements?.GetTotalOneTypeSum((int)AchievementItemType.ThePriceOfAllTheItems, 0) ?? 0f;
        }

        /// <summary>The boost's reward value while it runs, else 1.</summary>
        public static float BoostValue(ESideBarAdType type) => Boost(type)?.GetValue() ?? 1f;

        /// <summary>Whether the boost's action timer runs.</summary>
        public static bool BoostRunning(ESideBarAdType type) => Boost(type)?.actionTimer?.hasTimer ?? false;

        private static SideBarAd? Boost(ESideBarAdType type)
        {
            // A disposed boost is treated like a missing one, so BoostValue falls back to 1 and
            // BoostRunning to false.
            SideBarAd? boost = Root.Instance?.EntityScene?.GetComponent<SideBarAdComponent>()?.GetChild(type);
            return boost == null || boost.IsDisposed ? null : boost;
        }
    }

    public static class NumericalCalculationComponentProducerSystem
    {
        private static Tables T => ConfigTablesComponent.Instance.tables;

        private static double W(Producer producer) => WorldSystem.GetMulValue(producer.GetWorld());

        public static double GetProducerUnlockCost(this NumericalCalculationComponent self, Producer producer)
        {
            int floor = producer.DocData.Floor;
            double p = Math.Pow(self.BaseUnlockCost, floor + 1);
            // The floor surcharge grows linearly while the power grows by floor. With cost base
            // 10, multiplier 2, balance 0.5 and floor 3: 10^4 times 2 * (0.5 * 2 + 1) = 4 gives
            // 40000 before the world factor.
            float f = self.BaseUnlockCostMul * (self.FloorBalanceMul * (float)(floor - 1) + 1f);
            double x = W(producer) * (p * f);
            return MoneyRounding.Round(x);
        }

        public static double GetProducerLevelUpCost(this NumericalCalculationComponent self, Producer producer)
        {
            int floor = producer.DocData.Floor;
            int level = producer.Require<WrapLevelComponent>().level;
            // Floor counts twice, as exponent and as factor. With base 10, floor 2, level 3 and
            // multiplier 0.5 this is 100 * 2 * 3 * 0.5 = 300, then times the reset and world
            // factors. The leading Math.Pow makes the whole product double, so floor * level is
            // not computed as an int.
            double x = Math.Pow(self.BaseUpgradeCost, floor) * floor * level * self.BaseUpgradeCostMul
                       * self.GetProducerResetMulValue(producer) * W(producer);
            return MoneyRounding.Round(x);
        }

        /// <summary>
        /// One factor of ResetBottomNumber per reset: with 5, no reset gives 1 and two resets give
        /// 25. Both income and level-up cost are multiplied by it.
        /// </summary>
        public static double GetProducerResetMulValue(this NumericalCalculationComponent self, Producer producer) =>
            Math.Pow(self.ResetBottomNumber, producer.Require<WrapResetComponent>().reset);

        public static double GetProducerNextResetMulValue(this NumericalCalculationComponent self, Producer producer) =>
            Math.Pow(self.ResetBottomNumber, producer.Require<WrapResetComponent>().reset + 1);

        /// <summary>
        /// Reads the row of the reset about to be made, not the last one done: a producer at reset
        /// 0 uses row 1.
        /// </summary>
        public static int GetProducerResetGemCost(this NumericalCalculationComponent self, Producer producer) =>
            T.TbProducerReset.Get(producer.Require<WrapResetComponent>().reset + 1).ResetCost;

        /// <summary>The most rare fish a producer can hold (the world setting); the producer is not read.</summary>
        public static int GetMaxRareItem(this NumericalCalculationComponent self, Producer producer) => self.MaxRareItem;

        /// <summary>Extra customers from research: none.</summary>
        public static int GetResearchAddCustomer(this NumericalCalculationComponent self) => 0;

        /// <summary>The customers' speed as the producer numbers see it: always 0 (the customer numbers have their own).</summary>
        public static float GetCustomerSpeed(this NumericalCalculationComponent self) => 0f;

        /// <summary>The income of one fish produced now, not rounded; 0 for a producer not bought yet.</summary>
        public static double GetIncome(this NumericalCalculationComponent self, Producer producer)
        {
            // a producer earns from its purchase on, when its production list is made
            ProductionListComponent? list = producer.GetComponent<ProductionListComponent>();
            // Both the list and the unlock flag are required. Returning 0 lets Make and the totals
            // handle an unbought producer without a check of their own.
            if (list == null || producer.GetComponent<WrapUnlockComponent>() is not { isUnlock: true }) return 0;
            DocProducer row = producer.DocData;
            int level = producer.Require<WrapLevelComponent>().level;
            // Level 1 earns the plain base, hence level - 1: with base 10 and 2 per level, level 4
            // gives 16.
            float baseIncome = self.BaseIncome + self.LevelIncomeMul * (float)(level - 1);
            // On floor 1 the power is 1. On floor 2, with that 16, a BaseIncomeMul of 3 and a
            // FixIncome of 5, it is 10 * 16 * 3 + 5 = 485. FixIncome is added here, before the
            // other factors, so they scale it too.
            double inner = Math.Pow(self.BaseIncome, row.Floor - 1) * baseIncome * self.BaseIncomeMul + self.FixIncome;
            // The same sum as GetTotalPriceIncrease; change both together. The two increases add
            // up rather than multiply.
            float p = list.itemReplacePriceIncrease + list.chosenItemPriceIncrease;
            float r = 1f + EconomyBonus.Research(producer.GetWorld(), ResearchItemType.ProductionLinePrice, producer.GetLineId());
            float a = 1f + EconomyBonus.Achievement();
            float b = EconomyBonus.BoostValue(ESideBarAdType.DoubleIncome);
            // Each rare fish held adds a fixed share: at 0.1 per fish, three of them give 1.3.
            float k = T.TbProducerConfig.OneRareFishAddMul * producer.rareFishCount + 1f;
            return self.GetProducerResetMulValue(producer) * inner * p * r * a * b * W(producer) * k;
        }

        public static double GetProducerIncome(this NumericalCalculationComponent self, Producer producer) => self.GetIncome(producer);

        /// <summary>
        /// Expected earnings per second of one world, over its unlocked lines and their unlocked
        /// producers; the turntable's money slot pays a multiple of it.
        /// </summary>
        public static double GetTotalIncomeInSecondPerWorld(this NumericalCalculationComponent self, World world)
        {
            double sum = 0;
            ProductionLineComponent lines = world.Require<ProductionLineComponent>();
            foreach (Entity lineEntity in lines.GetUnlockChildDict().list)
            {
                if (lineEntity is not ProductionLine line) continue;
                foreach (Entity producerEntity in line.Require<ProducerComponent>().GetUnlockChildDict().list)
                {
                    if (producerEntity is not Producer producer) continue;
                    // A producer without the component, or with the flag off, adds nothing to the
                    // total even when it is unlocked.
                    if (producer.GetComponent<ManualAvailableComponent>() is not { isManualAvailable: true }) continue;
                    // Income per fish over seconds per fish: 30 for a fish that takes 2 seconds
                    // adds 15.
                    sum += self.GetIncome(producer) / NumericalCalculationComponentCustomerSystem.GetCustomerWaitTime(self, producer);
                }
            }
            return sum;
        }

        /// <summary>
        /// Sums the unlocked worlds, not just the current one; without a scene or world component
        /// the total is 0.
        /// </summary>
        public static double GetTotalIncomeInSecond(this NumericalCalculationComponent self)
        {
            WorldComponent? worlds = self.DomainScene()?.GetComponent<WorldComponent>();
            if (worlds == null) return 0;
            double sum = 0;
            foreach (Entity e in worlds.GetUnlockChildDict().list)
                if (e is World world) sum += self.GetTotalIncomeInSecondPerWorld(world);
            return sum;
        }

        public static int GetProducerStarInterval(this NumericalCalculationComponent self, Producer producer) =>
            T.TbProducerStar.Get(producer.Require<WrapStarComponent>().star).StarInterval;

        /// <summary>
        /// Research is added to the base chance as it is, without a cap here, and comes from the
        /// current world, whereas GetCustomerRarePbl uses the producer's own world.
        /// </summary>
        public static float GetRareItemProbability(this NumericalCalculationComponent self) =>
            self.rareItemRandom + EconomyBonus.Research(CurrentWorld(self), ResearchItemType.TheProbabilityOfAnItemFlashing, 1);

        /// <summary>
        /// A fixed 2 while the boost's timer runs; GetCustomerSpeedBounds uses the reward value of
        /// the same boost instead, so changing that value does not change this one.
        /// </summary>
        public static float GetItemSpeedMul(this NumericalCalculationComponent self) =>
            EconomyBonus.BoostRunning(ESideBarAdType.DoubleSpeed) ? 2f : 1f;

        internal static World? CurrentWorld(Entity self) => self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();

        internal static World? FirstWorld(Entity self) => self.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild();
    }

    public static class NumericalCalculationComponentCustomerSystem
    {
        private static Tables T => ConfigTablesComponent.Instance.tables;

        /// <summary>
        /// The cast drops the fraction of the research sum, so 2.9 adds two fish, not three.
        /// </summary>
        public static int GetCustomerCanCarryCount(this NumericalCalculationComponent self) =>
            T.TbCustomerConfig.CustomerBaseCanCarryCount
            + (int)EconomyBonus.Research(NumericalCalculationComponentProducerSystem.FirstWorld(self), ResearchItemType.CustomerFishCount, 1);

        /// <summary>Seconds a customer waits for one fish at the producer; single precision, widened at the end.</summary>
        public static double GetCustomerWaitTime(this NumericalCalculationComponent self, Producer producer)
        {
            int star = producer.Require<WrapStarComponent>().star;
            // Stars shorten the wait by a percentage: 5 per star at 4 stars gives 0.2, so a 10
            // second wait becomes 8. The tables must keep the product below 100 for the wait to
            // stay positive, since the per-second income divides by it.
            float s = (float)unchecked(T.TbProducerConfig.StarFishSpeedBounds * star) * 0.01f;
            float t = (1f - s) * producer.DocData.FishNeedWaitTime;
            float x = EconomyBonus.Research(producer.GetWorld(), ResearchItemType.ProductionLineSpeed, producer.GetLineId());
            // Research of 0.25 turns those 8 seconds into 6. From 1 on, 1 - x would be zero or
            // negative, so the fixed factor takes over and keeps the divisor positive.
            float m = x < 1f ? 1f - x : LeastWaitFactor;
            float wait = t * m;
            return wait;
        }

        /// <summary>The wait factor once line-speed research reaches 1: 1 − 0.95 in single precision.</summary>
        public static readonly float LeastWaitFactor = Sub(1f, 0.95f);

        /// <summary>
        /// Gives about 0.05000001, because 0.95f lies slightly below 0.95; writing 0.05f instead
        /// would shift the waits in their last digits.
        /// </summary>
        private static float Sub(float a, float b) => a - b;


        public static double GetCustomerTicket(this NumericalCalculationComponent self)
        {
            // Research is a share on top of the base price: a ticket of 20 with 0.5 gives 30. The
            // product is single precision and is only widened on return.
            float ticket = T.TbCustomerConfig.CustomerTicket
                           * (EconomyBonus.Research(NumericalCalculationComponentProducerSystem.FirstWorld(self), ResearchItemType.CustomerTicketCount, 0) + 1f);
            return ticket;
        }

        /// <summary>
        /// Research adds to 1 and the boost multiplies the result: 0.2 with a boost value of 2
        /// gives 2.4; with neither it is 1.
        /// </summary>
        public static float GetCustomerSpeedBounds(this NumericalCalculationComponent self) =>
            (EconomyBonus.Research(NumericalCalculationComponentProducerSystem.FirstWorld(self), ResearchItemType.CustomerSpeed, 0) + 1f)
            * EconomyBonus.BoostValue(ESideBarAdType.DoubleSpeed);

        /// <summary>
        /// Shares its name and parameter with the producer class's method, so call it through the
        /// class name; the extension form is ambiguous where both are in scope.
        /// </summary>
        public static float GetCustomerSpeed(this NumericalCalculationComponent self) => 1f;

        public static float GetCustomerRarePbl(this NumericalCalculationComponent self, Producer producer) =>
            T.TbCustomerConfig.RareFishPbl + EconomyBonus.Research(producer.GetWorld(), ResearchItemType.TheProbabilityOfAnItemFlashing, 1);
    }
}
