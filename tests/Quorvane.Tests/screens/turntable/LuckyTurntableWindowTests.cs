using Quorvane.Engine.Hosting;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.turntable;

/// <summary>The lucky turntable on the real game: when its close button works, and the day's last spin closing it.</summary>
[Collection("GameStatics")]
public class LuckyTurntableWindowTests : IDisposable
{
    private readonly Func<float, float, float> randomRange = UILuckyTurntableSystem.RandomRange;
    private readonly HeadlessGame g;

    public LuckyTurntableWindowTests()
    {
        UILuckyTurntableSystem.RandomRange = (min, _) => min; // every spin turns for the shortest time
        g = HeadlessGame.StartGame();
    }

    public void Dispose()
    {
        g.Dispose();
        UILuckyTurntableSystem.RandomRange = randomRange;
        TimeHelper.Clock = null;
    }

    private UIComponent UI => g.Scene.GetComponent<UIComponent>();
    private UILuckyTurntable Window => UI.GetWindow<UILuckyTurntable>();
    private bool Open => UI.IsWindowInVisible(typeof(UILuckyTurntable));
    private TurntableComponent Turntable => g.Scene.GetComponent<TurntableComponent>();
    private void Run(double seconds) => KitWidgetTests.Run(g, seconds);

    private void Show()
    {
        UI.ShowWindow(typeof(UILuckyTurntable)).Coroutine();
        Run(0.3);
        Assert.True(Open);
    }

    private void PressClose() => g.Hand.Click(Window.View.ESCloseBtn.View.E_CloseButtonButton);

    /// <summary>Game seconds from a spin's start until its reward is paid: the turn, then the blinks.</summary>
    private static double SpinSeconds()
    {
        TbTurntableConfig c = ConfigTablesComponent.Instance.tables.TbTurntableConfig;
        return c.RotationMinTime + 2 * c.FlickerCount * c.FlickerIntervalTime + 0.5;
    }

    [Fact]
    public void The_prize_pops_up_over_the_wheel_as_it_is_paid()
    {
        // an open pier gives the shop the income the money slots pay a share of
        g.Scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
        Run(0.5);
        UI.HideWindow(typeof(UINewProducerUnlock));
        Show();
        double before = NumericHelper.GetMoney();
        g.Hand.Click(Window.View.ESGetBtn.View.E_GetButtonButton);
        Run(SpinSeconds()); // (the pop stays a second and a half)
        double won = NumericHelper.GetMoney() - before;
        Assert.True(won > 0, "the day's first spin pays its money slot");
        RichText pop = UI.PopUpRoot.SceneObject.GetComponentsInChildren<RichText>(false)
            .FirstOrDefault(t => t.SceneObject.Transform.Parent?.SceneObject.Name.StartsWith("RewardPop", StringComparison.Ordinal) == true);
        Assert.NotNull(pop);
        Assert.Equal(RichTextHelper.GetMoneyFormat("+" + AmountText.ToUnit(won)), pop.Text);
    }

    [Fact]
    public void The_close_button_is_refused_only_while_a_spin_runs()
    {
        Run(3); // the first rewarded advertisement has loaded
        Show();
        PressClose();
        Assert.False(Open);

        Show();
        g.Hand.Click(Window.View.ESGetBtn.View.E_GetButtonButton);
        Assert.True(Window.isRunning);
        Run(1);
        PressClose();
        Assert.True(Open); // refused while it turns
        Run(SpinSeconds());
        Assert.False(Window.isRunning);
        Assert.Equal(1, Turntable.dailyTimes);
        PressClose();
        Assert.False(Open);

        // closed while the advertisement of a paid spin plays: its spin still comes, and once it has
        // paid the window opens and closes again as usual
        int paid = Turntable.dailyTimes = Turntable.dailyFreeTimes;
        Show();
        g.Hand.Click(Window.View.ESAdBtn.View.E_AdButtonButton);
        Run(0.2);
        PressClose();
        Assert.False(Open);
        Run(3 + SpinSeconds());
        Assert.Equal(paid + 1, Turntable.dailyTimes);
        Assert.False(Window.isRunning);
        Show();
        Assert.Equal($"{Turntable.DailyMaxTimes - paid - 1}/{Turntable.DailyMaxTimes}", Window.View.E_CountTextRichText.Text);
        PressClose();
        Assert.False(Open);
        Assert.Empty(g.Log.ErrorTexts);
    }

    [Fact]
    public void The_days_last_spin_closes_the_window_by_itself_and_a_spent_day_still_closes_by_the_button()
    {
        Turntable.dailyTimes = Turntable.DailyMaxTimes - 1;
        Run(3);
        Show();
        g.Hand.Click(Window.View.ESAdBtn.View.E_AdButtonButton);
        Run(3 + SpinSeconds() + 1.5);
        Assert.Equal(Turntable.DailyMaxTimes, Turntable.dailyTimes);
        Assert.False(Open);

        // opened again with nothing left to spin: no spin button, and the close button closes it
        Show();
        Assert.False(Window.View.ESGetBtn.View.E_GetButtonButton.SceneObject.ActiveInHierarchy);
        Assert.False(Window.View.ESAdBtn.View.E_AdButtonButton.SceneObject.ActiveInHierarchy);
        Assert.Equal(System.Numerics.Vector3.One, Window.View.EG_ContentTransform.LocalScale);
        PressClose();
        Assert.False(Open);
        Assert.Empty(g.Log.ErrorTexts);
    }
}
