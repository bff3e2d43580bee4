using System.Collections;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.FrontEnd.Shop;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// Sits on each level vehicle (the object with its physics body) and turns contacts with tagged
/// objects into game events: boarding, drop-off, time bonuses, obstacle hits, the finish and parking.
/// </summary>
public sealed class VehicleTriggerHandler : Behaviour
{
    public enum Type { truck = 0, trailer = 1 }

    public const int DropOffCoins = 25;
    public const int FailingHitCount = 4;
    public const int TicksToAct = 5;

    /// <summary>
    /// Fastest a vehicle may go in a stop or drop-off bay and still count as stopping there (walking
    /// pace); above it the bay does not count the vehicle, so rolling through at driving speed boards nobody.
    /// </summary>
    public const float StopPaceKmh = 8f;

    /// <summary>A vehicle counted in a bay stops counting only above this, so hovering at the pace does not flicker.</summary>
    public const float StopPaceLeaveKmh = 10f;
    public const float BonusRespawnSeconds = 20f;
    public const float ParkingHeadingWindow = 60f;
    public const int ParkingTicks = 3;

    /// <summary>
    /// Parking counts only a vehicle standing in the bay: below this the three-second check runs;
    /// at or above it the check stops and the ring empties, to start afresh once the vehicle stands.
    /// </summary>
    public const float ParkingPaceKmh = 5f;

    public static readonly Color MarkerActive = Color.FromFloats(0f, 1f, 0f, 1f);
    public static readonly Color MarkerIdle = Color.FromFloats(1f, 0.9215686f, 0.0156863f, 1f);
    // Written in 0..255 where the engine expects 0..1, so it clamps to (0, 1, 1): the bay turns cyan.
    public static readonly Color BayAccepted = Color.FromFloats(0f, 255f, 2f, 255f);
    public static readonly Color BayIdle = Color.FromFloats(255f, 255f, 255f, 255f);

    /// <summary>Shared tick counter of the boarding, drop-off and parking waits.</summary>
    #pragma warning disable IDE1006 // the design's names
    public int i;

    public int parkingTimeCounter;

    /// <summary>The guidance arrow the vehicle carries; the level start aims it at the destination.</summary>
    public GameObject? arrow;

    /// <summary>Load variants of a truck; one is shown at random.</summary>
    public GameObject[] carryObjects = [];

    public bool parkingFlag;

    public Type type;
    #pragma warning restore IDE1006

    /// <summary>Raised when a time bonus is granted, with the seconds it adds.</summary>
    public event Action<int>? TimeBonusGranted;

    /// <summary>Raised after an obstacle hit has been counted, with the count.</summary>
    public event Action<int>? ObstacleHit;

    private float _parkingCheckStart = -1f;

    // Bumped whenever a parking check is given up, so the wait begun for it ends without counting.
    private int _parkingCheck;

    private readonly List<GameObject> _pushedObstacles = new(16);

    /// <summary>How long after touching a fixed solid a new contact with it is still the same crash.</summary>
    public const float SameCrashSeconds = 1f;

    private GameObject? _lastSolid;
    private float _lastSolidAt;

    /// <summary>
    /// How far the latest parking check has come, 0..1, while the vehicle is in the bay; 0 when
    /// no check is under way or the vehicle has left.
    /// </summary>
    public float ParkingProgress =>
        !parkingFlag || _parkingCheckStart < 0f ? 0f : Math.Clamp(((float)Runtime.Time.Time - _parkingCheckStart) / ParkingTicks, 0f, 1f);

    protected override void Start()
    {
        if (type != Type.truck || carryObjects.Length == 0) return;
        // The upper bound is exclusive, so the last variant never shows; scene data is authored with that in mind.
        carryObjects[Runtime.Random.Range(0, carryObjects.Length - 1)]?.SetActive(true);
    }

    /// <summary>The stop or drop-off bay the vehicle's middle is in, whatever its speed; null outside every bay.</summary>
    public GameObject? StopBay { get; private set; }

