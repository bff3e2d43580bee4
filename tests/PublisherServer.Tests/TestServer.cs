/*
 * Runs a real PublisherServerHost over a temporary folder and gives tests an HTTP client, a raw
 * socket request and the captured log. The constructor writes the content first and starts the
 * host afterwards; Dispose undoes this in reverse. Tests may still add files under Root while the
 * server runs. The two marker strings are planted in files that must not be served, so finding one
 * in a response proves a leak.
 */
using System.Net.Sockets;
using System.Text;

namespace TransitDrive.PublisherServer.Tests;

/// <summary>
/// A server over a small temporary content folder. The folder sits inside a scratch folder that
/// also holds a file outside the content root, so a traversal that escapes would find it.
/// </summary>
public sealed class TestServer : IDisposable
{
    /// <summary>
    /// Content of secret.json, which lies in Scratch beside the content folder: one step up from
    /// Root reaches it.
    /// </summary>
    public const string OutsideMarker = "OUTSIDE-THE-CONTENT-ROOT";
    /// <summary>
    /// Content of files inside the root that no route should serve.
    /// </summary>
    public const string PrivateMarker = "PRIVATE-BUT-INSIDE";

    // Smallest valid picture headers: the server types pictures by their signature.
    public static readonly byte[] PngBytes = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];
    public static readonly byte[] JpegBytes = [0xFF, 0xD8, 0xFF, 0xE0, 4, 5, 6];

    /// <summary>
    /// Written by the host's log callback and read by tests, possibly on different threads, so both
    /// sides lock on the list itself.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>
    /// A given writer replaces the default content and is handed the content root, which already
    /// exists.
    /// </summary>
    public TestServer(Action<string>? write = null)
    {
        Scratch = Directory.CreateTempSubdirectory("publisher-test-").FullName;
        Root = Path.Combine(Scratch, "content");
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Scratch, "secret.json"), OutsideMarker);
        (write ?? WriteDefaultContent)(Root);
        Host = PublisherServerHost.Start(new PublisherServerOptions
        {
            ContentRoot = Root,
            Log = line => { lock (_log) _log.Add(line); },
        });
        Http = new HttpClient { BaseAddress = Host.BaseAddress };
    }

    public string Scratch { get; }

    public string Root { get; }

    public PublisherServerHost Host { get; }

    public HttpClient Http { get; }

    public IReadOnlyList<string> LogLines
    {
        // Copies under the lock, so a caller can enumerate the result while further requests are
        // logged. Lines added later show up on the next read of the property.
        get { lock (_log) return [.. _log]; }
    }

    /// <summary>
    /// Several test classes expect these exact bodies, and "*" holds the answer for identifiers
    /// without an entry. Two pictures carry an extension that contradicts their bytes, and
    /// enabled.json mixes the string "1" with the number 1; tests rely on both.
    /// </summary>
    public static void WriteDefaultContent(string root)
    {
        Write(root, "AdsMediation/com.example.app.json", """{"AllEnabled":true}""");
        Write(root, "ZarnAnalytics/com.example.app.json", """{"AnalyticsEnabled":true}""");
        Write(root, "CrossPromotion/MoreApps.json", """{"Group2":["com.example.app","com.example.other"]}""");
        Write(root, "CrossPromotion/groups.json",
            """{"com.example.app":"Group2","com.example.newline":"Group3\n","*":"Group1"}""");
        Write(root, "CrossPromotion/enabled.json", """{"com.example.app":"1","com.example.number":1,"*":"0"}""");
        Write(root, "CrossPromotion/private.json", PrivateMarker);
        Write(root, "AdsMediation/notes.txt", PrivateMarker);
        Write(root, "CrossPromotion/Icons/com.example.app.png", PngBytes);
        Write(root, "CrossPromotion/Icons/com.example.jpeg.png", JpegBytes);
        Write(root, "CrossPromotion/Interstitials/com.example.app.jpg", JpegBytes);
        Write(root, "CrossPromotion/Banner/com.example.png.jpg", PngBytes);
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the served body equals the given text exactly.
    /// </summary>
    public static void Write(string root, string relative, string text) => Write(root, relative, Encoding.UTF8.GetBytes(text));

    public static void Write(string root, string relative, byte[] bytes)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Sends a request target exactly as given: HTTP clients tidy "..", encoded slashes and
    /// absolute forms away before sending, which would hide what the server does with them.
    /// </summary>
    public async Task<(int Status, string Text)> RawGetAsync(string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", Host.BaseAddress.Port);
        await using NetworkStream stream = tcp.GetStream();
        // Connection: close makes the server end the connection after its answer; without it
        // ReadToEndAsync below would wait for more data on a connection kept alive.
        byte[] request = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string response = await reader.ReadToEndAsync();
        string statusLine = response[..response.IndexOf("\r\n", StringComparison.Ordinal)];
        // The second word of the status line is the code: "HTTP/1.1 404 Not Found" gives 404. The
        // text returned holds the status line and headers too, so marker checks cover them as
        // well.
        return (int.Parse(statusLine.Split(' ')[1]), response);
    }

    public void Dispose()
    {
        // The client and host go before the folder, so nothing is serving files while they are
        // deleted.
        Http.Dispose();
        Host.Dispose();
        Directory.Delete(Scratch, recursive: true);
    }
}
