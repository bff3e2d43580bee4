/*
 * Exercises the main menu in a MenuWorld built afresh for each test. A test acts through button
 * clicks, keys, the gamepad or direct calls to the menu manager, then reads which panels and icons
 * show and which ads, analytics events, store pages, quit requests or scene loads followed. Panels
 * open over the main menu, which stays active beneath, and the promotion icons hide while one is
 * up and return when it closes. Choosing a level leads through the shop, whose own play button
 * starts the loading.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.LevelPlay;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.CrossPromo;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Tests.FrontEnd;

[Collection(GameStateCollection.Name)]
public sealed class MainMenuTests
{
    [Fact]
    public void The_menu_starts_the_clock_the_menu_music_and_the_icons()
    {
        using var w = new MenuWorld();
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.True(w.Sound.audioSourceBG!.IsPlaying);
        Assert.Equal("bgMainMenu", w.Sound.audioSourceBG.Clip!.Name);
        Assert.True(w.IconsShown);
        // The second argument names the button in the failure message, since the loop checks
        // several.
        foreach (var b in new[] { MainMenuScene.PlayButton, MainMenuScene.FreeDriveButton, MainMenuScene.SettingsButton, MainMenuScene.MoreGamesButton,
                     MainMenuScene.RateUsButton, MainMenuScene.ControlsButton, MainMenuScene.ExitButton })
            Assert.True(w.Shown(b), b);
    }

    /// <summary>
    /// Numbers 1 to 7 each open one panel and hide the icons. 0 and 8 lie just outside that range
    /// and open nothing. Only 2 and 3 bring an interstitial and an event.
    /// </summary>
    public static TheoryData<int, string?, PlaceholderName?, string?, bool> Buttons => new()
    {
        // button number, panel switched on, interstitial, analytics event, icons hidden
        { 0, null, null, null, false },
        { 1, MainMenuScene.ExitScreenName, null, null, true },
        { 2, MainMenuScene.LevelSelectionName, PlaceholderName.MainMenuPlay, "play_btn_click", true },
        { 3, MainMenuScene.SettingsScreenName, PlaceholderName.SettingsBtn, "settings_btn_click", true },
        { 4, MainMenuScene.MoreGamesScreenName, null, null, true },
        { 5, MainMenuScene.RateUsScreenName, null, null, true },
        { 6, MainMenuScene.ControlsScreenName, null, null, true },
        { 7, MainMenuScene.FreeDriveScreenName, null, null, true },
        { 8, null, null, null, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_menu_button_number_opens_its_panel_with_its_ad_event_and_icons(int btnNo, string? panel,
        PlaceholderName? interstitial, string? analyticsEvent, bool iconsHidden)
    {
        using var w = new MenuWorld();
        string[] panels = [MainMenuScene.ExitScreenName, MainMenuScene.LevelSelectionName, MainMenuScene.SettingsScreenName,
            MainMenuScene.MoreGamesScreenName, MainMenuScene.RateUsScreenName, MainMenuScene.ControlsScreenName, MainMenuScene.FreeDriveScreenName];
        // Counted before the call, so that only the press under test is measured. The click must
        // register for 0 and 8 as well, although they open nothing.
        var clicks = w.Clicks;

        // Calls the manager directly, which lets the test pass numbers that belong to no panel.
        w.Manager.menusButtonClick(btnNo);
        w.Step();

        Assert.Equal(clicks + 1, w.Clicks);
        // Looks at every panel, so a second one opening beside the expected one fails too.
        foreach (var p in panels) Assert.Equal(p == panel, w.Shown(p));
        // The main menu stays under its panels.
        Assert.True(w.Shown(MainMenuScene.MainMenuScreenName));
        // Where the row names no interstitial, neither placement equals null, so both counts have
        // to be 0.
        foreach (var placement in new[] { PlaceholderName.MainMenuPlay, PlaceholderName.SettingsBtn })
            Assert.Equal(placement == interstitial ? 1 : 0, w.Interstitials(placement));
        // Compares the whole list, so an extra event fails as much as a missing one.
        Assert.Equal(analyticsEvent is null ? [] : [analyticsEvent], w.Firebase.Events);
        Assert.Equal(!iconsHidden, w.IconsShown);
    }

    [Theory]
    [InlineData(MainMenuScene.SettingsScreenName, true)]
    [InlineData(MenusManager.NotEnoughCashPanelName, false)]
    public void Closing_a_panel_brings_the_icons_back_except_the_shop_pop_up(string panel, bool iconsBack)
    {
        using var w = new MenuWorld();
        // A bare object with nothing but the panel's name is enough, since the name decides
        // whether the icons return.
        var go = w.Runtime.CreateObject(panel);
        // Sets the opposite of what closing should bring about: icons hidden, listener paused,
        // music stopped. Each later assertion then depends on the call itself.
        w.Icons.HideIcons();
        w.Runtime.Audio.ListenerPaused = true;
        w.Sound.StopMusic();

        w.Manager.backToMainMenuFrom(go);

        Assert.False(go.ActiveSelf);
        Assert.Equal(iconsBack, w.IconsShown);
        Assert.False(w.Runtime.Audio.ListenerPaused);
        Assert.True(w.Sound.audioSourceBG!.IsPlaying);
    }

    /// <summary>
    /// One world serves all six panels in turn, so closing each must leave the menu fit for the
    /// next click. The exit panel is closed by its No button and is tested separately.
    /// </summary>
    [Fact]
    public void Every_panel_closes_by_its_back_button()
    {
        using var w = new MenuWorld();
        foreach (var (button, panel) in new[]
                 {
                     (MainMenuScene.SettingsButton, MainMenuScene.SettingsScreenName),
                     (MainMenuScene.ControlsButton, MainMenuScene.ControlsScreenName),
                     (MainMenuScene.RateUsButton, MainMenuScene.RateUsScreenName),
                     (MainMenuScene.MoreGamesButton, MainMenuScene.MoreGamesScreenName),
                     (MainMenuScene.PlayButton, MainMenuScene.LevelSelectionName),
                     (MainMenuScene.FreeDriveButton, MainMenuScene.FreeDriveScreenName),
                 })
        {
            w.Click(button);
            Assert.True(w.Shown(panel), panel);
            Assert.False(w.IconsShown);
            w.Click(MainMenuScene.BackButton);
            Assert.False(w.Shown(panel), panel);
            Assert.True(w.IconsShown);
        }
    }

    [Theory]
    [InlineData(MainMenuScene.ExitButton, MainMenuScene.ExitScreenName)]
    [InlineData(MainMenuScene.PlayButton, MainMenuScene.LevelSelectionName)]
    [InlineData(MainMenuScene.SettingsButton, MainMenuScene.SettingsScreenName)]
    [InlineData(MainMenuScene.ControlsButton, MainMenuScene.ControlsScreenName)]
    [InlineData(MainMenuScene.RateUsButton, MainMenuScene.RateUsScreenName)]
    [InlineData(MainMenuScene.MoreGamesButton, MainMenuScene.MoreGamesScreenName)]
    [InlineData(MainMenuScene.FreeDriveButton, MainMenuScene.FreeDriveScreenName)]
    public void A_panel_over_the_menu_lies_over_the_promotion_icon_and_the_icon_comes_back_after(string button, string panel)
    {
        using var w = new MenuWorld();
        // Hands the icon controller one loaded app directly, so the promotion panel has something
        // to show without any download.
        w.Icons.CrossPromotionServerController__onCrossPromoIconLoaded(
            [new AppDetails("https://play.google.com/store/apps/details?id=com.pub.alpha", new Sprite(Texture2D.Solid(4, 4, Color.White, "alpha")), "com.pub.alpha")]);
        w.Step();
        // This point is taken once, in screen coordinates, and tested three times: before the
        // panel opens, while it is up and after it closes. Only what lies on top there may change.
        var at = w.Icons._CrossPromoPannel!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.True(Under(w.Runtime.UI.HitTest(at), w.Icons._CrossPromoPannel), "the icon is not on top over the main menu");

        w.Click(button);
        var screen = w.Object(panel);
        Assert.True(Under(w.Runtime.UI.HitTest(at), screen), $"{panel} does not lie over the promotion icon");

        w.Press(Key.Escape);
        Assert.False(w.Shown(panel));
        Assert.True(Under(w.Runtime.UI.HitTest(at), w.Icons._CrossPromoPannel), "the icon is not back over the main menu");
    }

    /// <summary>
    /// A hit test returns the graphic that was struck, which may be a child deep inside a panel, so
    /// this climbs the parents until it meets root. No hit at all gives false.
    /// </summary>
    private static bool Under(Graphic? hit, GameObject root)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }

    /// <summary>
    /// Quitting shows only as a request flag on the application, so the test can go on and read it.
    /// </summary>
    [Fact]
    public void Exit_confirmation_stays_on_no_and_quits_on_yes()
    {
        using var w = new MenuWorld();
        w.Click(MainMenuScene.ExitButton);
        w.Click(MainMenuScene.ExitNoButton);
        Assert.False(w.Shown(MainMenuScene.ExitScreenName));
        Assert.False(w.Runtime.Application.QuitRequested);

        w.Click(MainMenuScene.ExitButton);
        w.Click(MainMenuScene.ExitYesButton);
        Assert.True(w.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void Choosing_a_level_opens_the_shop_with_the_music_going_and_the_shop_plays_it_through_the_loading_picture()
    {
        using var w = new MenuWorld(maxUnlocked: 4);
        w.Click(MainMenuScene.PlayButton);
        w.Click(MainMenuScene.LevelButton(3));

        Assert.Equal(3, Constants.currentLevel);
        Assert.Equal(0, Constants.gameMode);
        // The event carries the level's index, 3, and not the number 4 shown on the tile.
        Assert.Contains("level_3_play", w.Firebase.Events);
        Assert.Equal(1, w.Interstitials(PlaceholderName.LvlSelectNext));
        Assert.True(w.Shown(Game.FrontEnd.Shop.ShopScreens.PanelName));
        // Choosing a level only stores the choice and opens the shop. The scene does not load
        // until the shop's play button is clicked.
        Assert.NotEqual("GamePlay", w.Runtime.Scenes.ActiveSceneName);
        Assert.True(w.Sound.audioSourceBG!.IsPlaying);

        w.Click(Game.FrontEnd.Shop.ShopScreens.PlayButton);
        // The loading picture gets a frame on screen before the level builds.
        Assert.True(w.Shown(MainMenuScene.LoadingImageName));
        Assert.NotEqual("GamePlay", w.Runtime.Scenes.ActiveSceneName);
        // The click alone must not switch scenes; the level is there after two more frames.
        w.Step(2);
        Assert.Equal("GamePlay", w.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void With_neither_levels_nor_modes_a_choice_changes_no_state_but_still_shows_the_ad_and_goes_on()
    {
        using var w = new MenuWorld();
        w.Manager.level_Based = false;
        // Differs from the 2 passed below, so any write to the current level would show.
        Constants.currentLevel = 6;
        w.Manager.GTLevelSelection_OnLvlClicked(2);
        w.Step();
        Assert.Equal(6, Constants.currentLevel);
        // No level or mode event: only the shop, which opens as ever, reports itself.
        Assert.Equal(["shop_open"], w.Firebase.Events);
        Assert.Equal(1, w.Interstitials(PlaceholderName.LvlSelectNext));
        Assert.True(w.Shown(Game.FrontEnd.Shop.ShopScreens.PanelName));
    }

    [Fact]
    public void Rate_and_more_games_send_the_player_to_the_store_and_close_their_panels()
    {
        using var w = new MenuWorld();
        w.Click(MainMenuScene.RateUsButton);
        w.Click(MainMenuScene.RateUsYesButton);
        w.Click(MainMenuScene.MoreGamesButton);
        w.Click(MainMenuScene.MoreGamesYesButton);
        Assert.False(w.Shown(MainMenuScene.RateUsScreenName));
        Assert.False(w.Shown(MainMenuScene.MoreGamesScreenName));
        // Opened keeps the order of the clicks: the rating page first, holding the app's own
        // identifier, then the developer page for more games.
        Assert.Equal(2, w.Launcher.Opened.Count);
        Assert.Contains(w.Runtime.Application.Identifier, w.Launcher.Opened[0]);
        Assert.Contains("/store/apps/developer", w.Launcher.Opened[1]);
        Assert.True(w.IconsShown);
    }

    /// <summary>
    /// The same world first opens the page successfully and then fails, so the notice can only come
    /// from the failure and not from the button.
    /// </summary>
    [Theory]
    [InlineData(MainMenuScene.RateUsButton, MainMenuScene.RateUsYesButton)]
    [InlineData(MainMenuScene.MoreGamesButton, MainMenuScene.MoreGamesYesButton)]
    public void A_store_page_that_cannot_open_says_so_on_the_menu_for_a_few_seconds(string open, string yes)
    {
        using var w = new MenuWorld();
        w.Click(open);
        w.Click(yes);
        w.Step();
        // A machine that opens pages: nothing to say.
        Assert.Equal("", StoreNotice.Shown(w.Runtime));

        w.Launcher.Fails = true;
        w.Click(open);
        w.Click(yes);
        w.Step();
        Assert.Equal("Could not open the store page", StoreNotice.Shown(w.Runtime));
        // Over the menu it was asked from, which stays usable.
        Assert.True(w.Shown(MainMenuScene.MainMenuScreenName));
        // The extra 0.2 seconds carries the clock past the notice's display time, so the check
        // does not fall on the boundary.
        w.Seconds(StoreNotice.ShowSeconds + 0.2f);
        Assert.Equal("", StoreNotice.Shown(w.Runtime));
    }

    [Fact]
    public void Keys_drive_the_menu_arrows_move_the_focus_enter_presses_escape_backs_out()
    {
        using var w = new MenuWorld();
        var ui = w.Runtime.UI;
        // Play holds the focus from the start, although the focus is not drawn until an arrow key
        // is pressed.
        Assert.Equal(MainMenuScene.PlayButton, ui.Focused?.Name);

        // Escape on the main menu asks whether to quit; Escape again stays.
        w.Press(Key.Escape);
        Assert.True(w.Shown(MainMenuScene.ExitScreenName));
        w.Press(Key.Escape);
        Assert.False(w.Shown(MainMenuScene.ExitScreenName));
        Assert.False(w.Runtime.Application.QuitRequested);

        // The first arrow shows the focus where it is; the next ones move it.
        w.Press(Key.Down);
        Assert.True(ui.FocusVisible);
        Assert.Equal(MainMenuScene.PlayButton, ui.Focused?.Name);
        // The earlier Down only made the focus visible, so these two do the moving: one button
        // lies between Play and Controls.
        w.Press(Key.Down);
        w.Press(Key.Down);
        Assert.Equal(MainMenuScene.ControlsButton, ui.Focused?.Name);
        w.Press(Key.Enter);
        Assert.True(w.Shown(MainMenuScene.ControlsScreenName));
        // The panel beneath is out of reach while the controls are up.
        Assert.Equal(MainMenuScene.BackButton, ui.Focused?.Name);
        w.Press(Key.Escape);
        Assert.False(w.Shown(MainMenuScene.ControlsScreenName));
        // Closing a panel gives the focus back to the button that opened it, not to Play.
        Assert.Equal(MainMenuScene.ControlsButton, ui.Focused?.Name);
    }

    [Fact]
    public void The_gamepad_drives_the_menu_too()
    {
        using var w = new MenuWorld();
        // Press and release each get a frame of their own, so the menu sees one complete press per
        // call and no button stays held into the next.
        void Pad(GamepadButton b)
        {
            w.Runtime.Input.SetDeviceGamepadButton(b, true);
            w.Step();
            w.Runtime.Input.SetDeviceGamepadButton(b, false);
            w.Step();
        }
        // No arrow comes first: A presses the focused Play button straight away, as Enter would,
        // and B backs out as Escape does.
        Pad(GamepadButton.A);
        Assert.True(w.Shown(MainMenuScene.LevelSelectionName));
        Pad(GamepadButton.B);
        Assert.False(w.Shown(MainMenuScene.LevelSelectionName));
    }
}
