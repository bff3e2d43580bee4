using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>The settings panel's switch for pausing a level when its window loses the focus (on at first).</summary>
public sealed class PauseWhenAwaySetting : Behaviour
{
    public Text? Label;

    protected override void OnEnable() => Refresh();

    public void Toggle()
    {
        Runtime.Preferences.SetInt(GamePlayKeyboard.PauseWhenAwayKey, GamePlayKeyboard.PausesWhenAway(Runtime) ? 0 : 1);
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
        Refresh();
    }

    public void Refresh()
    {
        if (Label is not null) Label.Content = GamePlayKeyboard.PausesWhenAway(Runtime) ? "PAUSE WHEN AWAY: ON" : "PAUSE WHEN AWAY: OFF";
    }
}
