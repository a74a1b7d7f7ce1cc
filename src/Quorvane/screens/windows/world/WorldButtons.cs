/*
 * Drives two main-screen buttons that lead to the next world: one opens its purchase window, the
 * other switches to it. Each widget has a view component that finds the nodes and a static class
 * of extension methods that acts on it. RegisterUIEvent wires the click, ShowWindow runs Refresh,
 * and Refresh asks the scene's WorldComponent whether the button's root should be active. Both
 * click handlers look the worlds up afresh, because what is on screen is as old as the last
 * Refresh.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The main screen's offer of the next world, shown once that world's unlock feature is active.</summary>
    public class ESNextNewWorldBtn : UIWidget<ESNextNewWorldBtnViewComponent>
    {
        /// <summary>True while the last refresh showed the button.</summary>
        public bool isShow;
    }

    public class ESNextNewWorldBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_NextWorldButtonButton => Node<Button>("E_NextWorldButton");
        /// <summary>Bound, not read.</summary>
        public Image? E_NextWorldButtonImage => Node<Image>("E_NextWorldButton");
    }

    [ObjectSystem] public class ESNextNewWorldBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESNextNewWorldBtnViewComponent> { }
    [ObjectSystem] public class ESNextNewWorldBtnViewComponentDestroySystem : ViewDestroySystem<ESNextNewWorldBtnViewComponent> { }

    public static class ESNextNewWorldBtnSystem
    {
        /// <summary>
        /// Adds a listener on each call, so run it once per view; without a view or button nothing
        /// is wired.
        /// </summary>
        public static void RegisterUIEvent(this ESNextNewWorldBtn self) =>
            self.View?.E_NextWorldButtonButton?.OnClick.AddListener(() => self.OnNexNewtWorld());

        public static void ShowWindow(this ESNextNewWorldBtn self, Entity? contextData = null) => self.Refresh();

        public static void Refresh(this ESNextNewWorldBtn self)
        {
            // An extension method can be called on a null widget, so null is tested here along
            // with disposal.
            if (self == null || self.IsDisposed) return;
            self.Stop();
            WorldComponent? worlds = self.DomainScene()?.GetComponent<WorldComponent>();
            World? next = worlds?.GetCurrentNext();
            // The order of the tests matters: next is known to be non-null before its lock state
            // and config id are read. An already bought next world gives false, and so does having
            // no next world.
            bool show = worlds != null && next != null && !next.IsUnlock()
                && worlds.IsWorldUnlockFeatureActivate(next.Require<ConfigIdComponent>().configId);
            self.isShow = show;
            // Set even when false, because Stop leaves a button alone that was not marked as
            // shown, such as one whose node starts active.
            self.View?.uiTransform?.SetActive(show);
        }

        public static void Stop(this ESNextNewWorldBtn self)
        {
            if (!self.isShow) return;
            self.isShow = false;
            self.View?.uiTransform?.SetActive(false);
        }

        /// <summary>Opens the purchase window for the world after the one bought last.</summary>
        public static void OnNexNewtWorld(this ESNextNewWorldBtn self)
        {
            EntityScene scene = self.DomainScene();
            World? next = scene?.GetComponent<WorldComponent>()?.GetNextUnlockChild();
            scene?.GetComponent<UIComponent>()?.ShowWindow(typeof(UIWorldUnlock), next).Coroutine();
        }
    }

    /// <summary>The main screen's switch to the next world, shown once that world is bought.</summary>
    public class ESNextWorldBtn : UIWidget<ESNextWorldBtnViewComponent> { }

    public class ESNextWorldBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_NextWorldButtonButton => Node<Button>("E_NextWorldButton");
        /// <summary>Bound, not read.</summary>
        public Image? E_NextWorldButtonImage => Node<Image>("E_NextWorldButton");
    }

    [ObjectSystem] public class ESNextWorldBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESNextWorldBtnViewComponent> { }
    [ObjectSystem] public class ESNextWorldBtnViewComponentDestroySystem : ViewDestroySystem<ESNextWorldBtnViewComponent> { }

    public static class ESNextWorldBtnSystem
    {
        public static void RegisterUIEvent(this ESNextWorldBtn self) =>
            self.View?.E_NextWorldButtonButton?.OnClick.AddListener(() => self.OnNextWorld());

        public static void ShowWindow(this ESNextWorldBtn self, Entity? contextData = null) => self.Refresh();

        public static void Refresh(this ESNextWorldBtn self)
        {
            if (self == null || self.IsDisposed) return;
            // A missing scene or WorldComponent counts as no, which hides the button.
            bool can = self.DomainScene()?.GetComponent<WorldComponent>()?.CanSwitchToNextWorld() ?? false;
            self.View?.uiTransform?.SetActive(can);
        }

        /// <summary>Hides the current world's view, makes the next (bought) world current and shows it.</summary>
        public static void OnNextWorld(this ESNextWorldBtn self)
        {
            WorldComponent? worlds = self.DomainScene()?.GetComponent<WorldComponent>();
            if (worlds == null || !worlds.CanSwitchToNextWorld()) return;
            // Must come before SetNextAsCurrent, since GetCurrent returns the new world afterwards
            // and the old view would stay visible. Neither Hide nor Show is awaited, so the two
            // may overlap.
            worlds.GetCurrent()?.GetComponent<WorldView>()?.Hide().Coroutine();
            worlds.SetNextAsCurrent();
            worlds.GetCurrent()?.GetComponent<WorldView>()?.Show().Coroutine();
        }
    }
}
