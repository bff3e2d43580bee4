using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Sdk.Platform.Placeholder;

/// <summary>
/// The countdown of a placeholder rewarded video. Runs on the runtime's real time, so a headless
/// run gives the same result on any machine; reports completion once, only at the end.
/// </summary>
public sealed class RewardedCountdown : Behaviour
{
    private double _start;
    private bool _finished;

    public float Duration { get; set; } = 5f;
    public Image? Fill { get; set; }
    public Text? Label { get; set; }
    public Action? Completed { get; set; }

    public float Progress => Duration <= 0 ? 1f : (float)Math.Clamp((Runtime.Time.RealtimeSinceStartup - _start) / Duration, 0, 1);

    protected override void Awake() => _start = Runtime.Time.RealtimeSinceStartup;

    protected override void Update()
    {
        if (_finished) return;
        var p = Progress;
        if (Fill is not null) Fill.FillAmount = p;
        if (Label is not null) Label.Content = p >= 1 ? "Reward earned" : $"Reward in {Math.Ceiling(Duration * (1 - p)):0} s";
        if (p < 1) return;
        _finished = true;
        Completed?.Invoke();
    }
}
