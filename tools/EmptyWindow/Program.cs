using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick for the game window's frame cost: a raylib window of the game's size and flags that clears
// itself at 60 frames a second and draws nothing else.
//   Canvasbeat.Tools.EmptyWindow FRAMES TIMING-LOG
// The log has the game's frame lines (F frame wall), stamped right after each buffer swap.
if (args.Length != 2 || !int.TryParse(args[0], out var frames) || frames < 1)
{
    Console.Error.WriteLine("usage: Canvasbeat.Tools.EmptyWindow FRAMES TIMING-LOG");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "empty");
Raylib.SetTargetFPS(60);
using var log = new StreamWriter(args[1]);
for (var frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    var wall = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"F {frame} {wall:F6} 0 nan"));
}
Raylib.CloseWindow();
return 0;
