using System.Collections.Concurrent;
using TransitDrive.Engine.Core;

namespace TransitDrive.Sdk.Platform;

/// <summary>
/// How the placeholder ad networks behave: how often a load fills, how long it takes, and the
/// failures a test wants next. Each runtime has its own (<see cref="For"/>); tests replace it
/// with <see cref="Reset"/>.
/// </summary>
public sealed class AdNetworkSimulation
{
    private readonly Random _random;
    private int _failNext;

    public AdNetworkSimulation(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>The runtime's networks, drawing fills from its seed when it has one.</summary>
    public static AdNetworkSimulation For(GameRuntime runtime) => runtime.Local(static rt => new AdNetworkSimulation(rt.Seed));

    /// <summary>Starts the runtime's networks from defaults again; returns the new settings so a test can adjust them.</summary>
    public static AdNetworkSimulation Reset(GameRuntime runtime, int? seed = null)
    {
        var next = new AdNetworkSimulation(seed);
        runtime.SetLocal(next);
        return next;
    }

    /// <summary>Share of loads that get an ad, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>
    /// Time a load takes on the runtime's real clock (headless, the fixed frames move it). Zero
    /// delivers the result at the start of the next frame.
    /// </summary>
    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromMilliseconds(400);

    /// <summary>Length of a rewarded video, in the runtime's real time.</summary>
    public float RewardedDuration { get; set; } = 5f;

    /// <summary>Ad units or placements that never fill, whatever the fill rate.</summary>
    public ConcurrentDictionary<string, byte> NoFill { get; } = new(StringComparer.Ordinal);

    /// <summary>Every request, in order: the network, the ad unit or placement, and whether it filled.</summary>
    public ConcurrentQueue<(string Network, string Unit, bool Filled)> Requests { get; } = new();

    /// <summary>Makes the next <paramref name="count"/> loads fail, whatever else is set.</summary>
    public void FailNext(int count = 1) => Interlocked.Add(ref _failNext, Math.Max(0, count));

    public void SetNoFill(string unit, bool noFill = true)
    {
        if (noFill) NoFill[unit] = 0;
        else NoFill.TryRemove(unit, out _);
    }

    /// <summary>
    /// Decides a load on the calling thread, then reports it on the main thread once the runtime's
    /// real clock has run <see cref="LoadDelay"/>, so a headless run gets the same ads on any machine.
    /// </summary>
    internal void ScheduleLoad(GameRuntime runtime, string network, string unit, Action<bool> complete)
    {
        var filled = DecideFill(unit);
        Requests.Enqueue((network, unit, filled));
        runtime.MainThread.PostAfter(LoadDelay, () => complete(filled));
    }

    private bool DecideFill(string unit)
    {
        while (true)
        {
            var pending = Volatile.Read(ref _failNext);
            if (pending <= 0) break;
            if (Interlocked.CompareExchange(ref _failNext, pending - 1, pending) == pending) return false;
        }
        if (NoFill.ContainsKey(unit)) return false;
        var rate = FillRate;
        if (rate >= 1) return true;
        if (rate <= 0) return false;
        lock (_random) return _random.NextDouble() < rate;
    }
}
