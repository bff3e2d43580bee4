using TransitDrive.Engine.Core;
using TransitDrive.Game.Content;

namespace TransitDrive.Game.LevelPlay.Ghosts;

/// <summary>
/// Takes the player's vehicle's pose every <see cref="StepsPerPose"/> physics steps while the
/// countdown runs, and counts the level's time the same way (the ghost's clock); when the level
/// is completed the run is offered to the <see cref="GhostLibrary"/>, which keeps it if it is the
/// best. It reads the vehicle and nothing else: the level plays the same with it or without.
/// </summary>
public sealed class GhostRecorder : Behaviour
{
    /// <summary>Ten poses a second at the usual 50 steps; the ghost moves in straight steps between them.</summary>
    public const int StepsPerPose = 5;

    public Transform? Vehicle;
    public Transform? Trailer;
    public GamePlayManager? Manager;

    /// <summary>The level's number, from 1.</summary>
    public int Level;

    public VehicleKind Kind;
    public int LoadVariant;

    private readonly List<GhostPose> _poses = [];
    private int _steps;
    private bool _tooLong;

    /// <summary>Seconds of the countdown's running since the start: the time the ghost is shown at.</summary>
    public float LevelSeconds => _steps * Runtime.Time.FixedDeltaTime;

    protected override void Start()
    {
        if (Manager is not null) Manager.Completed += OnCompleted;
    }

    protected override void OnDestroy()
    {
        if (Manager is not null) Manager.Completed -= OnCompleted;
    }

    protected override void FixedUpdate()
    {
        if (Vehicle is null || timeController.instance is not { start: true } || Manager is not { IsEnding: false }) return;
        if (_steps % StepsPerPose == 0)
        {
            if (_poses.Count < GhostFile.MaxPoses) _poses.Add(GhostPose.Of(Vehicle, Trailer));
            else _tooLong = true;
        }
        _steps++;
    }

    private void OnCompleted()
    {
        if (_tooLong || _poses.Count == 0) return;
        var run = new GhostRun(Level, Kind, LoadVariant, MathF.Max(0f, timeController.time),
            StepsPerPose * Runtime.Time.FixedDeltaTime, [.. _poses]);
        GhostLibrary.For(Runtime).Offer(Runtime, run);
    }
}
