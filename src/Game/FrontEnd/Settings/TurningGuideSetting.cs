using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Vehicles.Guide;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>
/// The settings panel's switch for the guide lines while turning at low speed as well as while
/// reversing (off at first: reversing alone shows them).
/// </summary>
public sealed class TurningGuideSetting : Behaviour
{
    public Text? Label;

    protected override void OnEnable() => Refresh();

    public static bool On(GameRuntime runtime) => runtime.Preferences.GetInt(ReversingGuide.TurningKey, 0) != 0;

    public void Toggle()
    {
        Runtime.Preferences.SetInt(ReversingGuide.TurningKey, On(Runtime) ? 0 : 1);
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
        Refresh();
    }

    public void Refresh()
    {
        if (Label is not null) Label.Content = On(Runtime) ? "GUIDE LINES: TURNING TOO" : "GUIDE LINES: REVERSING";
    }
}
