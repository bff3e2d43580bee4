/*
 * Checks the full-screen cross promotion: which game it shows, when it counts as loaded and which
 * events it raises. Tests hand a list straight to the handler that normally receives it from the
 * server controller, then show and close the ad through its methods or buttons. Closing is the
 * step that counts an impression and moves on to the next game; a list allows two closes for each
 * of its games. AdEventRecorder notes the class-wide events in order, and both it and the world
 * are disposed after each test.
 */
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.CrossPromo;
using static TransitDrive.Sdk.Tests.CrossPromo.CrossPromoViewsTests;
using static TransitDrive.Sdk.Tests.CrossPromo.CrossPromoWorld;

namespace TransitDrive.Sdk.Tests.CrossPromo;

/// <summary>Subscribes to all six class-wide events as the ads manager does, and records them in order.</summary>
internal sealed class AdEventRecorder : IDisposable
{
    public List<string> Events { get; } = [];
    /// <summary>
    /// When set, it is called inside the loaded handler, which lets a test see the ad's state at
    /// the very moment the event is raised.
    /// </summary>
    public Func<bool>? ReadOnLoaded { get; set; }
    public List<bool> LoadedSeenByHandler { get; } = [];

    public AdEventRecorder()
    {
        // The events are static and would keep this recorder alive and recording into later tests,
        // so Dispose must remove the same six handlers.
        CrossPromoInterstitial._onAdLoaded += Loaded;
        CrossPromoInterstitial._onAdOpening += Opening;
        CrossPromoInterstitial._onAdClosed += Closed;
        CrossPromoInterstitial._onAdFailedToLoad += FailedToLoad;
        CrossPromoInterstitial._onAdFailedToShow += FailedToShow;
        CrossPromoInterstitial._onUserEarnedReward += Reward;
    }

    private void Loaded(string t)
    {
        Events.Add("loaded:" + t);
        if (ReadOnLoaded is not null) LoadedSeenByHandler.Add(ReadOnLoaded());
    }

    private void Opening(string t) => Events.Add("opening:" + t);
    private void Closed(string t) => Events.Add("closed:" + t);
    private void FailedToLoad(string t) => Events.Add("failedToLoad:" + t);
    private void FailedToShow(string t) => Events.Add("failedToShow:" + t);
    private void Reward(string t) => Events.Add("reward:" + t);

    public void Dispose()
    {
        CrossPromoInterstitial._onAdLoaded -= Loaded;
        CrossPromoInterstitial._onAdOpening -= Opening;
        CrossPromoInterstitial._onAdClosed -= Closed;
        CrossPromoInterstitial._onAdFailedToLoad -= FailedToLoad;
        CrossPromoInterstitial._onAdFailedToShow -= FailedToShow;
        CrossPromoInterstitial._onUserEarnedReward -= Reward;
    }
}

[Collection(SdkStateCollection.Name)]
public sealed class CrossPromoInterstitialTests : IDisposable
{
    private readonly CrossPromoWorld _world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the recorder is already listening
    /// when the ad is created.
    /// </summary>
    private readonly AdEventRecorder _events = new();
    private readonly CrossPromoInterstitial _ad;

    public CrossPromoInterstitialTests()
    {
        _ad = CrossPromoObjects.CreateInterstitial(_world.Runtime);
        // One frame lets the new ad start before a test uses it.
        _world.Test.Step();
    }

    public void Dispose()
    {
        _events.Dispose();
        _world.Dispose();
    }

    private Button Control(string name) => _world.Runtime.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Null when the image has no sprite yet.
    /// </summary>
    private string? Picture => _ad._adImage!.Sprite?.Name;

    [Fact]
    public void Nothing_shows_before_a_list_arrives()
    {
        Assert.False(_ad.isLoaded());
        // Showing without a list must do nothing at all: no view and no failure event.
        _ad.showInterstitial();
        Assert.False(_ad.IsShowing);
        Assert.Empty(_events.Events);
    }

    [Fact]
    public void Two_games_show_in_turn_until_four_closes_exhaust_it()
    {
        _events.ReadOnLoaded = () => CrossPromoInterstitial.Instance!.isLoaded();
        _ad.CrossPromotionServerController__onInterstitialLoaded(Apps("g0", "g1"));
        // The loaded event goes out before the ad marks itself loaded, so a handler that asks
        // isLoaded gets false, and the same question after the call gets true.
        Assert.Equal([false], _events.LoadedSeenByHandler);
        Assert.True(_ad._isLoaded);
        Assert.Contains(Gated("CrossPromotionServerController__onInterstitialLoaded()", nameof(CrossPromoInterstitial)), _world.Lines);

        var shown = new List<string?>();
        // Two games allow 2 x 2 = 4 closes, so each is shown twice, in turn. After the fourth the
        // ad is no longer loaded, and a further show raises no event.
        for (var i = 0; i < 4; i++)
        {
            Assert.True(_ad.isLoaded());
            _ad.showInterstitial();
            Assert.True(_ad.IsShowing);
            shown.Add(Picture);
            Assert.True(Control(CrossPromoObjects.InterstitialClose).Click());
            Assert.False(_ad.IsShowing);
        }
        Assert.Equal(["g0", "g1", "g0", "g1"], shown);
        Assert.False(_ad.isLoaded());

        _ad.showInterstitial();
        Assert.False(_ad.IsShowing);
        // The loaded event carries "Interstitial", while opening and closed carry "video";
        // subscribers that compare the text depend on this.
        Assert.Equal(["loaded:Interstitial", .. Enumerable.Range(0, 4).SelectMany(_ => new[] { "opening:video", "closed:video" })], _events.Events);
    }

