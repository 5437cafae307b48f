using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Bench.Startup;

/// <summary>The reference: the least a raylib program does to put one frame on screen, with the game's window flags.</summary>
internal static class BareWindow
{
    public const string FirstFrameLine = "first frame presented";

    public static int Run(int width, int height)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        InitWindow(width, height, "Gridiron start-up reference");
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        EndDrawing();
        Console.WriteLine(FirstFrameLine);
        CloseWindow();
        return 0;
    }
}
