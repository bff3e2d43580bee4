using System.Runtime.CompilerServices;
using TransitDrive.Engine.Audio;

namespace TransitDrive.Game.Vehicles.Guide;

/// <summary>
/// The parking sensor's sounds, synthesised once and wrapped in clips of each audio system's own
/// (a clip carries its device's upload): a short pip, and the steady tone of something very near.
/// </summary>
public sealed class ProximitySounds
{
    public const float PipHz = 1960f;

    private static readonly ConditionalWeakTable<AudioSystem, ProximitySounds> Banks = new();

    private static readonly Lazy<(AudioClip Pip, AudioClip Tone)> Made = new(() => (MakePip(), MakeTone()));

    private ProximitySounds()
    {
        var (pip, tone) = Made.Value;
        Pip = new AudioClip(pip.Name, pip.Samples, pip.SampleRate);
        SteadyTone = new AudioClip(tone.Name, tone.Samples, tone.SampleRate);
    }

    public AudioClip Pip { get; }

    public AudioClip SteadyTone { get; }

    public static ProximitySounds For(AudioSystem audio) => Banks.GetValue(audio, static _ => new ProximitySounds());

    /// <summary>70 ms of a soft-edged square wave with a little of its octave, so it cuts through the engine.</summary>
    private static AudioClip MakePip() =>
        Synth.Tone("parking-pip", PipHz, PipHz, 0.07f, Waveform.Square, volume: 0.28f, attack: 0.004f, release: 0.012f);

    /// <summary>A loop of whole cycles of the same note, so it joins without a click.</summary>
    private static AudioClip MakeTone()
    {
        const int rate = Synth.SampleRate;
        var cycles = (int)MathF.Round(PipHz * 0.25f);
        var n = (int)MathF.Round(cycles * rate / PipHz);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            var phase = (double)i * cycles / n;
            data[i] = (float)(Math.Sign(Math.Sin(2 * Math.PI * phase)) * 0.2);
        }
        return new AudioClip("parking-tone", data, rate);
    }
}
