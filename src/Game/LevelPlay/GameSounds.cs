using TransitDrive.Engine.Audio;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The game's sounds, synthesised: two looping tunes (melody, bass and a soft pad or beat over a
/// four-chord round) and five short effects. Each call renders a fresh clip.
/// </summary>
public static class GameSounds
{
    private const int Rate = Synth.SampleRate;

    /// <summary>A calm C major loop, 8 seconds: C, A minor, F, G.</summary>
    public static AudioClip MenuTheme()
    {
        const float eighth = 0.25f;
        int[] melody =
        [
            72, 76, 79, 76, 77, 76, 74, 72,
            69, 72, 76, 72, 74, 72, 71, 69,
            65, 69, 72, 77, 76, 74, 72, 69,
            71, 74, 79, 74, 77, 76, 74, 71,
        ];
        int[] bass = [48, 55, 45, 52, 41, 48, 43, 50];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];

        var length = (int)(melody.Length * eighth * Rate);
        var mix = new float[length];
        Add(mix, Synth.Melody("lead", Hz(melody), eighth, Waveform.Triangle, 0.30f), 0, 1f);
        Add(mix, Synth.Melody("bass", Hz(bass), eighth * 4, Waveform.Sine, 0.45f), 0, 1f);
        for (var bar = 0; bar < chords.Length; bar++)
            Add(mix, Synth.Chord("pad", Hz(chords[bar]), eighth * 8, Waveform.Sine, 0.22f), (int)(bar * eighth * 8 * Rate), 1f);
        return Finish("bgMainMenu", mix);
    }

    /// <summary>A brisk A minor loop, 6.4 seconds, with a ticking beat: A minor, F, C, G.</summary>
    public static AudioClip GamePlayTheme()
    {
        const float eighth = 0.2f;
        int[] melody =
        [
            69, 72, 76, 72, 74, 72, 69, 67,
            65, 69, 72, 74, 72, 69, 65, 69,
            67, 72, 76, 79, 76, 74, 72, 76,
            74, 71, 67, 71, 74, 79, 76, 74,
        ];
        int[] roots = [45, 41, 48, 43];
        var bass = new int[32];
        for (var i = 0; i < bass.Length; i++) bass[i] = roots[i / 8] + (i % 2 == 0 ? 0 : 12);

        var length = (int)(melody.Length * eighth * Rate);
        var mix = new float[length];
        Add(mix, Synth.Melody("lead", Hz(melody), eighth, Waveform.Square, 0.12f), 0, 1f);
        Add(mix, Synth.Melody("bass", Hz(bass), eighth, Waveform.Triangle, 0.35f), 0, 1f);
        var tick = Synth.Tone("tick", 8000, 6000, 0.03f, Waveform.Noise, 0.10f, 0.001f, 0.025f);
        var kick = Synth.Tone("kick", 120, 45, 0.12f, Waveform.Sine, 0.55f, 0.002f, 0.08f);
        for (var i = 0; i < melody.Length; i++)
        {
            var at = (int)(i * eighth * Rate);
            Add(mix, tick, at, i % 2 == 0 ? 0.6f : 1f);
            if (i % 4 == 0) Add(mix, kick, at, 1f);
        }
        return Finish("bgGamePlay", mix);
    }

    public static AudioClip Click() =>
        Synth.Tone("normalClick", 1500, 1000, 0.05f, Waveform.Sine, 0.35f, 0.002f, 0.035f);

    /// <summary>Two reedy notes a major third apart, like a bus horn.</summary>
    public static AudioClip Horn()
    {
        var mix = new float[(int)(0.6f * Rate)];
        Add(mix, Synth.Tone("low", 370, 368, 0.6f, Waveform.Square, 0.16f, 0.02f, 0.12f), 0, 1f);
        Add(mix, Synth.Tone("high", 466, 463, 0.6f, Waveform.Square, 0.13f, 0.02f, 0.12f), 0, 1f);
        Add(mix, Synth.Tone("body", 185, 184, 0.6f, Waveform.Sine, 0.25f, 0.02f, 0.12f), 0, 1f);
        return Finish("horn", mix);
    }

    /// <summary>A thud with a short crunch of noise.</summary>
    public static AudioClip Hit()
    {
        var mix = new float[(int)(0.28f * Rate)];
        Add(mix, Synth.Tone("thud", 160, 45, 0.28f, Waveform.Sine, 0.7f, 0.002f, 0.2f), 0, 1f);
        Add(mix, Synth.Tone("crunch", 1, 1, 0.12f, Waveform.Noise, 0.35f, 0.001f, 0.1f), 0, 1f);
        return Finish("hitSound", mix);
    }

    /// <summary>A rising C major arpeggio that lands on a held chord.</summary>
    public static AudioClip LevelCompleteJingle()
    {
        const float step = 0.12f;
        int[] run = [72, 76, 79, 84];
        var mix = new float[(int)((run.Length * step + 0.9f) * Rate)];
        Add(mix, Synth.Melody("run", Hz(run), step, Waveform.Triangle, 0.4f), 0, 1f);
        Add(mix, Synth.Chord("landing", Hz([72, 76, 79, 84]), 0.9f, Waveform.Triangle, 0.5f), (int)(run.Length * step * Rate), 1f);
        return Finish("levelComplete", mix);
    }

    /// <summary>
    /// The chime of the complete screen's star <paramref name="star"/> (1 to 3) lighting: a bell of
    /// a fundamental and its octave, a step higher for each star.
    /// </summary>
    public static AudioClip StarChime(int star)
    {
        var note = 79 + 4 * Math.Clamp(star - 1, 0, 2);
        var mix = new float[(int)(0.45f * Rate)];
        Add(mix, Synth.Tone("bell", Synth.Note(note), Synth.Note(note), 0.45f, Waveform.Sine, 0.5f, 0.003f, 0.4f), 0, 1f);
        Add(mix, Synth.Tone("shine", Synth.Note(note + 12), Synth.Note(note + 12), 0.3f, Waveform.Triangle, 0.2f, 0.003f, 0.27f), 0, 1f);
        return Finish(StarChimeName(star), mix);
    }

    public static string StarChimeName(int star) => "starChime" + star.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Three falling notes and a drooping last one.</summary>
    public static AudioClip LevelFailSting()
    {
        const float step = 0.26f;
        var mix = new float[(int)((3 * step + 0.8f) * Rate)];
        Add(mix, Synth.Melody("fall", Hz([67, 66, 65]), step, Waveform.Triangle, 0.4f), 0, 1f);
        Add(mix, Synth.Tone("droop", Synth.Note(64), Synth.Note(62), 0.8f, Waveform.Triangle, 0.4f, 0.01f, 0.4f), (int)(3 * step * Rate), 1f);
        return Finish("levelFail", mix);
    }

    private static float[] Hz(int[] midi) => Array.ConvertAll(midi, n => Synth.Note(n));

    private static void Add(float[] mix, AudioClip clip, int offset, float gain)
    {
        var src = clip.Samples;
        var n = Math.Min(src.Length, mix.Length - offset);
        for (var i = 0; i < n; i++) mix[offset + i] += src[i] * gain;
    }

    /// <summary>Scales the mix down if the layers together would clip.</summary>
    private static AudioClip Finish(string name, float[] mix)
    {
        var peak = 0f;
        foreach (var s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 0.85f)
        {
            var k = 0.85f / peak;
            for (var i = 0; i < mix.Length; i++) mix[i] *= k;
        }
        return new AudioClip(name, mix, Rate);
    }
}
