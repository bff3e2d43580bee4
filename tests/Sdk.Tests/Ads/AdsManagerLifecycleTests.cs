/*
 * Checks what the ads manager does once its configuration is in: which formats and networks come
 * up, how test mode and empty ids change that, what Unity's callbacks do, and how the static
 * Instance finds and keeps a manager. Most tests serve a document through AdsWorld, call Start and
 * compare the manager's state and log lines, using a mark to leave out what Start logged. The two
 * tests about Instance build their objects by hand, because the order in which components wake
 * decides the result.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Core;
using TransitDrive.Sdk.Platform.UnityAds;

namespace TransitDrive.Sdk.Tests;

/// <summary>
/// Joins the collection of the other SDK tests because ZarnAdsManager.Instance is static; run in
/// parallel, one test could be handed another's manager.
/// </summary>
[Collection(SdkStateCollection.Name)]
public sealed class AdsManagerLifecycleTests
{
    [Fact]
    public void Start_sets_up_every_format_and_keeps_the_native_rectangle_hidden()
    {
        using var w = new AdsWorld().Serve(AdsDocs.Config());
        var ads = w.Start();

        Assert.True(ads.bannerView!.IsVisible);
        Assert.NotNull(w.Ui(ZarnAdsManager.Banner1ViewName));
        Assert.True(ads.bannerView2!.IsVisible);
        Assert.True(ads.nativeRectView!.IsLoaded);
        // The native rectangle is loaded ahead of time but has no view on screen, while both
        // banners show straight away. Its network is recorded all the same.
        Assert.False(ads.nativeRectView.IsVisible);
        Assert.Null(w.Ui(ZarnAdsManager.NativeRectViewName));
        Assert.True(ads.AM_Interstitial!.IsLoaded());
        Assert.True(ads.AM_InterstitialHigh!.IsLoaded());
        Assert.True(ads.AM_rewardedAd!.IsLoaded());
        Assert.Equal((AdNetworkName.ADMOB, AdNetworkName.ADMOB, AdNetworkName.ADMOB),
            (ads._currentBannerNetwork, ads._currentBannerNetwork2, ads._currentNativeRectNetwork));
        Assert.Equal((AdsDocs.UnityGame, false), (ads.UnityAds.GameId, ads.UnityAds.TestMode));
        Assert.True(ads.UnityAds.IsReady("video"));
        Assert.True(ads.UnityAds.IsReady("rewardedVideo"));
        Assert.Contains("AM_Interstitial_OnAdLoaded System.EventArgs", w.ManagerLines());
        Assert.Contains("Unity ads: OnUnityAdsReady rewardedVideo", w.ManagerLines());
    }

    /// <summary>
    /// Being second in the list is not enough: with Unity first, Admob logs that it is not No.1 and
    /// Unity serves. An empty list makes both networks log that, and a disabled banner makes both
    /// log the disabled line even with Admob first.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Unity", "Admob" }, AdNetworkName.UNITY, new[] { "Admob Banner Ad not at No.1 in list" })]
    [InlineData(true, new string[0], AdNetworkName.NONE, new[] { "Admob Banner Ad not at No.1 in list", "Unity Banner Ad not at No.1 in list" })]
    [InlineData(false, new[] { "Admob" }, AdNetworkName.NONE, new[] { "Banner Ad Disbale", "Unity Banner Ad Disbale" })]
    public void Only_the_first_network_of_banner_1_serves_it(bool enabled, string[] networks, AdNetworkName expected, string[] lines)
    {
        var adType = AdsDocs.AdType();
        adType["BanerAd"] = AdsDocs.Banner(enabled, "TopLeft", "Banner", networks);
        using var w = new AdsWorld().Serve(AdsDocs.Config(adType: adType));
        var ads = w.Start();

        Assert.Equal(expected, ads._currentBannerNetwork);
        foreach (var line in lines) Assert.Contains(line, w.ManagerLines());
        Assert.Equal(expected == AdNetworkName.UNITY, ads.UnityAds.IsReady("Banner"));
        // This view belongs to AdMob, which serves banner 1 in none of the three rows.
        Assert.Null(ads.bannerView);
    }

    [Fact]
    public void Test_mode_swaps_configured_ids_for_the_sample_ids_and_leaves_empty_ones_empty()
    {
        // Just the AdMob app id is emptied, so one document covers both rules: filled ids are
        // swapped and the empty one stays empty, which keeps AdMob from being initialized.
        using var w = new AdsWorld().Serve(AdsDocs.Config(testMode: true, ids: AdsDocs.Ids(admobApp: "")));
        var ads = w.Start();
        var ids = ads._zarnAdNetworkIDS;

        Assert.Contains("Admob App Id empty", w.ManagerLines());
        Assert.Equal("", ids._admobAppID);
        Assert.False(ads.AdMob.IsInitialized);
        // The native rectangle gets the banner sample id, as it has none of its own; likewise both
        // interstitials share one.
        Assert.Equal(new string?[] { AdMobTestIds.Banner, AdMobTestIds.Banner, AdMobTestIds.Banner },
            new[] { ids._admobBannerID, ids._admobBannerID2, ids._admobNativeRectID });
        Assert.Equal(new string?[] { AdMobTestIds.Interstitial, AdMobTestIds.Interstitial, AdMobTestIds.Rewarded },
            new[] { ids._admobInterstitialID, ids._admobInterstitialIDHigh, ids._admobRewardedID });
        Assert.Equal(AdMobTestIds.Rewarded, ads.AM_rewardedAd!.AdUnitId);
        Assert.True(ads.UnityAds.TestMode);
    }

    [Fact]
    public void Without_a_Unity_id_no_Unity_placement_is_loaded()
    {
        // Unity is the sole network of banner 1, so without its id nothing can serve the banner
        // and the current network stays NONE.
        var adType = AdsDocs.AdType(banner1: ["Unity"]);
        using var w = new AdsWorld().Serve(AdsDocs.Config(ids: AdsDocs.Ids(unity: ""), adType: adType));
        var ads = w.Start();

        Assert.Contains("Unity Ads ID Empty", w.ManagerLines());
        Assert.DoesNotContain("Unity App Id empty", w.ManagerLines());
        Assert.False(ads.UnityAds.IsInitialized);
        // Checks the requests themselves, since a placement could be asked for without leaving a
        // log line.
        Assert.DoesNotContain(w.Sim.Requests, r => r.Network == PlaceholderUnityAdsClient.NetworkName);
        Assert.Equal(AdNetworkName.NONE, ads._currentBannerNetwork);
    }

    [Fact]
    public void With_ads_disabled_every_operation_stops_at_the_check()
    {
        using var w = new AdsWorld().Serve(AdsDocs.Config(allEnabled: false));
        var ads = w.Start();
        var mark = w.Mark;
        var called = false;

        ads.ShowInterstitial(PlaceholderName.GamePlayComplete);
        ads.ShowRewardedVideo(PlaceholderName.LvlRetryRewarded, (_, _) => called = true);
        ads.showBanner();
        ads.hideNativeRect();
        w.Settle();

        // Four calls give four identical lines: each stops at the check before doing anything
        // else.
        Assert.Equal(Enumerable.Repeat("Ads are disabled From Server", 4), w.ManagerLines(mark));
        Assert.False(called);
        // The reward callback is not stored either, so no later event can call it.
        Assert.Null(ads.tmpOnRewardedComplete);
        Assert.Null(w.Ui("NativeAlertCanvas"));
        Assert.Empty(w.Sim.Requests);
    }

    /// <summary>
    /// The reward needs both the rewarded placement and a finished result. Audio resumes on the
    /// result alone: a finished "video" unpauses without a reward, while skipped and failed ads
    /// leave the pause on.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", ShowResult.Finished, true, false)]
    [InlineData("rewardedVideo", ShowResult.Skipped, false, true)]
    [InlineData("rewardedVideo", ShowResult.Failed, false, true)]
    [InlineData("video", ShowResult.Finished, false, false)]
    public void Unity_finish_rewards_only_a_finished_rewarded_video(string placement, ShowResult result, bool rewarded, bool stillPaused)
    {
        using var w = new AdsWorld().Serve(AdsDocs.Config());
        var ads = w.Start();
        var calls = new List<(string, string)>();
        // Planting the callback and the paused audio by hand stands for an ad being shown, so the
        // finish handler is tested alone.
        ads.tmpOnRewardedComplete = (state, tag) => calls.Add((state, tag));
        w.Runtime.Audio.ListenerPaused = true;

        ads.OnUnityAdsDidFinish(placement, result);

        // The placement and the result are joined without a separator, as in
        // "rewardedVideoFinished".
        Assert.Equal("Unity Ads: OnUnityAdsDidFinish() " + placement + result, w.ManagerLines()[^1]);
        Assert.Equal(rewarded ? [("incentivized_result_complete", "Zarn_rewardedReceiveReward")] : [], calls);
        Assert.Equal(stillPaused, w.Runtime.Audio.ListenerPaused);
    }

    [Fact]
    public void A_failed_interstitial_load_is_logged_once_per_remaining_subscription_without_a_retry()
    {
        using var w = new AdsWorld().Serve(AdsDocs.Config());
        // Has to precede Start, because the interstitial is loaded during Start.
        w.Sim.SetNoFill(AdsDocs.Inter);
        var ads = w.Start();
        var mark = w.Mark;
        var requests = w.Sim.Requests.Count;

        // Gives a delayed retry time to appear; the unchanged request count then shows that there
        // was none.
        w.Wait(2f);

        Assert.Equal(["AM_Interstitial_OnAdFailedToLoad No fill"], w.ManagerLines().Where(l => l.StartsWith("AM_Interstitial_OnAdFailed", StringComparison.Ordinal)));
        Assert.Empty(w.ManagerLines(mark));
        Assert.Equal(requests, w.Sim.Requests.Count);
    }

    /// <summary>
    /// Reads Instance from its own Awake, the moment at which a component on the same object may
    /// not have woken yet.
    /// </summary>
    private sealed class InstanceProbe : Behaviour
    {
        public ZarnAdsManager? Seen;
        protected override void Awake() => Seen = ZarnAdsManager.Instance;
    }

    [Fact]
    public void Reading_Instance_before_the_manager_is_created_finds_it_and_switches_its_logs_on()
    {
        using var w = new AdsWorld();
        // Created inactive so that neither component wakes on being added. SetActive then wakes
        // them in the order they were added, the probe first, so its read has to look the manager
        // up.
        var go = w.Runtime.CreateObject("Sdk", active: false);
        var probe = go.AddComponent<InstanceProbe>();
        var ads = go.AddComponent<ZarnAdsManager>();

        go.SetActive(true);

        Assert.Same(ads, probe.Seen);
        Assert.True(ads._ZarnLogs);
        Assert.Same(ads, ZarnAdsManager.Instance);
    }

    [Fact]
    public void A_manager_found_by_the_lookup_is_kept_and_not_searched_for_again()
    {
        using var w = new AdsWorld();
        // Used below to see whether the manager's log flag still lets a line through.
        var logger = w.Runtime.CreateObject("Logger").AddComponent<ZarnLogsManager>();
        // Its creation step counts as run already, so only the lookup can register and keep it.
        var ads = w.Runtime.CreateObject("Ads").AddComponent<ZarnAdsManager>(m => m.isCreated = true);
        w.Runtime.Scenes.Register("Next", _ => { });

        Assert.Same(ads, ZarnAdsManager.Instance);
        Assert.True(ads._ZarnLogs);

        // Switched off (as the server may do): a second read must not search again and switch it back on.
        ads._ZarnLogs = false;
        Assert.Same(ads, ZarnAdsManager.Instance);
        logger.DebugLog(ads, "dropped");
        Assert.Empty(w.Log.Lines);

        w.Runtime.Scenes.Load("Next");
        w.T.Step(2);
        // The creation step was skipped, so surviving the load shows that the lookup also marked
        // the manager to be kept.
        Assert.True(ads.IsAlive);
        Assert.Same(ads, ZarnAdsManager.Instance);
    }

    /// <summary>
    /// A null line means that the call logs nothing, so the level in that row plays no part.
    /// </summary>
    [Theory]
    [InlineData("ready", LogLevel.Info, "Unity ads: OnUnityAdsReady video")]
    [InlineData("error", LogLevel.Error, "Unity ads: OnUnityAdsDidError No fill")]
    [InlineData("start", LogLevel.Info, null)]
    public void Unity_listener_calls_log_at_their_level(string call, LogLevel level, string? line)
    {
        using var w = new AdsWorld().Serve(AdsDocs.Config());
        var ads = w.Start();
        var mark = w.Log.Lines.Count;

        switch (call)
        {
            case "ready": ads.OnUnityAdsReady("video"); break;
            case "error": ads.OnUnityAdsDidError("No fill"); break;
            default: ads.OnUnityAdsDidStart("video"); break;
        }

        // Compares the complete list of new lines, so an extra line or a wrong level fails as
        // well.
        Assert.Equal(line is null ? [] : [(level, AdsWorld.Prefix + "ZarnAdsManager: " + line)], w.Log.Lines.Skip(mark));
    }

    [Fact]
    public void The_manager_survives_scene_loads()
    {
        using var w = new AdsWorld().Serve(AdsDocs.Config());
        var ads = w.Start();
        w.Runtime.Scenes.Register("Next", _ => { });

        w.Runtime.Scenes.Load("Next");
        w.T.Step(2);

        Assert.True(ads.IsAlive);
        Assert.Same(ads, ZarnAdsManager.Instance);
        // The banner has to outlive the scene along with the manager, or it would vanish at the
        // first scene change.
        Assert.True(ads.bannerView!.IsVisible);
    }
}
