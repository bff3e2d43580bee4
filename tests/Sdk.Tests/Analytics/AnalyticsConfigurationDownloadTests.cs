/*
 * Drives ZarnAnalyticsServerController.DownloadAllJsonData against a local server set up by
 * AnalyticsScene, and checks the manager's settings, the notifications and the exact log lines.
 * Three outcomes are kept apart: a usable document is applied, a failed request falls back to the
 * shipped copy, and a successful reply that does not parse changes nothing. With no domain chosen,
 * no request goes out at all. Each test prepares the scene and server before adding the manager
 * and starting the download, and the checks follow directly, so the work must be finished when the
 * call returns.
 */
using System.Globalization;
using TransitDrive.Engine.Logging;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;

namespace TransitDrive.Sdk.Tests.Analytics;

/// <summary>
/// The controller is a single shared instance and the domain table is shared as well, so these
/// tests must not run beside others that use the same SDK state.
/// </summary>
[Collection(SdkStateCollection.Name)]
public sealed class AnalyticsConfigurationDownloadTests
{
    private const string Prefix = "ZarnLogsManager: ZarnAnalyticsServerController: ";
    private const string ManagerPrefix = "ZarnLogsManager: ZarnAnalyticsManager: ";

    /// <summary>
    /// The text is sent and logged as it stands, line break included, so the expected log line can
    /// be built from it by replacing only the key.
    /// </summary>
    private const string FullDocument = """
        {"AnalyticsEnabled": true, "DebugMode": true,
         "AnalyticsIDs": {"FlurryID": "SERVERFLURRYKEY12345", "OneSignalID": "one-signal-7"}}
        """;

    [Fact]
    public void Server_document_sets_flags_and_ids_starts_Flurry_and_notifies_once()
    {
        using var scene = new AnalyticsScene();
        scene.StartServer();
        scene.WriteDocument(FullDocument);
        var manager = scene.AddManager();

        ZarnAnalyticsServerController.Instance.DownloadAllJsonData(manager);

        Assert.True(manager._AnalyticsEnabled);
        Assert.True(manager._DebugMode);
        Assert.Equal("SERVERFLURRYKEY12345", manager._adAnalyticsIDS._FlurryID);
        Assert.Equal("one-signal-7", manager._adAnalyticsIDS._OneSignalID);
        Assert.Equal(1, scene.Notifications);
        Assert.True(scene.Flurry.IsStarted);
        Assert.Equal(new(true, true, Platform.Analytics.FlurryLogLevel.Verbose), scene.Flurry.Settings);
        // The whole list is compared, so an extra line, another order or an unmasked key fails the
        // test.
        Assert.Equal(
        [
            (LogLevel.Info, Prefix + "AllJsonData: " + FullDocument.Replace("SERVERFLURRYKEY12345", "SERV…")),
            (LogLevel.Info, Prefix + "Analytics are enabled From Server Side"),
        ], scene.AnalyticsLines);
    }

    [Fact]
    public void Request_address_is_the_analytics_folder_and_identifier_with_a_fresh_random_value()
    {
        using var scene = new AnalyticsScene();
        scene.StartServer();
        scene.WriteDocument(FullDocument);
        var manager = scene.AddManager();
        var controller = ZarnAnalyticsServerController.Instance;

        var values = new List<float>();
        for (var i = 0; i < 2; i++)
        {
            controller.DownloadAllJsonData(manager);
            var url = controller.LastRequestUrl;
            var head = ZarnDomains.Get(DomainName.BRISKEL_DOT_COM) + "ZarnAnalytics/" + AnalyticsScene.AppId + ".json?random=";
            Assert.StartsWith(head, url);
            // Parsing with the invariant culture requires a decimal point in the address, whatever
            // the machine's locale.
            var value = float.Parse(url[head.Length..], CultureInfo.InvariantCulture);
            Assert.InRange(value, 0f, 100f);
            values.Add(value);
        }
        // The value must be drawn for each request; a fixed one would let a cache answer with an
        // old document.
        Assert.NotEqual(values[0], values[1]);
        Assert.Contains(scene.ServerLog, l => l.Contains("/ZarnAnalytics/com.example.app.json?random=", StringComparison.Ordinal) && l.Contains(" 200 "));
    }

    /// <summary>
    /// The ways a request can end without a document: a 404 reply, a refused connection, and a
    /// server that accepts but does not answer in time.
    /// </summary>
    public enum Failure { NotFound, Refused, Stalled }

