using System.Diagnostics;
using System.Globalization;
using Gridiron.Engine;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;
using Gridiron.Game.Autoplay;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;

// The tests' child process.
//   FOLDER KEYS FIRST-ROUND: write w sets key w % keys to round + w / keys and is acknowledged with one line on stdout
//     only after the store returned, so the parent that kills it knows which writes finished.
//   full-disk FOLDER: on a small file system of its own, saves, fills the disk, saves again, frees it and saves once
//     more, printing what the save file holds after each step and the warnings it logged.
//   kill-after-time-up FOLDER SEED: the game with its bot plays one short match from the menu and, on the frame the
//     match has ended (the week moved on, the menu not yet back), prints the result and kills itself with SIGKILL.
//   digest FOLDER SEED MATCHES SECONDS: the game with its bot plays MATCHES matches of SECONDS from the menu and
//     prints one line: a digest of every frame's player and ball poses, scores and clock, then the frame count and
//     the bot's summary. Two processes given the same seed must print the same line.
//   kill-at-backup, kill-mid-play, play-digest: the career slots' kills and a resumed match's digest (Careers.cs).
if (args.Length == 2 && args[0] == "full-disk")
{
    return FullDisk(args[1]);
}

if (args.Length == 3 && args[0] == "kill-after-time-up")
{
    return KillAfterTimeUp(args[1], Int(args[2]));
}

if (args.Length == 5 && args[0] == "digest")
{
    return Digest(args[1], Int(args[2]), Int(args[3]), float.Parse(args[4], CultureInfo.InvariantCulture));
}

if (args.Length == 2 && args[0] == "kill-at-backup")
{
    return Gridiron.PreferenceWriter.Careers.KillAtBackup(args[1]);
}

if (args.Length == 4 && args[0] == "kill-mid-play")
{
    return Gridiron.PreferenceWriter.Careers.KillMidPlay(args[1], Int(args[2]), Int(args[3]));
}

if (args.Length == 6 && args[0] == "play-digest" && args[5] is "unbroken" or "resumed")
{
    return Gridiron.PreferenceWriter.Careers.PlayDigest(args[1], Int(args[2]), Int(args[3]), args[4], args[5] == "resumed");
}

if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Gridiron.PreferenceWriter FOLDER KEYS FIRST-ROUND | full-disk FOLDER | kill-after-time-up FOLDER SEED | digest FOLDER SEED MATCHES SECONDS | kill-at-backup FOLDER | kill-mid-play FOLDER SEED PLAY | play-digest FOLDER SEED PLAY HAND unbroken|resumed");
    return 2;
}

var folder = args[0];
var keys = int.Parse(args[1], CultureInfo.InvariantCulture);
var round = int.Parse(args[2], CultureInfo.InvariantCulture);
using var log = new GameLog(console: true);
var store = new PreferenceStore(folder, log);
var names = new string[keys];
for (var i = 0; i < keys; i++)
{
    names[i] = "Key" + i.ToString(CultureInfo.InvariantCulture);
}

var output = Console.Out;
for (var write = 0L; ; write++)
{
    store.SetInt(names[write % keys], round + (int)(write / keys));
    output.WriteLine(write.ToString(CultureInfo.InvariantCulture));
}

static int FullDisk(string folder)
{
    using var log = new GameLog(capture: true);
    var store = new PreferenceStore(folder, log);
    var save = Path.Combine(folder, PreferenceStore.FileName);
    store.SetInt("Week", 3);
    store.SetInt("Diamond", 140);
    Report("saved", save, log);

    // Fill every block left, so the next save meets ENOSPC part-way.
    var filler = Path.Combine(folder, "filler");
    using (var fill = new FileStream(filler, FileMode.Create, FileAccess.Write))
    {
        var block = new byte[4096];
        try
        {
            while (true)
            {
                fill.Write(block);
                fill.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }
    }

    for (var i = 0; i < 50; i++)
    {
        store.SetInt("Diamond", 150 + i);
        store.SetInt("Week", 4);
    }

    Console.WriteLine("memory-only " + store.IsMemoryOnly.ToString(CultureInfo.InvariantCulture));
    Console.WriteLine("files " + string.Join(" ", Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)));
    Report("full", save, log);

    File.Delete(filler);
    store.SetInt("Speed", 1);
    Report("freed", save, log);
    return 0;
}

static int KillAfterTimeUp(string folder, int seed)
{
    var content = GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
    using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = folder });
    GameSetup.RegisterScenes(host, content, new MatchTuning { TotalTime = 10f });
    var league = host.Services.Get<LeagueStore>()!;
    host.InputSource = new AutoplayBot(host, content.Scores);
    host.LoadSceneNow(GameSetup.MenuScene);
    var week = league.Week;
    for (var frame = 0; frame < 60 * 600; frame++)
    {
        host.RunFrame(1f / 60f);
        if (league.Week != week && host.ActiveScene == GameSetup.MatchScene)
        {
            var p = league.Pending!;
            Console.WriteLine(FormattableString.Invariant($"time-up week {p.Week} {p.HomeScore}-{p.AwayScore}"));
            Console.Out.Flush();
            Process.GetCurrentProcess().Kill();
        }
    }

    Console.Error.WriteLine("the match did not end");
    return 3;
}

static int Digest(string folder, int seed, int matches, float seconds)
{
    var content = GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
    using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = folder });
    GameSetup.RegisterScenes(host, content, new MatchTuning { TotalTime = seconds });
    var bot = new AutoplayBot(host, content.Scores);
    host.InputSource = bot;
    host.LoadSceneNow(GameSetup.MenuScene);

    // FNV-1a over the exact bits, so the smallest drift in a pose changes the digest.
    var digest = 14695981039346656037UL;
    void Add(int v)
    {
        for (var i = 0; i < 4; i++)
        {
            digest = (digest ^ (byte)(v >> (8 * i))) * 1099511628211UL;
        }
    }

    void AddFloat(float f) => Add(BitConverter.SingleToInt32Bits(f));
    var frameLimit = (long)(matches * (seconds + 120f) * 60f);
    while (bot.MatchesPlayed < matches)
    {
        if (host.Time.FrameCount > frameLimit)
        {
            Console.Error.WriteLine("the matches did not end: " + AutoplaySummary.Format(host, bot));
            return 3;
        }

        host.RunFrame(1f / 60f);
        if (host.ActiveScene != GameSetup.MatchScene || host.FindBehaviour<PlayManager>() is not { } plays)
        {
            continue;
        }

        foreach (var o in plays.currentObjects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            var p = o.Position;
            var r = o.Rotation;
            AddFloat(p.X);
            AddFloat(p.Y);
            AddFloat(p.Z);
            AddFloat(r.X);
            AddFloat(r.Y);
            AddFloat(r.Z);
            AddFloat(r.W);
        }

        var score = content.Scores.matchScore;
        Add(score.homeScore);
        Add(score.awayScore);
        AddFloat(TimeManager.instance?.totalTime ?? 0f);
    }

    Console.WriteLine(FormattableString.Invariant($"digest {digest:X16} frames {host.Time.FrameCount} | {AutoplaySummary.Format(host, bot)}"));
    return 0;
}

static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

static void Report(string step, string save, GameLog log)
{
    Console.WriteLine($"{step} {File.ReadAllText(save).ReplaceLineEndings(" ")}");
    foreach (var e in log.Entries)
    {
        Console.WriteLine($"{step} log {e.Level} {e.Message}");
    }
}
