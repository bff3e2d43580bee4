/*
 * Holds the ad settings and clients and carries them from the download to loaded ads. Start hands
 * the manager to AdMediationServerController, whose callback runs IntializeAdnetworks; that sets
 * up AdMob, then Unity Ads, then the cross-promotion events. The set-up methods create ad objects,
 * the Request methods load them, and the handlers log results, pay rewards and clear state. Set-up
 * steps pass ShouldProceedForAds first, so _AllEnabled has to be true by the time the callback is
 * raised. The show methods of this class work on the same ad objects, flags and current-network
 * fields.
 */
using System.Collections;
using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Net;
using TransitDrive.Sdk.Core;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform.AdMob;
using TransitDrive.Sdk.Platform.UnityAds;

namespace TransitDrive.Sdk.Ads;

/// <summary>The centre of the ad mediation: owns the configuration, the ad clients and the SDK's log flag.</summary>
public sealed partial class ZarnAdsManager : Behaviour, IUnityAdsListener
{
    /// <summary>
    /// The two fixed arguments of the reward callback. AdMob and Unity both pass them, so the game
    /// cannot tell from them which network paid.
    /// </summary>
    public const string RewardCompleteState = "incentivized_result_complete";
    public const string RewardTag = "Zarn_rewardedReceiveReward";

    /// <summary>Names the placeholder views carry, so scripts can find them.</summary>
    public const string Banner1ViewName = "AdBanner1";
    public const string Banner2ViewName = "AdBanner2";
    public const string NativeRectViewName = "AdNativeRect";

    /// <summary>
    /// Set by Awake, or by Instance when its search finds a manager.
    /// </summary>
    private static ZarnAdsManager? _instance;

    #pragma warning disable IDE1006 // the design's names
    public bool _ZarnLogs;
    /// <summary>
    /// The switch behind ShouldProceedForAds. It starts false, so ads stay off until it is set.
    /// </summary>
    public bool _AllEnabled;
    /// <summary>
    /// Makes the AdMob set-up replace configured ids with test ids, and is passed to Unity Ads when
    /// it is initialised.
    /// </summary>
    public bool _TestMode;
    public ZarnAdType _zarnAdType = new();
    public ZarnAdNetworkIDS _zarnAdNetworkIDS = new();

    /// <summary>
    /// Keeps Awake from registering the same object twice.
    /// </summary>
    public bool isCreated;
    /// <summary>
    /// The screens' last wish, true for hidden. It is kept apart from what is on screen, so a view
    /// hidden for a cross-promotion interstitial can be restored correctly.
    /// </summary>
    public bool _isDevBannerHide;
    public bool _isDevNativeHide;
    /// <summary>
    /// True from the show of a cross-promotion interstitial until its close event; meanwhile
    /// showNativeRect does not show the view.
    /// </summary>
    public bool _isCrossInterVisible;
    /// <summary>
    /// Which AdMob interstitial the walk showed last: true for the high unit. RequestInterstitialCR
    /// reads it to reload the same one.
    /// </summary>
    public bool _isHighECP;
    /// <summary>
    /// The callback of the latest ShowRewardedVideo call, invoked by HandleUserEarnedReward or
    /// OnUnityAdsDidFinish.
    /// </summary>
    public OnRewardedComplete? tmpOnRewardedComplete;

    /// <summary>The applied document's "InterstitialPacing"; none unless a document sets it.</summary>
    public InterstitialPacing _interstitialPacing = InterstitialPacing.None;
    #pragma warning restore IDE1006

    /// <summary>When the last interstitial came on screen, in the runtime's real seconds; null before the first.</summary>
    public double? LastInterstitialShownAt { get; private set; }

