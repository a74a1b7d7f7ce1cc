/*
 * Gives the pacing tool one place to read live game state, starting from Root.Instance and its
 * entity scene. Nothing is cached here, so each call looks the state up again. World look-ups
 * descend from AllWorlds through Lines to Producers, each level sorted by Id so that the order
 * does not hang on dictionary order. The window and button helpers find a widget's button and tell
 * whether it is shown.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Pacing;

/// <summary>Read-only look-ups into the running game's model and views.</summary>
public static class GameProbe
{
    public static EntityScene Scene => Root.Instance.EntityScene;
    public static UIComponent UI => Scene.Require<UIComponent>();
    public static WorldComponent Worlds => Scene.Require<WorldComponent>();
    public static double Money => NumericHelper.GetMoney();
    public static int Gems => NumericHelper.GetGem();

    /// <summary>Money the player has at hand: the wallet and what lies on the counters.</summary>
    public static double MoneyAtHand => Money + AllWorlds().Sum(CounterMoney);

    /// <summary>
    /// A world without a counter component counts as 0, and children that are not cashier counters
    /// are skipped.
    /// </summary>
    public static double CounterMoney(World w) =>
        w.GetComponent<CashierCounterComponent>()?.GetChildDict()?.dict.Values.OfType<CashierCounter>().Sum(c => c.saleMoney) ?? 0;

    public static double IncomePerSecond => NumericalCalculationComponent.Instance?.GetTotalIncomeInSecond() ?? 0;

    /// <summary>
    /// Entities without a config component get 0 and so sort before those with positive ids; equal
    /// ids keep their dictionary order, because OrderBy is stable.
    /// </summary>
    public static int Id(Entity e) => e.GetComponent<ConfigIdComponent>()?.configId ?? 0;

    public static IEnumerable<World> AllWorlds() =>
        Worlds.GetChildDict().dict.Values.OfType<World>().OrderBy(Id);

    public static IEnumerable<ProductionLine> Lines(World w) =>
        w.GetComponent<ProductionLineComponent>()?.GetChildDict().dict.Values.OfType<ProductionLine>().OrderBy(Id) ?? Enumerable.Empty<ProductionLine>();

    public static IEnumerable<Producer> Producers(ProductionLine l) =>
        l.GetComponent<ProducerComponent>()?.GetChildDict().dict.Values.OfType<Producer>().OrderBy(Id) ?? Enumerable.Empty<Producer>();

    public static IEnumerable<Producer> AllProducers(World w) => Lines(w).SelectMany(Producers);

    public static bool Opened(Entity e) => FeatureGroup.IsManualAvailable(e);

    public static int Level(Producer p) => p.GetComponent<WrapLevelComponent>()?.level ?? 0;

    /// <summary>
    /// Customers whose view is missing or disposed are left out. The query is deferred, so these
    /// checks run while the caller enumerates, not when the method is called.
    /// </summary>
    public static IEnumerable<CustomerView> Customers(World w) =>
        w.GetComponent<CustomerComponent>()?.childDict.Values.Select(c => c.GetComponent<CustomerView>()).OfType<CustomerView>().Where(v => !v.IsDisposed)
        ?? Enumerable.Empty<CustomerView>();

    /// <summary>The visible windows other than the main screen and the currency bar, topmost layer first.</summary>
    public static List<UIWindow> Popups() =>
        UI.visibleWindowsDic.Values
            .Where(w => w.WindowId != typeof(UIMain) && w.WindowId != typeof(UICurrencyBar))
            .OrderByDescending(w => (int)w.WindowType)
            .ToList();

    public static T? Window<T>() where T : Entity => UI.GetWindow<T>();

    public static bool Visible<T>() => UI.IsWindowInVisible(typeof(T));

    /// <summary>The button inside a widget (its view's first button), or null.</summary>
    public static Button? Btn(Entity? widget)
    {
        if (widget == null || widget.IsDisposed) return null;
        // The first view with a live transform decides the result, even if no button lies under
        // it. The button returned may be hidden or disabled, so test it with Shown before relying
        // on it.
        foreach (Entity c in widget.Components.Values)
            if (c is UIViewComponent v && v.uiTransform.Alive())
                return v.uiTransform.SceneObject.GetComponentInChildren<Button>(true);
        return null;
    }

    /// <summary>
    /// The Alive test must come first, because the other two dereference the button. The attribute
    /// tells the compiler that b is not null after a true result.
    /// </summary>
    public static bool Shown([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Selectable? b) => b.Alive() && b.SceneObject.ActiveInHierarchy && b.IsInteractable();

    /// <summary>Every shown button under a scene object.</summary>
    public static IEnumerable<Button> ButtonsUnder(SceneObject? root) =>
        root.Alive() ? root.GetComponentsInChildren<Button>(true).Where(Shown) : Enumerable.Empty<Button>();

    /// <summary>Does the button (or the node it sits on) show an active red dot?</summary>
    public static bool HasRedDot(Selectable? b) =>
        b.Alive() && b.SceneObject.Transform.GetComponentsInChildren<Transform>(false).Any(t => t.Name?.Contains("RedDot") == true && t.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Null when either the world view or the upgrade control is absent, so callers must check
    /// before use.
    /// </summary>
    public static ProducerUpgrade3DViewControl? UpgradeControl =>
        Worlds.GetComponent<WorldComponentView>()?.GetComponent<ProducerUpgrade3DViewControl>();
}
