/*
 * Covers the cashier counter of a shop world: its creation, when it shows, unlocking, the timed
 * speed-up, and saving and loading. Each test gets a fresh WorldFixture and works on the counter
 * component of the first world. The nested handlers write the show and unlock events into the
 * static Seen list, which the tests compare with what they triggered. Restart tests serialise the
 * world component, swap it into the scene and look the counter up again, since the old objects are
 * no longer part of the scene.
 */
using Quorvane.Engine.Tasks;
using Quorvane.Tests.model;
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.shop_floor;

[Collection("GameStatics")]
public class CashierCounterTests : IDisposable
{
    /// <summary>
    /// Static because the event handlers hold no reference to the test instance. It outlives a
    /// test, so the constructor has to clear it.
    /// </summary>
    private static readonly List<string> Seen = new();
    private readonly WorldFixture f;

    public CashierCounterTests()
    {
        Seen.Clear();
        f = new WorldFixture(typeof(CashierCounterTests));
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up again on each use, so it follows a component that was replaced in the first world.
    /// </summary>
    private CashierCounterComponent Counters => f.First.GetComponent<CashierCounterComponent>();

    /// <summary>
    /// The two handlers note the event and the counter's id, which lets a test check both how often
    /// an event came and for which counter.
    /// </summary>
    [Event] public class Shown : AEvent<CashierCounterShowEvent> { protected override GameTask Run(EntityScene s, CashierCounterShowEvent a) { Seen.Add($"Show {a.data.DocData.Id}"); return GameTask.CompletedTask; } }
    [Event] public class Unlocked : AEvent<CashierCounterUnlockEvent> { protected override GameTask Run(EntityScene s, CashierCounterUnlockEvent a) { Seen.Add($"Unlock {a.data.DocData.Id}"); return GameTask.CompletedTask; } }

    [Fact]
    public void Every_world_holds_the_counter_chain_from_counter_one()
    {
        foreach (World w in f.Worlds.GetChildDict().dict.Values.OfType<World>())
        {
            var counters = w.GetComponent<CashierCounterComponent>();
            Assert.NotNull(counters);
            Assert.Equal(new[] { 1 }, counters.GetChildDict().dict.Keys);
        }
        CashierCounter c = Counters.GetFirstChild();
        Assert.Same(c, Counters.GetChild(1));
        Assert.Null(Counters.GetChild(2));
        // Null although counter 1 is still locked, so null here does not mean that everything is
        // unlocked.
        Assert.Null(Counters.GetNextUnlockChild());
        Assert.Empty(Counters.GetUnlockChildDict().list);
        Assert.Equal((false, false, 0, 0.0), (c.isUnlock, c.isShow, c.moneyCount, c.saleMoney));
        Assert.Equal("Prefabs/CashierCounter", c.DocData.PrefabPath);
        Assert.True(c.IsPreUnlock());
        var speedUp = c.GetComponent<CashierCounterCashierSpeedUpComponent>();
        Assert.Equal((2f, false, 30f, 0f), (speedUp.speedUpMulValue, speedUp.alreadySpeedUp, speedUp.productionSpeedUpDuration, speedUp.speedUpTime));
    }

    /// <summary>
    /// Only producer 1001 at exactly level 2 shows the counter. Level 3 does not make up for a
    /// missed level 2, so code that raises several levels at once has to publish the event on the
    /// way.
    /// </summary>
    [Theory]
    [InlineData(1001, 2, true)]
    [InlineData(1001, 3, false)] // past the level without landing on it
    [InlineData(1001, 1, false)]
    [InlineData(1002, 2, false)]
    public void The_counter_shows_on_the_level_up_that_lands_exactly_on_the_configured_producer_and_level(int producerId, int level, bool shows)
    {
        f.First.UnlockFirstChild();
        Producer p = f.Producer(101, producerId);
        // The level is set directly and the event published by hand, so the test decides which
        // level the handler sees.
        p.GetComponent<WrapLevelComponent>().level = level;
        EntityEventSystem.Instance.Publish(f.G.Scene, new ProducerLevelUpEvent { data = p });
        // The same event a second time: the counter is already shown, so Seen must still hold one
        // entry.
        EntityEventSystem.Instance.Publish(f.G.Scene, new ProducerLevelUpEvent { data = p });
        Assert.Equal(shows, Counters.GetChild(1).isShow);
        Assert.Equal(shows ? new[] { "Show 1" } : Array.Empty<string>(), Seen);
    }

    [Fact]
    public void Money_on_the_counter_and_the_shown_flag_survive_a_restart_and_the_counter_is_not_shown_again()
    {
        CashierCounter c = Counters.GetChild(1);
        // Showing sets isShow but leaves isUnlock false, as the values after the restart confirm.
        c.ShowUnlock();
        c.moneyCount = 3;
        c.saleMoney = 125.5;

        WorldComponent loaded = ModelGame.RoundTrip(f.Worlds);
        // The old component leaves the scene before the loaded one takes its place. From here on
        // the counter must be reached through loaded, not through the variable c.
        f.G.Scene.RemoveComponent<WorldComponent>();
        f.G.Scene.AddComponent(loaded);
        var counters = loaded.GetFirstChild().GetComponent<CashierCounterComponent>();
        CashierCounter back = counters.GetChild(1);
        Assert.Same(back, counters.GetFirstChild());
        Assert.Equal((false, true, 3, 125.5), (back.isUnlock, back.isShow, back.moneyCount, back.saleMoney));
        Assert.NotNull(back.GetComponent<CashierCounterCashierSpeedUpComponent>());
        Assert.NotNull(counters.GetUnlockChildDict());

        // Removes the "Show 1" entry made by ShowUnlock above. The level-up that follows would
        // show a fresh counter, so an empty list proves that the loaded flag held it back.
        Seen.Clear();
        loaded.GetFirstChild().UnlockFirstChild();
        Producer p = loaded.GetFirstChild().GetComponent<ProductionLineComponent>().GetChild(101).GetComponent<ProducerComponent>().GetChild(1001);
        p.GetComponent<WrapLevelComponent>().level = 2;
        EntityEventSystem.Instance.Publish(f.G.Scene, new ProducerLevelUpEvent { data = p });
        Assert.Empty(Seen);
    }

    [Fact]
    public void A_stored_counter_without_its_sale_money_loads_with_none()
    {
        CashierCounter c = Counters.GetChild(1);
        c.isShow = true;
        c.moneyCount = 7;
        c.saleMoney = 99;
        byte[] bytes = SaveCodec.Serialize<Entity>(c);
        Assert.Equal(0xFA, bytes[0]);
        // This 7 is not moneyCount: the test lowers this byte to 6 below and moneyCount still
        // reads back as 7.
        Assert.Equal(7, bytes[3]);
        // Builds an image from before saleMoney existed: the last 8 bytes, the double, are cut off
        // and byte 3 drops from 7 to 6 to match. It works only while saleMoney is the last value
        // written, so a field added after it needs this test adapted.
        byte[] older = bytes[..^8];
        older[3] = 6;
        var back = (CashierCounter)SaveCodec.Deserialize<Entity>(older);
        Assert.Equal((true, 7, 0.0), (back.isShow, back.moneyCount, back.saleMoney));
    }

    [Fact]
    public void A_world_image_without_counters_gets_a_fresh_chain_and_a_reset_world_a_new_one()
    {
        World w = f.First;
        // Taken out before saving, so the image holds no counters and the chain found after
        // loading must have been created then.
        w.RemoveComponent<CashierCounterComponent>();
        WorldComponent loaded = ModelGame.RoundTrip(f.Worlds);
        f.G.Scene.RemoveComponent<WorldComponent>();
        f.G.Scene.AddComponent(loaded);
        Assert.NotNull(loaded.GetFirstChild().GetComponent<CashierCounterComponent>()?.GetChild(1));

        World first = loaded.GetFirstChild();
        // A mark on the old counter: reading 0 after the reset shows that AddComponents built a
        // new one.
        first.GetComponent<CashierCounterComponent>().GetChild(1).saleMoney = 5;
        first.RemoveComponents();
        Assert.Null(first.GetComponent<CashierCounterComponent>());
        first.AddComponents();
        Assert.Equal(0, first.GetComponent<CashierCounterComponent>().GetChild(1).saleMoney);
    }

    /// <summary>
    /// The unlocked state is kept in two places, the counter itself and its WrapUnlockComponent,
    /// and both must change together with the unlocked list.
    /// </summary>
    [Fact]
    public void Unlocking_a_counter_marks_it_enters_the_unlocked_list_and_tells_once_per_call()
    {
        Assert.True(Counters.UnlockChild(1));
        CashierCounter c = Counters.GetChild(1);
        Assert.True(c.IsUnlock());
        Assert.True(c.GetComponent<WrapUnlockComponent>().isUnlock);
        Assert.Equal(new[] { c }, Counters.GetUnlockChildDict().list);
        Assert.Null(Counters.GetNextUnlockChild()); // the chain has no second counter
        Assert.Equal(new[] { "Unlock 1" }, Seen);
    }

    [Fact]
    public void A_started_speed_up_ends_after_its_duration_of_frame_time()
    {
        var s = Counters.GetChild(1).GetComponent<CashierCounterCashierSpeedUpComponent>();
        f.G.Seconds(5);
        Assert.Equal(0f, s.speedUpTime); // not started: nothing counts
        // Setting the flag is all it takes to start. The time then adds up frame by frame, hence
        // the small tolerance at 29 s, and at 30 s both the flag and the time go back so that it
        // can be started again.
        s.alreadySpeedUp = true;
        f.G.Seconds(29);
        Assert.True(s.alreadySpeedUp);
        Assert.InRange(s.speedUpTime, 28.9f, 29.1f);
        f.G.Seconds(1);
        Assert.Equal((false, 0f), (s.alreadySpeedUp, s.speedUpTime));
    }
}
