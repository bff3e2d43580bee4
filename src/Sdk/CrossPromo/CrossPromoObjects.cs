using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Imaging;
using TransitDrive.Engine.UI;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>
/// Builds the cross-promotion scene objects of the first scene: the server client and the three
/// views with their UI. Each view sits on its own canvas root, which it keeps across scene loads;
/// a second copy destroys itself (and its UI) as soon as it is created.
/// </summary>
public static class CrossPromoObjects
{
    // Object names; scripts click the buttons by these.
    public const string ServerController = "CrossPromotionServerController";
    public const string IconsCanvas = "CrossPromoIconsCanvas";
    public const string IconPanel = "CrossPromoIconPanel";
    public const string IconButton = "CrossPromoIconButton";
    public const string IconBadge = "CrossPromoIconBadge";
    public const string IconHideButton = "CrossPromoIconHideButton";
    public const string BannerCanvas = "CrossPromoBannerCanvas";
    public const string BannerPanel = "CrossPromoBannerPanel";
    public const string BannerButton = "CrossPromoBannerButton";
    public const string InterstitialCanvas = "CrossPromoInterstitialCanvas";
    public const string InterstitialPanel = "CrossPromoInterstitialPanel";
    public const string InterstitialImage = "CrossPromoInterstitialImage";
    public const string InstallButton = "CrossPromoInstallButton";
    public const string InterstitialClose = "CrossPromoInterstitialClose";

    // Above the game's screens; the interstitial with the full-screen placeholder ads, above their banners.
    public const int ViewsSortingOrder = 500;
    public const int InterstitialSortingOrder = 1000;

    /// <summary>The promotion banner's place: top-centred, this far down, this size (reference pixels).</summary>
    public const float BannerTop = 58f;

    public static readonly Vector2 BannerSize = new(728, 90);

    /// <summary>The interstitial's picture: the whole canvas less these margins (reference pixels).</summary>
    private const float InterstitialSide = 60f, InterstitialTop = 40f, InterstitialBottom = 140f;

    /// <summary>The largest the icon is shown at on any screen; its picture keeps its shape.</summary>
    public static readonly PictureFit IconPictureFit = new(
        (int)DefaultPlacements().Max(p => p.iconSize.X), (int)DefaultPlacements().Max(p => p.iconSize.Y), KeepAspect: true);

    /// <summary>The banner's picture is stretched over the banner.</summary>
    public static readonly PictureFit BannerPictureFit = new((int)BannerSize.X, (int)BannerSize.Y, KeepAspect: false);

    public static readonly PictureFit InterstitialPictureFit = new(
        (int)(Canvas.DefaultReference.X - 2 * InterstitialSide),
        (int)(Canvas.DefaultReference.Y - InterstitialTop - InterstitialBottom), KeepAspect: true);

    /// <summary>Where the icon sits per screen, from the canvas's top-left corner in reference pixels.</summary>
    public static CrossPromoModel[] DefaultPlacements() =>
    [
        new(ScreeName.MainMenu, StatusOfCrossButtonShow.YES, new Vector3(40, 170, 0), new Vector2(150, 150)),
        new(ScreeName.Loading, StatusOfCrossButtonShow.NO, new Vector3(40, 40, 0), new Vector2(130, 130)),
        new(ScreeName.GamePlay, StatusOfCrossButtonShow.NO, new Vector3(30, 190, 0), new Vector2(110, 110)),
        new(ScreeName.ItemSelection, StatusOfCrossButtonShow.YES, new Vector3(40, 130, 0), new Vector2(140, 140)),
    ];

    /// <summary>The server client and the three views.</summary>
    public static void CreateAll(GameRuntime rt)
    {
        CreateIcons(rt);
        CreateBanner(rt);
        CreateInterstitial(rt);
        // Last, so the views have subscribed by the time the first list can arrive.
        CreateServerController(rt);
    }

    /// <summary>
    /// The server client, kept across scene loads so a cycle started on the splash screen is not
    /// cut off by the menu loading. A live one already kept means the first scene was loaded
    /// again: it is returned instead of starting a second cycle.
    /// </summary>
    public static CrossPromotionServerController CreateServerController(GameRuntime rt)
    {
        var existing = rt.FindObjectOfType<CrossPromotionServerController>();
        if (existing is not null && existing.GameObject.IsKept) return existing;
        var go = rt.CreateObject(ServerController, active: false);
        rt.DontDestroyOnLoad(go);
        var controller = go.AddComponent<CrossPromotionServerController>();
        go.SetActive(true);
        return controller;
    }

