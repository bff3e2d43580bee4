using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Sdk.Core;

/// <summary>The SDK's root object: lives from the first scene on and holds the publisher-domain choice.</summary>
public sealed class ZarnAllPluginsDonotDestroy : Behaviour
{
    private static ZarnAllPluginsDonotDestroy? _instance;

    /// <summary>Which publisher's servers the SDK talks to; set where the first scene is built.</summary>
    #pragma warning disable IDE1006 // the design's names
    public DomainName _domianNameURL;

    /// <summary>The live root, found in the loaded scenes on first use.</summary>
    public static ZarnAllPluginsDonotDestroy? instance => SdkSingleton.Lookup(ref _instance, keep: true);
    #pragma warning restore IDE1006

    protected override void Start() => Runtime.DontDestroyOnLoad(GameObject);
}