    [Theory]
    [InlineData(Failure.NotFound)]
    [InlineData(Failure.Refused)]
    [InlineData(Failure.Stalled)]
    public void Failed_request_logs_its_error_and_applies_the_shipped_copy(Failure failure)
    {
        using var scene = new AnalyticsScene();
        switch (failure)
        {
            // The server runs but no document was written, so it answers 404.
            case Failure.NotFound: scene.StartServer(); break;
            case Failure.Refused: AnalyticsScene.PointDomainAt(AnalyticsScene.RefusingAddress()); break;
            case Failure.Stalled: AnalyticsScene.PointDomainAt(scene.StalledAddress()); break;
        }
        // The short limit keeps the stalled case quick, and it is the "0.3 s" expected in the
        // timeout message.
        var manager = scene.AddManager(m => m.RequestTimeout = TimeSpan.FromMilliseconds(300));

        ZarnAnalyticsServerController.Instance.DownloadAllJsonData(manager);

        var lines = scene.AnalyticsLines;
        // A 404 logs the request error and then the missing package name; the other failures log
        // only the first. The count also serves as the index of the next line: for NotFound the
        // shipped text is at 2 and the enabled message at 3, otherwise at 1 and 2.
        var errors = failure == Failure.NotFound ? 2 : 1;
        Assert.All(lines.Take(errors), l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.StartsWith(Prefix, lines[0].Message);
        Assert.True(lines[0].Message.Length > Prefix.Length, "the request's error text is logged");
        if (failure == Failure.NotFound)
        {
            Assert.Contains("404", lines[0].Message);
            Assert.Equal(Prefix + "Package Name: com.example.app.json not Found On Server", lines[1].Message);
        }
        if (failure == Failure.Stalled) Assert.Equal(Prefix + "Request timed out after 0.3 s", lines[0].Message);

        Assert.Equal(LogLevel.Info, lines[errors].Level);
        Assert.StartsWith(ManagerPrefix + "jsonString: {", lines[errors].Message);
        // The shipped copy is logged too, so its key must be masked there just like the server's.
        Assert.DoesNotContain(AnalyticsScene.ShippedFlurryKey, lines[errors].Message);
        Assert.Contains("\"TDSH…\"", lines[errors].Message);
        Assert.Equal((LogLevel.Info, Prefix + "Analytics are enabled From Server Side"), lines[errors + 1]);

        Assert.True(manager._AnalyticsEnabled);
        Assert.Equal(AnalyticsScene.ShippedFlurryKey, manager._adAnalyticsIDS._FlurryID);
        Assert.Equal(1, scene.Notifications);
    }

    /// <summary>
    /// "null" is valid JSON but holds no node to read. The 500 nested arrays are well formed as
    /// well, yet are refused; System.Text.Json stops at 64 levels by default.
    /// </summary>
    public static TheoryData<string> BodiesWithoutANode => new()
    {
        "",
        "   \n",
        "{\"AnalyticsEnabled\": true",
        "not json at all",
        "null",
        "{\"AnalyticsEnabled\": true,}",
        new string('[', 500) + new string(']', 500),
    };

    [Theory]
    [MemberData(nameof(BodiesWithoutANode))]
    public void Success_body_without_a_node_logs_the_format_error_and_changes_nothing(string body)
    {
        using var scene = new AnalyticsScene();
        scene.StartServer();
        scene.WriteDocument(body);
        var ids = new ZarnAdAnalyticsIDS { _FlurryID = "SCENEKEY" };
        // The values set here differ from what a reset would leave, so the checks can tell
        // "untouched" from "set back".
        var manager = scene.AddManager(m =>
        {
            m._DebugMode = true;
            m._adAnalyticsIDS = ids;
        });

        ZarnAnalyticsServerController.Instance.DownloadAllJsonData(manager);

        // No shipped text appears in the list: the fallback belongs to failed requests, not to a
        // reply that arrived and could not be read.
        Assert.Equal(
        [
            (LogLevel.Info, Prefix + "AllJsonData: " + body),
            (LogLevel.Error, Prefix + "Error in json response format"),
        ], scene.AnalyticsLines);
        Assert.False(manager._AnalyticsEnabled);
        Assert.True(manager._DebugMode);
        Assert.Same(ids, manager._adAnalyticsIDS);
        Assert.Equal(0, scene.Notifications);
    }

    [Fact]
    public void No_domain_makes_no_request_and_logs_one_error()
    {
        using var scene = new AnalyticsScene(DomainName.NONE);
        // Server and document are both ready, so the empty server log proves that the missing
        // domain stopped the request. The single error line also shows that the shipped copy was
        // not used.
        scene.StartServer();
        scene.WriteDocument(FullDocument);
        var manager = scene.AddManager();

        ZarnAnalyticsServerController.Instance.DownloadAllJsonData(manager);

        Assert.Equal([(LogLevel.Error, Prefix + "Dear Developer Select Domain Name")], scene.AnalyticsLines);
        Assert.Empty(scene.ServerLog);
        Assert.False(manager._AnalyticsEnabled);
        Assert.Equal(0, scene.Notifications);
    }

    [Fact]
    public void Missing_shipped_copy_logs_an_error_and_keeps_the_settings()
    {
        using var scene = new AnalyticsScene(shippedCopy: false);
        scene.StartServer();
        var manager = scene.AddManager(m => m._DebugMode = true);

        ZarnAnalyticsServerController.Instance.DownloadAllJsonData(manager);

        // The failed request logs its own errors first, so the missing copy is looked for in the
        // last line.
        Assert.Equal((LogLevel.Error, ManagerPrefix + "ReadJsonAdsDataFromFile() Analytics Json Data Not Found"), scene.AnalyticsLines[^1]);
        Assert.False(manager._AnalyticsEnabled);
        Assert.True(manager._DebugMode);
    }
}
