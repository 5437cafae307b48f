/*
 * Plays the same seeded match to its end three times under an autoplay bot and requires an
 * identical outcome string from each run. The Play method steps the host one frame at a time,
 * hashes positions and the clock after every frame, and, when the recorder hands over a request,
 * runs a replay to its end before the next frame. The bot's input is wrapped so that R can be
 * pressed on the replay prompt, which is what makes those requests appear. Because score, week,
 * frame count and hash all go into the string, a replay that moved an object or used up a match
 * frame would show.
 */
using Gridiron.Engine;
using Gridiron.Engine.Input;
using Gridiron.Engine.Timing;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Replay;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Replay;

/// <summary>
/// A whole match autoplayed three ways: without the recorder, with it, and with every play watched again at its end
/// (R pressed on the prompt, the replay slowed, dragged back and forth and closed). The match must not notice.
/// </summary>
public sealed class ReplayMatchTests
{
    [Fact]
    public void Match_EndsTheSame_WithTheRecorderAndWithEveryPlayWatchedAgain()
    {
        var plain = Play(seed: 13, record: false, watch: false);
        var recorded = Play(seed: 13, record: true, watch: false);
        var watched = Play(seed: 13, record: true, watch: true);

        Assert.Equal(plain.Outcome, recorded.Outcome);
        Assert.Equal(plain.Outcome, watched.Outcome);
        Assert.True(watched.Replays >= 3, $"only {watched.Replays} replays watched");
        // Equality means that every prompt that came up led to exactly one replay, so none was
        // missed or requested twice.
        Assert.Equal(watched.Offers, watched.Replays);
        Assert.Equal(0, recorded.Replays);
    }

    /// <summary>
    /// Returns the outcome with the number of times a replay became available and the number
    /// watched. The seed must be the same across compared runs, since the bot and match otherwise
    /// diverge for reasons unrelated to replays.
    /// </summary>
    private static (string Outcome, int Offers, int Replays) Play(int seed, bool record, bool watch)
    {
        using var t = new GameTestHost(seed);
        var tuning = new MatchTuning { TotalTime = 30f, Replay = new ReplayTuning { Record = record } };
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, tuning));
        var bot = new AutoplayBot(t.Host, t.Content!.Scores);
        var finger = new ReplayFinger(bot, t.Host) { Presses = watch };
        t.Load(GameSetup.MenuScene).WithInput(finger);
        var player = new ReplayPlayer();
        var digest = new Digest();
        var offers = 0;
        var replays = 0;
        var wasOffered = false;
        while (bot.MatchesPlayed == 0)
        {
            // Bounds the loop: a bot that gets stuck fails here instead of hanging the test run.
            Assert.True(t.Host.Time.RealTime < 400, "the match never ended");
            t.RunFrames(1);
            var recorder = t.Host.ActiveScene == GameSetup.MatchScene ? t.Host.GetInstance<ReplayRecorder>() : null;
            var offered = recorder?.IsOffered ?? false;
            // Counts only the change from not offered to offered, as an offer lasts many frames.
            // Outside the match scene the recorder is null, which reads as not offered and ends
            // the current offer.
            offers += offered && !wasOffered ? 1 : 0;
            wasOffered = offered;
            if (recorder is not null && recorder.TakeRequest(out _))
            {
                // The window gives the match no frame while the replay is open.
                replays++;
                Watch(player, recorder.Recording!);
            }

            if (t.Host.ActiveScene == GameSetup.MatchScene && t.Host.FindBehaviour<PlayManager>() is { } plays)
            {
                foreach (var o in plays.currentObjects)
                {
                    if (!o.IsDestroyed)
                    {
                        digest.Add(o.Position.X);
                        digest.Add(o.Position.Y);
                        digest.Add(o.Position.Z);
                    }
                }

                digest.Add(TimeManager.instance?.totalTime ?? 0f);
            }
        }

        var s = t.Content.Scores.matchScore;
        // Invariant formatting keeps the text independent of the machine's culture.
        var outcome = FormattableString.Invariant(
            $"{s.homeScore}-{s.awayScore} week {t.Host.Prefs.GetInt("Week")} frames {t.Host.Time.FrameCount} digest {digest.Value:x16}");
        return (outcome, offers, replays);
    }

    // A person's watching: at a quarter speed for a second, dragged back, the other views, half speed to the end.
    private static void Watch(ReplayPlayer player, PlayRecording recording)
    {
        player.Open(recording);
        player.SetSpeed(0.25f);
        for (var i = 0; i < 60; i++)
        {
            player.Advance(1f / 60f);
            player.Pose();
        }

        player.Seek(player.Duration * 0.75f);
        player.NextCamera();
        player.Pose();
        // Goes back near the start so that the half speed loop below crosses almost the whole
        // recording.
        player.Seek(0.1f);
        player.NextCamera();
        player.SetSpeed(0.5f);
        while (player.Playing)
        {
            player.Advance(1f / 30f);
            player.Pose();
        }

        // Exact equality holds only if the player clamps its time to the end, since steps of 1/30
        // s at half speed seldom land on it.
        Assert.Equal(player.Duration, player.Time);
        player.Close();
    }

    /// <summary>The bot's finger, and R pressed once each time the prompt shows.</summary>
    private sealed class ReplayFinger(AutoplayBot bot, GameHost host) : IInputSource
    {
        private bool down;
        private bool pressedThisTime;

        public bool Presses { get; init; }

        public void Poll(InputState input, GameTime time)
        {
            bot.Poll(input, time);
            // A press lasts from one poll to the next, so the key is up again before another
            // prompt can ask for it.
            if (down)
            {
                input.Release(Key.R);
                down = false;
            }
            else if (Presses && host.ActiveScene == GameSetup.MatchScene && host.FindBehaviour<ReplayPrompt>() is { Shown: true })
            {
                if (!pressedThisTime)
                {
                    input.Press(Key.R);
                    down = true;
                    pressedThisTime = true;
                }
            }
            else
            {
                // Reached once the prompt is gone, which arms the next press.
                pressedThisTime = false;
            }
        }
    }

    // FNV-1a over the exact bits: the smallest drift in a position shows.
    private sealed class Digest
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(float f)
        {
            // Hashes the bit pattern, low byte first: 1.0f is 0x3F800000 and feeds in 00, 00, 80,
            // 3F. Even 0 and -0 differ here. The product relies on wrapping at 64 bits.
            var v = BitConverter.SingleToInt32Bits(f);
            for (var i = 0; i < 4; i++)
            {
                Value = (Value ^ (byte)(v >> (8 * i))) * 1099511628211UL;
            }
        }
    }
}
