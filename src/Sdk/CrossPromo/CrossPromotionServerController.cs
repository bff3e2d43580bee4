using System.Collections;
using System.Globalization;
using System.Text.Json;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Imaging;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Net;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>
/// Fetches what to advertise: this application's promotion group, the server's switch, the
/// catalogue and one picture per promoted game for each form, and hands each finished list to
/// the views through a class-wide notification. Every enabling runs one complete cycle in
/// routines, so the frame never waits for the network.
/// </summary>
public sealed class CrossPromotionServerController : Behaviour
{
    public delegate void OnCrossPromoIconLoaded(List<AppDetails> apps);
    public delegate void OnInterstitialLoaded(List<AppDetails> apps);
    public delegate void OnCrossPromoBannerLoaded(List<AppDetails> apps);

    #pragma warning disable IDE1006 // the design's names
    public static event OnCrossPromoIconLoaded? _onCrossPromoIconLoaded;
    public static event OnInterstitialLoaded? _onInterstitialLoaded;
    public static event OnCrossPromoBannerLoaded? _onCrossPromoBannerLoaded;
    #pragma warning restore IDE1006

    /// <summary>Bounds each request, so a server that never answers ends the cycle instead of holding it.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    public List<AppDetails> CrossPromotionApps = [];

    #pragma warning disable IDE1006 // the design's names
    private string googleStoreBaseURL = "https://play.google.com/store/apps/details?id=";
    #pragma warning restore IDE1006
#pragma warning disable CS0414, CS0169, IDE0051, IDE0052 // kept with the design's other settings; no operation reads them
    #pragma warning disable IDE1006 // the design's names
    private string appStoreBaseURL = "itms-apps://itunes.apple.com/app/id";
    #pragma warning restore IDE1006
#pragma warning restore CS0414, CS0169, IDE0051, IDE0052
    #pragma warning disable IDE1006 // the design's names
    private string? storeBaseURL;
    private string baseURL = "";
    private Texture2D? texture;
    private string packagesURL = "MoreApps.json";
    private string controllerName = "GroupsController.php?unique_identifier=";
    private string controllerName2 = "EnableController.php?unique_identifier=";
    private string crossPromoURL = "CrossPromotion/";
    private string iconsExtention = ".png";
    private string iconsURL = "Icons/";
    private string InterStitialExtention = ".jpg";
    private string InterStitialURL = "Interstitials/";
    private string BannerExtention = ".jpg";
    private string BannerURL = "Banner/";
    #pragma warning restore IDE1006
#pragma warning disable CS0414, CS0169, IDE0051, IDE0052 // kept with the design's other settings; no operation reads them
    #pragma warning disable IDE1006 // the design's names
    private int currentIndex;
    private string? currentURL;
    private int totalApps;
    private string? platform;
    private string Name1 = "Group1";
    private string Name2 = "Group2";
    private string Name3 = "Group3";
    private string Name4 = "Group4";
    private string Name5 = "Group5";
    #pragma warning restore IDE1006
#pragma warning restore CS0414, CS0169, IDE0051, IDE0052

    public static CrossPromotionServerController? Instance;

    #pragma warning disable IDE1006 // the design's names
    private string? group;
    private string? IsEnabled;
    #pragma warning restore IDE1006

    /// <summary>The store page prefix in use (Google Play's app-details address).</summary>
    public string StoreBaseURL => storeBaseURL ?? googleStoreBaseURL;

    protected override void Awake()
    {
        platform = "Android";
        storeBaseURL = googleStoreBaseURL;
    }

    /// <summary>
    /// The most decoded picture memory one cycle keeps, the three forms together. The sample
    /// catalogue takes about 11 MiB; a picture that does not fit in what is left is not decoded,
    /// the rest of its form are not fetched, and their games keep their places in the list with
    /// the placeholder.
    /// </summary>
    public const long PictureMemoryBudget = 32L << 20;

    #pragma warning disable IDE1006 // the design's names
    private long _pictureBytes;
    private bool _budgetLineWritten;
    // One picture decodes at a time, so a cycle's passing memory is one picture's, not three.
    private bool _decoderBusy;
    private Texture2D? _placeholder;
    #pragma warning restore IDE1006

    /// <summary>What the pictures kept by the current cycle take once decoded.</summary>
    public long PictureBytes => _pictureBytes;

    protected override void OnEnable()
    {
        _decoderBusy = false;
        var domain = ZarnAllPluginsDonotDestroy.instance?._domianNameURL ?? DomainName.NONE;
        baseURL = ZarnUtils.GetDomainStringFromEnum(domain);
        if (string.IsNullOrEmpty(baseURL))
        {
            LogError("Dear Developer Select Domain Name For Cross Promotion");
            return;
        }
        baseURL += crossPromoURL;
        GetApps();
    }

