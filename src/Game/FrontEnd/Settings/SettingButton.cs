using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>
/// A settings button whose label tells its setting's state: a press switches it, or moves it on
/// to its next value, and the label follows.
/// </summary>
public sealed class SettingButton : Behaviour
{
    public Text? Label;
    public Func<GameRuntime, string> Caption = _ => "";
    public Action<GameRuntime> Press = _ => { };

    /// <summary>Told after every press, so labels that depend on this one follow (the preset's line).</summary>
    public event Action? Changed;

    protected override void OnEnable() => Refresh();

    public void Click()
    {
        Press(Runtime);
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
        Refresh();
        // One choice can move another (a window size leaves full screen, a preset sets smooth edges).
        if (GetComponentInParent<SettingsPages>() is { } screen)
            foreach (var b in screen.GameObject.GetComponentsInChildren<SettingButton>(includeInactive: true))
                if (b != this) b.Refresh();
        Changed?.Invoke();
    }

    public void Refresh()
    {
        if (Label is not null) Label.Content = Caption(Runtime);
    }
}
