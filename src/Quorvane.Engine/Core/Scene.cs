/*
 * Keeps one scene's root objects in order and reports changes of that list to HierarchyChanges. An
 * object's own Scene is set elsewhere, as SceneManager.MoveToKeepAlive does between RemoveRoot and
 * AddRoot.
 */
namespace Quorvane.Engine.Core;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name) => Name = name;

    public string? Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
        HierarchyChanges.Move(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        HierarchyChanges.Bump(o);
    }

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    /// <summary>
    /// The index counts positions after the object is taken out: with A, B, C, moving A to 2 (or 9,
    /// clamped) gives B, C, A.
    /// </summary>
    internal void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        HierarchyChanges.Move(o);
    }

    public override string ToString() => $"Scene({Name})";
}
