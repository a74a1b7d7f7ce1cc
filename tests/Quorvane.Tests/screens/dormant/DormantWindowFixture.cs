using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.dormant;

/// <summary>Helpers of the window tests: the whole game, a window shown with its data, a few frames for its pictures.</summary>
internal static class Windows
{
    public static T Show<T>(HeadlessGame game, Entity context = null) where T : Entity
    {
        UIComponent ui = game.Scene.GetComponent<UIComponent>();
        ui.ShowWindow(typeof(T), context).Coroutine();
        KitWidgetTests.Run(game, 0.1);
        Assert.True(ui.IsWindowInVisible(typeof(T)), typeof(T).Name + " is not shown");
        return ui.GetWindow<T>();
    }

    public static bool Visible<T>(HeadlessGame game) => game.Scene.GetComponent<UIComponent>().IsWindowInVisible(typeof(T));

    public static bool On(Component c) => c != null && c.SceneObject.ActiveInHierarchy;

    /// <summary>The first producer of the current world, bought (with the money it needs) when it was not yet.</summary>
    public static Producer BoughtFirstProducer(HeadlessGame game)
    {
        EntityScene scene = game.Scene;
        ProductionLineComponent lines = scene.GetComponent<WorldComponent>().GetCurrent().GetComponent<ProductionLineComponent>();
        ProductionLine line = lines.GetFirstChild();
        if (!line.GetComponent<WrapUnlockComponent>().isUnlock)
            Assert.True(lines.UnlockChild(line.GetComponent<ConfigIdComponent>().configId));
        ProducerComponent producers = line.GetComponent<ProducerComponent>();
        Producer p = producers.GetFirstChild();
        if (!p.IsUnlock())
        {
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, 1e9, 0));
            Assert.True(producers.UnlockChild(p.DocData.Id));
        }
        return p;
    }
}
