/*
 * Checks what the ads manager does when the game asks for interstitials, rewarded videos, banners
 * and the native rectangle. World serves a document whose placements list networks in the order
 * the manager tries them, then starts the SDK; a test makes its calls and reads the log lines
 * after a Mark, the objects on screen and the simulation's load requests. Nothing moves between
 * calls unless a test steps frames with Wait, Settle or Step. Repeat ad requests run on real time
 * and the wait for a Unity banner on game time, so some tests set TimeScale to 0 to tell them
 * apart.
 */
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform.NativeBridge;
using TransitDrive.Sdk.Platform.Placeholder;

namespace TransitDrive.Sdk.Tests;

[Collection(SdkStateCollection.Name)]
public sealed class ShowAdsTests
{
    /// <summary>
    /// Arguments left null fall back to AdsDocs.AdType: banner 1 from AdMob, one interstitial
    /// placement, GamePlayComplete, and one rewarded placement, LvlRetryRewarded, both on AdMob
    /// alone.
    /// </summary>
    private static AdsWorld World(object? interstitial = null, object? rewarded = null, string[]? banner1 = null, Action<AdsWorld>? before = null)
    {
        var w = new AdsWorld().Serve(AdsDocs.Config(adType: AdsDocs.AdType(banner1, interstitial, rewarded)));
        // Runs before Start because the first ads are requested there. A no-fill set afterwards
        // would come too late for ads that had already loaded.
        before?.Invoke(w);
        w.Start();
        return w;
    }

    /// <summary>
    /// Null when no ad is on screen. Assert.Contains fails on a null text, so a check of the
    /// details also proves that an ad is up.
    /// </summary>
    private static string? Details(AdsWorld w) => w.Ui(PlaceholderAdLayer.DetailsName)?.GetComponent<Text>()?.Content;

    private static void Click(AdsWorld w, string name) => Assert.True(w.Ui(name)!.GetComponent<Button>()!.Click());

    [Fact]
    public void Interstitial_at_an_unlisted_placement_prints_one_line_and_shows_nothing()
    {
        using var w = World();
        var mark = w.Mark;

        w.Ads.ShowInterstitial(PlaceholderName.PauseBtn);

        Assert.Equal(["ShowInterstitial(): PlaceholderName PauseBtn Not Found Write in Json Server File or in Code"], w.ManagerLines(mark));
        Assert.Null(w.Ui(PlaceholderAdLayer.InterstitialName));
    }

    [Fact]
    public void AdMob_high_interstitial_goes_first_and_is_requested_again_a_real_second_later()
    {
        using var w = World();
        var mark = w.Mark;

        w.Ads.ShowInterstitial(PlaceholderName.GamePlayComplete);

        Assert.Equal(["ShowInterstitial(): PlaceholderName GamePlayComplete Found", "ShowInterstitial_High(): Adnetwork ADMOB Found"], w.ManagerLines(mark));
        Assert.True(w.Ads._isHighECP);
        Assert.Contains(AdsDocs.InterHigh, Details(w));
        var highRequests = w.Sim.Requests.Count(r => r.Unit == AdsDocs.InterHigh);

        // Real time, not game time: the wait goes on while the game is paused.
        w.Runtime.Time.TimeScale = 0;
        // Nine frames of 0.1 s and then two more put the two checks at 0.9 s and 1.1 s, either
        // side of the one-second wait.
        w.Wait(0.9f);
        Assert.Equal(highRequests, w.Sim.Requests.Count(r => r.Unit == AdsDocs.InterHigh));
        w.Wait(0.2f);
        Assert.Equal(highRequests + 1, w.Sim.Requests.Count(r => r.Unit == AdsDocs.InterHigh));

        Click(w, PlaceholderAdLayer.CloseButtonName);
        w.Settle();
        Assert.Null(w.Ui(PlaceholderAdLayer.InterstitialName));
    }

