namespace TransitDrive.Engine.Audio;

/// <summary>Mono samples in -1..1. Clips are made in code (see <see cref="Synth"/>).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend's handle for the uploaded sound, if any.</summary>
    internal object? BackendData { get; set; }
}
