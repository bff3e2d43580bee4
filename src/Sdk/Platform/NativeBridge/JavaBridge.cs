using System.Collections.Concurrent;
using TransitDrive.Engine.Core;

namespace TransitDrive.Sdk.Platform.NativeBridge;

/// <summary>
/// The stand-in for the engine's bridge to the phone's Java classes. Classes are looked up by
/// name at call time, so a class the platform lacks fails the call as it would on a device.
/// </summary>
public static class JavaBridge
{
    /// <summary>The engine's player class, whose static "currentActivity" is the running activity.</summary>
    public const string PlayerClass = "com.transitdrive.player.GamePlayer";

    /// <summary>The application's native pop-up plug-in class.</summary>
    public const string NativePopupClass = "com.zarn.nativepopup.ZarnNativePopup";

    private static readonly ConcurrentDictionary<string, JavaClassDefinition> Classes = new(StringComparer.Ordinal);

    static JavaBridge() => ResetToDefaults();

    public static void Register(JavaClassDefinition definition) => Classes[definition.Name] = definition;

    public static bool Unregister(string name) => Classes.TryRemove(name, out _);

    /// <summary>The classes this desktop build offers: the player and the native pop-up plug-in.</summary>
    public static void ResetToDefaults()
    {
        Classes.Clear();
        Register(new JavaClassDefinition(PlayerClass, staticFields: new Dictionary<string, Func<object?>>
        {
            ["currentActivity"] = () => GameRuntime.Current is { } rt ? new JavaObject(new ActivityPeer(rt)) : null,
        }));
        Register(new JavaClassDefinition(NativePopupClass, _ => new NativePopupPeer()));
    }

    internal static JavaClassDefinition Find(string name) =>
        Classes.TryGetValue(name, out var c) ? c : throw new JavaBridgeException("java.lang.ClassNotFoundException: " + name);

    /// <summary>The running activity: hands out the application context.</summary>
    private sealed class ActivityPeer(GameRuntime runtime) : IJavaPeer
    {
        public bool TryCall(string method, object?[] args, out object? result)
        {
            result = null;
            if (method != "getApplicationContext" || args.Length != 0) return false;
            result = new JavaObject(new ApplicationContextPeer(runtime));
            return true;
        }
    }
}