    [Fact]
    public void Unloaded_AdMob_interstitials_are_requested_again_and_the_walk_moves_on_to_Unity()
    {
        using var w = World(AdsDocs.Placements(("GamePlayFail", ["Admob", "Unity"])), before: x =>
        {
            x.Sim.SetNoFill(AdsDocs.Inter);
            x.Sim.SetNoFill(AdsDocs.InterHigh);
        });
        var requests = w.Sim.Requests.Count(r => r.Unit is AdsDocs.Inter or AdsDocs.InterHigh);
        var mark = w.Mark;

        w.Ads.ShowInterstitial(PlaceholderName.GamePlayFail);

        // No frame has been stepped since the call, so the show itself made these two requests,
        // one for each AdMob unit, without the one-second wait that follows a successful show.
        Assert.Equal(requests + 2, w.Sim.Requests.Count(r => r.Unit is AdsDocs.Inter or AdsDocs.InterHigh));
        Assert.Equal(["ShowInterstitial(): PlaceholderName GamePlayFail Found", "ShowInterstitial(): Adnetwork UNITY Found"], w.ManagerLines(mark));
        Assert.Contains("placement video", Details(w));
    }

    [Fact]
    public void Interstitial_walk_goes_on_past_unknown_and_unserved_networks()
    {
        using var w = World(AdsDocs.Placements(("HomeBtn", ["Mopub", "Applovin", "Facebook", "IronSource", "Vungle", "Unity"])));
        var mark = w.Mark;

        w.Ads.ShowInterstitial(PlaceholderName.HomeBtn);

        // Six networks leave four lines after the first. Applovin leaves none, and IronSource and
        // Vungle together leave a single one, under the name NONE. The exact list also fixes the
        // order of the walk.
        Assert.Equal([
            "ShowInterstitial(): PlaceholderName HomeBtn Found",
            "ShowInterstitial(): Adnetwork MOPUB Not Found Write in Json Server File or in Code",
            "ShowInterstitial(): Adnetwork FACEBOOK Found",
            "ShowInterstitial(): Adnetwork NONE Not Found Write in Json Server File or in Code",
            "ShowInterstitial(): Adnetwork UNITY Found",
        ], w.ManagerLines(mark));
        Assert.NotNull(w.Ui(PlaceholderAdLayer.InterstitialName));
    }

    /// <summary>
    /// A row holds the networks, the lines expected after the Found line of the placement, and
    /// whether a video ends up on screen. Unlike the interstitial walk, which goes on past Mopub,
    /// the rewarded one stops there.
    /// </summary>
    public static TheoryData<string[], string[], bool> RewardedWalks => new()
    {
        // An unknown network ends the walk: AdMob is not tried and no alert comes.
        { ["Mopub", "Admob"], ["ShowRewardedVideo(): Adnetwork MOPUB Not Found Write in Json Server File or in Code"], false },
        // Networks without a rewarded client are passed over, FACEBOOK with its line.
        { ["Applovin", "Facebook", "IronSource", "Admob"], ["ShowRewardedVideo(): Adnetwork FACEBOOK Found", "ShowRewardedVideo(): Adnetwork ADMOB Found"], true },
    };

    [Theory]
    [MemberData(nameof(RewardedWalks))]
    public void Rewarded_walk_passes_unserved_networks_and_stops_at_an_unknown_one(string[] networks, string[] lines, bool shown)
    {
        using var w = World(rewarded: AdsDocs.Placements(("MainMenuRewarded", networks)));
        var mark = w.Mark;

        w.Ads.ShowRewardedVideo(PlaceholderName.MainMenuRewarded, null);

        Assert.Equal(["ShowRewardedVideo(): PlaceholderName MainMenuRewarded Found", .. lines], w.ManagerLines(mark));
        Assert.Equal(shown, w.Ui(PlaceholderAdLayer.RewardedName) is not null);
        // Holds for both rows: one shows a video, the other ends early with neither a video nor
        // the alert.
        Assert.Null(w.Ui(NativeAlertBox.CanvasName));
    }

