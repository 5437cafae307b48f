/*
 * Plays short matches with the bot in one process and folds positions, scores, the clock and some
 * stored keys into a running hash, to show that the seed settles the match. PlayOneMatch builds a
 * fresh host for each call, steps it frame by frame and feeds Fnv until the bot has counted a
 * match. The tests compare whole results, frame count and summary included, where runs must agree,
 * and digests alone where they must differ.
 */
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Soak;

[Trait("Category", "Soak")]
public sealed class DeterminismTests
{
    // The match as the game played it before play calls and moves: the bot calls nothing and makes no move.
    private static readonly AutoplayTuning plain = new AutoplayTuning().Plain();

    [Fact]
    public void AutoplayedMatch_GivesTheSameDigest_WhenPlayedTwiceWithOneSeed()
    {
        var first = PlayOneMatch(seed: 21, plain);
        var second = PlayOneMatch(seed: 21, plain);
        var other = PlayOneMatch(seed: 22, plain);

        Assert.Equal(first, second);

        // The digest sees the play: another seed draws another match.
        Assert.NotEqual(first.Digest, other.Digest);
    }

    [Fact]
    public void AutoplayedMatch_GivesTheSameDigest_WhenTheBotCallsPlaysAndMakesMoves()
    {
        var first = PlayOneMatch(seed: 21, new AutoplayTuning());
        var second = PlayOneMatch(seed: 21, new AutoplayTuning());

        Assert.Equal(first, second);

        // The calls and moves change the match: it is not the plain one played again.
        Assert.NotEqual(PlayOneMatch(seed: 21, plain).Digest, first.Digest);
    }

    private static (ulong Digest, long Frames, string Summary) PlayOneMatch(int seed, AutoplayTuning tuning)
    {
        using var t = new GameTestHost(seed);
        // Registered before the menu loads, so the match the bot starts from there gets the
        // 20-second clock.
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { TotalTime = 20f }));
        var bot = new AutoplayBot(t.Host, t.Content!.Scores, tuning);
        t.Load(GameSetup.MenuScene).WithInput(bot);
        var digest = new Fnv();
        while (bot.MatchesPlayed == 0)
        {
            // Without this limit a match that hangs would keep the loop going for good.
            Assert.True(t.Host.Time.RealTime < 300, "the match never ended");
            t.RunFrames(1);
            var plays = PlayManagerOf(t);
            // Frames outside the match scene add nothing to the digest, though they still count in
            // the frame total returned.
            if (plays is null)
            {
                continue;
            }

            foreach (var o in plays.currentObjects)
            {
                // Skipping changes how many values are hashed, so an object destroyed one frame
                // earlier still alters the digest.
                if (o.IsDestroyed)
                {
                    continue;
                }

                var p = o.Position;
                digest.Add(p.X);
                digest.Add(p.Y);
                digest.Add(p.Z);
            }

            var s = t.Content.Scores.matchScore;
            digest.Add(s.homeScore);
            digest.Add(s.awayScore);
            digest.Add(TimeManager.instance?.totalTime ?? 0f);
        }

        // The hash depends on order, so the keys are read in a fixed one.
        foreach (var key in new[] { "Week", "Season", "Diamond", "Range", "Speed", "FromGame" })
        {
            digest.Add(t.Host.Prefs.GetInt(key));
        }

        return (digest.Value, t.Host.Time.FrameCount, AutoplaySummary.Format(t.Host, bot));
    }

    private static PlayManager? PlayManagerOf(GameTestHost t) =>
        t.Host.ActiveScene == GameSetup.MatchScene ? t.Host.FindBehaviour<PlayManager>() : null;

    // FNV-1a over the exact bits, so the smallest drift in a position changes the digest.
    private sealed class Fnv
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

        public void Add(int v)
        {
            // Low byte first: 258 goes in as 2, 1, 0, 0. The product is meant to wrap at 64 bits,
            // so this must stay in an unchecked context.
            for (var i = 0; i < 4; i++)
            {
                Value = (Value ^ (byte)(v >> (8 * i))) * 1099511628211UL;
            }
        }
    }
}
