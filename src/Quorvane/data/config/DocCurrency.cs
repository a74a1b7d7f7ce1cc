/*
 * Derives a row's CurrencyInfo from its type, value and power of ten.
 */
namespace Quorvane;

public sealed partial class DocCurrency
{
    /// <summary>The amount as the wallet understands it, filled after reading.</summary>
    public CurrencyInfo Info { get; private set; }

    partial void PostInit()
    {
        // Any other type leaves Info at its default, None with zero amounts.
        switch (Type)
        {
            case CurrencyType.Gem:
                Info = new CurrencyInfo(CurrencyType.Gem, 0, Value);
                break;
            case CurrencyType.Money:
                double amount = Value;
                // Value 5 with power 3 gives 5000.
                if (ValuePower >= 1) amount *= Math.Pow(10, ValuePower);
                Info = new CurrencyInfo(CurrencyType.Money, amount, 0);
                break;
        }
    }
}
