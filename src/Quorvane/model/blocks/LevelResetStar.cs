/*
 * Keeps the small counters that entities carry as components or children: level with experience,
 * resets, stars, step progress, daily uses, a wrapping counter and a random id list. The entity
 * classes hold plain fields, and the static classes beside them hold the rules as extension
 * methods. Level, reset, star and daily limits are not among the names in the save attributes, so
 * the owner has to set them again after a load before asking about a maximum. A reset finds the
 * level through the shared parent and puts it back to 1. The paying helpers test the rule, then
 * charge, then change the counter.
 */
namespace Quorvane
{
    /// <summary>A level between 1 and <see cref="maxLevel"/>; the owner sets the maximum after creation and after every load.</summary>
    [SaveType(1007, "componentsDB", "exp", "childrenDB", "Id", "level")]
    public class WrapLevelComponent : Entity, IAwake, ISerializeToEntity
    {
        public float exp;
        public int level;
        /// <summary>
        /// Experience that one level-up uses up. It is missing from the save attribute's names, as
        /// maxLevel is, so an owner with its own value supplies it again through SetTotalExp after
        /// a load.
        /// </summary>
        public float totalExp = 100f;
        public int maxLevel = 100;
    }

    public class WrapLevelComponentAwakeSystem : AwakeSystem<WrapLevelComponent>
    {
        protected override void Awake(WrapLevelComponent self)
        {
            self.exp = 0;
            self.level = 1;
        }
    }

    public static class WrapLevelComponentSystem
    {
        public static bool CanLevelUp(this WrapLevelComponent self) => self.level < self.maxLevel;

        public static bool LevelUp(this WrapLevelComponent self)
        {
            if (self.level >= self.maxLevel) return false;
            self.level++;
            return true;
        }

        /// <summary>
        /// Raises the level without looking at maxLevel, so the caller checks CanLevelUp first;
        /// LevelUp is the checked form.
        /// </summary>
        public static void DoLevelUp(this WrapLevelComponent self) => self.level++;

        public static bool IsMax(this WrapLevelComponent self) => self.level >= self.maxLevel;

        /// <summary>
        /// Does not touch the current level. With level 8 and a new maximum of 5 the level stays 8,
        /// and IsMax still answers true because it compares with &gt;=.
        /// </summary>
        public static void SetMaxLevel(this WrapLevelComponent self, int value) => self.maxLevel = value;

        public static void SetTotalExp(this WrapLevelComponent self, float value) => self.totalExp = value;

        public static void Reset(this WrapLevelComponent self)
        {
            self.exp = 0;
            self.level = 1;
        }

        /// <summary>
        /// Only stores the experience: the level does not move until LevelUpByAddExp is called. At
        /// the maximum level the amount is dropped, so nothing piles up there.
        /// </summary>
        public static void AddExp(this WrapLevelComponent self, float value)
        {
            if (self.level < self.maxLevel) self.exp += value;
        }

        public static bool CanAddExp(this WrapLevelComponent self) => self.level < self.maxLevel;

        public static bool CanLevelUpByExp(this WrapLevelComponent self) => self.exp >= self.totalExp && self.level < self.maxLevel;

        /// <summary>
        /// Takes one level per call and carries the surplus over. With totalExp 100 and exp 250,
        /// the first call leaves 150, the second 50, and the third returns false, so a large gain
        /// needs a loop. totalExp is not changed here; if it depends on the level, the owner sets
        /// it between calls.
        /// </summary>
        public static bool LevelUpByAddExp(this WrapLevelComponent self)
        {
            if (!self.CanLevelUpByExp()) return false;
            self.exp -= self.totalExp;
            self.level++;
            return true;
        }

        /// <summary>
        /// Same step as LevelUpByAddExp but without the maximum check, so it can carry the level
        /// past maxLevel.
        /// </summary>
        public static bool DoLevelUpByAddExp(this WrapLevelComponent self)
        {
            if (self.exp < self.totalExp) return false;
            self.exp -= self.totalExp;
            self.level++;
            return true;
        }

