/*
 * Redraws the first world's cashier view when money, counter visibility, a counter unlock or a
 * research upgrade changes the model. Each handler finds the view through FirstWorldView and does
 * nothing when there is none. The money, show and research handlers start their refresh and return
 * at once, while the unlock handler waits for it to finish.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>The cashier's handlers of game-model events.</summary>
    public static class ShopFloorCashierViewHandlers
    {
        /// <summary>
        /// Any missing link of the chain, from the scene down to the view, gives null, so events
        /// that arrive before the view exists are simply ignored.
        /// </summary>
        internal static CashierCounterComponentView? FirstWorldView(EntityScene scene) =>
            scene?.GetComponent<WorldComponent>()?.GetFirstChild()?.GetComponent<CashierCounterComponent>()?.GetComponent<CashierCounterComponentView>();

        [Event]
        public class MoneyRefreshEventCashierRefresh : AEvent<MoneyRefreshEvent>
        {
            protected override GameTask Run(EntityScene scene, MoneyRefreshEvent a)
            {
                FirstWorldView(scene)?.Refresh().Coroutine();
                return GameTask.CompletedTask;
            }
        }

        [Event]
        public class CashierCounterShowEventRefreshCashierCounter : AEvent<CashierCounterShowEvent>
        {
            protected override GameTask Run(EntityScene scene, CashierCounterShowEvent a)
            {
                FirstWorldView(scene)?.Refresh().Coroutine();
                return GameTask.CompletedTask;
            }
        }

        [Event]
        public class CashierCounterUnlockEventRefreshCashierCounter : AEvent<CashierCounterUnlockEvent>
        {
            protected override async GameTask Run(EntityScene scene, CashierCounterUnlockEvent a)
            {
                // Only the counter with config id 1 passes: an unlock of counter 2 ends here
                // without a redraw.
                if (a.data == null || a.data.DocData.Id != 1) return;
                CashierCounterComponentView? view = FirstWorldView(scene);
                if (view != null) await view.Refresh();
            }
        }

        [Event]
        public class ResearchItemUpgradeEventOrnamentUnlock : AEvent<ResearchUpgradeEvent>
        {
            protected override GameTask Run(EntityScene scene, ResearchUpgradeEvent a)
            {
                // Other research types leave the cashier alone, and a ticket-count upgrade redraws
                // only the ornaments, not the whole view.
                if (a.data == null || a.data.DocData.Type != ResearchItemType.CustomerTicketCount) return GameTask.CompletedTask;
                FirstWorldView(scene)?.RefreshResearchOrnament().Coroutine();
                return GameTask.CompletedTask;
            }
        }
    }
}
