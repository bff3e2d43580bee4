using System.Collections;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// Brings the SDK in once the splash has been drawn: the first frame shows the picture, the
/// next creates the SDK's objects (both documents' requests leave at once) and the splash
/// script, whose starts wait for the documents while the window shows the splash and its bar.
/// </summary>
public sealed class SplashStartup : Behaviour
{
    public SplashProgress? Progress { get; set; }

    /// <summary>Waited for before the SDK's objects are made (see <see cref="FirstScene.Register"/>).</summary>
    public Action? SdkReady { get; set; }

    /// <summary>Above every view of the SDK.</summary>
    public const int CoverOrder = 5000;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        // Past the first frame, which a window has drawn by now.
        yield return null;
        var blocked = Runtime.Application.WhileBlocked;
        var progress = Progress;
        var began = Runtime.NetworkTime.GetTimestamp();
        // The SDK's views show their first state until they start, after the waits: the splash
        // covers them meanwhile.
        var canvas = progress?.GameObject.GetComponent<Canvas>();
        var order = canvas?.SortingOrder ?? 0;
        if (canvas is not null) canvas.SortingOrder = CoverOrder;
        SdkReady?.Invoke();
        FirstScene.StartSdk(Runtime);
        Runtime.CreateObject("Splash").AddComponent<SplashScript>();
        if (progress is not null)
        {
            progress.BeginWaiting();
            Runtime.Application.WhileBlocked = () =>
            {
                progress.ShowWaiting(Runtime.NetworkTime.GetElapsedTime(began));
                blocked?.Invoke();
            };
        }
        // The next frame's starts wait for the documents; once it has run they are in.
        yield return null;
        Runtime.Application.WhileBlocked = blocked;
        if (canvas is not null) canvas.SortingOrder = order;
        progress?.EndWaiting();
    }
}
