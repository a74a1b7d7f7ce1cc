/*
 * Exercises the one upgrade panel that the producers share, which belongs to the
 * ProducerUpgrade3DViewControl under the worlds' view component. Control.Show opens the panel for
 * a producer or moves it to another one, and a second Show for the same producer ends it, with
 * lastProducer as the record. The tests start from PanelGame.Start, call the panel's handlers
 * directly and read its texts, buttons and pictures. Hiding takes time, so its task ends only when
 * the host's clock is advanced.
 */
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Tests.world_view.line;

namespace Quorvane.Tests.world_view.upgrade
{
    [Collection("GameStatics")]
    public class ProducerUpgradePanelTests
    {
        [Fact]
        public void The_panel_loads_hidden_opens_for_a_producer_levels_it_up_and_a_second_tap_closes_it()
        {
            var (game, worlds) = PanelGame.Start();
            using (game)
            {
                ProducerUpgrade3DViewControl control = worlds.GetComponent<WorldComponentView>().GetComponent<ProducerUpgrade3DViewControl>();
                Assert.NotNull(control);
                ESProducerUpgradeInfo panel = control.esProducerUpgradeInfo;
                Assert.False(panel.View.uiTransform.SceneObject.ActiveInHierarchy);
                Assert.False(panel.isShow);
                // While nothing is selected the panel's root has no parent, so it is attached to
                // no spot.
                Assert.Null(control.templateObjTransform.Parent);

                World world = worlds.GetFirstChild();
                world.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
                Producer producer = world.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>().GetFirstChild();
                // The wallet is emptied before Show, so the panel opens in its unpayable state:
                // gray button and no finger.
                PanelGame.SetMoney(game, 0);

                // No host step is made around this call: Show must finish by itself, and the
                // panel's state can be read straight away.
                control.Show(producer).GetAwaiter().GetResult();
                Assert.True(panel.isShow);
                Assert.True(panel.View.uiTransform.SceneObject.ActiveInHierarchy);
                Assert.Equal("Level 1", panel.View.ESLevelText.View.E_LevelTextRichText.Text);
                Assert.True(panel.View.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton.SceneObject.ActiveInHierarchy);
                Assert.False(panel.View.ESMoneyBtn.View.E_MoneyButtonButton.SceneObject.ActiveInHierarchy);
                Assert.True(panel.View.E_GemImage.SceneObject.ActiveInHierarchy);
                Assert.Null(panel.beginnerGuideFingerView); // not enough money for the first upgrade

                // not payable: nothing happens
                panel.OnUpgrade();
                Assert.Equal(1, producer.GetComponent<WrapLevelComponent>().level);

                PanelGame.SetMoney(game, 1e30);
                // The panel is already open, so it is refreshed by hand to take in the new wallet.
                panel.Refresh();
                Assert.True(panel.View.ESMoneyBtn.View.E_MoneyButtonButton.SceneObject.ActiveInHierarchy);
                // the first-upgrade finger belongs to the producer with config id 1, the first spot
                Assert.NotNull(panel.beginnerGuideFingerView);
                // The level and its text must both change within this call, as no Refresh follows.
                panel.OnUpgrade();
                Assert.Equal(2, producer.GetComponent<WrapLevelComponent>().level);
                Assert.Equal("Level 2", panel.View.ESLevelText.View.E_LevelTextRichText.Text);

                // the second tap on the same producer ends the panel's record of it
                control.Show(producer).GetAwaiter().GetResult();
                Assert.Null(control.lastProducer);
            }
        }

        [Fact]
        public void A_spot_with_fewer_rare_fish_shows_locks_in_the_slots_the_last_spot_filled()
        {
            var (game, worlds) = PanelGame.Start();
            using (game)
            {
                ProducerUpgrade3DViewControl control = worlds.GetComponent<WorldComponentView>().GetComponent<ProducerUpgrade3DViewControl>();
                ESProducerUpgradeInfo panel = control.esProducerUpgradeInfo;
                ProducerComponent lake = worlds.GetFirstChild().GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>();
                ProducerComponent bay = worlds.GetChild(2).GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>();
                // Range(2, 3) gives 2, 3 and 4, the numbers of the rare fish slots. In the arrays
                // they sit at 0 to 2, so locks[2] is the lock of slot 4.
                Sprite[] locks = Enumerable.Range(2, 3).Select(panel.View.EmptyFish).ToArray();
                // A function and not a stored array, so each call reads the pictures the slots
                // hold at that moment.
                Sprite[] Slots() => Enumerable.Range(2, 3).Select(i => panel.View.Fish(i).Sprite).ToArray();

                // three rare fish, then a spot with two, then a later world's spot with none
                Producer three = lake.GetChildDict().dict.Values.OfType<Producer>().First(p => p.DocData.RareItemIdList.Count(id => id > 0) == 3);
                // An id of 0 or less counts as an empty place, so two ids above 0 and one 0 make a
                // spot with two rare fish. First throws if the tables hold no such spot.
                Producer two = lake.GetChildDict().dict.Values.OfType<Producer>().First(p => p.DocData.RareItemIdList.Count(id => id > 0) == 2);
                control.Show(three).GetAwaiter().GetResult();
                game.Host.Step(3);
                Assert.DoesNotContain(Slots(), s => locks.Contains(s));
                // The order from three to two to none matters: each spot has fewer fish than the
                // last, so a slot that is not reset would still show the previous spot's fish.
                control.Show(two).GetAwaiter().GetResult();
                game.Host.Step(3);
                Assert.Equal(locks[2], Slots()[2]);
                Assert.NotEqual(locks[0], Slots()[0]);
                control.Show(bay.GetFirstChild()).GetAwaiter().GetResult();
                game.Host.Step(3);
                // Compares slot by slot, so each slot must show its own lock, not just any lock.
                Assert.Equal(locks, Slots());
                // Catches a picture lookup that logged an error even though the slots ended up
                // right.
                Assert.Empty(game.Log.ErrorTexts);
            }
        }

        [Fact]
        public void Overlapping_hides_collapse_and_refresh_while_hidden_does_nothing()
        {
            var (game, worlds) = PanelGame.Start();
            using (game)
            {
                ESProducerUpgradeInfo panel = worlds.GetComponent<WorldComponentView>().GetComponent<ProducerUpgrade3DViewControl>().esProducerUpgradeInfo;
                // The first hide starts the wait and holds isClosing. The second finds a hide
                // under way and returns a finished task, so only the first depends on the clock.
                GameTask a = panel.HideWindow();
                GameTask b = panel.HideWindow();
                Assert.True(b.IsCompleted);
                Assert.False(a.IsCompleted);
                game.Host.Advance(0.2);
                Assert.True(a.IsCompleted);
                Assert.False(panel.isClosing);

                panel.ShowWindow(worlds.GetFirstChild()); // not a producer: ignored
                Assert.False(panel.isShow);
                // With no producer set there is nothing to draw from, so Refresh must return
                // without throwing and leave data null.
                panel.Refresh();
                Assert.Null(panel.data);
            }
        }
    }
}
