using System.Collections;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Core;

/// <summary>
/// A component with frame callbacks. Order of a life: <see cref="Awake"/> when the object is
/// first active in the hierarchy (after a template is fully built), <see cref="OnEnable"/>,
/// <see cref="Start"/> before its first <see cref="Update"/>, <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame while active and enabled, <see cref="OnDisable"/>,
/// <see cref="OnDestroy"/>. Exceptions from a callback are logged and do not stop the frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken, started, enabledState;
    internal List<Routine>? routines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            HierarchyChanges.Bump(SceneObject);
            OnEnabledChanged();
            RefreshActivation();
        }
    }

    /// <summary>Called when <see cref="Enabled"/> itself changes (not the object's activity).</summary>
    internal virtual void OnEnabledChanged() { }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Immediate-mode drawing after the scene is drawn (debug overlays, consoles). Screen coordinates.</summary>
    protected virtual void OnOverlay(Rendering.IGraphics graphics) { }
    internal void SendOverlay(Rendering.IGraphics graphics) => OnOverlay(graphics);

    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void SendFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void SendPause(bool paused) => OnApplicationPause(paused);
    internal void SendQuit() => OnApplicationQuit();

    /// <summary>True when this class overrides <see cref="OnOverlay"/> (the frame loop calls only those).</summary>
    internal bool HasOverlay => (callbacks & Callbacks.Overlay) != 0;

    /// <summary>True when this class overrides <see cref="Update"/>; the frame loop skips the others once started.</summary>
    internal bool HasUpdate => (callbacks & Callbacks.Update) != 0;

    /// <summary>True when this class overrides <see cref="LateUpdate"/>.</summary>
    internal bool HasLateUpdate => (callbacks & Callbacks.LateUpdate) != 0;

    internal bool HasRoutines => routines is { Count: > 0 };

    // Set by the frame scheduler: taken into its passes; in its list of routine holders; in its
    // update pass, and about to leave it as inactive; its creation order among the scheduled.
    internal bool scheduled, inRoutinePass, inUpdatePass, parked;
    internal int order;

    /// <summary>
    /// Set by a behaviour whose late update would do nothing until something happens to it (a
    /// bone follower whose placement still waits): the late pass passes it over meanwhile.
    /// </summary>
    internal bool lateIdle;

    [Flags]
    private enum Callbacks { None = 0, Update = 1, LateUpdate = 2, Overlay = 4 }

    private Callbacks callbacks;
    private static readonly Dictionary<Type, Callbacks> callbacksByType = new();

    // Which frame callbacks a class overrides, worked out once per class.
    private static Callbacks CallbacksOf(Type type)
    {
        lock (callbacksByType)
        {
            if (callbacksByType.TryGetValue(type, out var c)) return c;
            const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            bool Overrides(string name, params Type[] args) => type.GetMethod(name, all, args)?.DeclaringType is { } d && d != typeof(Behaviour);
            if (Overrides(nameof(Update))) c |= Callbacks.Update;
            if (Overrides(nameof(LateUpdate))) c |= Callbacks.LateUpdate;
            if (Overrides(nameof(OnOverlay), typeof(Rendering.IGraphics))) c |= Callbacks.Overlay;
            callbacksByType[type] = c;
            return c;
        }
    }

    internal override void OnAttached()
    {
        callbacks = CallbacksOf(GetType());
        FrameScheduler.Register(this);
    }

    internal override void RefreshActivation()
    {
        if (IsDestroyed || SceneObject == null || SceneObject.SuspendAwake) return;
        bool active = SceneObject.ActiveInHierarchy;
        if (active && !awoken)
        {
            awoken = true;
            Guard(Awake, "Awake");
        }
        bool shouldEnable = active && enabled && !IsDestroyed;
        if (shouldEnable == enabledState) return;
        enabledState = shouldEnable;
        HierarchyChanges.Bump(SceneObject);
        if (shouldEnable)
        {
            FrameScheduler.Wake(this);
            Guard(OnEnable, "OnEnable");
        }
        else
        {
            StopAllRoutines();
            Guard(OnDisable, "OnDisable");
        }
    }

    internal override void OnRemoved()
    {
        if (enabledState)
        {
            enabledState = false;
            StopAllRoutines();
            Guard(OnDisable, "OnDisable");
        }
        if (awoken) Guard(OnDestroy, "OnDestroy");
        FrameScheduler.Unregister(this);
    }

    // The frame callbacks are called inside their own try blocks (not through Guard) so that a
    // frame makes no delegate per behaviour.
    internal void RunUpdate()
    {
        if (!started)
        {
            started = true;
            Guard(Start, "Start");
            if (!IsActiveAndEnabled) return;
        }
        try { Update(); }
        catch (Exception e) { ReportFailure("Update", e); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { ReportFailure("LateUpdate", e); }
    }

    internal void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { ReportFailure(what, e); }
    }

    /// <summary>Logs a callback's failure the one way every callback does.</summary>
    internal void ReportFailure(string what, Exception e) =>
        Log.Error($"{GetType().FullName}.{what} of \"{SceneObject?.Name}\" failed: {e}");

    /// <summary>
    /// Starts a frame-stepped routine: yield <c>null</c> to wait a frame, a
    /// <see cref="WaitSeconds"/> for scaled seconds, a <see cref="WaitRealSeconds"/> for real
    /// seconds, another enumerator to run it to its end, or any <see cref="IYieldInstruction"/>.
    /// It stops when the behaviour is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        (routines ??= new()).Add(r);
        FrameScheduler.NoteRoutines(this);
        r.Step();
        return r;
    }

    public void StopRoutine(Routine r)
    {
        if (r == null) return;
        r.Stop();
        routines?.Remove(r);
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    // Routines step from a snapshot (a step may start or stop routines); one scratch list serves
    // every behaviour, as the scheduler steps them one after another.
    private static readonly List<Routine> routineSnapshot = new();

    internal void StepRoutines()
    {
        if (routines == null || routines.Count == 0) return;
        routineSnapshot.Clear();
        routineSnapshot.AddRange(routines);
        for (int i = 0; i < routineSnapshot.Count; i++)
        {
            var r = routineSnapshot[i];
            if (r.Done) continue;
            r.Step();
        }
        routineSnapshot.Clear();
        routines.RemoveAll(IsRoutineDone);
    }

    private static readonly Predicate<Routine> IsRoutineDone = r => r.Done;
}
