/*
 * Pins down when behaviour callbacks and routines run, by recording calls in lists and advancing
 * frames by hand with Host.Step. Adding a behaviour to an active object wakes and enables it at
 * once, while Start, Update and LateUpdate wait for a step. The number of steps before an
 * assertion is therefore part of what is tested. Updates and routines follow the creation order of
 * the behaviours, not the order in which they were started or reactivated. Host.Delta sets the
 * real length of a step, and Time.TimeScale affects scaled time only.
 */
using System.Collections;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Tests.Core;

public class BehaviourTests : EngineTestBase
{
    [Fact]
    public void Lifecycle_runs_in_order_and_stops_while_inactive()
    {
        var o = new SceneObject("O");
        var p = o.AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        Host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, p.Calls);
        o.SetActive(false);
        Host.Step();
        // A step has passed since the object was hidden, so OnDisable still being last means no
        // update ran.
        Assert.Equal("OnDisable", p.Calls[^1]);
        o.SetActive(true);
        Host.Step();
        // Coming back repeats OnEnable but neither Awake nor Start.
        Assert.Equal(new[] { "OnEnable", "Update", "LateUpdate" }, p.Calls.TakeLast(3));
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation()
    {
        var o = new SceneObject("O");
        // Hidden before the component is added; otherwise AddComponent would call Awake straight
        // away.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        Assert.Empty(p.Calls);
        o.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
    }

    [Fact]
    public void Behaviour_added_during_update_first_runs_next_frame_and_failures_are_logged()
    {
        var o = new SceneObject("O");
        var first = o.AddComponent<Probe>();
        Probe? late = null;
        first.OnUpdate = () =>
        {
            // The callback runs in both steps, but the null check creates the late object only in
            // the first.
            late ??= new SceneObject("Late").AddComponent<Probe>();
            throw new InvalidOperationException("boom");
        };
        var other = new SceneObject("Other").AddComponent<Probe>();
        Host.Step();
        Assert.DoesNotContain("Update", late.Found().Calls);
        // Other was created after the throwing behaviour, so its update shows that the exception
        // did not end the pass.
        Assert.Contains("Update", other.Calls);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
        Host.Step();
        Assert.Contains("Update", late.Found().Calls);
    }

    [Fact]
    public void Routines_wait_frames_and_scaled_or_real_seconds()
    {
        var r = new SceneObject("R").AddComponent<RoutineHost>();
        var trace = new List<string>();
        r.StartRoutine(Body());
        Host.Delta = 0.25f;
        Time.TimeScale = 0;
        // At 0.25 seconds a step, the plain yield takes one step and the real wait two more, so
        // four are enough. The scaled wait then makes no progress, because the scale is zero.
        Host.Step(4); // one real second with scaled time stopped
        Assert.Equal(new[] { "start", "frame", "real" }, trace);
        Time.TimeScale = 1;
        // One scaled second covers the half-second wait, after which the yielded enumerator is run
        // as a nested routine.
        Host.Step(4);
        Assert.Equal(new[] { "start", "frame", "real", "scaled", "nested" }, trace);

        IEnumerator Body()
        {
            trace.Add("start");
            yield return null;
            trace.Add("frame");
            yield return new WaitRealSeconds(0.5f);
            trace.Add("real");
            yield return new WaitSeconds(0.5f);
            trace.Add("scaled");
            yield return Nested();
        }

        IEnumerator Nested()
        {
            trace.Add("nested");
            yield break;
        }
    }

