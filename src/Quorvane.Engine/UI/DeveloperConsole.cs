using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

/// <summary>
/// The in-game developer console: a key (` or F1) opens an overlay with the recent log and a
/// command line. Commands are registered with a name, a description and a handler that takes
/// one text argument or none; "help" lists them. It exists only in developer builds or when the
/// program runs with "--devtools" (see <see cref="Allowed"/>).
/// </summary>
public sealed class DeveloperConsole : Behaviour
{
    public sealed record Command(string Name, string Description, Action<string?> Handler, bool TakesArgument);

    private static readonly Dictionary<string, Command> commands = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> lines = new();
    private string input = "";

    public static IReadOnlyDictionary<string, Command> Commands => commands;

    /// <summary>True in debug builds, or with the option "devtools" set.</summary>
    public static bool Allowed
    {
        get
        {
#if DEBUG
            return true;
#else
            return Application.Options != null && Application.Options.TryGetValue("devtools", out var v) && v != "false";
#endif
        }
    }

    public bool IsOpen { get; set; }
    public Key ToggleKey { get; set; } = Key.Grave;

    /// <summary>Creates the console object (kept across scenes) when allowed; null otherwise.</summary>
    public static DeveloperConsole? Install()
    {
        if (!Allowed) return null;
        var existing = SceneObject.FindComponentOfType<DeveloperConsole>(includeInactive: true);
        if (existing != null) return existing;
        var o = new SceneObject("DeveloperConsole");
        EngineObject.KeepAlive(o);
        return o.AddComponent<DeveloperConsole>();
    }

    public static void AddCommand(string name, string description, Action handler) =>
        commands[name] = new Command(name, description, _ => handler(), false);

    public static void AddCommand(string name, string description, Action<string> handler) =>
        commands[name] = new Command(name, description, arg => handler(arg ?? ""), true); // Execute checks the argument is there

    public static bool RemoveCommand(string name) => commands.Remove(name);

    /// <summary>Runs a command line ("setmoney 500"); false when the command is unknown.</summary>
    public static bool Execute(string line)
    {
        line = line?.Trim() ?? "";
        if (line.Length == 0) return false;
        int sp = line.IndexOf(' ');
        string name = sp < 0 ? line : line[..sp];
        string? arg = sp < 0 ? null : line[(sp + 1)..].Trim();
        if (name.Equals("help", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var c in commands.Values.OrderBy(c => c.Name)) Log.Info($"{c.Name}{(c.TakesArgument ? " <arg>" : "")}: {c.Description}");
            return true;
        }
        if (!commands.TryGetValue(name, out var cmd))
        {
            Log.Warning($"unknown command \"{name}\" (type help)");
            return false;
        }
        if (cmd.TakesArgument && arg == null)
        {
            Log.Warning($"command \"{name}\" needs an argument");
            return false;
        }
        try { cmd.Handler(arg); }
        catch (Exception e) { Log.Error($"command \"{name}\" failed: {e.Message}"); }
        return true;
    }

    protected override void OnEnable() => Log.Written += OnLog;
    protected override void OnDisable() => Log.Written -= OnLog;

    private void OnLog(LogEntry entry)
    {
        lines.Add(entry.Text);
        if (lines.Count > 200) lines.RemoveRange(0, lines.Count - 200);
    }

    protected override void Update()
    {
        if (TouchInput.WasKeyPressed(ToggleKey) || TouchInput.WasKeyPressed(Key.F1))
        {
            IsOpen = !IsOpen;
            input = "";
            return;
        }
        if (!IsOpen) return;
        foreach (char c in TouchInput.TypedText)
            if (!char.IsControl(c) && c != '`') input += c;
        if (TouchInput.WasKeyPressed(Key.Backspace) && input.Length > 0) input = input[..^1];
        if (TouchInput.WasKeyPressed(Key.Enter))
        {
            lines.Add("> " + input);
            Execute(input);
            input = "";
        }
        if (TouchInput.WasKeyPressed(Key.Escape)) IsOpen = false;
    }

    protected override void OnOverlay(IGraphics g)
    {
        if (!IsOpen) return;
        float h = g.Height * 0.45f, w = g.Width;
        float top = g.Height;
        g.DrawQuad(null, default, new Vector2(0, top - h), new Vector2(w, top - h), new Vector2(w, top), new Vector2(0, top), new Color(0, 0, 0, 0.8f));
        const float size = 18;
        int visible = (int)(h / (size + 2)) - 2;
        int first = Math.Max(0, lines.Count - visible);
        float y = top - 6;
        for (int i = first; i < lines.Count; i++, y -= size + 2)
            g.DrawDebugText(lines[i].Length > 90 ? lines[i][..90] : lines[i], new Vector2(6, y), size, new Color(0.85f, 0.9f, 0.85f));
        g.DrawDebugText("> " + input + "_", new Vector2(6, top - h + size + 6), size, Color.White);
    }
}
