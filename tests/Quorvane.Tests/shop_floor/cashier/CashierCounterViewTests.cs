/*
 * Runs a real headless game and checks the first cashier counter: how payments pile up, how a tap
 * or an automatic collection moves them to the wallet, and how the counter comes back after its
 * car has been out. The constructor starts a new game for each test, and the properties below find
 * the counter, its view and the wallet in that game's scene. Two event handlers handed to the game
 * write what they receive into one static list, so the tests can check which events a payment or a
 * collection raises and in what order. Time moves only when a test steps the host.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests.shop_floor.cashier;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the event
/// list and singletons such as SaveIOComponent.Instance are shared by the whole process.
/// </summary>
[Collection("GameStatics")]
public class CashierCounterViewTests : IDisposable
{
    /// <summary>
    /// Static because the game gets the handlers only as types and creates them itself, so they
    /// hold no reference to the test object.
    /// </summary>
    private static readonly List<string> Seen = new();
    private readonly HeadlessGame g;

    public CashierCounterViewTests()
    {
        // The list outlives each test object, so it is emptied before the game starts and can
        // raise events.
        Seen.Clear();
        g = HeadlessGame.StartGame(null, typeof(SaleNote), typeof(AchievementNote));
    }

    public void Dispose() => g.Dispose();

    [Event] public class SaleNote : AEvent<WorldSaleMoneyRefreshEvent> { protected override GameTask Run(EntityScene s, WorldSaleMoneyRefreshEvent a) { Seen.Add("Sale"); return GameTask.CompletedTask; } }
    /// <summary>
    /// The amount is part of the text, so a payment of 25 leaves "Achievement 25" and a test can
    /// match each event to its payment.
    /// </summary>
    [Event] public class AchievementNote : AEvent<AddMoneyCheckAchievementEvent> { protected override GameTask Run(EntityScene s, AddMoneyCheckAchievementEvent a) { Seen.Add($"Achievement {a.data}"); return GameTask.CompletedTask; } }

    private CashierCounterView View => CashierCounterViewHelper.FirstCounterView(g.Scene);
    private CashierCounter Counter => View.Counter();
    private PlayerInfoComponent Wallet => g.Scene.GetComponent<PlayerInfoComponent>();

    /// <summary>
    /// Steps the host by 0.1 s at a time. Rounding in the float sum can add a step, so pass a
    /// duration with some slack and not an exact limit.
    /// </summary>
    private void StepSeconds(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f) g.Host.Step(0.1f);
    }

    /// <summary>
    /// The stage is the number of thresholds strictly below the count, capped at the last index.
    /// With 10, 50 and 200, a count of 10 gives 0 and 11 gives 1, while 201 passes all three and is
    /// held at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(50, 1)]
    [InlineData(51, 2)]
    [InlineData(201, 2)] // above the last threshold: the last look
    public void The_bill_pile_stage_follows_the_thresholds(int count, int stage)
    {
        // With 0, 5, 10 and 20 a count of 0 stays at stage 0 and a single payment already gives 1.
        // 99 passes four thresholds and is held at 3.
        Assert.Equal(stage, CashierCounterViewSystem.MoneyStage(new[] { 10, 50, 200 }, count));
        // four thresholds give three looks
        Assert.Equal(new[] { 0, 1, 1, 2, 3, 3 }, new[] { 0, 1, 5, 6, 11, 99 }.Select(c => CashierCounterViewSystem.MoneyStage(new[] { 0, 5, 10, 20 }, c)));
    }

    [Fact]
    public void The_world_loads_counter_one_ready_with_its_nodes_and_the_ticket_price()
    {
        CashierCounterView view = View;
        Assert.NotNull(view);
        Assert.True(view.isReady);
        Assert.NotNull(view.collectButton);
        Assert.NotNull(view.GetComponent<TimeLineViewComponent>().timelinePlayer);
        Assert.False(view.cashierBtnTransform.SceneObject.ActiveSelf); // nothing on the counter
        // This view belongs to the component that is the parent of the counters, not to the
        // counter, hence the step up through GetParent.
        var cashier = Counter.GetParent<CashierCounterComponent>().GetComponent<CashierCounterComponentView>();
        Assert.EndsWith("/", cashier.ticketNum.Text);
        Assert.False(cashier.paibian.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Payments_pile_up_while_ready_and_the_tap_collects_them_and_sends_the_car()
    {
        CashierCounterView view = View;
        // The wallet is compared with this starting value, so the money a new game begins with
        // does not matter.
        double before = Wallet.Money;
        view.AddMoney(0);
        // A payment of 0 still raises moneyCount. The pile follows the count, while the button
        // follows the sum.
        Assert.Equal((1, 0.0), (Counter.moneyCount, Counter.saleMoney));
        Assert.False(view.cashierBtnTransform.SceneObject.ActiveSelf); // a payment of 0 shows no button
        view.AddMoney(25);
        Assert.Equal((2, 25.0), (Counter.moneyCount, Counter.saleMoney));
        Assert.True(view.cashierBtnTransform.SceneObject.ActiveSelf);
        Assert.Contains("25", view.moneyText.Text);
        // Sets the count by hand to save ten payments. The next one makes it 11, which is stage 1
        // and shows child 0 of the pile.
        Counter.moneyCount = 10;
        view.AddMoney(0); // the eleventh payment passes the first threshold
        Assert.True(view.cashierTransform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(view.cashierTransform.GetChild(1).SceneObject.ActiveSelf);
        // Each of the three payments raises the sale event first and the achievement event second,
        // the zero ones included.
        Assert.Equal(new[] { "Sale", "Achievement 0", "Sale", "Achievement 25", "Sale", "Achievement 0" }, Seen);

        Seen.Clear();
        view.collectButton.Press();
        Assert.Equal(before + 25, Wallet.Money);
        // Collecting empties the count and the sum and also clears isReady, which is what sends
        // the next payment down the other path.
        Assert.Equal((0, 0.0, false), (Counter.moneyCount, Counter.saleMoney, view.isReady));
        Assert.False(view.cashierBtnTransform.SceneObject.ActiveSelf);
        Assert.False(view.cashierTransform.GetChild(0).SceneObject.ActiveSelf);
        // A collection raises the sale event alone. The achievement event was already raised when
        // the money was paid.
        Assert.Equal(new[] { "Sale" }, Seen);
        var stats = g.Scene.GetComponent<GameStatsComponent>();
        Assert.True(stats.GetBool(GameStatsType.HasOverFirstCashierGuide) && stats.GetBool(GameStatsType.HasClickCashier));

        // while the car is away a payment goes straight into the wallet and touches nothing else
        Seen.Clear();
        view.AddMoney(7);
        // 25 from the collection plus the 7 just paid.
        Assert.Equal(before + 32, Wallet.Money);
        Assert.Equal((0, 0.0), (Counter.moneyCount, Counter.saleMoney));
        Assert.Empty(Seen);

        StepSeconds(4f); // out and back in
        Assert.True(view.isReady);
        view.AddMoney(3);
        // The sum is 3 and not 10, because the 7 paid during the trip never reached the counter.
        Assert.Equal(3.0, Counter.saleMoney);
    }

    [Fact]
    public void The_automatic_collection_does_nothing_on_an_empty_counter_and_hides_the_sign_when_it_sends_the_car()
    {
        CashierCounterView view = View;
        // With no money on the counter the call returns without sending the car, so isReady stays
        // true and the sign stays up.
        view.ClearMoneyAndCountByAuto();
        Assert.True(view.isReady);
        Assert.True(view.moneyTransform.SceneObject.ActiveSelf);

        double before = Wallet.Money;
        view.AddMoney(40);
        view.ClearMoneyAndCountByAuto();
        Assert.Equal(before + 40, Wallet.Money);
        Assert.False(view.isReady);
        Assert.False(view.moneyTransform.SceneObject.ActiveSelf);
        Assert.False(view.moneyTextTransform.SceneObject.ActiveSelf);

        // The sign is hidden only for the length of the trip and must show again once the counter
        // is ready.
        StepSeconds(4f);
        Assert.True(view.isReady);
        Assert.True(view.moneyTransform.SceneObject.ActiveSelf);
        Assert.True(view.moneyTextTransform.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_guide_finger_shows_from_the_first_sale_until_the_first_collection()
    {
        CashierCounterView view = View;
        var stats = g.Scene.GetComponent<GameStatsComponent>();
        Assert.Null(view.beginnerGuideFingerView_GetMoney);
        // The test sets this flag itself before it pays, so the finger can be checked without
        // playing up to a first sale.
        stats.SetBool(GameStatsType.HasGotSaleMoney);
        view.AddMoney(5);
        Assert.NotNull(view.beginnerGuideFingerView_GetMoney);
        view.ClearMoneyAndCount();
        Assert.Null(view.beginnerGuideFingerView_GetMoney);
        // A refresh after the collection must not bring the finger back.
        view.Refresh();
        Assert.Null(view.beginnerGuideFingerView_GetMoney);
    }

    [Fact]
    public void Money_saved_on_the_counter_shows_again_after_a_restart()
    {
        string dir = Directory.CreateTempSubdirectory("quorvane-cashier-").FullName;
        try
        {
            // The game from the constructor is closed first, since only one game at a time can own
            // the singletons. xUnit calls Dispose again after the test, so this relies on a second
            // call doing no harm.
            g.Dispose();
            // The block closes the first game before the second one opens the same directory.
            using (HeadlessGame first = HeadlessGame.StartGame(dir))
            {
                CashierCounterViewHelper.FirstCounterView(first.Scene).AddMoney(12);
                CashierCounterViewHelper.FirstCounterView(first.Scene).AddMoney(8);
                SaveIOComponent.Instance.SaveImmediate();
            }
            using HeadlessGame second = HeadlessGame.StartGame(dir);
            CashierCounterView view = CashierCounterViewHelper.FirstCounterView(second.Scene);
            // Two payments, 12 + 8 = 20. The counter also has to come back ready.
            Assert.Equal((2, 20.0, true), (view.Counter().moneyCount, view.Counter().saleMoney, view.isReady));
            Assert.True(view.cashierBtnTransform.SceneObject.ActiveSelf);
        }
        finally
        {
            // The second game is disposed when the try block ends, before this runs. A file that
            // is still held must not fail the test, so an IOException is ignored.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_auto_collect_gift_empties_counter_one_while_its_action_runs()
    {
        CashierCounterView view = View;
        view.AddMoney(9);
        // If the component is missing, the whole chain gives null and the assertion below reports
        // it.
        FlyingObject gift = g.Scene.GetComponent<FlyingObjectComponent>()?.Children.Values.OfType<FlyingObject>()
            .FirstOrDefault(o => o.Type == EFlyingObjectType.AutomaticCollection);
        Assert.NotNull(gift);
        gift.AutoCollect(); // no action running: nothing happens
        Assert.Equal(9.0, view.Counter().saleMoney);
        // Claiming the reward starts the action, and only then does the same AutoCollect call
        // empty the counter.
        gift.ClaimActionAdReward();
        gift.AutoCollect();
        Assert.Equal(0.0, view.Counter().saleMoney);
    }
}
