using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// Notices a vehicle that goes nowhere while its driver holds a pedal (wedged against a wall, a
/// trailer jack-knifed into a hedge) and offers to put it back on the road: R, the gamepad's Back
/// or the offer itself on the driving display. The vehicle lands where the way the map shows
/// joins the level's route, facing along it, at rest, with any trailer straight behind. Nothing
/// else is reset.
/// </summary>
public sealed class VehicleRecovery : Behaviour
{
    /// <summary>Pedal time without progress before the offer appears.</summary>
    public const float StuckSeconds = 3f;

    /// <summary>Moving this far from where the wait began counts as progress.</summary>
    public const float ProgressDistance = 1.5f;

    public VehicleController? Controller { get; set; }
    public VehicleHud? Hud { get; set; }

    /// <summary>For a vehicle at a place on the ground (x, z), where it belongs on its route and the way the route runs there.</summary>
    public Func<Vector2, (Vector2 Point, Vector2 Direction)?>? Place { get; set; }

    /// <summary>True while the driver is being offered the reset.</summary>
    public bool Offered { get; private set; }

    /// <summary>Seconds of pedal without progress so far.</summary>
    public float StuckTime => _stuck;

    /// <summary>Raised after the vehicle has been put back, with where it landed.</summary>
    public event Action<Vector2>? Recovered;

    private float _stuck;
    private Vector2 _anchor;
    private bool _anchored;

    protected override void Start()
    {
        if (Hud is not null) Hud.RecoverClicked += OnRecoverClicked;
    }

    protected override void OnDestroy()
    {
        if (Hud is not null) Hud.RecoverClicked -= OnRecoverClicked;
    }

    private void OnRecoverClicked()
    {
        if (Offered) Recover();
    }

    protected override void FixedUpdate()
    {
        var c = Controller;
        if (c is null || !c.IsActiveAndEnabled || !c.InputEnabled)
        {
            _anchored = false;
            _stuck = 0f;
            SetOffered(false);
            return;
        }
        var p = c.Transform.Position;
        var here = new Vector2(p.X, p.Z);
        if (!_anchored || Vector2.Distance(here, _anchor) > ProgressDistance)
        {
            // Getting free by one's own driving takes the offer back.
            _anchor = here;
            _anchored = true;
            _stuck = 0f;
            SetOffered(false);
            return;
        }
        var input = c.AppliedInput;
        // Letting go of the pedals pauses the count rather than clearing it, so rocking to and fro still counts.
        if (input.Throttle > 0.1f || input.Back > 0.1f) _stuck += Runtime.Time.FixedDeltaTime;
        if (_stuck >= StuckSeconds) SetOffered(true);
    }

    protected override void Update()
    {
        if (!Offered) return;
        var input = Runtime.Input;
        if (Controls.ControlBindings.For(Runtime).Down(input, Controls.ControlActions.Recover)) Recover();
    }

    private void SetOffered(bool offered)
    {
        if (Offered == offered) return;
        Offered = offered;
        Hud?.ShowRecoverOffer(offered);
    }

    /// <summary>Puts the vehicle on its route, facing along it. False when there is no route.</summary>
    public bool Recover()
    {
        var c = Controller;
        if (c is null) return false;
        var p = c.Transform.Position;
        if (Place?.Invoke(new Vector2(p.X, p.Z)) is not var (point, direction)) return false;
        var yaw = MathF.Atan2(direction.X, direction.Y);
        // Moving the transform is a placement: the controller comes to rest and a hitch straightens its trailer.
        c.Transform.SetPositionAndRotation(new Vector3(point.X, p.Y, point.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        _anchor = point;
        _anchored = true;
        _stuck = 0f;
        SetOffered(false);
        Recovered?.Invoke(point);
        return true;
    }
}
