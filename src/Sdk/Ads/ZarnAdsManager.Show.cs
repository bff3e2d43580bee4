/*
 * Turns a screen's request for an ad into a show on the first network able to serve it.
 * ShowInterstitial and ShowRewardedVideo find the placement in the applied settings and walk its
 * network list in order until one step answers true; after an AdMob or Unity show they start a
 * coroutine that requests the next ad. Pacing also holds interstitials back: the walk checks it
 * once, the single-network methods check it themselves, and both then use the Unpaced steps.
 * Banner and native rectangle methods store the screen's wish in flags, which the close of a
 * cross-promotion interstitial reads to restore the views.
 */
using System.Collections;
using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform.NativeBridge;
using TransitDrive.Sdk.Platform.ZarnNativePopup;

namespace TransitDrive.Sdk.Ads;

/// <summary>Showing ads by placement: what the game's screens call.</summary>
public sealed partial class ZarnAdsManager
{
    /// <summary>
    /// Text of the alert ShowRewardedVideo raises when its walk ends with no video started.
    /// </summary>
    public const string RewardedNotAvailableMessage = "Rewarded video not available, Try again later.";

    // ---- interstitials ----------------------------------------------------------------------

    public void ShowInterstitial(PlaceholderName placeholderName)
    {
        if (!ShouldProceedForAds()) return;
        var placement = Find(_zarnAdType._zarnInterstitialMediation._placeHolder, placeholderName);
        if (placement is null)
        {
            Log("ShowInterstitial(): PlaceholderName " + placeholderName + " Not Found Write in Json Server File or in Code");
            return;
        }
        // Checked once, ahead of the walk, so a paced request costs one log line and reaches no
        // network. The steps below are the Unpaced ones for that reason: the public methods would
        // check, and log, again for each network.
        if (PacedAway("ShowInterstitial(): PlaceholderName " + placeholderName)) return;
        Log("ShowInterstitial(): PlaceholderName " + placeholderName + " Found");

        // A break below leaves only the switch, so the loop goes on to the next network; a return
        // ends the walk after a show. With the list UNITY, ADMOB and no Unity video ready, AdMob
        // is asked next. If every network refuses, the method ends without telling the player.
        var tried = new TriedNetworks();
        foreach (var network in placement._adNetworkName)
        {
            if (!tried.First(network)) continue;
            switch (network)
            {
                case AdNetworkName.ADMOB:
                    var shown = false;
                    // The high unit goes first and the ordinary one is asked only when it refuses.
                    // _isHighECP records which of the two was shown, because RequestInterstitialCR
                    // reloads that one.
                    if (ShowAdmobInterstitialHighUnpaced())
                    {
                        Log("ShowInterstitial_High(): Adnetwork " + AdNetworkName.ADMOB + " Found");
                        _isHighECP = true;
                        shown = true;
                    }
                    else if (ShowAdmobInterstitialUnpaced())
                    {
                        Log(InterstitialFound(AdNetworkName.ADMOB));
                        _isHighECP = false;
                        shown = true;
                    }
                    if (!shown) break;
                    StartCoroutine(RequestInterstitialCR(AdNetworkName.ADMOB));
                    return;
                case AdNetworkName.UNITY:
                    Log(InterstitialFound(network));
                    if (!ShowUnityInterstitialUnpaced()) break;
                    StartCoroutine(RequestInterstitialCR(AdNetworkName.UNITY));
                    return;
                case AdNetworkName.ZARNADS:
                    Log(InterstitialFound(network));
                    // No re-request follows a cross-promotion show; RequestInterstitialCR has no
                    // case for this network.
                    if (ShowZarnAdsInterstitialUnpaced()) return;
                    break;
                case AdNetworkName.APPLOVIN:
                // Known names without a step here, passed over without a log line.
                case AdNetworkName.IRONSOURCE:
                    break;
                case AdNetworkName.FACEBOOK:
                    Log(InterstitialFound(network));
                    break;
                // An unknown network is logged and passed over, so later entries still get their
                // turn.
                default:
                    Log("ShowInterstitial(): Adnetwork " + network + " Not Found Write in Json Server File or in Code");
                    break;
            }
        }
    }

