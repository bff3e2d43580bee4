using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>The settings panel's full-screen toggle; its label tells the state the window is asked for.</summary>
public sealed class FullScreenSetting : Behaviour
{
    public Text? Label;

    protected override void OnEnable() => Refresh();

    public void Toggle()
    {
        DisplaySettings.Set(Runtime, !Runtime.Application.FullScreen);
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
        Refresh();
    }

    public void Refresh()
    {
        if (Label is not null) Label.Content = Runtime.Application.FullScreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF";
    }
}
