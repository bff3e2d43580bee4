using System.Diagnostics;
using System.Reflection;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.Diagnostics;
using TransitDrive.Game.Scenes;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Game.Bench;

/// <summary>
/// Start-up times in a window (needs a display), each against a reference measured in the same run:
/// <list type="bullet">
/// <item>process start to the first drawn splash frame, with <c>--publisher off</c> and with the
/// embedded server, against a bare Raylib program that opens the same window (without
/// multisampling, as the game does by default; also with it) and draws one frame;
/// each from <c>dotnet</c> starting to the program printing its first-frame line;</item>
/// <item>the end of the splash's two-second hold to the first drawn main-menu frame (goal at most
/// 0.3 s), against one main-menu frame once the menu stands. Measured inside a fresh process each
/// time, since only the first switch pays for loading and compiling the menu.</item>
/// </list>
/// Not a BenchmarkDotNet job: every sample is a new process.
/// </summary>
public static class StartupBench
{
    private static string PathOf(string key) => Path.GetFullPath(typeof(StartupBench).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == key).Value!);

    public const string SampleOption = "--menu-switch-sample";

    public static void Run(int runs)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The start-up benchmark needs a display: set DISPLAY (e.g. DISPLAY=:99 with Xvfb running)");
        var program = HitchBench.Program();
        var bare = PathOf("BareWindowPath");
        var self = typeof(StartupBench).Assembly.Location;
        Console.WriteLine($"// {program}\n// reference {bare}");

        var bareTimes = new List<double>();
        var bareMsaaTimes = new List<double>();
        var offTimes = new List<double>();
        var embeddedTimes = new List<double>();
        var levelTimes = new List<double>();
        var levelShown = new List<double>();
        var switchTimes = new List<double>();
        var menuFrames = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            bareTimes.Add(TimeToLine(bare, [], DesktopHost.FirstFrameLine));
            bareMsaaTimes.Add(TimeToLine(bare, ["--msaa"], DesktopHost.FirstFrameLine));
            offTimes.Add(TimeToLine(program, ["--publisher", "off", "--frames", "3"], DesktopHost.FirstFrameLine, "off"));
            embeddedTimes.Add(TimeToLine(program, ["--frames", "3"], DesktopHost.FirstFrameLine, "embedded"));
            var (first, level) = LevelStart(program, LevelOption);
            levelTimes.Add(first);
            levelShown.Add(level);
            var (hold, frame) = MenuSwitch(self);
            switchTimes.Add(hold);
            menuFrames.Add(frame);
            Console.WriteLine($"// run {i + 1}: bare {Ms(bareTimes[^1])}, bare with 4x MSAA {Ms(bareMsaaTimes[^1])}, off {Ms(offTimes[^1])}, embedded {Ms(embeddedTimes[^1])}, --level {LevelOption} {Ms(levelTimes[^1])} (the level drawn {Ms(levelShown[^1])}), " +
                              $"hold end to menu {Ms(hold)}, menu frame {Ms(frame)}");
        }
        // A publisher that accepts and never answers: the splash must come as fast, the menu after one time-out.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<System.Net.Sockets.TcpClient>();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true) held.Add(await silent.AcceptTcpClientAsync());
            }
            catch (Exception) { }
        });
        var silentAddress = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/";
        var (silentSplash, silentMenu) = TimeToLines(program, ["--publisher", silentAddress, "--seconds", "3"], DesktopHost.FirstFrameLine, "Scene 'MainMenu' loaded");
        silent.Stop();
        var b = Median(bareTimes);
        Console.WriteLine($"a server that never answers (one run): first splash frame {Ms(silentSplash)} ({silentSplash / b:F2}x the bare window), first menu {Ms(silentMenu)}");
        Console.WriteLine($"process start to the first drawn splash frame, median of {runs}:");
        Console.WriteLine($"  --publisher off: {Ms(Median(offTimes))} vs bare Raylib window {Ms(b)}: {Median(offTimes) / b:F2}x");
        Console.WriteLine($"  embedded server: {Ms(Median(embeddedTimes))} vs bare Raylib window {Ms(b)}: {Median(embeddedTimes) / b:F2}x");
        Console.WriteLine($"  --publisher off --level {LevelOption}: {Ms(Median(levelTimes))} vs bare Raylib window {Ms(b)}: {Median(levelTimes) / b:F2}x (goal <= 1.5x); " +
                          $"the level's own first frame drawn at {Ms(Median(levelShown))}: {Median(levelShown) / b:F2}x");
        var m = Median(bareMsaaTimes);
        Console.WriteLine($"  (a bare window with 4x MSAA, as the game opened it before: {Ms(m)}; off {Median(offTimes) / m:F2}x, embedded {Median(embeddedTimes) / m:F2}x)");
        Console.WriteLine($"end of the splash hold to the first drawn main-menu frame, median of {runs}: {Ms(Median(switchTimes))} " +
                          $"(goal <= 300 ms) vs one standing main-menu frame {Ms(Median(menuFrames))}");
        // Where the time goes: the program's marks (main thread, and the pool making the game meanwhile).
        foreach (var (name, marks) in Marks)
            Console.WriteLine($"marks, {name} (median ms from starting dotnet): " +
                              string.Join(", ", MarkOrder[name].Where(marks.ContainsKey).Select(m => $"{m} {Median(marks[m]):F0}")));
    }

    /// <summary>The game's own start-up marks, in milliseconds from starting <c>dotnet</c>, by name, one list a run.</summary>
    private static readonly Dictionary<string, Dictionary<string, List<double>>> Marks = [];
    private static readonly Dictionary<string, List<string>> MarkOrder = [];

    /// <summary>
    /// Seconds from starting <c>dotnet</c> on <paramref name="dll"/> to its printing <paramref name="line"/>.
    /// With <paramref name="marks"/> the program prints its start-up marks too, kept under that name.
    /// </summary>
    private static double TimeToLine(string dll, string[] args, string line, string? marks = null)
    {
        var home = Directory.CreateTempSubdirectory("td-bench-home-").FullName;
        var psi = Start(dll, args, home);
        if (marks is not null) psi.Environment[StartupTrace.Variable] = "1";
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var run = new Dictionary<string, double>();
        var order = new List<string>();
        var clock = Stopwatch.StartNew();
        var started = Stopwatch.GetTimestamp();
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains(line, StringComparison.Ordinal) == true) seen.TrySetResult(clock.Elapsed.TotalSeconds);
            // "startup-trace NAME TICKS THREAD": ticks of the system's monotonic clock, as this process's.
            if (marks is null || e.Data?.StartsWith(StartupTrace.Prefix, StringComparison.Ordinal) != true) return;
            var parts = e.Data.Split(' ');
            if (parts.Length < 3 || !long.TryParse(parts[2], out var ticks)) return;
            lock (run)
                if (run.TryAdd(parts[1], Stopwatch.GetElapsedTime(started, ticks).TotalMilliseconds)) order.Add(parts[1]);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Directory.Delete(home, recursive: true);
        if (marks is not null)
            lock (run)
            {
                var kept = Marks.TryGetValue(marks, out var k) ? k : Marks[marks] = [];
                if (!MarkOrder.ContainsKey(marks)) MarkOrder[marks] = order;
                foreach (var (name, ms) in run) (kept.TryGetValue(name, out var l) ? l : kept[name] = []).Add(ms);
            }
        return seen.Task.IsCompleted ? seen.Task.Result : throw new InvalidOperationException($"{Path.GetFileName(dll)} never printed '{line}'");
    }

    /// <summary>The level started straight from the command line: the busiest.</summary>
    private const string LevelOption = "15";

    /// <summary>
    /// Seconds from starting <c>dotnet</c> on <paramref name="dll"/> with <c>--level</c> to its first drawn frame
    /// (the line) and to the first frame that showed the level (the frame trace's end of it).
    /// </summary>
    private static (double First, double Level) LevelStart(string dll, string level)
    {
        var home = Directory.CreateTempSubdirectory("td-bench-home-").FullName;
        var psi = Start(dll, ["--publisher", "off", "--level", level, "--frames", "8"], home);
        psi.Environment[FrameTrace.Variable] = "1";
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        long? levelAt = null;
        var clock = Stopwatch.StartNew();
        var started = Stopwatch.GetTimestamp();
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains(DesktopHost.FirstFrameLine, StringComparison.Ordinal) == true) seen.TrySetResult(clock.Elapsed.TotalSeconds);
            if (e.Data?.StartsWith(FrameTrace.Prefix, StringComparison.Ordinal) != true) return;
            var p = e.Data.Split(' ');
            if (levelAt is null && p.Length >= 5 && p[4] == GamePlayScene.Name && long.TryParse(p[1], out var ticks)) levelAt = ticks;
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Directory.Delete(home, recursive: true);
        if (!seen.Task.IsCompleted || levelAt is not { } at) throw new InvalidOperationException($"{Path.GetFileName(dll)} never showed level {level}");
        return (seen.Task.Result, Stopwatch.GetElapsedTime(started, at).TotalSeconds);
    }

    /// <summary>Seconds from starting <c>dotnet</c> on <paramref name="dll"/> to each of two lines.</summary>
    private static (double, double) TimeToLines(string dll, string[] args, string first, string second)
    {
        var home = Directory.CreateTempSubdirectory("td-bench-home-").FullName;
        var psi = Start(dll, args, home);
        var a = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var b = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains(first, StringComparison.Ordinal) == true) a.TrySetResult(clock.Elapsed.TotalSeconds);
            if (e.Data?.Contains(second, StringComparison.Ordinal) == true) b.TrySetResult(clock.Elapsed.TotalSeconds);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Directory.Delete(home, recursive: true);
        if (!a.Task.IsCompleted || !b.Task.IsCompleted) throw new InvalidOperationException($"{Path.GetFileName(dll)} never printed '{first}' and '{second}'");
        return (a.Task.Result, b.Task.Result);
    }

    private static (double Hold, double Frame) MenuSwitch(string self)
    {
        var home = Directory.CreateTempSubdirectory("td-bench-home-").FullName;
        using var process = Process.Start(Start(self, [SampleOption], home))!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Directory.Delete(home, recursive: true);
        var sample = output.Split('\n').FirstOrDefault(l => l.StartsWith("sample ", StringComparison.Ordinal))
                     ?? throw new InvalidOperationException("the menu switch sample printed no figure: " + output);
        var parts = sample.Split(' ');
        return (double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
            double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static ProcessStartInfo Start(string dll, string[] args, string home)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        return psi;
    }

    /// <summary>Notes the moment the splash's hold ends: the frame in which it asks for the menu.</summary>
    private sealed class HoldEnd : Behaviour
    {
        public Stopwatch Clock = null!;
        public double? At;

        protected override void LateUpdate()
        {
            if (At is null && Runtime.Scenes.IsLoadPending && Runtime.Scenes.ActiveSceneName == FirstScene.Name) At = Clock.Elapsed.TotalSeconds;
        }
    }

    /// <summary>
    /// The game's runtime on the real clock, offline, with the first scene leading to the menu;
    /// preferences in the sample's own folder.
    /// </summary>
    internal static GameRuntime OfflineGame(Func<string>? next = null)
    {
        var home = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") ?? Directory.CreateTempSubdirectory("td-bench-").FullName;
        var runtime = new GameRuntime(new RuntimeOptions
        {
            PreferencesPath = Path.Combine(home, "prefs.json"),
            AppIdentifier = "com.zarn.transitdrive",
            RealClock = new StopwatchClock(),
        });
        runtime.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
        runtime.Resources.AddEmbedded(typeof(DemoScene).Assembly);
        ZarnDomains.Set(FirstScene.Domain, "http://127.0.0.1:9/");
        FirstScene.Register(runtime, next ?? (() => MainMenuScene.Name));
        MainMenuScene.Register(runtime);
        GamePlayScene.Register(runtime);
        return runtime;
    }

    /// <summary>One sample, in this process: the game's first scene offline, in a window, until the menu has stood for a while.</summary>
    public static void MenuSwitchSample()
    {
        using var runtime = OfflineGame();
        // No cap: the figure is a frame's work, not the wait for the display's next one.
        using var host = new DesktopHost(runtime, new DesktopOptions { Audio = false, TargetFps = 0 });
        host.Open();
        if (!host.IsOpen) throw new InvalidOperationException("no window");
        var clock = Stopwatch.StartNew();
        runtime.Scenes.LoadImmediately(FirstScene.Name);
        var watch = runtime.CreateObject("HoldEnd");
        runtime.DontDestroyOnLoad(watch);
        var hold = watch.AddComponent<HoldEnd>(h => h.Clock = clock);

        double? menuDrawn = null;
        for (var i = 0; i < 20_000 && menuDrawn is null; i++)
        {
            host.RunFrame();
            if (runtime.Scenes.ActiveSceneName == MainMenuScene.Name) menuDrawn = clock.Elapsed.TotalSeconds;
        }
        if (hold.At is not { } end || menuDrawn is not { } drawn) throw new InvalidOperationException("the menu never came");
        var frames = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            var t = clock.Elapsed.TotalSeconds;
            host.RunFrame();
            frames.Add(clock.Elapsed.TotalSeconds - t);
        }
        // Past its first frames the menu is what a player waits on each frame.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"sample {drawn - end:F4} {Median(frames.Skip(20).ToList()):F4}"));
    }

    private static double Median(List<double> values)
    {
        var s = values.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string Ms(double seconds) => $"{seconds * 1000:F0} ms";
}
