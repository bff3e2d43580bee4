/*
 * Runs the main menu scene without a window, so that tests can click, press keys and let time
 * pass, then read what was shown, stored, played or logged. The constructor resets static state,
 * stores the preferences, adds the managers, icons and sound, and only then builds the menu. The
 * input helpers set a virtual device state and run frames through Step, so each action costs a
 * fixed amount of runtime time.
 */
using System.Numerics;
using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.FrontEnd;

/// <summary>
/// The main menu scene on a headless runtime, with the SDK managers switched on but not started
/// (they only record), the promotion icons, the sound controller, and empty stand-ins for the
/// scenes the menu loads.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public const float Dt = 0.02f;

    /// <param name="levelCount">The levels the selection offers; the game's own count unless a test adds more.</param>
    public MenuWorld(int? maxUnlocked = null, int sound = 1, int music = 1, Action<GameRuntime>? prefs = null, int levelCount = Constants.TOTAL_LEVELS)
    {
        // Static state outlives a world, so it is reset before anything below can read it.
        Constants.ResetClassState();
        T = new TestRuntime(new RuntimeOptions { AudioBackend = Audio, UrlLauncher = Launcher });
        var p = Runtime.Preferences;
        p.SetInt("Sound", sound);
        p.SetInt("Music", music);
        if (maxUnlocked is { } max) p.SetInt("kKEYMaxUnlockedLvl", max);
        // Runs before the scene is built, so the menu starts from these values, and after the
        // writes above, so a test can overwrite them.
        prefs?.Invoke(Runtime);
        Runtime.Scenes.Register(GamePlayUIManager.GamePlayScene, _ => { });

        Ads = RecordingSdk.AddManagers(Runtime, Firebase).Ads;
        Icons = CrossPromoObjects.CreateIcons(Runtime);
        Sound = SoundController.Create(Runtime);
        Menu = MainMenuScene.Build(Runtime, levelCount);
        Step();
    }

    public SilentAudioBackend Audio { get; } = new();
    public RecordingUrlLauncher Launcher { get; } = new();
    public RecordingFirebase Firebase { get; } = new();
    public TestRuntime T { get; }
    public GameRuntime Runtime => T.Runtime;
    public ZarnAdsManager Ads { get; }
    public CrossPromoClientController Icons { get; }
    public SoundController Sound { get; }
    public MainMenu Menu { get; }
    public MenusManager Manager => Menu.Manager;
    public LevelSelectionScript Levels => Menu.LevelSelection;

    public void Step(int frames = 1) => T.Step(frames, Dt);

    /// <summary>
    /// Rounds to whole frames: 0.6 s at 0.02 s a frame is 30. A plain cast could lose a frame when
    /// the float quotient falls just under a whole number.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Round(s / Dt));

    public bool IconsShown => Icons._CrossPromoPannel!.Transform.LocalScale != Vector3.Zero;

    public GameObject Object(string name)
    {
        Runtime.UI.Layout(force: true);
        var go = Runtime.UI.FindUiObject(name);
        Assert.True(go is not null, name + " is not shown");
        return go;
    }

    public bool Shown(string name)
    {
        Runtime.UI.Layout(force: true);
        return Runtime.UI.FindUiObject(name) is not null;
    }

    public Button ButtonOf(string name) => Object(name).GetComponent<Button>()!;

    /// <summary>Clicks as the player does: the pointer pressed and released over the object's centre.</summary>
    public void Click(string name)
    {
        var centre = Object(name).GetComponent<RectTransform>()!.ScreenRect.Center;
        var input = Runtime.Input;
        // Three frames: over the object, pressed, released. The centre is read once, so an object
        // that moves during these 0.06 s may be missed.
        input.SetVirtualPointer(centre, false);
        Step();
        input.SetVirtualPointer(centre, true);
        Step();
        input.SetVirtualPointer(centre, false);
        Step();
        input.ClearVirtualPointer();
    }

    public void Press(Key key)
    {
        Runtime.Input.SetVirtualKey(key, true);
        Step();
        Runtime.Input.SetVirtualKey(key, false);
        Step();
    }

    /// <summary>
    /// The space after the placement keeps a name from also counting the messages of a longer name
    /// that begins with it.
    /// </summary>
    public int Interstitials(PlaceholderName placement) =>
        T.Log.Messages.Count(l => l.Contains("ShowInterstitial(): PlaceholderName " + placement + " ", StringComparison.Ordinal));

    public int Clicks => Audio.Played.Count(n => n == "normalClick");

    public int Pref(string key) => Runtime.Preferences.GetInt(key);

    public void Dispose() => T.Dispose();
}
