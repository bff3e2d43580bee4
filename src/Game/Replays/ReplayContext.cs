namespace TransitDrive.Game.Replays;

/// <summary>A runtime's part in replays: the feed when the runtime is a replay's own.</summary>
public sealed class ReplayContext
{
    public ReplayFeed? Feed { get; internal set; }
}
