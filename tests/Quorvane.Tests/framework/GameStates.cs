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

        /// <summary>
        /// A game a while in: the first world's lines all bought, built and opened, every spot bought
        /// and levelled to 40 (the bonus features of the first world switched on by it), money to spare.
        /// </summary>
        public static HeadlessGame AWhileIn()
        {
            HeadlessGame game = LittleWayIn();
            EntityScene scene = game.Scene;
            SetMoney(game, 1e30);
            ProductionLineComponent lines = scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<ProductionLineComponent>();
            for (ProductionLine line = lines.GetFirstChild(); line != null; line = lines.GetChild(line.GetComponent<ConfigIdComponent>().nextConfigId))
            {
                if (!line.IsUnlock()) lines.UnlockChild(line.GetComponent<ConfigIdComponent>().configId);
                if (!line.IsAvailable()) line.OnAdAvailable();
                line.ManualAvailable();
                ProducerComponent producers = line.GetComponent<ProducerComponent>();
                foreach (Producer p in producers.GetChildDict().dict.Values.OfType<Producer>().OrderBy(p => p.GetComponent<ConfigIdComponent>().configId).ToList())
                {
                    if (!p.IsUnlock()) producers.UnlockChild(p.GetComponent<ConfigIdComponent>().configId);
                    while (p.GetComponent<WrapLevelComponent>().level < 40 && p.LevelUp()) { }
                }
            }
            UIComponent ui = scene.GetComponent<UIComponent>();
            Frames(game, 1);
            foreach (Type t in ui.uiEventHandlers.Keys.ToList())
                if (t != typeof(global::Quorvane.UIMain) && t != typeof(UICurrencyBar) && ui.IsWindowInVisible(t)) ui.HideWindow(t);
            Frames(game, 1);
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

        public static void SetMoney(HeadlessGame game, double v)
        {
            game.Scene.GetComponent<PlayerInfoComponent>().money = v;
            EntityEventSystem.Instance.Publish(game.Scene, new MoneyRefreshEvent());
            Frames(game, 0.1);
        }

        public static ProducerUpgrade3DViewControl UpgradeControl(HeadlessGame game) =>
            game.Scene.GetComponent<WorldComponent>().GetComponent<WorldComponentView>().GetComponent<ProducerUpgrade3DViewControl>();

        /// <summary>
        /// The first fishing spot in the state, its upgrade panel opened by a tap on the spot's
        /// upgrade button and dragged into view.
        /// </summary>
        public static HeadlessGame Spot(SpotState state, out ESProducerUpgradeInfo panel)
        {
            HeadlessGame game = LittleWayIn();
            Producer producer = FirstProducer(game.Scene);
            WrapLevelComponent level = producer.GetComponent<WrapLevelComponent>();
            WrapResetComponent resets = producer.GetComponent<WrapResetComponent>();
            Assert.True(resets.maxReset > 0, "the first spot can be reset");
            if (state is SpotState.MaximumWithResetsLeft or SpotState.MaximumWithoutResets) level.level = level.maxLevel;
            if (state == SpotState.MaximumWithoutResets) resets.reset = resets.maxReset;
            SetMoney(game, state == SpotState.NotAffordable ? 0 : 1e30);

            panel = UpgradeControl(game).esProducerUpgradeInfo;
            game.Hand.TapHitArea(game, producer.GetComponent<ProducerView>().openUpgradeUIButton, "the spot's upgrade button");
            Frames(game, 0.3);
            Assert.True(panel.isShow && panel.data == producer, "the tap opened no upgrade panel for the spot");
            game.Hand.BringIntoView(game, panel.View.ESLevelText.View.E_LevelTextRichText);
            return game;
        }

        /// <summary>The first world's second line in the state, its panels dragged into view.</summary>
        public static HeadlessGame Line(LineState state, out ProductionLine second)
        {
            HeadlessGame game = LittleWayIn();
            ProductionLineComponent lines = game.Scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<ProductionLineComponent>();
            ProductionLine first = lines.GetFirstChild();
            second = lines.GetChild(first.GetComponent<ConfigIdComponent>().nextConfigId);
            ProductionLineView view = second.GetComponent<ProductionLineView>();
            double price = second.GetUnlockCost().doubleValue;
            Assert.True(price > 0);
            if (state != LineState.PreviousIncomplete)
            {
                SetMoney(game, 1e30);
                ProducerComponent producers = first.GetComponent<ProducerComponent>();
                foreach (Producer p in producers.GetChildDict().dict.Values.OfType<Producer>().ToList())
                    if (!p.IsUnlock()) Assert.True(producers.UnlockChild(p.GetComponent<ConfigIdComponent>().configId));
            }
            SetMoney(game, state == LineState.NotPayable ? price / 2 : state == LineState.PreviousIncomplete ? 0 : 1e30);
            if (state is LineState.Building or LineState.Built)
            {
                // bought the way a player buys it: a tap on its price
                game.Hand.ClickInWorld(game, view.esProductionLineUnlockInfo.View.ESMoneyBtn.View.E_MoneyButtonButton, "the next line's price");
                Assert.True(second.IsUnlock());
                Assert.True(second.GetComponent<AvailableComponent>().HasTimer(), "the line takes time to build");
                if (state == LineState.Built) second.OnAdAvailable();
                Frames(game, 0.1);
                game.Hand.BringIntoView(game, view.esProductionLineAvailableInfo.View.uiTransform);
            }
            else game.Hand.BringIntoView(game, view.esProductionLineUnlockInfo.View.uiTransform);
            return game;
        }
    }

    public enum SpotState { Affordable, NotAffordable, MaximumWithResetsLeft, MaximumWithoutResets }

    public enum LineState { PreviousIncomplete, Payable, NotPayable, Building, Built }
}