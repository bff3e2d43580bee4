/*
 * Checks how much memory the promoted games' pictures take once downloaded and decoded. Tests
 * write pictures into the world's content folder or use the sample catalogue, start the client and
 * wait until the icon, interstitial and banner lists have arrived. Kept then turns those lists
 * into sizes and byte counts, which are compared with the views on screen and with
 * PictureMemoryBudget. A picture that is left out keeps its entry in the list but carries a
 * placeholder texture.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Tests.Support;

namespace TransitDrive.Sdk.Tests.CrossPromo;

/// <summary>However large or many the promoted games' pictures, the promotion keeps them at the size they are shown and within one budget.</summary>
[Collection(SdkStateCollection.Name)]
public sealed class CrossPromoPictureMemoryTests
{
    /// <summary>
    /// Raw PNG rows hold one filter byte plus three bytes per pixel, so this comes to 4096 x 12289
    /// = 50,335,744 bytes. It is built on first use and then shared.
    /// </summary>
    private static readonly Lazy<byte[]> Huge = new(() => HostilePictures.Png(4096, 4096, colourType: 2, bitDepth: 8, rawLength: 4096L * (1 + 4096 * 3)));

    /// <summary>
    /// Relies on each entry having an icon, since a picture that was left out is a placeholder and
    /// not null.
    /// </summary>
    private static IEnumerable<Texture> Kept(IEnumerable<List<AppDetails>> lists) =>
        lists.SelectMany(l => l).Select(a => new Texture(a.packageName, a.icon!.Texture.Width, a.icon.Texture.Height, a.icon.Texture.IsPlaceholder, a.icon.Texture.Pixels.Length));

    /// <summary>
    /// Within this class the name hides the engine's own Texture. Bytes is the length of the
    /// decoded pixels, not of the downloaded file.
    /// </summary>
    private sealed record Texture(string Package, int Width, int Height, bool Placeholder, long Bytes);

    private static int BudgetLines(CrossPromoWorld w) => w.Lines.Count(l => l.Contains("picture budget", StringComparison.Ordinal));

    /// <summary>The rectangle a picture is drawn in at the reference window size.</summary>
    private static (float W, float H) Shown(GameRuntime rt, string name)
    {
        // Layout is forced because a rectangle read before it could be out of date or still empty.
        rt.UI.Layout(force: true);
        var rect = rt.Objects.First(o => o.Name == name && o.IsAlive).GetComponent<RectTransform>()!.ScreenRect;
        return (rect.Width, rect.Height);
    }

    [Fact]
    public void Oversized_pictures_are_kept_at_the_size_their_views_show_them()
    {
        // The running game's own id is among the three packages but is not promoted, which is why
        // each list is expected to hold two.
        using var w = new CrossPromoWorld().StandardContent("com.pub.alpha", CrossPromoWorld.AppId, "com.pub.beta");
        foreach (var p in new[] { "com.pub.alpha", "com.pub.beta" })
        {
            w.Content.Write($"CrossPromotion/Icons/{p}.png", Huge.Value);
            // The .jpg files get PNG data as well, so they load only if the decoder goes by
            // content and not by extension.
            w.Content.Write($"CrossPromotion/Interstitials/{p}.jpg", Huge.Value);
            w.Content.Write($"CrossPromotion/Banner/{p}.jpg", Huge.Value);
        }
        var rt = w.Runtime;
        CrossPromoObjects.CreateAll(rt);
        using var lists = new ListRecorder();
        w.StepUntil(() => lists.Total == 3, 60);
        // The three views are put on screen first, so that the rectangles measured below are those
        // of the real layout.
        CrossPromoClientController.Instance!.ShowIcons(ScreeName.MainMenu);
        CrossPromoBanner.Instance!.ShowCrossPromoBanner();
        CrossPromoInterstitial.Instance!.showInterstitial();
        w.Test.Step();

        // The flag tells whether the view keeps the picture's shape. Icon and interstitial do, so
        // a square is limited by the shorter side; the banner is stretched and must match both
        // sides.
        foreach (var (list, view, keepsShape) in new[]
                 {
                     (lists.Icons[0], CrossPromoObjects.IconButton, true),
                     (lists.Interstitials[0], CrossPromoObjects.InterstitialImage, true),
                     (lists.Banners[0], CrossPromoObjects.BannerButton, false),
                 })
        {
            var (vw, vh) = Shown(rt, view);
            Assert.Equal(2, list.Count);
            foreach (var t in Kept([list]))
            {
                Assert.False(t.Placeholder, $"{view}: {t.Package}");
                Assert.True(t.Width <= vw && t.Height <= vh, $"{view} is {vw}x{vh}; {t.Package}'s picture is kept at {t.Width}x{t.Height}");
                // No smaller than shown either: the square fills the shorter side, the stretched one both.
                if (keepsShape) Assert.Equal(Math.Min(vw, vh), Math.Max(t.Width, t.Height), 1f);
                else Assert.Equal((vw, vh), ((float)t.Width, (float)t.Height));
            }
        }
        Assert.Equal(0, BudgetLines(w));
        Assert.DoesNotContain(w.Test.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Pictures_past_the_budget_are_left_out_unfetched_with_one_line_and_their_views_show_the_placeholder()
    {
        // Sixteen games, so that the interstitials alone go past the budget. Two-digit numbers
        // keep the names of equal length and no name is the start of another, which the request
        // searches below rely on.
        var packages = Enumerable.Range(0, 16).Select(i => $"com.pub.game{i:00}").ToArray();
        using var w = new CrossPromoWorld().StandardContent([CrossPromoWorld.AppId, .. packages]);
        // Each exactly the interstitial's box, so nothing is scaled and each costs its full size.
        var fit = CrossPromoObjects.InterstitialPictureFit;
        var big = HostilePictures.Png(fit.MaxWidth, fit.MaxHeight, colourType: 2, bitDepth: 8, rawLength: (long)fit.MaxHeight * (1 + fit.MaxWidth * 3));
        foreach (var p in packages) w.Content.Write($"CrossPromotion/Interstitials/{p}.jpg", big);
        var view = CrossPromoObjects.CreateInterstitial(w.Runtime);
        using var lists = new ListRecorder();
        var client = w.StartClient();
        w.StepUntil(() => lists.Total == 3, 60);

        var all = Kept([lists.Icons[0], lists.Interstitials[0], lists.Banners[0]]).ToList();
        Assert.True(all.Where(t => !t.Placeholder).Sum(t => t.Bytes) <= CrossPromotionServerController.PictureMemoryBudget);
        // The client's own total must count the real pictures only; placeholders add nothing to
        // it.
        Assert.Equal(all.Where(t => !t.Placeholder).Sum(t => t.Bytes), client.PictureBytes);
        // Every game keeps its place; the small icons and banners all fit; the interstitials fit until the budget is spent.
        Assert.Equal(packages, lists.Interstitials[0].Select(a => a.packageName));
        Assert.All(Kept([lists.Icons[0], lists.Banners[0]]), t => Assert.False(t.Placeholder));
        var interstitials = Kept([lists.Interstitials[0]]).ToList();
        // Decoded pixels take four bytes each, although the file holds three. The division rounds
        // down, and what remains must have room for the small icons and banners, which are
        // expected to fit as well.
        var fits = (int)(CrossPromotionServerController.PictureMemoryBudget / ((long)fit.MaxWidth * fit.MaxHeight * 4));
        // Pictures are taken in list order, so the placeholders must form one unbroken run from
        // position fits to the end.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i >= fits), interstitials.Select(t => t.Placeholder));
        Assert.Equal(1, BudgetLines(w));
        // The first that does not fit is fetched to read its size; the ones after it are not fetched at all.
        Assert.Contains(w.ServerRequests, r => r.Contains($"Interstitials/{packages[fits]}.jpg", StringComparison.Ordinal));
        Assert.DoesNotContain(w.ServerRequests, r => packages[(fits + 1)..].Any(p => r.Contains($"Interstitials/{p}.jpg", StringComparison.Ordinal)));
        // One icon request per promoted game: none is fetched twice, and the running game's own
        // icon is not fetched.
        Assert.Equal(packages.Length, w.ServerRequests.Count(r => r.Contains("Icons/", StringComparison.Ordinal)));

        // The interstitial on a game left out shows the placeholder.
        for (var i = 0; i < fits; i++) view.populateButtonData();
        // The view starts at the first game when the list arrives, and each populateButtonData
        // call moves it on by one, so fits calls reach the first game left out.
        Assert.Equal(packages[fits], view.CurrentPackage);
        Assert.True(view._adImage!.Sprite!.Texture.IsPlaceholder);
        // One further call reaches a game whose picture was never requested; it must show the
        // placeholder too.
        view.populateButtonData();
        Assert.True(view._adImage!.Sprite!.Texture.IsPlaceholder);
    }

    [Fact]
    public void The_sample_catalogue_is_kept_whole()
    {
        // The world expects the folder above CrossPromotion as its content root, hence the parent
        // of the sample folder.
        var contentRoot = Path.GetDirectoryName(HostilePictures.SampleCrossPromotion)!;
        using var w = new CrossPromoWorld(contentRoot: contentRoot, appId: "com.zarn.transitdrive");
        using var lists = new ListRecorder();
        var client = w.StartClient();
        w.StepUntil(() => lists.Total == 3, 60);

        foreach (var list in new[] { lists.Icons[0], lists.Interstitials[0], lists.Banners[0] })
        {
            // Five entries in each list with no placeholder means that nothing in the sample was
            // dropped, whether for the budget or for a failed load.
            Assert.Equal(5, list.Count);
            Assert.All(Kept([list]), t => Assert.False(t.Placeholder, t.Package));
        }
        Assert.Equal(0, BudgetLines(w));
        // Well inside: a second catalogue as large would fit too.
        Assert.True(client.PictureBytes * 2 <= CrossPromotionServerController.PictureMemoryBudget, $"{client.PictureBytes} bytes");
    }
}
