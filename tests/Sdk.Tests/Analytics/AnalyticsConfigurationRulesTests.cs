/*
 * Feeds configuration texts directly to populateZarnAnalyticsParamsFromFile and checks what ends
 * up in the manager, with no request involved. AnalyticsEnabled is decided first: when it reads as
 * false, the debug flag and ids in the document are ignored; when true, they are applied, Flurry
 * starts if it has an id, and listeners are notified once. Two helpers of AnalyticsJson are tested
 * on their own: the lenient reading of booleans and the masking of keys in logged text.
 */
using System.Text.Json;
using TransitDrive.Engine.Logging;
using TransitDrive.Sdk.Analytics;

namespace TransitDrive.Sdk.Tests.Analytics;

/// <summary>How a parsed document is read and applied, without the network.</summary>
[Collection(SdkStateCollection.Name)]
public sealed class AnalyticsConfigurationRulesTests
{
    private const string Prefix = "ZarnLogsManager: ZarnAnalyticsServerController: ";

    private static ZarnAnalyticsServerController Controller => ZarnAnalyticsServerController.Instance;

    /// <summary>
    /// JSON booleans count as they are, and every number shown is true, even 0. A string is true
    /// unless it is empty or spells "false" in any casing, also inside an extra pair of quotes, so
    /// "0" and "no" are true. Null, an object and an array read as false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"FALSE\"", false)]
    [InlineData("\"fAlSe\"", false)]
    [InlineData("\"\\\"false\\\"\"", false)]
    [InlineData("1", true)]
    [InlineData("0", true)]
    [InlineData("\"0\"", true)]
    [InlineData("\"yes\"", true)]
    [InlineData("\"no\"", true)]
    [InlineData("\"\"", false)]
    [InlineData("null", false)]
    [InlineData("{}", false)]
    [InlineData("[1]", false)]
    public void Boolean_values_read_by_the_configuration_rule(string json, bool expected)
    {
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(expected, AnalyticsJson.ReadBool(doc.RootElement));
    }

    [Fact]
    public void Disabled_document_leaves_debug_flag_and_ids_and_raises_nothing()
    {
        using var scene = new AnalyticsScene();
        var ids = scene.AddManager()._adAnalyticsIDS;

        Controller.populateZarnAnalyticsParamsFromFile(
            """{"AnalyticsEnabled": false, "DebugMode": true, "AnalyticsIDs": {"FlurryID": "KEYKEYKEYKEY"}}""", scene.Manager);

        Assert.False(scene.Manager._AnalyticsEnabled);
        // The document says DebugMode is true, but a disabled document is not read that far.
        Assert.False(scene.Manager._DebugMode);
        Assert.Same(ids, scene.Manager._adAnalyticsIDS);
        Assert.Equal(0, scene.Notifications);
        Assert.Equal([(LogLevel.Info, Prefix + "Analytics are Disabled From Server Side")], scene.AnalyticsLines);
    }

    /// <summary>
    /// The ids are missing, a string, an array, or under a key in another casing; none of these
    /// counts as an ids object. The notification still goes out because analytics were enabled.
    /// </summary>
    [Theory]
    [InlineData("""{"AnalyticsEnabled": true}""")]
    [InlineData("""{"AnalyticsEnabled": true, "AnalyticsIDs": "FLURRYKEY123"}""")]
    [InlineData("""{"AnalyticsEnabled": true, "AnalyticsIDs": ["FLURRYKEY123"]}""")]
    [InlineData("""{"AnalyticsEnabled": true, "analyticsids": {"FlurryID": "FLURRYKEY123"}}""")]
    public void Enabled_document_without_an_ids_object_logs_an_error_keeps_the_ids_and_still_notifies(string text)
    {
        using var scene = new AnalyticsScene();
        var ids = scene.AddManager(m => m._DebugMode = true)._adAnalyticsIDS;

        Controller.populateZarnAnalyticsParamsFromFile(text, scene.Manager);

        Assert.True(scene.Manager._AnalyticsEnabled);
        // These documents carry no DebugMode, so the flag set beforehand has to survive.
        Assert.True(scene.Manager._DebugMode);
        Assert.Same(ids, scene.Manager._adAnalyticsIDS);
        Assert.Equal(1, scene.Notifications);
        Assert.Contains((LogLevel.Error, Prefix + "Error in json response format"), scene.AnalyticsLines);
    }

