/*
 * Translates between the engine's own input codes and the ones Raylib uses, so that code written
 * against the engine's enums need not know Raylib's. Four static tables pair the codes row by row,
 * and AxisValue then brings a raw axis reading into the engine's range. The tables are plain
 * arrays in no promised order, so a code is found by walking the rows, not by using its enum value
 * as an index. Where a key has a second Raylib key, both stand for one engine key: Five and Kp5
 * both mean Alpha5, and KeyboardKey.Null fills the column when there is no second key. Both
 * libraries share some enum names, hence the Engine aliases; the plain GamepadButton and
 * GamepadAxis are Raylib's.
 */
using Raylib_cs;
using EngineAxis = TransitDrive.Engine.Input.GamepadAxis;
using EngineButton = TransitDrive.Engine.Input.GamepadButton;
using EngineKey = TransitDrive.Engine.Input.Key;
using EngineMouse = TransitDrive.Engine.Input.MouseButton;

namespace TransitDrive.Engine.Desktop;

/// <summary>Raylib device codes for each engine input code.</summary>
public static class InputMapping
{
    /// <summary>Every engine key with the Raylib key (and an optional second one) that holds it.</summary>
    public static readonly (EngineKey Key, KeyboardKey Primary, KeyboardKey Secondary)[] Keys =
    [
        (EngineKey.A, KeyboardKey.A, KeyboardKey.Null), (EngineKey.B, KeyboardKey.B, KeyboardKey.Null),
        (EngineKey.C, KeyboardKey.C, KeyboardKey.Null), (EngineKey.D, KeyboardKey.D, KeyboardKey.Null),
        (EngineKey.E, KeyboardKey.E, KeyboardKey.Null), (EngineKey.F, KeyboardKey.F, KeyboardKey.Null),
        (EngineKey.G, KeyboardKey.G, KeyboardKey.Null), (EngineKey.H, KeyboardKey.H, KeyboardKey.Null),
        (EngineKey.I, KeyboardKey.I, KeyboardKey.Null), (EngineKey.J, KeyboardKey.J, KeyboardKey.Null),
        (EngineKey.K, KeyboardKey.K, KeyboardKey.Null), (EngineKey.L, KeyboardKey.L, KeyboardKey.Null),
        (EngineKey.M, KeyboardKey.M, KeyboardKey.Null), (EngineKey.N, KeyboardKey.N, KeyboardKey.Null),
        (EngineKey.O, KeyboardKey.O, KeyboardKey.Null), (EngineKey.P, KeyboardKey.P, KeyboardKey.Null),
        (EngineKey.Q, KeyboardKey.Q, KeyboardKey.Null), (EngineKey.R, KeyboardKey.R, KeyboardKey.Null),
        (EngineKey.S, KeyboardKey.S, KeyboardKey.Null), (EngineKey.T, KeyboardKey.T, KeyboardKey.Null),
        (EngineKey.U, KeyboardKey.U, KeyboardKey.Null), (EngineKey.V, KeyboardKey.V, KeyboardKey.Null),
        (EngineKey.W, KeyboardKey.W, KeyboardKey.Null), (EngineKey.X, KeyboardKey.X, KeyboardKey.Null),
        (EngineKey.Y, KeyboardKey.Y, KeyboardKey.Null), (EngineKey.Z, KeyboardKey.Z, KeyboardKey.Null),
        (EngineKey.Alpha0, KeyboardKey.Zero, KeyboardKey.Kp0), (EngineKey.Alpha1, KeyboardKey.One, KeyboardKey.Kp1),
        (EngineKey.Alpha2, KeyboardKey.Two, KeyboardKey.Kp2), (EngineKey.Alpha3, KeyboardKey.Three, KeyboardKey.Kp3),
        (EngineKey.Alpha4, KeyboardKey.Four, KeyboardKey.Kp4), (EngineKey.Alpha5, KeyboardKey.Five, KeyboardKey.Kp5),
        (EngineKey.Alpha6, KeyboardKey.Six, KeyboardKey.Kp6), (EngineKey.Alpha7, KeyboardKey.Seven, KeyboardKey.Kp7),
        (EngineKey.Alpha8, KeyboardKey.Eight, KeyboardKey.Kp8), (EngineKey.Alpha9, KeyboardKey.Nine, KeyboardKey.Kp9),
        (EngineKey.Space, KeyboardKey.Space, KeyboardKey.Null),
        (EngineKey.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (EngineKey.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (EngineKey.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (EngineKey.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (EngineKey.Delete, KeyboardKey.Delete, KeyboardKey.Null),
        (EngineKey.Left, KeyboardKey.Left, KeyboardKey.Null), (EngineKey.Right, KeyboardKey.Right, KeyboardKey.Null),
        (EngineKey.Up, KeyboardKey.Up, KeyboardKey.Null), (EngineKey.Down, KeyboardKey.Down, KeyboardKey.Null),
        (EngineKey.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null),
        (EngineKey.RightShift, KeyboardKey.RightShift, KeyboardKey.Null),
        (EngineKey.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null),
        (EngineKey.RightControl, KeyboardKey.RightControl, KeyboardKey.Null),
        (EngineKey.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null),
        (EngineKey.RightAlt, KeyboardKey.RightAlt, KeyboardKey.Null),
        (EngineKey.F1, KeyboardKey.F1, KeyboardKey.Null), (EngineKey.F2, KeyboardKey.F2, KeyboardKey.Null),
        (EngineKey.F3, KeyboardKey.F3, KeyboardKey.Null), (EngineKey.F4, KeyboardKey.F4, KeyboardKey.Null),
        (EngineKey.F5, KeyboardKey.F5, KeyboardKey.Null), (EngineKey.F6, KeyboardKey.F6, KeyboardKey.Null),
        (EngineKey.F7, KeyboardKey.F7, KeyboardKey.Null), (EngineKey.F8, KeyboardKey.F8, KeyboardKey.Null),
        (EngineKey.F9, KeyboardKey.F9, KeyboardKey.Null), (EngineKey.F10, KeyboardKey.F10, KeyboardKey.Null),
        (EngineKey.F11, KeyboardKey.F11, KeyboardKey.Null), (EngineKey.F12, KeyboardKey.F12, KeyboardKey.Null),
        (EngineKey.Minus, KeyboardKey.Minus, KeyboardKey.KpSubtract),
        (EngineKey.Equals, KeyboardKey.Equal, KeyboardKey.KpEqual),
        (EngineKey.Comma, KeyboardKey.Comma, KeyboardKey.Null),
        (EngineKey.Period, KeyboardKey.Period, KeyboardKey.KpDecimal),
        (EngineKey.Slash, KeyboardKey.Slash, KeyboardKey.KpDivide),
        (EngineKey.Home, KeyboardKey.Home, KeyboardKey.Null), (EngineKey.End, KeyboardKey.End, KeyboardKey.Null),
        (EngineKey.PageUp, KeyboardKey.PageUp, KeyboardKey.Null),
        (EngineKey.PageDown, KeyboardKey.PageDown, KeyboardKey.Null),
    ];

    /// <summary>
    /// One Raylib button for each engine button, with no second column as the keys have. Raylib
    /// also knows side and extra mouse buttons; they have no row, so a press of one finds no engine
    /// button through this table. Supporting one takes a value in the engine's enum as well as a
    /// row here. As with the other tables, readonly fixes only the array reference: writing to an
    /// element would change the mapping for all code that reads it, so treat the rows as constants.
    /// </summary>
    public static readonly (EngineMouse Button, Raylib_cs.MouseButton Raylib)[] MouseButtons =
    [
        (EngineMouse.Left, Raylib_cs.MouseButton.Left),
        (EngineMouse.Right, Raylib_cs.MouseButton.Right),
        (EngineMouse.Middle, Raylib_cs.MouseButton.Middle),
    ];

    /// <summary>Raylib names buttons by position: the right face's bottom button is A on an Xbox pad.</summary>
    public static readonly (EngineButton Button, GamepadButton Raylib)[] GamepadButtons =
    [
        (EngineButton.A, GamepadButton.RightFaceDown),
        (EngineButton.B, GamepadButton.RightFaceRight),
        (EngineButton.X, GamepadButton.RightFaceLeft),
        (EngineButton.Y, GamepadButton.RightFaceUp),
        (EngineButton.LeftBumper, GamepadButton.LeftTrigger1),
        (EngineButton.RightBumper, GamepadButton.RightTrigger1),
        (EngineButton.Back, GamepadButton.MiddleLeft),
        (EngineButton.Start, GamepadButton.MiddleRight),
        (EngineButton.LeftStick, GamepadButton.LeftThumb),
        (EngineButton.RightStick, GamepadButton.RightThumb),
        (EngineButton.DPadUp, GamepadButton.LeftFaceUp),
        (EngineButton.DPadDown, GamepadButton.LeftFaceDown),
        (EngineButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (EngineButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// These rows pair only the codes; the numbers still differ in range, so pass a raw reading
    /// through AxisValue together with the engine axis of its row. For LeftTrigger, -1 gives (-1 +
    /// 1) * 0.5 = 0, 0 gives 0.5 and 1 gives 1, so a raw 0 means half pulled, not released. For
    /// LeftY, -0.5 stays -0.5, and 1.02 is clamped to 1. No dead zone is applied: a stick resting
    /// at 0.03 still reads 0.03. A new axis that rests at -1 needs adding to the trigger test in
    /// AxisValue too, or it is treated as a stick and reads -1 at rest.
    /// </summary>
    public static readonly (EngineAxis Axis, GamepadAxis Raylib)[] GamepadAxes =
    [
        (EngineAxis.LeftX, GamepadAxis.LeftX),
        (EngineAxis.LeftY, GamepadAxis.LeftY),
        (EngineAxis.RightX, GamepadAxis.RightX),
        (EngineAxis.RightY, GamepadAxis.RightY),
        (EngineAxis.LeftTrigger, GamepadAxis.LeftTrigger),
        (EngineAxis.RightTrigger, GamepadAxis.RightTrigger),
    ];

    /// <summary>
    /// Raylib reports triggers from -1 (released) to 1 (pulled); the engine reads them 0..1.
    /// Sticks pass through: both count up as negative.
    /// </summary>
    public static float AxisValue(EngineAxis axis, float raylibValue) =>
        axis is EngineAxis.LeftTrigger or EngineAxis.RightTrigger
            ? Math.Clamp((raylibValue + 1f) * 0.5f, 0f, 1f)
            : Math.Clamp(raylibValue, -1f, 1f);
}
