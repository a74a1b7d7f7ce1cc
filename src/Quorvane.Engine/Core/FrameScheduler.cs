namespace Quorvane.Engine.Core;

/// <summary>
/// Runs the behaviours' frame callbacks. Behaviours run in creation order; one created during
/// a pass first runs in the next frame. Destroys queued during the frame happen at its end.
/// Each pass walks only the behaviours it concerns: those still to start or with an update,
/// those with a late update, those running routines, those drawing an overlay (most
/// behaviours, the interface's, have none of these once started). A behaviour found inactive
/// by the update pass leaves it until it is enabled again (most behaviours of a figure's
/// template sit on objects that are hidden until needed, many of them never shown).
/// </summary>
public static class FrameScheduler
{
    private static readonly List<Behaviour> behaviours = new();
    private static readonly List<Behaviour> updaters = new();
    private static readonly List<Behaviour> lateUpdaters = new();
    private static readonly List<Behaviour> overlays = new();
    private static readonly List<Behaviour> routineHolders = new();
    // The routine pass's place, so that a behaviour starting its first routine during the pass
    // is stepped in it when it comes later in creation order (as a walk of every behaviour would).
    private static int routineIndex = -1, routineEnd;
    private static readonly List<Behaviour> added = new();
    // The creation order given at merging (the update pass keeps its list in that order), and
    // the update pass's place while it runs (-1 between passes) and its end.
    private static int nextOrder, updateIndex = -1, updateEnd;
    private static bool parkedAny;
    private static readonly List<EngineObject> destroyQueue = new();
    private static bool dirty;

    /// <summary>Hooks run once per frame before the behaviours' update (the media layer steps tweens here).</summary>
    public static event Action? BeforeUpdate;

    /// <summary>Hooks run once per frame after the late update (animation, particles, layout).</summary>
    public static event Action? AfterLateUpdate;

    internal static void Register(Behaviour b) => added.Add(b);

    internal static void Unregister(Behaviour b) => dirty = true;

    private static readonly HashSet<EngineObject> queued = new();

    internal static void QueueDestroy(EngineObject o)
    {
        if (queued.Add(o)) destroyQueue.Add(o);
    }

    /// <summary>Called when a behaviour that had no routine starts one.</summary>
    internal static void NoteRoutines(Behaviour b)
    {
        if (b.inRoutinePass) return;
        b.inRoutinePass = true;
        int at = routineHolders.Count;
        while (at > 0 && routineHolders[at - 1].InstanceId > b.InstanceId) at--;
        routineHolders.Insert(at, b);
        if (routineIndex < 0) return;
        if (at <= routineIndex) routineIndex++;
        routineEnd++;
    }