    /// <summary>
    /// The ids are replaced as a whole, not merged: with only OneSignalID present, the Flurry id
    /// becomes null and "OLDKEYOLDKEY" is gone. A number is taken as its text, an object or null
    /// gives null, and of two equal keys the last wins.
    /// </summary>
    [Theory]
    [InlineData("""{"OneSignalID": "os"}""", null, "os")]
    [InlineData("""{"FlurryID": "", "OneSignalID": ""}""", "", "")]
    [InlineData("""{"FlurryID": 123456789012}""", "123456789012", null)]
    [InlineData("""{"FlurryID": {"x": 1}, "OneSignalID": null}""", null, null)]
    [InlineData("""{"FlurryID": "first", "FlurryID": "FLURRYKEY123"}""", "FLURRYKEY123", null)]
    public void Ids_object_replaces_the_record_with_what_it_carries(string idsJson, string? flurry, string? oneSignal)
    {
        using var scene = new AnalyticsScene();
        scene.AddManager(m => m._adAnalyticsIDS = new ZarnAdAnalyticsIDS { _FlurryID = "OLDKEYOLDKEY", _OneSignalID = "old" });

        Controller.populateZarnAnalyticsParamsFromFile("""{"AnalyticsEnabled": true, "AnalyticsIDs": """ + idsJson + "}", scene.Manager);

        Assert.Equal(flurry, scene.Manager._adAnalyticsIDS._FlurryID);
        Assert.Equal(oneSignal, scene.Manager._adAnalyticsIDS._OneSignalID);
        // Flurry starts only with a non-empty id; null and "" both leave it stopped.
        Assert.Equal(flurry is { Length: > 0 }, scene.Flurry.IsStarted);
    }

    /// <summary>
    /// Valid JSON without an object at the top has no AnalyticsEnabled to find, so it takes the
    /// disabled path and logs the same line.
    /// </summary>
    [Theory]
    [InlineData("[true]")]
    [InlineData("\"AnalyticsEnabled\"")]
    [InlineData("42")]
    public void Document_that_is_no_object_reads_as_disabled(string text)
    {
        using var scene = new AnalyticsScene();
        scene.AddManager();

        Controller.populateZarnAnalyticsParamsFromFile(text, scene.Manager);

        Assert.False(scene.Manager._AnalyticsEnabled);
        Assert.Equal([(LogLevel.Info, Prefix + "Analytics are Disabled From Server Side")], scene.AnalyticsLines);
    }

    /// <summary>
    /// Unlike an unreadable server reply, which leaves the settings alone, unreadable text given to
    /// this method clears both flags and blanks the ids. The ids become empty texts, not null, and
    /// nothing is logged or raised.
    /// </summary>
    [Fact]
    public void Shipped_text_that_does_not_parse_switches_everything_off()
    {
        using var scene = new AnalyticsScene();
        scene.AddManager(m =>
        {
            m._AnalyticsEnabled = true;
            m._DebugMode = true;
            m._adAnalyticsIDS = new ZarnAdAnalyticsIDS { _FlurryID = "SCENEKEY1234" };
        });

        Controller.populateZarnAnalyticsParamsFromFile("{ broken", scene.Manager);

        Assert.False(scene.Manager._AnalyticsEnabled);
        Assert.False(scene.Manager._DebugMode);
        Assert.Equal("", scene.Manager._adAnalyticsIDS._FlurryID);
        Assert.Equal("", scene.Manager._adAnalyticsIDS._OneSignalID);
        Assert.Empty(scene.AnalyticsLines);
        Assert.Equal(0, scene.Notifications);
    }

    /// <summary>
    /// Masking works on the raw text, so spacing is kept and broken JSON is covered too. An escaped
    /// quote does not end the key, or the part after it would be shown. In the unterminated row the
    /// opening quote counts among the four characters kept, which leaves only "ABC". Other ids are
    /// not masked.
    /// </summary>
    [Theory]
    [InlineData("""{"FlurryID": "ABCDEFGHIJKL"}""", """{"FlurryID": "ABCD…"}""")]
    [InlineData("""{ "FlurryID" :"ABCDEFGHIJKL", "OneSignalID": "ABCDEFGHIJKL" }""", """{ "FlurryID" :"ABCD…", "OneSignalID": "ABCDEFGHIJKL" }""")]
    [InlineData("""{"FlurryID": 123456789012}""", """{"FlurryID": 1234…}""")]
    [InlineData("""{"FlurryID": "short"}""", """{"FlurryID": "…"}""")]
    [InlineData("""{"FlurryID": "ABCD\"EFGHIJKL"}""", """{"FlurryID": "ABCD…"}""")]
    [InlineData("""{"FlurryID": "ABCDEFGHIJKL""", """{"FlurryID": "ABC…""")]
    [InlineData("""{"FlurryID": ""}""", """{"FlurryID": ""}""")]
    public void Logged_documents_show_the_Flurry_key_masked(string text, string logged) =>
        Assert.Equal(logged, AnalyticsJson.MaskKeys(text));
}
