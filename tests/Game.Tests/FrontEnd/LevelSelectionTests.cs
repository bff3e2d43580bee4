/*
 * Drives the level selection screen through a MenuWorld: Open prepares the stored progress and
 * clicks Play, then a test clicks, presses keys or lets time pass and reads back tiles,
 * preferences, focus and page positions. Small helpers reduce a tile or the whole set of pages to
 * a short value that can be compared. Levels are indexed from 0, while the number on a tile starts
 * at 1. Pages slide, so a test lets 0.6 seconds pass before it relies on where they stand.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.LevelPlay.Ghosts;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.LevelPlay;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Game.Tests.FrontEnd;

[Collection(GameStateCollection.Name)]
public sealed class LevelSelectionTests
{
    /// <summary>
    /// max is the index of the highest unlocked level, and null stands for a device with nothing
    /// stored. The prefs action goes to the MenuWorld, so its values are in place before the Play
    /// click opens the screen.
    /// </summary>
    private static MenuWorld Open(int? max = null, Action<GameRuntime>? prefs = null)
    {
        var w = new MenuWorld(max, prefs: prefs);
        w.Click(MainMenuScene.PlayButton);
        return w;
    }

    private static GameObject LevelButton(MenuWorld w, int i) => w.Levels.buttons[i];

    private static bool Playable(MenuWorld w, int i) => LevelButton(w, i).GetComponent<Button>()!.Interactable;

    private static string Number(MenuWorld w, int i) => LevelButton(w, i).Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Content;

    /// <summary>
    /// Counts the active children Star1 to Star3, so the result runs from 0 to 3 whatever number is
    /// stored.
    /// </summary>
    private static int StarsShown(MenuWorld w, int i) =>
        Enumerable.Range(1, 3).Count(s => LevelButton(w, i).Transform.Find("Star" + s)!.GameObject.ActiveSelf);

    [Fact]
    public void A_clean_device_offers_only_the_first_level_the_others_keep_their_locked_look()
    {
        using var w = Open();
        Assert.True(Playable(w, 0));
        Assert.Equal("1", Number(w, 0));
        Assert.Same(MenuArt.LevelTilePicture, LevelButton(w, 0).GetComponent<Image>()!.Sprite);
        for (var i = 1; i < 15; i++)
        {
            Assert.False(Playable(w, i));
            Assert.Equal("", Number(w, i));
            Assert.Same(MenuArt.LockedTilePicture, LevelButton(w, i).GetComponent<Image>()!.Sprite);
        }
        // A locked button takes no click.
        Assert.False(w.ButtonOf(MainMenuScene.LevelButton(1)).Click());
    }

    /// <summary>
    /// With max 3 the stored index becomes 4, and that tile shows "5". With max 14 it stays 14, and
    /// the tile shows "15".
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(13, 14)]
    [InlineData(14, 14)] // never beyond the last level
    public void A_watched_video_unlocks_the_next_level_at_once(int max, int after)
    {
        using var w = Open(max);
        w.Click(MainMenuScene.UnlockLevelVideoButton);
        // No video runs here. The test calls the completion callback itself, with the result state
        // first and the tag second.
        w.Ads.tmpOnRewardedComplete!(ZarnAdsManager.RewardCompleteState, ZarnAdsManager.RewardTag);
        Assert.Equal(after, w.Pref("kKEYMaxUnlockedLvl"));
        // The flag stays set after the unlock, and a set flag unlocks another level at each later
        // opening.
        Assert.Equal(1, w.Pref("kKEYUNLOCKONELEVEL"));
        Assert.True(Playable(w, after));
        Assert.Equal((after + 1).ToString(), Number(w, after));
        Assert.Contains("One Level Unlocked", w.T.Log.Messages);
    }

    /// <summary>
    /// Opening with 3 stored gives 4 at once. Twelve reopenings then give 5 to 14 in the first ten
    /// and stay at 14 for the last two.
    /// </summary>
    [Fact]
    public void The_stored_flag_unlocks_one_more_level_at_every_opening_up_to_the_last()
    {
        using var w = Open(3, rt => rt.Preferences.SetInt("kKEYUNLOCKONELEVEL", 1));
        Assert.Equal(4, w.Pref("kKEYMaxUnlockedLvl"));
        var seen = new List<int>();
        for (var n = 0; n < 12; n++)
        {
            w.Click(MainMenuScene.BackButton);
            w.Click(MainMenuScene.PlayButton);
            seen.Add(w.Pref("kKEYMaxUnlockedLvl"));
        }
        Assert.Equal([5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 14, 14], seen);
        Assert.True(Enumerable.Range(0, 15).All(i => Playable(w, i)));
    }

    /// <summary>
    /// The first argument alone decides. Both cases pass the reward tag in second place, and
    /// neither may unlock or report a level. A null logged value skips the check for a message.
    /// </summary>
    [Theory]
    [InlineData("incentivized_result_incomplete", "Fail")]
    [InlineData(ZarnAdsManager.RewardTag, null)] // the tag in the first place is no result
    public void An_unfinished_video_unlocks_nothing(string state, string? logged)
    {
        using var w = Open(3);
        w.Click(MainMenuScene.UnlockLevelVideoButton);
        w.Ads.tmpOnRewardedComplete!(state, ZarnAdsManager.RewardTag);
        Assert.Equal(3, w.Pref("kKEYMaxUnlockedLvl"));
        Assert.Equal(0, w.Pref("kKEYUNLOCKONELEVEL"));
        Assert.False(Playable(w, 4));
        if (logged is not null) Assert.Contains(logged, w.T.Log.Messages);
        Assert.DoesNotContain("One Level Unlocked", w.T.Log.Messages);
    }

    /// <summary>
    /// Gives one letter per group in group order, so "LRF" means the first page is in view, the
    /// second waits and the third is far right. A "?" marks a group resting anywhere else. Calling
    /// this moves the clock on, because it waits for the slides first.
    /// </summary>
    private static string Layout(MenuWorld w)
    {
        // Where each group stands once the slides are over: L in view, R waiting, F far right.
        w.Seconds(0.6f);
        var l = w.Levels;
        string At(GameObject g)
        {
            var x = g.GetComponent<RectTransform>()!.AnchoredPosition.X;
            return x == 0 ? "L" : x == MainMenuScene.RightPosX ? "R" : x == MainMenuScene.FarRightX ? "F" : "?";
        }
        return string.Concat(l.LevelsGroups.Select(At));
    }

    /// <summary>
    /// The left character stands for the left shifter and the right one for the right shifter, with
    /// "-" for a button that is not interactable.
    /// </summary>
    private static string Shifters(MenuWorld w) =>
        (w.Levels.leftShifterBtn!.GetComponent<Button>()!.Interactable ? "<" : "-") +
        (w.Levels.rightShifterBtn!.GetComponent<Button>()!.Interactable ? ">" : "-");

    [Fact]
    public void Paging_moves_the_groups_and_enables_the_shifters_by_page()
    {
        using var w = Open(14);
        Assert.Equal("LRF", Layout(w));
        Assert.Equal("->", Shifters(w));
        // The way back does not mirror the way out: returning to page 0 gives "LRR", not the "LRF"
        // of a fresh opening, because the third group only comes back as far as the waiting
        // position.
        var steps = new (string Button, int Page, string Layout, string Shifters)[]
        {
            (MainMenuScene.LevelsRightButton, 1, "RLF", "<>"),
            (MainMenuScene.LevelsRightButton, 2, "FRL", "<-"),
            (MainMenuScene.LevelsLeftButton, 1, "RLF", "<>"),
            (MainMenuScene.LevelsLeftButton, 0, "LRR", "->"),
        };
        foreach (var (button, page, layout, shifters) in steps)
        {
            w.Click(button);
            // Read before Layout lets time pass, so the index has to change with the click and not
            // at the end of the slide.
            Assert.Equal(page, w.Levels.current_Index);
            Assert.Equal(layout, Layout(w));
            Assert.Equal(shifters, Shifters(w));
        }
        // The page in view holds the buttons a player can reach.
        w.Click(MainMenuScene.LevelsRightButton);
        w.Seconds(0.6f);
        Assert.True(w.Shown(MainMenuScene.LevelButton(7)));
        Assert.True(w.Runtime.UI.IsReachable(w.ButtonOf(MainMenuScene.LevelButton(7))));
        Assert.False(w.Runtime.UI.IsReachable(w.ButtonOf(MainMenuScene.LevelButton(2))));
    }

    [Fact]
    public void Reopening_on_page_two_shows_the_first_page_while_the_index_and_shifters_stay()
    {
        using var w = Open(14);
        w.Click(MainMenuScene.LevelsRightButton);
        w.Click(MainMenuScene.LevelsRightButton);
        w.Seconds(0.6f);
        w.Click(MainMenuScene.BackButton);
        w.Click(MainMenuScene.PlayButton);

        Assert.Equal("LRF", Layout(w));
        Assert.Equal(2, w.Levels.current_Index);
        Assert.Equal("<-", Shifters(w));

        // The click counts from the kept index, 2 - 1 = 1, and not from the first page that is in
        // view.
        w.Click(MainMenuScene.LevelsLeftButton);
        Assert.Equal(1, w.Levels.current_Index);
        Assert.Equal("<>", Shifters(w));
    }

    /// <summary>
    /// With max 1 only levels 0 and 1 are playable. Levels 2 and 3 have stars stored as well, but
    /// the lock wins over the stored number.
    /// </summary>
    [Fact]
    public void Playable_levels_show_their_stored_stars_locked_ones_none()
    {
        using var w = Open(1, rt =>
        {
            rt.Preferences.SetInt("0_Star_", 3);
            rt.Preferences.SetInt("1_Star_", 2);
            rt.Preferences.SetInt("2_Star_", 3);
            rt.Preferences.SetInt("3_Star_", 9);
        });
        Assert.Equal([3, 2, 0, 0], Enumerable.Range(0, 4).Select(i => StarsShown(w, i)));
    }

    [Fact]
    public void A_level_button_starts_its_own_level()
    {
        using var w = Open(9);
        // Level index 8 is on the second page, so the page is turned and its slide finished before
        // the tile is clicked.
        w.Click(MainMenuScene.LevelsRightButton);
        w.Seconds(0.6f);
        w.Click(MainMenuScene.LevelButton(8));
        Assert.Equal(8, Game.LevelPlay.Constants.currentLevel);
    }

    [Fact]
    public void The_keyboard_focus_starts_on_the_highest_playable_level_of_the_page()
    {
        using var w = Open(2);
        w.Step();
        Assert.Equal(MainMenuScene.LevelButton(2), w.Runtime.UI.Focused?.Name);
    }

    /// <summary>
    /// Sixteen levels at five to a page leave index 15 alone on page 3. The right shifter must
    /// therefore go by the number of pages and not stop at page 2.
    /// </summary>
    [Fact]
    public void Sixteen_levels_make_a_fourth_page_that_the_shifters_reach_and_whose_level_starts()
    {
        using var w = new MenuWorld(maxUnlocked: 15, levelCount: 16);
        w.Click(MainMenuScene.PlayButton);
        Assert.Equal(16, w.Levels.buttons.Length);
        for (var page = 1; page <= 3; page++)
        {
            w.Click(MainMenuScene.LevelsRightButton);
            w.Seconds(0.6f);
            Assert.Equal(page, w.Levels.current_Index);
        }
        Assert.Equal("<-", Shifters(w));
        Assert.True(w.Runtime.UI.IsReachable(w.ButtonOf(MainMenuScene.LevelButton(15))));
        Assert.False(w.Runtime.UI.IsReachable(w.ButtonOf(MainMenuScene.LevelButton(14))));
        Assert.Equal("16", Number(w, 15));
        // A page with a single level has a caption of its own form, while a fuller page names its
        // range.
        Assert.Equal("LEVEL 16", w.Levels.LevelsGroups[3].Transform.Find("PageCaption")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("LEVELS 11 TO 15", w.Levels.LevelsGroups[2].Transform.Find("PageCaption")!.GameObject.GetComponent<Text>()!.Content);

        w.Click(MainMenuScene.LevelButton(15));
        Assert.Equal(15, Game.LevelPlay.Constants.currentLevel);

        // Out of the shop, and back to the first page the way it came.
        w.Click(Game.FrontEnd.Shop.ShopScreens.BackButton);
        // The three clicks come without waiting for the slides in between, and each must still
        // count: 3, 2, 1, 0.
        w.Click(MainMenuScene.LevelsLeftButton);
        w.Click(MainMenuScene.LevelsLeftButton);
        w.Click(MainMenuScene.LevelsLeftButton);
        w.Seconds(0.6f);
        Assert.Equal(0, w.Levels.current_Index);
        Assert.Equal("->", Shifters(w));
        Assert.True(w.Runtime.UI.IsReachable(w.ButtonOf(MainMenuScene.LevelButton(0))));
    }

    [Fact]
    public void Right_from_the_only_playable_level_goes_to_the_page_arrow_in_its_row()
    {
        using var w = Open();
        w.Press(Key.Right); // shows the focus
        Assert.Equal(MainMenuScene.LevelButton(0), w.Runtime.UI.Focused?.Name);
        w.Press(Key.Right);
        Assert.Equal(MainMenuScene.LevelsRightButton, w.Runtime.UI.Focused?.Name);
        // The focus stays on the arrow after the page turns, so the second Enter turns again
        // without another arrow key.
        w.Press(Key.Enter);
        w.Seconds(0.6f);
        Assert.Equal(1, w.Levels.current_Index);
        // On the last page the right arrow no longer turns: the ring goes to the left one.
        w.Press(Key.Enter);
        w.Seconds(0.6f);
        Assert.Equal(2, w.Levels.current_Index);
        Assert.Equal(MainMenuScene.LevelsLeftButton, w.Runtime.UI.Focused?.Name);
        // Down from the arrow reaches the unlock button below the tiles.
        w.Press(Key.Down);
        Assert.Equal(MainMenuScene.UnlockLevelVideoButton, w.Runtime.UI.Focused?.Name);
    }

    [Fact]
    public void Every_tile_names_its_level_locked_or_not_beside_its_best_time()
    {
        using var w = Open(max: 1);
        string Line(int i, string name) => LevelButton(w, i).Transform.Find(name)!.GameObject.GetComponent<Text>()!.Content;
        var levels = LevelCatalog.Load();
        // The two written names pin the catalogue's own text. The loop then compares every tile
        // with the catalogue, and with max 1 most of those tiles are locked.
        Assert.Equal("First Run", Line(0, LevelSelectionScript.LevelNameName));
        Assert.Equal("Round the Corner", Line(1, LevelSelectionScript.LevelNameName));
        for (var i = 0; i < 15; i++) Assert.Equal(levels[i].Name, Line(i, LevelSelectionScript.LevelNameName));
        // The name and the best-time line each have a line of their own, clear of the tile's number and stars.
        w.Runtime.UI.Layout(force: true);
        Rect At(int i, string name) => LevelButton(w, i).Transform.Find(name)!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        var tile = LevelButton(w, 0).GetComponent<RectTransform>()!.CanvasRect;
        // Edges that just touch are accepted; an overlap is not.
        Assert.True(At(0, LevelSelectionScript.LevelNameName).YMax <= tile.Y);
        Assert.True(At(0, LevelSelectionScript.BestTimeName).Y >= At(0, "Star1").YMax);
    }

    [Fact]
    public void A_tile_shows_the_time_left_on_its_best_run_and_nothing_without_one()
    {
        using var w = Open(max: 4, prefs: rt =>
        {
            // Runs are filed under level numbers from 1, while Best takes tile indices from 0, so
            // levels 1, 3 and 5 turn up on tiles 0, 2 and 4. The files are written in the prefs
            // action so that they exist before the screen opens.
            foreach (var (level, left) in new[] { (1, 42.7f), (3, 125.2f), (5, 0.4f) })
            {
                var run = new GhostRun(level, VehicleKind.Bus, 0, left, 0.1f, [new GhostPose(0f, 0f, 0f)]);
                File.WriteAllBytes(GhostFile.PathFor(rt.Preferences, level), GhostFile.Encode(run));
            }
        });
        string Best(int i) => LevelButton(w, i).Transform.Find(LevelSelectionScript.BestTimeName)!.GameObject.GetComponent<Text>()!.Content;
        // As the driving display showed the clock at the finish: whole seconds.
        Assert.Equal("BEST 0:42 LEFT", Best(0));
        Assert.Equal("", Best(1));
        Assert.Equal("BEST 2:05 LEFT", Best(2));
        Assert.Equal("", Best(3));
        // A run with under a second left still gets its line, so an empty line means that there is
        // no run and not that the time is 0.
        Assert.Equal("BEST 0:00 LEFT", Best(4));
        // A locked level shows none.
        Assert.Equal("", Best(5));
    }
}
