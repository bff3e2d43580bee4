using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.FrontEnd.Settings;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Core;
using TransitDrive.Sdk.CrossPromo;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// The scene the game always starts in. It carries the SDK's objects, which keep themselves
/// across scene loads. On its way to the main menu it is the splash; on the way to another
/// scene (a level or a demonstration named on the command line) it only gives the sound and
/// music switches their first values and hands over at once.
/// </summary>
public static class FirstScene
{
    public const string Name = "Splash";

    /// <summary>The publisher whose servers this game talks to.</summary>
    public const DomainName Domain = DomainName.BRISKEL_DOT_COM;

    /// <param name="sdkReady">Waited for just before the SDK's objects are made: what its domain's
    /// address depends on (a publisher server starting in this process), so the splash need not wait.</param>
    public static void Register(GameRuntime runtime, Func<string> nextScene, Action? sdkReady = null) =>
        runtime.Scenes.Register(Name, rt => Build(rt, nextScene(), sdkReady));

    public static void Build(GameRuntime rt, string nextScene, Action? sdkReady = null)
    {
        DisplaySettings.Apply(rt);
        Content.LevelCatalog.ReadAhead(rt);
        if (nextScene == SplashScript.MainMenuScene)
        {
            // The picture alone first: the SDK comes once it is on screen.
            BuildSplash(rt, sdkReady);
            return;
        }
        // The loading picture is the first frame, drawn before the SDK's starts wait and the next
        // scene is built. Staying here, nothing loads.
        if (nextScene.Length > 0)
        {
            MainMenuScene.BuildLoading(new MenuUi(rt), rt.CreateCanvas(LoadingCanvasName, 10), active: true);
            rt.CreateObject("FirstPicture").AddComponent<FirstPicture>();
        }
        sdkReady?.Invoke();
        StartSdk(rt);
        // After the SDK's: a quit during their start-up downloads gives the next scene up.
        rt.CreateObject("Startup").AddComponent<SceneHandOver>(h => h.Next = nextScene);
    }

    public const string LoadingCanvasName = "LoadingCanvas";

    /// <summary>
    /// Creates the SDK's objects and sends the ads and analytics documents' requests together;
    /// each manager still waits for its own document as it starts, but the two waits overlap,
    /// so a server that never answers costs one time-out, not two.
    /// </summary>
    public static void StartSdk(GameRuntime rt)
    {
        var sdk = rt.CreateObject("ZarnSdk");
        sdk.AddComponent<ZarnAllPluginsDonotDestroy>(r => r._domianNameURL = Domain);
        sdk.AddComponent<ZarnLogsManager>();
        // Ads, test mode and analytics off and empty records until a document (downloaded or
        // shipped) says otherwise: an answer that configures nothing must leave nothing on.
        var ads = sdk.AddComponent<ZarnAdsManager>(m => m._ZarnLogs = true);
        var analytics = rt.CreateObject("ZarnAnalytics", sdk).AddComponent<ZarnAnalyticsManager>();
        rt.DontDestroyOnLoad(sdk);
        CrossPromoObjects.CreateAll(rt);
        LevelPlay.SoundController.Create(rt);
        AdMediationServerController.Instance.BeginDownload(ads);
        ZarnAnalyticsServerController.Instance.BeginDownload(analytics);
    }

    public const string SplashCanvasName = "SplashCanvas";

    /// <summary>The splash picture: the town, the title, the bus and a bar that fills over the hold.</summary>
    private static void BuildSplash(GameRuntime rt, Action? sdkReady)
    {
        var ui = new MenuUi(rt);
        var canvas = rt.CreateCanvas(SplashCanvasName, 10);
        ui.Backdrop(canvas);
        ui.Picture(canvas, "SplashBus", MenuArt.BusPicture, r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.9f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(520, 211);
        });
        ui.Label(canvas, "SplashTitle", "TRANSIT DRIVE", 110, MenuUi.Gold,
            r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, -170), new Vector2(1000, 130)));
        ui.Label(canvas, "SplashSubtitle", "Bus and truck missions across the city", 32, Color.White,
            r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, -80), new Vector2(800, 44)));
        var bar = ui.Node("SplashBar", canvas, r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, 0), new Vector2(520, 26)));
        bar.AddComponent<Image>(i =>
        {
            i.Color = new Color(20, 26, 40, 220);
            i.CornerRadius = 13;
        });
        var fill = ui.Node("SplashBarFill", bar, r => r.Stretch(4, 4, 4, 4)).AddComponent<Image>(i =>
        {
            i.Color = MenuUi.Gold;
            i.CornerRadius = 9;
            i.Filled = true;
            i.FillAmount = 0;
        });
        var status = ui.Label(canvas, "SplashStatus", SplashProgress.LoadingText, 26, Color.White,
            r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, 40), new Vector2(400, 36)));
        var progress = canvas.AddComponent<SplashProgress>(p =>
        {
            p.Fill = fill;
            p.Status = status;
        });
        rt.CreateObject("SplashStartup").AddComponent<SplashStartup>(s =>
        {
            s.Progress = progress;
            s.SdkReady = sdkReady;
        });
    }
}
