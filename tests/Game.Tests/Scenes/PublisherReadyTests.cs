using TransitDrive.Engine.Core;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.LevelPlay;
using TransitDrive.Sdk.Ads;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Scenes;

/// <summary>
/// The first scene against a publisher server that is still starting when the scene is built:
/// the splash is up before the start ends, and the SDK's requests go where the start points them.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class PublisherReadyTests
{
    [Theory]
    [InlineData(true)]   // the splash, then the menu
    [InlineData(false)]  // straight on to another scene
    public void The_sdk_waits_for_the_publisher_start_and_its_documents_are_asked_of_the_server_it_set(bool splash)
    {
        using var server = new OneBodyServer("{}");
        using var t = new TestRuntime(new RuntimeOptions { AppIdentifier = "com.zarn.transitdrive" });
        try
        {
            // Nothing listens here: a request sent before the start ends would be refused.
            ZarnDomains.Set(FirstScene.Domain, "http://127.0.0.1:9/");
            var rt = t.Runtime;
            rt.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
            var events = new List<string>();
            rt.FrameEnded += () => events.Add(rt.Objects.Any(o => o.Name == FirstScene.SplashCanvasName) ? "splash frame" : "frame");
            FirstScene.Register(rt, () => splash ? MainMenuScene.Name : "", () =>
            {
                events.Add(rt.FindObjectOfType<ZarnAdsManager>() is null ? "ready, no SDK yet" : "ready after the SDK");
                ZarnDomains.Set(FirstScene.Domain, server.BaseAddress);
            });

            rt.Scenes.LoadImmediately(FirstScene.Name);
            t.Step(3);

            Assert.Equal(splash ? "splash frame" : "ready, no SDK yet", events[0]);
            Assert.Single(events, e => e.StartsWith("ready", StringComparison.Ordinal));
            Assert.Contains("ready, no SDK yet", events);
            // At least the two documents; the cross-promotion may have asked too.
            Assert.True(server.Requests >= 2, $"{server.Requests} requests");
            Assert.DoesNotContain(t.Log.Messages, m => m.Contains("Connection refused", StringComparison.Ordinal));
        }
        finally
        {
            ZarnDomains.Reset();
        }
    }
}