    /// <summary>A rewarded video is up: from its show until its network reports it closed, finished or not shown.</summary>
    public bool IsRewardedVideoShowing { get; private set; }
    /// <summary>
    /// Placement ids given to Unity Ads for loading, readiness checks and shows.
    /// OnUnityAdsDidFinish compares this one with the reported id to decide on the reward, so
    /// changing it between show and finish would lose the reward.
    /// </summary>
    public string UnityAdRewardPlacement = "rewardedVideo";
    public string UnityAdVideoPlacement = "video";
    public string UnityAdBannerPlacement = "Banner";
    #pragma warning disable IDE1006 // the design's names
    /// <summary>
    /// Null until the AdMob set-up creates it, which it does only if the banner is enabled, AdMob
    /// is first in its list and an id is configured.
    /// </summary>
    public IBannerView? bannerView;
    public IBannerView? bannerView2;
    #pragma warning restore IDE1006
    /// <summary>
    /// Created once at set-up and loaded again for each later ad, unlike AM_rewardedAd, which every
    /// request replaces.
    /// </summary>
    public IInterstitialAd? AM_Interstitial;
    public IInterstitialAd? AM_InterstitialHigh;
    public IRewardedAd? AM_rewardedAd;
    #pragma warning disable IDE1006 // the design's names
    public IBannerView? nativeRectView;
    /// <summary>
    /// Decides which network showBanner and hideBanner address. It stays NONE until a banner
    /// request is made, and until then those methods only store the wish.
    /// </summary>
    public AdNetworkName _currentBannerNetwork = AdNetworkName.NONE;
    public AdNetworkName _currentBannerNetwork2 = AdNetworkName.NONE;
    public AdNetworkName _currentNativeRectNetwork = AdNetworkName.NONE;
    #pragma warning restore IDE1006

    private IAdMobClient? _adMob;
    private IUnityAdsClient? _unityAds;
    /// <summary>
    /// True while the cross-promotion handlers are attached, so OnDestroy knows whether there is
    /// anything to detach.
    /// </summary>
    private bool _crossPromoHooked;

    /// <summary>Bounds the blocking configuration download, whatever the server does.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The AdMob client; the desktop placeholder unless one is set before the networks start.</summary>
    public IAdMobClient AdMob
    {
        // Created on first use. A client set later serves only later calls; ad objects already
        // created stay with the client that made them.
        get => _adMob ??= new PlaceholderAdMobClient(Runtime);
        set => _adMob = value;
    }

    public IUnityAdsClient UnityAds
    {
        // Also created on first use. intializeUnityAds initialises the client of that moment and
        // registers this manager with it, so a client set afterwards has had neither done by that
        // call.
        get => _unityAds ??= new PlaceholderUnityAdsClient(Runtime);
        set => _unityAds = value;
    }

    /// <summary>The registered manager; found in the loaded scenes (and its logs switched on) when none is.</summary>
    public static ZarnAdsManager? Instance
    {
        get
        {
            // While lookups are held the answer is null even if a manager is registered, so
            // callers have to allow for null.
            if (SdkLookups.Held) return null;
            // A manager that is no longer alive does not count, and the search below runs again.
            if (_instance is { IsAlive: true }) return _instance;
            // Null without a current runtime or without a manager in it. Nothing is remembered
            // then, so the next read searches again.
            _instance = GameRuntime.Current?.FindObjectOfType<ZarnAdsManager>();
            if (_instance is not null)
            {
                _instance._ZarnLogs = true;
                // Done here as well as in Awake, because a manager found by the search may not
                // have registered itself yet.
                _instance.Runtime.DontDestroyOnLoad(_instance.GameObject);
            }
            return _instance;
        }
    }

    // ---- life cycle -------------------------------------------------------------------------

    protected override void Awake()
    {
        // The flag belongs to the object, so a manager that has not set it yet takes over as the
        // registered one and is kept across scene loads.
        if (!isCreated)
        {
            _instance = this;
            Runtime.DontDestroyOnLoad(GameObject);
        }
        isCreated = true;
    }

    /// <summary>
    /// The callback is class-wide. Pairing this with OnDisable means a disabled manager does not
    /// react to it and enabling it again does not leave two registrations.
    /// </summary>
    protected override void OnEnable() =>
        AdMediationServerController.onPopulateZarnAdsParmsCallback += AdMediationServerController_onPopulateZarnAdsParmsCallback;

    protected override void OnDisable() =>
        AdMediationServerController.onPopulateZarnAdsParmsCallback -= AdMediationServerController_onPopulateZarnAdsParmsCallback;

    protected override void Start()
    {
        _ZarnLogs = true;
        // Only starts the download. The networks are set up later, when the controller raises the
        // callback attached in OnEnable.
        AdMediationServerController.Instance.DownloadAdsData(this);
    }

