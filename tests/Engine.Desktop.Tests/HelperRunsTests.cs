/*
 * Drives HelperRuns.WithOneRetry with scripted results in place of real processes, so exit codes
 * and stderr are exact. Runs supplies the results in order and Lines records what gets logged. The
 * tests pass 0 and 3 as the expected codes, so 139 and 134 count as crashes.
 */
using Xunit.Abstractions;

namespace TransitDrive.Engine.Desktop.Tests;

public class HelperRunsTests
{
    private sealed class Lines : ITestOutputHelper
    {
        public List<string> All { get; } = [];
        public void WriteLine(string message) => All.Add(message);
        public void WriteLine(string format, params object[] args) => All.Add(string.Format(format, args));
    }

    /// <summary>
    /// Each call takes the next scripted result; a call beyond the last throws from Dequeue, so a
    /// third run would fail the test.
    /// </summary>
    private static Func<HelperRun> Runs(params HelperRun[] runs)
    {
        var queue = new Queue<HelperRun>(runs);
        return queue.Dequeue;
    }

    [Fact]
    public void A_crash_is_run_again_and_the_first_ones_exit_code_and_last_stderr_lines_are_logged()
    {
        var stderr = string.Join("\n", Enumerable.Range(1, 30).Select(i => $"line {i}")) + "\nSegmentation fault\n";
        var log = new Lines();

        var run = HelperRuns.WithOneRetry(Runs(new HelperRun(139, "frames\n", stderr), new HelperRun(0, "saved\n", "")), log, 0, 3);

        Assert.Equal(0, run.Code);
        Assert.Equal("saved\n", run.Output);
        var text = string.Join("\n", log.All);
        Assert.Contains("exit code 139", text);
        Assert.Contains("Segmentation fault", text);
        Assert.Contains("line 30", text);
        Assert.DoesNotContain("line 19", text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void An_answer_is_taken_at_once_without_a_word(int code)
    {
        var log = new Lines();
        // The second result has code 1, so a needless retry would show up in the returned code.
        var run = HelperRuns.WithOneRetry(Runs(new HelperRun(code, "", "no display"), new HelperRun(1, "", "")), log, 0, 3);
        Assert.Equal(code, run.Code);
        Assert.Empty(log.All);
    }

    [Fact]
    public void A_crash_every_time_gives_the_second_run_and_logs_the_first()
    {
        var log = new Lines();
        var run = HelperRuns.WithOneRetry(Runs(new HelperRun(134, "", "first abort"), new HelperRun(134, "", "second abort")), log, 0, 3);
        Assert.Equal("second abort", run.Stderr);
        Assert.Contains(log.All, l => l.Contains("first abort"));
    }
}
