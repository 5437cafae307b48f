using System.Diagnostics;
using System.Globalization;
using Gridiron.Engine;
using Gridiron.Engine.Input;
using Gridiron.Engine.Timing;
using Gridiron.Game.Autoplay;
using Gridiron.Game.League;
using Gridiron.Game.League.Careers;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;
using Gridiron.Game.Testing;

namespace Gridiron.PreferenceWriter;

/// <summary>
/// The child's modes for the career slots: the game killed mid-play or in the middle of a backup's copy, and a match
/// played unbroken or resumed, with a digest of its frames from a play's countdown on.
/// </summary>
internal static class Careers
{
    /// <summary>
    /// kill-at-backup FOLDER: opens slot 1's career and backs it up, and kills itself with SIGKILL while the
    /// generation's second file is being copied.
    /// </summary>
    public static int KillAtBackup(string folder)
    {
        var (host, careers) = Open(folder, seed: 1);
        using (host)
        {
            careers.Backups.Copying += file =>
            {
                if (file != CareerBackups.CareerFiles[0])
                {
                    Console.WriteLine("copying " + file);
                    Console.Out.Flush();
                    Process.GetCurrentProcess().Kill();
                }
            };
            careers.Backups.Take(careers.Slots.FolderOf(1), "after a match the kill interrupts");
        }

        Console.Error.WriteLine("the backup was not interrupted");
        return 3;
    }

    /// <summary>
    /// kill-mid-play FOLDER SEED PLAY: the bot plays slot 1's week-1 match from the menu to a second into play PLAY, and
    /// the game kills itself with SIGKILL there, printing "stopped play P H-A".
    /// </summary>
    public static int KillMidPlay(string folder, int seed, int play)
    {
        var (host, _) = Open(folder, seed);
        using (host)
        {
            var bot = new AutoplayBot(host, content!.Scores);
            host.InputSource = bot;
            host.LoadSceneNow(GameSetup.MenuScene);
            double? killAt = null;
            for (var frame = 0; frame < 60 * 900; frame++)
            {
                host.RunFrame(1f / 60f);
                if (killAt is null && ResumeManager.instance?.Last?.Play == play && TimeManager.instance is { countdownIsRunning: false })
                {
                    killAt = host.Time.RealTime + 1;
                }

                if (host.Time.RealTime >= killAt)
                {
                    var p = ResumeManager.instance!.Last!;
                    Console.WriteLine(FormattableString.Invariant($"stopped play {p.Play} {p.HomeScore}-{p.AwayScore}"));
                    Console.Out.Flush();
                    Process.GetCurrentProcess().Kill();
                }
            }
        }

        Console.Error.WriteLine("play " + play.ToString(CultureInfo.InvariantCulture) + " never came");
        return 3;
    }

