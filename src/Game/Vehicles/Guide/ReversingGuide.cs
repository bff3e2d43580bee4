using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.Vehicles.Guide;

/// <summary>
/// Lines on the ground where the active vehicle's rearmost corners (its trailer's, when it tows
/// one) will go at the steering it has now: while reverse is selected, and with the
/// <see cref="TurningKey"/> preference while turning at low speed too. Each stretch turns amber
/// where the corner passes near something solid and red where it would touch it (and red from
/// there on); towing, a red bar across the way marks where the hitch would reach its stop.
/// A pool of thin quads, placed afresh each frame, after the vehicles have moved.
/// </summary>
public sealed class ReversingGuide : Behaviour
{
    public const string ObjectName = "ReversingGuide";

    /// <summary>The preference that shows the guide while turning at low speed as well (0 at first).</summary>
    public const string TurningKey = "GuideWhenTurning";

    /// <summary>Whether the player asked for the lines while turning at low speed too.</summary>
    public static bool WhenTurning(GameRuntime runtime) => runtime.Preferences.GetInt(TurningKey, 0) != 0;

    /// <summary>Metres of travel shown ahead of the tail.</summary>
    public const float Length = 10f;

    /// <summary>Within this of a solid a corner's line is amber, within <see cref="RedClearance"/> red.</summary>
    public const float AmberClearance = 1.2f;

    public const float RedClearance = 0.35f;

    /// <summary>Turning counts (with the preference on) from this much wheel angle, up to <see cref="TurningSpeedKmh"/>.</summary>
    public const float TurningSteerDegrees = 8f;

    public const float TurningSpeedKmh = 15f;

    /// <summary>The speed the guide assumes while the vehicle stands in reverse.</summary>
    public const float StandingSpeed = 1.5f;

    public const float LineWidth = 0.2f;

    /// <summary>Above the pavement's top, so the lines show on the kerbs too.</summary>
    public const float GroundLift = 0.14f;

    public const int SegmentsPerSide = (int)(Length / SweptPath.SampleSpacing);

    public enum Shade { Clear, Near, Touch }

    public static readonly Color ClearColor = new(110, 225, 130);
    public static readonly Color NearColor = new(255, 170, 20);
    public static readonly Color TouchColor = new(235, 45, 35);

    private readonly SweptPath _path = new();
    private readonly Shade[] _shades = new Shade[2 * SegmentsPerSide];
    private readonly MeshRenderer[] _quads = new MeshRenderer[2 * SegmentsPerSide];
    private MeshRenderer? _marker;
    private Material[] _materials = [];
    private GameObject? _lines;
    private VehicleController? _vehicle;
    private Predicate<Collider>? _own;

    /// <summary>Whether the lines are up.</summary>
    public bool Showing => _lines is { ActiveSelf: true };

    /// <summary>The path drawn now (valid while <see cref="Showing"/>).</summary>
    public SweptPath Path => _path;

    /// <summary>How many stretches each corner's line has now.</summary>
    public int Segments => Math.Max(0, _path.Count - 1);

    /// <summary>The shade of stretch <paramref name="i"/> of the left (-1) or right (+1) corner's line.</summary>
    public Shade ShadeOf(int side, int i) => _shades[(side < 0 ? 0 : SegmentsPerSide) + i];

    /// <summary>The worst shade anywhere on the lines now.</summary>
    public Shade Worst
    {
        get
        {
            var worst = Shade.Clear;
            for (var i = 0; i < Segments; i++) worst = (Shade)Math.Max((int)worst, Math.Max((int)ShadeOf(-1, i), (int)ShadeOf(1, i)));
            return worst;
        }
    }

    /// <summary>Whether the bar where the hitch reaches its stop is up.</summary>
    public bool MarksJackKnife => _marker is { GameObject.ActiveSelf: true } && Showing;

    public static ReversingGuide Create(GameRuntime rt)
    {
        var root = rt.CreateObject(ObjectName);
        return root.AddComponent<ReversingGuide>();
    }

    protected override void Awake()
    {
        _own = c => _vehicle is not null && _vehicle.Owns(c);
        _materials =
        [
            new Material(ClearColor, "guide-clear") { Unlit = true },
            new Material(NearColor, "guide-near") { Unlit = true },
            new Material(TouchColor, "guide-touch") { Unlit = true },
        ];
        _lines = Runtime.CreateObject("Guide lines", GameObject, active: false);
        for (var i = 0; i < _quads.Length; i++) _quads[i] = Quad("Guide line", _materials[0]);
        _marker = Quad("Jack-knife bar", _materials[2]);
    }

