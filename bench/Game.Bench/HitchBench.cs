/*
 * Starts the game and a bare reference window as child processes, reads what they print, and turns
 * the game's trace lines into frame-time statistics. Run drives each round: BareFirstFrame times
 * the reference, then Round launches the game, collects one entry per trace line and cuts the
 * sequence into stretches, which Close sums up as Scene records. Run keeps per-round figures in
 * parallel lists and prints the medians over them at the end. Rounds share no state: each game
 * process gets a temporary home that is deleted after it exits.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.Diagnostics;

namespace TransitDrive.Game.Bench;

/// <summary>
/// Hitches in a whole-game run in a window (needs a display): the program itself, offline, played
/// from the splash through the menus and the levels by the guided autopilot for a given time at
/// the display's frame cap, with its frame trace on (<see cref="FrameTrace"/>). Per scene shown:
/// its first frame (the one that built it), the median of its frames, the longest after the
/// first and that over the median; the levels' frames together (median, 99th percentile,
/// longest after a first frame); and the level's first frame after the shop's PLAY against
/// <c>bench/BareWindow</c>'s first frame, taken in turn in the same run. A frame is the time
/// between two frame ends, what a player sees; the first from starting <c>dotnet</c>.
/// Each round a process of its own; the figures are medians over the rounds.
/// </summary>
public static class HitchBench
{
    /// <summary>
    /// The paths come from metadata attributes on this assembly, so a key that is absent makes
    /// First throw instead of yielding a wrong path.
    /// </summary>
    private static string PathOf(string key) => Path.GetFullPath(typeof(HitchBench).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == key).Value!);

    /// <summary>The program measured; <see cref="ProgramVariable"/> points at another build (one from before a change).</summary>
    internal static string Program() => Environment.GetEnvironmentVariable(ProgramVariable) is { Length: > 0 } p ? Path.GetFullPath(p) : PathOf("ProgramPath");

    /// <summary>
    /// An empty value counts as unset, and a relative path is resolved against the current
    /// directory.
    /// </summary>
    public const string ProgramVariable = "TRANSIT_DRIVE_BENCH_PROGRAM";

    /// <summary>
    /// Times are in milliseconds. Rest and RestWork leave out the stretch's first frame and run in
    /// step, index for index. A stretch of a single frame has NaN for its median and maximum, and
    /// MaxAt 0.
    /// </summary>
    private sealed record Scene(string Name, double First, double Median, double MaxAfter, int MaxAt, double MaxWork, double MedianWork, int Frames, List<double> Rest, List<double> RestWork);

    /// <summary>
    /// Needs at least one run, because the minimum over the rounds further down throws on an empty
    /// list.
    /// </summary>
    public static void Run(int runs, double seconds)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The hitch benchmark needs a display: set DISPLAY (e.g. DISPLAY=:99 with Xvfb running)");
        var program = Program();
        var bare = PathOf("BareWindowPath");
        Console.WriteLine($"// {program}\n// reference {bare}; {seconds.ToString(CultureInfo.InvariantCulture)} s of game a round");
        var rounds = new List<List<Scene>>();
        var bareFirst = new List<double>();
        var shopPlay = new List<double>();
        var levelMedians = new List<double>();
        var levelP99 = new List<double>();
        var levelMax = new List<double>();
        var levelWorkMedians = new List<double>();
        var levelWorkMax = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            bareFirst.Add(BareFirstFrame(bare));
            var scenes = Round(program, seconds);
            rounds.Add(scenes);
            var levels = scenes.Where(s => s.Name == "GamePlay").ToList();
            if (levels.Count > 0)
            {
                // Only the round's first GamePlay stretch counts as the entry from the shop; later
                // ones still feed the pooled figures below.
                shopPlay.Add(levels[0].First);
                // Frames of all the round's levels are pooled before the median and percentile, so
                // a longer level weighs more than a short one.
                var rest = levels.SelectMany(s => s.Rest).ToList();
                levelMedians.Add(Median(rest));
                levelP99.Add(Percentile(rest, 0.99));
                levelMax.Add(levels.Max(s => s.MaxAfter));
                var work = levels.SelectMany(s => s.RestWork).ToList();
                levelWorkMedians.Add(Median(work));
                levelWorkMax.Add(work.Max());
            }
            Console.WriteLine($"// round {i + 1}: bare window's first frame {bareFirst[^1]:F0} ms; " +
                              string.Join("; ", scenes.Select(s => $"{s.Name} first {s.First:F0}, median {s.Median:F1}, max after {s.MaxAfter:F0} at frame {s.MaxAt} ({s.MaxAfter / s.Median:F2}x; its own work {s.MaxWork:F0}, the median's {s.MedianWork:F1}; longest work {s.RestWork.DefaultIfEmpty(double.NaN).Max():F0}; {s.Frames} frames)")));
        }
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine($"per scene shown, median of {runs} rounds (ms; load average now {load}):");
        // Scenes are matched between rounds by position, so only as many are listed as the
        // shortest round reached; the name printed is the first round's.
        var n = rounds.Min(r => r.Count);
        for (var k = 0; k < n; k++)
        {
            var at = rounds.Select(r => r[k]).ToList();
            var first = Median(at.Select(s => s.First).ToList());
            var median = Median(at.Select(s => s.Median).ToList());
            var max = Median(at.Select(s => s.MaxAfter).ToList());
            // The median of each round's own ratio, which can differ from the two printed medians
            // divided by each other.
            var ratio = Median(at.Select(s => s.MaxAfter / s.Median).ToList());
            // Max throws on an empty list of doubles; the NaN put in for a one-frame scene avoids
            // that, and Median then drops it.
            var work = Median(at.Select(s => s.RestWork.DefaultIfEmpty(double.NaN).Max()).ToList());
            var medianWork = Median(at.Select(s => s.MedianWork).ToList());
            Console.WriteLine($"  {k + 1,2} {at[0].Name,-10} first frame {first,6:F0}  median {median,5:F1}  max after the first {max,5:F0}  max/median {ratio:F2}" +
                              $"  (the frames' own work: median {medianWork:F1}, longest {work:F0})");
        }
        if (levelMedians.Count == 0) return;
        var b = Median(bareFirst);
        Console.WriteLine($"the levels' frames after their first: median {Median(levelMedians):F1} ms, 99th percentile {Median(levelP99):F1} ms " +
                          $"({Median(levelP99) / Median(levelMedians):F2}x), longest {Median(levelMax):F0} ms ({Median(levelMax) / Median(levelMedians):F2}x; goal <= 2x); " +
                          $"their own work (to the picture's hand-over, without the wait for the display and the cap): median {Median(levelWorkMedians):F1} ms, longest {Median(levelWorkMax):F0} ms " +
                          $"({Median(levelWorkMax) / Median(levelMedians):F2}x the frames' median)");
        Console.WriteLine($"the level's first frame after the shop's PLAY: {Median(shopPlay):F0} ms vs a bare window's first frame {b:F0} ms: {Median(shopPlay) / b:F2}x (goal <= 1.1x)");
    }

    /// <summary>One run of the program; its frames by scene shown, in order.</summary>
    private static List<Scene> Round(string program, double seconds)
    {
        var home = Directory.CreateTempSubdirectory("td-bench-home-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        foreach (var a in new[] { "--autopilot", "guided", "--publisher", "off", "--seconds", seconds.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment[FrameTrace.Variable] = "1";
        // The output handler fills this on another thread while the process runs, hence the lock
        // around Add.
        var frames = new List<(long Ticks, double Work, bool Loaded, string Scene)>();
        // Taken before the process starts, so the first frame's time includes the runtime's
        // start-up. The trace's ticks are compared with it directly, which relies on both
        // processes reading the same machine-wide Stopwatch clock.
        var started = Stopwatch.GetTimestamp();
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null at the end of the stream; comparing with true drops that case together
            // with lines lacking the prefix.
            if (e.Data?.StartsWith(FrameTrace.Prefix, StringComparison.Ordinal) != true) return;
            var p = e.Data.Split(' ');
            // Work is divided by 1000 to give milliseconds, so 2500 becomes 2.5. Lines with too
            // few fields or unreadable numbers are skipped.
            if (p.Length >= 5 && long.TryParse(p[1], out var ticks) && long.TryParse(p[2], out var work))
                lock (frames) frames.Add((ticks, work / 1000.0, p[3] == "1", p[4]));
        };
        // The text is unused, but the stream must still be drained, or a full pipe would block the
        // child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Allows four times the play time plus two minutes: 60 s of game gives 360 s. After a
        // kill, the frames already received are still used.
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds * 4 + 120))) process.Kill(entireProcessTree: true);
        // The overload without a timeout also waits for the output handlers to finish, so the list
        // is complete and can be read below without the lock.
        process.WaitForExit();
        Directory.Delete(home, recursive: true);
        if (frames.Count == 0) throw new InvalidOperationException("the program printed no frame trace");

        var scenes = new List<Scene>();
        var last = started;
        List<double>? current = null;
        List<double> work = [];
        string name = "";
        for (var i = 0; i < frames.Count; i++)
        {
            var (ticks, spent, loaded, scene) = frames[i];
            var ms = Stopwatch.GetElapsedTime(last, ticks).TotalMilliseconds;
            last = ticks;
            // The loaded flag splits two stretches of the same scene name, such as one level
            // following another. The frame that opens a stretch is timed from the previous scene's
            // last frame end, so the cost of the change falls on it.
            if (i == 0 || loaded || scene != name)
            {
                if (current is not null) scenes.Add(Close(name, current, work));
                current = [];
                work = [];
                name = scene;
            }
            current!.Add(ms);
            work.Add(spent);
        }
        if (current is not null) scenes.Add(Close(name, current, work));
        return scenes;
    }

    /// <summary>
    /// Expects at least one frame. For frames of 900, 16, 40 and 16 ms, the first is 900, the
    /// median of the rest 16, the maximum 40 and its position 2.
    /// </summary>
    private static Scene Close(string name, List<double> frames, List<double> work)
    {
        var rest = frames.Skip(1).ToList();
        var restWork = work.Skip(1).ToList();
        var max = rest.Count > 0 ? rest.Max() : double.NaN;
        var at = rest.IndexOf(max);
        // Counted from the scene's first frame, 0; the longest frame's own work beside it.
        return new Scene(name, frames[0], rest.Count > 0 ? Median(rest) : double.NaN, max, at + 1, at >= 0 ? restWork[at] : double.NaN,
            Median(restWork), frames.Count, rest, restWork);
    }

    private static double BareFirstFrame(string bare)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(bare);
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) =>
        {
            // Timed when the line arrives here; TrySetResult keeps the first match and ignores
            // later ones.
            if (e.Data?.Contains(DesktopHost.FirstFrameLine, StringComparison.Ordinal) == true) seen.TrySetResult(clock.Elapsed.TotalMilliseconds);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Also waits for the remaining output to be handled, so the completion check below cannot
        // miss a line still on its way.
        process.WaitForExit();
        return seen.Task.IsCompleted ? seen.Task.Result : throw new InvalidOperationException("the bare window printed no first frame");
    }

    /// <summary>
    /// NaN values are dropped first, and NaN comes back if nothing is left. An even count gives the
    /// mean of the middle two: 3, 5, 9, 11 gives 7.
    /// </summary>
    internal static double Median(List<double> values)
    {
        var s = values.Where(v => !double.IsNaN(v)).Order().ToList();
        if (s.Count == 0) return double.NaN;
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static double Percentile(List<double> values, double p)
    {
        var s = values.Order().ToList();
        // Takes an actual sample without interpolating: 250 values at 0.99 give index 247, the
        // third largest. The clamp keeps p = 1 inside the list.
        return s.Count == 0 ? double.NaN : s[Math.Min(s.Count - 1, (int)Math.Floor(p * s.Count))];
    }
}
