using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Sdk.Ads;

/// <summary>
/// Fetches this application's ads configuration from the chosen publisher's server (or falls back
/// to the shipped copy), reads it and writes it into the ads manager's settings.
/// </summary>
public sealed class AdMediationServerController
{
    /// <summary>Deep enough for any sane document; deeper ones are rejected as malformed.</summary>
    public const int MaxJsonDepth = 32;

    private static readonly Lazy<AdMediationServerController> Lazy = new(() => new AdMediationServerController());

    public static AdMediationServerController Instance => Lazy.Value;

    /// <summary>Raised after a configuration with ads enabled and an "AdType" section has been applied.</summary>
    #pragma warning disable IDE1006 // the design's names
    public static event OnPopulateZarnAdsParm? onPopulateZarnAdsParmsCallback;

    public string baseURL = "";
    public string packagesURL = "";
    #pragma warning restore IDE1006
    public string AdsMediationURL = "AdsMediation/";

    private AdMediationServerController() { }

    /// <summary>
    /// Sends the manager's configuration request and returns at once, so another download can
    /// be on its way meanwhile; the manager's own <see cref="DownloadAdsData"/> then waits for
    /// this request instead of sending one. Without a domain it sends nothing, and the download
    /// reports that as before.
    /// </summary>
    public void BeginDownload(ZarnAdsManager manager) => manager.ConfigurationDownload.Begin(() => Address(manager));

    /// <summary>Fetches (or waits for the request begun ahead), applies or falls back; returns when all of it is done.</summary>
    public void DownloadAdsData(ZarnAdsManager manager) => manager.ConfigurationDownload.Download(Steps(manager));

    private DocumentSteps<AdsDocument> Steps(ZarnAdsManager manager) => new()
    {
        Controller = this,
        Answer = manager.GameObject,
        Address = () => Address(manager),
        NoDomainLine = "Dear Developer Select Domain Name For Cross Promotion",
        PackageName = () => packagesURL,
        BodyLine = text => "AllDataJson: " + text,
        Read = ReadDocument,
        Apply = (values, _) => Apply(values, manager),
        ReadShippedCopy = manager.ReadJsonAdsDataFromFile,
    };

    /// <summary>The document's address with a fresh random number; null without a domain.</summary>
    private string? Address(ZarnAdsManager manager)
    {
        baseURL = ZarnUtils.GetDomainStringFromEnum(ZarnAllPluginsDonotDestroy.instance?._domianNameURL ?? DomainName.NONE);
        if (baseURL.Length == 0) return null;
        baseURL += AdsMediationURL;
        var identifier = manager.Runtime.Application.Identifier;
        packagesURL = identifier + ".json";
        var random = manager.Runtime.Random.Range(0f, 100f).ToString(CultureInfo.InvariantCulture);
        // The identifier is escaped so an odd one cannot step outside the ads folder of the server.
        return baseURL + Uri.EscapeDataString(identifier) + ".json" + "?random=" + random;
    }

    /// <summary>Parses the shipped text; a text that yields no document applies the empty configuration.</summary>
    #pragma warning disable IDE1006 // the design's names
    public void populateZarnAdsParamsFromFile(string text, ZarnAdsManager manager)
    #pragma warning restore IDE1006
    {
        if (ReadDocument(text) is { } values) Apply(values, manager);
        else populateZarnAdsParamsEmpty(manager);
    }

