/*
 * Gives each cashier counter a view on the scene and keeps the shared ticket label and ornaments
 * up to date. Load must run first: it binds the nodes, fills cashierCounterViewDict by config id
 * and waits for the views' own loads before it refreshes anything. Refresh then walks that
 * dictionary, while RefreshNextUnlockChild goes through the model to reach a single view. The
 * ornaments follow the research state of the first world.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    public static class CashierCounterComponentViewSystem
    {
        /// <summary>Binds the cashier node and loads a view for every counter (ids 1, 2, … without gaps).</summary>
        public static async GameTask Load(this CashierCounterComponentView self, Transform transform)
        {
            self.templateObjTransform = transform;
            CashierCounterComponent counters = self.RequireParent<CashierCounterComponent>();
            int count = counters.RequireChildDict().dict.Count;
            using ListComponent<GameTask> tasks = ListComponent<GameTask>.Create();
            // The registry's size bounds the ids: with 3 counters the loop visits 1, 2 and 3.
            for (int id = 1; id - 1 < count; id++)
            {
                CashierCounter? counter = counters.GetChild(id);
                if (counter == null)
                {
                    // With ids 1, 2 and 4 the count is 3, so the loop stops at 3 and counter 4
                    // gets no view; the loads already started are still awaited below.
                    LogPrinter.Error($"the cashier counters are expected to run from 1 without gaps; counter {id} is missing");
                    break;
                }
                // An existing view is reused, so loading again does not add a second one to the
                // counter.
                CashierCounterView view = counter.GetComponent<CashierCounterView>() ?? counter.AddComponent<CashierCounterView>();
                tasks.Add(view.Load(transform));
                self.cashierCounterViewDict[id] = view;
            }
            self.zhuangshi = transform.Find(CashierCounterComponentView.RodOrnamentNode);
            self.paibian = transform.Find(CashierCounterComponentView.SignOrnamentNode);
            self.ticketNum = transform.Find(CashierCounterComponentView.TicketNode)?.SceneObject.GetComponent<RichText>();
            await WorldViewSystem.WaitAllOrThrow(tasks);
            // The component may have been disposed while the loads were awaited.
            if (self.IsDisposed) return;
            self.RefreshNextUnlockChild();
            // Both refreshes return a completed task, so their work is done before Coroutine is
            // called.
            self.Refresh().Coroutine();
            self.RefreshResearchOrnament().Coroutine();
        }

        public static GameTask Refresh(this CashierCounterComponentView self)
        {
            if (self.IsDisposed) return GameTask.CompletedTask;
            self.SelfRefresh();
            // Iterates a copy, so a view's refresh may change the dictionary without breaking the
            // loop.
            foreach (CashierCounterView view in self.cashierCounterViewDict.Values.ToList())
            {
                if (view.IsDisposed) continue;
                view.RefreshInfo();
                view.Refresh();
            }
            return GameTask.CompletedTask;
        }

        /// <summary>The entry ticket's price followed by "/".</summary>
        public static void SelfRefresh(this CashierCounterComponentView self)
        {
            if (!self.ticketNum.Alive()) return;
            NumericalCalculationComponent numbers = NumericalCalculationComponent.Instance;
            // Without the calculation component the label shows a price of zero.
            double ticket = numbers == null ? 0 : numbers.GetCustomerTicket();
            self.ticketNum.Text = NumberUnitConversion.ToUnit(ticket, 1000, 3) + "/";
        }

        /// <summary>Shows the sign and rod ornaments of the bought ticket research; never hides them.</summary>
        public static GameTask RefreshResearchOrnament(this CashierCounterComponentView self)
        {
            if (self.IsDisposed) return GameTask.CompletedTask;
            ResearchComponent? research = self.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild()?.GetComponent<ResearchComponent>();
            if (research == null) return GameTask.CompletedTask;
            foreach (ResearchPage page in research.researchPageDict.Values.ToList())
            foreach (ResearchItem item in page.childList.ToList())
            {
                DocResearchItem row = item.DocData;
                if (row.Type != ResearchItemType.CustomerTicketCount || !item.IsMax()) continue;
                // Condition picks the ornament: 1 the sign, 2 the rod; other values show nothing.
                if (row.Condition == 1) self.paibian.SetActive(true);
                else if (row.Condition == 2) self.zhuangshi.SetActive(true);
            }
            return GameTask.CompletedTask;
        }

        public static void RefreshNextUnlockChild(this CashierCounterComponentView self)
        {
            // Null while no counter is unlocked, and then nothing is refreshed.
            CashierCounter? next = self.RequireParent<CashierCounterComponent>().GetNextUnlockChild();
            next?.GetComponent<CashierCounterView>()?.Refresh();
        }
    }
}
