/*
 * Tests particle bursts from emission to the last particle's end, and the order in which they are
 * drawn. The Emitter helper makes a configured emitter that has not started, so a test can still
 * change it before calling Play. Tests then step the host and read the live particles, or the
 * quads drawn in the last frame. Many waits are set against the helper's lifetime range of 1 to 2
 * s.
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Particles;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Tests.Media;

public sealed class ParticleTests : IDisposable
{
    private readonly MediaHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The fixed seed keeps the random lifetimes and directions the same from run to run. Without a
    /// target the particles simply fly out.
    /// </summary>
    private static ParticleEmitter Emitter(Vector3 at, Transform? target, int count = 15)
    {
        var o = new SceneObject("Burst");
        o.Transform.Position = at;
        var e = o.AddComponent<ParticleEmitter>();
        e.BurstCount = count;
        e.LifetimeMin = 1; e.LifetimeMax = 2;
        e.SpeedMin = 3; e.SpeedMax = 5;
        e.AttractTarget = target;
        e.Seed = 7;
        return e;
    }

    [Fact]
    public void A_burst_emits_at_once_with_lifetimes_in_range_reaches_its_target_and_ends()
    {
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(4, 6, 0);
        var e = Emitter(new Vector3(-2, -3, 0), target);
        e.SetSprite(AssetStore.LoadOrThrow<Sprite>("media/sample/coin"));
        int ended = 0;
        // Particles have different lifetimes and so end in different frames; the counts are summed
        // to arrive at the full burst.
        e.ParticlesEnded += (_, n) => ended += n;
        e.Play();
        // The burst comes out inside Play, before the first step.
        Assert.Equal(15, e.ParticleCount);
        Assert.All(e.Particles, p => Assert.InRange(p.Lifetime, 1f, 2f));
        Assert.All(e.Particles, p => Assert.InRange(p.Velocity.Length(), 3f - 1e-4f, 5f + 1e-4f));
        Assert.True(e.IsAlive());

        // 0.95 s is just under the shortest lifetime of 1 s, so all 15 must still be there.
        host.Advance(0.95);
        Assert.Equal(15, e.ParticleCount);
        var nearEnd = new List<float>();
        // Collects the distance to the target in each particle's last 0.05 s, about three frames.
        // The limit of 3 s ends the loop if particles fail to die.
        while (e.ParticleCount > 0 && e.Particles.Any())
        {
            foreach (var p in e.Particles)
                if (p.Lifetime - p.Age < 0.05f) nearEnd.Add(Vector3.Distance(p.Position, target.Position));
            host.Step();
            if (Time.TimeSinceStart > 3) break;
        }
        Assert.NotEmpty(nearEnd);
        Assert.All(nearEnd, d => Assert.True(d < 0.6f, $"a particle ends {d} from the target"));
        Assert.Equal(15, ended);
        Assert.False(e.IsAlive());
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void A_target_that_moves_is_followed()
    {
        var target = new SceneObject("Target").Transform;
        var e = Emitter(Vector3.Zero, target, 3);
        // Equal limits make the lifetime exactly 1 s, so the target moves at half of it and the
        // check comes at 0.95.
        e.LifetimeMin = e.LifetimeMax = 1;
        e.Play();
        host.Advance(0.5);
        target.Position = new Vector3(10, 0, 0);
        host.Advance(0.45);
        Assert.All(e.Particles, p => Assert.True(p.Position.X > 7, $"x {p.Position.X}"));
    }

    [Fact]
    public void Stop_clears_and_is_alive_turns_false()
    {
        var e = Emitter(Vector3.Zero, null);
        e.Play();
        e.Stop();
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive());
    }

    [Fact]
    public void World_particles_draw_through_the_camera_and_screen_particles_over_the_scene()
    {
        // World particles need a camera to be drawn; screen particles take their position as
        // pixels.
        new SceneObject("Cam").AddComponent<Camera>();
        var world = Emitter(Vector3.Zero, null, 4);
        world.Play();
        var screen = Emitter(new Vector3(100, 200, 0), null, 6);
        screen.Space = ParticleSpace.Screen;
        screen.Size = 20;
        screen.Play();
        host.Step();
        var quads = host.Headless.Graphics.Quads.ToList();
        Assert.Equal(10, quads.Count);
        // The world emitter's 4 quads come first, so the rest belong to the screen emitter.
        var screenQuads = quads.Skip(4).ToList();
        // A square of side 20 has bounds between 20 wide when upright and 20 * 1.414 = 28.28 when
        // turned by 45 degrees.
        Assert.All(screenQuads, q => Assert.InRange(q.Bounds.Width, 19.9f, 28.3f));
        Assert.All(screenQuads, q => Assert.True(Vector2.Distance(q.Center, new Vector2(100, 200)) < 10, $"{q.Center}"));
    }

    [Fact]
    public void Screen_particles_draw_by_sorting_order_and_equal_orders_as_they_came()
    {
        var colors = new[] { Color.Red, Color.Green, Color.Blue };
        // The lowest order is drawn first, which puts green in front of the list. Red and blue tie
        // at 5 and keep the order in which they were started.
        int[] orders = { 5, -1, 5 };
        for (int i = 0; i < 3; i++)
        {
            var e = Emitter(new Vector3(100, 200, 0), null, 1);
            e.Space = ParticleSpace.Screen;
            e.SortingOrder = orders[i];
            e.Color = colors[i];
            e.Play();
        }
        host.Step();
        // Alpha is set to 1 before comparing, so fading does not affect the check.
        Assert.Equal(new[] { Color.Green, Color.Red, Color.Blue }, host.Headless.Graphics.Quads.Select(q => q.Color.WithAlpha(1)));
    }

    [Fact]
    public void Scaled_time_pauses_a_burst_unless_it_ignores_the_time_scale()
    {
        var a = Emitter(Vector3.Zero, null, 2);
        var b = Emitter(Vector3.Zero, null, 2);
        b.IgnoreTimeScale = true;
        a.Play(); b.Play();
        Time.TimeScale = 0;
        // 2.5 s outlasts the longest lifetime of 2 s, so b is over while a has not aged at all.
        host.Advance(2.5);
        Assert.True(a.IsAlive());
        Assert.False(b.IsAlive());
    }
}
