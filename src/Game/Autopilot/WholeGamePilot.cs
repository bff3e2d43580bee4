using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform.NativeBridge;
using TransitDrive.Sdk.Platform.Placeholder;

namespace TransitDrive.Game.Autopilot;

/// <summary>
/// Plays the game from the main menu to the last level as a player would, by clicking what is
/// on screen: PLAY, the highest level the level selection offers, the shop's PLAY, and after
/// each level its NEXT, closing whatever ad or pop-up comes up on the way. The levels
/// themselves are the <see cref="AutopilotDriver"/>'s. It stops after the last level or the
/// first failed one, and quits a few frames later so the end screen is drawn.
/// </summary>
public sealed class WholeGamePilot : Behaviour
{
    public const string ObjectName = "WholeGamePilot";

    /// <summary>A pause after each click, as a player takes, which also lets a page slide finish.</summary>
    public const float SettleSeconds = 0.6f;

    /// <summary>Longest stretch without a click landing or a level ending before the run gives up.</summary>
    public const float StallSeconds = 300f;

    public const int FramesBeforeQuit = 3;

    /// <summary>Things that come up over a screen and are closed before anything else.</summary>
    private static readonly string[] Covers =
    [
        PlaceholderAdLayer.CloseButtonName, CrossPromoObjects.InterstitialClose, NativeAlertBox.OkButtonName, GamePlayScreens.NotNowButton,
    ];

    public AutopilotSession? Session { get; private set; }

    /// <summary>The number of the level after which the run ends.</summary>
    public int LastLevel { get; set; } = Constants.TOTAL_LEVELS;

    public bool Finished { get; private set; }

    /// <summary>True when the run gave up because nothing on screen could move it on.</summary>
    public bool Stalled { get; private set; }

    private PointerClicker _clicker = null!;
    private double _settleUntil;
    private double _lastProgress;
    private int _framesSinceFinish;

    /// <summary>Makes the pilot, kept across scene loads, for a session whose levels drive themselves.</summary>
    public static WholeGamePilot Create(GameRuntime rt, AutopilotSession session)
    {
        var go = rt.CreateObject(ObjectName);
        rt.DontDestroyOnLoad(go);
        return go.AddComponent<WholeGamePilot>(p => p.Session = session);
    }

    protected override void Awake()
    {
        _clicker = new PointerClicker(Runtime);
        if (Session is not null) Session.Finished += OnLevelEnded;
    }

    protected override void OnDestroy()
    {
        if (Session is not null) Session.Finished -= OnLevelEnded;
        _clicker.Cancel();
    }

    private void OnLevelEnded(AutopilotResult result)
    {
        _lastProgress = Runtime.Time.UnscaledTime;
        if (!result.Completed || result.Level >= LastLevel) Finish();
    }

    private void Finish()
    {
        Finished = true;
        _clicker.Cancel();
    }

    protected override void Update()
    {
        if (Finished)
        {
            if (++_framesSinceFinish == FramesBeforeQuit) Runtime.Application.Quit();
            return;
        }
        var now = Runtime.Time.UnscaledTime;
        if (_clicker.Busy)
        {
            switch (_clicker.Step())
            {
                case ClickProgress.Landed:
                    Runtime.Log.Info($"Autopilot: clicked '{_clicker.Target}'");
                    _settleUntil = now + SettleSeconds;
                    _lastProgress = now;
                    break;
                case ClickProgress.Missed:
                    // Tried again from the top: whatever got in the way is closed first.
                    Runtime.Log.Info($"Autopilot: '{_clicker.Target}' did not take the click ({_clicker.LastMiss})");
                    break;
            }
            return;
        }
        if (now < _settleUntil) return;
        if (now - _lastProgress > StallSeconds)
        {
            Runtime.Log.Error($"Autopilot: nothing to press for {StallSeconds:0} s in scene '{Runtime.Scenes.ActiveSceneName}'; giving up");
            Stalled = true;
            Finish();
            return;
        }
        if (NextTarget() is { } target) _clicker.Start(target);
    }

    /// <summary>What a player would press now, from what is on screen, or null to wait.</summary>
    private string? NextTarget()
    {
        foreach (var cover in Covers)
            if (_clicker.CanClick(cover)) return cover;
        var ui = Runtime.UI;
        if (_clicker.CanClick(GamePlayScreens.NextButton)) return GamePlayScreens.NextButton;
        if (ui.FindUiObject(FrontEnd.Shop.ShopScreens.PlayButton) is not null) return FrontEnd.Shop.ShopScreens.PlayButton;
        if (ui.FindUiObject(MainMenuScene.LevelsRightButton) is not null) return LevelTarget();
        return ui.FindUiObject(MainMenuScene.PlayButton) is not null ? MainMenuScene.PlayButton : null;
    }

    /// <summary>The highest level the selection offers, paging to it first.</summary>
    private string? LevelTarget()
    {
        // As many levels as the selection has buttons.
        var levels = Runtime.FindObjectOfType<FrontEnd.LevelSelectionScript>()?.buttons ?? [];
        var highest = -1;
        var shownPage = -1;
        for (var i = 0; i < levels.Length; i++)
        {
            var go = levels[i];
            if (go is not { IsAlive: true, ActiveInHierarchy: true }) continue;
            if (go.GetComponent<Button>() is { Interactable: true }) highest = i;
            if (shownPage < 0 && OnScreen(go)) shownPage = i / MainMenuScene.LevelsPerPage;
        }
        if (highest < 0 || shownPage < 0) return null;
        var page = highest / MainMenuScene.LevelsPerPage;
        if (page > shownPage) return MainMenuScene.LevelsRightButton;
        if (page < shownPage) return MainMenuScene.LevelsLeftButton;
        return MainMenuScene.LevelButton(highest);
    }

    private bool OnScreen(GameObject go)
    {
        if (go.GetComponent<RectTransform>()?.ScreenRect is not { Width: > 0 } r) return false;
        var c = r.Center;
        var size = Runtime.UI.ScreenSize;
        return c.X >= 0 && c.Y >= 0 && c.X <= size.X && c.Y <= size.Y;
    }
}
