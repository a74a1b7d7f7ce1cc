using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.presentation;

/// <summary>The wallet's amount on the currency bar stays inside its box for the longest texts the number units give.</summary>
[Collection("GameStatics")]
public class WalletTextTests
{
    [Fact]
    public void The_longest_wallet_texts_fit_the_currency_bar()
    {
        using var g = HeadlessGame.StartGame(null, new DateTime(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc), 0);
        var units = ConfigTablesComponent.Instance.tables.TbNumberUnit.DataList;
        ESCurrencyBar bar = g.Scene.GetComponent<UIComponent>().GetWindow<UICurrencyBar>().View.ESCurrencyBar;
        RichText label = bar.View.ESMoneyText.View.E_MoneyValueTextRichText;
        var box = (RectTransform)label.Transform;
        // three digits with and without a point before every unit, and an amount just below the
        // next unit (rounded up into it)
        IEnumerable<double> amounts = units.SelectMany((_, i) =>
            (i < units.Count - 1 ? new[] { 8.88, 888, 999.9 } : new[] { 8.88, 888 }).Select(d => d * Math.Pow(1000, i + 1)));
        foreach (double amount in amounts)
        {
            NumericHelper.CostCurrency(new CurrencyInfo(CurrencyType.Money, NumericHelper.GetMoney(), 0));
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, amount, 0));
            g.Host.Step();
            Assert.True(label.TextSize.X <= box.Size.X + 2 && label.TextSize.Y <= box.Size.Y * 1.5f + 2,
                $"\"{label.Text}\" ({label.LineCount} lines, font {label.FontSize}) needs {label.TextSize.X:0}x{label.TextSize.Y:0}, the wallet's box has {box.Size.X:0}x{box.Size.Y:0}");
            Assert.DoesNotContain("1000", label.Text);
        }
        // beyond the last unit the amount is written in it, on one line
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, double.PositiveInfinity, 0));
        g.Host.Step();
        Assert.Equal((1, double.MaxValue), (label.LineCount, NumericHelper.GetMoney()));
        Assert.Empty(g.Log.ErrorTexts);
    }
}
