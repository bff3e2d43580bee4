using System.Text.RegularExpressions;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>
/// A new player's first session headless against the embedded server, whose sample document
/// paces interstitials (90 s apart, none in the first 60 s). Headless, the clock the pacing reads
/// moves by the fixed frames, so the moments below are the same on any machine.
/// </summary>
public class InterstitialPacingTests
{
    [Fact]
    public void A_new_player_s_first_drive_meets_no_interstitial_in_the_first_minute_and_a_pause_soon_after_an_ad_none()
    {
        // Every click below fails the run if a full-screen ad lies over its button.
        const string script = """
            click PlayButton
            click Level1Button
            click ShopPlayButton
            click OkButton
            wait 3
            click PauseButton
            # The pause screen, a while: paused time counts towards the first minute.
            wait 15
            click ResumeButton
            log first pause over
            # Nobody drives: the level runs out of time and its fail interstitial comes, past the first minute.
            waitfor AdCloseButton 120
            log fail interstitial
            click AdCloseButton
            click RetryButton
            click OkButton
            wait 3
            click PauseButton
            click ResumeButton
            log second pause over
            quit
            """;
        using var home = new TestFolder("td-e2e-pacing-");
        var path = home.File("script.txt");
        File.WriteAllText(path, script);
        var log = home.File("run.log");
        var r = GameProcess.Run(["--headless", "--seed", "1", "--script", path, "--log", log], withDisplay: false, TimeSpan.FromSeconds(240), home: home.Path);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);

        var lines = File.ReadAllLines(log)
            .Select(l => Regex.Match(l, @"(ShowInterstitial\(\): PlaceholderName .*|Script: (first pause over|fail interstitial|second pause over))$"))
            .Where(m => m.Success).Select(m => m.Value).ToList();
        var firstPauseOver = lines.IndexOf("Script: first pause over");
        var failAd = lines.IndexOf("Script: fail interstitial");
        Assert.True(firstPauseOver > 0 && failAd > firstPauseOver, string.Join("\n", lines));

        // The menus and the first pause: asked, held back, every one within the first minute.
        var early = lines[..firstPauseOver];
        Assert.Equal(["MainMenuPlay", "LvlSelectNext", "PauseBtn"],
            early.Select(l => Regex.Match(l, @"^ShowInterstitial\(\): PlaceholderName (\w+) Paced, not shown: ([\d.]+) s into the session, none in the first 60 s$"))
                .Select(m => m.Success ? m.Groups[1].Value : "not paced: " + m.Value));
        foreach (var seconds in early.Select(l => double.Parse(Regex.Match(l, @"([\d.]+) s into").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)))
            Assert.InRange(seconds, 0, 60);

        // The level's end, past the minute, brings its interstitial.
        Assert.Equal("ShowInterstitial(): PlaceholderName GamePlayFail Found", lines[failAd - 1]);

        // A pause soon after it brings none.
        var late = lines[(failAd + 1)..];
        var pause = Assert.Single(late, l => l.StartsWith("ShowInterstitial(): PlaceholderName PauseBtn", StringComparison.Ordinal));
        var since = Regex.Match(pause, @"^ShowInterstitial\(\): PlaceholderName PauseBtn Paced, not shown: ([\d.]+) s since the last one, at least 90 s apart$");
        Assert.True(since.Success, pause);
        Assert.InRange(double.Parse(since.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0, 90);
        Assert.Equal("Script: second pause over", late[^1]);
    }
}
