using TransitDrive.Engine.UI;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>One promoted game: its store page, its package name and the picture of the form the list serves.</summary>
public sealed class AppDetails
{
    #pragma warning disable IDE1006 // the design's names
    public string url;
    public string packageName;
    public Sprite? icon;
    #pragma warning restore IDE1006

    public AppDetails(string url, Sprite? icon, string packageName)
    {
        this.url = url;
        this.icon = icon;
        this.packageName = packageName;
    }

    public override string ToString() => packageName;
}
