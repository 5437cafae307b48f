/*
 * Drops bodies on the fixture's ground and checks what collision listeners hear, in which order
 * and with what data, and how the layer matrix decides which bodies touch. A Recorder gathers the
 * calls made during the steps, so it is added before stepping and read afterwards. The scenes come
 * from PhysicsFixture, except the one with a throwing listener, which needs a host that does not
 * rethrow.
 */
using System.Numerics;
using Gridiron.Engine.Physics;

namespace Gridiron.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void CollisionEnter_CarriesOtherObjectAndContactPoint_ForBothPartners()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("ball", new Vector3(1, 1, 2), radius: 0.15f);
        var onBall = ball.AddBehaviour(new Recorder());
        var onGround = f.Ground.AddBehaviour(new Recorder());
        f.Steps(60);

        // Single also proves that the call is not repeated while the ball goes on lying on the
        // ground.
        var hit = Assert.Single(onBall.Collisions);
        Assert.Same(f.Ground, hit.SceneObject);
        // The ground has a collider but no Rigidbody, so the ball's record carries null here,
        // while the ground's record below names the ball's body.
        Assert.Null(hit.Rigidbody);
        Assert.Same(f.Ground.GetBehaviour<BoxCollider>(), hit.Collider);
        // The point lies where the ball meets the ground's top face, under the ball.
        Assert.Equal(0f, hit.Point.Y, 1);
        Assert.Equal(1f, hit.Point.X, 2);
        Assert.Equal(2f, hit.Point.Z, 2);

        var back = Assert.Single(onGround.Collisions);
        Assert.Same(ball, back.SceneObject);
        Assert.Same(ball.GetBehaviour<Rigidbody>(), back.Rigidbody);
        Assert.Equal(hit.Point, back.Point);
    }

    [Fact]
    public void CollisionEnter_ComesInTheOrderTheBodiesWereMade_WhenManyBeginInOneStep()
    {
        // The world finds new contacts in the order of a pair table laid out by a hash that every process seeds
        // afresh; the listeners must not hear them in that order.
        using var f = new PhysicsFixture();
        var onGround = f.Ground.AddBehaviour(new Recorder());
        // i * 5 % 8 runs 0, 5, 2, 7, 4, 1, 6, 3, which puts the boxes at x = -12, 3, -6, 9 and so
        // on: creation order differs from order in space. The 3 m spacing keeps the boxes off one
        // another, and the equal height lands them in the same step.
        var boxes = Enumerable.Range(0, 8).Select(i => f.Box($"box{i}", new Vector3((i * 5 % 8 * 3f) - 12f, 1.5f, i % 3 * 4f))).ToList();
        // Stops after the first step that reports a contact, so the names compared below come from
        // that one step; 120 only bounds the wait.
        for (var i = 0; i < 120 && onGround.Collisions.Count == 0; i++)
        {
            f.Steps(1);
        }

        Assert.Equal(boxes.Select(b => b.Name), onGround.Collisions.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void CollisionEnter_ReachesBodyObject_WhenColliderIsOnAChild()
    {
        using var f = new PhysicsFixture();
        var root = f.Host.CreateObject("player");
        root.LocalPosition = new Vector3(0, 1.5f, 0);
        root.AddBehaviour(new Rigidbody());
        var onRoot = root.AddBehaviour(new Recorder());
        var part = f.Host.CreateObject("part", root);
        part.LocalPosition = new Vector3(0.3f, 0, 0);
        var onPart = part.AddBehaviour(new Recorder());
        // The only collider under the root's body. Its offset of 0.3 shows in the contact point,
        // which lies under the part and not under the root's origin.
        part.AddBehaviour(new SphereCollider(), c => c.Radius = 0.3f);
        f.Steps(60);
        Assert.Single(onRoot.Collisions);
        Assert.Single(onPart.Collisions);
        Assert.Equal(0.3f, onRoot.Collisions[0].Point.X, 2);
    }

    [Fact]
    public void Destroying_InsideContactCallback_IsSafe_AndPartnerStillHearsIt()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("a", new Vector3(0, 1.5f, 0));
        var b = f.Box("b", new Vector3(3, 1.5f, 0));
        var onA = a.AddBehaviour(new Recorder { OnContact = (r, _) => r.Host.Destroy(r.SceneObject) });
        var onGround = f.Ground.AddBehaviour(new Recorder());
        f.Steps(60);

        Assert.True(a.IsDestroyed);
        Assert.Single(onA.Collisions);
        // One call for a, although it is destroyed in its own callback, and one for b. The two
        // bodies left are the ground and b.
        Assert.Equal(2, onGround.Collisions.Count);
        Assert.Equal(2, f.Physics.BodyCount);
        Assert.InRange(b.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void ListenerException_DisablesOnlyThatBehaviour()
    {
        // Built without RethrowExceptions, unlike the fixture's host, because the listener's
        // exception has to be handled inside the host for the steps to go on.
        using var host = new GameHost(new GameHostOptions { CaptureLog = true });
        var ground = host.CreateObject("ground");
        ground.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(50, 1, 50));
        var faulty = ground.AddBehaviour(new Recorder { OnContact = (_, _) => throw new InvalidOperationException("boom") });
        var healthy = ground.AddBehaviour(new Recorder());
        var box = host.CreateObject("box");
        box.LocalPosition = new Vector3(0, 1, 0);
        box.AddBehaviour(new Rigidbody());
        box.AddBehaviour(new BoxCollider());
        var second = host.CreateObject("second");
        // Starts a metre higher than the first box and so lands in a later step, when the faulty
        // listener is already disabled and misses it.
        second.LocalPosition = new Vector3(3, 2, 0);
        second.AddBehaviour(new Rigidbody());
        second.AddBehaviour(new BoxCollider());
        for (var i = 0; i < 80; i++)
        {
            host.StepPhysicsOnce();
        }

        Assert.False(faulty.Enabled);
        // Recorder stores the collision before it invokes the callback, so the call that threw is
        // still counted.
        Assert.Single(faulty.Collisions);
        Assert.Equal(2, healthy.Collisions.Count);
    }

    [Fact]
    public void LayerChange_TakesEffectAtNextStep_ForBodyAtRest()
    {
        using var f = new PhysicsFixture();
        // Has no effect on the box at first, which is made on layer 0; it matters once the box
        // moves to layer 9.
        f.Physics.Layers.SetCollision(0, 9, false);
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        f.Steps(120);
        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
        box.Layer = 9;
        f.Steps(40);
        Assert.True(box.Position.Y < -0.5f, $"box at {box.Position.Y}");
    }

    [Fact]
    public void Bodies_PassThroughEachOther_WhenTheirLayersDoNotCollide()
    {
        using var f = new PhysicsFixture();
        f.Physics.Layers.SetCollision(6, 7, false);
        var a = f.Player("a", new Vector3(0, 0, 0), layer: 6);
        // Two capsules of radius 0.4 placed 0.5 apart overlap by 0.3, so a collision would push
        // them apart and change the distance checked below.
        var b = f.Player("b", new Vector3(0.5f, 0, 0), layer: 7);
        var onA = a.AddBehaviour(new Recorder());
        f.Steps(30);
        Assert.Equal(0.5f, b.Position.X - a.Position.X, 2);
        Assert.DoesNotContain(onA.Collisions, c => c.SceneObject == b);
    }

    [Fact]
    public void Layers_NameLookup_AndSymmetricMatrix()
    {
        using var f = new PhysicsFixture();
        var layers = f.Physics.Layers;
        layers.SetName(8, "Caught");
        Assert.Equal(8, layers.NameToLayer("Caught"));
        Assert.Equal(-1, layers.NameToLayer("Nobody"));
        Assert.Equal(0, layers.NameToLayer("Default"));
        // A name that is not found adds no bit, so the mask is 1 << 8 = 256.
        Assert.Equal(1 << 8, layers.GetMask("Caught", "Nobody"));
        layers.SetCollision(8, 6, false);
        Assert.False(layers.Collides(6, 8));
        Assert.True(layers.Collides(8, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.Collides(32, 0));
    }
}
