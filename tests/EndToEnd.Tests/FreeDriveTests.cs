/*
 * Runs the free drive's command line as a real headless process and judges it by exit code and
 * printed lines. One test follows a three-stop autopilot run; the other feeds in option sets that
 * must be refused before a stop is driven.
 */
namespace TransitDrive.EndToEnd.Tests;

public class FreeDriveTests
{
    [Fact]
    public void The_autopilot_drives_three_stops_of_the_free_drive_headless_a_line_each_and_exits_0()
    {
        // The expected passenger counts below belong to seed 1; another seed or a changed draw
        // order may alter them.
        var r = GameProcess.Run(["--headless", "--scene", "FreeDrive", "--autopilot", "--stops", "3", "--seed", "1", "--publisher", "off"],
            withDisplay: false, TimeSpan.FromSeconds(180));

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        // Keeps just the stop lines, in printed order, so other output can change freely.
        var lines = r.Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("stop ", StringComparison.Ordinal)).ToList();
        // The first stop only boards; each later one lets off the group from the stop before.
        Assert.Equal(["stop 1 boarded=4 dropped=0", "stop 2 boarded=5 dropped=4", "stop 3 boarded=3 dropped=5"], lines);
        Assert.Contains("Scene 'FreeDrive' loaded", r.Output);
    }

    /// <summary>
    /// 0 and 1001 sit just outside the accepted range of 1 to 1000.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "FreeDrive", "--autopilot", "--stops", "0" }, "--stops expects a number of stops from 1 to 1000, got '0'")]
    [InlineData(new[] { "--scene", "FreeDrive", "--autopilot", "--stops", "1001" }, "--stops expects a number of stops from 1 to 1000, got '1001'")]
    [InlineData(new[] { "--scene", "FreeDrive", "--autopilot", "--stops", "three" }, "--stops expects a number of stops from 1 to 1000, got 'three'")]
    [InlineData(new[] { "--scene", "FreeDrive", "--autopilot", "--stops" }, "--stops needs a value")]
    [InlineData(new[] { "--stops", "3" }, "it goes with --scene FreeDrive --autopilot")]
    [InlineData(new[] { "--scene", "FreeDrive", "--stops", "3" }, "it goes with --scene FreeDrive --autopilot")]
    [InlineData(new[] { "--level", "2", "--autopilot", "--stops", "3" }, "it goes with --scene FreeDrive --autopilot")]
    [InlineData(new[] { "--scene", "FreeDrive", "--autopilot" }, "--autopilot in the free drive needs --stops N")]
    public void Bad_free_drive_options_are_refused_with_exit_code_2_and_one_line(string[] args, string message)
    {
        // The row's options come last, so a bare --stops ends the command line with no value after
        // it.
        var r = GameProcess.Run(["--headless", .. args], withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        // Rows may hold only part of the message, hence a substring check.
        Assert.Contains(message, r.Error);
        Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("stop ", r.Output);
    }
}
