using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Platform.ZarnNativePopup;

namespace TransitDrive.Game.FrontEnd;

/// <summary>The rate-us and more-games panels: yes sends the player to the store, no just closes.</summary>
public sealed class RUMGController : Behaviour
{
    public const string DefaultDeveloperPage = "https://play.google.com/store/apps/developer?id=Zarn%20Games&hl=en";

    public GameObject? rateUsPannel;
    public GameObject? moreGamesPannel;
    public string IOSAppId = "IOSAppId";
    public string androidMoregames = DefaultDeveloperPage;
    public string IOSMoregames = "https://apps.apple.com/developer/zarn-games/id0000000000";

    public void openRateUsPannel() => rateUsPannel?.SetActive(true);

    public void rateUsYes()
    {
        // Closed first, so the game stays usable whatever the store does with the address.
        rateUsPannel?.SetActive(false);
        rateUs();
    }

    public void rateUsNo() => rateUsPannel?.SetActive(false);

    public void rateUs() => ZarnNativeRateUs.openNativeRateUs();

    public void openMoreGamesPannel() => moreGamesPannel?.SetActive(true);

    public void moreGamesYes()
    {
        moreGamesPannel?.SetActive(false);
        Runtime.Application.OpenURL(androidMoregames);
    }

    public void moreGamesNo() => moreGamesPannel?.SetActive(false);

    public void moreApps() => Runtime.Application.OpenURL(androidMoregames);
}