    /// <summary>
    /// Every value of the document, or null when it yields none or any of it cannot be read. The
    /// parser throws more than <see cref="JsonException"/> (a lone surrogate escape is an
    /// <see cref="InvalidOperationException"/> only when the text is taken out), so each failure
    /// counts as a malformed document and nothing of it is applied.
    /// </summary>
    public static AdsDocument? ReadDocument(string? text)
    {
        try
        {
            using var document = Parse(text);
            return document is null ? null : AdsDocument.Read(document.RootElement);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>
    /// The parsed document, or null for text that yields no node: empty or malformed text, nesting
    /// deeper than <see cref="MaxJsonDepth"/>, or the bare literal null (as the analytics reader
    /// has it). A top level of another kind (<c>[]</c>, <c>42</c>) is a node: it carries none of
    /// the keys, so applying it ends in the empty configuration.
    /// </summary>
    public static JsonDocument? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxJsonDepth });
        }
        catch (JsonException)
        {
            return null;
        }
        if (document.RootElement.ValueKind != JsonValueKind.Null) return document;
        document.Dispose();
        return null;
    }

    /// <summary>Applies a parsed document to the manager's settings; one that cannot be read in full applies nothing.</summary>
    #pragma warning disable IDE1006 // the design's names
    public void populateZarnAdsParamsFromResponse(JsonElement response, ZarnAdsManager manager)
    #pragma warning restore IDE1006
    {
        AdsDocument values;
        try
        {
            values = AdsDocument.Read(response);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogError(manager.GameObject, "Error in json response format");
            return;
        }
        Apply(values, manager);
    }

    /// <summary>Writes a document's values into the manager, in the order the log lines tell.</summary>
    private void Apply(AdsDocument values, ZarnAdsManager manager)
    {
        if (values.ZarnLogs)
        {
            manager._ZarnLogs = true;
            Log(manager, "ZarnLogs are enabled From Server Side");
        }
        else
        {
            // Printed while the flag still has its old value: only when logging was on before.
            Log(manager, "ZarnLogs are Disabled From Server Side");
            manager._ZarnLogs = false;
        }

        if (!values.AllEnabled)
        {
            Log(manager, "Ads are Disabled From Server Side");
            populateZarnAdsParamsEmpty(manager);
            return;
        }
        manager._AllEnabled = true;
        Log(manager, "Ads are enabled From Server Side");

        if (values.TestMode is { } testMode) manager._TestMode = testMode;

        if (values.Ids is { } ids) manager._zarnAdNetworkIDS = ids;
        else LogError(this, "Error in json response format");

        ApplyPacing(values, manager);

        if (values.AdType is not { } adType) return;
        if (values.CutLists > 0)
            LogError(this, $"{values.CutLists} list(s) of the ads document held more than {MaxListEntries} entries;"
                + $" only the first {MaxListEntries} of each are used");
        manager._zarnAdType = adType;

        onPopulateZarnAdsParmsCallback?.Invoke();
    }

    /// <summary>Any document applied replaces the pacing; an entry that is absent or cannot be used paces nothing.</summary>
    private void ApplyPacing(AdsDocument values, ZarnAdsManager manager)
    {
        manager._interstitialPacing = values.Pacing ?? InterstitialPacing.None;
        if (values.PacingProblem is { } problem)
            LogError(this, "Error in json " + ZarnConstants.KEY_InterstitialPacing + ": " + problem + "; interstitials are not paced");
    }

    /// <summary>Ads off, logging on, ids empty, fresh per-format records; the networks stay down.</summary>
    #pragma warning disable IDE1006 // the design's names
    public void populateZarnAdsParamsEmpty(ZarnAdsManager manager)
    #pragma warning restore IDE1006
    {
        manager._ZarnLogs = true;
        manager._AllEnabled = false;
        manager._TestMode = false;
        manager._zarnAdNetworkIDS = new ZarnAdNetworkIDS
        {
            _admobAppID = "", _admobBannerID = "", _admobBannerID2 = "", _admobInterstitialID = "",
            _admobRewardedID = "", _admobNativeRectID = "", _unityAppID = "", _fbBannerID = "", _fbInterID = "",
            _fbRewardedID = "", _ISAPPID = "", _AppLovinSDKKey = "", _MopubBannerID = "", _MopubInterstitialID = "",
            _MopubRewardedID = "",
        };
        manager._zarnAdType = new ZarnAdType();
        manager._interstitialPacing = InterstitialPacing.None;
    }

    // ---- reading values ---------------------------------------------------------------------

    /// <summary>
    /// "true" and "false" in any letter case, quoted or not, read as themselves; any other
    /// non-empty value reads as true; an empty or absent one as false. Null, objects and arrays
    /// carry no value and read as false.
    /// </summary>
    public static bool ReadBool(JsonElement parent, string key) => Member(parent, key, out var value) && ReadBool(value);

    public static bool ReadBool(JsonElement value)
    {
        string text;
        switch (value.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String: text = value.GetString() ?? ""; break;
            case JsonValueKind.Number: text = value.GetRawText(); break;
            default: return false;
        }
        if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return text.Length > 0;
    }

    /// <summary>A string as written; a number or boolean as its text; absent (null) otherwise.</summary>
    public static string? ReadText(JsonElement parent, string key)
    {
        if (!Member(parent, key, out var value)) return null;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => null,
        };
    }

    /// <summary>
    /// One entry per array element, in order, up to <see cref="MaxListEntries"/>; a missing or
    /// non-array "Network" is the empty list.
    /// </summary>
    public static List<AdNetworkName> ReadNetworks(JsonElement parent) => ReadNetworks(parent, new Reading());

    /// <summary>
    /// The most entries read from any one list of a document. Nine networks exist and twenty
    /// placements; a longer list is only repetition, and each entry costs memory and work.
    /// </summary>
    public const int MaxListEntries = 256;

    /// <summary>What one document's reading shares: equal network lists, and how many lists it cut.</summary>
    private sealed class Reading
    {
        public readonly Dictionary<long, List<AdNetworkName>> Shared = [];
        public int Cut;

        public int Bound(int count)
        {
            if (count <= MaxListEntries) return count;
            Cut++;
            return MaxListEntries;
        }
    }

    /// <summary>Reads every value of a document; throws on anything the parser cannot give out.</summary>
    internal static AdsDocument ReadValues(JsonElement response)
    {
        var reading = new Reading();
        var ids = Object(response, ZarnConstants.KEY_AdIDs) is { } idsSection ? ReadIds(idsSection) : null;
        ZarnAdType? adType = null;
        if (Object(response, ZarnConstants.KEY_ADTYPE) is { } section)
        {
            adType = new ZarnAdType
            {
                _zarnBannerMediation = ReadBanner(section, ZarnConstants.KEY_BanerAd, reading),
                _zarnBannerMediation2 = ReadBanner(section, ZarnConstants.KEY_BanerAd2, reading),
                _zarnInterstitialMediation =
                    new ZarnInterstitialMediation { _placeHolder = ReadPlacements(section, ZarnConstants.KEY_Interstitial, reading) },
                _zarnInterstitialMediationLow = new ZarnInterstitialMediation(),
                _zarnRewardedMediation = new ZarnRewardedMediation { _placeHolder = ReadPlacements(section, ZarnConstants.KEY_Rewarded, reading) },
                _zarnNativeRectMediation = ReadNativeRect(section, ZarnConstants.KEY_NativeRect, reading),
            };
        }
        InterstitialPacing? pacing = null;
        string? pacingProblem = null;
        if (Member(response, ZarnConstants.KEY_InterstitialPacing, out var pacingEntry))
            pacing = InterstitialPacing.Read(pacingEntry, out pacingProblem);
        return new AdsDocument
        {
            ZarnLogs = ReadBool(response, ZarnConstants.KEY_ZarnLogs),
            AllEnabled = ReadBool(response, ZarnConstants.KEY_AllEnabled),
            TestMode = Member(response, ZarnConstants.KEY_TestMode, out _) ? ReadBool(response, ZarnConstants.KEY_TestMode) : null,
            Ids = ids,
            AdType = adType,
            CutLists = reading.Cut,
            Pacing = pacing,
            PacingProblem = pacingProblem,
        };
    }

    private static ZarnAdNetworkIDS ReadIds(JsonElement ids) => new()
    {
        _admobAppID = ReadText(ids, ZarnConstants.KEY_AdmobAppID),
        _admobBannerID = ReadText(ids, ZarnConstants.KEY_AdmobBannerID),
        _admobBannerID2 = ReadText(ids, ZarnConstants.KEY_AdmobBannerID2),
        _admobInterstitialID = ReadText(ids, ZarnConstants.KEY_AdmobInterstitialID),
        _admobInterstitialIDHigh = ReadText(ids, ZarnConstants.KEY_AdmobInterstitialIDHigh),
        _admobRewardedID = ReadText(ids, ZarnConstants.KEY_AdmobRewardedID),
        _admobNativeRectID = ReadText(ids, ZarnConstants.KEY_AdmobNativeRectID),
        _unityAppID = ReadText(ids, ZarnConstants.KEY_UnityAppID),
        _fbBannerID = ReadText(ids, ZarnConstants.KEY_FBBannerID),
        _fbInterID = ReadText(ids, ZarnConstants.KEY_FBInterID),
        _fbRewardedID = ReadText(ids, ZarnConstants.KEY_FBRewardedID),
        _ISAPPID = ReadText(ids, ZarnConstants.KEY_ISAPPID),
        _AppLovinSDKKey = ReadText(ids, ZarnConstants.KEY_AppLovinSDKKey),
        _MopubBannerID = ReadText(ids, ZarnConstants.KEY_MopubBannerID),
        _MopubInterstitialID = ReadText(ids, ZarnConstants.KEY_MopubInterstitialID),
        _MopubRewardedID = ReadText(ids, ZarnConstants.KEY_MopubRewardedID),
    };

    /// <summary>
    /// As above; with a cache, placements whose lists are equal share one list object. Documents
    /// list thousands of placements with a handful of distinct lists, and nothing changes a list
    /// once read, so sharing saves most of the allocation.
    /// </summary>
    private static List<AdNetworkName> ReadNetworks(JsonElement parent, Reading reading)
    {
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(NetworkKey, out var array) ||
            array.ValueKind != JsonValueKind.Array) return [];
        var count = reading.Bound(array.GetArrayLength());
        if (count > MaxSharedLength) return ReadList(array, count);
        var shared = reading.Shared;

        // Pack the list into one number: its length, then four bits a network.
        Span<AdNetworkName> items = stackalloc AdNetworkName[MaxSharedLength];
        long key = count;
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            var network = item.ValueKind == JsonValueKind.String ? NetworkOf(item) : AdNetworkName.NONE;
            items[i++] = network;
            key = key << 4 | (long)((int)network + 1);
        }
        if (shared.TryGetValue(key, out var list)) return list;
        list = new List<AdNetworkName>(count);
        foreach (var n in items[..count]) list.Add(n);
        shared[key] = list;
        return list;
    }

    // Fifteen networks of four bits and the length fit in 64 bits.
    private const int MaxSharedLength = 14;

    private static List<AdNetworkName> ReadList(JsonElement array, int count)
    {
        var list = new List<AdNetworkName>(count);
        foreach (var item in array.EnumerateArray())
        {
            if (list.Count == count) break;
            list.Add(item.ValueKind == JsonValueKind.String ? NetworkOf(item) : AdNetworkName.NONE);
        }
        return list;
    }

    private static readonly byte[] NetworkKey = System.Text.Encoding.UTF8.GetBytes(ZarnConstants.KEY_Network);

    private static readonly (byte[] Name, AdNetworkName Value)[] NetworkNames =
        Enum.GetValues<AdNetworkName>()
            .Select(v => (Name: NameOf(v), Value: v))
            .Where(p => p.Name is not null && ZarnUtils.GetNetworkNameEnumFromString(p.Name) == p.Value)
            .Select(p => (System.Text.Encoding.UTF8.GetBytes(p.Name!), p.Value))
            .ToArray();

    private static readonly (byte[] Name, PlaceholderName Value)[] PlacementNames =
        Enum.GetValues<PlaceholderName>()
            .Where(v => v != PlaceholderName.NONE && ZarnUtils.GetPlaceholderNameEnumFromString(v.ToString()) == v)
            .Select(v => (System.Text.Encoding.UTF8.GetBytes(v.ToString()), v))
            .ToArray();

    private static string? NameOf(AdNetworkName v) => v switch
    {
        AdNetworkName.ADMOB => ZarnConstants.KEY_Admob,
        AdNetworkName.UNITY => ZarnConstants.KEY_Unity,
        AdNetworkName.ZARNADS => ZarnConstants.KEY_ZarnAds,
        AdNetworkName.APPLOVIN => ZarnConstants.KEY_Applovin,
        AdNetworkName.FACEBOOK => ZarnConstants.KEY_Facebook,
        AdNetworkName.IRONSOURCE => ZarnConstants.KEY_IronSource,
        AdNetworkName.MOPUB => ZarnConstants.KEY_Mopub,
        _ => null,
    };

    private static AdNetworkName NetworkOf(JsonElement item)
    {
        var raw = JsonMarshal.GetRawUtf8Value(item);
        // Without escapes the text between the quotes is the value itself, and spans compare lengths first.
        if (raw.Length >= 2 && raw.IndexOf((byte)'\\') < 0)
        {
            var text = raw[1..^1];
            foreach (var (name, value) in NetworkNames)
                if (text.SequenceEqual(name)) return value;
            return AdNetworkName.NONE;
        }
        foreach (var (name, value) in NetworkNames)
            if (item.ValueEquals(name)) return value;
        return AdNetworkName.NONE;
    }

    private static PlaceholderName PlacementOf(JsonProperty property)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        if (raw.IndexOf((byte)'\\') < 0)
        {
            foreach (var (name, value) in PlacementNames)
                if (raw.SequenceEqual(name)) return value;
            return PlaceholderName.NONE;
        }
        foreach (var (name, value) in PlacementNames)
            if (property.NameEquals(name)) return value;
        return PlaceholderName.NONE;
    }

    private static ZarnBannerMediation ReadBanner(JsonElement adType, string key, Reading reading)
    {
        var (enabled, position, size, networks) = ReadBannerFields(adType, key, reading);
        return new ZarnBannerMediation { _isEnabled = enabled, _position = position, _size = size, _adNetworkName = networks };
    }

    private static ZarnNativeRectMediation ReadNativeRect(JsonElement adType, string key, Reading reading)
    {
        var (enabled, position, size, networks) = ReadBannerFields(adType, key, reading);
        return new ZarnNativeRectMediation { _isEnabled = enabled, _position = position, _size = size, _adNetworkName = networks };
    }

    /// <summary>An absent section, or one that is not an object, reads as all defaults.</summary>
    private static (bool, BannerPosition, BannerSize, List<AdNetworkName>) ReadBannerFields(JsonElement adType, string key, Reading reading)
    {
        if (Object(adType, key) is not { } section)
            return (false, ZarnUtils.GetBannerPositionEnumFromString(null), ZarnUtils.GetBannerSizeEnumFromString(null), []);
        return (ReadBool(section, ZarnConstants.KEY_Enabled),
            ZarnUtils.GetBannerPositionEnumFromString(ReadText(section, ZarnConstants.KEY_Position)),
            ZarnUtils.GetBannerSizeEnumFromString(ReadText(section, ZarnConstants.KEY_Size)),
            ReadNetworks(section, reading));
    }

    /// <summary>The placements of a section in document order; a key that names no placement still makes an entry.</summary>
    private static List<PlaceHolder> ReadPlacements(JsonElement adType, string key, Reading reading)
    {
        if (Object(adType, key) is not { } section || Object(section, ZarnConstants.KEY_placeholder) is not { } placeholders) return [];
        var count = reading.Bound(placeholders.GetPropertyCount());
        var list = new List<PlaceHolder>(count);
        foreach (var placement in placeholders.EnumerateObject())
        {
            if (list.Count == count) break;
            list.Add(new PlaceHolder(PlacementOf(placement),
                placement.Value.ValueKind == JsonValueKind.Object ? ReadNetworks(placement.Value, reading) : []));
        }
        return list;
    }

    private static bool Member(JsonElement parent, string key, out JsonElement value)
    {
        value = default;
        return parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(key, out value);
    }

    /// <summary>The member when it is an object; a member of another type counts as absent.</summary>
    private static JsonElement? Object(JsonElement parent, string key) =>
        Member(parent, key, out var value) && value.ValueKind == JsonValueKind.Object ? value : null;

    private static void Log(object who, string text) => ZarnLogsManager.instance?.DebugLog(who, text);

    private static void LogError(object who, string text) => ZarnLogsManager.instance?.DebugLogError(who, text);
}
