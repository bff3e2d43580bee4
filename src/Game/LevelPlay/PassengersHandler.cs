using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The vehicle's passenger groups, as parallel arrays indexed by group: waiting at a stop, seated
/// in the vehicle, the drop-off area, and the figures left at the drop-off. One group is on the
/// move at a time; each step re-aims the guidance arrow, and once every group the level can draw
/// has been delivered, the drop-off aims it at the level's finish instead of back at a stop.
/// </summary>
public sealed class PassengersHandler : Behaviour
{
    #pragma warning disable IDE1006 // the design's names
    public GameObject[] standingPassengers = [];
    public GameObject[] sittingPassengers = [];
    public GameObject[] passengersDestination = [];
    public GameObject[] passengerAtDestination = [];

    /// <summary>The group currently waiting or riding.</summary>
    public int index;
    #pragma warning restore IDE1006

    public GameObject? Arrow;

    /// <summary>The finish gate or parking bay the arrow leads to once the passengers are all delivered.</summary>
    public GameObject? Finish;

    private bool[] _delivered = [];

    /// <summary>Raised after a group has taken its seats, with the group's index.</summary>
    public event Action<int>? Boarded;

    /// <summary>Raised after a group has got off at its drop-off, with the group's index.</summary>
    public event Action<int>? DroppedOff;

    /// <summary>Shows the first waiting group; the level's scene calls it once the vehicle is out.</summary>
    public void StandingPassengerEnabling()
    {
        index = DrawGroup();
        SetActive(standingPassengers, index, true);
        Arrow?.SetActive(true);
        AimAt(standingPassengers, index);
    }

    /// <summary>Boarding: the waiting group takes its seats and its drop-off area appears.</summary>
    public void SittingPassengersEnabling()
    {
        SetActive(standingPassengers, index, false);
        SetActive(sittingPassengers, index, true);
        SetActive(passengersDestination, index, true);
        AimAt(passengersDestination, index);
        Boarded?.Invoke(index);
    }

    /// <summary>Drop-off: the group gets off, and a new group waits at its stop.</summary>
    public void PassengersDestination()
    {
        SetActive(sittingPassengers, index, false);
        SetActive(passengersDestination, index, false);
        SetActive(passengerAtDestination, index, true);
        var arrived = index;
        MarkDelivered(arrived);
        index = DrawGroup();
        SetActive(standingPassengers, index, true);
        if (AllDelivered && Finish is not null) AimAtFinish();
        else AimAt(standingPassengers, index);
        DroppedOff?.Invoke(arrived);
    }

    /// <summary>True while the current group rides in the vehicle (boarded, not yet dropped off).</summary>
    public bool Riding => index >= 0 && index < sittingPassengers.Length && sittingPassengers[index] is { ActiveSelf: true }
        && index < passengersDestination.Length && passengersDestination[index] is { ActiveSelf: true };

    /// <summary>
    /// The bay that matters now: the trigger of the drop-off the current group rides to, or of the
    /// stop where it waits; null while neither is shown.
    /// </summary>
    public GameObject? CurrentBay
    {
        get
        {
            var riding = Riding;
            var groups = riding ? passengersDestination : standingPassengers;
            if (index < 0 || index >= groups.Length || groups[index] is not { ActiveInHierarchy: true } group) return null;
            return Tagged(group.Transform, riding ? Constants.tagPassengersDestinationPoint : Constants.tagPassengersPoint);
        }
    }

    private static GameObject? Tagged(Transform t, string tag)
    {
        if (t.GameObject.CompareTag(tag)) return t.GameObject;
        for (var c = 0; c < t.ChildCount; c++)
            if (Tagged(t.GetChild(c), tag) is { } found) return found;
        return null;
    }

    /// <summary>The upper bound is exclusive, so the last group is never drawn; with one group, 0.</summary>
    private int DrawGroup() => Runtime.Random.Range(0, standingPassengers.Length - 1);

    /// <summary>How many groups the draw can give: all but the last, and at least the first.</summary>
    private int DrawableGroups => Math.Max(1, standingPassengers.Length - 1);

    /// <summary>True once each group the draw can give has been dropped off at least once this attempt.</summary>
    public bool AllDelivered => _delivered.Length == DrawableGroups && Array.TrueForAll(_delivered, d => d);

    private void MarkDelivered(int g)
    {
        if (_delivered.Length != DrawableGroups) _delivered = new bool[DrawableGroups];
        if (g >= 0 && g < _delivered.Length) _delivered[g] = true;
    }

    private void AimAtFinish()
    {
        var pointer = Arrow?.GetComponent<ArrowPointing>();
        if (pointer is not null && Finish is { IsAlive: true } finish) pointer.target = finish.Transform;
    }

    private static void SetActive(GameObject[] groups, int g, bool active)
    {
        if (g >= 0 && g < groups.Length) groups[g]?.SetActive(active);
    }

    private void AimAt(GameObject[] groups, int g)
    {
        if (g < 0 || g >= groups.Length || groups[g] is null) return;
        var pointer = Arrow?.GetComponent<ArrowPointing>();
        if (pointer is not null) pointer.target = groups[g].Transform;
    }
}
