/*
 * Plays a level with ads, opens the pause, fail or complete screen over it and checks that no ad's
 * rectangle crosses a head-up box. The boxes are taken from the UI's draw list, so one that is not
 * drawn cannot clash, while the ads are looked up as objects. After the pause case the level is
 * resumed to see that the three boxes return.
 */
using System.Numerics;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Game.Tests.LevelPlay;

/// <summary>The head-up boxes and the ads the screens over a level bring up, by what is drawn where.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HudClearOfAdsTests
{
    private static readonly string[] Boxes = [GamePlayScreens.TimerPanelName, GamePlayScreens.HitCounterPanelName, GamePlayScreens.CoinsPanelName];

    /// <summary>The rectangles of the head-up boxes drawn now.</summary>
    private static List<(string Name, Rect Rect)> DrawnBoxes(LevelWorld w)
    {
        w.Runtime.UI.Layout(force: true);
        return w.Runtime.UI.DrawList.Where(g => Boxes.Contains(g.GameObject.Name)).Select(g => (g.GameObject.Name, g.RectTransform!.ScreenRect)).ToList();
    }

    private static List<(string Name, Rect Rect)> DrawnAds(LevelWorld w)
    {
        var ads = new List<(string, Rect)>();
        foreach (var name in new[] { ZarnAdsManager.Banner1ViewName, ZarnAdsManager.Banner2ViewName, ZarnAdsManager.NativeRectViewName })
            if (w.Runtime.UI.FindUiObject(name) is { } ad) ads.Add((name, ad.GetComponent<RectTransform>()!.ScreenRect));
        // The panel can be active and still be scaled to nothing, so both are checked before it
        // counts as shown.
        if (w.PromoBanner!._CrossPromoPannel is { ActiveInHierarchy: true } promo && promo.Transform.LocalScale != Vector3.Zero)
            ads.Add(("promotion banner", promo.GetComponent<RectTransform>()!.ScreenRect));
        return ads;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: 0 to 100
    /// beside 100 to 200 is clear.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData("pause")]
    [InlineData("fail")]
    [InlineData("complete")]
    public void No_banner_lies_over_a_head_up_box_on_the_screens_over_the_level(string screen)
    {
        // An odd level index: its complete screen brings up the promotion banner, not the rate-us panel.
        using var w = new LevelWorld(level: 1, ads: true).Play();
        w.Seconds(1);
        // All three boxes must be drawn before the screen opens, or their absence later would
        // prove nothing.
        Assert.Equal(3, DrawnBoxes(w).Count);

        switch (screen)
        {
            case "pause":
                w.Click(GamePlayScreens.VehiclePauseButton);
                break;
            case "fail":
                w.Manager.GameOver();
                w.Seconds(8);
                break;
            default:
                w.Manager.GameComplete();
                w.Seconds(2.1f);
                break;
        }
        w.Step();
        var ads = DrawnAds(w);
        // Without an ad in the list the loops below would pass with nothing compared.
        Assert.Contains(ads, a => a.Name == "promotion banner");
        foreach (var (box, r) in DrawnBoxes(w))
        foreach (var (ad, a) in ads)
            Assert.False(Overlap(r, a), $"{screen}: the {ad} {a} lies over the {box} {r}");

        if (screen != "pause") return;
        // Back to driving, the boxes are back.
        w.Click(GamePlayScreens.ResumeButton);
        w.Step();
        Assert.Equal(3, DrawnBoxes(w).Count);
    }
}
