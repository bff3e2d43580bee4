using System.Collections;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>
/// The icon of the publisher's other games: changes to the next game every 5 seconds of real
/// time; each screen places it through its entry of <see cref="_crossPromoModel"/>. Show and hide
/// work on the panel's scale only; the panel is switched on when the list arrives, and off by
/// the player's hide control.
/// </summary>
public sealed class CrossPromoClientController : Behaviour
{
    public const float RotationSeconds = 5f;

    /// <summary>One placement per <see cref="ScreeName"/>, at the index equal to its value.</summary>
    public CrossPromoModel[] _crossPromoModel = [];

    private static CrossPromoClientController? _registered;

    public static CrossPromoClientController? Instance => _registered is { IsAlive: true } ? _registered : null;

    private int currentIndex;
    private string? currentURL;
    private string? currentPackage;

    public Button? _crossPromoBtn;
    public Image? _Bagde;
    public GameObject? _CrossPromoPannel;
    public GameObject? _hideButton;

    private bool HideFlag;
    private bool _subscribed;

    /// <summary>The package of the game on display, or null before the first list.</summary>
    public string? CurrentPackage => currentPackage;

    public bool IsHiddenByPlayer => HideFlag;

    protected override void Awake()
    {
        if (Instance is null)
        {
            HideFlag = false;
            _registered = this;
            Runtime.DontDestroyOnLoad(GameObject);
        }
        else
        {
            // A second load of the first scene must not add a second icon.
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
        SetPictures(false);
        CrossPromotionServerController._onCrossPromoIconLoaded += CrossPromotionServerController__onCrossPromoIconLoaded;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) CrossPromotionServerController._onCrossPromoIconLoaded -= CrossPromotionServerController__onCrossPromoIconLoaded;
        if (_registered == this) _registered = null;
    }

    public void ShowIcons(ScreeName _screenName)
    {
        var index = (int)_screenName;
        if (Enum.IsDefined(_screenName) && index < _crossPromoModel.Length && _crossPromoModel[index] is { } placement)
        {
            _hideButton?.SetActive(placement.hideButtonShowstatus == StatusOfCrossButtonShow.YES);
            if (_CrossPromoPannel?.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(placement.iconPosition.X, placement.iconPosition.Y);
                rect.SizeDelta = placement.iconSize;
            }
        }
        SetScale(Vector3.One);
    }

    public void HideIcons() => SetScale(Vector3.Zero);

    public void HideBtnClick()
    {
        HideFlag = true;
        _CrossPromoPannel?.SetActive(false);
    }

    public void ShowIconsAfterHiddenInterval()
    {
        HideFlag = false;
        _CrossPromoPannel?.SetActive(true);
    }

    public void OnClick()
    {
        // Nothing is on display before the first list, so there is nothing to open.
        if (currentURL is null) return;
        ZarnAnalyticsManager.Instance?.LogEvent("cp_icon_clk_" + currentPackage);
        Runtime.Application.OpenURL(currentURL);
    }

    public IEnumerator populateButtonData(List<AppDetails> apps)
    {
        while (true)
        {
            SetPictures(true);
            if (!HideFlag) _CrossPromoPannel?.SetActive(true);
            // A second list starts a second rotation over the same index; keep it inside this list.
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

    public void CrossPromotionServerController__onCrossPromoIconLoaded(List<AppDetails> apps)
    {
        ZarnLogsManager.instance?.DebugLog(this, "onCrossPromoIconLoaded");
        if (apps is null || apps.Count == 0) return;
        StartCoroutine(populateButtonData(apps));
    }

    private void SetScale(Vector3 scale)
    {
        if (_CrossPromoPannel is not null) _CrossPromoPannel.Transform.LocalScale = scale;
    }

    private void SetPictures(bool on)
    {
        if (_crossPromoBtn?.GetComponent<Image>() is { } picture) picture.Enabled = on;
        if (_Bagde is not null) _Bagde.Enabled = on;
    }
}
