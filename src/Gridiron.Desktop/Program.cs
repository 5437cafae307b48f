using System.Runtime.InteropServices;
using Gridiron.Desktop;
using Gridiron.Desktop.Overlay;
using Gridiron.Desktop.Settings;
using Gridiron.Engine;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Services;
using Gridiron.Engine.Storage;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Scenes;

// Start-up, the frame loop and teardown; the game itself lives in Gridiron.Game.
DesktopOptions options;
try
{
    options = CommandLine.Parse(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"Gridiron: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage());
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage());
    return 0;
}

if (options.ShowVersion)
{
    Console.WriteLine(GameVersion.Title);
    return 0;
}

using var signals = new QuitSignals();

// The macOS application opened from Finder starts in the root folder, where nothing may be written: its screenshots and
// highlights go to the player's home folder instead.
if (OperatingSystem.IsMacOS() && Directory.GetCurrentDirectory() == "/"
    && AppContext.BaseDirectory.Contains(".app/Contents/MacOS", StringComparison.Ordinal))
{
    Directory.SetCurrentDirectory(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}

// The content is read, and then the host made from it, on a worker while the window is made, hidden: a broken
// install still stops before anything is shown or saved, and its error still comes before a missing display's.
var contentDirectory = options.ContentDirectory ?? GameSetup.DefaultContentDirectory;
var contentLoad = Task.Run(() => GameSetup.LoadContent(contentDirectory));
Task<GameHost>? hostReady = null;
var why = "";
var canOpenWindow = false;
if (!options.Headless)
{
    using var held = DisplayCheck.Hold();
    canOpenWindow = DisplayCheck.CanOpenWindow(out why);
    if (canOpenWindow)
    {
        // The menu is built there too, unless the bot plays: it starts with the menu's loading.
        hostReady = contentLoad.ContinueWith(
            t => MakeHost(options, t.GetAwaiter().GetResult(), buildMenu: !options.Autoplay), TaskScheduler.Default);
        DesktopWindow.Prepare(options.Width, options.Height);
    }
}

GameContent content;
try
{
    content = contentLoad.GetAwaiter().GetResult();
}
catch (ContentException e)
{
    if (canOpenWindow)
    {
        DesktopWindow.Abandon();
    }

    Console.Error.WriteLine(e.Message);
    return 2;
}

if (!options.Headless && !canOpenWindow)
{
    Console.Error.WriteLine($"Gridiron cannot open a window: {why}.");
    Console.Error.WriteLine("Set DISPLAY to an X server with OpenGL, or run without a window: Gridiron --headless");
    return 1;
}

GameHost made;
try
{
    made = hostReady?.GetAwaiter().GetResult() ?? MakeHost(options, content, buildMenu: false);
}
catch (DataFolderInUseException e)
{
    // A second copy on the same folder would overwrite the first one's progress: it says why, on screen too, and stops.
    Console.Error.WriteLine($"Gridiron: {e.Message}");
    if (canOpenWindow)
    {
        NoticeWindow.Show("Gridiron is already running", e.Message, contentDirectory, options.Frames, options.Screenshot);
    }

    return 1;
}
catch (DataFolderLockException e)
{
    // Without the lock a second copy could overwrite this one's progress: it says what to do, and stops.
    Console.Error.WriteLine($"Gridiron: {e.Message}");
    if (canOpenWindow)
    {
        NoticeWindow.Show("Gridiron cannot lock its data folder", e.Message, contentDirectory, options.Frames, options.Screenshot);
    }

    return 1;
}

using var host = made;
var bot = options.Autoplay ? new AutoplayBot(host, content.Scores, (options.NoCalls ? AutoplayTuning.For(options.AutoplayProfile).Plain() : AutoplayTuning.For(options.AutoplayProfile))) : null;

if (options.Headless)
{
    host.Services.Register<IScreenCapture>(new HeadlessScreenCapture(host.Log));
    host.InputSource = bot;
    var timing = RunTiming.StartIfAsked(host);
    host.LoadSceneNow(GameSetup.MenuScene);
    for (long frame = 0; options.Frames is not { } n || frame < n; frame++)
    {
        if (host.QuitRequested || signals.Received || BotDone(bot, options))
        {
            break;
        }

        host.RunFrame(1f / 60f);
        if (bot is not null)
        {
            timing?.Watch(host, bot.MatchesPlayed, options.Matches);
        }
    }

    Stop(host, bot, signals, timing);
    return 0;
}

var settings = new GameSettings(new SettingsStore(options.DataDirectory, host.Log));
var (width, height) = bot is null ? DesktopShell.StartSize(options, settings.Current, DesktopWindow.MonitorSize(), host.Log) : (options.Width, options.Height);
using (var window = DesktopWindow.Open(host, width, height, contentDirectory, DesktopWindow.ContentTexts(content)))
{
    using var shell = new DesktopShell(host, window, settings);
    if (bot is not null)
    {
        // The bot's finger replaces the mouse; the UI keeps the window's starting size.
        host.InputSource = bot;
        host.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
    }

    if (bot is not null)
    {
        host.LoadSceneNow(GameSetup.MenuScene);
    }

    var captured = false;
    while (!DesktopWindow.CloseRequested && !host.QuitRequested && !signals.Received && !BotDone(bot, options))
    {
        var last = options.Frames is { } n && window.FramesDrawn + 1 >= n;
        shell.Frame(last ? options.Screenshot : null);
        captured |= last && options.Screenshot is not null;
        if (last)
        {
            break;
        }
    }

    // Closed early: the picture shows the frame the window closed on.
    if (options.Screenshot is not null && !captured)
    {
        window.Draw(options.Screenshot);
    }

    Stop(host, bot, signals);
    if (options.Screenshot is not null && window.Capture.Failures > 0)
    {
        return 1;
    }
}

return 0;

// A data folder that cannot be made or written does not stop the game: the preference store warns once and keeps
// the values for the session.
// The scene's objects look their services (sound, settings, screen capture) up when they use them, so the menu can be
// built before the window's and the shell's are registered.
static GameHost MakeHost(DesktopOptions options, GameContent content, bool buildMenu)
{
    var host = new GameHost(new GameHostOptions
    {
        Seed = options.Seed,
        DataDirectory = options.DataDirectory,
        LogToConsole = true,
        ConsoleLogLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning,
        LogToFile = true,
        LogFirstLine = $"{GameVersion.Title} ({RuntimeInformation.RuntimeIdentifier})",
        LockDataDirectory = true,

        // The career's saves are read once its slot is settled, under the lock.
        OpenSavesAtStart = false,
    });
    GameSetup.UseCareers(host, content, options.Slot);
    GameSetup.RegisterScenes(host, content, new MatchTuning { FirstSide = options.FirstSide, Difficulty = options.Difficulty, AutoDifficulty = options.AutoDifficulty });
    if (buildMenu)
    {
        host.LoadSceneNow(GameSetup.MenuScene);
    }

    return host;
}

static bool BotDone(AutoplayBot? bot, DesktopOptions options) =>
    bot is not null && options.Matches is { } m && bot.MatchesPlayed >= m;

// The game's end, whoever asked for it: the quit hooks, then the bot's summary.
static void Stop(GameHost host, AutoplayBot? bot, QuitSignals signals, RunTiming? timing = null)
{
    if (signals.Name is { } signal)
    {
        host.Log.Info($"{signal} received: the game ends as when its window closes.");
    }

    host.Quit();
    if (bot is null && timing is null)
    {
        return;
    }

    var summary = bot is null ? null : AutoplaySummary.Format(host, bot);
    if (summary is not null)
    {
        host.Log.Info(summary);
    }

    try
    {
        if (summary is not null)
        {
            Console.WriteLine(summary);
        }

        if (timing is not null)
        {
            Console.WriteLine(timing.Format(host));
        }
    }
    catch (IOException e)
    {
        // A console that is gone (a closed terminal, a full disk behind a redirection) loses only the line.
        host.Log.Warning($"The summary could not be printed ({e.Message}).");
    }
}
