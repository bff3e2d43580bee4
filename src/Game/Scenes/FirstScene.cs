using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Core;
using TransitDrive.Sdk.CrossPromo;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// The scene the game always starts in. It carries the SDK's objects, which keep themselves
/// across scene loads, and then hands over to the scene the game asked for.
/// </summary>
public static class FirstScene
{
    public const string Name = "Splash";

    /// <summary>The publisher whose servers this game talks to.</summary>
    public const DomainName Domain = DomainName.BRISKEL_DOT_COM;

    public static void Register(GameRuntime runtime, Func<string> nextScene) =>
        runtime.Scenes.Register(Name, rt => Build(rt, nextScene()));

    public static void Build(GameRuntime rt, string nextScene)
    {
        var sdk = rt.CreateObject("ZarnSdk");
        sdk.AddComponent<ZarnAllPluginsDonotDestroy>(r => r._domianNameURL = Domain);
        sdk.AddComponent<ZarnLogsManager>();
        // Ads, test mode and analytics off and empty records until a document (downloaded or
        // shipped) says otherwise: an answer that configures nothing must leave nothing on.
        sdk.AddComponent<ZarnAdsManager>(m => m._ZarnLogs = true);
        rt.CreateObject("ZarnAnalytics", sdk).AddComponent<ZarnAnalyticsManager>();
        rt.DontDestroyOnLoad(sdk);
        CrossPromoObjects.CreateAll(rt);
        LevelPlay.SoundController.Create(rt);

        rt.CreateObject("Startup").AddComponent<SceneHandOver>(h => h.Next = nextScene);
    }
}

/// <summary>Loads the next scene once the SDK objects have started (their start-up downloads block the first frame).</summary>
public sealed class SceneHandOver : Behaviour
{
    public string Next { get; set; } = "";

    protected override void Start()
    {
        if (Next.Length > 0) Runtime.Scenes.Load(Next);
    }
}
