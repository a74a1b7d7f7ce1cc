using System.Numerics;

namespace Quorvane.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen: index, screen position (pixels, origin bottom-left) and phase.</summary>
public readonly record struct Finger(int Index, Vector2 Position, Vector2 Delta, TouchPhase Phase, Vector2 StartPosition);

/// <summary>
/// Touch and keys of the current frame. The hosts feed raw pointer and key changes as they
/// happen (the mouse's left button is finger 0 on the desktop); game code reads fingers, the
/// wheel and keys, or subscribes to the finger events, raised in the frame loop before the
/// behaviours' update. No press is lost however short: a finger or key that goes down and up
/// between two frames is down for one frame and up in the next; each finger and key changes at
/// most once a frame and later changes wait for the following frames, in order.
/// </summary>
public static class TouchInput
{
    private struct FingerState
    {
        public bool Down;        // as the frames see it
        public Vector2 Position;
        public bool Known;       // a finger record exists (down, or ended this frame)
        public Finger Current;
        public bool RawDown;     // as the host last said
        public Vector2 RawPosition;
    }

    private readonly struct FingerChange
    {
        public FingerChange(int index, Vector2 position, bool down) => (Index, Position, Down) = (index, position, down);
        public int Index { get; }
        public Vector2 Position { get; }
        public bool Down { get; }
    }

    private const int MaxFingers = 10;
    private static readonly FingerState[] fingerStates = new FingerState[MaxFingers];
    private static readonly List<FingerChange> fingerChanges = new(), laterFingerChanges = new();
    private static readonly List<(Key key, bool down)> keyChanges = new(), laterKeyChanges = new();
    private static readonly bool[] keysDown = new bool[KeyCount], keysPressed = new bool[KeyCount], keysReleased = new bool[KeyCount];
    private static readonly bool[] rawKeys = new bool[KeyCount], keyChangedThisFrame = new bool[KeyCount];
    private static readonly bool[] fingerChangedThisFrame = new bool[MaxFingers];
    private static readonly List<Finger> active = new();
    private static readonly List<(int kind, Finger f)> events = new();
    private const int KeyCount = (int)Key.RightShift + 1;

    public static event Action<Finger>? FingerDown;
    public static event Action<Finger>? FingerMove;
    public static event Action<Finger>? FingerUp;

    /// <summary>Fingers on the screen this frame (including those that ended this frame), by index.</summary>
    public static IReadOnlyList<Finger> ActiveFingers => active;

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public static float WheelDelta { get; private set; }

    /// <summary>The pointer position even when no button is down (desktop hover).</summary>
    public static Vector2 PointerPosition { get; private set; }

    public static bool IsKeyDown(Key k) => InRange(k) && keysDown[(int)k];
    public static bool WasKeyPressed(Key k) => InRange(k) && keysPressed[(int)k];
    public static bool WasKeyReleased(Key k) => InRange(k) && keysReleased[(int)k];

    private static bool InRange(Key k) => (uint)k < KeyCount;

    /// <summary>Characters typed this frame (for text fields).</summary>
    public static string TypedText { get; private set; } = "";

    // ---- fed by the hosts ----

    /// <summary>
    /// Tells a finger's raw state (down with a position, or up). Called as often as the host
    /// likes: a change of down or up is queued for the frames, a same-state call only moves the finger.
    /// </summary>
    public static void SetFinger(int index, Vector2 position, bool down)
    {
        if ((uint)index >= MaxFingers) return;
        ref var s = ref fingerStates[index];
        if (s.RawDown != down) fingerChanges.Add(new FingerChange(index, position, down));
        s.RawDown = down;
        s.RawPosition = position;
    }

    public static void SetPointer(Vector2 position) => PointerPosition = position;

    private static float pendingWheel;
    private static readonly System.Text.StringBuilder pendingText = new();

    public static void AddWheel(float delta) => pendingWheel += delta;

    /// <summary>Tells a key's raw state; a change is queued for the frames (see the class summary).</summary>
    public static void SetKey(Key key, bool down)
    {
        if (!InRange(key) || rawKeys[(int)key] == down) return;
        rawKeys[(int)key] = down;
        keyChanges.Add((key, down));
    }

    /// <summary>A key that went down and came up again since the host last looked: both changes are queued.</summary>
    public static void TapKey(Key key)
    {
        if (!InRange(key)) return;
        if (rawKeys[(int)key]) return; // still held: its press is already queued
        keyChanges.Add((key, true));
        keyChanges.Add((key, false));
    }

