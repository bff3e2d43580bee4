using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>The publisher's own full-screen interstitial; towards the ads manager it behaves like a network's.</summary>
public sealed class CrossPromoInterstitial : Behaviour
{
    public delegate void OnAdLoaded(string type);
    public delegate void OnAdFailedToLoad(string error);
    public delegate void OnAdFailedToShow(string error);
    public delegate void OnAdOpening(string type);
    public delegate void OnAdClosed(string type);
    public delegate void OnUserEarnedReward(string amount);

    public static event OnAdLoaded? _onAdLoaded;
    public static event OnAdFailedToLoad? _onAdFailedToLoad;
    public static event OnAdFailedToShow? _onAdFailedToShow;
    public static event OnAdOpening? _onAdOpening;
    public static event OnAdClosed? _onAdClosed;
    public static event OnUserEarnedReward? _onUserEarnedReward;

    private static CrossPromoInterstitial? _registered;

    public static CrossPromoInterstitial? Instance => _registered is { IsAlive: true } ? _registered : null;

    public GameObject? _interstitialPanel;
    public Button? _installButton;
    public Image? _adImage;

    public bool _isLoaded;

    public bool isLoaded() => _isLoaded;

    public void showInterstitial() { }

    public void hideInterstitial() { }

    public void OnClick() { }

    public void populateButtonData() { }

    public void CrossPromotionServerController__onInterstitialLoaded(List<AppDetails> apps) { }
}
