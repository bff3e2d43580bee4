/*
 * Backs two pop-ups that start hidden or shown as their scene objects are set; the open and no
 * handlers only switch a panel's active state. Each yes handler hides its panel and then leaves
 * the game's UI, for the native rating call or for a web page, while `rateUs` and `moreApps` take
 * the same way out without touching a panel.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Platform.ZarnNativePopup;

namespace TransitDrive.Game.FrontEnd;

/// <summary>The rate-us and more-games panels: yes sends the player to the store, no just closes.</summary>
public sealed class RUMGController : Behaviour
{
    public const string DefaultDeveloperPage = "https://play.google.com/store/apps/developer?id=Zarn%20Games&hl=en";

    #pragma warning disable IDE1006 // the design's names
    /// <summary>
    /// May stay null: opening and closing then do nothing, yet a yes still goes on to the rating
    /// call.
    /// </summary>
    public GameObject? rateUsPannel;
    public GameObject? moreGamesPannel;
    #pragma warning restore IDE1006
    public string IOSAppId = "IOSAppId";
    #pragma warning disable IDE1006 // the design's names
    /// <summary>
    /// Read at each press by both `moreGamesYes` and `moreApps`, so a changed address takes effect
    /// from the next one.
    /// </summary>
    public string androidMoregames = DefaultDeveloperPage;
    #pragma warning restore IDE1006
    public string IOSMoregames = "https://apps.apple.com/developer/zarn-games/id0000000000";

    #pragma warning disable IDE1006 // the design's names
    public void openRateUsPannel() => rateUsPannel?.SetActive(true);

    public void rateUsYes()
    #pragma warning restore IDE1006
    {
        // Closed first, so the game stays usable whatever the store does with the address.
        rateUsPannel?.SetActive(false);
        rateUs();
    }

    #pragma warning disable IDE1006 // the design's names
    public void rateUsNo() => rateUsPannel?.SetActive(false);

    public void rateUs() => ZarnNativeRateUs.openNativeRateUs();

    public void openMoreGamesPannel() => moreGamesPannel?.SetActive(true);

    public void moreGamesYes()
    #pragma warning restore IDE1006
    {
        // Hidden before the address is opened, the same order as in `rateUsYes`.
        moreGamesPannel?.SetActive(false);
        Runtime.Application.OpenURL(androidMoregames);
    }

    #pragma warning disable IDE1006 // the design's names
    public void moreGamesNo() => moreGamesPannel?.SetActive(false);

    /// <summary>
    /// Leaves `moreGamesPannel` as it is, so a panel already open stays open.
    /// </summary>
    public void moreApps() => Runtime.Application.OpenURL(androidMoregames);
    #pragma warning restore IDE1006
}
