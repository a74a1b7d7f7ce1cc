using Quorvane.Engine.Core;

namespace Quorvane.Engine.UI;

/// <summary>
/// A retained-mode developer panel: the object it sits on holds named controls (text fields,
/// buttons, labels) that code looks up by name instead of by path.
/// </summary>
public sealed class PanelDocument : Component
{
    /// <summary>The first control of type <typeparamref name="T"/> on an object of this name under the panel; null when none.</summary>
    public T? Query<T>(string name) where T : Component =>
        SceneObject?.Transform.FindDeep(name)?.SceneObject.GetComponent<T>();
}
