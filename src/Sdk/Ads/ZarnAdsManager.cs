using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Sdk.Ads;

/// <summary>The centre of the ad mediation: owns the configuration, the ad clients and the SDK's log flag.</summary>
public sealed class ZarnAdsManager : Behaviour
{
    private static ZarnAdsManager? _instance;

    public bool _ZarnLogs;
    public bool _AllEnabled;
    public bool _TestMode;
    public ZarnAdType _zarnAdType = new();
    public ZarnAdNetworkIDS _zarnAdNetworkIDS = new();

    public bool isCreated;

    /// <summary>The registered manager; found in the loaded scenes (and its logs switched on) when none is.</summary>
    public static ZarnAdsManager? Instance
    {
        get
        {
            if (_instance is { IsAlive: true }) return _instance;
            _instance = GameRuntime.Current?.FindObjectOfType<ZarnAdsManager>();
            if (_instance is not null)
            {
                _instance._ZarnLogs = true;
                _instance.Runtime.DontDestroyOnLoad(_instance.GameObject);
            }
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (!isCreated)
        {
            _instance = this;
            Runtime.DontDestroyOnLoad(GameObject);
        }
        isCreated = true;
    }
}
