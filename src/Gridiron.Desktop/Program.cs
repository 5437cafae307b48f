using Gridiron.Desktop;
using Gridiron.Desktop.Overlay;
using Gridiron.Desktop.Settings;
using Gridiron.Engine;
using Gridiron.Engine.Services;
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

using var host = hostReady?.GetAwaiter().GetResult() ?? MakeHost(options, content, buildMenu: false);
host.MakeCurrent();
var bot = options.Autoplay ? new AutoplayBot(host, content.Scores) : null;

if (options.Headless)
{
    var interrupted = false;
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        Volatile.Write(ref interrupted, true);
    };
    host.Services.Register<IScreenCapture>(new HeadlessScreenCapture(host.Log));
    host.InputSource = bot;
    host.LoadSceneNow(GameSetup.MenuScene);
    for (long frame = 0; options.Frames is not { } n || frame < n; frame++)
    {
        if (host.QuitRequested || Volatile.Read(ref interrupted) || BotDone(bot, options))
        {
            break;
        }

        host.RunFrame(1f / 60f);
    }

    host.Quit();
    PrintSummary(host, bot);
    return 0;
}

var settings = new GameSettings(new SettingsStore(options.DataDirectory, host.Log));
var (width, height) = bot is null ? DesktopShell.StartSize(options, settings.Current) : (options.Width, options.Height);
var teamNames = content.Teams.list.SelectMany(t => new[] { (t.name, t.name), (t.name, t.shortName) });
using (var window = DesktopWindow.Open(host, width, height, contentDirectory, teamNames))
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
    while (!DesktopWindow.CloseRequested && !host.QuitRequested && !BotDone(bot, options))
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

    host.Quit();
    PrintSummary(host, bot);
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
        LogToFile = true,
    });
    GameSetup.RegisterScenes(host, content);
    if (buildMenu)
    {
        host.LoadSceneNow(GameSetup.MenuScene);
    }

    return host;
}

static bool BotDone(AutoplayBot? bot, DesktopOptions options) =>
    bot is not null && options.Matches is { } m && bot.MatchesPlayed >= m;

static void PrintSummary(GameHost host, AutoplayBot? bot)
{
    if (bot is not null)
    {
        Console.WriteLine(AutoplaySummary.Format(host, bot));
    }
}
