using System.Numerics;

namespace Quorvane.Engine.Core;

/// <summary>
/// Placement of a scene object in its parent's space and its place among its siblings.
/// World axes: x to the right, y up, z forward (into the screen for the 2D cameras).
/// Angles are degrees; rotations are quaternions.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> children = new();
    // Sibling indices, worked out for all children at once after the children change (a sort of
    // many siblings asks for them over and over): the children's version they were worked out
    // at, and the index.
    private int childrenVersion, indexedAt = -1, siblingIndex;
    // Children's versions are drawn from one count for every transform: an index worked out under
    // a parent never passes for one under the next parent a child moves to.
    private static int childrenVersions;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity, worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    // What is cached of the world placement; a change here or above clears it for the subtree
    // (a move keeps the world rotations, and the world matrix's rotation and scale, so that only
    // its translation is worked out again). Each flag set on a transform is set on its
    // descendants too, so marking stops at one whose flags are already set.
    private bool dirty = true, linearDirty = true, rotationDirty = true, inverseDirty = true;
    private int ownVersion;

    /// <summary>Changes on every change of this transform or an ancestor (caches compare it).</summary>
    public int Version
    {
        get
        {
            if (deferred != null) Place();
            return ownVersion + (parent?.Version ?? 0);
        }
    }

    // A placement put off until something reads or changes this transform or one below it
    // (a bone follower's: most followers hold nothing anyone looks at in most frames).
    private IDeferredPlacement? deferred;

    /// <summary>
    /// Told when the cached world placement is given up because this transform or one above it
    /// changed (placements worked out from it are put off again then, see <see cref="Rendering.DepthFromHeight"/>).
    /// </summary>
    internal Action? WorldInvalidated;

    /// <summary>True while <paramref name="placement"/> is put off here (nothing has read this transform since).</summary>
    internal bool Defers(IDeferredPlacement placement) => deferred == placement;

    /// <summary>Makes a placement put off here now.</summary>
    internal void PlaceNow()
    {
        if (deferred != null) Place();
    }

    /// <summary>
    /// Puts <paramref name="placement"/> off until this transform or a descendant is next read or
    /// changed; the caches below are cleared now, so that their next read comes through here
    /// (with <paramref name="movesOnly"/>, a placement that changes the local position alone,
    /// the world rotations and scales below stay).
    /// </summary>
    internal void DeferPlacement(IDeferredPlacement placement, bool movesOnly = false)
    {
        if (deferred == placement) return;
        if (deferred != null) Place();
        deferred = placement;
        if (movesOnly) MarkSubtreeMoved();
        else MarkSubtreeDirty();
    }

    private void Place()
    {
        var d = deferred!;
        deferred = null;
        d.Place();
    }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get { if (deferred != null) Place(); return localPosition; }
        set { if (deferred != null) Place(); localPosition = value; MarkMoved(); }
    }

    public Quaternion LocalRotation
    {
        get { if (deferred != null) Place(); return localRotation; }
        set { if (deferred != null) Place(); localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get { if (deferred != null) Place(); return localScale; }
        set { if (deferred != null) Place(); localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as angles about x, y and z (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(LocalRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            if (deferred != null) Place();
            if (rotationDirty)
            {
                worldRotation = parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
                rotationDirty = false;
            }
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 LossyScale => parent == null ? LocalScale : parent.LossyScale * LocalScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Scale, then rotation, then translation (row vectors), composed without matrix products.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (deferred != null) Place();
            var m = Matrix4x4.CreateFromQuaternion(localRotation);
            var s = localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = localPosition.X; m.M42 = localPosition.Y; m.M43 = localPosition.Z;
            return m;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (deferred != null) Place();
            if (dirty)
            {
                if (linearDirty)
                {
                    worldMatrix = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                    linearDirty = false;
                }
                else
                {
                    // Moved only (here or above): the product's last row, the local position
                    // carried into the parent's space, is all that changes.
                    var t = parent == null ? localPosition : Vector3.Transform(localPosition, parent.WorldMatrix);
                    worldMatrix.M41 = t.X;
                    worldMatrix.M42 = t.Y;
                    worldMatrix.M43 = t.Z;
                }
                dirty = false;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (deferred != null) Place();
            if (inverseDirty || dirty)
            {
                worldToLocal = Matrix4x4.Invert(WorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>Turns the transform so its forward axis points at a world point.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = MathUtil.LookRotation(worldPoint - Position, Vector3.UnitY);

    /// <summary>Rotates about the world vertical axis by the given degrees (180 for a half turn).</summary>
    public void RotateAroundUp(float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * Rotation;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// Moves this transform under a new parent (null: to the root of its scene). With
    /// <paramref name="keepWorld"/> the world placement stays; without it the local values stay.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        if (deferred != null) Place();
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"cannot parent \"{Name}\" under its own descendant");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (keepWorld)
        {
            wp = Position; wr = Rotation; ws = LossyScale;
        }
        bool wasActive = SceneObject.ActiveInHierarchy;
        // the subtree it leaves changes, and then the one it joins
        HierarchyChanges.Move(SceneObject);
        int canvases = SceneObject.canvasesBelow;
        HierarchyChanges.CountCanvases(parent?.SceneObject, -canvases);
        if (parent != null) parent.RemoveChild(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        parent = newParent;
        HierarchyChanges.CountCanvases(parent?.SceneObject, canvases);
        SceneObject.UpdateActiveInHierarchy();
        HierarchyChanges.Move(SceneObject);
        if (parent != null)
        {
            parent.children.Add(this);
            parent.childrenVersion = ++childrenVersions;
            SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            var scene = SceneObject.Scene ?? SceneManager.ActiveScene;
            SceneObject.SetSceneRecursive(scene);
            scene?.AddRoot(SceneObject);
        }
        if (keepWorld)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            Rotation = wr;
            Position = wp;
        }
        MarkDirty();
        NotifyParentChanged();
        if (wasActive != SceneObject.ActiveInHierarchy) SceneObject.RefreshActivationRecursive();
    }

    private void NotifyParentChanged()
    {
        foreach (var c in SceneObject.components) c.SendParentChanged();
        foreach (var child in children) child.NotifyParentChanged();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex()
    {
        if (parent == null) return SceneObject.Scene?.RootIndex(SceneObject) ?? 0;
        if (indexedAt != parent.childrenVersion) parent.IndexChildren();
        return siblingIndex;
    }

    private void IndexChildren()
    {
        for (int i = 0; i < children.Count; i++)
        {
            children[i].siblingIndex = i;
            children[i].indexedAt = childrenVersion;
        }
    }

    private void RemoveChild(Transform child)
    {
        children.Remove(child);
        childrenVersion = ++childrenVersions;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { SceneObject.Scene?.SetRootIndex(SceneObject, index); return; }
        parent.RemoveChild(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        parent.ownVersion++;
        HierarchyChanges.Move(SceneObject);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a descendant by a "/"-separated path of names; null when absent.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        // the names between the slashes, read in place (a lookup allocates nothing)
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> name = slash < 0 ? rest : rest[..slash];
            if (name.Length > 0)
            {
                Transform? next = null;
                var children = t.children;
                for (int i = 0; i < children.Count; i++)
                    if (name.SequenceEqual(children[i].SceneObject.Name)) { next = children[i]; break; }
                if (next == null) return null;
                t = next;
            }
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first descendant (depth first) with the name, or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>"/Root/Child/Grandchild".</summary>
    public string Path => parent == null ? "/" + Name : parent.Path + "/" + Name;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        HierarchyChanges.Bump(SceneObject);
        if (parent != null) parent.RemoveChild(this);
        parent = null;
    }

    protected void MarkDirty()
    {
        ownVersion++;
        MarkSubtreeDirty();
    }

    // A change of the local position only: the world rotations below stay as they are.
    private void MarkMoved()
    {
        ownVersion++;
        MarkSubtreeMoved();
    }

    private void MarkSubtreeMoved()
    {
        if (dirty && inverseDirty) return;
        dirty = inverseDirty = true;
        WorldInvalidated?.Invoke();
        for (int i = 0; i < children.Count; i++) children[i].MarkSubtreeMoved();
    }

    private void MarkSubtreeDirty()
    {
        if (dirty && linearDirty && rotationDirty && inverseDirty) return;
        dirty = linearDirty = rotationDirty = inverseDirty = true;
        WorldInvalidated?.Invoke();
        for (int i = 0; i < children.Count; i++) children[i].MarkSubtreeDirty();
    }
}

/// <summary>Something that places a transform when asked (see <see cref="Transform.DeferPlacement"/>).</summary>
internal interface IDeferredPlacement
{
    void Place();
}