    protected override void OnDestroy()
    {
        // The cross-promotion events are class-wide: a manager gone with its runtime must not hear them.
        if (!_crossPromoHooked) return;
        CrossPromoInterstitial._onAdLoaded -= CrossPromoInterstitial__onAdLoaded;
        CrossPromoInterstitial._onAdOpening -= CrossPromoInterstitial__onAdOpening;
        CrossPromoInterstitial._onAdClosed -= CrossPromoInterstitial__onAdClosed;
        _crossPromoHooked = false;
    }

    /// <summary>
    /// The gate in front of set-up, requests and shows. Each refusal writes a log line, so one call
    /// that passes several gates while ads are off would log at each; callers return at the first
    /// false.
    /// </summary>
    public bool ShouldProceedForAds()
    {
        if (_AllEnabled) return true;
        Log("Ads are disabled From Server");
        return false;
    }

    public void AdMediationServerController_onPopulateZarnAdsParmsCallback() => IntializeAdnetworks();

    public void IntializeAdnetworks()
    {
        // Tests the registered manager, which can be null, and stops before any client is created
        // when ads are off.
        if (Instance is not { _AllEnabled: true }) return;
        initializeAdmob();
        intializeUnityAds();
        intializeZarnVerovPromotion();
    }

    // ---- AdMob set-up -----------------------------------------------------------------------

    #pragma warning disable IDE1006 // the design's names
    public void initializeAdmob()
    #pragma warning restore IDE1006
    {
        // The app id comes first so the client is initialised before ad units are created on it.
        // Each step checks its own id and returns alone, so one missing unit does not stop the
        // rest. The rewarded video has no separate set-up step because its request creates the ad
        // object itself.
        intializeAdmobAppID();
        intializeAdmobBanner();
        intializeAdmobBanner2();
        intializeAdmobInterstitial();
        intializeAdmobInterstitialHigh();
        RequestAdmobRewardedVideo();
        intializeAdmobNativeRect();
    }

