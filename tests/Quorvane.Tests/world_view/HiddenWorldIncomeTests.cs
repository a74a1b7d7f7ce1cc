using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.world_view;

using UIMain = Quorvane.UIMain;

/// <summary>
/// Only the first world has customers; the later worlds earn while they are hidden and pay those
/// seconds onto the sale button when shown again. Played on the shipped data, with the world
/// buttons tapped through the touch input.
/// </summary>
[Collection("GameStatics")]
public class HiddenWorldIncomeTests
{
    private static readonly DateTime Start = new(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc);

    private static WorldComponent Worlds(HeadlessGame g) => g.Scene.GetComponent<WorldComponent>();
    private static UIComponent UI(HeadlessGame g) => g.Scene.GetComponent<UIComponent>();
    private static UIMainViewComponent MainView(HeadlessGame g) => UI(g).GetWindow<UIMain>().View;
    private static double Rate(World w) => NumericalCalculationComponent.Instance.GetTotalIncomeInSecondPerWorld(w);

    /// <summary>Taps a button as a finger does at its screen point; the interface's ray cast must find it there.</summary>
    private static void Tap(HeadlessGame g, Button b)
    {
        Assert.True(b.SceneObject.ActiveInHierarchy && b.IsInteractable(), $"{b.Transform.Path} is not shown");
        Vector3[] c = ((RectTransform)b.Transform).GetWorldCorners();
        Camera cam = b.SceneObject.GetComponentInParent<Canvas>().EventCamera;
        Vector2 p = RectTransformUtility.WorldToScreenPoint(cam, (c[0] + c[2]) / 2f);
        var hits = new List<RaycastResult>();
        Raycaster.RaycastAll(p, hits);
        Assert.NotEmpty(hits);
        Assert.Equal(b.Transform.Path, EventSystem.FindHandler<IPointerClickHandler>(hits[0].SceneObject)?.Transform.Path);
        TouchInput.SetPointer(p);
        TouchInput.SetFinger(0, p, true);
        g.Host.Step();
        TouchInput.SetFinger(0, p, false);
        g.Host.Step();
    }

    /// <summary>Closes whatever popup the start opened (the offline income offer, a new spot's card).</summary>
    private static void ClosePopups(HeadlessGame g)
    {
        foreach (UIWindow w in UI(g).visibleWindowsDic.Values.ToList())
            if (w.WindowId != typeof(UIMain) && w.WindowId != typeof(UICurrencyBar)) UI(g).HideWindow(w.WindowId);
        g.Host.Step(2);
    }

    /// <summary>A world bought with its first line and first spot open, so that it earns.</summary>
    private static void BuyEarning(HeadlessGame g, int id)
    {
        World w = Worlds(g).GetChild(id);
        if (!w.IsUnlock())
        {
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, w.GetUnlockCost().doubleValue, 0));
            Assert.True(Worlds(g).UnlockChild(id));
        }
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, 1e30, 0));
        w.UnlockFirstChild();
        foreach (Producer p in w.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>().GetUnlockChildDict().list.OfType<Producer>())
            if (!p.GetComponent<ManualAvailableComponent>().isManualAvailable) p.ManualAvailable();
        Assert.True(Rate(w) > 0, $"world {id} earns nothing");
        // spend what is left: beside a huge balance a later payment would vanish in the rounding
        Assert.True(NumericHelper.CostCurrency(new CurrencyInfo(CurrencyType.Money, NumericHelper.GetMoney(), 0)));
    }

    [Fact]
    public void After_a_restart_the_later_worlds_count_their_hidden_seconds_from_the_start_and_pay_them_on_the_sale_button()
    {
        string dir = Directory.CreateTempSubdirectory("quorvane-hidden-worlds-").FullName;
        try
        {
            using (var g = HeadlessGame.StartGame(dir, Start, 0))
            {
                BuyEarning(g, 1);
                BuyEarning(g, 2);
                BuyEarning(g, 3);
                g.Host.Step(5);
            }

            // the next start is the next day: offline income pays the time away, not the worlds
            using (var g = HeadlessGame.StartGame(dir, Start.AddDays(1), 0))
            {
                WorldComponent worlds = Worlds(g);
                World first = worlds.GetFirstChild(), second = worlds.GetChild(2), third = worlds.GetChild(3);
                Assert.Same(first, worlds.GetCurrent());
                Assert.True(first.isShow);
                Assert.False(second.isShow || third.isShow);
                ClosePopups(g);

                g.Host.Advance(600);
                double rate2 = Rate(second), rate3 = Rate(third);
                Tap(g, MainView(g).ESNextWorldBtn.View.E_NextWorldButtonButton);
                Assert.Same(second, worlds.GetCurrent());
                // ten minutes hidden (and the two frames of the tap): all of it on world 2's sale button
                Assert.InRange(second.saleMoney, rate2 * 599, rate2 * 601);
                Button sale = MainView(g).ESSaleBtn.View.E_SaleButtonButton;
                Assert.True(sale.SceneObject.ActiveInHierarchy);
                Assert.Contains(AmountText.ToUnit(second.saleMoney), MainView(g).ESSaleBtn.View.ESMoneyText.View.E_MoneyValueTextRichText.Text);

                Tap(g, MainView(g).ESNextWorldBtn.View.E_NextWorldButtonButton);
                Assert.Same(third, worlds.GetCurrent());
                Assert.InRange(third.saleMoney, rate3 * 599, rate3 * 601);
                double wallet = NumericHelper.GetMoney();
                Tap(g, MainView(g).ESSaleBtn.View.E_SaleButtonButton);
                Assert.Equal(0, third.saleMoney);
                Assert.True(NumericHelper.GetMoney() - wallet >= rate3 * 599);
                Assert.Empty(g.Log.ErrorTexts);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
    [Fact]
    public void The_first_world_hidden_and_shown_again_is_paid_by_its_customers_only()
    {
        using var g = HeadlessGame.StartGame(null, Start, 0);
        ClosePopups(g);
        WorldComponent worlds = Worlds(g);
        World first = worlds.GetFirstChild();
        BuyEarning(g, 1);
        BuyEarning(g, 2);
        g.Host.Advance(60);   // customers come in and sit down
        ClosePopups(g);
        Assert.NotEmpty(first.GetComponent<CustomerComponent>().childDict);

        Tap(g, MainView(g).ESNextWorldBtn.View.E_NextWorldButtonButton);
        Assert.False(first.isShow);
        g.Host.Advance(300);
        ClosePopups(g);
        Tap(g, MainView(g).ESPreWorldBtn.View.E_PreWorldButtonButton);
        Assert.Same(first, worlds.GetCurrent());
        // its seated customers fished on while it was hidden and pay when tapped out: the hidden
        // seconds themselves put nothing on the sale button
        Assert.Equal((0.0, 0), (first.saleMoney, first.saleTimes));
        Assert.NotEmpty(first.GetComponent<CustomerComponent>().childDict);
        Assert.Empty(g.Log.ErrorTexts);
    }
}
