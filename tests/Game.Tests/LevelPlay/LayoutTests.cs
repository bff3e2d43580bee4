/*
 * Builds the gameplay, free drive, test track, menu and SDK demo screens with ads up, sets a
 * window size and compares the rectangles the UI computes. AdsWorld supplies the runtime and the
 * ads, Pieces and Descendants collect what a screen shows, and AssertApart and AssertClear judge
 * it. Rectangles are only as fresh as the last layout, so each change of size, screen or page is
 * followed by a forced layout before anything is read.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Vehicles;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Core;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.LevelPlay;

/// <summary>
/// The layout at the window shapes players use: on every screen no two buttons or texts
/// overlap, and the cards stay clear of every ad the screen can show, at the places the ads
/// document gives them. Rectangles are the UI system's own, in window pixels.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LayoutTests
{
    /// <summary>The shipped document (no bottom banner) and the sample publisher's (both banners).</summary>
    public enum AdsDocument { Shipped, Sample }

    public static TheoryData<int, int, AdsDocument> Windows()
    {
        // Each of the four window sizes is paired with both documents, which gives eight cases for
        // every test that uses this data.
        var data = new TheoryData<int, int, AdsDocument>();
        foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080) })
        foreach (var doc in Enum.GetValues<AdsDocument>())
            data.Add(w, h, doc);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Gameplay_screens_hold_together_and_keep_clear_of_the_ads(int w, int h, AdsDocument doc)
    {
        using var world = new AdsWorld(doc);
        // The last level has the longest objective.
        Constants.ResetClassState();
        // This has to follow the reset, which puts the level back to 0. Levels count from 0, so
        // the last one is the total less one.
        Constants.currentLevel = Constants.TOTAL_LEVELS - 1;
        var rt = world.Runtime;
        rt.Scenes.Register(GamePlayScene.Name, r => GamePlayScene.Build(r));
        rt.Scenes.Register(GamePlayUIManager.MainMenuScene, _ => { });
        rt.Scenes.LoadImmediately(GamePlayScene.Name);
        world.Step();
        var ui = GamePlayUIManager.instance!;
        // The ads come up before the window gets its size; AdRects lays the UI out again, so their
        // rectangles still belong to the new size.
        world.ShowAds(nativeRect: true);
        rt.UI.ScreenSize = new Vector2(w, h);

        GameObject[] screens = [ui._ObjectiveScreen!, ui._PauseScreen!, ui._LevelFailScreen!, ui._LevelCompltScreen!, ui._RateUsScreen!];
        foreach (var screen in screens)
        {
            // One screen is shown at a time, since two left on together would be drawn over each
            // other and clash.
            foreach (var other in screens) other.SetActive(other == screen);
            // The video offer lies on the fail screen, so it is switched on to be measured
            // together with it.
            if (screen == ui._LevelFailScreen) ui._watchVideoScreen!.SetActive(true);
            rt.UI.Layout(force: true);
            AssertApart(screen.Name, Pieces(screen), w, h);
            // Cards are recognised by the end of their name. A screen whose cards were all renamed
            // would fail on the empty list in AssertClear rather than go unchecked.
            var cards = Descendants(screen).Where(g => g.Name.EndsWith("Card", StringComparison.Ordinal) || g.Name == GamePlayScreens.WatchVideoPanelName);
            AssertClear(screen.Name, cards.Select(c => (c.Name, RectOf(c))).ToList(), world.AdRects(), w, h);
        }

        // The settings over the pause screen, every page: they put the native rectangle and the promotion banner away.
        foreach (var other in screens) other.SetActive(other == ui._PauseScreen);
        rt.UI.Layout(force: true);
        rt.UI.FindUiObject(GamePlayScreens.PauseSettingsButton)!.GetComponent<Button>()!.Click();
        world.Step(3);
        // Only shown objects are searched, so First throws if the click did not open the settings.
        var settings = Descendants(ui.GameObject).First(g => g.Name == TransitDrive.Game.FrontEnd.Settings.SettingsScreen.ScreenName);
        var pages = settings.GetComponent<TransitDrive.Game.FrontEnd.Settings.SettingsPages>()!;
        for (var page = 0; page < pages.Pages.Length; page++)
        {
            pages.Show(page, click: false);
            rt.UI.Layout(force: true);
            AssertApart("pause " + pages.Pages[page].Name, Pieces(settings), w, h);
            var cards = Descendants(settings).Where(g => g.Name.EndsWith("Card", StringComparison.Ordinal)).Select(c => (c.Name, RectOf(c))).ToList();
            // The ads are measured again for each page, so those the settings have put away are
            // not held against the cards.
            AssertClear("pause " + pages.Pages[page].Name, cards, world.AdRects(), w, h);
        }
        // The settings lie under the same root as the counters, so left open they would be counted
        // among the driving display's pieces below.
        settings.SetActive(false);

        // Driving: the display's controls and the counters above it.
        foreach (var screen in screens) screen.SetActive(false);
        ui.vehicleHudCanvas!.SetActive(true);
        // The boxes may be switched off at this point, and a search of shown objects would pass
        // them by, hence all.
        foreach (var box in new[] { GamePlayScreens.TimerPanelName, GamePlayScreens.HitCounterPanelName, GamePlayScreens.CoinsPanelName })
            Descendants(ui.GameObject, all: true).First(g => g.Name == box).SetActive(true);
        rt.UI.Layout(force: true);
        // The two roots must not contain each other: a piece listed twice would overlap itself and
        // fail the test.
        AssertApart("driving display", Pieces(ui.vehicleHudCanvas).Concat(Pieces(ui.GameObject)).ToList(), w, h);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_free_drive_display_and_pause_screen_hold_together_and_keep_clear_of_the_banners(int w, int h, AdsDocument doc)
    {
        using var world = new AdsWorld(doc);
        Constants.ResetClassState();
        var rt = world.Runtime;
        TransitDrive.Game.Scenes.FreeDrive? scene = null;
        // The builder runs during the load and hands its result out through the captured variable,
        // so scene is set only once LoadImmediately has returned.
        rt.Scenes.Register(FreeDriveScene.Name, r => scene = FreeDriveScene.Build(r));
        rt.Scenes.LoadImmediately(FreeDriveScene.Name);
        world.Step();
        world.ShowAds(nativeRect: false);
        rt.UI.ScreenSize = new Vector2(w, h);
        var screens = scene!.Screens;
        screens.Message!.Content = "6 OFF, 5 ON";
        screens.Status!.Content = "NEXT STOP 6   ON BOARD 6";
        rt.UI.Layout(force: true);
        var driving = Pieces(scene.Hud.GameObject).Concat(Pieces(screens.GameObject)).ToList();
        AssertApart("free drive display", driving, w, h);
        // Only the free drive texts and buttons are held against the ads here; the test track test
        // does the same for a vehicle display.
        AssertClear("free drive display", Pieces(screens.GameObject), world.AdRects(), w, h);

        screens.Pause();
        rt.UI.Layout(force: true);
        var pause = screens.PauseScreen!;
        AssertApart(pause.Name, Pieces(pause), w, h);
        AssertClear(pause.Name, Descendants(pause).Where(g => g.Name.EndsWith("Card", StringComparison.Ordinal)).Select(c => (c.Name, RectOf(c))).ToList(),
            world.AdRects(), w, h);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_test_track_display_keeps_clear_of_the_banners(int w, int h, AdsDocument doc)
    {
        using var world = new AdsWorld(doc);
        var hud = VehicleHud.Create(world.Runtime);
        world.ShowAds(nativeRect: false);
        world.Runtime.UI.ScreenSize = new Vector2(w, h);
        world.Runtime.UI.Layout(force: true);
        var pieces = Pieces(hud.GameObject);
        AssertApart("driving display", pieces, w, h);
        // Pieces returns buttons and texts, so the panel is added by hand, and only after
        // AssertApart, where any text lying on it would count as a clash.
        pieces.Add(("SpeedPanel", RectOf(Descendants(hud.GameObject).First(g => g.Name == "SpeedPanel"))));
        AssertClear("driving display", pieces, world.AdRects(), w, h);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Menu_screens_hold_together_and_keep_clear_of_the_banners(int w, int h, AdsDocument doc)
    {
        using var world = new AdsWorld(doc);
        var rt = world.Runtime;
        // An empty scene under the gameplay name lets the menu refer to it without a level being
        // built.
        rt.Scenes.Register(GamePlayUIManager.GamePlayScene, _ => { });
        var menu = MainMenuScene.Build(rt);
        world.Step();
        world.ShowAds(nativeRect: false);
        rt.UI.ScreenSize = new Vector2(w, h);
        var m = menu.Manager;
        GameObject[] screens = [m._mainmenuScreen!, m._levelSelection!, m._settingsScreen!, m._controlsScreen!, m._rateUsScreen!,
            m._moreGamesPopupScreen!, m._exitScreen!, menu.ControlsPage.GameObject, menu.FreeDrive];
        foreach (var screen in screens)
        {
            foreach (var other in screens) other.SetActive(other == screen);
            rt.UI.Layout(force: true);
            var pieces = Pieces(screen);
            AssertApart(screen.Name, pieces, w, h);
            // The main menu has no card: its buttons and texts keep clear themselves.
            var cards = Descendants(screen).Where(g => g.Name.EndsWith("Card", StringComparison.Ordinal)).Select(c => (c.Name, RectOf(c))).ToList();
            // With no cards the pieces themselves are tested, so a screen without a card still
            // gets a real check against the ads.
            AssertClear(screen.Name, cards.Count > 0 ? cards : pieces, world.AdRects(), w, h);
        }

        // Every page of the settings, at the usual text size (what the largest does is the renderer's, within these rectangles).
        foreach (var other in screens) other.SetActive(other == m._settingsScreen);
        // These pages are checked for clashes among themselves only; the gameplay test also holds
        // the settings' cards against the ads.
        var pages = m._settingsScreen!.GetComponent<TransitDrive.Game.FrontEnd.Settings.SettingsPages>()!;
        for (var page = 0; page < pages.Pages.Length; page++)
        {
            pages.Show(page, click: false);
            rt.UI.Layout(force: true);
            AssertApart(pages.Pages[page].Name, Pieces(m._settingsScreen), w, h);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_sdk_demo_keeps_its_panels_apart_and_clear_of_every_ad(int w, int h, AdsDocument doc)
    {
        using var world = new AdsWorld(doc);
        var rt = world.Runtime;
        SdkDemoScene.Build(rt);
        world.Step();
        world.ShowAds(nativeRect: true);
        rt.UI.ScreenSize = new Vector2(w, h);
        rt.UI.Layout(force: true);
        var canvas = rt.Objects.First(g => g.IsAlive && g.Name == "Canvas" && g.GetComponent<Canvas>() is not null);
        AssertApart("SdkDemo", Pieces(canvas), w, h);
        var panels = new[] { "AdsPanel", "AnalyticsPanel", "SdkDemoStatus" }
            .Select(n => (n, RectOf(Descendants(canvas).First(g => g.Name == n)))).ToList();
        var ads = world.AdRects();
        // AdRects covers the banners, the native rectangle and the promotion banner, so the icon,
        // which this scene shows too, is added here.
        ads.Add(("promotion icon", RectOf(world.Icons._CrossPromoPannel!)));
        AssertClear("SdkDemo", panels, ads, w, h);
        AssertApart("SdkDemo panels", panels, w, h);
    }

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>The SDK as the first scene leaves it: an ads manager with a document applied, the promotion views.</summary>
    private sealed class AdsWorld : IDisposable
    {
        private readonly TestRuntime _t = new();
        private readonly CrossPromoBanner _promo;

        public AdsWorld(AdsDocument doc)
        {
            var sim = AdNetworkSimulation.Reset(Runtime, seed: 1);
            // With no load delay the simulated ads can arrive within the few frames stepped, so
            // the tests need no real waiting.
            sim.LoadDelay = TimeSpan.Zero;
            Runtime.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
            var root = Runtime.CreateObject("ZarnSdk");
            root.AddComponent<ZarnLogsManager>();
            // The manager goes in disabled and its two setup steps are called by hand below: first
            // the document fills its parameters, then the networks are initialised.
            Ads = root.AddComponent<ZarnAdsManager>(a => a.Enabled = false);
            // The shipped document comes from the resources embedded in the SDK assembly, which
            // must be registered first. The sample is read from the source tree, so that case
            // needs the repository on disk.
            var text = doc == AdsDocument.Shipped
                ? Runtime.Resources.Load(ZarnConstants.FILE_PATH_ADSDATA)!
                : File.ReadAllText(Path.Combine(HostilePictures.RepoRoot, "src", "PublisherServer", "Content", "AdsMediation", "com.zarn.transitdrive.json"));
            AdMediationServerController.Instance.populateZarnAdsParamsFromFile(text, Ads);
            Ads.IntializeAdnetworks();
            _promo = CrossPromoObjects.CreateBanner(Runtime);
            Icons = CrossPromoObjects.CreateIcons(Runtime);
            Step(3);
            // As if the pictures had arrived.
            _promo._CrossPromoPannel!.SetActive(true);
            Icons._CrossPromoPannel!.SetActive(true);
        }

        public GameRuntime Runtime => _t.Runtime;
        public ZarnAdsManager Ads { get; }
        public CrossPromoClientController Icons { get; }

        public void Step(int frames = 1) => _t.Step(frames);

        /// <summary>
        /// The flag also decides the promotion banner: true brings up both with the two banners,
        /// false leaves the two banners alone.
        /// </summary>
        public void ShowAds(bool nativeRect)
        {
            Ads.showBanner();
            Ads.showBanner2();
            if (nativeRect)
            {
                Ads.showNativeRect();
                _promo.ShowCrossPromoBanner();
            }
            Step(3);
        }

        /// <summary>Every banner-like ad up now, by its computed rectangle.</summary>
        public List<(string Name, Rect Rect)> AdRects()
        {
            Runtime.UI.Layout(force: true);
            var rects = new List<(string, Rect)>();
            // An ad whose view is not found is left out without complaint, as a document without a
            // bottom banner simply gives a shorter list.
            foreach (var name in new[] { ZarnAdsManager.Banner1ViewName, ZarnAdsManager.Banner2ViewName, ZarnAdsManager.NativeRectViewName })
                if (Runtime.UI.FindUiObject(name) is { } ad) rects.Add((name, RectOf(ad)));
            if (_promo._CrossPromoPannel is { ActiveInHierarchy: true } panel && panel.Transform.LocalScale != Vector3.Zero)
                rects.Add(("promotion banner", RectOf(panel)));
            return rects;
        }

        public void Dispose() => _t.Dispose();
    }

    /// <summary>
    /// This reads the rectangle of the last layout, so the caller must have laid the UI out since
    /// its last change.
    /// </summary>
    private static Rect RectOf(GameObject go) => go.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>The objects under <paramref name="root"/>: the shown ones, or all.</summary>
    private static IEnumerable<GameObject> Descendants(GameObject root, bool all = false)
    {
        foreach (var child in root.Transform.Children)
        {
            // Skipping a hidden child skips everything below it too. The root is neither tested
            // nor returned, so the caller has to make sure it is shown.
            if (!all && !child.GameObject.ActiveSelf) continue;
            yield return child.GameObject;
            foreach (var d in Descendants(child.GameObject, all)) yield return d;
        }
    }

    /// <summary>The buttons and the texts outside buttons (a button's label is part of it) shown under a screen.</summary>
    private static List<(string Name, Rect Rect)> Pieces(GameObject screen) =>
        Descendants(screen)
            .Where(g => g.GetComponent<RectTransform>() is not null)
            .Where(g => g.GetComponent<Button>() is not null
                        || (g.GetComponent<Text>() is not null && g.Transform.Parent?.GameObject.GetComponentInParent<Button>() is null))
            .Select(g => (g.Name, RectOf(g)))
            .ToList();

    /// <summary>Whether two rectangles come closer than <paramref name="gap"/> pixels; touching edges count with a gap.</summary>
    private static bool Overlap(Rect a, Rect b, float gap = 0) =>
        a.X < b.XMax + gap - 0.5f && b.X < a.XMax + gap - 0.5f && a.Y < b.YMax + gap - 0.5f && b.Y < a.YMax + gap - 0.5f;

    /// <summary>No two pieces overlap or touch: at least a few reference pixels apart, so text never runs into a button.</summary>
    private static void AssertApart(string screen, IReadOnlyList<(string Name, Rect Rect)> pieces, int w, int h)
    {
        Assert.NotEmpty(pieces);
        // The gap shrinks and grows with the window, by the tighter side: 3.5 pixels at 1280x720,
        // 5.25 at 1920x1080 and about 2.2 at 800x600. Overlap gives half a pixel back for
        // rounding, so at 1280x720 two pieces clash when less than 3 pixels lie between them.
        var gap = 3.5f * MathF.Min(w / 1280f, h / 720f);
        // Clashes are gathered and reported together, each pair once, so one failure shows
        // everything wrong with a screen.
        var clashes = new List<string>();
        for (var i = 0; i < pieces.Count; i++)
        for (var j = i + 1; j < pieces.Count; j++)
            if (Overlap(pieces[i].Rect, pieces[j].Rect, gap))
                clashes.Add($"{pieces[i].Name} {pieces[i].Rect} and {pieces[j].Name} {pieces[j].Rect}");
        Assert.True(clashes.Count == 0, $"{screen}: overlapping: " + string.Join("; ", clashes));
    }

    /// <summary>Each card lies inside the window and off every ad's rectangle.</summary>
    private static void AssertClear(string screen, IReadOnlyList<(string Name, Rect Rect)> cards, IReadOnlyList<(string Name, Rect Rect)> ads,
        int w, int h)
    {
        Assert.NotEmpty(cards);
        foreach (var (name, r) in cards)
        {
            // The far edges may go over by half a pixel, which allows for rounding; the near edges
            // must not fall below 0.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{screen}: {name} {r} leaves the {w}x{h} window");
            foreach (var (ad, a) in ads)
                Assert.False(Overlap(r, a), $"{screen}: {name} {r} lies under the {ad} {a}");
        }
    }
}
