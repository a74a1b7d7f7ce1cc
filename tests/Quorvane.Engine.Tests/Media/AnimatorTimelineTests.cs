/*
 * Checks how animator states, timelines and authored tweens act on a tree of scene objects as time
 * passes. Each test builds objects from an inline template or by hand, starts something, then
 * moves the clock through the host and reads names, flags and positions back. Waits are chosen to
 * land just before or just after a boundary in the authored data, so lengths in the data and in
 * the tests must change together.
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Animation;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Templates;

namespace Quorvane.Engine.Tests.Media;

public sealed class AnimatorTimelineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the engine host exists before
    /// the test body runs and is disposed after it, even when an assertion fails.
    /// </summary>
    private readonly MediaHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Star lasts 0.8 s while its Pop tween lasts 0.4 s, which leaves a window in which the tween
    /// is done but the state is still on. Pop has autoPlay off, so it is the state's tweenId that
    /// starts it.
    /// </summary>
    private const string StarEffect = @"
name: 升级特效
components:
  - type: Animator
    defaultState: Idle
    states:
      - {name: Idle, loop: true}
      - {name: Star, length: 0.8, next: Idle, activate: [Stars], tweenId: Pop}
    transitions:
      - {from: Any, trigger: UpgradeStar, to: Star}
children:
  - name: Stars
    components:
      - {type: TweenAnimation, id: Pop, kind: Scale, to: [2, 2, 2], duration: 0.4, autoPlay: false}
";

    [Fact]
    public void A_trigger_enters_the_state_for_its_length_then_the_next_state()
    {
        var obj = TemplateLoader.Parse(StarEffect).Instantiate();
        var animator = obj.GetComponent<Animator>().Found();
        var stars = obj.Transform.Find("Stars").Found();
        Assert.Equal("Idle", animator.CurrentState);
        // The template does not mark Stars inactive. It is hidden because Star lists it under
        // activate and the animator is in Idle.
        Assert.False(stars.SceneObject.ActiveSelf);

        // The trigger is set by hash here and read by name further down, so both forms must reach
        // the same trigger. The state changes in the next step, which also uses the trigger up.
        animator.SetTrigger(Animator.StringToHash("UpgradeStar"));
        host.Step();
        Assert.Equal("Star", animator.CurrentState);
        Assert.Equal(0.8f, animator.CurrentStateLength);
        Assert.Equal(0.8f, animator.GetCurrentStateInfo(0).Length);
        Assert.True(stars.SceneObject.ActiveSelf);
        Assert.False(animator.IsTriggerSet("UpgradeStar"));
        // 0.45 s is past the 0.4 s tween but short of the 0.8 s state. The 0.4 s that follow bring
        // the total to 0.85 s, so Star has ended and its next state, Idle, hides Stars again.
        host.Advance(0.45);
        Assert.Equal(2f, stars.LocalScale.X, 3);
        host.Advance(0.4);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.False(stars.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_trigger_without_a_transition_waits_and_unknown_states_fail()
    {
        var obj = TemplateLoader.Parse(StarEffect).Instantiate();
        var animator = obj.GetComponent<Animator>().Found();
        animator.SetTrigger("Nothing");
        host.Step();
        Assert.Equal("Idle", animator.CurrentState);
        // A trigger is cleared by the transition that takes it; with no match it stays set across
        // the step.
        Assert.True(animator.IsTriggerSet("Nothing"));
        Assert.Throws<ArgumentException>(() => animator.Play("Dance"));
    }

    [Fact]
    public void A_timeline_moves_and_shows_a_child_and_reports_its_length()
    {
        var counter = new SceneObject("Counter");
        var car = new SceneObject("Car");
        car.Transform.SetParent(counter.Transform, false);
        var player = counter.AddComponent<TimelinePlayer>();
        var exit = AssetStore.LoadOrThrow<TimelineAsset>("media/timelines/CarExitTimeline");
        bool finished = false;
        player.Finished += _ => finished = true;
        player.Play(exit);
        Assert.Equal(1.6f, player.Duration);
        // The elapsed time runs 0.75, 1.55, 1.65 s against a length of 1.6 s. At 1.55 the car has
        // arrived but is still shown; at 1.65 the timeline is over, the car is hidden and Finished
        // has been raised.
        host.Advance(0.75);
        Assert.InRange(car.Transform.LocalPosition.X, 0.5f, 3f);
        host.Advance(0.8);
        Assert.Equal(new Vector3(6, 0, 0), car.Transform.LocalPosition);
        Assert.True(car.ActiveSelf);
        host.Advance(0.1);
        Assert.False(car.ActiveSelf);
        Assert.True(finished);
        Assert.Equal(TimelineState.Stopped, player.State);

        player.Play(AssetStore.LoadOrThrow<TimelineAsset>("media/timelines/CarEnterTimeline"));
        // No step lies between Play and these checks, so Play itself must apply the timeline's
        // values at time zero.
        Assert.True(car.ActiveSelf);
        Assert.Equal(6, car.Transform.LocalPosition.X); // it comes back the way it left, from the right
        host.Advance(1.7);
        Assert.Equal(Vector3.Zero, car.Transform.LocalPosition);
    }

    [Fact]
    public void Timelines_stand_still_while_scaled_time_is_paused()
    {
        var root = new SceneObject("Counter");
        var player = root.AddComponent<TimelinePlayer>();
        // The target "." is the object that holds the player. A position key is time, x, y, z, so
        // this track moves x from 0 to 1 in one second.
        player.Play(TimelineAsset.Parse("tracks: [{target: ., position: [[0, 0, 0, 0], [1, 1, 0, 0]]}]"));
        Time.TimeScale = 0;
        // Two seconds would finish the one-second track twice over if it ran on unscaled time.
        host.Advance(2);
        Assert.Equal(0, root.Transform.LocalPosition.X);
        Time.TimeScale = 1;
        host.Advance(1.1);
        Assert.Equal(1, root.Transform.LocalPosition.X);
    }

    /// <summary>
    /// The first key has two numbers instead of four, the second track has its keys at times 1 and
    /// then 0, and the third has a property the format does not know.
    /// </summary>
    [Theory]
    [InlineData("tracks: [{target: Car, position: [[0, 1]]}]", "4 values")]
    [InlineData("tracks: [{target: Car, position: [[1, 0, 0, 0], [0, 0, 0, 0]]}]", "out of time order")]
    [InlineData("tracks: [{target: Car, wobble: 3}]", "wobble")]
    public void Damaged_timelines_give_a_clear_error(string yaml, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => TimelineAsset.Parse(yaml, "bad.timeline.yaml"));
        Assert.Contains("bad.timeline.yaml", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Authored_tweens_restart_and_rewind_by_id_on_an_object_or_below()
    {
        var obj = TemplateLoader.Parse(@"
name: ItemPriceText
components:
  - {type: TweenAnimation, id: '0', kind: LocalMove, to: [0, 1.5, 0], relative: true, duration: 1, delay: 0.5, ease: Linear, autoPlay: false}
children:
  - name: Label
    components:
      - {type: TweenAnimation, id: '0', kind: Scale, from: [0, 0, 0], useFrom: true, to: [1, 1, 1], duration: 0.75, autoPlay: false}
      - {type: TweenAnimation, id: Hide, kind: Scale, to: [0, 0, 0], duration: 0.3, autoPlay: false}
").Instantiate();
        var label = obj.Transform.Find("Label").Found();
        var tweens = TweenAnimation.FindBelow(obj);
        Assert.Equal(3, tweens.Count);
        // The run length counts the delay: 0.5 s of delay and 1 s of movement make 1.5.
        Assert.Equal(1.5f, TweenAnimation.FindOn(obj).Max(t => t.RunLength));
        // The two are the move on the object itself and the scale on Label, which share the id
        // '0'; Hide has another id and is not counted.
        Assert.Equal(2, TweenAnimation.RestartById(obj, "0"));
        host.Advance(1.5);
        Assert.Equal(1.5f, obj.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, label.LocalScale.X, 3);
        // Rewinding puts the start values back at once, without a step: the relative move returns
        // to 0 and the scale to its from value.
        TweenAnimation.RewindById(obj, "0");
        Assert.Equal(0f, obj.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, label.LocalScale.X, 3);
        TweenAnimation.RestartById(obj, "0");
        // After 1.0 s the delay has used 0.5 s and the linear move is halfway, so y is 0.5 * 1.5 =
        // 0.75.
        host.Advance(1.0);
        Assert.Equal(0.75f, obj.Transform.LocalPosition.Y, 2);
        // An id that nothing carries is reported by a count of 0, not by an exception.
        Assert.Equal(0, TweenAnimation.RestartById(obj, "Show"));
        TweenAnimation.RestartById(label.SceneObject, "Hide");
        host.Advance(1.0);
        Assert.Equal(0f, label.LocalScale.X, 3);
    }
}
