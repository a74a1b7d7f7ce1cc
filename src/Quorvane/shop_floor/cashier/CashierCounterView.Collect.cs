/*
 * Carries a counter's money from payment to wallet and plays the effects around it. AddMoney lays
 * a payment on the counter while isReady holds and otherwise pays the wallet at once. The button
 * and the auto-collect both run ClearMoney, ClearCount and FirstCollectionFlags, then clear
 * isReady and start ReCar, which sets isReady again once the car is back. The amounts live in the
 * model's saleMoney and moneyCount, so the coins and the floating text are only display.
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    public static partial class CashierCounterViewSystem
    {
        /// <summary>
        /// Raises only the number of payments; the caller adds the amount to saleMoney itself.
        /// </summary>
        public static void AddCount(this CashierCounterView self, int n)
        {
            self.Counter().moneyCount += n;
            self.Refresh();
        }

        /// <summary>One payment: onto the counter while the car is there, else straight into the wallet.</summary>
        public static void AddMoney(this CashierCounterView self, double amount)
        {
            // A payment made while the car is away leaves saleMoney and moneyCount untouched, so
            // there is nothing to collect for it later.
            if (!self.isReady)
            {
                NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, amount, 0));
                return;
            }
            self.AddCount(1);
            self.Counter().saleMoney += amount;
            EntityEventSystem.Instance.Publish(Scene(self), new WorldSaleMoneyRefreshEvent());
            EntityEventSystem.Instance.Publish(Scene(self), new AddMoneyCheckAchievementEvent { data = amount });
            // AddCount has already refreshed, but before saleMoney was raised; this second refresh
            // sees both new values.
            self.Refresh();
        }

        /// <summary>Moves the counter's money into the wallet with a floating "+" text.</summary>
        public static void ClearMoney(this CashierCounterView self)
        {
            CashierCounter? counter = self.Counter();
            double amount = counter.saleMoney;
            // The amount is held in a local and the counter emptied before the wallet is paid and
            // the event goes out, so handlers of the event read zero here. With 120 on the counter
            // and 500 in the wallet, they find 0 and 620.
            counter.saleMoney = 0;
            PlayerInfoComponent? wallet = Scene(self)?.GetComponent<PlayerInfoComponent>();
            if (wallet != null) wallet.Money = wallet.Money + amount;
            else NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, amount, 0));
            // Not awaited: the money has already moved, and the text runs on by itself.
            self.ShowIncomeText(amount).Coroutine();
            EntityEventSystem.Instance.Publish(Scene(self), new WorldSaleMoneyRefreshEvent());
        }

        /// <summary>Empties the pile with a burst of coins flying to the currency bar.</summary>
        public static void ClearCount(this CashierCounterView self)
        {
            // The count is reset whether or not the coins can be shown; a closed currency bar
            // costs only the effect and logs a warning.
            self.Counter().moneyCount = 0;
            EntityScene scene = Scene(self);
            UICurrencyBar? bar = scene?.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>();
            Image? target = bar?.View?.ESCurrencyBar?.View?.E_MoneyFlyImageImage;
            if (scene != null && target.Alive() && target.Transform is RectTransform rect && self.templateObjTransform != null)
            {
                UIUtil.ObjectPositionMapToUICoordsFromEntity(self, rect, self.templateObjTransform.Position, out Vector3 pos);
                UIUtil.ShowParticle(scene, typeof(UICurrencyBar), pos, target.Transform, 1, 15, CashierCounterView.CoinSprite, 1, 2, 3, 5).Coroutine();
            }
            else LogPrinter.Warning("the currency bar is not open: the collected coins have nowhere to fly");
            self.Refresh();
        }

        private static void FirstCollectionFlags(CashierCounterView self)
        {
            GameStatsComponent? stats = Stats(self);
            // Runs its body once per set of stats: the second flag set below makes later
            // collections return here. Without stats nothing is marked.
            if (stats == null || stats.GetBool(GameStatsType.HasOverFirstCashierGuide)) return;
            stats.SetBool(GameStatsType.HasClickCashier);
            stats.SetBool(GameStatsType.HasOverFirstCashierGuide);
            CashierCounterViewHelper.FirstCounterView(Scene(self))?.RefreshGuideGetMoneyCashier();
        }

        /// <summary>The collect button: collects what lies there, sends the car away and plays the money sound.</summary>
        public static void ClearMoneyAndCount(this CashierCounterView self)
        {
            if (self.IsDisposed) return;
            if (self.Counter().saleMoney > 0)
            {
                self.ClearMoney();
                self.ClearCount();
                FirstCollectionFlags(self);
                // Cleared before ReCar starts, so payments during the drive go straight to the
                // wallet.
                self.isReady = false;
                self.RefreshCollectBtn();
            }
            CashierCounterViewHelper.CurrentWorldAudio(Scene(self))?.PlayMoneySound();
            self.ReCar().Coroutine();
        }

        /// <summary>The auto-collect gift's tick: collects silently; a car away is not sent twice.</summary>
        public static void ClearMoneyAndCountByAuto(this CashierCounterView self)
        {
            // With nothing to collect the tick ends here, without touching the car.
            if (self.IsDisposed || self.Counter().saleMoney <= 0) return;
            self.ClearMoney();
            self.ClearCount();
            FirstCollectionFlags(self);
            // The test comes after the collection, so money found on the counter while the car is
            // away is still paid out; only the new trip is skipped.
            if (!self.isReady) return;
            self.isReady = false;
            // Both nodes stay hidden during the drive; the end of ReCar shows them again.
            self.moneyTextTransform.SetActive(false);
            self.moneyTransform.SetActive(false);
            self.RefreshCollectBtn();
            self.ReCar().Coroutine();
        }

        /// <summary>The car drives out and back in; then the counter is Ready again.</summary>
        public static async GameTask ReCar(this CashierCounterView self)
        {
            TimeLineViewComponent timeline = self.Require<TimeLineViewComponent>();
            ScaleTimerComponent timer = TimeScaleComponent.Instance.ScaleTimerComponent;
            try
            {
                await timeline.PlayTimeLine(CashierCounterView.CarExitTimeline);
                // The duration is multiplied by 1000 for the timer, so 1.5 becomes 1500. The enter
                // timeline starts only after this wait.
                await timer.WaitAsync(timeline.GetNowTimeLineDuration() * 1000);
                // Returning from inside the try still runs the finally block, whose own check then
                // leaves the disposed view alone.
                if (self.IsDisposed) return;
                await timeline.PlayTimeLine(CashierCounterView.CarEnterTimeline);
                await timer.WaitAsync(timeline.GetNowTimeLineDuration() * 1000);
            }
            finally
            {
                // the car always comes back, even when its timeline could not be played
                if (!self.IsDisposed)
                {
                    // Reached after a failure too, since otherwise the counter would stay unready
                    // and payments would keep bypassing it. The exception still goes on to the
                    // caller.
                    self.isReady = true;
                    self.moneyTransform.SetActive(true);
                    self.moneyTextTransform.SetActive(true);
                    self.RefreshMoneyText();
                    self.RefreshCollectBtn();
                }
            }
        }

        /// <summary>A pooled "+amount" text over the counter on the shared world canvas.</summary>
        public static async GameTask ShowIncomeText(this CashierCounterView self, double amount)
        {
            EntityScene scene = Scene(self);
            SceneObjectPoolContainer? pools = scene?.GetComponent<SceneObjectPoolContainer>();
            Transform? canvas = scene?.GetComponent<CanvasViewComponent>()?.threeDCanvasTrans;
            // Without a pool, a canvas or an anchor the text is skipped; the collection itself is
            // not affected.
            if (pools == null || !canvas.Alive() || !self.templateObjTransform.Alive()) return;
            Vector3 at = self.templateObjTransform.Position;
            // The field holds the token of the latest text only, as each new one overwrites it.
            await IncomeText.Show(pools, canvas, at, amount, new Vector3(1, 1, 1), t => self.cancellationToken2 = t);
        }
    }

    /// <summary>The pooled floating "+amount" text shared by the counter and the pond.</summary>
    public static class IncomeText
    {
        public static async GameTask Show(SceneObjectPoolContainer pools, Transform canvas, Vector3 worldPosition, double amount, Vector3 scale,
            Action<TaskCancellationToken> keepToken)
        {
            SceneObject? obj = await pools.FetchAsync(CashierCounterView.IncomeTextKey, canvas);
            // Nothing was fetched, so there is nothing to recycle either.
            if (obj == null) return;
            // A pooled object keeps the state of its last use, so visibility, scale, rotation,
            // position and the label's alpha are all set again before it is shown.
            obj.SetActive(true);
            obj.Transform.LocalScale = scale;
            obj.Transform.Rotation = Quaternion.Identity;
            obj.Transform.LocalPosition = Vector3.Zero;
            RichText? label = obj.GetComponentInChildren<RichText>(true);
            ShowIncomeText? script = null;
            if (label != null)
            {
                label.Alpha = 1;
                label.Text = RichTextHelper.GetMoneyFormat("+" + NumberUnitConversion.ToUnit(amount, 1000, 3));
                script = label.SceneObject.GetComponent<ShowIncomeText>();
            }
            // the script sits on the label or on the text object itself
            script ??= obj.GetComponent<ShowIncomeText>();
            // The world position is set after the local reset, which would otherwise overwrite it,
            // and before the script restarts.
            obj.Transform.Position = worldPosition;
            script?.ReStart();
            var token = new TaskCancellationToken();
            // Handed out before the wait begins, so that the holder can cancel while the text is
            // showing.
            keepToken?.Invoke(token);
            // Without a script the wait is 0 and the text is recycled straight after it.
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync((double)(script?.lDuration ?? 0), token);
            // Cancelling skips only the rewind; the object still goes back to the pool, provided
            // it was not destroyed during the wait.
            if (!token.IsCancel) script?.ReWind();
            if (obj.Alive()) pools.Recycle(obj);
        }
    }
}
