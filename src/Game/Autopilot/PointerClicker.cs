using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.Autopilot;

/// <summary>
/// Clicks UI objects as the mouse does, through the runtime's virtual pointer: over the object,
/// down, up, one frame each, then checks that the click reached the object. Driven from a
/// behaviour's update, so each step is seen by the next frame's pointer pass.
/// </summary>
public sealed class PointerClicker(GameRuntime runtime)
{
    private Button? _button;
    private Vector2 _point;
    private int _phase;
    private int _releaseFrame;

    public bool Busy => _phase != 0;

    /// <summary>The object being clicked, while <see cref="Busy"/>.</summary>
    public string Target { get; private set; } = "";

    /// <summary>Where the last click that did not land went, for the log.</summary>
    public string LastMiss { get; private set; } = "";

    /// <summary>True when the named object is on screen, interactable and the topmost thing under its centre.</summary>
    public bool CanClick(string name) => Find(name, out _, out _);

    /// <summary>Moves the pointer over the named object if it can be clicked now.</summary>
    public bool Start(string name)
    {
        if (Busy || !Find(name, out var button, out var point)) return false;
        _button = button;
        _point = point;
        Target = name;
        runtime.Input.SetVirtualPointer(point, false);
        _phase = 1;
        return true;
    }

    /// <summary>The next step of the click under way.</summary>
    public ClickProgress Step()
    {
        var input = runtime.Input;
        switch (_phase)
        {
            case 1:
                // Something may have come up over it meanwhile (an ad): press only what is still on top.
                if (_button is not { IsActiveAndEnabled: true, Interactable: true } || runtime.UI.ButtonAt(_point) != _button)
                    return End(ClickProgress.Missed, "covered before the press");
                input.SetVirtualPointer(_point, true);
                _phase = 2;
                return ClickProgress.Pressing;
            case 2:
                input.SetVirtualPointer(_point, false);
                _releaseFrame = runtime.Time.FrameCount + 1;
                _phase = 3;
                return ClickProgress.Pressing;
            case 3:
                var ui = runtime.UI;
                var landed = ui.LastClickFrame == _releaseFrame ? ui.LastClicked : null;
                return landed is not null && landed == _button
                    ? End(ClickProgress.Landed, "")
                    : End(ClickProgress.Missed, landed is null ? "nothing took the click" : "it went to " + landed.GameObject.Name);
            default:
                return ClickProgress.Missed;
        }
    }

    /// <summary>Lets go of the pointer, mid-click or not.</summary>
    public void Cancel()
    {
        if (_phase != 0) runtime.Input.ClearVirtualPointer();
        _phase = 0;
        _button = null;
    }

    private ClickProgress End(ClickProgress outcome, string miss)
    {
        runtime.Input.ClearVirtualPointer();
        LastMiss = miss;
        _phase = 0;
        _button = null;
        return outcome;
    }

    private bool Find(string name, out Button? button, out Vector2 point)
    {
        button = null;
        point = default;
        var ui = runtime.UI;
        var target = ui.FindUiObject(name);
        if (target?.GetComponent<RectTransform>()?.ScreenRect is not { Width: > 0, Height: > 0 } rect) return false;
        point = rect.Center;
        if (point.X < 0 || point.Y < 0 || point.X > ui.ScreenSize.X || point.Y > ui.ScreenSize.Y) return false;
        button = target.GetComponent<Button>() ?? target.GetComponentInParent<Button>();
        return button is { IsActiveAndEnabled: true, Interactable: true } && ui.ButtonAt(point) == button;
    }
}