        /// <summary>
        /// A preview that changes nothing: with totalExp 100 and exp 70, adding 30 gives true and
        /// adding 29 gives false.
        /// </summary>
        public static bool CanLevelUpByAddExp(this WrapLevelComponent self, float add) => self.totalExp <= self.exp + add && self.level < self.maxLevel;

        /// <summary>
        /// Not clamped: unspent surplus gives more than 1, such as 2.5 for 250 of 100. totalExp
        /// must not be 0.
        /// </summary>
        public static float GetProgress(this WrapLevelComponent self) => self.exp / self.totalExp;
    }

    /// <summary>Pay, then level up: nothing happens unless the charge went through.</summary>
    public static class LevelHelper
    {
        public static bool CanLevelUp(WrapLevelComponent level, CurrencyInfo price) => NumericHelper.CanCurrencyCost(price) && level.level < level.maxLevel;

        /// <summary>
        /// The level cap is tested before the charge, so an owner at the maximum is not charged for
        /// a level it cannot get. The level is then raised directly, since the cap has already been
        /// checked.
        /// </summary>
        public static bool LevelUp(WrapLevelComponent level, CurrencyInfo price)
        {
            if (!CanLevelUp(level, price)) return false;
            if (!NumericHelper.CostCurrency(price)) return false;
            level.level++;
            return true;
        }
    }

    /// <summary>Resets done (prestige); <see cref="maxReset"/> of 0 or less means no limit.</summary>
    [SaveType(1012, "componentsDB", "reset", "childrenDB", "Id")]
    public class WrapResetComponent : Entity, IAwake, ISerializeToEntity
    {
        public int reset;
        public int maxReset;
    }

    public class WrapResetComponentAwakeSystem : AwakeSystem<WrapResetComponent>
    {
        protected override void Awake(WrapResetComponent self)
        {
            self.reset = 0;
            self.maxReset = 0;
        }
    }

    public static class WrapResetComponentSystem
    {
        /// <summary>The owner is at its maximum level (or has no level) and resets are left.</summary>
        public static bool IsRequiredReset(this WrapResetComponent self)
        {
            WrapLevelComponent? level = self.Parent?.GetComponent<WrapLevelComponent>();
            bool levelDone = level == null || level.level >= level.maxLevel;
            // Resets left are judged against maxReset: with 3 allowed, a count of 2 still passes
            // and 3 does not, while 0 passes at every count.
            return levelDone && (self.maxReset <= 0 || self.reset < self.maxReset);
        }

        public static bool CanReset(this WrapResetComponent self) => self.IsRequiredReset();

        public static bool Reset(this WrapResetComponent self)
        {
            if (!self.IsRequiredReset()) return false;
            self.DoReset();
            return true;
        }

        /// <summary>Counts the reset and puts the owner's level back to 1; stars are left alone.</summary>
        public static void DoReset(this WrapResetComponent self)
        {
            self.reset++;
            self.Parent?.GetComponent<WrapLevelComponent>()?.Reset();
        }

        /// <summary>
        /// False whenever there is no limit. A false answer does not mean a reset is possible now,
        /// because the level is not looked at; ask CanReset for that.
        /// </summary>
        public static bool IsMax(this WrapResetComponent self) => self.maxReset > 0 && self.reset >= self.maxReset;

        public static bool IsNeverReset(this WrapResetComponent self) => self.reset <= 0;

        public static void SetMaxReset(this WrapResetComponent self, int value) => self.maxReset = value;
    }

    public static class WrapResetComponentFactory
    {
        public static WrapResetComponent NewComponent(Entity parent) => parent.AddComponent<WrapResetComponent>();
    }

    /// <summary>Pay, then reset: nothing happens unless the charge went through.</summary>
    public static class ResetHelper
    {
        public static bool CanReset(WrapResetComponent reset, CurrencyInfo price) => NumericHelper.CanCurrencyCost(price) && reset.IsRequiredReset();