    /// <summary>True while the vehicle in <see cref="StopBay"/> goes slowly enough to count as stopping there.</summary>
    public bool StoppingInBay { get; private set; }

    private float _stopStart = -1f;

    /// <summary>
    /// How far the boarding or drop-off in the current bay has come, 0..1: from counting the vehicle
    /// in the bay to the tick that moves the passengers (a second after the fifth stay); 0 when not stopping in a bay.
    /// </summary>
    public float StopProgress
    {
        get
        {
            if (!StoppingInBay || _stopStart < 0f) return 0f;
            var needed = 1f + TicksToAct * MathF.Max(Runtime.Time.FixedDeltaTime, 1e-3f);
            return Math.Clamp(((float)Runtime.Time.Time - _stopStart) / needed, 0f, 1f);
        }
    }

    private float GroundSpeedKmh()
    {
        var v = GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        return MathF.Sqrt(v.X * v.X + v.Z * v.Z) * 3.6f;
    }

    private static bool IsStopBay(GameObject area) =>
        area.CompareTag(Constants.tagPassengersPoint) || area.CompareTag(Constants.tagPassengersDestinationPoint);

    /// <summary>The vehicle starts counting in a bay, as an entry: the count starts again, the marker turns green, a drop-off pays.</summary>
    private void BeginStopping(GameObject area)
    {
        StoppingInBay = true;
        _stopStart = (float)Runtime.Time.Time;
        i = 0;
        ColourMarker(area, active: true);
        if (area.CompareTag(Constants.tagPassengersDestinationPoint))
        {
            // A delivery pays; it is no crash, so the hit count that fails the level stays as it is.
            playerPrefz.AddCash(DropOffCoins, Runtime);
            GamePlayManager.instance?.PaidDropOff(DropOffCoins);
            GamePlayUIManager.instance?.SetGamePlayCoinsCounterText();
        }
    }

    /// <summary>The vehicle stops counting in a bay (it left, or sped up), as an exit: the count starts again, the marker turns yellow.</summary>
    private void EndStopping(GameObject area)
    {
        StoppingInBay = false;
        _stopStart = -1f;
        i = 0;
        ColourMarker(area, active: false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var area = other.GameObject;
        if (IsStopBay(area))
        {
            if (StopBay is { } previous && previous != area && StoppingInBay) EndStopping(previous);
            StopBay = area;
            if (GroundSpeedKmh() <= StopPaceKmh) BeginStopping(area);
        }
        if (area.CompareTag(Constants.tagTimeIncPoint))
        {
            var limits = GameModeParameters.instance?.playTime;
            var k = Constants.currentLevel;
            if (limits is not null && k >= 0 && k < limits.Length && timeController.timeI < limits[k] && timeController.instance is { } timer)
            {
                timer.inc_Check = true;
                StartCoroutine(WaitForIt(area));
                TimeBonusGranted?.Invoke(timeController.inc);
            }
        }
        if (area.CompareTag(Constants.tagDestination)) GamePlayManager.instance?.GameComplete();
        if (area.CompareTag(Constants.tagParking) && HeadingAccepted(area))
        {
            Colour(area.GetComponent<MeshRenderer>(), AccessibilityColour(BayAccepted));
            ShowSymbol(area.Transform.Parent, Content.LevelObjects.BayTickName, true);
            parkingFlag = true;
            if (GroundSpeedKmh() < ParkingPaceKmh) StartCoroutine(WaitForParking());
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var area = other.GameObject;
        if (!IsStopBay(area) || area != StopBay) return;
        // Only a vehicle at walking pace counts as in the bay; speeding up leaves it, slowing down enters it.
        var kmh = GroundSpeedKmh();
        if (!StoppingInBay)
        {
            if (kmh <= StopPaceKmh) BeginStopping(area);
            return;
        }
        if (kmh > StopPaceLeaveKmh)
        {
            EndStopping(area);
            return;
        }
        // Each report ticks a second later, as a one-second wait begun now would; kept as due times
        // rather than a coroutine a step, so standing at a stop allocates nothing.
        _stopTicks.Enqueue((Runtime.Time.Time + 1.0, area.CompareTag(Constants.tagPassengersDestinationPoint)));
    }

    // A second of reports at the usual 50 steps a second fits without growing.
    private readonly Queue<(double Due, bool DropOff)> _stopTicks = new(64);

    protected override void LateUpdate()
    {
        var now = Runtime.Time.Time;
        while (_stopTicks.Count > 0 && now >= _stopTicks.Peek().Due - 1e-6)
        {
            StopTick(_stopTicks.Dequeue().DropOff);
        }
    }

    /// <summary>One second at a stop or drop-off: the fifth boards or drops off the passengers.</summary>
    private void StopTick(bool dropOff)
    {
        i++;
        if (i != TicksToAct) return;
        if (dropOff) GetComponent<PassengersHandler>()?.PassengersDestination();
        else GetComponent<PassengersHandler>()?.SittingPassengersEnabling();
    }

    // Waits end with the object's deactivation, as coroutines do.
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) _stopTicks.Clear();
    }

