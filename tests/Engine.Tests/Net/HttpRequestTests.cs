/*
 * Runs HttpRequest against small servers on the loopback address, each scripted with raw response
 * text so that malformed and stalled answers can be sent. A test starts a server, calls Get,
 * blocks in Wait and then reads the outcome from the request's properties. The cases cover status
 * codes, refused connections, time-outs, the body cap, unusable addresses, redirects, aborting and
 * quitting. Failures are expected as a result with an error text, not as exceptions.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using TransitDrive.Engine.Net;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Net;

public sealed class HttpRequestTests
{
    /// <summary>
    /// Short is a time-out meant to expire; Generous bounds requests that should end by other
    /// means, so a slow machine does not fail them.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(10);

    /// <summary>
    /// An error status keeps its body readable and gives the status line as the error. The second
    /// row has no length, so its body ends when the connection closes, and its byte-order mark must
    /// not show in the text.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 5\r\n\r\nhello", HttpResult.Success, 200, null, "hello")]
    [InlineData("HTTP/1.1 200 OK\r\n\r\n\u00EF\u00BB\u00BF{}", HttpResult.Success, 200, null, "{}")]
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Length: 7\r\n\r\nmissing", HttpResult.ProtocolError, 404, "HTTP/1.1 404 Not Found", "missing")]
    [InlineData("HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\n\r\n", HttpResult.ProtocolError, 503, "HTTP/1.1 503 Service Unavailable", "")]
    public void AnswersAreReportedWithCodeAndBody(string response, HttpResult result, int code, string? error, string text)
    {
        // Latin-1 so the test can spell a byte-order mark as raw bytes.
        using var server = new LoopbackServer(async (_, stream, _) => await stream.WriteAsync(Encoding.Latin1.GetBytes(response)));

        var request = HttpRequest.Get(server.BaseAddress, Generous);

        Assert.True(request.Wait(Generous));
        Assert.True(request.IsDone);
        Assert.Equal(result, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(error, request.Error);
        Assert.Equal(text, request.Text);
    }

    [Fact]
    public void ARefusedConnectionIsAConnectionError()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 let the system pick a free port. It is read before Stop, after which nothing
        // listens there and a connection is refused.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var request = HttpRequest.Get($"http://127.0.0.1:{port}/", Generous);

        Assert.True(request.Wait(Generous));
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", request.Text);
    }

    public enum Stall { NoHeaders, TricklingHeaders, TricklingBody }

    [Theory]
    [InlineData(Stall.NoHeaders)]
    [InlineData(Stall.TricklingHeaders)]
    [InlineData(Stall.TricklingBody)]
    public void TheTimeOutBoundsTheWholeTransfer(Stall stall)
    {
        // The stalled answers never finish by themselves; the stop token ends the handler.
        using var server = new LoopbackServer(async (_, stream, stop) =>
        {
            if (stall == Stall.NoHeaders)
            {
                await Task.Delay(Timeout.Infinite, stop);
                return;
            }
            // The first head breaks off inside a header with no blank line, so the headers never
            // end. The second promises 100000 bytes which, at one each 20 ms, would take over half
            // an hour.
            var head = stall == Stall.TricklingHeaders ? "HTTP/1.1 200 OK\r\nX-Slow: " : "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
            while (true)
            {
                // Bytes keep coming far more often than the 300 ms limit, so a time-out that
                // restarted on each read would never fire.
                await stream.WriteAsync("a"u8.ToArray(), stop);
                await Task.Delay(20, stop);
            }
        });

        var request = HttpRequest.Get(server.BaseAddress, Short);

        Assert.True(request.Wait(Generous));
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal("Request timed out after 0.3 s", request.Error);
        // The part of the body that did arrive is not handed out.
        Assert.Empty(request.Data);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodiesOverTheCapAreRefused(bool declareLength)
    {
        // One MiB over the cap, so the transfer passes the limit well before its end.
        var size = HttpRequest.MaxBodyBytes + 1024 * 1024;
        using var server = new LoopbackServer(async (_, stream, stop) =>
        {
            // Without a length the body ends when the connection closes, so only counting can stop it.
            var head = declareLength ? $"HTTP/1.1 200 OK\r\nContent-Length: {size}\r\n\r\n" : "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
            var chunk = new byte[64 * 1024];
            // The request may give up and close the connection before the loop is through, so the
            // handler is not expected to send it all.
            for (var sent = 0; sent < size; sent += chunk.Length) await stream.WriteAsync(chunk, stop);
        });

        var request = HttpRequest.Get(server.BaseAddress, Generous);

        Assert.True(request.Wait(Generous));
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal("Response body exceeds 8 MiB", request.Error);
        Assert.Empty(request.Data);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    public void UnusableAddressesFailAtOnceWithoutThrowing(string url)
    {
        var request = HttpRequest.Get(url, Generous);

        // Checked without a Wait: the address is turned down inside Get.
        Assert.True(request.IsDone);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
    }

    /// <summary>
    /// Where the first server sends the request. SamePathRelative redirects once and then answers
    /// itself, while Loop redirects for as long as it is asked.
    /// </summary>
    public enum Hop { OtherLoopbackServer, SamePathRelative, OtherHostHttp, OtherScheme, Loop }

    [Theory]
    [InlineData(Hop.OtherLoopbackServer, HttpResult.Success, "landed", null)]
    [InlineData(Hop.SamePathRelative, HttpResult.Success, "landed", null)]
    // An unroutable address: were the hop taken, the request would end by its time-out instead.
    [InlineData(Hop.OtherHostHttp, HttpResult.ConnectionError, "", "to 'http://192.0.2.1/x' refused")]
    [InlineData(Hop.OtherScheme, HttpResult.ConnectionError, "", "to 'ftp://127.0.0.1/x' refused")]
    [InlineData(Hop.Loop, HttpResult.ConnectionError, "", "More than 5 redirects")]
    public void EachRedirectHopIsCheckedLikeTheBaseAddress(Hop hop, HttpResult result, string text, string? error)
    {
        using var target = new LoopbackServer(async (_, stream, stop) =>
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 6\r\nConnection: close\r\n\r\nlanded"u8.ToArray(), stop));
        // Counts the requests reaching the first server. Handlers run off the test's thread, hence
        // the interlocked increment.
        var asked = 0;
        // Declared before it is assigned because the handler reads the server's own address for
        // the Loop case. No request arrives until the assignment is done.
        LoopbackServer? first = null;
        first = new LoopbackServer(async (_, stream, stop) =>
        {
            var n = Interlocked.Increment(ref asked);
            var location = hop switch
            {
                Hop.OtherLoopbackServer => target.BaseAddress + "x",
                Hop.SamePathRelative => n == 1 ? "/next" : null,
                Hop.OtherHostHttp => "http://192.0.2.1/x",
                Hop.OtherScheme => "ftp://127.0.0.1/x",
                _ => first!.BaseAddress + "again",
            };
            // A null location means the chain ends here with the final body.
            var answer = location is null
                ? "HTTP/1.1 200 OK\r\nContent-Length: 6\r\nConnection: close\r\n\r\nlanded"
                : $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), stop);
        });
        using var _ = first;

        var request = HttpRequest.Get(first.BaseAddress, TimeSpan.FromSeconds(20));

        // Longer than the request's own 20 seconds, so a request that timed out would still finish
        // and show its error below.
        Assert.True(request.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(result, request.Result);
        Assert.Equal(text, request.Text);
        if (error is null) Assert.Null(request.Error);
        else Assert.Contains(error, request.Error);
        // The first request plus each followed redirect: with a limit of 5 the server is asked 6
        // times, and the sixth redirect is refused.
        if (hop == Hop.Loop) Assert.Equal(HttpRequest.MaxRedirects + 1, asked);
    }

    /// <summary>
    /// A null refusal means the hop may be taken. Plain http is accepted from one loopback name to
    /// another, but not from https down to http, even on loopback, nor from loopback out to another
    /// host.
    /// </summary>
    [Theory]
    [InlineData("https://ads.example.com/a", "http://127.0.0.1/b", false)]
    [InlineData("https://ads.example.com/a", "https://cdn.example.net/b", true)]
    [InlineData("http://127.0.0.1/a", "http://localhost/b", true)]
    [InlineData("http://127.0.0.1/a", "http://ads.example.com/b", false)]
    public void PlainHttpHopsStayOnThisMachine(string from, string to, bool taken) =>
        Assert.Equal(taken, HttpRequest.RedirectRefusal(new Uri(from), new Uri(to)) is null);

    [Fact]
    public void AbortEndsARequestAtOnce()
    {
        using var server = new LoopbackServer((_, _, stop) => Task.Delay(Timeout.Infinite, stop));
        var request = HttpRequest.Get(server.BaseAddress, Generous);

        request.Abort();

        // Nothing waits between Abort and this check, so Abort itself has to settle the request.
        // The zero wait then succeeds at once.
        Assert.True(request.IsDone);
        Assert.True(request.Wait(TimeSpan.Zero));
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal("Aborted", request.Error);
    }

    /// <summary>
    /// A quit gives up a blocked wait: one asked before it begins (no callback runs), or while it
    /// blocks (asked by the window's own callback). The network clock moves a second a callback,
    /// so a wait that ignored the quit would run on to its ten seconds.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AQuitGivesUpTheWait(int quitAtCallback)
    {
        using var server = new LoopbackServer((_, _, stop) => Task.Delay(Timeout.Infinite, stop));
        var clock = new SteppedClock();
        // With no time-out of its own and a server that never answers, the request cannot end the
        // wait; only the quit or the stepped clock can.
        var request = HttpRequest.Get(server.BaseAddress, Timeout.InfiniteTimeSpan, clock);
        using var quitting = new CancellationTokenSource();
        if (quitAtCallback == 0) quitting.Cancel();
        var callbacks = 0;

        var done = request.Wait(TimeSpan.FromSeconds(10), () =>
        {
            // The count starts at 1 here, so with 0 this never cancels and the token is already
            // cancelled before the wait. With 3, the clock stands at three seconds when the wait
            // gives up, well short of ten.
            if (++callbacks == quitAtCallback) quitting.Cancel();
            clock.Ticks += TimeSpan.TicksPerSecond;
        }, quitting.Token);

        Assert.False(done);
        Assert.Equal(quitAtCallback, callbacks);
        // Quitting ends the wait but leaves the request running, so the test aborts it itself.
        Assert.False(request.IsDone);
        request.Abort();
    }

    /// <summary>A clock that moves only when the test moves it.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        public long Ticks;

        public override long GetTimestamp() => Ticks;

        /// <summary>
        /// One timestamp unit is one TimeSpan tick, so adding TicksPerSecond moves the clock by
        /// exactly one second.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    }
}
