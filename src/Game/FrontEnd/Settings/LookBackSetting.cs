using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>
/// The settings panel's reverse-view toggle: whether the chase camera swings round to look back
/// while reversing, or stays behind with the rear-view picture (the first start's choice).
/// </summary>
public sealed class LookBackSetting : Behaviour
{
    public Text? Label;

    protected override void OnEnable() => Refresh();

    public void Toggle()
    {
        var prefs = Runtime.Preferences;
        prefs.SetInt(FollowCamera.LookBackPreference, prefs.GetInt(FollowCamera.LookBackPreference, 0) == 1 ? 0 : 1);
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
        Refresh();
    }

    public void Refresh()
    {
        if (Label is not null)
            Label.Content = Runtime.Preferences.GetInt(FollowCamera.LookBackPreference, 0) == 1
                ? "REVERSING: LOOK BACK"
                : "REVERSING: STAY BEHIND";
    }
}
