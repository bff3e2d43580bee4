namespace TransitDrive.Game.Replays;

/// <summary>What the player did between fixed steps that the replay does at the same frame.</summary>
public enum ReplayEventKind
{
    /// <summary>The objective screen's OK: the level starts.</summary>
    Start = 1,

    /// <summary>A stuck vehicle put back on the route.</summary>
    Recover = 2,

    /// <summary>A failed level resumed after a rewarded video.</summary>
    Continue = 3,
}
