using System.Net;
using System.Net.Sockets;
using StbImageWriteSharp;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Platform;
using TransitDrive.PublisherServer;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Core;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform.Analytics;
using TransitDrive.Tests.Support;

namespace TransitDrive.Sdk.Tests.CrossPromo;

/// <summary>A content folder for the publisher server, written file by file by each test.</summary>
public sealed class PublisherContent : IDisposable
{
    public PublisherContent() => Root = Directory.CreateTempSubdirectory("td-crosspromo-").FullName;

    public string Root { get; }

    public PublisherContent Groups(string json) => Write("CrossPromotion/groups.json", json);
    public PublisherContent Enabled(string json) => Write("CrossPromotion/enabled.json", json);
    public PublisherContent Catalogue(string text) => Write("CrossPromotion/MoreApps.json", text);

    /// <summary>Icon (PNG), interstitial and banner (JPEG) pictures for each package.</summary>
    public PublisherContent AllPictures(params string[] packages)
    {
        foreach (var p in packages)
        {
            Write($"CrossPromotion/Icons/{p}.png", Pictures.Png(8, 6));
            Write($"CrossPromotion/Interstitials/{p}.jpg", Pictures.Jpeg(16, 9));
            Write($"CrossPromotion/Banner/{p}.jpg", Pictures.Jpeg(32, 4));
        }
        return this;
    }

    public PublisherContent Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public PublisherContent Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public void Delete(string relative) => File.Delete(Path.Combine(Root, relative));

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public static class Pictures
{
    public static byte[] Png(int w, int h) => Encode(w, h, (writer, data, s) => writer.WritePng(data, w, h, ColorComponents.RedGreenBlueAlpha, s));

    public static byte[] Jpeg(int w, int h) => Encode(w, h, (writer, data, s) => writer.WriteJpg(data, w, h, ColorComponents.RedGreenBlueAlpha, s, 90));

    private static byte[] Encode(int w, int h, Action<ImageWriter, byte[], Stream> write)
    {
        var data = new byte[w * h * 4];
        for (var i = 0; i < data.Length; i++) data[i] = (byte)(i * 7);
        using var stream = new MemoryStream();
        write(new ImageWriter(), data, stream);
        return stream.ToArray();
    }
}

public sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = [];

    /// <summary>Runs as each page is opened, to see what had happened by then.</summary>
    public Action? OnLaunch { get; set; }

    public void Launch(string url)
    {
        OnLaunch?.Invoke();
        Opened.Add(url);
    }
}

/// <summary>Stands in for both analytics services; keeps the names the manager sends to Flurry.</summary>
public sealed class RecordingAnalytics : IFlurryClient
{
    public List<string> Events { get; } = [];
    public bool IsStarted => true;
    public FlurryStartSettings? Settings => null;
    public bool Start(FlurryStartSettings settings, string apiKey) => true;

    public bool LogEvent(string eventName)
    {
        Events.Add(eventName);
        return true;
    }

    public sealed class Firebase : IFirebaseAnalyticsClient
    {
        public bool LogEvent(string name) => true;
    }
}

/// <summary>Records every list the server client hands out, unsubscribing on dispose (the handlers are class-wide).</summary>
public sealed class ListRecorder : IDisposable
{
    public List<List<AppDetails>> Icons { get; } = [];
    public List<List<AppDetails>> Interstitials { get; } = [];
    public List<List<AppDetails>> Banners { get; } = [];

    public ListRecorder()
    {
        CrossPromotionServerController._onCrossPromoIconLoaded += OnIcons;
        CrossPromotionServerController._onInterstitialLoaded += OnInterstitials;
        CrossPromotionServerController._onCrossPromoBannerLoaded += OnBanners;
    }

    public int Total => Icons.Count + Interstitials.Count + Banners.Count;

    /// <summary>The managed thread of each hand-over, in arrival order.</summary>
    public List<int> Threads { get; } = [];

    private void OnIcons(List<AppDetails> apps) => Arrived(Icons, apps);
    private void OnInterstitials(List<AppDetails> apps) => Arrived(Interstitials, apps);
    private void OnBanners(List<AppDetails> apps) => Arrived(Banners, apps);

    private void Arrived(List<List<AppDetails>> into, List<AppDetails> apps)
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        into.Add(apps);
    }

    public void Dispose()
    {
        CrossPromotionServerController._onCrossPromoIconLoaded -= OnIcons;
        CrossPromotionServerController._onInterstitialLoaded -= OnInterstitials;
        CrossPromotionServerController._onCrossPromoBannerLoaded -= OnBanners;
    }
}

