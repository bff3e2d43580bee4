/*
 * Runs the ads, analytics and cross-promotion code against documents that hold half a surrogate
 * pair, lists far over the size limit, or one network name hundreds of times. The tests either
 * start a whole world with the document in place and judge it by log lines and the state left
 * behind, or call a reader or the key mask directly. For broken ads and analytics texts the route
 * matters: a downloaded one leaves the manager as it was, while a shipped or directly applied one
 * replaces its values with the empty configuration.
 */
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform.Analytics;
using TransitDrive.Sdk.Platform.NativeBridge;
using TransitDrive.Sdk.Tests.Analytics;
using TransitDrive.Sdk.Tests.CrossPromo;

namespace TransitDrive.Sdk.Tests;

/// <summary>Downloaded documents the publisher's server (or whoever answers for it) may send.</summary>
[Collection(SdkStateCollection.Name)]
public sealed class HostileDocumentTests
{
    /// <summary>JSON texts (escapes as the server sends them) the parser accepts but cannot give out as text.</summary>
    public static class Surrogates
    {
        public const string AdsInIds = """{"ZarnLogs": true, "AllEnabled": true, "AdIDs": {"AdmobAppID": "ca-app-pub-1~\ud800"}, "AdType": {}}""";
        /// <summary>
        /// Here the broken escape sits in a property name rather than a value, so names have to be
        /// checked as well.
        /// </summary>
        public const string AdsInPlacementName = """{"ZarnLogs": true, "AllEnabled": true, "AdIDs": {}, "AdType": {"Interstitial": {"placeholder": {"Pause\udc00": {"Network": ["Admob"]}}}}}""";
        public const string AdsInNetwork = """{"ZarnLogs": true, "AllEnabled": true, "AdIDs": {}, "AdType": {"BanerAd": {"Enabled": true, "Network": ["Ad\ud83dmob"]}}}""";
        public const string AnalyticsInKey = """{"AnalyticsEnabled": true, "DebugMode": true, "AnalyticsIDs": {"FlurryID": "ABCDEFGH\ud800IJ"}}""";
        public const string AnalyticsInFlag = """{"AnalyticsEnabled": "\udfff", "AnalyticsIDs": {}}""";
        public const string CatalogueInPackage = """{"Group1": ["com.pub.alpha", "com.pub.\ud800beta"]}""";
        /// <summary>
        /// Group1 is well formed here; the broken escape is in the name of its neighbour, and the
        /// whole catalogue must still be refused.
        /// </summary>
        public const string CatalogueInOtherGroup = """{"Group\udc00": ["com.pub.x"], "Group1": ["com.pub.alpha"]}""";
    }

    /// <summary>
    /// A readable fallback with a recognisable id: if a broken download led to the shipped document
    /// being used, "shipped~1" would turn up in the manager.
    /// </summary>
    private const string GoodShippedAds = """{"ZarnLogs": true, "AllEnabled": true, "AdIDs": {"AdmobAppID": "shipped~1"}, "AdType": {}}""";

    [Theory]
    [InlineData(Surrogates.AdsInIds)]
    [InlineData(Surrogates.AdsInPlacementName)]
    [InlineData(Surrogates.AdsInNetwork)]
    public void An_ads_document_that_cannot_be_read_in_full_applies_nothing_from_the_server_and_the_empty_configuration_when_shipped(string document)
    {
        // The broken text comes from the server while a good one is shipped. The app id must stay
        // null, which shows that neither document was applied.
        using (var w = new AdsWorld().Serve(document).Shipped(GoodShippedAds))
        {
            var ads = w.Start();

            Assert.Equal("GameObject: Error in json response format", w.SdkLines()[^1]);
            Assert.DoesNotContain(w.Log.Messages, m => m.Contains("Exception", StringComparison.Ordinal));
            Assert.False(ads._AllEnabled);
            Assert.Null(ads._zarnAdNetworkIDS._admobAppID);
            Assert.False(ads.AdMob.IsInitialized);
        }

        // Now nothing is served and the broken text is the shipped one. Test mode is switched on
        // beforehand so that its reset can be seen, and the app id becomes "" rather than null,
        // the mark of the empty configuration.
        using (var w = new AdsWorld().Serve(null).Shipped(document))
        {
            var ads = w.Start(configure: m => m._TestMode = true);

            Assert.DoesNotContain(w.Log.Messages, m => m.Contains("Exception", StringComparison.Ordinal));
            Assert.False(ads._AllEnabled);
            Assert.False(ads._TestMode);
            Assert.Equal("", ads._zarnAdNetworkIDS._admobAppID);
            Assert.Empty(ads._zarnAdType._zarnInterstitialMediation._placeHolder);
        }
    }

