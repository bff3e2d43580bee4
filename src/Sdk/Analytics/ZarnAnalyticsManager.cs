using TransitDrive.Engine.Core;

namespace TransitDrive.Sdk.Analytics;

/// <summary>The one entry point through which the game and the SDK record analytics events.</summary>
public sealed class ZarnAnalyticsManager : Behaviour
{
    private static ZarnAnalyticsManager? _instance;

    public static ZarnAnalyticsManager? Instance
    {
        get
        {
            if (_instance is { IsAlive: true }) return _instance;
            _instance = GameRuntime.Current?.FindObjectOfType<ZarnAnalyticsManager>();
            if (_instance is not null) _instance.Runtime.DontDestroyOnLoad(_instance.GameObject);
            return _instance;
        }
    }

    public void LogEvent(string eventName) { }

    public void LogEvent(ZarnAnalyticsEvent analyticsEvent) { }

    public void LogEvent(ZarnAnalyticsEvent analyticsEvent, int number) { }
}
