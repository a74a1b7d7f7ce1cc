/*
 * Raises pointDownAction on a press and, when the press is held for longPressTime, raises it again
 * at intervals of longPressActionTime. PointerDown waits out the hold and then sets IsLongPress
 * and canAction; Update calls Repeat while IsLongPress is set, and canAction spaces out the calls.
 * Release, pointer exit and disabling all go through EndLongPress, which clears the flag and
 * cancels both waits.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>A control that reports presses and, with long press on, repeats the press while held.</summary>
    public class UIButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        public bool enableLongPress;
        public long longPressTime = 300;
        public long longPressActionTime = 100;

        public event Action? pointDownAction;
        public event Action? pointUpAction;

        public bool IsLongPress { get; set; }

        /// <summary>
        /// Gate between repeats: Repeat closes it after raising the action and opens it again after
        /// its wait.
        /// </summary>
        private bool canAction;
        private TaskCancellationToken? holdToken;
        private TaskCancellationToken? repeatToken;

        public void OnPointerDown(PointerEventData e) => PointerDown().Coroutine();

        private async GameTask PointerDown()
        {
            pointDownAction?.Invoke();
            if (!enableLongPress) return;
            var token = new TaskCancellationToken();
            holdToken = token;
            await TimerComponent.Instance.WaitAsync(longPressTime, token);
            // If the hold was cancelled during the wait, IsLongPress stays false and Update starts
            // no repeats.
            if (holdToken.IsCancel) return;
            IsLongPress = true;
            canAction = true;
        }

        public void OnPointerUp(PointerEventData e)
        {
            pointUpAction?.Invoke();
            if (enableLongPress) EndLongPress();
        }

        public void OnPointerExit(PointerEventData e)
        {
            // Leaving the control ends the repeats without raising pointUpAction; only a release
            // raises that.
            if (enableLongPress) EndLongPress();
        }

        protected override void OnDisable()
        {
            if (enableLongPress) EndLongPress();
        }

        protected override void Update()
        {
            if (IsLongPress && enableLongPress) Repeat().Coroutine();
        }

        /// <summary>
        /// Update calls this each frame during a long press, but calls made while another one is
        /// waiting return at the gate.
        /// </summary>
        private async GameTask Repeat()
        {
            if (pointDownAction == null || !canAction) return;
            pointDownAction.Invoke();
            canAction = false;
            var token = new TaskCancellationToken();
            repeatToken = token;
            await TimerComponent.Instance.WaitAsync(longPressActionTime, token);
            canAction = true;
        }

        /// <summary>
        /// Can run more than once for one press, for example on exit and then on release, hence the
        /// IsCancel checks. Clearing IsLongPress is what stops Update; canAction is left alone.
        /// </summary>
        private void EndLongPress()
        {
            IsLongPress = false;
            if (holdToken != null && !holdToken.IsCancel) holdToken.Cancel();
            if (repeatToken != null && !repeatToken.IsCancel) repeatToken.Cancel();
        }
    }
}
