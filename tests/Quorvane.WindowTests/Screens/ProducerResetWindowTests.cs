/*
 * Plays the game in a window and drives two rounds of producer resets through its script callback.
 * Each round prepares a producer inside OnMain, opens the reset window from the upgrade panel,
 * clicks the advertisement button at its drawn position and waits for the reset count to rise and
 * the window to close. The rounds append their results to a list, which is compared only after the
 * run has ended, once the run's log has been written out.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>The producer reset window in the window game: its advertisement button clicked with the real mouse, again and again.</summary>
[Collection(WindowCollection.Name)]
public class ProducerResetWindowTests
{
    private const int W = 360, H = 640;
    private readonly ITestOutputHelper output;

    public ProducerResetWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Null until the game has created its root and scene, so the first wait can poll UI from the
    /// start of the run without throwing.
    /// </summary>
    private static EntityScene Scene => Root.Instance?.EntityScene;
    private static UIComponent UI => Scene?.GetComponent<UIComponent>();
    /// <summary>
    /// Dereferences UI without a null check, so it may be read only after the wait for the main
    /// screen has passed.
    /// </summary>
    private static bool Open => UI.IsWindowInVisible(typeof(UIProducerReset));

    private static (int x, int y) Centre(Component c) => GameWindowRun.Centre(c, H);

    [WindowFact(Needs = WindowTools.Mouse | WindowTools.Screenshot)]
    public void Every_advertisement_reset_resets_the_producer_once_and_closes_the_window()
    {
        using var temp = new TempFolder("quorvane-reset-");
        string dir = temp.Path;
        var seen = new List<string>();
        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            r.WaitUntil(() => UI?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");
            // one paid reset of each of the two spots the paid road has
            for (int k = 0; k < 2; k++)
            {
                r.WaitUntil(() => AdsHandler.Instance.IsRewardADReady(), 10, "a rewarded advertisement loaded");
                // Both variables are assigned inside OnMain and read by the later waits, so they
                // are declared per round, outside that lambda.
                Producer producer = null;
                int before = 0;
                r.OnMain(() =>
                {
                    ProducerComponent spots = Scene.GetComponent<WorldComponent>().GetCurrent()
                        .GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>();
                    // Round 0 takes child 2 and round 1 takes child 3, so each round resets a
                    // different producer.
                    producer = spots.GetChild(2 + k % 2); // the paid road: not producer 1's free first reset
                    WrapLevelComponent level = producer.GetComponent<WrapLevelComponent>();
                    level.level = level.maxLevel;
                    // The count before this round is the baseline: the wait below needs a higher
                    // value, and the recorded result is the difference.
                    before = producer.GetComponent<WrapResetComponent>().reset;
                    ESProducerUpgradeInfo panel = Scene.GetComponent<WorldComponent>().GetComponent<WorldComponentView>()
                        .GetComponent<ProducerUpgrade3DViewControl>().esProducerUpgradeInfo;
                    panel.data = producer;
                    panel.OnOpenResetUI();
                });
                r.WaitUntil(() => Open, 5, "the reset window");
                r.WaitSteady(() => GameWindowRun.Box(UI.GetWindow<UIProducerReset>().View.ESAdBtn.View.E_AdButtonButton, H), "the reset window");
                (int x, int y) ad = r.OnMain(() => Centre(UI.GetWindow<UIProducerReset>().View.ESAdBtn.View.E_AdButtonButton));
                if (k == 0) r.Screenshot(Path.Combine(dir, "reset.png"));
                r.Click(ad.x, ad.y);
                r.WatchAdvertisement();
                r.WaitUntil(() => producer.GetComponent<WrapResetComponent>().reset > before, 10, $"reset {k} paid by the advertisement");
                r.WaitUntil(() => !Open, 3, $"the window closed after reset {k}");
                r.WaitFrames(10); // and no second reset follows
                // Read again after the extra frames because the wait above accepts any increase; a
                // count going from 0 to 2 would record "2 reset, closed" and fail the final
                // comparison.
                int after = r.OnMain(() => producer.GetComponent<WrapResetComponent>().reset);
                seen.Add($"{after - before} reset, closed");
            }
        }, 120);
        foreach (string l in run.Log) output.WriteLine(l);
        output.WriteLine($"screenshots in {dir}");
        Assert.Equal(Enumerable.Repeat("1 reset, closed", 2), seen);
    }
}
