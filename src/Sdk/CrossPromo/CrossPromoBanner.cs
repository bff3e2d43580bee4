using System.Collections;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>The banner of the publisher's other games; rotates like the icon. Show and hide set its scale only.</summary>
public sealed class CrossPromoBanner : Behaviour
{
    public const float RotationSeconds = 5f;

    private static CrossPromoBanner? _registered;

    public static CrossPromoBanner? Instance => _registered is { IsAlive: true } ? _registered : null;

    private int currentIndex;
    private string? currentURL;
    private string? currentPackage;

    public Button? _crossPromoBtn;
    public GameObject? _CrossPromoPannel;

    private bool _subscribed;

    public string? CurrentPackage => currentPackage;

    protected override void Awake()
    {
        if (Instance is null)
        {
            _registered = this;
            Runtime.DontDestroyOnLoad(GameObject);
        }
        else
        {
            Runtime.DestroyImmediate(GameObject);
        }
    }

    protected override void Start()
    {
        _crossPromoBtn?.OnClick.AddListener(OnClick);
        if (_CrossPromoPannel is not null)
        {
            _CrossPromoPannel.Transform.LocalScale = Vector3.Zero;
            _CrossPromoPannel.SetActive(false);
        }
        SetPicture(false);
        CrossPromotionServerController._onCrossPromoBannerLoaded += CrossPromotionServerController__onCrossPromoBannerLoaded;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) CrossPromotionServerController._onCrossPromoBannerLoaded -= CrossPromotionServerController__onCrossPromoBannerLoaded;
        if (_registered == this) _registered = null;
    }

    public void ShowCrossPromoBanner() => SetScale(Vector3.One);

    public void HideCrossPromoBanner() => SetScale(Vector3.Zero);

    public void OnClick()
    {
        if (currentURL is null) return;
        ZarnAnalyticsManager.Instance?.LogEvent("cp_banner_clk_" + currentPackage);
        Runtime.Application.OpenURL(currentURL);
    }

    public IEnumerator populateButtonData(List<AppDetails> apps)
    {
        while (true)
        {
            _CrossPromoPannel?.SetActive(true);
            SetPicture(true);
            if (currentIndex >= apps.Count) currentIndex = 0;
            var app = apps[currentIndex];
            if (_crossPromoBtn?.GetComponent<Image>() is { } picture) picture.Sprite = app.icon;
            currentURL = app.url;
            currentPackage = app.packageName;
            currentIndex++;
            if (currentIndex >= apps.Count) currentIndex = 0;
            yield return new WaitForSecondsRealtime(RotationSeconds);
        }
    }

    public void CrossPromotionServerController__onCrossPromoBannerLoaded(List<AppDetails> apps)
    {
        ZarnLogsManager.instance?.DebugLog(this, "onCrossPromoBannerLoaded");
        if (apps is null || apps.Count == 0) return;
        StartCoroutine(populateButtonData(apps));
    }

    private void SetScale(Vector3 scale)
    {
        if (_CrossPromoPannel is not null) _CrossPromoPannel.Transform.LocalScale = scale;
    }

    private void SetPicture(bool on)
    {
        if (_crossPromoBtn?.GetComponent<Image>() is { } picture) picture.Enabled = on;
    }
}
