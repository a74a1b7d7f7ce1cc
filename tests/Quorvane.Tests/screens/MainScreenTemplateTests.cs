using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Rendering;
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
    /// <summary>
    /// Every control of the main screen that can show at the same time as another has a place of
    /// its own: with all of them shown at once (the gift countdowns, the boosts, both world
    /// arrows, the hints), no two of their pictures lie on each other. The next world's switch and
    /// its offer share one place, as they never show together; the two timed tips never show; a guide
    /// finger may point at a control from over it.
    /// </summary>
    [Fact]
    public void No_two_controls_of_the_main_screen_lie_on_each_other()
    {
        using var game = HeadlessGame.StartGame();
        Transform panel = game.Scene.GetComponent<UIComponent>().GetWindow(typeof(UIMain)).UITransform.Find("Panel");
        string[] groups = { "EG_LeftGroup", "E_LeftGroup", "EG_RightGroup", "Bottom" };
        string[] apart = { "ES_TurnTableTipBtn", "ES_ResearchTipBtn", "EG_DownBarAd" };
        var controls = new List<(string name, RectF box)>();
        foreach (Transform t in panel.Children.ToList())
        {
            IEnumerable<Transform> members = groups.Contains(t.SceneObject.Name) ? t.Children.ToList() : new[] { t };
            foreach (Transform c in members)
            {
                if (apart.Contains(c.SceneObject.Name)) continue;
                foreach (Transform n in c.GetComponentsInChildren<Transform>(true)) n.SceneObject.SetActive(true);
                // what is drawn of it: its own box and those of its parts (a bar or a label hanging below)
                RectF? box = null;
                foreach (Graphic g in c.GetComponentsInChildren<Graphic>(true))
                    if (!UnderGuide(g.Transform, c) && PlayerHand.ScreenBox(g) is RectF b && b.Width > 0 && b.Height > 0)
                        box = box is RectF u ? RectF.FromMinMax(System.Numerics.Vector2.Min(u.Min, b.Min), System.Numerics.Vector2.Max(u.Max, b.Max)) : b;
                if (box is RectF drawn) controls.Add((c.SceneObject.Name, drawn));
            }
        }
        Assert.Contains(controls, c => c.name == "ES_PreWorldBtn");
        Assert.Contains(controls, c => c.name == "ES_SideBarAdDoubleSpeed");
        var overlaps = new List<string>();
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                (string a, RectF ra) = controls[i];
                (string b, RectF rb) = controls[j];
                if ((a, b) is ("ES_NextWorldBtn", "ES_NextNewWorldBtn") or ("ES_NextNewWorldBtn", "ES_NextWorldBtn")) continue;
                if (ra.Overlaps(rb)) overlaps.Add($"{a} {ra} and {b} {rb}");
            }
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }

    /// <summary>A guide finger points at its control from over it: it is no part of the control's place.</summary>
    private static bool UnderGuide(Transform t, Transform control)
    {
        for (Transform p = t; p != null && p != control; p = p.Parent)
            if (p.SceneObject.Name.Contains("Guide", StringComparison.Ordinal)) return true;
        return false;
    }
}
