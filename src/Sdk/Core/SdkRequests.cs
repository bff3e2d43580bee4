using TransitDrive.Engine.Core;
using TransitDrive.Engine.Net;
using TransitDrive.Engine.Platform;

namespace TransitDrive.Sdk.Core;

/// <summary>The SDK's one way onto the network, so an offline game opens no connection at all.</summary>
internal static class SdkRequests
{
    /// <summary>A GET, or, while the game is offline, a request that has already failed with <see cref="HttpRequest.NoNetworkError"/>.</summary>
    public static HttpRequest Get(GameRuntime runtime, string url, TimeSpan timeout, TimeProvider? time = null) =>
        runtime.Application.InternetReachability == NetworkReachability.NotReachable
            ? HttpRequest.NoNetwork(url)
            : HttpRequest.Get(url, timeout, time);
}
