using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>
/// A publisher server on loopback that answers whatever a test puts in it: the sample content
/// shipped with the game to start from, any file replaced by hostile bytes, and redirects. The
/// query is ignored; the path decides. Each connection carries one answer.
/// </summary>
public sealed class HostilePublisher : IDisposable
{
    public const string AppId = "com.zarn.transitdrive";

    private readonly LoopbackServer _server;

    public HostilePublisher()
    {
        var samples = Path.Combine(Path.GetDirectoryName(GameProcess.ProgramPath)!, "Content");
        foreach (var file in Directory.EnumerateFiles(samples, "*", SearchOption.AllDirectories))
            Files["/" + Path.GetRelativePath(samples, file).Replace('\\', '/')] = File.ReadAllBytes(file);
        Text["/CrossPromotion/GroupsController.php"] = "Group1";
        Text["/CrossPromotion/EnableController.php"] = "1";
        _server = new LoopbackServer(Answer);
    }

    public string BaseAddress => _server.BaseAddress;

    /// <summary>Bodies by path ("/CrossPromotion/Icons/x.png"), starting from the shipped sample content.</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new();

    /// <summary>Paths answered with a 302 to the address given.</summary>
    public ConcurrentDictionary<string, string> Redirects { get; } = new();

    /// <summary>Every request line received, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>
    /// A plain dictionary read by connection threads, so entries belong in it before the first
    /// request arrives.
    /// </summary>
    public Dictionary<string, string> Text { get; } = new();

    public string AdsDocument
    {
        // Throws KeyNotFoundException when the sample content holds no document for AppId.
        get => Encoding.UTF8.GetString(Files[$"/AdsMediation/{AppId}.json"]);
        set => Files[$"/AdsMediation/{AppId}.json"] = Encoding.UTF8.GetBytes(value);
    }

    public string AnalyticsDocument
    {
        get => Encoding.UTF8.GetString(Files[$"/ZarnAnalytics/{AppId}.json"]);
        set => Files[$"/ZarnAnalytics/{AppId}.json"] = Encoding.UTF8.GetBytes(value);
    }

    public string Catalogue
    {
        get => Encoding.UTF8.GetString(Files["/CrossPromotion/MoreApps.json"]);
        set => Files["/CrossPromotion/MoreApps.json"] = Encoding.UTF8.GetBytes(value);
    }

    /// <summary>
    /// Serves the ads document without its "InterstitialPacing": for tests of the moments the
    /// design shows interstitials at, which the sample's pacing would keep off a session's first minute.
    /// </summary>
    public HostilePublisher Unpaced()
    {
        var ads = JsonNode.Parse(AdsDocument)!.AsObject();
        Assert.True(ads.Remove("InterstitialPacing"), "the sample ads document carries no pacing");
        AdsDocument = ads.ToJsonString();
        return this;
    }

    private async Task Answer(string head, NetworkStream stream, CancellationToken token)
    {
        var path = Uri.UnescapeDataString(LoopbackServer.Target(head).Split('?')[0]);
        Requests.Enqueue(head.Split('\r')[0]);
        if (Redirects.TryGetValue(path, out var location))
            await LoopbackServer.WriteAnswerAsync(stream, "302 Found", [], token, $"Location: {location}\r\n");
        else if (Text.TryGetValue(path, out var text))
            await LoopbackServer.WriteAnswerAsync(stream, "200 OK", Encoding.UTF8.GetBytes(text), token);
        else if (Files.TryGetValue(path, out var bytes))
            await LoopbackServer.WriteAnswerAsync(stream, "200 OK", bytes, token);
        else
            await LoopbackServer.WriteAnswerAsync(stream, "404 Not Found", [], token);
    }

    public void Dispose() => _server.Dispose();
}
