using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using TransitDrive.Engine.Desktop;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Bench;

/// <summary>
/// The main menu standing idle in a window (needs a display): frames a second and the processor
/// time of all the process's threads, against <c>bench/BareWindow</c> drawing one text at the same
/// cap, and against the menu with no cap at all (what a display that ignores vsync gave before).
/// Each in a fresh process, so one's renderer threads never share the measurement with another's.
/// Not a BenchmarkDotNet job: it measures seconds of real running.
/// </summary>
public static class IdleMenuBench
{
    public const string SampleOption = "--idle-menu-sample";

    private static string PathOf(string key) => Path.GetFullPath(typeof(IdleMenuBench).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == key).Value!);

    internal static string BareWindowPath => PathOf("BareWindowPath");

    public static void Run(double seconds, int runs)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The idle menu benchmark needs a display: set DISPLAY (e.g. DISPLAY=:99 with Xvfb running)");
        var self = typeof(IdleMenuBench).Assembly.Location;
        var bare = BareWindowPath;
        var s = seconds.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < runs; i++)
        {
            var menu = Sample(self, [SampleOption, s]);
            var cube = Sample(bare, ["--idle", s, "--fps", menu.Cap.ToString(CultureInfo.InvariantCulture)]);
            var free = Sample(self, [SampleOption, s, "uncapped"]);
            Console.WriteLine($"run {i + 1}: idle menu {menu}; bare window at the same cap {cube}: {menu.Cores / cube.Cores:F2}x its processor time; " +
                              $"the menu with no cap {free}");
        }
    }

    internal readonly record struct Figures(int Cap, double Fps, double Cores)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Fps:F1} frames/s (cap {(Cap > 0 ? Cap.ToString(CultureInfo.InvariantCulture) : "none")}), {Cores:F2} cores");
    }

    internal static Figures Sample(string dll, string[] args) => SampleWithExtra(dll, args).Figures;

    /// <summary>The figures of one sample process, and the line after them, if any.</summary>
    internal static (Figures Figures, string Extra) SampleWithExtra(string dll, string[] args)
    {
        var home = Directory.CreateTempSubdirectory("td-bench-home-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        using var process = Process.Start(psi)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Directory.Delete(home, recursive: true);
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var at = lines.FindIndex(l => l.StartsWith("idle ", StringComparison.Ordinal));
        if (at < 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} printed no figures: {output}{errors.Result}");
        var p = lines[at].Split(' ');
        return (new Figures(int.Parse(p[1], CultureInfo.InvariantCulture), double.Parse(p[2], CultureInfo.InvariantCulture),
            double.Parse(p[3], CultureInfo.InvariantCulture)), at + 1 < lines.Count ? lines[at + 1] : "");
    }

    /// <summary>
    /// In this process: the game's first scene offline, on to the menu, which then stands for a
    /// second before <paramref name="seconds"/> are measured. Prints "idle CAP FPS CORES".
    /// </summary>
    public static void IdleSample(double seconds, bool uncapped)
    {
        using var runtime = StartupBench.OfflineGame();
        using var host = new DesktopHost(runtime, new DesktopOptions { Audio = false, TargetFps = uncapped ? 0 : null });
        host.Open();
        if (!host.IsOpen) throw new InvalidOperationException("no window");
        runtime.Scenes.LoadImmediately(FirstScene.Name);
        for (var i = 0; i < 20_000 && runtime.Scenes.ActiveSceneName != MainMenuScene.Name; i++) host.RunFrame();
        if (runtime.Scenes.ActiveSceneName != MainMenuScene.Name) throw new InvalidOperationException("the menu never came");
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 1) host.RunFrame();

        var me = Process.GetCurrentProcess();
        var cpu = me.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.RunFrame();
            frames++;
        }
        var wall = clock.Elapsed.TotalSeconds;
        me.Refresh();
        var cores = (me.TotalProcessorTime - cpu).TotalSeconds / wall;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle {host.FrameCap} {frames / wall:F2} {cores:F3}"));
    }
}
