/*
 * Drives the shop panel through simulated clicks and checks what it shows, stores and reports.
 * ShopWorld builds a menu canvas with the shop on a fresh test runtime, opens it, and offers
 * helpers that click, read texts and step frames. Each test builds its own world, acts through
 * those helpers and asserts on the shown objects, the stored preferences and the recorded
 * analytics events. The helpers force a layout before looking anything up by name, and a click is
 * followed by a frame so that its effect has run before the next look. Constants.vehicleNo is
 * static and outlives a world, so it is zeroed both on construction and on disposal.
 */
using System.Numerics;
using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.FrontEnd.Shop;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Tests.LevelPlay;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.FrontEnd;

/// <summary>
/// The shop as the menu opens it: on a canvas with the menu's navigation, the SDK's managers
/// switched on but not started (so they only record), the cross-promotion icons and the sound.
/// </summary>
public sealed class ShopWorld : IDisposable
{
    public ShopWorld(int cash = 0)
    {
        Constants.vehicleNo = 0;
        T = new TestRuntime(new RuntimeOptions { AudioBackend = new SilentAudioBackend() });
        Runtime.Preferences.SetInt("Sound", 1);
        Runtime.Preferences.SetInt("Music", 1);
        // The balance has to be stored before the panel is activated below, because tests read it
        // off the coins text straight after construction.
        Runtime.Preferences.SetInt("CASH", cash);
        // Loading the level scene only adds to a counter, so pressing Play can be checked without
        // building a level.
        Runtime.Scenes.Register(GamePlayUIManager.GamePlayScene, _ => GamePlayLoads++);

        // Firebase is already set here, since property initialisers run before the constructor's
        // body.
        Ads = RecordingSdk.AddManagers(Runtime, Firebase).Ads;
        IconsPanel = Runtime.CreateObject("CrossPromoIcons");
        Runtime.CreateObject("CrossPromo").AddComponent<CrossPromoClientController>(c => c._CrossPromoPannel = IconsPanel);
        SoundController.Create(Runtime);

        var canvas = Runtime.CreateObject("MenuCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // Starts switched off, so finding it active after a press on Play proves that the press
        // turned it on.
        Loading = Runtime.CreateUiObject("LoadingImage", canvas, r => r.Stretch(), active: false);
        Menu = canvas.AddComponent<MenusManager>(m => m._LoadingImage = Loading);
        Screens = ShopScreens.Build(Runtime, canvas, Menu);
        // The menu and the shop refer to each other: the build needs the menu, so the menu can be
        // given the panel only once the build has returned.
        Menu._shopScreen = Screens.Panel;
        // One frame passes before the panel is activated and one after, so a test begins with the
        // shop open and its first frame run.
        T.Step();
        Screens.Panel.SetActive(true);
        T.Step();
    }

    public TestRuntime T { get; }
    public GameRuntime Runtime => T.Runtime;
    public ZarnAdsManager Ads { get; }
    public RecordingFirebase Firebase { get; } = new();
    public GameObject IconsPanel { get; }
    public GameObject Loading { get; }
    public MenusManager Menu { get; }
    public ShopScreens Screens { get; }
    public shop_script Shop => Screens.Shop;
    public int GamePlayLoads { get; private set; }

    /// <summary>
    /// Read from the preferences at each call, so it tells what the shop stored; tests compare it
    /// with the coins text, which tells what the shop shows.
    /// </summary>
    public int Cash => Runtime.Preferences.GetInt("CASH");

    /// <summary>
    /// Steps whole frames of 0.02 s, rounded up: 0.05 s is 2.5 frames and so becomes 3.
    /// </summary>
    public void Seconds(float s) => T.Step((int)MathF.Ceiling(s / 0.02f), 0.02f);
    /// <summary>
    /// The icons are judged by scale and not by their active state: exactly unit scale counts as
    /// shown, any other scale as hidden.
    /// </summary>
    public bool IconsShown => IconsPanel.Transform.LocalScale == Vector3.One;

    /// <summary>Clicks a UI button by name, as a script would: it must be shown and take the click.</summary>
    public void Click(string name)
    {
        Runtime.UI.Layout(force: true);
        // Null comes out both when no such object is found and when it carries no Button; either
        // way the test stops at the next line with the name in the message.
        var button = Runtime.UI.FindUiObject(name)?.GetComponent<Button>();
        Assert.True(button is not null, name + " is not shown");
        Assert.True(button.Click(), name + " did not take the click");
        T.Step();
    }

    /// <summary>
    /// Serves to assert absence as well as presence, so a name the UI does not find is an answer
    /// here and not an error.
    /// </summary>
    public bool Shown(string name)
    {
        Runtime.UI.Layout(force: true);
        return Runtime.UI.FindUiObject(name) is not null;
    }

    /// <summary>
    /// A missing object or one without a Text gives a readable marker instead of null, so a failed
    /// comparison says why it failed.
    /// </summary>
    public string TextOf(string name)
    {
        Runtime.UI.Layout(force: true);
        return Runtime.UI.FindUiObject(name)?.GetComponent<Text>()?.Content ?? "(not shown)";
    }

    /// <summary>The plates of the items shown: exactly one, the item in view.</summary>
    public int[] PlatesShown() =>
        Enumerable.Range(0, Constants.TOTAL_LEVELS).Where(i => Shown("ShopItem" + (i + 1))).ToArray();

    /// <summary>The item whose model stands in the middle of the showroom once the slides have run.</summary>
    public int ModelInView()
    {
        // Sixty frames let the slide finish. Only then should a single model lie within 0.01 of
        // its parent's origin; Single fails when none or several do, which would mean a slide
        // stopped halfway or two models overlapping.
        T.Step(60);
        var centred = Screens.Carousel.vehicals.Select((v, i) => (v, i)).Where(p => p.v.Transform.LocalPosition.Length() < 0.01f).ToArray();
        return Assert.Single(centred).i;
    }

    /// <summary>Completes (or not) the rewarded video the last click asked for.</summary>
    public void FinishVideo(bool completed)
    {
        // The callback is taken and cleared before it is called, so a request made during the call
        // is kept, and a second FinishVideo without a new click fails at the null check.
        var reward = Ads.tmpOnRewardedComplete;
        Assert.NotNull(reward);
        Ads.tmpOnRewardedComplete = null;
        // Both outcomes go through the same callback with the same tag; only the state string
        // tells a watched video from a skipped one.
        reward(completed ? ZarnAdsManager.RewardCompleteState : "incentivized_result_skipped", ZarnAdsManager.RewardTag);
        T.Step();
    }

    public void Dispose()
    {
        Constants.vehicleNo = 0;
        T.Dispose();
    }
}

/// <summary>
/// The tests change static game state, and xUnit does not run the classes of one collection in
/// parallel with each other.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ShopTests
{
    [Fact]
    public void A_clean_device_owns_the_first_livery_and_shows_every_other_locked_with_its_price()
    {
        using var w = new ShopWorld(cash: 250);
        Assert.Equal("250", w.TextOf(ShopScreens.CoinsTextName));
        Assert.Contains(w.Firebase.Events, e => e.Contains("shop_open", StringComparison.Ordinal));
        // Each pass checks the item in view and then pages right, so the loop index and the item
        // stay in step.
        for (var item = 0; item < ShopScreens.Prices.Length; item++)
        {
            Assert.Equal([item], w.PlatesShown());
            Assert.Equal(item, w.ModelInView());
            var locked = item != 0;
            Assert.Equal(locked, w.Shown(ShopScreens.BuyButton));
            Assert.Equal(locked, w.Shown(ShopScreens.LockName));
            Assert.Equal(!locked, w.Shown(ShopScreens.PlayButton));
            if (locked) Assert.Equal(ShopScreens.Prices[item].ToString(System.Globalization.CultureInfo.InvariantCulture), w.TextOf(ShopScreens.PriceTextName));
            // Each point of damage fills a fifth of the bar and the fill is capped: 3 gives 0.6,
            // while 5 or more gives 1. The comparison is to four decimals.
            Assert.Equal(Math.Min(1f, ShopScreens.Stats[item].damage * 0.2f), w.Shop.imgDamage!.FillAmount, 4);
            w.Click(ShopScreens.RightButton);
        }
    }

    /// <summary>
    /// The rows rest on there being four items: four presses either way come back to 0, and one
    /// press left from 0 lands on 3.
    /// </summary>
    [Theory]
    [InlineData(ShopScreens.RightButton, 4, 0)]
    [InlineData(ShopScreens.LeftButton, 1, 3)]
    [InlineData(ShopScreens.LeftButton, 4, 0)]
    public void Paging_goes_round_from_either_end(string button, int presses, int expected)
    {
        using var w = new ShopWorld();
        for (var i = 0; i < presses; i++) w.Click(button);
        Assert.Equal([expected], w.PlatesShown());
        Assert.Equal(expected, w.ModelInView());
    }

    /// <summary>
    /// Both sides of the price of 300: with exactly 300 the balance ends at 0, with 299 nothing is
    /// taken.
    /// </summary>
    [Theory]
    [InlineData(300, true, 0)]
    [InlineData(299, false, 299)]
    public void Buying_at_the_price_unlocks_and_one_coin_short_opens_the_pop_up(int cash, bool bought, int left)
    {
        using var w = new ShopWorld(cash);
        w.Click(ShopScreens.RightButton);
        // Pins the price both rows are built around, so a changed price fails here and not in the
        // less telling checks further down.
        Assert.Equal(300, ShopScreens.Prices[1]);
        w.Click(ShopScreens.BuyButton);
        // One coin short goes straight to the pop-up: no question about a purchase that cannot happen.
        Assert.Equal(bought, w.Shown(ShopScreens.BuyPanelName));
        Assert.Equal(!bought, w.Shown(shop_script.NotEnoughCashPanelName));
        // Only the affordable case has a question on screen that Yes can answer.
        if (bought)
        {
            Assert.Equal("Do you want to purchase this item for 300 coins?", w.TextOf(ShopScreens.BuyMessageName));
            w.Click(ShopScreens.YesButton);
        }

        Assert.Equal(left, w.Cash);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), w.TextOf(ShopScreens.CoinsTextName));
        Assert.False(w.Shown(ShopScreens.BuyPanelName));
        // A stored 10 under GUNS plus the item's index marks the item as owned; a key never
        // written reads as 0.
        Assert.Equal(bought ? 10 : 0, w.Runtime.Preferences.GetInt("GUNS1"));
        Assert.Equal(bought, w.Shown(ShopScreens.PlayButton));
        Assert.Equal(!bought, w.Shown(shop_script.NotEnoughCashPanelName));
        Assert.Equal(bought, w.Firebase.Events.Any(e => e.Contains("vehicle_1_purchased", StringComparison.Ordinal)));
        Assert.False(w.IconsShown);
    }

    [Fact]
    public void The_shop_counts_in_coins_with_the_coin_picture_and_never_a_dollar_sign()
    {
        // 350 covers the price of 300, so Buy brings up the question whose wording is looked for
        // below.
        using var w = new ShopWorld(cash: 350);
        w.Click(ShopScreens.RightButton);
        w.Click(ShopScreens.BuyButton);
        // Inactive children are included, so the texts of panels that are closed at this moment
        // are checked as well.
        var texts = w.Screens.Panel.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Content).ToList();
        Assert.DoesNotContain(texts, t => t.Contains('$'));
        Assert.Contains("Do you want to purchase this item for 300 coins?", texts);
        Assert.All(w.Screens.Panel.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.GameObject.Name == "Coin"),
            i => Assert.Same(MenuArt.CoinPicture, i.Sprite));
    }

    [Fact]
    public void Closing_the_not_enough_cash_pop_up_keeps_the_shop_and_the_icons_hidden()
    {
        using var w = new ShopWorld(cash: 10);
        w.Click(ShopScreens.RightButton);
        w.Click(ShopScreens.BuyButton);
        Assert.True(w.Shown(shop_script.NotEnoughCashPanelName));
        // Under the pop-up the shop takes no clicks.
        Assert.IsNotType<Button>(w.Runtime.UI.ButtonAt(w.Runtime.UI.FindUiObject(ShopScreens.BuyButton)!.GetComponent<RectTransform>()!.ScreenRect.Center));

        w.Click(ShopScreens.CloseCashButton);
        Assert.False(w.Shown(shop_script.NotEnoughCashPanelName));
        Assert.True(w.Shown(ShopScreens.BuyButton));
        // Closing the pop-up leads back to the shop, not to the menu, so the icons must stay
        // hidden.
        Assert.False(w.IconsShown);

        // Any other panel closed through the menu brings the icons back.
        w.Menu.backToMainMenuFrom(w.Screens.Panel);
        Assert.True(w.IconsShown);
    }

    [Fact]
    public void Three_completed_coin_videos_pay_300_and_one_not_watched_to_the_end_pays_nothing()
    {
        using var w = new ShopWorld();
        for (var i = 0; i < 3; i++)
        {
            // Every video needs its own click, because FinishVideo uses up the callback the click
            // left behind.
            w.Click(ShopScreens.EarnCoinsButton);
            w.FinishVideo(completed: true);
        }
        Assert.Equal(300, w.Cash);
        Assert.Equal("300", w.TextOf(ShopScreens.CoinsTextName));
        // Each finished video says what it paid, then goes.
        Assert.True(w.Shown(ShopScreens.CoinsEarnedName));
        Assert.Equal("+100 coins", w.TextOf(ShopScreens.CoinsEarnedTextName));
        // A tenth of a second beyond the display time, so the notice is not caught on its very
        // last frame.
        w.Seconds(shop_script.CoinsEarnedSeconds + 0.1f);
        Assert.False(w.Shown(ShopScreens.CoinsEarnedName));
        // Counted before the unfinished video below, so three events stand against three paid
        // videos.
        Assert.Equal(3, w.Firebase.Events.Count(e => e.Contains("EarnCoins", StringComparison.Ordinal)));

        w.Click(ShopScreens.EarnCoinsButton);
        w.FinishVideo(completed: false);
        Assert.Equal(300, w.Cash);
        Assert.False(w.Shown(ShopScreens.CoinsEarnedName));
    }

    /// <summary>
    /// 2,147,483,600 plus 100 would pass int.MaxValue by 53, so the balance stops at the maximum,
    /// and a full balance stays full. A negative one is simply added to: -50 + 100 = 50.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_600, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-50, 50)]
    public void A_coin_video_stops_at_the_top_of_the_balance_instead_of_wrapping(int before, int after)
    {
        using var w = new ShopWorld(cash: before);
        w.Click(ShopScreens.EarnCoinsButton);
        w.FinishVideo(completed: true);
        Assert.Equal(after, w.Cash);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), w.TextOf(ShopScreens.CoinsTextName));
    }

    [Fact]
    public void A_completed_video_from_the_pop_up_pays_and_closes_it()
    {
        // The sums followed through: 250 + 100 for the video = 350, then 350 - 300 for the item =
        // 50.
        using var w = new ShopWorld(cash: 250);
        w.Click(ShopScreens.RightButton);
        w.Click(ShopScreens.BuyButton);
        w.Click(ShopScreens.CashVideoButton);
        w.FinishVideo(completed: true);
        Assert.False(w.Shown(shop_script.NotEnoughCashPanelName));
        Assert.Equal(350, w.Cash);
        // Item 1 is still in view after the pop-up has closed, so the same button now leads to the
        // question.
        w.Click(ShopScreens.BuyButton);
        w.Click(ShopScreens.YesButton);
        Assert.Equal(50, w.Cash);
        Assert.True(w.Shown(ShopScreens.PlayButton));
    }

    [Fact]
    public void Play_drives_the_item_in_view_behind_the_loading_picture()
    {
        using var w = new ShopWorld();
        // Stored after the shop has opened, so the shop must look ownership up later than that for
        // the Play button to be there on item 2.
        w.Runtime.Preferences.SetInt("GUNS2", 10);
        w.Click(ShopScreens.RightButton);
        w.Click(ShopScreens.RightButton);
        w.Click(ShopScreens.PlayButton);
        Assert.Equal(2, Constants.vehicleNo);
        Assert.True(w.Loading.ActiveSelf);
        Assert.Equal(1, w.GamePlayLoads);
        Assert.Contains(w.Firebase.Events, e => e.Contains("vehicle_2_selected", StringComparison.Ordinal));
    }

    [Fact]
    public void Back_closes_the_shop_and_re_opening_shows_the_same_item()
    {
        using var w = new ShopWorld();
        // One step left from 0 is item 3; with the first item in view, a shop that went back to 0
        // on re-opening would pass unnoticed.
        w.Click(ShopScreens.LeftButton);
        w.Click(ShopScreens.BackButton);
        Assert.False(w.Screens.Panel.ActiveSelf);
        // The showroom with the models has an active state of its own, checked apart from the
        // panel's, and must be switched off too.
        Assert.False(w.Screens.Showroom.ActiveSelf);

        w.Screens.Panel.SetActive(true);
        w.T.Step();
        Assert.Equal([3], w.PlatesShown());
        Assert.Equal(3, w.ModelInView());
    }
}
