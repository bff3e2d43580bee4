using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace TransitDrive.Game.Bench;

/// <summary>
/// The real program, <c>dotnet TransitDrive.dll --headless --level N --autopilot</c>, one process a
/// run, against the same command stopped after one frame: the difference is the level's part of a
/// real run, start-up taken out, and its simulated seconds (the frames the program says it ran,
/// less the one) over that is the figure (goal at least 1,000 s/s for every level). The two runs of
/// a round follow each other, so a change in the machine's load falls on both; the median of the
/// rounds is printed. Not a BenchmarkDotNet job: every sample is a new process, on fresh saves.
/// </summary>
public static partial class HeadlessRunsBench
{
    private const string FramesLine = "stopped after ";
    private const string LoadedLine = "Scene 'GamePlay' loaded";

    // The last run's seconds from its level's scene being loaded to its result line.
    private static double _inRun;
    private static double _inRunMain;

    /// <summary>Seconds the process's main thread has run on a processor (Linux's schedstat); NaN elsewhere.</summary>
    private static double MainThreadSeconds(int pid)
    {
        try
        {
            var fields = File.ReadAllText($"/proc/{pid}/task/{pid}/schedstat").Split(' ');
            return long.Parse(fields[0], CultureInfo.InvariantCulture) / 1e9;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }

    public static void Run(int rounds, IReadOnlyList<int> levels, string style, string? program = null)
    {
        program = Path.GetFullPath(program ?? typeof(HeadlessRunsBench).Assembly
            .GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "ProgramPath").Value!);
        Console.WriteLine($"// {program}, {rounds} rounds, load average {LoadAverage()}");
        string[] pilot = style.Length == 0 ? ["--autopilot"] : ["--autopilot", style];
        var worst = double.MaxValue;
        foreach (var level in levels)
        {
            var parts = new List<double>();
            var cpuParts = new List<double>();
            var inRun = new List<double>();
            var inRunMain = new List<double>();
            var whole = new List<double>();
            var frames = 0;
            var result = "";
            for (var r = 0; r < rounds; r++)
            {
                string[] args = ["--headless", "--level", level.ToString(CultureInfo.InvariantCulture), .. pilot];
                var (full, fullCpu, output) = Time(program, args);
                inRun.Add(_inRun);
                inRunMain.Add(_inRunMain);
                var (one, oneCpu, _) = Time(program, [.. args, "--frames", "1"]);
                cpuParts.Add(fullCpu - oneCpu);
                frames = FramesOf(output);
                result = output.Split('\n').FirstOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal))?.Trim() ?? "no result line";
                parts.Add(full - one);
                whole.Add(full);
            }
            var part = Median(parts);
            var simulated = (frames - 1) / 60.0;
            var rate = simulated / part;
            worst = Math.Min(worst, rate);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level,2}: {simulated,5:F1} simulated s in {part * 1000,6:F0} ms = {rate,5:F0} s/s (fastest {simulated / parts.Min(),5:F0} s/s; inside the run, from the level loaded to its result line, {simulated / Median(inRun),5:F0} s/s, on the main thread's processor time {simulated / Median(inRunMain),5:F0} s/s; whole run {Median(whole) * 1000:F0} ms; processor time of all threads {Median(cpuParts) * 1000:F0} ms; {result})"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lowest: {worst:F0} s/s (goal >= 1000); load average {LoadAverage()}"));
    }

    private static int FramesOf(string output)
    {
        var at = output.LastIndexOf(FramesLine, StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException("the program never said how many frames it ran: " + output[^Math.Min(output.Length, 400)..]);
        var digits = output[(at + FramesLine.Length)..].TakeWhile(char.IsAsciiDigit).ToArray();
        return int.Parse(digits, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Seconds from starting <c>dotnet</c> to the process's exit, the processor seconds of all its
    /// threads (less hurt by a loaded machine than the first), and what it printed.
    /// </summary>
    private static (double Seconds, double Processor, string Output) Time(string dll, string[] args)
    {
        var home = Directory.CreateTempSubdirectory("td-bench-home-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            var before = ChildrenProcessorSeconds();
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(psi)!;
            var error = process.StandardError.ReadToEndAsync();
            var text = new System.Text.StringBuilder();
            double? loaded = null, result = null;
            double loadedCpu = double.NaN, resultCpu = double.NaN;
            while (process.StandardOutput.ReadLine() is { } line)
            {
                // The program writes its lines as they come, so their arrival times the run's parts;
                // its main thread's own processor time then is the part's least hurt by the load.
                if (loaded is null && line.Contains(LoadedLine, StringComparison.Ordinal))
                {
                    loaded = clock.Elapsed.TotalSeconds;
                    loadedCpu = MainThreadSeconds(process.Id);
                }
                if (result is null && line.StartsWith("result ", StringComparison.Ordinal))
                {
                    result = clock.Elapsed.TotalSeconds;
                    resultCpu = MainThreadSeconds(process.Id);
                }
                text.Append(line).Append('\n');
            }
            var output = text.ToString();
            _inRun = loaded is { } from && result is { } to ? to - from : double.NaN;
            _inRunMain = resultCpu - loadedCpu;
            if (!process.WaitForExit(TimeSpan.FromSeconds(300))) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            var seconds = clock.Elapsed.TotalSeconds;
            return (seconds, ChildrenProcessorSeconds() - before, output + error.Result);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [LibraryImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    private static partial int GetUsage(int who, out UsageBlock usage);

    [StructLayout(LayoutKind.Sequential)]
    private struct UsageBlock
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }

    /// <summary>Processor seconds of the children waited for so far (RUSAGE_CHILDREN).</summary>
    private static double ChildrenProcessorSeconds()
    {
        if (GetUsage(-1, out var u) != 0) return double.NaN;
        return u.UserSeconds + u.UserMicroseconds / 1e6 + u.SystemSeconds + u.SystemMicroseconds / 1e6;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