    [Fact]
    public void When_no_rewarded_video_can_show_the_player_gets_the_alert_and_no_reward()
    {
        using var w = World(rewarded: AdsDocs.Placements(("LvlRetryRewarded", ["Admob", "Unity"])), before: x =>
        {
            x.Sim.SetNoFill(AdsDocs.Rewarded);
            x.Sim.SetNoFill("rewardedVideo");
        });
        var mark = w.Mark;
        var rewards = 0;

        w.Ads.ShowRewardedVideo(PlaceholderName.LvlRetryRewarded, (_, _) => rewards++);
        // Longer than the 5 s a simulated video lasts, so a video that had started after all would
        // have paid out by now.
        w.Wait(6f);

        Assert.Equal(["ShowRewardedVideo(): PlaceholderName LvlRetryRewarded Found", "ShowRewardedVideo(): Adnetwork ADMOB Found",
            "ShowRewardedVideo(): Adnetwork UNITY Found", "Unity Rewarded Ad not available"], w.ManagerLines(mark));
        Assert.Equal(ZarnAdsManager.RewardedNotAvailableMessage, w.Ui(NativeAlertBox.MessageName)!.GetComponent<Text>()!.Content);
        Assert.Equal(0, rewards);

        Click(w, NativeAlertBox.OkButtonName);
        w.Settle();
        Assert.Null(w.Ui(NativeAlertBox.CanvasName));
    }

    [Fact]
    public void A_missing_alert_plug_in_ends_the_operation_without_reaching_the_caller()
    {
        // With no networks listed there is nothing to walk, so the call goes straight to the
        // alert, which is the part under test.
        using var w = World(rewarded: AdsDocs.Placements(("LvlRetryRewarded", [])));
        // Dispose puts the default classes back, so the missing one does not carry over to later
        // tests.
        JavaBridge.Unregister(JavaBridge.NativePopupClass);

        w.Ads.ShowRewardedVideo(PlaceholderName.LvlRetryRewarded, null);

        Assert.Contains(w.Log.Messages, m => m.Contains("ClassNotFoundException: " + JavaBridge.NativePopupClass, StringComparison.Ordinal));
        Assert.Null(w.Ui(NativeAlertBox.CanvasName));
    }

    [Theory]
    [InlineData("Admob", true)]
    [InlineData("Admob", false)]
    [InlineData("Unity", true)]
    [InlineData("Unity", false)]
    public void The_reward_comes_only_when_the_video_runs_to_the_end(string network, bool watchToEnd)
    {
        using var w = World(rewarded: AdsDocs.Placements(("ItemSelectionRewarded", [network])));
        var events = new List<string>();
        // The game mutes its audio behind the video; only a granted reward brings it back here.
        w.Runtime.Audio.ListenerPaused = true;
        w.Ads.ShowRewardedVideo(PlaceholderName.ItemSelectionRewarded, (state, tag) => events.Add(state + "|" + tag));
        // Taken after the show, so the lines checked below are those of the video's end.
        var mark = w.Mark;
        Assert.NotNull(w.Ui(PlaceholderAdLayer.RewardedName));
        Assert.True(w.Ads.IsRewardedVideoShowing);

        // The simulated video lasts 5 s. At 4.8 s no reward may have come; another 0.4 s takes it
        // to 5.2 s and past the end, while the click closes it early.
        w.Wait(4.8f);
        Assert.Empty(events);
        if (watchToEnd) w.Wait(0.4f);
        else Click(w, PlaceholderAdLayer.CloseButtonName);
        w.Settle();

        Assert.Equal(watchToEnd ? ["incentivized_result_complete|Zarn_rewardedReceiveReward"] : [], events);
        Assert.Equal(!watchToEnd, w.Runtime.Audio.ListenerPaused);
        Assert.Null(w.Ui(PlaceholderAdLayer.RewardedName));
        Assert.False(w.Ads.IsRewardedVideoShowing);
        if (network == "Admob")
        {
            var lines = w.ManagerLines(mark);
            var closed = lines.IndexOf("HandleRewardedAdClosed event received");
            Assert.True(closed >= 0);
            // The reward has to be logged before the close. IndexOf gives -1 for a missing line,
            // which the lower bound of 0 rejects.
            if (watchToEnd) Assert.InRange(lines.IndexOf("HandleRewardedAdRewarded event received for 1 Reward"), 0, closed - 1);
        }
        else
        {
            // The placement and the result are joined without a space, as in
            // "rewardedVideoFinished".
            Assert.Contains("Unity Ads: OnUnityAdsDidFinish() rewardedVideo" + (watchToEnd ? "Finished" : "Skipped"), w.ManagerLines(mark));
        }
    }

