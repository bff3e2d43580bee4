using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Game.World;

/// <summary>
/// Street furniture that gives way: a light body that slides when pushed and whose look (the
/// <see cref="Pivot"/> child, hinged at the ground) topples away from a blow and comes to lie on
/// the ground. Until something moving comes near it stands as a fixed footprint, with a sensor ring
/// round it that wakes it into a dynamic body one step before contact; once at rest and alone it
/// goes back to being fixed, so a town full of it costs nothing while nobody touches it. A prop
/// built with a dynamic body of its own (a cone) keeps it. Whatever merges static geometry must
/// leave these objects out: they move.
/// </summary>
public sealed class MovableProp : Behaviour
{
    private const float Gravity = 9.81f;

    private Rigidbody? _body;
    private bool _ownBody;
    private bool _toppling;
    private float _tilt, _tiltSpeed;
    private Vector3 _axis;
    private float _quiet;
    private List<CrownSphere>? _crowns;
    private int _crownFirst, _crownCount;
    private readonly Vector3[] _crownLocal = new Vector3[2];

    /// <summary>Mass in kilograms: what a blow costs the vehicle.</summary>
    public float Mass { get; set; } = 150f;

    /// <summary>Ground friction while it slides upright, and once it lies on its side.</summary>
    public float Damping { get; set; } = 1.5f;

    public float FallenDamping { get; set; } = 5f;

    /// <summary>Impact speed, m/s, from which a blow knocks it over.</summary>
    public float KnockSpeed { get; set; } = 1f;

    /// <summary>How far its look turns over before it rests on the ground, degrees.</summary>
    public float FallAngle { get; set; } = 88f;

    /// <summary>Height of its centre of mass above the hinge: a tall thing falls slower.</summary>
    public float FallHeight { get; set; } = 3f;

    /// <summary>The look that topples, hinged at the ground under the prop's origin.</summary>
    public Transform? Pivot { get; set; }

    public Fadeable? Fade { get; set; }

    /// <summary>Degrees its look has turned from upright.</summary>
    public float Tilt => _tilt;

    public bool HasFallen => _tilt >= FallAngle - 1f && !_toppling;

    /// <summary>Whether it is a dynamic body now.</summary>
    public bool IsLoose => _body is { BodyType: RigidbodyType.Dynamic };

    public Rigidbody? Body => _body;

    /// <summary>Tree crowns carried by the look, kept in the town's list where the camera reads them.</summary>
    public void CarryCrowns(List<CrownSphere> crowns, int first, int count)
    {
        _crowns = crowns;
        _crownFirst = first;
        _crownCount = Math.Min(count, _crownLocal.Length);
        for (var i = 0; i < _crownCount; i++)
        {
            var c = crowns[first + i].Center;
            _crownLocal[i] = Pivot is null ? c : Vector3.Transform(c, Invert(Pivot.LocalToWorldMatrix));
        }
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _ownBody = _body is not null;
        // Asleep until something comes near or hits it.
        Enabled = false;
    }

    /// <summary>Makes it a dynamic body now.</summary>
    public void Wake()
    {
        if (_body is null)
            _body = GameObject.AddComponent<Rigidbody>(b =>
            {
                b.Mass = Mass;
                b.LinearDamping = Damping;
                b.AngularDamping = 3f;
                // Slow, light and short-lived in motion: not worth the sweep, which allocates.
                b.ContinuousCollision = false;
            });
        else if (_body.BodyType != RigidbodyType.Dynamic) _body.BodyType = RigidbodyType.Dynamic;
        _quiet = 0f;
        Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Moving(other)) return;
        Wake();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Moving(other)) _quiet = 0f;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Wake();
        var blow = -collision.RelativeVelocity;
        blow.Y = 0f;
        if (_toppling || _tilt > 0f || blow.Length() < KnockSpeed) return;
        // It falls the way it is pushed: along the blow, leaning towards the contact's push.
        var push = Vector3.Normalize(blow) + collision.Normal * 0.5f;
        push.Y = 0f;
        if (push.LengthSquared() < 1e-6f) return;
        var local = Transform.InverseTransformDirection(Vector3.Normalize(push));
        local.Y = 0f;
        if (local.LengthSquared() < 1e-6f) return;
        _axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(local)));
        _toppling = true;
        // The blow sets it turning; the rest is its own weight.
        _tiltSpeed = MathF.Min(blow.Length() / MathF.Max(FallHeight, 0.2f), 6f);
    }

    private bool Moving(Collider other)
    {
        var rb = other.AttachedRigidbody;
        return rb is { BodyType: RigidbodyType.Dynamic } && rb != _body;
    }

    protected override void Update()
    {
        var dt = Runtime.Time.DeltaTime;
        if (dt <= 0f) return;
        if (_toppling)
        {
            var fall = FallAngle * MathUtil.Deg2Rad;
            var angle = _tilt * MathUtil.Deg2Rad;
            // A rod tipping about its foot.
            _tiltSpeed += 1.5f * Gravity / (2f * MathF.Max(FallHeight, 0.2f)) * MathF.Sin(MathF.Max(angle, 0.05f)) * dt;
            angle += _tiltSpeed * dt;
            if (angle >= fall)
            {
                angle = fall;
                // A small bounce where it lands, then it lies still.
                _tiltSpeed = _tiltSpeed > 1.5f ? -_tiltSpeed * 0.2f : 0f;
                if (_tiltSpeed == 0f)
                {
                    _toppling = false;
                    if (_body is not null) _body.LinearDamping = FallenDamping;
                }
            }
            _tilt = angle * MathUtil.Rad2Deg;
            if (Pivot is not null) Pivot.LocalRotation = Quaternion.CreateFromAxisAngle(_axis, angle);
        }
        if (IsLoose || _toppling) RepositionCrowns();

        // Back to a fixed footprint once it rests and nothing is near.
        var still = _body is null || _body.Velocity.LengthSquared() < 0.01f && MathF.Abs(_body.AngularVelocity) < 2f;
        _quiet = still && !_toppling ? _quiet + dt : 0f;
        if (_quiet < 0.6f) return;
        if (!_ownBody && _body is not null) _body.BodyType = RigidbodyType.Static;
        Enabled = false;
    }

    private void RepositionCrowns()
    {
        Fade?.Refresh();
        if (_crowns is null || Pivot is null) return;
        var m = Pivot.LocalToWorldMatrix;
        for (var i = 0; i < _crownCount; i++)
        {
            var k = _crownFirst + i;
            // A falling or fallen crown is no longer one to keep out of (it would sweep the camera about): it fades instead.
            _crowns[k] = _crowns[k] with { Center = Vector3.Transform(_crownLocal[i], m), Radius = _tilt > 0f ? 0f : _crowns[k].Radius };
        }
    }

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
