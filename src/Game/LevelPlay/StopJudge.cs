using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// Says how well the vehicle stands at a stop or drop-off: "GOOD STOP" once it stands in the
/// painted bay, "PERFECT STOP" when it stands near the bay's middle and square to the kerb. Words
/// only: what boards and what pays stays with the trigger handling.
/// </summary>
public sealed class StopJudge : Behaviour
{
    public const string GoodText = "GOOD STOP";
    public const string PerfectText = "PERFECT STOP!";

    /// <summary>Below this the vehicle counts as standing, km/h.</summary>
    public const float StandingKmh = 1f;

    /// <summary>How far from the bay's middle a perfect stop may stand, along the kerb and across it (m), and how askew (degrees).</summary>
    public const float PerfectAlong = 1.5f, PerfectAcross = 0.5f, PerfectAngle = 5f;

    public VehicleTriggerHandler? Triggers { get; set; }
    public VehicleController? Controller { get; set; }
    public DrivingFeedback? Feedback { get; set; }

    private GameObject? _judgedBay;
    private int _said;

    /// <summary>What the latest stop earned: 0 nothing yet, 1 good, 2 perfect.</summary>
    public int LastGrade => _said;

    /// <summary>
    /// Whether a vehicle standing at <paramref name="local"/> in the bay's frame (x across, z along)
    /// and <paramref name="yawOff"/> degrees askew is a perfect stop.
    /// </summary>
    public static bool IsPerfect(Vector3 local, float yawOff) =>
        MathF.Abs(local.Z) <= PerfectAlong && MathF.Abs(local.X) <= PerfectAcross && MathF.Abs(yawOff) <= PerfectAngle;

    protected override void LateUpdate()
    {
        if (Triggers is not { IsAlive: true } t) return;
        var bay = t.StopBay;
        if (bay is null || !t.StoppingInBay)
        {
            // A new visit to the bay (or another bay) is judged afresh.
            if (bay != _judgedBay) (_judgedBay, _said) = (null, 0);
            return;
        }
        if (bay != _judgedBay) (_judgedBay, _said) = (bay, 0);
        if (_said == 2 || Controller is not { } c || c.SpeedKmh > StandingKmh) return;
        var local = bay.Transform.InverseTransformPoint(t.Transform.Position);
        var yawOff = MathUtil.DeltaAngle(bay.Transform.EulerAngles.Y, t.Transform.EulerAngles.Y);
        var grade = IsPerfect(local, yawOff) ? 2 : 1;
        if (grade <= _said) return;
        _said = grade;
        Feedback?.Show(grade == 2 ? PerfectText : GoodText);
    }
}
