/*
 * Simulates playback by counting elapsed seconds for each source, with no sound output. Play
 * creates a voice, Update ages it and drops it once a non-looping clip has run its length, and
 * IsPlaying reads what is left. Time therefore moves only as far as the deltas passed to Update.
 */
namespace TransitDrive.Engine.Audio;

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
    /// <summary>
    /// Kept apart from each voice's own flag, so lifting the global pause leaves individually
    /// paused sources paused.
    /// </summary>
    private bool _globalPause;

    public bool IsSilent => true;

    /// <summary>Every clip started, for tests.</summary>
    public List<string> Played { get; } = [];

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        // Replaces any voice the source already had, so playing again restarts from zero and
        // unpaused.
        _playing[source] = new Voice { Clip = clip, Loop = loop };
        Played.Add(clip.Name);
    }

    /// <summary>
    /// One-shots are only logged; they get no voice and do not affect IsPlaying.
    /// </summary>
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
            // A clip of 22050 samples at 44100 Hz lasts 0.5 s, so two updates of 0.25 finish it.
            if (!v.Loop && v.Elapsed >= v.Clip.Length) _finished.Add(src);
        }
        foreach (var src in _finished) _playing.Remove(src);
        _finished.Clear();
    }

    public void Dispose() => _playing.Clear();
}