    /// <summary>
    /// A copy of the counts so far, which later requests do not change. A unit that has not been
    /// requested has no key, so callers read it with a default of 0.
    /// </summary>
    private static SortedDictionary<string, int> RequestCounts(AdsWorld w) =>
        new(w.Sim.Requests.GroupBy(r => r.Unit).ToDictionary(g => g.Key, g => g.Count()));

    [Theory]
    [InlineData("interstitial", "Unity", "video")]
    [InlineData("rewarded", "Unity", "rewardedVideo")]
    [InlineData("rewarded", "Admob", AdsDocs.Rewarded)]
    public void After_a_show_the_same_ad_alone_is_requested_again_a_real_second_later(string format, string network, string unit)
    {
        using var w = format == "interstitial"
            ? World(AdsDocs.Placements(("RetryBtn", [network])))
            : World(rewarded: AdsDocs.Placements(("RewardedLocation1", [network])));
        if (format == "interstitial") w.Ads.ShowInterstitial(PlaceholderName.RetryBtn);
        else w.Ads.ShowRewardedVideo(PlaceholderName.RewardedLocation1, null);
        Assert.NotNull(w.Ui(format == "interstitial" ? PlaceholderAdLayer.InterstitialName : PlaceholderAdLayer.RewardedName));
        var before = RequestCounts(w);

        // Real time: the wait goes on while the game is paused.
        w.Runtime.Time.TimeScale = 0;
        w.Wait(0.9f);
        Assert.Equal(before, RequestCounts(w));
        w.Wait(0.2f);

        var expected = new SortedDictionary<string, int>(before);
        // One unit goes up by one and the rest stay as they were. Comparing the whole dictionary
        // catches a request for any other ad, which a check of this unit alone would miss.
        expected[unit] = before.GetValueOrDefault(unit) + 1;
        Assert.Equal(expected, RequestCounts(w));
    }

    [Theory]
    [InlineData("interstitial", "Unity", "ShowUnityInterstitial")]
    [InlineData("interstitial", "Admob", null)]
    [InlineData("rewarded", "Unity", "ShowUnityRewardedAds")]
    [InlineData("rewarded", "Admob", "showAdmobRewardedAds")]
    public void Shows_of_some_networks_are_recorded_in_analytics(string format, string network, string? analyticsEvent)
    {
        using var w = format == "interstitial"
            ? World(AdsDocs.Placements(("Location2", [network])))
            : World(rewarded: AdsDocs.Placements(("RewardedLocation2", [network])));
        var analytics = w.AddAnalytics();

        if (format == "interstitial") w.Ads.ShowInterstitial(PlaceholderName.Location2);
        else w.Ads.ShowRewardedVideo(PlaceholderName.RewardedLocation2, null);

        Assert.Contains(network, Details(w), StringComparison.OrdinalIgnoreCase);
        // A null event name in the row means that the show is not recorded: an AdMob interstitial
        // leaves the list empty, the other three rows one event.
        Assert.Equal(analyticsEvent is null ? [] : [analyticsEvent], analytics.Events);
    }

    [Fact]
    public void A_rewarded_request_for_an_unlisted_placement_still_replaces_the_callback()
    {
        using var w = World();
        OnRewardedComplete callback = (_, _) => { };
        // Stands for the callback of an earlier request. It has to be gone afterwards, although
        // RewardedLocation3 is not in the document and no video shows.
        w.Ads.tmpOnRewardedComplete = (_, _) => { };

        w.Ads.ShowRewardedVideo(PlaceholderName.RewardedLocation3, callback);

        Assert.Same(callback, w.Ads.tmpOnRewardedComplete);
        Assert.Equal("ShowRewardedVideo(): PlaceholderName RewardedLocation3 Not Found Write in Json Server File or in Code", w.ManagerLines()[^1]);
    }

