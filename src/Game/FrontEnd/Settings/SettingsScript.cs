using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>The settings panel's sound and music toggles, each a picture of its state.</summary>
public sealed class SettingsScript : Behaviour
{
    /// <summary>Sound on, sound off, music on, music off.</summary>
    #pragma warning disable IDE1006 // the design's names
    public Sprite?[] btnImgList = new Sprite?[4];

    public Image? soundImg;
    public Image? musicImg;
    #pragma warning restore IDE1006

    // Awake too, so the first frame the panel is drawn already shows the stored state.
    protected override void Awake() => UI_Update();

    protected override void Start() => UI_Update();

    /// <summary>Only a stored 1 reads as on.</summary>
    public void UI_Update()
    {
        if (soundImg is not null) soundImg.OverrideSprite = Picture(Constants.IsSoundOn(Runtime) == 1 ? 0 : 1);
        if (musicImg is not null) musicImg.OverrideSprite = Picture(Constants.IsMusicOn(Runtime) == 1 ? 2 : 3);
    }

    public void SoundBtnClick()
    {
        Constants.SetSound(Constants.IsSoundOn(Runtime) == 1 ? 0 : 1, Runtime);
        // Switching sound on clicks; switching it off is silent.
        Sound?.playNormalClickSound();
        UI_Update();
    }

    public void MusicBtnClick()
    {
        if (Constants.IsMusicOn(Runtime) == 1)
        {
            Constants.SetMusic(0, Runtime);
            Sound?.StopMusic();
        }
        else
        {
            Constants.SetMusic(1, Runtime);
            Sound?.playBGMainMenu();
        }
        Sound?.playNormalClickSound();
        UI_Update();
    }

    private Sprite? Picture(int i) => i < btnImgList.Length ? btnImgList[i] : null;

    private static SoundController? Sound => SoundController.instance is { IsAlive: true } s ? s : null;
}