    [Fact]
    public void Routines_of_several_behaviours_step_in_creation_order_and_start_again_after_reactivation()
    {
        var a = new SceneObject("A").AddComponent<RoutineHost>();
        var b = new SceneObject("B").AddComponent<RoutineHost>();
        var c = new SceneObject("C").AddComponent<RoutineHost>();
        Host.Step();
        var trace = new List<string>();
        // Started on b before a, against creation order, so the trace shows which of the two
        // orders decides.
        b.StartRoutine(Ticks("b", 3));
        a.StartRoutine(Starter());
        trace.Clear();
        Host.Step();
        // a runs first (created first) and starts a routine on c, which runs to its first wait
        // at once; b's routine steps in its own place.
        Assert.Equal(new[] { "a", "c0", "b1" }, trace);
        // The first of these steps adds b2 and c1, the second b3 and c2, and the third nothing, as
        // both routines have ended.
        Host.Step(3);
        Assert.Equal(new[] { "a", "c0", "b1", "b2", "c1", "b3", "c2" }, trace);
        // Routines stopped with the object; started again when it comes back.
        c.SceneObject.SetActive(false);
        c.SceneObject.SetActive(true);
        c.StartRoutine(Ticks("c again ", 1));
        Host.Step();
        Assert.Equal("c again 1", trace[^1]);

        IEnumerator Starter()
        {
            yield return null;
            trace.Add("a");
            c.StartRoutine(Ticks("c", 2));
        }

        IEnumerator Ticks(string name, int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Marks the code ahead of the first yield, which runs inside the StartRoutine call
                // itself.
                if (i == 0 && name == "c") trace.Add("c0");
                yield return null;
                trace.Add(name + (i + 1));
            }
        }
    }

    [Fact]
    public void A_behaviour_without_update_starts_when_its_object_is_first_active()
    {
        var o = new SceneObject("O");
        o.SetActive(false);
        var s = o.AddComponent<StartOnly>();
        Host.Step(3);
        Assert.Equal(0, s.Starts);
        o.SetActive(true);
        Host.Step(3);
        Assert.Equal(1, s.Starts);
    }

    [Fact]
    public void Behaviours_left_inactive_update_again_in_creation_order_however_they_come_back()
    {
        // Each is inactive for some frames, then comes back a different way.
        var order = new List<string>();
        var hiddenParent = new SceneObject("Hidden");
        hiddenParent.SetActive(false);
        var byActivation = new SceneObject("A");
        var a = byActivation.AddComponent<Probe>();
        var b = new SceneObject("B").AddComponent<Probe>();
        var byParent = new SceneObject("C");
        // Placed under the hidden parent before the component is added, so this one is inactive
        // through its ancestor while its own flag stays true.
        byParent.Transform.SetParent(hiddenParent.Transform);
        var c = byParent.AddComponent<Probe>();
        var neverStarted = new SceneObject("D");
        neverStarted.SetActive(false);
        var d = neverStarted.AddComponent<Probe>();
        foreach (var (p, name) in new[] { (a, "A"), (b, "B"), (c, "C"), (d, "D") }) p.OnUpdate = () => order.Add(name);
        Host.Step();
        Assert.Equal(new[] { "A", "B" }, order);
        byActivation.SetActive(false);
        // Only the component is switched off here; its object stays active.
        b.Enabled = false;
        order.Clear();
        Host.Step(3);
        Assert.Empty(order);
        // Brought back in the order D, C, B, A, the reverse of creation, so updates in the order A
        // to D cannot come from the order of reactivation.
        neverStarted.SetActive(true);
        byParent.Transform.SetParent(null);
        b.Enabled = true;
        byActivation.SetActive(true);
        Host.Step(2);
        Assert.Equal(new[] { "A", "B", "C", "D", "A", "B", "C", "D" }, order);
        // D was first activated only now, and two steps give it a single Start.
        Assert.Equal(1, d.Calls.Count(x => x == "Start"));
    }

    [Fact]
    public void A_behaviour_brought_back_during_the_update_pass_updates_this_frame_only_when_it_comes_later()
    {
        var early = new SceneObject("Early");
        var e = early.AddComponent<Probe>();
        var waker = new SceneObject("Waker").AddComponent<Probe>();
        var late = new SceneObject("Late");
        var l = late.AddComponent<Probe>();
        Host.Step();
        early.SetActive(false);
        late.SetActive(false);
        Host.Step();
        // Taken while both are inactive, as the base for the counts below.
        int earlyUpdates = e.Calls.Count(x => x == "Update"), lateUpdates = l.Calls.Count(x => x == "Update");
        // Waker was created between the other two, so early's turn has passed and late's is still
        // to come when this runs. It clears itself to act in one frame only.
        waker.OnUpdate = () =>
        {
            early.SetActive(true);
            late.SetActive(true);
            waker.OnUpdate = null;
        };
        Host.Step();
        Assert.Equal(earlyUpdates, e.Calls.Count(x => x == "Update"));
        Assert.Equal(lateUpdates + 1, l.Calls.Count(x => x == "Update"));
        Host.Step();
        Assert.Equal(earlyUpdates + 1, e.Calls.Count(x => x == "Update"));
        Assert.Equal(lateUpdates + 2, l.Calls.Count(x => x == "Update"));
    }

    [Fact]
    public void Time_scale_scales_the_frame_delta_only()
    {
        Host.Delta = 0.1f;
        Time.TimeScale = 0.5f;
        Host.Step();
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Time.TimeScale = 0;
        Host.Step();
        Assert.Equal(0f, Time.DeltaTime);
        // Scaled time is 0.1 × 0.5 from the first step plus 0 from the second. Real time adds 0.1
        // twice, and both frames are counted even though one had a scale of zero.
        Assert.Equal(0.05, Time.TimeSinceStart, 5);
        Assert.Equal(0.2, Time.RealtimeSinceStartup, 5);
        Assert.Equal(2, Time.FrameCount);
    }

    [Fact]
    public void Application_notices_reach_behaviours()
    {
        var n = new SceneObject("N").AddComponent<NoticeProbe>();
        Application.NotifyFocus(false);
        // A repeat of the same focus state must not be passed on, so Seen holds one focus entry.
        Application.NotifyFocus(false);
        Application.NotifyPause(true);
        Assert.Equal(new[] { "focus False", "pause True" }, n.Seen);
    }
}

/// <summary>
/// Adds nothing of its own; it gives the tests a behaviour to start routines on.
/// </summary>
public sealed class RoutineHost : Behaviour { }

/// <summary>
/// Overrides no update method, so Start has to run without one.
/// </summary>
public sealed class StartOnly : Behaviour
{
    public int Starts;
    protected override void Start() => Starts++;
}

public sealed class NoticeProbe : Behaviour
{
    public readonly List<string> Seen = new();
    protected override void OnApplicationFocus(bool hasFocus) => Seen.Add($"focus {hasFocus}");
    protected override void OnApplicationPause(bool paused) => Seen.Add($"pause {paused}");
}
