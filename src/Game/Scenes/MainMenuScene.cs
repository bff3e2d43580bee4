/*
 * Builds the main menu's whole object tree in code and wires its buttons to the manager or to a
 * panel's own script. Build makes the canvas and the MenusManager first, then the panels, partly
 * through the private helpers, and last stores the finished screens in the manager's fields. The
 * panel builders share one MenuUi and one canvas; Back gives the panels it serves their way out
 * through the manager. BuildLoading is internal, so other scenes can show the loading picture
 * without the menu. The class keeps no state: each call to Build makes a new tree.
 */
using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.FrontEnd.Settings;
using TransitDrive.Game.FrontEnd.Shop;
using TransitDrive.Game.LevelPlay;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// The "MainMenu" scene: the town backdrop with the bus, the main menu's six buttons, and the
/// panels they open (level selection, settings, controls, rate us, more games, exit), the shop
/// and the loading picture, all on one canvas, wired to a <see cref="MenusManager"/>.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Taken from GamePlayUIManager, so the name registered here and the one used there cannot
    /// drift apart.
    /// </summary>
    public const string Name = GamePlayUIManager.MainMenuScene;
    public const string CanvasName = "MainMenuCanvas";

    public const string MainMenuScreenName = "MainMenuScreen";
    public const string LevelSelectionName = "LevelSelectionScreen";
    public const string SettingsScreenName = SettingsScreen.ScreenName;
    public const string ControlsScreenName = "ControlsScreen";
    public const string RateUsScreenName = "RateUsScreen";
    public const string MoreGamesScreenName = "MoreGamesScreen";
    public const string ExitScreenName = "ExitScreen";
    public const string LoadingImageName = "LoadingImage";

    public const string PlayButton = "PlayButton";
    public const string FreeDriveButton = "FreeDriveButton";
    public const string FreeDriveScreenName = FreeDriveChooser.ScreenName;
    public const string SettingsButton = "SettingsButton";
    public const string MoreGamesButton = "MoreGamesButton";
    public const string RateUsButton = "RateUsButton";
    public const string ControlsButton = "ControlsButton";
    public const string ExitButton = "ExitButton";
    public const string ExitYesButton = "ExitYesButton";
    public const string ExitNoButton = "ExitNoButton";
    public const string BackButton = "BackButton";
    public const string LevelsLeftButton = "LevelsLeftButton";
    public const string LevelsRightButton = "LevelsRightButton";
    public const string UnlockLevelVideoButton = "UnlockLevelVideoButton";
    public const string SoundToggle = SettingsScreen.SoundToggle;
    public const string MusicToggle = SettingsScreen.MusicToggle;
    public const string FullScreenToggle = SettingsScreen.FullScreenToggle;
    public const string AntiAliasingToggle = SettingsScreen.AntiAliasingToggle;
    public const string LookBackToggle = SettingsScreen.LookBackToggle;
    public const string PauseWhenAwayToggle = SettingsScreen.PauseWhenAwayToggle;
    public const string GhostToggle = SettingsScreen.GhostToggle;
    public const string TurningGuideToggle = SettingsScreen.TurningGuideToggle;
    public const string RateUsYesButton = "RateUsYesButton";
    public const string MoreGamesYesButton = "MoreGamesYesButton";

    /// <summary>
    /// The index counts from zero and the name from one: index 0 gives Level1Button. The invariant
    /// culture keeps the name the same under every system language, which finding a button by name
    /// depends on.
    /// </summary>
    public static string LevelButton(int index) => "Level" + (index + 1).ToString(CultureInfo.InvariantCulture) + "Button";

    /// <summary>
    /// The layout depends on this too: BuildLevelSelection centres each row on slot 2, so another
    /// page size needs the spacing there changed as well.
    /// </summary>
    public const int LevelsPerPage = 5;

    /// <summary>Where the pages wait off screen, in reference pixels from the card's centre.</summary>
    public const float RightPosX = 2000f, FarRightX = 4000f;

    /// <summary>
    /// The lambda drops the MainMenu that Build returns and leaves levelCount at its default, so a
    /// scene load gets the full set of levels.
    /// </summary>
    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, rt => Build(rt));

    /// <summary>
    /// levelCount decides both the tiles and the pages. Zero still builds one page, without tiles;
    /// a negative count throws when the tile array is made.
    /// </summary>
    public static MainMenu Build(GameRuntime rt, int levelCount = Constants.TOTAL_LEVELS)
    {
        var ui = new MenuUi(rt);
        // RATE US, MORE GAMES and the promoted games say so when the page cannot open.
        StoreNotice.Watch(rt);
        // The player's menu keys drive the focus ring from the first frame.
        Controls.ControlBindings.For(rt);
        var canvas = rt.CreateCanvas(CanvasName, 10);

        ui.Backdrop(canvas);
        ui.Picture(canvas, "MenuBus", MenuArt.BusPicture, r =>
        {
            // Y runs downward, so this stands the bottom middle of the bus 30% across the canvas
            // and 90% of the way down, whatever the canvas size.
            r.AnchorMin = r.AnchorMax = new Vector2(0.3f, 0.9f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(460, 187);
        });
        ui.Label(canvas, "MenuTitle", "TRANSIT DRIVE", 96, MenuUi.Gold,
            r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 66), new Vector2(900, 112)));
        ui.Label(canvas, "MenuSubtitle", "Bus and truck missions across the city", 30, Color.White,
            r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 176), new Vector2(800, 40)));

        // Made before the panels because their click handlers capture it. Its screen fields are
        // filled only at the end of this method, so nothing in between may count on them.
        var manager = canvas.AddComponent<MenusManager>(m =>
        {
            m.level_Based = true;
            m.mode_Based = false;
            m._have_a_shop = true;
        });

        // Main menu: a column on the right of the bus.
        var main = ui.Node(MainMenuScreenName, canvas, r => r.Stretch());
        // The other panels find a FocusScope on what ui.Screen returns; this one is a plain node,
        // so it adds its own.
        var mainScope = main.AddComponent<FocusScope>();
        var column = ui.Node("MenuColumn", main, r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.72f, 0.5f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(0, 92);
            r.SizeDelta = new Vector2(360, 428);
        });
        // Offsets in the column count down from its top: PLAY takes 0 to 92, SETTINGS 108 to 168,
        // and so on to FREE DRIVE at 378 to 428, which is the column's full height. Another button
        // needs a taller column, and as the column is placed by its centre, half of the added
        // height would go upward.
        var play = ui.Button(column, PlayButton, "PLAY", MenuUi.Go, RectTransform.Anchors.Top, new Vector2(0, 0), new Vector2(340, 92), 48);
        var settings = ui.Button(column, SettingsButton, "SETTINGS", MenuUi.Blue,
            RectTransform.Anchors.Top, new Vector2(0, 108), new Vector2(300, 60), 30);
        var controls = ui.Button(column, ControlsButton, "CONTROLS", MenuUi.Blue,
            RectTransform.Anchors.Top, new Vector2(0, 176), new Vector2(300, 60), 30);
        var rate = ui.Button(column, RateUsButton, "RATE US", MenuUi.Orange,
            RectTransform.Anchors.Top, new Vector2(0, 244), new Vector2(300, 60), 30);
        var more = ui.Button(column, MoreGamesButton, "MORE GAMES", MenuUi.Orange,
            RectTransform.Anchors.Top, new Vector2(0, 312), new Vector2(300, 60), 30);
        // Below the rest, so the buttons above keep their places (and the column its top, under the subtitle).
        var freeDrive = ui.Button(column, FreeDriveButton, "FREE DRIVE", MenuUi.Go,
            RectTransform.Anchors.Top, new Vector2(0, 378), new Vector2(300, 50), 30);
        var exit = ui.Button(main, ExitButton, "EXIT", MenuUi.Red, RectTransform.Anchors.TopRight, new Vector2(-24, 24), new Vector2(140, 60), 28);
        // PLAY is the scope's default. Cancel points at EXIT, so backing out of the main menu
        // takes the same path through the manager as a click on that button.
        mainScope.Default = play;
        mainScope.Cancel = exit;
        exit.OnClick.AddListener(() => manager.menusButtonClick(MenusManager.MainMenuButton.Exit));
        play.OnClick.AddListener(() => manager.menusButtonClick(MenusManager.MainMenuButton.Play));
        freeDrive.OnClick.AddListener(() => manager.menusButtonClick(MenusManager.MainMenuButton.FreeDrive));
        settings.OnClick.AddListener(() => manager.menusButtonClick(MenusManager.MainMenuButton.Settings));
        more.OnClick.AddListener(() => manager.menusButtonClick(MenusManager.MainMenuButton.MoreGames));
        rate.OnClick.AddListener(() => manager.menusButtonClick(MenusManager.MainMenuButton.RateUs));
        controls.OnClick.AddListener(() => manager.menusButtonClick(MenusManager.MainMenuButton.Controls));

        var levels = BuildLevelSelection(ui, canvas, manager, levelCount, out var levelScreen);
        var settingsScript = BuildSettings(ui, canvas, manager, out var settingsScreen);
        var controlsScreen = BuildControls(ui, canvas, manager);
        // The page opens from the settings' controls tab, over the settings.
        var controlsTab = settingsScreen.Transform.FindDescendant(SettingsScreen.ControlsPage)!.GameObject;
        // Not the same as controlsScreen: that is the table opened from the main menu, this one
        // lives with the settings. It needs the tab found just above, so BuildSettings must have
        // run; a missing tab fails with a null reference.
        var controlsPage = FrontEnd.ControlsSetup.ControlsPage.Build(ui, canvas, controlsTab);
        // Made before the two questions because their yes handlers capture it. It gets their
        // panels in turn once both exist, still within Build and so before a click can be handled.
        var rumg = canvas.AddComponent<RUMGController>();
        var rateScreen = Question(ui, canvas, manager, RateUsScreenName, "ENJOYING THE RIDE?", "Give Transit Drive five stars on the store!",
            RateUsYesButton, "RATE NOW", "NOT NOW", () =>
            {
                PlayClick();
                rumg.rateUsYes();
                Icons();
            });
        var moreScreen = Question(ui, canvas, manager, MoreGamesScreenName, "MORE GAMES", "See more games from Zarn Games on the store?",
            MoreGamesYesButton, "SHOW ME", "NO THANKS", () =>
            {
                PlayClick();
                rumg.moreGamesYes();
                Icons();
            });
        rumg.rateUsPannel = rateScreen;
        rumg.moreGamesPannel = moreScreen;
        var shop = ShopScreens.Build(rt, canvas, manager);
        var freeDriveScreen = FreeDriveChooser.Build(ui, canvas, manager);

        var exitScreen = ui.Screen(canvas, ExitScreenName, new Vector2(600, 300), out var exitCard);
        ui.Title(exitCard, "QUIT THE GAME?");
        var yes = ui.Button(exitCard, ExitYesButton, "QUIT", MenuUi.Red, RectTransform.Anchors.Bottom, new Vector2(-130, -50), new Vector2(220, 84));
        var no = ui.Button(exitCard, ExitNoButton, "STAY", MenuUi.Go, RectTransform.Anchors.Bottom, new Vector2(130, -50), new Vector2(220, 84));
        yes.OnClick.AddListener(() => manager.exitScreenBtnActions(MenusManager.ExitAnswer.Quit));
        no.OnClick.AddListener(() => manager.exitScreenBtnActions(MenusManager.ExitAnswer.Stay));
        // STAY is both the default and the cancel button, so neither a hasty confirm nor a cancel
        // ends the game; the player has to choose QUIT.
        var exitScope = exitScreen.GetComponent<FocusScope>()!;
        exitScope.Default = no;
        exitScope.Cancel = no;

        var loading = BuildLoading(ui, canvas);

        // The panels exist now, so the manager can be given them. A new panel needs its own
        // assignment here as well as a builder, or the manager has no reference to it.
        manager._mainmenuScreen = main;
        manager._levelSelection = levelScreen;
        manager._settingsScreen = settingsScreen;
        manager._controlsScreen = controlsScreen;
        manager._rateUsScreen = rateScreen;
        manager._moreGamesPopupScreen = moreScreen;
        manager._exitScreen = exitScreen;
        // The manager is given only the shop's panel; the whole ShopScreens goes to the caller in
        // the result.
        manager._shopScreen = shop.Panel;
        manager._LoadingImage = loading;
        manager.FreeDriveScreen = freeDriveScreen;

        return new MainMenu
        {
            Canvas = canvas, Manager = manager, LevelSelection = levels, Settings = settingsScript, RateAndMoreGames = rumg, Shop = shop,
            ControlsPage = controlsPage, FreeDrive = freeDriveScreen,
        };
    }

    private static void PlayClick()
    {
        // The pattern fails both when there is no controller and when it is no longer alive, so
        // the menu then works on without the click sound.
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
    }

    /// <summary>
    /// Does nothing while there is no cross-promotion client, so the questions can be answered
    /// without one.
    /// </summary>
    private static void Icons() => Sdk.CrossPromo.CrossPromoClientController.Instance?.ShowIcons(Sdk.CrossPromo.ScreeName.MainMenu);

    /// <summary>
    /// Makes the button that leaves a panel and registers it as the Cancel of that panel's
    /// FocusScope, so cancelling and clicking do the same. The screen must already have a
    /// FocusScope, or this fails with a null reference. Without a position and anchor, the button
    /// goes 22 px in from the card's top left corner.
    /// </summary>
    private static Button Back(MenuUi ui, GameObject screen, GameObject card, MenusManager manager, string label = "BACK",
        Vector2? position = null, Vector2? anchor = null)
    {
        var back = ui.Button(card, BackButton, label, MenuUi.Grey, anchor ?? RectTransform.Anchors.TopLeft, position ?? new Vector2(22, 22),
            new Vector2(150, 60), 28);
        back.OnClick.AddListener(() => manager.backToMainMenuFrom(screen));
        screen.GetComponent<FocusScope>()!.Cancel = back;
        return back;
    }

    // ---- level selection ----------------------------------------------------------------------

    private static LevelSelectionScript BuildLevelSelection(MenuUi ui, GameObject canvas,
        MenusManager manager, int levelCount, out GameObject levelScreen)
    {
        // The local is needed besides the out parameter because a lambda may not capture an out
        // parameter, and the script's set-up further down uses the screen in one.
        var screen = levelScreen = ui.Screen(canvas, LevelSelectionName, new Vector2(1040, 540), out var card);
        ui.Title(card, "SELECT LEVEL");
        Back(ui, screen, card, manager);

        var pages = ui.Node("LevelPages", card, r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, 0), new Vector2(820, 250)));
        // This node and the next two have no size and draw nothing: they only mark places, which
        // the script receives as Transforms for moving the pages. They share the pages' parent and
        // anchor, so their positions compare directly with those of the groups.
        var leftPos = ui.Node("LeftPos", pages, r => r.Anchor(RectTransform.Anchors.Center, Vector2.Zero, Vector2.Zero));
        var rightPos = ui.Node("RightPos", pages, r => r.Anchor(RectTransform.Anchors.Center, new Vector2(RightPosX, 0), Vector2.Zero));
        var farRight = ui.Node("FarRight", pages, r => r.Anchor(RectTransform.Anchors.Center, new Vector2(FarRightX, 0), Vector2.Zero));
        // The division rounds up: 15 levels give 19 / 5 = 3 pages, 16 give 20 / 5 = 4. Max keeps
        // one page when there are no levels.
        var groups = new GameObject[Math.Max(1, (levelCount + LevelsPerPage - 1) / LevelsPerPage)];
        var buttons = new GameObject[levelCount];
        // The catalogue may list fewer levels than there are tiles; the tiles past its end get a
        // blank name instead of an index error.
        var names = Content.LevelCatalog.Load(ui.Runtime);
        for (var g = 0; g < groups.Length; g++)
        {
            // The first page starts in view, the second at the right mark and all later ones
            // together at the far mark, so with four pages the third and fourth start in the same
            // place.
            var x = g == 0 ? 0 : g == 1 ? RightPosX : FarRightX;
            groups[g] = ui.Node("LevelsGroup" + (g + 1).ToString(CultureInfo.InvariantCulture), pages,
                r => r.Anchor(RectTransform.Anchors.Center, new Vector2(x, 0), new Vector2(820, 250)));
            // Numbers shown to the player count from one. With 12 levels the third page runs from
            // 11 to 12 and reads LEVELS 11 TO 12; with 11 both ends are 11, so it reads LEVEL 11.
            // With no levels, last is 0 and the only page reads LEVEL 1.
            var first = g * LevelsPerPage + 1;
            var last = Math.Min((g + 1) * LevelsPerPage, levelCount);
            var caption = first >= last
                ? "LEVEL " + first.ToString(CultureInfo.InvariantCulture)
                : $"LEVELS {first.ToString(CultureInfo.InvariantCulture)} TO {last.ToString(CultureInfo.InvariantCulture)}";
            ui.Label(groups[g], "PageCaption", caption, 26, MenuUi.Faint,
                r => r.Anchor(RectTransform.Anchors.Bottom, Vector2.Zero, new Vector2(500, 36)));
        }
        for (var i = 0; i < buttons.Length; i++)
        {
            // A fresh copy for each pass: the click handler runs long after the loop, when a
            // captured i would have its final value for every tile.
            var level = i;
            // Slots 0 to 4 land at -340, -170, 0, 170 and 340. With tiles 140 wide that leaves 30
            // px gaps and fills the page's 820 px. Index 7, for example, is slot 2 of groups[1]:
            // the middle of the second page.
            var slot = i % LevelsPerPage;
            // Every tile starts locked: the locked picture, no caption and no clicks. Opening
            // tiles is left to the script, which gets the buttons and the open tile's picture
            // below. The text area stops 44 px above the tile's bottom edge to leave room for the
            // stars.
            var button = ui.Runtime.CreateLabelledButton(LevelButton(i), groups[i / LevelsPerPage],
                r => r.Anchor(RectTransform.Anchors.Center, new Vector2((slot - 2) * 170, -22), new Vector2(140, 140)),
                im => im.Sprite = MenuArt.LockedTilePicture, t => UiStyle.AsLabel(t, "", 60, Color.White), r => r.Stretch(8, 8, 8, 44), "Text",
                b => b.Interactable = false);
            var go = button.GameObject;
            button.OnClick.AddListener(() => manager.GTLevelSelection_OnLvlClicked(level));
            // Three stars at -38, 0 and 38 px from the middle, made hidden so that a tile shows
            // none until they are switched on.
            for (var s = 1; s <= 3; s++)
            {
                var sx = (s - 2) * 38f;
                ui.Picture(go, "Star" + s.ToString(CultureInfo.InvariantCulture), MenuArt.StarPicture,
                    r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(sx, -10), new Vector2(36, 36))).GameObject.SetActive(false);
            }
            ui.Label(go, LevelSelectionScript.BestTimeName, "", 22, MenuUi.Gold,
                r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, 24), new Vector2(168, 30)));
            // Above the tile, on up to two lines, so the longest name stays at a size 800 × 600 can read.
            ui.Label(go, LevelSelectionScript.LevelNameName, i < names.Count ? names[i].Name : "", 20, Color.White, r =>
            {
                // Anchored to the tile's top edge by the label's own bottom edge, so the 52 px box
                // rises from there and the -4 leaves a small gap.
                r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0);
                r.Pivot = new Vector2(0.5f, 1);
                r.AnchoredPosition = new Vector2(0, -4);
                r.SizeDelta = new Vector2(168, 52);
            });
            buttons[i] = go;
        }

        var left = ui.Button(card, LevelsLeftButton, "<", MenuUi.Blue, RectTransform.Anchors.Left, new Vector2(24, -10), new Vector2(70, 120), 54);
        var right = ui.Button(card, LevelsRightButton, ">", MenuUi.Blue,
            RectTransform.Anchors.Right, new Vector2(-24, -10), new Vector2(70, 120), 54);
        // The first page is the one in view, so there is nothing to the left yet.
        left.Interactable = false;
        // One page has nowhere to turn to.
        right.Interactable = groups.Length > 1;
        var unlock = ui.Button(card, UnlockLevelVideoButton, "UNLOCK NEXT LEVEL: WATCH A VIDEO", MenuUi.Orange, RectTransform.Anchors.Bottom,
            new Vector2(0, -34), new Vector2(560, 76), 28);

        // Added only after the pages, tiles and arrows exist, so the set-up callback can hand over
        // filled arrays. The groups and buttons must stay in level order, since a tile's click
        // passes on its index.
        var script = screen.AddComponent<LevelSelectionScript>(l =>
        {
            l.LevelsGroups = groups;
            l.leftShifterBtn = left.GameObject;
            l.rightShifterBtn = right.GameObject;
            l.buttons = buttons;
            l.lvlButton = MenuArt.LevelTilePicture;
            l.leftPos = leftPos.Transform;
            l.rightPos = rightPos.Transform;
            l.farRight = farRight.Transform;
            l.Focus = screen.GetComponent<FocusScope>();
        });
        left.OnClick.AddListener(() =>
        {
            PlayClick();
            script.LeftShifterClick();
        });
        right.OnClick.AddListener(() =>
        {
            PlayClick();
            script.RightShifterClick();
        });
        unlock.OnClick.AddListener(script.UnlockOneLevelByRewardedVideo);
        return script;
    }

    // ---- settings and controls ----------------------------------------------------------------

    private static SettingsScript BuildSettings(MenuUi ui, GameObject canvas, MenusManager manager, out GameObject screen)
    {
        // SettingsScreen is not given the manager, so it hands its back button out and the way to
        // the main menu is wired here.
        SettingsScreen.Build(ui, canvas, out screen, out var back);
        // The handler needs this copy, as a lambda may not capture the out parameter.
        var shown = screen;
        back.OnClick.AddListener(() => manager.backToMainMenuFrom(shown));
        return screen.GetComponent<SettingsScript>()!;
    }

    /// <summary>
    /// Lays out an empty table, one row for each entry of ControlsTable.Rows, and leaves the texts
    /// to the ControlsTableView added at the end.
    /// </summary>
    private static GameObject BuildControls(MenuUi ui, GameObject canvas, MenusManager manager)
    {
        var screen = ui.Screen(canvas, ControlsScreenName, new Vector2(1040, 610), out var card);
        ui.Title(card, "CONTROLS");
        Back(ui, screen, card, manager);
        // Left edges and widths go in pairs and leave 10 px between columns: 30 + 290 ends at 320,
        // before 330. The last ends at 800 + 220 = 1020, inside the 1040 px card. The three arrays
        // must stay equally long, since one index runs through them all.
        float[] columns = [30, 330, 560, 800];
        float[] widths = [290, 220, 230, 220];
        string[] heads = ["", "KEYBOARD", "GAMEPAD", "MOUSE / TOUCH"];
        const float top = 100;
        for (var c = 0; c < heads.Length; c++)
        {
            var x = columns[c];
            var w = widths[c];
            ui.Label(card, "ControlsHead" + c.ToString(CultureInfo.InvariantCulture), heads[c], 24, MenuUi.Gold,
                r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(x, top), new Vector2(w, 32)), TextAnchor.MiddleLeft);
        }
        // The texts come from the player's bindings, filled in each time the panel opens.
        var count = ControlsTable.Rows(new Controls.ControlBindings()).Length;
        // The rows share the card below the heads, 32 px each while they fit.
        var rowHeight = MathF.Min(32f, 460f / count);
        // Indexed by row, then by column. Only the number of rows was taken from the fresh
        // bindings above, so the player's own keys do not matter at this point.
        var cells = new Text[count][];
        for (var i = 0; i < count; i++)
        {
            // The first row starts at 138, just under the 32 px heads. Up to 14 rows keep the full
            // 32 px; 20 rows get 460 / 20 = 23 px each. Either way the last row ends by 598,
            // inside the 610 px card.
            var y = top + 38 + i * rowHeight;
            cells[i] = new Text[columns.Length];
            for (var c = 0; c < columns.Length; c++)
            {
                var x = columns[c];
                var w = widths[c];
                cells[i][c] = ui.Label(card, $"ControlsCell{i}_{c}", "", 21, c == 0 ? Color.White : MenuUi.Soft,
                    r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(x, y), new Vector2(w, rowHeight - 4)), TextAnchor.MiddleLeft);
            }
        }
        // The view gets the same Text objects that were just placed, so filling a cell changes the
        // label on the card directly.
        screen.AddComponent<ControlsTableView>(v => v.Cells = cells);
        return screen;
    }

    // ---- rate us, more games, loading ---------------------------------------------------------

    private static GameObject Question(MenuUi ui, GameObject canvas, MenusManager manager, string name, string title, string question,
        string yesName, string yesLabel, string noLabel, Action yes)
    {
        var screen = ui.Screen(canvas, name, new Vector2(660, 340), out var card);
        ui.Title(card, title, width: 600);
        ui.Label(card, name + "Text", question, 30, MenuUi.Soft, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 100), new Vector2(580, 90)));
        var yesButton = ui.Button(card, yesName, yesLabel, MenuUi.Go, RectTransform.Anchors.Bottom, new Vector2(-140, -48), new Vector2(240, 80), 30);
        // The refusal is the ordinary back button under another label and place, so it also
        // becomes Cancel and returns through the manager. The yes button runs only the caller's
        // action, which has to deal with the panel itself.
        Back(ui, screen, card, manager, noLabel, new Vector2(140, -48), RectTransform.Anchors.Bottom);
        // The back button is made at its default size; the question's pair of buttons match.
        var back = screen.GetComponent<FocusScope>()!.Cancel!;
        // Two buttons 240 px wide at -140 and 140 leave 40 px between them; at the default 150 px
        // the pair would look uneven.
        back.GetComponent<RectTransform>()!.SizeDelta = new Vector2(240, 80);
        yesButton.OnClick.AddListener(yes);
        // Agreeing is the default here, unlike in the exit question, where the default is to stay.
        screen.GetComponent<FocusScope>()!.Default = yesButton;
        return screen;
    }

    /// <summary>The loading picture, shown while a level builds: from the menu, and first of all when the game starts in one.</summary>
    internal static GameObject BuildLoading(MenuUi ui, GameObject canvas, bool active = false)
    {
        // Hidden unless the caller asks otherwise: the menu builds it in advance, while a caller
        // that needs it at once passes active as true.
        var loading = ui.Node(LoadingImageName, canvas, r => r.Stretch(), active);
        ui.Backdrop(loading, "LoadingBackdrop");
        // A half-transparent dark layer over the backdrop. It is made before the bus and the text,
        // so it dims the town but not them; the corner radius of 0 lets it cover the corners too.
        ui.Node("LoadingShade", loading, r => r.Stretch()).AddComponent<Panel>(p =>
        {
            p.Color = new Color(8, 12, 22, 150);
            p.CornerRadius = 0;
        });
        ui.Picture(loading, "LoadingBus", MenuArt.BusPicture, r =>
        {
            // The same bus as in the menu, with its bottom edge at the same height but centred, as
            // there is no column of buttons beside it.
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.9f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(460, 187);
        });
        ui.Label(loading, "LoadingText", "LOADING...", 64, MenuUi.Gold,
            r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, -60), new Vector2(800, 90)));
        return loading;
    }
}
