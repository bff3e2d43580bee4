using System.Text.Json;
using System.Text.RegularExpressions;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>
/// Headless scripts that need a rewarded video: the stand-in networks load on the game's own clock,
/// so the video is there, and the outcome is the same, on every run and on any machine.
/// </summary>
public class RewardedScriptTests
{
    private sealed record Outcome(int ExitCode, string Steps, string Frames, string Prefs, string Output);

    private static Outcome Play(string script, params string[] args)
    {
        using var home = new TestFolder("td-e2e-rewarded-");
        var path = home.File("script.txt");
        File.WriteAllText(path, script);
        var log = home.File("run.log");
        var r = GameProcess.Run(["--headless", "--publisher", "off", "--seed", "5", .. args, "--script", path, "--log", log],
            withDisplay: false, TimeSpan.FromSeconds(180), home: home.Path);
        var lines = File.ReadAllLines(log);
        var steps = string.Join("\n", lines.Select(l => Regex.Match(l, @"(Script: .*|Rewarded video not available.*|ShowInterstitial\(\): .*)$")).Where(m => m.Success).Select(m => m.Value));
        var frames = lines.Select(l => Regex.Match(l, @"stopped after \d+ frames")).LastOrDefault(m => m.Success)?.Value ?? "";
        var prefsFile = Path.Combine(home.Path, "config", "transit-drive", "prefs.json");
        var prefs = File.Exists(prefsFile) ? File.ReadAllText(prefsFile) : "{}";
        return new Outcome(r.ExitCode, steps, frames, prefs, r.Output + r.Error);
    }

    private static int Cash(Outcome o) =>
        JsonDocument.Parse(o.Prefs).RootElement.TryGetProperty("CASH", out var cash) ? cash.GetInt32() : 0;

    [Fact]
    public void Earning_coins_by_video_in_the_shop_pays_100_coins_on_every_run()
    {
        // The menu's interstitials are loaded by then too, as in a window, but the shipped pacing
        // keeps them off a session's first minute.
        const string script = """
            click PlayButton
            click Level1Button
            click EarnCoinsButton
            waitfor AdCloseButton 2
            wait 6
            quit
            """;
        var first = Play(script);
        var second = Play(script);

        foreach (var run in new[] { first, second })
        {
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Equal(100, Cash(run));
            Assert.Contains("PlaceholderName MainMenuPlay Paced, not shown", run.Steps);
            Assert.Contains("PlaceholderName LvlSelectNext Paced, not shown", run.Steps);
        }
        Assert.Equal(first.Steps, second.Steps);
        Assert.Equal(first.Frames, second.Frames);
    }

    [Fact]
    public void Continuing_a_failed_level_by_video_resumes_it_on_every_run()
    {
        // Nobody drives, so the level's time runs out; after the video the driving display is back,
        // and pausing works. It is still the session's first minute, so the shipped pacing keeps
        // the pause's interstitial away.
        const string script = """
            click OkButton
            waitfor WatchVideoButton 300
            click WatchVideoButton
            waitfor AdCloseButton 2
            wait 6
            click PauseButton
            waitfor ResumeButton 2
            log resumed
            quit
            """;
        var first = Play(script, "--level", "1");
        var second = Play(script, "--level", "1");

        foreach (var run in new[] { first, second })
        {
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("Script: resumed", run.Steps);
            Assert.Matches(@"PlaceholderName PauseBtn Paced, not shown: 5\d\.\d s into the session, none in the first 60 s\nScript: clicked 'PauseButton'", run.Steps);
            Assert.DoesNotContain("not available", run.Steps);
        }
        Assert.Equal(first.Steps, second.Steps);
        Assert.Equal(first.Frames, second.Frames);
    }
}
