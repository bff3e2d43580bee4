using System.Collections.Concurrent;
using TransitDrive.Engine.Core;

namespace TransitDrive.Sdk.Platform.NativeBridge;

/// <summary>A bridge failure: a class, field or method that the platform does not have.</summary>
public sealed class JavaBridgeException(string message) : Exception(message);

/// <summary>The platform side of an object reached through the bridge: answers calls by method name.</summary>
public interface IJavaPeer
{
    /// <returns>False when the object has no such method.</returns>
    bool TryCall(string method, object?[] args, out object? result);
}

/// <summary>One class the platform offers: how to construct it and its static fields, by name.</summary>
public sealed class JavaClassDefinition(string name, Func<object?[], IJavaPeer>? constructor = null,
    IReadOnlyDictionary<string, Func<object?>>? staticFields = null)
{
    public string Name { get; } = name;
    public Func<object?[], IJavaPeer>? Constructor { get; } = constructor;
    public IReadOnlyDictionary<string, Func<object?>> StaticFields { get; } = staticFields ?? new Dictionary<string, Func<object?>>();
}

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

/// <summary>The application context: the runtime the native dialogs are drawn in.</summary>
public sealed class ApplicationContextPeer(GameRuntime runtime) : IJavaPeer
{
    public GameRuntime Runtime { get; } = runtime;

    public bool TryCall(string method, object?[] args, out object? result)
    {
        result = null;
        return false;
    }
}

/// <summary>A class looked up by name; fails at once when the platform lacks it.</summary>
public sealed class JavaClass : IDisposable
{
    private readonly JavaClassDefinition _definition;

    public JavaClass(string className) => _definition = JavaBridge.Find(className);

    public T? GetStatic<T>(string field) where T : class
    {
        if (!_definition.StaticFields.TryGetValue(field, out var read))
            throw new JavaBridgeException($"java.lang.NoSuchFieldError: {_definition.Name}.{field}");
        return read() as T;
    }

    public void Dispose() { }
}

/// <summary>An object reached through the bridge. Disposing releases the bridge's reference.</summary>
public sealed class JavaObject : IDisposable
{
    private IJavaPeer? _peer;

    /// <summary>Constructs an object of a platform class by name.</summary>
    public JavaObject(string className, params object?[] args)
    {
        var definition = JavaBridge.Find(className);
        if (definition.Constructor is null) throw new JavaBridgeException($"java.lang.NoSuchMethodError: {className}.<init>");
        ClassName = className;
        _peer = definition.Constructor(args);
    }

    internal JavaObject(IJavaPeer peer)
    {
        ClassName = peer.GetType().Name;
        _peer = peer;
    }

    public string ClassName { get; }
    public bool IsReleased => _peer is null;

    /// <summary>The platform object, for peers that receive this one as an argument.</summary>
    public IJavaPeer? Peer => _peer;

    public void Call(string method, params object?[] args) => Invoke(method, args);

    public T? Call<T>(string method, params object?[] args) where T : class => Invoke(method, args) as T;

    private object? Invoke(string method, object?[] args)
    {
        var peer = _peer ?? throw new JavaBridgeException($"Call of {method} on a released reference to {ClassName}");
        if (!peer.TryCall(method, args, out var result))
            throw new JavaBridgeException($"java.lang.NoSuchMethodError: {ClassName}.{method}");
        return result;
    }

    public void Dispose() => _peer = null;
}
