using System.Globalization;
using System.Text.Json;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Sdk.Analytics;

/// <summary>Fetches this application's analytics configuration and writes it into the analytics manager.</summary>
public sealed class ZarnAnalyticsServerController
{
    private static ZarnAnalyticsServerController? _instance;

    /// <summary>Raised after a configuration with analytics enabled has been applied.</summary>
    #pragma warning disable IDE1006 // the design's names
    public static event OnPopulateZarnAdsParm? onPopulateZarnAdsParmsCallback;

    public string baseURL = "";
    public string packagesURL = "";
    #pragma warning restore IDE1006
    public string ZarnAnalyticsURL = "ZarnAnalytics/";

    public static ZarnAnalyticsServerController Instance => _instance ??= new ZarnAnalyticsServerController();

    /// <summary>The address of the last download; empty before one was made.</summary>
    public string LastRequestUrl { get; private set; } = "";

    /// <summary>
    /// Sends the manager's configuration request and returns at once, so another download can
    /// be on its way meanwhile; the manager's own <see cref="DownloadAllJsonData"/> then waits
    /// for this request instead of sending one. Without a domain it sends nothing, and the
    /// download reports that as before.
    /// </summary>
    public void BeginDownload(ZarnAnalyticsManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.ConfigurationDownload.Begin(() => Address(manager));
    }

    /// <summary>Fetches (or waits for the request begun ahead), applies and falls
    /// back to the shipped copy; returns when everything is done.</summary>
    public void DownloadAllJsonData(ZarnAnalyticsManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.ConfigurationDownload.Download(Steps(manager));
    }

    private DocumentSteps<AnalyticsDocument> Steps(ZarnAnalyticsManager manager) => new()
    {
        Controller = this,
        Answer = this,
        Address = () => Address(manager),
        NoDomainLine = "Dear Developer Select Domain Name",
        PackageName = () => packagesURL,
        BodyLine = text => "AllJsonData: " + AnalyticsJson.MaskKeys(text),
        Read = AnalyticsDocument.FromText,
        Apply = (values, text) =>
        {
            Apply(values, manager);
            manager.SaveAdsDataToFile(text);
        },
        ReadShippedCopy = manager.ReadJsonAdsDataFromFile,
    };

    /// <summary>Sets <see cref="LastRequestUrl"/> with a fresh random number and gives it; null without a domain.</summary>
    private string? Address(ZarnAnalyticsManager manager)
    {
        var domain = ZarnAllPluginsDonotDestroy.instance?._domianNameURL ?? DomainName.NONE;
        baseURL = ZarnUtils.GetDomainStringFromEnum(domain);
        if (string.IsNullOrEmpty(baseURL)) return null;

        baseURL += ZarnAnalyticsURL;
        packagesURL = manager.Runtime.Application.Identifier + ".json";
        var random = manager.Runtime.Random.Range(0f, 100f);
        LastRequestUrl = baseURL + packagesURL + "?random=" + random.ToString(CultureInfo.InvariantCulture);
        return LastRequestUrl;
    }

    /// <summary>Applies a parsed document to the manager; one that cannot be read in full applies nothing.</summary>
    #pragma warning disable IDE1006 // the design's names
    public void populateZarnAnalyticsParamsFromResponse(JsonElement node, ZarnAnalyticsManager manager)
    #pragma warning restore IDE1006
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (AnalyticsDocument.FromNode(node) is not { } values)
        {
            LogError("Error in json response format");
            return;
        }
        Apply(values, manager);
    }

    private void Apply(AnalyticsDocument values, ZarnAnalyticsManager manager)
    {
        if (!values.Enabled)
        {
            Log("Analytics are Disabled From Server Side");
            return;
        }

        manager._AnalyticsEnabled = true;
        Log("Analytics are enabled From Server Side");

        if (values.DebugMode is { } debug) manager._DebugMode = debug;

        if (values.Ids is { } ids) manager._adAnalyticsIDS = ids;
        else LogError("Error in json response format");

        onPopulateZarnAdsParmsCallback?.Invoke();
    }

    /// <summary>Applies the shipped text; a text that yields no node, or cannot be read, switches everything off.</summary>
    #pragma warning disable IDE1006 // the design's names
    public void populateZarnAnalyticsParamsFromFile(string? text, ZarnAnalyticsManager manager)
    #pragma warning restore IDE1006
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (AnalyticsDocument.FromText(text) is { } values) Apply(values, manager);
        else PopulateZarnAnalyticsParamsEmpty(manager);
    }

    public void PopulateZarnAnalyticsParamsEmpty(ZarnAnalyticsManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager._AnalyticsEnabled = false;
        manager._DebugMode = false;
        manager._adAnalyticsIDS = new ZarnAdAnalyticsIDS();
    }

    private void Log(string line) => ZarnLogsManager.instance?.DebugLog(this, line);

    private void LogError(string line) => ZarnLogsManager.instance?.DebugLogError(this, line);
}
