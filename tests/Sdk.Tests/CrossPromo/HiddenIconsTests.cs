/*
 * Checks that hiding the cross-promotion icons empties the UI draw list, by comparing what is
 * drawn after ShowIcons with what is left after HideIcons.
 */
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.CrossPromo;

namespace TransitDrive.Sdk.Tests.CrossPromo;

[Collection(SdkStateCollection.Name)]
public sealed class HiddenIconsTests
{
    [Fact]
    public void Hidden_icons_draw_nothing_not_even_the_badge_and_hide_letters()
    {
        using var world = new CrossPromoWorld();
        var icons = CrossPromoObjects.CreateIcons(world.Runtime);
        world.Test.Step();
        icons.CrossPromotionServerController__onCrossPromoIconLoaded(CrossPromoViewsTests.Apps("a"));

        // Forces a layout first, so the list reflects the latest show or hide; text is reported by
        // content, anything else by name.
        List<string> Drawn()
        {
            world.Runtime.UI.Layout(force: true);
            return world.Runtime.UI.DrawList.Select(g => g is Text t ? t.Content : g.Name).ToList();
        }

        icons.ShowIcons(ScreeName.MainMenu);
        Assert.Equal([CrossPromoObjects.IconButton, CrossPromoObjects.IconBadge, "AD", CrossPromoObjects.IconHideButton, "X"], Drawn());

        icons.HideIcons();
        Assert.Empty(Drawn());
    }
}
