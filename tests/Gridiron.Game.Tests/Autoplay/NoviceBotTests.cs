using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Timing;
using Gridiron.Engine.UI;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Testing;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.Match;

namespace Gridiron.Game.Tests.Autoplay;

/// <summary>The novice plays from what a person could see: late, a few times a second, a little off, and slow to pass.</summary>
public sealed class NoviceBotTests
{
    private static readonly AutoplayTuning novice = AutoplayTuning.For(AutoplayProfile.Novice);

    [Fact]
    public void Novice_AimsFourTimesASecondAtWhereTheHolderWasAQuarterSecondAgo_TwentyDegreesOffAtMost_WhenDefending()
    {
        using var t = Match(seed: 3, SideManager.Defence);
        var watch = new Watch(t, novice);
        t.WithInput(watch);
        Assert.True(t.RunUntil(() => TimeManager.instance!.timerIsRunning, maxRealSeconds: 5));
        t.RunUntil(() => !TimeManager.instance!.timerIsRunning, maxRealSeconds: 12);

        var aims = watch.Aims();
        Assert.True(aims.Count >= 8, $"only {aims.Count} aims");
        var errors = new List<float>();
        for (var i = 0; i < aims.Count; i++)
        {
            var (time, stick) = aims[i];
            if (i > 0)
            {
                Assert.True(time - aims[i - 1].Time >= novice.AimInterval - 1e-6, $"aimed again after {time - aims[i - 1].Time:F3} s");
            }

            // What the screen showed a quarter of a second before: the holder (or the flying ball) and the defender.
            var seen = watch.Seen.Last(s => s.Time <= time - novice.ReactionDelay + 1e-9);
            var meant = new Vector2(seen.Target.X - seen.Self.X, seen.Target.Z - seen.Self.Z);
            errors.Add(Degrees(meant, stick));
        }

        Assert.All(errors, e => Assert.InRange(e, 0f, novice.AimNoiseDegrees + 0.5f));

        // The noise is there: the aims are not all on the line.
        Assert.Contains(errors, e => e > 5f);
    }

    [Fact]
    public void Novice_LetsGoOnlyForATeamMateSeenLitLongEnough_WhenAttacking()
    {
        // A long wait, so a pass that did not wait shows: a receiver is often lit for a few tenths of a second anyway.
        // Passes after so long a wait are rare in play, so the novice's own wait plays the same seeds too, each pass
        // checked against the wait it was played with, and the seeds together must give some.
        var passes = 0;
        foreach (var tuning in new[] { novice with { LitBeforePass = 0.8f }, novice })
        {
            for (var seed = 1; seed <= 8 && passes < 3; seed++)
            {
                using var t = Match(seed, SideManager.Offence);
                var watch = new Watch(t, tuning);
                t.WithInput(watch);
                Assert.True(t.RunUntil(() => TimeManager.instance!.timerIsRunning, maxRealSeconds: 5));
                t.RunUntil(() => !TimeManager.instance!.timerIsRunning, maxRealSeconds: 20);
                foreach (var release in watch.Releases)
                {
                    // The mate lit a quarter of a second before letting go had been lit, the same one, for the wait before that.
                    var seenAt = release - tuning.ReactionDelay;
                    var lit = watch.Seen.Last(s => s.Time <= seenAt + 1e-9).Lit;
                    Assert.NotNull(lit);
                    Assert.All(
                        watch.Seen.Where(s => s.Time >= seenAt - tuning.LitBeforePass + 0.02 && s.Time <= seenAt),
                        s => Assert.Same(lit, s.Lit));
                    passes++;
                }
            }
        }

        Assert.True(passes > 0, "the novice never passed");
    }

    [Fact]
    public void Novice_PlaysOneMatchOnePerSeed_AndTheMeasureCountsIt()
    {
        var tuning = new MatchTuning { TotalTime = 20f, FirstSide = SideManager.Defence };
        var a = ChallengeMeasure.PlayOne(5, AutoplayProfile.Novice, Difficulty.Normal, tuning);
        var b = ChallengeMeasure.PlayOne(5, AutoplayProfile.Novice, Difficulty.Normal, tuning);

        Assert.Equal(a, b);
        Assert.Equal(1, a.Matches);
        Assert.Equal(1, a.Won + a.Lost + a.Drawn);
        Assert.InRange(a.DefencePlays, 1, 4);
        Assert.InRange(a.DefencePlaysTackled, 0, a.DefencePlays);
        Assert.Equal(a.TouchdownsFor > 0 ? 1 : 0, a.Scored);
    }

    private static GameTestHost Match(int seed, string side) => MatchTestScene.Load(new MatchTuning { FirstSide = side }, seed);

    private static float Degrees(Vector2 a, Vector2 b)
    {
        var cos = Vector2.Dot(a, b) / (a.Length() * b.Length());
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    // Stands between the bot and the game: notes what the screen showed on each frame and where the finger went.
    private sealed class Watch(GameTestHost t, AutoplayTuning tuning) : IInputSource
    {
        private readonly AutoplayBot bot = new(t.Host, t.Content!.Scores, tuning);
        private readonly List<(double Time, Vector2 Stick)> aims = [];
        private Vector2 lastStick = new(float.NaN);
        private bool wasHeld;

        public List<(double Time, Vector3 Target, Vector3 Self, BallCarrier? Lit)> Seen { get; } = [];

        public List<double> Releases { get; } = [];

        public List<(double Time, Vector2 Stick)> Aims() => aims;

        public void Poll(InputState input, GameTime time)
        {
            Seen.Add((time.RealTime, Target(), Self(), Lit()));
            var passes = bot.PassesTried;
            bot.Poll(input, time);
            if (bot.PassesTried > passes)
            {
                Releases.Add(time.RealTime);
            }

            // A finger already down and moved: an aim. (The press itself only puts the stick's base down.)
            var joystick = t.Host.FindBehaviour<FloatingJoystick>()!;
            var stick = (input.PointerPosition - joystick.BasePosition) * new Vector2(1f, -1f);
            if (input.PointerHeld && wasHeld && joystick.Visible && stick != lastStick && stick.Length() > 1f)
            {
                aims.Add((time.RealTime, stick));
            }

            lastStick = stick;
            wasHeld = input.PointerHeld;
        }

        private Vector3 Target()
        {
            var attackers = t.Host.GetInstance<CarrierAIManager>();
            var holder = attackers?.GetCurrentCarrier();
            return holder is not null && holder.IsCarryingBall() ? holder.SceneObject.Root.Position
                : attackers?.ball is { } ball && !ball.IsDestroyed ? ball.SceneObject.Position : default;
        }

        private Vector3 Self() => t.Host.GetInstance<DefenderManager>()?.userDefender is { IsDestroyed: false } u ? u.SceneObject.Root.Position : default;

        private BallCarrier? Lit()
        {
            var carriers = t.Host.GetInstance<CarrierManager>();
            if (carriers is null)
            {
                return null;
            }

            foreach (var c in carriers.ballCarriers)
            {
                if (!c.IsCarryingBall() && c.circleImage is { IsDestroyed: false } ring && ring.SceneObject.ActiveInHierarchy && ring.Color == c.whiteColor)
                {
                    return c;
                }
            }

            return null;
        }
    }
}
