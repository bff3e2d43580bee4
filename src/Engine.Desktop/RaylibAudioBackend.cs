using Raylib_cs;
using TransitDrive.Engine.Audio;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Plays engine clips through Raylib's audio device. Each clip is uploaded once; each source gets
/// its own alias of it so sources play, pause and stop independently; one-shots share a small
/// pool of aliases per clip. Needs an open audio device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>How many copies of one clip may overlap as one-shots.</summary>
    public const int MaxOneShotsPerClip = 8;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public Sound Alias;
        public bool Loop;
        public bool Paused;
        public float Volume = 1f;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, List<Sound>> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> _pausedOneShots = [];
    private bool _globalPause;
    private bool _disposed;

    public bool IsSilent => false;

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        if (_disposed || !TryGetSound(clip, out var sound)) return;
        if (_voices.TryGetValue(source, out var v) && !ReferenceEquals(v.Clip, clip))
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
            _voices.Remove(source);
            v = null;
        }
        if (v is null)
        {
            v = new Voice { Clip = clip, Alias = Raylib.LoadSoundAlias(sound) };
            _voices[source] = v;
        }
        v.Loop = loop;
        v.Paused = false;
        Raylib.SetSoundVolume(v.Alias, v.Volume);
        Raylib.PlaySound(v.Alias);
        // Started under a global pause: it waits, and begins when the pause ends.
        if (_globalPause) Raylib.PauseSound(v.Alias);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        // Dropped rather than queued, so sounds made while muted do not burst out on unmute.
        if (_disposed || _globalPause || volume <= 0 || !TryGetSound(clip, out var sound)) return;
        if (!_oneShots.TryGetValue(clip, out var pool))
        {
            pool = [];
            _oneShots[clip] = pool;
        }
        var index = -1;
        for (var i = 0; i < pool.Count; i++)
        {
            if (Raylib.IsSoundPlaying(pool[i])) continue;
            index = i;
            break;
        }
        if (index < 0 && pool.Count < MaxOneShotsPerClip)
        {
            pool.Add(Raylib.LoadSoundAlias(sound));
            index = pool.Count - 1;
        }
        // Every copy busy: restart the one started longest ago, which sits at the front.
        if (index < 0) index = 0;
        var alias = pool[index];
        pool.RemoveAt(index);
        pool.Add(alias);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
    }

    public void Stop(AudioSource source)
    {
        if (_disposed || !_voices.TryGetValue(source, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        _voices.Remove(source);
    }

    public void Pause(AudioSource source)
    {
        if (_disposed || !_voices.TryGetValue(source, out var v)) return;
        v.Paused = true;
        Raylib.PauseSound(v.Alias);
    }

    public void Resume(AudioSource source)
    {
        if (_disposed || !_voices.TryGetValue(source, out var v) || !v.Paused) return;
        v.Paused = false;
        if (!_globalPause) Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_disposed || !_voices.TryGetValue(source, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(v.Alias, v.Volume);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (_disposed || _globalPause || !_voices.TryGetValue(source, out var v) || v.Paused) return false;
        // A looping voice counts as playing in the moment between its end and its restart.
        return v.Loop || Raylib.IsSoundPlaying(v.Alias);
    }

    public void SetPaused(bool paused)
    {
        if (_disposed || paused == _globalPause) return;
        _globalPause = paused;
        foreach (var v in _voices.Values)
        {
            if (v.Paused) continue;
            if (paused) Raylib.PauseSound(v.Alias);
            else Raylib.ResumeSound(v.Alias);
        }
        if (paused)
        {
            foreach (var pool in _oneShots.Values)
            foreach (var s in pool)
            {
                if (!Raylib.IsSoundPlaying(s)) continue;
                Raylib.PauseSound(s);
                _pausedOneShots.Add(s);
            }
        }
        else
        {
            foreach (var s in _pausedOneShots) Raylib.ResumeSound(s);
            _pausedOneShots.Clear();
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (!_disposed) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Update(float deltaSeconds)
    {
        if (_disposed || _globalPause) return;
        // Raylib sounds do not loop by themselves.
        foreach (var v in _voices.Values)
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return sound.FrameCount > 0;
        sound = Upload(clip);
        _sounds[clip] = sound;
        return sound.FrameCount > 0;
    }

    /// <summary>Converts float samples to 16-bit PCM; Raylib copies them into its own buffer.</summary>
    internal static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (!float.IsFinite(s)) s = 0;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }

    private static Sound Upload(AudioClip clip)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return default;
        var pcm = ToPcm16(clip.Samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, // frames: the clip is mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Aliases share their clip's data, so they go before the sounds they alias.
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        _voices.Clear();
        foreach (var pool in _oneShots.Values)
        foreach (var s in pool)
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }
        _oneShots.Clear();
        _pausedOneShots.Clear();
        foreach (var s in _sounds.Values)
            if (s.FrameCount > 0) Raylib.UnloadSound(s);
        _sounds.Clear();
    }
}
