/*
 * Plays the two panels of a production line, the unlock offer and the build panel, against a
 * headless game by calling their handlers directly instead of tapping buttons. PanelGame.Start
 * sets up the scene and loads the views, and each test then owns the returned game and disposes of
 * it. A test changes the model, refreshes the view or calls a handler, and reads which buttons are
 * active. Handlers that wait return a task, which is finished by advancing the host's clock.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Tests.model;

namespace Quorvane.Tests.world_view.line
{
    /// <summary>The shipped first world with a new game's model, its views loaded.</summary>
    internal static class PanelGame
    {
        /// <summary>
        /// The game is returned undisposed, so the caller has to put it in a using block.
        /// </summary>
        public static (HeadlessGame game, WorldComponent worlds) Start()
        {
            HeadlessGame game = HeadlessGame.Start();
            ModelGame.LoadShippedTables(game.Scene);
            // the start-up switches the language; the panels localise their titles
            if (ConfigTablesComponent.CurrentLanguageType == 0) ConfigTablesComponent.CurrentLanguageType = LanguageType.En;
            game.Scene.AddComponent<TimeScaleComponent>();
            game.Scene.AddComponent<PlayerInfoComponent>();
            game.Scene.AddComponent<GameStatsComponent>();
            game.Scene.AddComponent<NumericalCalculationComponent>();
            game.Scene.AddComponent<CameraViewComponent>();
            WorldComponent worlds = game.Scene.AddComponent<WorldComponent>();
            // Load is only started here. The 0.2 s advance gives it the time to finish, and the
            // world's views are not to be used before that.
            GameTask t = worlds.AddComponent<WorldComponentView>().Load();
            game.Host.Advance(0.2);
            Assert.True(t.IsCompleted);
            // The task is already complete, so this is not a wait: by the awaiter convention
            // GetResult throws what the load failed with, which IsCompleted alone would not tell.
            t.GetAwaiter().GetResult();
            return (game, worlds);
        }

        /// <summary>
        /// Writes the wallet only. Callers refresh or open the panel afterwards, before they look
        /// at its buttons.
        /// </summary>
        public static void SetMoney(HeadlessGame game, double v) => game.Scene.GetComponent<PlayerInfoComponent>().money = v;
    }

    /// <summary>
    /// xUnit does not run the tests of one collection in parallel with each other, which matters
    /// because the games share statics such as ConfigTablesComponent.CurrentLanguageType.
    /// </summary>
    [Collection("GameStatics")]
    public class LinePanelTests
    {
        /// <summary>
        /// The stages build on each other and cannot be reordered: no panel, an offer that cannot
        /// be taken, a payable offer, a build, a finished build, an open line.
        /// </summary>
        [Fact]
        public void Second_line_is_offered_once_the_first_is_full_then_built_and_opened_through_its_panels()
        {
            var (game, worlds) = PanelGame.Start();
            using (game)
            {
                World world = worlds.GetFirstChild();
                ProductionLineComponent lines = world.GetComponent<ProductionLineComponent>();
                ProductionLine first = lines.GetFirstChild();
                // The second line is found through the first one's nextConfigId, so its place in
                // the child collection does not matter.
                ProductionLine second = lines.GetChild(first.GetComponent<ConfigIdComponent>().nextConfigId);
                ProductionLineView view = second.GetComponent<ProductionLineView>();
                ESProductionLineUnlockInfo unlock = view.esProductionLineUnlockInfo;
                ESProductionLineAvailableInfo build = view.esProductionLineAvailableInfo;
                Assert.NotNull(unlock);
                Assert.NotNull(build);
                Assert.Equal("ES_ProductionLineUnlockInfo", unlock.View.uiTransform.SceneObject.Name);

                // a new game: the first line is not bought, so neither panel of the second shows
                Assert.False(unlock.View.uiTransform.SceneObject.ActiveInHierarchy);
                Assert.False(build.View.uiTransform.SceneObject.ActiveInHierarchy);
                // the first line's own unlock panel never shows
                Assert.False(first.GetComponent<ProductionLineView>().esProductionLineUnlockInfo.View.uiTransform.SceneObject.ActiveInHierarchy);

                world.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
                Assert.True(first.IsAvailable());
                view.Refresh();
                // built but not full: shown with the cannot-unlock button and the gray price
                Assert.True(unlock.View.uiTransform.SceneObject.ActiveInHierarchy);
                Assert.True(unlock.View.ESCanNotUnlockBtn.View.E_CanNotUnlockButtonButton.SceneObject.ActiveInHierarchy);
                Assert.True(unlock.View.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton.SceneObject.ActiveInHierarchy);
                Assert.False(unlock.View.ESMoneyBtn.View.E_MoneyButtonButton.SceneObject.ActiveInHierarchy);

                // a stale tap buys nothing
                unlock.OnMoney();
                Assert.False(second.IsUnlock());

                // So much money that price cannot stop a purchase; from here on only the unlock
                // rules decide.
                PanelGame.SetMoney(game, 1e30);
                ProducerComponent producers = first.GetComponent<ProducerComponent>();
                // ToList takes a snapshot, so an unlock that alters the dictionary cannot break
                // the loop. Each UnlockChild must return true, so the dictionary's order has to be
                // one in which the spots may be bought.
                foreach (Producer p in producers.GetChildDict().dict.Values.OfType<Producer>().ToList())
                    if (!p.IsUnlock()) Assert.True(producers.UnlockChild(p.GetComponent<ConfigIdComponent>().configId));
                view.Refresh();
                Assert.False(unlock.View.ESCanNotUnlockBtn.View.E_CanNotUnlockButtonButton.SceneObject.ActiveInHierarchy);
                Assert.True(unlock.View.ESMoneyBtn.View.E_MoneyButtonButton.SceneObject.ActiveInHierarchy);

                // The same call bought nothing above. Now that the first line is full and the
                // money is there, it unlocks the second line and swaps the offer for the build
                // panel without a Refresh.
                unlock.OnMoney();
                Assert.True(second.IsUnlock());
                Assert.False(unlock.View.uiTransform.SceneObject.ActiveInHierarchy);
                Assert.True(build.View.uiTransform.SceneObject.ActiveInHierarchy);
                AvailableComponent timer = second.GetComponent<AvailableComponent>();
                bool timed = timer.HasTimer();
                // Only a line with a running timer has a time text to check and a build to cut
                // short. Without a timer the get button must already show, so both cases meet at
                // the assertion after this block.
                if (timed)
                {
                    Assert.False(build.View.ESGetBtn.View.E_GetButtonButton.SceneObject.ActiveInHierarchy);
                    build.RefreshTimeText();
                    Assert.False(string.IsNullOrEmpty(build.View.ESTimeText.View.E_TimeTextRichText.Text));
                    second.OnAdAvailable();
                }
                // the build-finished handler shows the get button and gives line 2 its finger
                Assert.True(build.View.ESGetBtn.View.E_GetButtonButton.SceneObject.ActiveInHierarchy);
                // the finger belongs to the line with config id 2, the first world's second line
                Assert.NotNull(build.beginnerGuideFingerView);

                // OnGet is not awaited: the line must still be closed right after the call and
                // open only once its wait has passed, here within 0.4 s.
                GameTask get = build.OnGet();
                Assert.False(second.IsManualAvailable());
                game.Host.Advance(0.4);
                Assert.True(get.IsCompleted);
                Assert.True(second.IsManualAvailable());
                Assert.False(build.View.uiTransform.SceneObject.ActiveInHierarchy);
                Assert.True(view.unlockedTransform.SceneObject.ActiveInHierarchy);
            }
        }

        [Fact]
        public void An_advertisement_reduction_jumps_the_text_and_sets_the_rest_time_after_its_wait()
        {
            var (game, worlds) = PanelGame.Start();
            using (game)
            {
                ProductionLineComponent lines = worlds.GetFirstChild().GetComponent<ProductionLineComponent>();
                ProductionLine line = lines.GetChild(lines.GetFirstChild().GetComponent<ConfigIdComponent>().nextConfigId);
                ESProductionLineAvailableInfo build = line.GetComponent<ProductionLineView>().esProductionLineAvailableInfo;
                // a running build made by hand: 5 minutes of 10 left
                line.GetComponent<WrapUnlockComponent>().isUnlock = true;
                WrapRepeatedRestTimer timer = line.GetComponent<AvailableComponent>().actionTimer;
                // Start gets the full 600,000 ms, and restTime is then lowered to put the build
                // halfway through.
                timer.Start(TimerInvokeType.ProductionLineAvailable, 600_000, line);
                timer.restTime = 300_000;
                build.Refresh();
                DocProductionLine row = line.DocData;
                // A fixed reduction keeps the expected text independent of the shipped table,
                // while ReduceInTime is still read from the row.
                DesignRows.Set(row, r => r.AdReduceTime, 175_000); // the advertisement takes 2 min 55 s off: 2 min 5 s are left

                // 300,000 - 175,000 = 125,000 ms, or 02:05. The text shows this at once, while the
                // task is still waiting and inAd is true.
                GameTask t = build.ReduceTime();
                Assert.True(build.inAd);
                build.RefreshTimeText(); // stands still during the reduction
                Assert.Equal("02:05", build.View.ESTimeText.View.E_TimeTextRichText.Text);
                build.OnAd(); // a second request during the reduction does nothing
                // Had the second request counted, another 175,000 ms would be gone and the range
                // check below would fail.
                game.Host.Advance(row.ReduceInTime + 0.1);
                Assert.True(t.IsCompleted);
                Assert.False(build.inAd);
                // the build keeps ticking after the rest time is set: at most one tick below it
                Assert.InRange(timer.restTime, 124_000, 125_000);
            }
        }
    }
}
