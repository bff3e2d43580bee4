/*
 * Names the gamepad buttons; InputState uses the values as array indexes, so they must run from 0
 * without gaps.
 */
namespace TransitDrive.Engine.Input;

public enum GamepadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}
