namespace TransitDrive.Engine.Net;

public enum HttpResult
{
    InProgress,
    Success,

    /// <summary>The server answered with a status outside 2xx; the body is still available.</summary>
    ProtocolError,

    /// <summary>No usable answer: bad address, refused, reset, timed out, aborted or too large.</summary>
    ConnectionError,
}
