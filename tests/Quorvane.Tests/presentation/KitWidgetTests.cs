using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests
{
    /// <summary>Builds widget roots in code: "a/b" paths get the node kinds asked for.</summary>
    public static class WidgetTree
    {
        public static SceneObject Root(string name = "ES_Root")
        {
            return new SceneObject(name, new RectTransform());
        }

        public static SceneObject Node(SceneObject root, string path, params string[] kinds)
        {
            Transform t = root.Transform;
            foreach (string part in path.Split('/'))
            {
                Transform next = t.Find(part);
                if (next == null)
                {
                    var o = new SceneObject(part, new RectTransform());
                    o.Transform.SetParent(t, false);
                    next = o.Transform;
                }
                t = next;
            }
            foreach (string k in kinds)
            {
                if (k == "button") { var img = t.SceneObject.AddComponent<Image>(); var b = t.SceneObject.AddComponent<Button>(); b.TargetGraphic = img; }
                else if (k == "text") t.SceneObject.AddComponent<RichText>();
                else if (k == "image") t.SceneObject.AddComponent<Image>();
            }
            return t.SceneObject;
        }

        public static TWidget Make<TWidget, TView>(Entity parent, SceneObject root)
            where TWidget : Entity, new() where TView : UIViewComponent, new()
        {
            TWidget w = parent.AddChild<TWidget>();
            w.AddComponent<TView, Transform>(root.Transform);
            return w;
        }

        public static void Click(Button b) => b.OnClick.Invoke();
    }

    [Collection("GameStatics")]
    public class KitWidgetTests : IDisposable
    {
        public void Dispose() => TimeHelper.Clock = null;

        private static HeadlessGame Start(params Type[] extra)
        {
            var game = HeadlessGame.Start(extra);
            game.Scene.AddComponent<TimeScaleComponent>();
            return game;
        }

        /// <summary>Frames of 20 ms with the real-time clock moving along (the restorer puts the system clock back).</summary>
        internal static void Run(HeadlessGame game, double seconds)
        {
            if (TimeHelper.Clock is not ManualClockSource clock)
            {
                clock = new ManualClockSource(TimeHelper.Clock.UtcNow, TimeZoneInfo.Utc);
                TimeHelper.Clock = clock;
            }
            for (double t = 0; t < seconds - 1e-9; t += 0.02)
            {
                clock.Advance(20);
                game.Host.Step(0.02f);
            }
        }

        [Fact]
        public void Replacing_buttons_keep_only_the_last_action_and_adding_buttons_run_all()
        {
            using var game = Start();
            var root = WidgetTree.Root();
            WidgetTree.Node(root, "E_MoneyButton/E_MoneyValue", "text");
            WidgetTree.Node(root, "E_MoneyButton", "button");
            WidgetTree.Node(root, "E_FreeButton", "button");
            var log = new List<string>();

            var money = WidgetTree.Make<ESMoneyBtn, ESMoneyBtnViewComponent>(game.Scene, root);
            money.AddListener(() => log.Add("m1"));
            money.AddListener(() => log.Add("m2"));
            WidgetTree.Click(money.View.E_MoneyButtonButton);

            var free = WidgetTree.Make<ESFreeBtn, ESFreeBtnViewComponent>(game.Scene, root);
            free.AddListener(() => log.Add("f1"));
            free.AddListener(() => log.Add("f2"));
            WidgetTree.Click(free.View.E_FreeButtonButton);
            Assert.Equal(new[] { "m2", "f1", "f2" }, log);

            money.SetText(0);
            Assert.Equal("<sprite name=T_钱> 0 ", money.View.E_MoneyValueRichText.Text);
            money.SetActive(false);
            Assert.False(money.View.E_MoneyButtonButton.SceneObject.ActiveSelf);
        }

        [Fact]
        public void The_money_unlock_button_makes_its_amount_text_once_and_disposes_it_with_its_view()
        {
            using var game = Start();
            var root = WidgetTree.Root();
            WidgetTree.Node(root, "E_MoneyUnlockButton", "button");
            WidgetTree.Node(root, "E_MoneyUnlockButton/ES_MoneyText/E_MoneyValueText", "text");
            var btn = WidgetTree.Make<ESMoneyUnlockBtn, ESMoneyUnlockBtnViewComponent>(game.Scene, root);
            btn.SetText(1500);
            ESMoneyText nested = btn.View.ESMoneyText;
            btn.SetText(2500);
            Assert.Same(nested, btn.View.ESMoneyText);
            Assert.Equal("<sprite name=T_钱> 2.5K ", nested.View.E_MoneyValueTextRichText.Text);
            btn.RemoveComponent<ESMoneyUnlockBtnViewComponent>();
            Assert.True(nested.IsDisposed);
        }

        [Theory]
        [InlineData(EUIButtonGroupPattern.Get, "10000000")]
        [InlineData(EUIButtonGroupPattern.Ad, "00000100")]
        [InlineData(EUIButtonGroupPattern.CanNotUnlock, "00000010")]
        [InlineData(EUIButtonGroupPattern.GemAndAd, "00011100")]
        [InlineData(EUIButtonGroupPattern.Max, "00000001")]
        [InlineData(EUIButtonGroupPattern.Money, "0ss00000")]
        [InlineData(EUIButtonGroupPattern.Gem, "000ss000")]
        public void Button_groups_switch_to_one_pattern(EUIButtonGroupPattern pattern, string expected)
        {
            using var game = Start();
            var root = WidgetTree.Root();
            foreach (string n in new[] { "E_GetButton", "E_MoneyButton", "E_MoneyGrayButton", "E_GemButton", "E_GemGrayButton", "E_AdButton", "E_CanNotUnlockButton", "E_MaxButton" })
                WidgetTree.Node(root, n, "button");
            WidgetTree.Node(root, "E_MoneyGrayButton/E_MoneyGrayValue", "text");
            var get = WidgetTree.Make<ESGetBtn, ESGetBtnViewComponent>(game.Scene, root);
            var money = WidgetTree.Make<ESMoneyBtn, ESMoneyBtnViewComponent>(game.Scene, root);
            var moneyGray = WidgetTree.Make<ESMoneyGrayBtn, ESMoneyGrayBtnViewComponent>(game.Scene, root);
            var gem = WidgetTree.Make<ESGemBtn, ESGemBtnViewComponent>(game.Scene, root);
            var gemGray = WidgetTree.Make<ESGemGrayBtn, ESGemGrayBtnViewComponent>(game.Scene, root);
            var ad = WidgetTree.Make<ESAdBtn, ESAdBtnViewComponent>(game.Scene, root);
            var cannot = WidgetTree.Make<ESCanNotUnlockBtn, ESCanNotUnlockBtnViewComponent>(game.Scene, root);
            var max = WidgetTree.Make<ESMaxBtn, ESMaxBtnViewComponent>(game.Scene, root);
            // a mixed state first, so "left alone" can be told from "shown"
            money.SetActive(false); gem.SetActive(false);
            UIButtonGroupHelper.SetGroupPattern(pattern, get, money, moneyGray, gem, gemGray, ad, cannot, max);
            var states = new[] { get.View.E_GetButtonButton, money.View.E_MoneyButtonButton, moneyGray.View.E_MoneyGrayButtonButton, gem.View.E_GemButtonButton,
                gemGray.View.E_GemGrayButtonButton, ad.View.E_AdButtonButton, cannot.View.E_CanNotUnlockButtonButton, max.View.E_MaxButtonButton };
            for (int i = 0; i < 8; i++)
            {
                char c = expected[i];
                bool active = states[i].SceneObject.ActiveSelf;
                if (c == 's') Assert.Equal(i is 1 or 3 ? false : true, active); // untouched: kept its earlier state
                else Assert.Equal(c == '1', active);
            }
            Assert.Throws<ArgumentOutOfRangeException>(() => UIButtonGroupHelper.SetGroupPattern((EUIButtonGroupPattern)9, get, null, null, null, null, null, null, null));

            UIButtonGroupHelper.SetMoneyBtnActive(money, moneyGray, false, 100);
            Assert.False(money.View.E_MoneyButtonButton.SceneObject.ActiveSelf);
            Assert.True(moneyGray.View.E_MoneyGrayButtonButton.SceneObject.ActiveSelf);
        }

        [Fact]
        public void The_no_thanks_button_is_transparent_and_unclickable_until_its_fade_ends()
        {
            using var game = Start();
            var root = WidgetTree.Root();
            WidgetTree.Node(root, "E_Button", "button");
            var btn = WidgetTree.Make<ESNoThanksBtn, ESNoThanksBtnViewComponent>(game.Scene, root);
            btn.RegisterUIEvent();
            btn.ShowWindow();
            Button b = btn.View.E_ButtonButton;
            Assert.False(b.Interactable);
            Assert.Equal(0f, b.TargetGraphic.Alpha);
            Assert.Equal(0.827451f, b.TargetGraphic.Color.R, 4);
            Run(game, 1.9);
            Assert.False(b.Interactable);
            Run(game, 0.3);
            Assert.False(b.Interactable);
            Run(game, 0.5);
            Assert.True(b.Interactable);
            Assert.Equal(1f, b.TargetGraphic.Alpha, 3);
        }

        [Fact]
        public void Closing_buttons_hide_the_window_last_handed_over()
        {
            using var game = KitTypes.StartWithWindows(out var ui);
            ui.ShowWindow(typeof(UIKitSample)).GetResult();
            UIWindow window = ui.GetWindow(typeof(UIKitSample));
            var root = WidgetTree.Root();
            WidgetTree.Node(root, "E_CloseButton", "button");
            var close = WidgetTree.Make<ESCloseBtn, ESCloseBtnViewComponent>(game.Scene, root);
            close.RegisterUIEvent();
            close.ShowWindow(window);
            close.ShowWindow(game.Scene); // not a window: kept
            Assert.Equal(typeof(UIKitSample), close.windowId);
            WidgetTree.Click(close.View.E_CloseButtonButton);
            Assert.False(ui.IsWindowInVisible(typeof(UIKitSample)));
        }

        [Fact]
        public void Bars_stars_and_counters_write_their_values()
        {
            using var game = Start();
            var root = WidgetTree.Root();
            WidgetTree.Node(root, "E_Progress", "image");
            WidgetTree.Node(root, "E_ProgressBg", "image");
            var bar = WidgetTree.Make<ESProgressBar, ESProgressBarViewComponent>(game.Scene, root);
            foreach (var (v, want) in new[] { (-0.5f, 0f), (1.7f, 1f), (0.25f, 0.25f) })
            {
                bar.SetFillAmount(v);
                Assert.Equal(want, bar.View.E_ProgressImage.FillAmount);
            }

            var stars = WidgetTree.Root("ES_StarBar");
            for (int i = 0; i < 6; i++) WidgetTree.Node(stars, "EG_StarGroup/S" + i);
            var starBar = WidgetTree.Make<ESStarBar, ESStarBarViewComponent>(game.Scene, stars);
            foreach (var (n, shown) in new[] { (0, 0), (3, 3), (7, 5), (-1, 0) })
            {
                starBar.Refresh(n);
                Transform g = starBar.View.EG_StarGroupRectTransform;
                Assert.Equal(shown, Enumerable.Range(0, 5).Count(i => g.GetChild(i).SceneObject.ActiveSelf));
                Assert.True(g.GetChild(5).SceneObject.ActiveSelf);
            }

            var cond = WidgetTree.Root("ES_ResetCondition");
            WidgetTree.Node(cond, "E_Count", "text");
            var c = WidgetTree.Make<ESResetCondition, ESResetConditionViewComponent>(game.Scene, cond);
            c.SetText(2, 5);
            Assert.Equal("(2/5)", c.View.E_CountRichText.Text);
        }

        [Fact]
        public void The_timed_icon_counts_down_and_hides_on_the_last_step()
        {
            using var game = Start();
            var root = WidgetTree.Root("ES_TimeImg");
            WidgetTree.Node(root, "ES_TimeText/E_TimeText", "text");
            var img = WidgetTree.Make<ESTimeImg, ESTimeImgViewComponent>(game.Scene, root);
            img.RegisterUIEvent();
            img.Start(0);
            img.ShowWindow();
            Assert.False(root.ActiveSelf);
            img.Start(3000);
            img.RefreshTime();
            Assert.True(root.ActiveSelf);
            img.Start(9000); // one runs: ignored
            Run(game, 2.05);
            Assert.True(root.ActiveSelf);
            Run(game, 1.0);
            Assert.False(root.ActiveSelf);

            img.SetText(ETimeFormatType.Five, 75);
            Assert.Equal(ETimeFormatType.Five, img.timeFormatType);
            Assert.Equal("01:15", img.View.ESTimeText.View.E_TimeTextRichText.Text);
        }

        [Fact]
        public void Ad_buttons_follow_whether_rewarded_advertisements_are_on()
        {
            using var game = Start();
            var ads = game.Scene.AddComponent<AdComponent>();
            var root = WidgetTree.Root();
            WidgetTree.Node(root, "E_AdCountButton", "button");
            WidgetTree.Node(root, "E_AdCountButton/E_AdCountText", "text");
            WidgetTree.Node(root, "E_AdCountButton/E_AdImg", "image");
            var side = WidgetTree.Make<ESAdCountBtn1, ESAdCountBtn1ViewComponent>(game.Scene, root);
            var count = WidgetTree.Make<ESAdCountBtn, ESAdCountBtnViewComponent>(game.Scene, root);
            SceneObject button = side.View.E_AdCountButtonButton.SceneObject;

            side.Refresh(4);
            Assert.True(button.ActiveSelf);
            Assert.True(side.View.E_AdImgImage.SceneObject.ActiveSelf);
            Assert.False(side.View.E_AdCountTextRichText.SceneObject.ActiveSelf);
            count.SetText(1, 3);
            Assert.Equal("<sprite name=T_广告> 1/3 ", count.View.E_AdCountTextRichText.Text);

            ads.isRemoveReward = true;
            side.Refresh(2);
            Assert.False(side.View.E_AdImgImage.SceneObject.ActiveSelf);
            Assert.Equal("2", side.View.E_AdCountTextRichText.Text);
            count.SetText(1, 3);
            Assert.Equal("1/3", count.View.E_AdCountTextRichText.Text);
            side.Refresh(5);
            Assert.False(button.ActiveSelf);
        }

        [Fact]
        public void A_held_long_press_button_repeats_until_the_pointer_leaves()
        {
            using var game = Start();
            var obj = WidgetTree.Root("Hold");
            var b = obj.AddComponent<UIButton>();
            b.enableLongPress = true;
            int downs = 0, ups = 0;
            b.pointDownAction += () => downs++;
            b.pointUpAction += () => ups++;

            b.OnPointerDown(new PointerEventData());
            b.OnPointerUp(new PointerEventData());
            Run(game, 0.5);
            Assert.Equal((1, 1), (downs, ups));

            b.OnPointerDown(new PointerEventData());
            Run(game, 0.55);
            Assert.InRange(downs, 3, 5);
            b.OnPointerExit(new PointerEventData());
            int held = downs;
            Run(game, 0.5);
            Assert.Equal(held, downs);
            Assert.Equal(1, ups);
        }

        [Fact]
        public void Timed_tips_show_only_after_their_wait_with_the_flag_and_the_feature()
        {
            using var game = Start();
            Quorvane.Tests.model.ModelGame.LoadShippedTables(game.Scene);
            var stats = game.Scene.AddComponent<GameStatsComponent>();
            var turntable = game.Scene.AddComponent<TurntableComponent>();
            var root = WidgetTree.Root("ES_TurnTableTipBtn");
            WidgetTree.Node(root, "E_TurnTableTipBtn", "button");
            var tip = WidgetTree.Make<ESTurnTableTipBtn, ESTurnTableTipBtnViewComponent>(game.Scene, root);
            tip.RegisterUIEvent();
            tip.ShowWindow();
            Assert.False(tip.timer.HasTimer()); // closed turntable: no wait starts
            turntable.hasUnlock = true;
            tip.ShowWindow();
            Assert.False(root.ActiveSelf);
            Run(game, 181);
            Assert.False(root.ActiveSelf); // flag never set

            stats.SetBool(GameStatsType.HasClickTurntableBtn);
            tip.ShowWindow();
            Run(game, 100);
            tip.ShowWindow(); // a second showing does not restart the wait
            Run(game, 81);
            Assert.True(root.ActiveSelf);

            turntable.dailyTimes = turntable.DailyMaxTimes;
            tip.Start();
            Assert.True(root.ActiveSelf);
            tip.Refresh();
            Assert.False(root.ActiveSelf);

            // the research tip needs a current world with research switched on
            var research = WidgetTree.Root("ES_ResearchTipBtn");
            WidgetTree.Node(research, "E_ResearchTipBtn", "button");
            var rtip = WidgetTree.Make<ESResearchTipBtn, ESResearchTipBtnViewComponent>(game.Scene, research);
            rtip.RegisterUIEvent();
            stats.SetBool(GameStatsType.HasClickResearchBtn);
            rtip.ShowWindow();
            Assert.False(rtip.timer.HasTimer());
            Assert.False(research.ActiveSelf);
        }

        [Fact]
        public void Awaited_fades_end_with_their_wait_and_a_cancel_ends_the_wait_only()
        {
            using var game = Start();
            var img = WidgetTree.Node(WidgetTree.Root(), "G", "image").GetComponent<Image>();
            Assert.True(img.DoFadeWrap(0.5f, 0).IsCompleted);
            game.Host.Step();
            Assert.Equal(0.5f, img.Alpha, 3);

            var token = new TaskCancellationToken();
            GameTask fade = img.DoFadeWrap(1f, 1f, token);
            game.Host.Advance(0.5);
            Assert.False(fade.IsCompleted);
            token.Cancel();
            Assert.True(fade.IsCompleted);
            game.Host.Advance(0.6);
            Assert.Equal(1f, img.Alpha, 3);
        }
    }
}
