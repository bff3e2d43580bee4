/*
 * Serves canned HTTP answers from a raw loopback TCP socket, so a test decides byte for byte what
 * the game downloads. The constructor loads the sample content, binds a port and starts
 * AcceptLoop, which passes each connection to Answer on a pool thread. Answer records the request,
 * then looks in Redirects, Text and Files in that order before falling back to a 404. Connections
 * run in parallel, so what tests change or read around a run is held in concurrent collections.
 * One cancellation token, cancelled by Dispose, ends pending accepts, reads and writes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>
/// A publisher server on loopback that answers whatever a test puts in it: the sample content
/// shipped with the game to start from, any file replaced by hostile bytes, and redirects. The
/// query is ignored; the path decides. Each connection carries one answer.
/// </summary>
public sealed class HostilePublisher : IDisposable
{
    public const string AppId = "com.zarn.transitdrive";

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers running side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public HostilePublisher()
    {
        var samples = Path.Combine(Path.GetDirectoryName(GameProcess.ProgramPath)!, "Content");
        // Keys take the form of URL paths: CrossPromotion\MoreApps.json under the samples becomes
        // "/CrossPromotion/MoreApps.json".
        foreach (var file in Directory.EnumerateFiles(samples, "*", SearchOption.AllDirectories))
            Files["/" + Path.GetRelativePath(samples, file).Replace('\\', '/')] = File.ReadAllBytes(file);
        Text["/CrossPromotion/GroupsController.php"] = "Group1";
        Text["/CrossPromotion/EnableController.php"] = "1";
        _listener.Start();
        // Must follow Start, since the endpoint shows the assigned port only once the socket is
        // bound. The trailing slash lets callers append a relative path.
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = AcceptLoop();
    }

    public string BaseAddress { get; }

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

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancellation and a stopped listener both surface as exceptions from the accept,
                // which makes this the loop's normal exit.
                return;
            }
            // Not awaited, so a slow client cannot hold up the next accept.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream);
                // "GET /a.png?random=1 HTTP/1.1" yields the target "/a.png?random=1" and then the
                // path "/a.png". A head without a space, such as that of a connection closed
                // early, falls back to "/".
                var target = head.Split(' ') is [_, var t, ..] ? t : "/";
                var path = Uri.UnescapeDataString(target.Split('?')[0]);
                Requests.Enqueue(head.Split('\r')[0]);

                byte[] body = [];
                string status;
                var headers = "";
                if (Redirects.TryGetValue(path, out var location))
                {
                    status = "302 Found";
                    headers = $"Location: {location}\r\n";
                }
                else if (Text.TryGetValue(path, out var text))
                {
                    status = "200 OK";
                    body = Encoding.UTF8.GetBytes(text);
                }
                else if (Files.TryGetValue(path, out var bytes))
                {
                    status = "200 OK";
                    body = bytes;
                }
                else
                {
                    status = "404 Not Found";
                }
                var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(answer, _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception)
            {
                // The game hung up or the test ended.
            }
        }
    }

    private async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reads bytewise until the blank line that ends the headers, 16 KiB, or a closed
        // connection, whichever comes first; the last two return a partial head.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16 * 1024
               && await stream.ReadAsync(one, _stop.Token) == 1)
            head.Append((char)one[0]);
        return head.ToString();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