    /// <summary>
    /// Called when a behaviour becomes active and enabled: one that left the update pass while
    /// inactive comes back at its place in creation order. During the pass it is updated in this
    /// same frame when its place lies ahead, as when it had been walked over inactive.
    /// </summary>
    internal static void Wake(Behaviour b)
    {
        if (!b.scheduled) return;
        if (b.inUpdatePass)
        {
            b.parked = false;
            return;
        }
        if (b.started && !b.HasUpdate) return;
        int lo = 0, hi = updaters.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (updaters[mid].order < b.order) lo = mid + 1;
            else hi = mid;
        }
        updaters.Insert(lo, b);
        b.inUpdatePass = true;
        if (updateIndex < 0) return;
        if (lo <= updateIndex) updateIndex++;
        updateEnd++;
    }

    internal static void Reset()
    {
        foreach (var b in routineHolders) b.inRoutinePass = false;
        foreach (var b in updaters)
        {
            b.inUpdatePass = false;
            b.parked = false;
        }
        updateIndex = -1;
        parkedAny = false;
        // Behaviours of the scenes before never run again, routines or not.
        foreach (var b in behaviours) b.scheduled = false;
        behaviours.Clear();
        updaters.Clear();
        lateUpdaters.Clear();
        overlays.Clear();
        routineHolders.Clear();
        routineIndex = -1;
        added.Clear();
        destroyQueue.Clear();
        queued.Clear();
        BeforeUpdate = null;
        AfterLateUpdate = null;
    }

    public static int BehaviourCount => behaviours.Count + added.Count;

    /// <summary>The behaviours the frame loop runs (statistics).</summary>
    internal static IReadOnlyList<Behaviour> Behaviours => behaviours;

    internal static void Update()
    {
        Merge();
        RunHooks(BeforeUpdate, "before update");
        long t = FrameProfile.Begin();
        Media.Physics.Triggers2D.Step(Time.DeltaTime);
        FrameProfile.End("triggers", t);
        bool startedOnly = false;
        bool profile = FrameProfile.Enabled;
        updateEnd = updaters.Count;
        for (updateIndex = 0; updateIndex < updateEnd; updateIndex++)
        {
            var b = updaters[updateIndex];
            if (!b.started || b.HasUpdate)
            {
                if (b.IsActiveAndEnabled)
                {
                    if (profile)
                    {
                        t = FrameProfile.Begin();
                        b.RunUpdate();
                        FrameProfile.End("update", b.GetType(), t);
                    }
                    else b.RunUpdate();
                }
                // Inactive: out of the pass until its enabling wakes it (see Wake). One on an
                // object still held from waking (a template whose building failed) is never woken.
                else if (!b.enabledState && !b.parked && b.SceneObject is { SuspendAwake: false })
                {
                    b.parked = true;
                    parkedAny = true;
                }
            }
            if (b.started && !b.HasUpdate) startedOnly = true;
        }
        updateIndex = -1;
        // Started and without an update, or asleep: nothing more for this pass to do with them.
        if (startedOnly || parkedAny)
        {
            updaters.RemoveAll(LeavesUpdatePass);
            parkedAny = false;
        }
        t = FrameProfile.Begin();
        routineEnd = routineHolders.Count;
        for (routineIndex = 0; routineIndex < routineEnd; routineIndex++)
        {
            var b = routineHolders[routineIndex];
            if (b.HasRoutines && b.scheduled && b.IsActiveAndEnabled) b.StepRoutines();
        }
        routineIndex = -1;
        routineHolders.RemoveAll(NoRoutinesLeft);
        FrameProfile.End("routines", t);
    }

    // The frame hooks, one by one under the developer's timing.
    private static void RunHooks(Action? hooks, string name)
    {
        if (hooks == null) return;
        if (!FrameProfile.Enabled)
        {
            hooks();
            return;
        }
        foreach (var d in hooks.GetInvocationList())
        {
            long t = FrameProfile.Begin();
            ((Action)d)();
            FrameProfile.End(name, d.Method.DeclaringType ?? typeof(FrameScheduler), t);
        }
    }

    private static readonly Predicate<Behaviour> LeavesUpdatePass = b =>
    {
        if (!b.parked && !(b.started && !b.HasUpdate)) return false;
        b.parked = false;
        b.inUpdatePass = false;
        return true;
    };

    private static readonly Predicate<Behaviour> NoRoutinesLeft = b =>
    {
        if (b.HasRoutines && !b.IsDestroyed) return false;
        b.inRoutinePass = false;
        return true;
    };

    internal static void LateUpdate()
    {
        int n = lateUpdaters.Count;
        bool profile = FrameProfile.Enabled;
        for (int i = 0; i < n; i++)
        {
            var b = lateUpdaters[i];
            if (b.lateIdle || !b.started || !b.IsActiveAndEnabled) continue;
            if (profile)
            {
                long t = FrameProfile.Begin();
                b.RunLateUpdate();
                FrameProfile.End("late update", b.GetType(), t);
            }
            else b.RunLateUpdate();
        }
        RunHooks(AfterLateUpdate, "after late update");
    }

    internal static void Overlay(Rendering.IGraphics g)
    {
        int n = overlays.Count;
        for (int i = 0; i < n; i++)
        {
            var b = overlays[i];
            if (!b.IsActiveAndEnabled) continue;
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

    private static readonly Predicate<Behaviour> LeftDestroyed = b =>
    {
        if (!b.IsDestroyed) return false;
        b.inUpdatePass = false;
        b.parked = false;
        return true;
    };

    private static void Merge()
    {
        if (dirty)
        {
            behaviours.RemoveAll(IsDestroyed);
            updaters.RemoveAll(LeftDestroyed);
            lateUpdaters.RemoveAll(IsDestroyed);
            overlays.RemoveAll(IsDestroyed);
            dirty = false;
        }
        if (added.Count > 0)
        {
            foreach (var b in added)
            {
                if (b.IsDestroyed) continue;
                b.scheduled = true;
                b.order = nextOrder++;
                behaviours.Add(b);
                updaters.Add(b);
                b.inUpdatePass = true;
                if (b.HasLateUpdate) lateUpdaters.Add(b);
                if (b.HasOverlay) overlays.Add(b);
            }
            added.Clear();
        }
    }
}
