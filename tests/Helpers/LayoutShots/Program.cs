using TransitDrive;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.FrontEnd.Settings;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.PublisherServer;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Platform;

// Walks every screen of the game in a real window of the given size and saves a picture of
// each, so a person can check the layout at several window shapes. Frames are stepped on a
// manual clock; only the pictures are drawn.
// usage: LayoutShots WIDTHxHEIGHT OUTPUT_FOLDER
if (args.Length != 2 || args[0].Split('x') is not [var ws, var hs] || !int.TryParse(ws, out var width) || !int.TryParse(hs, out var height))
{
    Console.Error.WriteLine("usage: LayoutShots WIDTHxHEIGHT OUTPUT_FOLDER");
    return 2;
}
var outDir = args[1];
Directory.CreateDirectory(outDir);
var home = Directory.CreateTempSubdirectory("td-layoutshots-").FullName;
// Saves and the stand-in analytics services' records stay out of the player's folders, and go at the end.
using var removeHome = new FolderRemoval(home);
var clock = new ManualClock();
var rt = new GameRuntime(new RuntimeOptions
{
    PreferencesPath = Path.Combine(home, "prefs.json"),
    DataFolder = Path.Combine(home, "data"),
    AppIdentifier = "com.zarn.transitdrive",
    RealClock = clock,
    Seed = 3,
});
rt.Log.AddSink(new TransitDrive.Engine.Logging.ConsoleLogSink());
rt.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
rt.Resources.AddEmbedded(typeof(DemoScene).Assembly);
AdNetworkSimulation.Reset(rt, 1).LoadDelay = TimeSpan.Zero;
using var server = PublisherServerHost.Start(new PublisherServerOptions { ContentRoot = PublisherServerHost.DefaultContentRoot });
ZarnDomains.Set(FirstScene.Domain, server.BaseAddress.ToString());
Scenes.RegisterAll(rt, MainMenuScene.Name);

using var host = new DesktopHost(rt, new DesktopOptions { Width = width, Height = height, VSync = false, Audio = false });
host.Open();
if (!host.IsOpen) return 3;
var prefix = $"{width}x{height}";

void Run(float seconds)
{
    for (var t = 0f; t < seconds; t += 1f / 60f)
    {
        // The clock and the frame advance by the same step, so timers on real time stay level with
        // the game's frames.
        clock.Advance(1f / 60f);
        host.RunFrame(1f / 60f, draw: false);
    }
}

void Shot(string name)
{
    Run(0.05f);
    host.SaveScreenshot(Path.Combine(outDir, $"{prefix}-{name}.png"));
}

void CloseAds()
{
    // Closing one modal may reveal another, hence the loop. The limit of five stops it when a
    // modal has no close button or stays open.
    for (var i = 0; i < 5 && rt.UI.TopModal is { } top; i++)
    {
        top.CloseButton?.Click();
        Run(0.1f);
    }
}

T Find<T>() where T : Component => rt.FindObjectOfType<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

void Click(string name)
{
    var go = rt.UI.FindUiObject(name) ?? throw new InvalidOperationException("no UI object " + name);
    go.GetComponent<Button>()!.Click();
    Run(0.2f);
}

rt.Scenes.LoadImmediately(FirstScene.Name);
Run(0.5f);
Shot("splash");
Run(2.5f);
CloseAds();
Shot("menu");

