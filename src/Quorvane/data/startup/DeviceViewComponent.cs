namespace Quorvane
{
    /// <summary>
    /// Turns the device relay's focus and pause notices into <see cref="AppFocusEvent"/> and
    /// <see cref="AppPauseEvent"/> on the root scene. Added by the start-up; notices that come
    /// before it exists are not turned into events.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    public class DeviceViewComponent : Entity, IAwake, IDestroy
    {
        public DeviceControl? deviceControl;
    }

    [ObjectSystem]
    public class DeviceViewComponentAwakeSystem : AwakeSystem<DeviceViewComponent>
    {
        protected override void Awake(DeviceViewComponent self)
        {
            self.deviceControl = GlobalComponent.Instance?.Global?.deviceControl;
            if (self.deviceControl == null)
            {
                LogPrinter.Warning("DeviceViewComponent: the entry object has no device relay; focus and pause are not saved");
                return;
            }
            // Delegates over the component itself, so the destroy removes exactly these two.
            self.deviceControl.FocusChanged += self.OnAppFocus;
            self.deviceControl.PauseChanged += self.OnAppPause;
        }
    }

    [ObjectSystem]
    public class DeviceViewComponentDestroySystem : DestroySystem<DeviceViewComponent>
    {
        protected override void Destroy(DeviceViewComponent self)
        {
            if (self.deviceControl == null) return;
            self.deviceControl.FocusChanged -= self.OnAppFocus;
            self.deviceControl.PauseChanged -= self.OnAppPause;
            self.deviceControl = null;
        }
    }

    public static class DeviceViewComponentSystem
    {
        public static void OnAppFocus(this DeviceViewComponent self, bool isFocus)
        {
            EntityScene? scene = Root.Instance?.EntityScene;
            if (scene == null) return;
            EntityEventSystem.Instance.Publish(scene, new AppFocusEvent { isFocus = isFocus });
        }

        public static void OnAppPause(this DeviceViewComponent self, bool isPause)
        {
            EntityScene? scene = Root.Instance?.EntityScene;
            if (scene == null) return;
            EntityEventSystem.Instance.Publish(scene, new AppPauseEvent { isPause = isPause });
        }

        /// <summary>The desktop runs at the host's own frame rate: nothing to set.</summary>
        public static void SetFrameRate(this DeviceViewComponent self) { }
    }
}
