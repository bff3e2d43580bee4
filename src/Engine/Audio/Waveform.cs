/*
 * Selects the oscillator formula used by Synth.Render; Noise ignores pitch.
 */
namespace TransitDrive.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }
