using TransitDrive.Engine.Core;
using TransitDrive.Game.Content;

namespace TransitDrive.Game.LevelPlay.FreeDrive;

/// <summary>
/// The ring of stops: one stop waits at a time; standing in its bay at walking pace for as long
/// as a level's boarding takes (the trigger handler's <see cref="VehicleTriggerHandler.StopProgress"/>)
/// lets off the group on board, if any, and takes on the group waiting there, whose drop-off is the
/// next stop. The arrow, and the map that follows it, then lead there. Round and round, with no end.
/// </summary>
public sealed class FreeDriveStops : Behaviour
{
    /// <summary>Each stop's group, as the level's builder made them (group g waits at stop g).</summary>
    public IReadOnlyList<PassengerGroupObjects> Groups { get; set; } = [];

    /// <summary>Each group's heads in the windows while it rides.</summary>
    public IReadOnlyList<GameObject> Seated { get; set; } = [];

    public VehicleTriggerHandler? Triggers { get; set; }
    public ArrowPointing? Arrow { get; set; }

    /// <summary>The stop the arrow leads to.</summary>
    public int Next { get; private set; }

    /// <summary>The group on board, or -1.</summary>
    public int Riding { get; private set; } = -1;

    /// <summary>Stops served so far.</summary>
    public int Reached { get; private set; }

    /// <summary>After a stop is served: the count of stops served (from 1), boarded and dropped there.</summary>
    public event Action<int, int, int>? StopServed;

    private GameObject? _served;

    protected override void Start()
    {
        if (Groups.Count == 0) return;
        Show(Next);
    }

    public GameObject? NextStopTrigger => Next < Groups.Count ? Groups[Next].StopTrigger : null;

    protected override void FixedUpdate()
    {
        if (Triggers is not { } t || Groups.Count == 0) return;
        var trigger = Groups[Next].StopTrigger;
        if (t.StopBay != trigger) _served = null;
        if (t.StopBay != trigger || !t.StoppingInBay || t.StopProgress < 1f || _served == trigger) return;
        // Once a stay: a one-stop ring would otherwise serve the same bay every step.
        _served = trigger;
        Serve();
    }

    private void Serve()
    {
        var here = Next;
        var dropped = 0;
        if (Riding >= 0)
        {
            dropped = Groups[Riding].Passengers;
            SetActive(Seated, Riding, false);
            // The group that rode here gets off at this stop: its drop-off is this stop.
            Groups[Riding].Arrived.SetActive(true);
        }
        var boarded = Groups[here].Passengers;
        Groups[here].Waiting.SetActive(false);
        SetActive(Seated, here, true);
        Riding = here;
        Reached++;
        Next = (here + 1) % Groups.Count;
        Show(Next);
        StopServed?.Invoke(Reached, boarded, dropped);
    }

    /// <summary>The next stop's group waits; those left there a round ago have gone.</summary>
    private void Show(int stop)
    {
        Groups[(stop + Groups.Count - 1) % Groups.Count].Arrived.SetActive(false);
        Groups[stop].Waiting.SetActive(true);
        if (Arrow is not null) Arrow.target = Groups[stop].Waiting.Transform;
    }

    private static void SetActive(IReadOnlyList<GameObject> list, int i, bool on)
    {
        if (i >= 0 && i < list.Count) list[i].SetActive(on);
    }
}