    private static CrossPromoInterstitial LoadedCrossPromo(AdsWorld w)
    {
        var go = w.Runtime.CreateObject("CrossPromoInterstitial");
        var panel = w.Runtime.CreateObject("CrossPromoPanel", go, active: false);
        var cp = go.AddComponent<CrossPromoInterstitial>(c => c._interstitialPanel = panel);
        w.T.Step();
        cp._isLoaded = true;
        return cp;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Cross_promotion_interstitial_hides_banner_1_and_the_rectangle_and_the_close_brings_back_what_the_game_wanted(
        bool gameHidBanner, bool gameShowedRect)
    {
        using var w = World(AdsDocs.Placements(("SettingsBtn", ["ZarnAds"])));
        var cp = LoadedCrossPromo(w);
        if (gameHidBanner) w.Ads.hideBanner();
        if (gameShowedRect) w.Ads.showNativeRect();
        // The rectangle is in the document but stays off screen until the game calls
        // showNativeRect, so here it is up just in the rows that asked for it.
        Assert.Equal(gameShowedRect, w.Ui(ZarnAdsManager.NativeRectViewName) is not null);

        w.Ads.ShowInterstitial(PlaceholderName.SettingsBtn);

        Assert.True(w.Ads._isCrossInterVisible);
        Assert.True(cp._interstitialPanel!.ActiveSelf);
        Assert.False(w.Ads.bannerView!.IsVisible);
        Assert.Null(w.Ui(ZarnAdsManager.NativeRectViewName));
        // The flag holds the game's own wish. The promotion hides the banner without setting it,
        // so the close can tell a banner to bring back from one the game had hidden.
        Assert.Equal(gameHidBanner, w.Ads._isDevBannerHide);

        cp.hideInterstitial();

        Assert.False(w.Ads._isCrossInterVisible);
        Assert.Equal(!gameHidBanner, w.Ads.bannerView.IsVisible);
        // No hide call was made for it, so the close shows the native rectangle, whether or not it was up before.
        Assert.True(w.Ads.nativeRectView!.IsVisible);
        Assert.NotNull(w.Ui(ZarnAdsManager.NativeRectViewName));
    }

    [Fact]
    public void The_native_rectangle_asked_for_during_the_cross_promotion_appears_when_it_closes()
    {
        using var w = World(AdsDocs.Placements(("SettingsBtn", ["ZarnAds"])));
        var cp = LoadedCrossPromo(w);
        // After an explicit hide the close would not bring the rectangle back by itself. Its
        // return below therefore comes from the showNativeRect call made while the promotion was
        // up.
        w.Ads.hideNativeRect();
        w.Ads.ShowInterstitial(PlaceholderName.SettingsBtn);

        w.Ads.showNativeRect();
        Assert.False(w.Ads.nativeRectView!.IsVisible);

        cp.hideInterstitial();
        Assert.True(w.Ads.nativeRectView.IsVisible);
    }

    [Fact]
    public void Hiding_banner_2_sets_the_shared_flag_for_banner_1()
    {
        using var w = World(AdsDocs.Placements(("SettingsBtn", ["ZarnAds"])));
        var cp = LoadedCrossPromo(w);
        w.Ads.hideBanner2();

        w.Ads.ShowInterstitial(PlaceholderName.SettingsBtn);
        // The flag set by hideBanner2 makes the manager take banner 1 as hidden already, so the
        // promotion leaves it alone and it stays visible.
        Assert.True(w.Ads.bannerView!.IsVisible);
        // Hidden through the view and not the manager, so the flag does not change. The close then
        // finds it set and does not show the banner again.
        w.Ads.bannerView.Hide();
        cp.hideInterstitial();
        Assert.False(w.Ads.bannerView.IsVisible);

        w.Ads.showBanner2();
        Assert.False(w.Ads._isDevBannerHide);
    }

    [Fact]
    public void A_cross_promotion_that_has_not_loaded_lets_the_walk_go_on()
    {
        using var w = World(AdsDocs.Placements(("SettingsBtn", ["ZarnAds", "Admob"])));
        // Undoes the helper's last step: the component exists but has nothing to show, so the
        // manager logs that and tries AdMob next.
        LoadedCrossPromo(w)._isLoaded = false;
        var mark = w.Mark;

        w.Ads.ShowInterstitial(PlaceholderName.SettingsBtn);

        Assert.Equal(["ShowInterstitial(): PlaceholderName SettingsBtn Found", "ShowInterstitial(): Adnetwork ZARNADS Found",
            "ZarnAd Ad not available", "ShowInterstitial_High(): Adnetwork ADMOB Found"], w.ManagerLines(mark));
        Assert.False(w.Ads._isCrossInterVisible);
    }

    [Fact]
    public void Banner_show_hide_and_destroy_follow_the_game()
    {
        using var w = World();

        w.Ads.hideBanner();
        Assert.Null(w.Ui(ZarnAdsManager.Banner1ViewName));
        w.Ads.showBanner();
        Assert.NotNull(w.Ui(ZarnAdsManager.Banner1ViewName));
        w.Ads.destroyBanner();
        // A destroyed banner is not rebuilt by a show call. The settled frames give a load, had
        // one been requested, the time to put the banner on screen.
        w.Ads.showBanner();
        w.Settle();
        Assert.Null(w.Ui(ZarnAdsManager.Banner1ViewName));
        Assert.Equal(AdNetworkName.ADMOB, w.Ads._currentBannerNetwork);
    }

    [Fact]
    public void Unity_banner_waits_for_its_placement_even_through_a_hide()
    {
        using var w = World(banner1: ["Unity"]);
        // The banner load takes a while here, so the show has to wait for it.
        w.Sim.LoadDelay = TimeSpan.FromMilliseconds(150);
        var unity = (Sdk.Platform.UnityAds.PlaceholderUnityAdsClient)w.Ads.UnityAds;
        // Start has already loaded the banner. Destroying it and loading it again under the new
        // delay makes the placement unready for the next 150 ms.
        unity.HideBanner(destroy: true);
        unity.LoadBanner("Banner");

        w.Ads.showBanner();
        w.Ads.hideBanner();
        Assert.False(unity.IsBannerVisible);

        // One frame of 0.1 s falls short of the 150 ms load, so the show is still waiting. The
        // banner seen a second later proves that hideBanner did not cancel that wait.
        w.T.Step(1, 0.1f);
        Assert.False(unity.IsBannerVisible);
        w.Wait(1f);

        Assert.True(unity.IsBannerVisible);
        Assert.Equal(Sdk.Platform.UnityAds.UnityBannerPosition.BOTTOM_CENTER, unity.BannerPosition);
    }

    [Fact]
    public void Unity_banner_waits_in_game_time_so_a_paused_game_holds_it_back()
    {
        using var w = World(banner1: ["Unity"]);
        var unity = (Sdk.Platform.UnityAds.PlaceholderUnityAdsClient)w.Ads.UnityAds;
        unity.HideBanner(destroy: true);
        unity.LoadBanner("Banner");
        w.Runtime.Time.TimeScale = 0;

        w.Ads.showBanner();
        w.Wait(10f);
        Assert.True(unity.IsReady("Banner"));
        // The load has finished during the 10 real seconds, so readiness is not what holds the
        // banner back; the show waits on game time, which stands still at TimeScale 0.
        Assert.False(unity.IsBannerVisible);

        w.Runtime.Time.TimeScale = 1;
        // With game time running again, 0.6 s is enough for the waiting show to go through.
        w.Wait(0.6f);
        Assert.True(unity.IsBannerVisible);
        Assert.NotNull(w.Ui(Sdk.Platform.UnityAds.PlaceholderUnityAdsClient.BannerObjectName));
    }

    /// <summary>
    /// Calls the mapping directly, without a world. Top and BottomLeft have counterparts; Center
    /// and NONE do not get one here and end at TOP_RIGHT, not at an error.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.Top, Sdk.Platform.UnityAds.UnityBannerPosition.TOP_CENTER)]
    [InlineData(BannerPosition.BottomLeft, Sdk.Platform.UnityAds.UnityBannerPosition.BOTTOM_LEFT)]
    [InlineData(BannerPosition.Center, Sdk.Platform.UnityAds.UnityBannerPosition.TOP_RIGHT)]
    [InlineData(BannerPosition.NONE, Sdk.Platform.UnityAds.UnityBannerPosition.TOP_RIGHT)]
    public void Unity_banner_positions_fall_back_to_top_right(BannerPosition position, Sdk.Platform.UnityAds.UnityBannerPosition expected) =>
        Assert.Equal(expected, ZarnUtils.GetUnityBannerPosFromZarnBannerPos(position));
}
