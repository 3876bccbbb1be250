// The startup bench's .NET peers, each a process of its own:
//   empty        an empty .NET program: prints its line and ends (the floor of any .NET start)
//   window       a bare Raylib-cs window: opens it, draws one frame, prints its line, closes
//   window-idle  the same window, drawing frames until it is killed (for its resident memory)
// The line is "first frame".
using Raylib_cs;

switch (args.FirstOrDefault())
{
    case "empty":
        Console.WriteLine("first frame");
        return 0;
    case "window":
    case "window-idle":
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "peer");
        Raylib.SetTargetFPS(60);
        var first = true;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (first)
            {
                Console.WriteLine("first frame");
                Console.Out.Flush();
                first = false;
                if (args[0] == "window") break;
            }
        }
        Raylib.CloseWindow();
        return 0;
    default:
        Console.Error.WriteLine("usage: Pavrin.Bench.Startup.Peers empty|window|window-idle");
        return 2;
}
