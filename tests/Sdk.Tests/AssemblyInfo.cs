namespace TransitDrive.Sdk.Tests;

/// <summary>
/// The SDK keeps class-wide singletons, notification lists and domain settings, as its design
/// asks: the test classes that make its objects or touch those take turns, after the rest have run.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkStateCollection
{
    public const string Name = "Class-wide SDK state";
}
