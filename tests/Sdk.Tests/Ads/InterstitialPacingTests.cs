/*
 * Checks how the InterstitialPacing entry of the ads document holds interstitials back:
 * MinSecondsBetween sets the gap between two of them, NoneInFirstSeconds a quiet start to the
 * session. Document builds the JSON, World starts the SDK on it, and the tests call the manager's
 * show methods while moving the fake clock with Wait and WaitUntil. Results are read from the log
 * lines after a Mark, the simulation's requests and the screen. ShownAndClosed both checks and
 * closes, so it has to follow one show before the next is tried.
 */
using System.Text.Json.Nodes;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform.Placeholder;

namespace TransitDrive.Sdk.Tests;

/// <summary>
/// AdsWorld resets process-wide state, ZarnDomains and JavaBridge, when it is built and when it is
/// disposed. Tests in one xUnit collection do not run in parallel, so two worlds cannot overwrite
/// each other's server address.
/// </summary>
[Collection(SdkStateCollection.Name)]
public sealed class InterstitialPacingTests
{
    private const string Pacing9060 = """{ "MinSecondsBetween": 90, "NoneInFirstSeconds": 60 }""";

    /// <summary>Every placement, as an interstitial and as a rewarded video, served by <paramref name="networks"/>.</summary>
    private static string Document(string? pacing, params string[] networks)
    {
        var all = Enum.GetValues<PlaceholderName>().Where(p => p != PlaceholderName.NONE).Select(p => (p.ToString(), networks)).ToArray();
        // Rewarded placements do not follow the networks argument: LvlRetryRewarded is fixed to
        // AdMob and MainMenuRewarded to Unity. Config returns text and takes no pacing argument,
        // so its result is parsed again to add the entry.
        var doc = JsonNode.Parse(AdsDocs.Config(adType: AdsDocs.AdType(interstitial: AdsDocs.Placements(all),
            rewarded: AdsDocs.Placements(("LvlRetryRewarded", ["Admob"]), ("MainMenuRewarded", ["Unity"])))))!.AsObject();
        // A C# null leaves the entry out, while the text "null" parses to a null node and is
        // written as a JSON null. The first is a document without pacing, the second a bad entry.
        if (pacing is not null) doc["InterstitialPacing"] = JsonNode.Parse(pacing);
        return doc.ToJsonString();
    }

    private static AdsWorld World(string document)
    {
        var w = new AdsWorld().Serve(document);
        // Start runs the first frames, so on return the document has been applied and the loads
        // requested so far have reported back. The fake clock is then already a few frames on.
        w.Start();
        return w;
    }

    private static CrossPromoInterstitial LoadedCrossPromo(AdsWorld w)
    {
        var go = w.Runtime.CreateObject("CrossPromoInterstitial");
        var panel = w.Runtime.CreateObject("CrossPromoPanel", go, active: false);
        var cp = go.AddComponent<CrossPromoInterstitial>(c => c._interstitialPanel = panel);
        w.T.Step();
        // Set after the component's first frame, so whatever that frame did to the flag, the
        // manager now finds a promotion ready to show.
        cp._isLoaded = true;
        return cp;
    }

    /// <summary>Whether an interstitial of <paramref name="network"/> is on screen; closes it, so the next show starts clear.</summary>
    private static bool ShownAndClosed(AdsWorld w, string network, CrossPromoInterstitial? cp)
    {
        if (network == "ZarnAds")
        {
            var up = cp!._interstitialPanel!.ActiveSelf;
            if (up) cp.hideInterstitial();
            // As if the promotion had more games to show.
            cp._isLoaded = true;
            return up;
        }
        // AdMob and Unity ads share this layer, so the result does not tell which of them showed.
        // Finding nothing returns without stepping a frame, so asking at many placements in a row
        // uses up no session time.
        if (w.Ui(PlaceholderAdLayer.InterstitialName) is null) return false;
        Assert.True(w.Ui(PlaceholderAdLayer.CloseButtonName)!.GetComponent<Button>()!.Click());
        w.Settle();
        return true;
    }

