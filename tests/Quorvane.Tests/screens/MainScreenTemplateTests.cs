using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens;

using UIMain = Quorvane.UIMain;

[Collection("GameStatics")]
public class MainScreenTemplateTests
{
    /// <summary>
    /// The main screen's template carries every inner node its hosted widgets bind, so a started
    /// game logs no missing widget root and each feature button has something to click.
    /// </summary>
    [Fact]
    public void A_started_game_binds_every_inner_node_of_the_main_screen_widgets()
    {
        using var game = HeadlessGame.StartGame();
        UIMainViewComponent v = game.Scene.GetComponent<UIComponent>().GetWindow<UIMain>().View;

        var nodes = new (string, object)[]
        {
            ("setting button", v.ESSettingBtn.View.E_SettingButtonButton),
            ("turntable button", v.ESSlewingBtn.View.E_SlewingButtonButton),
            ("turntable text", v.ESSlewingBtn.View.E_TextRichText),
            ("turntable guide", v.ESSlewingBtn.View.EG_GuideTransform),
            ("piggy button", v.ESPiggyBankBtn.View.E_PiggybanButtonButton),
            ("piggy bar", v.ESPiggyBankBtn.View.ESProgressBar.View.E_ProgressImage),
            ("piggy red dot", v.ESPiggyBankBtn.View.E_RedDotImage),
            ("piggy full mark", v.ESPiggyBankBtn.View.E_Progress_MaxImage),
            ("achievement button", v.ESAchievementBtn.View.E_AchievementButtonButton),
            ("achievement red dot", v.ESAchievementBtn.View.E_RedDotImage),
            ("achievement guide", v.ESAchievementBtn.View.EG_GuideTransform),
            ("research button", v.ESResearchBtn.View.E_ResearchButtonButton),
            ("research red dot", v.ESResearchBtn.View.E_ResearchRedDotImageImage),
            ("research red dot text", v.ESResearchBtn.View.E_ResearchRedDotTextRichText),
            ("research guide", v.ESResearchBtn.View.E_GuideImage),
            ("research icon", v.ESResearchBtn.View.E_IconImage),
            ("catalogue button", v.ESIllustratedBtn.View.E_IllustratedBtnButton),
            ("catalogue guide", v.ESIllustratedBtn.View.EG_GuideTransform),
            ("catalogue icon", v.ESIllustratedBtn.View.E_IconImage),
            ("countdown", v.ESFlyingObjectAutoCollectCountDown.View.E_CountDownImage),
            ("countdown text", v.ESFlyingObjectAutoCollectCountDown.View.E_TimeCountDownTextRichText),
            ("speed-up countdown text", v.ESFlyingObjectSpeedUpCountDown.View.E_TimeCountDownTextRichText),
            ("big-notes countdown text", v.ESFlyingObjectAutoBigNotesCountDown.View.E_TimeCountDownTextRichText),
        };
        foreach (ESSideBarAd booster in new[] { v.ESSideBarAdDoubleSpeed, v.ESSideBarAdDoubleIncome })
        {
            ESAdCountBtn1ViewComponent count = booster.View.ESAdCountBtn1.View;
            nodes = nodes.Concat(new (string, object)[]
            {
                ("booster button", count.E_AdCountButtonButton),
                ("booster count", count.E_AdCountTextRichText),
                ("booster ad icon", count.E_AdImgImage),
                ("booster time panel", booster.View.EG_TimeInfoRectTransform),
                ("booster bar", booster.View.ESProgressBar.View.E_ProgressBgImage),
                ("booster time", booster.View.E_TimeTextRichText),
                ("booster icon", booster.View.E_IconImage),
            }).ToArray();
        }

        Assert.Empty(nodes.Where(n => n.Item2 == null).Select(n => n.Item1));
        Assert.NotNull(UIFindHelper.FindDeepChild<Transform>(v.ESIllustratedBtn.View.uiTransform.SceneObject, ESIllustratedBtnViewComponent.RedDotPath));
        Assert.DoesNotContain("uiTransform is null.", game.Log.ErrorTexts);
        Assert.Empty(game.Log.ErrorTexts);
    }
}
