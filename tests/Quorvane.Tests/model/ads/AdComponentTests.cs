/*
 * Runs the advertisement switches, the counter beneath them and the ticket stock in a headless
 * game, checking flags, return values, saved state and published events. xUnit makes a new
 * instance per test case: the field initializer builds the game, then the constructor empties the
 * static event list, and Dispose ends the game. Passing AdEvents to the game is what gets its
 * nested handlers to record what the switches publish.
 */
namespace Quorvane.Tests.model.ads;

/// <summary>
/// The event list is static, and xUnit does not run classes of one collection in parallel, so
/// sharing this name keeps their records apart.
/// </summary>
[Collection("GameStatics")]
public class AdComponentTests : IDisposable
{
    private readonly ModelGame g = new(typeof(AdEvents));

    public AdComponentTests() => AdEvents.Clear();

    public void Dispose() => g.Dispose();

    [Fact]
    public void A_new_game_sees_both_kinds_of_advertisement_and_gets_its_runtime_counter()
    {
        var ads = g.Scene.AddComponent<AdComponent>();
        Assert.True(ads.IsInterstitialAdEnable());
        Assert.True(ads.IsRewardAdEnable());
        var counter = ads.GetComponent<RemoveAdUIAfterInterstitialComponent>().Counter();
        Assert.Equal(g.Tables.TbCommonConfig.AdInterstitialShowUICount, counter.maxCount);
        Assert.True(counter.isResetAtMax);
        Assert.Empty(AdEvents.Seen);
    }

    [Fact]
    public void A_saved_switch_is_read_back_and_the_counter_is_made_again()
    {
        var ads = g.Scene.AddComponent<AdComponent>();
        ads.isRemoveReward = true;
        var loaded = ModelGame.RoundTrip(ads);
        g.Scene.RemoveComponent<AdComponent>();
        g.Scene.AddComponent(loaded);
        Assert.False(loaded.IsRewardAdEnable());
        Assert.True(loaded.IsInterstitialAdEnable());
        Assert.NotNull(loaded.GetComponent<RemoveAdUIAfterInterstitialComponent>());
        Assert.True(AdComponentSystem.IsRewardRemoved(loaded));
    }

    [Fact]
    public void Switching_off_sets_flags_for_good_and_announces_each_change()
    {
        var ads = g.Scene.AddComponent<AdComponent>();
        ads.RemoveRewardAd();
        Assert.False(ads.IsRewardAdEnable());
        Assert.True(ads.IsInterstitialAdEnable());
        ads.RemoveAllAdsPermanently();
        ads.EnableAllAds();
        // The first Remove comes from RemoveRewardAd. The permanent removal then publishes both
        // events, although rewards were already off, so a repeated removal is announced again.
        Assert.Equal(new[] { "Remove", "Remove", "RemoveInterstitial", "Enable" }, AdEvents.Names);
        Assert.False(ads.IsRewardAdEnable());
        Assert.False(ads.IsInterstitialAdEnable()); // enabling announces only

        var other = g.Scene.AddChild<AdComponent>();
        other.RemoveInterstitialAd();
        Assert.Equal("RemoveInterstitial", AdEvents.Names.Last());
        Assert.True(other.IsRewardAdEnable());
    }

    [Theory]
    [InlineData(0, new[] { true, true, true })]
    [InlineData(2, new[] { false, true, false, true })]
    public void The_interstitial_counter_reports_its_maximum_and_wraps(int max, bool[] expected)
    {
        var ads = g.Scene.AddComponent<AdComponent>();
        ads.RemoveComponent<RemoveAdUIAfterInterstitialComponent>();
        var counter = ads.AddComponent<RemoveAdUIAfterInterstitialComponent, int>(max);
        // The expected array also sets the number of calls. With a maximum of 2 the count goes 1,
        // then 2 and back to 0, giving false, true, false, true; with 0 each call reports the
        // maximum.
        Assert.Equal(expected, expected.Select(_ => counter.Add()).ToArray());
        ads.isRemoveInterstitial = true;
        Assert.False(counter.CanShow());
        counter.Reset();
        Assert.Equal(0, counter.Counter().currentCount);
    }

    [Fact]
    public void A_ticket_stock_never_goes_below_zero_and_keeps_its_saved_form()
    {
        var stock = g.Scene.AddChild<AdTicketComponent, int>(7);
        stock.AddAdTicket(1);
        Assert.True(stock.HasAdTicket());
        stock.ReduceAdTicket();
        stock.ReduceAdTicket();
        Assert.Equal(0, stock.count);
        Assert.False(stock.HasAdTicket());

        stock.count = 3;
        var back = ModelGame.RoundTrip(stock);
        Assert.Equal((7, 3, stock.Id), (back.configId, back.count, back.Id));
        // Pins the first four bytes of the saved form, so a change to them fails here.
        Assert.Equal("FABA0B05", Convert.ToHexString(SaveCodec.Serialize<Entity>(stock))[..8]);
    }
}
