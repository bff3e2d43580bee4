using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// Turns an on/off steering key into a wheel turned at a hand's pace: quick at a standstill,
/// slower the faster the vehicle goes (a bus at 50 km/h takes over a second to full lock), and
/// quicker back to the middle than out. The stick, which the player's thumb already paces, is
/// only given the sensitivity's curve.
/// </summary>
public sealed class SteeringFeel
{
    /// <summary>Share of full lock a second a held key turns at a standstill, at 100 % sensitivity.</summary>
    public const float StandstillRate = 3f;

    /// <summary>The speed (m/s) at which that rate has halved.</summary>
    public const float HalfRateSpeed = 4f;

    /// <summary>A wheel let go of, or turned the other way, comes back this much quicker.</summary>
    public const float ReturnFactor = 2f;

    private float _value;

    public float Value => _value;

    public static float Rate(float speed, float sensitivity) => StandstillRate * sensitivity / (1f + MathF.Abs(speed) / HalfRateSpeed);

    /// <summary>One step towards <paramref name="target"/> (-1..1); a step of no length jumps there.</summary>
    public float Step(float target, float dt, float speed, float sensitivity)
    {
        target = Math.Clamp(target, -1f, 1f);
        if (dt <= 0f)
        {
            _value = target;
            return _value;
        }
        var rate = Rate(speed, sensitivity);
        var outward = MathF.Abs(target) > MathF.Abs(_value) && (MathF.Sign(target) == MathF.Sign(_value) || _value == 0f);
        if (!outward) rate *= ReturnFactor;
        _value = MathUtil.MoveTowards(_value, target, rate * dt);
        return _value;
    }

    public void Reset() => _value = 0f;

    /// <summary>The stick's travel through the sensitivity's curve: below 100 % gentler near the middle, above it sharper; the ends stay.</summary>
    public static float Stick(float x, float sensitivity)
    {
        x = Math.Clamp(x, -1f, 1f);
        if (sensitivity <= 0f) return 0f;
        return MathF.Sign(x) * MathF.Pow(MathF.Abs(x), 1f / sensitivity);
    }
}
