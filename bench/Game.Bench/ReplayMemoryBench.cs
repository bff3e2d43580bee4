using System.Diagnostics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.Hosting;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Bench;

/// <summary>
/// Level 2 replayed by the autopilot through the scene load of "GamePlay", over and over in one
/// runtime, headless and (with a display) in a window: the managed heap and the process's private
/// and resident memory after replay 2 and after the last, each after a forced compacting
/// collection. The goal: the last within 5 MB of replay 2. Not a BenchmarkDotNet job: the figures
/// are the process's own, so each round is a runtime of its own in this process, median of the rounds.
/// </summary>
public static class ReplayMemoryBench
{
    private const int Level = 2;
    private const int Replays = 20;
    private const int MaxFrames = 60 * 600;

    private readonly record struct Figures(long Heap, long Private, long Resident);

    /// <param name="trace">Prints the figures after every replay too (each after a collection of its own, which moves the later figures a little), to see where memory grows.</param>
    public static void Run(int rounds, bool trace = false)
    {
        rounds = Math.Max(rounds, trace ? 1 : 3);
        Report("headless", Rounds(rounds, window: false, trace));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("// in a window: skipped, no DISPLAY");
        else
            Report("in a window", Rounds(rounds, window: true, trace));
    }

    private static List<(Figures Second, Figures Last)> Rounds(int rounds, bool window, bool trace)
    {
        var all = new List<(Figures, Figures)>();
        for (var r = 0; r < rounds; r++)
        {
            var (second, last) = Round(window, trace);
            Console.WriteLine($"// {(window ? "window" : "headless")} round {r + 1}: after replay 2 {Line(second)}; after replay {Replays} {Line(last)}");
            all.Add((second, last));
        }
        return all;
    }

    private static (Figures Second, Figures Last) Round(bool window, bool trace)
    {
        var dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        try
        {
            Constants.ResetClassState();
            var clock = new ManualClock();
            var rt = new GameRuntime(new RuntimeOptions
            {
                PreferencesPath = Path.Combine(dir, "prefs.json"),
                RealClock = window ? clock : HeadlessHost.CreateClock(),
                Seed = 1,
            });
            rt.Resources.AddEmbedded(typeof(DemoScene).Assembly);
            DesktopHost? desktop = null;
            HeadlessHost? headless = null;
            if (window)
            {
                desktop = new DesktopHost(rt, new DesktopOptions { VSync = false, TargetFps = 0, MsaaSamples = 0, Audio = false });
                desktop.Open();
                if (!desktop.IsOpen) throw new InvalidOperationException("The window rounds need a display (set DISPLAY)");
            }
            else
            {
                headless = new HeadlessHost(rt);
            }
            rt.Preferences.DeleteAll();
            AutopilotSession session = null!;
            rt.Scenes.Register(GamePlayScene.Name, r => GamePlayScene.Build(r, session));

            var second = default(Figures);
            for (var replay = 1; replay <= Replays; replay++)
            {
                Constants.currentLevel = Level - 1;
                session = new AutopilotSession { QuitWhenDone = false };
                rt.Scenes.LoadImmediately(GamePlayScene.Name);
                for (var f = 0; session.Result is null && f < MaxFrames; f++)
                {
                    if (desktop is not null)
                    {
                        clock.Advance(1 / 60.0);
                        // Software GL is slow: draw one frame in ten, enough to fill the renderer's caches.
                        desktop.RunFrame(1 / 60f, f % 10 == 0);
                    }
                    else
                    {
                        headless!.Frame();
                    }
                }
                if (session.Result is null) throw new InvalidOperationException($"replay {replay} did not finish");
                if (trace) Console.WriteLine($"// replay {replay}: {Line(Measure())}");
                if (replay == 2) second = Measure();
            }
            var last = Measure();
            desktop?.Dispose();
            rt.Dispose();
            return (second, last);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static Figures Measure()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var heap = GC.GetTotalMemory(true);
        using var self = Process.GetCurrentProcess();
        return new Figures(heap, self.PrivateMemorySize64, self.WorkingSet64);
    }

    private static void Report(string how, List<(Figures Second, Figures Last)> rounds)
    {
        long Median(Func<(Figures Second, Figures Last), long> pick) => rounds.Select(pick).Order().ElementAt(rounds.Count / 2);
        var second = new Figures(Median(r => r.Second.Heap), Median(r => r.Second.Private), Median(r => r.Second.Resident));
        var last = new Figures(Median(r => r.Last.Heap), Median(r => r.Last.Private), Median(r => r.Last.Resident));
        Console.WriteLine($"level {Level} {how}, median of {rounds.Count}: after replay 2 {Line(second)}; after replay {Replays} {Line(last)}; " +
                          $"difference heap {Mb(Median(r => r.Last.Heap - r.Second.Heap))}, private {Mb(Median(r => r.Last.Private - r.Second.Private))}, " +
                          $"resident {Mb(Median(r => r.Last.Resident - r.Second.Resident))} (goal <= 5 MB)");
    }

    private static string Line(Figures f) => $"heap {Mb(f.Heap)}, private {Mb(f.Private)}, resident {Mb(f.Resident)}";

    private static string Mb(long bytes) => $"{bytes / 1e6:F1} MB";
}