    private static double Now(AdsWorld w) => w.Runtime.Time.RealtimeSinceStartup;

    /// <summary>
    /// The target has to lie ahead of Now, since the difference becomes a count of frames. Frames
    /// are 0.1 s and rounded up: from 0.42 to 60.05 takes 597 of them and ends at 60.12.
    /// </summary>
    private static void WaitUntil(AdsWorld w, double seconds) => w.Wait((float)(seconds - Now(w)));

    [Theory]
    [InlineData("Admob")]
    [InlineData("Unity")]
    [InlineData("ZarnAds")]
    public void Pacing_holds_every_placement_back_in_the_first_seconds_and_between_two_interstitials(string network)
    {
        using var w = World(Document(Pacing9060, network));
        var cp = network == "ZarnAds" ? LoadedCrossPromo(w) : null;
        var placements = Enum.GetValues<PlaceholderName>().Where(p => p != PlaceholderName.NONE).ToList();
        // The game pauses behind its screens: real time, not game time, is what counts.
        w.Runtime.Time.TimeScale = 0;

        // None in the first minute, wherever asked; asking sends no load request either.
        var requests = w.Sim.Requests.Count;
        foreach (var placement in placements)
        {
            var mark = w.Mark;
            w.Ads.ShowInterstitial(placement);
            // A single line means the call stopped at the pacing check; a call that goes ahead
            // logs the placement as Found and then its networks.
            var line = Assert.Single(w.ManagerLines(mark));
            Assert.Matches($"^ShowInterstitial\\(\\): PlaceholderName {placement} Paced, not shown: [0-9.]+ s into the session, none in the first 60 s$", line);
            Assert.False(ShownAndClosed(w, network, cp), placement + " showed an interstitial in the first minute");
        }
        Assert.Equal(requests, w.Sim.Requests.Count);

        WaitUntil(w, 60.05);
        w.Ads.ShowInterstitial(PlaceholderName.GamePlayComplete);
        Assert.True(ShownAndClosed(w, network, cp), "no interstitial after the first minute");
        // Read after the close, so for AdMob and Unity it lies a few settled frames later than the
        // show. The checks at 89.8 and 90.05 leave room for the 0.1 s steps.
        var shownAt = Now(w);

        // Then every placement waits out the 90 seconds after it.
        w.Wait(1.5f);
        // A shown ad is requested again one real second later. By now it has loaded again, so a
        // refusal below comes from pacing and not from a network without an ad.
        w.Settle();
        foreach (var placement in placements)
        {
            var mark = w.Mark;
            w.Ads.ShowInterstitial(placement);
            Assert.Matches($"^ShowInterstitial\\(\\): PlaceholderName {placement} Paced, not shown: [0-9.]+ s since the last one, at least 90 s apart$",
                Assert.Single(w.ManagerLines(mark)));
            Assert.False(ShownAndClosed(w, network, cp), placement + " showed an interstitial within 90 s of the last");
        }
        WaitUntil(w, shownAt + 89.8);
        w.Ads.ShowInterstitial(PlaceholderName.PauseBtn);
        Assert.False(ShownAndClosed(w, network, cp));

        WaitUntil(w, shownAt + 90.05);
        var before = w.Mark;
        w.Ads.ShowInterstitial(PlaceholderName.PauseBtn);
        Assert.Equal("ShowInterstitial(): PlaceholderName PauseBtn Found", w.ManagerLines(before)[0]);
        Assert.True(ShownAndClosed(w, network, cp), "no interstitial 90 s after the last");
    }

    public static TheoryData<string, string> DirectSteps => new()
    {
        { nameof(ZarnAdsManager.showAdmobInterstitialHigh), "Admob" },
        { nameof(ZarnAdsManager.showAdmobInterstitial), "Admob" },
        { nameof(ZarnAdsManager.ShowUnityInterstitial), "Unity" },
        { nameof(ZarnAdsManager.ShowZarnAdsInterstitial), "ZarnAds" },
    };

