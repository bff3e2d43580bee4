using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.Ghosts;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.Bench;

/// <summary>
/// Window frames of the busiest level while the autopilot drives it (<see cref="WithGameLogic"/>),
/// against a bare Raylib program drawing 2,970 lit cubes in the same window (<see cref="BareRaylibCubes"/>,
/// the goal is at most 1.0×), and against drawing the same scene with every non-drawing behaviour
/// disabled (<see cref="WithoutGameLogic"/>): that ratio is what the game's logic adds to a frame (the
/// goal is at most 1.2×). Needs a display (Xvfb will do); vsync and the frame cap are off so frames
/// measure work, not waiting. Each iteration loads the level afresh and drives it onto the road
/// first, so both level cases draw the same moment of the level and no run reaches its end screen.
/// <see cref="WithGhost"/> is the first case with the level's best run driven by its ghost two
/// seconds ahead of the vehicle, in view (the run recorded by the autopilot at set-up), and
/// <see cref="WithCabView"/> the first case from the driver's seat, with its dashboard and mirrors.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public unsafe class LevelWindowBench
{
    private const int CubeColumns = 54;
    private const int CubeRows = 55;

    // Software GL under Xvfb draws slowly: few frames per iteration keep the run to minutes.
    private const int Frames = 30;
    private const int LeadInFrames = 300;
    private const int DrawnLeadInFrames = 20;

    private GameRuntime _runtime = null!;
    private DesktopHost _host = null!;
    private ManualClock _clock = null!;
    private string _dir = null!;
    private int _levelIndex;
    private AutopilotSession _session = null!;
    private GamePlayLevel? _level;
    private Mesh _cube;
    private Shader _cubeShader;
    private Raylib_cs.Material _cubeMaterial;
    private readonly Matrix4x4[] _cubeModels = new Matrix4x4[CubeColumns * CubeRows];
    private readonly Raylib_cs.Color[] _cubeColors = new Raylib_cs.Color[CubeColumns * CubeRows];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        _clock = new ManualClock();
        _runtime = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(_dir, "prefs.json"), RealClock = _clock, Seed = 1 });
        _runtime.Log.AddSink(new TransitDrive.Engine.Logging.ConsoleLogSink());
        _runtime.Resources.AddEmbedded(typeof(DemoScene).Assembly);
        _host = new DesktopHost(_runtime, new DesktopOptions { VSync = false, TargetFps = 0, MsaaSamples = 0, Audio = false });
        _host.Open();
        if (!_host.IsOpen)
            throw new InvalidOperationException("The level window benchmark needs a display: set DISPLAY (e.g. DISPLAY=:99 with Xvfb running)");

        var levels = LevelCatalog.Load();
        _levelIndex = Enumerable.Range(0, levels.Count).MaxBy(i => ObjectCount(levels[i]));
        Console.WriteLine($"// busiest level: {levels[_levelIndex].Number} ({ObjectCount(levels[_levelIndex])} objects)");
        _runtime.Scenes.Register(GamePlayScene.Name, rt => _level = GamePlayScene.Build(rt, _session));
        SetupCubes();
        RecordGhost();
    }

    private GhostRun? _ghost;

    private string GhostPath => GhostFile.PathFor(_runtime.Preferences, _levelIndex + 1);

    /// <summary>The autopilot's whole run of the level, undrawn, kept as its best; the ghost case shows it two seconds ahead.</summary>
    private void RecordGhost()
    {
        Load();
        for (var i = 0; i < 60 * 300 && _session.Result is null; i++)
        {
            _clock.Advance(1 / 60.0);
            _host.RunFrame(1 / 60f, draw: false);
        }
        var run = GhostFile.Load(GhostPath, _levelIndex + 1, _runtime.Log)
            ?? throw new InvalidOperationException("The autopilot's run left no best run: " + _session.Result?.Line);
        var ahead = (int)(2f / run.SampleSeconds);
        _ghost = new GhostRun(run.Level, run.Kind, run.LoadVariant, run.TimeLeft, run.SampleSeconds, [.. run.Poses.Skip(ahead)]);
        File.Delete(GhostPath);
    }

    private const string CubeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CubeFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            float light = 0.45 + 0.55 * max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * light, 1.0);
        }
        """;

    /// <summary>A field of cubes on a grid, seen from a driver's height, each drawn with its own call as a plain program would.</summary>
    private void SetupCubes()
    {
        _cube = Raylib.GenMeshCube(1.6f, 1.6f, 1.6f);
        _cubeShader = Raylib.LoadShaderFromMemory(CubeVertex, CubeFragment);
        _cubeMaterial = Raylib.LoadMaterialDefault();
        _cubeMaterial.Shader = _cubeShader;
        Raylib.SetShaderValue(_cubeShader, Raylib.GetShaderLocation(_cubeShader, "lightDir"), Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)),
            ShaderUniformDataType.Vec3);
        var rng = new Random(1);
        for (var i = 0; i < _cubeModels.Length; i++)
        {
            var x = (i % CubeColumns - CubeColumns / 2) * 4f;
            var z = -(i / CubeColumns) * 4f - 6f;
            _cubeModels[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 0.8f, z));
            _cubeColors[i] = new Raylib_cs.Color(rng.Next(60, 255), rng.Next(60, 255), rng.Next(60, 255), 255);
        }
    }

    /// <summary>Nothing to load; it keeps the cubes in the same job as the level cases, so the ratios come out.</summary>
    [IterationSetup(Target = nameof(BareRaylibCubes))]
    public void SetupBareRaylibCubes() { }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void BareRaylibCubes()
    {
        var view = new Camera3D(new Vector3(0, 4.5f, 6f), new Vector3(0, 1.5f, -30f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        for (var f = 0; f < Frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(150, 196, 236, 255));
            Raylib.BeginMode3D(view);
            for (var i = 0; i < _cubeModels.Length; i++)
            {
                _cubeMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = _cubeColors[i];
                Raylib.DrawMesh(_cube, _cubeMaterial, _cubeModels[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
    }

    /// <summary>What a level adds to the town: obstacles, bonuses, stops and their passengers.</summary>
    private static int ObjectCount(LevelData l) =>
        l.Obstacles.Count + l.TimeBonuses.Count + l.PassengerGroups.Count + l.PassengerGroups.Sum(g => g.Passengers);

    [IterationSetup(Target = nameof(WithGameLogic))]
    public void SetupWithGameLogic()
    {
        Load();
        Report("with game logic", Timed(20));
    }

    [IterationSetup(Target = nameof(WithGhost))]
    public void SetupWithGhost()
    {
        Load(ghost: true);
        Report("with the ghost", Timed(20));
    }

    [IterationSetup(Target = nameof(WithoutGameLogic))]
    public void SetupWithoutGameLogic()
    {
        Load();
        var disabled = StripGameLogic();
        Report($"without game logic ({disabled} behaviours off)", Timed(20));
    }

    [IterationSetup(Target = nameof(WithCabView))]
    public void SetupWithCabView()
    {
        Load(cab: true);
        Report("in the cab view", Timed(20));
    }

    private void Load(bool ghost = false, bool cab = false)
    {
        File.Delete(GhostPath);
        if (ghost) File.WriteAllBytes(GhostPath, GhostFile.Encode(_ghost!));
        // The best runs are read once a runtime; each load reads afresh.
        _runtime.SetLocal(new GhostLibrary());
        Constants.ResetClassState();
        Constants.currentLevel = _levelIndex;
        // The same saved state every time, so each attempt plays out alike.
        _runtime.Preferences.DeleteAll();
        _session = new AutopilotSession { QuitWhenDone = false };
        _level = null;
        _runtime.Scenes.LoadImmediately(GamePlayScene.Name);
        if (_level is null) throw new InvalidOperationException("The gameplay scene did not build");
        if (cab) _level.Camera.View = CameraView.Cab;
        // Past the objective screen and out on the road, drawing only the last frames (enough to load the textures).
        for (var i = 0; i < LeadInFrames - DrawnLeadInFrames; i++)
        {
            _clock.Advance(1 / 60.0);
            _host.RunFrame(1 / 60f, draw: false);
        }
        var first = Stopwatch.GetTimestamp();
        Frame();
        _firstDrawnMs = Stopwatch.GetElapsedTime(first).TotalMilliseconds;
        for (var i = 1; i < DrawnLeadInFrames; i++) Frame();
        if (_session.Result is not null) throw new InvalidOperationException("The level ended during the lead-in: " + _session.Result.Line);
        if (MathF.Abs(_level.Controller.ForwardSpeed) < 0.5f)
            Console.WriteLine($"// warning: the vehicle is nearly still after the lead-in ({_level.Controller.ForwardSpeed:F2} m/s)");
    }

    /// <summary>Disables every behaviour that does not draw or place the view, and stops their coroutines; bodies stay as they are.</summary>
    private int StripGameLogic()
    {
        var n = 0;
        foreach (var b in _runtime.FindObjectsOfType<Behaviour>(includeInactive: true))
        {
            if (b is MeshRenderer or Camera or Light or Canvas or Graphic or Button or HoldButton or FollowCamera) continue;
            b.StopAllCoroutines();
            if (!b.Enabled) continue;
            b.Enabled = false;
            n++;
        }
        return n;
    }

    /// <summary>The first drawn frame of the last <see cref="Load"/>: where shader builds not met before are compiled.</summary>
    private double _firstDrawnMs;

    private void Frame()
    {
        _clock.Advance(1 / 60.0);
        _host.RunFrame(1 / 60f);
    }

    /// <summary>The host's frame in its parts, for where the time goes: (input and runtime frame, draw) mean milliseconds.</summary>
    private (double Logic, double Draw) Timed(int frames)
    {
        long logic = 0, draw = 0;
        for (var i = 0; i < frames; i++)
        {
            _clock.Advance(1 / 60.0);
            var t0 = Stopwatch.GetTimestamp();
            _host.RunFrame(1 / 60f, draw: false);
            var t1 = Stopwatch.GetTimestamp();
            _host.Draw();
            draw += Stopwatch.GetTimestamp() - t1;
            logic += t1 - t0;
        }
        return (logic * 1000.0 / Stopwatch.Frequency / frames, draw * 1000.0 / Stopwatch.Frequency / frames);
    }

    private static void Report(string what, (double Logic, double Draw) ms) =>
        Console.WriteLine($"// {what}: runtime frame {ms.Logic:F3} ms, draw {ms.Draw:F3} ms");

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WithGameLogic()
    {
        for (var i = 0; i < Frames; i++) Frame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WithGhost()
    {
        for (var i = 0; i < Frames; i++) Frame();
    }

    /// <summary>The first case from the driver's seat, with the dashboard and the mirrors drawn.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void WithCabView()
    {
        for (var i = 0; i < Frames; i++) Frame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WithoutGameLogic()
    {
        for (var i = 0; i < Frames; i++) Frame();
    }

    /// <summary>
    /// Without BenchmarkDotNet: rounds of the cubes and of level 15's frames taken in turn, so the
    /// machine's load cancels out; prints each round, the fastest of each and the median of the
    /// rounds' ratios. Quick to run while
    /// changing the renderer, and a process a profiler can attach to.
    /// </summary>
    public static void Run(int rounds)
    {
        var bench = new LevelWindowBench();
        bench.Setup();
        double bestCubes = double.MaxValue, bestLevel = double.MaxValue, bestCubesCpu = double.MaxValue, bestLevelCpu = double.MaxValue;
        double bestGhost = double.MaxValue, bestGhostCpu = double.MaxValue;
        double bestCab = double.MaxValue, bestCabCpu = double.MaxValue;
        var cabRatios = new List<double>();
        var ratios = new List<double>();
        var cpuRatios = new List<double>();
        // The cubes are bound by their main thread, the level by the rasteriser's threads, which
        // take every free core: compare them pinned (taskset) to a few cores, or the ratio swings with the load.
        Console.WriteLine($"// on {Environment.ProcessorCount} cores (pin with taskset -c a,b,c,d), load average {LoadAverage()}");
        for (var round = 0; round < rounds; round++)
        {
            var (cubes, cubesCpu, cubesMainMs, _) = Measure(bench.BareRaylibCubes);
            bench.Load();
            var (level, levelCpu, mainMs, bytes) = Measure(bench.WithGameLogic);
            ratios.Add(level / cubes);
            cpuRatios.Add(levelCpu / cubesCpu);
            bestCubesCpu = Math.Min(bestCubesCpu, cubesCpu);
            bestLevelCpu = Math.Min(bestLevelCpu, levelCpu);
            bestCubes = Math.Min(bestCubes, cubes);
            bestLevel = Math.Min(bestLevel, level);
            var r = bench._host.Renderer!;
            if (round == 0) Console.WriteLine($"// the level's first drawn frame: {bench._firstDrawnMs:F1} ms");
            Console.WriteLine($"round {round + 1}: cubes {cubes:F2} ms ({cubesMainMs:F2} ms on the main thread), level {level:F2} ms ({level / cubes:F2}x), of which {mainMs:F2} ms on the main thread; {r.DrawCalls} draw calls, {r.Vertices:N0} vertices; {bytes:F0} B a frame");

            var calls = r.DrawCalls;
            bench.Load(ghost: true);
            var (ghost, ghostCpu, ghostMainMs, ghostBytes) = Measure(bench.WithGameLogic);
            bestGhost = Math.Min(bestGhost, ghost);
            bestGhostCpu = Math.Min(bestGhostCpu, ghostCpu);
            var shown = bench._level?.Ghost.Car?.Body is { ActiveInHierarchy: true };
            Console.WriteLine($"round {round + 1}: level with the ghost{(shown ? "" : " (not shown!)")} {ghost:F2} ms ({ghost / cubes:F2}x), of which {ghostMainMs:F2} ms on the main thread; {r.DrawCalls} draw calls ({r.DrawCalls - calls:+0;-0} against the level); {ghostBytes:F0} B a frame");

            // The same moment from the driver's seat: the dashboard over it and the mirrors' pictures every third frame.
            bench.Load(cab: true);
            var mirrors = bench._runtime.FindObjectsOfType<SceneView>().Where(v => v.Camera is { IsActiveAndEnabled: true }).ToList();
            var renders0 = mirrors.Sum(v => v.Renders);
            var (cab, cabCpu, cabMainMs, cabBytes) = Measure(bench.WithGameLogic);
            bestCab = Math.Min(bestCab, cab);
            bestCabCpu = Math.Min(bestCabCpu, cabCpu);
            cabRatios.Add(cab / level);
            var seated = bench._level?.Camera.Seat is not null;
            Console.WriteLine($"round {round + 1}: level in the cab view{(seated ? "" : " (not seated!)")} {cab:F2} ms ({cab / level:F2}x the chase view), of which {cabMainMs:F2} ms on the main thread; {r.DrawCalls} draw calls; {mirrors.Count} mirrors drew {mirrors.Sum(v => v.Renders) - renders0} pictures in {Frames} frames; {cabBytes:F0} B a frame");
        }
        Console.WriteLine($"fastest: cubes {bestCubes:F2} ms, level {bestLevel:F2} ms: {bestLevel / bestCubes:F2}x; processor time, all threads: cubes {bestCubesCpu:F2} ms, level {bestLevelCpu:F2} ms: {bestLevelCpu / bestCubesCpu:F2}x");
        Console.WriteLine($"fastest with the ghost: level {bestGhost:F2} ms: {bestGhost / bestCubes:F2}x ({(bestGhost / bestLevel - 1) * 100:+0.0;-0.0} % against the level); processor time, all threads: {bestGhostCpu:F2} ms ({(bestGhostCpu / bestLevelCpu - 1) * 100:+0.0;-0.0} %)");
        Console.WriteLine($"fastest in the cab view: level {bestCab:F2} ms against the chase view's {bestLevel:F2} ms ({(bestCab / bestLevel - 1) * 100:+0.0;-0.0} %); processor time, all threads: {bestCabCpu:F2} ms ({(bestCabCpu / bestLevelCpu - 1) * 100:+0.0;-0.0} %); median of the rounds' cab/chase ratios {Median(cabRatios):F2}x");
        Console.WriteLine($"median of the rounds' ratios: {Median(ratios):F2}x; processor time, all threads: {Median(cpuRatios):F2}x; load average {LoadAverage()}");
        bench.Cleanup();
    }

    /// <summary>
    /// One run of <see cref="Frames"/> frames, a frame's share of each: wall time, the processor time of
    /// all threads and of this one (milliseconds), and the bytes this thread allocated.
    /// </summary>
    private static (double Ms, double CpuMs, double MainMs, double Bytes) Measure(Action frames)
    {
        var p = Process.GetCurrentProcess();
        var c0 = p.TotalProcessorTime;
        var t0 = Stopwatch.GetTimestamp();
        var m0 = ThreadCpu();
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        frames();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)Frames;
        var mainMs = (ThreadCpu() - m0) / Frames;
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Frames;
        p.Refresh();
        return (ms, (p.TotalProcessorTime - c0).TotalMilliseconds / Frames, mainMs, bytes);
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec t);

    private struct Timespec
    {
        public long Sec, Nsec;
    }

    /// <summary>Processor time of the calling thread, in ms: what the frame costs before the rasteriser's threads take over.</summary>
    private static double ThreadCpu()
    {
        const int threadCpuTime = 3;
        clock_gettime(threadCpuTime, out var t);
        return t.Sec * 1000.0 + t.Nsec / 1e6;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMaterial(_cubeMaterial);
        _host.Dispose();
        _runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
