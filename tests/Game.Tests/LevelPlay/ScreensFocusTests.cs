/*
 * Works the pause screen by keyboard alone, using virtual keys on a running level. The test first
 * shows that Down and Enter do nothing while driving, then pauses, walks the focus through the
 * buttons and leaves for the menu with Enter.
 */
using TransitDrive.Engine.Input;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Tests.LevelPlay;

[Collection(GameStateCollection.Name)]
public sealed class ScreensFocusTests
{
    /// <summary>
    /// The step after the release lets the next press of the same key count as new.
    /// </summary>
    private static void Press(LevelWorld w, Key key)
    {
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
        Press(w, Key.Down);
        Press(w, Key.Enter);
        Assert.Null(w.Runtime.UI.Focused);
        Assert.Equal(1f, w.TimeScale);

        Press(w, Key.P);
        Assert.Equal(GamePlayScreens.ResumeButton, w.Runtime.UI.Focused?.Name);
        Press(w, Key.Down); // shows the focus
        // The first Down left the focus on the resume button, so this one reaches restart.
        Press(w, Key.Down);
        Assert.Equal(GamePlayScreens.RestartButton, w.Runtime.UI.Focused?.Name);
        Press(w, Key.Down);
        Assert.Equal(GamePlayScreens.HomeButton, w.Runtime.UI.Focused?.Name);
        Press(w, Key.Enter);
        Assert.Equal("MainMenu", w.Runtime.Scenes.ActiveSceneName);
    }
}
