/*
 * Runs a GET-only HTTP server on the loopback address and answers from files below one content
 * folder. Start checks the options, builds the app, makes the nested handler its single endpoint
 * and blocks until the listener is up, then wraps the app together with the port it really got. A
 * request goes from HandleAsync, which times it, logs it and turns exceptions into a 500, to
 * AnswerAsync, which chooses between a table lookup, a file sent as it is and an error text.
 * Requests may run in parallel; the handler shares just the content root and the log delegate
 * between them. Dispose stops the listener and releases the app.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace TransitDrive.PublisherServer;

/// <summary>
/// The publisher's server on a loopback port: the ads and analytics documents, the
/// cross-promotion controllers, catalogue and pictures, all read from one content folder on each
/// request (so a test may rewrite a file between two requests). Every publisher domain maps to
/// <see cref="BaseAddress"/>.
/// </summary>
public sealed class PublisherServerHost : IDisposable
{
    /// <summary>
    /// Used twice: as the host's own shutdown limit and as the limit of the token Dispose passes to
    /// StopAsync.
    /// </summary>
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(2);

    private readonly WebApplication _app;
    private readonly Action<string> _log;
    /// <summary>
    /// 0 while running, 1 once disposal has begun; an int because Dispose swaps it atomically.
    /// </summary>
    private int _disposed;

    /// <summary>
    /// Private, so an instance exists only after Start has a listening app and BaseAddress holds a
    /// port that answers.
    /// </summary>
    private PublisherServerHost(WebApplication app, string contentRoot, Uri baseAddress, Action<string> log)
    {
        _app = app;
        ContentRoot = contentRoot;
        BaseAddress = baseAddress;
        _log = log;
    }

    /// <summary>The sample content copied next to this assembly.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The base under which AdsMediation/, ZarnAnalytics/ and CrossPromotion/ live; ends in "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>Full path of the folder being served.</summary>
    public string ContentRoot { get; }

    /// <summary>Starts listening on 127.0.0.1 and returns once requests are accepted.</summary>
    /// <exception cref="DirectoryNotFoundException">The content folder does not exist.</exception>
    public static PublisherServerHost Start(PublisherServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Ports 0 to 65535 pass. 0 leaves the choice to the system, which is why the real port is
        // read back after the start.
        ArgumentOutOfRangeException.ThrowIfNegative(options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, IPEndPoint.MaxPort);

        // Made absolute once, so a later change of the current directory cannot move the folder
        // being served.
        string contentRoot = Path.GetFullPath(options.ContentRoot);
        if (!Directory.Exists(contentRoot))
        {
            throw new DirectoryNotFoundException("Publisher content folder not found: " + contentRoot);
        }

        Action<string> log = options.Log ?? (line => Console.WriteLine("PublisherServer: " + line));

        // The empty builder reads no configuration files or environment variables, so nothing
        // around the game can move the server off loopback or change what it serves.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = contentRoot,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = StopTimeout);

        WebApplication app = builder.Build();
        var handler = new RequestHandler(contentRoot, log);
        // A terminal delegate with no routing in front of it: requests of any path and method
        // reach HandleAsync, which has to refuse the unwanted ones itself.
        app.Run(handler.HandleAsync);

        try
        {
            // Blocks until Kestrel has bound the port; a port already in use surfaces here as an
            // exception.
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch
        {
            // The caller gets no host to dispose when the start fails, so the app is released here
            // before the exception goes on.
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }

        // Must follow the start: with port 0 the address list holds the real port only after
        // binding.
        int port = ListeningPort(app);
        return new PublisherServerHost(app, contentRoot, new Uri($"http://127.0.0.1:{port}/"), log);
    }

    public void Dispose()
    {
        // Exchange returns the old value, so the first caller sees 0 and goes on. A later or
        // concurrent caller sees 1 and returns at once, possibly before the first has finished
        // stopping.
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        using var timeout = new CancellationTokenSource(StopTimeout);
        try
        {
            _app.StopAsync(timeout.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            _log("stop timed out; open connections were dropped");
        }
        finally
        {
            // In the finally block so that the app is released whether the stop completed, timed
            // out or threw.
            _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int ListeningPort(WebApplication app)
    {
        IServerAddressesFeature addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()
            ?? throw new InvalidOperationException("The server reports no listening address.");
        string address = addresses.Addresses.First();
        return new Uri(address).Port;
    }

    private sealed class RequestHandler(string contentRoot, Action<string> log)
    {
        public async Task HandleAsync(HttpContext context)
        {
            long started = Stopwatch.GetTimestamp();
            try
            {
                await AnswerAsync(context);
            }
            catch (Exception e) when (!context.Response.HasStarted)
            {
                // Reached only while status and headers can still be changed. An exception after
                // the response has started passes the filter by and goes on to the server.
                Log($"error: {e.GetType().Name}: {e.Message}");
                await WriteTextAsync(context, StatusCodes.Status500InternalServerError, "Server error");
            }
            finally
            {
                HttpRequest request = context.Request;
                // Runs after the answer, failed or not, so the line shows the final status and the
                // full duration.
                double milliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                // Re-encoded path and raw query: a request cannot put line breaks into the log.
                Log($"{request.Method} {request.Path.ToUriComponent()}{request.QueryString.ToUriComponent()}"
                    + $" {context.Response.StatusCode} {milliseconds:0.0} ms");
            }
        }

        private async Task AnswerAsync(HttpContext context)
        {
            // HEAD is refused along with the other methods; the Allow header tells the client what
            // a 405 would have accepted.
            if (!HttpMethods.IsGet(context.Request.Method))
            {
                context.Response.Headers.Allow = "GET";
                await WriteTextAsync(context, StatusCodes.Status405MethodNotAllowed, "Only GET is served");
                return;
            }

            string path = context.Request.Path.Value ?? "";
            // Without this case "/" would split into one empty segment and be answered 400 instead
            // of 404.
            if (path == "/")
            {
                await WriteTextAsync(context, StatusCodes.Status404NotFound, "Not found");
                return;
            }

            // The path is already percent-decoded here, so the check sees real characters:
            // "/Icons/a%20b.png" arrives with a space and gets 400.
            string[]? segments = ContentPaths.SafeSegments(path);
            if (segments is null)
            {
                await WriteTextAsync(context, StatusCodes.Status400BadRequest, "Bad path");
                return;
            }

            // The pattern needs exactly these two segments, in this letter case. No PHP runs; the
            // controller names merely select a JSON table.
            if (segments is [ContentPaths.CrossPromotionFolder, ContentPaths.GroupsControllerFile])
            {
                await AnswerFromTableAsync(context, ContentPaths.GroupsTable);
            }
            else if (segments is [ContentPaths.CrossPromotionFolder, ContentPaths.EnableControllerFile])
            {
                await AnswerFromTableAsync(context, ContentPaths.EnableTable);
            }
            else if (ContentPaths.IsServedFile(segments))
            {
                await ServeFileAsync(context, segments);
            }
            else
            {
                // The tables themselves end here when asked for by name:
                // "/CrossPromotion/groups.json" is not the catalogue file, so IsServedFile rejects
                // it.
                await WriteTextAsync(context, StatusCodes.Status404NotFound, "Not found");
            }
        }

        private async Task AnswerFromTableAsync(HttpContext context, string tablePath)
        {
            // A missing parameter counts 0 and a repeated one 2, and both get 400.
            // "?unique_identifier=" counts 1 with an empty text, which goes on to the lookup.
            var identifiers = context.Request.Query["unique_identifier"];
            if (identifiers.Count != 1 || identifiers[0] is null)
            {
                await WriteTextAsync(context, StatusCodes.Status400BadRequest, "unique_identifier is required once");
                return;
            }

            string? file = ContentPaths.Resolve(contentRoot, tablePath.Split('/'));
            if (file is null || !File.Exists(file))
            {
                await WriteTextAsync(context, StatusCodes.Status404NotFound, "Not found");
                return;
            }

            string answer;
            try
            {
                // An oversized table is turned into a FormatException so that it shares the
                // handling of a malformed one. Other failures, such as an I/O error, go up to
                // HandleAsync.
                byte[] table = await ReadBoundedAsync(file, MaxTableBytes, context.RequestAborted)
                    ?? throw new FormatException($"the table is larger than {MaxTableBytes} bytes");
                answer = AnswerTable.Lookup(System.Text.Encoding.UTF8.GetString(table), identifiers[0]!);
            }
            catch (FormatException e)
            {
                // The reason goes to the log alone; the client sees just the general error text.
                Log($"{tablePath}: {e.Message}");
                await WriteTextAsync(context, StatusCodes.Status500InternalServerError, "Server error");
                return;
            }

            // The answer goes out exactly as the table holds it: clients compare it without trimming.
            await WriteTextAsync(context, StatusCodes.Status200OK, answer);
        }

        private async Task ServeFileAsync(HttpContext context, string[] segments)
        {
            // A null from Resolve (outside the root, or through a link) and a missing file give
            // the same 404.
            string? file = ContentPaths.Resolve(contentRoot, segments);
            if (file is null || !File.Exists(file))
            {
                await WriteTextAsync(context, StatusCodes.Status404NotFound, "Not found");
                return;
            }

            // The whole file is read before any part of the response is set, so a failed or
            // oversized read can still become a clean 500.
            byte[]? read = await ReadBoundedAsync(file, MaxServedBytes, context.RequestAborted);
            if (read is not { } bytes)
            {
                Log($"{string.Join('/', segments)}: larger than {MaxServedBytes} bytes, not served");
                await WriteTextAsync(context, StatusCodes.Status500InternalServerError, "Server error");
                return;
            }
            context.Response.StatusCode = StatusCodes.Status200OK;
            // The bytes decide before the name: PNG data in a file called "x.jpg" is sent as
            // image/png.
            context.Response.ContentType = MediaTypes.For(segments[^1], bytes);
            // Taken from the bytes read, not the size on disk, so it matches the body even if the
            // file changes meanwhile.
            context.Response.ContentLength = bytes.Length;
            context.Response.Headers.CacheControl = "no-store";
            await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
        }

        /// <summary>Far beyond any table of the content (a few kilobytes).</summary>
        private const int MaxTableBytes = 1024 * 1024;

        /// <summary>Far beyond any document or picture of the content; the clients bound what they take well below it.</summary>
        private const int MaxServedBytes = 64 * 1024 * 1024;

        /// <summary>The whole file, or null when it holds more than <paramref name="maxBytes"/>
        /// (one byte past the bound is read, so a growing file is caught too).</summary>
        private static async Task<byte[]?> ReadBoundedAsync(string file, int maxBytes, CancellationToken cancel)
        {
            // The stream's own buffer is switched off because the loop below already reads in
            // large blocks.
            await using FileStream stream = new(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, useAsync: true);
            using MemoryStream into = new();
            byte[] buffer = new byte[81920];
            while (true)
            {
                int read = await stream.ReadAsync(buffer, cancel);
                // Zero bytes mean the end of the file, so an empty file gives an empty array, not
                // null.
                if (read == 0)
                {
                    return into.ToArray();
                }

                // Checked before writing, so no more than maxBytes is ever kept. With 1048576,
                // twelve full blocks make 983040; 65536 further bytes still pass, one more returns
                // null.
                if (into.Length + read > maxBytes)
                {
                    return null;
                }

                into.Write(buffer, 0, read);
            }
        }

        private static async Task WriteTextAsync(HttpContext context, int status, string text)
        {
            // Status and headers come first because the write starts the response, after which
            // they are fixed.
            context.Response.StatusCode = status;
            context.Response.ContentType = MediaTypes.Text;
            context.Response.Headers.CacheControl = "no-store";
            await context.Response.WriteAsync(text, context.RequestAborted);
        }

        private void Log(string line)
        {
            try
            {
                // May be called from several requests at once, so the delegate has to cope with
                // parallel calls.
                log(line);
            }
            catch
            {
                // A failing log sink must not fail the request it describes.
            }
        }
    }
}
