namespace Quorvane.Engine.Core;

/// <summary>
/// Base of scene objects and components. A destroyed object stays reachable through old
/// references but reads as missing: use <see cref="IsAlive"/> (or <c>obj.Alive()</c>) rather
/// than a null test.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>A number unique to this object in this run.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed (at the end of the frame of <c>Destroy</c>).</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys at the end of the current frame (a scene object with its subtree, or one component).</summary>
    public static void Destroy(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        FrameScheduler.QueueDestroy(o);
    }

    /// <summary>Destroys now.</summary>
    public static void DestroyImmediate(EngineObject o)
    {
        if (!IsAlive(o)) return;
        switch (o)
        {
            case SceneObject so: so.DestroyNow(); break;
            case Transform: throw new InvalidOperationException("a transform cannot be destroyed; destroy its scene object");
            case Component c: c.SceneObject.RemoveComponentNow(c); break;
        }
    }

    /// <summary>Keeps a root scene object (and its subtree) alive across scene loads.</summary>
    public static void KeepAlive(SceneObject o) => SceneManager.MoveToKeepAlive(o);
}

public static class EngineObjectExtensions
{
    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? o) => EngineObject.IsAlive(o);
}