    public void GetApps() => StartCoroutine(GetGroup());

    public IEnumerator GetGroup()
    {
        var identifier = Runtime.Application.Identifier;
        // Both addresses are fixed before either request goes out, so the two answers belong to one cycle.
        var groupAddress = CrossPromoAddresses.Controller(baseURL, controllerName, identifier);
        var switchAddress = CrossPromoAddresses.Controller(baseURL, controllerName2, identifier);

        var requestA = SdkRequests.Get(Runtime, groupAddress, RequestTimeout);
        yield return new WaitUntil(() => requestA.IsDone);
        var requestB = SdkRequests.Get(Runtime, switchAddress, RequestTimeout);
        yield return new WaitUntil(() => requestB.IsDone);

        if (requestA.Result != HttpResult.Success)
        {
            LogError(requestA.Error ?? "");
            yield break;
        }

        group = requestA.Text;
        IsEnabled = requestB.Text;

        if (!group.Contains("Group", StringComparison.Ordinal))
        {
            LogError("Package name missmatch");
            yield break;
        }
        if (IsEnabled != "1")
        {
            LogInfo("Cross Promotion Is Disabled From Server Side");
            yield break;
        }
        StartCoroutine(GetJSON());
    }

    public IEnumerator GetJSON()
    {
        var request = SdkRequests.Get(Runtime, baseURL + packagesURL + "?random=" + RandomText(), RequestTimeout);
        yield return new WaitUntil(() => request.IsDone);

        if (request.Result != HttpResult.Success)
        {
            Runtime.Log.Info(request.Error ?? "");
            yield break;
        }

        var packages = GroupPackages(request.Text, group ?? "", out var listed);
        if (packages is null) yield break;
        if (listed > MaxPackages)
            LogError($"The catalogue's group lists {listed} packages; only the first {MaxPackages} are promoted");

        _pictureBytes = 0;
        _budgetLineWritten = false;
        StartCoroutine(LoadIcons(packages));
        StartCoroutine(LoadInterstitials(packages));
        StartCoroutine(LoadBanner(packages));
    }

    /// <summary>The most packages promoted from one group: each costs three picture downloads and three pictures in memory.</summary>
    public const int MaxPackages = 256;

    /// <summary>
    /// The package names listed under <paramref name="groupName"/> (exact key, letter case
    /// included), at most <see cref="MaxPackages"/>; empty when the group is absent or not a
    /// list; null when the text is not JSON or any of it cannot be read (the parser refuses
    /// a lone surrogate escape only when the text is taken out, and not with a
    /// <see cref="JsonException"/>). <paramref name="listed"/> is how many the group held.
    /// Entries that are not texts cannot name a package and are left out.
    /// </summary>
    public static List<string>? GroupPackages(string catalogue, string groupName, out int listed)
    {
        listed = 0;
        try
        {
            using var document = JsonDocument.Parse(catalogue);
            var packages = new List<string>();
            if (document.RootElement.ValueKind != JsonValueKind.Object) return packages;
            var found = false;
            foreach (var member in document.RootElement.EnumerateObject())
            {
                // Every name is read, so a bad one anywhere makes the whole catalogue malformed.
                if (found || member.Name != groupName) continue;
                found = true;
                if (member.Value.ValueKind != JsonValueKind.Array) continue;
                foreach (var entry in member.Value.EnumerateArray())
                {
                    if (entry.ValueKind != JsonValueKind.String) continue;
                    listed++;
                    var name = entry.GetString()!;
                    if (packages.Count < MaxPackages) packages.Add(name);
                }
            }
            return packages;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            listed = 0;
            return null;
        }
    }

    public static List<string>? GroupPackages(string catalogue, string groupName) => GroupPackages(catalogue, groupName, out _);

    public IEnumerator LoadIcons(List<string> packages) =>
        LoadPictures(packages, iconsURL, iconsExtention, CrossPromoObjects.IconPictureFit,
            "icon Loading start For Package .... ", "Load Cross Promo Icon Error: ",
            list => Raise(_onCrossPromoIconLoaded, h => h(list)));

    public IEnumerator LoadInterstitials(List<string> packages) =>
        LoadPictures(packages, InterStitialURL, InterStitialExtention, CrossPromoObjects.InterstitialPictureFit,
            "interstitial Loading start For Package .... ", "LoadInterstitials: ",
            list => Raise(_onInterstitialLoaded, h => h(list)));

