using TransitDrive.Engine.Platform;

namespace TransitDrive.Tests.Support;

/// <summary>Keeps the pages asked for instead of opening a browser.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = [];

    /// <summary>Runs as each page is opened, to see what had happened by then.</summary>
    public Action? OnLaunch { get; set; }

    /// <summary>Set to stand for a machine with nothing to open pages with: every launch fails.</summary>
    public bool Fails { get; set; }

    public bool Launch(string url)
    {
        OnLaunch?.Invoke();
        Opened.Add(url);
        return !Fails;
    }
}
