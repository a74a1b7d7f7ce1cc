using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Core;
using static Quorvane.Pacing.GameProbe;

namespace Quorvane.Pacing;

/// <summary>
/// Follows every customer on the shop floors once a game second: how many left the shop, and
/// how long each stayed in one state (its fishing state, its flags and where it stands), so
/// that a customer stuck for good shows as a state that never ends. Customers of a hidden
/// world are not timed (the world is paused while hidden).
/// </summary>
public sealed class CustomerWatch
{
    private sealed class Seen
    {
        public string State = null!;
        public double Since;
    }

    private readonly Dictionary<long, Seen> seen = new();
    private readonly HashSet<long> present = new();

    /// <summary>Customers that have left the shop since the start.</summary>
    public long Left { get; private set; }

    /// <summary>The longest time any customer has stayed in one state, and that state.</summary>
    public double LongestState { get; private set; }
    public string? LongestWhat { get; private set; }

    /// <summary>Customers in the shop at the last look.</summary>
    public int Present => present.Count;

    public static string StateOf(CustomerView c)
    {
        Vector3 p = c.templateObjTransform.Alive() ? c.templateObjTransform.Position : Vector3.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}{3}{4} at ({5:F0},{6:F0}) for producer {7}",
            c.fishingState, c.isQueue ? " queued" : "", c.isTakeItem ? " taking" : "", c.isWait ? " waiting" : "", c.isPayOver ? " paid" : "",
            p.X, p.Y, c.goProducerId);
    }

    public void Second(double at)
    {
        present.Clear();
        World? current = Worlds.GetCurrent();
        foreach (World w in AllWorlds())
            foreach (CustomerView c in Customers(w))
            {
                // a hidden world stands still until it is shown again: its customers wait with it
                bool paused = w != current;
                long id = c.InstanceId;
                present.Add(id);
                string state = StateOf(c);
                if (!seen.TryGetValue(id, out Seen? s)) seen[id] = new Seen { State = state, Since = at };
                else if (s.State != state || paused) { s.State = state; s.Since = at; }
                else if (at - s.Since > LongestState)
                {
                    LongestState = at - s.Since;
                    LongestWhat = $"{state} since {PacingTargets.Clock(s.Since)}";
                }
            }
        if (seen.Count == present.Count) return;
        foreach (long id in seen.Keys.Where(id => !present.Contains(id)).ToList())
        {
            seen.Remove(id);
            Left++;
        }
    }

    /// <summary>Starts the longest-state measure afresh (a new period).</summary>
    public void ResetLongest()
    {
        LongestState = 0;
        LongestWhat = null;
    }
}
