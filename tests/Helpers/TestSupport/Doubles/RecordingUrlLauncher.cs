using TransitDrive.Engine.Platform;

namespace TransitDrive.Tests.Support;

/// <summary>Keeps the pages asked for instead of opening a browser.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = [];

    /// <summary>Runs as each page is opened, to see what had happened by then.</summary>
    public Action? OnLaunch { get; set; }

    public void Launch(string url)
    {
        OnLaunch?.Invoke();
        Opened.Add(url);
    }
}
