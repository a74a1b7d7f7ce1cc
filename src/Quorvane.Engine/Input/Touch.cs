using System.Numerics;

namespace Quorvane.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen: index, screen position (pixels, origin bottom-left) and phase.</summary>
public readonly record struct Finger(int Index, Vector2 Position, Vector2 Delta, TouchPhase Phase, Vector2 StartPosition);

/// <summary>
/// Touch and keys of the current frame. The hosts feed raw pointer state each frame (the mouse's
/// left button is finger 0 on the desktop); game code reads fingers, the wheel and keys, or
/// subscribes to the finger events, raised in the frame loop before the behaviours' update.
/// </summary>
public static class TouchInput
{
    private static readonly Dictionary<int, Finger> fingers = new();
    private static readonly Dictionary<int, (Vector2 pos, bool down)> raw = new();
    private static readonly HashSet<Key> keysDown = new(), keysPressed = new(), keysReleased = new();
    private static readonly List<Finger> active = new();

    public static event Action<Finger> FingerDown;
    public static event Action<Finger> FingerMove;
    public static event Action<Finger> FingerUp;

    /// <summary>Fingers on the screen this frame (including those that ended this frame), by index.</summary>
    public static IReadOnlyList<Finger> ActiveFingers => active;

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public static float WheelDelta { get; private set; }

    /// <summary>The pointer position even when no button is down (desktop hover).</summary>
    public static Vector2 PointerPosition { get; private set; }

    public static bool IsKeyDown(Key k) => keysDown.Contains(k);
    public static bool WasKeyPressed(Key k) => keysPressed.Contains(k);
    public static bool WasKeyReleased(Key k) => keysReleased.Contains(k);

    /// <summary>Characters typed this frame (for text fields).</summary>
    public static string TypedText { get; private set; } = "";

    // ---- fed by the hosts ----

    /// <summary>Sets a finger's raw state for the next frame (down with a position, or up).</summary>
    public static void SetFinger(int index, Vector2 position, bool down) => raw[index] = (position, down);

    public static void SetPointer(Vector2 position) => PointerPosition = position;

    private static float pendingWheel;
    private static readonly HashSet<Key> rawKeys = new();
    private static string pendingText = "";

    public static void AddWheel(float delta) => pendingWheel += delta;

    public static void SetKey(Key key, bool down)
    {
        if (down) rawKeys.Add(key); else rawKeys.Remove(key);
    }

    public static void AddText(string text) => pendingText += text;

    /// <summary>Turns the raw state into this frame's fingers and raises the finger events.</summary>
    internal static void BeginFrame()
    {
        active.Clear();
        // Fingers that ended last frame are gone now.
        foreach (var k in fingers.Where(kv => kv.Value.Phase == TouchPhase.Ended).Select(kv => kv.Key).ToList())
            fingers.Remove(k);
        var events = new List<(Action<Finger> ev, Finger f)>();
        foreach (var (index, (pos, down)) in raw.OrderBy(kv => kv.Key))
        {
            bool had = fingers.TryGetValue(index, out var old);
            if (down && !had)
            {
                var f = new Finger(index, pos, Vector2.Zero, TouchPhase.Began, pos);
                fingers[index] = f;
                events.Add((FingerDown, f));
            }
            else if (down)
            {
                var delta = pos - old.Position;
                var f = new Finger(index, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, old.StartPosition);
                fingers[index] = f;
                if (f.Phase == TouchPhase.Moved) events.Add((FingerMove, f));
            }
            else if (had)
            {
                var f = new Finger(index, pos, pos - old.Position, TouchPhase.Ended, old.StartPosition);
                fingers[index] = f;
                events.Add((FingerUp, f));
            }
        }
        foreach (var k in raw.Where(kv => !kv.Value.down).Select(kv => kv.Key).ToList()) raw.Remove(k);
        active.AddRange(fingers.Values.OrderBy(f => f.Index));

        WheelDelta = pendingWheel;
        pendingWheel = 0;
        keysPressed.Clear();
        keysReleased.Clear();
        foreach (var k in rawKeys) if (keysDown.Add(k)) keysPressed.Add(k);
        foreach (var k in keysDown.ToList()) if (!rawKeys.Contains(k)) { keysDown.Remove(k); keysReleased.Add(k); }
        TypedText = pendingText;
        pendingText = "";

        foreach (var (ev, f) in events)
        {
            try { ev?.Invoke(f); }
            catch (Exception e) { Logging.Log.Error($"finger handler failed: {e}"); }
        }
    }

    internal static void Reset()
    {
        fingers.Clear(); raw.Clear(); active.Clear();
        keysDown.Clear(); keysPressed.Clear(); keysReleased.Clear(); rawKeys.Clear();
        WheelDelta = pendingWheel = 0;
        TypedText = pendingText = "";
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
