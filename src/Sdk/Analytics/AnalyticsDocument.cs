using System.Text.Json;

namespace TransitDrive.Sdk.Analytics;

/// <summary>The values of one analytics document, read in full before any of them is applied.</summary>
public sealed class AnalyticsDocument
{
    /// <summary>"AnalyticsEnabled" present and reading true.</summary>
    public bool Enabled { get; init; }

    /// <summary>Null when "DebugMode" is absent.</summary>
    public bool? DebugMode { get; init; }

    /// <summary>Null when "AnalyticsIDs" is absent; an ids member that is no object carries no ids and counts as absent.</summary>
    public ZarnAdAnalyticsIDS? Ids { get; init; }

    /// <summary>Null when the text yields no node or any value of it cannot be read.</summary>
    public static AnalyticsDocument? FromText(string? text) => AnalyticsJson.Parse(text) is { } node ? FromNode(node) : null;

    /// <summary>
    /// Null when a value cannot be read: the parser refuses some texts only when they are taken
    /// out (a lone surrogate escape is an <see cref="InvalidOperationException"/>), so any
    /// failure counts as a malformed document.
    /// </summary>
    public static AnalyticsDocument? FromNode(JsonElement node)
    {
        try
        {
            var enabled = AnalyticsJson.Member(node, ZarnAnalyticConstants.KEY_AnalyticsEnabled);
            var debug = AnalyticsJson.Member(node, ZarnAnalyticConstants.KEY_DebugMode);
            var ids = AnalyticsJson.Member(node, ZarnAnalyticConstants.KEY_AnalyticsIDs);
            return new AnalyticsDocument
            {
                Enabled = enabled is { } e && AnalyticsJson.ReadBool(e),
                DebugMode = debug is { } d ? AnalyticsJson.ReadBool(d) : null,
                Ids = ids is { ValueKind: JsonValueKind.Object } i
                    ? new ZarnAdAnalyticsIDS
                    {
                        _FlurryID = AnalyticsJson.ReadText(AnalyticsJson.Member(i, ZarnAnalyticConstants.KEY_FlurryID)),
                        _OneSignalID = AnalyticsJson.ReadText(AnalyticsJson.Member(i, ZarnAnalyticConstants.KEY_OneSignalID)),
                    }
                    : null,
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}
