/*
 * Pins the ZarnUtils conversions as tables of input and expected result: document text to network,
 * placement, banner position and banner size, then banner values to their AdMob counterparts, and
 * a domain to its base address. Text has to match exactly, and input without a match gets a
 * fallback that differs from one conversion to the next. The tests do not depend on each other,
 * but the domain test reads the shared ZarnDomains table and resets it first. Membership of the
 * SDK state collection keeps xUnit from running this class in parallel with others in that
 * collection.
 */
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Platform.AdMob;

namespace TransitDrive.Sdk.Tests;

/// <summary>The conversions between the ads document's texts and the SDK's enumerations.</summary>
[Collection(SdkStateCollection.Name)]
public sealed class ZarnUtilsTests
{
    /// <summary>
    /// An unlisted network, another casing, a trailing blank, empty and null all end in NONE, so a
    /// value missing from the document needs no check before the call.
    /// </summary>
    [Theory]
    [InlineData("Admob", AdNetworkName.ADMOB)]
    [InlineData("Unity", AdNetworkName.UNITY)]
    [InlineData("ZarnAds", AdNetworkName.ZARNADS)]
    [InlineData("Applovin", AdNetworkName.APPLOVIN)]
    [InlineData("Facebook", AdNetworkName.FACEBOOK)]
    [InlineData("IronSource", AdNetworkName.IRONSOURCE)]
    [InlineData("Mopub", AdNetworkName.MOPUB)]
    [InlineData("Vungle", AdNetworkName.NONE)]
    [InlineData("admob", AdNetworkName.NONE)]
    [InlineData("Admob ", AdNetworkName.NONE)]
    [InlineData("", AdNetworkName.NONE)]
    [InlineData(null, AdNetworkName.NONE)]
    public void Network_names_match_exactly(string? text, AdNetworkName expected) =>
        Assert.Equal(expected, ZarnUtils.GetNetworkNameEnumFromString(text));

    [Fact]
    public void Every_placement_name_gives_its_own_member_and_nothing_else_does()
    {
        // Walking the enumeration makes a newly added placement fail here until the conversion
        // knows its exact member name. NONE is skipped because it is the fallback, checked below.
        foreach (var member in Enum.GetValues<PlaceholderName>().Where(p => p != PlaceholderName.NONE))
            Assert.Equal(member, ZarnUtils.GetPlaceholderNameEnumFromString(member.ToString()));

        // The loop compares members by name only and would still pass after a renumbering, so one
        // numeric value is pinned too.
        Assert.Equal(16, (int)ZarnUtils.GetPlaceholderNameEnumFromString("LvlRetryRewarded"));
        foreach (var text in new[] { "Lvl Retry Rewarded", "lvlretryrewarded", "NONE", "", null })
            Assert.Equal(PlaceholderName.NONE, ZarnUtils.GetPlaceholderNameEnumFromString(text));
    }

    /// <summary>
    /// The centred texts differ from their member names ("TopCentre" gives Top), so parsing by
    /// member name would not do. "Center" gives Top even though BannerPosition has a Center member.
    /// </summary>
    [Theory]
    [InlineData("TopCentre", BannerPosition.Top)]
    [InlineData("TopLeft", BannerPosition.TopLeft)]
    [InlineData("TopRight", BannerPosition.TopRight)]
    [InlineData("BottomCentre", BannerPosition.Bottom)]
    [InlineData("BottomLeft", BannerPosition.BottomLeft)]
    [InlineData("BottomRight", BannerPosition.BottomRight)]
    [InlineData("bottomcentre", BannerPosition.Top)]
    [InlineData("Center", BannerPosition.Top)]
    [InlineData("", BannerPosition.Top)]
    [InlineData(null, BannerPosition.Top)]
    public void Positions_fall_back_to_top(string? text, BannerPosition expected) =>
        Assert.Equal(expected, ZarnUtils.GetBannerPositionEnumFromString(text));