        public static bool Reset(WrapResetComponent reset, CurrencyInfo price)
        {
            if (!CanReset(reset, price)) return false;
            if (!NumericHelper.CostCurrency(price)) return false;
            reset.DoReset();
            return true;
        }
    }

    /// <summary>Stars earned every <see cref="interval"/> level-ups; the interval is set by the owner.</summary>
    [SaveType(1009, "componentsDB", "star", "childrenDB", "Id", "starProgress")]
    public class WrapStarComponent : Entity, IAwake, ISerializeToEntity
    {
        public int star;
        /// <summary>
        /// Level-ups counted since the last star; saved, so a half-finished interval survives a
        /// load.
        /// </summary>
        public int starProgress;
        public int maxStar;
        public int interval;
    }

    public class WrapStarComponentAwakeSystem : AwakeSystem<WrapStarComponent>
    {
        protected override void Awake(WrapStarComponent self)
        {
            self.star = 0;
            self.starProgress = 0;
        }
    }

    public static class WrapStarComponentSystem
    {
        /// <summary>Counts one level-up; true when it completes a star.</summary>
        public static bool AddStar(this WrapStarComponent self)
        {
            self.starProgress++;
            // With interval 3 and progress 0, two calls return false and the third adds a star and
            // starts again from 0. An interval of 0 or less completes a star on every call, so the
            // owner must set it before the first level-up.
            if (self.starProgress < self.interval) return false;
            self.star++;
            self.starProgress = 0;
            return true;
        }

        /// <summary>Back to the level-1 state: no stars, one step toward the first.</summary>
        public static void Reset(this WrapStarComponent self)
        {
            self.star = 0;
            // Starting at 1 brings the first star one call sooner than the 0 set on awake: with
            // interval 3 it takes two calls instead of three.
            self.starProgress = 1;
        }

        public static int GetStarInterval(this WrapStarComponent self) => self.interval;

        public static void SetStarInterval(this WrapStarComponent self, int value) => self.interval = value;

        public static void SetMaxStar(this WrapStarComponent self, int value) => self.maxStar = value;

        /// <summary>
        /// The cast comes before the division to avoid integer division. Right after a star is
        /// earned this gives 0, not 1, because AddStar has already cleared the progress. The
        /// interval must not be 0.
        /// </summary>
        public static float GetProgressInInterval(this WrapStarComponent self) => (float)self.starProgress / self.interval;
    }

    /// <summary>A saved step counter toward an end value.</summary>
    [SaveType(1008, "componentsDB", "progress", "childrenDB", "Id", "endProgress")]
    public class WrapProgressComponent : Entity, ISerializeToEntity
    {
        public int progress;
        /// <summary>
        /// Saved together with the progress, so it need not be set again after a load. Until
        /// SetEndProgress is called on a new counter both values are 0, and it already counts as
        /// full.
        /// </summary>
        public int endProgress;
    }

    public static class WrapProgressComponentSystem
    {
        public static void SetEndProgress(this WrapProgressComponent self, int value) => self.endProgress = value;

        public static bool AddProgress(this WrapProgressComponent self)
        {
            if (self.progress >= self.endProgress) return false;
            self.progress++;
            return true;
        }

        public static bool CanAddProgress(this WrapProgressComponent self) => self.progress < self.endProgress;

        public static bool IsMax(this WrapProgressComponent self) => self.progress >= self.endProgress;

        /// <summary>
        /// A fraction, not a figure out of 100: 3 steps of 4 give 0.75. Set a non-zero end value
        /// first.
        /// </summary>
        public static float GetProgressPercentage(this WrapProgressComponent self) => (float)self.progress / self.endProgress;
    }

    /// <summary>Uses counted today, up to a daily maximum that the owner sets at creation and after every load.</summary>
    [SaveType(1005, "componentsDB", "times", "childrenDB", "Id")]
    public class WrapDailyTimes : Entity, IAwake<int>, ISerializeToEntity
    {
        public int times;
        public int maxTimes;
    }

