/*
 * Checks when a world may be reset, what that costs, and what is rebuilt or kept. BuildEverything
 * brings the first world to the state a reset demands, and Reset then pays, raises the count,
 * replaces the parts, publishes WorldResetEvent and buys the first line once the handlers are
 * done. The nested ResetSeen handler logs into the static seen list and can be held open through
 * the static gate, which lets a test look at the world halfway through. A test must set gate
 * before it calls Reset.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests.model.world;

[Collection("GameStatics")]
public class WorldResetTests : IDisposable
{
    /// <summary>Set by a test to hold the reset handler open until it completes the task.</summary>
    private static GameTask gate;
    /// <summary>
    /// Static, like gate, because the event system creates the handler. It is separate from
    /// WorldFixture.Events, so these tests see reset entries alone.
    /// </summary>
    private static readonly List<string> seen = new();

    /// <summary>
    /// Passing this class registers ResetSeen along with the fixture's own handlers.
    /// </summary>
    private readonly WorldFixture f = new(typeof(WorldResetTests));

    public WorldResetTests()
    {
        gate = null;
        seen.Clear();
    }

    public void Dispose()
    {
        // A gate left behind would make a reset in a later test wait for a task that nobody
        // completes.
        gate = null;
        f.Dispose();
    }

    [Event]
    public class ResetSeen : AEvent<WorldResetEvent>
    {
        /// <summary>
        /// With no gate it runs to the end without suspending, so Reset can finish before it
        /// returns. With a gate it stops after the first entry, and "handler done" appears only
        /// after SetResult.
        /// </summary>
        protected override async GameTask Run(EntityScene s, WorldResetEvent a)
        {
            World w = a.data;
            // Read on entry, to prove that the count is already raised and the new lines are still
            // unbought when handlers run.
            seen.Add($"reset {w.GetComponent<WrapResetComponent>().reset}, lines bought {w.GetComponent<ProductionLineComponent>().GetUnlockChildDict().list.Count}");
            if (gate != null) await gate;
            seen.Add("handler done");
        }
    }

    private Tables T => ConfigTablesComponent.Instance.tables;

    /// <summary>Buys, builds and opens every line and producer of the first world.</summary>
    private void BuildEverything()
    {
        // Added on each call, so a second build after a reset has fresh funds too.
        f.Give(1e12, 1000);
        f.First.UnlockFirstChild();
        foreach (ProductionLine line in f.Lines.GetChildDict().dict.Values.OfType<ProductionLine>())
        {
            int lineId = line.GetComponent<ConfigIdComponent>().configId;
            // The checks before each step matter because UnlockFirstChild, or an earlier reset,
            // has already bought and opened some parts. A line is bought, built and opened before
            // its producers are handled.
            if (!line.IsUnlock()) Assert.True(f.Lines.UnlockChild(lineId));
            // Makes a bought line available without moving the game's clock.
            if (!line.IsAvailable()) line.OnAdAvailable();
            if (!line.IsManualAvailable()) line.ManualAvailable();
            ProducerComponent producers = line.GetComponent<ProducerComponent>();
            foreach (Producer p in producers.GetChildDict().dict.Values.OfType<Producer>())
            {
                if (!p.IsUnlock()) Assert.True(producers.UnlockChild(p.DocData.Id));
                if (!p.GetComponent<AvailableComponent>().isAvailable) p.OnAdAvailable();
                if (!FeatureGroup.IsManualAvailable(p)) p.ManualAvailable();
            }
        }
        // Confirms the helper's result here, so a missing purchase is not mistaken for a failure
        // in the reset itself.
        Assert.True(f.Lines.AllUnlock());
    }

    /// <summary>
    /// For resets that are expected to finish at once. The assertion comes first, so a reset still
    /// held by a handler fails here instead of being read too early.
    /// </summary>
    private static bool Run(GameTask<bool> task)
    {
        Assert.True(task.IsCompleted);
        return task.GetResult();
    }

    [Fact]
    public void The_reset_price_grows_with_the_world_id_and_the_reset_count()
    {
        var c = T.TbWorldConfig;
        // The exponent is WorldResetBaseMul times the sum of (id - 1) * WorldResetIdMul and (reset
        // + 1) * WorldResetTimesMul. For world 1 the first price is 10 and the second 100.
        Assert.Equal(Math.Pow(10, c.WorldResetBaseMul * c.WorldResetTimesMul), f.First.GetResetCost().doubleValue);
        Assert.Equal(CurrencyType.Money, f.First.GetResetCost().type);
        f.First.GetComponent<WrapResetComponent>().reset = 1;
        Assert.Equal(Math.Pow(10, 2 * c.WorldResetBaseMul * c.WorldResetTimesMul), f.First.GetResetCost().doubleValue);

        // the price reads only the id and the count; the shipped tables have one world, so it stands in for world 2
        f.First.GetComponent<WrapResetComponent>().reset = 0;
        f.First.GetComponent<ConfigIdComponent>().configId = 2;
        Assert.Equal(Math.Pow(10, c.WorldResetBaseMul * (c.WorldResetIdMul + c.WorldResetTimesMul)), f.First.GetResetCost().doubleValue);
        f.First.GetComponent<ConfigIdComponent>().configId = 1;
    }

    [Fact]
    public void A_world_not_wholly_bought_and_opened_is_not_reset_however_rich_the_player()
    {
        // Money alone is not enough: nothing has been bought yet.
        f.Give(1e15);
        Assert.False(f.First.CanReset());

        BuildEverything();
        Producer last = f.Producer(102, 1006);
        last.GetComponent<ManualAvailableComponent>().isManualAvailable = false; // bought but not opened
        Assert.False(f.First.CanReset());
        double money = f.Wallet.money;
        // Reset makes the same check itself and returns false at once, with no charge, no higher
        // count and no event.
        Assert.False(Run(f.First.Reset()));
        Assert.Equal(money, f.Wallet.money);
        Assert.Equal(0, f.First.GetComponent<WrapResetComponent>().reset);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_reset_the_wallet_cannot_pay_changes_nothing()
    {
        BuildEverything();
        // Leaves exactly 9, one short of the price, so money is the sole condition that fails.
        NumericHelper.CostCurrency(new CurrencyInfo(CurrencyType.Money, f.Wallet.money - 9, 0)); // the price is 10
        Assert.False(f.First.CanReset());
        var lines = f.Lines;
        Assert.False(Run(f.First.Reset()));
        Assert.Same(lines, f.Lines);
        Assert.Equal(9, f.Wallet.money);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_reset_pays_rebuilds_the_world_waits_for_its_handlers_and_then_buys_the_first_line()
    {
        BuildEverything();
        World w = f.First;
        w.Show();
        // Star and progress must be wiped by the reset, while the daily counter and the sale money
        // set below must survive it. All start away from their defaults so that the difference
        // shows.
        w.GetComponent<WrapStarComponent>().star = 7;
        w.GetComponent<WrapProgressComponent>().progress = 3;
        w.starDailyTimes.times = 2;
        w.AddMoney(40);
        double lineBefore = f.Line(102).GetUnlockCost().doubleValue;
        double mulBefore = WorldSystem.GetMulValue(w);
        // Kept in a variable because f.Lines returns the replacement after the reset.
        ProductionLineComponent oldLines = f.Lines;
        CustomerComponent oldCustomers = w.GetComponent<CustomerComponent>();
        double money = f.Wallet.money;
        double price = w.GetResetCost().doubleValue;

        gate = GameTask.Create();
        // Not awaited: the call runs until the handler stops at the gate, then hands back an
        // unfinished task.
        GameTask<bool> task = w.Reset();

        // the handler holds the reset: paid, counted and rebuilt, the first line not bought yet
        Assert.False(task.IsCompleted);
        Assert.Equal(new[] { "reset 1, lines bought 0" }, seen);
        Assert.Equal(money - price, f.Wallet.money);
        Assert.True(oldLines.IsDisposed);
        Assert.NotSame(oldLines, f.Lines);
        // the customers sat at the old producers: the registry goes with them
        Assert.True(oldCustomers.IsDisposed);
        Assert.Empty(w.GetComponent<CustomerComponent>().childDict);
        // The rebuilt world has no line bought, so a second reset cannot start while this one is
        // waiting.
        Assert.False(w.CanReset());

        // Lets the handler and the rest of Reset run on, so the task is already complete on the
        // next line.
        gate.SetResult();
        Assert.True(Run(task));
        Assert.Equal(new[] { "reset 1, lines bought 0", "handler done" }, seen);

        // new parts, the first line bought and opened with its first producer
        Assert.Equal(new[] { 101 }, f.Lines.GetUnlockChildDict().list.Select(l => l.GetComponent<ConfigIdComponent>().configId));
        Assert.True(f.Line(101).IsManualAvailable());
        Assert.True(f.Producer(101, 1001).IsUnlock());
        // Just the first producer comes with the first line; the others have to be bought again.
        Assert.False(f.Producer(101, 1002).IsUnlock());
        Assert.False(f.Lines.AllUnlock());
        Assert.Equal(0, w.GetStar());
        Assert.Equal(0, w.GetComponent<WrapProgressComponent>().progress);
        // The goal is taken from the world's design row again, and the new counter has its feature
        // part back.
        Assert.Equal(w.DocData.NextProgress, w.GetComponent<WrapProgressComponent>().endProgress);
        Assert.NotNull(w.GetComponent<WrapProgressComponent>().GetComponent<WrapFeatureComponent>());
        AccumulateSecondComponent seconds = w.GetComponent<AccumulateSecondComponent>();
        Assert.Equal(0, seconds.seconds);

        // kept: bought, shown, the count one higher, the star-advertisement counter and the sale money
        Assert.True(w.IsUnlock());
        Assert.True(w.isShow);
        Assert.Equal(1, w.GetComponent<WrapResetComponent>().reset);
        Assert.Equal(2, w.starDailyTimes.times);
        Assert.Equal((40.0, 1), (w.saleMoney, w.saleTimes));

        // prices scale with the higher multiplier
        var c = T.TbWorldConfig;
        double step = Math.Pow(10, c.WorldBaseMul * c.WorldResetMul);
        Assert.Equal(mulBefore * step, WorldSystem.GetMulValue(w));
        Assert.Equal(lineBefore * step, f.Line(102).GetUnlockCost().doubleValue);
        Assert.Equal(Math.Pow(10, 2 * c.WorldResetBaseMul * c.WorldResetTimesMul), w.GetResetCost().doubleValue);
    }

    [Fact]
    public void A_second_reset_needs_the_new_lines_bought_and_opened_again_and_costs_more()
    {
        BuildEverything();
        Assert.True(Run(f.First.Reset()));
        Assert.False(f.First.CanReset());
        BuildEverything();
        double money = f.Wallet.money;
        Assert.True(Run(f.First.Reset()));
        // The second price is 100, ten times the first.
        Assert.Equal(money - 100, f.Wallet.money, 6);
        Assert.Equal(2, f.First.GetComponent<WrapResetComponent>().reset);
        // The first handler finishes before the second reset begins, and each reset publishes its
        // event once.
        Assert.Equal(new[] { "reset 1, lines bought 0", "handler done", "reset 2, lines bought 0", "handler done" }, seen);
    }
}
