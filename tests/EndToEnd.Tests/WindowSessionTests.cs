using TransitDrive.Tests.Support;
using Xunit.Abstractions;
using static TransitDrive.EndToEnd.Tests.WindowSession;

namespace TransitDrive.EndToEnd.Tests;

// A player's first session in a window, in two parts that run side by side (one class each): the
// menus and level one, then level two from where the first part leaves the preferences. Both are
// served the sample content without its interstitial pacing, so every screen with an interstitial
// the design gives is seen, however long the machine takes to get there.

public class FirstWindowSessionTests(ITestOutputHelper output)
{
    /// <summary>The splash, the menu, level 1 through the level selection and the shop (driven by the autopilot), and next.</summary>
    private const string Script = """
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
        wait 2.5
        screenshot shots/08-rate-us.png
        click NotNowButton
        waitfor NextButton
        screenshot shots/09-level1-complete.png
        click NextButton
        waitfor OkButton 30
        screenshot shots/10-level2-objective.png
        quit
        """;

    /// <summary>The end screens' panel, which stands still over a scene that does not.</summary>
    private static readonly PixelRect CompletePanel = new(430, 164, 720, 490);

    private static readonly Dictionary<string, ShotRule?> Rules = new()
    {
        // The loading bar fills in real time, and the banners come once their networks have loaded,
        // which a busy machine makes later than the shot.
        ["01-splash.png"] = Plain with { Masks = [new(380, 346, 520, 28), new(470, 0, 340, 56), new(470, 664, 340, 56)] },
        ["02-menu.png"] = Plain with { Masks = [MenuPromotionIcon] },
        ["03-menu-interstitial.png"] = Plain,
        ["04-level-selection.png"] = Plain,
        // The bus turns on its stand in real time.
        ["05-shop.png"] = Plain with { Masks = [new(360, 200, 480, 240)] },
        // Where the drive has got to after six seconds depends on how long the level took to load.
        ["06-level1-autopilot.png"] = null,
        ["07-level1-complete-interstitial.png"] = Plain,
        // The level's scene settles behind the end screens for as long as the frames took; the
        // complete screen's tally has come to its total by the rate-us shot (the wait before it).
        ["08-rate-us.png"] = Plain with { Masks = [Everything], Kept = [CompletePanel] },
        // Kept: the panel and the ad placeholder under it; the promotion banner turns like the icon.
        ["09-level1-complete.png"] = Plain with { Masks = [Everything], Kept = [CompletePanel, new(0, 470, 300, 250)] },
        ["10-level2-objective.png"] = Plain,
    };

    [SkippableFact]
    public void From_the_splash_through_the_menus_and_level_one_to_level_two()
    {
        Skip.If(!GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var homeFolder = new TestFolder("td-e2e-home-");
        using var publisher = new HostilePublisher().Unpaced();
        var run = WindowSession.Run(homeFolder.Path, Script, "--publisher", publisher.BaseAddress);

        Assert.Equal([
            "PlayButton", "AdCloseButton", "Level1Button", "AdCloseButton", "ShopPlayButton",
            "AdCloseButton", "NotNowButton", "NextButton",
        ], Clicks(run.Log));
        var result = Assert.Single(ResultLines(run.Run.Output));
        Assert.Matches("^result level=1 outcome=complete ", result);
        var prefs = Prefs(run.Home);
        Assert.Equal(1, prefs["kKEYMaxUnlockedLvl"]);
        Assert.InRange(prefs["0_Star_"], 1, 3);
        CheckShots(run.Home, "first-session", Rules, output);
    }
}

public class LevelTwoWindowSessionTests(ITestOutputHelper output)
{
    /// <summary>
    /// Level 2 after level 1: a pause, the time run out and continued by a rewarded video, home,
    /// and the level selection with level 2 open.
    /// </summary>
    private const string Script = """
        waitfor OkButton 30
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

    private static readonly Dictionary<string, ShotRule?> Rules = new()
    {
        ["11-pause-cross-promotion.png"] = Plain,
        ["11-pause.png"] = Plain,
        ["12-resumed.png"] = Plain with { Masks = [LevelPromotionIcon] },
        ["13-level2-failed.png"] = Plain,
        ["14-rewarded-video.png"] = Plain,
        // Someone walks along the pavement by the bus, as far as the video's real-time countdown let them.
        ["15-level2-continued.png"] = Plain with { Masks = [LevelPromotionIcon, new(940, 560, 340, 160)] },
        ["16-menu-again.png"] = Plain with { Masks = [MenuPromotionIcon] },
        ["17-level-selection-after.png"] = Plain,
    };

    [SkippableFact]
    public void Level_two_paused_run_out_of_time_continued_by_a_video_and_home_to_the_menu()
    {
        Skip.If(!GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var homeFolder = new TestFolder("td-e2e-home-");
        // The preferences level one leaves.
        var config = Directory.CreateDirectory(Path.Combine(homeFolder.Path, "config", "transit-drive")).FullName;
        File.WriteAllText(Path.Combine(config, "prefs.json"),
            """{ "0_Star_": 3, "CASH": 100, "FirstPlay": 1, "Music": 1, "Sound": 1, "kKEYMaxUnlockedLvl": 1 }""");
        using var publisher = new HostilePublisher().Unpaced();
        var run = WindowSession.Run(homeFolder.Path, Script, "--level", "2", "--publisher", publisher.BaseAddress);

        Assert.Equal([
            "OkButton", "PauseButton", "CrossPromoInterstitialClose", "ResumeButton", "ContinueButton",
            "PauseButton", "CrossPromoInterstitialClose", "HomeButton", "PlayButton", "AdCloseButton",
        ], Clicks(run.Log));
        Assert.Empty(ResultLines(run.Run.Output));
        Assert.Contains("HandleRewardedAdRewarded", run.Log);
        var prefs = Prefs(run.Home);
        Assert.Equal(1, prefs["kKEYMaxUnlockedLvl"]);
        Assert.False(prefs.ContainsKey("1_Star_"));
        CheckShots(run.Home, "level-two-session", Rules, output);
    }
}
