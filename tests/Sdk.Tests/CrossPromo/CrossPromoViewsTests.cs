/*
 * Drives the icon, banner and interstitial views in a headless runtime and checks what the player
 * would see, click and leave in the log. Many tests create a view, step a frame, pass it a list by
 * calling its loaded handler directly and then step simulated time, while the last two let the
 * server client fetch the lists over loopback. Objects are found by name, and visibility is read
 * from both the active flag and the scale. The views are reached through static instances and the
 * lists through static events, so every test disposes its world before the next one starts.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.CrossPromo;
using static TransitDrive.Sdk.Tests.CrossPromo.CrossPromoWorld;

namespace TransitDrive.Sdk.Tests.CrossPromo;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps the static
/// view instances, events and domain table from mixing between tests.
/// </summary>
[Collection(SdkStateCollection.Name)]
public sealed class CrossPromoViewsTests
{
    /// <summary>
    /// The texture carries the package name, so ShownIcon can tell from the sprite's name which
    /// game is on display. Apps("a") gives one entry whose address is Prefix + "a".
    /// </summary>
    internal static List<AppDetails> Apps(params string[] packages) =>
        packages.Select(p => new AppDetails(Prefix + p, new Sprite(Texture2D.Solid(4, 4, Color.White, p)), p)).ToList();

    /// <summary>
    /// Single throws when no live object has the name and also when two have it, so each lookup
    /// doubles as a check against leftover copies.
    /// </summary>
    private static GameObject Obj(CrossPromoWorld world, string name) =>
        world.Runtime.Objects.Single(o => o.Name == name && o.IsAlive);

    /// <summary>
    /// Both conditions matter because a panel can be hidden in two ways: it is inactive before a
    /// list arrives, while HideIcons leaves it active and sets its scale to zero.
    /// </summary>
    private static bool Visible(GameObject panel) => panel.ActiveInHierarchy && panel.Transform.LocalScale == Vector3.One;

    /// <summary>
    /// Steps one frame before returning, so the view has been through its first frame when the test
    /// acts. The caller takes over the world and has to dispose it.
    /// </summary>
    private static (CrossPromoWorld World, CrossPromoClientController Icons, GameObject Panel) IconsWorld()
    {
        var world = new CrossPromoWorld();
        var icons = CrossPromoObjects.CreateIcons(world.Runtime);
        world.Test.Step();
        return (world, icons, Obj(world, CrossPromoObjects.IconPanel));
    }

    private static string? ShownIcon(CrossPromoWorld world) =>
        Obj(world, CrossPromoObjects.IconButton).GetComponent<Image>()!.Sprite?.Name;

    /// <summary>
    /// ShowIcons is called while there is nothing to show, so the panel must stay inactive and both
    /// images off; the arrival of the list then brings the panel up without a second call.
    /// </summary>
    [Fact]
    public void Icons_wait_hidden_until_a_list_arrives_and_then_rotate_in_real_time_even_when_paused()
    {
        var (world, icons, panel) = IconsWorld();
        using var _ = world;
        var button = Obj(world, CrossPromoObjects.IconButton);
        icons.ShowIcons(ScreeName.MainMenu);
        Assert.False(panel.ActiveSelf);
        Assert.False(button.GetComponent<Image>()!.Enabled);
        Assert.False(Obj(world, CrossPromoObjects.IconBadge).GetComponent<Image>()!.Enabled);

        // Stopping the game clock before the list arrives means that any rotation seen below must
        // come from unscaled time.
        world.Runtime.Time.TimeScale = 0;
        icons.CrossPromotionServerController__onCrossPromoIconLoaded(Apps("a", "b", "c"));
        Assert.True(Visible(panel));
        Assert.True(Obj(world, CrossPromoObjects.IconBadge).GetComponent<Image>()!.Enabled);

        // (seconds of real time since the list arrived, game on display)
        var timeline = new (double At, string Shown)[] { (0, "a"), (4.9, "a"), (5.1, "b"), (9.9, "b"), (12, "c"), (15.1, "a") };
        var clock = 0.0;
        // Each game stays for five seconds: 4.9 and 5.1 lie on either side of the first change, 12
        // falls in the third slot (10 to 15), and 15.1 shows the wrap back to "a".
        foreach (var (at, shown) in timeline)
        {
            // Repeated adding of 0.1 drifts slightly, so without the small tolerance a sum just
            // under 4.9 would cost an extra step and land on the change at 5.0.
            while (clock < at - 1e-9)
            {
                world.Test.Step(1, 0.1f);
                clock += 0.1;
            }
            Assert.Equal(shown, ShownIcon(world));
        }
        Assert.Contains(Gated("onCrossPromoIconLoaded", nameof(CrossPromoClientController)), world.Lines);
    }

    /// <summary>
    /// Runs with and without an analytics manager, since a tap has to open the page in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_logs_then_opens_the_store_page_of_the_game_on_display(bool withAnalytics)
    {
        var (world, icons, _) = IconsWorld();
        using var __ = world;
        var analytics = withAnalytics ? world.AddAnalytics() : null;
        List<string>? loggedBeforeOpening = null;
        // The launcher calls this before it records the address, so the copied list holds just the
        // events logged before the page opened. It stays null without analytics.
        world.Urls.OnLaunch = () => loggedBeforeOpening = analytics?.Events.ToList();
        icons.CrossPromotionServerController__onCrossPromoIconLoaded(Apps("a", "b", "c"));
        // 120 steps of 0.1 make 12 seconds, two changes of five seconds each, so the third game is
        // on display.
        world.Test.Step(120, 0.1f);
        Assert.Equal("c", icons.CurrentPackage);

        Assert.True(Obj(world, CrossPromoObjects.IconButton).GetComponent<Button>()!.Click());
        Assert.Equal([Prefix + "c"], world.Urls.Opened);
        if (withAnalytics) Assert.Equal(["cp_icon_clk_c"], loggedBeforeOpening);
    }

    /// <summary>
    /// Each round steps 6 seconds, enough to pass a change, and with a single entry the rotation
    /// must come back to the same game.
    /// </summary>
    [Fact]
    public void One_game_stays_on_display()
    {
        var (world, icons, _) = IconsWorld();
        using var __ = world;
        icons.CrossPromotionServerController__onCrossPromoIconLoaded(Apps("solo"));
        for (var i = 0; i < 3; i++)
        {
            world.Test.Step(60, 0.1f);
            Assert.Equal("solo", ShownIcon(world));
        }
    }

    /// <summary>
    /// The placement is applied before the list arrives and must still hold afterwards, when the
    /// panel becomes visible.
    /// </summary>
    [Theory]
    [InlineData(ScreeName.MainMenu)]
    [InlineData(ScreeName.Loading)]
    [InlineData(ScreeName.GamePlay)]
    [InlineData(ScreeName.ItemSelection)]
    public void ShowIcons_applies_the_screen_placement(ScreeName screen)
    {
        var (world, icons, panel) = IconsWorld();
        using var _ = world;
        // The enum value is the index into the placement table, so the order of the table has to
        // follow ScreeName.
        var placement = icons._crossPromoModel[(int)screen];
        icons.ShowIcons(screen);
        icons.CrossPromotionServerController__onCrossPromoIconLoaded(Apps("a"));

        var rect = panel.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(placement.iconPosition.X, placement.iconPosition.Y), rect.AnchoredPosition);
        Assert.Equal(placement.iconSize, rect.SizeDelta);
        Assert.Equal(placement.hideButtonShowstatus == StatusOfCrossButtonShow.YES, icons._hideButton!.ActiveSelf);
        Assert.True(Visible(panel));

        // Hiding works through the scale alone here; the panel object stays active.
        icons.HideIcons();
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void ShowIcons_without_a_placement_entry_only_shows()
    {
        var (world, icons, panel) = IconsWorld();
        using var _ = world;
        var rect = panel.GetComponent<RectTransform>()!;
        var before = (rect.AnchoredPosition, rect.SizeDelta);
        // The value 7 has no entry in the table, so position and size must stay as they were
        // instead of the lookup failing.
        icons.ShowIcons((ScreeName)7);
        Assert.Equal(before, (rect.AnchoredPosition, rect.SizeDelta));
        // No list has arrived, so the scale is checked by itself; Visible would also require an
        // active panel.
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    /// <summary>
    /// A hide chosen by the player outranks ShowIcons, and ShowIconsAfterHiddenInterval is the call
    /// that lifts it.
    /// </summary>
    [Fact]
    public void The_hide_control_keeps_icons_off_until_shown_again_by_interval()
    {
        var (world, icons, panel) = IconsWorld();
        using var _ = world;
        icons.CrossPromotionServerController__onCrossPromoIconLoaded(Apps("a", "b"));
        icons.ShowIcons(ScreeName.MainMenu);
        Assert.True(Obj(world, CrossPromoObjects.IconHideButton).GetComponent<Button>()!.Click());
        Assert.True(icons.IsHiddenByPlayer);

        icons.ShowIcons(ScreeName.GamePlay);
        // Six seconds pass while hidden and the current game moves from "a" to "b", so the
        // rotation goes on out of sight.
        world.Test.Step(60, 0.1f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("b", icons.CurrentPackage);

        icons.ShowIconsAfterHiddenInterval();
        Assert.True(Visible(panel));
        // Another six seconds cross the next change, which must not hide the panel again.
        world.Test.Step(60, 0.1f);
        Assert.True(Visible(panel));
    }

    [Fact]
    public void Banner_hides_and_shows_at_the_entry_the_rotation_reached()
    {
        using var world = new CrossPromoWorld();
        var analytics = world.AddAnalytics();
        var banner = CrossPromoObjects.CreateBanner(world.Runtime);
        world.Test.Step();
        var panel = Obj(world, CrossPromoObjects.BannerPanel);
        Assert.False(panel.ActiveSelf);

        banner.CrossPromotionServerController__onCrossPromoBannerLoaded(Apps("a", "b", "c"));
        banner.ShowCrossPromoBanner();
        Assert.True(Visible(panel));
        banner.HideCrossPromoBanner();
        // The rotation runs on real time, so it goes on while the game is paused.
        world.Runtime.Time.TimeScale = 0;
        // 55 steps of 0.1 make 5.5 seconds, just past the first change, so showing the banner
        // again must reveal "b" and not restart at "a".
        world.Test.Step(55, 0.1f);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        banner.ShowCrossPromoBanner();
        Assert.Equal("b", Obj(world, CrossPromoObjects.BannerButton).GetComponent<Image>()!.Sprite!.Name);

        Assert.True(Obj(world, CrossPromoObjects.BannerButton).GetComponent<Button>()!.Click());
        Assert.Equal([Prefix + "b"], world.Urls.Opened);
        Assert.Equal(["cp_banner_clk_b"], analytics.Events);
        Assert.Contains(Gated("onCrossPromoBannerLoaded", nameof(CrossPromoBanner)), world.Lines);
    }

    [Fact]
    public void Views_survive_scene_loads_and_second_copies_destroy_themselves()
    {
        using var world = new CrossPromoWorld();
        var rt = world.Runtime;
        // The scene builds nothing, so the views found after the load must have been carried over.
        rt.Scenes.Register("Next", _ => { });
        var icons = CrossPromoObjects.CreateIcons(rt);
        var banner = CrossPromoObjects.CreateBanner(rt);
        var inter = CrossPromoObjects.CreateInterstitial(rt);
        world.Test.Step();

        // A second copy is already dead when its create call returns, and its canvas must be gone
        // too, as the count by name below shows.
        Assert.False(CrossPromoObjects.CreateIcons(rt).IsAlive);
        Assert.False(CrossPromoObjects.CreateBanner(rt).IsAlive);
        Assert.False(CrossPromoObjects.CreateInterstitial(rt).IsAlive);
        Assert.Single(rt.Objects, o => o.Name == CrossPromoObjects.IconsCanvas);

        rt.Scenes.Load("Next");
        world.Test.Step(2);
        Assert.Same(icons, CrossPromoClientController.Instance);
        Assert.Same(banner, CrossPromoBanner.Instance);
        Assert.Same(inter, CrossPromoInterstitial.Instance);
        Assert.All([icons, banner, (Behaviour)inter], v => Assert.True(v.IsAlive));
    }

    [Fact]
    public void Lists_from_the_server_reach_every_view()
    {
        using var world = new CrossPromoWorld().StandardContent();
        CrossPromoObjects.CreateAll(world.Runtime);
        var inter = CrossPromoInterstitial.Instance!;
        // The three forms arrive separately, so the wait covers all of them before anything is
        // checked.
        world.StepUntil(() => inter.isLoaded() && CrossPromoClientController.Instance!.CurrentPackage is not null
                                                && CrossPromoBanner.Instance!.CurrentPackage is not null);

        CrossPromoClientController.Instance!.ShowIcons(ScreeName.Loading);
        CrossPromoBanner.Instance!.ShowCrossPromoBanner();
        Assert.True(Visible(Obj(world, CrossPromoObjects.IconPanel)));
        Assert.True(Visible(Obj(world, CrossPromoObjects.BannerPanel)));
        Assert.Equal("com.pub.alpha", inter.CurrentPackage);
        // The served interstitials are 16 wide, against 8 for icons and 32 for banners, so the
        // width proves that the view received its own form.
        Assert.Equal(16, Obj(world, CrossPromoObjects.InterstitialImage).GetComponent<Image>()!.Sprite!.Texture.Width);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_view_hears_no_more_lists_while_the_other_goes_on(bool destroyIcons)
    {
        using var world = new CrossPromoWorld().StandardContent();
        CrossPromoObjects.CreateAll(world.Runtime);
        world.Test.Step();
        var gone = destroyIcons ? (Behaviour)CrossPromoClientController.Instance! : CrossPromoBanner.Instance!;
        // A delegate rather than a value, so that each poll in StepUntil reads the current package
        // afresh.
        Func<string?> kept = destroyIcons ? () => CrossPromoBanner.Instance!.CurrentPackage : () => CrossPromoClientController.Instance!.CurrentPackage;
        world.Runtime.Destroy(gone.GameObject);
        world.Test.Step();

        // Both lists handed over: the kept view shows one, and the test hears the other go out.
        var handedOver = false;
        // Listens on the destroyed view's event. Without it, a missing log line could merely mean
        // that the list had not been sent yet.
        void Heard(List<AppDetails> _) => handedOver = true;
        if (destroyIcons) CrossPromotionServerController._onCrossPromoIconLoaded += Heard;
        else CrossPromotionServerController._onCrossPromoBannerLoaded += Heard;
        try
        {
            world.StepUntil(() => kept() is not null && handedOver);
        }
        finally
        {
            // The events are static and would hold the handler after the test. Removing one that
            // was not added does nothing, so both can be removed without asking which was used.
            CrossPromotionServerController._onCrossPromoIconLoaded -= Heard;
            CrossPromotionServerController._onCrossPromoBannerLoaded -= Heard;
        }

        var (goneLine, keptLine) = destroyIcons
            ? (Gated("onCrossPromoIconLoaded", nameof(CrossPromoClientController)), Gated("onCrossPromoBannerLoaded", nameof(CrossPromoBanner)))
            : (Gated("onCrossPromoBannerLoaded", nameof(CrossPromoBanner)), Gated("onCrossPromoIconLoaded", nameof(CrossPromoClientController)));
        Assert.Contains(keptLine, world.Lines);
        Assert.DoesNotContain(goneLine, world.Lines);
        Assert.Null(destroyIcons ? (object?)CrossPromoClientController.Instance : CrossPromoBanner.Instance);
        // Handing a list to an event whose view is gone must not raise an error in the log either.
        Assert.Equal(0, world.Test.Log.Lines.Count(l => l.Level == Engine.Logging.LogLevel.Error));
    }
}
