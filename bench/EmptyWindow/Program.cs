using System.Diagnostics;
using Raylib_cs;

// An empty 540 × 960 window at 60 frames a second: each frame clears the window and draws one rectangle.
// "--frames N" ends it after N frames. Like the game, it says on its console when its first frame is drawn.
int frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1]) : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "empty");
Raylib.SetTargetFPS(60);
for (int frame = 1; !Raylib.WindowShouldClose() && (frames == 0 || frame <= frames); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawRectangle(20, 20, 500, 920, Color.Maroon);
    Raylib.EndDrawing();
    if (frame == 1) Console.WriteLine($"First frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F3} s after the program started.");
}
Raylib.CloseWindow();
