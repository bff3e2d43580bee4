using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.Ghosts;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>The settings panel's switch for the ghost of each level's best run (on at first).</summary>
public sealed class GhostSetting : Behaviour
{
    public Text? Label;

    protected override void OnEnable() => Refresh();

    public void Toggle()
    {
        Runtime.Preferences.SetInt(GhostLibrary.ShowKey, GhostLibrary.Shown(Runtime) ? 0 : 1);
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
        Refresh();
    }

    public void Refresh()
    {
        if (Label is not null) Label.Content = GhostLibrary.Shown(Runtime) ? "BEST RUN GHOST: ON" : "BEST RUN GHOST: OFF";
    }
}
