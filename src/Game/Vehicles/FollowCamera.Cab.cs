using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Vehicles;

/// <summary>The cab view: the camera in the driver's seat, turned while a look key is held.</summary>
public sealed partial class FollowCamera
{
    private DriverCab? _seat;
    private float _look;

    /// <summary>How far the driver turns to look out of a side window, degrees.</summary>
    public float MaxLookAngle { get; set; } = 70f;

    /// <summary>How quickly the head turns to the look and back, per second.</summary>
    public float LookSharpness { get; set; } = 9f;

    /// <summary>Degrees the seat's view looks down from level, to show the road over the dash.</summary>
    public float CabPitch { get; set; } = 5f;

    /// <summary>How far the cab view is turned from straight ahead, degrees, + to the right.</summary>
    public float CabLook => _look * MathUtil.Rad2Deg;

    /// <summary>The seat the camera sits in, while it does.</summary>
    public DriverCab? Seat => _seat;

    /// <summary>Goes on to the next view: chase, cab, top, and round.</summary>
    public void NextView() => ToggleView();

    private static CameraView After(CameraView view) => view switch
    {
        CameraView.Chase => CameraView.Cab,
        CameraView.Cab => CameraView.Top,
        _ => CameraView.Chase,
    };

    /// <summary>Puts the camera in <paramref name="target"/>'s seat; false when it has none, to show the chase view instead.</summary>
    private bool CabView(VehicleController target, float dt)
    {
        var cab = target.GetComponent<DriverCab>();
        if (cab is null)
        {
            Unseat();
            return false;
        }
        if (cab != _seat) Unseat();
        _seat = cab;
        cab.Seat(true);
        var controls = Controls.ControlBindings.For(Runtime);
        var held = controls.Value(Runtime.Input, Controls.ControlActions.LookRight) - controls.Value(Runtime.Input, Controls.ControlActions.LookLeft);
        var goal = Math.Clamp(held, -1f, 1f) * MaxLookAngle * MathUtil.Deg2Rad;
        _look = _snap || _still ? goal : _look + (goal - _look) * Blend(LookSharpness, dt);

        var body = target.Transform;
        var (sin, cos) = MathF.SinCos(_look);
        var (pSin, pCos) = MathF.SinCos(CabPitch * MathUtil.Deg2Rad);
        var ahead = new Vector3(sin * pCos, -pSin, cos * pCos);
        _position = cab.EyeInWorld;
        Transform.Position = _position;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Transform(ahead, body.Rotation), body.Up);
        Obstructed = false;
        CurrentDistance = 0f;
        return true;
    }

    /// <summary>Gives the seat back: the parts hidden from the driver show again.</summary>
    private void Unseat()
    {
        if (_seat is { IsAlive: true }) _seat.Seat(false);
        _seat = null;
        _look = 0f;
    }
}
