using System.Globalization;
using System.Net;
using System.Text;

namespace TransitDrive.Engine.Net;

/// <summary>
/// An HTTP GET running on the thread pool. The main thread polls <see cref="IsDone"/>; code that
/// must have the answer before going on calls <see cref="Wait(TimeSpan)"/>. The results are published
/// once, together, when <see cref="IsDone"/> turns true.
/// </summary>
public sealed class HttpRequest
{
    public const int MaxBodyBytes = 8 * 1024 * 1024;

    // No client-wide timeout: each request carries its own deadline in its token.
    private static readonly HttpClient Client = CreateClient();

    private readonly CancellationTokenSource _cts;
    private readonly ManualResetEventSlim _finished = new(false);
    private readonly TimeSpan _timeout;
    private readonly TimeProvider _time;
    private int _completed;
    private volatile bool _isDone;
    private HttpResult _result = HttpResult.InProgress;
    private int _responseCode;
    private string? _error;
    private byte[] _data = [];
    private string? _text;

    private HttpRequest(string url, TimeSpan timeout, TimeProvider time)
    {
        Url = url;
        _timeout = timeout;
        _time = time;
        // The deadline runs on the given clock, so a test can move it without waiting.
        _cts = new CancellationTokenSource(Timeout.InfiniteTimeSpan, time);
    }

    public string Url { get; }

    public bool IsDone => _isDone;

    public HttpResult Result => _isDone ? _result : HttpResult.InProgress;

    /// <summary>The status code, or 0 when no response arrived.</summary>
    public int ResponseCode => _isDone ? _responseCode : 0;

    public string? Error => _isDone ? _error : null;

    public byte[] Data => _isDone ? _data : [];

    /// <summary>The body decoded as UTF-8; "" when there is none.</summary>
    public string Text => _isDone ? _text ??= DecodeText(_data) : "";

    /// <summary>
    /// Starts a GET and returns at once. <paramref name="timeout"/> bounds the whole transfer,
    /// body included; <see cref="Timeout.InfiniteTimeSpan"/> means none. The deadline and
    /// <see cref="Wait(TimeSpan, Action?, CancellationToken)"/> count on <paramref name="time"/> (the system's clock
    /// when null).
    /// </summary>
    public static HttpRequest Get(string url, TimeSpan timeout, TimeProvider? time = null)
    {
        if (timeout < TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(timeout), "Time-out must not be negative");

        var request = new HttpRequest(url ?? "", timeout, time ?? TimeProvider.System);
        if (!TryParseUrl(url, out var uri, out var error))
        {
            request.Complete(HttpResult.ConnectionError, 0, error, []);
            return request;
        }

        // Completing from the deadline itself, rather than waiting for the transfer to notice the
        // cancellation, keeps the bound exact whatever the transfer is stuck in.
        request._cts.Token.Register(static state =>
        {
            var r = (HttpRequest)state!;
            r.Complete(HttpResult.ConnectionError, 0, $"Request timed out after {FormatSeconds(r._timeout)} s", []);
        }, request);
#pragma warning disable RS0030 // The source was made on the request's TimeProvider, so its deadline runs on that clock.
        if (timeout != Timeout.InfiniteTimeSpan) request._cts.CancelAfter(timeout);
#pragma warning restore RS0030

        _ = Task.Run(() => request.RunAsync(uri!));
        return request;
    }

    /// <summary>The error of a request made while the game is offline.</summary>
    public const string NoNetworkError = "No network: playing offline";

    /// <summary>A request that has already failed as a connection error, as one made offline does; it opens no socket.</summary>
    public static HttpRequest NoNetwork(string url)
    {
        var request = new HttpRequest(url ?? "", TimeSpan.Zero, TimeProvider.System);
        request.Complete(HttpResult.ConnectionError, 0, NoNetworkError, []);
        return request;
    }

    /// <summary>Blocks the caller until the request is done or <paramref name="max"/> passes.</summary>
    public bool Wait(TimeSpan max) => _finished.Wait(max);

    /// <summary>How often a blocked caller lets <see cref="Wait(TimeSpan, Action?, CancellationToken)"/>'s
    /// callback run: about a display frame.</summary>
    public static readonly TimeSpan WhileWaitingInterval = TimeSpan.FromMilliseconds(16);

    /// <summary>
    /// Blocks as <see cref="Wait(TimeSpan)"/> does, calling <paramref name="whileWaiting"/> about
    /// once a display frame meanwhile (a window keeps answering its system that way). Gives up,
    /// false, as soon as <paramref name="abandon"/> is cancelled (the game is quitting), before or
    /// during the wait.
    /// </summary>
    public bool Wait(TimeSpan max, Action? whileWaiting, CancellationToken abandon = default)
    {
        try
        {
            if (whileWaiting is null && _time == TimeProvider.System) return _finished.Wait(max, abandon);
            var started = _time.GetTimestamp();
            while (true)
            {
                abandon.ThrowIfCancellationRequested();
                var left = max - _time.GetElapsedTime(started);
                if (left <= TimeSpan.Zero) return _finished.IsSet;
                if (_finished.Wait(left < WhileWaitingInterval ? left : WhileWaitingInterval, abandon)) return true;
                whileWaiting?.Invoke();
            }
        }
        catch (OperationCanceledException) when (abandon.IsCancellationRequested)
        {
            return _finished.IsSet;
        }
    }

