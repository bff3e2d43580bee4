using System.Numerics;
using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.LevelPlay;

/// <summary>The gameplay state is class-wide, as the game's design has it: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Class-wide game state";
}

/// <summary>
/// A small gameplay scene: one mode whose fifteen levels all drive the same kinematic vehicle from
/// the origin, a finish area far ahead, the screens, and optionally the SDK managers (switched on,
/// not started, so they only record) and the sound controller. One physics step per frame.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    public const float Dt = 0.02f;
    public const int StepsPerSecond = 50;

    /// <param name="ads">Ads really show: the SDK has applied the shipped document (without its pacing) before the scene, as in the game.</param>
    public LevelWorld(int level = 0, int mode = 0, int playTime = 100, bool sdk = true, bool sound = true, int soundPref = 1, int musicPref = 1,
        bool ads = false)
    {
        Constants.ResetClassState();
        Constants.gameMode = mode;
        Constants.currentLevel = level;

        T = new TestRuntime(new RuntimeOptions { AudioBackend = Audio, UrlLauncher = Launcher });
        Runtime.Preferences.SetInt("Sound", soundPref);
        Runtime.Preferences.SetInt("Music", musicPref);
        Runtime.Scenes.Register(GamePlayUIManager.GamePlayScene, _ => { });
        Runtime.Scenes.Register(GamePlayUIManager.MainMenuScene, _ => { });

        if (sdk)
        {
            (Ads, Analytics) = RecordingSdk.AddManagers(Runtime, Firebase);
        }
        if (ads) RunAds();
        if (sound) Sound = SoundController.Create(Runtime);

        Vehicle = Runtime.CreateObject("Vehicle", active: false);
        Vehicle.AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Kinematic);
        Vehicle.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 4));
        var arrow = Runtime.CreateObject("Arrow", Vehicle);
        arrow.AddComponent<ArrowPointing>();
        Handler = Vehicle.AddComponent<VehicleTriggerHandler>(h =>
        {
            h.arrow = arrow;
            h.type = VehicleTriggerHandler.Type.trailer;
        });
        Passengers = Vehicle.AddComponent<PassengersHandler>(p => p.Arrow = arrow);

        var start = Runtime.CreateObject("Start");
        start.Transform.Position = new Vector3(0, 0.5f, 0);
        Destination = Area("Finish", Constants.tagDestination, new Vector3(0, 0, 200));
        Destination.SetActive(false);
        Path = Runtime.CreateObject("Path", active: false);
        Camera = Runtime.CreateObject("VehicleCamera", active: false);

        var modeObject = Runtime.CreateObject("Mode", active: false);
        Mode = modeObject.AddComponent<GameModeParameters>(p =>
        {
            p.playTime = Enumerable.Repeat(playTime, Constants.TOTAL_LEVELS).ToArray();
            p.objectiveString = Enumerable.Range(0, Constants.TOTAL_LEVELS).Select(k => "Objective of level " + k).ToArray();
            p._carPos = Enumerable.Repeat(start.Transform, Constants.TOTAL_LEVELS).ToArray();
            p.paths = Enumerable.Repeat(Path, Constants.TOTAL_LEVELS).ToArray();
            p.destinations = Enumerable.Repeat(Destination, Constants.TOTAL_LEVELS).ToArray();
            p.vehicles = Enumerable.Repeat(Vehicle, Constants.TOTAL_LEVELS).ToArray();
        });
        var modes = new GameObject[Math.Max(2, mode + 1)];
        Array.Fill(modes, modeObject);
        Manager = Runtime.CreateObject("GamePlayManager").AddComponent<GamePlayManager>(m =>
        {
            m.modes = modes;
            m._VehicleCamera = Camera;
        });

        // The driving display the gameplay scene builds, hooked up as the scene hooks it.
        var hud = Game.Vehicles.VehicleHud.Create(Runtime);
        VehicleHud = hud.GameObject;
        Screens = GamePlayScreens.Build(Runtime);
        Screens.AttachVehicleHud(hud);
    }

    public SilentAudioBackend Audio { get; } = new();
    public RecordingUrlLauncher Launcher { get; } = new();
    public RecordingFirebase Firebase { get; } = new();
    public TestRuntime T { get; }
    public GameRuntime Runtime => T.Runtime;
    public ZarnAdsManager? Ads { get; }
    public ZarnAnalyticsManager? Analytics { get; }
    public SoundController? Sound { get; }
    public GameObject Vehicle { get; }
    public VehicleTriggerHandler Handler { get; }
    public PassengersHandler Passengers { get; }
    public GameObject Destination { get; }
    public GameObject Path { get; }
    public GameObject Camera { get; }
    public GameModeParameters Mode { get; }
    public GamePlayManager Manager { get; }
    public GameObject VehicleHud { get; }
    public GamePlayScreens Screens { get; }
    public GamePlayUIManager UI => Screens.UI;
    public timeController Timer => Screens.Timer;

    public int Cash => Runtime.Preferences.GetInt("CASH");
    public float TimeScale => Runtime.Time.TimeScale;

    /// <summary>Runs the first frame (the starts) and presses OK: the level is running.</summary>
    public LevelWorld Play()
    {
        T.Step();
        Click(GamePlayScreens.OkButton);
        return this;
    }

    public void Step(int frames = 1) => T.Step(frames, Dt);

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds * StepsPerSecond));

    /// <summary>Clicks an active UI button by name, as a script would.</summary>
    public void Click(string name)
    {
        Runtime.UI.Layout(force: true);
        var button = Runtime.UI.FindUiObject(name)?.GetComponent<Button>();
        Assert.NotNull(button);
        Assert.True(button.Click(), name + " did not take the click");
    }

    public bool Shown(string name)
    {
        Runtime.UI.Layout(force: true);
        return Runtime.UI.FindUiObject(name) is not null;
    }

    public string TextOf(string name)
    {
        Runtime.UI.Layout(force: true);
        return Runtime.UI.FindUiObject(name)?.GetComponent<Text>()?.Content ?? "(not shown)";
    }

    /// <summary>A static trigger box with the given tag and a marker renderer as its first child.</summary>
    public GameObject Area(string name, string tag, Vector3 position, GameObject? parent = null, float size = 4)
    {
        var area = Runtime.CreateObject(name, parent);
        area.Tag = tag;
        area.Transform.Position = position;
        area.AddComponent<MeshRenderer>(r => r.Material = Shared);
        area.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(size, 1, size);
        });
        Runtime.CreateObject("Marker", area).AddComponent<MeshRenderer>(r => r.Material = Shared);
        return area;
    }

    /// <summary>One material for every marker, so a test sees whether colouring one leaks into the others.</summary>
    public Material Shared { get; } = new(Color.White, "shared");

    public Color MarkerColour(GameObject area) => area.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material.Color;

    /// <summary>Teleports the vehicle; the next physics step sees it there.</summary>
    public void MoveVehicleTo(Vector3 position) => Vehicle.Transform.Position = position;

    public void MoveVehicleAway() => MoveVehicleTo(new Vector3(-500, 0.5f, -500));

    /// <summary>Solid obstacles dropped onto the vehicle for one step (so all hit in the same step), then removed.</summary>
    public void HitObstacle(string tag = Constants.tagObstacle, int count = 1)
    {
        var obstacles = new List<GameObject>();
        for (var n = 0; n < count; n++)
        {
            var obstacle = Runtime.CreateObject("Obstacle");
            obstacle.Tag = tag;
            obstacle.Transform.Position = Vehicle.Transform.Position + new Vector3(n - (count - 1) / 2f, 0, 1.5f);
            obstacle.AddComponent<Rigidbody>();
            obstacle.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1, 0.5f));
            obstacles.Add(obstacle);
        }
        Step();
        foreach (var o in obstacles) Runtime.Destroy(o);
        Step();
    }

    /// <summary>
    /// Applies the shipped ads document, without its pacing, and starts the placeholder networks, so ads really show
    /// (a rewarded video of 5 seconds on the real clock, interstitials, banners, the native rectangle).
    /// </summary>
    private void RunAds()
    {
        var sim = AdNetworkSimulation.Reset(Runtime, seed: 1);
        sim.LoadDelay = TimeSpan.Zero;
        sim.RewardedDuration = 5f;
        Runtime.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
        PromoBanner = CrossPromoObjects.CreateBanner(Runtime);
        Ads!.ReadJsonAdsDataFromFile();
        // The design's ad moments, unpaced: the shipped pacing keeps every interstitial of a
        // session's first minute away, and has tests of its own (the SDK's, a first session's).
        Ads._interstitialPacing = InterstitialPacing.None;
        Ads.IntializeAdnetworks();
        Step(3);
        Assert.True(Ads.AM_rewardedAd?.IsLoaded(), "no rewarded video loaded");
        // As if its pictures had arrived: shown or hidden by its scale from here on.
        PromoBanner._CrossPromoPannel!.SetActive(true);
    }

    public CrossPromoBanner? PromoBanner { get; private set; }

    /// <summary>The banner-like ad surfaces on screen now.</summary>
    public List<string> AdSurfaces()
    {
        var shown = new[] { ZarnAdsManager.Banner1ViewName, ZarnAdsManager.Banner2ViewName, ZarnAdsManager.NativeRectViewName }.Where(Shown).ToList();
        if (PromoBanner?._CrossPromoPannel is { ActiveInHierarchy: true } panel && panel.Transform.LocalScale != Vector3.Zero) shown.Add("promotion banner");
        return shown;
    }

    public List<string> AdLines() =>
        T.Log.Messages.Where(m => m.StartsWith("ZarnLogsManager: ZarnAdsManager: Show", StringComparison.Ordinal)).ToList();

    public int Interstitials(PlaceholderName placement) =>
        AdLines().Count(l => l.Contains("ShowInterstitial(): PlaceholderName " + placement + " ", StringComparison.Ordinal));

    public void Dispose()
    {
        T.Dispose();
    }
}