    public class WrapDailyTimesAwakeSystem : AwakeSystem<WrapDailyTimes, int>
    {
        protected override void Awake(WrapDailyTimes self, int maxTimes)
        {
            self.times = 0;
            self.maxTimes = maxTimes;
        }
    }

    public static class WrapDailyTimesSystem
    {
        public static void SetMaxTimers(this WrapDailyTimes self, int max) => self.maxTimes = max;

        public static bool IsMax(this WrapDailyTimes self) => self.times >= self.maxTimes;

        /// <summary>
        /// Stops silently at the maximum and returns nothing, so a caller that must refuse a use
        /// asks IsMax beforehand.
        /// </summary>
        public static void AddTimes(this WrapDailyTimes self)
        {
            if (self.times < self.maxTimes) self.times++;
        }

        /// <summary>
        /// The component stores no date, so a new day begins for it when a caller runs this.
        /// </summary>
        public static void ResetTimes(this WrapDailyTimes self) => self.times = 0;
    }

    public static class WrapDailyTimesFactory
    {
        public static WrapDailyTimes NewChild(Entity parent, int maxTimes) => parent.AddChild<WrapDailyTimes, int>(maxTimes);

        public static WrapDailyTimes NewComponent(Entity parent, int maxTimes) => parent.AddComponent<WrapDailyTimes, int>(maxTimes);
    }

    /// <summary>An unsaved counter that reports reaching its maximum and may wrap to 0 there.</summary>
    public class WrapCounter : Entity, IAwake<int, bool>
    {
        public int currentCount;
        public int maxCount;
        public bool isResetAtMax;
    }

    public class WrapCounterAwakeSystem : AwakeSystem<WrapCounter, int, bool>
    {
        protected override void Awake(WrapCounter self, int maxCount, bool isResetAtMax)
        {
            self.currentCount = 0;
            self.maxCount = maxCount;
            self.isResetAtMax = isResetAtMax;
        }
    }

    public static class WrapCounterSystem
    {
        /// <summary>Adds to the count; true when the new count reaches the maximum (and then wraps to 0 when asked to).</summary>
        public static bool AddCount(this WrapCounter self, int value)
        {
            int n = self.currentCount + value;
            bool reached = n >= self.maxCount;
            // When wrapping, the surplus is lost: maximum 5, count 4, adding 3 reaches 7, returns
            // true and leaves 0, not 2. Without wrapping the count stays 7, and later non-negative
            // additions return true again.
            self.currentCount = reached && self.isResetAtMax ? 0 : n;
            return reached;
        }

        /// <summary>
        /// For a wrapping counter with a positive maximum this is false straight after the maximum
        /// was reached, since the count is back at 0; use the result of AddCount there.
        /// </summary>
        public static bool IsMaxCount(this WrapCounter self) => self.currentCount >= self.maxCount;

        public static void ResetCount(this WrapCounter self) => self.currentCount = 0;
    }

    /// <summary>An unsaved list of ids with a uniform random pick.</summary>
    public class WrapRandomChooseList : Entity, IAwake
    {
        public List<int> list = new();
    }

    public static class WrapRandomChooseListSystem
    {
        /// <summary>Appends the ids (the list is not cleared first).</summary>
        public static void OnInitialize(this WrapRandomChooseList self, IEnumerable<int> ids)
        {
            // Null adds nothing. Repeated ids are kept, so an id entered twice is twice as likely
            // to be drawn as one entered once.
            if (ids != null) self.list.AddRange(ids);
        }

        /// <summary>An entry drawn uniformly; an empty list logs an error and gives 0 (no id).</summary>
        public static int Choose(this WrapRandomChooseList self)
        {
            if (self.list.Count == 0)
            {
                LogPrinter.Error($"nothing to choose from: the id list of {self.Parent?.GetType().Name} is empty");
                return 0;
            }
            // Valid indexes end at Count - 1, so this relies on RandomNumber leaving out its upper
            // bound. The entry stays in the list and can be drawn again.
            return self.list[RandomGenerator.RandomNumber(0, self.list.Count)];
        }
    }
}
