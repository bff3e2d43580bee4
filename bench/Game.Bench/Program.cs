using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Game.Bench -- --filter '*'
// --allocations prints the bytes one steady-state frame allocates, without the benchmark run.
// --shots DIR saves repeatable pictures of the town views and three levels, for comparing renderers.
// --picture-memory [RUNS] [window|headless] [MENU-SECONDS] compares the program's peak memory against oversized catalogue pictures
// (window: in a window, needs a display; MENU-SECONDS: the menu held that long instead of level 1).
// --traffic-frames [RUNS] [with|without] times level 15's frames with and without traffic, for profilers.
// --level-run LEVEL [RUNS] plays whole levels in a row and prints the fastest, for profilers.
// --cold-level LEVEL plays one attempt in this fresh process and times the build and the frames apart.
// --window-frames [RUNS] times level 15's window frames against the cubes, in turn, without BenchmarkDotNet.
// --startup [RUNS] times the start to the first splash frame and the splash to the menu (needs a display).
// --scene-dump DIR writes levels 1, 11 and 15 as text (objects, poses, components), built and driven a while.
// --replay-memory [RUNS] [trace] replays level 2 twenty times in one runtime, headless and in a window, and prints the memory after replay 2 and 20.
// --hitches [RUNS] [SECONDS] plays the game in a window by the guided autopilot and prints each scene's first, median and longest frames (needs a display).
// --replay-rewind [RUNS] times a rewind in the replay viewer: level 15's attempt re-simulated from the start in the viewer's slices.
// --idle-menu [SECONDS] [RUNS] measures the idle menu's frames and processor time against a bare window (needs a display).
// --idle-pause [SECONDS] [RUNS] [LEVEL] [SCREEN...] [--shots DIR] [--msaa] the same for the screens over a level: pause (the default), complete, fail,
// or all (pause-ring: the pause screen with the keyboard's focus ring); --shots saves each screen's picture as the measurement starts and as it ends; --msaa smooths edges (4x) in both programs.
// --headless-runs [ROUNDS] [LEVELS] [careful|guided] starts the real program headless on each level (LEVELS: 7, 1-15 or 1,11,15; default all),
// against the same run stopped after one frame, and prints each level's simulated seconds a second, median of ROUNDS;
// --program DLL times that build instead.
if (args.Length > 0 && args[0] == "--headless-runs")
{
    // --program DLL times another build of the game (one built before a change, say) instead of this tree's.
    var at = Array.IndexOf(args, "--program");
    var program = at > 0 && at + 1 < args.Length ? args[at + 1] : null;
    if (at > 0) args = [.. args[..at], .. args[Math.Min(args.Length, at + 2)..]];
    var levels = args.Length > 2 ? args[2].Split(',').SelectMany(LevelRange).ToList() : Enumerable.Range(1, 15).ToList();
    TransitDrive.Game.Bench.HeadlessRunsBench.Run(args.Length > 1 ? int.Parse(args[1]) : 3, levels, args.Length > 3 ? args[3] : "", program);
    return;
}
if (args.Length > 0 && args[0] == "--replay-memory")
{
    TransitDrive.Game.Bench.ReplayMemoryBench.Run(args.Length > 1 ? int.Parse(args[1]) : 3, trace: args.Length > 2 && args[2] == "trace");
    return;
}
if (args.Length > 0 && args[0] == "--replay-rewind")
{
    TransitDrive.Game.Bench.ReplayRewindBench.Run(args.Length > 1 ? int.Parse(args[1]) : 7);
    return;
}
if (args.Length > 1 && args[0] == "--scene-dump")
{
    TransitDrive.Game.Bench.SceneDump.Run(args[1]);
    return;
}
if (args.Length > 0 && args[0] == "--idle-menu")
{
    TransitDrive.Game.Bench.IdleMenuBench.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10,
        args.Length > 2 ? int.Parse(args[2]) : 1);
    return;
}
if (args.Length > 1 && args[0] == TransitDrive.Game.Bench.IdleMenuBench.SampleOption)
{
    TransitDrive.Game.Bench.IdleMenuBench.IdleSample(double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 && args[2] == "uncapped");
    return;
}
if (args.Length > 0 && args[0] == "--idle-pause")
{
    var msaa = args.Contains("--msaa");
    var shots = Array.IndexOf(args, "--shots");
    var rest = (shots > 0 ? args[..shots] : args).Where(a => a != "--msaa").ToArray();
    var screens = rest.Skip(4).ToArray();
    TransitDrive.Game.Bench.IdleScreenBench.Run(rest.Length > 1 ? double.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture) : 10,
        rest.Length > 2 ? int.Parse(rest[2]) : 1, rest.Length > 3 ? int.Parse(rest[3]) : 1,
        screens is ["all"] ? TransitDrive.Game.Bench.IdleScreenBench.Screens : screens.Length > 0 ? screens : ["pause"],
        shots > 0 && shots + 1 < args.Length ? Path.GetFullPath(args[shots + 1]) : null, msaa);
    return;
}
if (args.Length > 3 && args[0] == TransitDrive.Game.Bench.IdleScreenBench.SampleOption)
{
    TransitDrive.Game.Bench.IdleScreenBench.Sample(args[1], double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[3]),
        args.Length > 4 && args[4] != "-" ? args[4] : null, redraw: args.Contains("redraw"), msaa: args.Contains("msaa"));
    return;
}
if (args.Length > 0 && args[0] == "--hitches")
{
    TransitDrive.Game.Bench.HitchBench.Run(args.Length > 1 ? int.Parse(args[1]) : 3,
        args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 120);
    return;
}
if (args.Length > 0 && args[0] == "--startup")
{
    TransitDrive.Game.Bench.StartupBench.Run(args.Length > 1 ? int.Parse(args[1]) : 5);
    return;
}
if (args.Length > 0 && args[0] == TransitDrive.Game.Bench.StartupBench.SampleOption)
{
    TransitDrive.Game.Bench.StartupBench.MenuSwitchSample();
    return;
}
if (args.Length > 0 && args[0] == "--picture-memory")
{
    TransitDrive.Game.Bench.PictureMemoryBench.Run(args.Length > 1 ? int.Parse(args[1]) : 3, window: args.Length > 2 && args[2] == "window",
        menuSeconds: args.Length > 3 ? double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 0);
    return;
}
if (args.Length > 1 && args[0] == "--shots")
{
    TransitDrive.Game.Bench.SceneShots.Run(args[1]);
    return;
}
if (args.Length > 0 && args[0] == "--traffic-frames")
{
    TransitDrive.Game.Bench.TrafficFrameBench.Run(args.Length > 1 ? int.Parse(args[1]) : 10, args.Length > 2 ? args[2] : "");
    return;
}
if (args.Length > 1 && args[0] == "--cold-level")
{
    TransitDrive.Game.Bench.LevelRunBench.Cold(int.Parse(args[1]));
    return;
}
if (args.Length > 1 && args[0] == "--level-run")
{
    TransitDrive.Game.Bench.LevelRunBench.Run(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 20);
    return;
}
if (args.Length > 0 && args[0] == "--window-frames")
{
    TransitDrive.Game.Bench.LevelWindowBench.Run(args.Length > 1 ? int.Parse(args[1]) : 5);
    return;
}
if (args.Length > 0 && args[0] == "--allocations")
{
    var bench = new TransitDrive.Game.Bench.DrivingFrameBench();
    bench.Setup();
    Console.WriteLine($"bytes per frame: {bench.MeasureAllocatedBytesPerFrame(2000):F2}");
    bench.Cleanup();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(TransitDrive.Game.Bench.DrivingFrameBench).Assembly).Run(args);

static IEnumerable<int> LevelRange(string part)
{
    var ends = part.Split('-');
    var first = int.Parse(ends[0]);
    return Enumerable.Range(first, (ends.Length > 1 ? int.Parse(ends[1]) : first) - first + 1);
}
