/*
 * Forwards one component's playback requests to the backend that the runtime's audio system holds
 * at that moment, passing itself as the key. It stores only settings, so whether it is playing is
 * asked of the backend on every read. The public playback methods do nothing while the component
 * is not alive.
 */
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Audio;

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
        // Play carries no volume, so the level has to follow it; a muted source starts at 0 but
        // still counts as playing.
        backend.SetVolume(this, Mute ? 0 : _volume);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsAlive) return;
        // The scale multiplies the source's own volume: 0.5 with a scale of 0.5 is sent as 0.25.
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
