using Xunit.Abstractions;

namespace TransitDrive.Engine.Desktop.Tests;

/// <summary>One run of a helper process: its exit code and what it wrote to each stream.</summary>
public readonly record struct HelperRun(int Code, string Stdout, string Stderr)
{
    public string Output => Stdout + Stderr;
}

/// <summary>
/// Runs a helper again when it crashed: a software renderer under a loaded machine has been seen to
/// die at start-up now and then, and one more try tells that apart from a real fault, which fails
/// every time. The first failure is written to the test's output, so a flaky helper shows.
/// </summary>
public static class HelperRuns
{
    public const int TailLines = 12;

    /// <param name="expected">Exit codes that are answers (saved, no display, ...), not crashes.</param>
    public static HelperRun WithOneRetry(Func<HelperRun> run, ITestOutputHelper output, params int[] expected)
    {
        var first = run();
        if (expected.Contains(first.Code)) return first;
        output.WriteLine($"The window helper failed (exit code {first.Code}); running it once more. The last lines of its stderr:");
        foreach (var line in Tail(first.Stderr)) output.WriteLine("  " + line);
        return run();
    }

    private static IEnumerable<string> Tail(string text)
    {
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();
        return lines.Length == 0 ? ["(nothing)"] : lines.TakeLast(TailLines);
    }
}
