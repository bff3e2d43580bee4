namespace TransitDrive.Game.FrontEnd;

/// <summary>The controls the controls panel lists; the README carries the same table.</summary>
public static class ControlsTable
{
    public static readonly (string Action, string Keyboard, string Gamepad, string Pointer)[] Rows =
    [
        ("accelerate", "Up, W", "right trigger, stick up", "GAS pedal (hold)"),
        ("brake, then reverse", "Down, S", "left trigger, stick down", "BRAKE pedal (hold)"),
        ("steer", "Left / Right, A / D", "left stick, d-pad", "arrow buttons (hold)"),
        ("hand brake", "Space", "A", ""),
        ("horn", "H", "Y", "horn button"),
        ("camera: chase / top view (N: north up)", "C, N", "", "camera button"),
        ("pause / resume", "Esc, P", "Start", "pause button"),
        ("move between buttons", "arrows", "d-pad", "point"),
        ("press the focused button", "Enter", "A", "click or tap"),
        ("back, close a panel", "Esc", "B", "BACK button"),
        ("full screen", "F11", "", ""),
    ];
}
