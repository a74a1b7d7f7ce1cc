using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.shop_floor.customers;

/// <summary>The idle loop on the real game: the first line opens, customers come, fish, wait for the tap and pay.</summary>
[Collection("GameStatics")]
public class CustomerTests : IDisposable
{
    private readonly ClockedGame run;
    private HeadlessGame g => run.Game;

    public CustomerTests()
    {
        run = new ClockedGame();
    }

    public void Dispose() => run.Dispose();

    private void Advance(double seconds) => run.Advance(seconds);

    private World First => g.Scene.GetComponent<WorldComponent>().GetFirstChild();
    private CustomerComponent Customers => First.GetComponent<CustomerComponent>();
    private CustomerComponentView Spawner => Customers.GetComponent<CustomerComponentView>();
    private CashierCounter Counter1 => CashierCounterViewHelper.FirstCounterView(g.Scene).Counter();
    private ProductionLine Line1 => First.GetComponent<ProductionLineComponent>().GetFirstChild();
    private Producer Seat1 => Line1.GetComponent<ProducerComponent>().GetFirstChild();
    private double Ticket => NumericalCalculationComponent.Instance.GetCustomerTicket();

    private void OpenFirstLine() => First.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();

    private void AdvanceUntil(Func<bool> done, double limitSeconds, string what) => run.AdvanceUntil(done, limitSeconds, what);

    private static Vector3 Pos(CustomerView v) => v.templateObjTransform.Position;

    [Fact]
    public void A_customer_goes_the_whole_road_from_the_first_line_to_its_catch_on_counter_one()
    {
        Assert.Empty(Customers.childDict);
        Advance(3);
        Assert.Empty(Customers.childDict); // nothing spawns before the first line is open

        OpenFirstLine();
        AdvanceUntil(() => Customers.childDict.Count == 1, 2, "a customer appears");
        CustomerView view = Customers.childDict.Values.Single().GetComponent<CustomerView>();
        Unit unit = view.GetUnit();
        Assert.Same(CashierCounterViewHelper.FirstCounterView(g.Scene), view.cashierView);

        // it took the only free seat and paid the ticket onto counter 1
        Assert.Equal((Line1.GetComponent<ConfigIdComponent>().configId, Seat1.GetComponent<ConfigIdComponent>().configId), (view.goProductionLineId, view.goProducerId));
        Assert.True(Seat1.IsDue());
        AdvanceUntil(() => Counter1.moneyCount == 1, 10, "the ticket is paid");
        Assert.Equal(Ticket, Counter1.saleMoney, 6);

        // the seat is its only one: no second customer while it is taken
        Advance(3);
        Assert.Single(Customers.childDict);

        // it walks its floor's route to the seat and fishes its share there
        Transform seat = CustomerProducerNodes.Seat(Seat1);
        Assert.NotNull(seat);
        AdvanceUntil(() => view.goProducer != null, 30, "the customer reaches its seat");
        Assert.Equal(seat.Position, Pos(view));
        Assert.True(view.itemMaxCount >= 1);
        AdvanceUntil(() => view.fishingState != FishingState.None, 2, "fishing starts");

        // with its share full it waits at the exit spot with the exit button up
        Transform exitSpot = CustomerProducerNodes.ExitSpot(Seat1);
        Assert.NotEqual(seat, exitSpot);
        AdvanceUntil(() => view.exitBtnTransform.SceneObject.ActiveSelf, 120, "the share is full");
        Assert.True(Vector3.Distance(exitSpot.Position, Pos(view)) < 1e-4f, $"at {Pos(view)}, not at the exit spot {exitSpot.Position}");
        Assert.True(view.exitTipTransform.SceneObject.ActiveSelf);
        Assert.True(view.allPrice > 0);
        Transform basket = CustomerProducerNodes.Basket(Seat1);
        Assert.Equal(3, basket.ChildCount);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(basket.GetChild(i).SceneObject.ActiveSelf)); // the customer took them

        // it waits for the player, however long
        Advance(20);
        Assert.True(Vector3.Distance(exitSpot.Position, Pos(view)) < 1e-4f, $"at {Pos(view)}, not at the exit spot {exitSpot.Position}");
        Assert.True(Seat1.IsDue());
        Assert.Equal(1, Counter1.moneyCount);

        // the tap frees the seat, pays the catch onto counter 1 and brings the next customer
        double catchPrice = view.allPrice;
        view.customerExitBtn.Press();
        Assert.Null(view.goProducer); // its seat is free (the next customer may take it at once)
        Assert.False(view.exitBtnTransform.SceneObject.ActiveSelf);
        Assert.Equal((2, Ticket + catchPrice), (Counter1.moneyCount, Counter1.saleMoney));
        view.customerExitBtn.Press(); // a second tap pays nothing more
        Assert.Equal(2, Counter1.moneyCount);
        var units = g.Scene.GetComponent<UnitComponent>();
        AdvanceUntil(() => Seat1.IsDue(), 2, $"{units?.Children.Count} " +  $"spawning restarts {Customers.childDict.Count} {unit.IsDisposed} {Spawner.isStart} {string.Join(" | ", g.Log.ErrorTexts)}");

