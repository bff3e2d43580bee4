using System.Globalization;
using System.Text.Json;
using TransitDrive.Engine.Net;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Sdk.Analytics;

public delegate void OnPopulateZarnAdsParm();

/// <summary>Fetches this application's analytics configuration and writes it into the analytics manager.</summary>
public sealed class ZarnAnalyticsServerController
{
    private static ZarnAnalyticsServerController? _instance;

    /// <summary>Raised after a configuration with analytics enabled has been applied.</summary>
    public static event OnPopulateZarnAdsParm? onPopulateZarnAdsParmsCallback;

    public string baseURL = "";
    public string packagesURL = "";
    public string ZarnAnalyticsURL = "ZarnAnalytics/";

    public static ZarnAnalyticsServerController Instance => _instance ??= new ZarnAnalyticsServerController();

    /// <summary>The address of the last download; empty before one was made.</summary>
    public string LastRequestUrl { get; private set; } = "";

    /// <summary>Fetches, applies and falls back to the shipped copy; returns when everything is done.</summary>
    public void DownloadAllJsonData(ZarnAnalyticsManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var domain = ZarnAllPluginsDonotDestroy.instance?._domianNameURL ?? DomainName.NONE;
        baseURL = ZarnUtils.GetDomainStringFromEnum(domain);
        if (string.IsNullOrEmpty(baseURL))
        {
            LogError("Dear Developer Select Domain Name");
            return;
        }

        baseURL += ZarnAnalyticsURL;
        packagesURL = manager.Runtime.Application.Identifier + ".json";
        var random = manager.Runtime.Random.Range(0f, 100f);
        LastRequestUrl = baseURL + packagesURL + "?random=" + random.ToString(CultureInfo.InvariantCulture);

        var request = manager.GetAdsJson(LastRequestUrl);
        switch (request.Result)
        {
            case HttpResult.ProtocolError:
                LogError(request.Error ?? "");
                LogError("Package Name: " + packagesURL + " not Found On Server");
                manager.ReadJsonAdsDataFromFile();
                return;
            case HttpResult.ConnectionError:
            case HttpResult.InProgress:
                LogError(request.Error ?? "");
                manager.ReadJsonAdsDataFromFile();
                return;
        }

        var text = request.Text;
        Log("AllJsonData: " + AnalyticsJson.MaskKeys(text));
        var node = AnalyticsJson.Parse(text);
        if (node is null)
        {
            // Unlike a failed request, a bad answer does not fall back to the shipped copy.
            LogError("Error in json response format");
            return;
        }
        populateZarnAnalyticsParamsFromResponse(node.Value, manager);
        manager.SaveAdsDataToFile(text);
    }

    /// <summary>Applies a parsed document to the manager.</summary>
    public void populateZarnAnalyticsParamsFromResponse(JsonElement node, ZarnAnalyticsManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var enabled = AnalyticsJson.Member(node, ZarnAnalyticConstants.KEY_AnalyticsEnabled);
        if (enabled is null || !AnalyticsJson.ReadBool(enabled.Value))
        {
            Log("Analytics are Disabled From Server Side");
            return;
        }

        manager._AnalyticsEnabled = true;
        Log("Analytics are enabled From Server Side");

        if (AnalyticsJson.Member(node, ZarnAnalyticConstants.KEY_DebugMode) is { } debug)
            manager._DebugMode = AnalyticsJson.ReadBool(debug);

        // An ids member that is no object carries no ids: treated as missing rather than as empty ids.
        if (AnalyticsJson.Member(node, ZarnAnalyticConstants.KEY_AnalyticsIDs) is { ValueKind: JsonValueKind.Object } ids)
        {
            manager._adAnalyticsIDS = new ZarnAdAnalyticsIDS
            {
                _FlurryID = AnalyticsJson.ReadText(AnalyticsJson.Member(ids, ZarnAnalyticConstants.KEY_FlurryID)),
                _OneSignalID = AnalyticsJson.ReadText(AnalyticsJson.Member(ids, ZarnAnalyticConstants.KEY_OneSignalID)),
            };
        }
        else
        {
            LogError("Error in json response format");
        }

        onPopulateZarnAdsParmsCallback?.Invoke();
    }

    /// <summary>Applies the shipped text; a text that yields no node switches everything off.</summary>
    public void populateZarnAnalyticsParamsFromFile(string? text, ZarnAnalyticsManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var node = AnalyticsJson.Parse(text);
        if (node is null) PopulateZarnAnalyticsParamsEmpty(manager);
        else populateZarnAnalyticsParamsFromResponse(node.Value, manager);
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
