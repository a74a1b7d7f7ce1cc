using System.Globalization;
namespace Quorvane;

/// <summary>An amount of one currency: money as a double, gems and musical coins as integers.</summary>
public struct CurrencyInfo
{
    public CurrencyType type;

    /// <summary>The amount when <see cref="type"/> is Money.</summary>
    public double doubleValue;

    /// <summary>The amount when <see cref="type"/> is Gem or MusicalCoin.</summary>
    public int value;

    public CurrencyInfo(CurrencyType type, double doubleValue, int value)
    {
        this.type = type;
        this.doubleValue = doubleValue;
        this.value = value;
    }

    public override string ToString() =>
        type == CurrencyType.Money ? FormattableString.Invariant($"{type} {doubleValue}") : FormattableString.Invariant($"{type} {value}");
}
