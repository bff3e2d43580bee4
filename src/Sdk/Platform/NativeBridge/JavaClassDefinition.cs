namespace TransitDrive.Sdk.Platform.NativeBridge;

/// <summary>One class the platform offers: how to construct it and its static fields, by name.</summary>
public sealed class JavaClassDefinition(string name, Func<object?[], IJavaPeer>? constructor = null,
    IReadOnlyDictionary<string, Func<object?>>? staticFields = null)
{
    public string Name { get; } = name;
    public Func<object?[], IJavaPeer>? Constructor { get; } = constructor;
    public IReadOnlyDictionary<string, Func<object?>> StaticFields { get; } = staticFields ?? new Dictionary<string, Func<object?>>();
}
