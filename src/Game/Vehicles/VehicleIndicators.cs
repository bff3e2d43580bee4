using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Controls;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// The vehicle's direction indicators and hazard lights: the player's bindings switch them (at
/// first Q and E, the gamepad's bumpers, Z for the hazards), the amber lamps on its corners blink
/// on the runtime's clock with a tick each time, and an indicator cancels itself once the vehicle
/// has turned its way through a corner, as a real one does. Other parts read the state here: the
/// display's arrows, the traffic at junctions, a dashboard.
/// </summary>
public sealed class VehicleIndicators : Behaviour
{
    /// <summary>Blinks a second, lamp lit for the first half of each.</summary>
    public const float BlinkHz = 1.5f;

    /// <summary>An indicator goes off once the vehicle has turned this many degrees its way.</summary>
    public const float CancelAfterDegrees = 60f;

    public enum Side { None, Left, Right }

    private static readonly Color LampOff = new(120, 70, 10);
    private static readonly Color LampLit = new(255, 176, 20);

    /// <summary>A lamp that never lights, for a model shown without a driver.</summary>
    public static Material DarkLamp() => new(LampOff, "indicator");

    private Side _side;
    private bool _hazards;
    private double _since;
    private float _turned;
    private float _lastYaw;
    private bool _lastLit, _repaint;
    private VehicleController? _controller;
    private AudioSource? _ticker;
    private AudioClip? _tick, _tock;

    /// <summary>Shared by the left lamps of the vehicle and what it tows.</summary>
    public Material LeftLamps { get; } = new(LampOff, "left indicators");

    /// <summary>Shared by the right lamps of the vehicle and what it tows.</summary>
    public Material RightLamps { get; } = new(LampOff, "right indicators");

    /// <summary>The indicator the driver set (hazards aside).</summary>
    public Side Indicating => _side;

    public bool Hazards => _hazards;

    /// <summary>The left lamps are in use (indicating left, or the hazards).</summary>
    public bool Left => _hazards || _side == Side.Left;

    /// <summary>The right lamps are in use (indicating right, or the hazards).</summary>
    public bool Right => _hazards || _side == Side.Right;

    /// <summary>Whether the lamps in use are lit at this moment of their blink.</summary>
    public bool LampOn => (Left || Right) && Phase(Runtime.Time.Time - _since);

    /// <summary>Lit for the first half of each blink, from the moment they are switched on.</summary>
    public static bool Phase(double secondsOn) => secondsOn * BlinkHz % 1.0 < 0.5;

    /// <summary>Indicates to one side; the same side again, or <see cref="Side.None"/>, switches it off.</summary>
    public void Indicate(Side side)
    {
        var next = side == _side ? Side.None : side;
        if (next == _side) return;
        _side = next;
        _turned = 0f;
        if (!_hazards) Restart();
    }

    public void ToggleHazards()
    {
        _hazards = !_hazards;
        Restart();
    }

    private void Restart()
    {
        _since = Runtime.Time.Time;
        // Another side may take over mid-blink: the lamps are painted afresh, the relay clicks afresh.
        _repaint = true;
        _lastLit = false;
    }

    protected override void Awake()
    {
        _controller = GetComponent<VehicleController>();
        var sounds = VehicleSounds.For(Runtime.Audio);
        (_tick, _tock) = (sounds.IndicatorTick, sounds.IndicatorTock);
        _ticker = GameObject.AddComponent<AudioSource>(s => s.Volume = 0.45f);
    }

    protected override void OnEnable()
    {
        _lastYaw = Transform.EulerAngles.Y;
        Paint(false);
    }

    protected override void Update()
    {
        ReadDriver();
        FollowTurn();
        var lit = LampOn;
        if (lit == _lastLit && !_repaint) return;
        _repaint = false;
        Paint(lit);
        if (lit == _lastLit) return;
        _lastLit = lit;
        // A relay's click as the lamps come on, a softer one as they go off.
        var clip = lit ? _tick : _tock;
        if (clip is not null) _ticker?.PlayOneShot(clip, 1f);
    }

    private void ReadDriver()
    {
        // The player's own keys only: not behind a screen, and not while a script or the autopilot drives.
        if (_controller is not { InputEnabled: true, Override: false } c) return;
        var devices = c.Devices;
        if (!devices.UseKeyboard && !devices.UseGamepad) return;
        var b = devices.Bindings;
        var input = Runtime.Input;
        if (b.Down(input, ControlActions.IndicateLeft)) Indicate(Side.Left);
        if (b.Down(input, ControlActions.IndicateRight)) Indicate(Side.Right);
        if (b.Down(input, ControlActions.Hazards)) ToggleHazards();
    }

    /// <summary>Adds up the turn since the indicator came on; past the corner it goes off.</summary>
    private void FollowTurn()
    {
        var yaw = Transform.EulerAngles.Y;
        var delta = MathUtil.DeltaAngle(_lastYaw, yaw);
        _lastYaw = yaw;
        if (_side == Side.None) return;
        // Positive turns right (clockwise seen from above).
        _turned += delta;
        if ((_side == Side.Right && _turned >= CancelAfterDegrees) || (_side == Side.Left && _turned <= -CancelAfterDegrees))
        {
            _side = Side.None;
            _turned = 0f;
        }
    }

    private void Paint(bool lit)
    {
        Set(LeftLamps, lit && Left);
        Set(RightLamps, lit && Right);
    }

    private static void Set(Material m, bool on)
    {
        m.Color = on ? LampLit : LampOff;
        m.Unlit = on;
    }
}