    protected override void FixedUpdate()
    {
        if (!parkingFlag) return;
        // Rolling through the bay is no parking: the check runs only while the vehicle stands.
        var standing = GroundSpeedKmh() < ParkingPaceKmh;
        if (standing && _parkingCheckStart < 0f) StartCoroutine(WaitForParking());
        else if (!standing && _parkingCheckStart >= 0f) StopParkingCheck();
    }

    private void StopParkingCheck()
    {
        _parkingCheck++;
        _parkingCheckStart = -1f;
    }

    protected override void Update()
    {
        // A bay switched off under the vehicle (its group boarded, or got off) reports no exit.
        if (StopBay is { } bay && !(bay.IsAlive && bay.ActiveInHierarchy))
        {
            if (bay.IsAlive) ColourMarker(bay, active: false);
            StoppingInBay = false;
            _stopStart = -1f;
            StopBay = null;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var area = other.GameObject;
        if (IsStopBay(area) && area == StopBay)
        {
            if (StoppingInBay) EndStopping(area);
            StopBay = null;
        }
        if (area.CompareTag(Constants.tagParking))
        {
            parkingFlag = false;
            StopParkingCheck();
            Colour(area.GetComponent<MeshRenderer>(), BayIdle);
            ShowSymbol(area.Transform.Parent, Content.LevelObjects.BayTickName, false);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(Constants.tagObstacle)) return;
        // Something that gives way (a cone) is one hit however often it is nudged again as it is pushed along.
        if (collision.Rigidbody is { BodyType: RigidbodyType.Dynamic })
        {
            if (_pushedObstacles.Contains(collision.GameObject)) return;
            _pushedObstacles.Add(collision.GameObject);
        }
        // A fixed solid met again within a moment is the same crash (a trailer shoving the truck on
        // into it, a second collider of the rig touching), not a new one.
        else if (_lastSolid == collision.GameObject && Runtime.Time.Time - _lastSolidAt < SameCrashSeconds)
        {
            _lastSolidAt = (float)Runtime.Time.Time;
            return;
        }
        else
        {
            _lastSolid = collision.GameObject;
            _lastSolidAt = (float)Runtime.Time.Time;
        }
        Constants.obstacleHitCount++;
        Runtime.Application.Vibrate();
        Controls.GamepadRumble.Crash(Runtime, collision.RelativeVelocity.Length());
        // Without a sound controller (a gameplay scene started on its own) the hit must still count.
        if (SoundController.instance is { IsAlive: true } sound) sound.playHitSound();
        GamePlayUIManager.instance?.SetObstacleHitTextValue();
        ObstacleHit?.Invoke(Constants.obstacleHitCount);
        if (Constants.obstacleHitCount >= FailingHitCount) GamePlayManager.instance?.GameOver();
    }

    /// <summary>
    /// The vehicle's heading within 60 degrees either side of the bay's reference (the first child of
    /// the bay trigger's parent), both bounds included and with no wrap-around at 0 or 360.
    /// </summary>
    public bool HeadingAccepted(GameObject bayTrigger)
    {
        var parent = bayTrigger.Transform.Parent;
        if (parent is null || parent.ChildCount == 0) return false;
        return HeadingAccepted(parent.GetChild(0).EulerAngles.Y, Transform.EulerAngles.Y);
    }

    public static bool HeadingAccepted(float bayHeading, float vehicleHeading) =>
        vehicleHeading <= bayHeading + ParkingHeadingWindow && vehicleHeading >= bayHeading - ParkingHeadingWindow;

    /// <summary>Hides a collected time bonus and brings it back later.</summary>
    public IEnumerator WaitForIt(GameObject pickup)
    {
        pickup.SetActive(false);
        yield return new WaitForSeconds(BonusRespawnSeconds);
        if (pickup.IsAlive) pickup.SetActive(true);
    }

    public IEnumerator WaitForPassengers()
    {
        yield return new WaitForSeconds(1f);
        StopTick(dropOff: false);
    }

    public IEnumerator WaitForDestination()
    {
        yield return new WaitForSeconds(1f);
        StopTick(dropOff: true);
    }

    /// <summary>
    /// The parking check: the vehicle must be in the bay, standing, at each of three one-second
    /// ticks; leaving the bay or rolling on above <see cref="ParkingPaceKmh"/> gives it up.
    /// </summary>
    public IEnumerator WaitForParking()
    {
        var check = ++_parkingCheck;
        parkingTimeCounter = 0;
        i = 0;
        _parkingCheckStart = (float)Runtime.Time.Time;
        while (i < ParkingTicks)
        {
            yield return new WaitForSeconds(1f);
            if (check != _parkingCheck) yield break;
            if (parkingFlag) parkingTimeCounter++;
            i++;
        }
        if (parkingTimeCounter > ParkingTicks - 1) GamePlayManager.instance?.GameComplete();
    }

    /// <summary>
    /// The marker of a stop or drop-off area is the renderer on the area's first child; the bay's
    /// tint, where it has one, takes the same colour at its own transparency.
    /// </summary>
    private void ColourMarker(GameObject area, bool active)
    {
        var palette = GamePalette.For(Runtime);
        var color = active ? palette.Active : palette.Idle;
        var t = area.Transform;
        if (t.ChildCount == 0) return;
        // Not by colour alone: the sign's diamond while waiting, a tick while the vehicle counts.
        ShowSymbol(t, Content.LevelObjects.MarkerFaceName, !active);
        ShowSymbol(t, Content.LevelObjects.MarkerTickName, active);
        Colour(t.GetChild(0).GameObject.GetComponent<MeshRenderer>(), color);
        for (var c = 1; c < t.ChildCount; c++)
        {
            var child = t.GetChild(c).GameObject;
            if (child.Name != Content.LevelObjects.StopZoneName || child.GetComponent<MeshRenderer>() is not { } tint) continue;
            Colour(tint, new Color(color.R, color.G, color.B, tint.Material.Color.A));
        }
    }

    /// <summary>The bay's accepted colour, or the palette's counting colour where the player chose the colour-blind one.</summary>
    private Color AccessibilityColour(Color usual) =>
        FrontEnd.Settings.AccessibilitySettings.ColourBlindPalette(Runtime) ? GamePalette.ColourBlind.Active : usual;

    private static void ShowSymbol(Engine.Core.Transform? under, string name, bool on)
    {
        if (under?.FindDescendant(name) is { } symbol && symbol.GameObject.ActiveSelf != on) symbol.GameObject.SetActive(on);
    }

    private static void Colour(MeshRenderer? renderer, Color color)
    {
        if (renderer is null) return;
        // Its own copy, as a sprite's colour is its own: markers often share one material.
        var material = renderer.Material.Clone();
        material.Color = color;
        renderer.Material = material;
    }
}
