/*
 * Checks over simulated frames that one trigger object carrying both a conveyor and an enter relay
 * pushes a body along the conveyor's direction and reports only colliders on the relay's target
 * layer.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Physics;

namespace Quorvane.Tests.presentation;

[Collection("GameStatics")]
public class TriggerScriptTests
{
    [Fact]
    public void The_relay_reports_colliders_of_its_layer_and_the_conveyor_pushes_bodies_along_its_direction()
    {
        using var game = HeadlessGame.Start();
        var belt = new SceneObject("belt");
        belt.AddComponent<BoxCollider2D>().IsTrigger = true;
        belt.GetComponent<BoxCollider2D>().Size = new Vector2(10, 10);
        var conveyor = belt.AddComponent<Conveyor2D>();
        conveyor.direction = new Vector2(0, 2);
        var relay = belt.AddComponent<TriggerEnter2DRelay>();
        relay.TargetLayerName = "UI";
        var entered = new List<string>();
        relay.TriggerEnterAction += c => entered.Add(c.SceneObject.Name);

        // The crate has the target layer and a body; the ghost has neither, so it must be missing
        // from the list although its collider is placed the same way.
        var crate = new SceneObject("crate") { Layer = Layers.NameToLayer("UI") };
        crate.AddComponent<BoxCollider2D>();
        var body = crate.AddComponent<Rigidbody2D>();
        var ghost = new SceneObject("ghost");
        ghost.AddComponent<BoxCollider2D>();
        game.Host.Step(3);
        Assert.Equal(new[] { "crate" }, entered);
        Assert.True(body.Velocity.Y > 0);
        Assert.Equal(0, body.Velocity.X, 5);

        conveyor.direction = Vector2.Zero; // a zero direction pushes nothing
        // Read just before the step, so the exact comparison fails on any change of velocity in
        // that frame.
        Vector2 v = body.Velocity;
        game.Host.Step();
        Assert.Equal(v, body.Velocity);
        // These objects were created directly and not under game.Scene, so the test destroys them
        // itself.
        EngineObject.Destroy(belt);
        EngineObject.Destroy(crate);
        EngineObject.Destroy(ghost);
    }
}
