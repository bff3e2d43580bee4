using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// The engine, reversing beeper and air-brake sounds of the vehicle above this object. The engine
/// loops all play at once and their volumes follow the engine speed, the two nearest loops
/// sounding together, so the pitch seems to rise and fall. The global sound switch (the
/// listener pause) silences everything here.
/// </summary>
public sealed class VehicleAudio : Behaviour
{
    private AudioSource[] _engine = [];
    private AudioSource? _beeper;
    private AudioSource? _effects;
    private VehicleController? _controller;
    private VehicleSounds? _sounds;
    private bool _playing;
    private bool _beeping;
    private bool _wasBraking;
    private float _smoothedLoad;

    public float Volume { get; set; } = 0.7f;

    /// <summary>Plays the horn clip when the driver sounds the horn; off where the game's own sound controller does it.</summary>
    public bool PlayHorn { get; set; }

    public VehicleController? Controller => _controller;

    /// <summary>Current volume of each engine loop, idle first.</summary>
    public float EngineVolume(int loop) => loop >= 0 && loop < _engine.Length ? _engine[loop].Volume : 0f;

    public bool BeeperPlaying => _beeping;

    /// <summary>While the parking sensor pips, the reversing beeper holds off (it keeps time, silently).</summary>
    public bool BeeperHeld { get; set; }

    protected override void Awake()
    {
        _controller = GetComponentInParent<VehicleController>();
        _sounds = VehicleSounds.For(Runtime.Audio);
        _engine = new AudioSource[_sounds.EngineLoops.Length];
        for (var i = 0; i < _engine.Length; i++)
        {
            var clip = _sounds.EngineLoops[i];
            _engine[i] = GameObject.AddComponent<AudioSource>(s =>
            {
                s.Clip = clip;
                s.Loop = true;
                s.Volume = 0f;
            });
        }
        _beeper = GameObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = _sounds.ReverseBeeper;
            s.Loop = true;
            s.Volume = 0.5f;
        });
        _effects = GameObject.AddComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        if (_controller is not null) _controller.HornPressed += OnHorn;
        _playing = false;
        _beeping = false;
    }

    protected override void OnDisable()
    {
        if (_controller is not null) _controller.HornPressed -= OnHorn;
        _playing = false;
        _beeping = false;
    }

    private void OnHorn()
    {
        if (PlayHorn && _sounds is not null) _effects?.PlayOneShot(_sounds.Horn, 0.9f);
    }

    protected override void Update()
    {
        if (_controller is null || _sounds is null) return;
        if (!_playing)
        {
            // Started here rather than in OnEnable, once the sources on this object are live too.
            for (var i = 0; i < _engine.Length; i++) _engine[i].Play();
            _playing = true;
        }

        _smoothedLoad += (_controller.EngineLoad - _smoothedLoad) * MathF.Min(1f, Runtime.Time.UnscaledDeltaTime * 6f);
        var position = _controller.EngineSpeed * (_engine.Length - 1);
        var loudness = Volume * (0.45f + 0.55f * _smoothedLoad);
        for (var i = 0; i < _engine.Length; i++)
        {
            // Equal-power cross-fade between the two loops either side of the engine speed.
            var w = MathF.Max(0f, 1f - MathF.Abs(position - i));
            _engine[i].Volume = MathF.Sqrt(w) * loudness;
        }

        var reversing = _controller.IsReversing;
        if (reversing != _beeping)
        {
            _beeping = reversing;
            if (reversing) _beeper!.Play();
            else _beeper!.Stop();
        }
        var beeperVolume = BeeperHeld ? 0f : 0.5f;
        if (_beeper!.Volume != beeperVolume) _beeper.Volume = beeperVolume;

        // Air brakes sigh when let off after a real stop.
        var braking = _controller.IsBraking && _controller.SpeedKmh > 5f;
        if (_wasBraking && !_controller.IsBraking) _effects!.PlayOneShot(_sounds.AirBrake, 0.5f);
        _wasBraking = braking || (_wasBraking && _controller.IsBraking);
    }
}