    [Fact]
    public void Install_opens_the_store_page_closes_and_counts_one_impression()
    {
        var analytics = _world.AddAnalytics();
        List<string>? loggedBeforeOpening = null;
        // Copies the analytics events at the moment the store page is opened, which proves that
        // the click is logged before the player leaves the game.
        _world.Urls.OnLaunch = () => loggedBeforeOpening = analytics.Events.ToList();
        _ad.CrossPromotionServerController__onInterstitialLoaded(Apps("g0", "g1"));
        _ad.showInterstitial();
        // A second request while on screen reports opening again without moving on.
        _ad.showInterstitial();
        Assert.Equal("g0", Picture);

        Assert.True(Control(CrossPromoObjects.InstallButton).Click());
        Assert.Equal([Prefix + "g0"], _world.Urls.Opened);
        // Each show request logs an impression event, so there are two, whereas ImpressionCount
        // below is 1 because it goes up only on closing.
        Assert.Equal(["cp_inter_Impr_g0", "cp_inter_Impr_g0", "cp_inter_clk_g0"], loggedBeforeOpening);
        Assert.Equal(["loaded:Interstitial", "opening:video", "opening:video", "closed:video"], _events.Events);
        Assert.False(_ad.IsShowing);
        Assert.Equal((1, 4), (_ad.ImpressionCount, _ad.MaxImpressions));
        Assert.Equal("g1", Picture);
    }

    [Fact]
    public void A_later_list_reloads_it_without_resetting_the_count()
    {
        // Three games allow six closes, and three are used. The new list of one lowers the maximum
        // to 2 but leaves the count at 3; its arrival alone makes the ad loaded again. One more
        // close gives 4 against 2, and the ad is used up.
        _ad.CrossPromotionServerController__onInterstitialLoaded(Apps("g0", "g1", "g2"));
        for (var i = 0; i < 3; i++)
        {
            _ad.showInterstitial();
            _ad.hideInterstitial();
        }
        // Index 3 lies beyond the new list of one: it starts again from its first game.
        _ad.CrossPromotionServerController__onInterstitialLoaded(Apps("h0"));
        Assert.True(_ad.isLoaded());
        Assert.Equal("h0", Picture);
        _ad.showInterstitial();
        _ad.hideInterstitial();
        Assert.Equal((4, 2), (_ad.ImpressionCount, _ad.MaxImpressions));
        Assert.False(_ad.isLoaded());
    }

    /// <summary>
    /// Each close moves the place on by one. After one close the place is 1, which exists in the
    /// new list of two and gives h1; places 2 and 3 lie beyond it and fall back to h0.
    /// </summary>
    [Theory]
    [InlineData(1, "h1")]
    [InlineData(2, "h0")]
    [InlineData(3, "h0")]
    public void A_shorter_list_keeps_the_place_reached_or_starts_again_when_it_lies_beyond(int closes, string expected)
    {
        _ad.CrossPromotionServerController__onInterstitialLoaded(Apps("g0", "g1", "g2", "g3"));
        for (var i = 0; i < closes; i++)
        {
            _ad.showInterstitial();
            _ad.hideInterstitial();
        }

        _ad.CrossPromotionServerController__onInterstitialLoaded(Apps("h0", "h1"));

        Assert.Equal(expected, Picture);
        Assert.Equal(expected, _ad.CurrentPackage);
        // The picture, CurrentPackage and the page opened must agree after the list is replaced,
        // or the player would be sent to a different game from the one shown.
        _ad.showInterstitial();
        Assert.True(Control(CrossPromoObjects.InstallButton).Click());
        Assert.Equal([Prefix + expected], _world.Urls.Opened);
    }

    [Fact]
    public void It_stays_on_screen_until_closed_whatever_the_time()
    {
        _ad.CrossPromotionServerController__onInterstitialLoaded(Apps("g0"));
        _ad.showInterstitial();
        // 300 frames of 0.1 s are 30 seconds of game time without a closing event.
        _world.Test.Step(300, 0.1f);
        Assert.True(_ad.IsShowing);
        Assert.Equal(["loaded:Interstitial", "opening:video"], _events.Events);
    }
}
