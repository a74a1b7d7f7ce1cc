using Quorvane.Engine.Core;

namespace Quorvane.Tests.screens.rarefish;

/// <summary>The rare-fish popup on the real game, opened by a seated customer's rare tap.</summary>
[Collection("GameStatics")]
public class RareFishPopupTests : IDisposable
{
    private readonly HeadlessGame g;
    private readonly ManualClockSource clock = new(DateTime.UtcNow, TimeZoneInfo.Utc);

    public RareFishPopupTests()
    {
        g = HeadlessGame.StartGame();
        TimeHelper.Clock = clock;
    }

    public void Dispose()
    {
        g.Dispose();
        TimeHelper.Clock = SystemClockSource.Shared;
    }

    private void AdvanceUntil(Func<bool> done, double limitSeconds, string what)
    {
        for (double t = 0; t < limitSeconds && !done(); t += 0.1)
        {
            clock.Advance(100);
            g.Host.Advance(0.1);
        }
        Assert.True(done(), $"not within {limitSeconds} s: {what}");
    }

    private World First => g.Scene.GetComponent<WorldComponent>().GetFirstChild();
    private UIComponent UI => g.Scene.GetComponent<UIComponent>();

    /// <summary>A customer seated at the first spot, its loop stopped, holding a rare fish up as a rare catch leaves it.</summary>
    private CustomerView HoldingRareFish()
    {
        First.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
        CustomerComponent customers = First.GetComponent<CustomerComponent>();
        AdvanceUntil(() => customers.childDict.Count == 1, 2, "a customer appears");
        CustomerView view = customers.childDict.Values.Single().GetComponent<CustomerView>();
        AdvanceUntil(() => view.goProducer != null && view.fishingState != FishingState.None, 30, "the customer fishes");
        view.itemMaxCount = 100; // a long share, so that the visit goes on after the popup
        view.StopFishing(view.fishingToken);
        view.item = view.goProducer.GenRareItem();
        view.rareBtnTransform.SetActive(true);
        return view;
    }

    [Fact]
    public void Keeping_for_gems_at_the_cap_still_takes_the_gems_and_the_customer_fishes_on()
    {
        CustomerView view = HoldingRareFish();
        Producer producer = view.goProducer;
        int cap = ConfigTablesComponent.Instance.tables.TbProducerConfig.RareFishMaxCount;
        producer.rareFishCount = cap;
        int price = producer.DocData.GetRareFishNeedGem;
        Assert.True(price > 0);
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, price + 3));
        int gems = NumericHelper.GetGem();
        int counted = view.nowItemCount;
        Item fish = view.item;

        view.OnRare();
        g.Host.Step(3);
        Assert.True(UI.IsWindowInVisible(typeof(UIGetRareFish)));
        UIGetRareFish window = UI.GetWindow<UIGetRareFish>();
        Assert.Same(view, window.customerView);
        Assert.False(view.rareBtnTransform.SceneObject.ActiveSelf);
        // enough gems: the gem button is offered, the advertisement button is not
        Assert.True(window.View.ESGemBtn.View.uiTransform.SceneObject.ActiveSelf);
        Assert.False(window.View.ESAdBtn.View.uiTransform.SceneObject.ActiveSelf);

        window.View.ESGemBtn.View.E_GemButtonButton.Press();
        Assert.Equal(gems - price, NumericHelper.GetGem());
        Assert.Equal(cap, producer.rareFishCount);
        Assert.False(UI.IsWindowInVisible(typeof(UIGetRareFish)));
        Assert.Null(window.customerView);
        Assert.True(fish.IsDisposed);
        Assert.Equal(counted + 1, view.nowItemCount);
        AdvanceUntil(() => view.fishingToken is { IsCancel: false } && view.fishingState != FishingState.None, 5, "fishing goes on");
    }

    [Fact]
    public void Selling_pays_twenty_seconds_of_the_first_world_and_without_gems_the_advertisement_is_offered()
    {
        CustomerView view = HoldingRareFish();
        Assert.True(NumericHelper.CostCurrency(new CurrencyInfo(CurrencyType.Gem, 0, NumericHelper.GetGem())));
        view.OnRare();
        g.Host.Step(3);
        UIGetRareFish window = UI.GetWindow<UIGetRareFish>();
        Assert.False(window.View.ESGemBtn.View.uiTransform.SceneObject.ActiveSelf);
        Assert.True(window.View.ESAdBtn.View.uiTransform.SceneObject.ActiveSelf);

        double income = NumericalCalculationComponent.Instance.GetTotalIncomeInSecondPerWorld(First) * 20;
        double money = NumericHelper.GetMoney();
        window.View.ESMoneyBtn.View.E_MoneyButtonButton.Press();
        Assert.Equal(money + income, NumericHelper.GetMoney(), 6);
        Assert.False(UI.IsWindowInVisible(typeof(UIGetRareFish)));
        Assert.Null(view.item);
    }
}