var menu = Find<MenusManager>();
(int Button, string Name)[] panels =
[
    (MenusManager.MainMenuButton.Play, "levels"), (MenusManager.MainMenuButton.Settings, "settings"),
    (MenusManager.MainMenuButton.Controls, "controls"), (MenusManager.MainMenuButton.RateUs, "rateus"),
    (MenusManager.MainMenuButton.MoreGames, "moregames"), (MenusManager.MainMenuButton.Exit, "exit"),
];
var first = true;
foreach (var (button, name) in panels)
{
    menu.menusButtonClick(button);
    Run(0.3f);
    if (first && rt.UI.TopModal is not null) Shot("ad-interstitial");
    first = false;
    CloseAds();
    Shot("menu-" + name);
    foreach (var screen in new[] { menu._levelSelection, menu._settingsScreen, menu._controlsScreen, menu._rateUsScreen, menu._moreGamesPopupScreen, menu._exitScreen })
        screen?.SetActive(false);
    Run(0.2f);
}
// Every settings page, at the usual text size and at the largest.
void SettingsPages(string suffix)
{
    foreach (var (tab, name) in new[] { (SettingsScreen.GeneralTab, "general"), (SettingsScreen.DisplayTab, "display"),
                 (SettingsScreen.AccessibilityTab, "accessibility"), (SettingsScreen.ControlsTab, "controls") })
    {
        Click(tab);
        Shot($"settings-{name}{suffix}");
    }
}
menu.menusButtonClick(MenusManager.MainMenuButton.Settings);
Run(0.3f);
CloseAds();
SettingsPages("");
AccessibilitySettings.SetTextSize(rt, AccessibilitySettings.MaxTextSize);
SettingsPages("-text150");
menu._settingsScreen!.SetActive(false);
Run(0.2f);
Shot("menu-text150");
AccessibilitySettings.SetTextSize(rt, AccessibilitySettings.DefaultTextSize);
menu.GTLevelSelection_OnLvlClicked(0);
Run(0.3f);
CloseAds();
Shot("menu-shop");

void Level(int index)
{
    // The reset comes first so that it cannot undo the level index chosen next.
    Constants.ResetClassState();
    Constants.currentLevel = index;
    rt.Scenes.Load(GamePlayScene.Name);
    Run(0.5f);
    CloseAds();
}

Level(14);
Shot("level15-objective");
Level(0);
Shot("objective");
Click(GamePlayScreens.OkButton);
Run(1f);
CloseAds();
Shot("hud");
var feedback = Find<DrivingFeedback>();
foreach (var message in new[] { DrivingFeedback.BoardedText(4), DrivingFeedback.BonusText(10), DrivingFeedback.HitText(1), DrivingFeedback.DroppedOffText(4) })
{
    feedback.Show(message);
    Run(0.5f);
}
// The frames-a-second counter on for the pause screen's picture.
DisplaySettings.SetShowFps(rt, true);
GamePlayUIManager.instance!.PauseBtnClicked();
Run(0.6f);
CloseAds();
Shot("pause");
DisplaySettings.SetShowFps(rt, false);
Click(GamePlayScreens.PauseSettingsButton);
Shot("pause-settings");
Click(SettingsScreen.BackButton);
AccessibilitySettings.SetTextSize(rt, AccessibilitySettings.MaxTextSize);
Shot("pause-text150");
AccessibilitySettings.SetTextSize(rt, AccessibilitySettings.DefaultTextSize);
GamePlayUIManager.instance!.GTPause_OnBtnClicked(2);
Run(0.3f);
GamePlayManager.instance!.GameOver();
Run(2f);
Shot("fail-offer");
Run(6f);
CloseAds();
Shot("fail");
GamePlayUIManager.instance!.RewardedVideoToCountinue();
Run(1f);
Shot("ad-rewarded");
CloseAds();

// Level index 0 completes with the rate-us question, index 1 with the native rectangle.
rt.Preferences.SetInt("RateUs", 0);
Level(0);
Click(GamePlayScreens.OkButton);
GamePlayManager.instance!.GameComplete();
Run(3f);
CloseAds();
Shot("rateus");
Level(1);
Click(GamePlayScreens.OkButton);
GamePlayManager.instance!.GameComplete();
Run(3f);
CloseAds();
// The tally part way, then at its total.
Shot("complete");
Run(2f);
Shot("complete-end");

