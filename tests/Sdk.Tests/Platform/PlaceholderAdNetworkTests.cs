/*
 * Tests the placeholder AdMob and Unity clients, the native alert and the store page call against
 * a simulated ad network. Most tests create an AdsWorld, adjust its simulation, request an ad and
 * step frames, because results are delivered during a step and not inside the load call. One frame
 * is enough for a load unless the test sets a delay. What is on screen is then checked by looking
 * up objects by name.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Platform.AdMob;
using TransitDrive.Sdk.Platform.NativeBridge;
using TransitDrive.Sdk.Platform.Placeholder;
using TransitDrive.Sdk.Platform.UnityAds;
using TransitDrive.Sdk.Platform.ZarnNativePopup;
using TransitDrive.Tests.Support;

namespace TransitDrive.Sdk.Tests;

/// <summary>
/// The alert, its plug-in object and the Java bridge's class table are reached through static
/// members. Sharing a collection stops xunit from running this class in parallel with others that
/// use the same state.
/// </summary>
[Collection(SdkStateCollection.Name)]
public sealed class PlaceholderAdNetworkTests
{
    private static AdRequest Request() => new AdRequest.Builder().Build();

    [Fact]
    public void Interstitial_events_arrive_on_the_main_thread_and_close_removes_the_ad()
    {
        using var w = new AdsWorld();
        var client = new PlaceholderAdMobClient(w.Runtime);
        var ad = client.CreateInterstitialAd("unit/1");
        var events = new List<string>();
        ad.OnAdLoaded += (_, _) => events.Add("loaded");
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnAdClosed += (_, _) => events.Add("closed");

        ad.LoadAd(Request());
        // LoadAd must return before any event is raised, so a caller can rely on its own code
        // finishing first.
        Assert.Empty(events);
        w.T.Step();
        Assert.True(ad.IsLoaded());

        ad.Show();
        // Showing uses up the loaded ad; another LoadAd is needed before the next Show, as further
        // down.
        Assert.False(ad.IsLoaded());
        Assert.Equal(PlaceholderAdLayer.TestMark, w.Ui(PlaceholderAdLayer.TestMarkName)!.GetComponent<Text>()!.Content);
        Assert.True(w.Ui(PlaceholderAdLayer.CloseButtonName)!.GetComponent<Button>()!.Click());
        w.T.Step();

        Assert.Equal(["loaded", "opening", "closed"], events);
        Assert.Null(w.Ui(PlaceholderAdLayer.InterstitialName));

        // The ads' canvas outlives scene loads, so the next ad still draws above whatever scene comes.
        var canvas = Assert.Single(w.Runtime.Objects, o => o.Name == PlaceholderAdLayer.FullScreenCanvasName && o.IsAlive);
        w.Runtime.Scenes.Register("Next", _ => { });
        w.Runtime.Scenes.Load("Next");
        w.T.Step();
        Assert.True(canvas.IsAlive);
        ad.LoadAd(Request());
        w.T.Step();
        ad.Show();
        // The parent is compared by identity, so a new canvas with the same name would fail.
        Assert.Same(canvas, w.Ui(PlaceholderAdLayer.InterstitialName)!.Transform.Parent!.GameObject);
    }

    [Fact]
    public void Fill_rate_and_failures_decide_loads()
    {
        using var w = new AdsWorld();
        var client = new PlaceholderAdMobClient(w.Runtime);
        var failures = new List<string>();
        var ad = client.CreateInterstitialAd("unit/2");
        ad.OnAdFailedToLoad += (_, e) => failures.Add(e.Message);

        // Makes a single load fail. The next failure comes from a fill rate of 0, and with a rate
        // of 1 the same ad object loads, so earlier failures don't spoil it.
        w.Sim.FailNext();
        ad.LoadAd(Request());
        w.T.Step();
        Assert.Equal(["No fill"], failures);
        Assert.False(ad.IsLoaded());

        w.Sim.FillRate = 0;
        ad.LoadAd(Request());
        w.T.Step();
        Assert.Equal(2, failures.Count);

        w.Sim.FillRate = 1;
        ad.LoadAd(Request());
        w.T.Step();
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void A_delayed_load_reports_when_the_runtime_clock_has_run_the_delay_however_fast_the_frames_go()
    {
        using var w = new AdsWorld();
        // The delay runs from each request. The rewarded ad is asked for at 0 s and due at 0.4 s;
        // the interstitial is asked for at 0.1 s and due at 0.5 s. The steps below check at 0.3,
        // 0.4 and 0.5 s.
        w.Sim.LoadDelay = TimeSpan.FromMilliseconds(400);
        var client = new PlaceholderAdMobClient(w.Runtime);
        var rewarded = client.CreateRewardedAd("unit/3");
        var interstitial = client.CreateInterstitialAd("unit/3b");
        var loaded = new List<string>();
        rewarded.OnAdLoaded += (_, _) => loaded.Add("rewarded");
        interstitial.OnAdLoaded += (_, _) => loaded.Add("interstitial");

        rewarded.LoadAd(Request());
        w.T.Step(1, 0.1f);
        interstitial.LoadAd(Request());
        // The frames take no wall time at all: only the runtime's clock counts.
        w.T.Step(2, 0.1f);
        Assert.Empty(loaded);
        w.T.Step(1, 0.1f);
        Assert.Equal(["rewarded"], loaded);
        w.T.Step(1, 0.1f);
        Assert.Equal(["rewarded", "interstitial"], loaded);
        Assert.True(rewarded.IsLoaded());
        Assert.True(interstitial.IsLoaded());
    }

    [Fact]
    public void A_stalled_frame_counts_towards_a_load_and_a_paused_game_does_not_hold_it()
    {
        using var w = new AdsWorld();
        w.Sim.LoadDelay = TimeSpan.FromSeconds(1);
        var ad = new PlaceholderAdMobClient(w.Runtime).CreateInterstitialAd("unit/3c");
        // A time scale of 0 pauses the game, so a load timed by scaled time would never finish
        // here.
        w.Runtime.Time.TimeScale = 0;

        ad.LoadAd(Request());
        w.T.Step(1, 0.02f);
        // Moves the clock 2 s on without running a frame. The 1 s delay has then passed, but the
        // ad isn't loaded until the next step notices it.
        w.T.Clock.Advance(2);
        Assert.False(ad.IsLoaded());
        w.T.Step(1, 0.02f);

        Assert.True(ad.IsLoaded());
    }

    /// <summary>
    /// The reference canvas is 1280 by 720 with y counted down from the top. A 320 by 50 banner at
    /// the bottom is centred at x = (1280 - 320) / 2 = 480 and starts at y = 720 - 50 = 670. The
    /// smart banner takes the full width.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Bottom, "Banner", 480, 670, 320, 50)]
    [InlineData(AdPosition.TopLeft, "Banner", 0, 0, 320, 50)]
    [InlineData(AdPosition.BottomRight, "MediumRectangle", 980, 470, 300, 250)]
    [InlineData(AdPosition.Center, "Leaderboard", 276, 315, 728, 90)]
    [InlineData(AdPosition.Top, "SmartBanner", 0, 0, 1280, 60)]
    public void Banners_sit_at_their_position_and_size_on_the_reference_canvas(AdPosition position, string size, float x, float y, float width, float height)
    {
        using var w = new AdsWorld();
        var adSize = ZarnUtils.GetAdmobBannerSizeFromZarnBannerSize(Enum.Parse<BannerSize>(size));
        var view = new PlaceholderAdMobClient(w.Runtime).CreateBannerView("unit/4", adSize, position, "TestBanner");

        view.LoadAd(Request());
        w.T.Step();

        var rect = w.Ui("TestBanner")!.GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(new Rect(x, y, width, height), rect);
        Assert.Contains(PlaceholderAdLayer.TestMark, w.Ui(PlaceholderAdLayer.TestMarkName)!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_hidden_or_destroyed_banner_stays_off_screen_after_loading()
    {
        using var w = new AdsWorld();
        var view = new PlaceholderAdMobClient(w.Runtime).CreateBannerView("unit/5", AdSize.Banner, AdPosition.Top, "Hidden");

        view.LoadAd(Request());
        // Hidden while the load is still pending: the load must finish all the same, without
        // putting the banner on screen.
        view.Hide();
        w.T.Step();
        Assert.True(view.IsLoaded);
        Assert.Null(w.Ui("Hidden"));

        view.Show();
        // Show brings up the loaded banner at once, with no further load or frame.
        Assert.NotNull(w.Ui("Hidden"));
        view.Destroy();
        // Show after Destroy must neither throw nor bring the banner back.
        view.Show();
        w.T.Step();
        Assert.Null(w.Ui("Hidden"));
    }

    /// <summary>
    /// Writes every callback into one list, so the tests can check the order across callbacks. The
    /// error text is dropped and only the fact of an error is kept.
    /// </summary>
    private sealed class Listener : IUnityAdsListener
    {
        public readonly List<string> Calls = [];
        public void OnUnityAdsReady(string placementId) => Calls.Add("ready " + placementId);
        public void OnUnityAdsDidStart(string placementId) => Calls.Add("start " + placementId);
        public void OnUnityAdsDidError(string message) => Calls.Add("error");
        public void OnUnityAdsDidFinish(string placementId, ShowResult showResult) => Calls.Add("finish " + placementId + " " + showResult);
    }

    [Fact]
    public void Unity_placements_load_show_and_finish_through_the_listener()
    {
        using var w = new AdsWorld();
        var unity = new PlaceholderUnityAdsClient(w.Runtime);
        var listener = new Listener();
        unity.AddListener(listener);

        // Loading before Initialize is reported to the listener as an error instead of being
        // thrown.
        unity.Load("video");
        w.T.Step();
        Assert.Equal(["error"], listener.Calls);

        unity.Initialize("123", testMode: true);
        unity.Load("video");
        w.T.Step();
        // Show without a placement shows "video", and the placement stops being ready as soon as
        // it is used.
        unity.Show();
        Assert.False(unity.IsReady("video"));
        w.Ui(PlaceholderAdLayer.CloseButtonName)!.GetComponent<Button>()!.Click();
        // This placement was never loaded, so it finishes as Failed with no start call before it.
        unity.Show("rewardedVideo");
        w.T.Step();

        Assert.Equal(["error", "ready video", "start video", "finish video Finished", "finish rewardedVideo Failed"], listener.Calls);
    }

    [Fact]
    public void Native_alert_is_a_modal_box_and_each_call_makes_a_new_plug_in_object()
    {
        using var w = new AdsWorld();

        // Both boxes exist as soon as the calls return, so no frame is stepped. The second call
        // adds a box and leaves the first in place.
        ZarnNativeAlert.showAlertBox("First");
        var first = ZarnNativeAlertAndroid.Plugin;
        ZarnNativeAlert.showAlertBox("Second");

        Assert.NotNull(first);
        Assert.NotSame(first, ZarnNativeAlertAndroid.Plugin);
        var messages = w.Runtime.Objects.Where(o => o.Name == NativeAlertBox.MessageName).Select(o => o.GetComponent<Text>()!.Content);
        Assert.Equal(["First", "Second"], messages);
        // The box takes the clicks, so the game beneath cannot be pressed.
        var hit = w.Runtime.UI.HitTest(new Vector2(20, 20));
        // The point lies near a corner of the screen, away from the message box, so the hit must
        // be the full-screen blocker.
        Assert.Equal(NativeAlertBox.BlockerName, hit!.GameObject.Name);
    }

    [Theory]
    [InlineData(JavaBridge.NativePopupClass, "ClassNotFoundException")]
    [InlineData(JavaBridge.PlayerClass, "ClassNotFoundException")]
    [InlineData("method", "NoSuchMethodError")]
    public void A_missing_class_or_method_fails_the_alert_as_a_bridge_error(string missing, string error)
    {
        using var w = new AdsWorld();
        // "method" is a marker, not a class name: the popup class stays registered, but its peer
        // refuses every call. The other cases remove the named class altogether.
        if (missing == "method") JavaBridge.Register(new JavaClassDefinition(JavaBridge.NativePopupClass, _ => new NoMethods()));
        else JavaBridge.Unregister(missing);

        var ex = Assert.Throws<JavaBridgeException>(() => ZarnNativeAlert.showAlertBox("x"));

        Assert.Contains(error, ex.Message);
        // The failure must come before any part of the box is built, so no half-made alert is left
        // on screen.
        Assert.DoesNotContain(w.Runtime.Objects, o => o.Name == NativeAlertBox.CanvasName);
    }

    /// <summary>
    /// A peer that knows no methods: returning false from TryCall is what the bridge reports as
    /// NoSuchMethodError.
    /// </summary>
    private sealed class NoMethods : IJavaPeer
    {
        public bool TryCall(string method, object?[] args, out object? result)
        {
            result = null;
            return false;
        }
    }

    [Fact]
    public void Rate_us_opens_the_store_page_of_the_running_application()
    {
        var launcher = new RecordingUrlLauncher();
        // Built directly instead of through AdsWorld so that the test can choose the application
        // id. The launcher records addresses without opening them, and the Guid gives each run its
        // own preferences file.
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            // Not the game's own id, so a page address written into the code could not pass.
            AppIdentifier = "com.example.other_game",
            UrlLauncher = launcher,
            RealClock = new ManualClock(),
            PreferencesPath = Path.Combine(Path.GetTempPath(), "td-rateus-" + Guid.NewGuid() + ".json"),
        });

        // The call takes no runtime, so it has to find the running one and its application id by
        // itself.
        ZarnNativeRateUs.openNativeRateUs();

        Assert.Equal(["https://play.google.com/store/apps/details?id=com.example.other_game"], launcher.Opened);
    }
}
