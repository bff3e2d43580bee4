using TransitDrive.Engine.Input;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.CrossPromo;

namespace TransitDrive.Game.Tests.LevelPlay;

/// <summary>The promotion's interstitial over the gameplay screens: the keys are the ad's while it is up.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FullScreenAdKeysTests
{
    private const string Store = "https://play.google.com/store/apps/details?id=com.pub.alpha";

    /// <summary>A level whose pause and fail placements are served by the promotion, which has one game to show.</summary>
    private static (LevelWorld W, CrossPromoInterstitial Ad) World()
    {
        // The placements are added and the interstitial created before play starts; the loaded
        // callback is invoked by hand afterwards, so no server is involved. The caller disposes
        // the world.
        var w = new LevelWorld();
        foreach (var placement in new[] { PlaceholderName.PauseBtn, PlaceholderName.GamePlayFail })
            w.Ads!._zarnAdType._zarnInterstitialMediation._placeHolder.Add(new PlaceHolder
            {
                _placeholderName = placement,
                _adNetworkName = [AdNetworkName.ZARNADS],
            });
        var ad = CrossPromoObjects.CreateInterstitial(w.Runtime);
        w.Play();
        ad.CrossPromotionServerController__onInterstitialLoaded(
            [new AppDetails(Store, new Sprite(Texture2D.Solid(4, 4, Color.White, "alpha")), "com.pub.alpha")]);
        return (w, ad);
    }

    /// <summary>
    /// One step with the key down and one with it up, so that a second press of the same key counts
    /// as new.
    /// </summary>
    private static void Press(LevelWorld w, Key key)
    {
        w.Runtime.Input.SetVirtualKey(key, true);
        w.Step();
        w.Runtime.Input.SetVirtualKey(key, false);
        w.Step();
    }

    [Fact]
    public void Behind_the_pause_promotion_esc_closes_the_ad_and_the_game_stays_paused()
    {
        var (w, ad) = World();
        // The world comes out of a tuple, so this extra variable is what disposes it at the end of
        // the test.
        using var _ = w;
        Press(w, Key.Escape);
        Assert.True(ad.IsShowing);
        Assert.True(w.Shown(GamePlayScreens.PauseScreenName));

        Press(w, Key.Escape);
        Assert.False(ad.IsShowing);
        Assert.True(w.Shown(GamePlayScreens.PauseScreenName));
        Assert.Equal(0f, w.TimeScale);

        // With the ad gone the same key is the pause screen's again.
        Press(w, Key.Escape);
        Assert.False(w.Shown(GamePlayScreens.PauseScreenName));
        Assert.Equal(1f, w.TimeScale);
    }

    [Fact]
    public void Behind_the_fail_promotion_enter_gets_past_the_ad_without_leaving_the_game_or_retrying()
    {
        var (w, ad) = World();
        using var _ = w;
        w.Manager.GameOver();
        w.Seconds(8);
        Assert.True(ad.IsShowing);
        Assert.True(w.Shown(GamePlayScreens.LevelFailScreenName));

        Press(w, Key.Enter);
        Assert.Empty(w.Launcher.Opened);
        Assert.False(ad.IsShowing);
        Assert.True(w.Shown(GamePlayScreens.LevelFailScreenName));
        Assert.NotEqual("GamePlay", w.Runtime.Scenes.ActiveSceneName);

        // With the ad gone the same key is the fail screen's again.
        Press(w, Key.Enter);
        Assert.Equal("GamePlay", w.Runtime.Scenes.ActiveSceneName);
        Assert.Empty(w.Launcher.Opened);
    }
}