// The driving views: the chase view at speed with a car ahead, reversing with the rear view, the top view north up.
Level(0);
Click(GamePlayScreens.OkButton);
Run(1f);
CloseAds();
var bus = Find<TransitDrive.Game.Vehicles.VehicleController>();
rt.Input.SetVirtualKey(TransitDrive.Engine.Input.Key.Up, true);
for (var i = 0; i < 900 && bus.SpeedKmh < 50f; i++) Run(1f / 60f);
rt.Input.SetVirtualKey(TransitDrive.Engine.Input.Key.Up, false);
var car = TransitDrive.Game.World.Traffic.TrafficCarModel.Build(rt, null, "Car ahead", TransitDrive.Game.World.Traffic.TrafficCarKind.Saloon, new TransitDrive.Engine.Rendering.Color(200, 40, 40));
void CarAhead(float metres)
{
    var f = bus.Transform.Forward;
    car.Transform.SetPositionAndRotation(bus.Transform.Position + f * (6f + metres + 2.3f), bus.Transform.Rotation);
}
for (var i = 0; i < 6; i++)
{
    CarAhead(30f);
    Run(1f / 60f);
}
CarAhead(30f);
Shot($"cam-chase-{bus.SpeedKmh:0}kmh-car-30m-ahead");
CarAhead(16f);
Shot("cam-chase-car-16m-ahead");
rt.Destroy(car);
rt.Input.SetVirtualKey(TransitDrive.Engine.Input.Key.Down, true);
for (var i = 0; i < 900 && bus.ForwardSpeed > -2.5f; i++) Run(1f / 60f);
Run(0.5f);
Shot("cam-reversing-inset");
rt.Input.SetVirtualKey(TransitDrive.Engine.Input.Key.Down, false);
Run(0.5f);
var follow = Find<TransitDrive.Game.Vehicles.FollowCamera>();
follow.View = TransitDrive.Game.Vehicles.CameraView.Top;
Run(0.5f);
Shot("cam-top-headingup");
follow.ToggleNorthUp();
Run(0.5f);
Shot("cam-top-northup");

// The colour-blind palette and the usual one, with the bus standing in level 4's first stop bay
// (the sign with its tick, the arrow and the map's route) and in level 5's parking bay (its tick).
foreach (var (blind, name) in new[] { (true, "colourblind"), (false, "usual") })
{
    AccessibilitySettings.SetColourBlindPalette(rt, blind);
    Level(3);
    Click(GamePlayScreens.OkButton);
    Run(1f);
    CloseAds();
    StandIn(Constants.tagPassengersPoint, -6.5f, 0.5f);
    Shot(name + "-stop");
    // The sign up close, from in front of it and to one side, clear of the ring in the display's middle.
    var sign = rt.FindWithTag(Constants.tagPassengersPoint)!.Transform.GetChild(0);
    var chase = Find<TransitDrive.Game.Vehicles.FollowCamera>();
    chase.Enabled = false;
    var sideways = System.Numerics.Vector3.Cross(System.Numerics.Vector3.UnitY, sign.Forward);
    chase.Transform.Position = sign.Position - sign.Forward * 5f - sideways * 2f;
    chase.Transform.LookAt(sign.Position - sideways * 2.5f);
    Shot(name + "-stop-sign");
    Level(4);
    Click(GamePlayScreens.OkButton);
    Run(1f);
    CloseAds();
    StandIn(Constants.tagParking, 0f, 1.5f);
    Shot(name + "-parking");
}
AccessibilitySettings.SetColourBlindPalette(rt, false);

void StandIn(string tag, float behind, float seconds)
{
    var bay = rt.FindWithTag(tag) ?? throw new InvalidOperationException("no " + tag);
    var v = Find<TransitDrive.Game.Vehicles.VehicleController>();
    v.Transform.SetPositionAndRotation(bay.Transform.Position + bay.Transform.Forward * behind, bay.Transform.Rotation);
    Run(seconds);
}

rt.Scenes.Load(VehicleTestScene.Name);
Run(1f);
Shot("vehicletest");
ZarnAdsManager.Instance?.showBanner();
ZarnAdsManager.Instance?.showBanner2();
Run(0.5f);
Shot("vehicletest-banners");

rt.Scenes.Load(SdkDemoScene.Name);
Run(0.5f);
foreach (var b in new[] { "ShowBanner1Button", "ShowBanner2Button", "ShowNativeRectButton", "ShowIconsButton", "ShowPromoBannerButton" }) Click(b);
Run(0.5f);
Shot("sdkdemo");

// The runtime goes first; on return the using declarations dispose the host and then the server.
rt.Dispose();
return 0;

internal sealed class FolderRemoval(string path) : IDisposable
{
    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

