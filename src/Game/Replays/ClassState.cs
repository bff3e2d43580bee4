using TransitDrive.Engine.Core;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Game.Replays;

/// <summary>
/// The game's class-wide state a gameplay scene reads and writes (the counters, the countdown,
/// the scene's singletons) and which runtime class-wide lookups see. A replay simulated beside
/// the game swaps its own in for each stretch it steps and the game's back after, so neither
/// sees the other's; the SDK's singletons read as absent meanwhile.
/// </summary>
internal struct ClassState
{
    public int GameMode, TimeCount, Hits, VehicleNo, Level;
    public float Time;
    public int TimeShown, TimeBonus;
    public timeController? Timer;
    public GamePlayManager? Manager;
    public GamePlayUIManager? Screens;
    public SoundController? Sound;
    public GameModeParameters? Mode;
    public GameRuntime? Current;
    public bool SdkHeld;

    public static ClassState Take() => new()
    {
        GameMode = Constants.gameMode, TimeCount = Constants.timeCount, Hits = Constants.obstacleHitCount,
        VehicleNo = Constants.vehicleNo, Level = Constants.currentLevel,
        Time = timeController.time, TimeShown = timeController.timeI, TimeBonus = timeController.inc, Timer = timeController.instance,
        Manager = GamePlayManager.instance, Screens = GamePlayUIManager.instance, Sound = SoundController.instance,
        Mode = GameModeParameters.instance, Current = GameRuntime.Current, SdkHeld = SdkLookups.Held,
    };

    /// <summary>A level's start as <paramref name="r"/> recorded it, seen from <paramref name="runtime"/>.</summary>
    public static ClassState For(Recording r, GameRuntime runtime) => new()
    {
        GameMode = r.GameMode, TimeCount = r.TimeCount, Hits = r.HitsBefore, VehicleNo = r.VehicleNo, Level = r.Level,
        Time = r.TimeLeft, TimeShown = r.TimeShown, TimeBonus = r.TimeBonus, Current = runtime, SdkHeld = true,
    };

    public readonly void Put()
    {
        Constants.gameMode = GameMode;
        Constants.timeCount = TimeCount;
        Constants.obstacleHitCount = Hits;
        Constants.vehicleNo = VehicleNo;
        Constants.currentLevel = Level;
        timeController.time = Time;
        timeController.timeI = TimeShown;
        timeController.inc = TimeBonus;
        timeController.instance = Timer;
        GamePlayManager.instance = Manager;
        GamePlayUIManager.instance = Screens;
        SoundController.instance = Sound;
        GameModeParameters.instance = Mode;
        GameRuntime.SwapCurrent(Current);
        SdkLookups.Held = SdkHeld;
    }
}
