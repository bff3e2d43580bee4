using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Bench;

/// <summary>
/// The screens that stand over a level (needs a display): the pause screen (the level started,
/// driven a second, paused with Escape sent through the X server), and the level complete and
/// level fail screens once their sequences have ended, each left standing while its frames a
/// second and the processor time of all the process's threads are measured, in turn with
/// <c>bench/BareWindow</c> at the same cap, each in a fresh process. Not a BenchmarkDotNet job:
/// it measures seconds of real running.
/// </summary>
public static class IdleScreenBench
{
    public const string SampleOption = "--idle-screen-sample";

    /// <summary>The screens "all" measures; "pause-ring" is the pause screen with the keyboard's focus ring shown.</summary>
    public static readonly string[] Screens = ["pause", "complete", "fail"];

    private const uint DownArrow = 0xff54;

    public static void Run(double seconds, int runs, int level, string[] screens, string? shots, bool msaa)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The idle screen benchmark needs a display: set DISPLAY (e.g. DISPLAY=:99 with Xvfb running)");
        var self = typeof(IdleScreenBench).Assembly.Location;
        var bare = IdleMenuBench.BareWindowPath;
        var s = seconds.ToString(CultureInfo.InvariantCulture);
        string[] smooth = msaa ? ["msaa"] : [];
        var ratios = screens.ToDictionary(k => k, _ => new List<double>());
        var cores = screens.ToDictionary(k => k, _ => new List<double>());
        var bareCores = new List<double>();
        var drawnCores = screens.ToDictionary(k => k, _ => new List<double>());
        for (var i = 0; i < runs; i++)
        {
            foreach (var screen in screens)
            {
                var (figures, extra) = IdleMenuBench.SampleWithExtra(self, [SampleOption, screen, s, level.ToString(CultureInfo.InvariantCulture), shots ?? "-", .. smooth]);
                var reference = IdleMenuBench.Sample(bare, ["--idle", s, "--fps", figures.Cap.ToString(CultureInfo.InvariantCulture), .. msaa ? ["--msaa"] : Array.Empty<string>()]);
                var (drawn, drawnExtra) = IdleMenuBench.SampleWithExtra(self, [SampleOption, screen, s, level.ToString(CultureInfo.InvariantCulture), "-", "redraw", .. smooth]);
                ratios[screen].Add(figures.Cores / reference.Cores);
                cores[screen].Add(figures.Cores);
                bareCores.Add(reference.Cores);
                drawnCores[screen].Add(drawn.Cores);
                Console.WriteLine($"run {i + 1}: level {level} {screen} screen {figures} ({extra}); bare window at the same cap {reference}: " +
                                  string.Create(CultureInfo.InvariantCulture, $"{figures.Cores / reference.Cores:F2}x its processor time; ") +
                                  $"the scene drawn every frame {drawn} ({drawnExtra})");
            }
        }
        foreach (var screen in screens)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median of {runs}: level {level} {screen} screen {Median(cores[screen]):F3} cores, {Median(ratios[screen]):F2}x the bare window's (its median {Median(bareCores):F3} cores); drawn every frame {Median(drawnCores[screen]):F3} cores"));
        Console.WriteLine($"load average: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// In this process: level <paramref name="level"/> from the game's first scene, offline, to the
    /// given screen, which then stands for a second before <paramref name="seconds"/> are measured.
    /// Prints "idle CAP FPS CORES" and a line of what was drawn; with <paramref name="shots"/>, saves
    /// the screen there as the measurement starts (drawn afresh, and pasted from the kept picture)
    /// and as it ends. <paramref name="redraw"/> draws the scene every frame, as before it was kept.
    /// </summary>
    public static void Sample(string screen, double seconds, int level, string? shots, bool redraw, bool msaa)
    {
        Constants.ResetClassState();
        Constants.currentLevel = level - 1;
        using var runtime = StartupBench.OfflineGame(() => GamePlayScene.Name);
        using var host = new DesktopHost(runtime, new DesktopOptions { Audio = false, MsaaSamples = msaa ? 4 : 0 }) { KeepStillScene = !redraw };
        host.Open();
        if (!host.IsOpen) throw new InvalidOperationException("no window");
        using var keys = XTestInput.Open(out var problem) ?? throw new InvalidOperationException($"no input can be sent: {problem}");
        // The pointer in the window's corner gives it the keyboard and hovers over no button.
        var at = Raylib.GetWindowPosition();
        keys.MovePointer((int)at.X + 4, (int)at.Y + 4);

        runtime.Scenes.LoadImmediately(FirstScene.Name);
        Until(host, "the objective screen", () => Click(runtime, "OkButton"), 20_000);
        var drive = Stopwatch.StartNew();
        while (drive.Elapsed.TotalSeconds < 1) host.RunFrame();

        var manager = GamePlayManager.instance ?? throw new InvalidOperationException("no level");
        switch (screen)
        {
            case "pause" or "pause-ring":
                keys.Strike(XTestInput.Escape);
                Until(host, "the pause screen", () => Shown(runtime, GamePlayScreens.PauseScreenName), 600);
                break;
            case "complete":
                manager.GameComplete();
                Until(host, "the complete screen", () => Shown(runtime, GamePlayScreens.LevelCompleteScreenName) && runtime.Time.TimeScale == 0, 6000);
                break;
            case "fail":
                manager.GameOver();
                Until(host, "the fail screen", () => Shown(runtime, GamePlayScreens.LevelFailScreenName) && runtime.Time.TimeScale == 0, 6000);
                break;
            default:
                throw new ArgumentException($"no screen '{screen}': {string.Join(", ", Screens)}");
        }
        // What comes up with the screen: the interstitial, and after a completion the rate-us pop-up.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 1)
        {
            host.RunFrame();
            if (!Click(runtime, "AdCloseButton")) Click(runtime, "NotNowButton");
        }
        // The first arrow key shows the focus ring, which pulses: the panel is drawn every frame.
        if (screen == "pause-ring") keys.Strike(DownArrow);
        settle.Restart();
        while (settle.Elapsed.TotalSeconds < 1) host.RunFrame();

        if (shots is not null)
        {
            // The scene drawn afresh, then from its kept picture: the two must be the same.
            host.KeepStillScene = false;
            host.SaveScreenshot(Path.Combine(shots, "drawn", $"level{level}-{screen}.png"));
            host.KeepStillScene = true;
            for (var i = 0; i < 3; i++) host.RunFrame();
            host.SaveScreenshot(Path.Combine(shots, "first", $"level{level}-{screen}.png"));
        }
        var me = Process.GetCurrentProcess();
        var cpu = me.TotalProcessorTime;
        var pictures = host.PicturesDrawn;
        var scenes = host.ScenesDrawn;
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
        if (shots is not null) host.SaveScreenshot(Path.Combine(shots, "last", $"level{level}-{screen}.png"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle {host.FrameCap} {frames / wall:F2} {cores:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drawn {(host.PicturesDrawn - pictures) / wall:F1} pictures/s, the scene {(host.ScenesDrawn - scenes) / wall:F1}/s"));
    }

    private static void Until(DesktopHost host, string what, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            if (done()) return;
        }
        throw new InvalidOperationException($"{what} never came");
    }

    private static bool Shown(GameRuntime runtime, string name) => runtime.Find(name) is { ActiveInHierarchy: true };

    private static bool Click(GameRuntime runtime, string name) =>
        runtime.UI.FindUiObject(name)?.GetComponent<Button>() is { } b && b.Click();
}
