/*
 * Stores attributes as longs by integer key and keeps derived ones current. Writes pass through
 * Insert, which for a part key calls Update; that recomputes the final attribute and hands it back
 * to Insert. Change events are published for final keys only, after the value is stored.
 */
namespace Quorvane
{
    public static class NumericType
    {
        public const int Max = 10000;

        public const int MoveSpeed = 1001;
        public const int MoveSpeedBase = MoveSpeed * 10 + 1;
        public const int MoveSpeedAdd = MoveSpeed * 10 + 2;
        public const int MoveSpeedPct = MoveSpeed * 10 + 3;
        public const int MoveSpeedFinalAdd = MoveSpeed * 10 + 4;
        public const int MoveSpeedFinalPct = MoveSpeed * 10 + 5;

        public const int Money = 2001;
        public const int MoneyAdd = Money * 10 + 2;
    }

    /// <summary>
    /// Integer-keyed attributes; fractions in fixed point with four decimals. A final attribute k
    /// (below 10000) is derived from its parts k×10+1 … k×10+5 (base, add, pct, final add, final pct).
    /// </summary>
    public class NumericComponent : Entity, IAwake
    {
        public const int NumericTypeMax = 10000;

        public Dictionary<int, long> numericDic = new();

        public long this[int numericType]
        {
            get => GetByKey(numericType);
            set => Insert(numericType, value, true);
        }

        public float GetAsFloat(int numericType) => (float)GetByKey(numericType) / 10000;

        public int GetAsInt(int numericType) => (int)GetByKey(numericType);

        public long GetAsLong(int numericType) => GetByKey(numericType);

        /// <summary>
        /// Scales by 10000 and cuts toward zero, so 1.5 is stored as 15000. The scaled value must
        /// fit an int, which limits the input to about ±214748.
        /// </summary>
        public void Set(int nt, float value) => this[nt] = (int)(value * 10000);

        /// <summary>
        /// Stores the raw number without scaling, so the argument's type matters: 2 is stored as 2
        /// and read by GetAsFloat as 0.0002, while 2f is stored as 20000.
        /// </summary>
        public void Set(int nt, int value) => this[nt] = value;

        public void Set(int nt, long value) => this[nt] = value;

        public void SetNoEvent(int numericType, long value) => Insert(numericType, value, false);

        public void Insert(int numericType, long value, bool isPublicEvent = true)
        {
            long oldValue = GetByKey(numericType);
            // An absent key reads as 0, so writing 0 to it stores nothing. An unchanged value
            // causes neither recalculation nor event.
            if (oldValue == value) return;
            numericDic[numericType] = value;

            if (numericType >= NumericTypeMax)
            {
                Update(numericType, isPublicEvent);
                return;
            }

            if (isPublicEvent)
            {
                EntityEventSystem.Instance.Publish(this.DomainScene(),
                    new NumericChange { entity = Parent, numericType = numericType, oldValue = oldValue, newValue = value });
            }
        }

        public long GetByKey(int key)
        {
            numericDic.TryGetValue(key, out long value);
            return value;
        }

        public void Update(int numericType, bool isPublicEvent)
        {
            // Dropping the last digit finds the final key: 10013 leads to 1001. The result
            // replaces whatever was written to that key directly.
            int final = numericType / 10;
            int bas = final * 10 + 1;
            int add = final * 10 + 2;
            int pct = final * 10 + 3;
            int finalAdd = final * 10 + 4;
            int finalPct = final * 10 + 5;

            // Percentages are fixed point too. Base 50000, add 10000 and pct 200000 (20 percent)
            // give 120 × 60000 / 100 = 72000, which is 7.2 when the final parts are 0.
            float a = (GetByKey(pct) / 10000f + 100) * (GetByKey(bas) + GetByKey(add)) / 100f + GetByKey(finalAdd);
            float result = (GetByKey(finalPct) / 10000f + 100) * a / 100f;
            Insert(final, (long)result, isPublicEvent);
        }
    }
}
