/*
 * Runs a short script that clicks 'Target' while different things lie over it, and checks that the
 * click is reported as done only if the button really took it. Canvas and Box build two
 * overlapping screens, the situation string picks what goes on the upper one, and FrameLoop.Run
 * plays the script and returns its failures. Each outcome is checked in three places: the returned
 * failures, the log, and the list of buttons that fired.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.UI;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Hosting;

public class ScriptClickTests
{
    /// <summary>Shows the cover the first frame the pointer hovers the target: a screen that pops up mid-click.</summary>
    private sealed class CoverOnHover : Behaviour
    {
        public Button Target = null!;
        public GameObject Cover = null!;
        protected internal override void Update()
        {
            if (Target.IsHovered) Cover.SetActive(true);
        }
    }

    /// <summary>
    /// The order decides which screen is on top: Ads at 1000 lies over Screen at 0.
    /// </summary>
    private static GameObject Canvas(GameRuntime rt, string name, int order)
    {
        var go = rt.CreateObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>(c => c.SortingOrder = order);
        return go;
    }

    /// <summary>
    /// Each box is centred, so a box on Ads covers the middle of Target whatever its size. Without
    /// a button it is a bare image, which fires nothing yet still blocks the pointer.
    /// </summary>
    private static GameObject Box(GameRuntime rt, GameObject parent, string name, Vector2 size, List<string> clicks, bool button = true)
    {
        var go = rt.CreateUiObject(name, parent, r => r.Anchor(RectTransform.Anchors.Center, Vector2.Zero, size));
        go.AddComponent<Image>();
        if (button) go.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
        return go;
    }

    public static TheoryData<string, string?> Cases => new()
    {
        // what lies over the target -> what the failure says (null: the click goes through)
        { "nothing", null },
        { "full-screen ad", "on top under the pointer: 'Ads/FullScreenAd'" },
        { "another screen's button", "on top under the pointer: 'Ads/OtherButton'" },
        { "cover appearing mid-click", "on top under the pointer: 'Ads/FullScreenAd'" },
        { "target not interactable", "'Target' is not interactable; on top under the pointer: 'Screen/Target'" },
        { "target without a button", "'Target' is not interactable; on top under the pointer: 'Screen/Target'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_click_reports_clicked_only_when_the_target_was_on_top_and_took_it(string situation, string? failure)
    {
        using var t = new TestRuntime(frameSeconds: 1f / 60f);
        var rt = t.Runtime;
        var clicks = new List<string>();
        var screen = Canvas(rt, "Screen", 0);
        var target = Box(rt, screen, "Target", new Vector2(200, 80), clicks, button: situation != "target without a button");
        // Target stays on top here, so the failure names Target itself as the object under the
        // pointer, and not a cover.
        if (situation == "target not interactable") target.GetComponent<Button>()!.Interactable = false;
        // Made in every situation; where it stays empty it must not block the click.
        var ads = Canvas(rt, "Ads", 1000);
        switch (situation)
        {
            case "full-screen ad":
                Box(rt, ads, "FullScreenAd", new Vector2(1280, 720), clicks, button: false);
                break;
            case "another screen's button":
                Box(rt, ads, "OtherButton", new Vector2(400, 200), clicks);
                break;
            case "cover appearing mid-click":
                var cover = Box(rt, ads, "FullScreenAd", new Vector2(1280, 720), clicks, button: false);
                // Hidden at first, so Target is clear when the click begins. The behaviour that
                // shows it sits on Screen because an inactive object gets no updates of its own.
                cover.SetActive(false);
                screen.AddComponent<CoverOnHover>(c => { c.Target = target.GetComponent<Button>()!; c.Cover = cover; });
                break;
        }

        // The click is the second script line, hence the "steps.txt:2: " expected below. MaxFrames
        // bounds the run should the script never end.
        var failures = FrameLoop.Run(t, new FrameLoopOptions
        {
            Script = Script.Parse("wait 3 frames\nclick Target\n", "steps.txt"),
            StopWhenScriptEnds = true,
            MaxFrames = 2000,
        });

        if (failure is null)
        {
            Assert.Empty(failures);
            Assert.Equal(["Target"], clicks);
            Assert.True(t.Log.Contains("Script: clicked 'Target'"));
            return;
        }
        var line = Assert.Single(failures);
        Assert.StartsWith("steps.txt:2: ", line);
        Assert.Contains(failure, line);
        Assert.Contains(t.Log.Lines, l => l.Level == Logging.LogLevel.Error && l.Message.Contains(failure));
        Assert.False(t.Log.Contains("Script: clicked"), "a click that did not reach its target was reported as clicked");
        // Nothing else got the click either.
        Assert.Empty(clicks);
    }
}
