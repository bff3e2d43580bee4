using System.Collections.Concurrent;
using System.Text.Json;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.PublisherServer;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Core;
using TransitDrive.Sdk.Platform;
using TransitDrive.Sdk.Platform.NativeBridge;
using TransitDrive.Tests.Support;

namespace TransitDrive.Sdk.Tests;

/// <summary>
/// The first scene's SDK objects on a fake clock, optionally against a publisher server on
/// loopback serving the given ads document. Ad loads are delivered at the next frame.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public const string AppId = "com.example.app";
    public const string Prefix = "ZarnLogsManager: ";

    private readonly string _content = Directory.CreateTempSubdirectory("td-ads-").FullName;

    public AdsWorld()
    {
        ZarnDomains.Reset();
        JavaBridge.ResetToDefaults();
        Sim = AdNetworkSimulation.Reset(Runtime, seed: 1);
        Sim.LoadDelay = TimeSpan.Zero;
        Sim.RewardedDuration = 5f;
    }

    public TestRuntime T { get; } = new();
    public GameRuntime Runtime => T.Runtime;
    public MemoryLogSink Log => T.Log;
    public AdNetworkSimulation Sim { get; }
    public PublisherServerHost? Server { get; private set; }
    public ConcurrentQueue<string> ServerLines { get; } = new();
    public ZarnAdsManager Ads { get; private set; } = null!;
    public ZarnAllPluginsDonotDestroy Root { get; private set; } = null!;

    /// <summary>Starts the server; <paramref name="document"/> null serves no ads document at all (404).</summary>
    public AdsWorld Serve(string? document)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_content, "AdsMediation")).FullName;
        if (document is not null) File.WriteAllText(Path.Combine(folder, AppId + ".json"), document);
        Server = PublisherServerHost.Start(new PublisherServerOptions { ContentRoot = _content, Log = ServerLines.Enqueue });
        ZarnDomains.Set(DomainName.BRISKEL_DOT_COM, Server.BaseAddress.ToString());
        return this;
    }

    public AdsWorld Shipped(string? text)
    {
        if (text is not null) Runtime.Resources.Register(ZarnConstants.FILE_PATH_ADSDATA, text);
        return this;
    }

    /// <summary>Builds the SDK objects and runs their first frame, which downloads and applies the configuration.</summary>
    public ZarnAdsManager Start(DomainName domain = DomainName.BRISKEL_DOT_COM, Action<ZarnAdsManager>? configure = null)
    {
        var go = Runtime.CreateObject("ZarnSdk");
        Root = go.AddComponent<ZarnAllPluginsDonotDestroy>(r => r._domianNameURL = domain);
        go.AddComponent<ZarnLogsManager>();
        Ads = go.AddComponent<ZarnAdsManager>(m => configure?.Invoke(m));
        T.Step();
        Settle();
        return Ads;
    }

    /// <summary>A few frames, so loads requested so far report back.</summary>
    public void Settle() => T.Step(3);

    /// <summary>Steps frames until <paramref name="seconds"/> of the runtime's real time have passed.</summary>
    public void Wait(float seconds, float dt = 0.1f) => T.Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>The SDK's lines from the given point on, without the prefix.</summary>
    public List<string> SdkLines(int from = 0) =>
        Log.Messages.Skip(from).Where(m => m.StartsWith(Prefix, StringComparison.Ordinal)).Select(m => m[Prefix.Length..]).ToList();

    /// <summary>The manager's own lines from the given point on.</summary>
    public List<string> ManagerLines(int from = 0) =>
        SdkLines(from).Where(l => l.StartsWith("ZarnAdsManager: ", StringComparison.Ordinal)).Select(l => l["ZarnAdsManager: ".Length..]).ToList();

    public int Mark => Log.Messages.Count;

    /// <summary>An analytics manager with analytics on, not started (so no download), sending to a recorder.</summary>
    public RecordingFlurry AddAnalytics() => RecordingSdk.AddAnalytics(Runtime);

    public GameObject? Ui(string name)
    {
        // The layout is cached per frame; a test looks between frames.
        Runtime.UI.Layout(force: true);
        return Runtime.UI.FindUiObject(name);
    }

    public void Dispose()
    {
        T.Dispose();
        Server?.Dispose();
        ZarnDomains.Reset();
        JavaBridge.ResetToDefaults();
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }
}

/// <summary>Ads documents for tests, written as the publisher writes them.</summary>
public static class AdsDocs
{
    public const string AppIdAdmob = "ca-app-pub-1111~1";
    public const string Banner1 = "ca-app-pub-1111/1";
    public const string Banner2 = "ca-app-pub-1111/2";
    public const string Inter = "ca-app-pub-1111/3";
    public const string InterHigh = "ca-app-pub-1111/4";
    public const string Rewarded = "ca-app-pub-1111/5";
    public const string NativeRect = "ca-app-pub-1111/6";
    public const string UnityGame = "7654321";

    public static Dictionary<string, object?> Ids(string unity = UnityGame, string admobApp = AppIdAdmob) => new()
    {
        ["AdmobAppID"] = admobApp,
        ["AdmobBannerID"] = Banner1,
        ["AdmobBannerID2"] = Banner2,
        ["AdmobInterstitialID"] = Inter,
        ["AdmobInterstitialIDHigh"] = InterHigh,
        ["AdmobRewardedID"] = Rewarded,
        ["AdmobNativeRectID"] = NativeRect,
        ["UnityAppID"] = unity,
    };

    public static object Banner(bool enabled = true, string position = "BottomCentre", string size = "Banner", params string[] networks) =>
        new Dictionary<string, object?> { ["Enabled"] = enabled, ["Position"] = position, ["Size"] = size, ["Network"] = networks };

    public static object Placements(params (string Name, string[] Networks)[] entries) => new Dictionary<string, object?>
    {
        ["placeholder"] = entries.ToDictionary(e => e.Name, e => (object)new Dictionary<string, object> { ["Network"] = e.Networks }),
    };

    /// <summary>Banner 1 from AdMob, banner 2 and the native rectangle, and the given placements.</summary>
    public static Dictionary<string, object?> AdType(string[]? banner1 = null, object? interstitial = null, object? rewarded = null) => new()
    {
        ["BanerAd"] = Banner(true, "BottomCentre", "Banner", banner1 ?? ["Admob"]),
        ["BanerAd2"] = Banner(true, "TopCentre", "Banner", "Admob"),
        ["Interstitial"] = interstitial ?? Placements(("GamePlayComplete", ["Admob"])),
        ["Rewarded"] = rewarded ?? Placements(("LvlRetryRewarded", ["Admob"])),
        ["NativeRect"] = Banner(true, "BottomLeft", "MediumRectangle", "Admob"),
    };

    public static string Config(object? allEnabled = null, object? logs = null, object? testMode = null, object? ids = null,
        object? adType = null, bool withIds = true, bool withAdType = true)
    {
        var doc = new Dictionary<string, object?>
        {
            ["ZarnLogs"] = logs ?? true,
            ["AllEnabled"] = allEnabled ?? true,
        };
        if (testMode is not null) doc["TestMode"] = testMode;
        if (withIds) doc["AdIDs"] = ids ?? Ids();
        if (withAdType) doc["AdType"] = adType ?? AdType();
        return JsonSerializer.Serialize(doc);
    }
}
