using System.Diagnostics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Replays;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Bench;

/// <summary>
/// What a rewind in the replay viewer costs: the autopilot's attempt at level 15 (the busiest)
/// recorded, then, each round, a fresh replay built, stepped from the start to the end in the
/// viewer's slices, the slowest slice noted. Goals: a whole level re-simulated in under a second,
/// and no slice longer than a frame at 60 a second (16.7 ms), so the picture never stalls.
/// </summary>
public static class ReplayRewindBench
{
    public static void Run(int rounds, int level = 15)
    {
        var recording = Record(level);
        var frames = recording.Frames.Count;
        var builds = new List<double>();
        var wholes = new List<double>();
        var slowest = 0.0;
        for (var r = 0; r < rounds; r++)
        {
            var start = Stopwatch.GetTimestamp();
            using var replay = new ReplaySimulation(recording);
            builds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            var stepping = Stopwatch.GetTimestamp();
            while (!replay.AtEnd)
            {
                var slice = Stopwatch.GetTimestamp();
                replay.Step(ReplayViewer.RewindSlice);
                // The first rounds include the compiler's warming up: the slices count from round 3.
                if (r >= 2) slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(slice).TotalMilliseconds);
            }
            wholes.Add(Stopwatch.GetElapsedTime(stepping).TotalMilliseconds);
        }
        static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
        Console.WriteLine($"level {level}: {frames} frames ({recording.Seconds():F1} game s); build {Median(builds):F1} ms, " +
                          $"start to end {Median(wholes):F1} ms (median of {rounds}); slowest slice of {ReplayViewer.RewindSlice} frames {slowest:F1} ms");
    }

    private static Recording Record(int level)
    {
        Constants.ResetClassState();
        Constants.currentLevel = level - 1;
        var dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        try
        {
            using var runtime = new GameRuntime(new RuntimeOptions
            {
                PreferencesPath = Path.Combine(dir, "prefs.json"), RealClock = HeadlessHost.CreateClock(), Seed = 1,
                DataFolder = Path.Combine(dir, "data"),
            });
            using var host = new HeadlessHost(runtime);
            var session = new AutopilotSession { QuitWhenDone = false };
            runtime.Scenes.Register(GamePlayScene.Name, rt => GamePlayScene.Build(rt, session));
            runtime.Scenes.LoadImmediately(GamePlayScene.Name);
            for (var i = 0; i < 60 * 600 && session.Result is null; i++) host.Frame();
            return LastAttempt.For(runtime).Recording!.Copy();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
