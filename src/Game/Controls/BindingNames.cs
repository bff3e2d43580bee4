/*
 * Turns a binding into the text a player reads. Of looks at the binding's kind and passes its key,
 * button or axis to the matching method. Key and Button spell out only the names that need it and
 * fall back on the enum member's own name.
 */
using TransitDrive.Engine.Input;

namespace TransitDrive.Game.Controls;

/// <summary>What a binding is called on screen and in hints.</summary>
public static class BindingNames
{
    /// <summary>
    /// A binding that is no key, button or axis gives empty text.
    /// </summary>
    public static string Of(InputBinding b) => b.Kind switch
    {
        InputBindingKind.Key => Key(b.Key),
        InputBindingKind.Button => Button(b.Button),
        InputBindingKind.Axis => Axis(b.Axis, b.Direction),
        _ => "",
    };

    /// <summary>
    /// Digits rely on Alpha0 to Alpha9 being consecutive: Alpha3 is 3 past Alpha0, so '0' + 3 gives
    /// "3".
    /// </summary>
    public static string Key(Key key) => key switch
    {
        Engine.Input.Key.Escape => "Esc",
        Engine.Input.Key.LeftShift => "Left Shift",
        Engine.Input.Key.RightShift => "Right Shift",
        Engine.Input.Key.LeftControl => "Left Ctrl",
        Engine.Input.Key.RightControl => "Right Ctrl",
        Engine.Input.Key.LeftAlt => "Left Alt",
        Engine.Input.Key.RightAlt => "Right Alt",
        Engine.Input.Key.PageUp => "Page Up",
        Engine.Input.Key.PageDown => "Page Down",
        Engine.Input.Key.Equals => "=",
        Engine.Input.Key.Minus => "-",
        Engine.Input.Key.Comma => ",",
        Engine.Input.Key.Period => ".",
        Engine.Input.Key.Slash => "/",
        >= Engine.Input.Key.Alpha0 and <= Engine.Input.Key.Alpha9 => ((char)('0' + (key - Engine.Input.Key.Alpha0))).ToString(),
        _ => key.ToString(),
    };

    public static string Button(GamepadButton button) => button switch
    {
        GamepadButton.LeftBumper => "left bumper",
        GamepadButton.RightBumper => "right bumper",
        GamepadButton.LeftStick => "left stick press",
        GamepadButton.RightStick => "right stick press",
        GamepadButton.DPadUp => "d-pad up",
        GamepadButton.DPadDown => "d-pad down",
        GamepadButton.DPadLeft => "d-pad left",
        GamepadButton.DPadRight => "d-pad right",
        _ => button.ToString(),
    };

    /// <summary>
    /// Triggers ignore the direction. For sticks a negative Y is up, and the last arm takes
    /// whatever axis is not listed above it.
    /// </summary>
    public static string Axis(GamepadAxis axis, int direction) => axis switch
    {
        GamepadAxis.LeftTrigger => "left trigger",
        GamepadAxis.RightTrigger => "right trigger",
        GamepadAxis.LeftX => direction < 0 ? "left stick left" : "left stick right",
        GamepadAxis.LeftY => direction < 0 ? "left stick up" : "left stick down",
        GamepadAxis.RightX => direction < 0 ? "right stick left" : "right stick right",
        _ => direction < 0 ? "right stick up" : "right stick down",
    };
}
