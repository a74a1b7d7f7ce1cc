using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Pacing;

/// <summary>Lists every button the game shows and whether a tap would reach it (for working on the scripted player).</summary>
public static class Explore
{
    public static void DumpButtons(GameSession s, TextWriter o)
    {
        foreach (var b in SceneManager.LoadedScenes.SelectMany(sc => sc.Roots).SelectMany(r => r.GetComponentsInChildren<Selectable>(true)))
        {
            if (!b.SceneObject.ActiveInHierarchy) continue;
            var p = Tapper.ScreenPoint(b);
            o.WriteLine($"{s.Tapper.Check(b),-9} {(p is { } v ? $"({v.X:F0},{v.Y:F0})" : "-"),-12} {b.Transform.Path}{(s.Tapper.Check(b) == TapResult.Blocked ? "  blocked by " + s.Tapper.LastBlocker : "")}");
        }
    }
}
