namespace Quorvane.Engine.Core;

/// <summary>
/// A named object of a scene: a transform, components and children. New objects go to the
/// root of the active scene. Destroying takes effect at the end of the frame.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    // The last change at this object or below it (see HierarchyChanges.SubtreeVersion).
    internal int subtreeVersion;
    // The same for what a pointer can hit in the canvas drawn with this object: a change below a
    // canvas here that draws on its own goes no higher (see HierarchyChanges.RaySubtreeVersion).
    internal int raySubtreeVersion;
    internal bool raysStopHere;
    // The last layout change at this object or below it (see LayoutRebuilder.MarkDirty).
    internal int layoutVersion;
    // Canvases on this object and below it, and on this object (see HierarchyChanges.CanvasVersion).
    internal int canvasesBelow, canvasesHere;
    // Stamped when what lies above this object's canvases may have changed (see HierarchyChanges.CanvasesBelowChanged).
    internal int canvasAncestry;
    private int layer;

    public SceneObject(string name = "Object") : this(name, new Transform()) { }

    /// <summary>An object with a transform of a special kind (a rect transform for interface elements).</summary>
    public SceneObject(string name, Transform transform) : this(name, transform, SceneManager.ActiveScene) { }

    internal SceneObject(string name, Transform transform, Scene? scene)
    {
        if (transform.SceneObject != null) throw new ArgumentException("the transform already belongs to an object");
        Name = name;
        Transform = transform;
        transform.SceneObject = this;
        components.Add(transform);
        Scene = scene;
        scene?.AddRoot(this);
        transform.OnAttached();
    }

    public string? Name { get; set; }

    public Transform Transform { get; private set; }

    public Scene? Scene { get; private set; }

    /// <summary>While set (during template instantiation) components are attached without awake.</summary>
    internal bool SuspendAwake { get; set; }

    /// <summary>The layer number (0–31); see <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public string LayerName
    {
        get => Layers.LayerToName(layer);
        set
        {
            int l = Layers.NameToLayer(value);
            if (l < 0) throw new ArgumentException($"unknown layer \"{value}\"");
            layer = l;
        }
    }

    public bool ActiveSelf => activeSelf;

    // Active in the hierarchy (the frame loop asks for every behaviour, several times a frame):
    // kept up to date by each change of an object's own flag, its parent or its destruction.
    private bool activeInHierarchy = true;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Works out again whether this object is active in the hierarchy, and below it where that changed.</summary>
    internal void UpdateActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool active = activeSelf && !IsDestroyed && (parent == null || parent.SceneObject.activeInHierarchy);
        if (active == activeInHierarchy) return;
        activeInHierarchy = active;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.UpdateActiveInHierarchy();
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        UpdateActiveInHierarchy();
        HierarchyChanges.Bump(this);
        RefreshActivationRecursive();
    }

    internal void RefreshActivationRecursive()
    {
        if (SuspendAwake) return;
        // Snapshot: callbacks may add or destroy components and children. The snapshots are
        // lent arrays (each level its own), so that showing and hiding allocates nothing.
        int n = components.Count;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++)
                if (!comps[i].IsDestroyed) comps[i].RefreshActivation();
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
        var kids = Transform.children;
        n = kids.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        kids.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++) snapshot[i].SceneObject.RefreshActivationRecursive();
        }
        finally { System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot, clearArray: true); }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component class");
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("a scene object has exactly one transform");
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed \"{Name}\"");
        c.SceneObject = this;
        components.Add(c);
        HierarchyChanges.Bump(this);
        c.OnAttached();
        if (!SuspendAwake) c.RefreshActivation();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class => (component = GetComponent<T>()) != null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>This object's component of the type, else the first in its descendants (depth first, sibling order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !o.activeSelf) return;
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in o.Transform.children) Collect(child.SceneObject, list, includeInactive);
        }
    }

    /// <summary>This object's component of the type, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The scene object at a root path such as "/Global" or "/Canvas/Panel" among the loaded scenes; null when absent.</summary>
    public static SceneObject? Find(string path) => SceneManager.FindByPath(path);

    /// <summary>The first live component of a type among the loaded scenes (active objects only unless asked).</summary>
    public static T? FindComponentOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.children) c.SceneObject.SetSceneRecursive(scene);
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("a transform cannot be removed");
        c.IsDestroyed = true;
        c.OnRemoved();
        components.Remove(c);
        HierarchyChanges.Bump(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, then this object's components (in reverse), then unlink.
        foreach (var child in Transform.children.ToArray()) child.SceneObject.DestroyNow();
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            c.OnRemoved();
        }
        IsDestroyed = true;
        UpdateActiveInHierarchy();
        HierarchyChanges.Bump(this);
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
        Transform.DetachForDestroy();
    }

    public override string ToString() => $"SceneObject({Name})";
}
