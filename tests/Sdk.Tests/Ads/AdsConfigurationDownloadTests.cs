/*
 * Checks how the ads manager gets its configuration at start. A test builds an AdsWorld, picks
 * with Serve what the server answers and with Shipped what the bundled copy holds, then calls
 * Start and reads back the flags, ids and log lines. The outcome splits three ways: a readable
 * document is applied, a failed request falls back to the shipped copy, and an answer that cannot
 * be parsed logs an error with no fallback. Later tests pin down how single members of the
 * document are read, some by calling the controller's Parse and ReadBool directly.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using TransitDrive.Engine.Logging;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Sdk.Tests;

/// <summary>
/// Shares one xunit collection with the other SDK tests, so they do not run in parallel. That
/// matters because the domain table and the controller and manager instances are static, and two
/// tests at once would see each other's settings.
/// </summary>
[Collection(SdkStateCollection.Name)]
public sealed class AdsConfigurationDownloadTests
{
    /// <summary>
    /// Differs from the served documents in its app id, so an assertion on "shipped~1" shows which
    /// source was applied. Its flags are the strings "true", which the boolean rule accepts, and an
    /// empty AdType object is enough to have the networks set up.
    /// </summary>
    private const string ShippedCopy = """{"ZarnLogs":"true","AllEnabled":"true","AdIDs":{"AdmobAppID":"shipped~1"},"AdType":{}}""";

    [Fact]
    public void Download_applies_the_served_document_and_sets_up_the_networks()
    {
        using var w = new AdsWorld().Serve(AdsDocs.Config());
        var ads = w.Start();

        Assert.True(ads._AllEnabled);
        Assert.Equal(AdsDocs.Inter, ads._zarnAdNetworkIDS._admobInterstitialID);
        // The raw answer is logged before it is known to parse; the empty body test below gets the
        // same line followed by the format error.
        Assert.Contains(w.SdkLines(), l => l.StartsWith("GameObject: AllDataJson: {", StringComparison.Ordinal));
        Assert.Equal(AdsDocs.AppIdAdmob, ads.AdMob.AppId);
        Assert.Equal(AdNetworkName.ADMOB, ads._currentBannerNetwork);
    }

    [Fact]
    public void Request_address_is_the_domain_base_then_the_ads_folder_identifier_and_a_random_number()
    {
        using var w = new AdsWorld().Serve(AdsDocs.Config());
        w.Start();

        var line = Assert.Single(w.ServerLines, l => l.Contains("/AdsMediation/", StringComparison.Ordinal));
        // The file name is the application identifier plus ".json", so the identifier in the log
        // and in the address must stay in step.
        var at = line.IndexOf("/AdsMediation/com.example.app.json?random=", StringComparison.Ordinal);
        Assert.True(at >= 0, line);
        // Keeps digits and dots up to the first other character, so "?random=42.5 " gives "42.5"
        // whatever follows in the server's line.
        var number = new string(line[(at + "/AdsMediation/com.example.app.json?random=".Length)..].TakeWhile(c => char.IsDigit(c) || c == '.').ToArray());
        // The invariant culture reads the dot as the decimal separator on machines whose own
        // locale uses a comma.
        var value = float.Parse(number, CultureInfo.InvariantCulture);
        Assert.InRange(value, 0f, 100f);
    }

    [Fact]
    public void Domain_none_logs_one_error_and_requests_and_applies_nothing()
    {
        // Both sources would turn ads on, so the flag staying false at the end rules out the
        // download and the fallback alike.
        using var w = new AdsWorld().Serve(AdsDocs.Config()).Shipped(ShippedCopy);
        var ads = w.Start(DomainName.NONE);

        // Comparing the whole list matters: reading the shipped copy would have added a
        // "jsonString" line.
        Assert.Equal(["AdMediationServerController: Dear Developer Select Domain Name For Cross Promotion"], w.SdkLines());
        Assert.Equal(LogLevel.Error, w.Log.Lines.Single(l => l.Message.Contains("Dear Developer")).Level);
        Assert.DoesNotContain(w.ServerLines, l => l.Contains("AdsMediation", StringComparison.Ordinal));
        Assert.False(ads._AllEnabled);
        Assert.False(ads.AdMob.IsInitialized);
    }

    [Fact]
    public void Http_404_logs_the_error_and_the_package_line_then_applies_the_shipped_copy()
    {
        // Serving null makes the server answer 404, which counts as a failed request and so leads
        // to the shipped copy.
        using var w = new AdsWorld().Serve(null).Shipped(ShippedCopy);
        var ads = w.Start();

        var lines = w.SdkLines();
        var errors = w.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message[AdsWorld.Prefix.Length..]).ToList();
        // An HTTP error gives two error lines in a fixed order: the transport error with the
        // status code, then the line naming the package. A refused connection gives just one.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("GameObject: ", errors[0]);
        Assert.Contains("404", errors[0]);
        Assert.Equal("AdMediationServerController: Package Name: com.example.app.json not Found On Server", errors[1]);
        Assert.Contains("ZarnAdsManager: jsonString: " + ShippedCopy, lines);
        Assert.True(ads._AllEnabled);
        Assert.Equal("shipped~1", ads._zarnAdNetworkIDS._admobAppID);
        // The shipped copy has "AdType", so the notification set the networks up.
        Assert.Equal("shipped~1", ads.AdMob.AppId);
    }

    [Fact]
    public void Refused_connection_logs_one_error_then_applies_the_shipped_copy()
    {
        // Port 0 lets the system choose a free port. Stopping the listener again leaves an address
        // where nothing listens, so connecting is refused at once instead of timing out.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var w = new AdsWorld().Shipped(ShippedCopy);
        // Has to be in place before Start, because the request is sent during Start.
        ZarnDomains.Set(DomainName.BRISKEL_DOT_COM, $"http://127.0.0.1:{port}/");

        var ads = w.Start();

        // With no HTTP answer there is no "not Found On Server" line, so a single error is
        // expected, under the controller's name rather than "GameObject".
        var error = Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith(AdsWorld.Prefix + "AdMediationServerController: ", error.Message);
        Assert.Contains("ZarnAdsManager: jsonString: " + ShippedCopy, w.SdkLines());
        Assert.True(ads._AllEnabled);
    }

    [Fact]
    public void A_server_that_never_answers_cannot_hold_the_start_past_the_time_out()
    {
        // Accepts connections but sends no bytes, so connecting succeeds and the request can end
        // only through its time-out.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Holding the sockets keeps them from being finalized, which would close the connection
        // and end the request early with a different error.
        var accepted = new List<Socket>();
        // Runs until Stop makes the pending accept throw; the catch then ends the task quietly.
        _ = Task.Run(async () =>
        {
            try
            {
                while (true) accepted.Add(await silent.AcceptSocketAsync());
            }
            catch (Exception) { }
        });
        using var w = new AdsWorld().Shipped(ShippedCopy);
        ZarnDomains.Set(DomainName.BRISKEL_DOT_COM, $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");

        // The short limit is set through configure so that it is in force before the request
        // begins, and it keeps the test fast.
        var ads = w.Start(configure: m => m.RequestTimeout = TimeSpan.FromMilliseconds(300));

        var error = Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("timed out", error.Message);
        Assert.True(ads._AllEnabled);
        silent.Stop();
    }

    /// <summary>
    /// An empty body still comes with a successful status, so the fallback for failed requests is
    /// not taken. The result is the format error and settings left as they were.
    /// </summary>
    [Fact]
    public void Empty_body_logs_the_format_error_and_applies_nothing_not_even_the_shipped_copy()
    {
        using var w = new AdsWorld().Serve("").Shipped(ShippedCopy);
        var ads = w.Start();

        var lines = w.SdkLines();
        Assert.Contains("GameObject: AllDataJson: ", lines);
        Assert.Equal("GameObject: Error in json response format", lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains("jsonString", StringComparison.Ordinal));
        Assert.False(ads._AllEnabled);
    }

    /// <summary>
    /// The cases are a cut-off object, an unclosed array, the literal null, a bare word, and
    /// "deep", a marker that the body expands. The literal null is valid JSON, yet it counts as no
    /// document.
    /// </summary>
    [Theory]
    [InlineData("{\"AllEnabled\": true,")]
    [InlineData("[1, 2")]
    [InlineData("null")]
    [InlineData("AllEnabled")]
    [InlineData("deep")]
    public void Texts_that_yield_no_document_never_throw(string text)
    {
        // The brackets balance, but 5000 levels go far beyond the default depth limit of 64 in
        // System.Text.Json, so the parser rejects the text. Building it here keeps it out of the
        // test's name.
        if (text == "deep") text = "{\"a\":" + string.Concat(Enumerable.Repeat("[", 5000)) + string.Concat(Enumerable.Repeat("]", 5000)) + "}";
        Assert.Null(AdMediationServerController.Parse(text));

        // From the server: the error line, nothing applied.
        using (var w = new AdsWorld().Serve(text).Shipped(ShippedCopy))
        {
            var ads = w.Start();
            // This must be the last line: falling back to the shipped copy would log more after it
            // and turn ads on.
            Assert.Equal("GameObject: Error in json response format", w.SdkLines()[^1]);
            Assert.False(ads._AllEnabled);
        }

        // As the shipped copy: the empty configuration.
        using (var w = new AdsWorld().Serve(null).Shipped(text))
        {
            // Test mode starts on so that a reset can be seen. Unreadable shipped text replaces
            // the settings with the empty configuration, whereas the same text from the server
            // leaves them alone.
            var ads = w.Start(configure: m => m._TestMode = true);
            Assert.False(ads._AllEnabled);
            Assert.False(ads._TestMode);
            Assert.True(ads._ZarnLogs);
            Assert.Equal("", ads._zarnAdNetworkIDS._admobAppID);
        }
    }

    /// <summary>
    /// These texts parse, so they pass the format check and are applied like an object in which no
    /// key is present.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("[1, 2]")]
    [InlineData("42")]
    [InlineData("\"AllEnabled\"")]
    [InlineData("true")]
    public void Json_that_is_no_object_is_applied_and_ends_in_the_empty_configuration(string text)
    {
        // Over scene settings that had ads and test mode on.
        using var w = new AdsWorld().Serve(text).Shipped(ShippedCopy);
        // Starts from the opposite of the expected result, so the false flags and empty id below
        // must come from applying the document and not from defaults.
        var ads = w.Start(configure: m =>
        {
            m._AllEnabled = true;
            m._TestMode = true;
            m._zarnAdNetworkIDS = new ZarnAdNetworkIDS { _admobAppID = AdsDocs.AppIdAdmob };
        });

        // No key at all: logging reads off (its line printed while it was still on), ads read off.
        Assert.Equal(["GameObject: AllDataJson: " + text, "ZarnAdsManager: ZarnLogs are Disabled From Server Side"], w.SdkLines());
        Assert.False(ads._AllEnabled);
        Assert.False(ads._TestMode);
        Assert.True(ads._ZarnLogs);
        Assert.Equal("", ads._zarnAdNetworkIDS._admobAppID);
        Assert.False(ads.AdMob.IsInitialized);

        // The mark limits the check to lines logged from here on. That the line appears also shows
        // that logging is back on.
        var mark = w.Mark;
        ads.ShowInterstitial(PlaceholderName.GamePlayComplete);
        Assert.Equal(["Ads are disabled From Server"], w.ManagerLines(mark));
    }

    /// <summary>
    /// Having no shipped text is different from having unreadable text: the settings are kept, as
    /// test mode staying on shows, and the line is logged as information rather than as an error.
    /// </summary>
    [Fact]
    public void Missing_shipped_copy_is_an_information_line_and_nothing_is_applied()
    {
        using var w = new AdsWorld().Serve(null);
        var ads = w.Start(configure: m => m._TestMode = true);

        var line = w.Log.Lines.Last(l => l.Message.StartsWith(AdsWorld.Prefix, StringComparison.Ordinal));
        Assert.Equal(AdsWorld.Prefix + "ZarnAdsManager: ReadJsonAdsDataFromFile() Ads Json Data Not Found", line.Message);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.True(ads._TestMode);
    }

    /// <summary>
    /// Ads count as off when AllEnabled is false, an empty string or missing. The second column
    /// sets ZarnLogs, which decides what the last log line is.
    /// </summary>
    [Theory]
    [InlineData("false", false)]
    [InlineData("\"\"", true)]
    [InlineData("absent", false)]
    [InlineData("absent", true)]
    public void Ads_off_applies_the_empty_configuration_and_turns_logging_on(string allEnabled, bool logs)
    {
        // The document also carries an app id and an AdType, so the empty id and the uninitialized
        // AdMob below show that AllEnabled being off overrides both.
        var doc = "{\"ZarnLogs\": " + (logs ? "true" : "false") + ", \"AdIDs\": {\"AdmobAppID\": \"x~1\"}, \"AdType\": {}"
                  + (allEnabled == "absent" ? "" : ", \"AllEnabled\": " + allEnabled) + "}";
        using var w = new AdsWorld().Serve(doc);
        var ads = w.Start(configure: m => m._AllEnabled = true);

        // The line is gated by the flag the document has just set.
        Assert.Equal(logs ? "ZarnAdsManager: Ads are Disabled From Server Side" : "ZarnAdsManager: ZarnLogs are Disabled From Server Side",
            w.SdkLines()[^1]);
        // True even when the document said false, because the empty configuration turns logging on
        // after the last line was chosen.
        Assert.True(ads._ZarnLogs);
        Assert.False(ads._AllEnabled);
        Assert.Equal("", ads._zarnAdNetworkIDS._admobAppID);
        // The empty configuration fills the app id with an empty string but leaves this id null,
        // so code reading the ids has to cope with both.
        Assert.Null(ads._zarnAdNetworkIDS._admobInterstitialIDHigh);
        Assert.False(ads.AdMob.IsInitialized);

        var mark = w.Mark;
        ads.ShowInterstitial(PlaceholderName.GamePlayComplete);
        Assert.Equal(["Ads are disabled From Server"], w.ManagerLines(mark));
    }

    [Fact]
    public void Logs_switched_off_by_the_server_silence_every_later_line()
    {
        using var w = new AdsWorld().Serve(AdsDocs.Config(logs: false));
        var ads = w.Start();

        // The notice is printed while the flag is still on; after that the flag is off, and the
        // "Ads are enabled" line is dropped although ads are on.
        Assert.Equal("ZarnAdsManager: ZarnLogs are Disabled From Server Side", w.SdkLines().Last(l => l.Contains("ZarnLogs")));
        Assert.DoesNotContain(w.SdkLines(), l => l.Contains("Ads are enabled", StringComparison.Ordinal));
        Assert.True(ads._AllEnabled);

        // Already off: not even the line itself.
        var mark = w.Mark;
        // Applies a second document straight to the running manager. Leaving out AdType avoids
        // setting the networks up again.
        using var doc = AdMediationServerController.Parse(AdsDocs.Config(logs: false, withAdType: false))!;
        AdMediationServerController.Instance.populateZarnAdsParamsFromResponse(doc.RootElement, ads);
        Assert.Empty(w.SdkLines(mark));
    }

    [Fact]
    public void Without_AdType_the_flags_and_ids_apply_but_the_networks_stay_down()
    {
        using var w = new AdsWorld().Serve(AdsDocs.Config(withAdType: false, testMode: "true"));
        var ads = w.Start();

        Assert.True(ads._AllEnabled);
        Assert.True(ads._TestMode);
        // The configured id is still here although test mode is on, because the swap to sample ids
        // belongs to the network set-up, which AdType triggers.
        Assert.Equal(AdsDocs.Rewarded, ads._zarnAdNetworkIDS._admobRewardedID);
        Assert.False(ads.AdMob.IsInitialized);
    }

    /// <summary>
    /// A null in the first column leaves TestMode out of the document. Unlike AllEnabled and
    /// ZarnLogs, which read as off when missing, this flag then keeps its earlier value; a value
    /// that is present wins over it.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void An_absent_TestMode_leaves_the_flag_as_it_was(bool? testMode, bool before, bool expected)
    {
        using var w = new AdsWorld().Serve(AdsDocs.Config(testMode: testMode));
        var ads = w.Start(configure: m => m._TestMode = before);

        Assert.Equal(expected, ads._TestMode);
        // What the flag does: sample AdMob ids and Unity Ads in test mode.
        Assert.Equal(expected ? AdMobTestIds.AppId : AdsDocs.AppIdAdmob, ads.AdMob.AppId);
        Assert.Equal(expected, ads.UnityAds.TestMode);
    }

    [Fact]
    public void Without_AdIDs_the_previous_ids_stay_and_the_ad_types_still_apply()
    {
        // A missing AdIDs logs the format error but does not stop the work: the ad types are still
        // read and AdMob starts with the app id set beforehand. The manager keeps the same ids
        // object.
        using var w = new AdsWorld().Serve(AdsDocs.Config(withIds: false));
        var previous = new ZarnAdNetworkIDS { _admobAppID = "scene~1" };
        var ads = w.Start(configure: m => m._zarnAdNetworkIDS = previous);

        Assert.Contains("AdMediationServerController: Error in json response format", w.SdkLines());
        Assert.Same(previous, ads._zarnAdNetworkIDS);
        Assert.Equal([AdNetworkName.ADMOB], ads._zarnAdType._zarnBannerMediation._adNetworkName);
        Assert.Equal("scene~1", ads.AdMob.AppId);
    }

    [Fact]
    public void Escaped_names_read_as_their_text_and_equal_lists_read_equal()
    {
        // Names are matched on the raw text when it has no escapes; escaped ones must agree.
        const string doc = """
            {"ZarnLogs":true,"AllEnabled":true,"AdIDs":{},"AdType":{"Interstitial":{"placeholder":{
              "Main\u004DenuPlay":{"Network":["Ad\u006dob","Unity"]},
              "MainMenuPlay":{"Network":["Admob","Unity"]},
              "PauseBtn":{"Network":["Admob","Unity"]},
              "Pause\u0042tn ":{"Network":["admob","Unity\u0020"]}}}}}
            """;
        using var w = new AdsWorld().Serve(doc);
        var ads = w.Start();
        var placements = ads._zarnAdType._zarnInterstitialMediation._placeHolder;

        Assert.Equal([PlaceholderName.MainMenuPlay, PlaceholderName.MainMenuPlay, PlaceholderName.PauseBtn, PlaceholderName.NONE],
            placements.Select(p => p._placeholderName));
        foreach (var p in placements.Take(3)) Assert.Equal([AdNetworkName.ADMOB, AdNetworkName.UNITY], p._adNetworkName);
        Assert.Equal([AdNetworkName.NONE, AdNetworkName.NONE], placements[3]._adNetworkName);
    }

    [Fact]
    public void Placements_keep_document_order_and_lists_convert_entry_by_entry()
    {
        var adType = new Dictionary<string, object?>
        {
            ["BanerAd"] = new Dictionary<string, object?> { ["Enabled"] = "0", ["Size"] = "Large", ["Network"] = new[] { "Vungle", "Admob" } },
            ["BanerAd2"] = new Dictionary<string, object?> { ["Position"] = "BottomRight", ["Network"] = Array.Empty<string>() },
            ["Interstitial"] = AdsDocs.Placements(("PauseBtn", ["Unity"]), ("Pause Btn", ["Admob"]), ("MainMenuPlay", [])),
            ["NativeRect"] = new Dictionary<string, object?> { ["Enabled"] = "" },
        };
        using var w = new AdsWorld().Serve(AdsDocs.Config(adType: adType));
        var ads = w.Start();
        var type = ads._zarnAdType;

        // An unknown name such as "Pause Btn" becomes NONE but keeps its slot and its networks, so
        // positions in the list match the document.
        Assert.Equal([PlaceholderName.PauseBtn, PlaceholderName.NONE, PlaceholderName.MainMenuPlay],
            type._zarnInterstitialMediation._placeHolder.Select(p => p._placeholderName));
        Assert.Equal([AdNetworkName.ADMOB], type._zarnInterstitialMediation._placeHolder[1]._adNetworkName);
        Assert.Empty(type._zarnInterstitialMediation._placeHolder[2]._adNetworkName);
        // The document has no Rewarded member, which gives an empty list and not null.
        Assert.Empty(type._zarnRewardedMediation._placeHolder);

        var b1 = type._zarnBannerMediation;
        // The string "0" reads as true, since among non-empty strings just "false" in any casing
        // reads as false.
        Assert.True(b1._isEnabled);
        // Position is missing and "Large" is not a known size, so both fall back to their
        // defaults, Top and Banner.
        Assert.Equal(BannerPosition.Top, b1._position);
        Assert.Equal(BannerSize.Banner, b1._size);
        // "Vungle" is unknown and becomes NONE instead of being dropped, so Admob stays second and
        // does not move up to first place.
        Assert.Equal([AdNetworkName.NONE, AdNetworkName.ADMOB], b1._adNetworkName);
        Assert.Equal(BannerPosition.BottomRight, type._zarnBannerMediation2._position);
        Assert.False(type._zarnBannerMediation2._isEnabled);
        Assert.Empty(type._zarnBannerMediation2._adNetworkName);
        Assert.False(type._zarnNativeRectMediation._isEnabled);
        Assert.Empty(type._zarnNativeRectMediation._adNetworkName);
    }

    [Fact]
    public void Members_of_the_wrong_type_read_as_absent_and_never_throw()
    {
        const string doc = """
            {"ZarnLogs": true, "AllEnabled": true, "TestMode": {}, "AdIDs": {"AdmobAppID": 42, "UnityAppID": [1], "AdmobBannerID": null},
             "AdType": {"BanerAd": 3, "BanerAd2": {"Enabled": true, "Network": "Admob", "Position": 5},
                        "Interstitial": {"placeholder": []}, "Rewarded": {"placeholder": {"LvlRetryRewarded": 7, "HomeBtn": {"Network": [1, {"a": 2}, "Unity"]}}},
                        "NativeRect": []}}
            """;
        using var w = new AdsWorld().Serve(doc);
        var ads = w.Start();

        Assert.False(ads._TestMode);
        // A number is the exception to reading as absent: 42 is taken as its text. The array and
        // the null leave their ids null.
        Assert.Equal("42", ads._zarnAdNetworkIDS._admobAppID);
        Assert.Null(ads._zarnAdNetworkIDS._unityAppID);
        Assert.Null(ads._zarnAdNetworkIDS._admobBannerID);
        Assert.False(ads._zarnAdType._zarnBannerMediation._isEnabled);
        // A lone string is not accepted in place of a list, so "Network": "Admob" gives no
        // networks.
        Assert.Empty(ads._zarnAdType._zarnBannerMediation2._adNetworkName);
        Assert.Equal(BannerPosition.Top, ads._zarnAdType._zarnBannerMediation2._position);
        Assert.Empty(ads._zarnAdType._zarnInterstitialMediation._placeHolder);
        var rewarded = ads._zarnAdType._zarnRewardedMediation._placeHolder;
        // The placement whose value is 7 still gets its entry, with no networks. In the next one,
        // the 1 and the object become NONE, which leaves Unity third.
        Assert.Empty(rewarded[0]._adNetworkName);
        Assert.Equal([AdNetworkName.NONE, AdNetworkName.NONE, AdNetworkName.UNITY], rewarded[1]._adNetworkName);
        Assert.False(ads._zarnAdType._zarnNativeRectMediation._isEnabled);
    }

    /// <summary>
    /// Strings and numbers read as true unless the text is empty or "false" in any casing, so 0 and
    /// "no" are true. Null, objects and arrays read as false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"False\"", false)]
    [InlineData("\"fAlSe\"", false)]
    [InlineData("\"0\"", true)]
    [InlineData("\"no\"", true)]
    [InlineData("0", true)]
    [InlineData("\"\"", false)]
    [InlineData("null", false)]
    [InlineData("{}", false)]
    [InlineData("[]", false)]
    public void Booleans_read_by_the_documents_rule(string json, bool expected)
    {
        using var doc = JsonDocument.Parse("{\"k\": " + json + "}");
        Assert.Equal(expected, AdMediationServerController.ReadBool(doc.RootElement, "k"));
    }

    /// <summary>
    /// A missing key is no error here, which is why a document without AllEnabled ends with ads
    /// off.
    /// </summary>
    [Fact]
    public void An_absent_boolean_reads_false()
    {
        using var doc = JsonDocument.Parse("{}");
        Assert.False(AdMediationServerController.ReadBool(doc.RootElement, "AllEnabled"));
    }

    [Fact]
    public void The_shipped_copy_is_embedded_and_enables_ads_in_test_mode()
    {
        using var w = new AdsWorld().Serve(null);
        // Has to come before Start, because the 404 makes Start look the shipped copy up among the
        // resources.
        w.Runtime.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
        var ads = w.Start();

        Assert.True(ads._AllEnabled);
        Assert.True(ads._TestMode);
        Assert.Equal(AdMobTestIds.AppId, ads.AdMob.AppId);
        Assert.Equal(AdMobTestIds.Interstitial, ads._zarnAdNetworkIDS._admobInterstitialID);
        // These placements are part of what the embedded text must keep offering; dropping one
        // from it fails here.
        Assert.Contains(ads._zarnAdType._zarnInterstitialMediation._placeHolder, p => p._placeholderName == PlaceholderName.GamePlayComplete);
        Assert.Contains(ads._zarnAdType._zarnRewardedMediation._placeHolder, p => p._placeholderName == PlaceholderName.LvlRetryRewarded);
    }
}
