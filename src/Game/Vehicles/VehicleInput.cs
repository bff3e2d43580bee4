using TransitDrive.Engine.Input;
using TransitDrive.Game.Controls;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// Reads the player's devices into a <see cref="DriverInput"/> through the player's bindings
/// (<see cref="ControlBindings"/>; at first arrows or WASD, Space hand brake, Shift half throttle;
/// on a gamepad the left stick or d-pad steers, the right trigger drives, the left trigger brakes
/// and reverses, A is the hand brake) and the on-screen driving controls. Keys and buttons steer through a
/// <see cref="SteeringFeel"/> when the caller gives the step's length and speed.
/// </summary>
public sealed class VehicleInput
{
    public bool UseKeyboard { get; set; } = true;
    public bool UseGamepad { get; set; } = true;
    public bool UseHud { get; set; } = true;

    /// <summary>Triggers resting slightly open should not creep the vehicle along.</summary>
    public float TriggerDeadZone { get; set; } = 0.08f;

    /// <summary>What a held half-throttle key leaves of a key's or button's full pedal.</summary>
    public const float HalfThrottle = 0.5f;

    /// <summary>The player's controls; the vehicle gives it the runtime's.</summary>
    public ControlBindings Bindings { get; set; } = new();

    private readonly SteeringFeel _feel = new();

    /// <summary>The devices as they stand, with keys steering at once.</summary>
    public DriverInput Read(InputState input, VehicleHud? hud) => Read(input, hud, 0f, 0f);

    /// <summary>The devices for one step of <paramref name="dt"/> at <paramref name="speed"/> m/s.</summary>
    public DriverInput Read(InputState input, VehicleHud? hud, float dt, float speed)
    {
        var b = Bindings;
        float throttle = 0f, back = 0f, brake = 0f, keySteer = 0f, stick = 0f;
        if (UseKeyboard || UseGamepad)
        {
            var part = b.Held(input, ControlActions.HalfThrottle) ? HalfThrottle : 1f;
            throttle = Digital(input, ControlActions.Throttle) * part;
            back = Digital(input, ControlActions.Back);
            brake = Digital(input, ControlActions.HandBrake);
            keySteer = Digital(input, ControlActions.SteerRight) - Digital(input, ControlActions.SteerLeft);
        }
        if (UseGamepad)
        {
            throttle = MathF.Max(throttle, Pedal(input, ControlActions.Throttle));
            back = MathF.Max(back, Pedal(input, ControlActions.Back));
            brake = MathF.Max(brake, Pedal(input, ControlActions.HandBrake));
            stick = SteeringFeel.Stick(b.Analog(input, ControlActions.SteerRight) - b.Analog(input, ControlActions.SteerLeft), b.Sensitivity);
        }
        if (UseHud && hud is not null && hud.IsActiveAndEnabled)
        {
            var h = hud.ReadDriverInput();
            throttle = MathF.Max(throttle, h.Throttle);
            back = MathF.Max(back, h.Back);
            brake = MathF.Max(brake, h.Brake);
            keySteer = Math.Clamp(keySteer + h.Steer, -1f, 1f);
        }
        var steer = _feel.Step(keySteer, dt, speed, b.Sensitivity) + stick;
        return new DriverInput { Throttle = throttle, Back = back, Brake = brake, Steer = Math.Clamp(steer, -1f, 1f) };
    }

    /// <summary>Keys only when the keyboard is in use, buttons only when the gamepad is.</summary>
    private float Digital(InputState input, ControlAction action)
    {
        foreach (var s in Bindings.Slots(action))
        {
            if (!s.IsDigital || (s.IsGamepad ? !UseGamepad : !UseKeyboard)) continue;
            if (s.Held(input)) return 1f;
        }
        return 0f;
    }

    private float Pedal(InputState input, ControlAction action)
    {
        var v = Bindings.Analog(input, action);
        return v > TriggerDeadZone ? v : 0f;
    }

    /// <summary>The wheel the keys have turned so far; a placement puts it back in the middle.</summary>
    public void ResetSteering() => _feel.Reset();

    public bool HornKeyDown(InputState input) => Bindings.Down(input, ControlActions.Horn);
}
