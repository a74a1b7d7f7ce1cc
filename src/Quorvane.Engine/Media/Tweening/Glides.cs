using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Media.Tweening;

/// <summary>
/// Straight moves of transforms in world space at an even pace that nobody holds a handle to
/// (a walker's legs: there are many at once, each frame steps them all, and a new one starts
/// every few frames). They move as a linear <see cref="TweenExtensions.TweenPosition"/> does,
/// frame for frame, but live in one array instead of a tween object each: a leg allocates
/// nothing, and stepping them reads one block of memory. Killing, pausing and playing by target
/// (<see cref="Tweens.Kill(object, bool)"/> and its kin) reach them as they reach tweens.
/// </summary>
internal static class Glides
{
    private struct Glide
    {
        public Transform Transform;
        public Vector3 Start, End;
        // seconds run, as a tween counts them (the frame deltas added up)
        public float Position;
        public float Duration;
        public bool Started, Active, Playing;
    }

    private static Glide[] glides = new Glide[16];
    private static int count;

    /// <summary>Glides alive (playing or paused).</summary>
    internal static int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (glides[i].Active) n++;
            return n;
        }
    }

    internal static void Add(Transform t, Vector3 end, float duration)
    {
        if (count == glides.Length)
        {
            // copied by hand: the generic resize over this struct would be compiled by the frame
            // that first needs more room, minutes into play
            var more = new Glide[count * 2];
            Array.Copy(glides, more, count);
            glides = more;
        }
        glides[count++] = new Glide
        {
            Transform = t,
            End = end,
            Duration = duration < 0 || float.IsNaN(duration) ? 0 : duration,
            Active = true,
            Playing = true,
        };
    }

    /// <summary>
    /// Steps the glides that were there when the frame's step began (one started by a callback
    /// during the step moves from the next frame on, as a tween does), then lets the ended ones go.
    /// </summary>
    internal static void Step(float delta, int upTo)
    {
        for (int i = 0; i < upTo; i++)
        {
            ref Glide g = ref glides[i];
            if (!g.Active || !g.Playing) continue;
            g.Position = Math.Max(0, g.Position + delta);
            Place(ref g);
        }
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (!glides[i].Active) continue;
            if (kept != i) glides[kept] = glides[i];
            kept++;
        }
        Array.Clear(glides, kept, count - kept);
        count = kept;
    }

    /// <summary>The number of glides when a frame's step begins (see <see cref="Step"/>).</summary>
    internal static int Pending => count;

    // The same reckoning as a linear tween of one loop: the end value exactly once the run has
    // reached the duration, else start + (end - start) * fraction.
    private static void Place(ref Glide g)
    {
        // a glide starts from where its transform is at its first step, as a tween does
        if (!g.Started)
        {
            g.Started = true;
            g.Start = g.Transform.Position;
        }
        const float epsilon = 1e-5f;
        float t;
        bool done;
        if (g.Duration <= 0)
        {
            done = true;
            t = 1;
        }
        else
        {
            int loop = (int)MathF.Floor((g.Position + epsilon) / g.Duration);
            done = loop >= 1;
            t = done ? 1 : Math.Clamp((g.Position - loop * g.Duration) / g.Duration, 0, 1);
        }
        // (the linear curve of a fraction already within 0 to 1 is the fraction itself)
        Vector3 value = g.Start + (g.End - g.Start) * t;
        if (g.Transform.Alive()) g.Transform.Position = value;
        if (done)
        {
            g.Playing = false;
            g.Active = false;
        }
    }

    /// <summary>Stops the glides of the target where they are, or first puts them at their end; returns how many.</summary>
    internal static int Kill(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref Glide g = ref glides[i];
            if (!g.Active || !Equals(g.Transform, target)) continue;
            n++;
            Stop(ref g, complete);
        }
        return n;
    }

    internal static void KillAll(bool complete)
    {
        for (int i = 0; i < count; i++)
            if (glides[i].Active) Stop(ref glides[i], complete);
    }

    private static void Stop(ref Glide g, bool complete)
    {
        if (complete)
        {
            g.Position = g.Duration;
            Place(ref g);
        }
        g.Active = false;
        g.Playing = false;
    }

    /// <summary>Pauses (false) or plays (true) the glides of the target; returns how many.</summary>
    internal static int SetPlaying(object target, bool playing)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref Glide g = ref glides[i];
            if (!g.Active || !Equals(g.Transform, target)) continue;
            g.Playing = playing;
            n++;
        }
        return n;
    }

    internal static bool IsGliding(object target)
    {
        for (int i = 0; i < count; i++)
        {
            ref Glide g = ref glides[i];
            if (g.Active && g.Playing && Equals(g.Transform, target)) return true;
        }
        return false;
    }

    internal static void Reset()
    {
        Array.Clear(glides, 0, count);
        count = 0;
    }
}
