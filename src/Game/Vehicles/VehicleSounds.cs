using System.Runtime.CompilerServices;
using TransitDrive.Engine.Audio;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// The synthesised vehicle sounds, made once per audio system (the backend uploads clips it has
/// seen, so a clip must not outlive the device it was uploaded to).
/// The backend cannot change pitch, so the engine is a set of loops at rising speeds that the
/// player cross-fades by engine speed.
/// </summary>
public sealed class VehicleSounds
{
    private static readonly ConditionalWeakTable<AudioSystem, VehicleSounds> Banks = new();

    /// <summary>Firing frequencies of the engine loops, idle first; neighbours are a fifth apart.</summary>
    public static readonly float[] EngineHz = [34f, 50f, 76f, 114f];

    // The synthesis is the same every time: it is done once, and each bank wraps the samples in
    // clips of its own, since a clip carries its device's upload.
    private static readonly Lazy<AudioClip[]> Made = new(() =>
    {
        var clips = new AudioClip[EngineHz.Length + 5];
        for (var i = 0; i < EngineHz.Length; i++) clips[i] = EngineLoop($"engine-{i}", EngineHz[i], 1000 + i);
        clips[EngineHz.Length] = Beeper();
        clips[EngineHz.Length + 1] = MakeHorn("horn", [277f, 349f], 0.7f);
        clips[EngineHz.Length + 2] = Hiss();
        clips[EngineHz.Length + 3] = RelayClick("indicator-tick", 2400f, 1f);
        clips[EngineHz.Length + 4] = RelayClick("indicator-tock", 1700f, 0.6f);
        return clips;
    });

    private VehicleSounds()
    {
        var made = Made.Value;
        EngineLoops = new AudioClip[EngineHz.Length];
        for (var i = 0; i < EngineHz.Length; i++) EngineLoops[i] = Fresh(made[i]);
        ReverseBeeper = Fresh(made[EngineHz.Length]);
        Horn = Fresh(made[EngineHz.Length + 1]);
        AirBrake = Fresh(made[EngineHz.Length + 2]);
        IndicatorTick = Fresh(made[EngineHz.Length + 3]);
        IndicatorTock = Fresh(made[EngineHz.Length + 4]);
    }

    private static AudioClip Fresh(AudioClip made) => new(made.Name, made.Samples, made.SampleRate);

    public AudioClip[] EngineLoops { get; }
    public AudioClip ReverseBeeper { get; }
    public AudioClip Horn { get; }
    public AudioClip AirBrake { get; }

    /// <summary>The indicator relay as the lamps come on, and as they go off.</summary>
    public AudioClip IndicatorTick { get; }
    public AudioClip IndicatorTock { get; }

    public static VehicleSounds For(AudioSystem audio) => Banks.GetValue(audio, static _ => new VehicleSounds());

    /// <summary>
    /// A diesel-like loop: a pulse train at the firing frequency through a soft low-pass, with
    /// a rumble an octave down and a little combustion noise. The length holds whole cycles, so
    /// the loop joins without a click.
    /// </summary>
    private static AudioClip EngineLoop(string name, float hz, int seed)
    {
        const int rate = Synth.SampleRate;
        // An even count, so the rumble an octave down also closes.
        var cycles = Math.Max(2, 2 * (int)MathF.Round(hz * 0.3f));
        var n = (int)MathF.Round(cycles * rate / hz);
        var data = new float[n];
        var rng = new Random(seed);
        var lowPass = 0f;
        var noise = 0f;
        // Two passes so the filter state at the join matches the start.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var phase = (double)i * cycles / n;
                var p = phase - Math.Floor(phase);
                var pulse = p < 0.18 ? 1.0 - p / 0.18 : 0.0;
                var sub = Math.Sin(2 * Math.PI * phase * 0.5);
                var harmonic = Math.Sin(2 * Math.PI * phase * 2) * 0.25;
                noise = noise * 0.7f + (float)(rng.NextDouble() * 2 - 1) * 0.3f;
                var raw = (float)(pulse * 0.9 + sub * 0.45 + harmonic) + noise * (float)pulse * 0.6f;
                lowPass += (raw - lowPass) * 0.18f;
                if (pass == 1) data[i] = lowPass * 0.5f;
            }
        }
        return new AudioClip(name, data, rate);
    }

    /// <summary>One second: a 1.1 kHz beep for half of it, silence for the rest.</summary>
    private static AudioClip Beeper()
    {
        const int rate = Synth.SampleRate;
        var data = new float[rate];
        var on = rate / 2;
        for (var i = 0; i < on; i++)
        {
            var env = MathF.Min(1f, MathF.Min(i / 200f, (on - i) / 200f));
            var t = i / (float)rate;
            data[i] = MathF.Sign(MathF.Sin(MathF.Tau * 1100f * t)) * 0.22f * env + MathF.Sin(MathF.Tau * 2200f * t) * 0.05f * env;
        }
        return new AudioClip("reverse-beeper", data, rate);
    }

    /// <summary>A two-note air horn: square-ish tones, slightly detuned, with a swell and a tail.</summary>
    private static AudioClip MakeHorn(string name, float[] notes, float seconds)
    {
        const int rate = Synth.SampleRate;
        var n = (int)(seconds * rate);
        var data = new float[n];
        var lowPass = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var env = MathF.Min(1f, t / 0.04f) * MathF.Min(1f, (seconds - t) / 0.12f);
            var v = 0f;
            foreach (var hz in notes)
            {
                v += MathF.Sign(MathF.Sin(MathF.Tau * hz * t)) * 0.5f;
                v += MathF.Sign(MathF.Sin(MathF.Tau * hz * 1.006f * t)) * 0.3f;
            }
            lowPass += (v / notes.Length - lowPass) * 0.25f;
            data[i] = lowPass * 0.45f * env;
        }
        return new AudioClip(name, data, rate);
    }

    /// <summary>The short hiss of air brakes letting off.</summary>
    private static AudioClip Hiss()
    {
        const int rate = Synth.SampleRate;
        var n = (int)(0.45f * rate);
        var data = new float[n];
        var rng = new Random(77);
        var hp = 0f;
        var prev = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var x = (float)(rng.NextDouble() * 2 - 1);
            hp = 0.9f * (hp + x - prev);
            prev = x;
            data[i] = hp * 0.25f * MathF.Min(1f, t * 20f) * (1f - t);
        }
        return new AudioClip("air-brake", data, rate);
    }

    /// <summary>A relay's click: a few milliseconds of a ringing tone over a burst of noise, dying fast.</summary>
    private static AudioClip RelayClick(string name, float hz, float loudness)
    {
        const int rate = Synth.SampleRate;
        var n = (int)(0.03f * rate);
        var data = new float[n];
        var rng = new Random((int)hz);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var env = MathF.Exp(-t * 260f);
            var ring = MathF.Sin(MathF.Tau * hz * t) * 0.6f + MathF.Sin(MathF.Tau * hz * 2.7f * t) * 0.2f;
            var noise = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 900f);
            data[i] = (ring * env + noise * 0.5f) * 0.35f * loudness;
        }
        return new AudioClip(name, data, rate);
    }
}
