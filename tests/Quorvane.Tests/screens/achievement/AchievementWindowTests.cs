/*
 * Takes one achievement past its goal and follows its row in the window from claimable to claimed.
 * The design row is changed first, then the points are added and the achievement unlocked, and
 * only then does the window open, so the row is built from the reached state.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests.screens.achievement;

[Collection("GameStatics")]
public class AchievementWindowTests : IDisposable
{
    /// <summary>
    /// Runs after each test, passed or failed, so the static clock does not carry over.
    /// </summary>
    public void Dispose() => TimeHelper.Clock = null;

    [Fact]
    public void A_reached_achievement_shows_its_claim_and_after_the_claim_only_the_mark()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        AchievementComponent achievements = scene.GetComponent<WorldComponent>().GetCurrent().GetComponent<AchievementComponent>();
        // Fills the list that the next line takes its first entry from.
        achievements.PopulateToUnlockList();
        Achievement a = achievements.childToUpradeList[0];
        DesignRows.Set(a.DocData, r => r.AchievementPoint, 25); // 25 x 10^3 points to reach
        DesignRows.Set(a.DocData, r => r.AchievementPointUnit, 3);
        // Adds twice the goal, 50000 against 25000, yet the bar below must read a full 1 and not
        // 2.
        a.AddAchievementPoint(a.GetAchievementPoint() * 2);
        a.Unlock(achievements);

        ui.ShowWindow(typeof(UIAchievement)).Coroutine();
        game.Host.Step();
        UIAchievement window = ui.GetWindow<UIAchievement>();
        // Looked up by achievement and not by position, so the row order does not matter.
        Scroll_ItemAchievementInfo row = window.ScrollItemAchievementInfos.Values.First(r => r.achievement == a);
        game.Hand.AssertVisible(row.ESGetBtn.View.E_GetButtonButton);
        game.Hand.AssertNotVisible(row.ESGrayGetBtn.View.E_GetButtonButton);
        Assert.Equal(1f, row.ESProgressBar.View.E_ProgressImage.FillAmount);
        Assert.Equal("25K", row.E_NeedValueRichText.Text);

        row.OnGet();
        Assert.True(a.IsMax());
        Assert.True(row.E_PrizeImage.SceneObject.ActiveSelf);
        game.Hand.AssertNotVisible(row.ESGetBtn.View.E_GetButtonButton);
        game.Hand.AssertNotVisible(row.ESGrayGetBtn.View.E_GetButtonButton);
    }
}
