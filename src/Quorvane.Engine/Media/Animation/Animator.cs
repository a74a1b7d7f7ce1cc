using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Tweening;

namespace Quorvane.Engine.Media.Animation;

/// <summary>
/// A state of an <see cref="Animator"/>: its length in seconds, whether it loops, the state that
/// follows when a non-looping state has run its length, the child objects shown while it is
/// current (paths below the animator's object) and the id of authored tweens restarted on entry.
/// </summary>
public sealed class AnimatorState
{
    public string Name = "";
    public float Length = 1f;
    public bool Loop;
    public string Next = "";
    public List<string> Activate = new();
    public string TweenId = "";
}

/// <summary>Goes from a state (or "Any") to another when a trigger is set.</summary>
public sealed class AnimatorTransition
{
    public string From = "Any";
    public string Trigger = "";
    public string To = "";
}

/// <summary>What an animator is doing now.</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float Time)
{
    /// <summary>Time in lengths (1 at the end of one run).</summary>
    public float NormalizedTime => Length > 0 ? Time / Length : 1;
    public int NameHash => Animator.StringToHash(Name);
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// A small trigger-driven state machine authored on a template. A trigger set with
/// <see cref="SetTrigger(string)"/> stays set until a transition from the current state (or
/// from "Any") consumes it. States run on scaled time times <see cref="Speed"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly HashSet<int> triggers = new();
    private AnimatorState? current;
    private float stateTime;

    public List<AnimatorState> States = new();
    public List<AnimatorTransition> Transitions = new();
    /// <summary>The state entered at start; the first state when empty.</summary>
    public string DefaultState = "";
    public float Speed = 1f;
    public bool IgnoreTimeScale;

    /// <summary>Raised with the state's name whenever a state is entered.</summary>
    public event Action<string>? StateEntered;

    public string? CurrentState => current?.Name;

    /// <summary>Length in seconds of the current state.</summary>
    public float CurrentStateLength => current?.Length ?? 0;

    /// <summary>A stable number for a trigger or state name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    protected override void Awake()
    {
        var first = string.IsNullOrEmpty(DefaultState) ? States.FirstOrDefault() : Find(DefaultState);
        foreach (var s in States)
            if (s != first) ShowObjects(s, false);
        if (first != null) Enter(first);
    }

    public void SetTrigger(string name) => triggers.Add(StringToHash(name));
    public void SetTrigger(int id) => triggers.Add(id);
    public void ResetTrigger(string name) => triggers.Remove(StringToHash(name));
    public void ResetTrigger(int id) => triggers.Remove(id);
    public bool IsTriggerSet(string name) => triggers.Contains(StringToHash(name));

    /// <summary>Enters a state now (an error when there is none of that name).</summary>
    public void Play(string state) =>
        Enter(Find(state) ?? throw new ArgumentException($"animator \"{Name}\" has no state \"{state}\""));

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) =>
        current == null ? default : new AnimatorStateInfo(current.Name, current.Length, stateTime);

    protected override void Update() => Advance(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Runs the machine by the given seconds (the frame does this by itself).</summary>
    public void Advance(float seconds)
    {
        if (current == null) return;
        stateTime += seconds * Speed;
        if (triggers.Count > 0)
        {
            foreach (var t in Transitions)
            {
                if (t.From != "Any" && t.From != current.Name) continue;
                int id = StringToHash(t.Trigger);
                if (!triggers.Contains(id)) continue;
                var to = Find(t.To);
                if (to == null) continue;
                triggers.Remove(id);
                Enter(to);
                return;
            }
        }
        if (!current.Loop && stateTime >= current.Length && !string.IsNullOrEmpty(current.Next) && Find(current.Next) is { } next)
            Enter(next);
    }

    private AnimatorState? Find(string name) => States.FirstOrDefault(s => s.Name == name);

    private void Enter(AnimatorState state)
    {
        if (current != null && current != state) ShowObjects(current, false);
        current = state;
        stateTime = 0;
        ShowObjects(state, true);
        if (!string.IsNullOrEmpty(state.TweenId)) TweenAnimation.RestartById(SceneObject, state.TweenId);
        StateEntered?.Invoke(state.Name);
    }

    private void ShowObjects(AnimatorState state, bool show)
    {
        foreach (var path in state.Activate)
        {
            var t = path is "." or "" ? Transform : Transform.Find(path);
            if (t != null && t != Transform) t.SceneObject.SetActive(show);
        }
    }
}
