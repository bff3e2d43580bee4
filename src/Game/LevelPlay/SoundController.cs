using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The game's one sound player: background music on <see cref="audioSourceBG"/>, effects on
/// <see cref="audioSource"/>, each request gated by the "Music" or "Sound" switch, read on every call.
/// Lives in the first scene and survives every scene load.
/// </summary>
public sealed class SoundController : Behaviour
{
    public const string ObjectName = "SoundController";

    #pragma warning disable IDE1006 // the design's names
    public static SoundController? instance;

    public AudioClip? bgMainMenu;
    public AudioClip? bgGamePlay;
    public AudioClip? levelComplete;
    public AudioClip? normalClick;
    public AudioClip? levelFail;
    public AudioClip? horn;
    public AudioClip? hitSound;

    /// <summary>The complete screen's chimes, one a star in order.</summary>
    public AudioClip[] StarChimes = [];

    public AudioSource? audioSourceBG;

    /// <summary>Taken at start from the controller's own object.</summary>
    public AudioSource? audioSource;
    #pragma warning restore IDE1006

    private bool _bgPaused;

    /// <summary>
    /// A controller with the game's synthesised clips: effects on its own object, music on a
    /// child, so the two sources never clash.
    /// </summary>
    public static SoundController Create(GameRuntime runtime)
    {
        var go = runtime.CreateObject(ObjectName);
        go.AddComponent<AudioSource>();
        var music = runtime.CreateObject("Music", go).AddComponent<AudioSource>(s => s.Loop = true);
        var ahead = Interlocked.Exchange(ref _ahead, null);
#pragma warning disable RS0030 // Done: taking the value does not wait; else they are made here, not waited for.
        var clips = ahead is { IsCompletedSuccessfully: true } ? ahead.Result : Synthesise();
#pragma warning restore RS0030
        return go.AddComponent<SoundController>(c =>
        {
            c.bgMainMenu = clips.Menu;
            c.bgGamePlay = clips.GamePlay;
            c.levelComplete = clips.Complete;
            c.normalClick = clips.Click;
            c.levelFail = clips.Fail;
            c.horn = clips.Horn;
            c.hitSound = clips.Hit;
            c.StarChimes = clips.Stars;
            c.audioSourceBG = music;
        });
    }

    private sealed record Clips(AudioClip Menu, AudioClip GamePlay, AudioClip Complete, AudioClip Click, AudioClip Fail,
        AudioClip Horn, AudioClip Hit, AudioClip[] Stars);

    private static Clips Synthesise() => new(GameSounds.MenuTheme(), GameSounds.GamePlayTheme(), GameSounds.LevelCompleteJingle(),
        GameSounds.Click(), GameSounds.LevelFailSting(), GameSounds.Horn(), GameSounds.Hit(),
        [GameSounds.StarChime(1), GameSounds.StarChime(2), GameSounds.StarChime(3)]);

    private static Task<Clips>? _ahead;

    /// <summary>
    /// Synthesises the clips on the pool for the next <see cref="Create"/>, which comes in the
    /// splash's second frame: made there, they took a few frames' time.
    /// </summary>
    public static void SynthesiseAhead() => Interlocked.CompareExchange(ref _ahead, Task.Run(Synthesise), null);

    protected override void Start()
    {
        Runtime.DontDestroyOnLoad(GameObject);
        instance = this;
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private bool MusicOn => Constants.IsMusicOn(Runtime) == 1;
    private bool SoundOn => Constants.IsSoundOn(Runtime) == 1;

    // ---- music ------------------------------------------------------------------------------

    #pragma warning disable IDE1006 // the design's names
    public void playBGMainMenu() => PlayMusic(bgMainMenu);

    public void playBGGamePlay() => PlayMusic(bgGamePlay);

    /// <summary>Continues music paused by <see cref="pauseBGSound"/>, or plays the current clip.</summary>
    public void resumeBGSound()
    #pragma warning restore IDE1006
    {
        if (!MusicOn || audioSourceBG is null) return;
        if (_bgPaused) audioSourceBG.UnPause();
        else audioSourceBG.Play();
        _bgPaused = false;
    }

    #pragma warning disable IDE1006 // the design's names
    public void pauseBGSound()
    #pragma warning restore IDE1006
    {
        if (audioSourceBG is null) return;
        audioSourceBG.Pause();
        _bgPaused = true;
    }

    public void StopMusic()
    {
        audioSourceBG?.Stop();
        _bgPaused = false;
    }

    #pragma warning disable IDE1006 // the design's names
    public void setBGSound(float volume)
    #pragma warning restore IDE1006
    {
        if (audioSourceBG is not null) audioSourceBG.Volume = volume;
    }

    private void PlayMusic(AudioClip? clip)
    {
        if (!MusicOn || audioSourceBG is null) return;
        audioSourceBG.Clip = clip;
        audioSourceBG.Loop = true;
        audioSourceBG.Play();
        _bgPaused = false;
    }

    // ---- effects ----------------------------------------------------------------------------

    #pragma warning disable IDE1006 // the design's names
    public void playNormalClickSound() => PlayEffect(normalClick);

    public void levelCompleteSound() => PlayEffect(levelComplete);

    public void levelFailSound() => PlayEffect(levelFail);

    public void hornSound() => PlayEffect(horn);

    public void playHitSound() => PlayEffect(hitSound);
    #pragma warning restore IDE1006

    public void StopSound() => audioSource?.Stop();

    /// <summary>Star <paramref name="star"/>'s chime (1 to 3), over whatever effect plays.</summary>
    public void PlayStarChime(int star)
    {
        if (!SoundOn || audioSource is null || star < 1 || star > StarChimes.Length) return;
        audioSource.PlayOneShot(StarChimes[star - 1]);
    }

    /// <summary>One effect at a time: a new one cuts off the one playing.</summary>
    private void PlayEffect(AudioClip? clip)
    {
        if (!SoundOn || audioSource is null || clip is null) return;
        audioSource.Clip = clip;
        audioSource.Loop = false;
        audioSource.Play();
    }
}
