/*
 * Lets the autopilot play through the menus and a level, then compares the buttons it logged as
 * clicked with the expected list, in order. The menu tests step a MenuWorld until the GamePlay
 * scene is loaded, while the ending test runs a real level and waits for the next level or a
 * request to quit. Every loop has a step limit, so a pilot that gets stuck fails an assertion
 * instead of hanging.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Tests.FrontEnd;

namespace TransitDrive.Game.Tests.GamePlay;

/// <summary>
/// These tests read the static Constants.currentLevel, and sharing one collection keeps them from
/// running at the same time as others that use it.
/// </summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class WholeGamePilotTests
{
    /// <summary>
    /// Cuts off the prefix and the closing quote, so "Autopilot: clicked 'PlayButton'" gives
    /// PlayButton. A change to the wording of that log line would leave the list empty.
    /// </summary>
    private static List<string> Clicked(IEnumerable<string> log) =>
        log.Where(l => l.StartsWith("Autopilot: clicked '", StringComparison.Ordinal)).Select(l => l["Autopilot: clicked '".Length..^1]).ToList();

    /// <summary>A full-screen cover with its own close button, as a test ad is, shown while the player chooses a level.</summary>
    private sealed class CoverOnLevelSelection : Behaviour
    {
        public GameObject Cover = null!;
        public GameObject Levels = null!;
        public bool Shown;

        protected override void Update()
        {
            // Shown lets the cover appear only once. Without it the cover would come back on the
            // frame after the pilot closed it, and the level could never be chosen.
            if (Shown || !Levels.ActiveInHierarchy) return;
            Shown = true;
            Cover.SetActive(true);
        }
    }

    /// <summary>
    /// The unlocked level is an index from zero while the buttons count from one, so 7 leads to
    /// Level8Button. Level 8 takes one page turn and level 15 takes two.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "PlayButton", "Level1Button", "ShopPlayButton" })]
    [InlineData(7, new[] { "PlayButton", "LevelsRightButton", "Level8Button", "ShopPlayButton" })]
    [InlineData(14, new[] { "PlayButton", "LevelsRightButton", "LevelsRightButton", "Level15Button", "ShopPlayButton" })]
    public void From_the_menu_it_clicks_its_way_to_the_highest_unlocked_level(int maxUnlocked, string[] clicks)
    {
        using var w = new MenuWorld(maxUnlocked);
        var loaded = new List<string>();
        w.Runtime.Scenes.SceneLoaded += loaded.Add;
        WholeGamePilot.Create(w.Runtime, new AutopilotSession { QuitWhenDone = false });

        for (var i = 0; i < 3000 && !loaded.Contains("GamePlay"); i++) w.Step();

        Assert.Contains("GamePlay", loaded);
        Assert.Equal(maxUnlocked, Constants.currentLevel);
        Assert.Equal(clicks, Clicked(w.T.Log.Messages));
    }

    [Fact]
    public void With_a_sixteenth_level_it_pages_on_to_it()
    {
        using var w = new MenuWorld(15, levelCount: 16);
        var loaded = new List<string>();
        w.Runtime.Scenes.SceneLoaded += loaded.Add;
        WholeGamePilot.Create(w.Runtime, new AutopilotSession { QuitWhenDone = false });

        for (var i = 0; i < 4000 && !loaded.Contains("GamePlay"); i++) w.Step();

        Assert.Equal(15, Constants.currentLevel);
        // Index 15 is the sixteenth level and lies one page beyond level 15, hence a third page
        // turn.
        Assert.Equal(["PlayButton", "LevelsRightButton", "LevelsRightButton", "LevelsRightButton", "Level16Button", "ShopPlayButton"],
            Clicked(w.T.Log.Messages));
    }

    [Fact]
    public void A_cover_over_the_level_selection_is_closed_before_a_level_is_chosen()
    {
        using var w = new MenuWorld(0);
        var rt = w.Runtime;
        var cover = rt.CreateObject("TestAdCanvas");
        cover.AddComponent<RectTransform>();
        cover.AddComponent<Canvas>(c => c.SortingOrder = 1000);
        rt.CreateUiObject("TestAdPicture", cover, r => r.Stretch()).AddComponent<Image>();
        var close = rt.CreateUiObject(Sdk.Platform.Placeholder.PlaceholderAdLayer.CloseButtonName, cover,
            r => r.Anchor(RectTransform.Anchors.TopRight, new Vector2(-40, 40), new Vector2(60, 60)));
        close.AddComponent<Image>();
        close.AddComponent<Button>().OnClick.AddListener(() => cover.SetActive(false));
        // Hidden until the level selection is showing, when the trigger below turns it on. The
        // trigger sits on an object of its own, apart from the cover it switches.
        cover.SetActive(false);
        var trigger = rt.CreateObject("CoverTrigger").AddComponent<CoverOnLevelSelection>(c =>
        {
            c.Cover = cover;
            c.Levels = w.Menu.LevelSelection.GameObject;
        });
        var loaded = new List<string>();
        rt.Scenes.SceneLoaded += loaded.Add;
        WholeGamePilot.Create(rt, new AutopilotSession { QuitWhenDone = false });

        for (var i = 0; i < 3000 && !loaded.Contains("GamePlay"); i++) w.Step();

        Assert.True(trigger.Shown);
        Assert.False(cover.ActiveSelf);
        // The close click has to come between Play and the level button, which proves the cover
        // was dealt with first.
        Assert.Equal(["PlayButton", "AdCloseButton", "Level1Button", "ShopPlayButton"], Clicked(w.T.Log.Messages));
    }

    public static TheoryData<string, int, string[], bool> Endings => new()
    {
        // how level 1 goes, the last level of the run -> what the pilot clicks after the end screen, whether the run ends there
        { "complete", 15, ["NextButton"], false },
        { "complete", 1, [], true },
        { "out of time", 15, [], true },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void After_a_level_it_goes_on_to_the_next_until_the_last_or_a_failure(string outcome, int lastLevel, string[] clicks, bool quits)
    {
        var levels = LevelCatalog.Load().ToList();
        // Only level 1 is replaced, by a copy with a limit too short to finish in, so the failure
        // comes from the game's own timer.
        if (outcome == "out of time") levels[0] = levels[0] with { TimeLimit = 3 };
        using var run = new GamePlayRun(0, autopilot: true, levels);
        var pilot = WholeGamePilot.Create(run.Runtime, run.Session!);
        // Counted from one: with 1 the run is over after the first level, though its index is 0.
        pilot.LastLevel = lastLevel;

        var result = run.RunToEnd(120f);
        // After the end screen, waits up to ten seconds for whichever comes first, the move to the
        // next level or the quit.
        for (var i = 0; i < 60 * 10 && Constants.currentLevel == 0 && !run.Runtime.Application.QuitRequested; i++) run.Frames(1);

        // A run that never ended gives null, which equals neither true nor false, so it fails in
        // every case.
        Assert.Equal(outcome == "complete", result?.Completed);
        Assert.Equal(quits, run.Runtime.Application.QuitRequested);
        Assert.Equal(quits, pilot.Finished);
        // Clicks that close an ad or turn down a prompt may come in between and are left out, so
        // only the choice of what to do next is compared.
        Assert.Equal(clicks, Clicked(run.T.Log.Messages).Where(c => c is not ("AdCloseButton" or "NotNowButton")));
        Assert.Equal(quits ? 0 : 1, Constants.currentLevel);
    }
}
