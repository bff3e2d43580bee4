using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TransitDrive.Tests.Support;

/// <summary>
/// An HTTP server on a free loopback port that leaves each answer to the test: a connection's
/// request head is read, then handed with the stream to <c>answer</c>, and the connection closed
/// once it returns (one answer a connection). Without <c>answer</c> every connection is
/// accepted and held open unread until the server is disposed: a publisher that never speaks.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private const int MaxHead = 16 * 1024;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, NetworkStream, CancellationToken, Task>? _answer;
    private readonly List<TcpClient> _held = [];
    private readonly SemaphoreSlim _accepted = new(0);
    private int _connections;

    /// <param name="answer">Given the request head (its lines, through the blank line) and the stream.</param>
    public LoopbackServer(Func<string, NetworkStream, CancellationToken, Task>? answer = null)
    {
        _answer = answer;
        _listener.Start();
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = AcceptLoop();
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseAddress { get; }

    /// <summary>Connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>Waits until <paramref name="count"/> more connections have been accepted.</summary>
    public bool WaitForConnections(int count, TimeSpan timeout)
    {
        for (var i = 0; i < count; i++)
            if (!_accepted.Wait(timeout)) return false;
        return true;
    }

    /// <summary>Writes a whole answer: the status line ("200 OK"), the headers given, the length and the body.</summary>
    public static async Task WriteAnswerAsync(NetworkStream stream, string status, byte[] body, CancellationToken token,
        string headers = "")
    {
        var head = $"HTTP/1.1 {status}\r\n{headers}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
    }

    /// <summary>The request target of a head ("/a/b?q"), "/" when it has none.</summary>
    public static string Target(string head) => head.Split(' ') is [_, var t, ..] ? t : "/";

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
                return;
            }
            Interlocked.Increment(ref _connections);
            if (_answer is null)
            {
                lock (_held)
                {
                    if (_stop.IsCancellationRequested) client.Dispose();
                    else _held.Add(client);
                }
            }
            else
            {
                _ = Task.Run(() => Answer(client, _answer));
            }
            _accepted.Release();
        }
    }

    private async Task Answer(TcpClient client, Func<string, NetworkStream, CancellationToken, Task> answer)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream, _stop.Token);
                await answer(head, stream, _stop.Token);
            }
            catch (Exception)
            {
                // The client hung up or the test ended.
            }
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (head.Length < MaxHead && !EndsWithBlankLine(head) && await stream.ReadAsync(one, token) == 1)
            head.Append((char)one[0]);
        return head.ToString();
    }

    private static bool EndsWithBlankLine(StringBuilder s) =>
        s.Length >= 4 && s[^4] == '\r' && s[^3] == '\n' && s[^2] == '\r' && s[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var c in _held) c.Dispose();
            _held.Clear();
        }
    }
}