    private static string InterstitialFound(AdNetworkName network) => "ShowInterstitial(): Adnetwork " + network + " Found";

    /// <summary>
    /// True, with one line after <paramref name="what"/>, when the applied pacing keeps an
    /// interstitial off the screen now: too early in the session, or too soon after the last one.
    /// Without pacing it is false and says nothing. Only a shown interstitial starts the interval.
    /// </summary>
    private bool PacedAway(string what)
    {
        var pacing = _interstitialPacing;
        if (pacing is null || !pacing.Paces) return false;
        var now = Runtime.Time.RealtimeSinceStartup;
        string reason;
        // Both limits are strict, so an ad is allowed at the exact second. With none in the first
        // 30 s and at least 45 s apart, 12 s is refused by the first test; after a show at 100 s,
        // 130 s is refused because 30 is less than 45, and 145 s passes. Before the first show the
        // last time is null and only the first test counts.
        if (now < pacing.NoneInFirstSeconds)
            reason = Seconds(now) + " s into the session, none in the first " + Seconds(pacing.NoneInFirstSeconds) + " s";
        else if (LastInterstitialShownAt is { } last && now - last < pacing.MinSecondsBetween)
            reason = Seconds(now - last) + " s since the last one, at least " + Seconds(pacing.MinSecondsBetween) + " s apart";
        else return false;
        Log(what + " Paced, not shown: " + reason);
        return true;
    }

    /// <summary>
    /// One decimal at most, with a point whatever the system's language: 12.34 gives 12.3 and 30
    /// gives 30.
    /// </summary>
    private static string Seconds(double seconds) => seconds.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>An interstitial came on screen: the interval runs from now. True, for the step's answer.</summary>
    private bool NoteShown()
    {
        // Each Unpaced step ends a successful show here, so an ad shown through a single-network
        // method also delays the next walk.
        LastInterstitialShownAt = Runtime.Time.RealtimeSinceStartup;
        return true;
    }

