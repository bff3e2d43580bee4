using TransitDrive.Engine.Input;
using TransitDrive.Game.FrontEnd.Shop;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.LevelPlay;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Game.Tests.FrontEnd;

/// <summary>The shop and its pop-ups played with the keyboard or a gamepad alone, from the main menu on.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ShopKeysTests
{
    private static string? Focused(MenuWorld w) => w.Runtime.UI.Focused?.Name;

    private static void Pad(MenuWorld w, GamepadButton b)
    {
        w.Runtime.Input.SetDeviceGamepadButton(b, true);
        w.Step();
        w.Runtime.Input.SetDeviceGamepadButton(b, false);
        w.Step();
    }

    [Fact]
    public void A_keyboard_player_chooses_a_level_and_starts_it_from_the_shop()
    {
        using var w = new MenuWorld();
        var loaded = new List<string>();
        w.Runtime.Scenes.SceneLoaded += loaded.Add;
        w.Press(Key.Enter); // PLAY
        w.Press(Key.Enter); // level 1
        Assert.True(w.Shown(ShopScreens.PanelName));
        Assert.Equal(ShopScreens.PlayButton, Focused(w));

        // Escape is BACK: the level selection again, its level still in the ring.
        w.Press(Key.Escape);
        Assert.False(w.Shown(ShopScreens.PanelName));
        Assert.Equal(MainMenuScene.LevelButton(0), Focused(w));
        w.Press(Key.Enter);
        Assert.Equal(ShopScreens.PlayButton, Focused(w));

        w.Press(Key.Enter);
        w.Step(3);
        Assert.Contains("GamePlay", loaded);
    }

    [Fact]
    public void The_arrows_reach_the_carousel_and_the_buy_and_coin_pop_ups_each_take_enter_and_escape()
    {
        using var w = new MenuWorld(prefs: rt => rt.Preferences.SetInt("CASH", 350));
        w.Press(Key.Enter);
        w.Press(Key.Enter);
        w.Press(Key.Up); // shows the ring on PLAY
        w.Press(Key.Up);
        Assert.Equal(ShopScreens.RightButton, Focused(w));
        w.Press(Key.Enter);
        Assert.Equal(1, w.Menu.Shop.Shop.currentItem);

        // The locked livery shows BUY where PLAY was.
        w.Press(Key.Down);
        Assert.Equal(ShopScreens.BuyButton, Focused(w));
        w.Press(Key.Enter);
        Assert.True(w.Shown(ShopScreens.BuyPanelName));
        Assert.Equal(ShopScreens.YesButton, Focused(w));
        w.Press(Key.Escape);
        Assert.False(w.Shown(ShopScreens.BuyPanelName));
        Assert.Equal(350, w.Pref("CASH"));
        Assert.Equal(ShopScreens.BuyButton, Focused(w));

        w.Press(Key.Enter);
        w.Press(Key.Enter); // YES: 300 of the 350 coins
        Assert.Equal(50, w.Pref("CASH"));
        Assert.Equal(ShopScreens.PlayButton, Focused(w));

        // The next livery costs more than is left: the coin pop-up, closed by Escape.
        w.Press(Key.Up);
        Assert.Equal(ShopScreens.RightButton, Focused(w));
        w.Press(Key.Enter);
        w.Press(Key.Down);
        w.Press(Key.Enter); // BUY: straight to the pop-up
        Assert.False(w.Shown(ShopScreens.BuyPanelName));
        Assert.True(w.Shown("notEnoughCashPanel"));
        Assert.Equal(ShopScreens.CloseCashButton, Focused(w));
        w.Press(Key.Left);
        Assert.Equal(ShopScreens.CashVideoButton, Focused(w));
        w.Press(Key.Escape);
        Assert.False(w.Shown("notEnoughCashPanel"));
        Assert.True(w.Shown(ShopScreens.PanelName));

        // Up from BUY to the page arrow, and up again to the coins video.
        w.Press(Key.Up);
        w.Press(Key.Up);
        Assert.Equal(ShopScreens.EarnCoinsButton, Focused(w));
        w.Press(Key.Enter);
        var reward = w.Ads.tmpOnRewardedComplete;
        Assert.NotNull(reward);
        reward(ZarnAdsManager.RewardCompleteState, ZarnAdsManager.RewardTag);
        w.Step();
        Assert.Equal(150, w.Pref("CASH"));
    }

    [Fact]
    public void The_gamepad_works_the_shop_too()
    {
        using var w = new MenuWorld();
        Pad(w, GamepadButton.A);
        Pad(w, GamepadButton.A);
        Assert.True(w.Shown(ShopScreens.PanelName));
        // A pad press already shows the ring, so the first d-pad press moves it.
        Pad(w, GamepadButton.DPadLeft);
        Assert.Equal(ShopScreens.LeftButton, Focused(w));
        Pad(w, GamepadButton.A);
        Assert.Equal(3, w.Menu.Shop.Shop.currentItem);
        Pad(w, GamepadButton.B);
        Assert.False(w.Shown(ShopScreens.PanelName));
        Assert.True(w.Shown(MainMenuScene.LevelSelectionName));
    }
}
