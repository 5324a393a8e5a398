using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Corvane.Bench.Startup;

/// <summary>
/// The baseline of the window figures: a bare Raylib-cs window of the player's size, cleared at 60 frames per
/// second, run as a process of its own. It says when its first frame was presented and runs until it is ended.
/// </summary>
internal static class RawWindow
{
    public const string ChildSuite = "raw-window";
    public const string FirstFrameLine = "raw window: first frame";

    // A safety net only: the suite ends the window once it has read its memory.
    private static readonly TimeSpan s_lifetime = TimeSpan.FromMinutes(1);

    public static IEnumerable<string> Arguments(int width, int height) =>
        [ChildSuite, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture)];

    public static int RunChild(string[] args)
    {
        var width = int.Parse(args[1], CultureInfo.InvariantCulture);
        var height = int.Parse(args[2], CultureInfo.InvariantCulture);
        Raylib.InitWindow(width, height, "raw window");
        Raylib.SetTargetFPS(60);
        var lifetime = Stopwatch.StartNew();
        var first = true;
        while (!Raylib.WindowShouldClose() && lifetime.Elapsed < s_lifetime)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.EndDrawing();
            if (!first)
                continue;
            first = false;
            Console.WriteLine(FirstFrameLine);
        }
        Raylib.CloseWindow();
        return 0;
    }
}
