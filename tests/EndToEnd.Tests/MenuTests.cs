/*
 * Follows a new player's start, from the splash to the main menu and on into level one. Each test
 * passes a temporary folder as the program's home, so saved settings are read from there and not
 * from the user's own. The checks come after the program has exited, from its log and its
 * prefs.json.
 */
using System.Text.Json;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

public class MenuTests
{
    /// <summary>
    /// Expects every saved value to be a whole number; a missing file or a value of another kind
    /// throws and fails the test.
    /// </summary>
    private static Dictionary<string, int> Prefs(string home) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(home, "config", "transit-drive", "prefs.json")))!;

    [Fact]
    public void The_default_start_is_the_splash_then_the_main_menu_with_sound_and_music_on()
    {
        using var homeFolder = new TestFolder("td-e2e-home-");
        var home = homeFolder.Path;
        var log = Path.Combine(home, "run.log");
        var r = GameProcess.Run(["--headless", "--publisher", "off", "--seconds", "3", "--log", log], withDisplay: false, home: home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var text = File.ReadAllText(log);
        Assert.Contains("Scene 'Splash' loaded", text);
        Assert.Contains("Scene 'MainMenu' loaded", text);
        var prefs = Prefs(home);
        Assert.Equal([1, 1, 1], new[] { prefs["FirstPlay"], prefs["Sound"], prefs["Music"] });
    }

    [Fact]
    public void From_the_menu_a_player_reaches_level_one_through_level_selection_and_the_shop()
    {
        using var homeFolder = new TestFolder("td-e2e-home-");
        var home = homeFolder.Path;
        var script = Path.Combine(home, "menu.txt");
        // Without --seconds or --frames, the closing quit is what ends this run. A click that
        // cannot land gives a non-zero exit code, so exit code 0 vouches for the whole path.
        File.WriteAllText(script, """
            wait 2.5
            click PlayButton
            click Level1Button
            click ShopPlayButton
            wait 1
            click OkButton
            wait 0.5
            quit
            """);
        var log = Path.Combine(home, "run.log");
        // No --publisher off here: the pacing lines checked below need the served ads document.
        var r = GameProcess.Run(["--realtime", "--script", script, "--log", log], withDisplay: false, home: home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var text = File.ReadAllText(log);
        Assert.Contains("Scene 'GamePlay' loaded", text);
        Assert.Contains("Script: clicked 'OkButton'", text);
        // A session's first minute has no interstitial: the served document paces them.
        Assert.Contains("ShowInterstitial(): PlaceholderName MainMenuPlay Paced, not shown", text);
        Assert.Contains("ShowInterstitial(): PlaceholderName LvlSelectNext Paced, not shown", text);
    }
}
