/*
 * Checks the content folder that ships with the server, first as files and then as the game would
 * fetch it. One test runs the generator into a scratch folder and compares the result with the
 * checked-in folder; the other two start a host without naming a content root and read its answers
 * over HTTP. The name lists at the top are the contract for networks and placements, and
 * AssertPlacements holds the served document to them.
 */
using System.Text.Json;
using StbImageSharp;
using TransitDrive.PublisherServer.Art;

namespace TransitDrive.PublisherServer.Tests;

public sealed class SampleContentTests
{
    /// <summary>
    /// The network names a placement may list; any other name in the served document fails
    /// AssertPlacements.
    /// </summary>
    private static readonly string[] Networks = ["Admob", "Unity", "ZarnAds"];

    /// <summary>
    /// Order counts: AssertPlacements compares this as a sequence with the document's placements,
    /// so a new, renamed or moved placement has to change here too.
    /// </summary>
    private static readonly string[] InterstitialNames =
    [
        "MainMenuPlay", "LvlSelectNext", "ItemSelectNext", "GamePlayComplete", "GamePlayFail", "SettingsBtn",
        "HomeBtn", "RetryBtn", "PauseBtn", "Location1", "Location2", "Location3", "Location4",
    ];

    private static readonly string[] RewardedNames =
    [
        "MainMenuRewarded", "LvlSelectionRewarded", "ItemSelectionRewarded", "LvlRetryRewarded",
        "RewardedLocation1", "RewardedLocation2", "RewardedLocation3",
    ];

