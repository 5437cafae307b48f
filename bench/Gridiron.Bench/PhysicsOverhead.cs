using System.Diagnostics;
using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Bench;

/// <summary>
/// What our physics layer costs on top of the bare physics library, on the match's own scene: the field's ground,
/// walls and end-zone triggers, the ball's trigger sphere, and five players a side built from the match's templates
/// (an upright body with an offset capsule, the team's figure with ten parked limbs joined for the ragdoll). Both
/// variants run the same script: every player chases a moving point (pile-ups) and turns to his run at the agents'
/// rate, the ball rides the nearest player, two overlap queries a step (as passes and blocks ask), a tackle every
/// 1.2 s (thrown, limp, gone two seconds later) and a new field every 8 s. The bare variant builds the same library
/// bodies, shapes and joints by reading the same templates, and does by hand what the game needs of the layer
/// (velocities in, a yaw rate for the turn, trigger and sphere queries); time and bytes are taken around the whole step.
/// </summary>
/// <remarks>Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- physics [--steps N]</c>.</remarks>
public static partial class PhysicsOverhead
{
    private const int perSide = 5;
    private const int warmUp = 2000;
    private const float dt = 0.02f;
    private const float runSpeed = 6f;
    private const float turnDegreesPerSecond = 720f;
    private const int tackleEvery = 60;
    private const int playEvery = 400;
    private const int limpFor = 100;

    /// <summary>Runs both variants three times each, taking turns, and prints medians and the ratio.</summary>
    public static int Run(string[] args)
    {
        var measured = Options.Int(args, "--steps", 10_000);
        var scene = SceneSpec.FromGame();
        Console.WriteLine(string.Format(
            BenchSupport.Ic,
            "physics step, the match's own scene ({0} bodies, {1} solid and {2} trigger shapes, {3} joints at a play's start), {4} measured steps after {5} warm-up, {6}",
            scene.BodiesPerPlay, scene.SolidShapesPerPlay, scene.TriggerShapes, scene.JointsPerPlay, measured, warmUp, BenchSupport.PinToOneCore()));
        var ours = new List<(double Us, double Bytes)>();
        var bare = new List<(double Us, double Bytes)>();

        // A round of each first, unmeasured, so the runtime has compiled both fully before either is timed.
        _ = new LayerRun(scene).Run(warmUp);
        _ = new BareRun(scene).Run(warmUp);
        for (var round = 0; round < 3; round++)
        {
            ours.Add(new LayerRun(scene).Run(measured));
            bare.Add(new BareRun(scene).Run(measured));
        }

        var oursUs = Median(ours, static r => r.Us);
        var bareUs = Median(bare, static r => r.Us);
        Console.WriteLine(string.Format(BenchSupport.Ic, "  our layer : {0,8:F1} us/step  (runs {1})  {2:F1} B/step", oursUs, Join(ours), Median(ours, static r => r.Bytes)));
        Console.WriteLine(string.Format(BenchSupport.Ic, "  bare world: {0,8:F1} us/step  (runs {1})  {2:F1} B/step", bareUs, Join(bare), Median(bare, static r => r.Bytes)));
        Console.WriteLine(string.Format(BenchSupport.Ic, "  ratio     : {0:F2}x   target <= 1.15x", oursUs / bareUs));
        return 0;
    }

    // ---- the script both variants follow ----

    private static Vector3 Chase(int step)
    {
        var t = step * dt;
        return new Vector3(MathF.Sin(t * 0.3f) * 12f, 0f, MathF.Cos(t * 0.2f) * 20f);
    }

    // Each player runs at the shared point from his own side of it; one second in eight, back to his spot.
    private static Vector3 Target(int step, int i, Vector3 home, Vector3 chase) =>
        step % playEvery < 50 ? home : chase + new Vector3(MathF.Cos(i * 1.7f) * 1.5f, 0f, MathF.Sin(i * 1.7f) * 1.5f);

    private static Vector3 StepTowards(Vector3 from, Vector3 target)
    {
        var to = target - from;
        to.Y = 0f;
        var len = to.Length();
        return len > 1e-4f ? from + (to * (MathF.Min(len, runSpeed * dt) / len)) : from;
    }

    private static float TurnTowards(float yaw, Vector3 from, Vector3 to)
    {
        var d = to - from;
        if ((d.X * d.X) + (d.Z * d.Z) < 1e-8f)
        {
            return yaw;
        }

        var wanted = MathF.Atan2(d.X, d.Z);
        var delta = wanted - yaw;
        delta -= MathF.Tau * MathF.Floor((delta + MathF.PI) / MathF.Tau);
        var most = turnDegreesPerSecond * MathUtil.Deg2Rad * dt;
        return yaw + Math.Clamp(delta, -most, most);
    }

    private static Vector3 Throw(Vector3 player, Vector3 chase)
    {
        var d = Vector3.Normalize(new Vector3(player.X - chase.X, 0f, player.Z - chase.Z) + new Vector3(0.01f, 0f, 0f));
        return Vector3.UnitY + d;
    }

    private static double Median(List<(double Us, double Bytes)> runs, Func<(double Us, double Bytes), double> pick)
    {
        var v = runs.ConvertAll(r => pick(r));
        return BenchSupport.Median(v);
    }

    private static string Join(List<(double Us, double Bytes)> runs) => BenchSupport.Join(runs.ConvertAll(static r => r.Us), "F1");

    /// <summary>
    /// Runs the warm-up steps and then the measured ones, timing and weighing each step alone; both runs share it so
    /// their figures are taken the same way. Returns microseconds and bytes per measured step.
    /// </summary>
    private static (double Us, double Bytes) Timed(int measured, Action<int> step)
    {
        var sw = new Stopwatch();
        long bytes = 0;
        for (var i = 0; i < warmUp + measured; i++)
        {
            if (i == warmUp)
            {
                sw.Reset();
                bytes = 0;
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            step(i);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return (sw.Elapsed.TotalMicroseconds / measured, (double)bytes / measured);
    }
}
