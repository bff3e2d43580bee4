namespace TransitDrive.Engine.Core;

/// <summary>
/// Seedable random numbers with game-engine conventions: integer ranges exclude the maximum,
/// float ranges include both ends.
/// </summary>
public sealed class RandomSource
{
    // Draws of 0..2^24 inclusive map exactly onto floats in [0, 1], both ends reachable.
    private const int FloatSteps = 1 << 24;

    private Random _random;

    public RandomSource(int? seed = null)
    {
        _random = seed is { } s ? new Random(s) : new Random();
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => _random.Next(0, FloatSteps + 1) / (float)FloatSteps;

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>In [min, max); returns <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>In [min, max], both ends included; the arguments may come in either order.</summary>
    public float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        var t = Value;
        // In double so wide ranges cannot overflow and t = 1 lands exactly on max.
        var value = (float)(min + ((double)max - min) * t);
        return Math.Clamp(value, min, max);
    }
}
