using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The start-up benchmark's reference: the game's window, opened the way the game opens it by
// default (no multisampling; `--msaa` asks for 4×, as the smooth-edges setting does), with one
// frame drawn and nothing else. `--idle SECONDS --fps CAP`: the idle benchmark's reference, the
// same frame drawn over and over at that cap, then "idle CAP FPS CORES" (frames a second, and
// the processor time of all threads over the time taken).
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;
if (args.Contains("--msaa")) flags |= ConfigFlags.Msaa4xHint;
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(1280, 720, "Transit Drive");
if (!Raylib.IsWindowReady()) return 1;
var idle = Array.IndexOf(args, "--idle");
var fps = Array.IndexOf(args, "--fps");
var seconds = idle >= 0 ? double.Parse(args[idle + 1], CultureInfo.InvariantCulture) : 0;
var cap = fps >= 0 ? int.Parse(args[fps + 1], CultureInfo.InvariantCulture) : 0;
Raylib.SetTargetFPS(cap);

void Frame()
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.DrawText("Transit Drive", 40, 40, 40, Color.White);
    Raylib.EndDrawing();
}

Frame();
Console.WriteLine("Window: first frame drawn");
if (idle >= 0)
{
    var settle = Stopwatch.StartNew();
    while (settle.Elapsed.TotalSeconds < 1) Frame();
    var me = Process.GetCurrentProcess();
    var cpu = me.TotalProcessorTime;
    var clock = Stopwatch.StartNew();
    var frames = 0;
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        Frame();
        frames++;
    }
    var wall = clock.Elapsed.TotalSeconds;
    me.Refresh();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle {cap} {frames / wall:F2} {(me.TotalProcessorTime - cpu).TotalSeconds / wall:F3}"));
}
Raylib.CloseWindow();
return 0;
