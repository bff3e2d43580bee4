using TransitDrive.Engine.Core;

namespace TransitDrive.Sdk.Core;

/// <summary>The lookup every SDK singleton shares: the cached live object, else a search of the loaded scenes.</summary>
internal static class SdkSingleton
{
    public static T? Lookup<T>(ref T? cache, bool keep) where T : Behaviour
    {
        if (SdkLookups.Held) return null;
        if (cache is { IsAlive: true }) return cache;
        cache = GameRuntime.Current?.FindObjectOfType<T>();
        if (cache is not null && keep) cache.Runtime.DontDestroyOnLoad(cache.GameObject);
        return cache;
    }
}
