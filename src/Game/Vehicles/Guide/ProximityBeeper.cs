using System.Numerics;
using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Game.Vehicles.Guide;

/// <summary>
/// The parking sensor of the active vehicle while it reverses: pips from the rear that come faster
/// as the nearest solid behind the rear bumper (the trailer's, when towing) comes nearer, silent
/// beyond <see cref="Range"/>, a steady tone within <see cref="SteadyWithin"/>. The pips keep the
/// game's time (a paused level pips no more), never a wall clock's. While it sounds, the vehicle's
/// own reversing beeper holds off.
/// </summary>
public sealed class ProximityBeeper : Behaviour
{
    public const string ObjectName = "ProximityBeeper";

    /// <summary>Silent with nothing nearer behind than this, metres.</summary>
    public const float Range = 5f;

    /// <summary>Nearer than this the pips run together into one tone.</summary>
    public const float SteadyWithin = 0.5f;

    /// <summary>Seconds between pips at the edge of the range, and just outside the steady tone.</summary>
    public const float SlowestInterval = 1f;

    public const float FastestInterval = 0.14f;

    private AudioSource? _pips;
    private AudioSource? _tone;
    private ProximitySounds? _sounds;
    private VehicleController? _vehicle;
    private VehicleAudio? _vehicleAudio;
    private Predicate<Collider>? _own;
    private float _sincePip;
    private bool _sounding;

    /// <summary>Pips sounded since the level began, for tests and the curious.</summary>
    public int Pips { get; private set; }

    /// <summary>Whether the steady tone is on.</summary>
    public bool Steady { get; private set; }

    /// <summary>The gap behind the rear bumper measured last, metres; infinity with nothing within range or not reversing.</summary>
    public float Gap { get; private set; } = float.PositiveInfinity;

    public static ProximityBeeper Create(GameRuntime rt) => rt.CreateObject(ObjectName).AddComponent<ProximityBeeper>();

    /// <summary>Seconds from one pip to the next at <paramref name="gap"/> metres: 0 for the steady tone, infinity for silence.</summary>
    public static float IntervalAt(float gap)
    {
        if (!(gap < Range)) return float.PositiveInfinity;
        if (gap <= SteadyWithin) return 0f;
        var share = (gap - SteadyWithin) / (Range - SteadyWithin);
        return FastestInterval + (SlowestInterval - FastestInterval) * share;
    }

    protected override void Awake()
    {
        _own = c => _vehicle is not null && _vehicle.Owns(c);
        _sounds = ProximitySounds.For(Runtime.Audio);
        _pips = GameObject.AddComponent<AudioSource>(s => s.Volume = 0.6f);
        _tone = GameObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = _sounds.SteadyTone;
            s.Loop = true;
            s.Volume = 0.5f;
        });
    }

    protected override void OnDisable() => Quiet();

    protected override void Update()
    {
        var vehicle = VehicleController.FindActive(Runtime);
        if (vehicle != _vehicle)
        {
            Quiet();
            _vehicle = vehicle;
            _vehicleAudio = vehicle?.GetComponentInChildren<VehicleAudio>();
        }
        Gap = vehicle is { InReverseGear: true, InputEnabled: true } ? RearGap(vehicle, _own) : float.PositiveInfinity;
        var interval = IntervalAt(Gap);
        if (float.IsPositiveInfinity(interval))
        {
            Quiet();
            return;
        }
        Hold(true);
        if (interval == 0f)
        {
            if (!Steady) _tone!.Play();
            Steady = true;
            return;
        }
        if (Steady) _tone!.Stop();
        Steady = false;
        // The first pip at once, the next after the interval the gap asks for now.
        _sincePip += Runtime.Time.DeltaTime;
        if (_sounding && _sincePip < interval) return;
        _pips!.PlayOneShot(_sounds!.Pip);
        Pips++;
        _sounding = true;
        _sincePip = 0f;
    }

    private void Quiet()
    {
        if (Steady) _tone?.Stop();
        Steady = false;
        _sounding = false;
        _sincePip = 0f;
        Hold(false);
    }

    private void Hold(bool held)
    {
        if (_vehicleAudio is { IsAlive: true } audio) audio.BeeperHeld = held;
    }

    /// <summary>
    /// Metres from the middle of the rearmost bumper to the nearest solid straight behind it, the
    /// vehicle's own bodies aside, within <see cref="Range"/>; infinity with none. A disc nearly
    /// the tail's width is swept back from just inside the bumper, so a post off the middle counts.
    /// </summary>
    public static float RearGap(VehicleController vehicle, Predicate<Collider>? own)
    {
        var model = RigModel.Of(vehicle);
        var pose = RigPose.Of(vehicle, model);
        var heading = model.Towing ? pose.TrailerHeading : pose.Heading;
        var half = (model.Towing ? model.TrailerHalfWidth : model.HalfWidth) * 0.9f;
        var bumper = model.Towing ? model.OnTrailer(pose, 0f, model.TrailerRearEnd) : model.OnVehicle(pose, 0f, model.RearEnd);
        var forward = RigPose.Forward(heading);
        var from = bumper + forward * half;
        var y = vehicle.Transform.Position.Y;
        var back = new Vector3(-forward.X, 0f, -forward.Y);
        return vehicle.Runtime.Physics.CircleCast(new Vector3(from.X, y, from.Y), half, back, Range, out var hit, own)
            ? hit.Distance
            : float.PositiveInfinity;
    }
}
