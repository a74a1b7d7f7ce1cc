/*
 * Connects game events to what the player sees of the producers. Most handlers pass the event's
 * producer to ProducerViewRefresh.View, or refresh the whole current world when the event has no
 * single producer, and some go on to report the event to analytics or update the currency bar and
 * windows. The views hold no copy of the model, so a handler changes the model before it asks for
 * a refresh. Visual steps are skipped when a view or window is absent, while the analytics calls
 * do not depend on a view.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    internal static class ProducerViewRefresh
    {
        /// <summary>
        /// Does nothing for a null producer or one without a view, so handlers may call it before
        /// the world's views are built.
        /// </summary>
        public static void View(Producer producer) => producer?.GetComponent<ProducerView>()?.Refresh();

        /// <summary>Refreshes every producer view of the current world, when it has a view.</summary>
        public static void CurrentWorld(EntityScene scene) =>
            scene?.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<WorldView>()?.RefreshProducer();

        /// <summary>
        /// Unlike View it needs a real producer, which is why the handlers return on null data
        /// before they track anything.
        /// </summary>
        public static int Id(Producer producer) => producer.Require<ConfigIdComponent>().configId;

        /// <summary>
        /// Read from the config instance on each use, so the tables must be loaded before an event
        /// is tracked.
        /// </summary>
        public static TbDesignEventConfig Design => ConfigTablesComponent.Instance.tables.TbDesignEventConfig;

        /// <summary>Flies gem icons from the producer's node to the currency bar; the wallet is not touched.</summary>
        public static void FlyGems(EntityScene scene, Producer producer, int count)
        {
            ProducerView? view = producer.GetComponent<ProducerView>();
            // The node's position is the start of the flight, so without a view or a live node
            // there is nowhere to fly from.
            if (view == null || !view.templateObjTransform.Alive()) return;
            UICurrencyBar? bar = scene.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>();
            // Any missing link, such as a currency bar that is not open, gives null and the flight
            // is skipped without an error.
            RectTransform? target = bar?.View?.ESCurrencyBar?.View?.E_MoneyFlyImageImage?.Transform as RectTransform;
            if (target == null) return;
            // Turns the world position of the spot into interface coordinates for the target, as
            // the icons fly in the interface and not in the world.
            UIUtil.ObjectPositionMapToUICoordsFromEntity(view, target, view.templateObjTransform.Position, out Vector3 pos);
            UIUtil.FlyCurrency(scene, pos, count, CurrencyType.Gem);
        }
    }

    [Event]
    public class CatAdTimerStartEventProducerViewRefresh : InstantEvent<CatAdTimerStartEvent>
    {
        /// <summary>
        /// The event carries its producer, so one view is refreshed and not the whole world.
        /// </summary>
        protected override void On(EntityScene scene, CatAdTimerStartEvent a) => ProducerViewRefresh.View(a.data);
    }

    [Event]
    public class EnableAdEventProducerViewRefresh : InstantEvent<EnableAdEvent>
    {
        /// <summary>
        /// The event is not tied to one producer here, so the views of the current world are
        /// refreshed together.
        /// </summary>
        protected override void On(EntityScene scene, EnableAdEvent a) => ProducerViewRefresh.CurrentWorld(scene);
    }

    [Event]
    public class GemRefreshEventProducerViewRefresh : InstantEvent<GemRefreshEvent>
    {
        /// <summary>
        /// A refresh works out the red dots and guides again, so they follow the new gem balance.
        /// </summary>
        protected override void On(EntityScene scene, GemRefreshEvent a) => ProducerViewRefresh.CurrentWorld(scene);
    }

    [Event]
    public class MoneyRefreshEventProducerViewRefresh : InstantEvent<MoneyRefreshEvent>
    {
        /// <summary>
        /// Level-ups are paid with money, so a new balance can change what CanLevelUp answers. The
        /// refresh carries that to the red dots, the guides and the shared upgrade panel.
        /// </summary>
        protected override void On(EntityScene scene, MoneyRefreshEvent a) => ProducerViewRefresh.CurrentWorld(scene);
    }

    [Event]
    public class RemoveAdEventProducerViewRefresh : InstantEvent<RemoveAdEvent>
    {
        protected override void On(EntityScene scene, RemoveAdEvent a) => ProducerViewRefresh.CurrentWorld(scene);
    }

    [Event]
    public class ProducerAdAddPeopleEventProducerViewRefresh : InstantEvent<ProducerAdAddPeopleEvent>
    {
        /// <summary>
        /// Touches just the income figure of the currency bar, and nothing if the bar is not open;
        /// the producer's own view is not refreshed.
        /// </summary>
        protected override void On(EntityScene scene, ProducerAdAddPeopleEvent a) => scene.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>()?.RefreshPerSecondTotalIncome();
    }

    [Event]
    public class ProducerAvailableEventViewRefresh : AEvent<ProducerAvailableEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerAvailableEvent a)
        {
            // The check must stay first: Id below dereferences the producer and would throw on
            // null.
            if (a.data == null) return GameTask.CompletedTask;
            ProducerViewRefresh.View(a.data);
            ADSdkWrapper.TrackCustomEvent(ProducerViewRefresh.Design.ProducerAvailable, ProducerViewRefresh.Id(a.data));
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerGetAllRareFishEventGetGem : AEvent<ProducerGetAllRareFish>
    {
        protected override GameTask Run(EntityScene scene, ProducerGetAllRareFish a)
        {
            if (a.data == null) return GameTask.CompletedTask;
            // The flight is decoration and may be skipped, for example when the currency bar is
            // closed. The credit on the next line does not depend on it.
            ProducerViewRefresh.FlyGems(scene, a.data, ConfigTablesComponent.Instance.tables.TbProducerConfig.GetAllFishGemCount);
            // The wallet is credited here because FlyGems leaves it alone. The number of icons
            // comes from the config table and the credit from this line, so changing one does not
            // change the other.
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, 10));
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerLevelUpEventProducerViewRefresh : AEvent<ProducerLevelUpEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerLevelUpEvent a)
        {
            if (a.data == null) return GameTask.CompletedTask;
            ProducerView? view = a.data.GetComponent<ProducerView>();
            // The star effect belongs to this event and not to Refresh, which also runs for many
            // other reasons and would replay it.
            view?.PlayUpgradeStarParticle();
            view?.Refresh();
            // Read while the event is handled, so analytics gets the producer's level as it stands
            // now, even if there is no view.
            int level = a.data.Require<WrapLevelComponent>().level;
            ADSdkWrapper.TrackCustomEvent(ProducerViewRefresh.Design.ProducerLevelUp, ProducerViewRefresh.Id(a.data), level);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerManualAvailableEventViewRefresh : AEvent<ProducerManualAvailableEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerManualAvailableEvent a)
        {
            if (a.data == null) return GameTask.CompletedTask;
            ProducerViewRefresh.View(a.data);
            // Tracked after the refresh and whether or not the producer has a view.
            ADSdkWrapper.TrackCustomEvent(ProducerViewRefresh.Design.ProducerManuelAvailable, ProducerViewRefresh.Id(a.data));
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerReplaceItemEventProducerViewRefresh : AEvent<ProducerReplaceItemEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerReplaceItemEvent a)
        {
            if (a.data == null) return GameTask.CompletedTask;
            // The spot is redrawn and the income figure updated before the replacement window is
            // asked for. That window gets the producer as its data and is not awaited.
            ProducerViewRefresh.View(a.data);
            scene.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>()?.RefreshPerSecondTotalIncome();
            scene.GetComponent<UIComponent>()?.ShowWindow(typeof(UIShowReplaceItem), a.data).Coroutine();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerResetEventProducerViewRefresh : AEvent<ProducerResetEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerResetEvent a)
        {
            Producer producer = a.data;
            if (producer == null) return GameTask.CompletedTask;
            WrapStarComponent? star = producer.GetComponent<WrapStarComponent>();
            // A producer without stars skips this block but is still refreshed and tracked below.
            if (star != null)
            {
                star.Reset();
                // Assigned after Reset, so this is the interval that stands. Both steps come
                // before the refreshes below, because the upgrade panel draws its progress bar and
                // stars from this component.
                star.interval = NumericalCalculationComponent.Instance.GetProducerStarInterval(producer);
            }
            scene.GetComponent<UIComponent>()?.GetWindow<UIUpgrade>()?.Refresh();
            // Also updates the shared upgrade panel, since the view's Refresh calls it.
            ProducerViewRefresh.View(producer);
            int reset = producer.Require<WrapResetComponent>().reset;
            ADSdkWrapper.TrackCustomEvent(ProducerViewRefresh.Design.ProducerReset, ProducerViewRefresh.Id(producer), reset);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerStarEventProducerViewRefresh : AEvent<ProducerStarEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerStarEvent a)
        {
            if (a.data == null) return GameTask.CompletedTask;
            // The icons are the whole effect here: this handler neither credits the wallet nor
            // refreshes the view.
            ProducerViewRefresh.FlyGems(scene, a.data, ConfigTablesComponent.Instance.tables.TbProducerConfig.StarGemCount);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerUnlockEventProducerViewRefresh : AEvent<ProducerUnlockEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerUnlockEvent a)
        {
            if (a.data == null) return GameTask.CompletedTask;
            // Goes through the line's view and not the producer's own, as a purchase can change
            // which spot is next to buy. A line without a view is skipped and the purchase is
            // still tracked.
            a.data.GetProductionLine()?.GetComponent<ProductionLineView>()?.RefreshNextUnlockChild();
            ADSdkWrapper.TrackCustomEvent(ProducerViewRefresh.Design.ProducerUnlock, ProducerViewRefresh.Id(a.data));
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ShowWorldEventProducerViewPlayAnim : AEvent<ShowWorldEvent>
    {
        protected override GameTask Run(EntityScene scene, ShowWorldEvent a)
        {
            // Null data or a world without production lines ends the handler here.
            ProductionLineComponent? lines = a.data?.GetComponent<ProductionLineComponent>();
            if (lines == null) return GameTask.CompletedTask;
            // Walks the unlocked lines and their unlocked producers. ToList takes a snapshot, so a
            // change to the dictionaries during the walk can't break the enumeration, and a line
            // without a producer component yields an empty list.
            foreach (ProductionLine line in lines.GetUnlockChildDict().list.OfType<ProductionLine>().ToList())
                foreach (Producer producer in line.GetComponent<ProducerComponent>()?.GetUnlockChildDict().list.OfType<Producer>().ToList() ?? new List<Producer>())
                    _ = FeatureGroup.IsManualAvailable(producer);
            return GameTask.CompletedTask;
        }
    }
}
