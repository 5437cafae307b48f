using Gridiron.Desktop;
using Gridiron.Engine;
using Gridiron.Engine.Services;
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

GameContent content;
try
{
    content = GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
}
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (!options.Headless && !DisplayCheck.CanOpenWindow(out var why))
{
    Console.Error.WriteLine($"Gridiron cannot open a window: {why}.");
    Console.Error.WriteLine("Set DISPLAY to an X server with OpenGL, or run without a window: Gridiron --headless");
    return 1;
}

try
{
    Directory.CreateDirectory(options.DataDirectory);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Gridiron: the data folder '{options.DataDirectory}' cannot be created: {e.Message}");
    return 1;
}

using var host = new GameHost(new GameHostOptions
{
    Seed = options.Seed,
    DataDirectory = options.DataDirectory,
    LogToConsole = true,
    LogToFile = true,
});
GameSetup.RegisterScenes(host, content);

if (options.Headless)
{
    var interrupted = false;
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        Volatile.Write(ref interrupted, true);
    };
    host.Services.Register<IScreenCapture>(new HeadlessScreenCapture(host.Log));
    host.LoadSceneNow(GameSetup.MenuScene);
    for (long frame = 0; options.Frames is not { } n || frame < n; frame++)
    {
        if (host.QuitRequested || Volatile.Read(ref interrupted))
        {
            break;
        }

        host.RunFrame(1f / 60f);
    }

    host.Quit();
    return 0;
}

using (var window = DesktopWindow.Open(host, options.Width, options.Height, GameSetup.DefaultContentDirectory))
{
    host.LoadSceneNow(GameSetup.MenuScene);
    var captured = false;
    while (!DesktopWindow.CloseRequested && !host.QuitRequested)
    {
        var last = options.Frames is { } n && window.FramesDrawn + 1 >= n;
        window.Frame(last ? options.Screenshot : null);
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
    if (options.Screenshot is not null && window.Capture.Failures > 0)
    {
        return 1;
    }
}

return 0;
