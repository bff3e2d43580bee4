namespace TransitDrive.Sdk.Platform.NativeBridge;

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
