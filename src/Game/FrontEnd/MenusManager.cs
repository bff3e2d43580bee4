using TransitDrive.Engine.Core;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.CrossPromo;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// The menu scene's navigation between its panels. This holds only what the shop needs: closing
/// a panel back to the menu, and loading the chosen level behind the loading picture.
/// </summary>
public sealed class MenusManager : Behaviour
{
    /// <summary>The shop, switched on once a level is chosen.</summary>
    public GameObject? _shopScreen;

    /// <summary>Full-screen picture shown while the gameplay scene loads.</summary>
    public GameObject? _LoadingImage;

    public void backToMainMenuFrom(GameObject fromGameObj)
    {
        var sound = SoundController.instance is { IsAlive: true } s ? s : null;
        sound?.playNormalClickSound();
        fromGameObj.SetActive(false);
        sound?.playBGMainMenu();
        Runtime.Audio.ListenerPaused = false;
        // Closing the shop's pop-up leaves the shop open, so its icons stay hidden.
        if (fromGameObj.Name != shop_script.NotEnoughCashPanelName)
            CrossPromoClientController.Instance?.ShowIcons(ScreeName.MainMenu);
    }

    /// <summary>Shows the loading picture and loads the level stored in <see cref="Constants.currentLevel"/>.</summary>
    public void LoadGamePlay()
    {
        _LoadingImage?.SetActive(true);
        Runtime.Scenes.Load(GamePlayUIManager.GamePlayScene);
    }
}