    [Fact]
    public void Regenerating_gives_the_checked_in_folder_byte_for_byte()
    {
        // The expected side is read from the source tree, not from build output, so a change to
        // the generator fails until its regenerated files are checked in.
        string checkedIn = Path.Combine(RepositoryRoot(), "src", "PublisherServer", "Content");
        string scratch = Directory.CreateTempSubdirectory("publisher-content-").FullName;
        try
        {
            // A stale picture from an earlier run must go; the rest must come out identical.
            TestServer.Write(scratch, "CrossPromotion/Icons/com.zarn.retired.png", TestServer.PngBytes);
            ContentGenerator.Generate(scratch);

            Dictionary<string, byte[]> expected = Files(checkedIn);
            Dictionary<string, byte[]> actual = Files(scratch);
            // Names are compared before contents, so a missing or extra file is reported as such
            // and the lookup by key on the next line cannot fail. Sorting removes any dependence
            // on the order in which the file system lists files.
            Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), actual.Keys.Order(StringComparer.Ordinal));
            Assert.All(expected, file => Assert.True(file.Value.AsSpan().SequenceEqual(actual[file.Key]), file.Key + " differs"));
        }
        finally
        {
            // Runs after a failed assertion as well, so no scratch folder is left behind.
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Fact]
    public async Task The_shipped_content_serves_the_game_every_placement_and_id()
    {
        using PublisherServerHost host = PublisherServerHost.Start(new PublisherServerOptions { Log = _ => { } });
        using var http = new HttpClient { BaseAddress = host.BaseAddress };

        using JsonDocument ads = JsonDocument.Parse(await http.GetStringAsync("AdsMediation/com.zarn.transitdrive.json?random=1"));
        JsonElement root = ads.RootElement;
        // GetBoolean throws unless the value is a JSON true or false, so the string "true", which
        // the client's reader would accept, fails here.
        foreach (string flag in new[] { "ZarnLogs", "AllEnabled", "TestMode" })
        {
            Assert.True(root.GetProperty(flag).GetBoolean(), flag);
        }

        JsonElement ids = root.GetProperty("AdIDs");
        // An app id has a tilde between its 16 and 10 digits, while the unit ids below have a
        // slash. The separate patterns catch an app id pasted in place of a unit id or the
        // reverse.
        Assert.Matches(@"^ca-app-pub-\d{16}~\d{10}$", ids.GetProperty("AdmobAppID").GetString());
        foreach (string unit in new[] { "AdmobBannerID", "AdmobBannerID2", "AdmobInterstitialID", "AdmobInterstitialIDHigh", "AdmobRewardedID", "AdmobNativeRectID" })
        {
            Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", ids.GetProperty(unit).GetString());
        }

        Assert.NotEqual("", ids.GetProperty("UnityAppID").GetString());

        JsonElement types = root.GetProperty("AdType");
        foreach (string banner in new[] { "BanerAd", "BanerAd2", "NativeRect" })
        {
            Assert.True(types.GetProperty(banner).GetProperty("Enabled").GetBoolean(), banner);
            Assert.NotEmpty(NetworksOf(types.GetProperty(banner)));
        }

        AssertPlacements(types.GetProperty("Interstitial"), InterstitialNames);
        AssertPlacements(types.GetProperty("Rewarded"), RewardedNames);
        // Rewarded placements may list the other networks but not ZarnAds, a narrower rule than
        // AssertPlacements applies to both sections.
        Assert.All(types.GetProperty("Rewarded").GetProperty("placeholder").EnumerateObject(),
            p => Assert.DoesNotContain("ZarnAds", NetworksOf(p.Value)));

        using JsonDocument analytics = JsonDocument.Parse(await http.GetStringAsync("ZarnAnalytics/com.zarn.transitdrive.json?random=2"));
        Assert.True(analytics.RootElement.GetProperty("AnalyticsEnabled").GetBoolean());
        Assert.NotEqual("", analytics.RootElement.GetProperty("AnalyticsIDs").GetProperty("FlurryID").GetString());

        // The strings are compared whole, so a trailing line break in the table would fail here.
        Assert.Equal("Group1", await http.GetStringAsync("CrossPromotion/GroupsController.php?unique_identifier=com.zarn.transitdrive"));
        Assert.Equal("1", await http.GetStringAsync("CrossPromotion/EnableController.php?unique_identifier=com.zarn.transitdrive"));
        Assert.Equal("0", await http.GetStringAsync("CrossPromotion/EnableController.php?unique_identifier=com.unknown"));
    }

    [Fact]
    public async Task Every_catalogued_game_has_three_decodable_pictures_in_both_formats()
    {
        using PublisherServerHost host = PublisherServerHost.Start(new PublisherServerOptions { Log = _ => { } });
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        using JsonDocument catalogue = JsonDocument.Parse(await http.GetStringAsync("CrossPromotion/MoreApps.json"));

        Assert.Equal(["Group1", "Group2", "Group3", "Group4", "Group5"], catalogue.RootElement.EnumerateObject().Select(g => g.Name));
        // A package may be listed in more than one group; Distinct keeps its pictures from being
        // fetched again.
        string[] packages = catalogue.RootElement.EnumerateObject()
            .SelectMany(g => g.Value.EnumerateArray().Select(p => p.GetString()!)).Distinct().ToArray();
        // Seven is the six promoted games plus this one, counted after duplicates are gone.
        Assert.True(packages.Length >= 7, "six promoted games besides this one");

        var types = new HashSet<string>();
        foreach (string package in packages)
        {
            // The extensions are the fixed ones clients ask for and say nothing about the real
            // format, so the sizes come from PromoArt and the format from the response.
            foreach ((string path, int width, int height) in new[]
            {
                ($"Icons/{package}.png", PromoArt.IconSize, PromoArt.IconSize),
                ($"Interstitials/{package}.jpg", PromoArt.InterstitialWidth, PromoArt.InterstitialHeight),
                ($"Banner/{package}.jpg", PromoArt.BannerWidth, PromoArt.BannerHeight),
            })
            {
                using HttpResponseMessage response = await http.GetAsync($"CrossPromotion/{path}?random=3");
                Assert.True(response.IsSuccessStatusCode, path);
                types.Add(response.Content.Headers.ContentType!.MediaType!);
                // Decoding the whole body proves more than the status and media type do: a
                // truncated or mislabelled picture would pass those two checks.
                ImageResult image = ImageResult.FromMemory(await response.Content.ReadAsByteArrayAsync());
                Assert.Equal((width, height), (image.Width, image.Height));
            }
        }

        // Both formats must turn up somewhere in the catalogue, not for every game. The set has no
        // defined order, so it is sorted before the comparison.
        Assert.Equal(["image/jpeg", "image/png"], types.Order());
    }

    private static void AssertPlacements(JsonElement section, string[] names)
    {
        JsonProperty[] placements = section.GetProperty("placeholder").EnumerateObject().ToArray();
        Assert.Equal(names, placements.Select(p => p.Name));
        Assert.All(placements, p => Assert.All(NetworksOf(p.Value), n => Assert.Contains(n, Networks)));
        // An empty network list passes the membership check above because there is nothing to
        // test, so emptiness needs a check of its own.
        Assert.All(placements, p => Assert.NotEmpty(NetworksOf(p.Value)));
    }

    /// <summary>
    /// Throws when Network is missing or is not an array, which fails the calling test.
    /// </summary>
    private static string[] NetworksOf(JsonElement element) =>
        element.GetProperty("Network").EnumerateArray().Select(n => n.GetString()!).ToArray();

    /// <summary>
    /// Keys are paths relative to the root with forward slashes, so two folders can be compared on
    /// any platform. The .gitignore left out is the one directly in the root; one in a subfolder
    /// would have a longer relative path and stay in.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(relative => relative != ".gitignore")
            .ToDictionary(relative => relative, relative => File.ReadAllBytes(Path.Combine(root, relative)));

    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds TransitDrive.slnx, so it does not
    /// depend on the working directory or the depth of the build output. Past the drive's root,
    /// Parent is null and the search ends in the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TransitDrive.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("TransitDrive.slnx not found above " + AppContext.BaseDirectory);
    }
}
