/*
 * Drives the debug money panel, its touch gesture and the typed developer commands. Most tests
 * start a headless game with devtools, act through fingers, a button's click event or
 * DeveloperConsole.Execute, and then read the wallet, a window or an object's active state back.
 * Touches and the scene-wide component search are reached through statics, so the class joins the
 * GameStatics collection, whose test classes xUnit does not run in parallel with one another. For
 * the same reason a test that puts fingers down or builds its own object takes them away again at
 * its end.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Logging;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.debug;

[Collection("GameStatics")]
public class DebugConsoleTests
{
    /// <summary>
    /// The split ends at the first character that is not a digit, so "1.5M" gives "1" and ".5M":
    /// the fraction goes to the unit part. A text that starts with a letter has empty digits.
    /// </summary>
    [Theory]
    [InlineData("12k", "12", "k")]
    [InlineData("300", "300", "")]
    [InlineData("k12", "", "k12")]
    [InlineData("1.5M", "1", ".5M")]
    [InlineData("", "", "")]
    public void The_typed_text_splits_into_leading_digits_and_the_rest(string text, string digits, string rest) =>
        Assert.Equal((digits, rest), GameDebugConsole.ExtractNumbersAndLetters(text));

    /// <summary>
    /// The panel starts inactive, so the search has to include inactive objects to find it.
    /// </summary>
    private static GameDebugConsole Console() =>
        SceneObject.FindComponentOfType<GameDebugConsole>(includeInactive: true);

    [Fact]
    public void The_money_panel_adds_the_typed_amount_by_its_unit_and_ignores_what_names_no_unit()
    {
        using var game = HeadlessGame.StartGameWithDevtools();
        GameDebugConsole console = Console();
        Assert.NotNull(console);
        Assert.False(console.SceneObject.ActiveSelf);
        InputField field = console._document.Query<InputField>("MoneyTextField");
        Button btn = console._document.Query<Button>("MoneyBtn");
        console.OnFingerDown(2);
        Assert.True(console.SceneObject.ActiveSelf);

        // Setting the text adds nothing by itself; the click event makes the console read the
        // field.
        void Type(string text) { field.Text = text; btn.OnClick.Invoke(); }
        // The expected totals build on this one reading: 12k twice is 24,000, 3M makes 3,024,000,
        // and 2aa adds 2e15.
        double before = NumericHelper.GetMoney();
        Type("12k");
        Assert.Equal(before + 12_000, NumericHelper.GetMoney());
        Type("12K");
        Assert.Equal(before + 24_000, NumericHelper.GetMoney());
        Type("3M");
        Assert.Equal(before + 3_024_000, NumericHelper.GetMoney());
        Type("2aa"); // a two-letter symbol is looked up in lower case
        Assert.Equal(before + 3_024_000 + 2e15, NumericHelper.GetMoney());
        double now = NumericHelper.GetMoney();
        // "300" has no unit and "k12" no digits. "12kK" leaves "kK" and "1.5M" leaves ".5M", which
        // match no unit, so the latter adds nothing rather than one million.
        foreach (string bad in new[] { "300", "k12", "12kK", "1.5M", "" })
        {
            Type(bad);
            Assert.Equal(now, NumericHelper.GetMoney());
        }
    }

    [Fact]
    public void A_two_finger_touch_shows_the_panel_and_the_next_hides_it_one_finger_does_nothing()
    {
        using var game = HeadlessGame.StartGameWithDevtools();
        GameDebugConsole console = Console();
        TouchInput.SetFinger(0, new Vector2(100, 100), true);
        game.Host.Step();
        Assert.False(console.SceneObject.ActiveSelf);
        TouchInput.SetFinger(1, new Vector2(200, 100), true);
        game.Host.Step();
        Assert.True(console.SceneObject.ActiveSelf);
        // Finger 0 stays down throughout. Lifting finger 1 and stepping lets the game see the
        // release, so the next press counts as a new two-finger touch.
        TouchInput.SetFinger(1, new Vector2(200, 100), false);
        game.Host.Step();
        game.Host.Step();
        TouchInput.SetFinger(1, new Vector2(200, 100), true);
        game.Host.Step();
        Assert.False(console.SceneObject.ActiveSelf);
        // Finger state is static and would outlast this game, so both fingers are lifted and one
        // more frame is run before the game is disposed.
        TouchInput.SetFinger(0, default, false);
        TouchInput.SetFinger(1, default, false);
        game.Host.Step();
    }

    [Fact]
    public void An_inactive_console_never_shows()
    {
        var o = new SceneObject("c");
        // The object is off while the component is added, so isActive is already false when
        // activation reaches the console, and the object is off again right after SetActive(true).
        o.SetActive(false);
        var console = o.AddComponent<GameDebugConsole>();
        console.isActive = false;
        o.SetActive(true);
        Assert.False(o.ActiveSelf);
        // No game owns this object, so it is destroyed by hand; a console left behind could be
        // found by the scene search in Console().
        EngineObject.Destroy(o);
    }

    [Fact]
    public void Console_commands_add_money_switch_the_window_root_and_open_any_window()
    {
        using var game = HeadlessGame.StartGameWithDevtools();
        game.Host.Step();
        double before = NumericHelper.GetMoney();
        Assert.True(DeveloperConsole.Execute("setmoney 500"));
        Assert.Equal(before + 500, NumericHelper.GetMoney());
        DeveloperConsole.Execute("setmoney lots");
        Assert.Equal(before + 500, NumericHelper.GetMoney());

        SceneObject uiRoot = SceneObject.FindComponentOfType<IngameDebugTest>().uiRoot;
        // The command runs twice to show that it closes the root and does not toggle it: a toggle
        // would have it open again here.
        DeveloperConsole.Execute("closeui");
        DeveloperConsole.Execute("closeui");
        Assert.False(uiRoot.ActiveSelf);
        DeveloperConsole.Execute("openui");
        Assert.True(uiRoot.ActiveSelf);

        UIComponent ui = game.Scene.GetComponent<UIComponent>();
        DeveloperConsole.Execute("showwindow UIRate");
        // Showing a window is given a frame to finish, while hiding is checked at once. The
        // lower-case name in the hide command shows that case does not matter there.
        game.Host.Step();
        Assert.True(ui.IsWindowInVisible(typeof(UIRate)));
        DeveloperConsole.Execute("hidewindow uirate");
        Assert.False(ui.IsWindowInVisible(typeof(UIRate)));
        DeveloperConsole.Execute("showwindow NoSuchWindow");
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.ToString().Contains("NoSuchWindow"));
    }
}
