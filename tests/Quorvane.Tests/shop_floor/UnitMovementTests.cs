/*
 * Covers how units are created, how they glide to a point, walk a route of points and step in a
 * direction. Customer builds a unit with a bare transform as its view, Point builds route points,
 * and the Turn handler records every heading event in the static Heading list. MoveRouteComponent
 * announces a point and then waits for the leg to it, as MoveComponent does for a single glide.
 * Time moves only through Game.Step, in milliseconds, so the tests can check the last millisecond
 * before a leg ends.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.shop_floor;

[Collection("GameStatics")]
public class UnitMovementTests : IDisposable
{
    /// <summary>
    /// Static because the Turn handler has no link to the test instance, and cleared in the
    /// constructor because it outlives each test.
    /// </summary>
    private static readonly List<string> Heading = new();
    private readonly WorldFixture f;

    public UnitMovementTests()
    {
        Heading.Clear();
        f = new WorldFixture(typeof(UnitMovementTests));
        // Holds the units that UnitHelper finds by id, so it must be on the scene before units are
        // created and looked up.
        f.G.Scene.AddComponent<UnitComponent>();
    }

    public void Dispose() => f.Dispose();

    [Event]
    public class Turn : AEvent<UnitMoveRouteOverOne>
    {
        protected override GameTask Run(EntityScene s, UnitMoveRouteOverOne a)
        {
            // Writes the point's name and the X where the view stands at that moment: "b@0" means
            // the unit turned towards b while at 0.
            Heading.Add($"{a.target.Name}@{a.data.GetComponent<UnitView>().templateTransform.Position.X}");
            return GameTask.CompletedTask;
        }
    }

    private Unit Customer()
    {
        Unit unit = UnitFactory.CreateUnit(f.G.Scene, new UnitCreateInfo { configId = 1, unitType = UnitType.Customer });
        // a stand-in for the pooled scene object: the glide only needs its transform
        unit.AddComponent<UnitView>().templateTransform = new SceneObject("customer").Transform;
        return unit;
    }

    private static Transform Point(string name, float x, Action<DynamicHierarchies> marker = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        // Without a marker action the point gets no DynamicHierarchies at all, which covers route
        // points that carry no layer information.
        if (marker != null) marker(o.AddComponent<DynamicHierarchies>());
        return o.Transform;
    }

    [Fact]
    public void A_customer_unit_carries_its_movement_parts_and_walks_at_the_table_speed()
    {
        Unit unit = UnitFactory.CreateUnit(f.G.Scene, new UnitCreateInfo { configId = 1, unitType = UnitType.Customer });
        Assert.Same(unit, UnitHelper.Get(f.G.Scene, unit.Id));
        Assert.Equal((UnitType.Customer, 1, "Customer"), (unit.unitType, unit.ConfigId, unit.DocData.Name));
        Assert.NotNull(unit.GetComponent<MoveComponent>());
        Assert.NotNull(unit.GetComponent<MoveRouteComponent>());
        Assert.NotNull(unit.GetComponent<Customer>());
        // The speed of 1.5 comes with config 1, and the waiting times in the other tests are
        // worked out from it.
        Assert.Equal(1.5f, unit.GetComponent<NumericComponent>().GetAsFloat(NumericType.MoveSpeed));
        Assert.Equal(Vector3.UnitZ, unit.Forward);
        unit.Forward = Vector3.UnitX;
        Assert.True(Vector3.Distance(Vector3.UnitX, unit.Forward) < 1e-5f);

        UnitHelper.Remove(f.G.Scene, unit.Id);
        Assert.True(unit.IsDisposed);
        Assert.Null(UnitHelper.Get(f.G.Scene, unit.Id));

        // A type the factory does not know is refused, and no half-built unit stays behind among
        // the children.
        Assert.Throws<ArgumentOutOfRangeException>(() => UnitFactory.CreateUnit(f.G.Scene, new UnitCreateInfo { configId = 1, unitType = (UnitType)2 }));
        Assert.Empty(UnitHelper.GetUnitComponent(f.G.Scene).Children);
    }

    [Fact]
    public void A_glide_waits_its_distance_over_speed_in_whole_milliseconds_and_stretches_while_paused()
    {
        Unit unit = Customer();
        MoveComponent move = unit.GetComponent<MoveComponent>();
        Assert.True(move.MoveToPos(Vector3.Zero, null).IsCompleted); // already there

        // 5 units at 1.5 per second: 3.333 s, waited as 3333 ms
        GameTask glide = move.MoveToPos(new Vector3(3, 4, 0), null);
        // 1000 ms count, the 5000 ms during the pause do not, and 2332 more make 3332, one short
        // of the end. The final single millisecond completes the wait.
        f.G.Game.Step(1000);
        TimeScaleComponent.Instance.Pause();
        f.G.Game.Step(5000);
        Assert.False(glide.IsCompleted);
        TimeScaleComponent.Instance.Restart();
        f.G.Game.Step(2332);
        Assert.False(glide.IsCompleted);
        f.G.Game.Step(1);
        Assert.True(glide.IsCompleted);
        Assert.Equal(Vector3.Zero, unit.Position); // gliding leaves the stored position alone

        var token = new TaskCancellationToken();
        GameTask cancelled = move.MoveToPos(new Vector3(30, 0, 0), token);
        // Cancelling completes the task at once, without a further frame and without a fault, so
        // code awaiting it carries on normally.
        token.Cancel();
        Assert.True(cancelled.IsCompleted);
    }

    [Fact]
    public void A_reversed_walk_turns_towards_every_point_before_moving_and_takes_the_marker_layers()
    {
        Unit unit = Customer();
        var root = new SceneObject("Root");
        // The sorting group sits on a child of the view's transform, so the walk has to find it
        // below the view.
        root.Transform.SetParent(unit.GetComponent<UnitView>().templateTransform, false);
        SortingGroup group = root.AddComponent<SortingGroup>();
        // The outer key is the begin group and the inner one the end of the route, matching the
        // arguments 0 and 1001 of MoveRoute.
        var routes = new Dictionary<int, SortedDictionary<int, List<Transform>>>
        {
            [0] = new()
            {
                [1001] = new List<Transform>
                {
                    Point("a", 3, m => { m.changeOrder = true; m.hierarchiesOrder = 7; }),
                    Point("b", 1.5f, m => m.changeOrder = false),
                    Point("c", 0),
                },
            },
        };
        GameTask walk = unit.GetComponent<MoveRouteComponent>().MoveRoute(routes, 0, 1001, true);
        Assert.Equal(new[] { "c@0", "b@0" }, Heading); // the first point is where the unit stands: no wait
        // The leg to b is 1.5 units at 1.5 per second, so 1000 ms. Point b has changeOrder off and
        // the order stays 0. The order 7 of point a appears only when its own leg has ended, not
        // when the unit turns towards it.
        f.G.Game.Step(1000);
        Assert.Equal("观众", group.SortingLayer);
        Assert.Equal(0, group.SortingOrder);
        Assert.Equal(3, Heading.Count);
        // no tween runs in this headless game, so the object still stands at 0: the last leg is 3 units, 2 s
        f.G.Game.Step(1999);
        Assert.False(walk.IsCompleted);
        f.G.Game.Step(1);
        Assert.True(walk.IsCompleted);
        Assert.Equal(7, group.SortingOrder);
    }

    [Fact]
    public void A_walk_without_the_end_route_ends_at_once_without_the_begin_group_fails_and_a_removed_unit_stops()
    {
        Unit unit = Customer();
        var routes = new Dictionary<int, SortedDictionary<int, List<Transform>>>
        {
            [0] = new() { [1001] = new List<Transform> { Point("a", 3), Point("b", 6) } },
        };
        MoveRouteComponent route = unit.GetComponent<MoveRouteComponent>();
        // A missing end route is a normal case: the task is complete and no heading was announced.
        Assert.True(route.MoveRoute(routes, 0, 1002, false).IsCompleted);
        Assert.Empty(Heading);
        // A missing begin group does not throw from the call. The exception is stored in the task
        // and comes out in GetResult.
        GameTask missing = route.MoveRoute(routes, 5, 1001, false);
        Assert.True(missing.IsFaulted);
        Assert.Throws<KeyNotFoundException>(() => missing.GetResult());

        GameTask walk = route.MoveRoute(routes, 0, 1001, false);
        Assert.Equal(new[] { "a@0" }, Heading);
        // The leg to a would take 2 s and no time has passed, so only the disposal can complete
        // the walk. That "b" is never announced shows that the loop stops as well.
        unit.Dispose(); // the leg's wait is cancelled and the walk goes no further
        Assert.True(walk.IsCompleted);
        Assert.Equal(new[] { "a@0" }, Heading);

        // the world view does not hand out its routes yet: the walk of a registered unit ends at once
        Assert.True(Customer().GetComponent<MoveRouteComponent>().MoveRoute(0, 1001, false).IsCompleted);
    }

    /// <summary>
    /// Tests both ends of the range and the numbers just outside it, which give an empty text and
    /// no exception.
    /// </summary>
    [Theory]
    [InlineData(1, "一")]
    [InlineData(10, "十")]
    [InlineData(0, "")]
    [InlineData(11, "")]
    public void Route_numbers_read_as_chinese_numerals_from_one_to_ten(int n, string text) =>
        Assert.Equal(text, new MoveRouteComponent().StringNum(n));

    [Fact]
    public void Direction_steps_move_only_the_stored_position()
    {
        Unit unit = Customer();
        MoveComponent move = unit.GetComponent<MoveComponent>();
        // A frame must run first, because the steps below use its delta: 1.5 per second for 0.1 s
        // is 0.15.
        f.G.Game.Step(100); // frame delta 0.1 s
        // Only the direction counts: a vector of length 10 still moves the unit by 0.15.
        move.Move(new Vector3(10, 0, 0), null);
        Assert.True(Math.Abs(unit.Position.X - 0.15f) < 1e-5f);
        // The large X does not shrink the step on Y. Scaled to unit length, this vector would move
        // Y by only about 0.0015.
        move.MoveAlongAxis(new Vector3(99, 1, 0), null);
        Assert.True(Math.Abs(unit.Position.Y - 0.15f) < 1e-5f);
        Assert.Equal(Vector3.Zero, unit.GetComponent<UnitView>().templateTransform.Position);
    }
}
