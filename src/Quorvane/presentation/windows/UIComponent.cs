using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using EngineLog = Quorvane.Engine.Logging.Log;

namespace Quorvane
{
    /// <summary>
    /// The window manager on the root scene. Windows are shown and hidden by type, each on its
    /// layer; there is no stack and no modality. A window is loaded at its first showing and kept
    /// (hidden) afterwards.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    public class UIComponent : Entity, IAwake
    {
        /// <summary>Every window created and not unloaded (loading, shown or hidden).</summary>
        public Dictionary<Type, UIWindow> allWindows = new();

        /// <summary>The windows whose show has completed and that were not hidden since.</summary>
        public Dictionary<Type, UIWindow> visibleWindowsDic = new();

        public Dictionary<Type, string> windowIdPaths = new();

        public Dictionary<Type, IAUIEventHandler> uiEventHandlers = new();

        // The layer roots are taken from the entry object on awake.
        public Transform UnderRoot = null!;
        public Transform NormalRoot = null!;
        public Transform PopUpRoot = null!;
        public Transform FixedRoot = null!;
        public Transform OtherRoot = null!;

        public override void Dispose()
        {
            // Windows give their objects back before the entity tree under the manager goes.
            if (!IsDisposed) this.UnloadAllForDispose();
            base.Dispose();
        }
    }

    [ObjectSystem]
    public class UIComponentAwakeSystem : AwakeSystem<UIComponent>
    {
        protected override void Awake(UIComponent self)
        {
            self.AddComponent<AssetHandleComponent>();
            foreach (Type type in EntityEventSystem.Instance.GetTypes(typeof(AUIEventAttribute)))
            {
                foreach (object attr in type.GetCustomAttributes(typeof(AUIEventAttribute), false))
                {
                    var ui = (AUIEventAttribute)attr;
                    var handler = (IAUIEventHandler)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"cannot create the window handler {type.Name}"));
                    // A second handler of one window type fails here, and registration stops.
                    self.uiEventHandlers.Add(ui.WindowID, handler);
                    self.windowIdPaths.Add(ui.WindowID, ui.WindowPath);
                }
            }

