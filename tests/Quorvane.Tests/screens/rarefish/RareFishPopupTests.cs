using Quorvane.Engine.Hosting;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.rarefish;

/// <summary>The rare-fish popup on the real game, opened by a seated customer's rare tap.</summary>
[Collection("GameStatics")]
public class RareFishPopupTests : IDisposable
{
    private readonly ClockedGame run;
    private HeadlessGame g => run.Game;

    public RareFishPopupTests()
    {
        run = new ClockedGame();
    }

    public void Dispose() => run.Dispose();

    private void AdvanceUntil(Func<bool> done, double limitSeconds, string what) => run.AdvanceUntil(done, limitSeconds, what);

    private World First => g.Scene.GetComponent<WorldComponent>().GetFirstChild();
    private UIComponent UI => g.Scene.GetComponent<UIComponent>();

    /// <summary>A customer seated at the first spot, its loop stopped, holding a rare fish up as a rare catch leaves it.</summary>
    private CustomerView HoldingRareFish() => HoldingRareFish(1)[0];

    /// <summary>That many customers, one at each of the first line's first spots, each holding a rare fish up.</summary>
    private List<CustomerView> HoldingRareFish(int count)
    {
        First.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
        ProducerComponent producers = First.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>();
        for (int i = 1; i < count; i++)
        {
            Producer next = producers.GetNextUnlockChild();
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, next.GetUnlockCost().doubleValue, 0));
            Assert.True(next.Unlock(producers));
        }
        CustomerComponent customers = First.GetComponent<CustomerComponent>();
        AdvanceUntil(() => customers.childDict.Count == count, count + 2, "the customers appear");
        List<CustomerView> views = customers.childDict.Values.Select(c => c.GetComponent<CustomerView>()).ToList();
        AdvanceUntil(() => views.All(v => v.goProducer != null && v.fishingState != FishingState.None), 30, "the customers fish");
        foreach (CustomerView view in views)
        {
            view.itemMaxCount = 100; // a long share, so that the visit goes on after the popup
            view.StopFishing(view.fishingToken);
        }
        // a stopped loop lands the fish under way and ends: wait until that fish has flown to the basket
        AdvanceUntil(() => views.All(v => v.fishingState == FishingState.Bait && v.item == null), 30, "the loops stop");
        foreach (CustomerView view in views)
        {
            view.item = view.goProducer.GenRareItem();
            view.rareBtnTransform.SetActive(true);
        }
        // the player has closed the new pier's window long before
        UI.HideWindow(typeof(UINewProducerUnlock));
        g.Host.Step(3);
        return views;
    }

    [Fact]
    public void A_rare_fish_bubble_takes_the_tap_over_the_tap_area_of_the_next_spot()
    {
        // the bubble of a customer at one spot stands where the next spot's (invisible) upgrade tap area lies
        List<CustomerView> views = HoldingRareFish(2);
        UI.HideWindow(typeof(UINewProducerUnlock));
        g.Host.Advance(0.5);
        var hits = new List<RaycastResult>();
        foreach (CustomerView v in views)
        {
            Vector3[] corners = ((RectTransform)v.rareBtn.Transform).GetWorldCorners();
            Camera cam = v.rareBtn.SceneObject.GetComponentInParent<Canvas>().EventCamera;
            Vector2 point = RectTransformUtility.WorldToScreenPoint(cam, (corners[0] + corners[2]) / 2f);
            Raycaster.RaycastAll(point, hits);
            Assert.NotEmpty(hits);
            Assert.Equal(v.rareBtn.Transform.Path, EventSystem.FindHandler<IPointerClickHandler>(hits[0].SceneObject)?.Transform.Path);
        }
    }

    private static bool FishesOn(CustomerView v) => v.fishingToken is { IsCancel: false } && v.item == null;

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

        g.Hand.Click(window.View.ESGemBtn.View.E_GemButtonButton);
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
        g.Hand.Click(window.View.ESMoneyBtn.View.E_MoneyButtonButton);
        Assert.Equal(money + income, NumericHelper.GetMoney(), 6);
        Assert.False(UI.IsWindowInVisible(typeof(UIGetRareFish)));
        Assert.Null(view.item);
    }

    [Fact]
    public void Customers_who_tap_while_the_window_loads_or_is_open_are_each_answered_in_turn()
    {
        List<CustomerView> views = HoldingRareFish(3);
        CustomerView a = views[0], b = views[1], c = views[2];
        int[] counted = views.Select(v => v.nowItemCount).ToArray();

        // two taps in one frame: the window is still loading for the first when the second comes
        a.rareBtn.Press();
        b.rareBtn.Press();
        g.Host.Step(3);
        UIGetRareFish window = UI.GetWindow<UIGetRareFish>();
        Assert.True(UI.IsWindowInVisible(typeof(UIGetRareFish)));
        Assert.Same(a, window.customerView);

        // a third tap while the window is open waits as well
        c.rareBtn.Press();
        g.Host.Step(3);
        Assert.Same(a, window.customerView);

        // each choice lets its customer fish on and hands the window to the next, oldest first
        foreach (CustomerView next in new[] { b, c })
        {
            g.Hand.Click(window.View.ESMoneyBtn.View.E_MoneyButtonButton);
            g.Host.Step(3);
            Assert.True(UI.IsWindowInVisible(typeof(UIGetRareFish)));
            Assert.Same(next, window.customerView);
        }
        g.Hand.Click(window.View.ESMoneyBtn.View.E_MoneyButtonButton);
        g.Host.Step(3);
        Assert.False(UI.IsWindowInVisible(typeof(UIGetRareFish)));
        Assert.Null(window.customerView);
        Assert.Empty(UI.GetComponent<UIGetRareFishQueue>().waiting);
        for (int i = 0; i < 3; i++) Assert.Equal(counted[i] + 1, views[i].nowItemCount);
        AdvanceUntil(() => views.All(FishesOn), 5, "every customer fishes on");
    }

    [Fact]
    public void A_window_hidden_without_a_choice_still_lets_its_customer_fish_on_and_serves_the_next()
    {
        List<CustomerView> views = HoldingRareFish(2);
        views[0].rareBtn.Press();
        views[1].rareBtn.Press();
        g.Host.Step(3);
        UIGetRareFish window = UI.GetWindow<UIGetRareFish>();
        Assert.Same(views[0], window.customerView);

        UI.HideWindow(typeof(UIGetRareFish)); // as the developer console's closeui does
        g.Host.Step(3);
        Assert.True(UI.IsWindowInVisible(typeof(UIGetRareFish)));
        Assert.Same(views[1], window.customerView);
        AdvanceUntil(() => FishesOn(views[0]), 5, "the first customer fishes on");
    }
}
