using Raylib_cs;

// The start-up benchmark's reference: the game's window, opened the way the game opens it by
// default (no multisampling; `--msaa` asks for 4×, as the smooth-edges setting does), with one
// frame drawn and nothing else.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;
if (args.Contains("--msaa")) flags |= ConfigFlags.Msaa4xHint;
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(1280, 720, "Transit Drive");
if (!Raylib.IsWindowReady()) return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("Transit Drive", 40, 40, 40, Color.White);
Raylib.EndDrawing();
Console.WriteLine("Window: first frame drawn");
Raylib.CloseWindow();
return 0;
