/*
 * Steps a small physics world and checks which colliders a trigger volume reports as entered and
 * as stayed. Each test builds its own PhysicsFixture, places a trigger among bodies and adds a
 * Recorder before the first step, because its Entered and Stayed lists are filled while steps run.
 * The exact counts rest on one rule: the step that first finds an overlap adds an enter and no
 * stay, and each later step of the same overlap adds one stay.
 */
using System.Numerics;
using Gridiron.Engine.Physics;

namespace Gridiron.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void Trigger_EntersOnceAndStaysEveryStep_EvenAfterTheBodyFallsAsleep()
    {
        using var f = new PhysicsFixture();
        var zone = f.Zone("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var onZone = zone.AddBehaviour(new Recorder());
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        var onBox = box.AddBehaviour(new Recorder());
        var rb = box.GetBehaviour<Rigidbody>()!;
        var slept = false;
        for (var i = 0; i < 300; i++)
        {
            f.Host.StepPhysicsOnce();
            // Sleep is gathered over the whole run, so the test can tell a box that slept at some
            // point from one that is asleep at the end; both are asserted.
            slept |= rb.IsSleeping;
        }

        Assert.True(slept, "the box should have fallen asleep in the zone");
        Assert.True(rb.IsSleeping);
        var boxCollider = box.GetBehaviour<BoxCollider>();
        Assert.Equal([boxCollider!], onZone.Entered);
        // Of 300 steps the first gives the enter and the other 299 give a stay each, so a sleeping
        // body that dropped out of the reports would lower this count.
        Assert.Equal(299, onZone.Stayed.Count);
        Assert.Equal(zone.GetBehaviour<BoxCollider>(), Assert.Single(onBox.Entered));
        Assert.Equal(299, onBox.Stayed.Count);
        // Nothing is pushed by a trigger.
        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Trigger_SeesKinematicBody_AndEntersAgainAfterItLeaves()
    {
        using var f = new PhysicsFixture();
        var zone = f.Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var onZone = zone.AddBehaviour(new Recorder());
        var box = f.Box("box", new Vector3(0, 1, 0), size: 0.5f);
        // A kinematic body is not pulled down by gravity, so the box stays where the test puts it
        // and only the assignments below move it in or out.
        box.GetBehaviour<Rigidbody>()!.IsKinematic = true;
        f.Steps(5);
        box.Position = new Vector3(10, 1, 0);
        f.Steps(5);
        box.Position = new Vector3(0, 1, 0);
        f.Steps(5);
        // Five steps inside give 1 enter and 4 stays, five at x = 10 give none, and five back
        // inside give 1 and 4 again: 2 enters, 8 stays.
        Assert.Equal(2, onZone.Entered.Count);
        Assert.Equal(8, onZone.Stayed.Count);
    }

    [Fact]
    public void Trigger_IgnoresLayersItDoesNotCollideWith_AndDisabledColliders()
    {
        using var f = new PhysicsFixture();
        f.Physics.Layers.SetCollision(3, 8, false);
        var zone = f.Zone("zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), layer: 3);
        var onZone = zone.AddBehaviour(new Recorder());
        // Both boxes lie inside the 6 m wide zone, so the layer pair switched off above is what
        // keeps the ghost out of the lists.
        var ghost = f.Box("ghost", new Vector3(-1, 0.5f, 0), layer: 8);
        var real = f.Box("real", new Vector3(1, 0.5f, 0), layer: 6);
        f.Steps(3);
        Assert.Equal([real.GetBehaviour<BoxCollider>()!], onZone.Entered);
        Assert.DoesNotContain(onZone.Stayed, c => c.SceneObject == ghost);

        zone.GetBehaviour<BoxCollider>()!.Enabled = false;
        // The count is taken after disabling and before stepping, so one further stay from the
        // disabled zone would fail the test.
        var stays = onZone.Stayed.Count;
        f.Steps(3);
        Assert.Equal(stays, onZone.Stayed.Count);
    }

    [Fact]
    public void BallSensor_OnMovingBody_ReportsPlayersWithoutPushingThem()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("ball", new Vector3(0, 1.2f, 0), radius: 0.15f);
        ball.GetBehaviour<Rigidbody>()!.IsKinematic = true;
        // This second sphere, ten times as wide as the solid one, shares the ball's body; the
        // sensor must reach the player yet not report the ball's own solid collider.
        ball.AddBehaviour(new SphereCollider(), c =>
        {
            c.Radius = 1.5f;
            c.IsTrigger = true;
        });
        var onBall = ball.AddBehaviour(new Recorder());
        var player = f.Player("player", new Vector3(1.2f, 0, 0));
        f.Steps(20);
        Assert.Contains(onBall.Entered, c => c.SceneObject == player);
        Assert.DoesNotContain(onBall.Entered, c => c.SceneObject == ball);
        Assert.Equal(1.2f, player.Position.X, 3);
    }

    [Fact]
    public void BodilessTrigger_FollowsItsObject_WhenCarriedThenThrown()
    {
        using var f = new PhysicsFixture();
        var holder = f.Player("holder", new Vector3(0, 0, 0));
        var mate = f.Player("mate", new Vector3(8, 0, 0));
        var ball = f.Host.CreateObject("ball");
        ball.AddBehaviour(new SphereCollider(), c =>
        {
            c.Radius = 0.2f;
            c.IsTrigger = true;
        });
        var onBall = ball.AddBehaviour(new Recorder());
        ball.SetParent(holder, keepWorld: false);
        ball.LocalPosition = new Vector3(0.3f, 0.2f, 0);
        f.Steps(3);
        // Carried inside the holder's capsule: it belongs to his body and does not report him.
        Assert.Same(holder.GetBehaviour<Rigidbody>(), ball.GetBehaviour<SphereCollider>()!.AttachedRigidbody);
        Assert.Empty(onBall.Entered);
        // The ball moves outward before release, since a freed trigger still overlapping the
        // holder would report him and end the loop below on the wrong player.
        ball.LocalPosition = new Vector3(0.7f, 0.2f, 0);

        ball.SetParent(null, keepWorld: true);
        // The loop stops at the first enter; from x = 0.7, 40 moves of 0.25 could reach 10.7, well
        // past the mate at 8.
        for (var i = 0; i < 40 && onBall.Entered.Count == 0; i++)
        {
            ball.Position += new Vector3(0.25f, 0, 0);
            f.Host.StepPhysicsOnce();
        }

        Assert.Null(ball.GetBehaviour<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(mate, Assert.Single(onBall.Entered).SceneObject);
        // Positions run 0.95, 1.2 and so on, so the first touch must come at about 7.2, 7.45 or
        // 7.7, just short of the mate's centre.
        Assert.InRange(ball.Position.X, 7.2f, 7.7f);
    }
}
