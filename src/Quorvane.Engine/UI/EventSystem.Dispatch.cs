using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

public sealed partial class EventSystem
{
    /// <summary>The object at or above <paramref name="o"/> with an enabled handler of the kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.components)
                if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return t.SceneObject;
        return null;
    }

    /// <summary>Calls the handlers of the kind on the object (or the nearest one above it); returns the object that handled.</summary>
    public static SceneObject? Execute<T>(SceneObject o, Action<T> call, bool up = true) where T : class =>
        Execute<T, Action<T>>(o, call, static (h, c) => c(h), up);

    /// <summary>
    /// <see cref="Execute{T}(SceneObject, Action{T}, bool)"/> with what the call needs passed along
    /// (a static lambda then makes no closure: the pointer's events come every frame).
    /// </summary>
    public static SceneObject? Execute<T, TState>(SceneObject o, TState state, Action<T, TState> call, bool up = true) where T : class
    {
        var target = up ? FindHandler<T>(o) : o;
        if (!target.Alive()) return null;
        bool any = false;
        foreach (var c in target.components.ToArray())
            if (c is T h && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                any = true;
                if (c is Behaviour beh)
                {
                    try { call(h, state); }
                    catch (Exception e) { beh.ReportFailure(typeof(T).Name, e); }
                }
                else call(h, state);
            }
        return any ? target : null;
    }
}
