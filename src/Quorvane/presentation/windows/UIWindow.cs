using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>The window layers, drawn in the order of their root objects in the scene.</summary>
    public enum UIWindowType
    {
        Under = 0,
        Normal = 1,
        Fixed = 2,
        PopUp = 3,
        Other = 4,
    }

    /// <summary>
    /// One handler class per window type (marked with <see cref="AUIEventAttribute"/>), made
    /// once by default construction; it keeps no state. The window manager calls the hooks in
    /// this order: init data, init components, register events at load; show at every showing;
    /// hide at every hiding; before-unload when the window's object is released.
    /// </summary>
    public interface IAUIEventHandler
    {
        /// <summary>Sets <see cref="UIWindow.WindowType"/>.</summary>
        void OnInitWindowData(UIWindow uiWindow);

        /// <summary>Attaches the window's main entity to the window and its view to the main entity.</summary>
        GameTask OnInitComponentAsync(UIWindow uiWindow);

        /// <summary>Binds the listeners of the window's controls.</summary>
        void OnRegisterUIEvent(UIWindow uiWindow);

        /// <summary>Fills the window for this showing; the context is the caller's argument (or null).</summary>
        GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null);

        void OnHideWindow(UIWindow uiWindow);

        void BeforeUnload(UIWindow uiWindow);
    }

    /// <summary>One window of the window manager; never pooled.</summary>
    [ChildOf(typeof(UIComponent))]
    public class UIWindow : Entity, IAwake
    {
        /// <summary>The window type: the type of the window's main entity, and its key everywhere (set when the window is made).</summary>
        public Type WindowId { get; set; } = null!;

        /// <summary>The instantiated window object; null before loading and after unloading.</summary>
        public SceneObject? UISceneObject { get; set; }

        /// <summary>The layer; Under until the handler's init-data hook sets it.</summary>
        public UIWindowType WindowType { get; set; } = UIWindowType.Under;

        /// <summary>From the start of loading until the register-events hook has returned.</summary>
        public bool IsLoading { get; set; }

        /// <summary>The context of the last show (the window is filled again with it when the language changes).</summary>
        public Entity? LastContextData { get; set; }

        public Transform? UITransform => UISceneObject.Alive() ? UISceneObject.Transform : null;

        public bool IsLoad => UISceneObject.Alive();

        public override string ToString() => $"UIWindow({WindowId?.Name})";
    }
}