    public IEnumerator LoadBanner(List<string> packages) =>
        LoadPictures(packages, BannerURL, BannerExtention, CrossPromoObjects.BannerPictureFit,
            "Banner Loading start For Package .... ", "Load Cross Promo Banner Error: ",
            list => Raise(_onCrossPromoBannerLoaded, h => h(list)));

    private IEnumerator LoadPictures(List<string> packages, string folder, string extension, PictureFit fit, string startLine, string errorPrefix,
        Action<List<AppDetails>> handOver)
    {
        var apps = new List<AppDetails>();
        var identifier = Runtime.Application.Identifier;
        var full = false;
        for (var i = 0; i < packages.Count; i++)
        {
            var package = packages[i];
            if (package == identifier) continue;
            // Once one picture of this form has not fitted, the rest are not even fetched.
            if (full)
            {
                apps.Add(LeftOut(folder + package + extension, package));
                continue;
            }
            LogInfo(startLine + package);

            var request = SdkRequests.Get(Runtime, CrossPromoAddresses.Picture(baseURL, folder, package, extension, RandomText()), RequestTimeout);
            yield return new WaitUntil(() => request.IsDone);
            if (request.Result != HttpResult.Success)
            {
                LogInfo(errorPrefix + request.Error);
                continue;
            }

            var name = folder + package + extension;
            // The header tells what the picture will cost at its shown size before any of it is decoded.
            long reserved = 0;
            if (ImageDecoder.TryReadSize(request.Data, out var width, out var height))
            {
                reserved = fit.Bytes(width, height);
                if (_pictureBytes + reserved > PictureMemoryBudget)
                {
                    full = true;
                    apps.Add(LeftOut(name, package));
                    continue;
                }
                _pictureBytes += reserved;
            }

            yield return new WaitUntil(() => !_decoderBusy);
            _decoderBusy = true;
            // Decoded off the main thread and scaled to the view's size as it goes, so no picture
            // can hold up a frame or be held larger than it is shown; bytes that do not decode
            // give the placeholder and an error line, never an exception.
            var decoding = ImageDecoder.DecodeInBackground(request.Data, name, fit: fit);
            yield return new WaitUntil(() => decoding.IsDone);
            _decoderBusy = false;
            texture = decoding.Finish(Runtime.Log);
            _pictureBytes -= reserved;
            if (texture.IsPlaceholder)
            {
                apps.Add(new AppDetails(CrossPromoAddresses.StorePage(StoreBaseURL, package), new Sprite(Placeholder, name: package), package));
                continue;
            }
            if (_pictureBytes + texture.Pixels.Length > PictureMemoryBudget)
            {
                full = true;
                apps.Add(LeftOut(name, package));
                continue;
            }
            _pictureBytes += texture.Pixels.Length;
            var sprite = new Sprite(texture, name: package);
            apps.Add(new AppDetails(CrossPromoAddresses.StorePage(StoreBaseURL, package), sprite, package));
        }
        if (apps.Count == 0) yield break;
        handOver(apps);
    }

    /// <summary>One stand-in for every picture not kept, so a catalogue of thousands costs one.</summary>
    private Texture2D Placeholder => _placeholder ??= ImageDecoder.CreatePlaceholder("cross-promotion placeholder");

    /// <summary>A game whose picture does not fit the budget: listed with the placeholder; the first of a cycle is logged.</summary>
    private AppDetails LeftOut(string name, string package)
    {
        if (!_budgetLineWritten)
        {
            _budgetLineWritten = true;
            Runtime.Log.Error($"Cross-promotion pictures past the {PictureMemoryBudget >> 20} MiB picture budget are left out"
                + $" and show the placeholder, from '{name}' on");
        }
        return new AppDetails(CrossPromoAddresses.StorePage(StoreBaseURL, package), new Sprite(Placeholder, name: package), package);
    }

    /// <summary>Calls each handler on its own, so one failing receiver does not keep the list from the others.</summary>
    private void Raise<T>(T? handlers, Action<T> call) where T : Delegate =>
        Runtime.Log.Raise(handlers, call, static h => $"Exception in a cross-promotion list handler ({h.Method.Name})");

    // The invariant form, so the query reads the same on every machine ("12.5", never "12,5").
    private string RandomText() => Runtime.Random.Range(0f, 100f).ToString(CultureInfo.InvariantCulture);

    private void LogInfo(string text) => ZarnLogsManager.instance?.DebugLog(this, text);

    private void LogError(string text) => ZarnLogsManager.instance?.DebugLogError(this, text);
}
