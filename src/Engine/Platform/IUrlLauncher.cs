namespace TransitDrive.Engine.Platform;

/// <summary>Hands a vetted absolute URL to whatever opens links on this machine.</summary>
public interface IUrlLauncher
{
    /// <summary>False when nothing could be started to open it (no opener on the machine).</summary>
    bool Launch(string url);
}
