/*
 * Checks the sound controller against a silent backend that records the names of the clips played,
 * and checks the generated clips themselves. The constructor hands the backend to the runtime,
 * creates the controller and runs one step before any test body starts. Tests set the two
 * preference switches through Switches, call the controller, then look at the recorded names and
 * at the state of its two sources.
 */
using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.LevelPlay;

[Collection(GameStateCollection.Name)]
public sealed class SoundTests : IDisposable
{
    private readonly SilentAudioBackend _audio = new();
    private readonly TestRuntime _t;
    private readonly SoundController _sound;

    public SoundTests()
    {
        _t = new TestRuntime(new RuntimeOptions { AudioBackend = _audio });
        _sound = SoundController.Create(_t.Runtime);
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The controller must read these at the time of each call, since tests change them midway.
    /// Only 1 means on; 0 and 2 both mean off.
    /// </summary>
    private void Switches(int music, int sound)
    {
        _t.Runtime.Preferences.SetInt("Music", music);
        _t.Runtime.Preferences.SetInt("Sound", sound);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Music_plays_only_while_the_music_switch_is_exactly_1(int music, bool plays)
    {
        Switches(music, 1);
        _sound.playBGMainMenu();
        // Resuming is tried too, so that a switched-off tune cannot start by that route.
        _sound.resumeBGSound();
        Assert.Equal(plays, _sound.audioSourceBG!.IsPlaying);
        Assert.Equal(plays, _audio.Played.Contains("bgMainMenu"));
    }

    [Fact]
    public void Pause_and_stop_act_whatever_the_switch_and_resume_continues_the_paused_tune()
    {
        Switches(1, 1);
        _sound.playBGMainMenu();
        Switches(0, 1);
        _sound.pauseBGSound();
        Assert.False(_sound.audioSourceBG!.IsPlaying);

        Switches(1, 1);
        // A restart would add another entry to the record, so an unchanged count proves that the
        // paused tune went on.
        var plays = _audio.Played.Count;
        _sound.resumeBGSound();
        Assert.True(_sound.audioSourceBG.IsPlaying);
        Assert.Equal(plays, _audio.Played.Count); // continued, not restarted

        Switches(0, 1);
        _sound.StopMusic();
        Assert.False(_sound.audioSourceBG.IsPlaying);
        _sound.playBGGamePlay();
        Assert.DoesNotContain("bgGamePlay", _audio.Played);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Every_effect_is_gated_by_the_sound_switch(int sound, bool plays)
    {
        Switches(1, sound);
        _sound.playNormalClickSound();
        _sound.hornSound();
        _sound.playHitSound();
        _sound.levelCompleteSound();
        _sound.levelFailSound();
        string[] all = ["normalClick", "horn", "hitSound", "levelComplete", "levelFail"];
        // The filter drops other clips. The comparison respects order, so each effect must appear
        // once, in the order of the calls above.
        Assert.Equal(plays ? all : [], _audio.Played.Where(all.Contains));
    }

    [Fact]
    public void A_hit_cuts_off_the_click_playing_on_the_one_effects_source()
    {
        Switches(1, 1);
        _sound.playNormalClickSound();
        _sound.playHitSound();
        // Both effects share one source, so its current clip tells which of them won.
        Assert.Same(_sound.hitSound, _sound.audioSource!.Clip);
        Assert.True(_sound.audioSource.IsPlaying);
        _sound.StopSound();
        Assert.False(_sound.audioSource.IsPlaying);
    }

    [Fact]
    public void The_controller_survives_scene_loads_and_its_music_loops()
    {
        Assert.Same(_sound, SoundController.instance);
        Assert.NotSame(_sound.audioSource, _sound.audioSourceBG);
        _t.Runtime.Scenes.Register("Other", _ => { });
        _t.Runtime.Scenes.LoadImmediately("Other");
        Assert.True(_sound.IsAlive);
        Assert.True(_sound.audioSourceBG!.Loop);
    }

    [Fact]
    public void Synthesised_clips_are_audible_and_never_clip()
    {
        // The order matters: the length checks below take the two tunes from positions 0 and 1 and
        // the click from position 2.
        AudioClip[] clips = [GameSounds.MenuTheme(), GameSounds.GamePlayTheme(), GameSounds.Click(), GameSounds.Horn(),
            GameSounds.Hit(), GameSounds.LevelCompleteJingle(), GameSounds.LevelFailSting()];
        foreach (var clip in clips)
        {
            var peak = clip.Samples.Max(MathF.Abs);
            // The lower bound rejects silence and the upper one rejects samples beyond full scale.
            Assert.InRange(peak, 0.05f, 1f);
        }
        Assert.True(clips[0].Length >= 6 && clips[1].Length >= 6, "the tunes loop over several bars");
        Assert.True(clips[2].Length < 0.2f, "a click is short");
    }
}
