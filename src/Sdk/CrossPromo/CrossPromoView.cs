using System.Collections;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>
/// What the icon and the banner of the publisher's other games share: one kept view of each
/// kind, hidden until the server controller's list arrives, then a picture that changes to the
/// next game every <see cref="RotationSeconds"/> of real time and opens that game's store page
/// when clicked. Show and hide set the panel's scale only.
/// </summary>
public abstract class CrossPromoView<TView> : Behaviour where TView : CrossPromoView<TView>
{
    public const float RotationSeconds = 5f;

    private static TView? _registered;

    public static TView? Instance => !SdkLookups.Held && _registered is { IsAlive: true } ? _registered : null;

    #pragma warning disable IDE1006 // the design's names
    private int currentIndex;
    private string? currentURL;
    private string? currentPackage;

    public Button? _crossPromoBtn;
    public GameObject? _CrossPromoPannel;
    #pragma warning restore IDE1006

    private bool _subscribed;

    /// <summary>The package of the game on display, or null before the first list.</summary>
    public string? CurrentPackage => currentPackage;

    /// <summary>The analytics event a click logs, before the package name.</summary>
    protected abstract string ClickEventPrefix { get; }

    protected abstract void Subscribe();

    protected abstract void Unsubscribe();

    protected override void Awake()
    {
        if (Instance is null)
        {
            _registered = (TView)this;
            Runtime.DontDestroyOnLoad(GameObject);
        }
        else
        {
            // A second load of the first scene must not add a second view.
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
        Subscribe();
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Unsubscribe();
        if (_registered == this) _registered = null;
    }

    public void OnClick()
    {
        // Nothing is on display before the first list, so there is nothing to open.
        if (currentURL is null) return;
        ZarnAnalyticsManager.Instance?.LogEvent(ClickEventPrefix + currentPackage);
        Runtime.Application.OpenURL(currentURL);
    }

    #pragma warning disable IDE1006 // the design's names
    public IEnumerator populateButtonData(List<AppDetails> apps)
    #pragma warning restore IDE1006
    {
        while (true)
        {
            ShowOnArrival();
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

    /// <summary>Each turn of the rotation: the panel and its pictures come on.</summary>
    protected virtual void ShowOnArrival()
    {
        _CrossPromoPannel?.SetActive(true);
        SetPictures(true);
    }

    /// <summary>The server controller's list has come: logs <paramref name="what"/> and starts the rotation over it.</summary>
    protected void ListLoaded(List<AppDetails> apps, string what)
    {
        ZarnLogsManager.instance?.DebugLog(this, what);
        if (apps is null || apps.Count == 0) return;
        StartCoroutine(populateButtonData(apps));
    }

    protected void SetScale(Vector3 scale)
    {
        if (_CrossPromoPannel is not null) _CrossPromoPannel.Transform.LocalScale = scale;
    }

    protected virtual void SetPictures(bool on)
    {
        if (_crossPromoBtn?.GetComponent<Image>() is { } picture) picture.Enabled = on;
    }
}
