using System.Globalization;

namespace Quorvane
{
    /// <summary>The unit symbols of the number-unit table: row count and symbol by row id (ids from 0, no gaps).</summary>
    public interface INumberUnitSource
    {
        int Count { get; }
        string GetSymbol(int id);
    }

    /// <summary>A unit source over two functions (the configuration code wraps its table with it).</summary>
    public sealed class DelegateNumberUnitSource : INumberUnitSource
    {
        private readonly Func<int> count;
        private readonly Func<int, string> symbol;

        public DelegateNumberUnitSource(Func<int> count, Func<int, string> symbol)
        {
            this.count = count;
            this.symbol = symbol;
        }

        public int Count => count();
        public string GetSymbol(int id) => symbol(id);
    }

    /// <summary>Large amounts as a short number and a unit symbol per factor of the step.</summary>
    public static class NumberUnitConversion
    {
        private static readonly INumberUnitSource none = new DelegateNumberUnitSource(() => 0, id => throw new KeyNotFoundException(id.ToString(CultureInfo.InvariantCulture)));

        /// <summary>Where the symbols come from; the configuration code sets it once the tables are loaded. Null means no symbols.</summary>
        public static INumberUnitSource UnitSource
        {
            get => unitSource;
            set => unitSource = value ?? none;
        }
        private static INumberUnitSource unitSource = none;

        /// <summary>
        /// The short form: an amount above the step is divided by it while a symbol exists for the
        /// next step, rounded to <paramref name="maxNumCount"/> digits, and then stepped once more
        /// when the rounding reached the step (999 600 reads 1M, not 1000K). Beyond the table's last
        /// symbol the amount is written in that unit. Not a number reads 0, and infinities are
        /// taken as the largest finite amounts, so every input gives a text.
        /// </summary>
        public static string ToUnit(double value, int g = 1000, int maxNumCount = 3)
        {
            Span<char> text = stackalloc char[TextRoom];
            if (TryWriteUnit(value, text, out int written, g, maxNumCount)) return new string(text[..written]);
            (double r, int units) = Shorten(value, g, maxNumCount);
            return units < 0 ? WholeText(r) : r.ToString("G15", CultureInfo.InvariantCulture) + GetUnit(units);
        }

        /// <summary>Room for any short form with a unit symbol of ordinary length (see <see cref="TryWriteUnit"/>).</summary>
        public const int TextRoom = 64;

        /// <summary>
        /// <see cref="ToUnit"/>'s text written into <paramref name="destination"/> (false when it
        /// does not fit), so that a label counting up can tell whether its text changed without
        /// making a string each frame.
        /// </summary>
        public static bool TryWriteUnit(double value, Span<char> destination, out int written, int g = 1000, int maxNumCount = 3)
        {
            (double r, int units) = Shorten(value, g, maxNumCount);
            if (units < 0) return WriteWhole(r, destination, out written);
            if (!r.TryFormat(destination, out written, "G15", CultureInfo.InvariantCulture)) return false;
            string unit = GetUnit(units);
            if (!unit.AsSpan().TryCopyTo(destination[written..])) return false;
            written += unit.Length;
            return true;
        }

        // The amount to write and its steps, or -1 steps for an amount written whole (up to the
        // step, and not a number: NaN is written 0).
        private static (double r, int units) Shorten(double value, int g, int maxNumCount)
        {
            if (double.IsNaN(value)) return (double.NaN, -1);
            value = Math.Clamp(value, double.MinValue, double.MaxValue);
            if (value <= g) return (value, -1);
            int units = 0, last = unitSource.Count;
            while (value >= g && units < last)
            {
                value /= g;
                units++;
            }
            double r = CutOffDecimal(value, maxNumCount);
            if (r >= g && units < last)
            {
                units++;
                r = CutOffDecimal(r / g, maxNumCount);
            }
            return (r, units);
        }

        private static string WholeText(double value) =>
            double.IsNaN(value) ? "0" : Math.Round(value, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

        private static bool WriteWhole(double value, Span<char> destination, out int written)
        {
            if (double.IsNaN(value))
            {
                written = 0;
                if (destination.Length < 1) return false;
                destination[0] = '0';
                written = 1;
                return true;
            }
            return Math.Round(value, MidpointRounding.ToEven).TryFormat(destination, out written, default, CultureInfo.InvariantCulture);
        }

        /// <summary>The value rounded to <paramref name="maxNumCount"/> digits in all, counting those before the decimal point (and a minus sign).</summary>
        public static double CutOffDecimal(double value, int maxNumCount)
        {
            // the digits counted in the shortest text of the value, read without making it
            Span<char> text = stackalloc char[32];
            if (!value.TryFormat(text, out int length, default, CultureInfo.InvariantCulture))
                return CutOffDecimal(value, value.ToString(CultureInfo.InvariantCulture), maxNumCount);
            return CutOffDecimal(value, text[..length], maxNumCount);
        }

        private static double CutOffDecimal(double value, ReadOnlySpan<char> text, int maxNumCount)
        {
            int dot = text.IndexOf('.');
            int n = dot < 0 ? text.Length : dot;
            // a very large amount is written with an exponent: count its digits instead
            if (text.Contains('E')) n = (int)Math.Floor(Math.Log10(Math.Abs(value))) + 1 + (value < 0 ? 1 : 0);
            double p = Math.Pow(10, maxNumCount - n);
            return Math.Round(value * p, MidpointRounding.ToEven) / p;
        }

        /// <summary>The symbol after <paramref name="units"/> steps: row units − 1, for every row of the table; empty beyond it.</summary>
        public static string GetUnit(int units)
        {
            if (units <= 0) return string.Empty;
            if (units <= unitSource.Count) return unitSource.GetSymbol(units - 1);
            return string.Empty;
        }

        public static double KeepDecimalPlace(double value, int n)
        {
            double p = Math.Pow(10, n);
            return (int)(value * p) / p;
        }
    }
}
