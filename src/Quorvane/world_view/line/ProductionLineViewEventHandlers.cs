/*
 * Redraws production line views in answer to game events and reports line milestones to the ad
 * SDK. The handlers keep no state of their own: each reads the event's data or the scene, looks up
 * the views it needs, and skips those that are absent. Ad, gem and money events go through
 * LineViewRefresh.CurrentWorld, which redraws a whole world, while unlock and build events touch
 * the affected line and, in several cases, the next one to unlock. The work is synchronous, so the
 * AEvent handlers return an already completed task.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    internal static class LineViewRefresh
    {
        /// <summary>Refreshes every line view of the current world, when there is one with a view.</summary>
        public static GameTask CurrentWorld(EntityScene scene)
        {
            // The null checks run the whole way from scene to view, so an event raised before a
            // world or its view exists does nothing.
            World? current = scene?.GetComponent<WorldComponent>()?.GetCurrent();
            current?.GetComponent<WorldView>()?.RefreshProductionLine();
            return GameTask.CompletedTask;
        }

        /// <summary>
        /// Takes the line's parent when that is the registry, and otherwise asks the line's world
        /// for it. Null comes back for a null line or when neither route finds one, so callers use
        /// it with a null check.
        /// </summary>
        public static ProductionLineComponent? Registry(ProductionLine? line) => line?.Parent as ProductionLineComponent
            ?? line?.GetWorld()?.GetComponent<ProductionLineComponent>();

        /// <summary>
        /// The selector picks one name from the config table at call time, as in DesignEvents(t
        /// =&gt; t.ProductionLineUnlock). The config tables must be loaded before the first call.
        /// </summary>
        public static string DesignEvents(System.Func<TbDesignEventConfig, string> name) => name(ConfigTablesComponent.Instance.tables.TbDesignEventConfig);
    }

    /// <summary>
    /// The event's payload is not read, here or in the gem, money and remove-ad handlers: the event
    /// is just a signal to redraw the lines of the current world.
    /// </summary>
    [Event]
    public class EnableAdEventProductionLineViewRefresh : AEvent<EnableAdEvent>
    {
        protected override GameTask Run(EntityScene scene, EnableAdEvent a) => LineViewRefresh.CurrentWorld(scene);
    }

    [Event]
    public class GemRefreshEventProductionLineViewRefresh : AEvent<GemRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, GemRefreshEvent a) => LineViewRefresh.CurrentWorld(scene);
    }

    [Event]
    public class MoneyRefreshEventProductionLineViewRefresh : AEvent<MoneyRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, MoneyRefreshEvent a) => LineViewRefresh.CurrentWorld(scene);
    }

    [Event]
    public class RemoveAdEventProductionLineViewRefresh : AEvent<RemoveAdEvent>
    {
        protected override GameTask Run(EntityScene scene, RemoveAdEvent a) => LineViewRefresh.CurrentWorld(scene);
    }

    /// <summary>Buying the last producer of a line opens the way to the next line and widens the pan range.</summary>
    [Event]
    public class ProducerUnlockEventProductionLineViewRefresh : AEvent<ProducerUnlockEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerUnlockEvent a)
        {
            ProductionLine? line = a.data?.GetProductionLine();
            ProductionLineComponent? lines = LineViewRefresh.Registry(line);
            ProductionLine? next = lines?.GetNextUnlockChild();
            // With no further line to unlock there is nothing to open, so the camera range stays
            // as it is too.
            if (next == null) return GameTask.CompletedTask;
            // In a line of three producers, buying the second changes nothing here; buying the
            // third refreshes the next line's view and then the camera range.
            if (line != null && line.IsAllChildUnlock())
            {
                next.GetComponent<ProductionLineView>()?.Refresh();
                a.data?.GetWorld()?.GetComponent<WorldView>()?.RefreshCameraMoveRange();
            }
            return GameTask.CompletedTask;
        }
    }

    /// <summary>
    /// Listens to the same event as the view handler below, but as an InstantEvent with no task to
    /// return. It reads nothing from the event.
    /// </summary>
    [Event]
    public class ProductionLineUnlockEventADSdkEvent : InstantEvent<ProductionLineUnlockEvent>
    {
        protected override void On(EntityScene scene, ProductionLineUnlockEvent a) => ADSdkWrapper.LevelTotalEvent();
    }

    [Event]
    public class ProductionLineUnlockEventProductionLineViewRefresh : AEvent<ProductionLineUnlockEvent>
    {
        protected override GameTask Run(EntityScene scene, ProductionLineUnlockEvent a)
        {
            ProductionLine line = a.data;
            if (line == null) return GameTask.CompletedTask;
            line.GetComponent<ProductionLineView>()?.Refresh();
            // The unlocked line is no longer the next candidate, so the registry's view has to
            // move on to the following one.
            LineViewRefresh.Registry(line)?.GetComponent<ProductionLineComponentView>()?.RefreshNextUnlockChild();
            int id = line.Require<ConfigIdComponent>().configId;
            ADSdkWrapper.TrackCustomEvent(LineViewRefresh.DesignEvents(t => t.ProductionLineUnlock), id);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProductionLineAvailableFinishEventViewRefresh : AEvent<ProductionLineAvailableFinishEvent>
    {
        protected override GameTask Run(EntityScene scene, ProductionLineAvailableFinishEvent a)
        {
            ProductionLine line = a.data;
            if (line == null) return GameTask.CompletedTask;
            ProductionLineView? view = line.GetComponent<ProductionLineView>();
            if (view != null)
            {
                view.Refresh();
                // The guide belongs to the build panel inside the line view, so it is refreshed
                // after the view itself.
                view.esProductionLineAvailableInfo?.RefreshGuide();
            }
            // Tracking sits outside the view check: a line that finishes without a view on screen
            // is still reported, with its config id.
            int id = line.Require<ConfigIdComponent>().configId;
            ADSdkWrapper.TrackCustomEvent(LineViewRefresh.DesignEvents(t => t.ProductionLineAvailable), id);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProductionLineManuelAvailableEventViewRefresh : AEvent<ProductionLineManuelAvailableEvent>
    {
        protected override GameTask Run(EntityScene scene, ProductionLineManuelAvailableEvent a)
        {
            ProductionLine line = a.data;
            if (line == null) return GameTask.CompletedTask;
            line.GetComponent<ProductionLineView>()?.Refresh();
            // Opening this line can change what the next one shows, so that view is redrawn as
            // well.
            LineViewRefresh.Registry(line)?.GetNextUnlockChild()?.GetComponent<ProductionLineView>()?.Refresh();
            // ToList takes a snapshot, so a refresh that changes the child dictionary cannot break
            // the loop. A line without a ProducerComponent gives an empty list.
            foreach (Producer producer in line.GetComponent<ProducerComponent>()?.GetChildDict().dict.Values.OfType<Producer>().ToList() ?? new List<Producer>())
            {
                producer.GetComponent<ProducerView>()?.Refresh();
            }
            line.GetWorld()?.GetComponent<WorldView>()?.RefreshCameraMoveRange();
            return GameTask.CompletedTask;
        }
    }
}
