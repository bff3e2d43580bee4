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
