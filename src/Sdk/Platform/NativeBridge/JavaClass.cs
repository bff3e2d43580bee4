namespace TransitDrive.Sdk.Platform.NativeBridge;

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
