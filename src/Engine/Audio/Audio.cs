using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Audio;

/// <summary>Mono samples in -1..1. Clips are made in code (see <see cref="Synth"/>).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend's handle for the uploaded sound, if any.</summary>
    internal object? BackendData { get; set; }
}

/// <summary>What plays sound. The desktop backend plays through the sound card; the silent one only keeps time.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsSilent { get; }
    void Play(AudioSource source, AudioClip clip, bool loop);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    bool IsPlaying(AudioSource source);
    void SetPaused(bool paused);
    void SetMasterVolume(float volume);
    void Update(float deltaSeconds);
}

/// <summary>
/// Used where no audio device exists (CI, headless): playback only keeps time, so game logic that
/// asks whether a sound is still playing behaves the same.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public bool Loop;
        public float Elapsed;
        public bool Paused;
    }

    private readonly Dictionary<AudioSource, Voice> _playing = [];
    private readonly List<AudioSource> _finished = [];
    private bool _globalPause;

    public bool IsSilent => true;

    /// <summary>Every clip started, for tests.</summary>
    public List<string> Played { get; } = [];

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        _playing[source] = new Voice { Clip = clip, Loop = loop };
        Played.Add(clip.Name);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Played.Add(clip.Name);

    public void Stop(AudioSource source) => _playing.Remove(source);

    public void Pause(AudioSource source)
    {
        if (_playing.TryGetValue(source, out var v)) v.Paused = true;
    }

    public void Resume(AudioSource source)
    {
        if (_playing.TryGetValue(source, out var v)) v.Paused = false;
    }

    public void SetVolume(AudioSource source, float volume) { }

    public bool IsPlaying(AudioSource source) => _playing.TryGetValue(source, out var v) && !v.Paused && !_globalPause;

    public void SetPaused(bool paused) => _globalPause = paused;

    public void SetMasterVolume(float volume) { }

    public void Update(float deltaSeconds)
    {
        if (_globalPause || _playing.Count == 0) return;
        foreach (var (src, v) in _playing)
        {
            if (v.Paused) continue;
            v.Elapsed += deltaSeconds;
            if (!v.Loop && v.Elapsed >= v.Clip.Length) _finished.Add(src);
        }
        foreach (var src in _finished) _playing.Remove(src);
        _finished.Clear();
    }

    public void Dispose() => _playing.Clear();
}

/// <summary>The listener side of audio: the global pause and master volume.</summary>
public sealed class AudioSystem : IDisposable
{
    private bool _paused;
    private float _volume = 1f;

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; private set; }

    /// <summary>Pauses every source at once (the game's sound switch and pause screens use it).</summary>
    public bool ListenerPaused
    {
        get => _paused;
        set
        {
            _paused = value;
            Backend.SetPaused(value);
        }
    }

    public float ListenerVolume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Backend.SetMasterVolume(_volume);
        }
    }

    /// <summary>Swaps the backend (the desktop host does this once its device is open).</summary>
    public void UseBackend(IAudioBackend backend)
    {
        Backend = backend;
        backend.SetPaused(_paused);
        backend.SetMasterVolume(_volume);
    }

    internal void Update(float dt) => Backend.Update(dt);

    public void Dispose() => Backend.Dispose();
}

public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsAlive) Runtime.Audio.Backend.SetVolume(this, _volume);
        }
    }

    /// <summary>Muted sources keep playing silently, as engines do.</summary>
    public bool Mute { get; set; }

    public bool IsPlaying => IsAlive && Runtime.Audio.Backend.IsPlaying(this);

    public void Play()
    {
        if (Clip is null || !IsAlive) return;
        var backend = Runtime.Audio.Backend;
        backend.Play(this, Clip, Loop);
        backend.SetVolume(this, Mute ? 0 : _volume);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsAlive) return;
        Runtime.Audio.Backend.PlayOneShot(this, clip, Mute ? 0 : _volume * volumeScale);
    }

    public void Stop()
    {
        if (IsAlive) Runtime.Audio.Backend.Stop(this);
    }

    public void Pause()
    {
        if (IsAlive) Runtime.Audio.Backend.Pause(this);
    }

    public void UnPause()
    {
        if (IsAlive) Runtime.Audio.Backend.Resume(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Runtime.Audio.Backend.Stop(this);
    }
}