            Global? global = GlobalComponent.Instance?.Global;
            if (global == null) return;
            self.UnderRoot = global.uiUnderRoot;
            self.NormalRoot = global.uiNormalRoot;
            self.FixedRoot = global.uiFixedRoot;
            self.PopUpRoot = global.uiPopupRoot;
            self.OtherRoot = global.uiOtherRoot;
        }
    }

    public static class UIComponentSystem
    {
        /// <summary>
        /// Shows a window by type and yields its window entry (null for a type without a handler).
        /// A visible window is returned as it is; a loading one is returned without being shown.
        /// The show hook runs detached: the window enters the visible set when it completes.
        /// </summary>
        public static async GameTask<UIWindow?> ShowWindow(this UIComponent self, Type windowId, Entity? contextData = null, bool loadFlag = false)
        {
            UIWindow? window = self.GetWindow(windowId);
            if (self.visibleWindowsDic.ContainsKey(windowId)) return window;

            if (window == null)
            {
                if (!self.windowIdPaths.ContainsKey(windowId)) return null;
                window = self.AddChild<UIWindow>();
                window.WindowId = windowId;
                // Stored before loading, so a second show during the load finds it.
                self.allWindows.Add(windowId, window);
                await self.LoadWindowObject(window, loadFlag);
            }

            if (window.IsLoading) return window;

            EntityEventSystem.Instance.Publish(RootScene(self), new ShowWindowEvent { data = window });
            self.RealShowWindow(window, contextData).Coroutine();
            return window;
        }

        public static async GameTask ShowWindowVoid(this UIComponent self, Type windowId, Entity? contextData = null)
        {
            await self.ShowWindow(windowId, contextData);
        }

        private static async GameTask LoadWindowObject(this UIComponent self, UIWindow window, bool loadFlag)
        {
            if (!self.windowIdPaths.TryGetValue(window.WindowId, out string? path))
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "{0} is not Exist!", window));
                return;
            }
            window.IsLoading = true;
            window.UISceneObject = await AssetManagementHelper.InstantiateAsync(RootScene(self), path, null, loadFlag);
            IAUIEventHandler handler = Handler(self, window);
            handler.OnInitWindowData(window);
            self.SetRoot(window, self.GetTargetRoot(window.WindowType));
            // Drawn above the windows already in its layer; only a load moves a window to the front.
            window.UITransform?.SetAsLastSibling();
            await handler.OnInitComponentAsync(window);
            handler.OnRegisterUIEvent(window);
            window.IsLoading = false;
        }

        private static async GameTask RealShowWindow(this UIComponent self, UIWindow window, Entity? contextData)
        {
            window.UISceneObject?.SetActiveEx(true);
            window.LastContextData = contextData;
            await Handler(self, window).OnShowWindowAsync(window, contextData);
            // A window unloaded while its show was pending does not come back into the visible set.
            if (window.IsDisposed || !self.allWindows.TryGetValue(window.WindowId, out UIWindow? current) || current != window) return;
            self.visibleWindowsDic[window.WindowId] = window;
        }

        public static void HideWindow(this UIComponent self, Type windowId)
        {
            if (!self.visibleWindowsDic.TryGetValue(windowId, out UIWindow? window)) return;
            if (window == null || window.IsDisposed) return;
            window.UISceneObject?.SetActiveEx(false);
            self.GetUIEventHandler(windowId)?.OnHideWindow(window);
            self.visibleWindowsDic.Remove(windowId);
            EntityEventSystem.Instance.Publish(RootScene(self), new HideWindowEvent { data = window });
        }

        public static void CloseWindow(this UIComponent self, Type windowId)
        {
            self.HideWindow(windowId);
            self.UnloadWindow(windowId);
        }

        /// <summary>
        /// Releases a window's object and disposes its entry. A window still loading is left alone
        /// (its load would otherwise finish into a disposed entry); a visible one leaves the visible set.
        /// </summary>
        public static void UnloadWindow(this UIComponent self, Type windowId)
        {
            UIWindow? window = self.GetWindow(windowId);
            if (window == null) return;
            if (window.IsLoading)
            {
                LogPrinter.Warning($"{window} is still loading; it is not unloaded");
                return;
            }
            self.ReleaseWindowObject(window);
            self.visibleWindowsDic.Remove(windowId);
            self.allWindows.Remove(windowId);
            window.Dispose();
        }

        internal static void UnloadAllForDispose(this UIComponent self)
        {
            foreach (UIWindow window in self.allWindows.Values.ToList())
            {
                try { self.ReleaseWindowObject(window); }
                catch (Exception e) { LogPrinter.Error(e); }
            }
            self.allWindows.Clear();
            self.visibleWindowsDic.Clear();
        }

        private static void ReleaseWindowObject(this UIComponent self, UIWindow window)
        {
            self.GetUIEventHandler(window.WindowId)?.BeforeUnload(window);
            if (!window.UISceneObject.Alive()) return;
            SceneObject obj = window.UISceneObject;
            window.UISceneObject = null;
            EntityScene scene = RootScene(self);
            if (scene?.GetComponent<ResourcesComponent>() != null) AssetManagementHelper.ReleaseInstance(scene, obj);
            else EngineObject.Destroy(obj);
        }

        /// <summary>The window entry of the type whatever its state, or null.</summary>
        public static UIWindow? GetWindow(this UIComponent self, Type windowId) =>
            self.allWindows.TryGetValue(windowId, out UIWindow? window) ? window : null;

        /// <summary>The main entity of the window of type T (hidden windows too); null before it is attached.</summary>
        public static T? GetWindow<T>(this UIComponent self) where T : Entity =>
            self.GetWindow(typeof(T))?.GetComponent<T>();

        public static bool IsWindowInVisible(this UIComponent self, Type windowId) => self.visibleWindowsDic.ContainsKey(windowId);

        public static bool HasWindowInVisible(this UIComponent self) => self.visibleWindowsDic.Count > 0;

        public static Transform GetTargetRoot(this UIComponent self, UIWindowType windowType) => windowType switch
        {
            UIWindowType.Under => self.UnderRoot,
            UIWindowType.Normal => self.NormalRoot,
            UIWindowType.Fixed => self.FixedRoot,
            UIWindowType.PopUp => self.PopUpRoot,
            UIWindowType.Other => self.OtherRoot,
            _ => throw new ArgumentOutOfRangeException(nameof(windowType)),
        };

        /// <summary>Puts the window under the root keeping its local placement, at scale one; nothing when either is missing.</summary>
        public static void SetRoot(this UIComponent self, UIWindow uiWindow, Transform rootTransform)
        {
            Transform? t = uiWindow?.UITransform;
            if (t == null || !rootTransform.Alive()) return;
            t.SetParent(rootTransform, false);
            t.LocalScale = System.Numerics.Vector3.One;
        }

        public static IAUIEventHandler? GetUIEventHandler(this UIComponent self, Type windowId) =>
            self.uiEventHandlers.TryGetValue(windowId, out IAUIEventHandler? handler) ? handler : null;

        /// <summary>The handler of a window that was created through its registered type.</summary>
        private static IAUIEventHandler Handler(UIComponent self, UIWindow window) =>
            self.GetUIEventHandler(window.WindowId) ?? throw new InvalidOperationException($"no window handler for {window}");

        private static EntityScene RootScene(UIComponent self) => Root.Instance?.EntityScene ?? self.DomainScene();
    }
}
