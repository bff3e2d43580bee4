using System.Text.Json;

namespace TransitDrive.Sdk.Ads;

/// <summary>The values of one ads document, read in full before any of them is applied.</summary>
public sealed class AdsDocument
{
    public bool ZarnLogs { get; init; }
    public bool AllEnabled { get; init; }

    /// <summary>Null when the document does not carry "TestMode".</summary>
    public bool? TestMode { get; init; }

    /// <summary>Null when "AdIDs" is absent or not an object.</summary>
    public ZarnAdNetworkIDS? Ids { get; init; }

    /// <summary>Null when "AdType" is absent or not an object.</summary>
    public ZarnAdType? AdType { get; init; }

    /// <summary>Null when "InterstitialPacing" is absent or unreadable (then <see cref="PacingProblem"/> says why).</summary>
    public InterstitialPacing? Pacing { get; init; }

    /// <summary>What is wrong with a present "InterstitialPacing"; null when it is absent or sound.</summary>
    public string? PacingProblem { get; init; }

    /// <summary>How many of its lists were longer than <see cref="AdMediationServerController.MaxListEntries"/> and cut.</summary>
    public int CutLists { get; init; }

    /// <summary>Throws when anything in the document cannot be read (a lone surrogate escape, for one).</summary>
    public static AdsDocument Read(JsonElement root) => AdMediationServerController.ReadValues(root);
}
