/*
 * Runs one crowded scene twice from scratch and compares the results as text. Run builds its own
 * fixture, steps it 400 times and writes the final positions and a contact count into a digest.
 * Any input that differs between two runs would break the comparison.
 */
using System.Numerics;
using Gridiron.Engine.Physics;

namespace Gridiron.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void SameScene_RunTwice_GivesTheSameDigest()
    {
        Assert.Equal(Run(), Run());
    }

    /// <summary>A pile-up: players driven into one another, a ball dropped among them, a tackle-style impulse.</summary>
    private static string Run()
    {
        using var f = new PhysicsFixture();
        var players = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
        {
            // Player i stands i radians round a circle of radius 6. The closest pairs, such as 0
            // and 6, start about 1.7 m apart, clear of the 0.8 m capsule width.
            var o = f.Player($"p{i}", new Vector3(MathF.Cos(i) * 6f, 0, MathF.Sin(i) * 6f), layer: 6 + (i % 2));
            players.Add(o.GetBehaviour<Rigidbody>()!);
        }

        var ball = f.Sphere("ball", new Vector3(0.2f, 3f, 0.1f), radius: 0.15f, mass: 0.4f).GetBehaviour<Rigidbody>()!;
        var contacts = 0;
        players[0].SceneObject.AddBehaviour(new Recorder { OnContact = (_, _) => contacts++ });
        var dt = f.Host.Time.FixedDeltaTime;
        for (var step = 0; step < 400; step++)
        {
            foreach (var p in players)
            {
                var to = -p.SceneObject.Position;
                to.Y = 0;
                // Within 0.1 m of the centre the player is no longer driven, which also keeps
                // Normalize away from a zero vector and its NaN result.
                if (to.LengthSquared() > 0.01f)
                {
                    p.MovePosition(p.SceneObject.Position + (Vector3.Normalize(to) * 4f * dt));
                }
            }

            if (step == 200)
            {
                players[3].AddImpulse(new Vector3(0, 1, 1) * 100f * players[3].Mass * 0.02f);
            }

            f.Host.StepPhysicsOnce();
        }

        var digest = new System.Text.StringBuilder();
        foreach (var p in players)
        {
            var q = p.SceneObject.Position;
            // R writes floats so that they read back exactly, so a difference in the last bit
            // changes the digest.
            digest.Append(System.Globalization.CultureInfo.InvariantCulture, $"{q.X:R},{q.Y:R},{q.Z:R};");
        }

        digest.Append(System.Globalization.CultureInfo.InvariantCulture, $"{ball.SceneObject.Position.X:R}|{contacts}");
        return digest.ToString();
    }
}
