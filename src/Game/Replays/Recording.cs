using TransitDrive.Engine.Core;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.Replays;

/// <summary>
/// One attempt at a level, enough to step it again exactly: what the level was built from (the
/// class-wide values, the seeds, the two saved values the level reads and pays into), the clocks
/// as its first frame found them, every frame's length and time scale, the vehicle's input at
/// every fixed step, and the few things done between steps.
/// </summary>
public sealed class Recording
{
    /// <summary>Level index (0 is level 1).</summary>
    public int Level { get; set; }
    public int GameMode { get; set; }
    public int VehicleNo { get; set; }

    /// <summary>The runtime's seed (the town's traffic and pedestrians), or null for the default one.</summary>
    public int? TrafficSeed { get; set; }

    /// <summary>What the runtime's random stream was reseeded with as the level was built.</summary>
    public int Seed { get; set; }

    public int Cash { get; set; }
    public int Unlocked { get; set; }
    public int RateUs { get; set; }

    /// <summary>The class-wide counters as the level found them (a mode other than 0 carries the hits over).</summary>
    public int HitsBefore { get; set; }
    public int TimeCount { get; set; }
    public float TimeLeft { get; set; }
    public int TimeShown { get; set; }
    public int TimeBonus { get; set; }

    public GameClockState Clock { get; set; }

    public List<ReplayFrame> Frames { get; } = [];
    public List<DriverInput> Inputs { get; } = [];
    public List<ReplayEvent> Events { get; } = [];

    /// <summary>The frame the end screen first came up in, or -1.</summary>
    public int EndFrame { get; set; } = -1;

    /// <summary>Game seconds the frames cover (paused frames count nothing).</summary>
    public double Seconds()
    {
        double s = 0;
        foreach (var f in Frames) s += f.Delta * f.TimeScale;
        return s;
    }

    /// <summary>True once the recording stopped taking frames at <see cref="ReplayFile.MaxFrames"/>; what it holds still replays exactly.</summary>
    public bool Full => Frames.Count >= ReplayFile.MaxFrames;

    /// <summary>A copy as it stands now, for a viewer while the recording may go on.</summary>
    public Recording Copy()
    {
        var c = (Recording)MemberwiseClone();
        var copy = new Recording
        {
            Level = c.Level, GameMode = c.GameMode, VehicleNo = c.VehicleNo, TrafficSeed = c.TrafficSeed, Seed = c.Seed,
            Cash = c.Cash, Unlocked = c.Unlocked, RateUs = c.RateUs, HitsBefore = c.HitsBefore, TimeCount = c.TimeCount,
            TimeLeft = c.TimeLeft, TimeShown = c.TimeShown, TimeBonus = c.TimeBonus, Clock = c.Clock, EndFrame = c.EndFrame,
        };
        copy.Frames.AddRange(Frames);
        copy.Inputs.AddRange(Inputs);
        copy.Events.AddRange(Events);
        return copy;
    }
}
