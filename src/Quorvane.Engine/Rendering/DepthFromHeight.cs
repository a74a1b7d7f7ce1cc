using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// Seen from above, a figure lower on the screen stands in front: keeps this object's local z at
/// <see cref="DepthPerHeight"/> times its parent's height in the world, so that among figures of
/// one sorting layer and order the lower one is drawn over the one behind it. The depth is worked
/// out when something reads this object (the renderer, or anything below it) after the parent or
/// one above it has moved: a figure nobody looks at costs nothing a frame, and one standing still
/// is not looked at again. The object holds no other placement put off (a bone follower's).
/// </summary>
public sealed class DepthFromHeight : Behaviour, IDeferredPlacement
{
    /// <summary>World units of depth per world unit of height.</summary>
    public float DepthPerHeight = 0.01f;

    private Transform? watched;
    private Action? arm;

    protected override void OnEnable() => Watch(Transform.Parent);

    // Stopped, it leaves its object at the depth it had last.
    protected override void OnDisable()
    {
        Watch(null);
        if (Transform.Defers(this)) Transform.PlaceNow();
    }

    protected override void OnTransformParentChanged()
    {
        if (enabledState) Watch(Transform.Parent);
    }

    private void Watch(Transform? parent)
    {
        if (watched != null) watched.WorldInvalidated -= arm;
        watched = parent;
        if (parent == null) return;
        arm ??= Arm;
        parent.WorldInvalidated += arm;
        Arm();
    }

    private void Arm() => Transform.DeferPlacement(this, movesOnly: true);

    void IDeferredPlacement.Place()
    {
        if (watched == null) return;
        Vector3 local = Transform.LocalPosition;
        float z = watched.Position.Y * DepthPerHeight;
        if (local.Z != z) Transform.LocalPosition = new Vector3(local.X, local.Y, z);
    }
}