    public void Abort()
    {
        if (!Complete(HttpResult.ConnectionError, 0, "Aborted", [])) return;
        _cts.Cancel();
    }

    private async Task RunAsync(Uri uri)
    {
        var token = _cts.Token;
        int code = 0;
        try
        {
            using var response = await SendFollowingRedirectsAsync(uri, token).ConfigureAwait(false);
            if (response is null) return;
            code = (int)response.StatusCode;

            var declared = response.Content.Headers.ContentLength;
            if (declared > MaxBodyBytes)
            {
                Complete(HttpResult.ConnectionError, code, BodyTooLargeError, []);
                return;
            }

            var body = await ReadCappedAsync(response.Content, declared, token).ConfigureAwait(false);
            if (body == null)
            {
                Complete(HttpResult.ConnectionError, code, BodyTooLargeError, []);
                return;
            }

            if (response.IsSuccessStatusCode)
                Complete(HttpResult.Success, code, null, body);
            else
                Complete(HttpResult.ProtocolError, code, StatusLine(response), body);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Already completed by the time-out or by Abort.
        }
        catch (Exception e)
        {
            Complete(HttpResult.ConnectionError, code, e.Message, []);
        }
        finally
        {
            // Stops the deadline timer of a request that finished early.
            try
            {
#pragma warning disable RS0030 // Stops the TimeProvider's deadline; starts no timer.
                _cts.CancelAfter(Timeout.InfiniteTimeSpan);
#pragma warning restore RS0030
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>Redirects followed for one request at most; browsers allow about twenty, a publisher needs one or two.</summary>
    public const int MaxRedirects = 5;

    /// <summary>
    /// Sends the GET and follows redirects itself, checking each hop as the base address was
    /// checked: https, or plain http from this machine to this machine. The client's own
    /// following would take a loopback server's 302 to any host. Null when the request
    /// has been completed here (a refused or one too many redirect).
    /// </summary>
    private async Task<HttpResponseMessage?> SendFollowingRedirectsAsync(Uri uri, CancellationToken token)
    {
        for (var hops = 0; ; hops++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location) return response;

            var code = (int)response.StatusCode;
            response.Dispose();
            if (hops == MaxRedirects)
            {
                Complete(HttpResult.ConnectionError, code, $"More than {MaxRedirects} redirects from '{Url}'", []);
                return null;
            }
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (RedirectRefusal(uri, next) is { } why)
            {
                Complete(HttpResult.ConnectionError, code, $"Redirect from '{uri}' to '{next}' refused: {why}", []);
                return null;
            }
            uri = next;
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect or HttpStatusCode.MultipleChoices;

    /// <summary>Why a hop from <paramref name="from"/> to <paramref name="to"/> may not be taken; null when it may.</summary>
    public static string? RedirectRefusal(Uri from, Uri to)
    {
        if (to.Scheme == Uri.UriSchemeHttps && to.Host.Length > 0) return null;
        if (to.Scheme == Uri.UriSchemeHttp && to.Host.Length > 0)
            return from.IsLoopback && to.IsLoopback ? null : "plain http is followed only from this machine to this machine";
        return $"scheme '{to.Scheme}' is not https";
    }

    private static string BodyTooLargeError => $"Response body exceeds {MaxBodyBytes / (1024 * 1024)} MiB";

    /// <summary>Returns null when the body grows past <see cref="MaxBodyBytes"/>.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long? declared, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream(declared is > 0 ? (int)declared.Value : 0);
        var chunk = new byte[81920];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>First caller wins; later outcomes (a transfer finishing after its time-out) are dropped.</summary>
    private bool Complete(HttpResult result, int code, string? error, byte[] data)
    {
        if (Interlocked.Exchange(ref _completed, 1) != 0) return false;
        _result = result;
        _responseCode = code;
        _error = error;
        _data = data;
        // The volatile write publishes the fields above to whoever sees IsDone.
        _isDone = true;
        _finished.Set();
        return true;
    }

    private static bool TryParseUrl(string? url, out Uri? uri, out string error)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "Invalid URL: empty";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            error = $"Invalid URL '{url}'";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            error = $"Unsupported URL scheme '{parsed.Scheme}' in '{url}'";
            return false;
        }
        uri = parsed;
        error = "";
        return true;
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var line = $"HTTP/{response.Version.ToString(2)} {(int)response.StatusCode}";
        return string.IsNullOrEmpty(response.ReasonPhrase) ? line : line + " " + response.ReasonPhrase;
    }

    private static string DecodeText(byte[] data)
    {
        var span = data.AsSpan();
        // A byte-order mark would end up as U+FEFF at the start of the text and trip JSON parsers.
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    private static string FormatSeconds(TimeSpan t) => t.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Followed by hand, each hop checked (SendFollowingRedirectsAsync).
            AllowAutoRedirect = false,
            // Lets long sessions notice DNS changes.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("TransitDrive");
        return client;
    }
}
