/*
 * Checks the sample window's view and its nested widgets, the deep search for nodes by name, and
 * the texts written for amounts, durations and localised labels. View tests start a headless game
 * with windows, open the sample window through OpenKit and read nodes through the view's getters,
 * which search on first use and then keep what they found. The label test needs no game: it
 * replaces the static lookup and language delegates of L10NHelper and must restore them. Expected
 * strings are compared exactly, including the spaces around amounts.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class WidgetAndTextTests
    {
        /// <summary>
        /// Reads the result at once, so it relies on the show finishing without a frame step.
        /// </summary>
        private static UIKitSampleViewComponent OpenKit(HeadlessGame game, UIComponent ui)
        {
            ui.ShowWindow(typeof(UIKitSample)).GetResult();
            return ui.GetWindow<UIKitSample>().GetComponent<UIKitSampleViewComponent>();
        }

        [Fact]
        public void Nodes_bind_once_are_searched_again_after_destruction_and_nested_widgets_go_with_the_view()
        {
            using var game = KitTypes.StartWithWindows(out var ui);
            var view = OpenKit(game, ui);
            RichText title = view.E_TitleRichText;
            Assert.NotNull(title);
            // Taken after the first read, so that an unchanged count proves the second read came
            // from the kept reference.
            int searches = view.SearchCount;
            Assert.Same(title, view.E_TitleRichText);
            Assert.Equal(searches, view.SearchCount);

            ESMoneyText money = view.ESMoneyText;
            Assert.Same(money, view.ESMoneyText);
            var valueText = money.View.E_MoneyValueTextRichText;
            // Immediate destruction, because the next line reads the getter in the same frame: it
            // must give null and not the destroyed label it had kept.
            EngineObject.DestroyImmediate(valueText.SceneObject);
            Assert.Null(money.View.E_MoneyValueTextRichText);

            // Removing the view must also dispose the widget it created and clear its own root.
            view.GetParent<UIKitSample>().RemoveComponent<UIKitSampleViewComponent>();
            Assert.True(money.IsDisposed);
            Assert.Null(view.uiTransform);
        }

        [Fact]
        public void A_missing_root_logs_from_every_getter()
        {
            using var game = KitTypes.StartWithWindows(out var ui);
            var view = OpenKit(game, ui);
            var lines = new List<string>();
            void Capture(Quorvane.Engine.Logging.LogEntry e) => lines.Add(e.Text);
            Quorvane.Engine.Logging.Log.Written += Capture;
            try
            {
                // The getter returns a widget even though its node does not exist. The widget's
                // root is null, and its getters log and return null instead of throwing.
                ESMoneyText missing = view.ESMissing;
                Assert.NotNull(missing);
                Assert.Null(missing.View.uiTransform);
                Assert.Null(missing.View.E_MoneyValueTextRichText);
                missing.SetActive(false); // nothing to hide, nothing fails
                Assert.Contains(lines, l => l.Contains("uiTransform is null."));
            }
            finally { Quorvane.Engine.Logging.Log.Written -= Capture; }
        }

        [Fact]
        public void FindDeepChild_prefers_the_direct_path_then_the_earlier_sibling()
        {
            using var game = KitTypes.StartWithWindows(out _);
            var root = new SceneObject("root");
            // Children are created in the order the search is meant to meet them, so creation
            // order matters below.
            SceneObject Child(SceneObject parent, string name) { var o = new SceneObject(name); o.Transform.SetParent(parent.Transform, false); return o; }
            var a = Child(root, "A");
            var deepInA = Child(Child(a, "X"), "E_Node");
            var b = Child(root, "B");
            var deepInB = Child(b, "E_Node");
            // A/X/E_Node lies deeper than B/E_Node but still wins, so the search finishes the
            // branch of an earlier sibling before it moves on to the next.
            Assert.Same(deepInA.Transform, UIFindHelper.FindDeepChild(root, "E_Node"));
            // Added last, yet found first: a direct child of the root goes before any deeper
            // match.
            var direct = Child(root, "E_Node");
            Assert.Same(direct.Transform, UIFindHelper.FindDeepChild(root, "E_Node"));
            Assert.Same(deepInB.Transform, UIFindHelper.FindDeepChild(root, "B/E_Node"));
            // The node exists but carries no RichText, so the typed search gives null.
            Assert.Null(UIFindHelper.FindDeepChild<RichText>(root, "E_Node"));
        }

        [Fact]
        public void Amount_and_label_texts_write_their_formats()
        {
            using var game = KitTypes.StartWithWindows(out var ui);
            var view = OpenKit(game, ui);
            ESMoneyText money = view.ESMoneyText;
            money.SetText(0);
            Assert.Equal("<sprite name=T_钱> 0 ", money.View.E_MoneyValueTextRichText.Text);
            // For None neither 5 reaches the label, which still reads 0.
            money.SetText(new CurrencyInfo(CurrencyType.None, 5, 5));
            Assert.Equal("<sprite name=T_钱> 0 ", money.View.E_MoneyValueTextRichText.Text);
            // For gems the last argument is the amount shown: 7, not 99.
            money.SetText(new CurrencyInfo(CurrencyType.Gem, 99, 7));
            Assert.Equal("<sprite name=T_钻石> 7 ", money.View.E_MoneyValueTextRichText.Text);
            // The unsupported currency throws before the label is written, so the gem text stays.
            Assert.Throws<ArgumentOutOfRangeException>(() => money.SetText(new CurrencyInfo(CurrencyType.MusicalCoin, 0, 3)));
            Assert.Equal("<sprite name=T_钻石> 7 ", money.View.E_MoneyValueTextRichText.Text);

            // This widget hides only its value label and leaves its root active, unlike the
            // discount widget below, which switches off its root.
            money.SetActive(false);
            Assert.False(money.View.E_MoneyValueTextRichText.SceneObject.ActiveSelf);
            Assert.True(money.View.uiTransform.SceneObject.ActiveSelf);

            view.ESGemText.SetText(12);
            Assert.Equal("<sprite name=T_钻石> 12 ", view.ESGemText.View.E_GemValueTextRichText.Text);
            view.ESLevelText.SetText(12);
            Assert.Equal("Level 12", view.ESLevelText.View.E_LevelTextRichText.Text);

            var discount = view.ESDiscountDoubleText;
            discount.SetOriginText(-5);
            Assert.Equal("-5", discount.View.E_OriginTextRichText.Text);
            discount.SetActive(false);
            Assert.False(discount.View.uiTransform.SceneObject.ActiveSelf);
        }

        /// <summary>
        /// Minutes start at exactly 60 seconds, and 90 / 60 gives 1.5. The decimal is cut, not
        /// rounded: 12.56 reads 12.5. A whole number has no decimal part.
        /// </summary>
        [Theory]
        [InlineData(45.0, LanguageType.En, "45 s")]
        [InlineData(12.56, LanguageType.En, "12.5 s")]
        [InlineData(60.0, LanguageType.En, "1 min")]
        [InlineData(90.0, LanguageType.En, "1.5 min")]
        [InlineData(300.0, LanguageType.En, "5 min")]
        [InlineData(300.0, LanguageType.Cn, "5分钟")]
        [InlineData(30.0, LanguageType.Cn, "30秒")]
        public void A_length_of_time_reads_one_way_with_its_unit_in_each_language(double seconds, LanguageType language, string text)
        {
            using var game = HeadlessGame.StartGame();
            LanguageSwitch.Switch(game.Scene, language);
            // The finally block returns to English even when the assertion fails, so a Chinese
            // case does not leave its language behind.
            try { Assert.Equal(text, DurationText.Of(seconds)); }
            finally { LanguageSwitch.Switch(game.Scene, LanguageType.En); }
        }

        [Fact]
        public void Localised_labels_keep_their_text_for_an_empty_key_and_fail_without_a_row()
        {
            var label = new SceneObject("label").AddComponent<RichText>();
            label.Text = "authored";
            var oldLookup = L10NHelper.RowLookup;
            var oldLanguage = L10NHelper.CurrentLanguage;
            try
            {
                // Shows that a null or empty key returns before the lookup is consulted, with or
                // without arguments.
                bool asked = false;
                // Only "k" has a row. Its Chinese text takes one argument and its English text
                // two, so the same call can succeed in one language and fail in the other.
                L10NHelper.RowLookup = k => { asked = true; return k == "k" ? new L10NText("{0}个", "{0} of {1}") : null; };
                label.SetTextL10N("");
                label.SetTextL10N(null, "x");
                label.SetTextL10N("", "x", "y");
                Assert.False(asked);
                Assert.Equal("authored", label.Text);

                L10NHelper.CurrentLanguage = () => LanguageType.En;
                label.SetTextL10N("k", "3", "5");
                Assert.Equal("3 of 5", label.Text);
                // One argument cannot fill the two places of the English text, and a missing row
                // leaves no format at all. Both throw before the label is assigned, so it keeps "3
                // of 5".
                Assert.Throws<FormatException>(() => label.SetTextL10N("k", "3"));
                Assert.Throws<ArgumentNullException>(() => label.SetTextL10N("missing", "3"));
                Assert.Equal("3 of 5", label.Text);
                L10NHelper.CurrentLanguage = () => LanguageType.Cn;
                label.SetTextL10N("k", "3");
                Assert.Equal("3个", label.Text);
                // Without arguments a missing row does not throw; it blanks the label.
                label.SetTextL10N("missing");
                Assert.True(string.IsNullOrEmpty(label.Text));
            }
            finally
            {
                L10NHelper.RowLookup = oldLookup;
                L10NHelper.CurrentLanguage = oldLanguage;
            }
            // Zero is written with a plus sign.
            Assert.Equal("+0%", TextFormat.Percentage(0));
            Assert.Equal("0/0", TextFormat.TwoVarSplash("0", "0"));
            Assert.Equal("<sprite name=T_钱> 1.5K ", RichTextHelper.GetAdMoneyFormat("1.5K"));
            Assert.Equal("UIFlyBPPoint", ResourcesPathWrap.UIFlyBpPoint);
        }
    }
}
