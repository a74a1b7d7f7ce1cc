/*
 * Drives the tween engine through its public calls: a test starts tweens, glides or a sequence,
 * moves the host's clock on by seconds with Advance or by frames with Step, and compares the
 * values reached and the callbacks run. Kill, pause and play are tried both on a single tween and
 * by target. Time.TimeScale and the Tweens registry are static, so tests that check
 * Tweens.ActiveCount depend on no tween being left over from an earlier test. Each test has its
 * own host, disposed when it ends.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;

namespace Quorvane.Engine.Tests.Media;

public sealed class TweenTests : IDisposable
{
    private readonly MediaHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, for world positions that pass through a parent's transform and so pick
    /// up rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each string picks a case of the switch in the theory below. A new kind needs a case there
    /// too, since an unmatched string runs the default one, the value tween.
    /// </summary>
    public static IEnumerable<object[]> Kinds() => new[]
    {
        new object[] { "position" }, new object[] { "local position" }, new object[] { "scale" }, new object[] { "rotation" },
        new object[] { "path" }, new object[] { "alpha" }, new object[] { "ortho size" }, new object[] { "counter" }, new object[] { "value" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_reaches_its_end_value_at_its_duration_and_not_before(string kind)
    {
        // The parent's offset sets world and local positions apart: world (1, 2, 0) is local (-9,
        // 2, 0), so a tween that mixed up the two would miss its end.
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var o = new SceneObject("Thing");
        o.Transform.SetParent(parent.Transform, false);
        var sprite = o.AddComponent<SpriteRenderer>();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        int counter = 0;
        float value = 0;
        Func<bool> atEnd;
        Tween t;
        switch (kind)
        {
            // Only the world position and the rotation get a tolerance, as both are converted on
            // the way. The other kinds must land exactly on their end value.
            case "position": t = o.Transform.TweenPosition(new Vector3(1, 2, 0), 1f); atEnd = () => Vector3.Distance(o.Transform.Position, new Vector3(1, 2, 0)) < 1e-4f; break;
            case "local position": t = o.Transform.TweenLocalPosition(new Vector3(1, 2, 0), 1f); atEnd = () => o.Transform.LocalPosition == new Vector3(1, 2, 0); break;
            case "scale": t = o.Transform.TweenScale(2f, 1f); atEnd = () => o.Transform.LocalScale == new Vector3(2); break;
            case "rotation": t = o.Transform.TweenLocalRotation(new Vector3(0, 0, 90), 1f); atEnd = () => MathF.Abs(o.Transform.LocalEulerAngles.Z - 90) < 1e-2f; break;
            case "path": t = o.Transform.TweenLocalPath(new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 0) }, 1f); atEnd = () => o.Transform.LocalPosition == new Vector3(2, 0, 0); break;
            case "alpha": t = sprite.TweenAlpha(0f, 1f); atEnd = () => sprite.Color.A == 0; break;
            case "ortho size": t = cam.TweenOrthographicSize(15f, 1f); atEnd = () => cam.OrthographicSize == 15f; break;
            case "counter": t = Tweens.Counter(0, 2500, 1f, n => counter = n); atEnd = () => counter == 2500; break;
            default: t = Tweens.Value(0, 3, 1f, v => value = v); atEnd = () => value == 3; break;
        }
        bool completed = false;
        t.OnComplete(() => completed = true);
        // With the default easing 0.9 s is already 1 - 0.1² = 0.99 of the way, the counter near
        // 2475, so the checks at the end must be tight enough to tell this from arrival.
        host.Advance(0.9);
        Assert.False(completed);
        Assert.False(atEnd());
        host.Advance(0.1);
        Assert.True(completed, "completes at its duration");
        Assert.True(atEnd(), "holds its end value");
        // A completed tween is dropped by default; SetAutoKill(false) is what keeps one for a
        // restart.
        Assert.False(t.IsActive);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    public void Easing_shapes_the_way_to_the_end(Ease ease, float atHalf)
    {
        var o = new SceneObject("Thing");
        o.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 1f).SetEase(ease);
        host.Advance(0.5);
        // The end is x = 1, so the position is the eased fraction itself. At half time InQuad
        // gives 0.5² = 0.25, OutQuad 1 - 0.5² = 0.75 and OutCirc √(1 - 0.5²) ≈ 0.866.
        Assert.Equal(atHalf, o.Transform.LocalPosition.X, 3);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void The_default_easing_is_out_quad()
    {
        // Tweens without SetEase follow this curve, which is why tests that check a value midway
        // set Linear first.
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        Assert.Equal(Ease.OutQuad, Tweens.Value(0, 1, 1, _ => { }).Ease);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_skips_the_completion_but_wakes_awaiters()
    {
        var o = new SceneObject("Thing");
        bool completed = false, resumed = false;
        var t = o.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        // The wait has to begin before the kill, so that there is an awaiter to wake.
        Wait().Coroutine();
        host.Advance(0.5);
        t.Kill();
        float x = o.Transform.LocalPosition.X;
        host.Advance(1);
        // A kill resumes the awaiter without running OnComplete, so code after AwaitCompletion
        // can't take it that the end value was reached.
        Assert.False(completed);
        Assert.True(resumed);
        Assert.Equal(x, o.Transform.LocalPosition.X);

        async GameTask Wait() { await t.AwaitCompletion(); resumed = true; }
    }

    [Fact]
    public void Kill_all_tweens_of_a_target_leaves_other_targets_running()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        int completions = 0;
        a.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => completions++);
        a.Transform.TweenScale(3f, 1f).OnComplete(() => completions++);
        // Adds 10 instead of 1, so the total tells whose tweens completed: 10 means b's alone, 11
        // or 12 that some of a's ran on.
        b.Transform.TweenScale(3f, 1f).OnComplete(() => completions += 10);
        Assert.Equal(2, Tweens.Kill(a.Transform));
        Assert.False(Tweens.IsTweening(a.Transform));
        host.Advance(1.1);
        Assert.Equal(10, completions);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
    }

    [Fact]
    public void A_kill_whose_callback_kills_another_targets_tweens_reaches_both_and_killing_by_target_allocates_nothing()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        for (int i = 0; i < 20; i++) new SceneObject("other").Transform.TweenScale(2f, 5f);
        var bScale = b.Transform.TweenScale(3f, 1f);
        // The callback starts a second kill while the one for a is still under way. The outer kill
        // must go on to a's later tween, and its result of 2 counts a's tweens only.
        a.Transform.TweenLocalPosition(Vector3.One, 1f).OnKill(() => Tweens.Kill(b.Transform));
        a.Transform.TweenScale(2f, 1f); // comes after the one whose kill reaches b
        Assert.Equal(2, Tweens.Kill(a.Transform));
        Assert.False(bScale.IsActive);
        Assert.False(Tweens.IsTweening(a.Transform));

        // a fish let go kills its tweens, among many others running
        var c = new SceneObject("C");
        // One call before measuring keeps first-call costs out of the count. Object C has no
        // tweens, so the loop measures the search among the others.
        c.Transform.KillTweens();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) c.Transform.KillTweens();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Tweens_step_in_the_order_they_were_made_also_after_a_pause_and_one_played_during_the_step_joins_it_when_it_comes_later()
    {
        var log = new List<string>();
        // Each setter logs its name whenever its tween writes a value, so the log shows the
        // stepping order. Ten seconds keep all three running to the end of the test.
        var a = Tweens.To(() => 0f, _ => log.Add("a"), 1f, 10f);
        var b = Tweens.To(() => 0f, _ => log.Add("b"), 1f, 10f);
        var c = Tweens.To(() => 0f, _ => log.Add("c"), 1f, 10f);
        host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, log);

        a.Pause();
        host.Step(2);
        log.Clear();
        a.Play(); // back in its place: two tweens of one value end as before, the later one last
        host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, log);

        a.Pause();
        c.Pause();
        host.Step();
        // This runs on each later step of b as well, so Play on a tween already running must
        // neither add it twice nor move it.
        b.OnUpdate(() => { a.Play(); c.Play(); });
        log.Clear();
        host.Step(); // a comes before b: from the next step on; c comes after: in this one
        Assert.Equal(new[] { "b", "c" }, log);
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, log);
        Assert.Equal(3, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes()
    {
        var o = new SceneObject("A");
        bool completed = false;
        o.Transform.TweenLocalPosition(new Vector3(4, 0, 0), 1f).OnComplete(() => completed = true);
        // The jump and the callback both happen inside this call; no frame runs before the checks.
        o.Transform.KillTweens(complete: true);
        Assert.True(completed);
        Assert.Equal(4, o.Transform.LocalPosition.X);
    }

    [Fact]
    public void Independent_tweens_run_while_the_time_scale_is_zero_and_scaled_ones_wait()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 1f).SetIgnoreTimeScale();
        b.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 1f);
        Time.TimeScale = 0;
        // Slightly more than the duration, so a is sure to have ended. None of this time counts
        // for b, which needs its whole second once the scale is back at 1.
        host.Advance(1.05);
        Assert.Equal(1, a.Transform.LocalPosition.X);
        Assert.Equal(0, b.Transform.LocalPosition.X);
        Time.TimeScale = 1;
        host.Advance(1.05);
        Assert.Equal(1, b.Transform.LocalPosition.X);
    }

    [Fact]
    public void Pause_holds_and_play_continues()
    {
        var o = new SceneObject("A");
        var t = o.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        host.Advance(0.5);
        t.Pause();
        // Longer than the whole tween: if paused time counted, it would have ended here. Instead
        // 0.5 s remain to be played.
        host.Advance(2);
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 3);
        t.Play();
        host.Advance(0.5);
        Assert.Equal(1, o.Transform.LocalPosition.X);
    }

    [Fact]
    public void Delay_and_start_value_taken_when_the_delay_ends()
    {
        var o = new SceneObject("A");
        o.Transform.TweenLocalPosition(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Advance(0.25);
        // Moved during the delay, so the tween starts from 1, not 0. Half of its second then gives
        // 1 + 0.5 × (2 - 1) = 1.5; a start value read at creation would give 1.
        o.Transform.LocalPosition = new Vector3(1, 0, 0);
        host.Advance(0.25 + 0.5);
        Assert.Equal(1.5f, o.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Zero_duration_jumps_to_the_end_on_the_next_frame()
    {
        var o = new SceneObject("A");
        bool done = false;
        o.Transform.TweenLocalPosition(new Vector3(3, 0, 0), 0f).OnComplete(() => done = true);
        // With no duration to divide the elapsed time by, a single step must both write the end
        // value and complete.
        host.Step();
        Assert.True(done);
        Assert.Equal(3, o.Transform.LocalPosition.X);
    }

    [Fact]
    public void Completion_chains_the_next_tween()
    {
        var o = new SceneObject("A");
        // The second tween is made only when the first completes, so it shrinks from 1.2 and has
        // its full 0.3 s.
        o.Transform.TweenScale(1.2f, 0.2f).Then(() => o.Transform.TweenScale(0f, 0.3f));
        host.Advance(0.2);
        Assert.Equal(1.2f, o.Transform.LocalScale.X, 3);
        host.Advance(0.3);
        Assert.Equal(0f, o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_sequence_plays_its_tweens_in_turn_with_callbacks()
    {
        var o = new SceneObject("A");
        var log = new List<string>();
        // Append places a tween after what is already there, Join starts one together with the
        // last appended. The move takes 0 to 0.5 s, scale and turn share 0.5 to 1 s, and the
        // callback falls between them.
        var s = Tweens.Sequence()
            .Append(o.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 0.5f))
            .AppendCallback(() => log.Add("moved"))
            .Append(o.Transform.TweenScale(2f, 0.5f))
            .Join(o.Transform.TweenLocalRotation(new Vector3(0, 0, 45), 0.5f));
        s.OnComplete(() => log.Add("done"));
        host.Advance(0.5);
        Assert.Equal(new[] { "moved" }, log);
        Assert.Equal(1, o.Transform.LocalScale.X, 3);
        host.Advance(0.5);
        Assert.Equal(new[] { "moved", "done" }, log);
        Assert.Equal(new Vector3(1, 0, 0), o.Transform.LocalPosition);
        Assert.Equal(2, o.Transform.LocalScale.X, 3);
        Assert.Equal(45, o.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_catmull_rom_path_passes_through_every_point()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(3, -1, 0), new Vector3(4, 0, 0) };
        var path = new CatmullRomPath(pts, 10);
        // Four points make three segments of ten samples, plus the closing point: 3 × 10 + 1 = 31.
        // Point i is therefore sample i * 10.
        Assert.Equal(31, path.Samples.Count);
        for (int i = 0; i < pts.Length; i++) Assert.Equal(pts[i], path.Samples[i * 10]);

        var o = new SceneObject("A");
        var seen = new List<Vector3>();
        // The path begins where the object stands, here pts[0], so only the remaining points are
        // passed.
        o.Transform.TweenLocalPath(pts[1..], 2f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(o.Transform.LocalPosition));
        host.Advance(2);
        foreach (var p in pts) Assert.True(seen.Min(s => Vector3.Distance(s, p)) < 0.1f, $"path misses {p}");
        Assert.Equal(pts[^1], o.Transform.LocalPosition);
    }

    [Fact]
    public void Punch_scale_swings_and_settles_back()
    {
        var o = new SceneObject("A");
        float max = 0;
        // The largest scale is caught on the way, because the final value, exactly one again,
        // shows nothing of the swing.
        o.Transform.TweenPunchScale(new Vector3(0.2f), 0.3f, 10, 1).OnUpdate(() => max = MathF.Max(max, o.Transform.LocalScale.X));
        host.Advance(0.3);
        Assert.True(max > 1.1f, $"swings out (max {max})");
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void Rotation_interpolates_the_raw_angle_through_whole_turns()
    {
        var o = new SceneObject("Ring");
        var angles = new List<float>();
        o.Transform.TweenLocalRotation(new Vector3(0, 0, -(3 * 360 + 90)), 2f).SetEase(Ease.OutCirc)
            .OnUpdate(() => angles.Add(o.Transform.LocalEulerAngles.Z));
        host.Advance(2);
        // The end is -1170 degrees, and -1170 + 4 × 360 = 270, as angles read back from 0 up to
        // 360.
        Assert.Equal(270, o.Transform.LocalEulerAngles.Z, 1);
        int wraps = 0;
        // The angle falls, so a jump up by more than 180 marks a full turn passed. That happens at
        // -360, -720 and -1080, three times; turning the shortest way would give none.
        for (int i = 1; i < angles.Count; i++) if (angles[i] > angles[i - 1] + 180) wraps++;
        Assert.True(wraps >= 3, $"turns through three revolutions ({wraps} wraps)");
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_does_not_fail()
    {
        var o = new SceneObject("A");
        bool done = false;
        o.Transform.TweenLocalPosition(Vector3.One, 0.5f).OnComplete(() => done = true);
        EngineObject.Destroy(o);
        host.Advance(0.6);
        // The tween outlives its target and still completes, so a callback can't assume that the
        // object exists.
        Assert.True(done);
    }

    /// <summary>
    /// At the midway time each case is halfway through its last run. Yoyo runs every second loop
    /// backwards, so two loops end at the start, 0, and three at the far side, 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.5, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 1.5, 0.5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.5, 0.5f, 1f)]
    public void Loops_repeat_or_swing_back_and_end_on_the_right_side(LoopType type, int loops, double midway, float atMidway, float atEnd)
    {
        var o = new SceneObject("A");
        bool done = false;
        o.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done = true);
        host.Advance(midway);
        Assert.Equal(atMidway, o.Transform.LocalPosition.X, 2);
        Assert.False(done);
        host.Advance(loops - midway + 0.05);
        Assert.True(done);
        Assert.Equal(atEnd, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_restart_goes_back_to_the_start()
    {
        var o = new SceneObject("A");
        var t = o.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(-1).SetAutoKill(false);
        host.Advance(10.25);
        Assert.True(t.IsActive);
        // Ten whole runs and a quarter of the eleventh.
        Assert.Equal(0.25f, o.Transform.LocalPosition.X, 2);
        t.Restart();
        // Restart writes the start value at once, without waiting for a frame.
        Assert.Equal(0f, o.Transform.LocalPosition.X, 4);
        t.Kill();
        host.Advance(0.5);
        Assert.Equal(0f, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void An_awaiter_of_a_restarted_tween_resumes_when_the_new_run_ends()
    {
        var o = new SceneObject("A");
        bool resumed = false;
        var t = o.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 1f).SetAutoKill(false);
        Wait().Coroutine();
        host.Advance(0.5);
        t.Restart();
        // 1.25 s since the start is past the first run's end, but only 0.75 s into the new one, so
        // the awaiter must still wait.
        host.Advance(0.75);
        Assert.False(resumed);
        host.Advance(0.5);
        Assert.True(resumed);

        async GameTask Wait() { await t.AwaitCompletion(); resumed = true; }
    }

    [Theory]
    [InlineData(1.3f, 0.8f)]
    [InlineData(0.37f, 0.05f)]
    [InlineData(0f, 0f)]
    public void A_glide_moves_frame_for_frame_exactly_as_a_linear_position_tween(float duration, float timeScale)
    {
        // under a moved parent, on the scaled clock, through its end
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(3.5f, -1.25f, 0);
        var tweened = new SceneObject("Tweened");
        var glided = new SceneObject("Glided");
        foreach (var o in new[] { tweened, glided })
        {
            o.Transform.SetParent(parent.Transform, false);
            o.Transform.LocalPosition = new Vector3(0.3f, 0.7f, 0);
        }
        // A time scale of 0 in the data is read as 1, so the zero-duration case runs at normal
        // speed.
        Time.TimeScale = timeScale == 0 ? 1 : timeScale;
        var end = new Vector3(-7.1f, 4.9f, 0);
        tweened.Transform.TweenPosition(end, duration).SetEase(Ease.Linear);
        glided.Transform.GlideTo(end, duration);
        Assert.True(Tweens.IsTweening(glided.Transform));
        // The slowest case needs 0.37 / 0.05 = 7.4 s, 444 frames, so 500 also cover the frames
        // after the end. The comparison has no tolerance: both must round alike on each frame.
        for (int frame = 0; frame < 500; frame++)
        {
            host.Step();
            Assert.Equal(tweened.Transform.LocalPosition, glided.Transform.LocalPosition);
        }
        Near(end, glided.Transform.Position, 1e-5f);
        Assert.False(Tweens.IsTweening(glided.Transform));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Glides_are_killed_paused_and_played_by_their_target_as_tweens_are()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        a.Transform.GlideTo(new Vector3(10, 0, 0), 1f);
        b.Transform.GlideTo(new Vector3(0, 10, 0), 1f);
        c.Transform.GlideTo(new Vector3(0, 0, 10), 1f);
        host.Advance(0.5);
        // Three outcomes from the same midpoint: a is held, b stays where it was killed, c jumps
        // to its end. Each call returns how many it affected, and a glide counts as one.
        Assert.Equal(1, Tweens.Pause(a.Transform));
        Assert.Equal(1, b.Transform.KillTweens());
        Assert.Equal(1, c.Transform.KillTweens(complete: true));
        Assert.Equal(new Vector3(0, 0, 10), c.Transform.Position);
        Vector3 aAt = a.Transform.Position, bAt = b.Transform.Position;
        host.Advance(0.3);
        Assert.Equal(aAt, a.Transform.Position);
        Assert.Equal(bAt, b.Transform.Position);
        // The one left is a, since a paused glide still counts as active.
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.Equal(1, Tweens.Play(a.Transform));
        host.Advance(0.6);
        Assert.Equal(new Vector3(10, 0, 0), a.Transform.Position);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void More_glides_than_their_first_block_holds_each_reach_their_own_end()
    {
        var walkers = Enumerable.Range(0, 40).Select(i => new SceneObject("Walker " + i)).ToList();
        // All are started before the first step, so growing the storage must keep each earlier
        // glide with its own target and end.
        for (int i = 0; i < walkers.Count; i++) walkers[i].Transform.GlideTo(new Vector3(i, 2 * i, 0), 0.5f);
        host.Advance(0.6);
        for (int i = 0; i < walkers.Count; i++) Assert.Equal(new Vector3(i, 2 * i, 0), walkers[i].Transform.Position);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_glide_of_a_destroyed_object_runs_out_without_touching_it()
    {
        var o = new SceneObject("Walker");
        o.Transform.GlideTo(new Vector3(5, 0, 0), 0.5f);
        host.Advance(0.2);
        EngineObject.Destroy(o);
        host.Advance(0.5);
        // Errors are read from the host's log, so a frame that touched the destroyed object would
        // show up here. The glide itself leaves the count once its time is over.
        Assert.Empty(host.LoggedErrors);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