    [Theory]
    [InlineData("Banner", BannerSize.Banner)]
    [InlineData("MediumRectangle", BannerSize.MediumRectangle)]
    [InlineData("IABBanner", BannerSize.IABBanner)]
    [InlineData("Leaderboard", BannerSize.Leaderboard)]
    [InlineData("SmartBanner", BannerSize.SmartBanner)]
    [InlineData("Large", BannerSize.Banner)]
    [InlineData("leaderboard", BannerSize.Banner)]
    [InlineData("", BannerSize.Banner)]
    [InlineData(null, BannerSize.Banner)]
    public void Sizes_fall_back_to_banner(string? text, BannerSize expected) =>
        Assert.Equal(expected, ZarnUtils.GetBannerSizeEnumFromString(text));

    /// <summary>
    /// An unmapped size gives null, not a default size, which is why the name is read with "?.".
    /// </summary>
    [Theory]
    [InlineData(BannerSize.Banner, "Banner")]
    [InlineData(BannerSize.MediumRectangle, "MediumRectangle")]
    [InlineData(BannerSize.IABBanner, "IABBanner")]
    [InlineData(BannerSize.Leaderboard, "Leaderboard")]
    [InlineData(BannerSize.SmartBanner, "SmartBanner")]
    [InlineData(BannerSize.NONE, null)]
    [InlineData((BannerSize)0, null)]
    [InlineData((BannerSize)9, null)]
    public void AdMob_sizes_keep_their_names_and_others_give_none(BannerSize size, string? expected) =>
        Assert.Equal(expected, ZarnUtils.GetAdmobBannerSizeFromZarnBannerSize(size)?.Name);

    /// <summary>
    /// The fallback here is TopRight, while the text conversion falls back to Top: the text
    /// "Center" ends as AdPosition.Top, but the member BannerPosition.Center ends as
    /// AdPosition.TopRight.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.Top, AdPosition.Top)]
    [InlineData(BannerPosition.Bottom, AdPosition.Bottom)]
    [InlineData(BannerPosition.TopLeft, AdPosition.TopLeft)]
    [InlineData(BannerPosition.TopRight, AdPosition.TopRight)]
    [InlineData(BannerPosition.BottomLeft, AdPosition.BottomLeft)]
    [InlineData(BannerPosition.BottomRight, AdPosition.BottomRight)]
    [InlineData(BannerPosition.Center, AdPosition.TopRight)]
    [InlineData(BannerPosition.NONE, AdPosition.TopRight)]
    [InlineData((BannerPosition)7, AdPosition.TopRight)]
    [InlineData((BannerPosition)(-5), AdPosition.TopRight)]
    public void AdMob_positions_map_by_number_and_fall_back_to_top_right(BannerPosition position, AdPosition expected) =>
        Assert.Equal(expected, ZarnUtils.GetAdmobBannerPosFromZarnBannerPos(position));

    [Fact]
    public void Each_domain_has_its_own_base_and_none_or_unknown_has_none()
    {
        // Domain addresses can be repointed by other tests, so the table goes back to its defaults
        // before it is compared with them.
        ZarnDomains.Reset();
        var named = new[] { DomainName.BRISKEL_DOT_COM, DomainName.ORVELL_DOT_COM, DomainName.QUIBBIT_DOT_COM, DomainName.TAMSEL_DOT_COM };

        Assert.Equal(named.Select(d => ZarnDomains.Defaults[d]), named.Select(ZarnUtils.GetDomainStringFromEnum));
        // Equality with the defaults would still hold if two defaults were the same address; the
        // distinct count rules that out.
        Assert.Equal(4, named.Select(ZarnUtils.GetDomainStringFromEnum).Distinct().Count());
        Assert.All(named, d => Assert.StartsWith("https://", ZarnUtils.GetDomainStringFromEnum(d)));
        // Request addresses are made by appending a relative path such as "ZarnAnalytics/"
        // directly to the base, so the closing slash must stay.
        Assert.All(named, d => Assert.EndsWith("/", ZarnUtils.GetDomainStringFromEnum(d)));
        foreach (var other in new[] { DomainName.NONE, (DomainName)5, (DomainName)(-1) })
            Assert.Equal("", ZarnUtils.GetDomainStringFromEnum(other));
    }
}
