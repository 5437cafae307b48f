using System.Diagnostics;
using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Services;
using Gridiron.Game.Testing;

namespace Gridiron.Bench;

/// <summary>
/// What our physics layer costs on top of the bare physics library, on the match's own scene: the field's ground,
/// walls and end-zone triggers, the ball's trigger sphere, and five players a side built from the match's templates
/// (a standing body with an offset capsule, the team's figure with ten parked limbs joined for the ragdoll). All
/// variants run the same script: every player chases a moving point (pile-ups) and turns to his run at the agents'
/// rate, the ball rides the nearest player, two overlap queries a step (as passes and blocks ask), and tackles (thrown,
/// limp, gone two seconds later) and new plays as often as an autoplayed match has them, counted from one at the start.
/// The bare variants build the same library bodies, shapes and joints by reading the same templates, and do by hand
/// what the game needs of the layer (velocities in, a yaw rate for the turn, standing players held on the ground
/// without its contact, trigger and sphere queries): one with the game's tuning of the library's own tables, one with
/// the library as it comes. Time and bytes are taken around the whole step.
/// </summary>
/// <remarks>Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- physics [--steps N]</c>.</remarks>
public static partial class PhysicsOverhead
{
    private const int perSide = 5;
    private const int warmUp = 2000;
    private const float dt = 0.02f;
    private const float runSpeed = 6f;
    private const float turnDegreesPerSecond = 720f;
    /// <summary>
    /// In steps: 100 × 0.02 s = 2 s between a tackle and the player's removal.
    /// </summary>
    private const int limpFor = 100;

    /// <summary>Runs the three variants three times each, taking turns, and prints medians and the ratios.</summary>
    public static int Run(string[] args)
    {
        var measured = Options.Int(args, "--steps", 10_000);
        var scene = SceneSpec.FromGame();
        var script = Script.FromMatch();
        Console.WriteLine(string.Format(
            BenchSupport.Ic,
            "physics step, the match's own scene ({0} bodies, {1} solid and {2} trigger shapes, {3} joints at a play's start), {4} measured steps after {5} warm-up, {6}",
            scene.BodiesPerPlay, scene.SolidShapesPerPlay, scene.TriggerShapes, scene.JointsPerPlay, measured, warmUp, BenchSupport.PinToOneCore()));
        Console.WriteLine(string.Format(
            BenchSupport.Ic,
            "  the script at a match's own rate ({0}): a new play every {1:F1} s, a tackle every {2:F1} s",
            script.From, script.PlayEvery * dt, script.TackleEvery * dt));
        var ours = new List<(double Us, double Bytes)>();
        var tuned = new List<(double Us, double Bytes)>();
        var stock = new List<(double Us, double Bytes)>();

        // A round of each first, unmeasured, so the runtime has compiled them fully before any is timed.
        _ = new LayerRun(scene, script).Run(warmUp);
        _ = new BareRun(scene, script, tuned: true).Run(warmUp);
        _ = new BareRun(scene, script, tuned: false).Run(warmUp);
        for (var round = 0; round < 3; round++)
        {
            ours.Add(new LayerRun(scene, script).Run(measured));
            tuned.Add(new BareRun(scene, script, tuned: true).Run(measured));
            stock.Add(new BareRun(scene, script, tuned: false).Run(measured));
        }

        var oursUs = Median(ours, static r => r.Us);
        var tunedUs = Median(tuned, static r => r.Us);
        var stockUs = Median(stock, static r => r.Us);
        Console.WriteLine(string.Format(BenchSupport.Ic, "  our layer             : {0,8:F1} us/step  (runs {1})  {2:F1} B/step", oursUs, Join(ours), Median(ours, static r => r.Bytes)));
        Console.WriteLine(string.Format(BenchSupport.Ic, "  bare, the game's tuning: {0,8:F1} us/step  (runs {1})  {2:F1} B/step", tunedUs, Join(tuned), Median(tuned, static r => r.Bytes)));
        Console.WriteLine(string.Format(BenchSupport.Ic, "  bare, the stock library: {0,8:F1} us/step  (runs {1})  {2:F1} B/step", stockUs, Join(stock), Median(stock, static r => r.Bytes)));
        Console.WriteLine(string.Format(BenchSupport.Ic, "  ratio                 : {0:F2}x the tuned library (target <= 1.15x), {1:F2}x the stock one", oursUs / tunedUs, oursUs / stockUs));
        return 0;
    }

    // ---- the script both variants follow ----