    public static void AddText(string text) => pendingText.Append(text);

    /// <summary>Turns the queued changes into this frame's fingers and keys and raises the finger events.</summary>
    internal static void BeginFrame()
    {
        active.Clear();
        events.Clear();
        Array.Clear(fingerChangedThisFrame);

        // Fingers that ended last frame are gone now.
        for (int i = 0; i < MaxFingers; i++)
            if (fingerStates[i].Known && fingerStates[i].Current.Phase == TouchPhase.Ended) fingerStates[i].Known = false;

        // One change per finger this frame, in the order they came; the rest wait.
        laterFingerChanges.Clear();
        for (int i = 0; i < fingerChanges.Count; i++)
        {
            var c = fingerChanges[i];
            ref var s = ref fingerStates[c.Index];
            if (fingerChangedThisFrame[c.Index]) { laterFingerChanges.Add(c); continue; }
            if (s.Down == c.Down) continue;
            fingerChangedThisFrame[c.Index] = true;
            s.Down = c.Down;
            s.Position = c.Position;
        }
        fingerChanges.Clear();
        fingerChanges.AddRange(laterFingerChanges);

        for (int index = 0; index < MaxFingers; index++)
        {
            ref var s = ref fingerStates[index];
            // With no change left waiting, the finger is where the host last saw it.
            if (!fingerChangedThisFrame[index] && !HasWaitingChange(index) && s.Down) s.Position = s.RawPosition;
            var pos = s.Position;
            if (s.Down && !s.Known)
            {
                s.Current = new Finger(index, pos, Vector2.Zero, TouchPhase.Began, pos);
                s.Known = true;
                events.Add((0, s.Current));
            }
            else if (s.Down)
            {
                var old = s.Current;
                var delta = pos - old.Position;
                s.Current = new Finger(index, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, old.StartPosition);
                if (s.Current.Phase == TouchPhase.Moved) events.Add((1, s.Current));
            }
            else if (s.Known)
            {
                var old = s.Current;
                s.Current = new Finger(index, pos, pos - old.Position, TouchPhase.Ended, old.StartPosition);
                events.Add((2, s.Current));
            }
            if (s.Known) active.Add(s.Current);
        }

        WheelDelta = pendingWheel;
        pendingWheel = 0;

        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        Array.Clear(keyChangedThisFrame);
        laterKeyChanges.Clear();
        for (int i = 0; i < keyChanges.Count; i++)
        {
            var (key, down) = keyChanges[i];
            int k = (int)key;
            if (keyChangedThisFrame[k]) { laterKeyChanges.Add((key, down)); continue; }
            if (keysDown[k] == down) continue;
            keyChangedThisFrame[k] = true;
            keysDown[k] = down;
            if (down) keysPressed[k] = true; else keysReleased[k] = true;
        }
        keyChanges.Clear();
        keyChanges.AddRange(laterKeyChanges);

        TypedText = pendingText.Length == 0 ? "" : pendingText.ToString();
        pendingText.Clear();

        for (int i = 0; i < events.Count; i++)
        {
            var (kind, f) = events[i];
            var ev = kind == 0 ? FingerDown : kind == 1 ? FingerMove : FingerUp;
            try { ev?.Invoke(f); }
            catch (Exception e) { Logging.Log.Error($"finger handler failed: {e}"); }
        }
    }

    private static bool HasWaitingChange(int index)
    {
        for (int i = 0; i < fingerChanges.Count; i++)
            if (fingerChanges[i].Index == index) return true;
        return false;
    }

    internal static void Reset()
    {
        Array.Clear(fingerStates);
        fingerChanges.Clear();
        laterFingerChanges.Clear();
        keyChanges.Clear();
        laterKeyChanges.Clear();
        active.Clear();
        events.Clear();
        Array.Clear(keysDown); Array.Clear(keysPressed); Array.Clear(keysReleased); Array.Clear(rawKeys);
        WheelDelta = pendingWheel = 0;
        TypedText = "";
        pendingText.Clear();
        FingerDown = FingerMove = FingerUp = null;
    }
}

/// <summary>Keys the game reads (desktop habits and developer tools).</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Tab, Space, Left, Right, Up, Down, Delete,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Minus, Equal, Grave, LeftControl, LeftShift, RightControl, RightShift
}