    private MeshRenderer Quad(string name, Material material) =>
        Runtime.CreatePrimitive(name, _lines, PrimitiveType.Plane, Vector3.Zero, Vector3.One, material).GetComponent<MeshRenderer>()!;

    protected override void OnDisable() => Show(false);

    // After the vehicles have moved, as the cameras do.
    protected override void LateUpdate()
    {
        _vehicle = VehicleController.FindActive(Runtime);
        var speed = Direction(_vehicle);
        if (_vehicle is null || speed == 0f)
        {
            Show(false);
            return;
        }
        var model = RigModel.Of(_vehicle);
        _path.Predict(model, RigPose.Of(_vehicle, model), _vehicle.SteerAngle, speed, Runtime.Time.FixedDeltaTime, Length);
        ShadeLine(-1);
        ShadeLine(1);
        Place();
        Show(true);
    }

    /// <summary>The speed to predict at: the vehicle's own, in the way it goes; 0 for no guide.</summary>
    private float Direction(VehicleController? v)
    {
        if (v is not { InputEnabled: true, Rigidbody.IsInWorld: true }) return 0f;
        if (v.InReverseGear) return MathF.Min(v.ForwardSpeed, -StandingSpeed);
        if (!WhenTurning(Runtime)) return 0f;
        if (MathF.Abs(v.SteerAngle) < TurningSteerDegrees || v.SpeedKmh > TurningSpeedKmh) return 0f;
        return MathF.Max(v.ForwardSpeed, StandingSpeed);
    }

    private void ShadeLine(int side)
    {
        var offset = side < 0 ? 0 : SegmentsPerSide;
        var touched = false;
        var y = _vehicle!.Transform.Position.Y;
        for (var i = 0; i < Segments; i++)
        {
            var a = side < 0 ? _path.Left(i) : _path.Right(i);
            var b = side < 0 ? _path.Left(i + 1) : _path.Right(i + 1);
            var shade = touched ? Shade.Touch : Clearance(new Vector3(a.X, y, a.Y), new Vector3(b.X, y, b.Y));
            touched |= shade == Shade.Touch;
            _shades[offset + i] = shade;
        }
    }

    /// <summary>How near the stretch from a to b passes something solid that is not the vehicle's own.</summary>
    private Shade Clearance(Vector3 a, Vector3 b)
    {
        var physics = Runtime.Physics;
        var d = b - a;
        var length = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (length < 1e-3f) d = Vector3.UnitZ;
        if (!physics.CircleCast(a, AmberClearance, d, length, out _, _own)) return Shade.Clear;
        return physics.CircleCast(a, RedClearance, d, length, out _, _own) ? Shade.Touch : Shade.Near;
    }

    private void Place()
    {
        var y = GroundLift;
        for (var side = 0; side < 2; side++)
        {
            for (var i = 0; i < SegmentsPerSide; i++)
            {
                var quad = _quads[side * SegmentsPerSide + i];
                var on = i < Segments;
                if (quad.GameObject.ActiveSelf != on) quad.GameObject.SetActive(on);
                if (!on) continue;
                var a = side == 0 ? _path.Left(i) : _path.Right(i);
                var b = side == 0 ? _path.Left(i + 1) : _path.Right(i + 1);
                Lay(quad.Transform, a, b, LineWidth, y, overlap: LineWidth / 2f);
                var material = _materials[(int)_shades[side * SegmentsPerSide + i]];
                if (quad.Material != material) quad.Material = material;
            }
        }
        var marker = _marker!;
        var jack = _path.JackKnifes;
        if (marker.GameObject.ActiveSelf != jack) marker.GameObject.SetActive(jack);
        if (jack)
        {
            // Across the way, a little wider than the trailer.
            var across = _path.JackKnifeRight - _path.JackKnifeLeft;
            var mid = (_path.JackKnifeLeft + _path.JackKnifeRight) / 2f;
            var half = across / 2f * 1.25f;
            Lay(marker.Transform, mid - half, mid + half, 0.35f, y + 0.01f, overlap: 0f);
        }
    }

    /// <summary>Puts a unit quad down from a to b, <paramref name="width"/> across, lengthened a little so stretches join.</summary>
    private static void Lay(Transform t, Vector2 a, Vector2 b, float width, float y, float overlap)
    {
        var d = b - a;
        var length = d.Length();
        var yaw = length > 1e-4f ? MathF.Atan2(d.X, d.Y) : 0f;
        var mid = (a + b) / 2f;
        t.Position = new Vector3(mid.X, y, mid.Y);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        t.LocalScale = new Vector3(width, 1f, length + overlap);
    }

    private void Show(bool show)
    {
        if (_lines is not null && _lines.ActiveSelf != show) _lines.SetActive(show);
    }
}