    /// <summary>
    /// play-digest FOLDER SEED PLAY HAND unbroken|resumed: unbroken, the bot plays slot 1's week-1 match and writes its
    /// hand from play PLAY's "3" on into HAND; resumed, the match stopped in FOLDER is resumed from the menu and played
    /// with that hand. Either prints "digest D frames N score H-A": a digest of every frame from the play's "3" to the
    /// match's end (poses, scores, clock, draws). The resumed match then runs on to its end-of-match screen, which pays.
    /// </summary>
    public static int PlayDigest(string folder, int seed, int play, string hand, bool resumed)
    {
        var (host, _) = Open(folder, seed);
        using (host)
        {
            var bot = new AutoplayBot(host, content!.Scores);
            var source = new Hand(bot, resumed ? File.ReadAllLines(hand) : null);
            host.InputSource = source;
            host.LoadSceneNow(GameSetup.MenuScene);
            host.RunFrame(1f / 60f);
            if (resumed)
            {
                var flow = host.FindBehaviour<MainUIManager>()!;
                if (flow.Stopped is null)
                {
                    Console.Error.WriteLine("no match was offered to resume");
                    return 3;
                }

                flow.ResumeMatch();
                host.RunFrame(1f / 60f);
            }

            using var written = resumed ? null : new StreamWriter(hand);
            var digest = 14695981039346656037UL;
            var frames = 0;
            var counting = resumed;
            ResumePoint? last = null;
            for (var frame = 0; frame < 60 * 900; frame++)
            {
                var inMatch = host.ActiveScene == GameSetup.MatchScene;
                source.Replaying = resumed && inMatch;
                host.RunFrame(1f / 60f);
                if (inMatch && host.ActiveScene != GameSetup.MatchScene)
                {
                    var s = content.Scores.matchScore;
                    Console.WriteLine(FormattableString.Invariant($"digest {digest:X16} frames {frames} score {s.homeScore}-{s.awayScore}"));
                    return resumed ? RunToEndScreen(host) : 0;
                }

                if (!inMatch)
                {
                    continue;
                }

                if (counting)
                {
                    digest = Digest(digest, host);
                    frames++;
                    written?.WriteLine(source.Last?.ToString());
                }

                // The frames after the point are the ones a resumed match plays.
                if (!resumed && ResumeManager.instance?.Last is { } p && !ReferenceEquals(p, last))
                {
                    last = p;
                    counting |= p.Play == play;
                }
            }
        }

        Console.Error.WriteLine("the match did not end");
        return 3;
    }

    private static GameContent? content;

    private static (GameHost Host, CareerService Careers) Open(string folder, int seed)
    {
        content = GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
        var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = folder, LockDataDirectory = true, OpenSavesAtStart = false });
        var careers = GameSetup.UseCareers(host, content, 1);
        GameSetup.RegisterScenes(host, content, new MatchTuning { TotalTime = 40f });
        return (host, careers);
    }

    // On to the end-of-match screen (it pays), then quit as the window's close does.
    private static int RunToEndScreen(GameHost host)
    {
        for (var frame = 0; frame < 600; frame++)
        {
            host.RunFrame(1f / 60f);
            if (host.Find("EndGame") is { ActiveSelf: true })
            {
                host.Quit();
                return 0;
            }
        }

        Console.Error.WriteLine("the end-of-match screen never came");
        return 3;
    }

    private static ulong Digest(ulong h, GameHost host)
    {
        void Add(uint v)
        {
            for (var i = 0; i < 4; i++)
            {
                h = (h ^ (byte)(v >> (8 * i))) * 1099511628211UL;
            }
        }

        void AddFloat(float f) => Add((uint)BitConverter.SingleToInt32Bits(f));
        foreach (var o in host.FindBehaviour<PlayManager>()!.currentObjects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            var (p, r) = (o.Position, o.Rotation);
            AddFloat(p.X);
            AddFloat(p.Y);
            AddFloat(p.Z);
            AddFloat(r.X);
            AddFloat(r.Y);
            AddFloat(r.Z);
            AddFloat(r.W);
        }

        var s = content!.Scores.matchScore;
        Add((uint)s.homeScore);
        Add((uint)s.awayScore);
        AddFloat(TimeManager.instance?.totalTime ?? -1f);
        var draws = host.Random.State;
        Add(draws.S0);
        Add(draws.S1);
        Add(draws.S2);
        Add(draws.S3);
        return h;
    }

    // The bot's hand in the menu; in a resumed match, the unbroken match's hand read back frame by frame.
    private sealed class Hand(AutoplayBot bot, string[]? replay) : IInputSource
    {
        private int next;

        public bool Replaying { get; set; }

        public HandFrame? Last { get; private set; }

        public void Poll(InputState input, GameTime time)
        {
            if (replay is null || !Replaying)
            {
                bot.Poll(input, time);
                Last = HandFrame.Of(input);
                return;
            }

            (next < replay.Length ? HandFrame.Parse(replay[next]) : new HandFrame(false, default, [], [])).ApplyTo(input);
            next++;
        }
    }
}
