using System.Text;

namespace TransitDrive.Tests.Support;

/// <summary>A loopback HTTP server that answers every request 200 with one body, and counts them.</summary>
public sealed class OneBodyServer : IDisposable
{
    private readonly LoopbackServer _server;
    private int _requests;

    public OneBodyServer(string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        _server = new LoopbackServer(async (_, stream, token) =>
        {
            Interlocked.Increment(ref _requests);
            await LoopbackServer.WriteAnswerAsync(stream, "200 OK", bytes, token);
        });
    }

    public string BaseAddress => _server.BaseAddress;
    public int Requests => Volatile.Read(ref _requests);

    public void Dispose() => _server.Dispose();
}
