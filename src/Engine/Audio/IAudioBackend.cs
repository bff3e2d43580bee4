namespace TransitDrive.Engine.Audio;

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
