/*
 * Builds the runtime, SDK root, temporary folder and optional loopback server that an analytics
 * test needs, and turns client records and log lines into lists that are easy to compare. The
 * constructor sets up resources, the notification counter and the root; a test may then start a
 * server and write a document, and calls AddManager before it reads Manager, Flurry or Firebase.
 * Domain addresses and the notification callback are static and outlive the scene, so Dispose has
 * to undo both, and two scenes must not be alive at once.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.PublisherServer;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Platform.Analytics;
using TransitDrive.Tests.Support;

namespace TransitDrive.Sdk.Tests.Analytics;

/// <summary>
/// A first scene with the SDK's root, logger, ads manager (logs on, not started) and analytics
/// manager, whose domain points at a publisher server on loopback serving a temporary folder.
/// </summary>
public sealed class AnalyticsScene : IDisposable
{
    public const string AppId = "com.example.app";
    public const string ShippedFlurryKey = "TDSHIPPEDFLURRYKEY01";

    private readonly string _dir = Directory.CreateTempSubdirectory("td-analytics-").FullName;
    private readonly List<IDisposable> _owned = [];

    /// <summary>
    /// With shippedCopy false the SDK assembly's embedded resources are not registered, so the
    /// runtime's resources offer nothing from them.
    /// </summary>
    public AnalyticsScene(DomainName domain = DomainName.BRISKEL_DOT_COM, bool shippedCopy = true)
    {
        if (shippedCopy) Runtime.Resources.AddEmbedded(typeof(ZarnAnalyticsManager).Assembly);
        // WriteDocument depends on this folder, since File.WriteAllText creates files but not
        // directories.
        Directory.CreateDirectory(Path.Combine(ContentRoot, "ZarnAnalytics"));
        ZarnAnalyticsServerController.onPopulateZarnAdsParmsCallback += CountNotification;

        RecordingSdk.AddRoot(Runtime, domain);
    }

    public TestRuntime Test { get; } = new();
    public GameRuntime Runtime => Test.Runtime;
    public string ContentRoot => Path.Combine(_dir, "content");
    public string RecordsDirectory => Path.Combine(_dir, "records");
    public ConcurrentQueue<string> ServerLog { get; } = new();
    public int Notifications { get; private set; }
    /// <summary>
    /// Null until AddManager has run, so Flurry, Firebase and the event lists built on them throw
    /// if read earlier.
    /// </summary>
    public ZarnAnalyticsManager Manager { get; private set; } = null!;

    public FlurryClient Flurry => (FlurryClient)Manager.FlurryClient;
    public FirebaseAnalyticsClient Firebase => (FirebaseAnalyticsClient)Manager.FirebaseClient;

    /// <summary>Accepted event names, in order.</summary>
    public List<string> FlurryEvents => Flurry.Records.Recent.Where(r => r is { Kind: "event", Accepted: true }).Select(r => r.Name!).ToList();

    /// <summary>
    /// Takes accepted records of whatever kind, whereas the Flurry list must pick out events
    /// because the session start is recorded there too.
    /// </summary>
    public List<string> FirebaseEvents => Firebase.Records.Recent.Where(r => r.Accepted).Select(r => r.Name!).ToList();

    /// <summary>Lines of the analytics classes, as (level, text) with the log gate's prefix.</summary>
    public List<(LogLevel Level, string Message)> AnalyticsLines =>
        Test.Log.Lines.Where(l => l.Message.StartsWith("ZarnLogsManager: ZarnAnalytics", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// No port is set in the options, so the address is read back from the running host. Only
    /// BRISKEL_DOT_COM is redirected; a scene built with another domain does not reach this server.
    /// </summary>
    public void StartServer()
    {
        var host = PublisherServerHost.Start(new PublisherServerOptions { ContentRoot = ContentRoot, Log = ServerLog.Enqueue });
        _owned.Add(host);
        PointDomainAt(host.BaseAddress.ToString());
    }

    public void WriteDocument(string text) => File.WriteAllText(Path.Combine(ContentRoot, "ZarnAnalytics", AppId + ".json"), text);

    public static void PointDomainAt(string baseAddress) => ZarnDomains.Set(DomainName.BRISKEL_DOT_COM, baseAddress);

    /// <summary>A loopback port where nothing listens, so connecting is refused.</summary>
    public static string RefusingAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Read before Stop: port 0 asks the system for a free port, and a stopped listener no
        // longer reports the one it was given.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    /// <summary>A loopback port that accepts connections and never answers.</summary>
    public string StalledAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Holds the accepted clients so that their connections stay open. If they were dropped and
        // collected, the caller would see a closed connection, not a stall.
        var accepted = new ConcurrentBag<TcpClient>();
        _ = Task.Run(async () =>
        {
            // Stopping the listener makes the pending accept throw, which is how this endless loop
            // ends.
            try
            {
                while (true) accepted.Add(await listener.AcceptTcpClientAsync());
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        });
        _owned.Add(new Disposer(() =>
        {
            // Stopped first, so that no further connections are taken while the accepted ones are
            // closed.
            listener.Stop();
            foreach (var c in accepted) c.Dispose();
        }));
        return $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
    }

    /// <summary>Adds the analytics manager; its Start (the download) runs on the next step.</summary>
    public ZarnAnalyticsManager AddManager(Action<ZarnAnalyticsManager>? init = null, GameObject? parent = null)
    {
        var obj = Runtime.CreateObject("ZarnAnalytics", parent);
        Manager = obj.AddComponent<ZarnAnalyticsManager>(m =>
        {
            // Set ahead of init, so a test can replace it. Manager is assigned only once
            // AddComponent returns, so init has to use its argument and not the scene's property.
            m.AnalyticsDirectory = RecordsDirectory;
            init?.Invoke(m);
        });
        return Manager;
    }

    /// <summary>
    /// The runtime goes first, so that nothing in it is using the servers or the folder when they
    /// are torn down. A folder that cannot be deleted because of an IOException is left behind, so
    /// that clean-up does not fail a test.
    /// </summary>
    public void Dispose()
    {
        ZarnAnalyticsServerController.onPopulateZarnAdsParmsCallback -= CountNotification;
        Test.Dispose();
        foreach (var d in _owned) d.Dispose();
        ZarnDomains.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void CountNotification() => Notifications++;

    private sealed class Disposer(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
