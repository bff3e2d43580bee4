using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>Starts the real program and collects what it printed.</summary>
public static class GameProcess
{
    public static string ProgramPath { get; } = Path.GetFullPath(typeof(GameProcess).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "ProgramPath").Value!);

    public sealed record Result(int ExitCode, string Output, string Error, TimeSpan Elapsed);

    /// <param name="home">The folder that stands for the player's home (preferences, logs); a fresh one when not given.</param>
    public static Result Run(IEnumerable<string> args, bool withDisplay, TimeSpan? timeout = null, string? workDir = null, string? home = null)
    {
        using var game = Start(args, withDisplay, workDir, home: home);
        return game.WaitForExit(timeout ?? TimeSpan.FromSeconds(120));
    }

    /// <summary>Starts the program and returns at once, for tests that act on it while it runs.</summary>
    /// <param name="unprivileged">
    /// Run as a user that file permissions bind: as root (which reads any file) the program runs as
    /// nobody, on a home handed to nobody.
    /// </param>
    /// <param name="program">Another copy of the program (one with settings of a test's own beside it); the built one when not given.</param>
    public static Running Start(IEnumerable<string> args, bool withDisplay, string? workDir = null, Action<string>? prepareHome = null, string? home = null,
        bool unprivileged = false, string? program = null)
    {
        var asNobody = unprivileged && Environment.IsPrivilegedProcess;
        var psi = new ProcessStartInfo(asNobody ? "setpriv" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir ?? Path.GetTempPath(),
        };
        if (asNobody) foreach (var a in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", "dotnet"]) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(program ?? ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keep the player's own preferences, logs, records and caches out of it.
        var ownsHome = home is null;
        home ??= Directory.CreateTempSubdirectory("td-e2e-home-").FullName;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        if (!withDisplay) psi.Environment.Remove("DISPLAY");
        prepareHome?.Invoke(home);
        if (asNobody && !OperatingSystem.IsWindows()) HandToNobody(home, psi);
        return new Running(Process.Start(psi)!, home, ownsHome);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void HandToNobody(string home, ProcessStartInfo psi)
    {
        psi.Environment["HOME"] = home;
        psi.WorkingDirectory = home;
        using (var chown = Process.Start("chown", ["-R", "65534:65534", home])) chown.WaitForExit();
        // The test run's own temporary folders are closed to others: nobody may pass through them, no more.
        var temp = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "..", ".."));
        for (var dir = Path.GetDirectoryName(home); dir is not null && dir.Length > temp.Length; dir = Path.GetDirectoryName(dir))
            File.SetUnixFileMode(dir, File.GetUnixFileMode(dir) | UnixFileMode.OtherExecute);
    }

    /// <summary>True when a window can be opened (an X display is set).</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private readonly StringBuilder _stdout = new();
        private readonly StringBuilder _stderr = new();

        private readonly bool _ownsHome;

        internal Running(Process process, string home, bool ownsHome)
        {
            _process = process;
            Home = home;
            _ownsHome = ownsHome;
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_stdout) _stdout.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_stderr) _stderr.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>The program's process id (the window it opens carries it).</summary>
        public int Pid => _process.Id;

        /// <summary>The folder that stands in for the user's home: config/, state/, data/, cache/; removed with this object when it was made for it.</summary>
        public string Home { get; }

        public string Output
        {
            get { lock (_stdout) return _stdout.ToString(); }
        }

        /// <summary>Waits until the program printed <paramref name="text"/>; false when it exited or the time ran out first.</summary>
        public bool WaitForOutput(string text, TimeSpan timeout)
        {
            var until = Stopwatch.StartNew();
            while (until.Elapsed < timeout)
            {
                if (Output.Contains(text, StringComparison.Ordinal)) return true;
                if (_process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
                // Polling a child's output; the test thread has nothing else to do meanwhile.
                _process.WaitForExit(50);
            }
            return false;
        }

        /// <summary>Whether the program has ended, waiting at most <paramref name="timeout"/> for it.</summary>
        public bool ExitsWithin(TimeSpan timeout) => _process.WaitForExit(timeout);

        public void Signal(PosixSignal signal)
        {
            var number = signal switch
            {
                PosixSignal.SIGINT => 2,
                PosixSignal.SIGTERM => 15,
                _ => throw new ArgumentOutOfRangeException(nameof(signal)),
            };
            if (kill(_process.Id, number) != 0) throw new InvalidOperationException($"kill failed: errno {Marshal.GetLastPInvokeError()}");
        }

        /// <summary>
        /// Keeps sending signals (<paramref name="pick"/> gives the n-th) until the program has
        /// exited or <paramref name="max"/> were sent, so some arrive while it shuts down; how many were sent.
        /// </summary>
        public int SignalUntilExit(Func<int, PosixSignal> pick, int max)
        {
            var sent = 0;
            while (sent < max && !_process.HasExited)
            {
                // Once it has exited, the last kill may find no process; that is the end either way.
                try
                {
                    Signal(pick(sent));
                }
                catch (InvalidOperationException) when (_process.HasExited)
                {
                    break;
                }
                sent++;
                // A moment between signals, so the burst spans the shutdown rather than coming before it.
                if (sent > 20) _process.WaitForExit(1);
            }
            return sent;
        }

        public Result WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                throw new TimeoutException($"The program did not finish: {Output}{_stderr}");
            }
            _process.WaitForExit();
            string err;
            lock (_stderr) err = _stderr.ToString();
            return new Result(_process.ExitCode, Output, err, _watch.Elapsed);
        }

        private bool _disposed;

        /// <summary>Kills the program if it still runs; a test may call it early, to stand for a game that died.</summary>
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            _process.Dispose();
            if (_ownsHome) TestFolder.Delete(Home);
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);
    }
}
