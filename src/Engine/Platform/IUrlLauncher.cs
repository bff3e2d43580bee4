namespace TransitDrive.Engine.Platform;

/// <summary>Hands a vetted absolute URL to whatever opens links on this machine.</summary>
public interface IUrlLauncher
{
    void Launch(string url);
}
