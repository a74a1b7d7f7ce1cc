namespace Quorvane.Engine.Core;

/// <summary>
/// Runs the behaviours' frame callbacks. Behaviours run in creation order; one created during
/// a pass first runs in the next frame. Destroys queued during the frame happen at its end.
/// </summary>
public static class FrameScheduler
{
    private static readonly List<Behaviour> behaviours = new();
    private static readonly List<Behaviour> added = new();
    private static readonly List<EngineObject> destroyQueue = new();
    private static bool dirty;

    /// <summary>Hooks run once per frame before the behaviours' update (the media layer steps tweens here).</summary>
    public static event Action BeforeUpdate;

    /// <summary>Hooks run once per frame after the late update (animation, particles, layout).</summary>
    public static event Action AfterLateUpdate;

    internal static void Register(Behaviour b) => added.Add(b);

    internal static void Unregister(Behaviour b) => dirty = true;

    private static readonly HashSet<EngineObject> queued = new();

    internal static void QueueDestroy(EngineObject o)
    {
        if (queued.Add(o)) destroyQueue.Add(o);
    }

    internal static void Reset()
    {
        behaviours.Clear();
        added.Clear();
        destroyQueue.Clear();
        queued.Clear();
        BeforeUpdate = null;
        AfterLateUpdate = null;
    }

    public static int BehaviourCount => behaviours.Count + added.Count;

    internal static void Update()
    {
        Merge();
        BeforeUpdate?.Invoke();
        Media.Physics.Triggers2D.Step(Time.DeltaTime);
        int n = behaviours.Count;
        // Cheap flags first: most interface behaviours have no per-frame callback once started.
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if ((!b.started || b.HasUpdate) && b.IsActiveAndEnabled) b.RunUpdate();
        }
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.HasRoutines && b.IsActiveAndEnabled) b.StepRoutines();
        }
    }

    internal static void LateUpdate()
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.HasLateUpdate && b.started && b.IsActiveAndEnabled) b.RunLateUpdate();
        }
        AfterLateUpdate?.Invoke();
    }

    internal static void Overlay(Rendering.IGraphics g)
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (!b.HasOverlay || !b.IsActiveAndEnabled) continue;
            try { b.SendOverlay(g); }
            catch (Exception e) { b.ReportFailure("OnOverlay", e); }
        }
    }

    private static readonly List<EngineObject> destroying = new();

    internal static void EndOfFrame()
    {
        // Destroys queued while destroying (by OnDestroy) run in the same end of frame.
        while (destroyQueue.Count > 0)
        {
            destroying.AddRange(destroyQueue);
            destroyQueue.Clear();
            queued.Clear();
            for (int i = 0; i < destroying.Count; i++) EngineObject.DestroyImmediate(destroying[i]);
            destroying.Clear();
        }
    }

    internal static void Broadcast(Action<Behaviour> call)
    {
        Merge();
        foreach (var b in behaviours.ToArray())
        {
            if (!b.IsActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { b.ReportFailure("notice", e); }
        }
    }

    private static readonly Predicate<Behaviour> IsDestroyed = b => b.IsDestroyed;

    private static void Merge()
    {
        if (dirty)
        {
            behaviours.RemoveAll(IsDestroyed);
            dirty = false;
        }
        if (added.Count > 0)
        {
            foreach (var b in added)
                if (!b.IsDestroyed) behaviours.Add(b);
            added.Clear();
        }
    }
}
