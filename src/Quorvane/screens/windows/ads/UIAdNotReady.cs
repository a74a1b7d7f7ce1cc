/*
 * Shows a brief toast and hides it again after a fixed wait. The handler attaches the entity and
 * its view, and each show starts Show as a coroutine, so the show itself completes without waiting
 * for the toast to end. Hiding goes through the scene's UIComponent by window type.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The toast telling the player that no rewarded advertisement is ready; it hides itself after two seconds.</summary>
    public class UIAdNotReady : Entity, IAwake
    {
        /// <summary>
        /// In milliseconds, the unit WaitAsync is given; the display time is set here and not read
        /// from a table.
        /// </summary>
        public const int ShowMilliseconds = 2000;

        public UIAdNotReadyViewComponent? View => GetComponent<UIAdNotReadyViewComponent>();
    }

    public class UIAdNotReadyViewComponent : UIViewComponent, IAwake
    {
        public Image? E_TextBgImage => Node<Image>("Bg/E_TextBg");
        public RichText? E_TipTextRichText => Node<RichText>("Bg/E_TextBg/E_TipText");
    }

    [ObjectSystem] public class UIAdNotReadyViewComponentAwakeSystem : WindowViewAwakeSystem<UIAdNotReadyViewComponent> { }
    [ObjectSystem] public class UIAdNotReadyViewComponentDestroySystem : ViewDestroySystem<UIAdNotReadyViewComponent> { }

    [AUIEvent(typeof(UIAdNotReady), "UI_AdNotReady")]
    public class UIAdNotReadyEventHandler : IAUIEventHandler
    {
        /// <summary>
        /// Uses the type Other, where the tip, achievement and bank windows use Normal.
        /// </summary>
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Other;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIAdNotReady>().AddComponent<UIAdNotReadyViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIAdNotReady>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIAdNotReady>().ShowWindowAsync();

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIAdNotReadySystem
    {
        public static void RegisterUIEvent(this UIAdNotReady self) { }

        /// <summary>Starts the self-hide beside the show and completes at once.</summary>
        public static GameTask ShowWindowAsync(this UIAdNotReady self)
        {
            self.Show().Coroutine();
            return GameTask.CompletedTask;
        }

        /// <summary>Two seconds of unscaled time, then the toast goes.</summary>
        public static async GameTask Show(this UIAdNotReady self)
        {
            ScaleTimerComponent? clock = self.DomainScene()?.GetComponent<TimeScaleComponent>()?.UnscaleTimerComponent;
            // If the scene has no unscaled timer the wait is skipped and the toast is hidden
            // straight away.
            if (clock != null) await clock.WaitAsync(UIAdNotReady.ShowMilliseconds);
            // The entity may have been disposed during the wait, so this check must come before
            // the scene is used.
            if (self.IsDisposed) return;
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIAdNotReady));
        }
    }
}