    #pragma warning disable IDE1006 // the design's names
    public bool showAdmobInterstitialHigh()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return false;
        // PacedAway comes first: when it holds the ad back the step is not reached, so no load
        // request is sent either.
        return !PacedAway("showAdmobInterstitialHigh():") && ShowAdmobInterstitialHighUnpaced();
    }

    private bool ShowAdmobInterstitialHighUnpaced()
    {
        if (!ShouldProceedForAds()) return false;
        if (!Configured(_zarnAdNetworkIDS._admobInterstitialIDHigh))
        {
            Log("AdmobInterstitial_High ID Empty");
            return false;
        }
        // A null ad object counts as not loaded, since null is not equal to true.
        if (AM_InterstitialHigh?.IsLoaded() == true)
        {
            AM_InterstitialHigh.Show();
            return NoteShown();
        }
        // Not ready now: ask for a load and still answer false, so the walk moves on while this
        // unit fills for a later call. The request does nothing when the ad object was not
        // created.
        RequestAdmobInterstitialHigh();
        return false;
    }

    #pragma warning disable IDE1006 // the design's names
    public bool showAdmobInterstitial()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return false;
        return !PacedAway("showAdmobInterstitial():") && ShowAdmobInterstitialUnpaced();
    }

    /// <summary>
    /// Same steps as for the high unit, with its own id and ad object. A refusal here sends the
    /// walk to the next network in the list.
    /// </summary>
    private bool ShowAdmobInterstitialUnpaced()
    {
        if (!ShouldProceedForAds()) return false;
        if (!Configured(_zarnAdNetworkIDS._admobInterstitialID))
        {
            Log("AdmobInterstitial ID Empty");
            return false;
        }
        if (AM_Interstitial?.IsLoaded() == true)
        {
            AM_Interstitial.Show();
            return NoteShown();
        }
        RequestAdmobInterstitial();
        return false;
    }

    public bool ShowUnityInterstitial()
    {
        if (!ShouldProceedForAds()) return false;
        return !PacedAway("ShowUnityInterstitial():") && ShowUnityInterstitialUnpaced();
    }

    private bool ShowUnityInterstitialUnpaced()
    {
        if (!ShouldProceedForAds()) return false;
        // Instance can be null, for example while SdkLookups.Held is true; the id is then null
        // too, and the step ends as if none were configured.
        if (!Configured(Instance?._zarnAdNetworkIDS._unityAppID))
        {
            Log("Unity Ads ID Empty");
            return false;
        }
        if (UnityAds.IsReady(UnityAdVideoPlacement))
        {
            ZarnAnalyticsManager.Instance?.LogEvent("ShowUnityInterstitial");
            UnityAds.Show();
            return NoteShown();
        }
        // Unlike the AdMob steps, a refusal here sends no load request. Unity loads are sent at
        // set-up and one second after a show made by the walk.
        Log("Unity Ad not available");
        return false;
    }

    public bool ShowZarnAdsInterstitial()
    {
        if (!ShouldProceedForAds()) return false;
        return !PacedAway("ShowZarnAdsInterstitial():") && ShowZarnAdsInterstitialUnpaced();
    }

    private bool ShowZarnAdsInterstitialUnpaced()
    {
        if (!ShouldProceedForAds()) return false;
        var crossPromo = CrossPromoInterstitial.Instance;
        // Matches when there is no instance as well as when its ad is not loaded.
        if (crossPromo is not { _isLoaded: true })
        {
            Log("ZarnAd Ad not available");
            return false;
        }
        // Takes the AdMob views off the screen while the interstitial is up. The two wish flags
        // stay as they are, so CrossPromoInterstitial__onAdClosed brings back just the views the
        // screens had not hidden.
        if (!_isDevBannerHide && _currentBannerNetwork == AdNetworkName.ADMOB && bannerView is not null) bannerView.Hide();
        if (!_isDevNativeHide && _currentNativeRectNetwork == AdNetworkName.ADMOB && nativeRectView is not null) nativeRectView.Hide();
        // Set before the show, so that a close reported during the call has the last word. Until
        // then showNativeRect only records the wish.
        _isCrossInterVisible = true;
        crossPromo.showInterstitial();
        return NoteShown();
    }

    // ---- rewarded videos --------------------------------------------------------------------

    public void ShowRewardedVideo(PlaceholderName placeholderName, OnRewardedComplete? onRewardedComplete)
    {
        if (!ShouldProceedForAds()) return;
        // Stored before any network is asked, because a reward may be reported during the show.
        // Null is allowed, as both reward handlers test for it. The next call replaces the
        // callback, even if that call then finds no placement.
        tmpOnRewardedComplete = onRewardedComplete;
        var placement = Find(_zarnAdType._zarnRewardedMediation._placeHolder, placeholderName);
        if (placement is null)
        {
            Log("ShowRewardedVideo(): PlaceholderName " + placeholderName + " Not Found Write in Json Server File or in Code");
            return;
        }
        Log("ShowRewardedVideo(): PlaceholderName " + placeholderName + " Found");

        // The same walk as for interstitials but without pacing: a refused step breaks to the next
        // network, a started video returns.
        var tried = new TriedNetworks();
        foreach (var network in placement._adNetworkName)
        {
            if (!tried.First(network)) continue;
            switch (network)
            {
                case AdNetworkName.ADMOB:
                    Log(RewardedFound(network));
                    if (!showAdmobRewardedAds()) break;
                    StartCoroutine(RequestRewardedCR(AdNetworkName.ADMOB));
                    return;
                case AdNetworkName.UNITY:
                    Log(RewardedFound(network));
                    if (!ShowUnityRewardedAds()) break;
                    StartCoroutine(RequestRewardedCR(AdNetworkName.UNITY));
                    return;
                case AdNetworkName.APPLOVIN:
                case AdNetworkName.IRONSOURCE:
                    break;
                case AdNetworkName.FACEBOOK:
                    Log(RewardedFound(network));
                    break;
                default:
                    // Unlike interstitials, an unknown network ends the walk: no later entry, no alert.
                    Log("ShowRewardedVideo(): Adnetwork " + network + " Not Found Write in Json Server File or in Code");
                    return;
            }
        }

        // Reached only when no listed network started a video, an empty list included. A missing
        // placement or an unknown network has already returned, so the player gets no alert in
        // those cases.
        try
        {
            ZarnNativeAlert.showAlertBox(RewardedNotAvailableMessage);
        }
        catch (JavaBridgeException ex)
        {
            // The bridge's failure ends this operation, as it is the last step; the game's caller goes on.
            Runtime.Log.Error("ZarnNativeAlert.showAlertBox failed: " + ex.Message);
        }
    }

    private static string RewardedFound(AdNetworkName network) => "ShowRewardedVideo(): Adnetwork " + network + " Found";

    #pragma warning disable IDE1006 // the design's names
    /// <summary>
    /// True means the show was asked for, not that a reward was earned; that arrives later through
    /// HandleUserEarnedReward.
    /// </summary>
    public bool showAdmobRewardedAds()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return false;
        if (!Configured(_zarnAdNetworkIDS._admobRewardedID))
        {
            Log("AdmobRewarded ID Empty");
            return false;
        }
        // A null or unloaded ad is refused without a log line and, unlike the AdMob interstitials,
        // without a load request.
        if (AM_rewardedAd?.IsLoaded() != true) return false;
        ZarnAnalyticsManager.Instance?.LogEvent("showAdmobRewardedAds");
        // Before the show, so a network that reports at once leaves it right.
        IsRewardedVideoShowing = true;
        AM_rewardedAd.Show();
        return true;
    }

    public bool ShowUnityRewardedAds()
    {
        if (!ShouldProceedForAds()) return false;
        if (!Configured(Instance?._zarnAdNetworkIDS._unityAppID))
        {
            Log("Unity Ads ID Empty");
            return false;
        }
        if (UnityAds.IsReady(UnityAdRewardPlacement))
        {
            ZarnAnalyticsManager.Instance?.LogEvent("ShowUnityRewardedAds");
            // Set ahead of the call for the same reason as in showAdmobRewardedAds.
            // OnUnityAdsDidFinish clears it, whatever the result, when the placement is the
            // rewarded one.
            IsRewardedVideoShowing = true;
            UnityAds.Show(UnityAdRewardPlacement);
            return true;
        }
        Log("Unity Rewarded Ad not available");
        return false;
    }

    // ---- banners ----------------------------------------------------------------------------

    #pragma warning disable IDE1006 // the design's names
    public void showBanner()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        // The wish is stored even when no banner network is set yet, since the close of a
        // cross-promotion interstitial reads it.
        _isDevBannerHide = false;
        // Unity's placement may not be ready, so its show runs as a coroutine that waits; the
        // AdMob view is shown directly. With NONE neither branch runs.
        if (_currentBannerNetwork == AdNetworkName.UNITY) StartCoroutine(ShowBannerWhenReady());
        else if (_currentBannerNetwork == AdNetworkName.ADMOB) bannerView?.Show();
    }

    #pragma warning disable IDE1006 // the design's names
    public void hideBanner()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        // Remembered so that the close of a cross-promotion interstitial does not bring the banner
        // back.
        _isDevBannerHide = true;
        if (_currentBannerNetwork == AdNetworkName.UNITY) UnityAds.HideBanner(false);
        else if (_currentBannerNetwork == AdNetworkName.ADMOB) bannerView?.Hide();
    }

    #pragma warning disable IDE1006 // the design's names
    public void destroyBanner()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        // No network test is needed: in this class only the AdMob set-up creates this view, and
        // while it is null the call does nothing.
        bannerView?.Destroy();
    }

    #pragma warning disable IDE1006 // the design's names
    public void showBanner2()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        _isDevBannerHide = false;
        // There is no Unity branch because RequestAdmobBanner2 is where this banner gets its
        // network, and it sets AdMob.
        if (_currentBannerNetwork2 == AdNetworkName.ADMOB) bannerView2?.Show();
    }

    #pragma warning disable IDE1006 // the design's names
    public void hideBanner2()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        _isDevBannerHide = true;
        if (_currentBannerNetwork2 == AdNetworkName.ADMOB) bannerView2?.Hide();
    }

    #pragma warning disable IDE1006 // the design's names
    public void destroyBanner2()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        bannerView2?.Destroy();
    }

    /// <summary>Waits in game time for the Unity banner placement, then shows it where banner 1 is set.</summary>
    public IEnumerator ShowBannerWhenReady()
    {
        while (!UnityAds.IsReady(UnityAdBannerPlacement)) yield return new WaitForSeconds(0.5f);
        // Read after the wait, so settings applied in the meantime count, and set before the show
        // so the banner appears in its place.
        UnityAds.SetBannerPosition(ZarnUtils.GetUnityBannerPosFromZarnBannerPos(_zarnAdType._zarnBannerMediation._position));
        UnityAds.ShowBanner(UnityAdBannerPlacement);
    }

    // ---- native rectangle -------------------------------------------------------------------

    #pragma warning disable IDE1006 // the design's names
    public void showNativeRect()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        _isDevNativeHide = false;
        // While the cross-promotion interstitial is up only the wish is kept; its close shows the rectangle.
        if (!_isCrossInterVisible && _currentNativeRectNetwork == AdNetworkName.ADMOB) nativeRectView?.Show();
    }

    #pragma warning disable IDE1006 // the design's names
    public void hideNativeRect()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        // Kept for the close of a cross-promotion interstitial, which leaves the rectangle hidden
        // until showNativeRect clears this.
        _isDevNativeHide = true;
        if (_currentNativeRectNetwork == AdNetworkName.ADMOB) nativeRectView?.Hide();
    }

    #pragma warning disable IDE1006 // the design's names
    public void destroyNativeRect()
    #pragma warning restore IDE1006
    {
        if (!ShouldProceedForAds()) return;
        nativeRectView?.Destroy();
    }

    /// <summary>
    /// The networks one walk has reached. A network named twice in a list would only be asked
    /// again for what it has just refused (and each ask may send a load request), so it is tried once.
    /// </summary>
    private struct TriedNetworks
    {
        /// <summary>
        /// One bit for each network value from -1 to 62, so a walk over such values allocates
        /// nothing. First changes the struct itself, so a walk must keep it in one plain local; a
        /// copy would not share what was seen later.
        /// </summary>
        private ulong _seen;
        /// <summary>
        /// Holds values outside that range and is created when the first one turns up.
        /// </summary>
        private HashSet<AdNetworkName>? _others;

        /// <summary>True the first time the walk reaches <paramref name="network"/>.</summary>
        public bool First(AdNetworkName network)
        {
            // Adding one gives the value -1 a bit too. The value 2 becomes bit 3 and mask 8: the
            // first call finds that bit clear, sets it and answers true, and the second finds it
            // set and answers false.
            var bit = (int)network + 1;
            if (bit is >= 0 and < 64)
            {
                var mask = 1UL << bit;
                if ((_seen & mask) != 0) return false;
                _seen |= mask;
                return true;
            }
            // Add answers false for a value already in the set, so the result means the same as on
            // the bit path.
            return (_others ??= []).Add(network);
        }
    }

    /// <summary>
    /// The first entry with the name wins, so a later duplicate is not used. A null list and null
    /// entries are tolerated; a null result makes the callers log the name and stop.
    /// </summary>
    private static PlaceHolder? Find(List<PlaceHolder>? placements, PlaceholderName name)
    {
        if (placements is null) return null;
        foreach (var p in placements)
            if (p is not null && p._placeholderName == name) return p;
        return null;
    }
}
