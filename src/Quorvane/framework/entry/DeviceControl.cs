using Quorvane.Engine.Core;

namespace Quorvane
{
    /// <summary>
    /// The device relay on the object "Global": keeps the screen awake and forwards the
    /// engine's focus and pause notices to whoever subscribed.
    /// </summary>
    public class DeviceControl : Behaviour
    {
        /// <summary>Raised with true when the application gains focus, false when it loses it.</summary>
        public event Action<bool>? FocusChanged;

        /// <summary>Raised with true when the application is paused, false when it resumes.</summary>
        public event Action<bool>? PauseChanged;

        protected override void Awake() => Application.KeepScreenOn = true;

        protected override void OnApplicationFocus(bool hasFocus) => FocusChanged?.Invoke(hasFocus);

        protected override void OnApplicationPause(bool paused) => PauseChanged?.Invoke(paused);
    }
}
