using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>
/// The real program against a publisher server that sends what no honest one would. Whatever it
/// serves, the game starts, the autopilot completes level 1 and prints its result, the program
/// exits 0, and the log file holds every line to the last one.
/// </summary>
public class HostilePublisherTests
{
    public enum Serving
    {
        /// <summary>A lone surrogate escape where each document is read: none of them can be applied.</summary>
        UnreadableDocuments,

        /// <summary>
        /// Documents that apply, each still carrying a lone surrogate where it is not read; an
        /// emoji as the Flurry key's fourth character; a network listed a thousand times; picture
        /// redirects to another host and within this machine; a JPEG whose segment runs past its
        /// end and PNGs declaring 8192×8192 among the catalogue's pictures.
        /// </summary>
        ReadableDocuments,
    }

    private const string EmojiKey = "TDS\U0001F600SAMPLEFLURRYKEY";
    private const string MaskedEmojiKey = "TDS\U0001F600…";
    private const string OtherHost = "http://192.0.2.1/x.jpg";

    /// <summary>Pictures that froze or bloated the game, served in the run that downloads pictures.</summary>
    private static readonly Dictionary<string, byte[]> HostilePictureFiles = new()
    {
        ["Icons/com.zarn.cargotruckhill.png"] = HostilePictures.HangingJpeg(),
        ["Banner/com.zarn.cargotruckhill.jpg"] = HostilePictures.HugePng(),
        ["Interstitials/com.zarn.citybussimulator.jpg"] = HostilePictures.HangingJpeg(),
        ["Interstitials/com.zarn.cargotruckhill.jpg"] = HostilePictures.HugePng(),
    };

    [Theory]
    [InlineData(Serving.UnreadableDocuments)]
    [InlineData(Serving.ReadableDocuments)]
    public void The_game_plays_level_1_to_the_end_against_a_hostile_publisher(Serving serving)
    {
        using var server = new HostilePublisher();
        if (serving == Serving.UnreadableDocuments) ServeUnreadable(server);
        else ServeReadable(server);
        using var folder = new TestFolder("td-e2e-hostile-");
        var log = folder.File("run.log");

        // Paced in real time, so the downloads and pictures land while the level is played.
        var r = GameProcess.Run(["--realtime", "--level", "1", "--autopilot", "--publisher", server.BaseAddress, "--log", log],
            withDisplay: false, TimeSpan.FromSeconds(180));

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var result = Assert.Single(r.Output.Split('\n'), l => l.StartsWith("result ", StringComparison.Ordinal));
        Assert.Matches(@"^result level=1 outcome=complete limit=\d+ remaining=\d+ coins=\d+ unlocked=1\r?$", result);
        Assert.DoesNotContain("Unhandled", r.Error);

        // Intact: valid UTF-8 throughout, every line there, the last one written at exit.
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(log));
        Assert.Matches(@"INFO  Transit Drive stopped after \d+ frames\n$", text);
        Assert.Contains("Scene 'GamePlay' loaded", text);
        Assert.DoesNotContain("Exception", text);
        Assert.Contains(server.Requests, q => q.StartsWith("GET /CrossPromotion/MoreApps.json?random=", StringComparison.Ordinal));

        if (serving == Serving.UnreadableDocuments)
        {
            Assert.Contains("ZarnLogsManager: GameObject: Error in json response format", text);
            Assert.Contains("ZarnLogsManager: ZarnAnalyticsServerController: Error in json response format", text);
            Assert.Contains("\"FlurryID\": \"" + MaskedEmojiKey + "\"", text);
            Assert.DoesNotContain("Ads are enabled From Server Side", text);
            Assert.DoesNotContain("Loading start For Package", text);
        }
        else
        {
            Assert.Contains("Flurry: session started with key " + MaskedEmojiKey, text);
            Assert.Contains("ZarnLogsManager: AdMediationServerController: 1 list(s) of the ads document held more than 256 entries", text);
            Assert.Contains("ZarnLogsManager: ZarnAdsManager: ShowInterstitial(): PlaceholderName GamePlayComplete Found", text);
            Assert.Matches(@"Load Cross Promo Banner Error: Redirect from '[^']*/CrossPromotion/Banner/com\.zarn\.taxirush\.jpg\?random=[^']*' to '"
                           + Regex.Escape(OtherHost) + "' refused", text);
            // Within this machine the hop is taken: the icon arrives from where it was sent.
            Assert.DoesNotContain("Load Cross Promo Icon Error", text);
            Assert.Equal(2, server.Requests.Count(q => q.StartsWith("GET /CrossPromotion/Icons/com.zarn.citybussimulator.png", StringComparison.Ordinal)));
            foreach (var path in HostilePictureFiles.Keys)
                Assert.Single(Regex.Matches(text, Regex.Escape($"ERROR Could not decode image '{path}': ")));
        }
    }

    private static string Replace(string text, string what, string with)
    {
        Assert.Contains(what, text);
        var at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }

    private static void ServeUnreadable(HostilePublisher server)
    {
        server.AdsDocument = Replace(server.AdsDocument, "\"AdmobAppID\": \"ca-app-pub-", "\"AdmobAppID\": \"ca-app-pub-\\ud800");
        server.AnalyticsDocument = Replace(Replace(server.AnalyticsDocument, "SAMPLEFLURRYKEY00000", EmojiKey),
            "\"OneSignalID\": \"", "\"OneSignalID\": \"\\udc00");
        server.Catalogue = Replace(server.Catalogue, "\"com.zarn.citybussimulator\"", "\"com.zarn.city\\ud800bussimulator\"");
    }

    private static void ServeReadable(HostilePublisher server)
    {
        // The level may end within the session's first minute, where the sample's pacing would hold back the long walk checked here.
        var ads = JsonNode.Parse(server.Unpaced().AdsDocument)!;
        var complete = ads["AdType"]!["Interstitial"]!["placeholder"]!["GamePlayComplete"]!["Network"]!.AsArray();
        for (var i = 0; i < 1000; i++) complete.Add("Admob");
        server.AdsDocument = WithUnreadNote(ads.ToJsonString());

        var analytics = JsonNode.Parse(server.AnalyticsDocument)!;
        analytics["AnalyticsIDs"]!["FlurryID"] = EmojiKey;
        // Written as the publisher would write it: the emoji itself, not an escape.
        server.AnalyticsDocument = WithUnreadNote(analytics.ToJsonString(new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));

        var catalogue = JsonNode.Parse(server.Catalogue)!;
        catalogue["Group9"] = new JsonArray("com.zarn.SURROGATE");
        server.Catalogue = Replace(catalogue.ToJsonString(), "SURROGATE", "\\ud800");

        foreach (var (path, bytes) in HostilePictureFiles) server.Files["/CrossPromotion/" + path] = bytes;
        server.Redirects["/CrossPromotion/Banner/com.zarn.taxirush.jpg"] = OtherHost;
        server.Redirects["/CrossPromotion/Icons/com.zarn.taxirush.png"] = server.BaseAddress + "CrossPromotion/Icons/com.zarn.citybussimulator.png";
    }

    private static string WithUnreadNote(string json) => Replace(json, "{", "{\"Note\": \"\\ud800\", ");
}
