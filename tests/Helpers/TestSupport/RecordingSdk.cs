using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Tests.Support;

/// <summary>The SDK's managers switched on but never started, so they download nothing and only record.</summary>
public static class RecordingSdk
{
    /// <summary>
    /// The "ZarnSdk" root as the game's scenes meet it: the log gate and every ad open, analytics
    /// on and sending to <paramref name="firebase"/>.
    /// </summary>
    public static (ZarnAdsManager Ads, ZarnAnalyticsManager Analytics) AddManagers(GameRuntime rt, RecordingFirebase firebase)
    {
        var root = rt.CreateObject("ZarnSdk");
        root.AddComponent<ZarnLogsManager>();
        var ads = root.AddComponent<ZarnAdsManager>(a =>
        {
            a.Enabled = false;
            a._AllEnabled = true;
            a._ZarnLogs = true;
        });
        var analytics = root.AddComponent<ZarnAnalyticsManager>(a =>
        {
            a.Enabled = false;
            a._AnalyticsEnabled = true;
            a.FirebaseClient = firebase;
        });
        return (ads, analytics);
    }

    /// <summary>
    /// The SDK's root pointed at <paramref name="domain"/> with its log gate open. The ads manager
    /// is there only for its log flag: disabled, so it never starts its own download.
    /// </summary>
    public static ZarnAdsManager AddRoot(GameRuntime rt, DomainName domain)
    {
        var root = rt.CreateObject("ZarnSdk");
        root.AddComponent<ZarnAllPluginsDonotDestroy>(r => r._domianNameURL = domain);
        root.AddComponent<ZarnLogsManager>();
        var ads = root.AddComponent<ZarnAdsManager>(a => a.Enabled = false);
        ads._ZarnLogs = true;
        return ads;
    }

    /// <summary>An analytics manager of its own with analytics on and a Flurry key, sending to a recorder.</summary>
    public static RecordingFlurry AddAnalytics(GameRuntime rt)
    {
        var recorder = new RecordingFlurry();
        rt.CreateObject("ZarnAnalytics").AddComponent<ZarnAnalyticsManager>(m =>
        {
            m.Enabled = false;
            m._AnalyticsEnabled = true;
            m._adAnalyticsIDS = new ZarnAdAnalyticsIDS { _FlurryID = "test-key" };
            m.FlurryClient = recorder;
            m.FirebaseClient = new RecordingFirebase();
        });
        return recorder;
    }
}
