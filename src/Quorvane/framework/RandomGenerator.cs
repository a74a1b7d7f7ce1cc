namespace Quorvane
{
    /// <summary>The game's random numbers; one generator per thread, seeded from a fresh unique id.</summary>
    public static class RandomGenerator
    {
        [ThreadStatic] private static Random? random;

        public static Random GetRandom() => random ??= new Random(Guid.NewGuid().GetHashCode());

        /// <summary>Replaces the calling thread's generator with a seeded one (reproducible draws in tests and tools).</summary>
        public static void Seed(int seed) => random = new Random(seed);

        public static int RandInt32() => GetRandom().Next();

        public static uint RandUInt32() => (uint)GetRandom().Next();

        public static long RandInt64()
        {
            uint r1 = RandUInt32();
            uint r2 = RandUInt32();
            return (long)((ulong)r1 << 32 | r2);
        }

        public static ulong RandUInt64()
        {
            int r1 = RandInt32();
            int r2 = RandInt32();
            return (ulong)r1 << 32 | (uint)r2;
        }

        /// <summary>Uniform in [lower, upper); lower when both are equal.</summary>
        public static int RandomNumber(int lower, int upper) => GetRandom().Next(lower, upper);

        public static bool RandomBool() => GetRandom().Next(2) == 0;

        public static float RandFloat01()
        {
            int a = RandomNumber(0, 1000000);
            return a / 1000000f;
        }

        public static float RandFloat(float min, float max, int count)
        {
            float c = count;
            int lower = (int)(c * min);
            int upper = (int)(c * max);
            return RandomNumber(lower, upper) / c;
        }

        public static void BreakRank<T>(List<T> arr)
        {
            if (arr == null || arr.Count < 2) return;
            for (int i = 0; i < arr.Count; i++)
            {
                int index = RandomNumber(0, arr.Count);
                (arr[index], arr[i]) = (arr[i], arr[index]);
            }
        }

        public static T RandomArray<T>(List<T> array) => array[RandomNumber(0, array.Count)];

        public static T RandomArray<T>(T[] array) => array[RandomNumber(0, array.Length)];
    }

    public static class ProbabilityHelper
    {
        /// <summary>The index of a weight chosen with probability weight / total; −1 when all are 0 or the list is empty.</summary>
        public static int GetWeightedRandom(List<int> weights)
        {
            int total = 0;
            foreach (int w in weights) total += w;
            int r = RandomGenerator.RandomNumber(0, total);
            for (int i = 0; i < weights.Count; i++)
            {
                if (r < weights[i]) return i;
                r -= weights[i];
            }
            return -1;
        }

        /// <summary>The id of an entry chosen with probability weight / total; −1 when all are 0 or the list is empty.</summary>
        public static int GetWeightedRandom(List<(int id, int weight)> entries)
        {
            int total = 0;
            foreach (var e in entries) total += e.weight;
            int r = RandomGenerator.RandomNumber(0, total);
            foreach (var e in entries)
            {
                if (r < e.weight) return e.id;
                r -= e.weight;
            }
            return -1;
        }
    }
}
