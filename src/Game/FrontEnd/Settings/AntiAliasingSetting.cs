using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>The settings panel's anti-aliasing toggle; its label tells the stored choice, which the next start's window takes.</summary>
public sealed class AntiAliasingSetting : Behaviour
{
    public Text? Label;

    protected override void OnEnable() => Refresh();

    public void Toggle()
    {
        DisplaySettings.SetAntiAliasing(Runtime, !DisplaySettings.StoredAntiAliasing(Runtime.Preferences));
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
        Refresh();
    }

    public void Refresh()
    {
        if (Label is not null) Label.Content = DisplaySettings.StoredAntiAliasing(Runtime.Preferences) ? "SMOOTH EDGES: ON" : "SMOOTH EDGES: OFF";
    }
}
