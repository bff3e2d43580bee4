using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay.Ghosts;

/// <summary>
/// Moves the translucent model of the best run to where that run was at the level's present
/// time, once the player's vehicle is out; hidden while the settings' switch is off. The model
/// has no body and nothing reads it.
/// </summary>
public sealed class GhostCar : Behaviour
{
    public GhostRun? Run;
    public GhostRecorder? Clock;
    public GameObject? PlayerVehicle;
    public GameObject? Body;
    public GameObject? TrailerBody;

    protected override void LateUpdate()
    {
        var show = Run is not null && Clock is not null && PlayerVehicle is { ActiveInHierarchy: true } && GhostLibrary.Shown(Runtime);
        Show(Body, show);
        Show(TrailerBody, show);
        if (!show) return;
        var pose = Run!.PoseAt(Clock!.LevelSeconds);
        Body?.Transform.SetPositionAndRotation(pose.Position, GhostPose.Rotation(pose.Yaw));
        TrailerBody?.Transform.SetPositionAndRotation(pose.TrailerPosition, GhostPose.Rotation(pose.TrailerYaw));
    }

    private static void Show(GameObject? o, bool show)
    {
        if (o is not null && o.ActiveSelf != show) o.SetActive(show);
    }
}
