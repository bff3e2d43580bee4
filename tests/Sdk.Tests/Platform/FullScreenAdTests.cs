/*
 * Tests that an ad covering the screen stays above the banners for drawing and clicks, and keeps
 * key and gamepad presses from the game. Show builds a world whose served configuration names one
 * network, brings up the wanted ad and returns a Shown, which the two theories query and dispose.
 * A Behind component stands for the game and records the input that gets through to it. The last
 * test drives the cross promotion directly in a world of its own, using Press to move its focus.
 * Sharing a collection keeps xunit from running this class in parallel with the others in it.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform.Placeholder;
using TransitDrive.Sdk.Tests.CrossPromo;

namespace TransitDrive.Sdk.Tests;

/// <summary>Full-screen ads are the top layer while up: drawn over every banner, and holding the keys.</summary>
[Collection(SdkStateCollection.Name)]
public sealed class FullScreenAdTests
{
    public enum Kind { AdMobInterstitial, AdMobRewarded, UnityInterstitial, UnityRewarded, CrossPromotion }

    private const PlaceholderName Inter = PlaceholderName.GamePlayFail;
    private const PlaceholderName Rewarded = PlaceholderName.LvlRetryRewarded;

    private static List<AppDetails> Apps() =>
    [
        new AppDetails(CrossPromoWorld.Prefix + "com.pub.alpha", new Sprite(Texture2D.Solid(4, 4, Color.White, "alpha")), "com.pub.alpha"),
        new AppDetails(CrossPromoWorld.Prefix + "com.pub.beta", new Sprite(Texture2D.Solid(4, 4, Color.White, "beta")), "com.pub.beta"),
    ];

    /// <summary>What the game behind reads: every key press and held control it gets.</summary>
    private sealed class Behind : Behaviour
    {
        public readonly List<string> Seen = [];

        protected override void Update()
        {
            var input = Runtime.Input;
            foreach (var k in new[] { Key.Escape, Key.Enter, Key.P })
                if (input.GetKeyDown(k)) Seen.Add(k.ToString());
            foreach (var b in new[] { GamepadButton.A, GamepadButton.B, GamepadButton.Start })
                if (input.GetGamepadButtonDown(b)) Seen.Add("pad " + b);
            // An axis is read as held, not as pressed, so this adds an entry in every frame the
            // control is down. The tests therefore ask whether it occurs, not how often.
            if (input.GetAxis("Vertical") != 0) Seen.Add("Vertical");
        }
    }

    /// <summary>
    /// Owns the world: disposing this disposes it. Up and Rewards call their delegates on every
    /// read, so they give the state at that moment and not the state when the ad was shown.
    /// </summary>
    private sealed class Shown(AdsWorld world, GameObject root, Func<bool> up, Func<int> rewards) : IDisposable
    {
        public AdsWorld W { get; } = world;
        public GameObject Root { get; } = root;
        public bool Up => up();
        public int Rewards => rewards();
        /// <summary>
        /// Created once the ad is already up, so Seen holds nothing from the frames that led to it.
        /// </summary>
        public Behind Behind { get; } = world.Runtime.CreateObject("Behind").AddComponent<Behind>();
        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Starts the ads, shows the ad of the given kind and checks that its root object exists. The
    /// caller must dispose the result.
    /// </summary>
    private static Shown Show(Kind kind)
    {
        var network = kind is Kind.UnityInterstitial or Kind.UnityRewarded ? "Unity" : kind == Kind.CrossPromotion ? "ZarnAds" : "Admob";
        // The placement lists a single network, so the ad that comes up is the one the kind asks
        // for, with no other network to fall back on.
        var w = new AdsWorld().Serve(AdsDocs.Config(adType: AdsDocs.AdType(
            interstitial: AdsDocs.Placements((Inter.ToString(), [network])),
            rewarded: AdsDocs.Placements((Rewarded.ToString(), [network])))));
        CrossPromoInterstitial? cp = null;
        if (kind == Kind.CrossPromotion)
        {
            // The promotion object is created and given a frame before the ads start. Its apps are
            // then handed straight to the loaded callback, so no server reply is needed.
            cp = CrossPromoObjects.CreateInterstitial(w.Runtime);
            w.T.Step();
        }
        w.Start();
        cp?.CrossPromotionServerController__onInterstitialLoaded(Apps());

        // The reward callback and the delegate given to Shown share this one-element array, so
        // rewards that arrive after Show has returned are still counted.
        var rewards = new int[1];
        if (kind is Kind.AdMobRewarded or Kind.UnityRewarded) w.Ads.ShowRewardedVideo(Rewarded, (_, _) => rewards[0]++);
        else w.Ads.ShowInterstitial(Inter);
        w.T.Step();

        var name = kind switch
        {
            Kind.CrossPromotion => CrossPromoObjects.InterstitialPanel,
            Kind.AdMobRewarded or Kind.UnityRewarded => PlaceholderAdLayer.RewardedName,
            _ => PlaceholderAdLayer.InterstitialName,
        };
        var root = w.Ui(name);
        Assert.NotNull(root);
        // An ad counts as down whether its root was destroyed or merely deactivated.
        return new Shown(w, root, () => root.IsAlive && root.ActiveInHierarchy, () => rewards[0]);
    }

    /// <summary>
    /// Walks up the parents starting from the object itself, so a root counts as being under
    /// itself.
    /// </summary>
    private static bool Under(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }

    [Theory]
    [InlineData(Kind.AdMobInterstitial)]
    [InlineData(Kind.AdMobRewarded)]
    [InlineData(Kind.UnityInterstitial)]
    [InlineData(Kind.UnityRewarded)]
    [InlineData(Kind.CrossPromotion)]
    public void Banners_and_the_native_rectangle_put_up_after_the_ad_are_drawn_beneath_it(Kind kind)
    {
        using var s = Show(kind);
        var w = s.W;
        w.Ads.showBanner();
        w.Ads.showBanner2();
        w.Ads.showNativeRect();
        w.Settle();

        // OfType drops the views that aren't up. The assertions that follow name the ones that
        // must be there, so the loop below can't pass by having nothing to check.
        var views = new[] { ZarnAdsManager.Banner1ViewName, ZarnAdsManager.Banner2ViewName, ZarnAdsManager.NativeRectViewName }
            .Select(w.Ui).OfType<GameObject>().ToList();
        // The promotion keeps the native rectangle down by itself; the banners are up for every kind.
        Assert.Contains(views, v => v.Name == ZarnAdsManager.Banner2ViewName);
        if (kind != Kind.CrossPromotion) Assert.Contains(views, v => v.Name == ZarnAdsManager.NativeRectViewName);

        var list = w.Runtime.UI.DrawList.ToList();
        // The draw list runs from back to front, so this finds the ad's rearmost graphic. Whatever
        // has a lower index is beneath the whole ad. FindIndex gives -1 when there is none, hence
        // the check.
        var backdrop = list.FindIndex(g => Under(g.GameObject, s.Root));
        Assert.True(backdrop >= 0);
        foreach (var view in views)
        {
            var drawn = list.Select((g, i) => (g, i)).Where(p => Under(p.g.GameObject, view)).ToList();
            Assert.NotEmpty(drawn);
            Assert.All(drawn, p => Assert.True(p.i < backdrop, $"{p.g.Name} of {view.Name} is drawn over the {kind} ad"));
            // And a click there lands on the ad.
            var hit = w.Runtime.UI.HitTest(view.GetComponent<RectTransform>()!.ScreenRect.Center);
            Assert.True(hit is not null && Under(hit.GameObject, s.Root), $"{view.Name} takes clicks over the {kind} ad");
        }
    }

    /// <summary>
    /// The reward count is read well after the key press. For example, Enter on the AdMob rewarded
    /// video does nothing, so the ad is still up two frames later and pays one reward when it runs
    /// out; Escape ends it at once and the count stays 0.
    /// </summary>
    public static TheoryData<Kind, Key?, GamepadButton?, bool, int> KeyCases => new()
    {
        // kind, key, gamepad button -> still up afterwards, rewards once the video could have ended
        { Kind.AdMobInterstitial, Key.Escape, null, false, 0 },
        { Kind.AdMobInterstitial, null, GamepadButton.B, false, 0 },
        { Kind.AdMobInterstitial, Key.Enter, null, false, 0 },
        { Kind.UnityInterstitial, null, GamepadButton.A, false, 0 },
        { Kind.UnityInterstitial, Key.P, null, true, 0 },
        // A rewarded video's close button ends it early, without the reward; it has no main button.
        { Kind.AdMobRewarded, Key.Escape, null, false, 0 },
        { Kind.UnityRewarded, null, GamepadButton.B, false, 0 },
        { Kind.AdMobRewarded, Key.Enter, null, true, 1 },
        { Kind.UnityRewarded, null, GamepadButton.A, true, 1 },
        { Kind.CrossPromotion, Key.Escape, null, false, 0 },
        { Kind.CrossPromotion, null, GamepadButton.B, false, 0 },
        // The focus starts on the close button: Enter gets past the ad, it does not install.
        { Kind.CrossPromotion, Key.Enter, null, false, 0 },
        { Kind.CrossPromotion, null, GamepadButton.A, false, 0 },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void The_ad_takes_the_keys_and_the_game_behind_hears_none(Kind kind, Key? key, GamepadButton? pad, bool stillUp, int rewards)
    {
        using var s = Show(kind);
        var input = s.W.Runtime.Input;
        // Up is held from here to the end and never released, as a player keeps the accelerator
        // down. It shows whether held controls are kept from the game too, and whether they come
        // back.
        input.SetVirtualKey(Key.Up, true);
        if (key is { } k) input.SetVirtualKey(k, true);
        if (pad is { } b) input.SetDeviceGamepadButton(b, true);
        s.W.T.Step();
        // The key is down for one frame and up for the next. The pattern variables need new names
        // because those of the earlier if statements are still in scope.
        if (key is { } k2) input.SetVirtualKey(k2, false);
        if (pad is { } b2) input.SetDeviceGamepadButton(b2, false);
        s.W.T.Step();

        Assert.Equal(stillUp, s.Up);
        // Vertical is let through here because it is allowed once the ad has closed; the key that
        // closed the ad must not show up even then. While the ad stays up, the next check forbids
        // Vertical as well.
        Assert.DoesNotContain(s.Behind.Seen, x => x != "Vertical");
        if (stillUp) Assert.Empty(s.Behind.Seen);
        // Once the ad is gone, the held accelerator is the game's again.
        else Assert.Contains("Vertical", s.Behind.Seen);

        // Waits past the end of the video, so a reward paid late to an ad that was closed early
        // would be caught.
        s.W.Wait(6);
        s.W.Settle();
        Assert.Equal(rewards, s.Rewards);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that pressing the same key again
    /// counts as a new press.
    /// </summary>
    private static void Press(CrossPromoWorld world, Key key)
    {
        world.Runtime.Input.SetVirtualKey(key, true);
        world.Test.Step();
        world.Runtime.Input.SetVirtualKey(key, false);
        world.Test.Step();
    }

    [Fact]
    public void On_the_cross_promotion_enter_closes_and_installs_only_once_the_player_moves_to_install()
    {
        using var world = new CrossPromoWorld();
        var cp = CrossPromoObjects.CreateInterstitial(world.Runtime);
        world.Test.Step();
        cp.CrossPromotionServerController__onInterstitialLoaded(Apps());
        cp.showInterstitial();
        world.Test.Step();
        Assert.Equal(CrossPromoObjects.InterstitialClose, world.Runtime.UI.Focused?.Name);

        Press(world, Key.Enter);
        Assert.False(cp.IsShowing);
        Assert.Empty(world.Urls.Opened);

        // Each showing puts the focus back on the close button, so a second careless Enter would
        // not install either.
        cp.showInterstitial();
        world.Test.Step();
        Assert.Equal(CrossPromoObjects.InterstitialClose, world.Runtime.UI.Focused?.Name);
        Press(world, Key.Down); // shows the ring on the close button
        Assert.True(world.Runtime.UI.FocusVisible);
        // The first Down only made the ring visible; this one moves the focus.
        Press(world, Key.Down);
        Assert.Equal(CrossPromoObjects.InstallButton, world.Runtime.UI.Focused?.Name);
        Press(world, Key.Enter);
        // This second showing installs beta, the second entry of Apps(), so the expected address
        // depends on the order of that list.
        Assert.Equal([CrossPromoWorld.Prefix + "com.pub.beta"], world.Urls.Opened);
        Assert.False(cp.IsShowing);
    }
}
