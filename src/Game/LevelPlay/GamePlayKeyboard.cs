using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Controls;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// Keyboard and gamepad for the gameplay screens: each screen is a focus scope whose first
/// focus is its main button, so Enter (or A) presses it and the arrows move to the others;
/// the pause binding (at first Esc, P or Start) pauses while driving and resumes from the pause screen.
/// </summary>
public sealed class GamePlayKeyboard : Behaviour
{
    public GamePlayUIManager? Screens;
    public GameObject? Loading;
    public Button? Resume;

    /// <summary>The settings over the pause screen: while it is up, or in the frame its Escape closed it, the keys are its.</summary>
    public FrontEnd.Settings.SettingsPages? Settings;

    /// <summary>Screens with their main buttons, topmost first.</summary>
    public (GameObject Screen, Button Main)[] MainButtons = [];

    protected override void Start()
    {
        foreach (var (screen, main) in MainButtons)
        {
            var scope = screen.GetComponent<FocusScope>() ?? screen.AddComponent<FocusScope>();
            scope.Default = main;
        }
    }

    /// <summary>Preference: 0 keeps a level running when its window loses the focus; pausing is the default.</summary>
    public const string PauseWhenAwayKey = "PauseWhenAway";

    public static bool PausesWhenAway(GameRuntime runtime) => runtime.Preferences.GetInt(PauseWhenAwayKey, 1) != 0;

    private bool _hadFocus = true;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (ControlBindings.For(Runtime).Down(input, ControlActions.Pause)) TogglePause();
        // Only the moment the focus goes: a player who resumes while away is left to drive.
        var focus = Runtime.Application.HasFocus;
        if (_hadFocus && !focus && PausesWhenAway(Runtime) && IsDriving() && Screens is not null) Screens.PauseBtnClicked();
        _hadFocus = focus;
    }

    /// <summary>The main button of the topmost open screen; none while loading.</summary>
    public Button? MainButton()
    {
        if (Loading is { ActiveInHierarchy: true }) return null;
        foreach (var (screen, main) in MainButtons)
            if (screen.ActiveInHierarchy) return main;
        return null;
    }

    private void TogglePause()
    {
        if (Screens is null) return;
        if (Settings is { } s && (s.GameObject.ActiveInHierarchy || s.ClosedFrame == Runtime.Time.FrameCount)) return;
        if (Screens._PauseScreen is { ActiveInHierarchy: true })
        {
            Resume?.Click();
            return;
        }
        if (IsDriving()) Screens.PauseBtnClicked();
    }

    /// <summary>The level runs with no screen over it; pausing over an end sequence would leave it half-shown.</summary>
    public bool IsDriving()
    {
        if (Loading is { ActiveInHierarchy: true }) return false;
        foreach (var (screen, _) in MainButtons)
            if (screen.ActiveInHierarchy) return false;
        var manager = GamePlayManager.instance;
        return manager is { IsAlive: true, _Vehicle: not null, IsEnding: false };
    }
}
