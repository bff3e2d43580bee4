/*
 * Builds audio clips by computing their samples, so no sound files are involved. Tone, Melody and
 * Chord each size a buffer from a length in seconds, have Render fill it, and wrap it in an
 * AudioClip. Render does the oscillator and fade work. Nothing is shared between calls, and noise
 * is seeded, so equal arguments give equal samples.
 */
namespace TransitDrive.Engine.Audio;

/// <summary>Makes the game's sounds in code: tones, sweeps, chords and noise with a simple envelope.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A tone from <paramref name="startHz"/> gliding to <paramref name="endHz"/>.</summary>
    public static AudioClip Tone(string name, float startHz, float endHz, float seconds, Waveform wave = Waveform.Sine,
        float volume = 0.5f, float attack = 0.01f, float release = 0.05f, int seed = 1)
    {
        // At least one sample, so even a zero or negative length gives a non-empty clip.
        var n = Math.Max(1, (int)(seconds * SampleRate));
        var data = new float[n];
        Render(data, 0, n, startHz, endHz, wave, volume, attack, release, seed);
        return new AudioClip(name, data, SampleRate);
    }

    /// <summary>Notes played one after another, each <paramref name="noteSeconds"/> long.</summary>
    public static AudioClip Melody(string name, float[] notesHz, float noteSeconds, Waveform wave = Waveform.Triangle,
        float volume = 0.4f)
    {
        var per = (int)(noteSeconds * SampleRate);
        var data = new float[per * notesHz.Length];
        // A frequency of zero or below is a rest: its slot keeps the zeros of the new array. Each
        // note fades in and out within its own slot; at 0.1 s a note, note 2 starts at sample
        // 8820.
        for (var i = 0; i < notesHz.Length; i++)
            if (notesHz[i] > 0) Render(data, i * per, per, notesHz[i], notesHz[i], wave, volume, 0.005f, noteSeconds * 0.3f, i + 1);
        return new AudioClip(name, data, SampleRate);
    }

    /// <summary>Several tones sounding together.</summary>
    public static AudioClip Chord(string name, float[] notesHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.4f)
    {
        var n = (int)(seconds * SampleRate);
        var data = new float[n];
        var tmp = new float[n];
        foreach (var hz in notesHz)
        {
            Array.Clear(tmp);
            // Dividing the volume by the note count keeps the sum within the requested volume:
            // four notes at 0.4 get 0.1 each.
            Render(tmp, 0, n, hz, hz, wave, volume / notesHz.Length, 0.01f, seconds * 0.5f, 7);
            for (var i = 0; i < n; i++) data[i] += tmp[i];
        }
        return new AudioClip(name, data, SampleRate);
    }

    /// <summary>Midi note number to frequency (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void Render(float[] data, int offset, int count, float startHz, float endHz, Waveform wave,
        float volume, float attack, float release, int seed)
    {
        var rng = new Random(seed);
        double phase = 0;
        var attackN = Math.Max(1, (int)(attack * SampleRate));
        var releaseN = Math.Max(1, (int)(release * SampleRate));
        for (var i = 0; i < count; i++)
        {
            var t = count <= 1 ? 0 : i / (double)(count - 1);
            var hz = startHz + (endHz - startHz) * t;
            // Phase is summed in cycles, not computed from time times frequency, so the wave stays
            // continuous while the pitch glides.
            phase += hz / SampleRate;
            var p = phase - Math.Floor(phase);
            double v = wave switch
            {
                Waveform.Sine => Math.Sin(2 * Math.PI * p),
                Waveform.Square => p < 0.5 ? 1 : -1,
                Waveform.Triangle => 4 * Math.Abs(p - 0.5) - 1,
                Waveform.Saw => 2 * p - 1,
                _ => rng.NextDouble() * 2 - 1,
            };
            // The lower of the two ramps wins, capped at 1, so a sound shorter than attack plus
            // release never reaches full volume. The first sample is always 0.
            var env = Math.Min(1.0, Math.Min(i / (double)attackN, (count - i) / (double)releaseN));
            data[offset + i] = (float)(v * env * volume);
        }
    }
}
