namespace TransitDrive.Engine.Audio;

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
            Backend.SetMasterVolume(Heard);
        }
    }

    private bool _muted;

    /// <summary>
    /// Silences everything without touching the volume or the pause the game chose (a window
    /// without focus is muted); the volume comes back as it was.
    /// </summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            Backend.SetMasterVolume(Heard);
        }
    }

    private float Heard => _muted ? 0f : _volume;

    /// <summary>Swaps the backend (the desktop host does this once its device is open).</summary>
    public void UseBackend(IAudioBackend backend)
    {
        Backend = backend;
        backend.SetPaused(_paused);
        backend.SetMasterVolume(Heard);
    }

    internal void Update(float dt) => Backend.Update(dt);

    public void Dispose() => Backend.Dispose();
}
