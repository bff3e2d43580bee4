using System.Globalization;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>
/// Reads a setting kept as a whole number that must be one of a few values. The preferences file
/// is the player's to edit, or may be spoilt: a stored value outside the set reads as the default,
/// with one log line per key and run, and is left in the file until the player picks again.
/// </summary>
public static class StoredChoice
{
    private sealed class Reported
    {
        public readonly HashSet<string> Keys = [];
    }

    public static int Read(GameRuntime rt, string key, IReadOnlyList<int> allowed, int fallback)
    {
        if (!rt.Preferences.HasKey(key)) return fallback;
        var value = rt.Preferences.GetInt(key, fallback);
        for (var i = 0; i < allowed.Count; i++)
            if (allowed[i] == value) return value;
        if (rt.Local<Reported>().Keys.Add(key))
            rt.Log.Info($"Settings: stored {key} {value.ToString(CultureInfo.InvariantCulture)} is not one of "
                + string.Join(", ", allowed.Select(a => a.ToString(CultureInfo.InvariantCulture)))
                + $"; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    // Read every frame (the camera's reduced motion, the palette): one list, not one a call.
    private static readonly int[] Switch = [0, 1];

    /// <summary>A switch kept as 1 (on) or 0 (off).</summary>
    public static bool ReadSwitch(GameRuntime rt, string key, bool fallback) => Read(rt, key, Switch, fallback ? 1 : 0) == 1;

    /// <summary>The value after <paramref name="current"/> in <paramref name="allowed"/>, round to the first.</summary>
    public static int Next(IReadOnlyList<int> allowed, int current)
    {
        for (var i = 0; i < allowed.Count; i++)
            if (allowed[i] == current) return allowed[(i + 1) % allowed.Count];
        return allowed[0];
    }
}
