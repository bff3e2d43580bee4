/*
 * Checks the publisher server's host from outside, mostly by HTTP requests to a running instance.
 * Each test that needs a server makes its own TestServer and disposes it, while the missing-folder
 * test calls PublisherServerHost.Start directly. Content is set up by writing files under the
 * server's root, either in the callback given to the constructor or while the server is already
 * running.
 */
using System.Net;
using System.Net.Sockets;

namespace TransitDrive.PublisherServer.Tests;

public sealed class HostTests
{
    [Fact]
    public async Task Starts_on_a_free_loopback_port_and_frees_it_when_disposed()
    {
        using var first = new TestServer();
        int port;
        using (var second = new TestServer())
        {
            port = second.Host.BaseAddress.Port;
            Assert.Equal("http", second.Host.BaseAddress.Scheme);
            Assert.Equal("127.0.0.1", second.Host.BaseAddress.Host);
            Assert.EndsWith("/", second.Host.BaseAddress.AbsolutePath);
            Assert.NotEqual(first.Host.BaseAddress.Port, port);
            Assert.Equal(second.Root, second.Host.ContentRoot);
        }

        // The second server is disposed by now and the first still runs, so a failed connection
        // shows that disposal itself released the port.
        using var probe = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, port));
    }

    [Fact]
    public void A_missing_content_folder_is_refused_at_start()
    {
        string missing = Path.Combine(Path.GetTempPath(), "publisher-missing-" + Guid.NewGuid().ToString("N"));

        Assert.Throws<DirectoryNotFoundException>(() => PublisherServerHost.Start(new PublisherServerOptions { ContentRoot = missing }));
    }

    [Fact]
    public async Task Files_are_read_afresh_on_every_request()
    {
        using var server = new TestServer();
        const string relativePath = "AdsMediation/com.example.app.json";
        // Read once before the file is overwritten, so that an answer kept from this request would
        // show up as a stale result in the second read.
        string first = await server.Http.GetStringAsync(relativePath);

        TestServer.Write(server.Root, relativePath, """{"AllEnabled":false}""");
        TestServer.Write(server.Root, "CrossPromotion/groups.json", """{"com.example.app":"Group5"}""");

        Assert.Equal("""{"AllEnabled":true}""", first);
        Assert.Equal("""{"AllEnabled":false}""", await server.Http.GetStringAsync(relativePath));
        Assert.Equal("Group5", await server.Http.GetStringAsync("CrossPromotion/GroupsController.php?unique_identifier=com.example.app"));
    }

    /// <summary>
    /// Every case asks for com.example.other. A table that is an array, holds true instead of a
    /// string, or is cut off mid-object gives 500; a null table means no groups file is written,
    /// which gives 404.
    /// </summary>
    [Theory]
    // No default entry: an unknown application gets an empty answer, which is no group.
    [InlineData("""{"com.example.app":"Group2"}""", HttpStatusCode.OK, "")]
    [InlineData("""["Group2"]""", HttpStatusCode.InternalServerError, "Server error")]
    [InlineData("""{"com.example.other":true}""", HttpStatusCode.InternalServerError, "Server error")]
    [InlineData("""{"com.example.other":""", HttpStatusCode.InternalServerError, "Server error")]
    [InlineData(null, HttpStatusCode.NotFound, "Not found")]
    public async Task Group_table_edge_cases(string? table, HttpStatusCode status, string body)
    {
        using var server = new TestServer(root =>
        {
            if (table is not null)
            {
                TestServer.Write(root, "CrossPromotion/groups.json", table);
            }
        });

        using HttpResponseMessage response = await server.Http.GetAsync("CrossPromotion/GroupsController.php?unique_identifier=com.example.other");

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(body, await response.Content.ReadAsStringAsync());
    }
}
