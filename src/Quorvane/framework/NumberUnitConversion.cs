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
            if (double.IsNaN(value)) return "0";
            value = Math.Clamp(value, double.MinValue, double.MaxValue);
            if (value <= g) return Math.Round(value, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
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
            return r.ToString("G15", CultureInfo.InvariantCulture) + GetUnit(units);
        }

        /// <summary>The value rounded to <paramref name="maxNumCount"/> digits in all, counting those before the decimal point (and a minus sign).</summary>
        public static double CutOffDecimal(double value, int maxNumCount)
        {
            string text = value.ToString(CultureInfo.InvariantCulture);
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
