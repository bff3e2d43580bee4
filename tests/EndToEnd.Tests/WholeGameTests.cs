using System.Text.Json;
using System.Text.RegularExpressions;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

public class WholeGameTests
{
    private static Dictionary<string, int> Prefs(string home) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(home, "config", "transit-drive", "prefs.json")))!;

    private static List<string> ResultLines(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("result ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void From_fresh_preferences_the_autopilot_plays_all_fifteen_levels_through_the_menus_headless()
    {
        using var homeFolder = new TestFolder("td-e2e-home-");
        var home = homeFolder.Path;
        var r = GameProcess.Run(["--headless", "--autopilot", "--publisher", "off"], withDisplay: false, TimeSpan.FromSeconds(300), home: home);

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var results = ResultLines(r.Output);
        Assert.Equal(15, results.Count);
        var coins = 0;
        for (var n = 1; n <= 15; n++)
        {
            var m = Regex.Match(results[n - 1], $@"^result level={n} outcome=complete limit=\d+ remaining=(\d+) coins=(\d+) unlocked=(\d+)$");
            Assert.True(m.Success, results[n - 1]);
            Assert.True(int.Parse(m.Groups[1].Value) > 0, results[n - 1]);
            var paid = int.Parse(m.Groups[2].Value);
            Assert.True(paid >= coins + 100, $"level {n} paid {paid - coins}");
            coins = paid;
            Assert.Equal(Math.Min(n, 14), int.Parse(m.Groups[3].Value));
        }
        // Through the menus, as a player: play, the first level, the shop's play; then next after each level.
        var clicks = r.Output.Split('\n').Where(l => l.StartsWith("Autopilot: clicked '", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
        Assert.Equal(["Autopilot: clicked 'PlayButton'", "Autopilot: clicked 'Level1Button'", "Autopilot: clicked 'ShopPlayButton'"],
            clicks.Where(c => !c.Contains("AdCloseButton") && !c.Contains("NotNowButton")).Take(3));
        Assert.Equal(14, clicks.Count(c => c == "Autopilot: clicked 'NextButton'"));

        var prefs = Prefs(home);
        Assert.Equal(14, prefs["kKEYMaxUnlockedLvl"]);
        Assert.Equal(coins, prefs["CASH"]);
        for (var i = 0; i < 15; i++) Assert.InRange(prefs[$"{i}_Star_"], 1, 3);
        Assert.Equal([1, 1, 1], new[] { prefs["FirstPlay"], prefs["Sound"], prefs["Music"] });
    }

    /// <summary>
    /// A player's first session in a window: the splash, the menu, level 1 through the level
    /// selection and the shop (driven by the autopilot), next, a pause, level 2 run out of time and
    /// continued by a rewarded video, home, and the level selection with level 2 open.
    /// </summary>
    private const string FirstSession = """
            wait 1
            screenshot shots/01-splash.png
            waitfor PlayButton 15
            wait 0.5
            screenshot shots/02-menu.png
            click PlayButton
            waitfor AdCloseButton
            screenshot shots/03-menu-interstitial.png
            click AdCloseButton
            waitfor Level1Button
            wait 0.5
            screenshot shots/04-level-selection.png
            click Level1Button
            click AdCloseButton
            waitfor ShopPlayButton
            wait 0.5
            screenshot shots/05-shop.png
            autopilot on
            click ShopPlayButton
            wait 6
            screenshot shots/06-level1-autopilot.png
            waitfor AdCloseButton 150
            autopilot off
            screenshot shots/07-level1-complete-interstitial.png
            click AdCloseButton
            waitfor NotNowButton
            screenshot shots/08-rate-us.png
            click NotNowButton
            waitfor NextButton
            screenshot shots/09-level1-complete.png
            click NextButton
            waitfor OkButton 30
            screenshot shots/10-level2-objective.png
            click OkButton
            wait 2
            click PauseButton
            waitfor CrossPromoInterstitialClose
            screenshot shots/11-pause-cross-promotion.png
            click CrossPromoInterstitialClose
            waitfor ResumeButton
            screenshot shots/11-pause.png
            click ResumeButton
            wait 1
            screenshot shots/12-resumed.png
            waitfor ContinueButton 60
            screenshot shots/13-level2-failed.png
            click ContinueButton
            wait 1
            screenshot shots/14-rewarded-video.png
            # The video closes itself once its countdown has run out, and the level goes on.
            waitfor PauseButton 10
            wait 1
            screenshot shots/15-level2-continued.png
            click PauseButton
            click CrossPromoInterstitialClose
            waitfor HomeButton
            click HomeButton
            waitfor PlayButton 30
            wait 0.5
            screenshot shots/16-menu-again.png
            click PlayButton
            click AdCloseButton
            waitfor Level2Button
            wait 0.5
            screenshot shots/17-level-selection-after.png
            quit
            """;

    [SkippableFact]
    public void A_first_session_in_a_window_from_the_splash_to_level_two_and_back_to_the_menu()
    {
        Skip.If(!GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var homeFolder = new TestFolder("td-e2e-home-");
        var home = homeFolder.Path;
        var script = Path.Combine(home, "first-session.txt");
        File.WriteAllText(script, FirstSession);
        var log = Path.Combine(home, "run.log");

        var r = GameProcess.Run(["--script", script, "--log", log], withDisplay: true, TimeSpan.FromSeconds(400), workDir: home, home: home);

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var text = File.ReadAllText(log);
        var clicked = Regex.Matches(text, "Script: clicked '([A-Za-z0-9]+)'").Select(m => m.Groups[1].Value).ToList();
        Assert.Equal([
            "PlayButton", "AdCloseButton", "Level1Button", "AdCloseButton", "ShopPlayButton",
            "AdCloseButton", "NotNowButton", "NextButton", "OkButton",
            "PauseButton", "CrossPromoInterstitialClose", "ResumeButton", "ContinueButton",
            "PauseButton", "CrossPromoInterstitialClose", "HomeButton", "PlayButton", "AdCloseButton",
        ], clicked);
        var result = Assert.Single(ResultLines(r.Output));
        Assert.Matches("^result level=1 outcome=complete ", result);
        Assert.Contains("HandleRewardedAdRewarded", text);
        var prefs = Prefs(home);
        Assert.Equal(1, prefs["kKEYMaxUnlockedLvl"]);
        Assert.InRange(prefs["0_Star_"], 1, 3);
        Assert.False(prefs.ContainsKey("1_Star_"));
        var shots = Directory.GetFiles(Path.Combine(home, "shots"), "*.png").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(18, shots.Count);
        Assert.All(shots, s => Assert.True(new FileInfo(Path.Combine(home, "shots", s!)).Length > 10_000, s));
    }
}
