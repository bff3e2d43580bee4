namespace TransitDrive.Sdk.Platform.AdMob;

/// <summary>A load request; the default one carries no keywords or extras.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