    #pragma warning disable IDE1006 // the design's names
    public void intializeAdmobAppID()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        var ids = _zarnAdNetworkIDS;
        if (!Configured(ids._admobAppID))
        {
            Log("Admob App Id empty");
            return;
        }
        // Replaced only after the check above, so an id that is not configured stays that way in
        // test mode and its step is still skipped. The units below follow the same order.
        if (_TestMode) ids._admobAppID = AdMobTestIds.AppId;
        AdMob.Initialize(ids._admobAppID!);
    }

    #pragma warning disable IDE1006 // the design's names
    public void intializeAdmobBanner()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        var settings = _zarnAdType._zarnBannerMediation;
        if (!settings._isEnabled)
        {
            Log("Banner Ad Disbale");
            return;
        }
        // Matches only a list whose first entry is ADMOB; null, an empty list and UNITY, ADMOB all
        // end here. intializeUnityBanner makes the same test for UNITY, so one set of settings
        // gives banner 1 to one network at most.
        if (settings._adNetworkName is not [AdNetworkName.ADMOB, ..])
        {
            Log("Admob Banner Ad not at No.1 in list");
            return;
        }
        if (!Configured(_zarnAdNetworkIDS._admobBannerID))
        {
            Log("AdmobBanner Id empty");
            return;
        }
        if (_TestMode) _zarnAdNetworkIDS._admobBannerID = AdMobTestIds.Banner;
        bannerView = AdMob.CreateBannerView(_zarnAdNetworkIDS._admobBannerID!, ZarnUtils.GetAdmobBannerSizeFromZarnBannerSize(settings._size),
            ZarnUtils.GetAdmobBannerPosFromZarnBannerPos(settings._position), Banner1ViewName);
        // Also makes AdMob the current banner network, so it has to follow the creation of the
        // view it loads.
        RequestAdmobBanner();
    }

    #pragma warning disable IDE1006 // the design's names
    public void intializeAdmobBanner2()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        // Banner 2 has settings, an id and a view of its own, so either banner can be off while
        // the other runs.
        var settings = _zarnAdType._zarnBannerMediation2;
        if (!settings._isEnabled)
        {
            Log("Banner Ad2 Disbale");
            return;
        }
        if (settings._adNetworkName is not [AdNetworkName.ADMOB, ..])
        {
            Log("Admob Banner2 Ad not at No.1 in list");
            return;
        }
        if (!Configured(_zarnAdNetworkIDS._admobBannerID2))
        {
            Log("AdmobBanner2 Id empty");
            return;
        }
        if (_TestMode) _zarnAdNetworkIDS._admobBannerID2 = AdMobTestIds.Banner;
        bannerView2 = AdMob.CreateBannerView(_zarnAdNetworkIDS._admobBannerID2!, ZarnUtils.GetAdmobBannerSizeFromZarnBannerSize(settings._size),
            ZarnUtils.GetAdmobBannerPosFromZarnBannerPos(settings._position), Banner2ViewName);
        RequestAdmobBanner2();
    }

    #pragma warning disable IDE1006 // the design's names
    public void intializeAdmobInterstitial()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        if (!Configured(_zarnAdNetworkIDS._admobInterstitialID))
        {
            Log("AdmobInterstitial ID Empty");
            return;
        }
        if (_TestMode) _zarnAdNetworkIDS._admobInterstitialID = AdMobTestIds.Interstitial;
        // This object is kept for the manager's later loads; RequestAdmobInterstitial and the show
        // step both work on it and do nothing useful while it is null.
        AM_Interstitial = AdMob.CreateInterstitialAd(_zarnAdNetworkIDS._admobInterstitialID!);
        RequestAdmobInterstitial();
    }

    #pragma warning disable IDE1006 // the design's names
    public void intializeAdmobInterstitialHigh()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        if (!Configured(_zarnAdNetworkIDS._admobInterstitialIDHigh))
        {
            Log("AdmobInterstitial_High ID Empty");
            return;
        }
        if (_TestMode) _zarnAdNetworkIDS._admobInterstitialIDHigh = AdMobTestIds.Interstitial;
        // A second ad object, so the high unit and the ordinary one load independently and one can
        // be ready while the other is not. In test mode both use the same test id.
        AM_InterstitialHigh = AdMob.CreateInterstitialAd(_zarnAdNetworkIDS._admobInterstitialIDHigh!);
        RequestAdmobInterstitialHigh();
    }

    #pragma warning disable IDE1006 // the design's names
    public void intializeAdmobNativeRect()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        var settings = _zarnAdType._zarnNativeRectMediation;
        if (!settings._isEnabled)
        {
            Log("Admob Native Rect Disbale");
            return;
        }
        if (settings._adNetworkName is not [AdNetworkName.ADMOB, ..])
        {
            Log("Admob Native Rect Ad not at No.1 in list");
            return;
        }
        if (!Configured(_zarnAdNetworkIDS._admobNativeRectID))
        {
            Log("Admob Native Rect Id empty");
            return;
        }
        if (_TestMode) _zarnAdNetworkIDS._admobNativeRectID = AdMobTestIds.Banner;
        // The rectangle is an ordinary banner view with its own size, position and view name,
        // which is why test mode gives it the banner test id.
        nativeRectView = AdMob.CreateBannerView(_zarnAdNetworkIDS._admobNativeRectID!, ZarnUtils.GetAdmobBannerSizeFromZarnBannerSize(settings._size),
            ZarnUtils.GetAdmobBannerPosFromZarnBannerPos(settings._position), NativeRectViewName);
        RequestAdmobNativeRect();
    }

    // ---- AdMob requests ---------------------------------------------------------------------

    private static AdRequest NewRequest() => new AdRequest.Builder().Build();

    public void RequestAdmobBanner()
    {
        if (!ShouldProceedForAds()) return;
        bannerView?.LoadAd(NewRequest());
        // From here on showBanner and hideBanner go to the AdMob view.
        _currentBannerNetwork = AdNetworkName.ADMOB;
    }

    public void RequestAdmobBanner2()
    {
        if (!ShouldProceedForAds()) return;
        bannerView2?.LoadAd(NewRequest());
        _currentBannerNetwork2 = AdNetworkName.ADMOB;
    }

    public void RequestAdmobNativeRect()
    {
        if (!ShouldProceedForAds()) return;
        nativeRectView?.LoadAd(NewRequest());
        // Stays out of sight until a screen asks for it.
        nativeRectView?.Hide();
        // Lets showNativeRect, hideNativeRect and the cross-promotion close act on the view.
        _currentNativeRectNetwork = AdNetworkName.ADMOB;
    }

    public void RequestAdmobInterstitial()
    {
        if (!ShouldProceedForAds() || AM_Interstitial is null) return;
        // Attached before LoadAd, so an answer given during the call is heard too. Each handler
        // takes one registration off when it runs, to balance the one added here.
        AM_Interstitial.OnAdLoaded += AM_Interstitial_OnAdLoaded;
        AM_Interstitial.OnAdFailedToLoad += AM_Interstitial_OnAdFailedToLoad;
        AM_Interstitial.LoadAd(NewRequest());
    }

    public void RequestAdmobInterstitialHigh()
    {
        if (!ShouldProceedForAds() || AM_InterstitialHigh is null) return;
        AM_InterstitialHigh.OnAdLoaded += AM_InterstitialHigh_OnAdLoaded;
        AM_InterstitialHigh.OnAdFailedToLoad += AM_InterstitialHigh_OnAdFailedToLoad;
        AM_InterstitialHigh.LoadAd(NewRequest());
    }

    public void RequestAdmobRewardedVideo()
    {
        if (!ShouldProceedForAds()) return;
        if (!Configured(_zarnAdNetworkIDS._admobRewardedID))
        {
            Log("Admob Rewarded ID Empty");
            return;
        }
        if (_TestMode) _zarnAdNetworkIDS._admobRewardedID = AdMobTestIds.Rewarded;
        var ad = AdMob.CreateRewardedAd(_zarnAdNetworkIDS._admobRewardedID!);
        // Each request builds a new ad object, since a rewarded ad serves a single show. The
        // earlier object keeps its handlers: if its video is still playing when the re-request
        // runs one second after the show, its reward and close events still arrive here, while
        // AM_rewardedAd already refers to the next ad.
        AM_rewardedAd = ad;
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        // Last, so that all handlers are in place before the load can report anything.
        ad.LoadAd(NewRequest());
    }

    // ---- Unity Ads --------------------------------------------------------------------------

    #pragma warning disable IDE1006 // the design's names
    public void intializeUnityAds()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        // Null when Instance is null, which then counts as not configured.
        var id = Instance?._zarnAdNetworkIDS._unityAppID;
        if (!Configured(id))
        {
            Log("Unity Ads ID Empty");
            return;
        }
        // Initialisation comes before the listener and the loads; the listener goes in before the
        // loads so that their readiness reports reach this manager. The banner follows, since it
        // loads from the same client.
        UnityAds.Initialize(id!, _TestMode);
        UnityAds.AddListener(this);
        UnityAds.Load(UnityAdVideoPlacement);
        UnityAds.Load(UnityAdRewardPlacement);
        intializeUnityBanner();
    }

    #pragma warning disable IDE1006 // the design's names
    public void intializeUnityBanner()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        var settings = _zarnAdType._zarnBannerMediation;
        if (!settings._isEnabled)
        {
            Log("Unity Banner Ad Disbale");
            return;
        }
        // The counterpart of the test in intializeAdmobBanner: Unity must be the first entry, so
        // UNITY, ADMOB passes and ADMOB, UNITY does not.
        if (settings._adNetworkName is not [AdNetworkName.UNITY, ..])
        {
            Log("Unity Banner Ad not at No.1 in list");
            return;
        }
        if (!Configured(_zarnAdNetworkIDS._unityAppID))
        {
            Log("Unity App Id empty");
            return;
        }
        UnityAds.LoadBanner(UnityAdBannerPlacement);
        // Only loaded so far. showBanner reads this value and starts ShowBannerWhenReady, which
        // waits for the placement.
        _currentBannerNetwork = AdNetworkName.UNITY;
    }

    /// <remarks>The one Unity request without the ads-enabled check, as the re-request relies on.</remarks>
    public void RequestUnityInterstitial() => UnityAds.Load(UnityAdVideoPlacement);

    public void RequestUnityRewardedAds()
    {
        if (!ShouldProceedForAds()) return;
        UnityAds.Load(UnityAdRewardPlacement);
    }

    // ---- cross-promotion --------------------------------------------------------------------

    #pragma warning disable IDE1006 // the design's names
    public void intializeZarnVerovPromotion()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        // These events are class-wide and would keep a reference to this manager, so the flag
        // below makes OnDestroy detach the handlers.
        CrossPromoInterstitial._onAdLoaded += CrossPromoInterstitial__onAdLoaded;
        CrossPromoInterstitial._onAdOpening += CrossPromoInterstitial__onAdOpening;
        CrossPromoInterstitial._onAdClosed += CrossPromoInterstitial__onAdClosed;
        _crossPromoHooked = true;
    }

    public void CrossPromoInterstitial__onAdLoaded(string type) => Log("_onAdLoaded: " + type);

    /// <summary>
    /// Nothing is left to do here: ShowZarnAdsInterstitialUnpaced hides the views and sets the
    /// visible flag before it starts the show.
    /// </summary>
    public void CrossPromoInterstitial__onAdOpening(string type) { }

    public void CrossPromoInterstitial__onAdClosed(string type)
    {
        // Cleared first, then each AdMob view returns only if the screens have not asked to hide
        // it. If hideNativeRect was called while the interstitial was up, the banner comes back
        // and the rectangle does not.
        _isCrossInterVisible = false;
        if (!_isDevBannerHide && _currentBannerNetwork == AdNetworkName.ADMOB && bannerView is not null) bannerView.Show();
        if (!_isDevNativeHide && _currentNativeRectNetwork == AdNetworkName.ADMOB && nativeRectView is not null) nativeRectView.Show();
    }

    // ---- delayed re-requests ----------------------------------------------------------------

    public IEnumerator RequestInterstitialCR(AdNetworkName network)
    {
        // Real seconds, so the request still goes out when game time is stopped.
        yield return new WaitForSecondsRealtime(1f);
        switch (network)
        {
            case AdNetworkName.UNITY:
                RequestUnityInterstitial();
                break;
            // The guarded case must stand before the plain ADMOB one. The flag is read after the
            // wait, so it names the unit shown last by then: true reloads the high unit, false the
            // ordinary one. A network without a case sends nothing.
            case AdNetworkName.ADMOB when _isHighECP:
                RequestAdmobInterstitialHigh();
                break;
            case AdNetworkName.ADMOB:
                RequestAdmobInterstitial();
                break;
        }
    }

    public IEnumerator RequestRewardedCR(AdNetworkName network)
    {
        yield return new WaitForSecondsRealtime(1f);
        // HandleRewardedAdClosed passes NONE, which matches no case, so that call waits and ends
        // without a request.
        switch (network)
        {
            case AdNetworkName.UNITY:
                RequestUnityRewardedAds();
                break;
            case AdNetworkName.ADMOB:
                RequestAdmobRewardedVideo();
                break;
        }
    }

    // ---- AdMob events -----------------------------------------------------------------------

    public void AM_Interstitial_OnAdLoaded(object? sender, EventArgs args)
    {
        Log("AM_Interstitial_OnAdLoaded " + args);
        // Every request attaches this handler again, so every run takes one registration off;
        // otherwise later loads would be logged more and more often.
        if (AM_Interstitial is not null) AM_Interstitial.OnAdLoaded -= AM_Interstitial_OnAdLoaded;
    }

    public void AM_Interstitial_OnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Log("AM_Interstitial_OnAdFailedToLoad " + args.Message);
        // Same balance as for the loaded handler. No new load is sent from here; the next show
        // attempt that finds the ad not loaded asks for one.
        if (AM_Interstitial is not null) AM_Interstitial.OnAdFailedToLoad -= AM_Interstitial_OnAdFailedToLoad;
    }

    public void AM_InterstitialHigh_OnAdLoaded(object? sender, EventArgs args)
    {
        Log("AM_Interstitial_High_OnAdLoaded " + args);
        if (AM_InterstitialHigh is not null) AM_InterstitialHigh.OnAdLoaded -= AM_InterstitialHigh_OnAdLoaded;
    }

    public void AM_InterstitialHigh_OnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Log("AM_Interstitial_High_OnAdFailedToLoad " + args.Message);
        if (AM_InterstitialHigh is not null) AM_InterstitialHigh.OnAdFailedToLoad -= AM_InterstitialHigh_OnAdFailedToLoad;
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        // The video never came up, so no close event can be relied on to clear the flag that
        // showAdmobRewardedAds set before the show.
        IsRewardedVideoShowing = false;
        Log("HandleRewardedAdFailedToShow event received with message: " + args.Message);
    }

    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        Log("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        // Sound is switched back on before the callback, so the game's reward code already runs
        // with it. IsRewardedVideoShowing stays true here, as the video is still up until it is
        // closed.
        Runtime.Audio.ListenerPaused = false;
        tmpOnRewardedComplete?.Invoke(RewardCompleteState, RewardTag);
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Log("HandleRewardedAdClosed event received");
        // Clears the flag whether or not a reward was earned; the reward has its own event.
        IsRewardedVideoShowing = false;
        // A fresh ad is already requested one second after every rewarded show, so this one asks for nothing more.
        StartCoroutine(RequestRewardedCR(AdNetworkName.NONE));
    }

    // ---- Unity Ads listener -----------------------------------------------------------------

    public void OnUnityAdsReady(string placementId) => Log("Unity ads: OnUnityAdsReady " + placementId);

    public void OnUnityAdsDidStart(string placementId) { }

    public void OnUnityAdsDidError(string message) => LogError("Unity ads: OnUnityAdsDidError " + message);

    public void OnUnityAdsDidFinish(string placementId, ShowResult showResult)
    {
        Log("Unity Ads: OnUnityAdsDidFinish() " + placementId + showResult);
        // Cleared before the result is looked at, so a skipped or failed video ends the showing
        // state too. The interstitial placement leaves the flag alone.
        if (placementId == UnityAdRewardPlacement) IsRewardedVideoShowing = false;
        // Only a video watched to its end goes further. A finished interstitial also turns the
        // sound back on, but the placement test below keeps it from paying a reward.
        if (showResult != ShowResult.Finished) return;
        Runtime.Audio.ListenerPaused = false;
        if (tmpOnRewardedComplete is not null && placementId == UnityAdRewardPlacement)
            tmpOnRewardedComplete(RewardCompleteState, RewardTag);
    }

    // ---- configuration download (the controller drives these) ---------------------------------

    /// <summary>This manager's configuration request, sent ahead or at its start.</summary>
    internal StartupDocument ConfigurationDownload => _configuration ??= new StartupDocument(this, () => RequestTimeout);

    /// <summary>
    /// Created when ConfigurationDownload is first read and then kept, so a request sent ahead and
    /// the later wait share one object. It receives the time-out as a function, so it reads
    /// RequestTimeout when it needs the value, not the value at creation.
    /// </summary>
    private StartupDocument? _configuration;

    /// <summary>Sends the request and blocks until it is done; its own time-out bounds the wait.</summary>
    public HttpRequest GetAdsJson(string url) => ConfigurationDownload.Wait(ConfigurationDownload.Send(url));

    /// <summary>
    /// The counterpart of GetAdsJson for a coroutine: the caller yields on the request instead of
    /// blocking until it is done.
    /// </summary>
    public IEnumerator WaitForRequest(HttpRequest request) => StartupDocument.UntilDone(request);

    /// <summary>The downloaded text is never stored: the shipped copy is the only offline source.</summary>
    public void SaveAdsDataToFile(string text) { }

    public void ReadJsonAdsDataFromFile()
    {
        // A missing copy is logged and the controller is not called, so the settings stay as they
        // were, including _AllEnabled.
        var text = Runtime.Resources.Load(ZarnConstants.FILE_PATH_ADSDATA);
        if (text is null)
        {
            Log("ReadJsonAdsDataFromFile() Ads Json Data Not Found");
            return;
        }
        Log("jsonString: " + text);
        // The controller parses the text and is given this manager to fill, as in the download
        // that Start begins.
        AdMediationServerController.Instance.populateZarnAdsParamsFromFile(text, this);
    }

    // ---- helpers ----------------------------------------------------------------------------

    private static bool Configured(string? id) => !string.IsNullOrEmpty(id);

    /// <summary>
    /// Without a logs manager the line is dropped, so logging cannot stop an ad step during
    /// start-up or shutdown.
    /// </summary>
    private void Log(string text) => ZarnLogsManager.instance?.DebugLog(this, text);

    private void LogError(string text) => ZarnLogsManager.instance?.DebugLogError(this, text);
}