    [Theory]
    [MemberData(nameof(DirectSteps))]
    public void A_network_show_step_called_on_its_own_is_paced_too(string step, string network)
    {
        using var w = World(Document(Pacing9060, network));
        var cp = network == "ZarnAds" ? LoadedCrossPromo(w) : null;
        if (step == nameof(ZarnAdsManager.showAdmobInterstitial)) w.Ads._zarnAdNetworkIDS._admobInterstitialIDHigh = null;
        // A step added to DirectSteps needs its own arm here. Without one it falls to
        // ShowZarnAdsInterstitial, and the check of the log line then fails because the line names
        // another method.
        Func<bool> show = step switch
        {
            nameof(ZarnAdsManager.showAdmobInterstitialHigh) => w.Ads.showAdmobInterstitialHigh,
            nameof(ZarnAdsManager.showAdmobInterstitial) => w.Ads.showAdmobInterstitial,
            nameof(ZarnAdsManager.ShowUnityInterstitial) => w.Ads.ShowUnityInterstitial,
            _ => w.Ads.ShowZarnAdsInterstitial,
        };

        var mark = w.Mark;
        Assert.False(show());
        Assert.Matches($"^{step}\\(\\): Paced, not shown: [0-9.]+ s into the session, none in the first 60 s$", Assert.Single(w.ManagerLines(mark)));
        Assert.False(ShownAndClosed(w, network, cp));

        WaitUntil(w, 61);
        Assert.True(show());
        Assert.True(ShownAndClosed(w, network, cp));
        // What a step shows starts the interval for every placement.
        w.Wait(2);
        w.Ads.ShowInterstitial(PlaceholderName.MainMenuPlay);
        Assert.False(ShownAndClosed(w, network, cp));
        Assert.Contains(w.ManagerLines(mark), l => l.EndsWith("s since the last one, at least 90 s apart", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("LvlRetryRewarded")]
    [InlineData("MainMenuRewarded")]
    public void Rewarded_videos_are_never_paced_nor_start_the_interval(string placement)
    {
        using var w = World(Document(Pacing9060, "Admob"));
        var place = Enum.Parse<PlaceholderName>(placement);

        var rewards = 0;
        w.Ads.ShowRewardedVideo(place, (_, _) => rewards++);
        Assert.NotNull(w.Ui(PlaceholderAdLayer.RewardedName));
        w.Wait(5.5f);
        w.Settle();
        Assert.Equal(1, rewards);

        // Past the first minute, one interstitial; a rewarded video right after it still shows.
        WaitUntil(w, 60.5);
        w.Ads.ShowInterstitial(PlaceholderName.LvlSelectNext);
        Assert.True(ShownAndClosed(w, "Admob", null));
        w.Wait(2);
        w.Settle();
        var mark = w.Mark;
        w.Ads.ShowRewardedVideo(place, (_, _) => rewards++);
        Assert.NotNull(w.Ui(PlaceholderAdLayer.RewardedName));
        Assert.DoesNotContain(w.ManagerLines(mark), l => l.Contains("Paced", StringComparison.Ordinal));
        w.Wait(5.5f);
        w.Settle();
        Assert.Equal(2, rewards);

        // The interval runs from the interstitial, not from the video after it.
        WaitUntil(w, 60.5 + 90.2);
        // The clock is at about 150.7 s. The interstitial went up at about 60.5 s, some 90.2 s
        // ago, while the second video began after 62.5 s, about 88 s ago. If videos started the
        // interval, this show would be refused.
        w.Ads.ShowInterstitial(PlaceholderName.PauseBtn);
        Assert.True(ShownAndClosed(w, "Admob", null));
    }

    /// <summary>
    /// A session of the game's kind of calls, quick ones back to back: interstitials at several
    /// placements and networks, steps called on their own, rewarded videos, banners, closes.
    /// </summary>
    private static (List<string> Lines, List<string> Requests, int Shown) Session(string document)
    {
        using var w = World(document);
        var cp = LoadedCrossPromo(w);
        var mark = w.Mark;
        var requests = w.Sim.Requests.Count;
        var shown = 0;
        void Count(string network) => shown += ShownAndClosed(w, network, cp) ? 1 : 0;
        w.Ads.ShowInterstitial(PlaceholderName.MainMenuPlay);
        Count("Admob");
        w.Ads.ShowInterstitial(PlaceholderName.LvlSelectNext);
        Count("Admob");
        w.Wait(0.5f);
        w.Ads.ShowInterstitial(PlaceholderName.SettingsBtn);
        Count("Admob");
        w.Ads.ShowRewardedVideo(PlaceholderName.LvlRetryRewarded, null);
        w.Wait(6);
        w.Settle();
        w.Ads.showBanner();
        w.Ads.ShowZarnAdsInterstitial();
        Count("ZarnAds");
        w.Ads.ShowUnityInterstitial();
        Count("Unity");
        w.Ads.showAdmobInterstitial();
        Count("Admob");
        w.Ads.ShowInterstitial(PlaceholderName.PauseBtn);
        Count("Admob");
        w.Ads.ShowInterstitial(PlaceholderName.GamePlayFail);
        Count("Admob");
        w.Wait(2);
        w.Settle();
        return (w.SdkLines(mark), w.Sim.Requests.Skip(requests).Select(r => r.ToString()).ToList(), shown);
    }

    [Fact]
    public void Without_the_entry_a_session_goes_exactly_as_with_an_entry_that_paces_nothing()
    {
        // Both runs use the same simulation seed and make the same calls at the same fake times,
        // so their logs and request lists can be compared whole and in order.
        var absent = Session(Document(null, "Admob", "Unity", "ZarnAds"));
        var zero = Session(Document("""{ "MinSecondsBetween": 0, "NoneInFirstSeconds": 0 }""", "Admob", "Unity", "ZarnAds"));

        Assert.Equal(absent.Lines, zero.Lines);
        Assert.Equal(absent.Requests, zero.Requests);
        // Back to back, in the first seconds, and nothing held back.
        Assert.DoesNotContain(absent.Lines, l => l.Contains("Paced", StringComparison.Ordinal));
        // All but the normal AdMob ad asked for on its own, which is still loading again.
        Assert.Equal(7, absent.Shown);
    }

    /// <summary>
    /// A row holds an entry and the start of the problem the log should name. The closing comma
    /// pins the end of the value, so 86401 cannot pass for a longer number. The long value has 61
    /// digits; the line keeps the first 40, a 1 and 39 zeros, before the ellipsis.
    /// </summary>
    public static TheoryData<string, string> HostileEntries => new()
    {
        { """-1""", "not an object" },
        { """null""", "not an object" },
        { """[90, 60]""", "not an object" },
        { "\"90 60\"", "not an object" },
        { """{ "MinSecondsBetween": -5, "NoneInFirstSeconds": 60 }""", "MinSecondsBetween is -5," },
        // One sound value and one bad: neither applies.
        { """{ "MinSecondsBetween": 90, "NoneInFirstSeconds": -0.5 }""", "NoneInFirstSeconds is -0.5," },
        { """{ "MinSecondsBetween": 1e400 }""", "MinSecondsBetween is 1e400," },
        { """{ "MinSecondsBetween": 86401 }""", "MinSecondsBetween is 86401," },
        // A long value is cut in the line.
        { """{ "MinSecondsBetween": 1""" + new string('0', 60) + " }", "MinSecondsBetween is 1" + new string('0', 39) + "…," },
        { """{ "MinSecondsBetween": "90" }""", "MinSecondsBetween is \"90\"," },
        { """{ "NoneInFirstSeconds": true }""", "NoneInFirstSeconds is true," },
        { """{ "NoneInFirstSeconds": null }""", "NoneInFirstSeconds is null," },
        { """{ "MinSecondsBetween": [90] }""", "MinSecondsBetween is an array," },
        { """{ "MinSecondsBetween": { "Value": 90 } }""", "MinSecondsBetween is an object," },
    };

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void A_bad_entry_paces_nothing_and_says_so_in_one_line(string entry, string problem)
    {
        using var w = World(Document(entry, "Admob"));

        // These lines come from AdMediationServerController, which ManagerLines would filter out,
        // so the log is read directly and by level.
        var errors = w.Log.Lines.Where(e => e.Level == Engine.Logging.LogLevel.Error && e.Message.StartsWith(AdsWorld.Prefix, StringComparison.Ordinal))
            .Select(e => e.Message[AdsWorld.Prefix.Length..]).ToList();
        var line = Assert.Single(errors);
        Assert.StartsWith("AdMediationServerController: Error in json InterstitialPacing: " + problem, line);
        Assert.EndsWith("; interstitials are not paced", line);
        Assert.Equal(InterstitialPacing.None, w.Ads._interstitialPacing);

        // The rest of the document applied, and interstitials come at once and back to back.
        for (var i = 0; i < 2; i++)
        {
            // The first pass comes in the first seconds of the session and the second about 1.5 s
            // after it, so together they would run into either limit.
            w.Ads.ShowInterstitial(PlaceholderName.PauseBtn);
            Assert.True(ShownAndClosed(w, "Admob", null), "interstitial " + (i + 1) + " held back by a bad entry");
            w.Wait(1.5f);
            w.Settle();
        }
    }

    [Theory]
    [InlineData("""{ "MinSecondsBetween": 30 }""", 0, 30)]
    [InlineData("""{ "NoneInFirstSeconds": 12.5, "Comment": "ignored" }""", 12.5, 0)]
    [InlineData("""{ }""", 0, 0)]
    public void A_member_left_out_is_no_limit_of_its_kind(string entry, double first, double between)
    {
        using var w = World(Document(entry, "Admob"));

        // The constructor takes the gap first and the quiet start second, the reverse of this
        // test's parameters: the entry with 12.5 gives InterstitialPacing(0, 12.5).
        Assert.Equal(new InterstitialPacing(between, first), w.Ads._interstitialPacing);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void A_document_that_switches_ads_off_leaves_no_pacing_behind()
    {
        using var w = World(Document(Pacing9060, "Admob"));
        Assert.Equal(new InterstitialPacing(90, 60), w.Ads._interstitialPacing);

        // The second document is applied straight to the running manager and has no pacing entry.
        // Unless applying a document resets the limits, the 90 and 60 from the first would still
        // be there afterwards.
        AdMediationServerController.Instance.populateZarnAdsParamsFromFile("""{ "ZarnLogs": true, "AllEnabled": false }""", w.Ads);

        Assert.Equal(InterstitialPacing.None, w.Ads._interstitialPacing);
    }

    [Theory]
    [InlineData("shipped")]
    [InlineData("served")]
    public void The_game_s_own_documents_pace_interstitials_90_s_apart_and_none_in_the_first_minute(string which)
    {
        var sample = File.ReadAllText(Path.Combine(TransitDrive.Tests.Support.HostilePictures.RepoRoot, "src", "PublisherServer", "Content", "AdsMediation",
            "com.zarn.transitdrive.json"));
        // Serve stores the text under the test app's ID, so the game's document is found although
        // its own file is named after another app. Null makes the server answer 404, which leaves
        // the embedded copy as the source.
        using var w = new AdsWorld().Serve(which == "served" ? sample : null);
        if (which == "shipped") w.Runtime.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
        w.Start();

        Assert.Equal(new InterstitialPacing(90, 60), w.Ads._interstitialPacing);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error && l.Message.Contains("InterstitialPacing", StringComparison.Ordinal));
    }
}