    [Theory]
    [InlineData(Surrogates.AnalyticsInKey)]
    [InlineData(Surrogates.AnalyticsInFlag)]
    public void An_analytics_document_that_cannot_be_read_in_full_applies_nothing_and_the_start_up_goes_on(string document)
    {
        using var scene = new AnalyticsScene();
        scene.StartServer();
        scene.WriteDocument(document);
        // Debug mode is set to true so that "left alone" and "cleared" give different results
        // further down.
        var manager = scene.AddManager(m => m._DebugMode = true);

        scene.Test.Step();

        Assert.Contains((LogLevel.Error, "ZarnLogsManager: ZarnAnalyticsServerController: Error in json response format"), scene.AnalyticsLines);
        Assert.DoesNotContain(scene.Test.Log.Messages, m => m.Contains("Exception", StringComparison.Ordinal));
        Assert.False(manager._AnalyticsEnabled);
        // Still true after the failed download: nothing was applied, not even the empty
        // configuration.
        Assert.True(manager._DebugMode);
        Assert.Equal(0, scene.Notifications);
        // The three start-up events were still logged, and refused because analytics stayed off.
        Assert.Equal(3, scene.AnalyticsLines.Count(l => l.Message.EndsWith(": Analytics are disabled From Server", StringComparison.Ordinal)));

        // The same text passed straight to the populate method does clear the manager: debug mode
        // goes to false and the key to "".
        ZarnAnalyticsServerController.Instance.populateZarnAnalyticsParamsFromFile(document, manager);
        Assert.False(manager._AnalyticsEnabled);
        Assert.False(manager._DebugMode);
        Assert.Equal("", manager._adAnalyticsIDS._FlurryID);
    }

    [Theory]
    [InlineData(Surrogates.CatalogueInPackage)]
    [InlineData(Surrogates.CatalogueInOtherGroup)]
    public void A_catalogue_that_cannot_be_read_ends_the_cycle_quietly_and_the_next_cycle_promotes(string catalogue)
    {
        using var world = new CrossPromoWorld().StandardContent();
        using var lists = new ListRecorder();
        world.Content.Catalogue(catalogue);
        var client = world.StartClient();
        world.RunCycleToEnd();

        // No list was published, and the lines checked next show that no loading began and no
        // exception was logged.
        Assert.Equal(0, lists.Total);
        Assert.DoesNotContain(world.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("Loading start", StringComparison.Ordinal));

        // Puts the good catalogue back, then switches the client off and on to begin another cycle
        // in the same world. Reaching three lists shows that the failed cycle left nothing behind
        // that blocks the next.
        world.StandardContent();
        client.Enabled = false;
        client.Enabled = true;
        world.StepUntil(() => lists.Total == 3);
        Assert.Equal(["com.pub.alpha", "com.pub.beta", "com.pub.gamma"], lists.Icons.Single().Select(a => a.packageName));
    }

    [Fact]
    public void Lists_longer_than_the_bound_are_cut_with_one_line()
    {
        var many = Enumerable.Repeat("Admob", 100_000).ToArray();
        // Exactly two lists are over the limit: the 100,000 networks of GamePlayComplete, and the
        // 1001 placements themselves. Prepending keeps GamePlayComplete at index 0, so it survives
        // the cut and its own list can be checked.
        var placements = Enumerable.Range(0, 1000).Select(i => ("Location" + i, new[] { "Unity" })).Prepend(("GamePlayComplete", many)).ToArray();
        using var w = new AdsWorld().Serve(AdsDocs.Config(adType: AdsDocs.AdType(interstitial: AdsDocs.Placements(placements))));

        var ads = w.Start();

        var placeHolders = ads._zarnAdType._zarnInterstitialMediation._placeHolder;
        Assert.Equal(AdMediationServerController.MaxListEntries, placeHolders.Count);
        Assert.Equal(AdMediationServerController.MaxListEntries, placeHolders[0]._adNetworkName.Count);
        // One summary line covers both lists, so the log does not grow with the number of lists
        // that were cut.
        Assert.Single(w.SdkLines(), l => l.Contains("held more than 256 entries", StringComparison.Ordinal));
        Assert.Contains("AdMediationServerController: 2 list(s) of the ads document held more than 256 entries; only the first 256 of each are used", w.SdkLines());
    }

    [Fact]
    public void A_catalogue_group_longer_than_the_bound_gives_its_first_entries()
    {
        var packages = Enumerable.Range(0, 1000).Select(i => $"com.pub.g{i:D4}").ToArray();
        // Pins the limit, because the expected result below is written with a literal 256.
        Assert.Equal(256, CrossPromotionServerController.MaxPackages);

        var read = CrossPromotionServerController.GroupPackages(
            "{\"Group1\": [" + string.Join(",", packages.Select(p => "\"" + p + "\"")) + "]}", "Group1", out var listed);

        // The out value counts all the entries in the document, not the 256 that were kept, so a
        // caller can tell that some were dropped.
        Assert.Equal(1000, listed);
        Assert.Equal(packages.Take(256), read);
    }

