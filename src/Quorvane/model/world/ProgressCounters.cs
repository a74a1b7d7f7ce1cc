namespace Quorvane
{
    /// <summary>A bar that fills towards <see cref="max"/> and reports every completed fill; the owner sets both values.</summary>
    public class ProgressComponent : Entity, IAwake
    {
        public int current;
        public int max;
    }

    /// <summary>A count that is spent one by one, cleared and compared with its maximum; the owner sets both values.</summary>
    public class ProgressCountComponent : Entity, IAwake
    {
        public int current;
        public int max;
    }

    /// <summary>One step of a fill: the value the bar moves to and the size of the fill.</summary>
    public struct ProgressAddInfo
    {
        public int targetCount;
        public int needCount;

        public ProgressAddInfo(int targetCount, int needCount)
        {
            this.targetCount = targetCount;
            this.needCount = needCount;
        }
    }

    public class ProgressComponentAwakeSystem : AwakeSystem<ProgressComponent>
    {
        protected override void Awake(ProgressComponent self) => self.AddComponent<ProgressCountComponent>();
    }

    public static class ProgressCountComponentSystem
    {
        public static bool ReduceCount(this ProgressCountComponent self)
        {
            if (self.current <= 0) return false;
            self.current--;
            return true;
        }

        public static bool HasCount(this ProgressCountComponent self) => self.current > 0;

        public static bool IsMax(this ProgressCountComponent self) => self.current >= self.max;

        public static void Clear(this ProgressCountComponent self) => self.current = 0;

        /// <summary>The maximum is the owner's to set; nothing to derive here.</summary>
        public static void RefreshMax(this ProgressCountComponent self) { }
    }

    public static class ProgressComponentSystem
    {
        private static ProgressCountComponent Count(ProgressComponent self) => self.Require<ProgressCountComponent>();

        public static bool ReduceCount(this ProgressComponent self) => Count(self).ReduceCount();

        public static bool HasCount(this ProgressComponent self) => Count(self).HasCount();

        public static bool IsMax(this ProgressComponent self) => Count(self).IsMax();

        public static void Clear(this ProgressComponent self)
        {
            self.current = 0;
            Count(self).Clear();
        }

        /// <summary>
        /// Adds <paramref name="count"/> to the fill. Every completed fill empties the bar, counts in
        /// <paramref name="checkCount"/> and appends (max, max); the rest is kept only while
        /// <paramref name="checkCount"/> is below <paramref name="leftMaxCount"/>; a last record shows the bar's new value.
        /// A bar whose <see cref="ProgressComponent.max"/> is not above 0 can never complete a fill and is refused.
        /// </summary>
        public static void Add(this ProgressComponent self, int count, int leftMaxCount, ref int checkCount, List<ProgressAddInfo> addInfos)
        {
            if (self.max <= 0)
                throw new InvalidOperationException($"{nameof(ProgressComponent)}.max must be above 0 to add to it (it is {self.max})");
            while (count >= self.max - self.current)
            {
                count -= self.max - self.current;
                self.current = 0;
                checkCount++;
                addInfos.Add(new ProgressAddInfo(self.max, self.max));
            }
            if (checkCount < leftMaxCount) self.current += count;
            addInfos.Add(new ProgressAddInfo(self.current, self.max));
        }
    }
}
