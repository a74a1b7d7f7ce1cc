using System.Reflection;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.UI;

/// <summary>
/// A listener written in a template: a method of a component on a referenced object, with an
/// optional text argument. <c>onClick: {persistent: [{target: {ref: "."}, component: Window, method: Close}]}</c>
/// </summary>
public sealed class PersistentCall
{
    public SceneObject? Target { get; set; }
    /// <summary>The component's type name; the first component with the method when empty.</summary>
    public string? Component { get; set; }
    public string? Method { get; set; }
    public string? Argument { get; set; }

    internal void Invoke(object? value)
    {
        if (!EngineObject.IsAlive(Target) || string.IsNullOrEmpty(Method)) return;
        foreach (var c in Target.Components)
        {
            if (c.IsDestroyed) continue;
            if (!string.IsNullOrEmpty(Component) && c.GetType().Name != Component && c.GetType().FullName != Component) continue;
            var methods = c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == Method).ToList();
            foreach (var m in methods)
            {
                var ps = m.GetParameters();
                if (ps.Length == 0) { m.Invoke(c, null); return; }
                if (ps.Length == 1 && Argument != null && ps[0].ParameterType == typeof(string)) { m.Invoke(c, new object[] { Argument }); return; }
                if (ps.Length == 1 && value != null && ps[0].ParameterType.IsInstanceOfType(value)) { m.Invoke(c, new[] { value }); return; }
            }
        }
        Log.Warning($"template listener {Component}.{Method} not found on \"{Target.Name}\"");
    }
}

/// <summary>
/// An event of a control. Listeners set in the template (<see cref="Persistent"/>) stay when code
/// calls <see cref="RemoveAllListeners"/>; code listeners run after them, in the order added.
/// A failing listener is logged and the others still run.
/// </summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();

    public List<PersistentCall> Persistent { get; set; } = new();

    public void AddListener(Action a) { if (a != null) listeners.Add(a); }
    public void RemoveListener(Action a) => listeners.Remove(a);

    /// <summary>Removes the listeners added by code; the template's stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;
    public int PersistentCount => Persistent?.Count ?? 0;

    public void Invoke()
    {
        if (Persistent != null)
            foreach (var p in Persistent.ToArray()) Run(() => p.Invoke(null));
        foreach (var l in listeners.ToArray()) Run(l);
    }

    internal static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"interface listener failed: {(e is TargetInvocationException t ? t.InnerException : e)}"); }
    }
}

/// <summary>An event with a value (toggles, text fields, scroll views).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public List<PersistentCall> Persistent { get; set; } = new();

    public void AddListener(Action<T> a) { if (a != null) listeners.Add(a); }
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        if (Persistent != null)
            foreach (var p in Persistent.ToArray()) UIEvent.Run(() => p.Invoke(value));
        foreach (var l in listeners.ToArray()) UIEvent.Run(() => l(value));
    }
}
