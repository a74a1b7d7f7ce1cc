using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Gallery;

/// <summary>
/// Runs a scripted flow inside the game's frame loop (after each late update), so that tools and
/// window tests can drive the real game frame by frame: wait frames, wait for a condition, find
/// where things are on the screen.
/// </summary>
public sealed class FrameDriver : IDisposable
{
    private readonly List<(long due, GameTask task)> waits = new();
    private readonly List<(Func<bool> done, long until, GameTask<bool> task)> conditions = new();
    private long frame;

    public FrameDriver() => FrameScheduler.AfterLateUpdate += Tick;

    public void Dispose() => FrameScheduler.AfterLateUpdate -= Tick;

    /// <summary>Frames run since the driver started.</summary>
    public long Frame => frame;

    private void Tick()
    {
        frame++;
        for (int i = waits.Count - 1; i >= 0; i--)
        {
            if (waits[i].due > frame) continue;
            GameTask t = waits[i].task;
            waits.RemoveAt(i);
            t.SetResult();
        }
        for (int i = conditions.Count - 1; i >= 0; i--)
        {
            var (done, until, task) = conditions[i];
            bool ok;
            try { ok = done(); }
            catch (Exception) { ok = false; }
            if (!ok && frame < until) continue;
            conditions.RemoveAt(i);
            task.SetResult(ok);
        }
    }

    /// <summary>Completes after the given number of frames.</summary>
    public GameTask Frames(int n)
    {
        GameTask t = GameTask.Create();
        waits.Add((frame + Math.Max(1, n), t));
        return t;
    }

    /// <summary>Completes with true once the condition holds, or with false after the limit.</summary>
    public GameTask<bool> Until(Func<bool> done, int limitFrames)
    {
        GameTask<bool> t = GameTask<bool>.Create();
        conditions.Add((done, frame + limitFrames, t));
        return t;
    }

    /// <summary>The screen point (pixels, bottom-left origin) of a world position seen by the main camera.</summary>
    public static Vector2 WorldToScreen(Vector3 world) => Camera.Main.Must("the main camera").WorldToScreen(world);

    /// <summary>The first line of a world, which every world has.</summary>
    public static ProductionLine FirstLine(World world) =>
        world.Require<ProductionLineComponent>().GetFirstChild().Must($"the first line of world {world.GetComponent<ConfigIdComponent>()?.configId}");

    /// <summary>The screen box (pixels, bottom-left origin) of an interface rectangle, on a screen or in the world.</summary>
    public static RectF ScreenBox(RectTransform rt)
    {
        Canvas? canvas = rt.SceneObject.GetComponentInParent<Canvas>(true);
        Camera? cam = canvas == null || canvas.IsScreenSpace ? null : canvas.EventCamera;
        return UIRuntime.ScreenBounds(rt, cam);
    }

    /// <summary>Window pixels (top-left origin) of a game-screen point, for pointer input from outside.</summary>
    public static (int x, int y) ToWindowPixels(Vector2 screen, (int x, int y, int w, int h) viewport) =>
        ((int)MathF.Round(viewport.x + screen.X), (int)MathF.Round(viewport.y + (viewport.h - screen.Y)));

    /// <summary>The first entity of a type in the tree under the root (components and children, depth first).</summary>
    public static T? Find<T>(Entity? root) where T : Entity => Find(root, typeof(T)) as T;

    public static Entity? Find(Entity? root, Type type, Func<Entity, bool>? accept = null)
    {
        if (root == null || root.IsDisposed) return null;
        var seen = new HashSet<Entity>();
        var stack = new Stack<Entity>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            Entity e = stack.Pop();
            if (!seen.Add(e)) continue;
            if (type.IsInstanceOfType(e) && (accept == null || accept(e))) return e;
            foreach (Entity c in e.Children.Values.Reverse()) stack.Push(c);
            foreach (Entity c in e.Components.Values.Reverse()) stack.Push(c);
        }
        return null;
    }

    /// <summary>
    /// Labels under the object whose text does not fit its box (more lines than the height holds,
    /// or a word wider than the box): what a reader would see spill or be cut.
    /// </summary>
    public static List<string> OverflowingTexts(SceneObject? root)
    {
        var found = new List<string>();
        if (!root.Alive()) return found;
        foreach (RichText label in root.GetComponentsInChildren<RichText>(false))
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrWhiteSpace(label.PlainText)) continue;
            if (label.Transform is not RectTransform rt) continue;
            Vector2 box = rt.Size;
            Vector2 text = label.TextSize;
            // one line may stand a little above and below its box; more lines than fit, or a word wider than the box, spill
            bool tooTall = label.LineCount > 1 ? text.Y > box.Y + 2 : text.Y > box.Y * 1.5f + 2;
            if (tooTall || text.X > box.X + 2)
                found.Add($"{PathOf(label.Transform)}: \"{label.PlainText}\" needs {text.X:0}x{text.Y:0}, has {box.X:0}x{box.Y:0}");
        }
        return found;
    }

    public static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (Transform? x = t; x != null; x = x.Parent) names.Add(x.Name ?? "");
        names.Reverse();
        return string.Join("/", names);
    }
}

public static class Presence
{
    /// <summary>The value, or an error naming what the game lacks: the scripted runs report it and go on.</summary>
    public static T Must<T>(this T? value, string what) where T : class =>
        value ?? throw new InvalidOperationException($"{what} is missing");
}
