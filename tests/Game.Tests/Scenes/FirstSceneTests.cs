/*
 * Runs the real first scene inside a TestRuntime and checks what the ads and analytics managers
 * end up doing when the publisher's answer is useless, when another scene follows, and when there
 * is no network. The tests share one order of calls: point ZarnDomains at a local address, embed
 * the SDK's shipped documents, register the scene with a function naming the next scene, load it,
 * then step frames. Test doubles go in between the load and the first step, once the managers
 * exist. ZarnDomains is static state, so each test resets it in a finally block, which runs before
 * the runtime and any server are disposed.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Platform;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.LevelPlay;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Scenes;

/// <summary>The real first scene against a publisher that answers every request 200 with one body.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FirstSceneTests
{
    [Theory]
    [InlineData("<html>Service temporarily unavailable</html>")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("42")]
    public void A_success_answer_that_configures_nothing_leaves_ads_and_analytics_off(string body)
    {
        using var server = new OneBodyServer(body);
        using var t = new TestRuntime(new RuntimeOptions { AppIdentifier = "com.zarn.transitdrive" });
        // A directory of its own keeps this run's analytics records away from those of other runs;
        // the finally block deletes it.
        var records = Directory.CreateTempSubdirectory("td-first-").FullName;
        try
        {
            ZarnDomains.Set(FirstScene.Domain, server.BaseAddress);
            var rt = t.Runtime;
            // The shipped copies switch everything on; they must not be what decides here.
            rt.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
            FirstScene.Register(rt, () => "");
            rt.Scenes.LoadImmediately(FirstScene.Name);
            // The load has already created the managers, but no frame has run, so the recording
            // client and the directory are in place before the first step.
            var analytics = rt.FindObjectOfType<ZarnAnalyticsManager>()!;
            var firebase = new RecordingFirebase();
            analytics.FirebaseClient = firebase;
            analytics.AnalyticsDirectory = records;
            t.Step();

            var ads = rt.FindObjectOfType<ZarnAdsManager>()!;
            // The shipped documents would make this true, as the offline test shows, so false
            // means the empty or odd answer was not replaced by them.
            Assert.False(ads._AllEnabled);
            Assert.False(ads._TestMode);
            Assert.False(ads.AdMob.IsInitialized);
            Assert.False(analytics._AnalyticsEnabled);
            Assert.DoesNotContain(t.Log.Messages, m => m.Contains("jsonString", StringComparison.Ordinal));

            // What the game then meets: ads refused at the gate, and no event sent anywhere.
            var mark = t.Log.Messages.Count;
            ads.ShowInterstitial(PlaceholderName.GamePlayComplete);
            analytics.LogEvent(ZarnAnalyticsEvent.LevelComplete, 3);
            t.Step(3);
            // Only messages logged after the mark count, and the comparison is exact: one refusal
            // from each manager, in the order of the two calls.
            Assert.Equal(
            [
                "ZarnLogsManager: ZarnAdsManager: Ads are disabled From Server",
                "ZarnLogsManager: ZarnAnalyticsManager: Analytics are disabled From Server",
            ], t.Log.Messages.Skip(mark).Where(m => m.StartsWith("ZarnLogsManager: Zarn", StringComparison.Ordinal)));
            Assert.Empty(firebase.Events);
            Assert.False(analytics.FlurryClient.IsStarted);
        }
        finally
        {
            ZarnDomains.Reset();
            // A directory that cannot be deleted must not hide the result of the test itself.
            try { Directory.Delete(records, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("GamePlay", true)]
    [InlineData("", false)]
    public void On_the_way_to_a_level_the_window_shows_the_loading_picture_before_the_level_is_built(string next, bool shown)
    {
        using var t = new TestRuntime(new RuntimeOptions { AppIdentifier = "com.zarn.transitdrive" });
        try
        {
            ZarnDomains.Set(FirstScene.Domain, "http://127.0.0.1:9/");
            var rt = t.Runtime;
            // Set before the scene loads, so the SDK plays offline and no request to the address
            // above can hold up the way to the level.
            rt.Application.InternetReachability = NetworkReachability.NotReachable;
            rt.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
            var built = false;
            rt.Scenes.Register("GamePlay", _ => built = true);
            FirstScene.Register(rt, () => next);
            // What a window would draw each time the game asks for the picture as it stands.
            var pictures = new List<(string Scene, bool Loading, bool Built)>();
            // Each call records the state at that very moment. A loading picture that does not
            // exist gives null, which fails the pattern and counts as not showing.
            rt.Application.ShowNow = () =>
                pictures.Add((rt.Scenes.ActiveSceneName, rt.UI.FindUiObject(MainMenuScene.LoadingImageName) is { ActiveInHierarchy: true }, built));
            rt.Scenes.LoadImmediately(FirstScene.Name);
            t.Step(2);
            // Exactly one picture is expected, with the first scene still active and built still
            // false. Had the level been built first, the last value would be true.
            if (shown) Assert.Equal([(FirstScene.Name, true, false)], pictures);
            else Assert.Empty(pictures);
            Assert.Equal(shown, built);
            // Staying in the first scene shows no loading picture that never ends.
            Assert.Equal(shown ? "GamePlay" : FirstScene.Name, rt.Scenes.ActiveSceneName);
            if (!shown) Assert.Null(rt.UI.FindUiObject(MainMenuScene.LoadingImageName));
        }
        finally
        {
            ZarnDomains.Reset();
        }
    }

    [Fact]
    public void Offline_the_sdk_opens_no_connection_applies_the_shipped_documents_and_fetches_no_promotion()
    {
        // The server is live and counts requests, so a count of zero comes from the SDK holding
        // back and not from a failed connection.
        using var server = new OneBodyServer("{}");
        using var t = new TestRuntime(new RuntimeOptions { AppIdentifier = "com.zarn.transitdrive" });
        try
        {
            ZarnDomains.Set(FirstScene.Domain, server.BaseAddress);
            var rt = t.Runtime;
            rt.Application.InternetReachability = NetworkReachability.NotReachable;
            rt.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
            FirstScene.Register(rt, () => "");
            rt.Scenes.LoadImmediately(FirstScene.Name);
            rt.FindObjectOfType<ZarnAnalyticsManager>()!.FirebaseClient = new RecordingFirebase();
            // Thirty frames leave room for a late request, such as one for the promotion, to show
            // up in the count.
            t.Step(30);

            Assert.Equal(0, server.Requests);
            Assert.True(rt.FindObjectOfType<ZarnAdsManager>()!._AllEnabled);
            Assert.True(rt.FindObjectOfType<ZarnAnalyticsManager>()!._AnalyticsEnabled);
            Assert.Equal(
            [
                "ZarnLogsManager: AdMediationServerController: No network: playing offline",
                "ZarnLogsManager: ZarnAnalyticsServerController: No network: playing offline",
                "ZarnLogsManager: CrossPromotionServerController: No network: playing offline",
            ], t.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        }
        finally
        {
            ZarnDomains.Reset();
        }
    }
}
