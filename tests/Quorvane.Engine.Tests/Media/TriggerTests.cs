/*
 * Checks which enter, stay and exit events overlapping box colliders raise, and how the bounds of
 * a turned box come out. Each test builds its objects with Box, adds a recording or counting
 * behaviour to the object whose events matter, then moves time on through the host or through
 * Triggers2D.Step. xUnit makes a new instance for each test, so each runs on a host of its own,
 * disposed at its end.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Physics;

namespace Quorvane.Engine.Tests.Media;

public sealed class TriggerTests : IDisposable
{
    private readonly MediaHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps the events in order as plain strings, a verb and the other object's name, so objects
    /// in one test need distinct names.
    /// </summary>
    private sealed class Recorder : Behaviour, ITriggerHandler2D
    {
        public readonly List<string> Seen = new();
        public void OnTriggerEnter2D(BoxCollider2D other) => Seen.Add("enter " + other.SceneObject.Name);
        public void OnTriggerStay2D(BoxCollider2D other) => Seen.Add("stay " + other.SceneObject.Name);
        public void OnTriggerExit2D(BoxCollider2D other) => Seen.Add("exit " + other.SceneObject.Name);
    }

    private static BoxCollider2D Box(string name, float x, bool trigger)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var b = o.AddComponent<BoxCollider2D>();
        b.IsTrigger = trigger;
        return b;
    }

    [Fact]
    public void A_box_moving_through_a_trigger_enters_stays_and_leaves_and_two_solid_boxes_report_nothing()
    {
        var zone = Box("zone", 0, true);
        var seen = zone.SceneObject.AddComponent<Recorder>();
        var mover = Box("mover", -3, false);
        var body = mover.SceneObject.AddComponent<Rigidbody2D>();
        var wall = Box("wall", 0, false);
        var wallSeen = wall.SceneObject.AddComponent<Recorder>();
        // Zone and wall overlap at x 0 from the start, so the first step reports the wall although
        // neither has moved or has a body.
        host.Step();
        Assert.Equal(new[] { "enter wall" }, seen.Seen);
        seen.Seen.Clear();

        body.Velocity = new Vector2(60, 0); // one unit a frame
        host.Step(6);
        // Six steps carry the mover from x -3 to 3. The resting wall is reported in between, so
        // its lines are filtered out.
        var moverSeen = seen.Seen.Where(s => s.EndsWith("mover", StringComparison.Ordinal)).ToList();
        Assert.Equal("enter mover", moverSeen[0]);
        Assert.Equal("exit mover", moverSeen[^1]);
        Assert.All(moverSeen.Skip(1).SkipLast(1), s => Assert.Equal("stay mover", s));
        Assert.InRange(moverSeen.Count, 3, 5);
        Assert.DoesNotContain(seen.Seen, s => s == "exit wall"); // the wall never moved
        Assert.DoesNotContain(wallSeen.Seen, s => s.EndsWith("mover", StringComparison.Ordinal)); // two solid boxes are no trigger pair
    }

    [Fact]
    public void Two_overlapping_triggers_each_hear_the_other_enter_once_then_stay()
    {
        var a = Box("a", 0, true);
        var b = Box("b", 0.5f, true);
        var aSeen = a.SceneObject.AddComponent<Recorder>();
        var bSeen = b.SceneObject.AddComponent<Recorder>();
        // The first step gives the enter and the second the stay; no step gives both for one pair.
        host.Step(2);
        Assert.Equal(new[] { "enter b", "stay b" }, aSeen.Seen);
        Assert.Equal(new[] { "enter a", "stay a" }, bSeen.Seen);
    }

    /// <summary>
    /// Counts rather than builds strings, because joining strings would allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class Counter : Behaviour, ITriggerHandler2D
    {
        public int Stays;
        public void OnTriggerStay2D(BoxCollider2D other) => Stays++;
    }

    [Fact]
    public void A_turned_box_is_bounded_by_its_corners_and_a_step_of_boxes_staying_in_a_trigger_allocates_nothing()
    {
        var zone = Box("zone", 0, true);
        zone.Size = new Vector2(2, 1);
        zone.Offset = new Vector2(1, 0);
        zone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // the box spans x 0..2, y -0.5..0.5 before the quarter turn, x -0.5..0.5, y 0..2 after it
        Bounds b = zone.Bounds;
        // A quarter turn takes (x, y) to (-y, x), offset included: the corner (2, 0.5) lands on
        // (-0.5, 2).
        Assert.Equal(-0.5f, b.Min.X, 4);
        Assert.Equal(0.5f, b.Max.X, 4);
        Assert.Equal(0f, b.Min.Y, 4);
        Assert.Equal(2f, b.Max.Y, 4);

        var counter = zone.SceneObject.AddComponent<Counter>();
        Box("stayer", 0, false).SceneObject.AddComponent<Rigidbody2D>();
        // These two steps get the enter and any first-time allocation over with before measuring.
        host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Triggers2D.Step(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(counter.Stays >= 50);
    }
}
