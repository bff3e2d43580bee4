using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.CrossPromo;

namespace TransitDrive.Game.FrontEnd.Shop;

/// <summary>
/// The vehicle shop: one item in view with its stats, paging round the items, buying a locked one
/// with coins, 100 coins for a watched video, and play with the item in view as the vehicle number.
/// </summary>
#pragma warning disable IDE1006 // the design's names
public sealed class shop_script : Behaviour
#pragma warning restore IDE1006
{
    public const string NotEnoughCashPanelName = "notEnoughCashPanel";
    public const int VideoReward = 100;

    /// <summary>Its direct children are the items' display objects, in item order.</summary>
    #pragma warning disable IDE1006 // the design's names
    public Transform? listWeapons;

    public int[] pricesWeapons = [];
    public int currentItem;

    public GameObject? buyButton, playButton, lockImage;
    public GameObject? loadingScreen;

    /// <summary>Named "notEnoughCashPanel": the menu's close leaves the shop open for that name.</summary>
    public GameObject? noEnoughCashPanel;

    public Text? buyText;
    public Text? buyMSG;

    /// <summary>"+100 coins", up for <see cref="CoinsEarnedSeconds"/> after a finished coins video.</summary>
    public GameObject? CoinsEarnedPopUp;

    public const float CoinsEarnedSeconds = 2f;

    private double _earnedUntil;
    public GameObject? buyPanel;
    public Text? myCash;
    public weaponS[] weaponInfo = [];
    public Image? imgDamage, imgStamina;

    /// <summary>What the back button switches off.</summary>
    public GameObject[] listShop = [];
    #pragma warning restore IDE1006

    /// <summary>Shows the item in view as a model; optional.</summary>
    public VehicalSelectionController? Carousel;

    /// <summary>Loads the level with its loading picture; without one the shop loads the scene itself.</summary>
    public MenusManager? Menu;

    /// <summary>The shop's keyboard scope: its first focus is PLAY, or BUY where a locked item shows it instead.</summary>
    public FocusScope? Focus;

    private int Items => listWeapons?.ChildCount ?? 0;

    protected override void Update()
    {
        if (CoinsEarnedPopUp is { ActiveSelf: true } earned && Runtime.Time.UnscaledTime >= _earnedUntil) earned.SetActive(false);
    }

    protected override void OnEnable() => ZarnAnalyticsManager.Instance?.LogEvent(ZarnAnalyticsEvent.ShopOpen);

    protected override void Start()
    {
        refreshCash();
        visi(currentItem);
        if (weaponInfo.Length > 0) changeWInfo(weaponInfo[0]);
    }

    #pragma warning disable IDE1006 // the design's names
    public void refreshCash()
    #pragma warning restore IDE1006
    {
        if (myCash is not null) myCash.Content = Money(playerPrefz.getCash(Runtime));
    }

    #pragma warning disable IDE1006 // the design's names
    public void changeWInfo(weaponS cur)
    #pragma warning restore IDE1006
    {
        if (imgDamage is not null) imgDamage.FillAmount = Math.Clamp(cur.damage * 0.2f, 0f, 1f);
        if (imgStamina is not null) imgStamina.FillAmount = Math.Clamp(cur.staminaCost * 0.2f, 0f, 1f);
    }

    #pragma warning disable IDE1006 // the design's names
    public void visi(int x)
    #pragma warning restore IDE1006
    {
        if (listWeapons is not null)
            for (var i = 0; i < listWeapons.ChildCount; i++)
                listWeapons.GetChild(i).GameObject.SetActive(i == x);
        changeWInfo(weaponInfo[x]);
        Carousel?.ShowVehical(x);
        if (buyText is not null) buyText.Content = "";
        if (playerPrefz.getCurrentSword(Runtime) == x)
        {
            playButton?.SetActive(true);
            buyButton?.SetActive(false);
            lockImage?.SetActive(false);
        }
        else if (playerPrefz.gunIsUnlocked(x, Runtime))
        {
            buyButton?.SetActive(false);
            playButton?.SetActive(true);
            lockImage?.SetActive(false);
        }
        else
        {
            buyButton?.SetActive(true);
            lockImage?.SetActive(true);
            playButton?.SetActive(false);
            if (buyText is not null) buyText.Content = Money(pricesWeapons[currentItem]);
        }
        if (Focus is not null) Focus.Default = (playButton is { ActiveSelf: true } ? playButton : buyButton)?.GetComponent<Button>();
    }

    #pragma warning disable IDE1006 // the design's names
    public void right()
    #pragma warning restore IDE1006
    {
        currentItem = currentItem + 1 >= Items ? 0 : currentItem + 1;
        visi(currentItem);
    }

    #pragma warning disable IDE1006 // the design's names
    public void left()
    #pragma warning restore IDE1006
    {
        currentItem = currentItem - 1 < 0 ? Items - 1 : currentItem - 1;
        visi(currentItem);
    }

    #pragma warning disable IDE1006 // the design's names
    public void buyButtonFunc()
    #pragma warning restore IDE1006
    {
        // A purchase that cannot happen is not offered for confirming: the pop-up says what is missing.
        if (playerPrefz.getCash(Runtime) < pricesWeapons[currentItem])
        {
            noEnoughCashPanel?.SetActive(true);
            CrossPromoClientController.Instance?.HideIcons();
            return;
        }
        buyPanel?.SetActive(true);
        if (buyMSG is not null) buyMSG.Content = "Do you want to purchase this item for " + Number(pricesWeapons[currentItem]) + " coins?";
    }

    #pragma warning disable IDE1006 // the design's names
    public void buyButtonNo()
    #pragma warning restore IDE1006
    {
        buyPanel?.SetActive(false);
        CrossPromoClientController.Instance?.HideIcons();
    }

    #pragma warning disable IDE1006 // the design's names
    public void buyButtonYes()
    #pragma warning restore IDE1006
    {
        if (playerPrefz.deductCash(pricesWeapons[currentItem], Runtime))
        {
            playerPrefz.unlockThisGun(currentItem, Runtime);
            buyPanel?.SetActive(false);
            ZarnAnalyticsManager.Instance?.LogEvent(ZarnAnalyticsEvent.VehiclePurchased, currentItem);
            visi(currentItem);
            refreshCash();
        }
        else
        {
            buyPanel?.SetActive(false);
            noEnoughCashPanel?.SetActive(true);
        }
        CrossPromoClientController.Instance?.HideIcons();
    }

    public void SELECT_THIS() => visi(currentItem);

    #pragma warning disable IDE1006 // the design's names
    public void watchVideo()
    #pragma warning restore IDE1006
    {
        if (ZarnAdsManager.Instance is { IsAlive: true } ads) ads.ShowRewardedVideo(PlaceholderName.MainMenuRewarded, OnVideoResult);
    }

    /// <summary>Only a completed video pays.</summary>
    public void OnVideoResult(string adState, string adTag)
    {
        // The video may end after the menu has gone.
        if (!IsAlive || adState != ZarnAdsManager.RewardCompleteState) return;
        giveReward();
        buyPanel?.SetActive(false);
        noEnoughCashPanel?.SetActive(false);
        CoinsEarnedPopUp?.SetActive(true);
        _earnedUntil = Runtime.Time.UnscaledTime + CoinsEarnedSeconds;
        ZarnAnalyticsManager.Instance?.LogEvent(ZarnAnalyticsEvent.WatchVideoEarnCoins);
    }

    #pragma warning disable IDE1006 // the design's names
    public void giveReward()
    #pragma warning restore IDE1006
    {
        playerPrefz.AddCash(VideoReward, Runtime);
        refreshCash();
    }

    /// <summary>Plays the chosen level with the item in view; only owned items show this button.</summary>
    public void PLAY_BUTTON()
    {
        Constants.vehicleNo = currentItem;
        ZarnAnalyticsManager.Instance?.LogEvent(ZarnAnalyticsEvent.VehicleSelect, currentItem);
        loadingScreen?.SetActive(true);
        CrossPromoClientController.Instance?.ShowIcons(ScreeName.Loading);
        if (Menu is { IsAlive: true } m) m.LoadGamePlay();
        else Runtime.Scenes.Load(GamePlayUIManager.GamePlayScene);
    }

    #pragma warning disable IDE1006 // the design's names
    public void backButton()
    #pragma warning restore IDE1006
    {
        foreach (var go in listShop) go?.SetActive(false);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A figure in coins, shown beside the coin picture.</summary>
    private static string Money(int n) => Number(n);
}
