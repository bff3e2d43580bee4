/*
 * Checks that a package name stays a single path segment in a picture address and a single query
 * value in a store link, whatever characters it holds. Each address is parsed back with Uri, so a
 * name that broke out of its place would show as another host, segment list, query or fragment.
 */
using TransitDrive.Sdk.CrossPromo;

namespace TransitDrive.Sdk.Tests.CrossPromo;

public sealed class CrossPromoAddressesTests
{
    private const string Base = "https://ads.briskel.com/CrossPromotion/";
    private const string Store = "https://play.google.com/store/apps/details?id=";

    /// <summary>
    /// The row ".." passes unescaped because the extension follows it directly: the segment becomes
    /// "...png", which is an ordinary name and not a step to the parent folder.
    /// </summary>
    [Theory]
    [InlineData("com.pub.alpha", "com.pub.alpha")]
    [InlineData("Com_Pub-2.game_X", "Com_Pub-2.game_X")]
    [InlineData("a/b", "a%2Fb")]
    [InlineData("../../AdsMediation/x", "..%2F..%2FAdsMediation%2Fx")]
    [InlineData("..", "..")]
    [InlineData("a?b=c", "a%3Fb%3Dc")]
    [InlineData("a#frag", "a%23frag")]
    [InlineData("user@evil.example", "user%40evil.example")]
    [InlineData("my game", "my%20game")]
    [InlineData("100%", "100%25")]
    [InlineData("a&id=b", "a%26id%3Db")]
    [InlineData("a\\b", "a%5Cb")]
    [InlineData("", "")]
    public void Package_names_become_one_segment_or_value(string package, string escaped)
    {
        var picture = CrossPromoAddresses.Picture(Base, "Icons/", package, ".png", "42.5");
        Assert.Equal(Base + "Icons/" + escaped + ".png?random=42.5", picture);
        var uri = new Uri(picture);
        Assert.Equal("ads.briskel.com", uri.Host);
        Assert.Equal(["/", "CrossPromotion/", "Icons/", escaped + ".png"], uri.Segments);
        Assert.Equal("?random=42.5", uri.Query);
        Assert.Equal("", uri.Fragment);

        var store = new Uri(CrossPromoAddresses.StorePage(Store, package));
        Assert.Equal(("play.google.com", "/store/apps/details", "?id=" + escaped), (store.Host, store.AbsolutePath, store.Query));
        // Unescaping gives back the exact name, so no two names can share one link.
        Assert.Equal(package, Uri.UnescapeDataString(store.Query["?id=".Length..]));
    }
}
