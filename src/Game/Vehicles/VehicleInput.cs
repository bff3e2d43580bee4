using TransitDrive.Engine.Input;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// Reads the player's devices into a <see cref="DriverInput"/>: keyboard (arrows or WASD, Space
/// brake, H horn), gamepad (left stick steers, right trigger drives, left trigger brakes and
/// reverses, A brakes, Y horn) and the on-screen driving controls.
/// </summary>
public sealed class VehicleInput
{
    public bool UseKeyboard { get; set; } = true;
    public bool UseGamepad { get; set; } = true;
    public bool UseHud { get; set; } = true;

    /// <summary>Triggers resting slightly open should not creep the vehicle along.</summary>
    public float TriggerDeadZone { get; set; } = 0.08f;

    public DriverInput Read(InputState input, VehicleHud? hud)
    {
        var d = new DriverInput();
        if (UseKeyboard)
        {
            if (input.GetKey(Key.Up) || input.GetKey(Key.W)) d.Throttle = 1f;
            if (input.GetKey(Key.Down) || input.GetKey(Key.S)) d.Back = 1f;
            if (input.GetKey(Key.Space)) d.Brake = 1f;
            d.Steer = (input.GetKey(Key.Right) || input.GetKey(Key.D) ? 1f : 0f) - (input.GetKey(Key.Left) || input.GetKey(Key.A) ? 1f : 0f);
        }
        if (UseGamepad)
        {
            var rt = input.GetGamepadAxis(GamepadAxis.RightTrigger);
            var lt = input.GetGamepadAxis(GamepadAxis.LeftTrigger);
            if (rt > TriggerDeadZone) d.Throttle = MathF.Max(d.Throttle, rt);
            if (lt > TriggerDeadZone) d.Back = MathF.Max(d.Back, lt);
            if (input.GetGamepadButton(GamepadButton.A)) d.Brake = 1f;
            if (input.GetGamepadButton(GamepadButton.DPadUp)) d.Throttle = 1f;
            if (input.GetGamepadButton(GamepadButton.DPadDown)) d.Back = 1f;
            d.Steer += input.GetGamepadAxis(GamepadAxis.LeftX);
            if (input.GetGamepadButton(GamepadButton.DPadRight)) d.Steer += 1f;
            if (input.GetGamepadButton(GamepadButton.DPadLeft)) d.Steer -= 1f;
        }
        if (UseHud && hud is not null && hud.IsActiveAndEnabled) d = DriverInput.Combine(d, hud.ReadDriverInput());
        d.Steer = Math.Clamp(d.Steer, -1f, 1f);
        return d;
    }

    public static bool HornKeyDown(InputState input) =>
        input.GetKeyDown(Key.H) || input.GetGamepadButtonDown(GamepadButton.Y);
}
