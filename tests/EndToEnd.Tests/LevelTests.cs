/*
 * Runs the real program and judges it from outside, by its exit code and printed text. One theory
 * has the autopilot play level 1 in each driving style with the publisher off, and reads the
 * single result line; the other gives level options that must be refused before play.
 */
using System.Text.RegularExpressions;

namespace TransitDrive.EndToEnd.Tests;

public class LevelTests
{
    [Theory]
    [InlineData("")]
    [InlineData("careful")]
    [InlineData("guided")]
    public void The_autopilot_completes_level_1_headless_prints_one_result_line_and_exits_0(string how)
    {
        // An empty style gives a bare --autopilot, while "guided" gives --autopilot guided; both
        // non-empty styles count as careful below.
        string[] style = how.Length > 0 ? ["--autopilot", how] : ["--autopilot"];
        var careful = how.Length > 0;
        var r = GameProcess.Run(["--headless", "--level", "1", .. style, "--publisher", "off"], withDisplay: false, TimeSpan.FromSeconds(180));

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        // The carriage return is trimmed because $ in the pattern below does not match before one.
        var results = r.Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("result ", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(results);
        var m = Regex.Match(line, @"^result level=1 outcome=complete limit=(\d+) remaining=(\d+) coins=(\d+) unlocked=(\d+)$");
        Assert.True(m.Success, line);
        Assert.True(int.Parse(m.Groups[2].Value) > 0, line);
        // Whole-number division rounds down: a limit of 125 asks for at least 12 remaining. The
        // plain style only needs more than 0.
        if (careful) Assert.True(int.Parse(m.Groups[2].Value) >= int.Parse(m.Groups[1].Value) / 10, line);
        Assert.True(int.Parse(m.Groups[3].Value) >= 100, line);
        Assert.Equal("1", m.Groups[4].Value);
        Assert.Contains("Scene 'Splash' loaded", r.Output);
        Assert.Contains("Scene 'GamePlay' loaded", r.Output);
        if (careful) Assert.Contains(how == "guided" ? "by what the screen shows" : "careful driver", r.Output);
    }

    /// <summary>
    /// 0 and 16 lie just outside the accepted range of 1 to 15.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "0" }, "expects a level number from 1 to 15, got '0'")]
    [InlineData(new[] { "--level", "16" }, "expects a level number from 1 to 15, got '16'")]
    [InlineData(new[] { "--level", "two" }, "expects a level number from 1 to 15, got 'two'")]
    [InlineData(new[] { "--autopilot", "--scene", "Demo" }, "--autopilot plays from the main menu, or one level with --level N; it cannot be combined with --scene Demo")]
    [InlineData(new[] { "--level", "3", "--scene", "Demo" }, "cannot be combined with --scene Demo")]
    public void Bad_level_options_are_refused_with_exit_code_2(string[] args, string message)
    {
        var r = GameProcess.Run(["--headless", .. args], withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Error);
    }
}
