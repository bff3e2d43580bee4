/*
 * Requests documents, pictures and controller answers over HTTP from one running test server and
 * checks status, media type, body and log. xUnit builds the fixture once for the class and hands
 * it to a fresh test object for each case, so the cases share one server, one content folder and
 * one growing log. A test that adds a file must therefore remove it, and a test that searches the
 * log must look for text that its own request alone produces.
 */
using System.Net;

namespace TransitDrive.PublisherServer.Tests;

public sealed class RouteTests : IClassFixture<RouteTests.Server>
{
    /// <summary>
    /// Ties the server's lifetime to the class: xUnit creates this before the first case and
    /// disposes it after the last.
    /// </summary>
    public sealed class Server : IDisposable
    {
        public TestServer Value { get; } = new();

        public void Dispose() => Value.Dispose();
    }

    private readonly TestServer _server;

    public RouteTests(Server server) => _server = server.Value;

    /// <summary>
    /// The first two cases differ only in the query and expect the same body. Bodies are compared
    /// as exact strings, so a change in spacing or property order fails too.
    /// </summary>
    [Theory]
    [InlineData("AdsMediation/com.example.app.json", """{"AllEnabled":true}""")]
    [InlineData("AdsMediation/com.example.app.json?random=42.17", """{"AllEnabled":true}""")]
    [InlineData("ZarnAnalytics/com.example.app.json?random=3", """{"AnalyticsEnabled":true}""")]
    [InlineData("CrossPromotion/MoreApps.json?random=99.5", """{"Group2":["com.example.app","com.example.other"]}""")]
    public async Task Documents_are_served_whatever_the_query(string path, string body)
    {
        using HttpResponseMessage response = await _server.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // MediaType leaves out parameters such as a charset, so only the type itself is pinned.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(body, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("AdsMediation/com.unknown.app.json?random=1")]
    [InlineData("ZarnAnalytics/com.unknown.app.json")]
    [InlineData("CrossPromotion/Icons/com.unknown.app.png")]
    [InlineData("CrossPromotion/Banner/com.unknown.app.jpg")]
    // Present in the folder but not among what the clients fetch.
    [InlineData("AdsMediation/notes.txt")]
    [InlineData("CrossPromotion/private.json")]
    [InlineData("CrossPromotion/groups.json")]
    [InlineData("")]
    public async Task Anything_else_is_not_found(string path)
    {
        using HttpResponseMessage response = await _server.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // The status alone would not show a file's text slipping into the error body, hence the
        // search for the marker.
        Assert.DoesNotContain(TestServer.PrivateMarker, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// An unlisted identifier still gets 200, with Group1 or 0 as the answer. An empty identifier
    /// counts as given and gets 0, whereas a missing one is refused.
    /// </summary>
    [Theory]
    [InlineData("GroupsController.php", "com.example.app", "Group2")]
    [InlineData("GroupsController.php", "com.example.unlisted", "Group1")]
    // Answers go out untrimmed: the client compares them exactly.
    [InlineData("GroupsController.php", "com.example.newline", "Group3\n")]
    [InlineData("EnableController.php", "com.example.app", "1")]
    [InlineData("EnableController.php", "com.example.number", "1")]
    [InlineData("EnableController.php", "com.example.unlisted", "0")]
    [InlineData("EnableController.php", "", "0")]
    public async Task Controllers_answer_from_their_table(string controller, string identifier, string answer)
    {
        using HttpResponseMessage response = await _server.Http.GetAsync(
            $"CrossPromotion/{controller}?unique_identifier={Uri.EscapeDataString(identifier)}");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(answer, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Covers no query, a query under another name, and the right name given twice; each must give
    /// 400 rather than a default answer.
    /// </summary>
    [Theory]
    [InlineData("CrossPromotion/GroupsController.php")]
    [InlineData("CrossPromotion/EnableController.php?other=com.example.app")]
    [InlineData("CrossPromotion/GroupsController.php?unique_identifier=a&unique_identifier=b")]
    public async Task Controllers_want_one_identifier(string path)
    {
        using HttpResponseMessage response = await _server.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// The flag picks the expected bytes, since an attribute argument must be a constant and cannot
    /// refer to the server's arrays. For com.example.jpeg.png it is true: JPEG bytes and
    /// image/jpeg, despite the .png ending.
    /// </summary>
    [Theory]
    [InlineData("CrossPromotion/Icons/com.example.app.png?random=7", "image/png", false)]
    [InlineData("CrossPromotion/Interstitials/com.example.app.jpg?random=7", "image/jpeg", true)]
    // The clients ask for fixed extensions; the type follows the bytes, not the name.
    [InlineData("CrossPromotion/Icons/com.example.jpeg.png", "image/jpeg", true)]
    [InlineData("CrossPromotion/Banner/com.example.png.jpg", "image/png", false)]
    public async Task Pictures_are_typed_by_their_bytes(string path, string mediaType, bool jpeg)
    {
        using HttpResponseMessage response = await _server.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(mediaType, response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(jpeg ? TestServer.JpegBytes : TestServer.PngBytes, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_content_file_past_the_bound_is_not_read_whole_nor_served()
    {
        // Sparse: it takes no room on the disk, but reads as 65 MiB of zeros.
        var path = Path.Combine(_server.Root, "CrossPromotion", "Icons", "com.example.huge.png");
        // 65 MiB is 68157440 bytes, 1 MiB over the 67108864 in the expected log line. The stream
        // is closed before the request, as File.Create opens the file unshared.
        using (var file = File.Create(path)) file.SetLength(65L * 1024 * 1024);
        try
        {
            using HttpResponseMessage response = await _server.Http.GetAsync("CrossPromotion/Icons/com.example.huge.png");

            Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
            // Matches a whole log entry, so the path must appear without a leading slash and the
            // wording must stay exact.
            Assert.Contains("CrossPromotion/Icons/com.example.huge.png: larger than 67108864 bytes, not served", _server.LogLines);
        }
        finally
        {
            // Runs even when an assertion fails, so the big file does not stay in the folder the
            // other cases use.
            File.Delete(path);
        }
    }

    [Fact]
    public async Task Only_get_is_answered()
    {
        // The path is one that GET serves with 200, so the refusal can only come from the method.
        using var content = new StringContent("{}");
        using HttpResponseMessage response = await _server.Http.PostAsync("AdsMediation/com.example.app.json", content);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [Fact]
    public async Task Each_request_is_logged_on_one_line()
    {
        using (await _server.Http.GetAsync("AdsMediation/com.example.app.json?random=5.5")) { }
        // %0A is an encoded newline. The expected entry keeps it encoded and carries 400, not the
        // 404 of an unknown name.
        using (await _server.Http.GetAsync("AdsMediation/line%0Abreak.json")) { }

        // The time taken varies, so only the text before it and the unit after it are compared.
        Assert.Contains(_server.LogLines, line =>
            line.StartsWith("GET /AdsMediation/com.example.app.json?random=5.5 200 ", StringComparison.Ordinal)
            && line.EndsWith(" ms", StringComparison.Ordinal));
        Assert.Contains(_server.LogLines, line => line.StartsWith("GET /AdsMediation/line%0Abreak.json 400 ", StringComparison.Ordinal));
        // Checks entries left by earlier cases as well; the two searches above ensure the log is
        // not empty here.
        Assert.All(_server.LogLines, line => Assert.DoesNotContain('\n', line));
    }
}
