namespace TransitDrive.Game.Vehicles;

/// <summary>What the driver asks of the vehicle for one step, whatever device it came from.</summary>
public struct DriverInput
{
    /// <summary>Forward pedal, 0..1.</summary>
    public float Throttle;

    /// <summary>Back pedal, 0..1: brakes while rolling forward; from a standstill reverses once let go and pressed again, or held a moment.</summary>
    public float Back;

    /// <summary>Service brake, 0..1, whichever way the vehicle rolls.</summary>
    public float Brake;

    /// <summary>-1 full left .. 1 full right.</summary>
    public float Steer;

    public static DriverInput FromAxes(float throttle, float brake, float steer) => new()
    {
        Throttle = Math.Clamp(throttle, 0f, 1f),
        Back = Math.Clamp(-throttle, 0f, 1f),
        Brake = Math.Clamp(brake, 0f, 1f),
        Steer = Math.Clamp(steer, -1f, 1f),
    };

    /// <summary>The stronger of two requests on each control, so devices can be used together.</summary>
    public static DriverInput Combine(in DriverInput a, in DriverInput b) => new()
    {
        Throttle = MathF.Max(a.Throttle, b.Throttle),
        Back = MathF.Max(a.Back, b.Back),
        Brake = MathF.Max(a.Brake, b.Brake),
        Steer = Math.Clamp(a.Steer + b.Steer, -1f, 1f),
    };
}
