using TransitDrive.Game.Content;

namespace TransitDrive.Game.LevelPlay.Ghosts;

/// <summary>
/// One completed run of a level: its vehicle, the time still on the clock at the finish, and
/// the poses taken every <see cref="SampleSeconds"/> of level time from the start (the
/// countdown's running time: pauses and the end sequences count nothing).
/// </summary>
public sealed class GhostRun
{
    public GhostRun(int level, VehicleKind kind, int loadVariant, float timeLeft, float sampleSeconds, GhostPose[] poses)
    {
        ArgumentNullException.ThrowIfNull(poses);
        if (poses.Length == 0) throw new ArgumentException("A run has at least one pose.", nameof(poses));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleSeconds);
        Level = level;
        Kind = kind;
        LoadVariant = loadVariant;
        TimeLeft = timeLeft;
        SampleSeconds = sampleSeconds;
        Poses = poses;
    }

    /// <summary>The level's number, from 1.</summary>
    public int Level { get; }

    public VehicleKind Kind { get; }

    public int LoadVariant { get; }

    /// <summary>Seconds still on the countdown when the level was completed.</summary>
    public float TimeLeft { get; }

    public float SampleSeconds { get; }

    public IReadOnlyList<GhostPose> Poses { get; }

    /// <summary>Level time of the last pose.</summary>
    public float Duration => (Poses.Count - 1) * SampleSeconds;

    /// <summary>The best is the completed run with the most time left; a tie keeps the one on record.</summary>
    public bool IsBetterThan(GhostRun? other) => other is null || TimeLeft > other.TimeLeft;

    /// <summary>Where the run was <paramref name="levelSeconds"/> after the start, between poses by straight steps; held at the ends.</summary>
    public GhostPose PoseAt(float levelSeconds)
    {
        if (!(levelSeconds > 0f)) return Poses[0];
        var at = levelSeconds / SampleSeconds;
        var last = Poses.Count - 1;
        if (at >= last) return Poses[last];
        var i = (int)at;
        return GhostPose.Lerp(Poses[i], Poses[i + 1], at - i);
    }
}
