using System.Collections;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.FrontEnd;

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
    public const float BonusRespawnSeconds = 20f;
    public const float ParkingHeadingWindow = 60f;
    public const int ParkingTicks = 3;

    public static readonly Color MarkerActive = Color.FromFloats(0f, 1f, 0f, 1f);
    public static readonly Color MarkerIdle = Color.FromFloats(1f, 0.9215686f, 0.0156863f, 1f);
    // Written in 0..255 where the engine expects 0..1, so it clamps to (0, 1, 1): the bay turns cyan.
    public static readonly Color BayAccepted = Color.FromFloats(0f, 255f, 2f, 255f);
    public static readonly Color BayIdle = Color.FromFloats(255f, 255f, 255f, 255f);

    /// <summary>Shared tick counter of the boarding, drop-off and parking waits.</summary>
    public int i;

    public int parkingTimeCounter;

    /// <summary>The guidance arrow the vehicle carries; the level start aims it at the destination.</summary>
    public GameObject? arrow;

    /// <summary>Load variants of a truck; one is shown at random.</summary>
    public GameObject[] carryObjects = [];

    public bool parkingFlag;

    public Type type;

    /// <summary>Raised when a time bonus is granted, with the seconds it adds.</summary>
    public event Action<int>? TimeBonusGranted;

    /// <summary>Raised after an obstacle hit has been counted, with the count.</summary>
    public event Action<int>? ObstacleHit;

    private float _parkingCheckStart = -1f;

    private readonly List<GameObject> _pushedObstacles = new(16);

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

    protected override void OnTriggerEnter(Collider other)
    {
        var area = other.GameObject;
        if (area.CompareTag(Constants.tagPassengersPoint))
        {
            i = 0;
            ColourMarker(area, MarkerActive);
        }
        if (area.CompareTag(Constants.tagPassengersDestinationPoint))
        {
            i = 0;
            ColourMarker(area, MarkerActive);
            // A delivery pays; it is no crash, so the hit count that fails the level stays as it is.
            playerPrefz.AddCash(DropOffCoins, Runtime);
            GamePlayUIManager.instance?.SetGamePlayCoinsCounterText();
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
            Colour(area.GetComponent<MeshRenderer>(), BayAccepted);
            parkingFlag = true;
            StartCoroutine(WaitForParking());
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var area = other.GameObject;
        // Each report ticks a second later, as a one-second wait begun now would; kept as due times
        // rather than a coroutine a step, so standing at a stop allocates nothing.
        if (area.CompareTag(Constants.tagPassengersPoint)) _stopTicks.Enqueue((Runtime.Time.Time + 1.0, false));
        if (area.CompareTag(Constants.tagPassengersDestinationPoint)) _stopTicks.Enqueue((Runtime.Time.Time + 1.0, true));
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

    protected override void OnTriggerExit(Collider other)
    {
        var area = other.GameObject;
        if (area.CompareTag(Constants.tagPassengersPoint))
        {
            i = 0;
            ColourMarker(area, MarkerIdle);
        }
        if (area.CompareTag(Constants.tagPassengersDestinationPoint))
        {
            i = 0;
            ColourMarker(area, MarkerIdle);
        }
        if (area.CompareTag(Constants.tagParking))
        {
            parkingFlag = false;
            Colour(area.GetComponent<MeshRenderer>(), BayIdle);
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
        Constants.obstacleHitCount++;
        Runtime.Application.Vibrate();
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

    /// <summary>The parking check: the vehicle must be in the bay at each of three one-second ticks.</summary>
    public IEnumerator WaitForParking()
    {
        parkingTimeCounter = 0;
        i = 0;
        _parkingCheckStart = (float)Runtime.Time.Time;
        while (i < ParkingTicks)
        {
            yield return new WaitForSeconds(1f);
            if (parkingFlag) parkingTimeCounter++;
            i++;
        }
        if (parkingTimeCounter > ParkingTicks - 1) GamePlayManager.instance?.GameComplete();
    }

    /// <summary>The marker of a stop or drop-off area is the renderer on the area's first child.</summary>
    private static void ColourMarker(GameObject area, Color color)
    {
        if (area.Transform.ChildCount == 0) return;
        Colour(area.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>(), color);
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