    public static CrossPromoClientController CreateIcons(GameRuntime rt, CrossPromoModel[]? placements = null)
    {
        var root = rt.CreateCanvas(IconsCanvas, ViewsSortingOrder);
        var panel = rt.CreateUiObject(IconPanel, root, r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(40, 170), new Vector2(150, 150)));
        var buttonObj = rt.CreateUiObject(IconButton, panel, r => r.Stretch());
        buttonObj.AddComponent<Image>(i =>
        {
            i.CornerRadius = 22;
            i.PreserveAspect = true;
        });
        var button = buttonObj.AddComponent<Button>();

        var badgeObj = rt.CreateUiObject(IconBadge, panel, r => r.Anchor(RectTransform.Anchors.TopRight, new Vector2(10, -10), new Vector2(56, 30)));
        var badge = badgeObj.AddComponent<Image>(i =>
        {
            i.Color = new Color(230, 50, 50);
            i.CornerRadius = 10;
            i.RaycastTarget = false;
        });
        rt.CreateUiObject("Label", badgeObj, r => r.Stretch()).AddComponent<Text>(t =>
        {
            t.Content = "AD";
            t.FontSize = 20;
        });

        var hideButton = rt.CreateLabelledButton(IconHideButton, panel,
            r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(-12, -12), new Vector2(36, 36)),
            i =>
            {
                i.Color = new Color(30, 30, 30, 220);
                i.CornerRadius = 18;
            },
            t =>
            {
                t.Content = "X";
                t.FontSize = 22;
            });
        var hideObj = hideButton.GameObject;

        var view = root.AddComponent<CrossPromoClientController>(v =>
        {
            v._crossPromoModel = placements ?? DefaultPlacements();
            v._crossPromoBtn = button;
            v._Bagde = badge;
            v._CrossPromoPannel = panel;
            v._hideButton = hideObj;
        });
        if (view.IsAlive) hideButton.OnClick.AddListener(view.HideBtnClick);
        return view;
    }

    public static CrossPromoBanner CreateBanner(GameRuntime rt)
    {
        var root = rt.CreateCanvas(BannerCanvas, ViewsSortingOrder);
        var panel = rt.CreateUiObject(BannerPanel, root, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, BannerTop), BannerSize));
        var buttonObj = rt.CreateUiObject(BannerButton, panel, r => r.Stretch());
        buttonObj.AddComponent<Image>(i => i.CornerRadius = 8);
        var button = buttonObj.AddComponent<Button>(b => b.HoverScale = 1.01f);
        return root.AddComponent<CrossPromoBanner>(v =>
        {
            v._crossPromoBtn = button;
            v._CrossPromoPannel = panel;
        });
    }

    public static CrossPromoInterstitial CreateInterstitial(GameRuntime rt)
    {
        var root = rt.CreateCanvas(InterstitialCanvas, InterstitialSortingOrder);
        var panel = rt.CreateUiObject(InterstitialPanel, root, r => r.Stretch());
        // Starts off: it shows only when the ads manager asks.
        panel.SetActive(false);
        panel.AddComponent<Panel>(p =>
        {
            p.Color = new Color(10, 12, 18, 235);
            p.CornerRadius = 0;
        });

        var image = rt.CreateUiObject(InterstitialImage, panel,
            r => r.Stretch(InterstitialSide, InterstitialTop, InterstitialSide, InterstitialBottom)).AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

        var install = rt.CreateLabelledButton(InstallButton, panel,
            r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, -30), new Vector2(360, 84)),
            i =>
            {
                i.Color = new Color(40, 170, 90);
                i.CornerRadius = 20;
            },
            t =>
            {
                t.Content = "INSTALL";
                t.FontSize = 36;
            });

        var close = rt.CreateLabelledButton(InterstitialClose, panel,
            r => r.Anchor(RectTransform.Anchors.TopRight, new Vector2(-20, 20), new Vector2(64, 64)),
            i =>
            {
                i.Color = new Color(40, 40, 40, 230);
                i.CornerRadius = 32;
            },
            t =>
            {
                t.Content = "X";
                t.FontSize = 34;
            });

        // Holds the keys while shown: Esc closes, and so does Enter, since the focus starts on the
        // close button; installing takes a move to INSTALL first.
        panel.AddComponent<ModalLayer>(m =>
        {
            m.CloseButton = close;
            m.MainButton = install;
        });

        var view = root.AddComponent<CrossPromoInterstitial>(v =>
        {
            v._interstitialPanel = panel;
            v._installButton = install;
            v._adImage = image;
        });
        if (view.IsAlive) close.OnClick.AddListener(view.hideInterstitial);
        return view;
    }


}
