using System.Diagnostics;
using System.Reflection;
using System.Text;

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
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir ?? Path.GetTempPath(),
        };
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keep the player's own preferences and logs out of it.
        home ??= Directory.CreateTempSubdirectory("td-e2e-home-").FullName;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        if (!withDisplay) psi.Environment.Remove("DISPLAY");

        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish: {stdout}{stderr}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString(), watch.Elapsed);
    }

    /// <summary>True when a window can be opened (an X display is set).</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
