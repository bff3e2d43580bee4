using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Hosting;

/// <summary>What the frame loop needs from a host: run one frame, say when to stop, take screenshots.</summary>
public interface IHost : IDisposable
{
    GameRuntime Runtime { get; }

    /// <summary>True when the window was closed or the game asked to quit.</summary>
    bool ShouldClose { get; }

    /// <summary>Reads input, runs one runtime frame and draws it.</summary>
    void Frame();

    /// <summary>Writes the last drawn frame as a PNG; false (with a log line) when the host cannot.</summary>
    bool Screenshot(string path);
}
