namespace Quorvane.Engine.Core;

/// <summary>A part of a scene object. Plain components hold data; <see cref="Behaviour"/> adds the frame callbacks.</summary>
public abstract class Component : EngineObject
{
    /// <summary>The object this component is on (set when it is added).</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string? Name => SceneObject?.Name;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called once right after the component is attached, before awake (for transforms and data components).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the object's active-in-hierarchy state changes or the component is enabled/disabled.</summary>
    internal virtual void RefreshActivation() { }

    /// <summary>Called when the component is destroyed.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called when the transform's parent changes (rect layout and canvases listen).</summary>
    protected virtual void OnTransformParentChanged() { }
    internal void SendParentChanged() => OnTransformParentChanged();

    public override string ToString() => $"{GetType().Name}({SceneObject?.Name})";
}