        // it walks out and goes away
        AdvanceUntil(() => unit.IsDisposed, 60, "the customer leaves by the exit point");
        Assert.DoesNotContain(unit.Id, Customers.childDict.Keys);
        Assert.Single(Customers.childDict);
    }

    [Fact]
    public void Customers_in_a_row_wear_different_skins_and_a_queue_shows_several()
    {
        OpenFirstLine();
        ProducerComponent producers = Line1.GetComponent<ProducerComponent>();
        for (int i = 0; i < 3 && producers.GetNextUnlockChild() is Producer next; i++)
        {
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, next.GetUnlockCost().doubleValue, 0));
            Assert.True(next.Unlock(producers));
        }
        // customers come to the free seats; each that waits with its catch is tapped out
        var worn = new List<string>();
        var seen = new HashSet<long>();
        for (double t = 0; t < 300 && worn.Count < 8; t += 0.1)
        {
            Advance(0.1);
            // the new spots' windows are closed first, as a player closes them
            UIComponent ui = g.Scene.GetComponent<UIComponent>();
            if (ui.IsWindowInVisible(typeof(UINewProducerUnlock)) && ui.GetWindow<UINewProducerUnlock>().View.ESGetBtn.View.E_GetButtonButton is Button get
                && g.Hand.Check(get) == TapResult.Tapped)
                g.Hand.Tap(get);
            foreach (var (id, customer) in Customers.childDict.OrderBy(kv => kv.Key).ToList())
            {
                CustomerView view = customer.GetComponent<CustomerView>();
                if (view?.templateObjTransform == null || view.Skeleton?.skeletonAnimation == null) continue;
                if (seen.Add(id)) worn.Add(view.Skeleton.skeletonAnimation.Skeleton.Skin?.Name ?? "default");
                // the player taps out the ones whose button it can reach (a customer walking past a panel may be covered)
                if (view.customerExitBtn is Button exit && g.Hand.Check(exit) == TapResult.Tapped) g.Hand.Tap(exit);
            }
        }
        Assert.Equal(8, worn.Count);
        Assert.All(worn.Zip(worn.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.True(worn.Distinct().Count() >= 3, $"eight customers wore only {string.Join(", ", worn.Distinct())}");
    }

    [Fact]
    public void A_customer_made_while_its_world_is_not_shown_comes_skinned_and_walking()
    {
        OpenFirstLine();
        AdvanceUntil(() => Customers.childDict.Count == 1, 2, "the first customer");
        ProducerComponent producers = Line1.GetComponent<ProducerComponent>();
        Producer next = producers.GetNextUnlockChild();
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, next.GetUnlockCost().doubleValue, 0));
        Assert.True(next.Unlock(producers));
        // the world's objects are put away (as while another world shows): the next customer's
        // skeleton has not woken when its view loads
        Transform world = First.GetComponent<WorldView>().templateObjTransform;
        world.SceneObject.SetActive(false);
        var seen = Customers.childDict.Keys.ToHashSet();
        AdvanceUntil(() => Customers.childDict.Keys.Any(k => !seen.Contains(k) && Customers.childDict[k].GetComponent<CustomerView>()?.templateObjTransform != null), 5, "a customer while the world is put away");
        world.SceneObject.SetActive(true);
        Assert.Empty(g.Log.ErrorTexts);
        CustomerView view = Customers.childDict.First(kv => !seen.Contains(kv.Key)).Value.GetComponent<CustomerView>();
        Assert.NotNull(view.Skeleton.skeletonAnimation.Skeleton);
    }

    [Fact]
    public void A_customer_without_a_seat_goes_away_at_once_without_paying()
    {
        OpenFirstLine();
        AdvanceUntil(() => Customers.childDict.Count == 1, 2, "the first customer");
        Assert.True(Seat1.IsDue());
        Spawner.GenCustomer().Coroutine(); // one too many for the single seat
        AdvanceUntil(() => Customers.childDict.Count == 1 && Counter1.moneyCount == 1, 10, "the seatless customer goes");
        Advance(2);
        Assert.Single(Customers.childDict);
        Assert.Equal(1, Counter1.moneyCount); // only the seated customer paid its ticket
    }

    [Fact]
    public void The_seat_choice_takes_free_seats_of_open_lines_only_and_reserves_them()
    {
        CustomerView probe = First.AddChild<CustomerView>();
        Assert.Equal((-1, -1), probe.GetShopPoint()); // every line still locked

        First.GetComponent<ProductionLineComponent>().UnlockFirstChild();
        ProducerComponent producers = Line1.GetComponent<ProducerComponent>();
        Producer second = producers.GetNextUnlockChild();
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, second.GetUnlockCost().doubleValue, 0));
        Assert.True(second.Unlock(producers));
        int lineId = Line1.GetComponent<ConfigIdComponent>().configId;
        Advance(3); // the unlocks start spawning: one customer a second until both seats are taken
        Assert.Equal(2, Customers.childDict.Count);
        Assert.True(Seat1.IsDue() && second.IsDue());
        Seat1.RemoveDue(); // no frame runs from here on: the probe alone chooses
        second.RemoveDue();

        var chosen = new HashSet<int>();
        for (int i = 0; i < 2; i++)
        {
            (int l, int p) = probe.GetShopPoint();
            Assert.Equal(lineId, l);
            chosen.Add(p);
        }
        Assert.Equal(new[] { Seat1, second }.Select(p => p.GetComponent<ConfigIdComponent>().configId).ToHashSet(), chosen);
        Assert.True(Seat1.IsDue() && second.IsDue());
        Assert.Equal((-1, -1), probe.GetShopPoint()); // all taken
        Assert.False(Spawner.CanGenCustomer());

        second.RemoveDue();
        Assert.True(Spawner.CanGenCustomer());
        Assert.Equal((lineId, second.GetComponent<ConfigIdComponent>().configId), probe.GetShopPoint());
        probe.Dispose();
    }
}
