/*
 * Plays the whole game once from an empty home folder, then checks three accounts of that run
 * against each other: the result lines, the autopilot's clicks and the saved preferences.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

public class WholeGameTests
{
    /// <summary>
    /// Reads every value as an integer, so a preference of another type makes the test fail here.
    /// </summary>
    private static Dictionary<string, int> Prefs(string home) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(home, "config", "transit-drive", "prefs.json")))!;

    /// <summary>
    /// The carriage return has to go, or the pattern's closing $ would not match.
    /// </summary>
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
        // The coins in a result line are the running balance, not the level's pay: after 100 at
        // level 1, level 2 must report at least 200. Unlocked follows the level number but stops
        // at 14, so levels 14 and 15 both report 14.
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
        // Ads and the rating prompt may come between the menu clicks, so their buttons are left
        // out before the first three are compared.
        Assert.Equal(["Autopilot: clicked 'PlayButton'", "Autopilot: clicked 'Level1Button'", "Autopilot: clicked 'ShopPlayButton'"],
            clicks.Where(c => !c.Contains("AdCloseButton") && !c.Contains("NotNowButton")).Take(3));
        // Fifteen levels have fourteen steps between them.
        Assert.Equal(14, clicks.Count(c => c == "Autopilot: clicked 'NextButton'"));

        var prefs = Prefs(home);
        Assert.Equal(14, prefs["kKEYMaxUnlockedLvl"]);
        Assert.Equal(coins, prefs["CASH"]);
        // The star keys count from 0, the result lines from 1: level 1 is 0_Star_ and level 15 is
        // 14_Star_.
        for (var i = 0; i < 15; i++) Assert.InRange(prefs[$"{i}_Star_"], 1, 3);
        Assert.Equal([1, 1, 1], new[] { prefs["FirstPlay"], prefs["Sound"], prefs["Music"] });
    }
}
