/*
 * Checks the switches of the settings screen one by one: what each shows at first, what a press
 * stores, and what the rest of the game then reads or does. Open builds a MenuWorld with chosen
 * sound and music values and clicks its way to the screen. Sound and music are judged by their
 * pictures and by what the audio backend played, the others by the text on their buttons. Most
 * tests press twice, so that the way back is covered too.
 */
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.FrontEnd.Settings;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.Ghosts;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.Vehicles.Guide;
using TransitDrive.Game.Tests.LevelPlay;

namespace TransitDrive.Game.Tests.FrontEnd;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because every
/// MenuWorld resets static state that a test running at the same time would share.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SettingsTests
{
    /// <summary>
    /// Unlike its namesake in SettingsPagesTests, this does not call DisplaySettings.Apply, so the
    /// display has only what building the menu and the presses give it.
    /// </summary>
    private static MenuWorld Open(int sound, int music, string? tab = null)
    {
        var w = new MenuWorld(sound: sound, music: music);
        w.Click(MainMenuScene.SettingsButton);
        if (tab is not null) w.Click(tab);
        return w;
    }

    /// <summary>
    /// Gives the place of the shown picture in the settings pictures: 0 and 1 are sound on and off,
    /// 2 and 3 music on and off. A picture that is not among them gives -1, which fails the
    /// comparison.
    /// </summary>
    private static int PictureOf(MenuWorld w, string toggle) =>
        Array.IndexOf(MenuArt.SettingsPictures(), w.Object(toggle).GetComponent<Image>()!.ActiveSprite);

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(5, 1, 0)] // only a stored 1 is on, and a press writes 1
    public void The_pictures_tell_the_stored_switch_and_a_press_flips_it(int stored, int picture, int afterPress)
    {
        // Both switches get the same stored value, so one row covers both, with music two places
        // further on. A stored 1 shows 0 and 2; after the presses 0 is stored and 1 and 3 are
        // shown.
        using var w = Open(stored, stored);
        Assert.Equal(picture, PictureOf(w, MainMenuScene.SoundToggle));
        Assert.Equal(picture + 2, PictureOf(w, MainMenuScene.MusicToggle));

        w.Click(MainMenuScene.SoundToggle);
        w.Click(MainMenuScene.MusicToggle);
        Assert.Equal(stored == 1 ? 0 : 1, w.Pref("Sound"));
        Assert.Equal(stored == 1 ? 0 : 1, w.Pref("Music"));
        Assert.Equal(afterPress, PictureOf(w, MainMenuScene.SoundToggle));
        Assert.Equal(afterPress + 2, PictureOf(w, MainMenuScene.MusicToggle));
    }

    [Fact]
    public void Music_off_stops_the_tune_at_once_and_on_restarts_it_while_the_click_follows_the_sound_switch()
    {
        using var w = Open(1, 1);
        Assert.True(w.Sound.audioSourceBG!.IsPlaying);
        // Opening the screen has already clicked, so the tests compare counts from before and
        // after instead of expecting a fixed total.
        var clicks = w.Clicks;
        w.Click(MainMenuScene.MusicToggle);
        Assert.False(w.Sound.audioSourceBG.IsPlaying);
        Assert.Equal(clicks + 1, w.Clicks); // music off, sound on: still clicks

        // The count of starts shows that the tune is played anew; IsPlaying alone would not prove
        // a fresh start.
        var plays = w.Audio.Played.Count(n => n == "bgMainMenu");
        w.Click(MainMenuScene.MusicToggle);
        Assert.True(w.Sound.audioSourceBG.IsPlaying);
        Assert.Equal(plays + 1, w.Audio.Played.Count(n => n == "bgMainMenu"));

        // Sound off is silent; sound back on clicks.
        clicks = w.Clicks;
        // The new value already governs the sound of its own press: switching off adds no click,
        // switching on adds one.
        w.Click(MainMenuScene.SoundToggle);
        Assert.Equal(clicks, w.Clicks);
        w.Click(MainMenuScene.SoundToggle);
        Assert.Equal(clicks + 1, w.Clicks);
    }

    [Fact]
    public void Full_screen_is_asked_of_the_host_and_kept_under_its_own_key()
    {
        using var w = Open(1, 1, SettingsScreen.DisplayTab);
        Assert.False(w.Runtime.Application.FullScreen);
        w.Click(MainMenuScene.FullScreenToggle);
        // The host's state, the stored number and the label are checked separately, since any one
        // of them could change without the others.
        Assert.True(w.Runtime.Application.FullScreen);
        Assert.Equal(1, w.Pref(DisplaySettings.FullScreenKey));
        Assert.Equal("FULL SCREEN: ON", w.Object(MainMenuScene.FullScreenToggle).GetComponentInChildren<Text>()!.Content);
        w.Click(MainMenuScene.FullScreenToggle);
        Assert.Equal(0, w.Pref(DisplaySettings.FullScreenKey));
        Assert.False(w.Runtime.Application.FullScreen);
    }

    [Fact]
    public void Smooth_edges_are_off_at_first_and_kept_under_their_own_key_for_the_next_window()
    {
        using var w = Open(1, 1, SettingsScreen.DisplayTab);
        // A function and not a stored string, so each call reads the label as it stands after the
        // latest press.
        string Label() => w.Object(MainMenuScene.AntiAliasingToggle).GetComponentInChildren<Text>()!.Content;
        Assert.Equal("SMOOTH EDGES: OFF", Label());
        // The test has stored nothing under this key, so this reads the default, off.
        Assert.False(DisplaySettings.StoredAntiAliasing(w.Runtime.Preferences));
        w.Click(MainMenuScene.AntiAliasingToggle);
        Assert.Equal(1, w.Pref(DisplaySettings.AntiAliasingKey));
        Assert.Equal("SMOOTH EDGES: ON", Label());
        w.Click(MainMenuScene.AntiAliasingToggle);
        Assert.Equal(0, w.Pref(DisplaySettings.AntiAliasingKey));
        Assert.Equal("SMOOTH EDGES: OFF", Label());
    }

    [Fact]
    public void The_reverse_view_stays_behind_at_first_and_the_toggle_makes_the_next_chase_camera_look_back()
    {
        using var w = Open(1, 1);
        string Label() => w.Object(MainMenuScene.LookBackToggle).GetComponentInChildren<Text>()!.Content;
        Assert.Equal("REVERSING: STAY BEHIND", Label());
        w.Click(MainMenuScene.LookBackToggle);
        Assert.Equal("REVERSING: LOOK BACK", Label());
        // A new camera is made for each check, because the choice is looked at when a camera is
        // created; nothing here says that an existing camera follows the toggle.
        Assert.True(VehicleFactory.CreateFollowCamera(w.Runtime).LookBackWhileReversing);
        w.Click(MainMenuScene.LookBackToggle);
        Assert.Equal("REVERSING: STAY BEHIND", Label());
        Assert.False(VehicleFactory.CreateFollowCamera(w.Runtime).LookBackWhileReversing);
    }

    [Fact]
    public void Pausing_when_away_is_on_at_first_and_the_toggle_keeps_the_choice()
    {
        using var w = Open(1, 1);
        string Label() => w.Object(MainMenuScene.PauseWhenAwayToggle).GetComponentInChildren<Text>()!.Content;
        Assert.Equal("PAUSE WHEN AWAY: ON", Label());
        // On without the test having stored anything, so a missing value must count as on here.
        // The first press therefore has to store a 0 that is told apart from a missing value.
        Assert.True(GamePlayKeyboard.PausesWhenAway(w.Runtime));
        w.Click(MainMenuScene.PauseWhenAwayToggle);
        Assert.Equal("PAUSE WHEN AWAY: OFF", Label());
        Assert.Equal(0, w.Pref(GamePlayKeyboard.PauseWhenAwayKey));
        w.Click(MainMenuScene.PauseWhenAwayToggle);
        Assert.Equal("PAUSE WHEN AWAY: ON", Label());
        Assert.True(GamePlayKeyboard.PausesWhenAway(w.Runtime));
    }

    [Fact]
    public void The_ghost_is_on_at_first_and_the_toggle_keeps_the_choice()
    {
        using var w = Open(1, 1);
        string Label() => w.Object(MainMenuScene.GhostToggle).GetComponentInChildren<Text>()!.Content;
        Assert.Equal("BEST RUN GHOST: ON", Label());
        // As with pausing, a missing value means shown, and the stored 0 is what turns the ghost
        // off.
        Assert.True(GhostLibrary.Shown(w.Runtime));
        w.Click(MainMenuScene.GhostToggle);
        Assert.Equal("BEST RUN GHOST: OFF", Label());
        Assert.Equal(0, w.Pref(GhostLibrary.ShowKey));
        Assert.False(GhostLibrary.Shown(w.Runtime));
        w.Click(MainMenuScene.GhostToggle);
        Assert.Equal("BEST RUN GHOST: ON", Label());
        Assert.True(GhostLibrary.Shown(w.Runtime));
    }

    [Fact]
    public void The_guide_lines_show_only_while_reversing_at_first_and_the_toggle_adds_turning()
    {
        using var w = Open(1, 1);
        string Label() => w.Object(MainMenuScene.TurningGuideToggle).GetComponentInChildren<Text>()!.Content;
        Assert.Equal("GUIDE LINES: REVERSING", Label());
        // This switch is off at first, the other way round from the ghost: 0 stands for reversing
        // only and 1 adds turning.
        Assert.Equal(0, w.Pref(ReversingGuide.TurningKey));
        w.Click(MainMenuScene.TurningGuideToggle);
        Assert.Equal("GUIDE LINES: TURNING TOO", Label());
        Assert.Equal(1, w.Pref(ReversingGuide.TurningKey));
        w.Click(MainMenuScene.TurningGuideToggle);
        Assert.Equal("GUIDE LINES: REVERSING", Label());
        Assert.Equal(0, w.Pref(ReversingGuide.TurningKey));
    }
}
