/*
 * Checks how muting and the chosen listener volume combine into the master volume an audio device
 * receives. A probe backend stores the last master volume it was told, and the single test swaps
 * probes into one AudioSystem while changing volume and mute, so the order of its steps matters.
 */
using TransitDrive.Engine.Audio;

namespace TransitDrive.Engine.Tests.Audio;

public sealed class AudioMuteTests
{
    /// <summary>Records the master volume the device is told, which is what the player hears.</summary>
    private sealed class VolumeProbe : IAudioBackend
    {
        /// <summary>
        /// NaN equals neither 0 nor a chosen volume, so a probe that was never told a volume fails
        /// the assertions below.
        /// </summary>
        public float Master = float.NaN;
        public bool IsSilent => true;
        public void Play(AudioSource source, AudioClip clip, bool loop) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
        public void Stop(AudioSource source) { }
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void SetVolume(AudioSource source, float volume) { }
        public bool IsPlaying(AudioSource source) => false;
        public void SetPaused(bool paused) { }
        public void SetMasterVolume(float volume) => Master = volume;
        public void Update(float deltaSeconds) { }
        public void Dispose() { }
    }

    [Fact]
    public void Muting_silences_the_device_and_gives_back_the_volume_chosen_meanwhile()
    {
        var probe = new VolumeProbe();
        using var audio = new AudioSystem(new SilentAudioBackend());
        audio.ListenerVolume = 0.7f;
        // The volume was set before this probe was attached, so 0.7 can only reach it through the
        // switch itself.
        audio.UseBackend(probe);
        Assert.Equal(0.7f, probe.Master);

        audio.Muted = true;
        Assert.Equal(0f, probe.Master);
        audio.ListenerVolume = 0.4f;
        Assert.Equal(0f, probe.Master);
        // A device opened while muted starts silent too.
        var later = new VolumeProbe();
        audio.UseBackend(later);
        Assert.Equal(0f, later.Master);

        audio.Muted = false;
        Assert.Equal(0.4f, later.Master);
        Assert.Equal(0.4f, audio.ListenerVolume);
    }
}
