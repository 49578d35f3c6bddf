using Raylib_cs;

// Opens a window of the client's size, draws one frame, says so on standard output and closes: the start-up time a
// desktop Raylib-cs program cannot go below.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "PlainWindow");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("PlainWindow: no window could be opened (run it under xvfb-run)");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(13, 56, 36, 255));
Raylib.DrawText("PlainWindow", 40, 40, 40, Color.Gold);
Raylib.EndDrawing();
Console.Out.WriteLine("First frame presented");
Raylib.CloseWindow();
return 0;