    private static Vector3 Chase(int step)
    {
        // The point depends on the step number alone, which gives both variants the same path: a
        // sweep of ±12 in X and ±20 in Z, starting at (0, 0, 20).
        var t = step * dt;
        return new Vector3(MathF.Sin(t * 0.3f) * 12f, 0f, MathF.Cos(t * 0.2f) * 20f);
    }

    // Each player runs at the shared point from his own side of it; the play's first second, back to his spot.
    private static Vector3 Target(int step, int i, Vector3 home, Vector3 chase, Script script) =>
        step % script.PlayEvery < 50 ? home : chase + new Vector3(MathF.Cos(i * 1.7f) * 1.5f, 0f, MathF.Sin(i * 1.7f) * 1.5f);

    /// <summary>
    /// Moves at ground level only: the height of the start point is kept, whatever the target's is.
    /// A target 3 units away gives a step of 0.12, one 0.05 away is reached exactly, and one within
    /// 1e-4 returns the start unchanged, which also avoids dividing by a length of zero.
    /// </summary>
    private static Vector3 StepTowards(Vector3 from, Vector3 target)
    {
        var to = target - from;
        to.Y = 0f;
        var len = to.Length();
        return len > 1e-4f ? from + (to * (MathF.Min(len, runSpeed * dt) / len)) : from;
    }

    /// <summary>
    /// Yaw is in radians, with 0 facing +Z and positive angles towards +X. When there is no real
    /// movement the same value comes back, and the callers compare against it to skip the turn.
    /// </summary>
    private static float TurnTowards(float yaw, Vector3 from, Vector3 to)
    {
        var d = to - from;
        if ((d.X * d.X) + (d.Z * d.Z) < 1e-8f)
        {
            return yaw;
        }

        var wanted = MathF.Atan2(d.X, d.Z);
        var delta = wanted - yaw;
        // Wraps the difference into -π to π so that the turn takes the short way round. From 170°
        // to a wanted -170° the raw difference is -340°; the floor gives -1, so 360° is added and
        // 20° remains, which the clamp below cuts to 14.4°.
        delta -= MathF.Tau * MathF.Floor((delta + MathF.PI) / MathF.Tau);
        var most = turnDegreesPerSecond * MathUtil.Deg2Rad * dt;
        return yaw + Math.Clamp(delta, -most, most);
    }

    /// <summary>
    /// Gives one unit up plus one unit level, pointing from the chased point to the player, so the
    /// length is about 1.41. The small push in X keeps a player standing right on the point from
    /// normalizing a zero vector into NaN.
    /// </summary>
    private static Vector3 Throw(Vector3 player, Vector3 chase)
    {
        var d = Vector3.Normalize(new Vector3(player.X - chase.X, 0f, player.Z - chase.Z) + new Vector3(0.01f, 0f, 0f));
        return Vector3.UnitY + d;
    }

    /// <summary>
    /// Works on one figure at a time, so the median time and the median bytes printed for a variant
    /// may come from different rounds.
    /// </summary>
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
            // Dropping the totals here, instead of running two loops, keeps the step number rising
            // without a break, so the script carries on from the state the warm-up left behind.
            if (i == warmUp)
            {
                sw.Reset();
                bytes = 0;
            }

            // The counter is read outside the stopwatch's span, so its own cost is not timed. It
            // covers this thread only: work that a step handed to other threads would be missing
            // from the bytes.
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            step(i);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return (sw.Elapsed.TotalMicroseconds / measured, (double)bytes / measured);
    }

    /// <summary>How often the script lines up a new play and tackles, in physics steps: as often as a match does.</summary>
    private sealed record Script(int PlayEvery, int TackleEvery, string From)
    {
        /// <summary>Counts the plays and tackles of one seeded autoplayed match (the novice on Normal).</summary>
        public static Script FromMatch()
        {
            var m = ChallengeMeasure.PlayOne(1, AutoplayProfile.Novice, Difficulty.Normal);
            var steps = m.MatchSeconds / dt;
            var playEvery = Math.Max((int)Math.Round(steps / Math.Max(1, m.Plays)), 100);
            var tackleEvery = Math.Clamp((int)Math.Round(steps / Math.Max(1, m.Tackles)), 10, playEvery);
            return new Script(playEvery, tackleEvery, string.Create(BenchSupport.Ic, $"{m.Plays} plays and {m.Tackles} tackles in {m.MatchSeconds:F0} s of a match, seed 1"));
        }
    }
}
