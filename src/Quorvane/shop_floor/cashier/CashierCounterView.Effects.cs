/*
 * Shows or removes a guide finger on a counter view according to two game-stat flags, plays a
 * pooled effect over the bill pile, and passes animation and unlock calls on. Refresh runs the
 * finger step on every redraw, so that step has to tolerate repeats. Animation calls go to the
 * SkeletonViewComponent that Load adds, unlock calls to the parent counter.
 */
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    public static partial class CashierCounterViewSystem
    {
        public static void RefreshGuideGetMoneyCashier(this CashierCounterView self)
        {
            if (self.IsDisposed) return;
            GameStatsComponent? stats = Stats(self);
            if (stats != null && stats.GetBool(GameStatsType.HasGotSaleMoney) && !stats.GetBool(GameStatsType.HasClickCashier))
            {
                // The field marks a finger as already made. It is filled before the finger starts
                // loading, so a refresh during that load adds no second one.
                if (self.beginnerGuideFingerView_GetMoney != null) return;
                Transform? parent = self.templateObjTransform?.Find(CashierCounterView.GuideNode);
                BeginnerGuideFingerView finger = self.AddChild<BeginnerGuideFingerView>();
                self.beginnerGuideFingerView_GetMoney = finger;
                finger.Load(EBeginnerGuideFingerType.UI3D, parent).Coroutine();
            }
            else if (self.beginnerGuideFingerView_GetMoney != null)
            {
                // Reached once the cashier was clicked, but also when the stats are missing or no
                // sale money was got yet. Nulling the field lets a later refresh make a new
                // finger.
                self.beginnerGuideFingerView_GetMoney.Dispose();
                self.beginnerGuideFingerView_GetMoney = null;
            }
        }

        /// <summary>The purchase effect over the bill pile (no caller in the game).</summary>
        public static void PlayVFX(this CashierCounterView self) => PlayVFXAsync(self).Coroutine();

        private static async GameTask PlayVFXAsync(CashierCounterView self)
        {
            if (self == null || self.IsDisposed) return;
            SceneObjectPoolContainer? pools = Scene(self)?.GetComponent<SceneObjectPoolContainer>();
            if (pools == null || !self.cashierTransform.Alive()) return;
            SceneObject? obj = await pools.FetchAsync(CashierCounterView.MoneyEffectKey, self.cashierTransform);
            if (obj == null) return;
            obj.SetActive(true);
            var token = new TaskCancellationToken();
            // A later run overwrites this field, while each run keeps waiting on its own local
            // token.
            self.cancellationToken2 = token;
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync(1000, token);
            // The object can be destroyed during the wait, so only a live one goes back to the
            // pool.
            if (obj.Alive()) pools.Recycle(obj);
        }

        /// <summary>
        /// Does nothing while the view has no SkeletonViewComponent, which is the case until Load
        /// has added it.
        /// </summary>
        public static void PlayAnim(this CashierCounterView self, string name, bool loop) => self.GetComponent<SkeletonViewComponent>()?.PlayAnim(name, loop);

        public static void StopAnim(this CashierCounterView self, string name) => self.GetComponent<SkeletonViewComponent>()?.StopAnim(name);

        public static void SetAnimSpeed(this CashierCounterView self, float speed) => self.GetComponent<SkeletonViewComponent>()?.SetAnimSpeed(speed);

        public static bool Unlock(this CashierCounterView self) => self.Counter().Unlock();

        public static bool DoUnlock(this CashierCounterView self) => self.Counter().DoUnlock();

        /// <summary>
        /// The result of Unlock is dropped, so the view is redrawn whether or not the counter
        /// reports success.
        /// </summary>
        public static void UnlockCashierCount(this CashierCounterView self)
        {
            self.Unlock();
            self.Refresh();
        }

        public static void RefreshCashierShow(this CashierCounterView self) { }

        public static void RefreshGuideUnlockCashier(this CashierCounterView self) { }

        public static void RefreshGuideGetMoneyCashierSecond(this CashierCounterView self) { }
    }
}
