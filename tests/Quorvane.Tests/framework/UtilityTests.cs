/*
 * Checks the text, number, random, attribute and geometry helpers, mostly as tables of inputs and
 * exact results. The constructor switches to a culture with a decimal comma and installs a
 * three-row unit table, and Dispose undoes both, because these settings outlive a test. Two tests
 * also measure allocated bytes, since their helpers are meant to run every frame. Only the numeric
 * attribute test starts a TestGame, whose event system delivers changes to the probe below.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class UtilityTests : IDisposable
    {
        /// <summary>
        /// Read by the field initialiser, before the constructor body replaces the culture, so
        /// Dispose can put back the real one.
        /// </summary>
        private readonly CultureInfo culture = CultureInfo.CurrentCulture;

        // A comma-decimal language: the texts must not follow the machine's language.
        public UtilityTests()
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // The source asks for the row count and for a row by index through delegates. Row 0 is
            // the first unit above plain numbers, so 1230 ends in "K".
            NumberUnitConversion.UnitSource = new DelegateNumberUnitSource(() => Symbols.Length, id => Symbols[id]);
        }

        public void Dispose()
        {
            CultureInfo.CurrentCulture = culture;
            NumberUnitConversion.UnitSource = null;
        }

        private static readonly string[] Symbols = { "K", "M", "B" };

        /// <summary>
        /// Type 1 cuts to one decimal (12.37 gives 12.3). Type 2 gives the largest non-zero unit as
        /// a bare number, types 3 and 4 give two and three units, and type 5 gives minutes and
        /// seconds with the hours dropped, so 3725 reads 02:05. Type 6 switches to minutes from 60
        /// and keeps 15 significant digits. 59.9996 counts as a full minute although 59.4 stays 59,
        /// which fits rounding to milliseconds before splitting. Type 0 gives null even for NaN.
        /// </summary>
        [Theory]
        [InlineData(1, 12.37, "<sprite name=T_时间> 12.3s ")]
        [InlineData(1, -1.25, "<sprite name=T_时间> -1.2s ")]
        [InlineData(2, 90061, "1")]
        [InlineData(2, 5400, "1")]
        [InlineData(2, 59.4, "59")]
        [InlineData(2, 59.9996, "1")]
        [InlineData(2, 0.0004, null)]
        [InlineData(3, 90061, "01D 01H")]
        [InlineData(3, 3725, "01H 02M")]
        [InlineData(3, 5, "00M 05S")]
        [InlineData(3, 0.0004, "00M 00S")]
        [InlineData(3, 86400, "01D 00H")]
        [InlineData(3, 8640000, "100D 00H")]
        [InlineData(4, 3725, "01H 02M 05S")]
        [InlineData(4, 86400, "01D 00H 00M")]
        [InlineData(5, 125, "02:05")]
        [InlineData(5, 3725, "02:05")]
        [InlineData(5, 59.9996, "01:00")]
        [InlineData(6, 30, "30")]
        [InlineData(6, 60, "1")]
        [InlineData(6, 90, "1.5")]
        [InlineData(6, 100, "1.66666666666667")]
        [InlineData(6, 0.1 + 0.2, "0.3")]
        [InlineData(0, double.NaN, null)]
        public void Duration_texts(int type, double seconds, string expected)
            => Assert.Equal(expected, TimeFormat.Translate((ETimeFormatType)type, seconds));

        [Fact]
        public void A_minute_second_label_gets_a_new_text_only_when_its_seconds_change()
        {
            var label = new Quorvane.Engine.Core.SceneObject("Label").AddComponent<Quorvane.Engine.UI.RichText>();
            var last = default(MinuteSecondText);
            TimeFormat.ShowMinuteSecond(label, 125.4, ref last);
            string first = label.Text;
            Assert.Equal("02:05", first);
            // 125.4 and 125.1 share the whole second 125, so the very same string object must
            // remain on the label.
            TimeFormat.ShowMinuteSecond(label, 125.1, ref last);
            Assert.Same(first, label.Text);
            // Fractions are cut, not rounded: 124.9 counts as 124 seconds, which is 02:04.
            TimeFormat.ShowMinuteSecond(label, 124.9, ref last);
            Assert.Equal("02:04", label.Text);
            // A text put there by someone else is replaced, even within the same second.
            label.Text = "soon";
            // 124.8 is the same second as the last call, so the remembered value alone would skip
            // the write; the label's current text has to be checked too.
            TimeFormat.ShowMinuteSecond(label, 124.8, ref last);
            Assert.Equal("02:04", label.Text);
        }

        [Fact]
        public void A_minute_second_label_that_already_reads_the_time_is_not_written_again_each_frame()
        {
            // a stopped countdown: the label already shows "00:00" (another string with the same text)
            var label = new Quorvane.Engine.Core.SceneObject("Label").AddComponent<Quorvane.Engine.UI.RichText>();
            // Building from a span gives a separate string object, so a check by reference alone
            // would take the label's text for a foreign one.
            label.Text = new string("00:00".AsSpan());
            var last = default(MinuteSecondText);
            // The first calls run outside the measurement, so that last is settled and one-time
            // costs are not counted.
            TimeFormat.ShowMinuteSecond(label, 0, ref last);
            TimeFormat.ShowMinuteSecond(label, 0, ref last);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 100; frame++) TimeFormat.ShowMinuteSecond(label, 0, ref last);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal("00:00", label.Text);
        }

        [Fact]
        public void Duration_errors_and_other_forms()
        {
            // 7 lies past the last form and throws, whereas type 0 in the table above returns
            // null.
            var e = Assert.Throws<ArgumentOutOfRangeException>(() => TimeFormat.Translate((ETimeFormatType)7, 1));
            Assert.Equal("type", e.ParamName);
            // ThrowsAny also accepts types derived from ArgumentException, so the exact exception
            // is left open.
            Assert.ThrowsAny<ArgumentException>(() => TimeFormat.Translate(ETimeFormatType.Two, double.NaN));
            Assert.Equal("01:02:05", TimeFormat.HourMinuteSecondFormat(3725));
            // 7300 seconds are 2 hours and 100 seconds; only the largest unit is written and the
            // rest is dropped. Less than a second gives null.
            Assert.Equal("2 hours", TimeFormat.OneUnitFullFormat(7300));
            Assert.Null(TimeFormat.OneUnitFullFormat(0.2));
        }

        /// <summary>
        /// Values above 1000 are cut to three significant digits with halves going to the even
        /// digit: 1125 becomes 1.12K and 1135 becomes 1.14K, just as 2.5 gives 2 and 3.5 gives 4.
        /// Exactly 1000 keeps its plain form, and so does 999.6, which only reaches 1000 by
        /// rounding. Negative amounts get no unit. Infinity is treated as the largest double, about
        /// 1.8E+308, and divided by the 1E+9 of the last unit.
        /// </summary>
        [Theory]
        [InlineData(1000, "1000")]
        [InlineData(1000.4, "1K")]
        [InlineData(1230, "1.23K")]
        [InlineData(1234.5, "1.23K")]
        [InlineData(12345, "12.3K")]
        [InlineData(123456, "123K")]
        [InlineData(1234567, "1.23M")]
        [InlineData(999950, "1M")]      // rounded first, then the unit: never "1000K"
        [InlineData(999600, "1M")]
        [InlineData(999999, "1M")]
        [InlineData(999.6e6, "1B")]
        [InlineData(1125, "1.12K")]
        [InlineData(1135, "1.14K")]
        [InlineData(-5000, "-5000")]
        [InlineData(999.6, "1000")]
        [InlineData(12.5, "12")]
        [InlineData(2.5, "2")]
        [InlineData(3.5, "4")]
        [InlineData(4.5e9, "4.5B")]     // three steps use the last of three rows
        [InlineData(4.5e12, "4500B")]   // beyond the table: written in its last unit
        [InlineData(999.6e9, "1000B")]  // no unit after the last to round up into
        [InlineData(double.NaN, "0")]
        [InlineData(double.PositiveInfinity, "1.8E+299B")]  // the largest amount, in the last unit
        public void Number_unit_texts(double value, string expected) => Assert.Equal(expected, NumberUnitConversion.ToUnit(value, 1000, 3));

        [Fact]
        public void A_short_amount_is_written_in_place_without_allocating()
        {
            // the currency bar counts up every frame and compares the text it would show
            Span<char> text = stackalloc char[NumberUnitConversion.TextRoom];
            // Writes into the caller's buffer and reports the length in n; only the first n
            // characters are valid. This call also comes before the measurement, so first-use
            // costs are not counted.
            Assert.True(NumberUnitConversion.TryWriteUnit(1_534_999, text, out int n));
            Assert.Equal("1.53M", text[..n].ToString());
            // Covers the different paths: a small number, one that rounds up to 1000, two units,
            // an amount beyond the table, and NaN.
            double[] amounts = { 12.0, 999.6, 12_345, 1_534_999, 999.6e9, double.NaN };
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (double v in amounts)
                Assert.True(NumberUnitConversion.TryWriteUnit(v, text, out n));
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.False(NumberUnitConversion.TryWriteUnit(12_345, text[..3], out _)); // "12.3K" does not fit in three
        }

        [Fact]
        public void Number_units_without_a_table_are_written_whole()
        {
            // Removes the table installed by the constructor; ToUnit must then write the plain
            // number instead of failing.
            NumberUnitConversion.UnitSource = null;
            Assert.Equal("1230", NumberUnitConversion.ToUnit(1230, 1000, 3));
            // The extra decimals are cut: rounding would give 12.4.
            Assert.Equal(12.3, NumberUnitConversion.KeepDecimalPlace(12.37, 1));
        }

        public class Holder : Entity { }

        /// <summary>
        /// Static because the framework creates the probe. The constructor does not clear it, so
        /// the test does so itself.
        /// </summary>
        public static readonly List<NumericChange> Changes = new();

        [Event]
        public class NumericProbe : AEvent<NumericChange>
        {
            protected override Quorvane.Engine.Tasks.GameTask Run(EntityScene scene, NumericChange a)
            {
                Changes.Add(a);
                return Quorvane.Engine.Tasks.GameTask.CompletedTask;
            }
        }

        [Fact]
        public void Numeric_attributes_derive_final_values_and_publish_changes()
        {
            using var game = TestGame.Start(typeof(UtilityTests));
            Changes.Clear();
            var holder = game.Scene.AddChild<Holder>();
            var n = holder.AddComponent<NumericComponent>();

            n.Set(NumericType.MoveSpeed, 1.5f);
            // Floats are stored as whole numbers scaled by 10,000, so 1.5 is kept as 15000 and
            // GetAsFloat divides again.
            Assert.Equal(15000, n[NumericType.MoveSpeed]);
            Assert.Equal(1.5f, n.GetAsFloat(NumericType.MoveSpeed));
            Assert.Equal(new NumericChange { entity = holder, numericType = NumericType.MoveSpeed, oldValue = 0, newValue = 15000 }, Changes.Single());
            // Setting the value it already has publishes no second change.
            n.Set(NumericType.MoveSpeed, 1.5f);
            Assert.Single(Changes);

            var m = game.Scene.AddChild<Holder>().AddComponent<NumericComponent>();
            // 0.00001 * 10,000 is 0.1, which is stored as 0. That equals the value of an absent
            // attribute, so no entry is created.
            m.Set(NumericType.MoveSpeed, 0.00001f);
            Assert.False(m.numericDic.ContainsKey(NumericType.MoveSpeed));

            Changes.Clear();
            // Each row builds on the ones before. The base alone gives 50000; 200000 stands for 20
            // percent and raises it to 60000; the final 50 percent applies to that result and
            // gives 90000.
            var table = new (int key, long value, long final)[]
            {
                (NumericType.MoveSpeedBase, 50000, 50000),
                (NumericType.MoveSpeedPct, 200000, 60000),
                (NumericType.MoveSpeedFinalPct, 500000, 90000),
            };
            foreach (var (key, value, final) in table)
            {
                m.Set(key, value);
                Assert.Equal(final, m[NumericType.MoveSpeed]);
            }
            // One change per step, and only for the derived MoveSpeed; the base and percentage
            // keys do not report themselves.
            Assert.Equal(new long[] { 50000, 60000, 90000 }, Changes.Select(c => c.newValue));
            Assert.All(Changes, c => Assert.Equal(NumericType.MoveSpeed, c.numericType));

            Changes.Clear();
            // The final value is still recalculated, 10000 * 1.2 * 1.5 = 18000; only the event is
            // left out.
            m.SetNoEvent(NumericType.MoveSpeedBase, 10000);
            Assert.Equal(18000, m[NumericType.MoveSpeed]);
            Assert.Empty(Changes);
        }

        [Fact]
        public void Random_ranges_and_weighted_choice_over_fixed_seeds()
        {
            for (int seed = 0; seed < 20; seed++)
            {
                RandomGenerator.Seed(seed);
                // The upper bound is exclusive, so (0, 1) can only give 0 and (-3, 4) stops at 3.
                // Equal bounds are the exception and return that bound.
                Assert.Equal(5, RandomGenerator.RandomNumber(5, 5));
                Assert.Equal(0, RandomGenerator.RandomNumber(0, 1));
                int r = RandomGenerator.RandomNumber(-3, 4);
                Assert.InRange(r, -3, 3);
                Assert.InRange(RandomGenerator.RandFloat01(), 0f, 0.999999f);
                float alpha = RandomGenerator.RandFloat(0.1f, 0.3f, 100000);
                Assert.True(alpha >= 0.1f && alpha < 0.3f);
                float swim = RandomGenerator.RandFloat(3, 8, 100000);
                Assert.True(swim >= 3 && swim < 8);
                // Bit 31 of the result is expected to be clear for each seed, so the value does
                // not use all 64 bits.
                Assert.Equal(0UL, RandomGenerator.RandUInt64() & (1UL << 31));
                Assert.True(RandomGenerator.RandInt64() >= 0);
                // The plain list gives back an index and the list of pairs gives back the first
                // item of the pair. In both, the entry with weight 0 must not be picked.
                Assert.NotEqual(1, ProbabilityHelper.GetWeightedRandom(new List<int> { 1, 0, 3 }));
                Assert.NotEqual(20, ProbabilityHelper.GetWeightedRandom(new List<(int, int)> { (10, 2), (20, 0), (30, 1) }));
            }
            // -1 means that nothing can be chosen, either because the weights add up to zero or
            // because the list is empty.
            Assert.Equal(-1, ProbabilityHelper.GetWeightedRandom(new List<int> { 0, 0 }));
            Assert.Equal(-1, ProbabilityHelper.GetWeightedRandom(new List<int>()));
            Assert.Throws<ArgumentOutOfRangeException>(() => RandomGenerator.RandomNumber(2, 1));
            // A negative weight is an error, unlike a zero one.
            Assert.Throws<ArgumentOutOfRangeException>(() => ProbabilityHelper.GetWeightedRandom(new List<int> { -2, 1 }));
            // An empty list throws here, whereas the weighted choice returns -1.
            Assert.Throws<ArgumentOutOfRangeException>(() => RandomGenerator.RandomArray(new List<int>()));

            // each weight is chosen with its share over a fixed seed
            RandomGenerator.Seed(1234);
            var counts = new int[3];
            // With weights 1 and 3 out of 4, about 1000 and 3000 of the 4000 draws are expected, a
            // ratio near 3. The fixed seed makes the outcome repeatable, and the bounds leave room
            // for chance.
            for (int i = 0; i < 4000; i++) counts[ProbabilityHelper.GetWeightedRandom(new List<int> { 1, 0, 3 })]++;
            Assert.Equal(0, counts[1]);
            Assert.InRange(counts[2] / (double)counts[0], 2.5, 3.5);

            var list = new List<int> { 1, 2, 3, 4, 5 };
            RandomGenerator.BreakRank(list);
            // Only the contents are compared: the list is reordered in place and no value may be
            // lost or doubled.
            Assert.Equal(new[] { 1, 2, 3, 4, 5 }, list.OrderBy(x => x));
        }

        private static Vector3 V(float x, float y) => new(x, y, 0);
        /// <summary>
        /// The square from (0, 0) to (1, 1), used as the first rectangle in each overlap case.
        /// </summary>
        private static readonly Rectangle Unit = new(V(0, 1), V(1, 1), V(0, 0), V(1, 0));

        public static IEnumerable<object[]> OverlapCases()
        {
            // The upright boxes overlap between 0.8 and 1 on both axes, so only a diagonal axis
            // can separate the two. Along x + y the unit square reaches 2 at most, while this one
            // starts at 0.8 + 1.4 = 2.2.
            yield return new object[] { "turned square, boxes overlap, fourth axis separates", new Rectangle(V(1.4f, 2.0f), V(2.0f, 1.4f), V(0.8f, 1.4f), V(1.4f, 0.8f)), false };
            // Moved by 0.2 on each axis, its lowest x + y is 1.8, below 2, so the gap is closed.
            yield return new object[] { "turned square moved in", new Rectangle(V(1.2f, 1.8f), V(1.8f, 1.2f), V(0.6f, 1.2f), V(1.2f, 0.6f)), true };
            // Touching counts as overlapping: both squares have the edge at x = 1.
            yield return new object[] { "shared edge", new Rectangle(V(1, 1), V(2, 1), V(1, 0), V(2, 0)), true };
            yield return new object[] { "apart", new Rectangle(V(3, 1), V(4, 1), V(3, 0), V(4, 0)), false };
        }

        [Theory]
        [MemberData(nameof(OverlapCases))]
        public void Rectangle_overlap(string name, Rectangle other, bool expected)
        {
            // The name only labels the case in the test output; this check keeps the parameter in
            // use.
            Assert.True(name.Length > 0);
            Assert.Equal(expected, MathLibrary.IsIntersectingOBBRectangleRectangle(Unit, other));
        }

        [Fact]
        public void Distances_circles_boxes_and_corners()
        {
            // Limits are inclusive here and in the next two checks: the radii add up to exactly
            // the distance 2, the boxes meet at one corner, and (0, 3, 4) lies exactly 5 away.
            Assert.True(MathLibrary.IsCircleIntersecting(V(0, 0), 1, V(2, 0), 1));
            Assert.True(MathLibrary.IsIntersectingAABB(0, 1, 0, 1, 1, 2, 1, 2));
            Assert.True(MathLibrary.IsInRange(V(0, 0), new Vector3(0, 3, 4), 5));
            // The arguments are centre, forward, right and full size. Half the width 2 goes to
            // each side along right and half the height 4 along forward; the third size does not
            // affect the corners.
            var r = MathLibrary.GetRectangle(Vector3.Zero, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(2, 4, 1));
            Assert.Equal((V(-1, 2), V(1, 2), V(-1, -2), V(1, -2)), (r.FL, r.FR, r.BL, r.BR));
        }

        [Fact]
        public void Text_helpers_and_localisation_hook()
        {
            // The trailing space belongs to the expected text.
            Assert.Equal("<sprite name=T_钱> 1.5K ", RichTextHelper.GetMoneyFormat("1.5K"));
            Assert.Equal("<sprite name=T_钱> 1.5K ", RichTextHelper.GetAdMoneyFormat("1.5K"));
            Assert.Equal("0/0", TextFormat.TwoVarSplash("0", "0"));
            // Zero gets a plus sign as well.
            Assert.Equal("+0%", TextFormat.Percentage(0));

            // Both hooks are static, so they are saved here and put back in the finally block even
            // if a check fails.
            var lookup = L10NHelper.RowLookup;
            var language = L10NHelper.CurrentLanguage;
            try
            {
                var lang = LanguageType.En;
                L10NHelper.RowLookup = key => key == "hello" ? new L10NText("你好", "Hello") : null;
                // The lambda captures the variable, not its value, so each later assignment to
                // lang changes the language that the next lookup sees.
                L10NHelper.CurrentLanguage = () => lang;
                Assert.Equal("Hello", L10NHelper.GetTextByLanguage("hello"));
                lang = LanguageType.Cn;
                Assert.Equal("你好", L10NHelper.GetTextByLanguage("hello"));
                lang = (LanguageType)3;
                // An unknown key gives null even with an unsupported language; the exception
                // appears only once a row has been found.
                Assert.Null(L10NHelper.GetTextByLanguage("missing"));
                Assert.Throws<ArgumentOutOfRangeException>(() => L10NHelper.GetTextByLanguage("hello"));
            }
            finally
            {
                L10NHelper.RowLookup = lookup;
                L10NHelper.CurrentLanguage = language;
            }
        }
    }
}
