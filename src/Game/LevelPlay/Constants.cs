using TransitDrive.Engine.Core;
using TransitDrive.Engine.Storage;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The game's shared blackboard: what the menus choose for the gameplay scene, the counters of the
/// attempt in progress, the tags that scene objects carry, and the sound switches. Class-wide, so it
/// survives every scene load; only the preference keys persist.
/// </summary>
public static class Constants
{
    #pragma warning disable IDE1006 // the design's names
    public const string kKEYMaxUnlockedLvl = "kKEYMaxUnlockedLvl";
    public const string kKEYUNLOCKONELEVEL = "kKEYUNLOCKONELEVEL";
    #pragma warning restore IDE1006
    public const int TOTAL_LEVELS = 15;

    #pragma warning disable IDE1006 // the design's names
    public const string tagTimeIncPoint = "tagTimeIncPoint";
    public const string tagPassengersPoint = "tagPassengersPoint";
    // The field is plural, the tag value singular: scene data uses the value as written.
    public const string tagPassengersDestinationPoint = "tagPassengerDestinationPoint";
    public const string tagObstacle = "tagObstacle";
    public const string tagParking = "tagParking";
    public const string tagDestination = "tagDestination";

    public static int gameMode;
    public static int timeCount;
    public static int obstacleHitCount;
    public static int vehicleNo;
    public static int currentLevel;

    /// <summary>The vehicle the free drive's chooser picked, for the scene it loads.</summary>
    public static Content.VehicleKind FreeDriveVehicle;
    #pragma warning restore IDE1006

    /// <summary>
    /// The game's class-wide state as a fresh start has it: the choices and counters here and the
    /// countdown's. Every fresh start calls it (the program, tests, benchmarks); a level's own
    /// start then sets what its attempt needs.
    /// </summary>
    public static void ResetClassState()
    {
        gameMode = 0;
        timeCount = 0;
        obstacleHitCount = 0;
        vehicleNo = 0;
        currentLevel = 0;
        FreeDriveVehicle = Content.VehicleKind.Bus;
        timeController.ResetClassState();
    }

    /// <summary>Every preference key the game uses; all values are 32-bit integers, a missing key reads 0.</summary>
    public static class PrefKeys
    {
        /// <summary>1: sound effects on.</summary>
        public const string Sound = "Sound";

        /// <summary>1: music on.</summary>
        public const string Music = "Music";

        /// <summary>1 once "Sound" and "Music" have had their first values.</summary>
        public const string FirstPlay = "FirstPlay";

        /// <summary>Highest unlocked level index, 0 to 14.</summary>
        public const string MaxUnlockedLevel = kKEYMaxUnlockedLvl;

        /// <summary>1 when a rewarded video has unlocked one more level.</summary>
        public const string UnlockOneLevel = kKEYUNLOCKONELEVEL;

        /// <summary>1 once the player went to the store page to rate.</summary>
        public const string RateUs = "RateUs";

        /// <summary>Written as 20 together with "RateUs".</summary>
        public const string RatePref = "ratepref";

        /// <summary>The player's coins.</summary>
        public const string Cash = "CASH";

        /// <summary>The shop item owned without a purchase.</summary>
        public const string CurrentSword = "currentSword";

        /// <summary>Stars earned on a level: the level index followed by "_Star_".</summary>
        public static string Stars(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Star_";

        /// <summary>Ownership of shop item i: "GUNS" followed by i; 10 when bought.</summary>
        public static string Gun(int item) => "GUNS" + item.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The stored "Sound" value, not a boolean: effects compare it with 1, the gameplay start with 0.</summary>
    public static int IsSoundOn(GameRuntime? runtime = null) => Prefs(runtime).GetInt(PrefKeys.Sound, 0);

    public static int IsMusicOn(GameRuntime? runtime = null) => Prefs(runtime).GetInt(PrefKeys.Music, 0);

    public static void SetSound(int flag, GameRuntime? runtime = null) => Prefs(runtime).SetInt(PrefKeys.Sound, flag);

    public static void SetMusic(int flag, GameRuntime? runtime = null) => Prefs(runtime).SetInt(PrefKeys.Music, flag);

    public static void SetCurrentVehicleNo(int number) => vehicleNo = number;

    public static int GetCurrentVehicleNo() => vehicleNo;

    public static int GetObstacleHitCountValue() => obstacleHitCount;

    public static void SetObstacleHitCountValue(int value) => obstacleHitCount = value;

    /// <summary>
    /// The store of the given runtime, or of the current one. Components pass their own runtime so a
    /// second runtime in the process (tests, tools) cannot redirect their writes.
    /// </summary>
    internal static PreferenceStore Prefs(GameRuntime? runtime) =>
        (runtime ?? GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running")).Preferences;
}
