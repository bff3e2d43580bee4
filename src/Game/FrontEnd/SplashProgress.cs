using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// The splash's bar: its first half fills while the SDK's documents download (with the time-out's
/// share gone by), the second over the hold, on the same clock as the hold itself.
/// </summary>
public sealed class SplashProgress : Behaviour
{
    public const string LoadingText = "LOADING";
    public const string ConnectingText = "CONNECTING";

    /// <summary>The part of the bar the downloads take.</summary>
    public const float DownloadShare = 0.5f;

    /// <summary>The longest the documents are waited for, which the bar's first half stands for.</summary>
    public static readonly TimeSpan DownloadTimeOut = TimeSpan.FromSeconds(10);

    public Image? Fill { get; set; }
    public Text? Status { get; set; }

    private bool _waiting;
    private bool _holding;
    private float _elapsed;

    /// <summary>The documents are on their way; the hold has not begun.</summary>
    public void BeginWaiting()
    {
        _waiting = true;
        if (Status is not null) Status.Content = ConnectingText;
    }

    /// <summary>Called while the main thread waits for the documents, before each redraw.</summary>
    public void ShowWaiting(TimeSpan waited)
    {
        if (!_waiting || Fill is null) return;
        Fill.FillAmount = DownloadShare * (float)Math.Clamp(waited / DownloadTimeOut, 0, 1);
    }

    /// <summary>Both documents are in: the hold fills the rest.</summary>
    public void EndWaiting()
    {
        _waiting = false;
        _holding = true;
        if (Status is not null) Status.Content = LoadingText;
        if (Fill is not null) Fill.FillAmount = DownloadShare;
    }

    protected override void Update()
    {
        if (!_holding) return;
        _elapsed += Runtime.Time.DeltaTime;
        if (Fill is not null) Fill.FillAmount = DownloadShare + (1 - DownloadShare) * Math.Min(1f, _elapsed / SplashScript.HoldSeconds);
    }
}