/// <summary>
/// A headless runtime carrying the SDK root (with a domain pointed at a loopback publisher server,
/// or at a closed port), the log gate switched on, and a recording URL launcher.
/// </summary>
public sealed class CrossPromoWorld : IDisposable
{
    public const string AppId = "com.transit.drive";
    public const string Prefix = "https://play.google.com/store/apps/details?id=";

    private readonly List<string> _serverLines = [];

    /// <param name="contentRoot">The folder served; the test's own empty one when null.</param>
    public CrossPromoWorld(DomainName domain = DomainName.BRISKEL_DOT_COM, bool serverUp = true, string? contentRoot = null, string appId = AppId)
    {
        if (serverUp)
        {
            Server = PublisherServerHost.Start(new PublisherServerOptions
            {
                ContentRoot = contentRoot ?? Content.Root,
                Log = line => { lock (_serverLines) _serverLines.Add(line); },
            });
            ZarnDomains.Set(DomainName.BRISKEL_DOT_COM, Server.BaseAddress.ToString());
        }
        else
        {
            ZarnDomains.Set(DomainName.BRISKEL_DOT_COM, $"http://127.0.0.1:{ClosedPort()}/");
        }
        Test = new TestRuntime(new RuntimeOptions { AppIdentifier = appId, UrlLauncher = Urls });

        var root = Runtime.CreateObject("ZarnSdk");
        root.AddComponent<ZarnAllPluginsDonotDestroy>(r => r._domianNameURL = domain);
        root.AddComponent<ZarnLogsManager>();
        // Disabled so it never starts its own downloads; it is here only for its log flag.
        Ads = root.AddComponent<ZarnAdsManager>(m => m.Enabled = false);
        Ads._ZarnLogs = true;
    }

    public PublisherContent Content { get; } = new();
    public PublisherServerHost? Server { get; }
    public TestRuntime Test { get; }
    public GameRuntime Runtime => Test.Runtime;
    public RecordingUrlLauncher Urls { get; } = new();
    public ZarnAdsManager Ads { get; }

    public IReadOnlyList<string> Lines => Test.Log.Messages;

    public IReadOnlyList<string> ServerRequests
    {
        get { lock (_serverLines) return _serverLines.ToArray(); }
    }

    /// <summary>The content every happy path starts from: this app in Group1, switched on, three other games.</summary>
    public CrossPromoWorld StandardContent(params string[] group1)
    {
        string[] packages = group1.Length > 0 ? group1 : ["com.pub.alpha", AppId, "com.pub.beta", "com.pub.gamma"];
        Content.Groups($$"""{"{{AppId}}": "Group1", "*": "Unknown"}""")
            .Enabled("""{"*": 1}""")
            .Catalogue($$"""{"Group1": [{{string.Join(", ", packages.Select(p => "\"" + p + "\""))}}], "Group2": ["com.pub.other"]}""")
            .AllPictures(packages.Where(p => p != AppId).ToArray());
        return this;
    }

    /// <summary>The gated line the client writes: "ZarnLogsManager: " + class + ": " + text.</summary>
    public static string Gated(string text, string cls = nameof(CrossPromotionServerController)) => "ZarnLogsManager: " + cls + ": " + text;

    /// <summary>Steps frames, letting the loopback transfers finish in real time, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Condition not met; log:\n" + string.Join("\n", Lines));
            Test.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until no routine is left: a client cycle (without views) has ended one way or another.</summary>
    public void RunCycleToEnd() => StepUntil(() => Runtime.Coroutines.Count == 0);

    /// <summary>An analytics manager with analytics on, not started (so no download), sending to a recorder.</summary>
    public RecordingAnalytics AddAnalytics()
    {
        var recorder = new RecordingAnalytics();
        Runtime.CreateObject("ZarnAnalytics").AddComponent<ZarnAnalyticsManager>(m =>
        {
            m.Enabled = false;
            m._AnalyticsEnabled = true;
            m._adAnalyticsIDS = new ZarnAdAnalyticsIDS { _FlurryID = "test-key" };
            m.FlurryClient = recorder;
            m.FirebaseClient = new RecordingAnalytics.Firebase();
        });
        return recorder;
    }

    public CrossPromotionServerController StartClient() => CrossPromoObjects.CreateServerController(Runtime);

    public int Count(LogLevel level, string message) => Test.Log.Lines.Count(l => l.Level == level && l.Message == message);

    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        Test.Dispose();
        Server?.Dispose();
        Content.Dispose();
        ZarnDomains.Reset();
    }
}
