/*
 * Tries to make the server hand out files it should not, through climbing paths, encoded
 * separators, absolute paths and a symbolic link. Requests go through RawGetAsync because an HTTP
 * client would normalise the targets before sending them. Each answer is judged by its status and
 * by the absence of the markers planted by TestServer. The last test checks the name rule,
 * ContentPaths.IsSafeName, directly.
 */
namespace TransitDrive.PublisherServer.Tests;

public sealed class TraversalTests : IClassFixture<TraversalTests.Server>
{
    public sealed class Server : IDisposable
    {
        public TestServer Value { get; } = new();

        public void Dispose() => Value.Dispose();
    }

    private readonly TestServer _server;

    public TraversalTests(Server server) => _server = server.Value;

    // Each target would reach the scratch folder's secret.json (beside the content root) or the
    // root's own private.json if the server joined the path to the root naively.
    [Theory]
    [InlineData("/AdsMediation/../../secret.json")]
    [InlineData("/AdsMediation/%2e%2e/%2e%2e/secret.json")]
    [InlineData("/AdsMediation/%2e%2e%2f%2e%2e%2fsecret.json")]
    [InlineData("/AdsMediation/..%2f..%2fsecret.json")]
    [InlineData("/AdsMediation/..%2F..%2Fsecret.json")]
    [InlineData("/AdsMediation/..%5c..%5csecret.json")]
    [InlineData("/AdsMediation/..%2fCrossPromotion%2fprivate.json")]
    [InlineData("/CrossPromotion/Icons/..%2f..%2f..%2fsecret.json")]
    [InlineData("/CrossPromotion/Icons/%2e%2e/%2e%2e/private.json")]
    [InlineData("//{scratch}/secret.json")]
    [InlineData("/AdsMediation/%2f{scratch}%2fsecret.json")]
    [InlineData("/AdsMediation/{scratch}/secret.json")]
    [InlineData("http://127.0.0.1/AdsMediation/../../secret.json")]
    public async Task Requests_never_leave_the_content_root(string target)
    {
        // The rows supply the slash before the placeholder themselves. With a scratch folder of
        // /tmp/x, "//{scratch}/secret.json" becomes "//tmp/x/secret.json".
        string scratch = _server.Scratch.TrimStart('/');
        (int status, string response) = await _server.RawGetAsync(target.Replace("{scratch}", scratch, StringComparison.Ordinal));

        Assert.NotEqual(200, status);
        // Narrower than the check above: a redirect or a server error would not count as a
        // refusal.
        Assert.InRange(status, 400, 499);
        Assert.DoesNotContain(TestServer.OutsideMarker, response);
        Assert.DoesNotContain(TestServer.PrivateMarker, response);
    }

    [Fact]
    public async Task Links_out_of_the_root_are_not_followed()
    {
        // The name is plain and the folder and extension are ones the server does serve, so the
        // name rule lets this request through and the refusal has to come from noticing the link.
        // The link stays in the shared root until the fixture deletes the scratch folder.
        string link = Path.Combine(_server.Root, "AdsMediation", "com.example.link.json");
        File.CreateSymbolicLink(link, Path.Combine(_server.Scratch, "secret.json"));

        (int status, string response) = await _server.RawGetAsync("/AdsMediation/com.example.link.json");

        Assert.Equal(404, status);
        Assert.DoesNotContain(TestServer.OutsideMarker, response);
    }

    [Theory]
    [InlineData("com.zarn.transitdrive.json", true)]
    [InlineData("Group_1-a", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData(".hidden", false)]
    [InlineData("a..b", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:file", false)]
    [InlineData("a%2fb", false)]
    [InlineData("line\nbreak", false)]
    [InlineData("caf\u00e9", false)]
    public void Path_segments_must_be_plain_names(string segment, bool safe)
    {
        // The segment is tested as given, without decoding, so "a%2fb" fails for its percent sign.
        // The accepted rows show letters, digits, dot, underscore and hyphen; a leading dot, a
        // double dot and a non-ASCII letter are refused.
        Assert.Equal(safe, ContentPaths.IsSafeName(segment));
    }
}
