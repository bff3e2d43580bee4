using System.Collections;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Net;

namespace TransitDrive.Sdk.Core;

/// <summary>
/// The download of one of the SDK's start-up documents (the ads and the analytics
/// configurations), kept by the manager that needs it. The request may leave ahead
/// (<see cref="Begin"/>) as the SDK's objects are made, so that both documents are on their way
/// together and a server that never answers costs one time-out, not one each; the manager's
/// first frame then waits for it and hands on what came back (<see cref="Download{TDocument}"/>).
/// </summary>
internal sealed class StartupDocument(Behaviour manager, Func<TimeSpan> timeout)
{
    private HttpRequest? _begun;

    /// <summary>
    /// Sends the request and returns at once, unless one has already left; without an address
    /// (no domain) it sends nothing, and the download reports that.
    /// </summary>
    public void Begin(Func<string?> address)
    {
        if (_begun is null && address() is { } url) _begun = Send(url);
    }

    /// <summary>A GET through the SDK's offline switch, its deadline on the runtime's network clock.</summary>
    public HttpRequest Send(string url) => SdkRequests.Get(manager.Runtime, url, timeout(), manager.Runtime.NetworkTime);

    /// <summary>
    /// Blocks until the request is done, the window kept answering meanwhile. The request ends
    /// itself at its deadline; the margin only guards against a starved thread pool. A quit gives
    /// the wait up at once, and the request with it.
    /// </summary>
    public HttpRequest Wait(HttpRequest request)
    {
        var application = manager.Runtime.Application;
        if (!request.Wait(timeout() + TimeSpan.FromSeconds(1), application.WhileBlocked, application.Quitting)) request.Abort();
        return request;
    }

    /// <summary>A routine that ends once the request is done, for callers that must not block.</summary>
    public static IEnumerator UntilDone(HttpRequest request)
    {
        while (!request.IsDone) yield return null;
    }

    /// <summary>
    /// Waits for the request that left ahead, or sends one now and waits for it; then applies the
    /// document that came back, or falls back to the shipped copy when none did. Returns when all
    /// of it is done.
    /// </summary>
    public void Download<TDocument>(DocumentSteps<TDocument> steps) where TDocument : class
    {
        var request = _begun ?? (steps.Address() is { } url ? Send(url) : null);
        _begun = null;
        if (request is null)
        {
            LogError(steps.Controller, steps.NoDomainLine);
            return;
        }
        Wait(request);
        switch (request.Result)
        {
            case HttpResult.ProtocolError:
                LogError(steps.Answer, request.Error ?? "HTTP " + request.ResponseCode);
                LogError(steps.Controller, "Package Name: " + steps.PackageName() + " not Found On Server");
                steps.ReadShippedCopy();
                return;
            case HttpResult.ConnectionError:
            case HttpResult.InProgress:
                LogError(steps.Controller, request.Error ?? "No answer");
                steps.ReadShippedCopy();
                return;
        }

        var text = request.Text;
        Log(steps.Answer, steps.BodyLine(text));
        // Unlike a failed request, an answer that cannot be read does not fall back to the shipped copy.
        if (steps.Read(text) is not { } document)
        {
            LogError(steps.Answer, "Error in json response format");
            return;
        }
        steps.Apply(document, text);
    }

    private static void Log(object who, string text) => ZarnLogsManager.instance?.DebugLog(who, text);

    private static void LogError(object who, string text) => ZarnLogsManager.instance?.DebugLogError(who, text);
}
