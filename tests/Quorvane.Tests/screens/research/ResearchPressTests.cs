using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.research;

/// <summary>A press on a research row's price buys that row's research, whatever the list does while the finger is down.</summary>
[Collection("GameStatics")]
public class ResearchPressTests
{
    [Fact]
    public void A_press_buys_the_research_that_was_under_the_finger_when_it_went_down_though_the_list_is_drawn_again_meanwhile()
    {
        using HeadlessGame game = GameStates.LittleWayIn();
        game.Scene.GetComponent<WorldComponent>().GetCurrent().GetComponent<ResearchComponent>().featureComponent.active = true;
        GameStates.SetMoney(game, 1e30);
        UIWindow window = GameStates.Show(game, typeof(UIResearch));
        UIResearch research = window.GetComponent<UIResearch>();
        GameStates.Frames(game, 0.5);
        List<ResearchItem> shown = research.GetCurrentPage().childToUpgradeList.ToList();
        Assert.True(shown.Count >= 3);
        Scroll_ItemResearchInfo second = research.Get(1);
        ResearchItem pressed = second.research;
        Button price = second.ESMoneyBtn.View.E_MoneyButtonButton;
        game.Hand.AssertVisible(price);
        var levels = shown.ToDictionary(i => i, i => i.GetComponent<WrapLevelComponent>().level);

        System.Numerics.Vector2 at = PlayerHand.ScreenPoint(price).Value;
        game.Hand.Press(at);
        // money comes in while the finger is down: the list is drawn again
        GameStates.SetMoney(game, 2e30);
        game.Hand.Lift(at);
        GameStates.Frames(game, 0.2);

        foreach (ResearchItem item in shown)
            Assert.Equal(levels[item] + (item == pressed ? 1 : 0), item.GetComponent<WrapLevelComponent>().level);
    }
}
