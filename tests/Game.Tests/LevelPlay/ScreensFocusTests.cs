/*
 * Drives the level's screens by keyboard alone and checks which button holds the focus. Press
 * feeds a virtual key through the runtime's input, the screens react during the steps, and the
 * tests read the focused element and the screens shown. The collection attribute keeps these tests
 * from running in parallel with others that share static game state.
 */
using TransitDrive.Engine.Input;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Tests.LevelPlay;

[Collection(GameStateCollection.Name)]
public sealed class ScreensFocusTests
{
    private static void Press(LevelWorld w, Key key)
    {
        // Down for one step and up for the next, so that a second press of the same key counts as
        // a new one.
        w.Runtime.Input.SetVirtualKey(key, true);
        w.Step();
        w.Runtime.Input.SetVirtualKey(key, false);
        w.Step();
    }

    [Fact]
    public void While_driving_nothing_has_the_focus_and_on_the_pause_screen_the_arrows_reach_every_button()
    {
        using var w = new LevelWorld().Play();
        w.Step();
        // With the focus empty, Down must not select a button and Enter must not press one, so
        // time keeps running.
        Press(w, Key.Down);
        Press(w, Key.Enter);
        Assert.Null(w.Runtime.UI.Focused);
        Assert.Equal(1f, w.TimeScale);

        Press(w, Key.P);
        Assert.Equal(GamePlayScreens.ResumeButton, w.Runtime.UI.Focused?.Name);
        Press(w, Key.Down); // shows the focus
        Press(w, Key.Down);
        Assert.Equal(GamePlayScreens.RestartButton, w.Runtime.UI.Focused?.Name);
        Press(w, Key.Down);
        Assert.Equal(GamePlayScreens.PauseSettingsButton, w.Runtime.UI.Focused?.Name);
        Press(w, Key.Down);
        Assert.Equal(GamePlayScreens.HomeButton, w.Runtime.UI.Focused?.Name);
        Press(w, Key.Enter);
        Assert.Equal("MainMenu", w.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Escape_on_the_rate_us_panel_is_not_now_and_leaves_the_complete_screen_up()
    {
        using var w = new LevelWorld(level: 0).Play();
        w.Manager.GameComplete();
        w.Seconds(2.1f);
        Assert.True(w.Shown(GamePlayScreens.RateUsScreenName));

        // The one key press must close only the top panel, not also reach the pause toggle, which
        // Escape works while driving.
        Press(w, Key.Escape);
        Assert.False(w.Shown(GamePlayScreens.RateUsScreenName));
        Assert.Contains("rateus_no", w.Firebase.Events);
        Assert.Empty(w.Launcher.Opened);
        Assert.True(w.Shown(GamePlayScreens.LevelCompleteScreenName));
        Assert.Equal(GamePlayScreens.NextButton, w.Runtime.UI.Focused?.Name);
        Assert.False(w.Shown(GamePlayScreens.PauseScreenName));
    }
}
