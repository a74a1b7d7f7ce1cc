using Quorvane.Engine.Core;
using EngineLog = Quorvane.Engine.Logging.Log;

namespace Quorvane
{
    /// <summary>
    /// Base of every window view and widget view: one root transform, nodes bound lazily by path
    /// under it and cached, nested widgets created on first use. Destroying the view clears the
    /// caches and disposes the nested widgets.
    /// </summary>
    public abstract class UIViewComponent : Entity, IDestroy
    {
        public Transform? uiTransform;

        private readonly Dictionary<(string, Type), object> nodes = new();
        private readonly Dictionary<string, Entity> widgets = new();

        /// <summary>How many deep searches this view has made (for diagnostics and tests).</summary>
        public int SearchCount { get; private set; }

        /// <summary>
        /// The component T on the node at the path, searched on first use and again whenever the
        /// cached node has gone; null (logged) without a root.
        /// </summary>
        protected T? Node<T>(string path) where T : Component
        {
            if (!uiTransform.Alive())
            {
                EngineLog.Error("uiTransform is null.");
                return null;
            }
            var key = (path, typeof(T));
            if (nodes.TryGetValue(key, out object? cached) && cached is T c && c.Alive()) return c;
            SearchCount++;
            T? found = UIFindHelper.FindDeepChild<T>(uiTransform.SceneObject, path);
            if (found != null) nodes[key] = found;
            else nodes.Remove(key);
            return found;
        }

        /// <summary>
        /// The nested widget at the path (its last node "ES_" and the widget's name), created as a
        /// child of this view on first use with its view bound to the node found there (or to no
        /// root when the node is missing, so its own getters report it).
        /// </summary>
        protected TWidget? Widget<TWidget, TView>(string path)
            where TWidget : Entity, new()
            where TView : UIViewComponent, new()
        {
            if (!uiTransform.Alive())
            {
                EngineLog.Error("uiTransform is null.");
                return null;
            }
            if (widgets.TryGetValue(path, out Entity? cached) && !cached.IsDisposed) return (TWidget)cached;
            Transform? t = UIFindHelper.FindDeepChild<Transform>(uiTransform.SceneObject, path);
            TWidget widget = AddChild<TWidget>();
            widgets[path] = widget;
            // a missing node binds the view to no root, and its getters then report it
            widget.AddComponent<TView, Transform>(t!);
            return widget;
        }

        /// <summary>Clears every node cache, disposes every nested widget and drops the root.</summary>
        public void DestroyWidget()
        {
            nodes.Clear();
            foreach (Entity w in widgets.Values) w.Dispose();
            widgets.Clear();
            uiTransform = null;
        }
    }

    /// <summary>Awake of a widget view: the root is the transform given.</summary>
    public abstract class WidgetViewAwakeSystem<T> : AwakeSystem<T, Transform> where T : UIViewComponent
    {
        protected override void Awake(T self, Transform transform) => self.uiTransform = transform;
    }

    /// <summary>Awake of a window view: the root is the window object of the window holding the main entity.</summary>
    public abstract class WindowViewAwakeSystem<T> : AwakeSystem<T> where T : UIViewComponent
    {
        protected override void Awake(T self) => self.uiTransform = self.Parent?.GetParent<UIWindow>()?.UITransform;
    }

    public abstract class ViewDestroySystem<T> : DestroySystem<T> where T : UIViewComponent
    {
        protected override void Destroy(T self) => self.DestroyWidget();
    }

    /// <summary>Base of widget entities: <see cref="View"/> is the widget's view component.</summary>
    public abstract class UIWidget<TView> : Entity, IAwake where TView : UIViewComponent
    {
        public TView? View => GetComponent<TView>();
    }
}
