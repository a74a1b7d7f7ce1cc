using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;

namespace Quorvane.Tests
{
    /// <summary>
    /// States of the whole game that screen tests start from, and the data each window is shown
    /// with (the developer console's, and a few more that a game a little way in has).
    /// </summary>
    public static class GameStates
    {
        /// <summary>A game a little way in: the first pier open and its first spot bought, the first customer fishing, money and gems in the wallet.</summary>
        public static HeadlessGame LittleWayIn()
        {
            HeadlessGame game = HeadlessGame.StartGame();
            EntityScene scene = game.Scene;
            World world = scene.GetComponent<WorldComponent>().GetFirstChild();
            ProductionLine line = world.GetComponent<ProductionLineComponent>().GetFirstChild();
            if (!line.IsUnlock()) world.GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
            Producer first = line.GetComponent<ProducerComponent>().GetFirstChild();
            if (!first.IsUnlock())
            {
                NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, first.GetUnlockCost().doubleValue, 0));
                line.GetComponent<ProducerComponent>().UnlockChild(first.DocData.Id);
            }
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, 25000, 0));
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, 120));
            Frames(game, 1.0);
            scene.GetComponent<UIComponent>().HideWindow(typeof(UINewProducerUnlock));
            // the first customer sits down and fishes: the beginner's guide is over and the camera free
            GameStatsComponent stats = scene.GetComponent<GameStatsComponent>();
            for (int i = 0; i < 120 && !stats.GetBool(GameStatsType.HasOverGuide); i++) Frames(game, 0.5);
            Assert.True(stats.GetBool(GameStatsType.HasOverGuide), "the beginner's guide did not end within a minute");
            Frames(game, 2.0);
            return game;
        }

        /// <summary>Steps the game's frames for a while of game time (timers, tweens and waits run).</summary>
        public static void Frames(HeadlessGame game, double seconds)
        {
            for (double t = 0; t < seconds - 1e-9; t += game.Host.Delta) game.Host.Step();
        }

        public static Producer FirstProducer(EntityScene scene) => DebugWindowCommands.FirstProducer(scene);

        /// <summary>The data a window is shown with in this game, or null (shown without).</summary>
        public static Entity ContextFor(Type window, EntityScene scene)
        {
            if (window == typeof(UINewProducerUnlock) || window == typeof(UIProducerReset)) return FirstProducer(scene);
            if (window == typeof(UISideBarInformation)) return SideBarOffer(scene);
            if (window == typeof(UIGetRareFish))
                return scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<CustomerComponent>().childDict.Values
                    .Select(c => c.GetComponent<CustomerView>()).FirstOrDefault(v => v != null);
            return DebugWindowCommands.Contexts.TryGetValue(window, out var make) ? make(scene) : null;
        }

        /// <summary>A side-bar offer of the current world: the one floating there, or one spawned for the test.</summary>
        public static SideBarInformation SideBarOffer(EntityScene scene)
        {
            global::Quorvane.UIMain main = scene.GetComponent<UIComponent>().GetWindow<global::Quorvane.UIMain>();
            SideBarInformation floating = main?.esSideBarInformationList.OfType<ESSideBarInformation>().FirstOrDefault()?.data;
            if (floating != null) return floating;
            scene.GetComponent<SideBarInformationComponent>().Spawn();
            return main?.esSideBarInformationList.OfType<ESSideBarInformation>().FirstOrDefault()?.data;
        }

        /// <summary>Shows a window with its data and steps until its opening is over.</summary>
        public static UIWindow Show(HeadlessGame game, Type window, Entity context = null)
        {
            UIComponent ui = game.Scene.GetComponent<UIComponent>();
            ui.ShowWindow(window, context ?? ContextFor(window, game.Scene)).Coroutine();
            Frames(game, 0.5);
            return ui.IsWindowInVisible(window) ? ui.GetWindow(window) : null;
        }
    }
}
