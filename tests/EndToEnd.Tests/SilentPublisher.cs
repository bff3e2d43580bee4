using System.Net;
using System.Net.Sockets;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>A publisher on loopback that accepts every connection and never says a word: the game's start-up download waits out its time-out.</summary>
public sealed class SilentPublisher : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _held = [];
    private readonly SemaphoreSlim _accepted = new(0);

    public SilentPublisher()
    {
        _listener.Start();
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var client = await _listener.AcceptTcpClientAsync();
                    lock (_held) _held.Add(client);
                    _accepted.Release();
                }
            }
            catch (Exception)
            {
                // Stopped.
            }
        });
    }

    public string BaseAddress { get; }

    /// <summary>Waits until <paramref name="count"/> connections are held open (the start-up documents' requests).</summary>
    public bool WaitForConnections(int count, TimeSpan timeout)
    {
        for (var i = 0; i < count; i++)
            if (!_accepted.Wait(timeout)) return false;
        return true;
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
