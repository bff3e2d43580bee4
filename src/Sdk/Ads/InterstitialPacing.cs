using System.Globalization;
using System.Text.Json;

namespace TransitDrive.Sdk.Ads;

/// <summary>
/// How far apart interstitials come, and how late the first one may: the ads document's
/// optional "InterstitialPacing". Seconds are the runtime's real time since start, paused or not,
/// as the player lives them. <see cref="None"/> (both 0) paces nothing.
/// </summary>
public sealed record InterstitialPacing(double MinSecondsBetween, double NoneInFirstSeconds)
{
    /// <summary>A day. Anything longer is no pacing but ads switched off, which "AllEnabled" says.</summary>
    public const double MaxSeconds = 86400;

    public static InterstitialPacing None { get; } = new(0, 0);

    public bool Paces => MinSecondsBetween > 0 || NoneInFirstSeconds > 0;

    /// <summary>
    /// The entry as written, or null with <paramref name="problem"/> saying what is wrong with it:
    /// not an object, or a member that is not a number from 0 to <see cref="MaxSeconds"/>. A
    /// member left out is 0; members of other names are ignored, as elsewhere in the document.
    /// </summary>
    public static InterstitialPacing? Read(JsonElement entry, out string? problem)
    {
        problem = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return null;
        }
        if (!Seconds(entry, ZarnConstants.KEY_MinSecondsBetween, out var between, ref problem)
            || !Seconds(entry, ZarnConstants.KEY_NoneInFirstSeconds, out var first, ref problem)) return null;
        return new InterstitialPacing(between, first);
    }

    private static bool Seconds(JsonElement entry, string key, out double seconds, ref string? problem)
    {
        seconds = 0;
        if (!entry.TryGetProperty(key, out var value)) return true;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out seconds)
            && double.IsFinite(seconds) && seconds is >= 0 and <= MaxSeconds) return true;
        seconds = 0;
        problem = key + " is " + Shown(value) + ", not a number of seconds from 0 to " + MaxSeconds.ToString(CultureInfo.InvariantCulture);
        return false;
    }

    /// <summary>The hostile value as the line shows it: short, whatever it holds.</summary>
    private static string Shown(JsonElement value)
    {
        var text = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            _ => value.GetRawText(),
        };
        if (text.Length <= 40) return text;
        return text[..(char.IsHighSurrogate(text[39]) ? 39 : 40)] + "…";
    }
}
