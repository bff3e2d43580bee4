/*
 * Starts a level, takes the focus away from the simulated application, steps frames and reads the
 * pause screen and the time scale. One test does this for each stored value of the setting, the
 * other lets the player resume while the focus is still gone.
 */
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Tests.GamePlay;

namespace TransitDrive.Game.Tests.LevelPlay;

/// <summary>A level pauses the moment its window loses the focus, unless the player switched that off.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FocusLossTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Losing_the_focus_while_driving_pauses_as_the_pause_button_does(int? stored, bool pauses)
    {
        using var run = GamePlayRun.Started(0);
        // With null nothing is written, so that case runs on a missing key and must pause just as
        // a stored 1 does.
        if (stored is { } v) run.Runtime.Preferences.SetInt(GamePlayKeyboard.PauseWhenAwayKey, v);
        var ui = run.Level.Screens.UI;
        Assert.False(ui._PauseScreen!.ActiveSelf);

        run.Runtime.Application.HasFocus = false;
        run.Frames(2);

        Assert.Equal(pauses, ui._PauseScreen.ActiveSelf);
        Assert.Equal(pauses ? 0f : 1f, run.Runtime.Time.TimeScale);
        // The focus coming back leaves the choice to resume to the player.
        run.Runtime.Application.HasFocus = true;
        run.Frames(2);
        Assert.Equal(pauses, ui._PauseScreen.ActiveSelf);
    }

    [Fact]
    public void A_player_who_resumes_while_away_is_left_to_drive()
    {
        using var run = GamePlayRun.Started(0);
        var ui = run.Level.Screens.UI;
        run.Runtime.Application.HasFocus = false;
        run.Frames(2);
        Assert.True(ui._PauseScreen!.ActiveSelf);
        ui.GTPause_OnBtnClicked(GamePlayUIManager.PauseButton.Resume);
        // HasFocus stays false through these ten frames, so a pause repeated on each frame without
        // focus would show up here.
        run.Frames(10);
        Assert.False(ui._PauseScreen.ActiveSelf);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
    }
}
