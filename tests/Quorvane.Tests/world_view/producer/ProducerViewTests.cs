/*
 * Checks what a fishing spot shows while it goes from hidden to buyable to bought, and how its
 * look and stars follow a reset. NewGame gives a world whose first line is still locked, so a test
 * first opens that line through the world view's unlock panel. It then sets the wallet or a
 * component of the producer, calls Refresh on the view and reads which nodes are active. The reset
 * of the stars is driven by a published event instead of a Refresh.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Tests.model;

namespace Quorvane.Tests.world_view.producer
{
    [Collection("GameStatics")]
    public class ProducerViewTests
    {
        /// <summary>
        /// The caller disposes of the game. Only the first world is handed back, and the tests
        /// reach its lines and spots from there.
        /// </summary>
        private static (HeadlessGame game, World world) NewGame()
        {
            HeadlessGame game = HeadlessGame.Start();
            ModelGame.LoadShippedTables(game.Scene);
            game.Scene.AddComponent<TimeScaleComponent>();
            game.Scene.AddComponent<PlayerInfoComponent>();
            game.Scene.AddComponent<GameStatsComponent>();
            game.Scene.AddComponent<NumericalCalculationComponent>();
            game.Scene.AddComponent<CameraViewComponent>();
            (Global.Instance.cameraMove as CameraMove)?.Begin();
            WorldComponent worlds = game.Scene.AddComponent<WorldComponent>();
            GameTask t = worlds.AddComponent<WorldComponentView>().Load();
            // the shared upgrade panel's load ends with a 100 ms hide
            game.Host.Advance(0.2);
            // Completion is asserted first so that GetResult is not called on a load that is still
            // running; GetResult then brings out an exception the load ended with.
            Assert.True(t.IsCompleted);
            t.GetAwaiter().GetResult();
            return (game, worlds.GetFirstChild());
        }

        /// <summary>
        /// The index counts from 0 in the dictionary's order, so 2 is the third spot of the first
        /// line. Children that are not producers are skipped, and an index past the end throws.
        /// </summary>
        private static Producer P(World world, int index) =>
            world.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>().GetChildDict().dict.Values.OfType<Producer>().ElementAt(index);

        /// <summary>
        /// Reads the node's own flag, not that of its parents, so false means that this very node
        /// was switched off.
        /// </summary>
        private static bool Shown(Transform t) => t.SceneObject.ActiveSelf;

        [Fact]
        public void Spots_hide_with_their_locked_line_and_show_their_looks_once_it_opens()
        {
            var (game, world) = NewGame();
            using (game)
            {
                ProducerView first = P(world, 0).GetComponent<ProducerView>();
                Assert.NotNull(first);
                Assert.False(Shown(first.templateObjTransform));

                // The line has to be open before the spots are refreshed, because a spot of a
                // locked line stays hidden.
                world.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
                world.GetComponent<WorldView>().RefreshProducer();

                // the first spot is bought with the line: bought look, no unlock panel
                Assert.True(Shown(first.templateObjTransform));
                Assert.True(Shown(first.unlockedTransform));
                Assert.False(Shown(first.lockedTransform));
                Assert.True(Shown(first.uiUnlockedTransform));
                Assert.False(Shown(first.esProducerUnlockInfo.View.uiTransform));

                // the third spot waits for the second: only the cannot-unlock button, whatever the wallet
                game.Scene.GetComponent<PlayerInfoComponent>().money = 1e12;
                ProducerView third = P(world, 2).GetComponent<ProducerView>();
                third.Refresh();
                ESProducerUnlockInfoViewComponent panel = third.esProducerUnlockInfo.View;
                // The reverse of the first spot: locked look on, bought part off.
                Assert.True(Shown(third.lockedTransform));
                Assert.False(Shown(third.uiUnlockedTransform));
                Assert.True(panel.ESCanNotUnlockBtn.View.E_CanNotUnlockButtonButton.SceneObject.ActiveSelf);
                Assert.False(panel.ESMoneyBtn.View.E_MoneyButtonButton.SceneObject.ActiveSelf);
                Assert.False(panel.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton.SceneObject.ActiveSelf);
            }
        }

        [Fact]
        public void Buying_the_second_spot_needs_the_price_then_opens_it_and_ends_its_guide()
        {
            var (game, world) = NewGame();
            using (game)
            {
                world.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
                // The spot before this one comes with the line, so only the price stands between
                // the player and this one.
                Producer second = P(world, 1);
                ProducerView view = second.GetComponent<ProducerView>();
                PlayerInfoComponent wallet = game.Scene.GetComponent<PlayerInfoComponent>();
                GameStatsComponent stats = game.Scene.GetComponent<GameStatsComponent>();

                // not enough money: the gray button, and a press changes nothing
                wallet.money = 0;
                view.Refresh();
                ESProducerUnlockInfoViewComponent panel = view.esProducerUnlockInfo.View;
                Assert.True(panel.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton.SceneObject.ActiveSelf);
                Assert.False(panel.ESMoneyBtn.View.E_MoneyButtonButton.SceneObject.ActiveSelf);
                // Calls the handler directly, past the hidden money button, so the handler itself
                // has to turn down a wallet that is too small.
                view.esProducerUnlockInfo.OnMoney();
                Assert.False(second.IsUnlock());
                // The stat is set by a purchase that succeeds, not by a press that fails.
                Assert.False(stats.GetBool(GameStatsType.HasClickProducerUnlock));

                // money arrives: the money button, and the unlock finger on spot 2
                double price = second.GetUnlockCost().doubleValue;
                // Ten times the price makes the later check simple: with a price of 50, 500
                // becomes 450, which is nine times the price, so the cost was taken exactly once.
                wallet.money = price * 10;
                view.Refresh();
                Assert.True(panel.ESMoneyBtn.View.E_MoneyButtonButton.SceneObject.ActiveSelf);
                Assert.NotNull(view.unlockGuideFingerView);

                // One press has to unlock the spot, record the stat, make the spot available and
                // remove the finger, all before the next Refresh.
                view.esProducerUnlockInfo.OnMoney();
                Assert.True(second.IsUnlock());
                Assert.True(stats.GetBool(GameStatsType.HasClickProducerUnlock));
                Assert.True(second.GetComponent<ManualAvailableComponent>().isManualAvailable);
                Assert.Null(view.unlockGuideFingerView);
                // Compared to six decimals, because the two sides are doubles reached by different
                // sums.
                Assert.Equal(price * 9, wallet.money, 6);
                view.Refresh();
                Assert.False(Shown(view.esProducerUnlockInfo.View.uiTransform));
                Assert.True(Shown(view.unlockedTransform));
            }
        }

        [Fact]
        public void A_reset_restarts_the_stars_and_count_four_keeps_the_look_shown_before()
        {
            var (game, world) = NewGame();
            using (game)
            {
                world.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
                Producer first = P(world, 0);
                ProducerView view = first.GetComponent<ProducerView>();
                // The looks are children of one node, and the reset count picks one by its index:
                // a count of 2 shows the third child.
                Transform looks = view.templateObjTransform.Find(ProducerView.AppearanceNode);

                first.GetComponent<WrapResetComponent>().reset = 2;
                view.Refresh();
                Assert.True(looks.GetChild(2).SceneObject.ActiveSelf);
                Assert.False(looks.GetChild(0).SceneObject.ActiveSelf);

                // The step through 2 is needed first. Count 4 switches to no other look here, so
                // child 2 is still on only because the earlier refresh left it on.
                first.GetComponent<WrapResetComponent>().reset = 4;
                view.Refresh();
                Assert.True(looks.GetChild(2).SceneObject.ActiveSelf);

                WrapStarComponent star = first.GetComponent<WrapStarComponent>();
                // Any count other than 0 would do; it makes the return to 0 visible.
                star.star = 3;
                // The handler has done its work by the time Publish returns, so the stars can be
                // read without advancing the clock.
                EntityEventSystem.Instance.Publish(game.Scene, new ProducerResetEvent { data = first });
                Assert.Equal(0, star.star);
                // The expected interval is worked out after the event, from the producer as the
                // reset left it.
                Assert.Equal(NumericalCalculationComponent.Instance.GetProducerStarInterval(first), star.interval);
            }
        }
    }
}
