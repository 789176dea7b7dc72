// A minimal window that draws one text: what any Raylib-cs program costs before it does anything.
// `FloorWindow [--seconds S]`: prints "first frame" once its first frame is shown and, on exit, its peak
// resident memory, in the same words as the game's --stats line, so the benches read both alike.
using Raylib_cs;

double seconds = args.Length == 2 && args[0] == "--seconds" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : double.MaxValue;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Floor");
Raylib.SetTargetFPS(60);
bool first = true;
while (!Raylib.WindowShouldClose() && Raylib.GetTime() < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    Raylib.DrawText("Blockwise", 190, 460, 40, Color.White);
    Raylib.EndDrawing();
    if (first)
    {
        Console.WriteLine("first frame");
        first = false;
    }
}
long peak = 0, resident = 0;
foreach (var line in File.ReadLines("/proc/self/status"))
{
    if (line.StartsWith("VmHWM:")) peak = long.Parse(line[6..].Trim().Split(' ')[0]);
    else if (line.StartsWith("VmRSS:")) resident = long.Parse(line[6..].Trim().Split(' ')[0]);
}
Console.WriteLine($"resident {resident / 1024.0:0.0} MB, peak {peak / 1024.0:0.0} MB");
Raylib.CloseWindow();
