/*
 * Puts a headless game into a chosen state, then compares the buttons and prices on its panels
 * with what the model says. GameStates builds the state and moves game time on, while PlayerHand
 * finds, drags to, taps and judges the visibility of controls. Each test creates its own game and
 * disposes it through a using declaration, so no fields carry state from one to the next. Steps
 * that only prepare a situation often call the model or a window's handler directly, and the
 * behaviour under test is then read from the screen.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.world_view;

/// <summary>
/// Which buttons of the world's panels a player sees in each state of a fishing spot and of a
/// production line, with the price each shows, in the whole game: the panels are opened and
/// pressed by taps at their screen points.
/// </summary>
[Collection("GameStatics")]
public class PanelStateTests
{
    /// <summary>
    /// Formats an amount through the game's own helpers, so expected and shown text share the same
    /// units, rounding and markup. The tests therefore check which amount is shown, not how it is
    /// formatted.
    /// </summary>
    private static string Price(double v) => RichTextHelper.GetMoneyFormat(AmountText.ToUnit(v));

    [Theory]
    [InlineData(SpotState.Affordable)]
    [InlineData(SpotState.NotAffordable)]
    [InlineData(SpotState.MaximumWithResetsLeft)]
    [InlineData(SpotState.MaximumWithoutResets)]
    public void The_upgrade_panel_shows_the_buttons_of_the_spots_state(SpotState state)
    {
        using HeadlessGame game = GameStates.Spot(state, out ESProducerUpgradeInfo panel);
        PlayerHand hand = game.Hand;
        Producer producer = panel.data;
        WrapLevelComponent level = producer.GetComponent<WrapLevelComponent>();
        ESProducerUpgradeInfoViewComponent v = panel.View;
        Button money = v.ESMoneyBtn.View.E_MoneyButtonButton, gray = v.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton;
        Button reset = v.ESResetBtn.View.E_RestButtonButton, max = v.ESMaxBtn.View.E_MaxButtonButton;
        // Exactly one entry is true for any of the four states. For NotAffordable only gray is
        // expected, so the loop below also proves that money, reset and max are hidden.
        var expected = new Dictionary<Button, bool>
        {
            [money] = state == SpotState.Affordable,
            [gray] = state == SpotState.NotAffordable,
            [reset] = state == SpotState.MaximumWithResetsLeft,
            [max] = state == SpotState.MaximumWithoutResets,
        };
        foreach (var (button, seen) in expected)
            if (seen) hand.AssertVisible(button);
            else hand.AssertNotVisible(button);
        // Relies on the enum's order: both states with a further level to buy must be declared
        // before MaximumWithResetsLeft. The gem image is expected in those two and in neither of
        // the maximum states.
        Assert.Equal(state < SpotState.MaximumWithResetsLeft, hand.Visible(v.E_GemImage));

        switch (state)
        {
            case SpotState.Affordable:
                Assert.Equal(Price(producer.GetLevelUpCost().doubleValue), v.ESMoneyBtn.View.E_MoneyValueRichText.Text);
                // Read before the click, so the check holds for whatever level the prepared spot
                // starts at.
                int before = level.level;
                hand.Click(money);
                Assert.Equal(before + 1, level.level);
                // The cost is asked again after the click and now belongs to the new level, so a
                // panel that kept the old price would fail.
                Assert.Equal(Price(producer.GetLevelUpCost().doubleValue), v.ESMoneyBtn.View.E_MoneyValueRichText.Text);
                break;
            case SpotState.NotAffordable:
                Assert.Equal(Price(producer.GetLevelUpCost().doubleValue), v.ESMoneyGrayBtn.View.E_MoneyGrayValueRichText.Text);
                // money comes in while the panel is open: the price turns payable under the player's eyes
                GameStates.SetMoney(game, 1e30);
                hand.AssertVisible(money);
                hand.AssertNotVisible(gray);
                break;
            case SpotState.MaximumWithResetsLeft:
                hand.Click(reset);
                // Half a second of game time lets the reset window open before it is looked for.
                GameStates.Frames(game, 0.5);
                Assert.True(game.Scene.GetComponent<UIComponent>().IsWindowInVisible(typeof(UIProducerReset)), "Reset opened no reset window");
                // An open window is not enough: it must have been given the spot whose panel was
                // pressed.
                Assert.Same(producer, game.Scene.GetComponent<UIComponent>().GetWindow<UIProducerReset>().data);
                break;
        }
    }

    [Fact]
    public void A_spot_with_fewer_than_three_rare_fish_shows_the_lock_in_its_spare_slots_not_the_fish_of_the_spot_before()
    {
        using HeadlessGame game = GameStates.LittleWayIn();
        EntityScene scene = game.Scene;
        // Two spots are searched for: rich has at least three rare fish in any world, poor has
        // fewer and stands in the first world. The ??= operator keeps the first match of each
        // kind.
        Producer rich = null, poor = null;
        foreach (World w in scene.GetComponent<WorldComponent>().GetChildDict().dict.Values.OfType<World>())
            foreach (ProductionLine l in w.GetComponent<ProductionLineComponent>().GetChildDict().dict.Values.OfType<ProductionLine>())
                foreach (Producer p in l.GetComponent<ProducerComponent>().GetChildDict().dict.Values.OfType<Producer>())
                {
                    // A spot without a list of rare fish counts as having none, so it can serve as
                    // the poor one.
                    int count = p.DocData.RareItemIdList?.Count ?? 0;
                    if (count >= 3) rich ??= p;
                    else if (w == scene.GetComponent<WorldComponent>().GetFirstChild()) poor ??= p;
                }
        Assert.NotNull(rich);
        Assert.NotNull(poor);
        ESProducerUpgradeInfo panel = GameStates.UpgradeControl(game).esProducerUpgradeInfo;
        // Must be read before the panel is first shown with a spot here, because the untouched
        // sprite of slot 4 is the yardstick for every spare slot below.
        Sprite lockLook = panel.View.Fish(4).Sprite;

        // the panel as the player leaves it after looking at a spot with three rare fish
        panel.ShowWindow(rich);
        GameStates.Frames(game, 0.2);
        Sprite richLast = panel.View.Fish(4).Sprite;
        // Proves that the rich spot really replaced the lock in slot 4; otherwise the final
        // comparison could pass without anything having been restored.
        Assert.NotSame(lockLook, richLast);

        panel.ShowWindow(poor);
        GameStates.Frames(game, 0.2);
        int rare = poor.DocData.RareItemIdList?.Count ?? 0;
        // Rare fish take the slots from 2 upwards, so the first spare one is rare + 2. With one
        // rare fish slot 2 is used and slots 3 and 4 must show the lock; with none, slots 2 to 4
        // must.
        for (int slot = rare + 2; slot <= 4; slot++)
            Assert.Same(lockLook, panel.View.Fish(slot).Sprite);
    }

    [Theory]
    [InlineData(LineState.PreviousIncomplete)]
    [InlineData(LineState.Payable)]
    [InlineData(LineState.NotPayable)]
    [InlineData(LineState.Building)]
    [InlineData(LineState.Built)]
    public void The_next_lines_panels_show_the_buttons_of_the_lines_state(LineState state)
    {
        using HeadlessGame game = GameStates.Line(state, out ProductionLine second);
        PlayerHand hand = game.Hand;
        ProductionLineView view = second.GetComponent<ProductionLineView>();
        ESProductionLineUnlockInfoViewComponent unlock = view.esProductionLineUnlockInfo.View;
        ESProductionLineAvailableInfoViewComponent build = view.esProductionLineAvailableInfo.View;
        // Taken once, before any click, as the amount that either price button has to show.
        double price = second.GetUnlockCost().doubleValue;
        // Once the line is bought, the whole unlock panel must be gone, so its single buttons need
        // no check in these two states.
        if (state is LineState.Building or LineState.Built) hand.AssertNotVisible(unlock.uiTransform, "the unlock panel of a bought line");

        Button cannot = unlock.ESCanNotUnlockBtn.View.E_CanNotUnlockButtonButton;
        Button money = unlock.ESMoneyBtn.View.E_MoneyButtonButton, gray = unlock.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton;
        Button get = build.ESGetBtn.View.E_GetButtonButton, skip = build.ESAdSkipBtn.View.E_AdSkipBtnButton;
        switch (state)
        {
            case LineState.PreviousIncomplete:
            // Both states show the gray price; what tells them apart is the extra button, shown
            // only while the previous line is incomplete.
            case LineState.NotPayable:
                // The panel hangs in the world and may lie off the screen, so it is brought into
                // view before visibility is judged.
                hand.BringIntoView(game, gray);
                hand.AssertVisible(gray);
                Assert.Equal(Price(price), unlock.ESMoneyGrayBtn.View.E_MoneyGrayValueRichText.Text);
                hand.AssertNotVisible(money);
                if (state == LineState.PreviousIncomplete) hand.AssertVisible(cannot);
                else hand.AssertNotVisible(cannot);
                break;
            case LineState.Payable:
                hand.BringIntoView(game, money);
                hand.AssertVisible(money);
                Assert.Equal(Price(price), unlock.ESMoneyBtn.View.E_MoneyValueRichText.Text);
                hand.AssertNotVisible(gray);
                hand.AssertNotVisible(cannot);
                break;
            case LineState.Building:
                hand.BringIntoView(game, build.ESTimeText.View.E_TimeTextRichText);
                hand.AssertVisible(build.ESTimeText.View.E_TimeTextRichText);
                hand.AssertVisible(build.ESProgressBarBuilding.View.uiTransform);
                // The skip button has no fixed expectation: it must be visible exactly when the
                // game reports rewarded ads as enabled for this view.
                Assert.Equal(AdButtonText.RewardAdEnabled(view), hand.Visible(skip));
                hand.AssertNotVisible(get);
                break;
            case LineState.Built:
                hand.ClickInWorld(game, get, "the built line's get button");
                GameStates.Frames(game, 0.5);
                // The tap on the get button must reach the model: the line counts as opened, and
                // its build panel disappears.
                Assert.True(second.IsManualAvailable());
                hand.AssertNotVisible(build.uiTransform, "the build panel of an opened line");
                break;
        }
    }

    [Fact]
    public void A_worlds_panels_show_what_holds_when_the_player_comes_back_to_it()
    {
        using HeadlessGame game = GameStates.LittleWayIn();
        EntityScene scene = game.Scene;
        PlayerHand hand = game.Hand;
        WorldComponent worlds = scene.GetComponent<WorldComponent>();
        World first = worlds.GetCurrent(), second = worlds.GetCurrentNext();
        global::Quorvane.UIMain main = scene.GetComponent<UIComponent>().GetWindow<global::Quorvane.UIMain>();

        // the second world bought, its first pier opened and filled; its next pier is too dear
        GameStates.SetMoney(game, 1e30);
        // The purchase goes through the unlock window's own handler; the check below shows that it
        // also makes the new world the current one.
        GameStates.Show(game, typeof(UIWorldUnlock), second).GetComponent<UIWorldUnlock>().OnMoneyBtn();
        GameStates.Frames(game, 1);
        Assert.Same(second, worlds.GetCurrent());
        ProductionLineComponent lines = second.GetComponent<ProductionLineComponent>();
        second.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
        ProducerComponent producers = lines.GetFirstChild().GetComponent<ProducerComponent>();
        // ToList takes a snapshot first, so unlocking spots inside the loop cannot disturb the
        // enumeration.
        foreach (Producer p in producers.GetChildDict().dict.Values.OfType<Producer>().ToList())
            if (!p.IsUnlock()) Assert.True(producers.UnlockChild(p.GetComponent<ConfigIdComponent>().configId));
        scene.GetComponent<UIComponent>().HideWindow(typeof(UINewProducerUnlock));
        // Emptied only after all the purchases, so that the next pier's price turns gray before
        // the player leaves this world.
        GameStates.SetMoney(game, 0);
        ProductionLine next = lines.GetChild(lines.GetFirstChild().GetComponent<ConfigIdComponent>().nextConfigId);
        // This same view is kept across both world changes; the final checks therefore ask whether
        // the existing panel was brought up to date.
        ESProductionLineUnlockInfoViewComponent unlock = next.GetComponent<ProductionLineView>().esProductionLineUnlockInfo.View;
        Assert.True(unlock.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton.SceneObject.ActiveInHierarchy);

        // back in the first world the money comes in; then the player returns to the second world
        hand.Click(main.View.ESPreWorldBtn.View.E_PreWorldButtonButton, "the previous-world button");
        GameStates.Frames(game, 1);
        Assert.Same(first, worlds.GetCurrent());
        // The money must arrive between the two switches. Set earlier or later, it would change
        // while the second world is on show, and the test would no longer cover a change made
        // during its absence.
        GameStates.SetMoney(game, 1e30);
        hand.Click(main.View.ESNextWorldBtn.View.E_NextWorldButtonButton, "the next-world button");
        GameStates.Frames(game, 1);
        Assert.Same(second, worlds.GetCurrent());

        hand.BringIntoView(game, unlock.ESMoneyBtn.View.E_MoneyButtonButton);
        hand.AssertVisible(unlock.ESMoneyBtn.View.E_MoneyButtonButton, "the second world's next-pier price");
        hand.AssertNotVisible(unlock.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton);
        Assert.Equal(Price(next.GetUnlockCost().doubleValue), unlock.ESMoneyBtn.View.E_MoneyValueRichText.Text);
    }

    [Fact]
    public void Nothing_on_the_screen_covers_a_worlds_first_pier_or_the_next_piers_price()
    {
        using HeadlessGame game = GameStates.LittleWayIn();
        EntityScene scene = game.Scene;
        PlayerHand hand = game.Hand;
        WorldComponent worlds = scene.GetComponent<WorldComponent>();
        // Findings are collected instead of asserted at once, so one run reports every covered
        // button in all the worlds visited.
        var faults = new List<string>();
        // The step asks for the world after the current one, which works because buying a world
        // makes it current. The Assert.Same below guards this: without the switch, the loop would
        // get the same world again and again.
        for (World next = worlds.GetCurrentNext(); next != null; next = worlds.GetCurrentNext())
        {
            GameStates.SetMoney(game, 1e30);
            GameStates.Show(game, typeof(UIWorldUnlock), next).GetComponent<UIWorldUnlock>().OnMoneyBtn();
            GameStates.Frames(game, 1);
            Assert.Same(next, worlds.GetCurrent());
            // The last part of the prefab path serves only as a label in the messages.
            string world = next.DocData.PrefabPath.Split('/')[^1];
            // a world just bought: "Open the pier" where the player looks
            Button open = next.GetComponent<WorldView>().esUnlockFirstChild.View.E_UnlockBtnButton;
            // the camera keeps its place from the world before: off the screen, the player looks for it
            if (hand.WhyNotVisible(open)?.Contains("outside the screen", StringComparison.Ordinal) == true) hand.BringIntoView(game, open);
            // WhyNotVisible returns null for a visible button and otherwise the reason, which goes
            // into the report as it is.
            if (hand.WhyNotVisible(open) is { } why) faults.Add($"{world}: Open the pier: {why}");
            else hand.Click(open);
            GameStates.Frames(game, 1);
            scene.GetComponent<UIComponent>().HideWindow(typeof(UINewProducerUnlock));

            // each next pier's price, once the pier before is full, can be dragged into view uncovered
            ProductionLineComponent lines = next.GetComponent<ProductionLineComponent>();
            // The header has no step of its own: line moves to the next pier at the bottom of the
            // body, and the loop ends at the last pier or at a covered price.
            for (ProductionLine line = lines.GetFirstChild(); line != null;)
            {
                ProducerComponent producers = line.GetComponent<ProducerComponent>();
                foreach (Producer p in producers.GetChildDict().dict.Values.OfType<Producer>().ToList())
                    if (!p.IsUnlock()) producers.UnlockChild(p.GetComponent<ConfigIdComponent>().configId);
                // Piers are chained by config id, and a null result means that no further pier
                // follows.
                ProductionLine after = lines.GetChild(line.GetComponent<ConfigIdComponent>().nextConfigId);
                if (after == null) break;
                GameStates.SetMoney(game, 1e30);
                Button price = after.GetComponent<ProductionLineView>().esProductionLineUnlockInfo.View.ESMoneyBtn.View.E_MoneyButtonButton;
                hand.BringIntoView(game, price);
                if (hand.WhyNotVisible(price) is { } hidden)
                {
                    faults.Add($"{world}: the price of pier {after.GetComponent<ConfigIdComponent>().configId}: {hidden}");
                    // Leaves only the loop over piers: the next one cannot be bought by a tap on a
                    // covered price, but the remaining worlds are still examined.
                    break;
                }
                hand.Click(price);
                // After the purchase the pier is opened through the model, without playing its
                // building time, so that its spots can be filled in the next round.
                after.OnAdAvailable();
                after.ManualAvailable();
                GameStates.Frames(game, 0.5);
                line = after;
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_second_click_where_the_price_was_stays_on_the_panel_when_the_next_level_cannot_be_paid()
    {
        using HeadlessGame game = GameStates.Spot(SpotState.Affordable, out ESProducerUpgradeInfo panel);
        Producer producer = panel.data;
        // Enough for one level with one per cent to spare: at a price of 100 the balance is 101,
        // and 1 is left after the first tap, too little for the next level.
        GameStates.SetMoney(game, producer.GetLevelUpCost().doubleValue * 1.01);
        Button money = panel.View.ESMoneyBtn.View.E_MoneyButtonButton;
        game.Hand.AssertVisible(money);
        // The point is fixed before the first tap, so the second lands on the same pixels whatever
        // button is there by then.
        System.Numerics.Vector2 at = PlayerHand.ScreenPoint(money).Value;
        int level = producer.GetComponent<WrapLevelComponent>().level;

        game.Hand.TapAt(at);
        game.Hand.TapAt(at); // the player clicks again at once
        GameStates.Frames(game, 0.3);

        // Exactly one level is gained: the first tap pays for it, and the second must buy nothing.
        Assert.Equal(level + 1, producer.GetComponent<WrapLevelComponent>().level);
        Assert.True(panel.isShow && panel.data == producer, "the second click closed the panel");
        game.Hand.AssertVisible(panel.View.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton, "the gray price where the price was");
        // Being visible somewhere is not enough; the gray button must be the topmost thing under
        // the tapped point, where it catches the second tap.
        Assert.Same(panel.View.ESMoneyGrayBtn.View.E_MoneyGrayButtonButton.SceneObject, game.Hand.TopmostAt(at));
    }
}
