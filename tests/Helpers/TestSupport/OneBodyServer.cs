/*
 * Serves one fixed body over loopback HTTP: the constructor starts a background loop that answers
 * requests one after another, until Dispose closes the listener and the loop's wait for the next
 * request throws.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TransitDrive.Tests.Support;

/// <summary>A loopback HTTP server that answers every request 200 with one body, and counts them.</summary>
public sealed class OneBodyServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private int _requests;

    public OneBodyServer(string body)
    {
        // The listener's prefix has to name a port, so a socket bound to port 0 gets a free one
        // from the system and gives it up before the prefix is registered.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        var bytes = Encoding.UTF8.GetBytes(body);
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var context = await _listener.GetContextAsync();
                    // Counted before the reply goes out, so a client holding its answer is already
                    // included in Requests.
                    Interlocked.Increment(ref _requests);
                    context.Response.StatusCode = 200;
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
            }
            catch (Exception) { }
        });
    }

    public string BaseAddress { get; }
    public int Requests => Volatile.Read(ref _requests);

    public void Dispose() => _listener.Close();
}
