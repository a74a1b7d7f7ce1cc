/*
 * Refreshes the upgrade window when game events arrive. Each handler listens for one event type
 * and passes just the scene to UIUpgradeRefresh.Window, which finds the window and calls its
 * Refresh. That method reads the current state again in full, so the handlers share no state and
 * need no order among themselves. All but one override Run and return a completed task; the
 * CatAdTimerStopEvent handler overrides On and has a second step.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    // The handlers that keep the upgrade window current while it is loaded, shown or hidden.
    // Each does nothing while the window does not exist and finishes inside its Run.

    internal static class UIUpgradeRefresh
    {
        /// <summary>
        /// A missing scene, UI component or window ends the chain quietly. No event data is passed
        /// on, because Refresh fetches the star total and guide flags itself.
        /// </summary>
        public static void Window(EntityScene scene) => scene?.GetComponent<UIComponent>()?.GetWindow<UIUpgrade>()?.Refresh();
    }

    /// <summary>Also refreshes the producer's own view, window or not.</summary>
    [Event]
    public class CatAdTimerStopEventUIUpgradeRefresh : InstantEvent<CatAdTimerStopEvent>
    {
        protected override void On(EntityScene scene, CatAdTimerStopEvent a)
        {
            UIUpgradeRefresh.Window(scene);
            // This view hangs on the producer carried by the event, so the window's refresh does
            // not reach it. Without a producer or view this step is skipped.
            a.data?.GetComponent<ProducerView>()?.Refresh();
        }
    }

    [Event]
    public class FiveUpgradeAdTimerStartEventUIUpgradeRefresh : AEvent<FiveUpgradeAdTimerStartEvent>
    {
        /// <summary>
        /// Run is not async, so an exception from the refresh leaves it directly instead of through
        /// the returned task.
        /// </summary>
        protected override GameTask Run(EntityScene scene, FiveUpgradeAdTimerStartEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class FiveUpgradeAdTimerStopEventUIUpgradeRefresh : AEvent<FiveUpgradeAdTimerStopEvent>
    {
        protected override GameTask Run(EntityScene scene, FiveUpgradeAdTimerStopEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class GemRefreshEventUIUpgradeRefresh : AEvent<GemRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, GemRefreshEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class GetStarsSpawnEventUIUpgradeRefresh : AEvent<GetStarsSpawnEvent>
    {
        /// <summary>
        /// The total is read from the world at this moment; the event's own contents are not added
        /// to the text.
        /// </summary>
        protected override GameTask Run(EntityScene scene, GetStarsSpawnEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class MoneyRefreshEventUIUpgradeRefresh : AEvent<MoneyRefreshEvent>
    {
        /// <summary>
        /// Refresh does not write the money amount, so a change of money leads to the star total
        /// and the fingers being evaluated again.
        /// </summary>
        protected override GameTask Run(EntityScene scene, MoneyRefreshEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class ProducerAvailableEventUIUpgradeRefresh : AEvent<ProducerAvailableEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerAvailableEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class ProducerManualAvailableEventUIUpgradeRefresh : AEvent<ProducerManualAvailableEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerManualAvailableEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class ProducerResetEventUIUpgradeRefresh : AEvent<ProducerResetEvent>
    {
        /// <summary>
        /// No running count is kept in the window, so a total that drops is shown as correctly as
        /// one that grows.
        /// </summary>
        protected override GameTask Run(EntityScene scene, ProducerResetEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class ProducerStarEventUIUpgradeRefresh : AEvent<ProducerStarEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerStarEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class ProducerUnlockEventUIUpgradeRefresh : AEvent<ProducerUnlockEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerUnlockEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class ProductionLineManuelAvailableEventUIUpgradeRefresh : AEvent<ProductionLineManuelAvailableEvent>
    {
        protected override GameTask Run(EntityScene scene, ProductionLineManuelAvailableEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class SpecialAdActionStartEventUIUpgradeRefresh : AEvent<SpecialAdActionStartEvent>
    {
        protected override GameTask Run(EntityScene scene, SpecialAdActionStartEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class SpecialAdActionStopEventUIUpgradeRefresh : AEvent<SpecialAdActionStopEvent>
    {
        /// <summary>
        /// Does the same as the start handler: Refresh is not told which event led to it.
        /// </summary>
        protected override GameTask Run(EntityScene scene, SpecialAdActionStopEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }

    [Event]
    public class StarAdDailyTimesResetEventUIUpgradeRefresh : AEvent<StarAdDailyTimesResetEvent>
    {
        protected override GameTask Run(EntityScene scene, StarAdDailyTimesResetEvent a) { UIUpgradeRefresh.Window(scene); return GameTask.CompletedTask; }
    }
}
