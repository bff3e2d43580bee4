namespace TransitDrive.PublisherServer;

/// <summary>How a <see cref="PublisherServerHost"/> is started.</summary>
public sealed class PublisherServerOptions
{
    /// <summary>The folder the documents, tables and pictures are served from.</summary>
    public string ContentRoot { get; set; } = PublisherServerHost.DefaultContentRoot;

    /// <summary>Loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>
    /// Receives one line per request (method, path and query, status, duration). Called on the
    /// server's threads. When null, lines go to the console.
    /// </summary>
    public Action<string>? Log { get; set; }
}
