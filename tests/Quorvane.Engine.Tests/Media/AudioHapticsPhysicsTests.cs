/*
 * Covers sound playback, haptic pulses and 2D box colliders without a sound device or a window.
 * The audio tests play short clips, move the host's clock and compare the list in
 * AudioSystem.Records, whose order is part of what is checked. The haptics test watches the camera
 * frame by frame, and the collider tests compare bounds and ray hits with values worked out by
 * hand from position, scale, size and offset.
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Audio;
using Quorvane.Engine.Media.Feedback;
using Quorvane.Engine.Media.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;

namespace Quorvane.Engine.Tests.Media;

public sealed class AudioHapticsPhysicsTests : IDisposable
{
    private readonly MediaHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Sample_sounds_load_with_their_lengths()
    {
        Assert.Equal(0.35f, AssetStore.LoadOrThrow<AudioClip>("media/sounds/money").Length, 3);
        Assert.InRange(AssetStore.LoadOrThrow<AudioClip>("media/sounds/music").Length, 20f, 60f);
    }

    /// <summary>
    /// Three bytes are too few for a header. The second case has the RIFF and WAVE marks but ends
    /// there, so it passes the header check and fails for want of a data chunk.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a WAVE")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no sound data")]
    public void A_damaged_sound_file_is_a_clear_error(byte[] bytes, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => new AudioClip("broken", bytes, ".wav"));
        Assert.Contains("broken", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Headless_audio_records_what_would_have_played_and_never_opens_a_device()
    {
        var obj = TemplateLoader.Parse("name: 钱音效\ncomponents:\n  - {type: AudioSource, clip: media/sounds/money}").Instantiate();
        var a = obj.GetComponent<AudioSource>().Found();
        var b = TemplateLoader.Parse("name: 钱音效\ncomponents:\n  - {type: AudioSource, clip: media/sounds/money}").Instantiate().GetComponent<AudioSource>().Found();
        Assert.Equal(0.35f, a.ClipLength, 3);
        // With a clip of 0.35 s, a starts at 0 and b at 0.1. At 0.4 s a is over and b has played
        // 0.3 s; at 0.5 s b is over too, which gives the order Play, Play, End, End.
        a.Play();
        host.Advance(0.1);
        b.Play();
        Assert.True(a.IsPlaying && b.IsPlaying, "two copies of one sound play at once");
        host.Advance(0.3);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        host.Advance(0.1);
        Assert.False(AudioSystem.DeviceReady);
        Assert.Equal(new[] { AudioAction.Play, AudioAction.Play, AudioAction.End, AudioAction.End },
            AudioSystem.Records.Select(r => r.Action));
        Assert.All(AudioSystem.Records, r => Assert.Equal("money", r.Clip));
        // Without a device the records are still written, but each is marked as not audible.
        Assert.All(AudioSystem.Records, r => Assert.False(r.Audible));
    }

    [Fact]
    public void Music_pauses_and_resumes_where_it_stopped_and_loops()
    {
        var music = new SceneObject("BGM").AddComponent<AudioSource>();
        // A silent clip has a length but needs no asset, so the test can pick a round loop length.
        music.Clip = AudioClip.Silent("two-second loop", 2f);
        music.Loop = true;
        music.Play();
        host.Advance(0.5);
        music.Pause();
        // The second spent in pause must not count towards the position.
        host.Advance(1);
        Assert.Equal(0.5f, music.Time, 2);
        music.Play();
        // Two seconds are one whole loop, so the position comes round to 0.5 again: 0.5 + 2 = 2.5,
        // less the 2 s clip.
        host.Advance(2);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, music.Time, 1);
        music.Stop();
        // The second Play is recorded as Resume because it follows a pause.
        Assert.Equal(new[] { AudioAction.Play, AudioAction.Pause, AudioAction.Resume, AudioAction.Stop },
            AudioSystem.Records.Select(r => r.Action));
    }

    [Fact]
    public void Sounds_keep_playing_while_game_time_is_paused_and_stop_when_disabled()
    {
        var s = new SceneObject("Sound").AddComponent<AudioSource>();
        s.Clip = AudioClip.Silent("beep", 1f);
        Time.TimeScale = 0;
        s.Play();
        // Game time stands still, so the 1 s clip can end here only if sounds run on unscaled
        // time.
        host.Advance(1.05);
        Assert.False(s.IsPlaying);
        s.Play();
        // Disabling takes effect at once, with no step between, and is recorded as Stop instead of
        // End.
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(AudioAction.Stop, AudioSystem.Records[^1].Action);
    }

    [Fact]
    public void A_pulse_is_recorded_and_nudges_the_main_camera_only_while_it_lasts()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        Haptics.Emphasis(0.2f, 0.3f);
        Assert.Equal(new[] { (0.2f, 0.3f) }, Haptics.Pulses.Select(p => (p.Amplitude, p.Frequency)));
        // The nudge has not been enabled yet, so the pulse is recorded while the camera stays
        // where it was put.
        host.Step();
        Assert.Equal(Vector2.Zero, Haptics.CurrentNudge);
        Assert.Equal(new Vector3(0, 0, -10), cam.Transform.Position);

        Haptics.ScreenNudgeEnabled = true;
        Haptics.Emphasis(1f, 1f);
        var seen = new List<Vector3>();
        // Twelve frames of 1/60 s are 0.2 s, enough for the nudge to run out; the last position
        // must equal the resting one exactly, with no drift left behind.
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            seen.Add(cam.Transform.Position);
        }
        Assert.Contains(seen, p => p != new Vector3(0, 0, -10));
        // Distance in world units times pixels per unit gives pixels, so the camera is moved by
        // less than 12 pixels.
        Assert.True(seen.Max(p => Vector3.Distance(p, new Vector3(0, 0, -10))) * cam.PixelsPerUnit < 12, "a tiny nudge");
        Assert.Equal(new Vector3(0, 0, -10), seen[^1]);
        Assert.Equal(Vector2.Zero, Haptics.NudgeAt(Haptics.Pulses[^1], Haptics.NudgeDuration));
    }

    [Fact]
    public void A_box_collider_gives_world_bounds_and_tests_points_by_x_and_y()
    {
        var pond = new SceneObject("手动钓鱼");
        pond.Transform.Position = new Vector3(3, -2, 5);
        pond.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = pond.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 2);
        box.Offset = new Vector2(0.5f, 0);
        // The scale applies to size and offset alike: the centre x is 3 + 0.5 * 2 = 4 and the
        // width 4 * 2 = 8. The box therefore covers x from 0 to 8 and y from -3 to -1.
        var b = box.Bounds;
        Assert.Equal(new Vector2(4, -2), new Vector2(b.Center.X, b.Center.Y));
        Assert.Equal(new Vector2(8, 2), new Vector2(b.Size.X, b.Size.Y));
        // The point has z 0 while the pond lies at z 5, so depth must not decide. The next two
        // points miss by x (-0.5 is below 0) and by y (-3.5 is below -3).
        Assert.True(b.Contains(new Vector3(0.5f, -1.5f, 0)));
        Assert.False(b.Contains(new Vector3(-0.5f, -1.5f, 0)));
        Assert.False(b.Contains(new Vector3(4, -3.5f, 0)));
        Assert.True(box.OverlapPoint(new Vector2(7.9f, -1.1f)));
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_on_the_mask()
    {
        int interactive = Layers.NameToLayer("RaycastInteractive");
        // The size is left at its default, which the expected distance below takes to be 1 by 1.
        BoxCollider2D Box(string name, float x, int layer, float angle = 0)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.Position = new Vector3(x, 0, 0);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            return o.AddComponent<BoxCollider2D>();
        }
        Box("near default", 2, 0);
        var far = Box("far interactive", 6, interactive, 45);
        Box("behind", -4, interactive);
        // The mask has one bit for each layer number, so the index must be shifted and not passed
        // as it is.
        int mask = 1 << interactive;

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 200, mask);
        Assert.True(hit);
        Assert.Same(far, hit.Collider);
        // The box is turned by 45 degrees, so the ray meets its corner, half a diagonal from the
        // centre: 6 - 0.707 = 5.293. An unrotated box would give 5.5.
        Assert.Equal(6 - MathF.Sqrt(0.5f), hit.Distance, 3);
        // A ray of length 5 ends short of the corner at 5.293.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 5, mask));
        Assert.Equal("near default", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider.Name);
        // At y 3 the ray passes above the box, whose top corner is at about 0.707.
        Assert.False(Physics2D.Raycast(new Vector2(0, 3), Vector2.UnitX, 200, mask));
        // A ray that starts inside a collider hits it at distance 0.
        Assert.Equal(0, Physics2D.Raycast(new Vector2(6, 0), Vector2.UnitY, 200, mask).Distance);
        far.Enabled = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 200, mask));
    }
}