    public enum Walk { InterstitialAdmobThenUnity, InterstitialUnknownAndFacebook, RewardedUnityThenAdmob }

    [Theory]
    [InlineData(Walk.InterstitialAdmobThenUnity)]
    [InlineData(Walk.InterstitialUnknownAndFacebook)]
    [InlineData(Walk.RewardedUnityThenAdmob)]
    public void A_network_named_many_times_is_tried_once_per_walk(Walk walk)
    {
        // With the limit of 256 entries, 200 repeats leave room for the next network: the first
        // list is cut to 200 Admob, Unity and 55 Admob. At 256 repeats or more the second network
        // would be cut off and its expected lines would never come.
        string[] Times(string network) => Enumerable.Repeat(network, 200).ToArray();
        string[] list = walk switch
        {
            Walk.InterstitialAdmobThenUnity => [.. Times("Admob"), "Unity", .. Times("Admob")],
            Walk.InterstitialUnknownAndFacebook => [.. Times("Nope"), .. Times("Facebook")],
            _ => [.. Times("Unity"), .. Times("Admob")],
        };
        var interstitial = walk != Walk.RewardedUnityThenAdmob;
        var placements = AdsDocs.Placements(("GamePlayFail", list));
        using var w = new AdsWorld().Serve(AdsDocs.Config(adType: AdsDocs.AdType(interstitial: interstitial ? placements : null, rewarded: interstitial ? null : placements)));
        // With no fill for these units no network has an ad to show, so the walk has to move on to
        // the next name instead of ending at the first.
        w.Sim.SetNoFill(AdsDocs.Inter);
        w.Sim.SetNoFill(AdsDocs.InterHigh);
        w.Sim.SetNoFill(AdsDocs.Rewarded);
        w.Sim.SetNoFill("rewardedVideo");
        w.Sim.SetNoFill("video");
        w.Start();
        // Taken after Start, so that the requests and log lines of start-up are not counted
        // against the show call.
        var requests = w.Sim.Requests.Count;
        var mark = w.Mark;

        if (interstitial) w.Ads.ShowInterstitial(PlaceholderName.GamePlayFail);
        else w.Ads.ShowRewardedVideo(PlaceholderName.GamePlayFail, null);

        // Each network appears once despite its 200 mentions. The unknown name "Nope" is reported
        // as NONE, and the interstitial walk logs no line for AdMob, so its single try shows only
        // in the request count below.
        string[] expected = walk switch
        {
            Walk.InterstitialAdmobThenUnity => ["ShowInterstitial(): PlaceholderName GamePlayFail Found", "ShowInterstitial(): Adnetwork UNITY Found", "Unity Ad not available"],
            Walk.InterstitialUnknownAndFacebook => ["ShowInterstitial(): PlaceholderName GamePlayFail Found",
                "ShowInterstitial(): Adnetwork NONE Not Found Write in Json Server File or in Code", "ShowInterstitial(): Adnetwork FACEBOOK Found"],
            _ => ["ShowRewardedVideo(): PlaceholderName GamePlayFail Found", "ShowRewardedVideo(): Adnetwork UNITY Found",
                "Unity Rewarded Ad not available", "ShowRewardedVideo(): Adnetwork ADMOB Found"],
        };
        Assert.Equal(expected, w.ManagerLines(mark));
        // The AdMob walk asks for its two interstitials again once, not once per mention.
        Assert.Equal(walk == Walk.InterstitialAdmobThenUnity ? 2 : 0, w.Sim.Requests.Count - requests);
        // When a rewarded walk finds nothing, the user is told through the alert box.
        if (!interstitial) Assert.Equal(ZarnAdsManager.RewardedNotAvailableMessage, w.Ui(NativeAlertBox.MessageName)!.GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData("abc\U0001F600defghij", "abc\U0001F600…")]
    [InlineData("KEY\U0001F600", "…")]
    [InlineData("e\u0301f\u0301g\u0301h\u0301ijklmn", "e\u0301f\u0301g\u0301h\u0301…")]
    [InlineData("ABCDEFGHIJ", "ABCD…")]
    public void The_key_mask_keeps_whole_characters(string key, string masked)
    {
        Assert.Equal(masked, AnalyticsKeyMask.Mask(key));

        // The event record made when the client starts must hold the same masked form, not the
        // full key.
        var records = new AnalyticsEventLog(null);
        new FlurryClient(records).Start(new FlurryStartSettings(true, false, FlurryLogLevel.Verbose), key);
        Assert.Equal(masked, records.Recent.Single().Key);
    }
}
