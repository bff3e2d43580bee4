/*
 * Puts named pipes where the program would write its files, runs it headless through GameProcess
 * and reads the exit code and stderr. Opening a pipe to write normally blocks until a reader
 * comes, and none does here, so a program that waited would run into the timeout and fail the test
 * with a TimeoutException. Each test also checks that its pipes are still pipes afterwards.
 */
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>Named pipes where the game writes its log and its analytics records: the game neither waits on them nor writes into them.</summary>
public class FileSquatterTests
{
    [Fact]
    public void Pipes_at_the_usual_log_and_the_analytics_records_get_a_line_each_and_the_level_plays_to_its_end()
    {
        // The callback runs once the home folder exists but before the process starts, so the
        // pipes are in place before the program can create regular files there.
        using var game = GameProcess.Start(["--headless", "--publisher", "off", "--level", "1", "--autopilot"], withDisplay: false, prepareHome: home =>
        {
            Directory.CreateDirectory(Path.Combine(home, "state", "transit-drive"));
            Fifo.Make(Path.Combine(home, "state", "transit-drive", "transit-drive.log"));
            Directory.CreateDirectory(Path.Combine(home, "data", "transit-drive", "analytics"));
            Fifo.Make(Path.Combine(home, "data", "transit-drive", "analytics", "flurry.jsonl"));
        });
        // Before, the records' pipe held the level's start and the log's pipe the exit, past SIGTERM.
        var r = game.WaitForExit(TimeSpan.FromSeconds(120));

        // Checked while the game object is alive, because disposing it deletes this home.
        Assert.True(Fifo.IsFifo(Path.Combine(game.Home, "state", "transit-drive", "transit-drive.log")));
        Assert.True(Fifo.IsFifo(Path.Combine(game.Home, "data", "transit-drive", "analytics", "flurry.jsonl")));
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Contains("result level=1 outcome=complete", r.Output);
        var errors = r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may match; other error lines are allowed.
        Assert.Single(errors, l => l.StartsWith("[error] The log file '", StringComparison.Ordinal)
            && l.EndsWith("transit-drive.log' is not a regular file (it is a named pipe); it is left alone and the log goes to the console only", StringComparison.Ordinal));
        Assert.Single(errors, l => l.StartsWith("[error] Analytics records cannot be written to '", StringComparison.Ordinal)
            && l.EndsWith("flurry.jsonl': not a regular file (it is a named pipe)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pipe_named_by_log_is_refused_with_exit_code_2()
    {
        using var folder = new TestFolder("td-e2e-logpipe-");
        var pipe = folder.File("game.log");
        Fifo.Make(pipe);

        var r = GameProcess.Run(["--headless", "--publisher", "off", "--frames", "1", "--log", pipe], withDisplay: false, TimeSpan.FromSeconds(60));

        Assert.Equal(2, r.ExitCode);
        // Equality after trimming means this message is all that stderr holds.
        Assert.Equal($"transit-drive: cannot write the log file '{pipe}': not a regular file (it is a named pipe)", r.Error.Trim());
        Assert.True(Fifo.IsFifo(pipe));
    }
}
